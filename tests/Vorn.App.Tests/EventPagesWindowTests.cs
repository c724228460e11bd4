using System.Collections;
using StandIn;
using Vorn.Engine;
using Vorn.Road;
using VornEvent;

namespace Vorn.App.Tests;

/// <summary>The event front page, the total-point ladder with its dialog and the address form with its errors in a real window, clicked as a user does.</summary>
[Collection("Window")]
public sealed class EventPagesWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-event-pages");

    public void Dispose() => _session.Dispose();

    /// <summary>
    /// The toggle is looked up by its place in the menu list, in one spot, because both the
    /// scrolling loop and the later click on the campaign need the same one.
    /// </summary>
    private static SceneObject CampaignToggle(EventBehaviour screen) => screen.menuBtnList[9].Owner;

    [WindowFact]
    public async Task The_front_page_the_ladder_with_its_dialog_and_the_address_form_with_its_errors_are_drawn_legibly()
    {
        await using var server = await _session.BootAsync(new StandInOptions { TutorialProgress = 22, Time = new FixedClock(new DateTime(2027, 1, 10, 12, 0, 0)) });
        var drive = _session.Drive;

        _session.Run(Drive(), timeScale: WindowTestSession.QuickClock);

        var (w, h, top) = _session.Read("event-top");
        // The pixel ranges below are absolute, so they mean something only at this size.
        Assert.Equal((1280, 720), (w, h));
        // The points with the point picture, and the three buttons.
        Assert.True(Enumerable.Range(90, 120).Max(y => top[y][450..1150].Distinct().Count()) >= 8, "no point panel");
        // The second argument of Range is a count, not an end: rows 560 to 659 are scanned here,
        // over columns 350 to 1249.
        Assert.True(Enumerable.Range(560, 100).Max(y => top[y][350..1250].Distinct().Count()) >= 6, "no buttons");
        var (_, _, ladder) = _session.Read("event-ladder");
        Assert.True(Enumerable.Range(90, 100).Max(y => ladder[y][350..1250].Distinct().Count()) >= 8, "no step and points");
        var (_, _, dialog) = _session.Read("event-ladder-dialog");
        Assert.True(Enumerable.Range(250, 300).Max(y => dialog[y][250..1030].Distinct().Count()) >= 8, "no banners");
        var (_, _, errors) = _session.Read("event-address-errors");
        Assert.True(Enumerable.Range(200, 300).Max(y => errors[y][300..980].Distinct().Count()) >= 4, "no error list");
        Assert.Equal(2, (int)server.Player.Root["server"]!["event_total_point"]!["5"]!["step_number"]!);

        IEnumerator Drive()
        {
            yield return drive.ToHome();
            yield return drive.Until("home", () => HomeBehaviour.This is { IsReady: true } && WindowDrive.Ready(), limitSeconds: 90);
            yield return new WaitSecondsRealtime(1f);
            yield return WindowPointer.Click(HomeBehaviour.This!.Owner.Find("EventButton")!);
            yield return drive.Until("the events", () => EventBehaviour.This is { IsReady: true } && WindowDrive.Ready(), limitSeconds: 90);
            var screen = EventBehaviour.This!;

            yield return WindowPointer.Click(screen.menuBtnList[1].Owner);
            // Waiting for the texture as well as the page keeps the shot from being taken before
            // the point picture is there to be counted.
            yield return drive.Until("the front page", () => screen.eventTopPage.Owner.ActiveInHierarchy && screen.eventTopPage.pointImage.Texture != null && WindowDrive.Ready(), limitSeconds: 30);
            yield return WindowDrive.Shoot(1f, _session.Shot("event-top"));

            // The ladder's toggle lies below the menu's fold: the menu is scrolled as a user would.
            var ladderToggle = screen.menuBtnList[8].Owner;
            var list = screen.menuBtnContent.Owner.Parent!;
            // The starting sign is provisional; the loop turns it round if it proves to lead away
            // from the toggle.
            int notches = -3;
            // The loop aims at the campaign toggle, one place after the ladder's, since that one
            // is clicked later without further scrolling. It gives up after eight turns of the
            // wheel.
            for (int i = 0; i < 8 && !RoadWalker.InView(CampaignToggle(screen), list); i++)
            {
                float before = RoadWalker.FromView(ladderToggle, list);
                yield return WindowPointer.Wheel(list, notches);
                yield return new WaitSecondsRealtime(0.5f);
                // A distance that grew means the wheel went the wrong way. If it was 200 before
                // the turn and 260 after, notches changes from -3 to 3 for the next round; an
                // unchanged or smaller distance keeps the direction.
                if (RoadWalker.FromView(ladderToggle, list) > before)
                    notches = -notches;
            }
            yield return WindowPointer.Click(ladderToggle);
            var page = screen.eventPointChangePage;
            yield return drive.Until("the ladder", () => page.Owner.ActiveInHierarchy && WindowDrive.Ready(), limitSeconds: 30);
            yield return WindowPointer.Click(page.rewardItemButton.Owner);
            yield return drive.Until("the reward", () => WindowDrive.Live<RewardDialogBehaviour>() != null && WindowDrive.Ready(), limitSeconds: 30);
            yield return new WaitSecondsRealtime(1f);
            // A click in the middle of the screen dismisses the reward, and the ladder is used
            // again only once no live reward dialog is left.
            yield return WindowPointer.ClickAt(Input.ScreenSize / 2);
            yield return drive.Until("the ladder again", () => WindowDrive.Live<RewardDialogBehaviour>() == null && WindowDrive.Ready(), limitSeconds: 30);
            yield return WindowDrive.Shoot(1f, _session.Shot("event-ladder"));
            yield return WindowPointer.Click(page.rewardListButton.Owner);
            yield return drive.Until("the ladder dialog", () => WindowDrive.Live<EventPointRewardDialogController>() != null && WindowDrive.Ready(), limitSeconds: 30);
            yield return WindowDrive.Shoot(1f, _session.Shot("event-ladder-dialog"));
            yield return WindowPointer.Click(WindowDrive.Live<EventPointRewardDialogController>()!.closeButton.Owner);
            yield return drive.Until("the dialog closed", () => WindowDrive.Live<EventPointRewardDialogController>() == null && WindowDrive.Ready(), limitSeconds: 30);

            yield return WindowPointer.Click(CampaignToggle(screen));
            var campaign = screen.eventCountdownApplicationPage;
            yield return drive.Until("the campaign", () => campaign.Owner.ActiveInHierarchy && WindowDrive.Ready(), limitSeconds: 30);
            yield return WindowPointer.Click(campaign.applicationButton.Owner);
            yield return drive.Until("the form", () => WindowDrive.Live<EventSetAdressDialogController>() != null && WindowDrive.Ready(), limitSeconds: 30);
            // The form is confirmed with nothing typed into it, which is what brings up the error
            // dialog.
            yield return WindowPointer.Click(WindowDrive.Live<EventSetAdressDialogController>()!.OkButton.Owner);
            yield return drive.Until("the errors", () => WindowDrive.Live<YesDialogBehaviour>() != null && WindowDrive.Ready(), limitSeconds: 30);
            yield return WindowDrive.Shoot(1f, _session.Shot("event-address-errors"));
        }
    }
}
