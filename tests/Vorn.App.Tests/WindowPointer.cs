using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vorn.Engine;

namespace Vorn.App.Tests;

/// <summary>
/// Clicks in the open window as a user does: the display's own pointer moves to the control's place on screen
/// and the button goes down and up at once, through the X server, so the game sees what a real click sends.
/// </summary>
internal static class WindowPointer
{
    /// <summary>Clicks the centre of an object; a routine step that ends a few frames after the click.</summary>
    public static IEnumerator Click(SceneObject obj)
    {
        var p = ScreenPoints.CenterOf(obj) ?? throw new InvalidOperationException($"{obj.Path} has no place on screen");
        return ClickAt(p);
    }

    /// <summary>Two quick clicks on the centre of an object, 40 ms apart, as an impatient user double-taps.</summary>
    public static IEnumerator DoubleClick(SceneObject obj)
    {
        var (x, y) = OnDisplay(ScreenPoints.CenterOf(obj) ?? throw new InvalidOperationException($"{obj.Path} has no place on screen"));
        return Run([.. MoveTo(x, y), "click", "--repeat", "2", "--delay", "40", "1"]);
    }

    /// <summary>
    /// Types text through the display's keyboard (other scripts than Latin too), one character a command, and ends
    /// once the game has read it all (or after a few seconds, should a character never come).
    /// </summary>
    public static IEnumerator Type(string text)
    {
        using var keys = SpareKeys.Bind(text);
        var seen = new System.Text.StringBuilder();
        foreach (var rune in text.EnumerateRunes())
        {
            var step = Run("type", "--delay", "100", rune.ToString());
            while (step.MoveNext())
            {
                yield return step.Current;
                seen.Append(Input.TypedText);
            }
        }
        // The keys stay bound until the game has read them: the game looks a key up in the map when it reads the
        // key, and a key read after its character is unbound reads as nothing.
        for (var clock = Stopwatch.StartNew(); !seen.ToString().Contains(text, StringComparison.Ordinal) && clock.Elapsed.TotalSeconds < 5;)
        {
            yield return null;
            seen.Append(Input.TypedText);
        }
    }

    /// <summary>
    /// Presses and lets go keys (X key names such as "Escape", "BackSpace" or "ctrl+v") through the display, one
    /// after another in one command, each down for a few milliseconds.
    /// </summary>
    public static IEnumerator Key(params string[] names) => Run(["key", .. names]);

    /// <summary>Presses on an object's centre and keeps the button down, as a finger held on a control.</summary>
    public static IEnumerator Press(SceneObject obj)
    {
        var (x, y) = OnDisplay(ScreenPoints.CenterOf(obj) ?? throw new InvalidOperationException($"{obj.Path} has no place on screen"));
        return Run([.. MoveTo(x, y), "mousedown", "1"]);
    }

    /// <summary>Lets go of a button that <see cref="Press"/> held down.</summary>
    public static IEnumerator Release() => Run("mouseup", "1");

    /// <summary>
    /// Clicks the centre of an object, the click reaching the display only after a delay, as a loaded display server
    /// delivers it late; a routine step that ends a few frames after it was sent, long before it arrives.
    /// </summary>
    public static IEnumerator ClickLate(SceneObject obj, TimeSpan delay)
    {
        var (x, y) = OnDisplay(ScreenPoints.CenterOf(obj) ?? throw new InvalidOperationException($"{obj.Path} has no place on screen"));
        var (px, py) = (int.Parse(x, CultureInfo.InvariantCulture), int.Parse(y, CultureInfo.InvariantCulture));
        s_at = (x, y);
        _ = Task.Run(async () =>
        {
            await Task.Delay(delay);
            using var pointer = new DisplayPointer();
            pointer.MoveTo(px, py);
            pointer.Click();
        });
        for (var i = 0; i < 3; i++)
            yield return null;
    }

