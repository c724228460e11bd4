/*
 * Exercises the parts of the story screen on an object instantiated from the registered story
 * template, so the tests work with that template's panels, buttons and background. The constructor
 * puts the object in the active scene and keeps its runner, through which the tests reach the part
 * they need. The sway and shake tests step their subject by hand: they set the runner's gameTime,
 * then call OnUpdate, so the length of a step is exact. Tests of buttons and of the splash order
 * go through Host instead, which taps objects and runs frames until the expected state shows or a
 * time limit passes.
 */
using System.Numerics;
using Applet;
using Vorn.Engine;
using Vorn.Game.Tests.Core;
using Vorn.Game.Tests.UserModel;

namespace Vorn.Game.Tests.Story;

/// <summary>The story screen's pieces on the real story object: sway, shake, log, splash, auto switch and skip.</summary>
[Collection("Engine")]
public sealed class ComicPanelTests : PopupTestBase
{
    /// <summary>
    /// Belongs to the story object built in the constructor; xUnit constructs the class anew for
    /// each test case, so changes made to this runner do not carry over to another case's runner.
    /// </summary>
    private readonly ComicBehaviour m_runner;

    public ComicPanelTests()
    {
        // A missing template fails here, before a test can trip over a null runner. The object
        // joins the scene and is activated before its two frames run, and only then do the tests
        // touch its panels.
        Assert.True(Templates.TryGet(StoryBehaviour.COMIC_OBJECT_PATH, out var template));
        var story = SceneObject.Instantiate(template, null);
        SceneManager.ActiveScene.AddRoot(story);
        story.SetActive(true);
        m_runner = story.GetComponent<ComicBehaviour>()!;
        Host.RunFrames(2);
    }

    /// <summary>
    /// Parents the new object to the story object, so a test's actor stands in the same hierarchy
    /// as the runner that updates it.
    /// </summary>
    private SceneObject Child(string name)
    {
        var obj = new SceneObject(name);
        obj.SetParent(m_runner.Owner);
        return obj;
    }

    /// <summary>
    /// The band is 0.1 to either side of the centre x = 2. After StopSway the unit keeps moving
    /// until a step would land inside the band, and that step puts it on the centre and sets
    /// m_swaystep to 0.
    /// </summary>
    [Fact]
    public void A_stopped_sway_runs_on_outside_the_band_and_ends_exactly_on_its_centre()
    {
        var unit = new ComicUnit { unitObject = Child("Actor") };
        unit.unitObject!.Transform.LocalPosition = new Vector3(2, 1, 0);
        unit.StartSway(1, 1);
        // A quarter-second step carries the unit more than 0.1 from its centre, so the stop below
        // is asked for while it is outside the band.
        m_runner.gameTime = 0.25f;
        unit.OnUpdate(m_runner);
        float x = unit.unitNode!.LocalPosition.X;
        Assert.True(MathF.Abs(x - 2) > 0.1f);

        unit.StopSway();
        var seen = new List<float>();
        // At 0.01 a step, 400 steps allow 4 seconds of game time, so a sway that never settles
        // fails the assertion after the loop instead of hanging. The position is recorded after
        // the update, so the last entry is the settled one.
        for (int i = 0; i < 400 && unit.m_swaystep != 0; i++)
        {
            m_runner.gameTime = 0.01f;
            unit.OnUpdate(m_runner);
            seen.Add(unit.unitNode.LocalPosition.X);
        }

        Assert.Equal(0, unit.m_swaystep);
        // Every step but the last stood outside the band: the sway went on until its next pass through it.
        Assert.All(seen.SkipLast(1), s => Assert.True(MathF.Abs(s - 2) >= 0.1f));
        // With a single entry the check above would pass on an empty sequence; this proves at
        // least one step was really taken outside the band.
        Assert.True(seen.Count > 1);
        Assert.Equal(new Vector3(2, 1, 0), unit.unitNode.LocalPosition);
    }

