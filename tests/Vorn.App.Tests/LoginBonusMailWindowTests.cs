/*
 * Sets up a player who is due both a calendar bonus and an event bonus and has mails waiting, then
 * clicks through the login as far as an open mail. The screens come in a fixed order: calendar,
 * event board, home, mail box. Each step of the coroutine waits for its screen to accept touches
 * before clicking, since a click sent too early could be lost and leave the next wait hanging. The
 * pictures saved on the way are read and checked for content after the run.
 */
using System.Collections;
using System.Text.Json.Nodes;
using StandIn;
using Vorn.Engine;
using VornEvent;

namespace Vorn.App.Tests;

/// <summary>
/// After a login on a bonus day, in a real window clicked as a user does: the month's calendar, an event bonus board,
/// and at home the mail box with a mail open in its pane.
/// </summary>
[Collection("Window")]
public sealed class LoginBonusMailWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-loginbonus");

    public void Dispose() => _session.Dispose();

    [WindowFact]
    public async Task The_calendar_an_event_board_and_the_mail_box_with_its_pane_are_drawn_legibly()
    {
        // The clock is fixed at noon on 10 January 2027, so the login falls on the same day
        // whenever the test is run.
        await using var server = await _session.BootAsync(new StandInOptions { TutorialProgress = 8, Time = new FixedClock(new DateTime(2027, 1, 10, 12, 0, 0)) });
        var state = server.Player.Root["server"]!.AsObject();
        // Nine days are counted up to 9 January, the day before the fixed clock's date, so today's
        // reward is still to be given. The event calendar below uses the same last date for the
        // same reason. Moving the clock means moving both dates.
        state["loginbonus_calendar"] = JsonNode.Parse("""{"last_date": "2027-01-09", "day_count": 9}""");
        state["event_loginbonus_calendar"] = JsonNode.Parse("""[{"event_id": 8, "day_count": 3, "last_date": "2027-01-09"}]""");
        var world = JsonNode.Parse(File.ReadAllText(Path.Combine(BattleHudWindowTests.ResourcesFolder(), "..", "..", "..", "fixtures", "standin", "mailbox.json")))!;
        // A JsonNode can have only one parent, and assigning one that already sits in another tree
        // throws; the clone has no parent.
        state["mails"] = world["mails"]!.DeepClone();
        var drive = _session.Drive;

        _session.Run(Drive(), timeScale: WindowTestSession.QuickClock);

        var (w, h, calendar) = _session.Read("calendar");
        Assert.Equal((1280, 720), (w, h));
        // The calendar's rows of icons and counts on the left, the get panel's name and count on the right.
        Assert.True(Enumerable.Range(120, 480).Max(y => calendar[y][40..840].Distinct().Count()) >= 10, "no calendar");
        Assert.True(Enumerable.Range(520, 160).Max(y => calendar[y][860..1260].Distinct().Count()) >= 6, "no get panel");
        var (_, _, board) = _session.Read("event-board");
        Assert.True(Enumerable.Range(150, 300).Max(y => board[y][40..700].Distinct().Count()) >= 10, "no event board");
        var (_, _, mail) = _session.Read("mailbox");
        Assert.True(Enumerable.Range(150, 400).Max(y => mail[y][70..700].Distinct().Count()) >= 8, "no mail rows");
        Assert.True(Enumerable.Range(150, 400).Max(y => mail[y][740..1210].Distinct().Count()) >= 8, "no details pane");

        IEnumerator Drive()
        {
            yield return drive.ThroughTitle();

            // The bonus screen takes two touches, one to get today's reward and one to go on from
            // the next. Waiting for the matching TouchWait value keeps the second click from
            // landing while the first is still being handled.
            yield return drive.Until("today's reward", () => LoginBonusBehaviour.This is { Waiting: LoginBonusBehaviour.TouchWait.Get } && WindowDrive.Ready(), limitSeconds: 90);
            yield return WindowDrive.Shoot(0.5f, _session.Shot("calendar"));
            yield return WindowPointer.Click(LoginBonusBehaviour.This!.m_touchFieldGO);
            yield return drive.Until("the next reward", () => LoginBonusBehaviour.This is { Waiting: LoginBonusBehaviour.TouchWait.Next } && WindowDrive.Ready());
            yield return WindowPointer.Click(LoginBonusBehaviour.This!.m_touchFieldGO);

            // The nested pattern is false, not an exception, while the manager or its front page
            // is still null, so the wait can begin before the board exists.
            yield return drive.Until("the event bonus", () => EventLoginBonusManager.This is { frontPage.touchOK: true } && WindowDrive.Ready(), limitSeconds: 60);
            yield return WindowDrive.Shoot(0.5f, _session.Shot("event-board"));
            var page = EventLoginBonusManager.This!.frontPage;
            yield return WindowPointer.Click(page.bgButton.Owner);
            // Held in a local so that both clicks and this wait concern the same page. The first
            // click leads to the next day, and the second is sent when the page reports that it
            // takes touches.
            yield return drive.Until("the next day", () => page.touchOK && WindowDrive.Ready());
            yield return WindowPointer.Click(page.bgButton.Owner);

            yield return drive.Until("home", () => HomeBehaviour.This is { IsReady: true } && WindowDrive.Ready(), limitSeconds: 90);
            yield return new WaitSecondsRealtime(1f);
            yield return WindowPointer.Click(HomeBehaviour.This!.Owner.Find("MessageButton")!);
            yield return drive.Until("the mail box", () => MailBoxBehaviour.This is { Owner.ActiveInHierarchy: true } && WindowDrive.Ready());
            // The id must exist in the mailbox fixture and its cell must be present in the list,
            // otherwise First throws. Cells without an item are skipped by the null check.
            var cell = MailBoxBehaviour.This!.Owner.GetComponentsInChildren<MailBoxCell>().First(c => c.Item?.mail.id == 6002);
            yield return WindowPointer.Click(cell.m_frame);
            // The details must be open before the shot, because the last assert looks for writing
            // in the pane to the right of the mail rows.
            yield return drive.Until("the mail's details", () => MailBoxBehaviour.This!.m_details.IsOpen && WindowDrive.Ready());
            yield return WindowDrive.Shoot(0.5f, _session.Shot("mailbox"));
        }
    }
}
