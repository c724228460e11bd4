using System.Text.Json.Nodes;
using Applet;
using Vorn.EndToEnd.Tests.Api;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.EndToEnd.Tests.Gacha;
using Vorn.Engine;
using VornEvent;

namespace Vorn.EndToEnd.Tests.Events;

/// <summary>
/// The login bonuses after a login against the stand-in, whose calendars grant a day's reward at login: the daily
/// scene, then the event bonuses one after another, then home.
/// </summary>
[Collection("Engine")]
public sealed class LoginBonusTests
{
    private static async Task<BootRig> LogInAsync(DateTime now, string monthly, string events)
    {
        var rig = await LoginRig.AtTitleAsync(progress: 8, downloads: true, options: o => o.Time = new SteppedClock(now));
        var server = rig.Server.Player.Root["server"]!.AsObject();
        server["loginbonus_calendar"] = JsonNode.Parse(monthly);
        server["event_loginbonus_calendar"] = JsonNode.Parse(events);
        rig.TapTitle();
        rig.AcceptTerms();
        rig.AgreeToDownload();
        return rig;
    }

    private static LoginBonusBehaviour Daily => LoginBonusBehaviour.This!;

    private static EventLoginBonusManager Manager => EventLoginBonusManager.This!;

    private static EventLoginBonusDirectingController Page => Manager.frontPage;

    private static void WaitForDailyTap(BootRig rig, LoginBonusBehaviour.TouchWait wait) =>
        Assert.True(rig.Host.RunUntilReal(() => LoginBonusBehaviour.This is { } s && s.Waiting == wait && EventSystem.Enabled, 20), LoginRig.RecentLog());

    private static void WaitForEventTap(BootRig rig) =>
        Assert.True(rig.Host.RunUntilReal(() => EventLoginBonusManager.This is { } m && m.frontPage.touchOK && EventSystem.Enabled && !SceneSystem.This().IsScreenOut(), 20), LoginRig.RecentLog());

    private static int[] RowCounts() => [.. Page.iconParents.Select(r => r.Owner.Children.Count(c => c.ActiveSelf))];

    private static int Num(JsonNode? node) => GachaRig.Num(node);

    /// <summary>Each day's count on show, four-digit ones too, lies below its icon and clear of its cell's frame.</summary>
    private static void AssertCountsClear()
    {
        var seen = Vorn.Road.LayoutCheck.Seen();
        // 6 px on a 1280 x 720 screen.
        float margin = 6 * MathF.Min(Input.ScreenSize.X, Input.ScreenSize.Y) / Vorn.Road.LayoutCheck.JUDGED_HEIGHT;
        foreach (var cell in Page.iconItems.Where(c => c.Owner.ActiveInHierarchy))
        {
            var count = seen.Single(t => t.Label == cell.itemNumLabel).Rect;
            var (frame, icon) = (cell.Owner.RectTransform!.WorldRect, cell.itemIcon.Owner.RectTransform!.WorldRect);
            Assert.True(count.XMax <= frame.XMax - margin && count.YMax <= icon.YMin,
                $"{cell.Owner.Name}: its count {cell.itemNumLabel.Text} at {count}, the icon at {icon}, the cell at {frame}");
        }
    }

    private static int ItemCount(BootRig rig, int id) =>
        Num(rig.Server.Player.User["item"]!["item_list"]!.AsArray().FirstOrDefault(i => Num(i!["item_id"]) == id)?["num"]);