    /// <summary>
    /// The last two arguments of Shake are period and duration. With both 0 the background stays
    /// put; with period 0 and duration 1 it gets a new place on each step until the second is over.
    /// </summary>
    [Fact]
    public void A_shake_of_no_duration_moves_nothing_and_one_of_no_period_jumps_every_frame_then_comes_back()
    {
        var bg = m_runner.bgSprite!.Transform;
        bg.LocalPosition = new Vector3(1, 2, 3);
        var shaker = m_runner.comicShaker;
        shaker.Shake(ComicShaker.c_bg_bit, 50, 50, 0, 0);
        for (int i = 0; i < 5; i++)
        {
            m_runner.gameTime = 0.1f;
            shaker.OnUpdate(m_runner);
        }
        Assert.Equal(new Vector3(1, 2, 3), bg.LocalPosition);

        shaker.Shake(ComicShaker.c_bg_bit, 50, 50, 0, 1);
        var places = new List<Vector3>();
        for (int i = 0; i < 5; i++)
        {
            m_runner.gameTime = 0.1f;
            shaker.OnUpdate(m_runner);
            places.Add(bg.LocalPosition);
        }
        // A strength of 50 keeps the offset within a radius of 0.5, and 1e-4 allows for float
        // rounding. Z must stay at 3, as the shake works in the plane only.
        Assert.All(places, p =>
        {
            Assert.NotEqual(new Vector3(1, 2, 3), p);
            Assert.Equal(3, p.Z);
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(1, 2)) <= 0.5f + 1e-4f);
        });
        // Five different places in five steps show that a period of 0 never holds a place over to
        // the next step.
        Assert.Equal(5, places.Distinct().Count());

        // Five steps of 0.1 have gone by, so six more bring the total to about 1.1, past the
        // duration of 1 even if the sums round down.
        for (int i = 0; i < 6; i++)
        {
            m_runner.gameTime = 0.1f;
            shaker.OnUpdate(m_runner);
        }
        Assert.False(shaker.IsShaking);
        Assert.Equal(new Vector3(1, 2, 3), bg.LocalPosition);
    }

    /// <summary>
    /// Shake takes the background's current position as the place to return to. Called while an
    /// earlier shake has it displaced, it adopts the displaced position, so ResetShake does not
    /// bring back the first one.
    /// </summary>
    [Fact]
    public void A_second_shake_takes_the_shaken_place_as_its_rest()
    {
        var bg = m_runner.bgSprite!.Transform;
        bg.LocalPosition = Vector3.Zero;
        var shaker = m_runner.comicShaker;
        shaker.Shake(ComicShaker.c_bg_bit, 50, 50, 0, 10);
        m_runner.gameTime = 0.1f;
        shaker.OnUpdate(m_runner);
        var shaken = bg.LocalPosition;

        shaker.Shake(ComicShaker.c_bg_bit, 50, 50, 0, 10);
        shaker.ResetShake();

        // Without this the test would prove nothing: had the first shake not moved the background,
        // its old and new rest would be the same point.
        Assert.NotEqual(Vector3.Zero, shaken);
        Assert.Equal(shaken, bg.LocalPosition);
    }

    /// <summary>
    /// Pairs of raw text and expected label. A second line is indented by two ideographic spaces,
    /// one more than the first, to stand under the text behind the bracket. Text with two breaks
    /// keeps only its first line, and empty text still gets its brackets.
    /// </summary>
    public static TheoryData<string, string> LogEntries => new()
    {
        { "一行。", "Aya\n\u3000「一行。」\n" },
        { "上の行\n下の行", "Aya\n\u3000「上の行\n\u3000\u3000下の行」\n" },
        { "一\n二\n三", "Aya\n\u3000「一」\n" },
        { "", "Aya\n\u3000「」\n" },
    };

    [Theory]
    [MemberData(nameof(LogEntries))]
    public void A_log_entry_shows_the_name_and_at_most_two_lines_in_corner_brackets(string text, string shown)
    {
        var log = m_runner.logPanel!;
        log.AddLogText("Aya", text, Color.Red);

        // Inactive children of the content are passed over, so the last active one is the entry
        // just added.
        var entry = log.logContent!.Children.Last(c => c.ActiveSelf);
        var label = entry.GetComponent<Label>()!;
        Assert.Equal(shown, label.Text);
        Assert.Equal(Color.Red, label.Color);
        // The entry's rectangle must match the label's preferred size, measured after the text was
        // set.
        Assert.Equal(new Vector2(label.GetPreferredWidth(), label.GetPreferredHeight(null)), entry.RectTransform!.SizeDelta);
    }

    /// <summary>
    /// The twelve entries go in before the log opens, and two frames run after the tap before the
    /// scroll position is read. Position 0 is the end where the newest entry stands.
    /// </summary>
    [Fact]
    public void The_log_button_opens_the_log_at_its_newest_entry_and_its_close_button_hides_it()
    {
        for (int i = 0; i < 12; i++)
            m_runner.logPanel!.AddLogText("Aya", "第" + i + "行", Color.White);
        Host.RunFrames(2);
        Host.Tap(Host.Get("ComicObject/UICanvas/UIPanel/LogButton"));
        Host.RunFrames(2);

        var log = m_runner.logPanel!;
        Assert.True(log.IsLogging());
        Assert.Equal(0, log.logScrollRect!.VerticalNormalizedPosition, 3);
        Host.Tap(Host.Get("ComicObject/UICanvas/LogPanel/LogEndButton"));
        Assert.False(log.IsLogging());
    }

    /// <summary>
    /// The second story is built from the template while the first still exists, and nothing is
    /// handed from one to the other. Its switch can therefore only come on through the value stored
    /// under AUTO_TOGGLE_KEY.
    /// </summary>
    [Fact]
    public void The_auto_switch_is_stored_at_once_and_comes_back_on_the_next_story()
    {
        var panel = m_runner.messagePanel!;
        Assert.False(panel.isAuto);
        Host.Tap(panel.autoToggle!.Owner);
        Assert.True(panel.isAuto);
        Assert.True(RegistrySystem.This().TryGetBool(ComicMessagePanel.AUTO_TOGGLE_KEY, false));

        Assert.True(Templates.TryGet(StoryBehaviour.COMIC_OBJECT_PATH, out var template));
        var next = SceneObject.Instantiate(template, null);
        SceneManager.ActiveScene.AddRoot(next);
        next.SetActive(true);
        Host.RunFrames(1);
        var second = next.GetComponent<ComicBehaviour>()!.messagePanel!;
        Assert.True(second.isAuto);
        Assert.True(second.autoToggle!.IsOn);
    }

    /// <summary>
    /// Auto before the question, then the answer: the four combinations show that the restored
    /// value is the earlier one and does not depend on the answer.
    /// </summary>
    public static TheoryData<bool, bool> SkipAnswers => new()
    {
        { true, false },
        { true, true },
        { false, false },
        { false, true },
    };

    [Theory]
    [MemberData(nameof(SkipAnswers))]
    public void The_skip_question_holds_auto_off_and_the_button_dead_and_either_answer_restores_both(bool auto, bool yes)
    {
        var panel = m_runner.messagePanel!;
        var skip = m_runner.skipButton!;
        // The script has a skip point at order 1, so a yes given at order 0 has somewhere to go.
        m_runner.SetComicScript(new ComicScript { m_odrlist = [new Comic.WaitOrder(), new Comic.WaitOrder()], m_skplist = [1] });
        panel.isAuto = auto;
        SettleInput();

        Host.Tap(skip.Owner);
        Assert.True(skip.IsDialogOpen);
        Assert.False(panel.isAuto);
        Assert.False(skip.button!.Interactable);
        SettleInput();
        // Destroyed dialogs are filtered out, and Single fails if the tap opened more than one
        // question.
        var question = SceneObject.FindAllOfType<YesNoDialogBehaviour>().Single(d => d.Owner.IsAlive);
        Host.Tap((yes ? question.yesButton : question.noButton)!.Owner);
        Assert.True(Host.RunUntil(() => !skip.IsDialogOpen, 3));

        Assert.False(skip.IsDialogOpen);
        Assert.Equal(auto, panel.isAuto);
        Assert.True(skip.button.Interactable);
        Assert.Equal(0, Popups.PopUpDialogCount);
        // Only yes skips: the screen goes to black for the jump.
        Host.RunSeconds(1);
        Assert.Equal(yes, Scenes.IsScreenOut());
    }

    /// <summary>
    /// CloseDialog must undo what opening did without an answer being given: auto comes back on,
    /// the button works, the popup count returns to 0 and input is on again.
    /// </summary>
    [Fact]
    public void Closing_the_skip_question_from_the_runner_destroys_it_without_its_closing_motion()
    {
        var skip = m_runner.skipButton!;
        m_runner.messagePanel!.isAuto = true;
        SettleInput();
        Host.Tap(skip.Owner);
        var question = SceneObject.FindAllOfType<YesNoDialogBehaviour>().Single(d => d.Owner.IsAlive);
        // A question without its motions still goes.
        if (question.Owner.GetComponent<ClipPlayer>() is { } clips)
            question.Owner.RemoveComponent(clips);

        skip.CloseDialog();
        Host.RunFrames(2);

        Assert.False(question.Owner.IsAlive);
        Assert.Equal(0, Popups.PopUpDialogCount);
        Assert.True(m_runner.messagePanel.isAuto);
        Assert.True(skip.button!.Interactable);
        Assert.True(InputOn);
    }

    /// <summary>
    /// Columns are: chapter label present, master title, then the expected chapter title, chapter
    /// number and episode title. An absent label is compared as an empty string.
    /// </summary>
    public static TheoryData<bool, string, string, string, string> Splashes => new()
    {
        // A splash without a chapter title label shows the episode's title.
        { false, "第一章　幻想的入口", "", "", "第1話" },
        { true, "第一章　幻想的入口", "幻想的入口", "第一章", "" },
        // Without an ideographic space the whole title is the chapter title and the number stays empty.
        { true, "序章", "序章", "", "" },
    };

    [Theory]
    [MemberData(nameof(Splashes))]
    public void A_splash_splits_its_chapter_title_at_the_first_ideographic_space(bool withChapter, string chapter, string title, string number, string episode)
    {
        FixtureMaster.Load();
        // The title is changed after Load, on the loaded row itself, and before UpdateContents
        // reads it through episode 1101.
        MasterDB.This().Chapter!.Find(1)!.title = chapter;
        var obj = SceneObject.CreateUI("Splash");
        SceneManager.ActiveScene.AddRoot(obj);
        var splash = obj.AddComponent<ComicSplash>();
        Label Text(string name)
        {
            var child = SceneObject.CreateUI(name);
            child.SetParent(obj);
            return child.AddComponent<Label>();
        }
        splash.chapterTitle = withChapter ? Text("ChapterTitle") : null;
        splash.chapterNumber = Text("ChapterNumber");
        splash.episodeTitle = Text("EpisodeTitle");

        splash.UpdateContents(1101, true);

        Assert.Equal((title, number, episode), (splash.chapterTitle?.Text ?? "", splash.chapterNumber.Text, splash.episodeTitle.Text));
        Assert.True(splash.m_skip);
    }

    /// <summary>
    /// The two chapter types show number and title and ignore a tap; the episode type shows its own
    /// title and ends on one.
    /// </summary>
    [Theory]
    [InlineData(Comic.SplashOrder.c_type_start, "第一章", "幻想的入口", "")]
    [InlineData(Comic.SplashOrder.c_type_clear, "第一章", "幻想的入口", "")]
    [InlineData(Comic.SplashOrder.c_type_episode, "", "", "第1話")]
    public void Each_splash_shows_its_titles_plays_its_clip_through_and_only_the_episode_splash_ends_on_a_tap(int type, string number, string title, string episode)
    {
        FixtureMaster.Load();
        var order = new Comic.SplashOrder { m_type = type, m_epsdid = 1101 };
        order.OnStart();
        // The order steps once a frame, as the runner steps it.
        bool ended = false;
        // The flag is set only once OnUpdate has returned false, so it marks the end of the order
        // and not merely of its animation.
        System.Collections.IEnumerator Step()
        {
            while (order.OnUpdate(m_runner))
                yield return null;
            ended = true;
        }
        m_runner.StartRoutine(Step());
        // Also stops when the order ends early, so a splash that never appears does not use up the
        // whole limit.
        Assert.True(Host.RunUntil(() => ended || m_runner.introPanel!.Owner.GetComponentInChildren<ComicSplash>() != null, 2));
        var splash = m_runner.introPanel!.Owner.GetComponentInChildren<ComicSplash>()!;
        Assert.Equal((number, title, episode), (splash.chapterNumber?.Text ?? "", splash.chapterTitle?.Text ?? "", splash.episodeTitle?.Text ?? ""));
        Assert.True(splash.splashAnimation!.IsPlaying);

        // Half a second in, a tap ends only the episode's splash; the chapter's play to their clip's end.
        Host.RunSeconds(0.5f);
        Assert.False(ended);
        // Read before the tap, which may end the splash. Half a second has already played, so the
        // full length is more than enough to wait for the rest.
        float length = splash.splashAnimation.Length;
        Host.TapAt(Host.ScreenSize / 2);
        Assert.Equal(type == Comic.SplashOrder.c_type_episode, ended);
        Assert.True(Host.RunUntil(() => ended, length));
        Host.RunFrames(2);
        Assert.Null(m_runner.introPanel.Owner.GetComponentInChildren<ComicSplash>());
        Assert.False(m_runner.introPanel.Owner.ActiveSelf);
        Assert.True(InputOn);
    }
}
