/*
 * Runs short guide scripts through the real overlay and taps at it through the host. A test writes
 * a script into a temporary built-in folder, Start loads it by name, and the script then runs
 * until a command waits for the player or for a checkpoint. Click counters on two buttons show
 * whether a touch reached the screen below. The running guide and the list of guides already
 * played are static, so a test that repeats a name has to clear playedList first.
 */
using System.Numerics;
using Applet;
using Vorn.Engine;
using Vorn.Game.Tests.Widgets;

namespace Vorn.Game.Tests.Tutorial;

/// <summary>The guide overlay running scripts of its own over a small screen: a target button and another one.</summary>
[Collection("Engine")]
public sealed class TutorialGuideTests : CanvasTest
{
    private readonly string m_builtIn;
    /// <summary>
    /// Raised by the buttons' own listeners, so a count that stays put proves the overlay kept the
    /// tap.
    /// </summary>
    private int m_targetClicks;
    private int m_otherClicks;
    private readonly SceneObject m_target;
    private readonly SceneObject m_other;

    public TutorialGuideTests()
    {
        TutorialGuide.Guide = new TutorialGuideHooks();
        m_builtIn = Path.Combine(DataFolder, "built-in");
        // The folder has to exist before Script is used, because File.WriteAllText does not create
        // directories.
        Directory.CreateDirectory(Path.Combine(m_builtIn, "TutorialGuide"));
        AppPaths.BuiltInFolder = m_builtIn;
        // The two 300 x 120 buttons lie 800 apart across and 400 apart in height, so a hole over
        // one cannot uncover the other.
        m_target = Button("Target", Place.Center.By(-400, 200), () => m_targetClicks++);
        m_other = Button("Other", Place.Center.By(400, -200), () => m_otherClicks++);
        PopupSystem.This();
        Host.RunFrames(2);
    }

    private SceneObject Button(string name, Place place, Action click)
    {
        var node = UiNode.Of(Canvas).Box(name, place, 300, 120);
        node.Image(Color.White);
        node.Add<Button>().OnClick.AddListener(click);
        return node.Object;
    }

    private void Script(string name, string text) =>
        File.WriteAllText(Path.Combine(m_builtIn, "TutorialGuide", name + ".txt"), text);

    /// <summary>
    /// Loads the guide on a fresh Starter and gives its script two frames to reach the first wait.
    /// A script that ends at once comes back as an inactive overlay. A name already in playedList
    /// starts nothing, so tests of that case call Load directly.
    /// </summary>
    private TutorialGuideBehaviour Start(string name, bool battle = false)
    {
        var routine = Canvas.AddComponent<Starter>().StartRoutine(TutorialGuideBehaviour.Load(name, battle));
        Assert.True(Host.RunUntil(() => routine.IsDone, 2));
        Host.RunFrames(2);
        return TutorialGuideBehaviour.This!;
    }

    /// <summary>
    /// Carries no behaviour of its own; it is a component to run a coroutine on.
    /// </summary>
    private sealed class Starter : Behaviour
    {
    }

    private static Vector2 Centre(SceneObject obj) => ScreenPoints.CenterOf(obj)!.Value;