    [Fact]
    public async Task A_bonus_day_plays_the_daily_scene_then_each_event_bonus_in_order_then_lands_home()
    {
        await using var rig = await LogInAsync(EventSceneTests.Now, """{"last_date": "2027-01-09", "day_count": 9}""",
            """[{"event_id": 9, "day_count": 0, "last_date": ""}, {"event_id": 8, "day_count": 3, "last_date": "2027-01-09"}, {"event_id": 1, "day_count": 7, "last_date": "2027-01-09"}]""");
        Assert.True(rig.RunToScene("LoginBonusScene", 60), LoginRig.RecentLog());
        Assert.DoesNotContain(rig.Server.Received, c => c.Api == "home");
        WaitForDailyTap(rig, LoginBonusBehaviour.TouchWait.Get);

        // Day 10 of January: days 1 to 9 stamped, the tenth stamped now, the eleventh is next.
        var days = Daily.Days.ToList();
        Assert.Equal(31, days.Count);
        Assert.Equal(Enumerable.Range(1, 9), days.Select((d, i) => (d, i + 1)).Where(x => x.d.stamp).Select(x => x.Item2));
        Assert.Equal([10], days.Select((d, i) => (d, i + 1)).Where(x => x.d.isStampAnimation).Select(x => x.Item2));
        Assert.Equal([11], days.Select((d, i) => (d, i + 1)).Where(x => x.d.isNextBonusAnimation).Select(x => x.Item2));
        Assert.Equal(("糰子", "3"), (Daily.m_getName.Text, Daily.m_getNum.Text));
        Assert.Equal(("靈P", "200"), (Daily.m_nextName.Text, Daily.m_nextNum.Text));
        Assert.True(Daily.m_animationCell!.m_stampGO.ActiveSelf);
        Assert.True(Daily.m_unitSpeech!.IsShown || Daily.m_speechGO.ActiveSelf);
        Assert.Contains(rig.Server.Received, c => c.Api == "login");

        rig.Host.Tap(Daily.m_touchFieldGO);
        WaitForDailyTap(rig, LoginBonusBehaviour.TouchWait.Next);
        Assert.False(Daily.m_getGO.ActiveSelf);
        Assert.True(Daily.m_nextGO.ActiveSelf);
        rig.Host.Tap(Daily.m_touchFieldGO);

        // The event bonuses the login granted: events 8 and 9 start together at one priority, so 8 plays first;
        // event 1 has no day left and is not queued.
        Assert.True(rig.RunToScene("EventLoginBonusScene", 30), LoginRig.RecentLog());
        WaitForEventTap(rig);
        Assert.Equal([8, 9], Manager.eventDataList.Select(e => e.event_id));
        Assert.Equal(0, Manager.currentShowingArrayIndex);
        // Ten days: rows of five; today is day 4, its reward in the get panel, day 5's in the next one.
        Assert.Equal([5, 5, 0], RowCounts());
        Assert.Equal(("糰子", "1"), (Page.getName.Text, Page.getNum.Text));
        Assert.Equal(("靈P", "100"), (Page.nextName.Text, Page.nextNum.Text));
        Assert.True(Page.iconItems[3].stampIcon.Owner.ActiveSelf);
        Assert.Equal(1, Page.forwardAnimStep);

        // Rapid taps after the panel has come in advance one step.
        rig.Host.QuickTap(Page.bgButton.Owner);
        rig.Host.QuickTap(Page.bgButton.Owner);
        rig.Host.QuickTap(Page.nextButton.Owner);
        Assert.Equal(2, Page.forwardAnimStep);
        WaitForEventTap(rig);
        Assert.True(Page.forwardNextAnimation.ActiveSelf);
        rig.Host.Tap(Page.bgButton.Owner);

        // The screen goes black and comes back with event 9: sixteen days fill rows of five, the last row the rest.
        Assert.True(rig.Host.RunUntilReal(() => Manager.currentShowingArrayIndex == 1, 20), LoginRig.RecentLog());
        WaitForEventTap(rig);
        Assert.Equal([5, 5, 6], RowCounts());
        Assert.False(Manager.coverImage.Owner.ActiveSelf);
        Assert.False(Page.frontImage.Owner.ActiveSelf);
        Assert.Equal(("賽錢", "3000"), (Page.getName.Text, Page.getNum.Text));
        AssertCountsClear();
        rig.Host.Tap(Page.bgButton.Owner);
        WaitForEventTap(rig);
        rig.Host.Tap(Page.bgButton.Owner);

        Assert.True(rig.RunToScene("HomeScene", 30), LoginRig.RecentLog());
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true });
        Assert.True(User.This()!.isGotLoginBouns && User.This()!.isGotEventLoginBouns);
        // What the scenes showed is what the stand-in granted.
        Assert.Equal(10, Num(rig.Server.Player.Root["loginbonus"]!["day_count"]));
        Assert.Equal([(1, 7), (5, 5), (8, 4), (9, 1), (11, 5)],
            rig.Server.Player.Root["event_loginbonus"]!.AsArray().Select(e => (Num(e!["event_id"]), Num(e["day_count"]))).OrderBy(x => x.Item1));
        Assert.Equal(User.This()!.item!.Num(601), ItemCount(rig, 601));
        Assert.DoesNotContain(rig.Server.Received, c => c.Api is "mail_receive");
    }

    [Fact]
    public async Task On_Decembers_last_day_the_next_panel_is_Januarys_first_and_a_single_event_goes_home_from_black()
    {
        await using var rig = await LogInAsync(new DateTime(2026, 12, 31, 12, 0, 0), """{"last_date": "2026-12-30", "day_count": 30}""",
            """[{"event_id": 1, "day_count": 6, "last_date": "2026-12-30"}]""");
        Assert.True(rig.RunToScene("LoginBonusScene", 60), LoginRig.RecentLog());
        WaitForDailyTap(rig, LoginBonusBehaviour.TouchWait.Get);
        var days = Daily.Days.ToList();
        Assert.Equal(31, days.Count);
        Assert.Equal(30, days.Count(d => d.stamp));
        Assert.True(days[30].isStampAnimation);
        Assert.DoesNotContain(days, d => d.isNextBonusAnimation);
        // January's day 1 of the next year.
        Assert.Equal(("靈玉", "20"), (Daily.m_nextName.Text, Daily.m_nextNum.Text));
        Assert.Equal(("糰子", "3"), (Daily.m_getName.Text, Daily.m_getNum.Text));

        // Taps while the get panel goes out and the next one comes in do nothing.
        rig.Host.Tap(Daily.m_touchFieldGO);
        rig.Host.TapAt(rig.Host.ScreenSize / 2);
        rig.Host.TapAt(rig.Host.ScreenSize / 2);
        Assert.Equal(LoginBonusBehaviour.TouchWait.NoTouch, Daily.Waiting);
        WaitForDailyTap(rig, LoginBonusBehaviour.TouchWait.Next);
        rig.Host.Tap(Daily.m_touchFieldGO);

        Assert.True(rig.RunToScene("EventLoginBonusScene", 30), LoginRig.RecentLog());
        WaitForEventTap(rig);
        // Event 1's seventh and last day: seven cells in rows of three; no next reward, so one tap ends it.
        Assert.Equal([3, 3, 1], RowCounts());
        Assert.False(Page.haveNextReward);
        Assert.Equal(("冬之雪", "1"), (Page.getName.Text, Page.getNum.Text));
        rig.Host.Tap(Page.bgButton.Owner);
        // After the only event the home loads in the black: the scene never fades back in.
        bool cleared = false;
        Assert.True(rig.Host.RunUntilReal(() =>
        {
            if (SceneManager.ActiveScene.Name == "EventLoginBonusScene" && Manager.currentShowingArrayIndex >= 1 && !SceneSystem.This().IsScreenOut())
                cleared = true;
            return SceneManager.ActiveScene.Name == "HomeScene" && !SceneManager.IsLoading;
        }, 30), LoginRig.RecentLog());
        Assert.False(cleared);
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true });
    }
}
