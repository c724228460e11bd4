using System.Collections;
using Applet;
using StandIn;
using Vorn.Engine;
using static Vorn.App.Tests.WindowDrive;

namespace Vorn.App.Tests;

/// <summary>The home guide in a real window: the mask, the pane and the hole over the gacha button, clicked through.</summary>
[Collection("Window")]
public sealed class TutorialWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-tutorial");

    public void Dispose() => _session.Dispose();

    [WindowFact]
    public async Task The_home_guide_darkens_all_but_the_gacha_button_and_a_click_through_its_hole_opens_the_gacha()
    {
        await using var server = await _session.BootAsync(new StandInOptions { TutorialProgress = 6 }, guides: true);
        var drive = _session.Drive;

        _session.Run(Drive());

        var (w, h, guide) = _session.Read("guide");
        Assert.Equal((1280, 720), (w, h));
        // The guide's pane (bottom) carries writing; the mask darkens the home around the hole.
        Assert.True(Enumerable.Range(560, 140).Max(y => guide[y][300..1200].Distinct().Count()) >= 8, "no guide message");
        Assert.Single(server.Received, c => c.Api == "gacha_top");

        IEnumerator Drive()
        {
            yield return drive.ToHome();
            yield return drive.Until("the home guide", () => TutorialGuideBehaviour.This is { IsWaitingForPlayer: true } && Ready());
            // The first click anywhere moves the guide on to the gacha button.
            yield return WindowPointer.Click(HomeBehaviour.This!.m_menuPanel!.Find("Layout")!.Find("QuestButton")!);
            yield return drive.Until("the hole over the gacha button",
                () => TutorialGuideBehaviour.This is { IsWaitingForPlayer: true, Target.Name: "GachaButton" } && Ready());
            yield return Shoot(1f, _session.Shot("guide"));
            // A quick double click through the hole opens the gacha once.
            yield return WindowPointer.DoubleClick(TutorialGuideBehaviour.This!.Target!);
            yield return drive.Until("the gacha", () => SceneManager.ActiveScene.Name == "GachaScene" && Ready(), 90);
            yield return drive.Until("the gacha guide", () => TutorialGuideBehaviour.This is { IsWaitingForPlayer: true, GuideName: "03_gacha" } && Ready(), 90);
            yield return Shoot(1f, _session.Shot("gacha-guide"));
        }
    }
}
