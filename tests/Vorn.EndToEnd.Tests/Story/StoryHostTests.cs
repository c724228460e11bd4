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

    /// <summary>
    /// The two-actor talk on every screen shape, with an item and two effects (in front of the actors and behind) set on the stage. On a wide screen the actors
    /// keep their look (a sixth of the screen wide). On a tall one, where the background grows to cover the screen
    /// cropped at its sides, the item and the effects grow with it and stay on the same spots of it; the actors grow
    /// as far as both stay whole on the screen, apart, standing as high above its bottom edge for their size.
    /// </summary>
    [Fact]
    public async Task On_every_screen_shape_both_actors_stand_whole_and_the_item_and_effects_keep_their_spots_on_the_background()
    {
        await using var rig = await AtHomeAsync();
        TalkBehavior.talkIDList = [3];
        SceneSystem.This().LoadScene(TalkBehavior.SCENE_PATH, null);
        Assert.True(rig.RunToScene("TalkScene"), LoginRig.RecentLog());
        Assert.Equal(StoryStop.Prompt, StoryDrive.WaitForPlayer(rig, () => At("HomeScene")));
        var runner = StoryDrive.Runner!;
        ComicItem? item = null;
        runner.LoadItem(0, "Graphics/Comic/BG/village_day.png", loaded =>
        {
            item = loaded;
            loaded.SetPosition(new System.Numerics.Vector3(2, 1, 0));
            loaded.SetScale(0.2f);
        });
        // An effect in front of the actors and one behind them, as the effect orders place them.
        Templates.Register("Assets/Vorn/Graphics/Comic/Effect/Stage.prefab", () => new SceneObject("StageEffect"));
        var effects = new List<SceneObject>();
        foreach (var (slot, behind) in new[] { (0, false), (1, true) })
            runner.LoadEffect(slot, "Graphics/Comic/Effect/Stage.prefab", loaded =>
            {
                if (behind)
                    loaded!.SetParent(runner.backEffectNode!);
                loaded!.Transform.LocalPosition = new System.Numerics.Vector3(-3, 2, 0);
                effects.Add(loaded);
            }, camera: false);
        Assert.True(rig.Host.RunUntilReal(() => item != null && effects.Count == 2, 10), LoginRig.RecentLog());
        rig.Host.RunSeconds(1);

        var camera = Camera.Main!;
        // Where a stage object's origin lies on the drawn background, and its unit length against the background's width.
        (float X, float Y, float Size) OnTheBackground(Transform node)
        {
            var bg = StoryEpisodeTests.Drawn(runner.bgSprite!);
            var origin = camera.WorldToScreenPoint(node.TransformPoint(System.Numerics.Vector3.Zero));
            var unit = camera.WorldToScreenPoint(node.TransformPoint(System.Numerics.Vector3.UnitX));
            return ((origin.X - bg.XMin) / bg.Width, (origin.Y - bg.YMin) / bg.Height, (unit.X - origin.X) / bg.Width);
        }
        var nodes = effects.Select(e => e.Transform).Prepend(item!.itemNode!).ToArray();
        var wide = nodes.Select(OnTheBackground).ToArray();
        // Width against the screen's: 3.2 world units of the 19.2 every screen shows across; twice that at most.
        foreach (var (width, height, share) in new[] { (720, 1280, 1 / 3f), (1080, 1920, 1 / 3f), (1000, 1100, 0.326f), (1920, 1080, 1 / 6f), (1280, 720, 1 / 6f) })
        {
            rig.Host.ScreenSize = new System.Numerics.Vector2(width, height);
            rig.Host.RunFrames(3);
            var shape = $"{width} x {height}";
            var figures = new[] { 10201, 10101 }.Select(id => DrawnFigures.ScreenBounds(runner.GetUnit(id)!.skeletalAnimation!)!.Value).ToArray();
            foreach (var figure in figures)
            {
                Assert.True(figure.XMin >= 0 && figure.XMax <= width, $"{shape}: an actor spans {figure.XMin:F0}..{figure.XMax:F0}");
                Assert.True(MathF.Abs(figure.Width / width - share) < 0.005f, $"{shape}: an actor takes {figure.Width / width:P1} of the width, not {share:P1}");
                Assert.True(MathF.Abs(figure.YMin / figure.Height - 0.18f) < 0.005f, $"{shape}: an actor's feet stand {figure.YMin / figure.Height:P1} of its height above the bottom");
            }
            Assert.True(figures[0].XMax < figures[1].XMin, $"{shape}: the actors overlap");
            for (int i = 0; i < nodes.Length; i++)
            {
                var now = OnTheBackground(nodes[i]);
                Assert.True(MathF.Abs(now.X - wide[i].X) < 0.002f && MathF.Abs(now.Y - wide[i].Y) < 0.002f && MathF.Abs(now.Size - wide[i].Size) < 0.002f,
                    $"{shape}: {nodes[i].Owner.Name} lies at {now} on the background; on the wide screen at {wide[i]}");
            }
        }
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
