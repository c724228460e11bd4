using Applet;
using StandIn;
using StandIn.State;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Boot;

/// <summary>The boot rig driven as a player would past the title: taps on the title and on the terms dialog.</summary>
public static class LoginRig
{
    /// <summary>
    /// Boots to the title against a stand-in whose player has the given tutorial progress; <paramref name="before"/>
    /// runs on the fresh engine, before the game starts.
    /// </summary>
    public static async Task<BootRig> AtTitleAsync(int? progress = null, Action<string>? files = null, string? dataFolder = null,
        bool downloads = false, Action<StandInOptions>? options = null, bool tutorial = false, Action? before = null)
    {
        var rig = await BootRig.StartAsync(files: files, before: before, options: o =>
        {
            o.TutorialProgress = progress;
            options?.Invoke(o);
        }, dataFolder: dataFolder, downloads: downloads, tutorial: tutorial);
        rig.RunToTitle();
        Assert.True(rig.Host.RunUntilReal(() => AppLogin.UserLoginFinish, 10), "no publisher identity:\n" + RecentLog());
        return rig;
    }

    /// <summary>
    /// Logs in past the download to the home screen, as a player who has finished the tutorial; <paramref name="player"/>
    /// changes the stand-in's player before the login.
    /// </summary>
    public static async Task<BootRig> AtHomeAsync(int progress = 6, Action<StandInOptions>? options = null, Action<PlayerState>? player = null,
        bool tutorial = false, string? dataFolder = null)
    {
        var rig = await AtTitleAsync(progress: progress, downloads: true, options: options, tutorial: tutorial, dataFolder: dataFolder);
        player?.Invoke(rig.Server.Player);
        rig.TapTitle();
        rig.AcceptTerms();
        rig.AgreeToDownload();
        Assert.True(rig.RunToScene("HomeScene", 60), RecentLog());
        return rig;
    }

    /// <summary>The text of the newest toast on screen; none when no toast shows.</summary>
    public static string? LastToast() => SceneObject.FindAllOfType<MessageBehaviour>()
        .Where(m => m.Owner.ActiveInHierarchy).Select(m => m.Owner.GetComponentInChildren<Label>()?.Text).LastOrDefault();

    public static string RecentLog() =>
        string.Join("\n", Log.Captured.TakeLast(20).Select(l => l.Level + " " + l.Message));

    public static TermOfServiceDialogController? Terms =>
        SceneObject.FindAllOfType<TermOfServiceDialogController>().FirstOrDefault(d => d.Owner.IsAlive);

    /// <summary>Taps the middle of the title once input takes touches.</summary>
    public static void TapTitle(this BootRig rig)
    {
        rig.WaitForTouches();
        rig.Host.Tap(rig.Host.Get("TapArea"));
    }

    /// <summary>Runs until the condition holds and input takes touches.</summary>
    public static void WaitForInput(this BootRig rig, Func<bool> condition) =>
        Assert.True(rig.Host.RunUntilReal(() => condition() && EventSystem.Enabled, 20), RecentLog());

    /// <summary>Runs until the screen is faded in and takes touches.</summary>
    public static void WaitForTouches(this BootRig rig) =>
        Assert.True(rig.Host.RunUntilReal(() => EventSystem.Enabled && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut(), 10),
            "the title takes no touches:\n" + RecentLog());

    /// <summary>Waits for the terms dialog to take touches, ticks the box and presses OK.</summary>
    public static void AcceptTerms(this BootRig rig)
    {
        rig.WaitForTerms();
        rig.Host.Tap(Terms!.m_checkBox!.Owner);
        rig.Host.Tap(Terms!.m_okButton!.Owner);
    }

    public static void WaitForTerms(this BootRig rig) =>
        Assert.True(rig.Host.RunUntilReal(() => Terms != null && EventSystem.Enabled, 10), "no terms dialog (input " + EventSystem.Enabled + "):\n" + RecentLog());

