using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Applet;
using StandIn.State;
using Vorn.EndToEnd.Tests.Api;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.EndToEnd.Tests.Story;
using Vorn.Engine;
using VornEvent;

namespace Vorn.EndToEnd.Tests.Home;

/// <summary>
/// The home's banner strip and the figure campaign against the stand-in, on a day of the campaign: the campaign
/// scene after the login bonus, the banners the stand-in's master data holds in their order, their advance, drags
/// and toggles, and a tap on a banner of each kind with the scene and the preset it leads to.
/// </summary>
[Collection("Engine")]
public sealed class HomeBannerTests
{
    /// <summary>A day of the campaign and of the short snow festival.</summary>
    public static readonly DateTime CampaignDay = new(2027, 2, 10, 12, 0, 0);

    /// <summary>The banners in period that day, in display order: the long event's, whose login bonus is done, is not among them.</summary>
    private static readonly int[] ShownBanners = [2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15];

    private static HomeBannerController Banners => HomeBehaviour.This!.m_bannerController;

    private static List<string> Opened => ((FakeUrlOpener)PlatformServices.Browser).Opened;

    /// <summary>The login of a campaign day with 3 logins left: the daily bonus is granted, so the campaign counts it.</summary>
    private static async Task<BootRig> LogInAsync(Action<PlayerState>? player = null)
    {
        var rig = await LoginRig.AtTitleAsync(progress: 8, downloads: true, options: o => o.Time = new SteppedClock(CampaignDay));
        rig.Server.Player.Root["loginbonus"] = JsonNode.Parse("""{"day_count": 10, "reward_list": [{"object_type": 3, "object_id": 0, "object_value": 100}]}""");
        rig.Server.Player.User["figure_present"]!["rest_days"] = 3;
        player?.Invoke(rig.Server.Player);
        rig.TapTitle();
        rig.AcceptTerms();
        rig.AgreeToDownload();
        Assert.True(rig.RunToScene("LoginBonusScene", 60), LoginRig.RecentLog());
        foreach (var wait in new[] { LoginBonusBehaviour.TouchWait.Get, LoginBonusBehaviour.TouchWait.Next })
        {
            Assert.True(rig.Host.RunUntilReal(() => LoginBonusBehaviour.This is { } s && s.Waiting == wait && EventSystem.Enabled, 20), LoginRig.RecentLog());
            rig.Host.Tap(LoginBonusBehaviour.This!.m_touchFieldGO);
        }
        return rig;
    }

    /// <summary>Through the campaign scene, once it waits for the touch, and home.</summary>
    private static FigureCampaignBehaviour PassCampaign(BootRig rig)
    {
        Assert.True(rig.RunToScene("FigureCampaignScene"), LoginRig.RecentLog());
        rig.WaitForInput(() => FigureCampaignBehaviour.This is { IsWaitingForTouch: true });
        var campaign = FigureCampaignBehaviour.This!;
        rig.Host.Tap(campaign.m_touchButton.Owner);
        Assert.True(rig.RunToScene("HomeScene"), LoginRig.RecentLog());
        WaitForHome(rig);
        return campaign;
    }

    private static void WaitForHome(BootRig rig)
    {
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        rig.Host.RunFrames(20);
    }

    private static int RestDays(BootRig rig) => PlayerBook.Int(rig.Server.Player.User["figure_present"]!["rest_days"]);

