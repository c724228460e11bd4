using Applet;
using StandIn.Faults;
using StandIn.State;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Story;

/// <summary>A new account from the title through the prologue's voice question, first draw and names to its battle.</summary>
[Collection("Engine")]
public sealed class PrologueTests
{
    /// <summary>Logs in as a player of that progress without names, and runs to the prologue.</summary>
    private static async Task<BootRig> InPrologue(int progress, Action<BootRig>? before = null, bool downloads = false)
    {
        // The rig stops at the title with the login still to come, so the edits below are in the
        // server's player before the client logs in.
        var rig = await LoginRig.AtTitleAsync(progress: progress, downloads: downloads);
        rig.Server.Player.User["player_name"] = "";
        rig.Server.Player.User["hero_name"] = "";
        // Runs after the blanking, so a callback can put one name back, and before the title tap,
        // so a fault it sets is in place for the login and all that follows.
        before?.Invoke(rig);
        rig.TapTitle();
        rig.AcceptTerms();
        Assert.True(rig.RunToScene(IntroScene.NAME), LoginRig.RecentLog());
        return rig;
    }

    /// <summary>
    /// Reads the server's record, not the client's copy, so it shows what was really accepted.
    /// </summary>
    private static int Progress(BootRig rig) => PlayerBook.Int(rig.Server.Player.User["progress_value"]);

    /// <summary>
    /// Single throws when there is no intro or more than one. Callers keep the result in a local,
    /// so later checks look at the same dialog.
    /// </summary>
    private static SceneObject VoiceDialog => SceneObject.FindAllOfType<IntroBehavior>().Single().voiceDialog!;

    private static IntroGachaPanel Draw => SceneObject.FindAllOfType<IntroGachaPanel>().Single();

    private static bool InBattle => SceneManager.ActiveScene.BuildIndex == SceneSystem.BATTLE_SCENE && !SceneManager.IsLoading;

    /// <summary>Waits for the reveal to hold for a tap, and taps.</summary>
    private static void TapReveal(BootRig rig, Func<bool> ready)
    {
        // The ready condition is asked on every poll and before the input check, so it must bear
        // repeating, and an assertion inside it can fail the test even while input is disabled.
        Assert.True(rig.Host.RunUntilReal(() => ready() && EventSystem.Enabled, 20), LoginRig.RecentLog());
        rig.Host.RunFrames(2);
        rig.Host.TapAt(rig.Host.ScreenSize / 2);
    }

