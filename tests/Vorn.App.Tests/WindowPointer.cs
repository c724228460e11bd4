using System.Collections;
using System.Diagnostics;
using System.Globalization;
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
    /// Types text through the display's keyboard (other scripts than Latin too), one character a command: the display
    /// lends a character outside the keyboard map a spare key, and two in one command can race for it.
    /// </summary>
    public static IEnumerator Type(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            yield return Run("type", "--delay", "100", rune.ToString());
    }

    /// <summary>Presses and lets go a key (an X key name such as "Escape" or "BackSpace") through the display.</summary>
    public static IEnumerator Key(string name) => Run("key", name);

    /// <summary>Clicks a screen point (render pixels, y up from the bottom-left, as the engine counts them).</summary>
    public static IEnumerator ClickAt(System.Numerics.Vector2 p)
    {
        var (x, y) = OnDisplay(p);
        return Run([.. MoveTo(x, y), "click", "1"]);
    }

    /// <summary>
    /// Presses on an object's centre, moves the pointer by a delta (render pixels, y up) in steps 30 ms apart,
    /// and lets go; one command to the display, so the whole gesture takes as long as a quick swipe.
    /// </summary>
    public static IEnumerator Drag(SceneObject obj, System.Numerics.Vector2 delta, int steps)
    {
        var p = ScreenPoints.CenterOf(obj) ?? throw new InvalidOperationException($"{obj.Path} has no place on screen");
        var (x, y) = OnDisplay(p);
        var args = new List<string>(MoveTo(x, y)) { "mousedown", "1" };
        for (int i = 1; i <= steps; i++)
        {
            var (sx, sy) = OnDisplay(p + delta * (i / (float)steps));
            args.AddRange(["sleep", "0.03", "mousemove", sx, sy]);
            s_at = (sx, sy);
        }
        args.AddRange(["sleep", "0.03", "mouseup", "1"]);
        return Run([.. args]);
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

    // Where the last move left the display's pointer.
    private static (string X, string Y)? s_at;

    // A synced move to where the pointer already is waits for a motion that never comes (the display gives up
    // after many seconds), so the pointer first steps one pixel aside.
    private static string[] MoveTo(string x, string y)
    {
        bool there = s_at == (x, y);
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
}
