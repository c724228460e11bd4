using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Applet;
using StandIn.State;
using Vorn.Engine;
using VornEvent;

namespace Vorn.Road;

public sealed partial class SecondRoad
{
    /// <summary>
    /// The login bonuses the seasoned player is in the middle of, as the stand-in counts them: the monthly one taken
    /// on each of January's first ten days, and those of the two events that run then (8 three days in, 9 not yet
    /// begun), all taken or passed today; tomorrow's login grants the next day of each.
    /// </summary>
    private static void DayWorld(PlayerState p)
    {
        var today = START.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        p.Root["server"]!["loginbonus_calendar"] = new JsonObject { ["last_date"] = today, ["day_count"] = START.Day };
        p.Root["server"]!["event_loginbonus_calendar"] = new JsonArray(
            new JsonObject { ["event_id"] = 8, ["day_count"] = 3, ["last_date"] = today },
            new JsonObject { ["event_id"] = 9, ["day_count"] = 0, ["last_date"] = today });
    }

    private static WebViewPanel? NewsPage() => SceneObject.FindAllOfType<WebViewPanel>().LastOrDefault(p => p.Owner.IsAlive);

    private static WebViewBehaviour? NewsDialog() => SceneObject.FindAllOfType<WebViewBehaviour>().LastOrDefault(w => w.Owner.IsAlive);

    private int HeldUnreadMails() =>
        (Server.Player.Root["server"]?["mails"] as JsonArray)?.OfType<JsonObject>().Count(m => PlayerBook.Int(m["open_type"]) <= 0) ?? 0;

    /// <summary>
    /// The news from home's button: the stand-in's page; its reward link sends its request, the stand-in mails the
    /// reward, and the home's mail badge counts the unread mail it holds; the news closed. Then a day passes.
    /// </summary>
    private IEnumerator News()
    {
        var home = HomeBehaviour.This!;
        Assert.Equal(Digits(HeldUnreadMails()), home.m_mailCount.Text);
        yield return Tap("home: the news", Find("NewsButton", home.Owner));
        yield return Arrive("news", () => NewsPage() is { Controller.IsLoading: false, Controller.Visible: true, PicturesLoading: false } && NewsDialog() != null);
        var panel = NewsPage()!;
        var link = panel.Owner.FindSceneObjectInChildrenByName("Content")!.Children
            .Single(c => c.Name == "Link" && c.Find("Text")?.GetComponent<Label>()?.Text == "領取公告獎勵");
        // The link lies further down the page: the wheel brings it into view.
        var view = panel.Scroll.Owner;
        for (int i = 0; i < 40 && !Within(link, view); i++)
        {
            yield return Hand.Wheel(view, link.RectTransform!.WorldRect.YMin < view.RectTransform!.WorldRect.YMin ? -1 : 1);
            yield return Frames(3);
        }
        Assert.True(Within(link, view), "the news's reward link never came into view");
        int calls = Calls("get_news_reward"), mails = HeldUnreadMails();
        yield return Tap("news: the reward link", link);
        yield return UntilReady("the page's request to be answered", () => Calls("get_news_reward") == calls + 1 && NetworkSystem.webviewObject == null);
        Assert.Equal(mails + 1, HeldUnreadMails());
        yield return Until("the mail badge to count the stand-in's unread mail", () => home.m_mailCount.Text == Digits(HeldUnreadMails()) && home.m_mailBadge.ActiveInHierarchy, 5,
            () => $"the badge shows {home.m_mailCount.Text}, the stand-in holds {HeldUnreadMails()}");
        yield return Tap("news: close", NewsDialog()!.Owner.FindSceneObjectInChildrenByName("CloseButton"));
        yield return UntilReady("the news to close", () => NewsDialog() == null);

        clock.Advance(TimeSpan.FromDays(1));
    }

    private static bool Within(SceneObject inner, SceneObject outer)
    {
        var (a, b) = (inner.RectTransform!.WorldRect, outer.RectTransform!.WorldRect);
        return a.YMin >= b.YMin - 1 && a.YMax <= b.YMax + 1;
    }

    /// <summary>How much of the bonus unit, from its head down, stands clear of the reward panel: the panel may hide its feet.</summary>
    private const float FIGURE_SHOWN = 0.75f;