    [Fact]
    public async Task A_new_player_answers_the_voice_question_draws_names_both_fights_on_full_auto_and_reads_on_to_home()
    {
        await using var rig = await InPrologue(0, downloads: true);
        var dialog = VoiceDialog;
        // An active dialog is not enough: the tap waits until the screen is no longer faded out.
        rig.WaitForInput(() => dialog.ActiveInHierarchy && !SceneSystem.This().IsScreenOut());
        Assert.Equal(IntroScene.VOICE_HEAD, rig.Host.LabelText(dialog.Find("Frame/HeadText")!));
        // Comparing with true lets a missing runner pass too; what must not be there is a story
        // already showing behind the question.
        Assert.False(StoryDrive.Runner?.Owner.ActiveInHierarchy == true);
        rig.Host.Tap(dialog.Find("Frame/OnButton")!);

        // The draw records the first step before it shows anything.
        Assert.True(rig.Host.RunUntilReal(() => rig.Server.Received.Any(c => c.Api == "tutorial_update") && User.This()!.progress_value == 1, 20),
            LoginRig.RecentLog());
        // The on button stores 1; the refused-step test taps the off button and expects 0.
        Assert.Equal(1, PlayerBook.Int(rig.Server.Player.User["unit_voice_autoset"]));
        Assert.Equal(1, Progress(rig));
        Assert.False(dialog.ActiveInHierarchy);
        var runner = SceneObject.FindAllOfType<ComicBehaviour>().Single();
        // Skipping is withheld while the draw is on show and comes back once the draw has closed,
        // which is checked after the second tap.
        Assert.False(runner.skipButton!.Owner.ActiveSelf);
        var draw = Draw;
        var clips = draw.Owner.GetComponent<ClipPlayer>()!;
        // The clip's name is checked along with its having stopped, since a stopped player alone
        // could still be holding an earlier clip.
        TapReveal(rig, () => !clips.IsPlaying && clips.CurrentClip?.Name == IntroGachaPanel.TAROT_IN);
        var unitNode = draw.unitNode!;
        // Returns false until the white clip has finished, so the unit is inspected at that
        // moment, before the tap that sends it away.
        TapReveal(rig, () =>
        {
            if (clips.IsPlaying || clips.CurrentClip?.Name != IntroGachaPanel.TAROT_WHITE_IN)
                return false;
            // The first unit stands in the white, lowered by its own drop.
            Assert.True(unitNode.Owner.ChildCount == 1, LoginRig.RecentLog());
            var model = unitNode.Owner.GetChild(0);
            Assert.Equal(-IntroGachaPanel.UnitDrop(User.This()!.unit!.unit_list[0].unit_id), model.Transform.LocalPosition.Y);
            return true;
        });
        Assert.True(rig.Host.RunUntilReal(() => !draw.Owner.ActiveSelf, 10), LoginRig.RecentLog());
        Assert.Empty(unitNode.Owner.Children);
        Assert.True(runner.skipButton.Owner.ActiveSelf);
        // The reveal's four effects are there to preload and play; none is missing.
        var effects = SoundSystem.This().SEBanks[1];
        Assert.All(new[] { 501, 502, 503, 504 }, se => Assert.NotNull(effects.GetValueOrDefault(string.Format(IntroGachaPanel.SE_PATH, se))));
        Assert.DoesNotContain(Log.Captured, l => l.Message.Contains("Sounds/SE/Gacha", StringComparison.Ordinal));

        // The names are used in order, player first and heroine second, and PlayThrough fails if
        // one is left over, so both dialogs must have appeared.
        var log = StoryDrive.PlayThrough(rig, () => InBattle, "小鈴", "靈夢");

        Assert.Equal(["夜裡的神社，翻開的牌還散落在供桌上。", "是你翻開了那些牌嗎？\n告訴我你的名字吧。", "那麼，守護這座神社的巫女又叫什麼名字呢？"],
            log.Take(3));
        Assert.Equal(("小鈴", "靈夢"), (PlayerBook.Text(rig.Server.Player.User["player_name"]), PlayerBook.Text(rig.Server.Player.User["hero_name"])));
        // Each name the server takes is a step of its own; the battle is next.
        Assert.Equal(3, Progress(rig));
        // Comparing the whole list fixes the order and rules out extra calls. The last three
        // account for the progress: the tutorial update makes it 1, and the two names make it 2
        // and 3.
        Assert.Equal(["game_init", "version_get", "login", "set_age", "unit_voice_autoset_update", "tutorial_update", "user_info_update", "user_info_update"],
            rig.Server.Received.Select(c => c.Api));

        // The favourite unit of the fixture player is none of the opening battles' units: the first one is fought.
        Assert.Contains(Log.Captured, l => l.Message.Contains("has no opening battle", StringComparison.Ordinal));
        Assert.Equal((100000000, 0, 0, FormationArgs.Mode.Quest), (FormationArgs.episodeID, FormationArgs.activeTeamNumber, FormationArgs.dailyQuestStageID, FormationArgs.mode));
        Assert.Equal(100000000, BattleBehaviour.battleRecord!.id);
        Assert.Equal(("序章", "Main0/Battle.asset", true), (BattleBehaviour.episodeTitle, BattleBehaviour.comicFilePath, BattleBehaviour.comicSkip));
        var team = User.This()!.team!.Find(0)!;
        // The team holds the player's own unit ids, so each is looked up in the unit list to
        // compare its unit_id with those of the NPC rows up to id 3, in id order.
        var npcUnits = MasterDB.This().Npc!.ToList().Where(n => n.id <= 3).OrderBy(n => n.id).Select(n => n.unit_id);
        Assert.Equal(npcUnits, team.user_unit_id_list.Take(3).Select(id => User.This()!.unit!.Find(id)!.unit_id));
        // The battle opens and its first wave arrives, played from the built-in resources.
        Assert.True(rig.Host.RunUntilReal(() => BattleBehaviour.waveCount == 1, 30), LoginRig.RecentLog());
        Assert.Null(AssetLoader.This().Manifest);

        // Full auto fights on; the prologue's battle hands over to the first episode once its turns are over.
        var battle = StoryDrive.Live<BattleBehaviour>()!;
        // The toggle can be on show before it takes input, so the tap also waits for it to be
        // interactable and for the player's unit to exist.
        rig.WaitForInput(() => battle.fullAutoToggle is { } t && t.Owner.ActiveInHierarchy && t.IsInteractable() && battle.playerUnit != null);
        rig.Host.Tap(battle.fullAutoToggle!.Owner);
        Assert.True(battle.fullAutoToggle.IsOn);
        rig.AgreeToDownload();
        Assert.True(rig.RunToScene("StoryScene", 60), LoginRig.RecentLog());
        Assert.Equal(4, Progress(rig));
        // The step from 3 to 4 is made without the battle reporting an end.
        Assert.DoesNotContain(rig.Server.Received, c => c.Api == "battle_end");

        // No names are passed, so a name dialog here would fail on the empty queue. The log is
        // replaced with the current runner's on each frame, so the first episode's lines are gone
        // by the end.
        var episodes = StoryDrive.PlayThrough(rig, () => SceneManager.ActiveScene.Name == "HomeScene" && !SceneManager.IsLoading);
        // The log shown last is the second episode's, with the player's new name in it.
        Assert.Equal(["小鈴決定先到村裡看看。"], episodes);
        Assert.Equal([AppLogin.EPISODE1_ID, AppLogin.EPISODE2_ID],
            rig.Server.Received.Where(c => c.Api == "episode_end").Select(c => System.Text.Json.Nodes.JsonNode.Parse(c.BodyJson!)!["episode_id"]!.GetValue<int>()));
        // Each of the two episodes adds one to the 4 left by the battle.
        Assert.Equal(6, Progress(rig));
    }

