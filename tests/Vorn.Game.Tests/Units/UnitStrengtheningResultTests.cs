/*
 * Checks the strengthening result from its creation to its single callback. Create builds the
 * screen and waits until it has loaded, with input held in the meantime. A tap then moves the
 * screen to its out phase, or first to a popup if one was given, and the callback runs once the
 * screen has gone. The tests count callbacks in _called, and Ended waits for the next one, so a
 * test that opens several screens ends each before creating another.
 */
using System.Text.Json;
using Applet;
using Vorn.Engine;
using Vorn.Game.Tests.Master;
using Vorn.Game.Tests.UserModel;
using Mode = UnitStrengtheningResult.ShowMode;

namespace Vorn.Game.Tests.Units;

/// <summary>
/// The strengthening result over the fixture player (unit 1001: 雪凜, unit 101, rarity 3, voice set file 2):
/// built from its templates on the dialog layer, tapped with real pointer events on its touch area.
/// </summary>
[Collection("Engine")]
public sealed class UnitStrengtheningResultTests : HostedTest
{
    private const long UserUnitId = 1001;
    private readonly TemplateCatalogue _catalogue = new();
    /// <summary>
    /// Counts callbacks over the whole test, so a second call from one screen shows up as a wrong
    /// total.
    /// </summary>
    private int _called;

    public UnitStrengtheningResultTests()
    {
        // The player comes first, because the statuses and the voice set are read from it.
        FixturePlayer.Load();
        AssetLoader.Catalogue = _catalogue;
        // Templates arrive a few frames late, as from a bundle, so that the build is seen to hold input.
        _catalogue.TemplateFrames = 2;
        SoundSystem.This();
        PopupSystem.This();
        Host.RunFrames(2);
    }

    private static UserData.UserUnit Unit => User.This()!.unit!.Find(UserUnitId)!;

    /// <summary>
    /// Applies the change to the player's own unit and does not undo it, so later calls build on
    /// earlier ones. The order of calls matters: take the status before a change first. After a
    /// break is added with += 1, a call with -= 1 gives the unit as it began.
    /// </summary>
    private static UnitStatus StatusOf(Action<UserData.UserUnit>? change = null)
    {
        var unit = Unit;
        change?.Invoke(unit);
        var status = new UnitStatus(unit.unit_id);
        status.Update(unit);
        return status;
    }

    private UnitStrengtheningResult Create(Mode mode, UnitStatus before, UnitStatus after, UnitStrengtheningResultPopup? popup = null)
    {
        UnitStrengtheningResult.CreateUnitStrengthening(mode, UserUnitId, before, after, popup, () => _called++);
        // Input is off as soon as the call returns and comes back once the screen has loaded, so a
        // tap during the build cannot reach it.
        Assert.False(EventSystem.Enabled);
        Assert.True(Host.RunUntil(() => SceneObject.FindAllOfType<UnitStrengtheningResult>().Any(r => r.IsLoaded), 5));
        Assert.True(EventSystem.Enabled);
        // Single throws if an earlier result is still alive, so the previous screen has to be
        // ended before the next is created.
        return SceneObject.FindAllOfType<UnitStrengtheningResult>().Single();
    }

    /// <summary>
    /// Uses equal values before and after, for tests that do not look at the numbers.
    /// </summary>
    private UnitStrengtheningResult Create(Mode mode, UnitStrengtheningResultPopup? popup = null) =>
        Create(mode, StatusOf(), StatusOf(), popup);

    private void TapScreen(UnitStrengtheningResult result) => Host.Tap(result.Owner.Find("TouchArea")!);

    private static string Text(Transform root, string path) => root.Owner.Find(path)!.GetComponent<Label>()!.Text;

    /// <summary>
    /// The row number occurs twice in the path. The rank panel's row has no number on its inner
    /// part, so that test writes its paths out.
    /// </summary>
    private static string Row(int k) => $"ct/detail_ct/detail{k}/StrengtheningStatus{k}";