    /// <summary>Tall, a bonus unit stands close under its board, leaving room for its speech between them and no more.</summary>
    private static void AssertStandsUnderBoard(string screen, SceneObject board, SceneObject speech, SceneObject? unit)
    {
        if (Input.ScreenSize.Y <= Input.ScreenSize.X)
            return;
        var (boardAt, speechAt, figure) = (board.RectTransform!.WorldRect, speech.RectTransform!.WorldRect, Drawn(unit));
        float band = boardAt.YMin - figure.YMax;
        Assert.True(band <= speechAt.Height + TALL_BAND_SLACK * Input.ScreenSize.Y,
            $"{screen}: {band} px lie empty between the board at {boardAt} and the unit at {figure}, with a speech of {speechAt.Height} px");
    }

    /// <summary>
    /// The days on show stand in the middle of their board, up and down, and across too where <paramref name="across"/>:
    /// a board of few rows does not leave its lower part bare.
    /// </summary>
    private static void AssertDaysCentred(string screen, SceneObject board, IEnumerable<SceneObject> days, bool across)
    {
        var rects = days.Where(d => d.ActiveInHierarchy).Select(d => d.RectTransform!.WorldRect).ToList();
        var (room, spanned) = (board.RectTransform!.WorldRect, Rect.FromMinMax(rects.Select(d => d.Min).Aggregate(Vector2.Min), rects.Select(d => d.Max).Aggregate(Vector2.Max)));
        var off = room.Center - spanned.Center;
        Assert.True(MathF.Abs(off.Y) <= rects[0].Height / 4 && (!across || MathF.Abs(off.X) <= rects[0].Width / 4),
            $"{screen}: the days at {spanned} stand off the middle of their board at {room}");
    }

    /// <summary>A bonus unit says its line: the bubble's text is seen on the screen, not only switched on under a fade at nothing.</summary>
    private static void AssertSpeaks(string screen, UnitSpeechBehaviour? speech)
    {
        Assert.True(speech?.m_speechText is { } text && text.Text.Length > 0, $"{screen}: the unit has no line to say");
        Assert.True(LayoutCheck.Seen().Any(t => t.Label == speech!.m_speechText), $"{screen}: the unit's line \"{speech!.Text}\" is not seen");
    }

    /// <summary>The room, in parts of a tall screen's height, a gap beside the bonus unit's speech may leave above it.</summary>
    private const float TALL_BAND_SLACK = 0.04f;

    /// <summary>Where the login of a new day goes first.</summary>
    private static bool OnLoginBonus() => OnScene("LoginBonusScene");

    /// <summary>The name and count a day's reward shows, from the reward the stand-in granted for it.</summary>
    private static (string, string) Shown(JsonNode? reward) => reward is null ? ("", "") :
        (Vorn.Item.GetName(PlayerBook.Int(reward["object_type"]), PlayerBook.Int(reward["object_id"])), Digits(PlayerBook.Num(reward["object_value"])));

