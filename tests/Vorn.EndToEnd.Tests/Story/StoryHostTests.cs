using Applet;
using StandIn.State;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Story;

/// <summary>The talk scene and the tutorial's two story episodes, played against the stand-in after the download.</summary>
[Collection("Engine")]
public sealed class StoryHostTests
{
    private static bool At(string scene) => SceneManager.ActiveScene.Name == scene && !SceneManager.IsLoading;

    /// <summary>Home, once its own reply (which fills the talk list) is in.</summary>
    private static async Task<BootRig> AtHomeAsync()
    {
        var rig = await LoginRig.AtHomeAsync(progress: 8);
        rig.WaitForInput(() => rig.Server.Received.Any(c => c.Api == "home") && StoryDrive.Live<HomeBehaviour>() is { IsReady: true });
        rig.Host.RunSeconds(0.5f);
        return rig;
    }

    [Fact]
    public async Task The_talk_scene_plays_each_talk_reports_every_id_in_order_even_one_without_a_row_and_goes_home()
    {
        await using var rig = await AtHomeAsync();
        TalkBehavior.talkIDList = [3, 999, 1];
        SceneSystem.This().LoadScene(TalkBehavior.SCENE_PATH, null);
        Assert.True(rig.RunToScene("TalkScene"), LoginRig.RecentLog());

        var log = StoryDrive.PlayThrough(rig, () => At("HomeScene"));

        Assert.Equal(["今天的村子特別熱鬧呢。\n要不要一起去逛逛？", "……好吧，就陪妳一下。", "一起去", "太好了！", "雪凜的故事1。"], log);
        var reads = rig.Server.Received.Where(c => c.Api == "read_unit_talk").Select(c => System.Text.Json.Nodes.JsonNode.Parse(c.BodyJson!)!["talk_id"]!.GetValue<int>());
        Assert.Equal([3, 999, 1], reads);
        Assert.Contains(Log.Captured, l => l.Message.Contains("talk 999 has no master row", StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_empty_talk_list_goes_home_at_once()
    {
        await using var rig = await AtHomeAsync();
        TalkBehavior.talkIDList = [];
        SceneSystem.This().LoadScene(TalkBehavior.SCENE_PATH, null);
        Assert.True(rig.Host.RunUntilReal(() => SceneManager.ActiveScene.Name == "TalkScene", 10));
        Assert.True(rig.RunToScene("HomeScene"), LoginRig.RecentLog());
        Assert.DoesNotContain(rig.Server.Received, c => c.Api == "read_unit_talk");
    }

    [Fact]
    public async Task After_the_prologue_the_first_episode_chains_into_the_second_and_then_home_as_the_progress_moves_on()
    {
        await using var rig = await LoginRig.AtTitleAsync(progress: 4, downloads: true);
        rig.TapTitle();
        rig.AcceptTerms();
        rig.AgreeToDownload();
        Assert.True(rig.RunToScene("StoryScene", 60), LoginRig.RecentLog());
        Assert.Equal(AppLogin.EPISODE1_ID, StoryBehaviour.episodeID);

        var first = StoryDrive.PlayThrough(rig, () => StoryBehaviour.episodeID == AppLogin.EPISODE2_ID);
        Assert.Equal(["妖精們退去，神社迎來了早晨。"], first);
        Assert.True(rig.Host.RunUntilReal(() => At("StoryScene") && StoryDrive.Runner is { } r && r.Script.m_odrlist.Count > 0, 20), LoginRig.RecentLog());
        Assert.Equal(5, PlayerBook.Int(rig.Server.Player.User["progress_value"]));

        var second = StoryDrive.PlayThrough(rig, () => At("HomeScene"));
        Assert.Equal(["Tester決定先到村裡看看。"], second);
        Assert.Equal([AppLogin.EPISODE1_ID, AppLogin.EPISODE2_ID],
            rig.Server.Received.Where(c => c.Api == "episode_end").Select(c => System.Text.Json.Nodes.JsonNode.Parse(c.BodyJson!)!["episode_id"]!.GetValue<int>()));
        Assert.Equal(6, PlayerBook.Int(rig.Server.Player.User["progress_value"]));
    }
}
