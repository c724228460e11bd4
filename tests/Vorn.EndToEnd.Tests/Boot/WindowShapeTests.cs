/*
 * Resizes the window once the title is up and compares world rectangles, first with the screen and
 * then with each other. Inside and Overlap do the comparing, and On supplies the rectangles of
 * objects that must be shown. The turning busy mark and the corner texts get rectangles worked out
 * by hand, because their own boxes do not tell what they cover.
 */
using System.Numerics;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Boot;

/// <summary>The title and its menu at window sizes of other shapes than the layout's: nothing is cut or covered.</summary>
[Collection("Engine")]
public sealed class WindowShapeTests
{
    /// <summary>
    /// A hidden object fails here, since a rectangle that nobody sees would prove nothing about the
    /// layout.
    /// </summary>
    private static Rect On(SceneObject o)
    {
        Assert.True(o.ActiveInHierarchy, $"{o.Path} is not shown");
        return o.RectTransform!.WorldRect;
    }

    /// <summary>
    /// Leaves half a unit of slack at each edge: on a 1600 wide screen a right edge at 1600.4
    /// passes and one at 1600.6 fails.
    /// </summary>
    private static void Inside(Rect screen, SceneObject o)
    {
        var r = On(o);
        Assert.True(r.XMin >= screen.XMin - 0.5f && r.YMin >= screen.YMin - 0.5f && r.XMax <= screen.XMax + 0.5f && r.YMax <= screen.YMax + 0.5f,
            $"{o.Path} at {r} leaves the {screen.Width} x {screen.Height} screen");
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch, such as 0 to 100 and 100 to
    /// 200, do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    [Theory]
    [InlineData(1600, 600)]
    [InlineData(1280, 1024)]
    [InlineData(720, 1280)]
    public async Task The_title_and_its_menu_stay_whole(int width, int height)
    {
        await using var rig = await LoginRig.AtTitleAsync(progress: 3);
        rig.Host.ScreenSize = new Vector2(width, height);
        rig.WaitForTouches();
        rig.Host.RunFrames(2);
        var screen = new Rect(0, 0, width, height);
        var logo = rig.Host.Get("TitleCanvas/Logo");
        string[] corners = ["MenuButton", "LogoutButton", "Version", "UserInfo", "PublicId"];
        Inside(screen, logo);
        Inside(screen, rig.Host.Get("TapText"));
        foreach (var name in corners)
        {
            var corner = rig.Host.Get(name);
            // Lines that are not shown are passed over here, because On would fail the test for
            // them.
            if (!corner.ActiveInHierarchy)
                continue;
            Inside(screen, corner);
            Assert.False(Overlap(On(logo), On(corner)), $"the logo runs under {name}");
        }

        // The busy mark, turning in the bottom right corner while the title logs in, stays off the corner lines.
        var spinner = Applet.SceneSystem.This().Owner.Find("IndicatorPanel/Spinner")!.RectTransform!;
        // A turning square sweeps a circle of half its diagonal, here scaled to world units. A
        // local width of 100 drawn 50 wide gives 100 * 1.414 / 2 * 50 / 100, about 35.4. The Max
        // keeps a zero width from dividing by zero.
        float reach = spinner.Rect.Width * MathF.Sqrt(2) / 2 * spinner.WorldRect.Width / MathF.Max(spinner.Rect.Width, 1);
        var turning = new Rect(spinner.WorldRect.Center.X - reach, spinner.WorldRect.Center.Y - reach, 2 * reach, 2 * reach);
        foreach (var name in new[] { "Version", "PublicId", "BuildNumber", "BuildDate" })
        {
            var label = rig.Host.Get(name).GetComponent<Label>()!;
            if (!label.Owner.ActiveInHierarchy || string.IsNullOrEmpty(label.Text))
                continue;
            var box = label.Owner.RectTransform!.WorldRect;
            // Measures the text, not its box: a box 100 wide drawn at 200 gives a scale of 2, so a
            // text of 40 covers 80.
            float scale = box.Width / label.Owner.RectTransform.Rect.Width, textWidth = label.GetPreferredWidth() * scale;
            // corner texts keep to their corner's side of the box
            var text = label.Alignment is TextAlignment.LowerRight or TextAlignment.UpperRight
                ? new Rect(box.XMax - textWidth, box.YMin, textWidth, box.Height) : new Rect(box.XMin, box.YMin, textWidth, box.Height);
            Assert.False(Overlap(turning, text), $"the busy mark turns over \"{label.Text}\"");
        }

        // The music title, slid in, covers neither the logo nor the corner lines.
        Applet.SceneSystem.This().ShowBGMPanel("星塵序曲", "Vorn Sound Team");
        // Gives the panel time to slide in, so that its resting place is measured.
        rig.Host.RunSeconds(1);
        var music = rig.Host.Get("BGMPanel");
        Inside(screen, music);
        foreach (var name in new[] { "TitleCanvas/Logo", "UserInfo", "MenuButton", "LogoutButton" })
            Assert.False(Overlap(On(music), On(rig.Host.Get(name))), $"the music title covers {name}");
        Applet.SceneSystem.This().HiddenBGMPanel();

        rig.Host.Tap(rig.Host.Get("MenuButton"));
        rig.WaitForInput(() => rig.Host.Find("MenuPopup") is { ActiveInHierarchy: true });
        rig.Host.RunSeconds(1);
        Inside(screen, rig.Host.Get("MenuPopup").Find("Frame")!);
    }
}
