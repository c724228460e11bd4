/*
 * Drives one login through LoginRig up to the download question, taps no, and waits for the title
 * scene to report itself ready. The same rig then logs in again and agrees, so anything the
 * declined run left behind would keep it from the home scene.
 */
using Applet;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Boot;

/// <summary>A player who declines the download after the login is back on a title that takes taps, and can log in again.</summary>
[Collection("Engine")]
public sealed class DeclinedDownloadTests
{
    private static YesNoDialogBehaviour? Question() =>
        SceneObject.FindAllOfType<YesNoDialogBehaviour>().FirstOrDefault(d => d.Owner.IsAlive);

    [Fact]
    public async Task Declining_the_download_leaves_a_title_that_logs_in_again()
    {
        await using var rig = await LoginRig.AtTitleAsync(progress: 6, downloads: true);
        rig.TapTitle();
        rig.AcceptTerms();
        Assert.True(rig.Host.RunUntilReal(() => Question() != null && EventSystem.Enabled, 30), LoginRig.RecentLog());
        rig.Host.Tap(Question()!.noButton!.Owner);

        Assert.True(rig.Host.RunUntilReal(() => SceneManager.ActiveScene.BuildIndex == SceneSystem.TITLE_SCENE && TitleBehaviour.This is { IsReady: true }, 30), LoginRig.RecentLog());
        rig.WaitForTouches();
        Assert.Equal(0, PentopSystem.This().HoldCount);

        // The terms were accepted in the first round, so this tap leads straight to the download
        // question.
        rig.TapTitle();
        rig.AgreeToDownload();
        Assert.True(rig.RunToScene("HomeScene", 60), LoginRig.RecentLog());
    }
}