    [Fact]
    public async Task A_player_who_named_the_player_resumes_at_the_heroine_and_asks_no_voice_and_draws_nothing()
    {
        await using var rig = await InPrologue(2, r => r.Server.Player.User["player_name"] = "小鈴");
        // Taken before the story is played, so the check after the battle has opened still has the
        // dialog to look at.
        var voice = VoiceDialog;

        var log = StoryDrive.PlayThrough(rig, () => InBattle, "靈夢");

        Assert.Equal("那麼，守護這座神社的巫女又叫什麼名字呢？", log[0]);
        Assert.DoesNotContain(rig.Server.Received, c => c.Api is "unit_voice_autoset_update" or "tutorial_update");
        Assert.False(voice.ActiveSelf);
        Assert.Equal(3, Progress(rig));
    }

    [Fact]
    public async Task A_refused_first_step_is_shown_and_the_draw_goes_on_with_the_progress_left_at_zero()
    {
        // Only the first tutorial_update is refused, and its message is the text the dialog must
        // show.
        await using var rig = await InPrologue(0, r => r.Server.Faults.ForApi("tutorial_update", Fault.WithStatus(1099, "暫時無法記錄進度").FirstOnly(1)));
        var dialog = VoiceDialog;
        rig.WaitForInput(() => dialog.ActiveInHierarchy && !SceneSystem.This().IsScreenOut());
        rig.Host.Tap(dialog.Find("Frame/OffButton")!);

        // Looks the dialog up afresh on each call, so it turns null once the dialog has closed.
        YesDialogBehaviour? Refusal() => StoryDrive.Live<YesDialogBehaviour>();
        rig.WaitForInput(() => Refusal() != null);
        Assert.Equal("暫時無法記錄進度", Refusal()!.bodyText!.Text);
        rig.Host.Tap(Refusal()!.yesButton!.Owner);

        var draw = Draw;
        var clips = draw.Owner.GetComponent<ClipPlayer>()!;
        // The refusal must be gone first, or the tap in the middle of the screen could land while
        // it is still up.
        TapReveal(rig, () => Refusal() == null && !clips.IsPlaying && clips.CurrentClip?.Name == IntroGachaPanel.TAROT_IN);
        TapReveal(rig, () => !clips.IsPlaying && clips.CurrentClip?.Name == IntroGachaPanel.TAROT_WHITE_IN);
        Assert.True(rig.Host.RunUntilReal(() => !draw.Owner.ActiveSelf, 10), LoginRig.RecentLog());
        Assert.Equal(0, PlayerBook.Int(rig.Server.Player.User["unit_voice_autoset"]));
        // Server and client must agree on 0: the client may not count a step the server refused.
        Assert.Equal(0, Progress(rig));
        Assert.Equal(0, User.This()!.progress_value);
    }