    [Fact]
    public void A_script_shows_its_pane_waits_for_a_tap_then_lets_only_the_target_be_touched()
    {
        // The control has moved since the layout placed it: the hole goes where it is now.
        m_target.RectTransform!.AnchoredPosition += new Vector2(120, -60);
        Script("guide", """
            # a note, skipped
            @chara_direction 1
            @chara_face 2
            @chara_show
            @message Welcome , two lines
            @touch_wait
            @target Target
            @target_size 0, 120
            @target_show
            @target_wait
            @chara_hide
            @animation_wait ping
            """);
        var guide = Start("guide");
        var pane = guide.Pane(TutorialGuideBehaviour.RIGHT);
        Assert.Same(pane, guide.ActiveChara);
        Assert.True(pane.gameObject.ActiveSelf);
        Assert.False(guide.Pane(TutorialGuideBehaviour.LEFT).gameObject.ActiveSelf);
        Assert.Equal([false, false, true, false], pane.faceGO.Select(f => f.ActiveSelf));
        Assert.Equal("Welcome\ntwo lines", pane.messageText.Text);
        Assert.True(guide.IsWaitingForPlayer);
        Assert.True(TutorialGuide.IsPlaying);

        // A tap anywhere goes to the guide, not to what lies below.
        Host.TapAt(Centre(m_other));
        Host.RunFrames(3);
        Assert.Equal(0, m_otherClicks);
        Assert.Same(m_target, guide.Target);

        // Now the mask has a hole over the target, at the target's own size (an explicit size needs both sides).
        var hole = guide.m_targetRect.WorldRect;
        var target = m_target.RectTransform!.WorldRect;
        Assert.Equal(target.Center.X, hole.Center.X, 1);
        Assert.Equal(target.Center.Y, hole.Center.Y, 1);
        Assert.Equal(target.Width, hole.Width, 1);
        Assert.True(guide.m_mask.TargetActive);
        Host.TapAt(Centre(m_other));
        Host.RunFrames(3);
        // A tap beside the hole is swallowed and leaves the wait standing; the tap on the target
        // below both clicks the button and ends the wait.
        Assert.Equal(0, m_otherClicks);
        Assert.True(guide.IsWaitingForPlayer);
        Host.Tap(m_target);
        Host.RunFrames(3);
        Assert.Equal(1, m_targetClicks);
        Assert.False(guide.IsWaitingForPlayer);
        Assert.Null(guide.ActiveChara);

        // The screen's checkpoint ends the last wait a moment later; the overlay stays registered until the scene changes.
        guide.AnimationCheckPoint("ping");
        Host.RunSeconds(0.3f);
        Assert.False(guide.Owner.ActiveSelf);
        // The checkpoint is used up by the wait it ends, so it cannot satisfy a later wait of the
        // same name.
        Assert.Empty(guide.AnimationCheckpoints);
        Assert.True(TutorialGuide.IsPlaying);
        Host.TapAt(Centre(m_other));
        Host.RunFrames(3);
        Assert.Equal(1, m_otherClicks);
        TutorialGuideBehaviour.ReleaseObject();
        Host.RunFrame();
        Assert.False(TutorialGuide.IsPlaying);
    }

    /// <summary>
    /// The script puts the pane over a dialog's middle; pointing into the dialog moves the pane clear of it, shrunk
    /// when only a smaller pane fits beside it, or, when the dialog leaves no room, to the screen's edge away from the control.
    /// </summary>
    [Theory]
    [InlineData(360)]
    [InlineData(620)]
    [InlineData(760)]
    [InlineData(900)]
    public void The_pane_moves_off_the_dialog_that_holds_the_control_it_points_at(float frameHeight)
    {
        var dialog = UiNode.Of(Canvas).Fill("Dialog");
        // This clear panel fills the screen. The pane has to avoid the frame and not this panel,
        // since nothing on the screen could lie clear of it.
        dialog.Fill("BackPanel").Image(Color.Clear);
        var frame = dialog.Box("Frame", Place.Center, 1000, frameHeight);
        frame.Image(Color.White);
        frame.Box("Head", Place.Top.By(0, -40), 900, 60).Label("Head", 40);
        var yes = frame.Box("Yes", Place.Bottom.By(200, 40), 300, 100);
        yes.Image(Color.White);
        yes.Add<Button>();
        Script("guide", """
            @chara_anchor 0.5, 0.5
            @chara_position 0, 0
            @chara_direction 0
            @chara_face 0
            @chara_show
            @message Tap yes
            @target Yes
            @target_show
            @target_wait
            """);
        var guide = Start("guide");
        // If the script broke off there is no pane, so the last log lines are shown to give the
        // reason.
        Assert.True(guide.ActiveChara != null, string.Join("\n", Log.Captured.TakeLast(5).Select(l => l.Message)));
        var pane = guide.ActiveChara!.gameObject.RectTransform!.WorldRect;
        Assert.True(pane.Height > 0);
        // Frames of 360, 620 and 760 leave room for a pane beside them, if need be a shrunken one.
        // At 900 overlap with the frame is accepted, and the pane goes to the top edge because the
        // Yes button sits at the bottom.
        if (frameHeight < 800)
            Assert.False(pane.Overlaps(frame.Rect.WorldRect), $"the pane {pane} covers the dialog {frame.Rect.WorldRect}");
        else
            Assert.Equal(Input.ScreenHeight, pane.YMax, 1);
        Assert.False(pane.Overlaps(yes.Rect.WorldRect), "the pane covers the control");
        Assert.True(pane.YMin >= -0.5f && pane.YMax <= Input.ScreenHeight + 0.5f, $"the pane {pane} left the screen");
        foreach (var label in guide.ActiveChara.gameObject.GetComponentsInChildren<Label>().Where(l => l.Owner.ActiveInHierarchy))
        {
            // Font size times world scale gives screen pixels, which are then converted to a
            // screen 720 high. Size 28 at scale 0.75 on a 1080 screen is 21 pixels, or 21 * 720 /
            // 1080 = 14, the smallest that passes.
            float pixels = label.FontSize * label.Owner.Transform.LossyScale.Y * 720f / Input.ScreenHeight;
            Assert.True(pixels >= 14 - 0.01f, $"the pane's {label.Owner.Name} is {pixels} px at 1280 x 720");
        }
    }

