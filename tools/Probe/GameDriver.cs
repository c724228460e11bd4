using System.Globalization;
using Applet;
using Vorn.Engine;

namespace Probe;

/// <summary>
/// Plays the game in a headless host as a player would, from the logo to the home screen: taps the title, accepts
/// the terms and agrees to the download, then waits for the home to settle. The guides and the first-visit help
/// pages only record their hooks, so what is tapped and read is the screen and not a guide over it. A step that
/// cannot go on says why, with the last lines the game logged.
/// </summary>
public sealed class GameDriver(HeadlessHost host, double timeout)
{
    /// <summary>How long a screen must stay settled before it counts as at rest, in game seconds.</summary>
    public const float REST_SECONDS = 0.5f;

    /// <summary>How long a screen may stay at rest after a tap before the tap counts as leading nowhere, in game seconds.</summary>
    public const float GIVE_UP_SECONDS = 3f;

    public HeadlessHost Host => host;

    /// <summary>Real seconds that one wait may take.</summary>
    public double Timeout => timeout;

    /// <summary>
    /// Starts the game from the logo against the stand-in at the URL (its resource file server). Each run is a new
    /// install, but every run against one server signs in as one publisher guest: the stand-in hands a new guest a
    /// player of its own, so a second run would otherwise meet a newcomer in place of the server's player.
    /// </summary>
    public void Boot(string server)
    {
        _server = server;
        if (File.Exists(KeptGuestFile(server)))
            File.Copy(KeptGuestFile(server), GuestFile, overwrite: true);
        GameBoot.Prepare(server);
        TutorialGuide.Guide = new RecordingTutorialGuide();
        SubTutorialBehaviour.Pages = new RecordingSubTutorial();
        GameBoot.Start();
    }

    /// <summary>Runs from the logo until the home screen is at rest; null then, else what went wrong.</summary>
    public string? ToHome()
    {
        if (!host.RunUntilReal(() => TitleBehaviour.This is { IsReady: true } && AppLogin.UserLoginFinish, timeout))
            return Failed("the title did not open");
        if (WaitSettled(timeout) is { } title)
            return title;
        if (host.Find("TapArea") is not { } tapArea)
            return Failed("the title shows nothing to tap");
        host.Tap(tapArea);

        // The login asks what it asks (the terms on a new data folder, the download when content is missing); the
        // player agrees to each, until the home is there.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!(OnScene("HomeScene") && Settled()))
        {
            if (clock.Elapsed.TotalSeconds > timeout * 3)
                return Failed("the home screen did not open");
            if (!Settled())
            {
                host.RunFrame();
                continue;
            }
            if (Live<TermOfServiceDialogController>() is { m_checkBox: { } check, m_okButton: { } ok })
            {
                host.Tap(check.Owner);
                host.Tap(ok.Owner);
            }
            else if (SceneManager.ActiveScene.BuildIndex == SceneSystem.LOADING_SCENE && Live<YesNoDialogBehaviour>() is { yesButton: { } yes })
            {
                host.Tap(yes.Owner);
            }
            else if (Dialog() is { } said)
            {
                // Anything else the login asks is a failure it reports (no connection, a refusal).
                return Failed("the login stopped at a dialog: " + said);
            }
            else
            {
                host.RunFrame();
            }
        }
        KeepGuest();
        return WaitSettled(timeout) ?? (Dialog() is { } told ? Failed("the home opened with a dialog: " + told) : null);
    }

    private string? _server;

    /// <summary>The publisher guest of this install, in the game's data folder.</summary>
    private static string GuestFile => Path.Combine(AppPaths.DataFolder, LocalPublisherSdk.AccountFile);

    /// <summary>Where the runs against a server keep their publisher guest: a folder of the temporary files per server address.</summary>
    public static string KeptGuestFile(string server)
    {
        var uri = new Uri(server);
        var name = uri.Host + "_" + uri.Port.ToString(CultureInfo.InvariantCulture);
        return Path.Combine(Path.GetTempPath(), "vorn-probe", name, LocalPublisherSdk.AccountFile);
    }

    /// <summary>Keeps the guest the login signed in as for the next run against the same server.</summary>
    private void KeepGuest()
    {
        if (_server == null || !File.Exists(GuestFile))
            return;
        AtomicFile.WriteAllText(KeptGuestFile(_server), File.ReadAllText(GuestFile));
    }

    /// <summary>What the one- or two-button dialog on show says (a refusal, a lost connection), or null when none is.</summary>
    public static string? Dialog() =>
        (Live<YesDialogBehaviour>()?.bodyText ?? Live<YesNoDialogBehaviour>()?.bodyText)?.Text.ReplaceLineEndings(" ");

    /// <summary>
    /// The screen takes touches and nothing is on its way: input on, no load or request pending, no fade, and every
    /// screen of the scene ready.
    /// </summary>
    public static bool Settled() =>
        EventSystem.Enabled && !SceneManager.IsLoading && SoftLockWatchdog.PendingWork() == null && !SceneSystem.This().IsScreenOut()
        && SceneObject.FindAllOfType<ScreenBehaviour>().All(s => s.IsReady);

    /// <summary>Runs until the screen has stayed settled for <see cref="REST_SECONDS"/>; null then, else what went wrong.</summary>
    public string? WaitSettled(double seconds)
    {
        int rest = (int)MathF.Ceiling(REST_SECONDS / host.FrameStep), still = 0;
        if (host.RunUntilReal(() => (still = Settled() ? still + 1 : 0) > rest, seconds))
            return null;
        return Failed(string.Format(CultureInfo.InvariantCulture, "the screen did not settle within {0} s ({1})", seconds, Unsettled()));
    }

    /// <summary>What keeps the screen from settling.</summary>
    public static string Unsettled()
    {
        if (!EventSystem.Enabled)
            return "input off" + (SoftLockWatchdog.PendingWork() is { } work ? ", waiting on " + work : "");
        if (SoftLockWatchdog.PendingWork() is { } pending)
            return "waiting on " + pending;
        if (SceneSystem.This().IsScreenOut())
            return "fading";
        return SceneObject.FindAllOfType<ScreenBehaviour>().FirstOrDefault(s => !s.IsReady) is { } screen
            ? screen.GetType().Name + " not ready" : "settled";
    }

    public static bool OnScene(string name) => SceneManager.ActiveScene.Name == name && !SceneManager.IsLoading;

    /// <summary>The first live, shown component of the type.</summary>
    public static T? Live<T>() where T : Component =>
        SceneObject.FindAllOfType<T>().FirstOrDefault(c => c.Owner.IsAlive && c.Owner.ActiveInHierarchy);

    /// <summary>The failure with the game's last warnings and errors, which usually say why.</summary>
    public static string Failed(string what)
    {
        var recent = Log.Captured.Where(e => e.Level >= LogLevel.Warning).TakeLast(3).Select(e => "  " + e.Level + " " + e.Message);
        return string.Join("\n", [what, .. recent]);
    }
}
