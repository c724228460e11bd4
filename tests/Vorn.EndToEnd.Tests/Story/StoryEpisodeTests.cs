using Applet;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.EndToEnd.Tests.Quest;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Story;

/// <summary>The first fixture episode, downloaded from the stand-in and played in the story scene with taps.</summary>
[Collection("Engine")]
public sealed class StoryEpisodeTests
{
    private const int Episode = 1101;

    /// <summary>From the quest scene, the first chapter's first section and its story episode, as a player picks it.</summary>
    private static async Task<BootRig> InStoryScene(Action<System.Text.Json.Nodes.JsonObject>? player = null)
    {
        var rig = await QuestRig.AtQuestSceneAsync(progress: 6, player: player);
        rig.TapAndSettle(QuestRig.Cells<global::Quest.MainChapterCell>()[1].Owner);
        rig.TapAndSettle(QuestRig.Cells<global::Quest.MainSectionCell>()[1].Owner);
        rig.Host.Tap(QuestRig.Cells<global::Quest.ComicEpisodeCell>().Single().Owner);
        Assert.True(rig.RunToScene("StoryScene"), LoginRig.RecentLog());
        Assert.Equal(Episode, StoryBehaviour.episodeID);
        Assert.True(rig.Host.RunUntilReal(() => Comic is { } c && c.Script.m_odrlist.Count > 0, 20), LoginRig.RecentLog());
        return rig;
    }

    private static ComicBehaviour? Comic => SceneObject.FindAllOfType<StoryBehaviour>().FirstOrDefault()?.Comic;

    private static ComicBehaviour Runner => Comic ?? throw new InvalidOperationException("no story runner");

    private static List<string> LogTexts => Runner.logPanel!.entries.Select(e => e.Text).ToList();

    private static T? Live<T>() where T : Component =>
        SceneObject.FindAllOfType<T>().FirstOrDefault(c => c.Owner.IsAlive && c.Owner.ActiveInHierarchy);

    private enum Stop { Prompt, Choice, NameDialog, Ended }

    /// <summary>Runs until the story waits for the player: a finished page, the choice, the name dialog, or the scene is left.</summary>
    private static Stop WaitForPlayer(BootRig rig)
    {
        Stop? stop = null;
        Assert.True(rig.Host.RunUntilReal(() =>
        {
            if (Comic != null)
                s_log = LogTexts;
            if (Comic == null)
                stop = Stop.Ended;
            else if (!EventSystem.Enabled)
                return false;
            else if (Live<PlayerNameInputDialogBehaviour>() != null && PopupSystem.This().PopUpDialogCount > 0)
                stop = Stop.NameDialog;
            else if (Runner.selectPanel!.select1st!.ActiveInHierarchy)
                stop = Stop.Choice;
            else if (Runner.promptPanel!.IsShown)
                stop = Stop.Prompt;
            return stop != null;
        }, 30), LoginRig.RecentLog());
        rig.Host.RunFrames(2);
        return stop!.Value;
    }

    private static void TapStory(BootRig rig) => rig.Host.Tap(rig.Host.Get("ComicObject/UICanvas/TapArea"));

    private static void EnterName(BootRig rig, string name)
    {
        var dialog = Live<PlayerNameInputDialogBehaviour>()!;
        var input = dialog.Owner.GetComponent<InputDialogBehaviour>()!;
        rig.Host.Tap(input.m_inputField!.Owner);
        rig.Host.Type(name);
        rig.Host.Tap(input.m_decideButton!.Owner);
    }

    [Fact]
    public async Task The_episode_plays_with_one_tap_a_line_asks_the_heroines_name_and_takes_the_chosen_branch()
    {
        s_log = [];
        await using var rig = await InStoryScene(user => user["hero_name"] = "");
        var names = new Queue<string>(["禁止之名", "小鈴"]);
        int taps = 0;
        for (Stop stop; (stop = WaitForPlayer(rig)) != Stop.Ended;)
        {
            switch (stop)
            {
                case Stop.Prompt:
                    // The page is typed out and waits: the line is not in the log until the tap that ends it.
                    int logged = LogTexts.Count;
                    TapStory(rig);
                    taps++;
                    Assert.True(rig.Host.RunUntilReal(() => Comic == null || LogTexts.Count == logged + 1, 5));
                    break;
                case Stop.NameDialog:
                    Assert.Equal(CommonStrings.UI_HERO_NAME_EDIT_TITLE, Live<InputDialogBehaviour>()!.m_title!.Text);
                    Assert.Null(Live<InputDialogBehaviour>()!.m_cancelButton);
                    bool refused = names.Count == 2;
                    EnterName(rig, names.Dequeue());
                    Assert.True(rig.Host.RunUntilReal(() => Live<PlayerNameInputDialogBehaviour>() == null, 10), LoginRig.RecentLog());
                    // A refused name takes the skip away, so the heroine cannot be left unnamed.
                    if (refused)
                        Assert.False(Runner.skipButton!.Owner.ActiveSelf);
                    break;
                case Stop.Choice:
                    rig.Host.Tap(Runner.selectPanel!.select2nd!);
                    break;
            }
        }

        Assert.Empty(names);
        var updates = rig.Server.Received.Where(c => c.Api == "user_info_update").ToList();
        Assert.Equal(2, updates.Count);
        // The refused name left the heroine unnamed; the second one took.
        Assert.Equal("小鈴", rig.Server.Player.User["hero_name"]!.GetValue<string>());
        Assert.Equal("小鈴", User.This()!.hero_name);
        Assert.Equal("Tester", User.This()!.player_name);
        // Only a player name makes the account count as created.
        Assert.DoesNotContain(PlatformServices.PublisherSdk.Events, e => e.Name == "role_create");
        Assert.Equal(6, taps);
        Assert.Equal(["清晨的神社，四下無人。", "今天也很安靜呢……", "這個稱呼無法使用，請重新輸入。", "小鈴，要去村裡看看嗎？",
            "留在神社", "那就喝杯茶吧。", "一天就這樣開始了。"], s_log);
        Assert.Single(rig.Server.Received, c => c.Api == "episode_end");
        Assert.True(rig.RunToScene("QuestScene", 20), LoginRig.RecentLog());
    }

    /// <summary>The log as it stood when the story was last seen.</summary>
    private static List<string> s_log = [];

    [Fact]
    public async Task The_skip_button_asks_and_then_plays_only_from_the_next_skip_point()
    {
        s_log = [];
        await using var rig = await InStoryScene();
        Assert.Equal(Stop.Prompt, WaitForPlayer(rig));
        TapStory(rig);

        rig.Host.Tap(Runner.skipButton!.Owner);
        YesNoDialogBehaviour? Question() => Live<YesNoDialogBehaviour>();
        rig.WaitForInput(() => Question() != null);
        rig.Host.RunFrames(3);
        rig.Host.Tap(Question()!.yesButton!.Owner);

        for (Stop stop; (stop = WaitForPlayer(rig)) != Stop.Ended;)
        {
            Assert.Equal(Stop.Prompt, stop);
            TapStory(rig);
        }
        // The name entry and the choice lie between the skip points and never came.
        Assert.Equal(["清晨的神社，四下無人。", "一天就這樣開始了。"], s_log);
        Assert.DoesNotContain(rig.Server.Received, c => c.Api == "user_info_update");
        Assert.Single(rig.Server.Received, c => c.Api == "episode_end");
        Assert.True(rig.RunToScene("QuestScene", 20), LoginRig.RecentLog());
    }
}
