using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Applet;
using StandIn.State;
using Vorn.Engine;
using VornEvent;

namespace Vorn.Road;

public sealed partial class SecondRoad
{
    /// <summary>A day of the figure campaign, with the snow festival's banner on the strip.</summary>
    public static readonly DateTime CAMPAIGN_DAY = new(2027, 2, 10, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>Where the stand-in's clock stands when a segment begins.</summary>
    public static DateTime StartOf(string segment) => segment == "banners" ? CAMPAIGN_DAY : START;

    /// <summary>
    /// The campaign's day as the seasoned player meets it: the monthly bonus taken up to yesterday (today's login grants
    /// it, so the campaign counts the login), three logins left to the figure; the rooms open, their guides had.
    /// </summary>
    private static void BannersWorld(PlayerState p)
    {
        var yesterday = CAMPAIGN_DAY.AddDays(-1);
        p.Root["server"]!["loginbonus_calendar"] = new JsonObject
        {
            ["last_date"] = yesterday.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), ["day_count"] = yesterday.Day,
        };
        p.User["figure_present"]!["rest_days"] = 3;
        RoomsWorld(p);
    }

    private int HeldRestDays() => PlayerBook.Int(Server.Player.User["figure_present"]!["rest_days"]);

    /// <summary>
    /// The campaign's day: the daily bonus (and any event bonus) touched through, the campaign counting down from the
    /// logins left before this one to those the stand-in holds now, then home and its banners.
    /// </summary>
    private IEnumerator Banners()
    {
        yield return Until("the daily bonus to wait for a touch", () => LoginBonusBehaviour.This is { Waiting: LoginBonusBehaviour.TouchWait.Get } && Ready(), 30, SceneState);
        yield return Look("campaign-day-bonus");
        foreach (var wait in new[] { LoginBonusBehaviour.TouchWait.Get, LoginBonusBehaviour.TouchWait.Next })
        {
            yield return UntilReady("the daily bonus to wait for " + wait, () => LoginBonusBehaviour.This is { } s && s.Waiting == wait);
            yield return Tap("login bonus: " + wait, LoginBonusBehaviour.This!.m_touchFieldGO);
        }
        while (true)
        {
            yield return Until("the campaign, or an event bonus waiting for a touch", () => (OnScene("FigureCampaignScene") && FigureCampaignBehaviour.This is { IsWaitingForTouch: true }) ||
                (EventLoginBonusManager.This is { } m && m.frontPage.touchOK), 60, SceneState);
            if (OnScene("FigureCampaignScene"))
                break;
            yield return UntilReady("an event bonus taking touches", () => true);
            yield return Tap("event login bonus: next", EventLoginBonusManager.This!.frontPage.bgButton.Owner);
            yield return Frames(3);
        }
        yield return UntilReady("the campaign taking touches", () => FigureCampaignBehaviour.This is { IsWaitingForTouch: true });
        var campaign = FigureCampaignBehaviour.This!;
        // The count left pops in and settles before the player reads it.
        yield return Until("the logins left to settle", () => campaign.m_daysAfter.Owner.RectTransform!.LocalScale.X == 1, 5);
        yield return Look("figure-campaign");
        CampaignFilled("figure-campaign", campaign);
        Assert.Equal(2, HeldRestDays());
        Assert.Equal((Digits(HeldRestDays() + 1), Digits(HeldRestDays())), (campaign.m_daysBefore.Text, campaign.m_daysAfter.Text));
        Assert.True(campaign.m_daysAfter.Owner.ActiveInHierarchy, "the logins left now are not on show");
        Assert.False(campaign.m_completeObject.ActiveSelf, "the campaign shows its completion with logins left");
        yield return Tap("campaign: touch", campaign.m_touchButton.Owner);
        yield return AtHome("campaign day: home");
        yield return Look("campaign-home");

        foreach (var (id, leads) in JUMPS)
            yield return Banner(id, leads);
    }