    // Each screen calls back once: the count says how many have ended.
    private bool Ended()
    {
        // The count is taken on entry, so call this before the callback can have run. The two
        // extra frames afterwards let the ended screen go before a new one is looked up.
        int before = _called;
        bool ended = Host.RunUntil(() => _called > before, 5);
        Host.RunFrames(2);
        return ended;
    }

    [Theory]
    [InlineData(Mode.RankPromote, 1)]
    [InlineData(Mode.SpecActualize, 2)]
    [InlineData(Mode.LevelLimitbreak, 3)]
    [InlineData(Mode.RareAwaken, 4)]
    public void Each_mode_loads_its_own_background_and_value_panel_and_shows_the_portrait_and_line(Mode mode, int number)
    {
        // One number per mode picks the background, the value panel and the panel's clip, so a
        // mismatch in any of them shows here.
        var result = Create(mode);
        Assert.Contains($"Assets/Vorn/Graphics/Strengthening/BG/StrengtheningBG{number}", _catalogue.Loads);
        Assert.Contains($"Assets/Vorn/Graphics/Strengthening/Detail/StrengtheningDetail{number}", _catalogue.Loads);
        Assert.Contains("Assets/Vorn/Units/0101/01/CanvasUnit", _catalogue.Loads);
        Assert.Equal(MasterDB.This().Voice!.Find(101, VoiceTypeMaster.VOICE_TYPE_STRENGTHENING)!.voice_text, result.m_speechText!.Text);
        Assert.NotNull(result.m_unitParentTR!.Owner.Find("CanvasUnit"));
        Assert.Equal($"Detail{number}_in", result.m_animations[1].m_inClip?.Name);
        Assert.All(result.m_animations, a => Assert.True(a.IsTouchWait));
    }

    [Fact]
    public void The_panels_show_the_values_before_and_after_with_speed_second()
    {
        var before = StatusOf();
        // Adds 40 to speed only, so the life row shows equal numbers while the speed row has to
        // differ.
        var raised = StatusOf(u => u.add_speed += 40);
        var actualized = Create(Mode.SpecActualize, before, raised);
        Assert.Equal((before.GetLifePoint().ToString(), raised.GetLifePoint().ToString()),
            (Text(actualized.m_detailsTR!, Row(1) + "/ct/detail_A/str_old/num_ord"), Text(actualized.m_detailsTR!, Row(1) + "/ct/detail_A/str_new/num_new")));
        Assert.Equal((before.GetSpeed().ToString(), raised.GetSpeed().ToString()),
            (Text(actualized.m_detailsTR!, Row(2) + "/ct/detail_A/str_old/num_ord"), Text(actualized.m_detailsTR!, Row(2) + "/ct/detail_A/str_new/num_new")));
        // Guards the check above: with equal speeds, swapped old and new columns would go
        // unnoticed.
        Assert.NotEqual(before.GetSpeed(), raised.GetSpeed());
        TapScreen(actualized);
        Assert.True(Ended());

        var broken = StatusOf(u => u.level_limitbreak += 1);
        // The line above has already raised the breaks by one, so taking one off returns the unit
        // to its starting value. That is why the old column is compared with the status taken at
        // the very start.
        var limit = Create(Mode.LevelLimitbreak, StatusOf(u => u.level_limitbreak -= 1), broken);
        Assert.Equal((before.GetLevelMax().ToString(), broken.GetLevelMax().ToString()),
            (Text(limit.m_detailsTR!, Row(1) + "/ct/detail_A/str_old/num_ord"), Text(limit.m_detailsTR!, Row(1) + "/ct/detail_A/str_new/num_new")));
        TapScreen(limit);
        Assert.True(Ended());

        // Arguments are evaluated from left to right, so the first status holds rank 2 and the
        // second rank 3.
        var rank = Create(Mode.RankPromote, StatusOf(), StatusOf(u => u.rank += 1));
        Assert.Equal(("2", "3"), (Text(rank.m_detailsTR!, "ct/detail_ct/detail1/StrengtheningStatus/ct/detail_B/strB_old/rank_ord"),
            Text(rank.m_detailsTR!, "ct/detail_ct/detail1/StrengtheningStatus/ct/detail_B/strB_new/rank_new")));
    }

