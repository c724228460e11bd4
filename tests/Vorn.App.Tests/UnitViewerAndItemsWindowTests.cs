/*
 * Walks one long route in a single session: the album's unit viewer and its pages, back home, the
 * item list, home again, then the menu's gift-code page. The iterator Drive does the clicking
 * while _session.Run steps it, and saves a named screenshot at each stop. The assertions run
 * afterwards on those pictures, and on one flag that Drive sets for a state checked in the scene
 * itself. Each leg depends on the one before it having returned to the expected screen.
 */
using System.Collections;
using Applet;
using StandIn;
using Vorn.Engine;
using static Vorn.App.Tests.WindowDrive;

namespace Vorn.App.Tests;

/// <summary>
/// The album's unit viewer (its voice page, the voice-set pull-down open, its costume page), the item list and the
/// gift-code page after a redemption, in a real window clicked as a user does.
/// </summary>
[Collection("Window")]
public sealed class UnitViewerAndItemsWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-viewer");

    public void Dispose() => _session.Dispose();

    /// <summary>
    /// Rows come first here, then columns, with both ends exclusive: 120, 640, 60, 560 covers rows
    /// 120 to 639 and columns 60 to 559. The score is the number of distinct pixel values on the
    /// most varied row, so a blank region gives 1.
    /// </summary>
    private static int Busy(uint[][] rows, int y0, int y1, int x0, int x1) =>
        Enumerable.Range(y0, y1 - y0).Max(y => rows[y][x0..x1].Distinct().Count());

    /// <summary>
    /// Searches by name among active buttons, wherever they sit in the scene. Single throws when
    /// there is no match or more than one, so an ambiguous name stops the drive instead of clicking
    /// the wrong button.
    /// </summary>
    private static SceneObject HomeButton(string name) =>
        SceneObject.FindAllOfType<Vorn.Engine.Button>().Single(b => b.Owner.Name == name && b.Owner.ActiveInHierarchy).Owner;

    [WindowFact]
    public async Task The_viewers_pages_the_pull_down_the_items_and_a_redeemed_code_are_drawn_legibly()
    {
        await using var server = await _session.BootAsync(new StandInOptions { TutorialProgress = 6 });
        var drive = _session.Drive;
        // Drive captures this variable and writes it near its end. It starts false, so the final
        // assertion can pass only if the drive got as far as the redemption.
        bool lockedAfterRedeem = false;

        _session.Run(Drive(), timeScale: WindowTestSession.QuickClock);

        // The panel on the left and the model on the right; the pull-down's rows over the panel.
        var voice = _session.Read("viewer-voice").Rows;
        Assert.True(Busy(voice, 120, 640, 60, 560) >= 8, "no voice page drawn");
        Assert.True(Busy(voice, 100, 620, 700, 1200) >= 6, "no model drawn");
        Assert.True(Busy(_session.Read("viewer-pulldown").Rows, 250, 450, 200, 500) >= 6, "no pull-down drawn");
        Assert.True(Busy(_session.Read("viewer-costumes").Rows, 250, 450, 60, 560) >= 8, "no costume drawn");
        Assert.True(Busy(_session.Read("items").Rows, 150, 600, 100, 1180) >= 10, "no item drawn");
        Assert.True(Busy(_session.Read("gift-code").Rows, 250, 560, 200, 1080) >= 6, "the gift-code page shows nothing");
        Assert.True(lockedAfterRedeem, "the button was not locked after the redemption");

        IEnumerator Drive()
        {
            yield return drive.ToHome();
            yield return WindowPointer.Click(SceneObject.FindFromRoots("/HomeCanvas/UIPanel/FooterPanel/Layout/PictureBookButton")!);
            yield return drive.Until("the album", () => AlbumBehaviour.This is { IsReady: true } && Ready());
            // Only an active cell can be clicked, and the null-conditional access skips cells that
            // hold no item.
            var cell = SceneObject.FindAllOfType<AlbumUnitCell>().First(c => c.Owner.ActiveInHierarchy && c.Item?.unit_id == 101);
            yield return WindowPointer.Click(cell.Owner);
            yield return drive.Until("the unit viewer", () => AlbumUnitDetails.This is { IsActive: true } && Ready());
            var viewer = AlbumUnitDetails.This!;
            yield return Shoot(0.8f, _session.Shot("viewer-voice"));

            yield return WindowPointer.Click(viewer.m_voicePage.Owner.Find("VoiceSet/ChangeButton")!);
            yield return drive.Until("the pull-down", () => viewer.m_voicePage.m_voiceSetView.IsOpen && Ready());
            yield return Shoot(0.5f, _session.Shot("viewer-pulldown"));
            // The pull-down opens over the panel, so it is closed, and seen to be closed, before
            // the costume tab is clicked.
            yield return WindowPointer.Click(viewer.m_voicePage.m_voiceSetView.m_canvasGO.Find("PullDown/CancelButton")!);
            yield return drive.Until("the pull-down closed", () => !viewer.m_voicePage.m_voiceSetView.IsOpen && Ready());

            yield return WindowPointer.Click(viewer.m_rootGO.Find("Panel/CostumeTab")!);
            yield return drive.Until("the costumes", () => viewer.m_costumePage.Owner.ActiveSelf && Ready());
            yield return Shoot(0.5f, _session.Shot("viewer-costumes"));
            // Two presses of the back button are needed: the first leaves the viewer for the
            // album, the second leaves the album for home. The wait between them keeps the second
            // press from landing before the album is showing.
            yield return WindowPointer.Click(TitleHeaderBehaviour.This()!.Owner.Find("BackButton")!);
            yield return drive.Until("the album again", () => AlbumBehaviour.This!.m_rootGO.ActiveSelf && Ready());
            yield return WindowPointer.Click(TitleHeaderBehaviour.This()!.Owner.Find("BackButton")!);
            yield return drive.Until("home", () => HomeBehaviour.This is { IsReady: true } && Ready());

            yield return WindowPointer.Click(HomeButton("ItemButton"));
            yield return drive.Until("the items", () => ItemBehaviour.This is { IsReady: true } && Ready());
            yield return Shoot(0.8f, _session.Shot("items"));
            yield return WindowPointer.Click(TitleHeaderBehaviour.This()!.Owner.Find("BackButton")!);
            yield return drive.Until("home again", () => HomeBehaviour.This is { IsReady: true } && Ready());

            yield return WindowPointer.Click(HomeButton("SettingButton"));
            // Being ready is not enough for the menu: lerpTime must also reach 1 before a tab is
            // clicked.
            yield return drive.Until("the menu", () => MenuBehaviour.This() is { IsReady: true } menu && menu.lerpTime >= 1 && Ready());
            yield return WindowPointer.Click(SceneObject.FindFromRoots("/MenuCanvas/Root/Tabs/Tab2")!);
            yield return drive.Until("the gift-code page", () => MenuBehaviour.This()!.lerpTime >= 1 && Ready());
            const string page = "/MenuCanvas/Root/Pages/ExchangePage/";
            // The click comes first to give the field the focus, so that the typed code lands in
            // it.
            yield return WindowPointer.Click(SceneObject.FindFromRoots(page + "Group/InputField")!);
            yield return WindowPointer.Type("VORN2026");
            var button = SceneObject.FindFromRoots(page + MenuExchange.EXCHANGE_BUTTON)!;
            yield return WindowPointer.Click(button);
            // The exchange button going inactive is the sign that the answer has arrived. The
            // object named by EXCHANGE_DEFAULT must then be active in its place, and the next line
            // records that before the picture is taken.
            yield return drive.Until("the answer", () => !button.ActiveSelf && Ready());
            lockedAfterRedeem = SceneObject.FindFromRoots(page + MenuExchange.EXCHANGE_DEFAULT)!.ActiveSelf;
            yield return Shoot(0.3f, _session.Shot("gift-code"));
        }
    }
}
