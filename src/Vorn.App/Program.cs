using System.Globalization;
using Vorn.Engine;

namespace Vorn.App;

public static class Program
{
    private const string Usage = "usage: Vorn.App [--frames N] [--time-scale X] [--screenshot FILE] [--headless] [--data DIR] [--log] [--marketing-log FILE] [--server URL] [--sample ui|widgets|popups|list]";

    public static int Main(string[] args)
    {
        if (!AppOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        return options.Headless ? RunHeadless(options) : RunWindow(options);
    }

    private static void Setup(AppOptions options)
    {
        if (options.DataFolder != null)
            AppPaths.DataFolder = options.DataFolder;
        if (options.Log)
            Log.DeveloperOverride = true;
        GameBoot.Prepare(options.Server);
        Vorn.MarketingConfig.RecordFile = options.MarketingLog;
        // The sample screens are the app's own scenes, found as the game's are.
        Applet.ScreenRegistry.Register(typeof(Program).Assembly);
        string? sample = options.Sample switch
        {
            "ui" => UiSample.ScenePath,
            "popups" => PopupSample.ScenePath,
            "widgets" => WidgetsSample.ScenePath,
            "list" => ListSample.ScenePath,
            _ => null,
        };
        if (sample != null)
            SceneManager.LoadScene(sample);
        else
            GameBoot.Start();
    }

    private static int RunWindow(AppOptions options)
    {
        // The desktop's own device identity, browser, notifications, store and publisher stand-in,
        // with their confirmations on screen.
        PlatformServices.UseDesktop();
        Setup(options);
        using var host = new WindowHost(new WindowHostOptions { Frames = options.Frames, ScreenshotPath = options.Screenshot, TimeScale = options.TimeScale });
        return host.Run();
    }

    private static int RunHeadless(AppOptions options)
    {
        using var host = new HeadlessHost(options.DataFolder ?? AppPaths.DefaultDataFolder(), 1280, 720);
        if (options.Log)
            Log.Sink = e => Console.Error.WriteLine($"[{e.Level.ToString().ToUpperInvariant()}] {e.Message}");
        var backend = new NullRenderBackend(1280, 720);
        RenderPipeline.Attach(backend);
        Setup(options);
        if (options.Frames is { } n)
            host.RunFrames(n);
        else
            while (!Application.QuitRequested)
            {
                host.RunFrame();
                // a start-up request, say: wait for its answer instead of running frames that change nothing
                host.IdleWhileWaiting();
            }
        GameLoop.NotifyQuit();
        return 0;
    }
}

/// <summary>The command line.</summary>
public sealed class AppOptions
{
    public int? Frames { get; private set; }

    /// <summary>Seconds of game clock per real second in the window, for tests (1: real time).</summary>
    public float TimeScale { get; private set; } = 1f;
    public string? Screenshot { get; private set; }
    public bool Headless { get; private set; }
    public string? DataFolder { get; private set; }
    public bool Log { get; private set; }

    /// <summary>The resource file server, the host in front of "resource/file/".</summary>
    public string? Server { get; private set; }

    /// <summary>The file the desktop's marketing recorder writes what it would send to (with a marketing token set).</summary>
    public string? MarketingLog { get; private set; }

    /// <summary>A sample screen to open instead of the game ("ui": every UI control; "widgets": the game's text and image widgets; "popups": dialogs, toasts and a scene change; "list": a long list under the screen headers).</summary>
    public string? Sample { get; private set; }

    /// <summary>Beyond this a frame's step grows past what the game's animations and fixed steps are made for.</summary>
    public const float MaxTimeScale = 16f;

    public static bool TryParse(string[] args, out AppOptions options, out string? error)
    {
        options = new AppOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 < args.Length)
                    return args[++i];
                return null;
            }
            switch (a)
            {
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                    {
                        error = "--frames needs a positive whole number";
                        return false;
                    }
                    options.Frames = n;
                    break;
                case "--time-scale":
                    if (!float.TryParse(Value(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var scale) || !(scale > 0) || scale > MaxTimeScale)
                    {
                        error = $"--time-scale needs a number above 0, at most {MaxTimeScale}";
                        return false;
                    }
                    options.TimeScale = scale;
                    break;
                case "--screenshot":
                    options.Screenshot = Value();
                    if (string.IsNullOrEmpty(options.Screenshot))
                    {
                        error = "--screenshot needs a file name";
                        return false;
                    }
                    break;
                case "--data":
                    options.DataFolder = Value();
                    if (string.IsNullOrEmpty(options.DataFolder))
                    {
                        error = "--data needs a folder";
                        return false;
                    }
                    break;
                case "--marketing-log":
                    options.MarketingLog = Value();
                    if (string.IsNullOrEmpty(options.MarketingLog))
                    {
                        error = "--marketing-log needs a file name";
                        return false;
                    }
                    break;
                case "--server":
                    options.Server = Value();
                    if (!Uri.TryCreate(options.Server, UriKind.Absolute, out var server) || server.Scheme is not ("http" or "https"))
                    {
                        error = "--server needs an http or https address";
                        return false;
                    }
                    break;
                case "--sample":
                    options.Sample = Value();
                    if (options.Sample is not ("ui" or "widgets" or "popups" or "list"))
                    {
                        error = "--sample needs a sample name: ui, widgets, popups or list";
                        return false;
                    }
                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--log":
                    options.Log = true;
                    break;
                default:
                    error = $"unknown option: {a}";
                    return false;
            }
        }
        if (options.Headless && options.Screenshot != null)
        {
            // Without a window nothing is drawn, so there is no picture to save.
            error = "--screenshot needs the window; it cannot go with --headless";
            return false;
        }
        if (options.Headless && options.TimeScale != 1f)
        {
            // The headless host steps its clock by frames, never by real time: it has no real time to scale.
            error = "--time-scale needs the window; it cannot go with --headless";
            return false;
        }
        return true;
    }
}
