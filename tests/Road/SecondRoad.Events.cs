using System.Collections;
using System.Numerics;
using Applet;
using Vorn.Engine;
using VornEvent;

namespace Vorn.Road;

/// <summary>
/// The events from home's button, a page of each kind chosen from the page menu: the login bonus boards stamped
/// as the stand-in counts the days, the front page's points and its way to the event's quests, a point gacha's
/// draw, a point ladder's claim, the preview's way to the missions, and the prize campaign's application; each
/// checked against what the stand-in holds afterwards, then back home.
/// </summary>
public sealed partial class SecondRoad
{
    private static EventBehaviour EventScreen => EventBehaviour.This!;

    private IEnumerator Events()
    {
        yield return OpenEvents();
        yield return EventLoginBonusBoards();
        yield return EventPointGacha();
        yield return EventPointLadder();
        yield return EventCampaign();
        // The front page and the preview lead away to other screens, whose back goes home.
        yield return EventJump(EventType.Top, () => EventScreen.eventTopPage.questButton, "QuestScene", TopPageReads);
        yield return OpenEvents();
        yield return EventJump(EventType.PreTop, () => EventScreen.eventPreTopPage.missionButton, "MissionScene");
    }

    private IEnumerator OpenEvents()
    {
        yield return Tap("home: the events", Find("EventButton", HomeBehaviour.This!.Owner));
        yield return Arrive("events", () => EventBehaviour.This is { IsReady: true } && OnScene("EventScene") && EventScreen.menuBtnList.Count > 0);
    }

    /// <summary>The menu's first page of a kind.</summary>
    private static int PageOf(EventType kind)
    {
        int index = EventScreen.dataPresent!.eventList.FindIndex(d => d.eventType == kind);
        Assert.True(index >= 0, $"the event menu has no page of the kind {kind}");
        return index;
    }

    /// <summary>Drags the page menu until the page's entry shows whole, taps it, and waits for its page.</summary>
    private IEnumerator ShowEventPage(EventType kind)
    {
        int index = PageOf(kind);
        var entry = EventScreen.menuBtnList[index].Owner;
        var view = EventScreen.menuBtnContent.Owner.Parent!;
        On($"events: the menu's {kind} page");
        yield return SwipeIntoView($"the menu's entry of the {kind} page", entry, view);
        yield return Tap($"events: the {kind} page", entry);
        yield return UntilReady($"the {kind} page", () => EventScreen.currentEventData == EventScreen.dataPresent!.eventList[index] &&
            !EventScreen.eventGachaPage.jackpotItemIconScroll.IsScolling);
        yield return Frames(20);
    }

    /// <summary>The monthly board and an event's board: as many days stamped as the stand-in counts.</summary>
    private IEnumerator EventLoginBonusBoards()
    {
        var page = EventScreen.loginbonusPage;
        Assert.Equal(EventType.LoginBonus, EventScreen.currentEventData!.eventType);
        yield return UntilReady("the month's board", () => page.bunusItemList.Any(c => c.Owner.ActiveInHierarchy));
        Assert.Equal(Number(Server.Player.Root["loginbonus"]!["day_count"]), Stamped(page));

        yield return ShowEventPage(EventType.EventLoginBonus);
        int eventId = EventScreen.currentEventData!.eventId;
        Assert.True(page.Board.Count > 0, $"event {eventId}'s login bonus shows no board");
        int days = (int)Number(Server.Player.Root["event_loginbonus"]!.AsArray().Single(e => Number(e!["event_id"]) == eventId)!["day_count"]);
        Assert.Equal(days, page.Board.Count(c => c.stampIcon.Owner.ActiveInHierarchy));
        yield return Until($"event {eventId}'s front picture", () => page.backgroundImage is { Texture: not null } front && front.Owner.ActiveInHierarchy, 10);
        FrontPictureClear(page);
        yield return FigureClear("events: the login bonus's unit", () => page.unitGO, 1, page.Board.Select(c => c.Owner).ToArray());
        DrawnOverPage(page);
        AssertDaysCentred("events: the event's board", page.eventBonusItemsContent[0].Owner.Parent!, page.Board.Select(c => c.Owner), across: true);
        yield return Look("events-event-login-bonus");
    }

