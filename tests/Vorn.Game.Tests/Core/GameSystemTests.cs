/*
 * Checks the game root that starts the systems, and the gate that turns player input on and off.
 * The first GameSystem.This() creates a fixed row of persistent objects, and the tests compare
 * names and references to show that later calls and scene changes neither add nor replace them.
 * The root also combines nested boosts with a stored frame rate, which is read back from engine
 * statics. The gate keeps one on/off state that plain switches and counted holds both change, and
 * it reports presses and releases for single frames.
 */
using System.Collections;
using Applet;
using Vorn.Engine;

namespace Vorn.Game.Tests.Core;

[Collection("Engine")]
public sealed class GameSystemTests : HostedTest
{
    /// <summary>
    /// Listed in order of creation, which the comparisons check as well as the names. Systems such
    /// as LanguageSystem and RegistrySystem add no persistent root, so the list stays the same
    /// after they have been fetched.
    /// </summary>
    private static readonly string[] SystemObjects =
        ["GameSystem", "GamePauseQuit", "FileSystem", "SceneObject", "SoundObject", "PentopObject", "PopupObject", "Notification"];

    private static List<string> PersistentRoots() =>
        SceneManager.PersistentScene.Roots.Where(r => r.IsAlive).Select(r => r.Name).ToList();

    [Fact]
    public void First_call_creates_each_system_once_in_order_and_a_second_call_nothing()
    {
        var root = GameSystem.This();
        Assert.Equal(SystemObjects, PersistentRoots());
        Assert.False(Input.MultiTouchEnabled);
        Assert.NotNull(root.Time);

        Assert.Same(root, GameSystem.This());
        Assert.Equal(SystemObjects, PersistentRoots());
    }

    [Fact]
    public void Root_clock_systems_and_routines_survive_scene_changes()
    {
        // Logo is loaded first so that the root is created inside a real scene, which loading
        // Title then replaces.
        SceneManager.RegisterBuiltIn(0, "Logo", _ => { });
        SceneManager.RegisterBuiltIn(1, "Title", scene => scene.AddRoot(new SceneObject("TitleRoot")));
        SceneManager.LoadScene(0);
        Host.RunFrames(2);

        var root = GameSystem.This();
        var time = root.Time;
        // Taken before the scene change and compared element by element afterwards, so a system
        // that was rebuilt would show up as a different instance.
        object[] systems = [GamePauseQuit.This(), FileSystem.This(), SceneSystem.This(), SoundSystem.This(),
            LanguageSystem.This(), NetworkSystem.This(), PentopSystem.This(), PopupSystem.This(), NotificationSystem.This(),
            RegistrySystem.This(), AndroidAccess.This()];
        var ticks = 0;
        root.StartRoutine(Count());

        SceneManager.LoadScene(1);
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene.Name == "Title", 5));
        Host.RunFrames(3);

        Assert.Same(root, GameSystem.This());
        Assert.Same(time, GameSystem.This().Time);
        object[] after = [GamePauseQuit.This(), FileSystem.This(), SceneSystem.This(), SoundSystem.This(),
            LanguageSystem.This(), NetworkSystem.This(), PentopSystem.This(), PopupSystem.This(), NotificationSystem.This(),
            RegistrySystem.This(), AndroidAccess.This()];
        Assert.Equal(systems, after);
        Assert.Equal(SystemObjects, PersistentRoots());
        // Counted afresh after the change; ticks gathered earlier would otherwise hide a routine
        // that had stopped.
        var before = ticks;
        Host.RunFrames(2);
        Assert.True(ticks > before, "the game root's routine stopped at the scene change");

        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Systems_come_from_their_templates_when_registered()
    {
        // Must be registered before GameSystem.This(), which creates the popup object. The
        // TouchCanvas child marks the object as built from this template; the template does not
        // make it persistent, so the system has to.
        Templates.Register(PopupSystem.TEMPLATE_PATH, () =>
        {
            var popup = new SceneObject("PopupObject");
            new SceneObject("TouchCanvas").SetParent(popup);
            return popup;
        });
        try
        {
            GameSystem.This();
            var popupObject = PopupSystem.This().Owner;
            Assert.NotNull(popupObject.Find("TouchCanvas"));
            Assert.True(popupObject.IsPersistent);
        }
        finally
        {
            // Templates outlive the engine reset: later tests get the real popup object back.
            Templates.Register(PopupSystem.TEMPLATE_PATH, PopupTemplates.BuildPopupObject);
        }
    }

    /// <summary>
    /// m_thermal counts open boosts and stops at zero, which is why "TB" ends at 1 and not 0. While
    /// it is above zero the target is 0 with a vsync count of 1. The throttle that brings it to
    /// zero applies the stored rate: 60 gives target 60 and vsync 1, 30 gives target 30 and vsync
    /// 2. With no rate set the result is 0 and 2.
    /// </summary>
    [Theory]
    // Steps: B = Boost, T = Throttle, digits = SetFPS; expected thermal, target frame rate, vsync count.
    [InlineData("B", 1, 0, 1)]
    [InlineData("BBT", 1, 0, 1)]
    [InlineData("BBTT", 0, 0, 2)]
    [InlineData("T", 0, 0, 2)]
    [InlineData("TB", 1, 0, 1)]
    [InlineData("60", 0, 60, 1)]
    [InlineData("30", 0, 30, 2)]
    [InlineData("60 B T", 0, 60, 1)]
    [InlineData("30 B B T", 1, 0, 1)]
    public void Boost_nests_and_the_last_throttle_reapplies_the_stored_rate(string steps, int thermal, int target, int vsync)
    {
        var root = GameSystem.This();
        // A numeric token goes whole to SetFPS, while a token of letters is played one call per
        // letter.
        foreach (var step in steps.Split(' '))
        {
            if (int.TryParse(step, out var fps))
            {
                root.SetFPS(fps);
                continue;
            }
            foreach (var c in step)
            {
                if (c == 'B')
                    root.Boost();
                else
                    root.Throttle();
            }
        }
        Assert.Equal(thermal, root.m_thermal);
        Assert.Equal(target, Vorn.Engine.Time.TargetFrameRate);
        Assert.Equal(vsync, GameSystem.VSyncCount);
    }
}

