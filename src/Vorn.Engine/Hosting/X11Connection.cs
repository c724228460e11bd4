using System.Numerics;
using System.Runtime.InteropServices;

namespace Vorn.Engine;

/// <summary>
/// A connection of our own to the X server, for what the window library does not offer.
///
/// The left mouse button as the X server saw it, press by press. The window library keeps only the button's
/// state at each poll, so a click whose press and release arrive between two polls (a fast click, a touchpad
/// tap) leaves no trace there. The input extension's raw events, read on a connection of our own, keep every
/// press and release in order. The same holds for the wheel, whose notches the window library keeps only one of
/// per poll. The pointer's raw motion is read too, only to know whether it moved between two button events: a swipe
/// made within one poll would otherwise be a press and a release at one place, a tap. Null from
/// <see cref="TryOpen"/> where there is no X server with that extension.
///
/// And where the pointer is at rest after the window moved under it: the window library learns the pointer's place
/// only from its moves over the window, so a window moved under a still pointer leaves it with the place the pointer
/// had before, relative to where the window was. The top-level windows' moves are read on this connection too.
///
/// And the screen saver: <see cref="ResetScreenSaver"/> counts as activity, so the screen does not blank or sleep.
/// </summary>
internal sealed unsafe class X11Connection : IDisposable
{
    private const int GenericEvent = 35;
    private const int XiAllMasterDevices = 1;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiRawMotion = 17;
    private const int ConfigureNotify = 22;
    private const long SubstructureNotifyMask = 1L << 19;
    private const int LeftButton = 1;
    private const int XEventSize = 192;

    private IntPtr _display;
    private readonly IntPtr _root;
    private readonly int _opcode;
    private bool _down;
    // Where the pointer was at the last read, and where the last poll told the game it was.
    private Vector2? _lastRead;
    private Vector2? _shown;
    // A top-level window was moved or resized since the last poll; the pointer moved since it was last asked.
    private bool _windowMoved;
    private bool _motion;
    // While the window library's pointer may be stale: its value when the window moved, and the pointer as asked.
    private bool _askAtRest;
    private Vector2? _staleWindowPointer;
    private Vector2? _asked;

    /// <summary>How far, in window pixels, the pointer must move from a press for the game to take a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>
    /// Where the window library has the pointer, in window pixels from the top-left: what the game goes on with after
    /// a poll that has no button event to place and the button up, which asks the display nothing.
    /// </summary>
    public Vector2? WindowPointer { get; set; }

    private X11Connection(IntPtr display, IntPtr root, int opcode)
    {
        _display = display;
        _root = root;
        _opcode = opcode;
    }