    /// <summary>Clicks a screen point (render pixels, y up from the bottom-left, as the engine counts them).</summary>
    public static IEnumerator ClickAt(System.Numerics.Vector2 p)
    {
        var (x, y) = OnDisplay(p);
        return Run([.. MoveTo(x, y), "click", "1"]);
    }

    /// <summary>
    /// Presses on an object's centre, moves the pointer by a delta (render pixels, y up) in steps, and lets go, as a
    /// quick swipe. Each step waits 30 ms and for the game to have taken a frame: a loaded machine's frame can last
    /// longer than a whole swipe timed by the clock alone, and the game would take its press and release in one poll,
    /// as a tap where it ended.
    /// </summary>
    public static IEnumerator Drag(SceneObject obj, System.Numerics.Vector2 delta, int steps)
    {
        var p = ScreenPoints.CenterOf(obj) ?? throw new InvalidOperationException($"{obj.Path} has no place on screen");
        var (x, y) = OnDisplay(p);
        yield return Run(MoveTo(x, y));
        using var pointer = new DisplayPointer();
        pointer.Press();
        for (int i = 1; i <= steps; i++)
        {
            yield return StepPause();
            var (sx, sy) = OnDisplay(p + delta * (i / (float)steps));
            pointer.MoveTo(int.Parse(sx, CultureInfo.InvariantCulture), int.Parse(sy, CultureInfo.InvariantCulture));
            s_at = (sx, sy);
        }
        yield return StepPause();
        pointer.Release();
        for (var i = 0; i < 3; i++)
            yield return null;
    }

    // A swipe's step: 30 ms, and at least one frame.
    private static IEnumerator StepPause()
    {
        var clock = Stopwatch.StartNew();
        do
            yield return null;
        while (clock.Elapsed.TotalSeconds < 0.03);
    }

    /// <summary>Turns the mouse wheel over an object: positive notches away from the user (up), negative towards.</summary>
    public static IEnumerator Wheel(SceneObject obj, int notches)
    {
        var p = ScreenPoints.CenterOf(obj) ?? throw new InvalidOperationException($"{obj.Path} has no place on screen");
        var (x, y) = OnDisplay(p);
        yield return Run(MoveTo(x, y));
        for (int i = 0; i < Math.Abs(notches); i++)
            yield return Run("click", notches > 0 ? "4" : "5");
    }

    /// <summary>Flicks the mouse wheel over an object: the notches 20 ms apart in one command (positive away from the user).</summary>
    public static IEnumerator Flick(SceneObject obj, int notches)
    {
        var p = ScreenPoints.CenterOf(obj) ?? throw new InvalidOperationException($"{obj.Path} has no place on screen");
        var (x, y) = OnDisplay(p);
        return Run([.. MoveTo(x, y), "click", "--repeat", Math.Abs(notches).ToString(CultureInfo.InvariantCulture), "--delay", "20", notches > 0 ? "4" : "5"]);
    }

    // Where the last move left the display's pointer; null while unknown.
    private static (string X, string Y)? s_at;

    /// <summary>
    /// Forgets where the pointer is, for a new display: its pointer starts in the middle of the screen, which is
    /// where the middle of a centred window lies, so the first move steps aside as for a pointer already there.
    /// </summary>
    public static void NewDisplay() => s_at = null;

    // A synced move to where the pointer already is waits for a motion that never comes (the display gives up
    // after many seconds), so the pointer first steps one pixel aside; so does the first move on a display.
    private static string[] MoveTo(string x, string y)
    {
        bool there = s_at == null || s_at == (x, y);
        s_at = (x, y);
        if (!there)
            return ["mousemove", "--sync", x, y];
        var aside = (int.Parse(x, CultureInfo.InvariantCulture) + 1).ToString(CultureInfo.InvariantCulture);
        return ["mousemove", aside, y, "mousemove", "--sync", x, y];
    }