    /// <summary>
    /// The login bonus page's front picture lies on the page clear of the board's days, and stands at least a third of
    /// the page's height: on any screen it is a picture, not a strip at the page's foot.
    /// </summary>
    private static void FrontPictureClear(EventLoginbonus page)
    {
        var front = page.backgroundImage.RectTransform!.WorldRect;
        var area = page.RectTransform!.WorldRect;
        Assert.True(front.XMin >= area.XMin - 0.5f && front.YMin >= area.YMin - 0.5f && front.XMax <= area.XMax + 0.5f && front.YMax <= area.YMax + 0.5f,
            $"the front picture at {front} leaves the page at {area}");
        Assert.True(front.Height >= area.Height / 3, $"the front picture at {front} is under a third of the page at {area}");
        foreach (var cell in page.Board.Where(c => c.Owner.ActiveInHierarchy))
            Assert.False(front.Overlaps(cell.RectTransform!.WorldRect), $"the front picture at {front} lies over the day at {cell.RectTransform!.WorldRect}");
    }

    /// <summary>The event's unit is drawn after the page it stands on, over its panel and front picture, not hidden under them.</summary>
    private static void DrawnOverPage(EventLoginbonus page)
    {
        var layers = UISystem.Layers();
        var model = page.unitGO!.GetComponentInChildren<SkeletalModel>()!;
        int canvas = layers.FindIndex(l => l is Canvas c && page.Owner.IsDescendantOf(c.Owner));
        Assert.True(layers.IndexOf(model) > canvas, $"the unit is drawn at {layers.IndexOf(model)}, under the page's canvas at {canvas}");
    }

    private static int Stamped(EventLoginbonus page) =>
        page.bunusItemList.Count(c => c.Owner.ActiveInHierarchy && c.stampIcon.Owner.ActiveInHierarchy);

    /// <summary>One draw of the point gacha: the event's points and the box's stock go down by it, as the stand-in holds them.</summary>
    private IEnumerator EventPointGacha()
    {
        yield return ShowEventPage(EventType.Gacha);
        var gacha = EventScreen.eventGachaPage;
        int eventId = EventScreen.currentEventData!.eventId;
        int points = HeldEventPoints(eventId), draws = Calls("event_point_gacha_do");
        Assert.Equal(Digits(points), gacha.titleGroup.label!.Text);
        string stock = gacha.gachaStockLabel.Text;
        yield return Look("events-gacha");

        yield return Tap("events: draw once", gacha.onceGachaButton.button!.Owner);
        On("events: the prize drawn");
        yield return UntilReady("the prize", () => Live<RewardDialogBehaviour>() is { } d && d.Owner.GetComponent<ClipPlayer>() is not { IsPlaying: true });
        var prize = Live<RewardDialogBehaviour>()!;
        Assert.Single(prize.Cells);
        yield return Look("events-gacha-prize");
        yield return Tap("events: touch the prize away", prize.Owner.Find("TouchButton"));
        yield return UntilReady("the gacha page after the draw", () => !prize.Owner.IsAlive && !gacha.jackpotItemIconScroll.IsScolling);
        yield return Frames(10);

        Assert.Equal(draws + 1, Calls("event_point_gacha_do"));
        int price = points - HeldEventPoints(eventId);
        Assert.True(price > 0, "the draw cost no points");
        Assert.Equal(Digits(HeldEventPoints(eventId)), gacha.titleGroup.label!.Text);
        Assert.Equal(HeldEventPoints(eventId), User.This()!.FindEventInfo(eventId)!.event_point);
        Assert.NotEqual(stock, gacha.gachaStockLabel.Text);
    }

    /// <summary>The ladder's step reached claimed: the stand-in's step and the page's move on together.</summary>
    private IEnumerator EventPointLadder()
    {
        yield return ShowEventPage(EventType.Point);
        var ladder = EventScreen.eventPointChangePage;
        int eventId = EventScreen.currentEventData!.eventId;
        int step = HeldLadderStep(eventId), claims = Calls("get_event_total_point_reward");
        Assert.Equal((long)step, ladder.serverData!.step_number);
        Assert.True(ladder.rewardItemButton.Interactable, $"event {eventId}'s ladder offers no claim at step {step}");
        yield return Look("events-ladder");

        yield return Tap("events: claim the step", ladder.rewardItemButton.Owner);
        On("events: the step's reward");
        yield return UntilReady("the step's reward", () => Live<RewardDialogBehaviour>() is { } d && d.Owner.GetComponent<ClipPlayer>() is not { IsPlaying: true });
        var reward = Live<RewardDialogBehaviour>()!;
        Assert.Single(reward.Cells);
        yield return Tap("events: touch the reward away", reward.Owner.Find("TouchButton"));
        yield return UntilReady("the ladder after the claim", () => !reward.Owner.IsAlive);

        Assert.Equal((claims + 1, step + 1), (Calls("get_event_total_point_reward"), HeldLadderStep(eventId)));
        Assert.Equal((long)HeldLadderStep(eventId), ladder.serverData!.step_number);
        Assert.StartsWith($"<size=36>{HeldLadderStep(eventId)}</size>/", ladder.stepTotalLabel.Text, StringComparison.Ordinal);
    }