    /// <summary>
    /// The campaign's page is filled on any screen: its background covers the screen, and each figure the campaign
    /// gives is a drawn picture standing whole on the screen, clear of the board and of the other figure.
    /// </summary>
    private static void CampaignFilled(string screen, FigureCampaignBehaviour campaign)
    {
        var size = Input.ScreenSize;
        var back = campaign.m_background.Owner.RectTransform!.WorldRect;
        Assert.True(back.XMin <= 0.5f && back.YMin <= 0.5f && back.XMax >= size.X - 0.5f && back.YMax >= size.Y - 0.5f,
            $"{screen}: the background at {back} leaves the {size.X} x {size.Y} screen bare");
        FiguresShown(screen, campaign.Owner, "Figure", new Rect(0, 0, size.X, size.Y), campaign.Owner.Find("Board")!);
    }

    /// <summary>
    /// Each of the campaign's figures named <paramref name="name"/>1 and 2 under <paramref name="owner"/> is a drawn
    /// picture standing whole inside <paramref name="within"/>, clear of the other figure and of each part on show.
    /// </summary>
    private static void FiguresShown(string screen, SceneObject owner, string name, Rect within, params SceneObject?[] parts)
    {
        var figures = new List<Rect>();
        for (int i = 1; i <= 2; i++)
        {
            var figure = owner.Find(name + i);
            Assert.True(figure is { ActiveInHierarchy: true } && figure.GetComponent<UIImage>()?.Sprite is { Rect: { Width: > 1, Height: > 1 } },
                $"{screen}: {name}{i} is not drawn");
            var at = figure.RectTransform!.WorldRect;
            Assert.True(at.XMin >= within.XMin - 0.5f && at.YMin >= within.YMin - 0.5f && at.XMax <= within.XMax + 0.5f && at.YMax <= within.YMax + 0.5f,
                $"{screen}: {name}{i} at {at} leaves {within}");
            foreach (var part in parts.Where(p => p is { ActiveInHierarchy: true }))
                Assert.False(at.Overlaps(part!.RectTransform!.WorldRect), $"{screen}: {name}{i} at {at} lies under {part.Name} at {part.RectTransform!.WorldRect}");
            Assert.DoesNotContain(figures, other => other.Overlaps(at));
            figures.Add(at);
        }
    }

    /// <summary>
    /// A banner of each jump type on the campaign's day, and where its tap leads: a scene ("scene:Name"), the outside
    /// browser ("browser:url") or a page over home ("page:address").
    /// </summary>
    private static readonly (int Id, string Leads)[] JUMPS =
    [
        (2, "scene:EventScene"),
        (3, "scene:QuestScene"),
        (4, "scene:QuestScene"),
        (5, "scene:QuestScene"),
        (6, "scene:TradeScene"),
        (7, "scene:ShopScene"),
        (8, "scene:ErrandScene"),
        (9, "scene:TrainingRoomScene"),
        (10, "scene:GachaScene"),
        (11, "scene:MissionScene"),
        (12, "browser:https://www.vorn.example/festival"),
        (14, "page:web/pages/banner_campaign.html"),
        (15, "page:https://www.vorn.example/news"),
        (13, "scene:LectureRoomScene"),
    ];

    private static HomeBannerController Strip => HomeBehaviour.This!.m_bannerController;

    /// <summary>Game seconds a tap on a banner's page is given before the strip moves on by itself.</summary>
    private const float TAP_TIME_SPARE = 2f;