    [Fact]
    public void Awakening_from_three_to_four_stars_fills_three_old_and_four_new_stars()
    {
        var before = StatusOf();
        // Taken after the first status, because it changes the unit's rarity for good.
        var after = StatusOf(u => u.rare = 4);
        var result = Create(Mode.RareAwaken, before, after);
        Assert.Equal(("3", "4"), (Text(result.m_detailsTR!, Row(1) + "/ct/detail_A/str_old/num_ord"), Text(result.m_detailsTR!, Row(1) + "/ct/detail_A/str_new/num_new")));
        Host.RunFrames(3);

        // A star counts as filled when its "On" child is active. The side appears in lower case in
        // the outer names and capitalised in the inner one.
        bool Filled(string side, int i) => result.m_detailsTR!.Owner
            .Find($"{Row(1)}/ct/detail_A/Rarity_ct/Rarity_{side}/Rarity_{side}{i}/StrengtheningRarity{(side == "old" ? "Old" : "New")}{i}/On")!.ActiveSelf;
        Assert.Equal([true, true, true, false, false], Enumerable.Range(1, 5).Select(i => Filled("old", i)));
        Assert.Equal([true, true, true, true, false], Enumerable.Range(1, 5).Select(i => Filled("new", i)));
    }

    [Fact]
    public void Without_a_popup_the_first_tap_plays_everything_out_and_the_callback_runs_once_when_it_has_gone()
    {
        var result = Create(Mode.SpecActualize);
        // Kept from before the end, so that the test can ask afterwards whether the object is
        // still alive.
        var dialog = result.Owner;
        // The in clips are still playing: the tap is taken all the same.
        Assert.Contains(result.m_animations, a => a.m_state == UnitStrengtheningResult.AnimationInfo.State.InWait);
        TapScreen(result);
        Assert.Equal(UnitStrengtheningResult.TouchStep.MoveOut, result.m_touchStep);
        // The states are ordered, so this accepts panels that have already passed OutWait.
        Assert.All(result.m_animations, a => Assert.True(a.m_state >= UnitStrengtheningResult.AnimationInfo.State.OutWait));

        // A second tap during the out phase must not bring a second callback, as the count of 1
        // below shows.
        TapScreen(result);
        Assert.True(Ended());
        Host.RunFrames(3);
        Assert.Equal(1, _called);
        Assert.False(dialog.IsAlive);
        Assert.True(EventSystem.Enabled);
    }

    [Fact]
    public void With_a_popup_the_first_tap_shows_it_and_only_its_close_starts_the_out_phase()
    {
        var page = UiNode.Root("GrowthPage");
        var canvas = Canvas.CreateRoot("Screen");
        SceneManager.ActiveScene.AddRoot(canvas);
        // The popup needs a parent page on the scene, because the end of the test checks that it
        // goes back there.
        page.Object.SetParent(canvas);
        var popup = UnitStrengtheningLayout.AddResultPopup(page);
        popup.Initialize("開放了新的符卡", "符卡等級 +1", null);

        var result = Create(Mode.RankPromote, popup);
        Host.RunSeconds(1.5f);
        TapScreen(result);
        // Input is held while the popup opens, so the test waits for it to return before it looks
        // at the step and the close button.
        Assert.True(Host.RunUntil(() => EventSystem.Enabled, 2));
        Assert.Equal(UnitStrengtheningResult.TouchStep.ResultPopup, result.m_touchStep);
        Assert.True(popup.Owner.ActiveInHierarchy);
        Assert.Equal("開放了新的符卡", popup.m_messageText!.Text);
        Assert.All(result.m_animations, a => Assert.True(a.IsTouchWait));

        // A second without a callback shows that the screen waits for the close button and does
        // not end by itself.
        Host.RunSeconds(1);
        Assert.Equal(0, _called);
        Host.Tap(popup.Owner.Find("Frame/CloseButton")!);
        Assert.True(Ended());
        Assert.Equal(1, _called);
        // The popup goes back, hidden, to the page that holds it.
        Assert.Same(page.Object, popup.Owner.Parent);
        Assert.False(popup.Owner.ActiveSelf);
        Host.RunFrames(3);
        Assert.Equal(1, _called);
        Assert.True(EventSystem.Enabled);
    }