    [Fact]
    public async Task A_campaign_day_shows_the_logins_left_once_then_the_home_shows_the_banners_in_their_order()
    {
        await using var rig = await LogInAsync();

        Assert.True(rig.RunToScene("FigureCampaignScene"), LoginRig.RecentLog());
        rig.WaitForInput(() => FigureCampaignBehaviour.This is { IsWaitingForTouch: true });
        var campaign = FigureCampaignBehaviour.This!;
        // The login counted: the stand-in's 3 logins left became 2, and the scene counts down from 3 to 2.
        Assert.Equal(2, RestDays(rig));
        Assert.Equal("3", campaign.m_daysBefore.Text);
        Assert.Equal("2", campaign.m_daysAfter.Text);
        Assert.True(campaign.m_daysAfter.Owner.ActiveInHierarchy);
        Assert.False(campaign.m_daysBefore.Owner.ActiveInHierarchy);
        Assert.False(campaign.m_completeObject.ActiveSelf);
        Assert.Equal(new Vector2(1920, 1080), campaign.m_background.RectTransform!.SizeDelta);
        Assert.True(SoundSystem.This().SEBanks[0].ContainsKey(FigureCampaignBehaviour.SE_STEP1_PATH));
        Assert.True(SoundSystem.This().SEBanks[0].ContainsKey(FigureCampaignBehaviour.SE_STEP2_PATH));
        Assert.False(RegistrySystem.This().TryGetBool(HomeBehaviour.FIGURE_CAMPAIGN_COMPLETE_KEY, false));
        rig.Host.Tap(campaign.m_touchButton.Owner);
        Assert.True(rig.RunToScene("HomeScene"), LoginRig.RecentLog());
        WaitForHome(rig);

        Assert.Equal(ShownBanners, Banners.dataList.Select(b => b.id));
        Assert.Equal(ShownBanners.Length, Banners.togList.Count);
        Assert.True(Banners.togList[0].IsOn);
        Assert.All(Banners.togList.Skip(1), t => Assert.False(t.IsOn));
        Assert.False(Banners.bannerToggleBase.Owner.ActiveSelf);
        // The snow festival's banner: its deadline under the strip, its picture on the page shown.
        Assert.Equal("2027-02-14 23:59:59結束", rig.Host.LabelText(Banners.Owner.Find(HomeBannerController.DEADLINE_LABEL_PATH)!));
        var page = Banners.bannerScroll.GetScrollContentItemByIndex(Banners.bannerScroll.currentIndex)!;
        Assert.Equal("banner_snow", page.IconBase.Sprite?.Name?.Split('/')[^1].Split('.')[0]);

        // Another visit in the same login goes straight home.
        var loaded = new List<string>();
        void Loaded(Scene scene) => loaded.Add(scene.Name);
        SceneManager.SceneLoaded += Loaded;
        rig.Host.Tap(rig.Host.Get("HomeCanvas/UIPanel/MenuPanel/Layout/QuestButton"));
        Assert.True(rig.RunToScene("QuestScene"), LoginRig.RecentLog());
        rig.WaitForTouches();
        GoBack(rig);
        Assert.True(rig.RunToScene("HomeScene"), LoginRig.RecentLog());
        WaitForHome(rig);
        SceneManager.SceneLoaded -= Loaded;
        Assert.Equal(["QuestScene", "HomeScene"], loaded);
        Assert.Equal(2, RestDays(rig));
    }

    [Fact]
    public async Task The_last_login_plays_the_completion_and_the_campaign_never_shows_again_on_the_device()
    {
        await using var rig = await LogInAsync(p => p.User["figure_present"]!["rest_days"] = 1);

        var campaign = PassCampaign(rig);
        Assert.Equal(0, RestDays(rig));
        Assert.Equal("1", campaign.m_daysBefore.Text);
        Assert.True(SoundSystem.This().SEBanks[0].ContainsKey(FigureCampaignBehaviour.SE_STEP3_PATH));
        Assert.True(RegistrySystem.This().TryGetBool(HomeBehaviour.FIGURE_CAMPAIGN_COMPLETE_KEY, false));
        Assert.Equal("True", RegistrySystem.This().TryGetString(HomeBehaviour.FIGURE_CAMPAIGN_COMPLETE_KEY, ""));

        // The next login of the device, with its bonus again: no campaign.
        User.This()!.isDisplayedFigureCampaign = false;
        Assert.False(HomeBehaviour.IsFigureCampaignDisplay());
    }

    /// <summary>What a tap on a banner of each kind leads to: the scene, and the preset it leaves there (or the toast or page it opens).</summary>
    public static TheoryData<int, string, string> Jumps => new()
    {
        { 2, "EventScene", "event:11" },
        { 3, "QuestScene", "quest:2/0/0/0" },
        { 4, "QuestScene", "quest:3/0/1/1101" },
        { 5, "QuestScene", "quest:1/0/0/101101" },
        { 6, "TradeScene", "trade:0" },
        { 7, "ShopScene", "shop:1" },
        { 8, "ErrandScene", "" },
        { 9, "", "toast:" + CommonStrings.FACILITY_TRAINING_ROOM_CLOSE_MESSAGE },
        { 10, "GachaScene", "gacha:2" },
        { 11, "MissionScene", "" },
        { 12, "", "browser:https://www.vorn.example/festival" },
        { 14, "", "page:web/pages/banner_campaign.html" },
        { 15, "", "page:https://www.vorn.example/news" },
        // Last: the way back from the room reopens the facility popup over the home.
        { 13, "LectureRoomScene", "" },
    };

