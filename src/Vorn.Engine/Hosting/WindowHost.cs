using System.Numerics;
using Raylib_cs;

namespace Vorn.Engine;

public sealed class WindowHostOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public string Title { get; set; } = Application.ProductName;

    /// <summary>Quit after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; set; }

    /// <summary>Save the last frame here as a PNG before quitting.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>
    /// How many seconds of game clock one real second runs (1 by default). Tests run the game faster where
    /// nothing waits on real time; the real clock (server time, flick gestures) and the frame rate stay as they are.
    /// </summary>
    public float TimeScale { get; set; } = 1f;
}

/// <summary>
/// The desktop host: a resizable Raylib window whose real size in pixels is the screen size, the
/// frame loop at <see cref="Time.TargetFrameRate"/> (0 means 60), and the mouse and keyboard as the
/// game's input. Escape is the back key and never closes the window.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly WindowHostOptions _options;
    private readonly RaylibInputSource _input = new();
    private RaylibRenderBackend? _backend;
    private readonly FramePacer _pacer = new();
    private bool _open;

    public WindowHost(WindowHostOptions? options = null)
    {
        _options = options ?? new WindowHostOptions();
        if (!(_options.TimeScale > 0) || float.IsInfinity(_options.TimeScale))
            throw new ArgumentOutOfRangeException(nameof(options), _options.TimeScale, "the time scale must be a positive number");
    }

    public int FramesRun { get; private set; }

    /// <summary>Opens the window; false (and a log line) when no window can be had.</summary>
    public bool Open()
    {
        if (_open)
            return true;
        // Without a display the window library crashes the process; say why and fail instead.
        if (OperatingSystem.IsLinux() && DisplayProblem() is { } problem)
        {
            Log.Error($"No display to open the window on ({problem}); run under xvfb-run, or use --headless.");
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Left to itself the window library stops in its own wait for events as soon as the window is minimised,
        // before the loop below can tell the game that it went to the background; the loop does the waiting itself.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (is a display available? try xvfb-run).");
            return false;
        }
        _open = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        FitToScreen();
        _backend = new RaylibRenderBackend();
        RenderPipeline.Attach(_backend);
        _input.Backend = _backend;
        _input.Buttons = X11Connection.TryOpen();
        // Placed and fitted before the connection opened: the window may stand under a pointer it has not seen move.
        _input.Buttons?.WindowPlaced();
        if (_input.Buttons == null)
            Log.Info("The display reports no raw button events; a click shorter than a frame may be missed.");
        Input.Source = _input;
        Input.ClipboardReader = () => Raylib.GetClipboardText_() ?? "";
        Time.RealClock = Raylib.GetTime;
        // Sound goes to the device when one opens, else it stays silent with the same timing.
        AudioSystem.OpenDevice();
        return true;
    }

    /// <summary>
    /// A window asked for larger than the screen it opens on would hang off its edge: it shrinks, keeping its shape,
    /// to fit the screen with a margin for the desktop's frame, and is centred there.
    /// </summary>
    private void FitToScreen()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (w, h) = FitWithin(_options.Width, _options.Height, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (w == _options.Width && h == _options.Height)
            return;
        Log.Info($"The window of {_options.Width} x {_options.Height} does not fit the screen; it opens at {w} x {h}.");
        Raylib.SetWindowSize(w, h);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (Raylib.GetMonitorWidth(monitor) - w) / 2, (int)origin.Y + (Raylib.GetMonitorHeight(monitor) - h) / 2);
    }

    /// <summary>
    /// The size a window of the asked size opens at on a screen: as asked when it fits (or the screen's size is not
    /// known), otherwise the same shape scaled to 90% of the screen's tighter side.
    /// </summary>
    internal static (int Width, int Height) FitWithin(int width, int height, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || (width <= screenWidth && height <= screenHeight))
            return (width, height);
        var scale = 0.9 * Math.Min((double)screenWidth / width, (double)screenHeight / height);
        return (Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
    }

    /// <summary>Runs frames until the window is closed, the game quits, or the frame count is reached. Returns the exit code.</summary>
    public int Run()
    {
        if (!Open())
            return 1;
        int appliedFps = -1;
        bool? appliedSync = null;
        double lastWake = double.NegativeInfinity;
        bool paused = false;
        bool screenshotTaken = false;
        double lastFrameStart = 0;
        var refresh = new RefreshRate(() => Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
        while (!Raylib.WindowShouldClose() && !Application.QuitRequested)
        {
            // Only a sync count paces by the display's rate.
            var (fps, sync) = FramePacing(Time.TargetFrameRate, Time.VSyncCount, Time.VSyncCount > 0 ? refresh.At(Raylib.GetTime()) : 0);
            if (fps != appliedFps)
            {
                // The window library's own limiter spins out the end of every wait; the pacer below sleeps instead.
                Raylib.SetTargetFPS(0);
                appliedFps = fps;
            }
            if (sync != appliedSync)
            {
                if (sync)
                    Raylib.SetWindowState(ConfigFlags.VSyncHint);
                else
                    Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                appliedSync = sync;
            }
            if (ScreenSleep.NeverSleep && Raylib.GetTime() - lastWake >= ScreenSleep.WakeIntervalSeconds)
            {
                _input.Buttons?.ResetScreenSaver();
                lastWake = Raylib.GetTime();
            }
            bool minimized = Raylib.IsWindowMinimized();
            if (minimized != paused)
            {
                paused = minimized;
                GameLoop.NotifyPause(paused);
                // Minimised, the game sleeps: each frame ends by waiting for the window's next event (its restore,
                // say) instead of polling for events.
                if (paused)
                    Raylib.EnableEventWaiting();
                else
                    Raylib.DisableEventWaiting();
            }
            bool last = _options.Frames is { } n && FramesRun >= n - 1;
            if (last && _options.ScreenshotPath != null)
            {
                _backend!.SaveScreenshot(_options.ScreenshotPath);
                screenshotTaken = true;
            }
            // Measured here, not by the window library: a frame that keeps the picture does not end a drawing,
            // which is where the library would measure it.
            var frameStart = Raylib.GetTime();
            float dt = FramesRun == 0 ? 1f / fps : (float)(frameStart - lastFrameStart);
            lastFrameStart = frameStart;
            GameLoop.Frame(dt * _options.TimeScale);
            FramesRun++;
            if (last)
                break;
            _pacer.Wait(Raylib.GetTime(), 1.0 / fps);
        }
        if (_options.ScreenshotPath != null && !screenshotTaken)
            Log.Warning("The loop ended before the last frame; no screenshot was saved.");
        GameLoop.NotifyQuit();
        return 0;
    }

    /// <summary>
    /// The frame rate to hold and whether to wait for the display's vertical sync. A sync count of N runs at
    /// the display's refresh rate divided by N (60 Hz when the display does not say); without one the target
    /// frame rate holds, 0 meaning 60.
    /// </summary>
    internal static (int Fps, bool VSync) FramePacing(int targetFrameRate, int vsyncCount, int refreshRate)
    {
        if (vsyncCount > 0)
        {
            int refresh = refreshRate > 0 ? refreshRate : 60;
            return (Math.Max(1, refresh / vsyncCount), true);
        }
        return (targetFrameRate > 0 ? targetFrameRate : 60, false);
    }

    /// <summary>Why no X display can be reached, or null when one can (or it cannot be told from here).</summary>
    private static string? DisplayProblem()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "DISPLAY is not set";
        // Only a local display (":N" or ":N.S") has a socket to try; others are left to the window library.
        if (!display.StartsWith(':'))
            return null;
        var number = display[1..].Split('.')[0];
        // X servers listen on a socket file, an abstract socket of the same name, or both.
        foreach (var socketPath in new[] { $"/tmp/.X11-unix/X{number}", $"\0/tmp/.X11-unix/X{number}" })
        {
            try
            {
                using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                socket.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(socketPath));
                return null;
            }
            catch (System.Net.Sockets.SocketException)
            {
            }
        }
        return $"display {display} does not answer";
    }

    public void Dispose()
    {
        if (!_open)
            return;
        if (Input.Source == _input)
            Input.Source = null;
        _input.Buttons?.Dispose();
        _input.Buttons = null;
        _backend?.Dispose();
        _backend = null;
        GameLoop.RenderStep = null;
        if (AudioSystem.Backend is not SilentAudioBackend)
            AudioSystem.UseBackend(new SilentAudioBackend());
        Raylib.CloseWindow();
        _open = false;
    }
}