    public static X11Connection? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return null;
            // Releases are only reported to clients that ask for version 2.2 or later.
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0
                || XIQueryVersion(display, ref major, ref minor) != 0 || major < 2)
            {
                XCloseDisplay(display);
                return null;
            }
            var root = XDefaultRootWindow(display);
            var bits = stackalloc byte[4];
            bits[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
            bits[XiRawButtonRelease >> 3] |= (byte)(1 << (XiRawButtonRelease & 7));
            bits[XiRawMotion >> 3] |= (byte)(1 << (XiRawMotion & 7));
            var mask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = (IntPtr)bits };
            // Raw events go only to the root window, and any number of clients may ask for them there.
            if (XISelectEvents(display, root, ref mask, 1) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            // Any number of clients may watch the root's children move; a move of any top-level window counts.
            XSelectInput(display, root, (IntPtr)SubstructureNotifyMask);
            XFlush(display);
            return new X11Connection(display, root, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads what happened since the last call and returns whether the button is down. A press counts only
    /// while the pointer is inside the window's client area (its top-left, asked of <paramref name="windowTopLeft"/>,
    /// and its size, in screen pixels); its release counts wherever it happens. <paramref name="tapped"/> is a press
    /// and its release both taken by this call, the button up again. <paramref name="pointer"/> is where the pointer
    /// is now, from the window's top-left, read on the same connection so that it agrees with the presses; for a tap
    /// held over from an earlier call, where it was when that call read it. It is null when it cannot be read, and
    /// when there is no button event to place and the button is up: the pointer and the window's place, each a round
    /// trip to the display server, are then not asked, and the game goes on with <see cref="WindowPointer"/>, which
    /// follows the pointer's moves over the window. A press whose release comes
    /// farther than <see cref="DragThreshold"/> from where the game last saw the pointer, the pointer having moved
    /// in between, is let go only after a call that shows the pointer there, still down: a swipe made within one
    /// call goes out as a press where the pointer was last seen, a move to where it was let go, and the release.
    /// <paramref name="wheel"/> counts the wheel's notches turned over the window (x right, y away from the user):
    /// the window library keeps only the last notch of a poll. After a top-level window moved (or
    /// <see cref="WindowPlaced"/>), <paramref name="pointer"/> at rest is the pointer as asked of the display, asked
    /// again after each of its moves, until <see cref="WindowPointer"/> changes, the window library having seen a move.
    /// </summary>
    public bool Poll(Func<Vector2> windowTopLeft, Vector2 windowSize, out bool tapped, out Vector2? pointer, out Vector2 wheel)
    {
        tapped = false;
        pointer = null;
        wheel = Vector2.Zero;
        if (_display == IntPtr.Zero)
            return false;
        // The buttons first, then the pointer: every press read now was made before the pointer is read, so it is
        // taken where the pointer went to make it. The other way round, a press that came in between the two reads
        // (a click right after a move, or a touch screen's tap, while a loaded machine held the game's thread up
        // there) was taken where the pointer had been before the move, on another control or none.
        int held = _events.Count;
        ReadButtons();
        EventsRead?.Invoke();
        if (_windowMoved)
        {
            _windowMoved = false;
            _askAtRest = true;
            _staleWindowPointer = WindowPointer;
            _asked = null;
            _motion = true;
        }
        else if (_askAtRest && WindowPointer != _staleWindowPointer)
        {
            _askAtRest = false;
        }
        if (_events.Count == 0 && !_down)
        {
            if (_askAtRest && _motion)
            {
                _motion = false;
                _asked = Ask(windowTopLeft);
            }
            pointer = _askAtRest ? _asked : null;
            _lastRead = _shown = pointer ?? WindowPointer;
            return false;
        }
        var now = Ask(windowTopLeft);
        _asked = now;
        _motion = false;
        for (int i = held; i < _events.Count; i++)
            _events[i] = _events[i] with { Pointer = now, Before = _lastRead };
        _lastRead = now;
        pointer = now;
        bool pressedNow = false, moved = false;
        Vector2? pressAt = null;
        int taken = 0;
        // A frame carries one tap: the events after the first whole tap wait for the next poll, so that two taps
        // made while one frame was slow (a double tap) reach the game as two, each where it was made.
        while (taken < _events.Count && !tapped)
        {
            var (type, button, at, before, movedBefore) = _events[taken];
            moved |= movedBefore;
            bool inside = at is { } p && p.X >= 0 && p.Y >= 0 && p.X < windowSize.X && p.Y < windowSize.Y;
            if (button == LeftButton && type == XiRawButtonRelease && _down && moved)
            {
                // The game has not seen the pointer move to where the button came up: a press read now is shown
                // where the pointer was last seen, a press shown earlier moves there, and the release waits.
                var seen = pressedNow ? pressAt : _shown;
                if (seen is { } from && at is { } to && Vector2.Distance(from, to) > DragThreshold)
                {
                    pointer = pressedNow ? from : to;
                    break;
                }
            }
            taken++;
            pointer = at ?? now;
            if (type == XiRawButtonPress && inside && WheelNotch(button) is { } notch)
                wheel += notch;
            if (button != LeftButton)
                continue;
            if (type == XiRawButtonPress && !_down)
            {
                if (inside)
                {
                    _down = true;
                    pressedNow = true;
                    pressAt = before ?? at;
                    moved = false;
                }
            }
            else if (type == XiRawButtonRelease && _down)
            {
                _down = false;
                tapped = pressedNow;
            }
        }
        _events.RemoveRange(0, taken);
        _shown = pointer;
        return _down;
    }

    /// <summary>The window was just placed: until the window library has seen the pointer move, the display is asked where it is.</summary>
    public void WindowPlaced() => _windowMoved = true;

    // The pointer from the window's top-left, as the display has it now; two round trips to the display server.
    private Vector2? Ask(Func<Vector2> windowTopLeft) =>
        XQueryPointer(_display, _root, out _, out _, out var rootX, out var rootY, out _, out _, out _) != 0
            ? new Vector2(rootX, rootY) - windowTopLeft()
            : null;

    // The button events not yet taken, in order, each with the pointer as the poll that read it found it, where the
    // read before that found it, and whether the pointer moved between the event before and this one; a list kept
    // from poll to poll, so that reading them allocates nothing.
    private readonly List<(int Type, int Button, Vector2? Pointer, Vector2? Before, bool Moved)> _events = [];

    /// <summary>Runs between a poll's two reads, the buttons and the pointer: a test's stand-in for a thread held up there.</summary>
    internal Action? EventsRead { get; set; }

    private void ReadButtons()
    {
        var ev = stackalloc byte[XEventSize];
        bool moved = false;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, (IntPtr)ev);
            if (*(int*)ev == ConfigureNotify)
                _windowMoved = true;
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != _opcode)
                continue;
            int type = *(int*)(ev + 36);
            // A motion's own data (raw device values, not places) is not needed: the event is freed unread.
            if (type == XiRawMotion)
            {
                moved = _motion = true;
                continue;
            }
            if (XGetEventData(_display, (IntPtr)ev) == 0)
                continue;
            var data = *(byte**)(ev + 48);
            _events.Add((type, *(int*)(data + 56), null, null, moved));
            moved = false;
            XFreeEventData(_display, (IntPtr)ev);
        }
    }

    // The wheel's buttons, as the window library reads them: 4 and 5 turn it away and towards, 6 and 7 tilt it.
    private static Vector2? WheelNotch(int button) => button switch
    {
        4 => new Vector2(0, 1),
        5 => new Vector2(0, -1),
        6 => new Vector2(1, 0),
        7 => new Vector2(-1, 0),
        _ => null,
    };

    /// <summary>Restarts the screen saver's and the display's power-saving idle timers.</summary>
    public void ResetScreenSaver()
    {
        if (_display == IntPtr.Zero)
            return;
        XResetScreenSaver(_display);
        XFlush(_display);
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero)
            return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XSelectInput(IntPtr display, IntPtr window, IntPtr mask);
    [DllImport(X11)] private static extern int XResetScreenSaver(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] private static extern int XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}