    [Fact]
    public async Task A_banner_of_each_kind_leads_to_its_scene_with_its_preset_and_the_way_back_leads_home_again()
    {
        // Errands and the lecture room are open, the training room is not.
        await using var rig = await LogInAsync(p => GuideSceneChangeTests.Unplayed(p, HomeBannerController.TRAINING_RELEASE_EPISODE));
        PassCampaign(rig);

        var failures = new List<string>();
        foreach (var row in Jumps)
        {
            var (id, scene, preset) = ((int)row[0], (string)row[1], (string)row[2]);
            ResetPresets();
            var before = GameSystem.This().Time.Now;
            TapBanner(rig, id);
            // The preset as the jump handed it over, before the screen takes it.
            string handed = preset.Split(':')[0] switch
            {
                "quest" => FormattableString.Invariant($"quest:{QuestBehavior.tabID}/{QuestBehavior.extraMode}/{QuestBehavior.chapterID}/{QuestBehavior.episodeID}"),
                "trade" => "trade:" + TradeScrollPanel.tabID,
                "shop" => "shop:" + ShopBehaviour.tabID,
                "gacha" => "gacha:" + GachaBehavior.gachaID,
                _ => "",
            };
            if (scene.Length > 0)
            {
                Assert.True(rig.RunToScene(scene), id + ": " + LoginRig.RecentLog());
                rig.WaitForTouches();
                // The event scene shows the banner's event page.
                if (preset.StartsWith("event:", StringComparison.Ordinal))
                    rig.WaitForInput(() => EventBehaviour.This is { IsReady: true });
                string seen = preset.StartsWith("event:", StringComparison.Ordinal)
                    ? "event:" + (EventBehaviour.This?.currentEventData?.eventId ?? -1)
                    : handed;
                if (seen != preset)
                    failures.Add($"{id}: {seen} instead of {preset}");
                // Back steps through what the screen opened on its preset (a chapter's sections) before it leaves.
                for (int step = 0; step < 3 && SceneManager.ActiveScene?.Name != "HomeScene"; step++)
                {
                    GoBack(rig);
                    rig.Host.RunUntilReal(() => SceneManager.IsLoading || SceneManager.ActiveScene?.Name == "HomeScene", 3);
                    if (!SceneManager.IsLoading)
                        rig.WaitForTouches();
                }
                Assert.True(rig.RunToScene("HomeScene"), id + ": " + LoginRig.RecentLog());
                WaitForHome(rig);
                continue;
            }
            var (kind, what) = (preset[..preset.IndexOf(':')], preset[(preset.IndexOf(':') + 1)..]);
            switch (kind)
            {
                case "toast":
                    rig.Host.RunFrames(5);
                    Assert.Equal(what, LoginRig.LastToast());
                    Assert.Equal("HomeScene", SceneManager.ActiveScene?.Name);
                    break;
                case "browser":
                    rig.Host.RunFrames(3);
                    Assert.Equal([what], Opened);
                    break;
                case "page":
                    rig.WaitForInput(() => SceneObject.FindAllOfType<WebViewBehaviour>().Any(w => w.Owner.IsAlive && w.webviewObject != null));
                    var web = SceneObject.FindAllOfType<WebViewBehaviour>().Last(w => w.Owner.IsAlive);
                    Assert.Equal("ShareDialog", web.Owner.Name.Replace("(Clone)", ""));
                    Assert.Contains(Log.Captured, l => l.Message.StartsWith("WebView load start: ", StringComparison.Ordinal) && l.Message.EndsWith(what, StringComparison.Ordinal));
                    Assert.True(GameTime.TryParseDate(RegistrySystem.This().TryGetString(HomeBehaviour.NEWS_TIME_KEY, ""), out var stored));
                    Assert.InRange(stored, before.AddSeconds(-1), GameSystem.This().Time.Now);
                    rig.Host.Tap(web.Owner.FindSceneObjectInChildrenByName("CloseButton")!);
                    rig.WaitForInput(() => !SceneObject.FindAllOfType<WebViewBehaviour>().Any(w => w.Owner.IsAlive));
                    break;
            }
            Opened.Clear();
            WaitForHome(rig);
        }
        Assert.Empty(failures);
    }