    private int HeldLadderStep(int eventId)
    {
        var held = Server.Player.Root["server"]!["event_total_point"]![eventId.ToString(System.Globalization.CultureInfo.InvariantCulture)];
        return held?["step_number"] is { } step ? (int)Number(step) : 1;
    }

    /// <summary>
    /// The prize campaign's application: the seasoned player's tutorial is over, so the address form opens; the road
    /// closes it unsent, and the address the stand-in holds stays as it was.
    /// </summary>
    private IEnumerator EventCampaign()
    {
        var address = Server.Player.Root["server"]!["personal_info"]?.ToJsonString();
        yield return ShowEventPage(EventType.CountdownApplication);
        var campaign = EventScreen.eventCountdownApplicationPage;
        var figure = Server.Player.User["figure_present"]!;
        Assert.Equal((Number(figure["applied"]) != 0, Number(figure["rest_days"]) > 0), (campaign.isApplied, campaign.countdownDay > 0));
        yield return Look("events-campaign");
        // The page shows the figures the campaign gives, clear of every banner, tip and button on show.
        FiguresShown("events-campaign", campaign.Owner, "PrizeFigure", campaign.Owner.RectTransform!.WorldRect,
            campaign.recruitmentPeriodGroup, campaign.recruitmentEndGroup, campaign.appliedGroup, campaign.buttomGroup, campaign.clearTip.Owner);
        Assert.True(campaign.applicationButton.Owner.ActiveInHierarchy, "the campaign offers no application");
        yield return Tap("events: apply for the prize", campaign.applicationButton.Owner);
        yield return UntilReady("the address form", () => Live<EventSetAdressDialogController>() != null);
        yield return Look("events-campaign-form");
        yield return Tap("events: close the address form unsent", Live<EventSetAdressDialogController>()!.noButton.Owner);
        yield return UntilReady("the address form to close", () => Live<EventSetAdressDialogController>() == null);
        Assert.Equal(0, Calls("personal_info_update"));
        Assert.Equal(address, Server.Player.Root["server"]!["personal_info"]?.ToJsonString());
    }

    /// <summary>A page's way to another screen: its button, the screen, and the screen's back, which goes home; the events open again.</summary>
    /// <summary>The front page on show: the player's points of its event, with the event's point picture beside them.</summary>
    private IEnumerator TopPageReads()
    {
        var top = EventScreen.eventTopPage;
        int eventId = EventScreen.currentEventData!.eventId;
        Assert.Equal(Digits(HeldEventPoints(eventId)), top.pointCountLabel.Text);
        yield return Until($"event {eventId}'s point picture on its front page", () => top.pointImage is { Enabled: true, Texture: not null }, 10);
    }

    private IEnumerator EventJump(EventType kind, Func<VornButton> button, string scene, Func<IEnumerator>? check = null)
    {
        yield return ShowEventPage(kind);
        if (check != null)
            yield return check();
        yield return Look("events-" + kind.ToString().ToLowerInvariant());
        yield return Tap($"events: the {kind} page's way to {scene}", button().Owner);
        yield return Arrive(scene == "QuestScene" ? "quest" : "missions", () => OnScene(scene));
        if (scene == "QuestScene")
        {
            var quest = QuestBehavior.This!;
            yield return SpeechInMargins("quest", quest.unitSpeech, quest.Owner.Find("ChapterScrollView")!, quest.Owner.Find("EpisodeScrollView")!);
        }
        yield return Frames(20);
        yield return HeaderBack($"{scene}: back");
        yield return Home($"{scene}: home");
    }
}
