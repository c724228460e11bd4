using System.Collections;
using Applet;
using StandIn;
using Vorn.Engine;
using static Vorn.App.Tests.WindowDrive;

namespace Vorn.App.Tests;

/// <summary>A card's details, its pages, its viewer and a limit break's result with its message, in a real window clicked as a user does.</summary>
[Collection("Window")]
public sealed class PictureDetailsWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-picture-details");

    public void Dispose() => _session.Dispose();

    /// <summary>
    /// Passes when at least one row of the area has the wanted number of different colours. The
    /// ends are left out: 400, 500, 60, 460 means rows 400 to 499 and columns 60 to 459. The area
    /// needs at least one row, because Max throws on an empty sequence.
    /// </summary>
    private static bool Varied(uint[][] shot, int y0, int y1, int x0, int x1, int colours) =>
        Enumerable.Range(y0, y1 - y0).Max(y => shot[y][x0..x1].Distinct().Count()) >= colours;

    [WindowFact]
    public async Task The_details_pages_the_viewer_and_a_limit_break_result_are_drawn_legibly()
    {
        await using var server = await _session.BootAsync(new StandInOptions { TutorialProgress = 6 });
        var drive = _session.Drive;

        _session.Run(Drive(), timeScale: WindowTestSession.QuickClock);

        foreach (var name in new[] { "picture-details-information", "picture-details-strengthen", "picture-details-limitbreak" })
        {
            var (w, h, shot) = _session.Read(name);
            Assert.Equal((1280, 720), (w, h));
            // The card's panel on the left with its name and stars, the page on the right with its texts.
            Assert.True(Varied(shot, 400, 500, 60, 460, 6), "nothing written under the card on " + name);
            Assert.True(Varied(shot, 150, 400, 560, 1220, 8), "an empty page on " + name);
        }
        var (_, _, viewer) = _session.Read("picture-details-viewer");
        Assert.True(Varied(viewer, 200, 500, 300, 980, 4), "no art in the viewer");
        var (_, _, result) = _session.Read("picture-details-result");
        Assert.True(Varied(result, 150, 500, 700, 1200, 6), "no values in the result");
        var (_, _, popup) = _session.Read("picture-details-popup");
        Assert.True(Varied(popup, 250, 450, 300, 980, 6), "no message in the popup");
        // Compares JSON text, so the number 1 matches while a string "1" would keep its quotes and
        // fail. First also proves that card 5005 is still there after the limit break.
        Assert.Equal("1", server.Player.User["picture"]!["picture_list"]!.AsArray()
            .First(p => p!["user_picture_id"]!.ToJsonString() == "5005")!["potential_limitbreak"]!.ToJsonString());

        IEnumerator Drive()
        {
            yield return drive.ToHome();
            yield return WindowPointer.Click(SceneObject.FindFromRoots("HomeCanvas/UIPanel/MenuPanel/Layout/PictureButton")!);
            yield return drive.Until("the picture list", () => PictureBehaviour.This is { IsReady: true } && PictureList.This is { IsActive: true } && Ready());
            // The id picks the card wherever the list's order puts it, but its cell must be
            // active, or First throws.
            var cell = SceneObject.FindAllOfType<PictureListCell>().First(c => c.Owner.ActiveInHierarchy && c.Item?.user_picture_id == 5005);
            yield return WindowPointer.Click(cell.Owner);
            // The details can be active while still loading, so both flags are checked before the
            // first page is shot.
            yield return drive.Until("the details", () => PictureDetails.This is { } d && d.IsActive() && !d.IsLoading && Ready());
            var details = PictureDetails.This!;
            yield return Shoot(1f, _session.Shot("picture-details-information"));

            yield return WindowPointer.Click(details.m_pages[1].toggle.Owner);
            yield return drive.Until("the reinforcement page", () => details.ActivePage == 1 && Ready());
            yield return Shoot(0.5f, _session.Shot("picture-details-strengthen"));

            // The viewer's button is a sibling of the picture, so it is sought under the picture's
            // parent.
            yield return WindowPointer.Click(details.m_pictureImage.Owner.Parent!.Find("ViewerButton")!);
            yield return drive.Until("the viewer", () => details.Viewer.IsOpen && Ready());
            yield return Shoot(0.8f, _session.Shot("picture-details-viewer"));
            // Clicking the viewer's drag area closes it; the details must be active again before
            // another page is clicked.
            yield return WindowPointer.Click(details.Viewer.m_dragButton.Owner);
            yield return drive.Until("the details again", () => details.IsActive() && Ready());

            yield return WindowPointer.Click(details.m_pages[2].toggle.Owner);
            yield return drive.Until("the limit-break page", () => details.ActivePage == 2 && Ready());
            yield return WindowPointer.Click(details.PotentialLimitbreak.m_materialImage.Owner);
            // The material is chosen in the same list class as before, so the wait asks for it to
            // be active again.
            yield return drive.Until("the material list", () => PictureList.This is { IsActive: true } && Ready());
            var copy = SceneObject.FindAllOfType<PictureListCell>().First(c => c.Owner.ActiveInHierarchy && c.Item?.user_picture_id == 5012);
            yield return WindowPointer.Click(copy.Owner);
            yield return WindowPointer.Click(PictureList.This!.m_decideButtonGO!);
            // Checks the id held by the page as well as the return to it, so a lost or wrong
            // choice stops here and not at the execute button.
            yield return drive.Until("the material chosen", () => details.IsActive() && details.PotentialLimitbreak.m_material_user_picture_id == 5012 && Ready());
            yield return Shoot(0.5f, _session.Shot("picture-details-limitbreak"));

            yield return WindowPointer.Click(details.PotentialLimitbreak.m_executeButtonGO);
            // The result must be waiting for a touch, not merely be open, because the next step
            // after the shot is that touch.
            yield return drive.Until("the result", () => Live<PictureStrengtheningResult>() is { m_isTouchWait: true } && Ready());
            yield return Shoot(1f, _session.Shot("picture-details-result"));
            yield return WindowPointer.Click(Live<PictureStrengtheningResult>()!.Owner.Find("TouchArea")!);
            // The message belongs to the details screen and not to the result, which is still open
            // behind this step and goes away once the message is closed.
            yield return drive.Until("the message", () => details.StrengtheningResultPopup.Owner.ActiveInHierarchy && Ready());
            yield return Shoot(0.8f, _session.Shot("picture-details-popup"));
            yield return WindowPointer.Click(details.StrengtheningResultPopup.Owner.Find("Frame")!.Find("CloseButton")!);
            yield return drive.Until("the result gone", () => Live<PictureStrengtheningResult>() == null && Ready());
        }
    }
}