    /// <summary>Waits for the loading scene's download question to take touches and answers yes.</summary>
    public static void AgreeToDownload(this BootRig rig)
    {
        YesNoDialogBehaviour? Question() => SceneObject.FindAllOfType<YesNoDialogBehaviour>().FirstOrDefault(d => d.Owner.IsAlive);
        Assert.True(rig.Host.RunUntilReal(() => Question() != null && EventSystem.Enabled, 30), "no download question:\n" + RecentLog());
        Assert.Equal(SceneSystem.LOADING_SCENE, SceneManager.ActiveScene.BuildIndex);
        rig.Host.Tap(Question()!.yesButton!.Owner);
    }

    /// <summary>
    /// A reply the client refused ends in the transport's connection error dialog, with input on; its button leads to
    /// a title that takes touches again.
    /// </summary>
    public static void ConfirmConnectionErrorToTitle(this BootRig rig)
    {
        YesDialogBehaviour? Dialog() => SceneObject.FindAllOfType<YesDialogBehaviour>().FirstOrDefault(d => d.Owner.ActiveInHierarchy);
        rig.WaitForInput(() => Dialog() != null);
        Assert.Equal("發生連線錯誤。", Dialog()!.bodyText!.Text);
        rig.Host.Tap(Dialog()!.yesButton!.Owner);
        Assert.True(rig.Host.RunUntilReal(() => SceneManager.ActiveScene.BuildIndex == NetworkSystem.TITLE_SCENE_INDEX && !SceneManager.IsLoading, 20),
            RecentLog());
        rig.WaitForTouches();
    }

    /// <summary>Runs until the named scene is up and loaded.</summary>
    public static bool RunToScene(this BootRig rig, string name, double seconds = 30) =>
        rig.Host.RunUntilReal(() => SceneManager.ActiveScene.Name == name && !SceneManager.IsLoading, seconds);

    /// <summary>Runs until the chain has ended: routed away, or back on a title that takes touches.</summary>
    public static void RunUntilChainEnds(this BootRig rig) =>
        Assert.True(rig.Host.RunUntilReal(() => !SceneSystem.This().IsIndicatorActive && EventSystem.Enabled, 30), "the login did not end:\n" + RecentLog());

    /// <summary>The API names and resource file names the stand-in saw since the title, in arrival order.</summary>
    public static List<string> Requests(this BootRig rig, DateTime since) =>
        rig.Server.Received.Where(c => c.At >= since).Select(c => (c.At, c.Api))
            .Concat(rig.Server.ReceivedFiles.Where(f => f.At >= since).Select(f => (f.At, Path.GetFileName(f.Path))))
            .OrderBy(r => r.At).Select(r => r.Item2).ToList();

    /// <summary>
    /// The live toasts, once in place, stand on a ground opaque enough to read and cover no control that takes
    /// taps (areas that take a tap anywhere on the screen aside).
    /// </summary>
    public static void AssertToastsHideNoControl(this BootRig rig)
    {
        rig.Host.RunSeconds(0.5f);
        var toasts = PopupSystem.This().Messages.Where(m => m.Owner.IsAlive).ToList();
        Assert.NotEmpty(toasts);
        var screen = rig.Host.ScreenSize;
        foreach (var toast in toasts)
        {
            var box = toast.Owner.RectTransform!.WorldRect;
            Assert.True(toast.Owner.GetComponent<UIImage>()!.Color.A >= 0.95f, "the toast's ground lets what is under it show through");
            foreach (var control in SceneObject.FindAllOfType<Selectable>())
            {
                if (!control.IsActiveAndEnabled || !control.IsInteractable() || control.Owner.RectTransform is not { } rt)
                    continue;
                var r = rt.WorldRect;
                if (r.Width * r.Height >= screen.X * screen.Y / 2)
                    continue;
                bool overlaps = box.XMin < r.XMax && r.XMin < box.XMax && box.YMin < r.YMax && r.YMin < box.YMax;
                Assert.False(overlaps, $"the toast covers {control.Owner.Path}");
            }
        }
    }
}