    /// <summary>Brings the banner's page onto the strip with its toggle, taps it, checks where it leads and comes home again.</summary>
    private IEnumerator Banner(int id, string leads)
    {
        var (kind, what) = (leads[..leads.IndexOf(':')], leads[(leads.IndexOf(':') + 1)..]);
        string step = $"banner {id}";
        var strip = Strip;
        int index = strip.dataList.FindIndex(b => b.id == id);
        Assert.True(index >= 0, step + " is not on the strip");
        // The strip moves on by itself every few seconds, and a tap made while it slides is not taken. On a slow
        // machine a tap spans many game frames, so the page is tapped only with time to spare before that move;
        // otherwise the move is let pass and the page brought back by its toggle, which starts the wait again.
        // A slow frame of the window may step the game by a third of a second times its time scale, which would
        // eat the spare in a frame or two: until the page is tapped the game steps at most 1/40 s a frame.
        var opener = PlatformServices.Browser as FakeUrlOpener;
        float maximumStep = Time.MaximumDeltaTime;
        Time.MaximumDeltaTime = MathF.Min(maximumStep, 1f / 40f);
        try
        {
            for (int tries = 0; ; tries++)
            {
                yield return UntilReady(step + ": the strip at rest", () => !strip.bannerScroll.IsScolling);
                if (strip.currentToggleIndex != index)
                {
                    yield return Tap(step + ": its toggle", strip.togList[index].Owner);
                    yield return UntilReady(step + ": its page on the strip", () => !strip.bannerScroll.IsScolling && strip.currentToggleIndex == index);
                }
                if (strip.autoUpdateTime - strip.updateTime >= TAP_TIME_SPARE || tries == 4)
                    break;
                yield return Until(step + ": the strip's own move", () => strip.bannerScroll.IsScolling || strip.currentToggleIndex != index, 10);
            }
            var page = strip.bannerScroll.GetScrollContentItemByIndex(strip.bannerScroll.currentIndex)!;
            Assert.Equal(strip.dataList[index].banner_image, page.IconBase.Sprite?.Name?.Split('/')[^1].Split('.')[0]);
            opener?.Opened.Clear();
            yield return Tap(step + ": its page", page.root.Owner);
        }
        finally
        {
            Time.MaximumDeltaTime = maximumStep;
        }
        switch (kind)
        {
            case "scene":
                yield return Arrive($"banner-{id}-{what}", () => OnScene(what) && what switch
                {
                    "EventScene" => EventBehaviour.This is { IsReady: true },
                    // The training that ended while the player was away settles on entry, and asks to go on.
                    "TrainingRoomScene" => TrainingRoomBehaviour.This is { IsReady: true } && Question() != null,
                    _ => true,
                });
                if (what == "EventScene" && EventScreen.eventTopPage.Owner.ActiveInHierarchy)
                    yield return TopPageReads();
                if (what == "TrainingRoomScene")
                {
                    // The first visit's help was read before the question came over the room.
                    Assert.Contains($"banner-{id}-{what}-help", Screens);
                    yield return Tap(step + ": train no more", Question()!.noButton!.Owner);
                    yield return UntilReady(step + ": the question to close", () => Question() == null);
                }
                for (int back = 0; back < 4 && !OnScene("HomeScene"); back++)
                {
                    yield return HeaderBack($"{step}: back");
                    yield return Until($"{step}: the way back", () => (OnScene("HomeScene") && HomeBehaviour.This is { IsReady: true }) || (OnScene(what) && Ready()), 60, SceneState);
                    yield return Frames(5);
                }
                // The way back from a room opens the facility again over home.
                if (what is "LectureRoomScene" or "TrainingRoomScene")
                {
                    yield return Until("home with the facility popup again", () => OnScene("HomeScene") && PopupShown(), 60, SceneState);
                    yield return CloseFacility();
                }
                break;
            case "browser":
                yield return Until(step + ": the browser", () => opener == null || opener.Opened.Count > 0, 10);
                if (opener != null)
                    Assert.Equal([what], opener.Opened);
                break;
            case "page":
                yield return UntilReady(step + ": its page over home", () => NewsDialog() is { webviewObject: not null } &&
                    NewsPage() is { Controller.IsLoading: false, Controller.Visible: true, PicturesLoading: false });
                yield return Look($"banner-{id}-page");
                Assert.Contains(Log.Captured, l => l.Message.StartsWith("WebView load start: ", StringComparison.Ordinal) && l.Message.EndsWith(what, StringComparison.Ordinal));
                yield return Tap(step + ": close its page", NewsDialog()!.Owner.FindSceneObjectInChildrenByName("CloseButton"));
                yield return UntilReady(step + ": its page to close", () => NewsDialog() == null);
                break;
        }
        yield return AtHome(step + ": home again");
    }
}
