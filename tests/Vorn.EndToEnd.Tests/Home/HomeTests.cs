using System.Text.Json.Nodes;
using Applet;
using StandIn.Faults;
using StandIn.State;
using Vorn.EndToEnd.Tests.Api;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Home;

/// <summary>The home screen against the stand-in: what it shows after the login, its refusal, and every way out and back.</summary>
[Collection("Engine")]
public sealed class HomeTests
{
    private static readonly DateTime Start = new(2026, 6, 15, 10, 0, 0);

    private static string At(TimeSpan after) => (Start + after).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A player with a known experience, two open daily missions, an errand 1 h 30 min from its end and 2 delivery days.</summary>
    private static void Prepared(PlayerState player)
    {
        player.User["exp"] = 36450;
        var missions = player.Root["server"]!["missions"]!.AsObject();
        missions["cleared"] = new JsonArray(1, 3);
        missions["received"] = new JsonArray();
        player.User["dispatch"]!["dispatch_list"]![0]!["end_time"] = At(TimeSpan.FromMinutes(90.5));
        player.User["delivery_list"] = new JsonArray(new JsonObject { ["delivery_id"] = 1, ["rest_days"] = 2 });
    }

    private static async Task<BootRig> AtHome(Action<PlayerState>? player = null)
    {
        var rig = await LoginRig.AtHomeAsync(options: o => o.Time = new SteppedClock(Start), player: p =>
        {
            Prepared(p);
            player?.Invoke(p);
        });
        WaitForHome(rig);
        return rig;
    }

    private static HomeBehaviour Home => HomeBehaviour.This!;

    private static void WaitForHome(BootRig rig)
    {
        rig.WaitForInput(() => HomeBehaviour.This is { IsStarted: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        rig.Host.RunFrames(20);
    }

    private static List<int> HomeCacheFlags(BootRig rig) =>
        rig.Server.Received.Where(c => c.Api == "home").Select(c => (int)JsonNode.Parse(c.BodyJson!)!["update_dispatch_cache"]!).ToList();

    [Fact]
    public async Task After_the_login_the_home_shows_the_player_the_badges_the_balloon_the_countdown_and_the_delivery_days()
    {
        await using var rig = await AtHome();

        Assert.Equal("Tester", rig.Host.LabelText(Home.m_playerName!.Owner));
        Assert.Equal("Lv.27", rig.Host.LabelText(Home.m_playerLevel!.Owner));
        Assert.Equal(280f, Home.m_expBar!.SizeDelta.X, 0.01f);
        Assert.True(Home.m_mailBadge!.ActiveInHierarchy);
        Assert.Equal("2", Home.m_mailCount!.Text);
        Assert.True(Home.m_missionBadge!.ActiveInHierarchy);
        Assert.Equal("【毎日課題】通關第一章第一節【毎日課題】角色升級至20級", Home.m_missionBalloonText!.Text);
        Assert.True(Home.m_errandCountdown!.ActiveInHierarchy);
        Assert.Equal("01:30", Home.m_errandCountdownText!.Text);
        Assert.Equal("2", Home.m_deliveryDays!.Text);
        Assert.Equal(HomeBehaviour.DELIVERY_WARNING_COLOR, Home.m_deliveryDays.Color);
        Assert.Equal([1], HomeCacheFlags(rig));
        Assert.True(Home.m_unitSpeech!.IsShown || Home.m_unitSpeech.Owner.ActiveSelf);
    }

    /// <summary>Every button that leaves the home: the scene it opens and the preset it leaves for that scene.</summary>
    public static TheoryData<string, string, string> Routes => new()
    {
        { "MenuPanel/Layout/QuestButton", "QuestScene", "" },
        { "MenuPanel/Layout/FormationButton", "FormationScene", "formation:Edit" },
        { "MenuPanel/Layout/MemberButton", "MemberScene", "" },
        { "MenuPanel/Layout/PictureButton", "PictureScene", "" },
        { "MenuPanel/Layout/GachaButton", "GachaScene", "" },
        { "MenuPanel/Layout/ShopButton", "ShopScene", "" },
        { "MenuPanel/Layout/ItemButton", "ItemScene", "" },
        { "MenuPanel/Layout/SettingButton", "MenuScene", "" },
        { "MenuPanel/Event/EventButton", "EventScene", "" },
        { "MenuPanel/Event/ExchangeButton", "TradeScene", "trade:3" },
        { "FooterPanel/Layout/PictureBookButton", "AlbumScene", "" },
        { "FooterPanel/Layout/TradeButton", "TradeScene", "trade:3" },
        { "FooterPanel/Layout/ProfileButton", "ProfileScene", "" },
        { "FooterPanel/Layout/MissionButton", "MissionScene", "" },
        { "DeliveryPanel/DeliveryButton", "ShopScene", "shop:2" },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public async Task A_home_button_opens_its_scene_with_its_preset_and_the_way_back_leads_home_again(string button, string scene, string preset)
    {
        await using var rig = await AtHome();
        FormationArgs.mode = FormationArgs.Mode.Quest;
        ShopBehaviour.tabID = 0;
        TradeScrollPanel.tabID = 1;

        rig.Host.Tap(rig.Host.Get("HomeCanvas/UIPanel/" + button));
        Assert.True(rig.RunToScene(scene), LoginRig.RecentLog());
        string seen = preset.Split(':')[0] switch
        {
            "formation" => "formation:" + FormationArgs.mode,
            "trade" => "trade:" + TradeScrollPanel.tabID,
            "shop" => "shop:" + ShopBehaviour.tabID,
            _ => "",
        };
        Assert.Equal(preset, seen);

        rig.WaitForTouches();
        GoBack(rig);
        Assert.True(rig.RunToScene("HomeScene"), LoginRig.RecentLog());
        WaitForHome(rig);
        Assert.Equal([1, 0], HomeCacheFlags(rig));
    }

    /// <summary>Back as the scene offers it: the stand-in screens answer the back key, built screens their header's back button.</summary>
    private static void GoBack(BootRig rig)
    {
        if (SceneObject.FindAllOfType<PlaceholderScreen>().Any(p => p.Owner.ActiveInHierarchy))
        {
            rig.Host.PressBack();
            return;
        }
        rig.WaitForInput(() => TitleHeaderBehaviour.This() != null);
        rig.Host.RunFrames(10);
        rig.Host.Tap(TitleHeaderBehaviour.This()!.Owner.Find("BackButton")!);
    }
}
