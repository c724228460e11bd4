/*
 * Plays the game in a headless host at 720 x 1280, and at wide sizes to compare, and measures what
 * is on screen. The tests share one pattern: set the size, reach a screen, wait for it to come to
 * rest, then check texts, controls, figures and grids with the private Assert helpers.
 * AssertReadable goes through the layout check, AssertOnScreen compares rectangles with the
 * screen's edges, and the AssertFigureClear overloads wait for a model and measure its drawn
 * bounds. The order matters, because a rectangle read during a transition or just after a resize
 * is not yet the final one. Several tests end by going back to 1280 x 720 to see that the wide
 * layout returns.
 */
using System.Numerics;
using Applet;
using Battle;
using Vorn.EndToEnd.Tests.Battle;
using Vorn.EndToEnd.Tests.Api;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.EndToEnd.Tests.Events;
using Vorn.EndToEnd.Tests.Quest;
using Vorn.Engine;
using Vorn.Road;
using VornEvent;

namespace Vorn.EndToEnd.Tests.Road;

/// <summary>
/// Home, the quests and the formation on a screen taller than wide, reached by taps: their texts as readable as on a
/// 1280 x 720 screen (14 px, none over another), and their headers and controls whole on the screen.
/// </summary>
[Collection("Engine")]
public sealed class NarrowScreenTests
{
    /// <summary>
    /// AssertOnScreen and AssertFieldClear take their edges from these constants, not from the
    /// host. They hold only while the host's screen is W x H, so tests that widen the screen again
    /// use other checks from there on.
    /// </summary>
    private const int W = 720, H = 1280;

