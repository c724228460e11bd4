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

    /// <summary>Presses and lets go a key (an X key name such as "Escape") through the display.</summary>
    public static IEnumerator Key(string name) => Run("key", name);

    /// <summary>Clicks a screen point (render pixels, y up from the bottom-left, as the engine counts them).</summary>
    public static IEnumerator ClickAt(System.Numerics.Vector2 p)
    {
        var (x, y) = ToDisplay(p);
        return Run("mousemove", "--sync", Text(x), Text(y), "click", "1");
    }

    /// <summary>Presses on one object, moves the pointer to another in steps a few frames apart, and lets go there.</summary>
    public static IEnumerator Drag(SceneObject from, SceneObject to, int steps = 8)
    {
        var a = ScreenPoints.CenterOf(from) ?? throw new InvalidOperationException($"{from.Path} has no place on screen");
        var b = ScreenPoints.CenterOf(to) ?? throw new InvalidOperationException($"{to.Path} has no place on screen");
        var (x0, y0) = ToDisplay(a);
        yield return Run("mousemove", "--sync", Text(x0), Text(y0), "mousedown", "1");
        for (int i = 1; i <= steps; i++)
        {
            var (x, y) = ToDisplay(System.Numerics.Vector2.Lerp(a, b, i / (float)steps));
            yield return Run("mousemove", "--sync", Text(x), Text(y));
        }
        yield return Run("mouseup", "1");
    }

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static (int X, int Y) ToDisplay(System.Numerics.Vector2 p)
    {
        var window = Raylib.GetWindowPosition();
        var render = Input.ScreenSize;
        float sx = render.X > 0 ? Raylib.GetScreenWidth() / render.X : 1f;
        float sy = render.Y > 0 ? Raylib.GetScreenHeight() / render.Y : 1f;
        return ((int)MathF.Round(window.X + p.X * sx), (int)MathF.Round(window.Y + (render.Y - p.Y) * sy));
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