    /// <summary>
    /// The shift is the smaller move that stays on the screen. In "nearer above" the avoided span
    /// is 350 to 650 and the pane 500 to 600: up takes 650 - 500 = 150, down 350 - 600 = -250, so
    /// 150 wins. In "no room above" going up would end at 950 + 100 = 1050, past 1000, so it goes
    /// down by 250 - 600 = -350. With 50 to 950 taken, neither side holds 100 and the result is
    /// null.
    /// </summary>
    public static TheoryData<string, Rect, Rect, float?> Shifts() => new()
    {
        // pane and avoided rectangle (y up) on a screen 1000 high
        { "clear already", new Rect(0, 800, 100, 100), new Rect(0, 350, 300, 300), 0 },
        { "nearer above", new Rect(0, 500, 100, 100), new Rect(0, 350, 300, 300), 150 },
        { "nearer below", new Rect(0, 300, 100, 100), new Rect(0, 350, 300, 300), -50 },
        { "no room above", new Rect(0, 500, 100, 100), new Rect(0, 250, 300, 700), -350 },
        { "no room either side", new Rect(0, 400, 100, 100), new Rect(0, 50, 300, 900), null },
    };

    [Theory]
    [MemberData(nameof(Shifts))]
    public void A_pane_moves_to_the_nearer_side_with_room(string why, Rect pane, Rect avoid, float? shift) =>
        Assert.True(shift == TutorialGuideBehaviour.ShiftClear(pane, avoid, 1000), why);

    [Fact]
    public void A_checkpoint_reported_before_its_wait_counts_and_each_guide_plays_once_per_login()
    {
        Script("early", "@wait 0.2\n@animation_wait shown\n@touch_wait");
        var guide = Start("early");
        guide.AnimationCheckPoint("shown");
        Host.RunSeconds(0.5f);
        Assert.True(guide.IsWaitingForPlayer);

        TutorialGuideBehaviour.ReleaseObject();
        Host.RunFrame();
        // Called without Start, because the name is already in playedList and no guide is expected
        // to appear.
        Canvas.AddComponent<Starter>().StartRoutine(TutorialGuideBehaviour.Load("early", false));
        Host.RunFrames(3);
        Assert.Null(TutorialGuideBehaviour.This);

        // Clearing the list stands for a new login, after which the same guide plays again.
        TutorialGuide.playedList = null;
        Assert.NotNull(Start("early"));
    }

    // A battle on auto plays its turn while the guide's lines wait; the wave's end must still let them be tapped away.
    [Fact]
    public void At_the_battles_end_a_guide_waiting_for_a_tap_gets_input_only_for_that_wait()
    {
        Script("demo", "@chara_direction 0\n@chara_face 0\n@chara_show\n@message Battle, on\n@touch_wait\n@chara_hide");
        var guide = Start("demo");
        Assert.True(Host.RunUntil(() => guide.IsWaitingForPlayer, 2));
        var gate = PentopSystem.This();
        // Input is off when the battle ends, so the guide could never be tapped away unless
        // BattleEnd opens the gate. It must close it again once the wait is over, as the last
        // check shows.
        gate.DisableEvent();
        var end = Canvas.AddComponent<Starter>().StartRoutine(TutorialGuide.BattleEnd());
        Host.RunFrames(3);
        Assert.False(end.IsDone);
        Assert.True(gate.IsEnabled());
        // Only the guide takes the tap: the control under it hears nothing.
        Host.Tap(m_other);
        Assert.True(Host.RunUntil(() => end.IsDone, 2), "the battle still waits for the guide");
        Assert.Equal(0, m_otherClicks);
        Assert.False(guide.Owner.ActiveSelf);
        Assert.False(gate.IsEnabled());
    }