/// <summary>
/// Mouse and keyboard as the game's input: the left button plays finger 0, Escape is back, the
/// wheel scrolls (and pinches), typed characters and Ctrl+V reach text entry. Positions are in
/// screen pixels, y up from the bottom-left.
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    private readonly System.Text.StringBuilder _typed = new();
    private bool _ctrlWasDown;

    public IRenderBackend? Backend { get; set; }

    /// <summary>Every press and release of the left button and every wheel notch, where the display can tell them.</summary>
    public X11Connection? Buttons { get; set; }

    private static readonly (KeyboardKey Key, EditKey Edit)[] RepeatingEditKeys =
    [
        (KeyboardKey.Backspace, EditKey.Backspace), (KeyboardKey.Delete, EditKey.Delete),
        (KeyboardKey.Left, EditKey.Left), (KeyboardKey.Right, EditKey.Right),
    ];

    private static EditKey? EditKeyOf(KeyboardKey key) => key switch
    {
        KeyboardKey.Backspace => EditKey.Backspace,
        KeyboardKey.Delete => EditKey.Delete,
        KeyboardKey.Left => EditKey.Left,
        KeyboardKey.Right => EditKey.Right,
        KeyboardKey.Home => EditKey.Home,
        KeyboardKey.End => EditKey.End,
        _ => null,
    };

    // Asked only on the frames that have a button event to place or the button held: each asking is a round trip
    // to the display server.
    private static readonly Func<Vector2> WindowTopLeft = Raylib.GetWindowPosition;

    public void Poll(InputFrame frame)
    {
        var size = Backend?.ScreenSize ?? new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        frame.ScreenSize = size;
        var mouse = Raylib.GetMousePosition();
        Vector2 wheel;
        if (Buttons is { } raw)
        {
            // The game's drag threshold counts render pixels; the display's pointer counts window pixels.
            raw.DragThreshold = size.X > 0 ? EventSystem.DragThreshold * Raylib.GetScreenWidth() / size.X : EventSystem.DragThreshold;
            raw.WindowPointer = mouse;
            frame.PointerDown = raw.Poll(WindowTopLeft, new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), out var tapped, out var at, out wheel);
            frame.PointerTapped = tapped;
            if (at is { } p)
                mouse = p;
        }
        else
        {
            // Without the raw button events a click shorter than a frame cannot be seen, nor more than one wheel
            // notch a frame.
            frame.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
            wheel = Raylib.GetMouseWheelMoveV();
        }
        frame.ScrollDelta = wheel;
        float sx = Raylib.GetScreenWidth() > 0 ? size.X / Raylib.GetScreenWidth() : 1f;
        float sy = Raylib.GetScreenHeight() > 0 ? size.Y / Raylib.GetScreenHeight() : 1f;
        frame.PointerPosition = new Vector2(mouse.X * sx, size.Y - mouse.Y * sy);

        // A key tapped between two polls (a quick tap, or any tap while a frame is slow) is down and up again by
        // now: its pressed state never shows, only its press in the key queue. So presses are counted from the
        // queue, and one frame can carry several.
        bool ctrlDown = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool ctrl = ctrlDown || _ctrlWasDown;
        _ctrlWasDown = ctrlDown;
        int backPresses = 0, enters = 0;
        bool pasteKey = false;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (EditKeyOf(key) is { } edit)
            {
                frame.EditKeys.Add(edit);
                continue;
            }
            switch (key)
            {
                case KeyboardKey.Escape: backPresses++; break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter: enters++; break;
                case KeyboardKey.LeftControl or KeyboardKey.RightControl: ctrl = true; break;
                case KeyboardKey.V: pasteKey |= ctrl; break;
            }
        }
        // The back key acts on release.
        frame.BackReleased = Raylib.IsKeyReleased(KeyboardKey.Escape) || (backPresses > 0 && !Raylib.IsKeyDown(KeyboardKey.Escape));
        // A held key repeats at most once a frame.
        foreach (var (key, edit) in RepeatingEditKeys)
        {
            if (Raylib.IsKeyPressedRepeat(key))
                frame.EditKeys.Add(edit);
        }
        frame.EnterPressed = enters > 0;

        // One builder for every frame: most frames type nothing, and those then allocate nothing.
        _typed.Clear();
        Span<char> chars = stackalloc char[2];
        bool typedV = false;
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (cp >= 0x20 && cp != 0x7F && System.Text.Rune.IsValid(cp))
            {
                _typed.Append(chars[..new System.Text.Rune(cp).EncodeToUtf16(chars)]);
                typedV |= cp is 'v' or 'V';
            }
        }
        // Ctrl held across the frame's edge, or let go within the frame, still makes V paste. V types its letter
        // only without Ctrl, so a typed v means Ctrl was let go before V went down.
        frame.PastePressed = pasteKey && !typedV;
        frame.TypedText = _typed.Length == 0 ? "" : _typed.ToString();
    }
}