    private static void ResetPresets()
    {
        QuestBehavior.tabID = QuestBehavior.extraMode = QuestBehavior.chapterID = QuestBehavior.episodeID = 0;
        ShopBehaviour.tabID = 0;
        TradeScrollPanel.tabID = 0;
        GachaBehavior.gachaID = 0;
    }

    /// <summary>Brings the banner's page into view with its toggle, as a player would, then taps the page.</summary>
    private static void TapBanner(BootRig rig, int id)
    {
        var banners = Banners;
        int index = banners.dataList.FindIndex(b => b.id == id);
        Assert.True(index >= 0, "banner " + id + " is not shown");
        if (banners.currentToggleIndex != index)
        {
            rig.WaitForInput(() => !banners.bannerScroll.IsScolling);
            rig.Host.Tap(banners.togList[index].Owner);
            rig.Host.RunUntil(() => !banners.bannerScroll.IsScolling, 2);
            rig.Host.RunFrames(3);
        }
        Assert.Equal(index, banners.currentToggleIndex);
        var page = banners.bannerScroll.GetScrollContentItemByIndex(banners.bannerScroll.currentIndex)!;
        // Press and release only: the jump is made on the release's frame, and a frame more can already start the
        // screen it leads to, which takes its preset (an empty event tab falls back to the main one).
        rig.Host.PointerDown(ScreenPoints.CenterOf(page.root.Owner)!.Value);
        rig.Host.RunFrame();
        rig.Host.PointerUp();
        rig.Host.RunFrame();
    }

    /// <summary>The back key, which every screen answers as its on-screen back.</summary>
    private static void GoBack(BootRig rig) => rig.Host.PressBack();

    [Fact]
    public async Task The_strip_advances_every_three_seconds_a_drag_holds_it_and_a_toggle_tap_starts_the_wait_again()
    {
        await using var rig = await LoginRig.AtHomeAsync(options: o => o.Time = new SteppedClock(CampaignDay));
        WaitForHome(rig);
        var banners = Banners;
        var carousel = banners.bannerScroll;
        // Count from a fresh wait.
        rig.Host.RunUntil(() => carousel.IsScolling, 4);
        rig.Host.RunUntil(() => !carousel.IsScolling, 2);
        int start = banners.currentToggleIndex;

        rig.Host.RunSeconds(2.5f);
        Assert.Equal(start, banners.currentToggleIndex);
        rig.Host.RunSeconds(1.2f);
        Assert.Equal(start + 1, banners.currentToggleIndex);
        Assert.True(banners.togList[start + 1].IsOn);

        // A drag held across more than the wait: nothing moves on by itself.
        var view = carousel.Owner.FindSceneObjectInChildrenByName("Viewport")!;
        var at = ScreenPoints.CenterOf(view)!.Value;
        rig.Host.PointerDown(at);
        rig.Host.RunFrames(2);
        rig.Host.PointerMove(at + new Vector2(-40, 0));
        rig.Host.RunFrames(2);
        Assert.False(banners.isVaild);
        rig.Host.RunSeconds(4f);
        Assert.Equal(start + 1, banners.currentToggleIndex);
        rig.Host.PointerMove(at);
        rig.Host.RunFrames(2);
        rig.Host.PointerUp();
        rig.Host.RunFrames(2);
        Assert.True(banners.isVaild);
        rig.Host.RunUntil(() => !carousel.IsScolling, 2);
        Assert.Equal(start + 1, banners.currentToggleIndex);

        // A toggle tap moves there and the three seconds start again from it.
        rig.Host.RunSeconds(2f);
        rig.Host.Tap(banners.togList[5].Owner);
        rig.Host.RunFrames(2);
        Assert.Equal(5, banners.currentToggleIndex);
        rig.Host.RunSeconds(2.5f);
        Assert.Equal(5, banners.currentToggleIndex);
        rig.Host.RunSeconds(1.2f);
        Assert.Equal(6, banners.currentToggleIndex);
    }
}
