using System.Collections;
using StandIn;
using Vorn.Engine;
using VornEvent;

namespace Vorn.App.Tests;

/// <summary>The event scene's menu, the point gacha in the middle of a step and its prize list in a real window, clicked as a user does.</summary>
[Collection("Window")]
public sealed class EventWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-events");

    public void Dispose() => _session.Dispose();

    [WindowFact]
    public async Task The_menu_with_its_badges_the_point_gacha_mid_step_and_the_prize_list_are_drawn_legibly()
    {
        await using var server = await _session.BootAsync(new StandInOptions { TutorialProgress = 8, Time = new FixedClock(new DateTime(2027, 1, 10, 12, 0, 0)) });
        var drive = _session.Drive;

        _session.Run(Drive(), timeScale: WindowTestSession.QuickClock);

        var (w, h, menu) = _session.Read("event-menu");
        Assert.Equal((1280, 720), (w, h));
        // The menu's captions on the left, and a badge (its own colour) beside a gacha page's.
        Assert.True(Enumerable.Range(100, 500).Max(y => menu[y][30..270].Distinct().Count()) >= 6, "no menu captions");
        var (_, _, gacha) = _session.Read("event-gacha");
        // The step title, the stock and points, and the prices under the draw buttons.
        Assert.True(Enumerable.Range(110, 40).Max(y => gacha[y][600..1000].Distinct().Count()) >= 6, "no step title");
        Assert.True(Enumerable.Range(600, 100).Max(y => gacha[y][320..1250].Distinct().Count()) >= 8, "no draw buttons");
        var (_, _, prizes) = _session.Read("event-prizes");
        Assert.True(Enumerable.Range(200, 300).Max(y => prizes[y][250..1030].Distinct().Count()) >= 8, "no prize rows");
        Assert.Equal(2490, (int)server.Player.User["event_info"]!.AsArray().Single(e => (int)e!["event_id"]! == 5)!["event_point"]!.GetValue<long>());

        IEnumerator Drive()
        {
            yield return drive.ToHome();
            yield return drive.Until("home", () => HomeBehaviour.This is { IsReady: true } && WindowDrive.Ready(), limitSeconds: 90);
            yield return new WaitSecondsRealtime(1f);

            yield return WindowPointer.Click(HomeBehaviour.This!.Owner.Find("EventButton")!);
            yield return drive.Until("the events", () => EventBehaviour.This is { IsReady: true } && WindowDrive.Ready(), limitSeconds: 90);
            var screen = EventBehaviour.This!;
            Assert.Contains(screen.menuBtnList, t => t.Owner.Find("Badge")!.ActiveSelf);
            yield return WindowDrive.Shoot(1f, _session.Shot("event-menu"));

            yield return WindowPointer.Click(screen.menuBtnList[6].Owner);
            var page = screen.eventGachaPage;
            // The draw buttons are set up from the page's step once its carousel has settled: a click before the
            // once button takes it draws nothing.
            yield return drive.Until("the point gacha", () => page.Owner.ActiveInHierarchy && !page.jackpotItemIconScroll.IsScolling
                && page.onceGachaButton.button is { Interactable: true } once && once.Owner.ActiveInHierarchy && WindowDrive.Ready(), limitSeconds: 30);
            yield return WindowPointer.Click(page.onceGachaButton.button!.Owner);
            yield return drive.Until("the prizes drawn", () => WindowDrive.Live<RewardDialogBehaviour>() != null && WindowDrive.Ready(), limitSeconds: 30);
            yield return new WaitSecondsRealtime(1f);
            yield return WindowPointer.ClickAt(Input.ScreenSize / 2);
            yield return drive.Until("the page again", () => WindowDrive.Live<RewardDialogBehaviour>() == null && WindowDrive.Ready(), limitSeconds: 30);
            yield return WindowDrive.Shoot(1f, _session.Shot("event-gacha"));

            yield return WindowPointer.Click(page.rewardListButton.Owner);
            yield return drive.Until("the prize list", () => SceneObject.FindAllOfType<EventGachaRewardDialogController>()
                .Any(d => d.Owner.IsAlive && d.Owner.ActiveInHierarchy && d.objsList.Count > 0) && WindowDrive.Ready(), limitSeconds: 30);
            yield return WindowDrive.Shoot(1f, _session.Shot("event-prizes"));
        }
    }
}
