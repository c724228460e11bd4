using System.Collections;
using Applet;
using StandIn;
using Vorn.Engine;

namespace Vorn.App.Tests;

/// <summary>The game from its logo to the title and the terms dialog in a real window, against the stand-in.</summary>
[Collection("Window")]
public sealed class TitleWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-title");

    public void Dispose() => _session.Dispose();

    [WindowFact]
    public async Task The_title_and_the_terms_dialog_are_drawn_legibly()
    {
        await using var server = await _session.BootAsync();
        var drive = _session.Drive;

        _session.Run(Drive(), timeScale: WindowTestSession.QuickClock);

        var (w, h, title) = _session.Read("title");
        Assert.Equal((1280, 720), (w, h));
        // The logo's panel stands in the upper middle, and the line asking for a tap is drawn below it.
        Assert.True(WindowSmokeTests.Near(title[160][900], Vorn.UIColor.Panel), "no logo panel on the title");
        Assert.True(Enumerable.Range(485, 45).Max(y => title[y][480..800].Distinct().Count()) >= 8, "no text where the title asks for a tap");

        var (_, _, terms) = _session.Read("terms");
        // The dialog's empty check box, and its heading and agreement line as text.
        Assert.True(WindowSmokeTests.Near(terms[412][346], Vorn.UIColor.Ink), "no check box on the terms dialog");
        Assert.True(Enumerable.Range(130, 45).Max(y => terms[y][500..780].Distinct().Count()) >= 8, "no heading on the terms dialog");
        Assert.True(Enumerable.Range(395, 35).Max(y => terms[y][380..760].Distinct().Count()) >= 8, "no agreement line on the terms dialog");

        IEnumerator Drive()
        {
            yield return drive.Until("the title", () => TitleBehaviour.This is { IsReady: true } && WindowDrive.Ready(), 30);
            // Let the fade-in finish before the picture is taken.
            yield return WindowDrive.Shoot(1.5f, _session.Shot("title"));

            // The menu opens on a click and closes with the Escape key, as the back key does.
            yield return WindowPointer.Click(SceneObject.FindAnywhere("MenuButton")!);
            yield return drive.Until("the menu", () => MenuShown() && EventSystem.Enabled);
            yield return new WaitSecondsRealtime(0.5f);
            yield return WindowPointer.Key("Escape");
            yield return drive.Until("the menu to close", () => !MenuShown() && EventSystem.Enabled);

            // A user's click on the title, through the display's pointer.
            yield return WindowPointer.Click(SceneObject.FindFromRoots("TitleCanvas/TapArea")!);
            yield return drive.Until("the terms dialog", () =>
                SceneObject.FindAllOfType<TermOfServiceDialogController>().Any(d => d.Owner.IsAlive) && EventSystem.Enabled);
            yield return WindowDrive.Shoot(0.5f, _session.Shot("terms"));

            // The box ticked by a click that a loaded display delivers six seconds late stays ticked: the drive's
            // helper does not click it again while that click is on its way.
            var terms = SceneObject.FindAllOfType<TermOfServiceDialogController>().First(d => d.Owner.IsAlive);
            var box = terms.m_checkBox!;
            yield return drive.Tick("the check box", box, () => WindowPointer.ClickLate(box.Owner, TimeSpan.FromSeconds(6)));
            for (var clock = System.Diagnostics.Stopwatch.StartNew(); clock.Elapsed.TotalSeconds < 8;)
                yield return null;
            if (!box.IsOn)
                drive.Fail("the check box was ticked and then unticked by a second click");
        }

        static bool MenuShown() => SceneObject.FindFromRoots("/PopupObject/DialogCanvas/MenuPopup/Frame") is { ActiveInHierarchy: true };
    }
}