    private static void AssertReadable(string screen)
    {
        // The name only labels the faults; the check reads whatever is on show at the moment of
        // the call. The faults are joined so that one failed run lists them all.
        var faults = LayoutCheck.Faults(screen);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Each control is on show and lies whole on the screen.</summary>
    private static void AssertOnScreen(BootRig rig, params string[] paths)
    {
        // Half a pixel of tolerance on each side: the right edge allowed is -0.5 + 721 = 720.5, so
        // a control ending at 720.4 passes and one ending at 720.6 fails.
        var screen = new Rect(-0.5f, -0.5f, W + 1, H + 1);
        foreach (var path in paths)
        {
            var o = rig.Host.Get(path);
            // Comes before the measuring, because a hidden control can still have a rectangle
            // inside the screen and would pass the check below.
            Assert.True(o.ActiveInHierarchy, path + " is not shown");
            var r = o.RectTransform!.WorldRect;
            Assert.True(r.XMin >= screen.XMin && r.YMin >= screen.YMin && r.XMax <= screen.XMax && r.YMax <= screen.YMax,
                $"{path} at {r} leaves the {W} x {H} screen");
        }
    }

    /// <summary>The quests' backdrop covers all the world that their camera shows on a screen of that size.</summary>
    private static void AssertBackdropFills(BootRig rig, int width, int height)
    {
        var camera = rig.Host.Get("QuestObject/QuestCamera").GetComponent<Camera>()!;
        var at = camera.Owner.Transform.Position;
        // Both are half extents, measured from the camera's centre. The height is fixed by the
        // camera and the width follows the screen's shape: with a half height of 10, a 720 x 1280
        // screen shows 5.6 to each side and a 2560 x 1080 one 23.7.
        float up = camera.OrthographicSize, across = up * width / height;
        var ground = rig.Host.Get("QuestObject").Find("Backdrop")!;
        var b = ground.GetComponent<SpriteRenderer>()!.LocalBounds;
        // Takes the sprite's two opposite local corners into the world. Comparing only these two
        // relies on the backdrop being neither rotated nor mirrored; otherwise low and high would
        // no longer be its smallest and largest corner.
        var (low, high) = (ground.Transform.TransformPoint(new Vector3(b.XMin, b.YMin, 0)), ground.Transform.TransformPoint(new Vector3(b.XMax, b.YMax, 0)));
        // In world units, to absorb rounding where the backdrop ends just at the edge of the view.
        const float slack = 1e-3f;
        Assert.True(low.X <= at.X - across + slack && low.Y <= at.Y - up + slack && high.X >= at.X + across - slack && high.Y >= at.Y + up - slack,
            $"on a {width} x {height} screen the quests' backdrop spans {low}-{high}; the camera sees {at.X - across}..{at.X + across} by {at.Y - up}..{at.Y + up}");
    }

    /// <summary>
    /// Waits for no particular scene, so callers first wait for the screen they expect. The fixed
    /// time lets clips and fades run out, as the checks that follow read positions that would still
    /// be moving.
    /// </summary>
    private static void Settle(BootRig rig)
    {
        rig.WaitForTouches();
        rig.Host.RunSeconds(1.5f);
    }

    [Fact]
    public async Task Home_the_quests_and_the_formation_read_as_well_on_a_tall_screen()
    {
        await using var rig = await LoginRig.AtTitleAsync(progress: 6, downloads: true);
        // Set while the title is up, so that home is laid out tall from its start and not turned
        // afterwards.
        rig.Host.ScreenSize = new Vector2(W, H);
        rig.TapTitle();
        rig.AcceptTerms();
        rig.AgreeToDownload();
        Assert.True(rig.RunToScene("HomeScene", 60), LoginRig.RecentLog());
        Settle(rig);
        AssertReadable("home");
        AssertOnScreen(rig, "ItemHeader", "HomeCanvas/UIPanel/NameHeader", "HomeCanvas/UIPanel/MenuPanel", "HomeCanvas/UIPanel/FooterPanel",
            "HomeCanvas/UIPanel/DeliveryPanel");

        rig.Host.Tap(rig.Host.Get("HomeCanvas/UIPanel/MenuPanel/Layout/QuestButton"));
        Assert.True(rig.RunToScene("QuestScene"), LoginRig.RecentLog());
        Settle(rig);
        AssertReadable("quests");
        AssertOnScreen(rig, "TitleHeader", "ItemHeader", "QuestObject/QuestCanvas/Tabs", "QuestObject/QuestCanvas/ChapterScrollView");
        // The unit stands clear of the tabs, the list and its speech, where a tap on it speaks; the speech lies clear
        // of the header row and the tabs, which would hide its name plate and its line.
        var quests = SceneObject.FindAllOfType<QuestBehavior>().Single(q => q.Owner.IsAlive);
        var speech = quests.unitSpeech;
        // Gives back the rectangle of the figure's upper half, which the next check compares with
        // the area that answers a tap.
        var stands = AssertFigureClear(rig, "quests", quests.unitPosition, rig.Host.Get("QuestObject/QuestCanvas/Tabs"),
            rig.Host.Get("QuestObject/QuestCanvas/ChapterScrollView"), speech.m_rootGO!, rig.Host.Get("TitleHeader"), rig.Host.Get("ItemHeader"));
        AssertSpeaksWhereItStands("quests", stands, speech);
        // The bubble is brought up by hand, so that its place is measured while it is on show,
        // whether or not the unit happens to be speaking.
        speech.Show();
        rig.Host.RunFrames(3);
        var bubble = speech.m_rootGO!.RectTransform!.WorldRect;
        foreach (var path in new[] { "TitleHeader", "ItemHeader", "QuestObject/QuestCanvas/Tabs" })
            Assert.False(bubble.Overlaps(rig.Host.Get(path).RectTransform!.WorldRect), $"the quests' speech at {bubble} lies under {path}");
        // A Path starts with a slash and the paths given to Get do not, so it is trimmed here and
        // in the other tests.
        AssertOnScreen(rig, speech.m_rootGO.Path.TrimStart('/'));
        // The backdrop fills the screen, here and as the window turns to other shapes, wide and tall, and back.
        foreach (var (w, h) in new[] { (W, H), (1024, 768), (1280, 720), (2560, 1080), (1080, 1080), (W, H) })
        {
            // The layout gets a few frames to follow the new size before it is measured. The list
            // of sizes ends with W x H, so the rest of the test goes on with a tall screen.
            rig.Host.ScreenSize = new Vector2(w, h);
            rig.Host.RunFrames(3);
            AssertBackdropFills(rig, w, h);
        }

        rig.Host.PressBack();
        Assert.True(rig.RunToScene("HomeScene"), LoginRig.RecentLog());
        Settle(rig);
        rig.Host.Tap(rig.Host.Get("HomeCanvas/UIPanel/MenuPanel/Layout/FormationButton"));
        Assert.True(rig.RunToScene("FormationScene"), LoginRig.RecentLog());
        Settle(rig);
        AssertReadable("formation");
        AssertOnScreen(rig, "TitleHeader", "ItemHeader");

        // Back to a wide screen, each box takes its wide place again.
        rig.Host.ScreenSize = new Vector2(1280, 720);
        rig.Host.RunFrames(3);
        // Only the texts are checked here. AssertOnScreen would still measure against 720 x 1280
        // and refuse a control in the right part of the wide screen.
        AssertReadable("formation, wide again");
    }

    /// <summary>
    /// Here the window turns tall after home has loaded, so home has to follow a resize, while the
    /// quest screen and the help pages are opened on a screen that is already tall.
    /// </summary>
    [Fact]
    public async Task The_help_pages_fit_a_tall_screen_and_are_paged_and_closed_by_taps()
    {
        await using var rig = await LoginRig.AtHomeAsync();
        rig.Host.ScreenSize = new Vector2(W, H);
        Settle(rig);
        rig.Host.Tap(rig.Host.Get("HomeCanvas/UIPanel/MenuPanel/Layout/QuestButton"));
        Assert.True(rig.RunToScene("QuestScene"), LoginRig.RecentLog());
        Settle(rig);
        // Has to be set before the tap on the help button, which is what makes use of it; the test
        // needs pages that are really on show to measure.
        SubTutorialBehaviour.Pages = new SubTutorialBehaviour.Opener();
        rig.Host.Tap(TitleHeaderBehaviour.This()!.Owner.Find("HelpButton")!);
        // Looks the dialog up afresh at each call and gives null when none is alive and visible,
        // so the same function serves to wait for the opening and for the closing.
        static SubTutorialBehaviour? Help() => SceneObject.FindAllOfType<SubTutorialBehaviour>().FirstOrDefault(h => h.Owner.IsAlive && h.Owner.ActiveInHierarchy);
        rig.WaitForInput(() => Help() != null);
        Settle(rig);
        var help = Help()!;
        AssertReadable("help, its first page");
        // The right arrow is checked on the first page, and the left arrow and the close button on
        // the second, after a tap has turned the page.
        AssertOnScreen(rig, help.Owner.Path.TrimStart('/'), help.m_rightArrowGO.Path.TrimStart('/'));

        rig.Host.Tap(help.m_rightArrowGO);
        // Pages count from zero, so 1 is the second one. The number alone is not enough: the
        // arrows and the button are measured next, and the slide has to be over by then.
        rig.WaitForInput(() => help.CurrentPage == 1 && !help.m_pageView.IsAnimating);
        Settle(rig);
        AssertOnScreen(rig, help.m_leftArrowGO.Path.TrimStart('/'), help.Owner.Find("CloseButton")!.Path.TrimStart('/'));
        rig.Host.Tap(help.Owner.Find("CloseButton")!);
        rig.WaitForInput(() => Help() == null);
    }

    [Fact]
    public async Task The_guide_s_pane_reads_as_well_on_a_tall_screen_and_leaves_what_it_points_at_in_sight()
    {
        await using var rig = await LoginRig.AtHomeAsync(progress: 6, tutorial: true);
        rig.Host.ScreenSize = new Vector2(W, H);
        // False while there is no guide, while another guide plays, and while this one is not yet
        // waiting for the player. A tap sent before that would not answer the step under test.
        static bool Waiting(string guide) => TutorialGuideBehaviour.This is { } g && g.GuideName == guide && g.IsWaitingForPlayer;
        rig.WaitForInput(() => Waiting("02_home_to_gacha"));
        Settle(rig);
        AssertReadable("home guide, its word");
        rig.Host.Tap(TutorialGuideBehaviour.FindControl("QuestButton")!);
        // The guide's name is the same in both steps, so the pointing step is told from the
        // opening word by its target.
        rig.WaitForInput(() => Waiting("02_home_to_gacha") && TutorialGuideBehaviour.This!.Target?.Name == "GachaButton");
        Settle(rig);
        AssertReadable("home guide, pointing");
        // The message reads at the size it has on a 1280 x 720 screen, not merely at the smallest readable one.
        var message = LayoutCheck.Seen().Single(t => t.Label == TutorialGuideBehaviour.This!.ActiveChara!.messageText);
        // The message size is given for a height of 1080, and at 720 it shrinks to two thirds: a
        // size of 36 would read at 24 px. The last argument is the number of decimals compared.
        Assert.Equal(TutorialGuideLayout.MESSAGE_SIZE * 720f / 1080f, message.Pixels, 1);
        var guide = TutorialGuideBehaviour.This!;
        var pane = guide.ActiveChara!.gameObject.RectTransform!;
        AssertOnScreen(rig, pane.Owner.Path.TrimStart('/'));
        // Checked on the live target, so the pane has to keep clear of wherever the tall layout
        // has put that button.
        Assert.False(pane.WorldRect.Overlaps(guide.Target!.RectTransform!.WorldRect), $"the pane {pane.WorldRect} covers {guide.Target.Name}");
    }

    [Fact]
    public async Task The_formation_s_edit_mode_and_its_unit_list_keep_their_narrow_form()
    {
        // The size goes to the helper that opens the scene, so this test sees the narrow form from
        // the start; the column test below covers turning an open screen.
        await using var rig = await FormationTests.AtFormationForQuest(screen: new Vector2(W, H));
        var formation = FormationBehaviour.This!;
        var team = formation.m_touchLayer2D!;
        // Read before edit mode as well as after it. An animation clip that writes the scale could
        // leave the wide value behind, and the second comparison would catch that.
        Assert.Equal(FormationScene.NARROW_TEAM_SCALE, team.LocalScale.X, 3);
        AssertReadable("formation for a quest");

        // The clip that takes the team into edit mode pops it from its narrow size, and leaves it there.
        rig.Host.Tap(formation.m_quest!.m_panelGO!.Find("EditButton")!);
        Settle(rig);
        Assert.False(formation.m_quest.IsShown);
        Assert.Equal(FormationScene.NARROW_TEAM_SCALE, team.LocalScale.X, 3);
        AssertReadable("formation, edit mode");

        // The details view fades in at its own narrow size too.
        rig.Host.Tap(formation.m_detailsToggle!.Owner);
        Settle(rig);
        Assert.Equal(FormationScene.NARROW_CARDS_SCALE, formation.m_detailsGO!.Transform.LocalScale.X, 3);
        AssertReadable("formation, details");
        // Leaves the details view again before the next step, which needs the join button in the
        // team's slots.
        rig.Host.Tap(formation.m_formationToggle!.Owner);
        Settle(rig);

        // An empty slot's join button opens the shared unit list.
        rig.Host.Tap(formation.m_formations[3].joinButtonGO!);
        rig.WaitForInput(() => UnitList.This is { IsActive: true });
        Settle(rig);
        AssertReadable("unit list");
        AssertOnScreen(rig, UnitList.This!.m_decideButtonGO!.Path.TrimStart('/'));
    }

    /// <summary>
    /// Works with one open list through two resizes, so it covers the grid laying itself out again
    /// and not just its first layout.
    /// </summary>
    [Fact]
    public async Task The_unit_list_takes_the_columns_that_fit_as_the_window_changes_shape()
    {
        await using var rig = await FormationTests.AtFormationForQuest();
        var formation = FormationBehaviour.This!;
        rig.Host.Tap(formation.m_quest!.m_panelGO!.Find("EditButton")!);
        Settle(rig);
        // Index 3 is the fourth slot. It must be empty in the account that the rig opens, as the
        // list is reached here through an empty slot's join button.
        rig.Host.Tap(formation.m_formations[3].joinButtonGO!);
        rig.WaitForInput(() => UnitList.This is { IsActive: true });
        Settle(rig);
        var view = UnitList.This!.m_tableView!;
        // The wide count is taken from the list itself as the measure for the rest of the test, so
        // no number of columns is fixed here.
        int wide = view.ColumnCount;

        // Made tall, the grid lays its rows out again with fewer cells a row, each whole on the screen and each
        // showing a unit of its own.
        rig.Host.ScreenSize = new Vector2(W, H);
        Settle(rig);
        // Asks for strictly fewer columns than before. With 6 on the wide screen, 1 to 5 pass; a
        // wide list of a single column could not pass at all.
        Assert.InRange(view.ColumnCount, 1, wide - 1);
        // Hidden rows and cells are left out, since they show no unit and their places say nothing
        // about the layout.
        var cells = view.Rows.Where(r => r.Owner.ActiveInHierarchy).SelectMany(r => r.Cells).Where(c => c.Owner.ActiveInHierarchy).ToList();
        Assert.True(cells.Count > view.ColumnCount, "no second row");
        // Two visible cells with the same index would show the same unit twice, which can happen
        // when cells are reused under a new column count.
        Assert.Equal(cells.Count, cells.Select(c => c.Index).Distinct().Count());
        // Only the first two rows have to lie whole on the screen; with 4 columns that is 8 cells.
        // Rows further down are left out, as a scrolling list may run past its edge.
        AssertOnScreen(rig, cells.Take(view.ColumnCount * 2).Select(c => c.Owner.Path.TrimStart('/')).ToArray());
        AssertColumnsFill("unit list, made tall", view);
        AssertReadable("unit list, made tall");

        // Wide again, the grid has its columns back.
        rig.Host.ScreenSize = new Vector2(1280, 720);
        Settle(rig);
        Assert.Equal(wide, view.ColumnCount);
        AssertColumnsFill("unit list, wide again", view);
        AssertReadable("unit list, wide again");
    }

    /// <summary>A grid's columns fill its list's width: beside the last one no more is left than a cell's spacing.</summary>
    private static void AssertColumnsFill(string screen, TableViewController view)
    {
        // Measures from the right edge of the last column to that of the list and allows less than
        // a tenth of a cell: under 15 px for a cell 150 px wide. The first active row must have a
        // cell for each column, or the index fails.
        var list = view.Owner.RectTransform!.WorldRect;
        var last = view.Rows.First(r => r.Owner.ActiveInHierarchy).Cells[view.ColumnCount - 1].Owner.RectTransform!.WorldRect;
        Assert.True(list.XMax - last.XMax < last.Width / 10, $"{screen}: the list at {list} is empty right of its last column at {last}");
    }

    [Fact]
    public async Task The_battle_s_command_input_reads_as_well_on_a_tall_screen_and_keeps_the_field_clear()
    {
        await using var rig = await LoginRig.AtHomeAsync();
        rig.Host.ScreenSize = new Vector2(W, H);
        var battle = BattleSceneTests.OpenBattle(rig, skip: true);
        // Waits for the command input of the first wave, because the shot panel and the units are
        // measured in that state.
        Assert.True(rig.Host.RunUntilReal(() => BattleSceneTests.WaitsForCommand(battle) && BattleBehaviour.waveCount == 1, 30), LoginRig.RecentLog());
        Settle(rig);
        AssertReadable("battle, shots");
        const string hud = "BattleObject/HudCanvas/UIPanel/";
        // One list for two checks: each panel has to be whole on the screen, and none may lie over
        // a unit.
        string[] panels = [hud + "EnemyPanel/Frame", hud + "PlayerPanel/PlayerFace0", hud + "CommandPanel/ShotPanel", hud + "CommandPanel/SidePanel",
            hud + "CommandPanel/SpellCardMiniPanel", hud + "CommandPanel/SkillButton", hud + "CommandPanel/BackButton", "BattleObject/HudCanvas/MenuButton"];
        AssertOnScreen(rig, panels);
        AssertFieldClear(rig, battle, panels);

        // The spell cards take the shots' place at the foot.
        rig.Host.Tap(rig.Host.Get("BarrageToggle"));
        rig.WaitForInput(() => battle.commandPanel!.spellCardPanel!.Owner.ActiveInHierarchy);
        Settle(rig);
        AssertReadable("battle, spell cards");
        AssertOnScreen(rig, hud + "CommandPanel/SpellCardPanel");
        // Checked again because this panel takes other room than the shots did, and the figures
        // that were clear before could now be covered.
        AssertFieldClear(rig, battle, hud + "CommandPanel/SpellCardPanel");

        // What the last wave's win leaves, with a retry offered: the result, its drops, then its buttons.
        battle.ClearBattlePhases();
        // The result is set up by hand rather than fought for: the phases are cleared and the wave
        // count is moved to the last one.
        BattleBehaviour.waveCount = BattleBehaviour.battleRecord!.wave_count;
        battle.userData.OnStart();
        battle.endResponse = new BattleEndResponse
        {
            drop_list = [new BattleDrop { object_type = ObjectMaster.TYPE_GOLD, object_id = 0, object_value = 1500 }],
            battle_challenge_result = 2,
        };
        battle.retryMode = true;
        // Added last, once the response with its drop and the retry flag are in place, so that the
        // phase finds all it is to show.
        battle.AddBattlePhaseList<ResultPhase>();
        // Gives null until a reward dialog is alive and visible, and looks again at each call, so
        // it can be polled below.
        RewardDialogBehaviour? Drops() => SceneObject.FindAllOfType<RewardDialogBehaviour>().FirstOrDefault(d => d.Owner.IsAlive && d.Owner.ActiveInHierarchy);
        // Any() is needed beside All(), because All() is true for an empty list and the wait would
        // end before the first drop appears. The event system has to be on as well, or the tap
        // that follows would go unheard.
        Assert.True(rig.Host.RunUntilReal(() => Drops() is { } d && d.Cells.Any() && d.Cells.All(c => c.IsShown) && EventSystem.Enabled, 30), LoginRig.RecentLog());
        rig.Host.Tap(Drops()!.Owner.Find("TouchButton")!);
        var buttons = battle.resultPanel!.Owner.Find("ButtonPanel")!;
        // The buttons come after the drops have been tapped away, so their panel is waited for and
        // not assumed.
        rig.WaitForInput(() => buttons.ActiveSelf);
        Settle(rig);
        AssertReadable("result");
        AssertOnScreen(rig, buttons.Find("ResultButton")!.Path.TrimStart('/'), buttons.Find("RetryPanel")!.Path.TrimStart('/'));
    }

    /// <summary>
    /// Every unit on the field stands whole on the screen, and none of the panels is over it: a figure reaches about a
    /// world unit either side of where it stands and two above.
    /// </summary>
    private static void AssertFieldClear(BootRig rig, BattleBehaviour battle, params string[] panels)
    {
        var camera = Camera.Main!;
        var screen = new Rect(-0.5f, -0.5f, W + 1, H + 1);
        // Units without a node have no figure to measure and are skipped. The check that some are
        // left keeps the loop from passing with nothing looked at.
        var units = battle.battleBank.playerUnitList.Concat(battle.battleBank.enemyUnitList).Where(u => u.unitNode != null).ToList();
        Assert.NotEmpty(units);
        foreach (var unit in units)
        {
            // Screen points and UI rectangles are both y-up.
            var low = camera.WorldToScreenPoint(unit.unitNode!.Owner.Transform.TransformPoint(new Vector3(-1, 0, 0)));
            var high = camera.WorldToScreenPoint(unit.unitNode.Owner.Transform.TransformPoint(new Vector3(1, 2, 0)));
            // A mirrored node puts its local left on the right of the screen, so the smaller and
            // larger values are sorted out here. Points at x = 300 and x = 220 give a figure from
            // 220 to 300.
            var figure = Rect.FromMinMax(new Vector2(MathF.Min(low.X, high.X), MathF.Min(low.Y, high.Y)), new Vector2(MathF.Max(low.X, high.X), MathF.Max(low.Y, high.Y)));
            Assert.True(figure.XMin >= screen.XMin && figure.YMin >= screen.YMin && figure.XMax <= screen.XMax && figure.YMax <= screen.YMax,
                $"{unit.name} at {figure} leaves the screen");
            foreach (var path in panels)
            {
                var over = rig.Host.Get(path).RectTransform!.WorldRect.Intersect(figure);
                // An overlap counts only when it is more than one pixel both wide and high, so a
                // panel that merely touches a figure's edge does not fail.
                Assert.False(over.Width > 1 && over.Height > 1, $"{path} covers {unit.name} at {figure}");
            }
        }
    }

    /// <summary>
    /// The upper half of the figure that a placement shows, its face and body, lies whole on the screen and no panel
    /// lies over it (a reward panel over its feet, as on the wide screen, is fine).
    /// </summary>
    private static Rect AssertFigureClear(BootRig rig, string screen, UnitPositionBehaviour position, params SceneObject[] panels) =>
        AssertFigureClear(rig, screen, () => position.UnitGO, panels);

    /// <summary>
    /// Takes a function and not an object, because the figure may not exist yet when the check
    /// starts; it is asked for again at each poll until its model is ready.
    /// </summary>
    private static Rect AssertFigureClear(BootRig rig, string screen, Func<SceneObject?> figure, params SceneObject[] panels)
    {
        Assert.True(rig.Host.RunUntilReal(() => figure()?.GetComponentInChildren<SkeletalModel>() is { IsReady: true }, 20), $"{screen}: no figure");
        // A model that has just become ready may still be moving into its place, so a few frames
        // pass before its bounds are read.
        rig.Host.RunFrames(30);
        var model = figure()!.GetComponentInChildren<SkeletalModel>()!;
        var whole = DrawnFigures.ScreenBounds(model) ?? throw new InvalidOperationException(screen + ": the figure is not filmed");
        // The 0.5 is the share of the figure that has to be clear, counted from the top. The
        // rectangle of that part comes back for callers that go on to check the speech.
        return SecondRoad.AssertFigureClear(screen, whole, 0.5f, panels);
    }

    /// <summary>A tap on the middle of the figure's upper half reaches the area its speech answers.</summary>
    private static void AssertSpeaksWhereItStands(string screen, Rect upper, UnitSpeechBehaviour speech)
    {
        // Only the centre has to lie inside, so the touch area may be smaller than the upper half
        // or stand a little to one side of it.
        var touch = speech.m_touchAreaGO!.RectTransform!.WorldRect;
        Assert.True(touch.Contains(upper.Center), $"{screen}: the middle {upper.Center} of the figure's upper half {upper} lies outside its speech's touch area {touch}");
    }

    [Fact]
    public async Task The_login_bonus_host_the_shop_host_and_the_favourite_unit_stand_clear_of_their_panels()
    {
        await using var rig = await LoginRig.AtTitleAsync(progress: 8, downloads: true, options: o => o.Time = new SteppedClock(EventSceneTests.Now));
        var server = rig.Server.Player.Root["server"]!.AsObject();
        server["loginbonus_calendar"] = System.Text.Json.Nodes.JsonNode.Parse("""{"last_date": "2027-01-09", "day_count": 9}""");
        server["event_loginbonus_calendar"] = System.Text.Json.Nodes.JsonNode.Parse("""[{"event_id": 8, "day_count": 3, "last_date": "2027-01-09"}]""");
        rig.Host.ScreenSize = new Vector2(W, H);
        rig.TapTitle();
        rig.AcceptTerms();
        rig.AgreeToDownload();

        Assert.True(rig.RunToScene("LoginBonusScene", 60), LoginRig.RecentLog());
        // The same field takes two taps, one for each state it waits in. Each state is waited for
        // by name, so a tap is not spent on the wrong one.
        Assert.True(rig.Host.RunUntilReal(() => LoginBonusBehaviour.This is { Waiting: LoginBonusBehaviour.TouchWait.Get } && EventSystem.Enabled, 20), LoginRig.RecentLog());
        var daily = LoginBonusBehaviour.This!;
        AssertFigureClear(rig, "login bonus", daily.m_unitPosition, daily.Owner.Find("Calendar")!, daily.m_speechGO, daily.m_getGO);
        rig.Host.Tap(daily.m_touchFieldGO);
        Assert.True(rig.Host.RunUntilReal(() => LoginBonusBehaviour.This is { Waiting: LoginBonusBehaviour.TouchWait.Next } && EventSystem.Enabled, 20), LoginRig.RecentLog());
        rig.Host.Tap(daily.m_touchFieldGO);

        Assert.True(rig.RunToScene("EventLoginBonusScene", 30), LoginRig.RecentLog());
        // Reads the front page at each call, because it can be another one after a tap.
        static EventLoginBonusDirectingController Page() => EventLoginBonusManager.This!.frontPage;
        Assert.True(rig.Host.RunUntilReal(() => EventLoginBonusManager.This is { frontPage.touchOK: true } && EventSystem.Enabled && !SceneSystem.This().IsScreenOut(), 20), LoginRig.RecentLog());
        AssertFigureClear(rig, "event login bonus", Page().m_unitPosition, Page().iconParents[0].Owner.Parent!, Page().speechRoot.Owner);
        // The number of taps is not fixed, as it depends on what the pages have to show. The loop
        // ends when the scene changes, and the frames after each tap give the page time to move
        // on.
        while (SceneManager.ActiveScene.Name == "EventLoginBonusScene")
        {
            rig.Host.Tap(Page().bgButton.Owner);
            rig.Host.RunFrames(60);
        }
        Assert.True(rig.RunToScene("HomeScene", 30), LoginRig.RecentLog());
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true });

