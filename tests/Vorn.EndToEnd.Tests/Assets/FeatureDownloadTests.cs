using System.Collections;
using Applet;
using StandIn.Faults;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Assets;

/// <summary>
/// The downloads that screens start before they open, against the stand-in's content: which bundles each one
/// fetches for the player's model, and that the caller goes on only after they are all there.
/// </summary>
[Collection("Engine")]
public sealed class FeatureDownloadTests
{
    private const string Bundles = "assetbundle/1/";

    private sealed class RoutineHost : Behaviour
    {
    }

    /// <summary>Logged in, first download done, then an empty bundle cache so that every planned bundle is fetched.</summary>
    private static async Task<AssetRig> Ready()
    {
        var rig = await AssetRig.StartAsync();
        rig.Transport.Login();
        rig.DownloadAll();
        Assert.True(rig.Downloader.IsCompleted);
        BundleCache.Clear();
        rig.Server.ClearReceived();
        return rig;
    }

    private static List<string> Fetched(AssetRig rig) =>
        rig.ContentRequests().Where(p => p.StartsWith(Bundles, StringComparison.Ordinal)).Select(p => p[Bundles.Length..]).Order().ToList();

    /// <summary>Starts a callback form; the callback notes what had been fetched by then and whether the indicator was up.</summary>
    private static List<string> Run(AssetRig rig, Action<Action> start)
    {
        List<string>? atCallback = null;
        bool indicator = true;
        start(() =>
        {
            atCallback = Fetched(rig);
            indicator = SceneSystem.This().IsIndicatorActive;
        });
        Assert.True(rig.Host.RunUntilReal(() => atCallback != null, 30), "no callback:\n" + rig.RecentLog());
        Assert.False(indicator, "the indicator was still up at the callback");
        // Everything was there before the callback ran, and nothing came after it.
        Assert.Equal(Fetched(rig), atCallback);
        return atCallback!;
    }

    private static RoutineHost HostInScene()
    {
        var root = new SceneObject("BattleRoot");
        SceneManager.ActiveScene.AddRoot(root);
        return root.AddComponent<RoutineHost>();
    }

    [Fact]
    public async Task A_draw_fetches_each_drawn_units_set_with_its_costume_and_chosen_voices_and_each_drawn_cards_picture()
    {
        await using var rig = await Ready();
        var reply = rig.Transport.Reply(new GachaDoRequest(1, 1, 1));
        Assert.NotNull(reply);
        var drop = Assert.Single(reply.gacha_drop_list);
        // The stand-in's first draw is unit 101, in its default costume (file 1); the album has chosen voice set 101002 (file 2).
        Assert.Equal((ObjectMaster.TYPE_UNIT, 101), (drop.object_type, drop.object_id));
        Assert.Equal(1, User.This()!.unit!.Find(drop.unique_id)!.costume_file_id);
        // The stand-in draws units only: a card the player holds (user card 5004, picture 8) stands for a drawn one,
        // and drops the model does not hold add nothing.
        reply.gacha_drop_list.Add(new GachaDrop { object_type = ObjectMaster.TYPE_PICTURE, object_id = 8, unique_id = 5004 });
        reply.gacha_drop_list.Add(new GachaDrop { object_type = ObjectMaster.TYPE_UNIT, object_id = 103, unique_id = 999999 });
        reply.gacha_drop_list.Add(new GachaDrop { object_type = ObjectMaster.TYPE_PICTURE, object_id = 5, unique_id = 999999 });
        rig.Server.ClearReceived();

        var fetched = Run(rig, done => AssetDownloader.DownloadGachaDo(reply, done));

        Assert.Equal(["pictures", "unit-0101-01", "voice-0101-2"], fetched);
    }

    [Fact]
    public async Task A_fetch_in_flight_is_work_that_the_soft_lock_watchdog_waits_for()
    {
        await using var rig = await Ready();
        var reply = rig.Transport.Reply(new GachaDoRequest(1, 1, 1));
        rig.Server.Faults.ForFile("resource/content/" + Bundles + "unit-0101-01", Fault.Delayed(TimeSpan.FromSeconds(1)));
        var pending = new HashSet<string?>();
        bool done = false;
        AssetDownloader.DownloadGachaDo(reply!, () => done = true);
        Assert.True(rig.Host.RunUntilReal(() =>
        {
            pending.Add(SoftLockWatchdog.PendingWork());
            return done;
        }, 30), rig.RecentLog());
        Assert.Contains("asset download", pending);
    }

    [Fact]
    public async Task Shops_fetch_only_the_costume_thumbnails_of_the_costume_shops_goods()
    {
        await using var rig = await Ready();
        // Costume shop good 1 is costume 10102 (unit 101, file 2), good 2 costume 10202 (unit 102, file 2); 99 has no record.
        // The same ids in a shop of another kind mean other goods.
        var shops = new List<Shop>
        {
            new() { type = 0, goods_list = [new ShopGoods { master_id = 2 }] },
            new() { type = AssetDownloader.SHOP_LIST_TYPE_COSTUME, goods_list = [new ShopGoods { master_id = 1 }, new ShopGoods { master_id = 99 }] },
        };
        Assert.Equal(["unit-0101-02"], Run(rig, done => AssetDownloader.DownloadShop(shops, done)));

        // The routine form with the stand-in's own shop list ends once the thumbnails of its goods on sale are there.
        var reply = rig.Transport.Reply(new ShopListRequest());
        Assert.NotNull(reply);
        rig.Server.ClearReceived();
        BundleCache.Clear();
        var routine = HostInScene().StartRoutine(AssetDownloader.DownloadShop(reply.shop_list));
        Assert.True(rig.Host.RunUntilReal(() => routine.IsDone, 30), rig.RecentLog());
        Assert.Equal(["unit-0101-02", "unit-0101-03", "unit-0102-02"], Fetched(rig));
    }

