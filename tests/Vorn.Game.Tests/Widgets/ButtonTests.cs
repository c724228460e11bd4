/*
 * Drives the button and toggle widgets through simulated pointer input and frames and checks which
 * listeners fire, and when. A test places widgets on the base class's canvas, adds counting
 * listeners, and runs at least one frame before it touches anything. It then presses, moves, waits
 * or lifts through Host and compares the counts. Input and sound state are shared outside the
 * widgets, so some tests also check that input is switched on again and whether the click sound
 * was asked for.
 */
using System.Numerics;
using Applet;
using Vorn.Engine;

namespace Vorn.Game.Tests.Widgets;

[Collection("Engine")]
public sealed class ButtonTests : CanvasTest
{

    public ButtonTests()
    {
        // The sound system reads its stored volumes on its first frame.
        SoundSystem.This();
        Host.RunFrame();
    }

    /// <summary>
    /// Makes a 300 by 120 box with a plain image for the pointer to hit, and puts the button on the
    /// same object. Without a parent it goes on the canvas; y shifts it from the centre.
    /// </summary>
    private T AddButton<T>(string name, SceneObject? parent = null, float y = 0) where T : Vorn.Engine.Button, new()
    {
        var obj = UiNode.Of(parent ?? Canvas).Box(name, Place.Center.By(0, y), 300, 120);
        obj.Image(Color.White);
        return obj.Add<T>();
    }

    private const string ClickSound = "Assets/Vorn/Sounds/SE/System/1.ogg";

    /// <summary>
    /// Looks for an entry in the first effect bank. It tells whether the sound was asked for, not
    /// how many times.
    /// </summary>
    private static bool ClickSoundAsked() => SoundSystem.This().SEBanks[0].ContainsKey(ClickSound);

    public enum Gesture
    {
        ShortTap,
        LongHold,
        SlideOffThenLift,
        HoldWhileInputOff,
    }

    /// <summary>
    /// Clicks and holds exclude each other. Sliding off before lifting still counts as a click on
    /// this button, and a press during which input was switched off counts as neither.
    /// </summary>
    [Theory]
    [InlineData(Gesture.ShortTap, 1, 0)]
    [InlineData(Gesture.LongHold, 0, 1)]
    [InlineData(Gesture.SlideOffThenLift, 1, 0)]
    [InlineData(Gesture.HoldWhileInputOff, 0, 0)]
    public void A_hold_button_tells_taps_from_holds(Gesture gesture, int clicks, int holds)
    {
        var button = AddButton<VornButtonHold>("Hold");
        int clicked = 0, held = 0;
        button.OnClick.AddListener(() => clicked++);
        button.onHold.AddListener(() => held++);
        // A frame is run before the centre is taken, so the new button has been through one update
        // when it is pressed.
        Host.RunFrame();
        var centre = ScreenPoints.CenterOf(button.Owner)!.Value;

        Host.PointerDown(centre);
        switch (gesture)
        {
            case Gesture.ShortTap:
                Host.RunSeconds(0.3f);
                break;
            case Gesture.LongHold:
                Host.RunSeconds(1.2f);
                // Checked while the finger is still down: the hold has already fired and has
                // switched the input module off. The check after the lift shows that it comes on
                // again.
                Assert.False(EventSystem.ModuleEnabled);
                break;
            case Gesture.SlideOffThenLift:
                Host.RunSeconds(0.3f);
                Host.PointerMove(centre + new Vector2(500, 300));
                Host.RunSeconds(0.3f);
                break;
            case Gesture.HoldWhileInputOff:
                Host.RunSeconds(0.4f);
                // The press lasts 1.4 s in all, longer than the 1.2 s that makes a hold above, but
                // input is off for the last second. Input is back before the lift, and the lift
                // must still not click.
                PentopSystem.This().DisableEvent();
                Host.RunSeconds(1f);
                PentopSystem.This().EnableEvent();
                break;
        }
        Host.PointerUp();
        Host.RunFrames(3);
        // The sound belongs to the click, so a hold must not ask for it.
        Assert.Equal(clicks > 0, ClickSoundAsked());

        Assert.Equal(clicks, clicked);
        Assert.Equal(holds, held);
        Assert.True(EventSystem.ModuleEnabled);

        // The button answers the next tap as usual.
        Host.Tap(button.Owner);
        // Proves that no state is left behind by the gesture, such as a hold still pending or
        // input still blocked.
        Assert.Equal(clicks + 1, clicked);
    }

