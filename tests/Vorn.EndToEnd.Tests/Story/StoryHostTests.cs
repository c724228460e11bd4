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
    /// The two-actor talk on every screen shape, with an item and three effects (in front of the actors, behind and on the camera) set on the stage. On a wide screen the actors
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
        // An effect in front of the actors, one behind them, as the effect orders place them, and one fixed to the
        // camera (which stands still here, so it too keeps its spot on the background).
        Templates.Register("Assets/Vorn/Graphics/Comic/Effect/Stage.prefab", () => new SceneObject("StageEffect"));
        var effects = new List<SceneObject>();
        foreach (var (slot, behind, onCamera) in new[] { (0, false, false), (1, true, false), (2, false, true) })
            runner.LoadEffect(slot, "Graphics/Comic/Effect/Stage.prefab", loaded =>
            {
                if (behind)
                    loaded!.SetParent(runner.backEffectNode!);
                loaded!.Transform.LocalPosition = new System.Numerics.Vector3(-3, 2, 0);
                effects.Add(loaded);
            }, camera: onCamera);
        Assert.True(rig.Host.RunUntilReal(() => item != null && effects.Count == 3, 10), LoginRig.RecentLog());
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

    /// <summary>
    /// A story's effect orders may name the battle's particle effects, whose templates the effect table makes: shown,
    /// one plays, drawn in front of the actors, or behind them just over the background when sent there; stopped, it
    /// is drawn no more.
    /// </summary>
    [Fact]
    public async Task A_battle_particle_effect_in_a_story_plays_when_shown_in_front_of_the_actors_or_behind_them()
    {
        await using var rig = await AtHomeAsync();
        TalkBehavior.talkIDList = [3];
        SceneSystem.This().LoadScene(TalkBehavior.SCENE_PATH, null);
        Assert.True(rig.RunToScene("TalkScene"), LoginRig.RecentLog());
        Assert.Equal(StoryStop.Prompt, StoryDrive.WaitForPlayer(rig, () => At("HomeScene")));
        var runner = StoryDrive.Runner!;
        var drawn = rig.Host.AttachRecordingRenderer();
        var front = new Comic.LoadEffectOrder { m_slot = 7, m_name = "Units/9001/Particle/EF_001.prefab", m_xyz = new(-2, 1, 0) };
        var back = new Comic.LoadEffectOrder { m_slot = 8, m_name = "Graphics/Battle/Effect/P_shield/P_shield_green.prefab", m_xyz = new(2, 1, 0), m_bias = -1 };
        Comic.Order[] orders = [front, back, new Comic.PlayEffectOrder { m_slot = 7 }, new Comic.PlayEffectOrder { m_slot = 8 }];
        foreach (var order in orders)
        {
            order.OnStart();
            Assert.True(rig.Host.RunUntilReal(() => !order.OnUpdate(runner), 10), LoginRig.RecentLog());
        }
        rig.Host.RunSeconds(0.5f);
        rig.Host.RunFrame();

        var commands = drawn.LastCommands.ToList();
        List<int> Drawn(Color color) => commands.Select((c, i) => (c, i))
            .Where(e => e.c.Kind == DrawCommandKind.Rect && MathF.Abs(e.c.Color.R - color.R) + MathF.Abs(e.c.Color.G - color.G) + MathF.Abs(e.c.Color.B - color.B) < 0.01f)
            .Select(e => e.i).ToList();
        Assert.True(Color.TryParseHex("#7FD6FF", out var aura));
        Assert.True(Color.TryParseHex("#5AD16B", out var shield));
        var (auraAt, shieldAt) = (Drawn(aura), Drawn(shield));
        var actorTextures = new[] { 10201, 10101 }.Select(id => runner.GetUnit(id)!.skeletalAnimation!.Sprite!.Texture).ToHashSet();
        var actorsAt = commands.Select((c, i) => (c, i)).Where(e => e.c.Texture != null && actorTextures.Contains(e.c.Texture)).Select(e => e.i).ToList();
        var background = commands.FindIndex(c => c.Texture == runner.bgSprite!.Sprite!.Texture);
        Assert.True(auraAt.Count > 0 && shieldAt.Count > 0 && actorsAt.Count == 2 && background >= 0,
            $"aura {auraAt.Count}, shield {shieldAt.Count}, actors {actorsAt.Count}, background {background}\n" + LoginRig.RecentLog());
        Assert.True(auraAt.Min() > actorsAt.Max(), "the effect in front is drawn under an actor");
        Assert.True(shieldAt.Min() > background && shieldAt.Max() < actorsAt.Min(), "the effect behind is not between the background and the actors");

        foreach (var order in new Comic.Order[] { new Comic.StopEffectOrder { m_slot = 7 }, new Comic.StopEffectOrder { m_slot = 8 } })
        {
            order.OnStart();
            order.OnUpdate(runner);
        }
        rig.Host.RunFrame();
        commands = drawn.LastCommands.ToList();
        Assert.Empty(Drawn(aura).Concat(Drawn(shield)));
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