    /// <summary>
    /// The login of the next day: the monthly bonus shows the day the stand-in counted, stamped, with the reward it
    /// granted; then each event bonus the login granted, in turn, with its reward; then home, the rewards in the
    /// wallets the stand-in holds; and the news, read yesterday, opens by itself.
    /// </summary>
    private IEnumerator NewDay()
    {
        var daily = LoginBonusBehaviour.This!;
        yield return Until("the daily bonus to wait for a touch", () => LoginBonusBehaviour.This is { Waiting: LoginBonusBehaviour.TouchWait.Get } && Ready(), 30, SceneState);
        yield return Look("login-bonus");
        yield return FigureClear("login bonus", () => daily.m_unitPosition.UnitGO, FIGURE_SHOWN, daily.m_getGO, daily.m_speechGO);
        AssertStandsUnderBoard("login bonus", daily.m_tvc.Owner.Parent!, daily.m_speechGO, daily.m_unitPosition.UnitGO);
        AssertSpeaks("login bonus", daily.m_unitSpeech);
        yield return SpeechInMargins("login bonus", daily.m_unitSpeech!, daily.m_tvc.Owner.Parent!);
        var (plate, calendar) = (daily.m_unitSpeech!.m_speechName!.Owner.Parent!.RectTransform!.WorldRect, daily.m_tvc.Owner.Parent!.RectTransform!.WorldRect);
        Assert.False(plate.Overlaps(calendar), $"login bonus: the speech's name plate at {plate} lies over the calendar at {calendar}");
        int day = PlayerBook.Int(Server.Player.Root["server"]!["loginbonus_calendar"]!["day_count"]);
        Assert.Equal(START.Day + 1, day);
        Assert.Equal(Enumerable.Range(1, day - 1), daily.Days.Select((d, i) => (d, i + 1)).Where(x => x.d.stamp).Select(x => x.Item2));
        Assert.True(daily.Days.ElementAt(day - 1).isStampAnimation, $"day {day} is not the one stamped now");
        Assert.Equal(Shown(Server.Player.Root["loginbonus"]!["reward_list"]!.AsArray().Single()), (daily.m_getName.Text, daily.m_getNum.Text));
        yield return Tap("login bonus: the reward", daily.m_touchFieldGO);
        yield return UntilReady("the next day's reward", () => daily.Waiting == LoginBonusBehaviour.TouchWait.Next);
        yield return Tap("login bonus: the next day", daily.m_touchFieldGO);

        yield return Until("the event bonuses", () => EventLoginBonusManager.This is { } m && m.frontPage.touchOK && Ready(), 30, SceneState);
        var manager = EventLoginBonusManager.This!;
        var granted = Server.Player.Root["event_loginbonus"]!.AsArray().OfType<JsonObject>()
            .Where(e => e["reward_list"]!.AsArray().Count > 0).Select(e => PlayerBook.Int(e["event_id"])).Order();
        Assert.Equal(granted, manager.eventDataList.Select(e => e.event_id).Order());
        var seen = new List<int>();
        while (!OnScene("HomeScene"))
        {
            yield return Until("an event bonus to wait for a touch, or home", () => OnScene("HomeScene") ||
                (EventLoginBonusManager.This is { } m && m.frontPage.touchOK && Ready()), 30, SceneState);
            if (OnScene("HomeScene"))
                break;
            var page = manager.frontPage;
            int shown = manager.eventDataList[manager.currentShowingArrayIndex].event_id;
            if (!seen.Contains(shown))
            {
                seen.Add(shown);
                yield return Look($"event-login-bonus-{shown}");
                yield return FigureClear($"event login bonus {shown}", () => page.m_unitPosition.UnitGO, FIGURE_SHOWN, page.forwardGetAnimation, page.speechRoot.Owner);
                AssertStandsUnderBoard($"event login bonus {shown}", page.iconParents[0].Owner.Parent!, page.speechRoot.Owner, page.m_unitPosition.UnitGO);
                AssertSpeaks($"event login bonus {shown}", page.speech);
                yield return SpeechInMargins($"event login bonus {shown}", page.speech!, page.iconParents[0].Owner.Parent!);
                AssertDaysCentred($"event login bonus {shown}", page.iconParents[0].Owner.Parent!, page.iconItems.Select(c => c.Owner), across: false);
                var entry = Server.Player.Root["event_loginbonus"]!.AsArray().OfType<JsonObject>().Last(e => PlayerBook.Int(e["event_id"]) == shown);
                Assert.Equal(Shown(entry["reward_list"]!.AsArray().Single()), (page.getName.Text, page.getNum.Text));
            }
            yield return Tap($"event login bonus {shown}: next", page.bgButton.Owner);
            yield return Frames(3);
        }
        Assert.Equal(manager.eventDataList.Count, seen.Count);
        yield return UntilHeaderAsHeld();

        // The news read yesterday opens by itself on the day's first home.
        yield return Until("the day's news to open by itself", () => OnScene("HomeScene") &&
            NewsPage() is { Controller.IsLoading: false, Controller.Visible: true, PicturesLoading: false } && NewsDialog() != null && Ready(), 30, SceneState);
        yield return Look("news-of-the-day");
        yield return Tap("news: close", NewsDialog()!.Owner.FindSceneObjectInChildrenByName("CloseButton"));
        yield return UntilReady("the news to close", () => NewsDialog() == null);
    }
}