    [Fact]
    public void Dragging_a_list_by_an_item_button_scrolls_the_list_and_neither_clicks_nor_holds()
    {
        var list = UiNode.Of(Canvas).Box("List", Place.Center, 400, 400);
        list.Image(Color.Black);
        var view = list.Object;
        var scroll = list.Add<ScrollRect>();
        scroll.Horizontal = false;
        var strip = list.Strip("Content", 2000);
        var content = strip.Object;
        var crt = strip.Rect;
        scroll.Content = crt;
        var item = AddButton<ItemButton>("Item", content, -100);
        int clicked = 0, held = 0;
        item.OnClick.AddListener(() => clicked++);
        item.onHold.AddListener(() => held++);
        Host.RunFrame();
        // The button has found the scroll view above it by itself, which it needs in order to pass
        // the drag on.
        Assert.Same(scroll, item.m_scrollRect);

        Host.Drag(item.Owner, new Vector2(0, 200), 80);
        // Waits on after the drag, so a hold that the drag failed to cancel would have time to
        // fire.
        Host.RunSeconds(1.5f);
        Assert.Equal(0, clicked);
        Assert.Equal(0, held);
        // The list need not cover the full 200 of the pointer's movement, so 150 is enough to
        // prove that it followed.
        Assert.True(crt.AnchoredPosition.Y > 150, $"the list did not scroll: {crt.AnchoredPosition.Y}");
    }

    [Fact]
    public void A_counter_button_repeats_on_its_ease_and_stops_when_the_finger_leaves()
    {
        var button = AddButton<Vorn.Engine.Button>("Counter");
        button.Owner.AddComponent<CounterButtonBehaviour>();
        var times = new List<float>();
        // The listener captures this variable, so the value assigned after the first frame is the
        // one its times are measured from.
        float start = 0;
        button.OnClick.AddListener(() => times.Add(Time.Elapsed - start));
        Host.RunFrame();
        start = Time.Elapsed;
        Host.Hold(button.Owner, 1.2f);
        // Six repeats while held, then the ordinary click of the tap.
        Assert.Equal(7, times.Count);
        // The gaps shrink from 0.18 s to a few hundredths, so the repeats speed up. Frames only
        // come at intervals, hence the tolerance of 0.04 s; the seventh time, the click on
        // release, is only counted.
        float[] due = [0.68f, 0.86f, 1.00f, 1.11f, 1.13f, 1.17f];
        for (var i = 0; i < due.Length; i++)
            Assert.InRange(times[i], due[i] - 0.04f, due[i] + 0.04f);

        times.Clear();
        var centre = ScreenPoints.CenterOf(button.Owner)!.Value;
        Host.PointerDown(centre);
        // 0.8 s covers the first repeat, due at 0.68 s, but not the second at 0.86 s. Leaving the
        // button stops the rest, and lifting outside adds no click here, so one time remains.
        Host.RunSeconds(0.8f);
        Host.PointerMove(centre + new Vector2(600, 0));
        Host.RunSeconds(1f);
        Host.PointerUp();
        Host.RunFrame();
        Assert.Single(times);
    }

    [Fact]
    public void An_interval_counter_fires_by_sections()
    {
        var button = AddButton<Vorn.Engine.Button>("Interval");
        var counter = button.Owner.AddComponent<CounterButtonIntervalBehaviour>();
        var times = new List<float>();
        float start = 0;
        button.OnClick.AddListener(() => times.Add(Time.Elapsed - start));
        Host.RunFrame();
        start = Time.Elapsed;
        var centre = ScreenPoints.CenterOf(button.Owner)!.Value;
        Host.PointerDown(centre);
        Host.RunSeconds(2.3f);
        Assert.Equal(4, times.Count);
        // The first repeat comes after 0.7 s and the next three follow 0.5 s apart.
        float[] due = [0.7f, 1.2f, 1.7f, 2.2f];
        for (var i = 0; i < due.Length; i++)
            Assert.InRange(times[i], due[i] - 0.03f, due[i] + 0.04f);
        // The event count has gone up by one after four clicks, so it counts finished sections and
        // not clicks.
        Assert.Equal(1, counter.GetEventCount());
        // Four in each of the next two 2 s sections, then one on every frame from 6.2 s on.
        Host.RunSeconds(3.8f);
        // 6.1 s have passed: four clicks up to 2.2 s, four up to 4.2 s and three up to 5.7 s. The
        // twelfth is due at 6.2 s.
        Assert.Equal(11, times.Count);
        Host.RunSeconds(0.2f);
        var count = times.Count;
        Host.RunFrames(10);
        // Ten frames give ten clicks, so the last section has no waiting time left.
        Assert.Equal(count + 10, times.Count);
        Host.PointerUp();
        Host.RunFrame();
        // Lifting the finger sets the sections back, so the next press starts slowly again.
        Assert.Equal(0, counter.GetEventCount());
    }