    [Theory]
    // The units' action timelines are all in one bundle, fetched once.
    // Team 1: units 104, 105 and 101, all in file 1 (unit 101's set holds a thumbnail only, which a battle does not need).
    [InlineData(1, new[] { "battle-bg02", "bgm-2001", "timelines", "unit-0102-01-battle", "unit-0104-01-battle", "unit-0105-01-battle" })]
    // Team 0: unit 103 wears costume 10302 (file 2), not its default one.
    [InlineData(0, new[] { "battle-bg02", "bgm-2001", "timelines", "unit-0102-01-battle", "unit-0103-02-battle", "unit-0104-01-battle" })]
    public async Task A_battle_fetches_its_background_music_enemies_and_the_active_teams_units(int team, string[] bundles)
    {
        await using var rig = await Ready();
        // Battle 200001: background BG02, music 2001, enemies of units 102 and 104, both in file 1.
        FormationArgs.activeTeamNumber = team;
        Assert.Equal(bundles, Run(rig, done => AssetDownloader.DownloadBattle(200001, done)));
    }

    [Fact]
    public async Task The_battle_routine_shows_the_tips_first_and_ends_after_the_download_when_the_tips_have_ended()
    {
        await using var rig = await AssetRig.StartAsync();
        rig.Transport.Login();
        var now = new DateTime(2026, 12, 27, 12, 0, 0);
        TipsBehaviour.Clock = () => now;

        // Before the first download the battle loads what is built in: nothing is fetched.
        var early = HostInScene().StartRoutine(AssetDownloader.DownloadBattle(200001));
        PassTips(rig, () => now += TimeSpan.FromSeconds(3));
        Assert.True(rig.Host.RunUntilReal(() => early.IsDone, 5), rig.RecentLog());
        Assert.Empty(rig.ContentRequests());

        rig.DownloadAll();
        BundleCache.Clear();
        rig.Server.ClearReceived();
        var tips = SceneSystem.This().tips!;
        var routine = HostInScene().StartRoutine(AssetDownloader.DownloadBattle(200001));
        Assert.True(tips.IsShowing);
        // Battle 200001 with team 1 fetches six bundles (as in the plan above); the wait is for all of them, not for a
        // count that the download can pass between two frames.
        Assert.True(rig.Host.RunUntilReal(() => Fetched(rig).Count == 6 && SceneSystem.This().IsIndicatorActive && tips.Step == TipsBehaviour.TipsStep.Wait, 30),
            rig.RecentLog());
        Assert.Equal(["battle-bg02", "bgm-2001", "timelines", "unit-0102-01-battle", "unit-0104-01-battle", "unit-0105-01-battle"], Fetched(rig));
        // The download is over but the tips are not: the routine waits for them, behind the overlay.
        rig.Host.RunFrames(10);
        Assert.False(routine.IsDone);
        Assert.True(SceneSystem.This().IsIndicatorActive);

        now += TimeSpan.FromSeconds(2);
        rig.Host.RunFrames(2);
        Assert.Equal(TipsBehaviour.TipsStep.Active, tips.Step);
        Assert.False(routine.IsDone);
        now += TimeSpan.FromSeconds(4);
        Assert.True(rig.Host.RunUntilReal(() => routine.IsDone, 5), rig.RecentLog());
        Assert.False(tips.IsShowing);
        Assert.False(SceneSystem.This().IsIndicatorActive);
    }

    [Fact]
    public async Task A_failed_battle_download_never_goes_on_and_its_tips_close_over_the_title()
    {
        await using var rig = await Ready();
        rig.ChangeScene(AssetRig.HomeScene);
        var now = new DateTime(2026, 12, 27, 12, 0, 0);
        TipsBehaviour.Clock = () => now;
        rig.Server.Faults.ForFile("resource/content/" + Bundles + "bgm-2001", Fault.Http(503));
        bool wentOn = false;

        var routine = HostInScene().StartRoutine(Then(AssetDownloader.DownloadBattle(200001), () => wentOn = true));
        Assert.True(rig.Host.RunUntilReal(() => rig.DialogReady, 30), rig.RecentLog());
        Assert.Equal(AssetDownloader.NETWORK_ERROR_WITH_RETRY_MESSAGE, rig.Dialog!.bodyText!.Text);
        rig.Answer(1);

        Assert.True(rig.Host.RunUntilReal(() => rig.AtTitle, 20), rig.RecentLog());
        Assert.False(wentOn);
        // The overlay does not stay over the title: it closes when its time is up.
        var tips = SceneSystem.This().tips!;
        Assert.True(tips.IsShowing);
        PassTips(rig, () => now += TimeSpan.FromSeconds(3));
        Assert.True(rig.Host.RunUntilReal(() => !tips.IsShowing, 5), rig.RecentLog());
        Assert.False(SceneSystem.This().IsIndicatorActive);
        Assert.False(wentOn);
    }

    /// <summary>Runs the overlay through its wait and its active time, advancing the clock by more than either.</summary>
    private static void PassTips(AssetRig rig, Action advance)
    {
        var tips = SceneSystem.This().tips!;
        Assert.True(rig.Host.RunUntilReal(() => tips.Step == TipsBehaviour.TipsStep.Wait, 10), rig.RecentLog());
        advance();
        Assert.True(rig.Host.RunUntilReal(() => tips.Step == TipsBehaviour.TipsStep.Active, 5), rig.RecentLog());
        advance();
        advance();
    }

    private static IEnumerator Then(IEnumerator first, Action then)
    {
        yield return first;
        then();
    }
}
