using Applet;
using StandIn;
using StandIn.Faults;
using Vorn.Engine;

namespace Vorn.App.Tests;

/// <summary>The loading scene in a real window against the stand-in, held mid-download by delayed files.</summary>
[Collection("Window")]
public sealed class LoadingSceneWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-loading");

    public void Dispose() => _session.Dispose();

    /// <summary>Clicks the consent dialog's yes button as soon as the dialog takes touches.</summary>
    private static System.Collections.IEnumerator Agree()
    {
        while (true)
        {
            var dialog = SceneObject.FindAllOfType<YesNoDialogBehaviour>().FirstOrDefault(d => d.Owner.IsAlive);
            if (dialog?.yesButton is { } yes && EventSystem.Enabled && yes.IsInteractable())
            {
                // Let the dialog finish opening, so the button stands where it will stay.
                yield return new WaitSecondsRealtime(0.5f);
                yield return WindowPointer.Click(yes.Owner);
                if (!yes.IsInteractable())
                    yield break;
            }
            yield return null;
        }
    }

    [WindowFact]
    public async Task Mid_download_the_bar_and_the_percentage_show()
    {
        await using var server = await StandInServer.StartAsync();
        // Four files in a row that answer late fill every download slot: the download stands still part way.
        foreach (var name in new[] { "Npc", "Object", "OrbExchange", "PayShop" })
            server.Faults.ForFile($"resource/content/master/1/Master_{name}Master.bytes", Fault.Delayed(TimeSpan.FromSeconds(60)));
        AppPaths.DataFolder = _session.Dir.FullName;
        SceneManager.RegisterBuiltIn(SceneSystem.TITLE_SCENE, "Title", _ => { });
        GameSystem.This();
        var content = server.BaseUrl + "resource/content/";
        AssetLoaderSettings.SetVersionGet(new VersionGetResponse
        {
            version = 1,
            resource_version = 1,
            assetbundle_path = content + "assetbundle/1",
            master_path = content + "master/1",
            resource_path = content + "res/1",
        });
        AssetLoaderSettings.SetLogin(new LoginResponse());
        GameSystem.This().StartRoutine(Agree());
        AssetLoader.This().Initialize(null);

        var shot = Path.Combine(_session.Dir.FullName, "loading.png");
        using (var host = new WindowHost(new WindowHostOptions { Frames = 420, ScreenshotPath = shot }))
            Assert.Equal(0, host.Run());

        var loading = LoadingBehaviour.This();
        Assert.NotNull(loading);
        var progress = loading!.m_progressSlider!.Value;
        Assert.InRange(progress, 0.05f, 0.95f);
        Assert.Equal(LoadingBehaviour.PercentText(progress), loading.m_percentText!.Text);

        // The bar: along its row, the filled part (the style's gauge colour) gives way to the track at the progress.
        var (w, h, rows) = WindowSmokeTests.ReadRows(shot);
        Assert.Equal((1280, 720), (w, h));
        var barRow = rows[h - 1 - (int)(h * (150f / 1080f))];
        var filled = barRow.Count(px => WindowSmokeTests.Near(px, Vorn.UIColor.Gauge));
        var expected = 1500f * (w / 1920f) * progress;
        Assert.InRange(filled, expected * 0.8f, expected * 1.2f + 4);
        // The percentage: many antialiased shades where its text stands.
        var textRows = Enumerable.Range(h - 1 - (int)(h * 105f / 1080f), (int)(h * 70f / 1080f));
        Assert.True(textRows.Max(y => rows[y].Skip(w / 2).Distinct().Count()) >= 8, "no text where the percentage stands");
    }

}