    [Fact]
    public void Setting_a_toggle_quietly_opens_nothing_and_the_swap_shows_the_off_picture()
    {
        var node = UiNode.Of(Canvas).Box("Toggle", Place.Center, 200, 100);
        node.Image(Color.White);
        var toggle = node.Add<VornToggle>();
        // The picture takes no pointer hits, so a tap at the centre goes to the toggle beneath it.
        var off = node.Box("Off", Place.Center, 100, 50).Image(Color.Black, raycast: false);
        node.Add<VornToggleSwap>().offGraphic = off;
        var obj = node.Object;
        var opened = 0;
        toggle.OnValueChanged.AddListener(_ => opened++);
        Host.RunFrames(2);
        Assert.True(off.Owner.ActiveSelf);

        // Changes the state without calling the listeners, which is what lets code show a stored
        // setting without triggering its action.
        Applet.Toggle.IsOn(toggle, true);
        Assert.Equal(0, opened);
        Assert.True(toggle.IsOn);

        Assert.False(ClickSoundAsked());
        Host.Tap(obj);
        // This tap turns the toggle from on to off, and the listener is called for that too, so
        // the off picture is showing again below.
        Assert.Equal(1, opened);
        Assert.True(ClickSoundAsked());
        Assert.True(off.Owner.ActiveSelf);

        Applet.Toggle.Dyeing(toggle, false);
        Assert.False(toggle.Interactable);
        Host.Tap(obj);
        Assert.Equal(1, opened);
    }

    [Fact]
    public void Greying_a_button_tints_its_graphics_and_blocks_taps()
    {
        var button = AddButton<VornButton>("Grey");
        var label = UiNode.Of(button.Owner).Box("Text", Place.Center, 100, 50).Label("x", 20);
        // A transparency other than 1 makes it visible below which of the two greying calls keeps
        // it.
        label.Color = label.Color with { A = 0.5f };
        var clicked = 0;
        Applet.Button.Bind(button, () => clicked++);
        // With only set, the earlier listener is dropped, so one tap gives 10 and not 11.
        Applet.Button.Bind(button, () => clicked += 10, only: true);
        Host.RunFrame();
        Host.Tap(button.Owner);
        Assert.Equal(10, clicked);

        // Darkens the colour to half but keeps the label's own transparency, and leaves the button
        // usable.
        Applet.Button.DyeingColor(button, false);
        Assert.Equal(0.5f, label.Color.A);
        Assert.Equal(0.5f, label.Color.R);
        Assert.True(button.Interactable);

        // Differs from the call above in two ways: the label's transparency is set to 1, and the
        // button stops taking taps.
        Applet.Button.Dyeing(button, false);
        Assert.Equal(1f, label.Color.A);
        Assert.False(button.Interactable);
        Host.Tap(button.Owner);
        Assert.Equal(10, clicked);
    }

    [Fact]
    public void A_drag_button_reports_drags_and_taps_but_no_tap_after_a_drag()
    {
        var node = UiNode.Of(Canvas).Box("Viewer", Place.Center, 600, 600);
        node.Image(Color.Black);
        var drag = node.Add<VornDragButton>();
        var obj = node.Object;
        var moved = Vector2.Zero;
        int taps = 0, ends = 0;
        // Movements are summed, so the total can be compared with the distance dragged however
        // many steps it arrives in.
        drag.dragAction = d => moved += d;
        drag.endAction = _ => ends++;
        drag.clickAction = () => taps++;
        Host.RunFrame();

        Host.Drag(obj, new Vector2(150, 0), 10);
        Assert.Equal(0, taps);
        Assert.Equal(1, ends);
        // The sum may fall short of the 150 dragged, but it must not exceed it.
        Assert.InRange(moved.X, 100, 150);
        // The flag clears once no finger touches.
        Host.RunFrame();
        Assert.False(drag.m_dragflg);

        Host.Tap(obj);
        // The tap count is still 1 in total, so the drag did not add a late tap of its own.
        Assert.Equal(1, taps);
    }
}