    [Fact]
    public void A_new_guide_takes_the_place_of_the_one_before_so_its_guard_never_blocks()
    {
        // The first guide waits for a tap anywhere. If it outlived the start of the second, it
        // would take the tap meant for the button in the second one's hole.
        Script("first", "@touch_wait");
        Script("second", "@target Other\n@target_show\n@target_wait");
        var first = Start("first");
        var second = Start("second");
        Host.RunFrame();
        Assert.True(first.IsDestroyed || !first.Owner.IsAlive);
        Host.Tap(m_other);
        Host.RunFrames(3);
        Assert.Equal(1, m_otherClicks);
        Assert.False(second.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData("@wait soon\n@touch_wait")]
    [InlineData("@chara_show\n@touch_wait")]
    [InlineData("@target_offset 10\n@touch_wait")]
    public void A_line_the_guide_cannot_follow_ends_it_with_input_free(string script)
    {
        Script("broken", script);
        var guide = Start("broken");
        Assert.False(guide.Owner.ActiveSelf);
        Assert.Contains(Log.Captured, l => l.Level == LogLevel.Error && l.Message.Contains("cannot be run"));
        Host.Tap(m_other);
        Host.RunFrames(3);
        Assert.Equal(1, m_otherClicks);
    }

    [Fact]
    public void A_missing_script_ends_the_guide_at_once()
    {
        // With no file to read, the overlay must still be switched off, or it would go on blocking
        // a screen that has no script to release it.
        var guide = Start("no_such_guide");
        Assert.False(guide.Owner.ActiveSelf);
        Host.Tap(m_other);
        Host.RunFrames(3);
        Assert.Equal(1, m_otherClicks);
    }

    [Fact]
    public void The_back_key_taps_for_a_tap_wait_passes_once_the_script_opened_it_and_is_taken_otherwise()
    {
        Script("back", "@touch_wait\n@touchguard_hide\n@target Target\n@target_wait");
        var guide = Start("back");
        // Counts the back presses that get past the guide to the screen's own back button.
        int screenBacks = 0;
        var back = Button("Back", Place.BottomLeft.Inset(20), () => screenBacks++);
        back.AddComponent<BackKeyBehavior>();
        Host.RunFrame();

        Host.PressBack();
        Host.RunFrames(3);
        Assert.Equal(0, screenBacks);
        Assert.True(guide.BackKeyOpen);
        Assert.Same(m_target, guide.Target);

        Host.PressBack();
        Host.RunFrames(3);
        Assert.Equal(1, screenBacks);

        TutorialGuideBehaviour.ReleaseObject();
        Script("closed", "@target Target\n@target_show\n@target_wait");
        TutorialGuide.playedList = null;
        Start("closed");
        Host.PressBack();
        Host.RunFrames(3);
        // This script never hides its guard and waits for a target, so the press is taken by the
        // guide and the count stays at 1.
        Assert.Equal(1, screenBacks);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_battle_guide_switches_the_stored_battle_options_off(bool battle, bool reset)
    {
        var registry = RegistrySystem.This();
        registry.SetValue("FullAutoCommand", true);
        Script("battle", "@wait 0");
        Start("battle", battle);
        // The reset follows the battle flag given to Load, not the script's name or content.
        Assert.Equal(!reset, registry.TryGetBool("FullAutoCommand", false));
        // Matters for the battle row: AutoCommand was never set, and the default of true means
        // that it must have been stored as false.
        Assert.False(registry.TryGetBool("AutoCommand", true) && reset);
    }

    /// <summary>
    /// The mask is cut into up to a 3 x 3 grid without the hole's cell. A hole in the middle leaves
    /// 8 pieces; one on the left edge loses a column and leaves 2 * 3 - 1 = 5; one over a corner
    /// leaves 2 * 2 - 1 = 3.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, 100f, 100f, 1)]
    [InlineData(true, 40f, 40f, 20f, 20f, 8)]
    [InlineData(true, 0f, 40f, 20f, 20f, 5)]
    [InlineData(true, -10f, -10f, 30f, 30f, 3)]
    public void The_mask_leaves_its_hole_open(bool hole, float x, float y, float w, float h, int pieces)
    {
        var rect = new Rect(0, 0, 100, 100);
        Span<Rect> into = stackalloc Rect[8];
        int count = TutorialGuideMask.Pieces(rect, hole ? new Rect(x, y, w, h) : null, into);
        Assert.Equal(pieces, count);
        float area = 0;
        for (int i = 0; i < count; i++)
            area += into[i].Width * into[i].Height;
        // The hole is clipped to the mask before its area is taken off: 30 x 30 at (-10, -10)
        // leaves 20 x 20 inside, so the pieces must add up to 10000 - 400 = 9600. A gap or an
        // overlap between pieces would change that sum.
        var open = hole ? new Rect(x, y, w, h).Intersect(rect) : default;
        Assert.Equal(100 * 100 - (hole ? open.Width * open.Height : 0), area, 1);
    }
}