    [Fact]
    public void The_voice_starts_at_the_main_clip_s_event_and_a_unit_without_a_voice_set_shows_its_line_silently()
    {
        const string voice = "Assets/Vorn/Sounds/Voice/0101/2/8.ogg";
        var result = Create(Mode.SpecActualize);
        // The voice is not requested during the build but only when the playing clip reaches its
        // event, so the wait below allows VOICE_TIME and a small margin.
        Assert.DoesNotContain(voice, _catalogue.Loads);
        Assert.True(Host.RunUntil(() => _catalogue.Loads.Contains(voice), UnitStrengtheningLayout.VOICE_TIME + 0.2f));
        TapScreen(result);
        Assert.True(Ended());

        // The first screen's voice is still on record and would break the check that none is
        // requested.
        _catalogue.Loads.Clear();
        // Set 0 means no voice is requested. The line still appears, because its text comes from
        // the voice table and not from the player's album.
        User.This()!.album!.FindUnit(101)!.voice_set_id = 0;
        var silent = Create(Mode.SpecActualize);
        Host.RunSeconds(1);
        Assert.DoesNotContain(_catalogue.Loads, p => p.Contains("/Sounds/Voice/", StringComparison.Ordinal));
        Assert.NotEqual("", silent.m_speechText!.Text);
    }

    [Fact]
    public void A_unit_without_its_line_or_its_position_row_still_shows_the_result_and_ends()
    {
        // Replaces the voice table with a single row for unit 102, so the lookup for unit 101
        // finds nothing and the text has to stay empty instead of showing another unit's line.
        MasterDB.This().Voice!.Initialize(MasterTestFiles.File("Voice", ["unit_id", "voice_type_id"],
            new { id = 1, unit_id = 102, voice_type_id = 8, voice_text = "別人的台詞", emotion = "11" }));
        MasterDB.This().UnitPosition!.Find(10101, UnitPositionMaster.PLACE_UNIT_DETAILS)!.place = 9;

        var result = Create(Mode.SpecActualize);
        Assert.Equal("", result.m_speechText!.Text);
        Assert.NotNull(result.m_unitParentTR!.Owner.Find("CanvasUnit"));
        TapScreen(result);
        Assert.True(Ended());
    }

    [Fact]
    public void Missing_templates_end_the_screen_at_once_give_input_back_and_call_back_once()
    {
        // With the main template and the value panel missing there is nothing to tap, so the
        // screen has to end by itself.
        _catalogue.Missing.Add(UnitStrengtheningResult.MAIN_PATH);
        _catalogue.Missing.Add("Assets/Vorn/Graphics/Strengthening/Detail/StrengtheningDetail2");
        UnitStrengtheningResult.CreateUnitStrengthening(Mode.SpecActualize, UserUnitId, StatusOf(), StatusOf(), null, () => _called++);
        Assert.True(Ended());
        Host.RunFrames(3);
        Assert.Equal(1, _called);
        Assert.True(EventSystem.Enabled);

        // Now the dialog's own template is missing too, so the screen cannot be created at all. It
        // still has to call back and give input back, and it logs an error.
        _catalogue.Missing.Add(UnitStrengtheningResult.PREFAB_PATH);
        UnitStrengtheningResult.CreateUnitStrengthening(Mode.SpecActualize, UserUnitId, StatusOf(), StatusOf(), null, () => _called++);
        // Compares with the total of 2 instead of calling Ended, so it also holds if the callback
        // has already run before the wait begins.
        Assert.True(Host.RunUntil(() => _called == 2, 2));
        Assert.True(EventSystem.Enabled);
        Assert.Contains(Log.Captured, l => l.Level == LogLevel.Error && l.Message.Contains("UnitStrengtheningResult"));
    }
}