        rig.Host.Tap(HomeBehaviour.This!.Owner.Find("ShopButton")!);
        Assert.True(rig.RunToScene("ShopScene"), LoginRig.RecentLog());
        Settle(rig);
        // Single also fails when a second shop is alive, so the figure and the panels are known to
        // belong to the same one.
        var shop = SceneObject.FindAllOfType<ShopBehaviour>().Single(s => s.Owner.IsAlive);
        var upper = AssertFigureClear(rig, "shop", shop.unitPosition, shop.Owner.Find("MainPanel")!, shop.unitSpeech.m_rootGO!, shop.resumeButton.Owner,
            shop.Owner.Find("TradeButton")!, rig.Host.Get("TitleHeader"), rig.Host.Get("ItemHeader"));
        AssertSpeaksWhereItStands("shop", upper, shop.unitSpeech);

        rig.Host.PressBack();
        Assert.True(rig.RunToScene("HomeScene"), LoginRig.RecentLog());
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true });
        rig.Host.Tap(rig.Host.Get("HomeCanvas/UIPanel/FooterPanel/Layout/ProfileButton"));
        rig.WaitForInput(() => ProfileBehaviour.This is { IsReady: true } && !SceneManager.IsLoading);
        var profile = ProfileBehaviour.This!;
        AssertFigureClear(rig, "profile", profile.m_unitPosition, profile.Owner.Find("Root/Favorite")!, profile.m_uiRightRT.Owner,
            rig.Host.Get("TitleHeader"), rig.Host.Get("ItemHeader"));

        // On a wide screen again the unit stands where the wide screen has it.
        rig.Host.ScreenSize = new Vector2(1280, 720);
        rig.Host.RunFrames(3);
        // Compares position and scale as a pair without tolerance: the wide values have to be put
        // back as they are, not reached by undoing the tall ones.
        Assert.Equal((ProfileScene.UNIT_NODE_POSITION, Vector3.One), (profile.m_unitParentTR.LocalPosition, profile.m_unitParentTR.LocalScale));
    }

    /// <summary>
    /// Goes through five views in one run: the album's viewer, its card, the unit's details with
    /// their growth pages, the costumes, and the album's viewer opened from the details. Each step
    /// relies on the page the one before it left open.
    /// </summary>
    [Fact]
    public async Task A_unit_s_details_its_pages_and_costumes_and_the_album_s_viewer_and_card_stand_on_the_screen_clear_of_their_panels()
    {
        await using var rig = await LoginRig.AtHomeAsync();
        rig.WaitForTouches();
        rig.Host.ScreenSize = new Vector2(W, H);
        Settle(rig);

        // The album's viewer, under a camera that keeps the width: the models stand as large as under the details'.
        rig.Host.Tap(rig.Host.Get("HomeCanvas/UIPanel/FooterPanel/Layout/PictureBookButton"));
        rig.WaitForInput(() => AlbumBehaviour.This is { IsReady: true } && !SceneManager.IsLoading);
        Settle(rig);
        var headers = new[] { rig.Host.Get("TitleHeader"), rig.Host.Get("ItemHeader") };
        AssertColumnsFill("album's units", AlbumBehaviour.This!.m_unit.m_tvc);
        // The tap needs a cell that is on show, so unit 101 has to be among those visible without
        // scrolling.
        rig.Host.Tap(SceneObject.FindAllOfType<AlbumUnitCell>().First(c => c.Owner.ActiveInHierarchy && c.Item?.unit_id == 101).Owner);
        rig.WaitForInput(() => AlbumUnitDetails.This is { m_rootGO.ActiveSelf: true });
        Settle(rig);
        var viewer = AlbumUnitDetails.This!;
        // The figures are passed as functions, so each is read when its turn comes and may still
        // be loading until then.
        foreach (var (name, figure) in new (string, Func<SceneObject?>)[] { ("album", () => viewer.m_unitGO), ("album's battle figure", () => viewer.m_battleUnitGO) })
            AssertFigureClear(rig, name, figure, [viewer.Owner.Find("Root/Panel")!, .. headers]);
        var standing = DrawnFigures.ScreenBounds(viewer.m_unitGO!.GetComponentInChildren<SkeletalModel>()!)!.Value;
        // A model can be clear of the panels just by being tiny. It therefore has to be taller
        // than a quarter of the screen, 320 px.
        Assert.True(standing.Height > H / 4f, $"the album's model at {standing} is too small to be seen");
        AssertReadable("album");

        // The album's card: the card and its side panel whole on the screen, one above the other.
        rig.Host.Tap(TitleHeaderBehaviour.This()!.Owner.Find("BackButton")!);
        rig.WaitForInput(() => AlbumBehaviour.This!.m_rootGO.ActiveSelf);
        Settle(rig);
        rig.Host.Tap(AlbumBehaviour.This!.m_pageToggle[1].Owner);
        rig.WaitForInput(() => AlbumBehaviour.This!.m_picture.IsActive);
        Settle(rig);
        rig.Host.Tap(SceneObject.FindAllOfType<AlbumPictureCell>().First(c => c.Owner.ActiveInHierarchy && c.Item != null).Owner);
        rig.WaitForInput(() => AlbumPictureDetails.This is { IsActive: true });
        Settle(rig);
        var card = AlbumPictureDetails.This!.Owner;
        AssertOnScreen(rig, card.Find("Root/Card")!.Path.TrimStart('/'), card.Find("Root/Side")!.Path.TrimStart('/'));
        // The y axis points up, so the card stands above the panel when its lower edge is no lower
        // than the panel's upper edge; touching is allowed.
        Assert.True(card.Find("Root/Card")!.RectTransform!.WorldRect.YMin >= card.Find("Root/Side")!.RectTransform!.WorldRect.YMax, "the card lies over its side panel");
        AssertReadable("album's card");

        var details = OpenUnitDetails(rig);
        var upper = AssertFigureClear(rig, "unit details", () => details.UnitGO, [details.Information!.m_rootGO!, details.NamePlate!.m_rootGO!, details.m_footer!.m_rootGO!, .. headers]);
        AssertSpeaksWhereItStands("unit details", upper, details.UnitSpeech!);
        AssertReadable("unit details");

        // The growth pages: each panel below the model, what it shows beside it on the right.
        foreach (var page in new[] { UnitDetails.Page.SpecActualize, UnitDetails.Page.RankPromote, UnitDetails.Page.LevelLimitbreak, UnitDetails.Page.RareAwaken })
        {
            // The page's enum value serves as the index of its footer button, so the two orders
            // have to stay in step.
            var tab = details.m_footer!.m_footerButtons[(int)page]!;
            // A tab with its closing panel on show cannot be opened for this unit and is passed
            // over. Which growth pages get checked thus depends on the unit that OpenUnitDetails
            // opens.
            if (tab.m_closePanelGO is { ActiveSelf: true })
                continue;
            rig.Host.Tap(tab.Owner);
            rig.WaitForInput(() => details.ActivePage == details.Pages[page]);
            Settle(rig);
            var shown = details.Pages[page].m_rootGO!;
            // Not each page has all three areas. Find gives null for a missing one, and OfType
            // drops the nulls, so only the areas that exist are checked.
            AssertFigureClear(rig, page.ToString(), () => details.UnitGO,
                [.. new[] { "Panel", "BonusArea", "Items" }.Select(shown.Find).OfType<SceneObject>(), details.NamePlate!.m_rootGO!, .. headers]);
            AssertReadable(page.ToString());
        }
        // Back to the information page first, since the costume and album buttons tapped below
        // belong to it.
        rig.Host.Tap(details.m_footer!.m_footerButtons[(int)UnitDetails.Page.Information]!.Owner);
        rig.WaitForInput(() => details.ActivePage == details.Pages[UnitDetails.Page.Information]);
        Settle(rig);

        rig.Host.Tap(details.Information!.m_costumeButtonGO!);
        rig.WaitForInput(() => details.CostumeChange!.IsActive);
        Settle(rig);
        foreach (var (name, figure) in new (string, Func<SceneObject?>)[] { ("costumes", () => details.UnitGO), ("costumes' battle figure", () => details.CostumeChange!.m_battleUnitGO) })
            AssertFigureClear(rig, name, figure, [details.CostumeChange!.m_rootGO!, .. headers]);

        rig.Host.Tap(TitleHeaderBehaviour.This()!.Owner.Find("BackButton")!);
        rig.WaitForInput(() => !details.CostumeChange!.IsActive);
        Settle(rig);
        rig.Host.Tap(details.Information!.m_albumButtonGO!);
        rig.WaitForInput(() => AlbumUnitDetails.This is { m_rootGO.ActiveSelf: true });
        Settle(rig);
        // Read afresh, because the members' scene has been loaded since the album's own viewer was
        // measured.
        var album = AlbumUnitDetails.This!;
        AssertFigureClear(rig, "album viewer", () => album.m_unitGO, [album.Owner.Find("Root/Panel")!, .. headers]);
        AssertReadable("album viewer");

        // On a wide screen again the models stand where the wide screen has them.
        rig.Host.ScreenSize = new Vector2(1280, 720);
        rig.Host.RunFrames(3);
        // Both stages have to be back at the origin at full size; a shift or scale left over from
        // the tall layout would show in either.
        foreach (var stage in new[] { details.UnitStage!, album.m_unitStageTR! })
            Assert.Equal((Vector3.Zero, Vector3.One), (stage.LocalPosition, stage.LocalScale));
    }

    /// <summary>
    /// The full-screen viewers of a unit's details and of the album stand the model in the middle of the screen's width,
    /// on a wide screen as on a tall one; a tap brings each back.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(W, H)]
    public async Task The_full_screen_viewers_stand_the_model_in_the_middle_of_the_screen(int width, int height)
    {
        await using var rig = await LoginRig.AtHomeAsync();
        rig.WaitForTouches();
        rig.Host.ScreenSize = new Vector2(width, height);
        Settle(rig);
        void AssertInTheMiddle(string viewer, SceneObject? model)
        {
            // Only the horizontal centre counts. It may be off by 2 % of the width: 25.6 px at
            // 1280 and 14.4 px at 720.
            var figure = DrawnFigures.ScreenBounds(model!.GetComponentInChildren<SkeletalModel>()!)!.Value;
            Assert.True(Math.Abs(figure.Center.X - width / 2f) <= width * 0.02f, $"the {viewer}'s model at {figure} stands off the middle of a {width} x {height} screen");
        }

        var details = OpenUnitDetails(rig);
        rig.Host.Tap(details.Information!.m_rootGO!.Find("Buttons/ViewerButton")!);
        rig.WaitForInput(() => details.Viewer!.IsOpen);
        Settle(rig);
        AssertInTheMiddle("unit details' viewer", details.UnitGO);
        rig.Host.Tap(details.Viewer!.m_dragButton!.Owner);
        // Waits for the details to be back as well as for the viewer to close, because the next
        // tap is on a button of the details.
        rig.WaitForInput(() => !details.Viewer!.IsOpen && details.m_rootGO!.ActiveSelf);

        rig.Host.Tap(details.Information!.m_albumButtonGO!);
        rig.WaitForInput(() => AlbumUnitDetails.This is { m_rootGO.ActiveSelf: true });
        Settle(rig);
        var album = AlbumUnitDetails.This!;
        rig.Host.Tap(album.Owner.Find("Root/Panel/ViewerButton")!);
        rig.WaitForInput(() => album.m_viewer.IsOpen);
        Settle(rig);
        AssertInTheMiddle("album's viewer", album.m_unitGO);
        rig.Host.Tap(album.m_viewer.m_dragButton!.Owner);
        rig.WaitForInput(() => !album.m_viewer.IsOpen && album.m_rootGO.ActiveSelf);
    }

    /// <summary>The members' screen, and the details of one of its units opened by a tap on its cell.</summary>
    private static UnitDetails OpenUnitDetails(BootRig rig)
    {
        // Loads the scene directly instead of tapping through home, so it can be called from
        // whichever screen a test is on.
        SceneSystem.This().LoadScene(MemberBehaviour.SCENE_PATH, null);
        rig.WaitForInput(() => MemberBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && UnitList.This is { IsActive: true });
        Settle(rig);
        // Unit 1002 has to be in the account's list; the tests that call this measure that unit's
        // models and pages.
        rig.Host.Tap(Units.MemberRig.CellOf(1002).Owner);
        rig.WaitForInput(() => UnitDetails.This is { IsShowing: false, IsActive: true });
        Settle(rig);
        return UnitDetails.This!;
    }

    /// <summary>Opens a room from the facility popup, which home opens again on the way back from one.</summary>
    private static void OpenFacility(BootRig rig, string button)
    {
        // Open means on show and no longer animating. The negated pattern also holds when the
        // popup has no clip player at all.
        static bool Open() => FacilityBehaviour.This is { Owner.ActiveInHierarchy: true } f && f.Owner.GetComponent<ClipPlayer>() is not { IsPlaying: true };
        rig.Host.RunFrames(10);
        // After a visit to a room, home brings the popup up by itself, and the frames above give
        // it time to do so. The badge is tapped only when it has not.
        if (!Open())
            rig.Host.Tap(HomeBehaviour.This!.m_facilityBadge.Parent!);
        rig.WaitForInput(Open);
        rig.Host.Tap(FacilityBehaviour.This!.Owner.Find("Frame/" + button)!);
    }

    /// <summary>
    /// The lecture room's host (beside its report, then its board) and the training room's stand clear of the rooms'
    /// panels and speech, where a tap on them makes them speak, on a wide screen as on a tall one.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(W, H)]
    public async Task The_rooms_hosts_stand_clear_of_their_boards(int width, int height)
    {
        await using var rig = await LoginRig.AtHomeAsync();
        rig.Host.ScreenSize = new Vector2(width, height);
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        Settle(rig);
        var headers = new[] { rig.Host.Get("ItemHeader") };

        OpenFacility(rig, "LectureRoomButton");
        // Accepts the report or the board, whichever comes up. The check below then fails at once
        // with its own message if it was the board, rather than this wait running out.
        rig.WaitForInput(() => LectureRoomBehaviour.This is { IsReady: true } l && !SceneManager.IsLoading && (l.m_result.Owner.ActiveSelf || l.m_root.m_board.ActiveSelf));
        Settle(rig);
        var lecture = LectureRoomBehaviour.This!;
        var title = rig.Host.Get("TitleHeader");
        // The seasoned player's units have been learning since the last visit: the report comes first.
        Assert.True(lecture.m_result.Owner.ActiveSelf, "no report");
        AssertFigureClear(rig, "lecture room, its report", lecture.m_unitPosition, [lecture.m_result.Owner, lecture.UnitSpeech.m_rootGO!, title, .. headers]);
        rig.Host.Tap(lecture.m_result.Owner.Find("CloseButton")!);
        rig.WaitForInput(() => lecture.m_root.m_board.ActiveSelf && !lecture.m_result.Owner.ActiveSelf);
        Settle(rig);
        var upper = AssertFigureClear(rig, "lecture room", lecture.m_unitPosition, [lecture.m_root.m_board, lecture.UnitSpeech.m_rootGO!, title, .. headers]);
        AssertSpeaksWhereItStands("lecture room", upper, lecture.UnitSpeech);

        rig.Host.PressBack();
        Assert.True(rig.RunToScene("HomeScene"), LoginRig.RecentLog());
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true });
        Settle(rig);
        OpenFacility(rig, "TrainingRoomButton");
        Assert.True(rig.RunToScene("TrainingRoomScene"), LoginRig.RecentLog());
        // The room's opening animation has to be over too, or the host would be measured against
        // panels that are still on their way.
        rig.WaitForInput(() => TrainingRoomBehaviour.This is { IsReady: true } t && !t.m_root.m_animation.IsPlaying && !SceneManager.IsLoading);
        Settle(rig);
        var training = TrainingRoomBehaviour.This!;
        upper = AssertFigureClear(rig, "training room", training.m_unitPosition, [training.m_root.Owner, training.m_unitSpeech.m_rootGO!, rig.Host.Get("TitleHeader"), .. headers]);
        AssertSpeaksWhereItStands("training room", upper, training.m_unitSpeech);
    }

    /// <summary>
    /// Made tall, the formation's figures keep the size they have beside their slots on a wide screen: the world is
    /// filmed smaller there, the slots are not.
    /// </summary>
    [Fact]
    public async Task The_formation_s_figures_keep_their_size_beside_their_slots_on_a_tall_screen()
    {
        await using var rig = await FormationTests.AtFormationForQuest();
        var formation = FormationBehaviour.This!;
        Settle(rig);
        // Divides each figure's drawn height by its slot's width, both in pixels, so the screen's
        // size falls out: a figure 300 high beside a slot 150 wide gives 2.0 on either screen.
        List<float> Ratios()
        {
            var ratios = new List<float>();
            for (int i = 0; i < FormationBehaviour.UNIT_COUNT; i++)
            {
                // An empty slot, or one whose model is not ready, adds nothing, so a position in
                // the list is not the slot's number.
                if (formation.Units[i].gameObject?.GetComponentInChildren<SkeletalModel>() is not { IsReady: true } model)
                    continue;
                var figure = DrawnFigures.ScreenBounds(model) ?? throw new InvalidOperationException("the figure is not filmed");
                ratios.Add(figure.Height / formation.m_formations[i].ddField!.Owner.RectTransform!.WorldRect.Width);
            }
            Assert.NotEmpty(ratios);
            return ratios;
        }
        var wide = Ratios();

        rig.Host.ScreenSize = new Vector2(W, H);
        Settle(rig);
        var tall = Ratios();
        // The two lists are compared position by position, which only makes sense when the same
        // slots were counted both times.
        Assert.Equal(wide.Count, tall.Count);
        // The change is relative: a ratio of 2.00 on the wide screen lets the tall one lie between
        // 1.90 and 2.10.
        for (int i = 0; i < wide.Count; i++)
            Assert.True(MathF.Abs(tall[i] / wide[i] - 1) < 0.05f, $"figure {i}: {tall[i]:0.00} of its slot's width tall, {wide[i]:0.00} on a wide screen");
    }
}