    // A render point as the display's pointer coordinates.
    private static (string X, string Y) OnDisplay(System.Numerics.Vector2 p)
    {
        var window = Raylib.GetWindowPosition();
        var render = Input.ScreenSize;
        float sx = render.X > 0 ? Raylib.GetScreenWidth() / render.X : 1f;
        float sy = render.Y > 0 ? Raylib.GetScreenHeight() / render.Y : 1f;
        int x = (int)MathF.Round(window.X + p.X * sx);
        int y = (int)MathF.Round(window.Y + (render.Y - p.Y) * sy);
        return (x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
    }

    private static IEnumerator Run(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardError = true };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        // The game keeps running while the click travels through the display.
        while (!process.HasExited)
            yield return null;
        if (process.ExitCode != 0)
            throw new InvalidOperationException("xdotool failed: " + process.StandardError.ReadToEnd());
        for (var i = 0; i < 3; i++)
            yield return null;
    }

    /// <summary>
    /// The characters of a text that the display's keyboard map lacks, each bound to a key that has none, until
    /// disposed. Left to itself the display's typing tool binds such a character to a spare key only for its own
    /// press and unbinds it at once; a game that reads the press a frame later, when the frame is slow, then finds
    /// the key unbound, and the character is lost, which no keyboard a player types on would do.
    /// </summary>
    private sealed unsafe class SpareKeys : IDisposable
    {
        private IntPtr _display;
        private readonly List<int> _bound = [];

        private SpareKeys(IntPtr display) => _display = display;

        public static SpareKeys Bind(string text)
        {
            var keys = new SpareKeys(XOpenDisplay(IntPtr.Zero));
            if (keys._display == IntPtr.Zero)
                throw new InvalidOperationException("the display cannot be opened to bind keys");
            XDisplayKeycodes(keys._display, out int min, out int max);
            var map = XGetKeyboardMapping(keys._display, (byte)min, max - min + 1, out int perCode);
            try
            {
                var present = new HashSet<ulong>();
                var spare = new Queue<int>();
                for (int code = min; code <= max; code++)
                {
                    var syms = new ReadOnlySpan<ulong>(map + (code - min) * perCode, perCode);
                    if (syms.IndexOfAnyExcept(0UL) < 0)
                        spare.Enqueue(code);
                    foreach (var sym in syms)
                        present.Add(sym);
                }
                foreach (var rune in text.EnumerateRunes())
                {
                    // Latin-1 characters are their own key symbols; every other character has one made from its code.
                    ulong sym = rune.Value is >= 0x20 and <= 0x7E or >= 0xA0 and <= 0xFF ? (ulong)rune.Value : 0x01000000UL | (uint)rune.Value;
                    if (!present.Add(sym))
                        continue;
                    if (!spare.TryDequeue(out int code))
                        throw new InvalidOperationException("the display's keyboard has no spare key left for " + rune);
                    XChangeKeyboardMapping(keys._display, code, 1, &sym, 1);
                    keys._bound.Add(code);
                }
                XSync(keys._display, false);
                return keys;
            }
            finally
            {
                XFree((IntPtr)map);
            }
        }

        public void Dispose()
        {
            if (_display == IntPtr.Zero)
                return;
            ulong none = 0;
            foreach (var code in _bound)
                XChangeKeyboardMapping(_display, code, 1, &none, 1);
            XSync(_display, false);
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }

        private const string X11 = "libX11.so.6";
        [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
        [DllImport(X11)] private static extern int XDisplayKeycodes(IntPtr display, out int min, out int max);
        [DllImport(X11)] private static extern ulong* XGetKeyboardMapping(IntPtr display, byte first, int count, out int perCode);
        [DllImport(X11)] private static extern int XChangeKeyboardMapping(IntPtr display, int first, int perCode, ulong* syms, int count);
        [DllImport(X11)] private static extern int XSync(IntPtr display, bool discard);
        [DllImport(X11)] private static extern int XFree(IntPtr data);
    }
}