    [Fact]
    public async Task The_heroine_is_named_with_the_keys_past_a_single_toast_for_an_empty_name_and_enter_sends_it()
    {
        await using var rig = await InPrologue(2, r => r.Server.Player.User["player_name"] = "小鈴");
        // Taps through pages until the name dialog opens. Any other stop, the battle included,
        // fails the assertion, so the loop cannot run past the dialog.
        for (StoryStop stop; (stop = StoryDrive.WaitForPlayer(rig, () => InBattle)) != StoryStop.NameDialog;)
        {
            Assert.Equal(StoryStop.Prompt, stop);
            StoryDrive.TapStory(rig, StoryDrive.Runner!);
        }
        var names = StoryDrive.Live<PlayerNameInputDialogBehaviour>()!;
        var input = names.Owner.GetComponent<InputDialogBehaviour>()!;
        var field = input.m_inputField!;
        var decide = input.m_decideButton!;

        // An empty name: one toast however often it is decided, and it leaves the decide button clear.
        for (int i = 0; i < 3; i++)
        {
            rig.Host.Tap(decide.Owner);
            rig.Host.RunFrames(5);
        }
        var toast = Assert.Single(PopupSystem.This().Messages);
        Assert.Equal(CommonStrings.UI_HERO_NAME_BLANK_ERROR_MESSAGE, rig.Host.LabelText(toast.Owner.Find("Text")!));
        // The overlap is measured after the toast has had time to move, not just where it first
        // appears.
        rig.Host.RunFrames(30);
        Assert.False(toast.Owner.RectTransform!.WorldRect.Overlaps(decide.Owner.RectTransform!.WorldRect), "the toast covers 確定");
        Assert.DoesNotContain(rig.Server.Received, c => c.Api == "user_info_update");

        // Typed past the limit, the rest is refused; the keys mend the name at the caret.
        rig.Host.Tap(field.Owner);
        // Twelve characters are typed and the first ten stay.
        rig.Host.Type("博麗靈夢博麗靈夢博麗靈夢");
        Assert.Equal("博麗靈夢博麗靈夢博麗", field.Text);
        // Deleting two from the start leaves eight characters, and six backspaces from the end
        // leave the two of 靈夢, with the caret after them at 2.
        rig.Host.PressKey(EditKey.Home);
        rig.Host.PressKey(EditKey.Delete, 2);
        rig.Host.PressKey(EditKey.End);
        rig.Host.PressKey(EditKey.Backspace, 6);
        Assert.Equal(("靈夢", 2), (field.Text, field.CaretPosition));
        Assert.True(field.CaretVisible);

        rig.Host.PressEnter();
        Assert.True(rig.Host.RunUntilReal(() => rig.Server.Received.Any(c => c.Api == "user_info_update"), 10), LoginRig.RecentLog());
        // The request is seen first and the dialog's closing second, so the stored name is read
        // only after the client has finished with the reply.
        Assert.True(rig.Host.RunUntilReal(() => StoryDrive.Live<PlayerNameInputDialogBehaviour>() == null, 10), LoginRig.RecentLog());
        Assert.Equal("靈夢", PlayerBook.Text(rig.Server.Player.User["hero_name"]));
        // One request in all: the three empty attempts sent nothing, and enter sent the name once.
        Assert.Single(rig.Server.Received, c => c.Api == "user_info_update");
    }
}
