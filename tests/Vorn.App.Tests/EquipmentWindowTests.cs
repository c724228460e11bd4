/*
 * Takes one unit through its equipment page and its costume change in a single run, and checks the
 * result in two ways. Drive clicks its way through, copies the page's state into views, equipped
 * and previewed, and saves shots on the way. After the run the test compares those values and
 * counts colours in fixed pixel regions of the shots. The steps build on one another: the member
 * list leads to the details, and the costume change is opened from there after the card is set.
 */
using System.Collections;
using Applet;
using StandIn;
using Vorn.Engine;
using static Vorn.App.Tests.WindowDrive;

namespace Vorn.App.Tests;

/// <summary>
/// A unit's equipment page and costume change in a real window, against the stand-in: the slot cards in their
/// three views, a card's confirmation, and a costume previewed on the model and its battle figure.
/// </summary>
[Collection("Window")]
public sealed class EquipmentWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-equipment");

    public void Dispose() => _session.Dispose();

    [WindowFact]
    public async Task The_equipment_page_and_the_costume_change_are_drawn_legibly_and_work_under_the_pointer()
    {
        await using var server = await _session.BootAsync(new StandInOptions { TutorialProgress = 6 });
        var drive = _session.Drive;
        var views = new List<UnitDetailsEquipment.StatusView>();
        // This and previewed start at zero, so a drive that ends before reaching them fails the
        // comparisons below.
        long equipped = 0;
        int previewed = 0;

        _session.Run(Drive());

        // The view the page opens with, then the one after each of the first two switches; the
        // order counts.
        Assert.Equal([UnitDetailsEquipment.StatusView.Off, UnitDetailsEquipment.StatusView.Status, UnitDetailsEquipment.StatusView.Characteristic], views);
        Assert.Equal(5004, equipped);
        Assert.Equal(1014, previewed);
        foreach (var name in new[] { "equipment-picture", "equipment-status", "equipment-characteristic" })
        {
            var (w, h, shot) = _session.Read(name);
            // The columns and rows used below are plain pixel numbers that hold only for this
            // size.
            Assert.Equal((1280, 720), (w, h));
            // Five cards across the middle, each with its lines of text or its lock written on it.
            for (int card = 0; card < 5; card++)
            {
                // The centres are 160, 400, 640, 880 and 1120; for the first card, columns 70 to
                // 249 are read.
                int x = 640 + (card - 2) * 240;
                // Of rows 220 to 579, at least 30 must hold six or more colours, so a card of flat
                // colour fails while one with writing passes.
                Assert.True(Enumerable.Range(220, 360).Count(y => shot[y][(x - 90)..(x + 90)].Distinct().Count() >= 6) >= 30, $"{name}: card {card + 1} is blank");
            }
        }
        var (_, _, confirm) = _session.Read("equipment-confirm");
        // The two cards of the confirmation side by side, the chosen one with its name and stars.
        Assert.True(Enumerable.Range(200, 300).Count(y => confirm[y][700..1060].Distinct().Count() >= 8) >= 60, "no card after the change");
        var (_, _, costume) = _session.Read("costume-preview");
        // The list of costumes on the left, with their names.
        Assert.True(Enumerable.Range(120, 300).Count(y => costume[y][40..560].Distinct().Count() >= 6) >= 60, "no costume list");
        // The model and its battle figure on the right.
        Assert.True(Enumerable.Range(200, 400).Count(y => costume[y][600..1240].Distinct().Count() >= 4) >= 100, "no preview");

        IEnumerator Drive()
        {
            yield return drive.ToHome();
            SceneSystem.This().LoadScene(MemberBehaviour.SCENE_PATH, null);
            yield return drive.Until("the member list", () => MemberBehaviour.This is { IsReady: true } && UnitList.This is { IsActive: true } && Ready());
            yield return new WaitSecondsRealtime(0.8f);
            // Inactive cells are passed over, since only a visible one can be clicked. First
            // throws if unit 1001 is not in the list.
            var cell = SceneObject.FindAllOfType<UnitListCell>().First(c => c.Owner.ActiveInHierarchy && c.Item?.user_unit_id == 1001);
            yield return WindowPointer.Click(cell.Owner);
            var details = UnitDetails.This!;
            yield return drive.Until("the details", () => details is { IsShowing: false, IsActive: true } && Ready());

            // The page's enum value is the index of its footer button, so the order of the buttons
            // must follow that of the enum.
            yield return WindowPointer.Click(details.m_footer!.m_footerButtons[(int)UnitDetails.Page.Equipment]!.Owner);
            var page = (UnitDetailsEquipment)details.Equipment!;
            yield return drive.Until("the equipment page", () => details.ActivePage == page && Ready());
            views.Add(page.m_statusView);
            yield return Shoot(0.8f, _session.Shot("equipment-picture"));
            yield return WindowPointer.Click(page.m_switchButtonGO);
            // Read straight after the click with no wait between, so the view must have changed by
            // the time the click step ends.
            views.Add(page.m_statusView);
            yield return Shoot(0.3f, _session.Shot("equipment-status"));
            yield return WindowPointer.Click(page.m_switchButtonGO);
            views.Add(page.m_statusView);
            yield return Shoot(0.3f, _session.Shot("equipment-characteristic"));
            // This third switch is not recorded; it only moves the page on from the characteristic
            // view before the slot is clicked.
            yield return WindowPointer.Click(page.m_switchButtonGO);

            // A card for the empty second slot, through the list and its confirmation.
            yield return WindowPointer.Click(page.m_spellCard[1].m_setButtonGO);
            yield return drive.Until("the picture list", () => PictureList.This is { IsActive: true } && Ready());
            yield return new WaitSecondsRealtime(0.5f);
            // Picture 5004 is the id the test later expects in the slot, so the two numbers must
            // change together.
            var pictureCell = SceneObject.FindAllOfType<PictureListCell>().First(c => c.Owner.ActiveInHierarchy && c.Item?.user_picture_id == 5004);
            yield return WindowPointer.Click(pictureCell.Owner);
            yield return WindowPointer.Click(PictureList.This!.m_decideButtonGO!);
            yield return drive.Until("the confirmation", () => page.ConfirmPopup.IsOpen && Ready());
            yield return Shoot(0.8f, _session.Shot("equipment-confirm"));
            yield return WindowPointer.Click(page.ConfirmPopup.Owner.Find("Frame/DecideButton")!);
            // A closed popup alone does not show that the card is set. The slot's id must be above
            // zero too, or the next line could read an empty slot.
            yield return drive.Until("the page again", () => !page.ConfirmPopup.IsOpen && details.m_rootGO!.ActiveSelf && page.m_spellCard[1].UserPictureId > 0 && Ready());
            equipped = page.m_spellCard[1].UserPictureId;
            yield return Shoot(0.8f, _session.Shot("equipment-equipped"));

            // The costume change, with a costume the unit owns previewed.
            yield return WindowPointer.Click(details.m_footer!.m_footerButtons[(int)UnitDetails.Page.Information]!.Owner);
            yield return drive.Until("the information page", () => details.ActivePage == details.Information && Ready());
            yield return WindowPointer.Click(details.Information!.m_costumeButtonGO!);
            var overlay = details.CostumeChange!;
            yield return drive.Until("the costume change", () => overlay.IsActive && Ready());
            // Single throws unless exactly one cell holds costume 1014, so the list must offer it
            // once.
            yield return WindowPointer.Click(overlay.m_cells.Single(c => c.costume_id == 1014).Owner);
            // The costume's id and the battle figure are both awaited, because the shot has to
            // show the figure beside the model.
            yield return drive.Until("the preview", () => details.DisplayCostumeId == 1014 && overlay.m_battleUnitGO != null && Ready());
            previewed = details.DisplayCostumeId;
            yield return Shoot(0.8f, _session.Shot("costume-preview"));
        }
    }
}
