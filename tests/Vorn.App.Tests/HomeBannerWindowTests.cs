using System.Collections;
using System.Text.Json.Nodes;
using Applet;
using StandIn;
using Vorn.Engine;

namespace Vorn.App.Tests;

/// <summary>
/// A campaign day's login in a real window, clicked as a user does: the figure campaign's count of logins left, then
/// the home with its banner strip caught mid-slide after a toggle click, with the deadline under it.
/// </summary>
[Collection("Window")]
public sealed class HomeBannerWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-banners");

    public void Dispose() => _session.Dispose();

    [WindowFact]
    public async Task The_campaign_count_and_the_home_s_banner_strip_mid_slide_with_its_deadline_are_drawn_legibly()
    {
        await using var server = await _session.BootAsync(new StandInOptions { TutorialProgress = 8, Time = new FixedClock(new DateTime(2027, 2, 10, 12, 0, 0)) });
        server.Player.Root["server"]!["loginbonus_calendar"] = JsonNode.Parse("""{"last_date": "2027-02-09", "day_count": 9}""");
        server.Player.User["figure_present"]!["rest_days"] = 3;
        var drive = _session.Drive;
        HomeBannerController? banners = null;

        _session.Run(Drive());

        static int Busy(uint[][] shot, int x0, int x1, int y0, int y1) => Enumerable.Range(y0, y1 - y0).Max(y => shot[y][x0..x1].Distinct().Count());
        var (w, h, campaign) = _session.Read("campaign");
        Assert.Equal((1280, 720), (w, h));
        // The board with its heading and the big count in the middle of the screen.
        Assert.True(Busy(campaign, 300, 980, 200, 460) >= 8, "the campaign board shows nothing");
        var (_, _, home) = _session.Read("home-slide");
        // The strip at the lower left: two banners side by side while it slides, the deadline and the toggles under them.
        Assert.True(Busy(home, 15, 335, 430, 520) >= 10, "no banner strip");
        Assert.True(Busy(home, 15, 335, 526, 562) >= 4, "no deadline or toggles under the strip");
        Assert.Equal(3, banners!.currentToggleIndex);

        IEnumerator Drive()
        {
            yield return drive.ThroughTitle();

            yield return drive.Until("today's reward", () => LoginBonusBehaviour.This is { Waiting: LoginBonusBehaviour.TouchWait.Get } && WindowDrive.Ready(), limitSeconds: 90);
            yield return WindowPointer.Click(LoginBonusBehaviour.This!.m_touchFieldGO);
            yield return drive.Until("the next reward", () => LoginBonusBehaviour.This is { Waiting: LoginBonusBehaviour.TouchWait.Next } && WindowDrive.Ready());
            yield return WindowPointer.Click(LoginBonusBehaviour.This!.m_touchFieldGO);

            yield return drive.Until("the campaign", () => FigureCampaignBehaviour.This is { IsWaitingForTouch: true } && WindowDrive.Ready(), limitSeconds: 60);
            yield return WindowDrive.Shoot(0.3f, _session.Shot("campaign"));
            yield return WindowPointer.Click(FigureCampaignBehaviour.This!.m_touchButton.Owner);

            yield return drive.Until("home", () => HomeBehaviour.This is { IsReady: true } && WindowDrive.Ready(), limitSeconds: 60);
            banners = HomeBehaviour.This!.m_bannerController;
            var strip = banners;
            yield return drive.Until("the strip at rest", () => !strip.bannerScroll.IsScolling && strip.updateTime < 1.5f);
            yield return WindowPointer.Click(strip.togList[3].Owner);
            yield return WindowDrive.Shoot(0.08f, _session.Shot("home-slide"));
        }
    }
}