[Collection("Engine")]
public sealed class PentopSystemTests : HostedTest
{
    /// <summary>
    /// "DDE" ends enabled because one enable undoes any number of disables. The empty row shows
    /// that the gate starts enabled.
    /// </summary>
    [Theory]
    [InlineData("D", false)]
    [InlineData("DDE", true)]
    [InlineData("EED", false)]
    [InlineData("DE", true)]
    [InlineData("", true)]
    public void The_gate_has_no_counter_so_the_last_call_wins(string calls, bool enabled)
    {
        var gate = PentopSystem.This();
        foreach (var c in calls)
        {
            if (c == 'D')
                gate.DisableEvent();
            else
                gate.EnableEvent();
        }
        Assert.Equal(enabled, gate.IsEnabled());
        Assert.Equal(enabled, EventSystem.Enabled);
    }

    // Each step: H takes a hold, R lets go the oldest hold still taken, E and D are the plain switch.
    [Theory]
    [InlineData("HH R", false)]
    [InlineData("HH RR", true)]
    [InlineData("H R R", true)]
    [InlineData("H E", true)]
    [InlineData("H E D R", true)]
    [InlineData("D H R", true)]
    public void Holds_keep_input_off_until_the_last_one_goes_and_the_plain_switch_still_wins_meanwhile(string steps, bool enabled)
    {
        var gate = PentopSystem.This();
        // The queue releases the oldest hold first. The latest hold is also kept aside so that an
        // R on an empty queue, as in "H R R", disposes it a second time; a row therefore needs an
        // H before its first R.
        var holds = new Queue<InputHold>();
        InputHold? last = null;
        foreach (var c in steps.Replace(" ", ""))
        {
            switch (c)
            {
                case 'H':
                    holds.Enqueue(last = gate.Hold());
                    break;
                case 'R':
                    // A second release of the same hold counts once.
                    (holds.Count > 0 ? holds.Dequeue() : last!).Dispose();
                    break;
                case 'E':
                    gate.EnableEvent();
                    break;
                default:
                    gate.DisableEvent();
                    break;
            }
        }
        // Letting go the last hold turns input on whatever the plain switch said before, so "D H
        // R" and "H E D R" both end enabled. In "HH R" one hold remains and input stays off.
        Assert.Equal(enabled, gate.IsEnabled());
    }

    [Fact]
    public void A_routine_that_is_stopped_or_fails_between_its_waits_lets_its_hold_go()
    {
        var gate = PentopSystem.This();
        var waiting = GameSystem.This().StartRoutine(HoldAcrossWaits(fail: false));
        var failing = GameSystem.This().StartRoutine(HoldAcrossWaits(fail: true));
        // Two frames carry both routines past their first wait. The failing one throws there,
        // which ends that routine but not the frame loop, and its hold is released, leaving a
        // count of 1.
        Host.RunFrames(2);
        Assert.False(gate.IsEnabled());
        Assert.True(failing.IsDone);
        Assert.Equal(1, gate.HoldCount);

        // Stop has to dispose the enumerator. Merely dropping it would not run the using block's
        // cleanup, and input would stay off.
        waiting.Stop();
        Assert.True(gate.IsEnabled());
        Assert.Equal(0, gate.HoldCount);

        static System.Collections.IEnumerator HoldAcrossWaits(bool fail)
        {
            // In an iterator, using becomes a finally block, which runs when a step throws or when
            // the enumerator is disposed during a wait.
            using var hold = PentopSystem.This().Hold();
            yield return null;
            if (fail)
                throw new InvalidOperationException("a step failed");
            while (true)
                yield return null;
        }
    }

    [Fact]
    public void Gate_object_is_persistent_and_created_once()
    {
        var gate = PentopSystem.This();
        Assert.Equal("PentopObject", gate.Owner.Name);
        Assert.True(gate.Owner.IsPersistent);
        Assert.Same(gate, PentopSystem.This());
    }

    [Fact]
    public void Pressed_on_the_frame_of_the_press_and_touched_on_the_frame_of_the_release()
    {
        var gate = PentopSystem.This();
        Host.RunFrame();
        Assert.False(gate.IsPressed());
        Assert.False(gate.IsTouched());

        Host.PointerDown(new(100, 100));
        Host.RunFrame();
        Assert.True(gate.IsPressed());
        Assert.False(gate.IsTouched());

        // The pointer is still down, but a press counts only on its first frame.
        Host.RunFrame();
        Assert.False(gate.IsPressed());

        Host.PointerUp();
        Host.RunFrame();
        // Despite its name, IsTouched answers for the release: it was false while the pointer went
        // down.
        Assert.True(gate.IsTouched());
        Assert.False(gate.IsPressed());
    }
}
