using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Applet;
using StandIn;
using Vorn.Engine;
using static Vorn.App.Tests.WindowDrive;

namespace Vorn.App.Tests;

/// <summary>The training room in a real window, clicked as a user does: a settlement on entry, the textbook popup, and the board with running slots.</summary>
[Collection("Window")]
public sealed class TrainingRoomWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-training");

    public void Dispose() => _session.Dispose();

    private static bool Settled(SceneObject dialog) =>
        dialog.ActiveInHierarchy && dialog.GetComponent<ClipPlayer>() is not { IsPlaying: true };

    /// <summary>
    /// Gives a finish time relative to the machine's local clock, so the seed never goes stale. At
    /// 12:00:00, an offset of minus five minutes gives 11:55:00 on the same day, which is already
    /// over.
    /// </summary>
    private static string In(TimeSpan after) => (DateTime.Now + after).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    private static JsonObject Slot(int slot, long unit, int skill, TimeSpan finish) => new()
    {
        ["slot_number"] = slot, ["user_unit_id"] = unit, ["skill_number"] = skill, ["training_finish_time"] = In(finish),
    };

    [WindowFact]
    public async Task A_settlement_the_textbook_popup_and_the_board_are_drawn_legibly()
    {
        await using var server = await _session.BootAsync(new StandInOptions { TutorialProgress = 20 });
        // The room is open (the seasoned player has cleared episode 1-3-3) at rank 3: one training has ended, two run on.
        var user = server.Player.User;
        user["training_room"] = new JsonObject
        {
            ["expansion_rank"] = 3,
            ["unit_list"] = new JsonArray(Slot(1, 1002, 1, TimeSpan.FromMinutes(-5)), Slot(2, 1006, 2, TimeSpan.FromHours(2)), Slot(3, 1013, 2, TimeSpan.FromHours(30))),
        };
        // The entries pair with unit_list by slot_number, so a slot added or renumbered above
        // needs the same change here.
        server.Player.Root["server"]!["training_room_materials"] = new JsonArray(
            new JsonObject { ["slot_number"] = 1, ["item_id"] = 101 },
            new JsonObject { ["slot_number"] = 2, ["item_id"] = 102 },
            new JsonObject { ["slot_number"] = 3, ["item_id"] = 102 });
        var drive = _session.Drive;

        _session.Run(Drive(), timeScale: WindowTestSession.QuickClock);

        // The column range comes first here and the row range second, both with exclusive ends:
        // 300, 980, 250, 470 scans columns 300 to 979 on rows 250 to 469. The result is that of
        // the most varied row.
        static int Busy(uint[][] shot, int x0, int x1, int y0, int y1) => Enumerable.Range(y0, y1 - y0).Max(y => shot[y][x0..x1].Distinct().Count());
        var (_, _, settlement) = _session.Read("settlement");
        Assert.True(Busy(settlement, 300, 980, 250, 470) >= 8, "the settlement dialog shows no text");
        var (_, _, popup) = _session.Read("textbook");
        Assert.True(Busy(popup, 200, 1080, 150, 570) >= 8, "the textbook popup shows nothing");
        var (_, _, board) = _session.Read("board");
        Assert.True(Busy(board, 640, 1260, 120, 680) >= 8, "the board shows no slots");
        // Entering, settling and returning to the board must send this request exactly once, so a
        // repeated settlement fails the test even when all the pictures look right.
        Assert.Equal(1, server.Received.Count(c => c.Api == "training_room_update"));

        IEnumerator Drive()
        {
            yield return drive.ToHome();
            yield return drive.Until("the home opened", () => HomeBehaviour.This is { IsReady: true } && Ready());
            yield return WindowPointer.Click(HomeBehaviour.This!.m_facilityBadge.Parent!);
            yield return drive.Until("the facility popup", () => FacilityBehaviour.This is { } f && Settled(f.Owner) && Ready());
            yield return WindowPointer.Click(FacilityBehaviour.This!.Owner.Find("Frame/TrainingRoomButton")!);
            // Until polls this condition, so a missing dialog has to give null and a further wait,
            // not an exception.
            yield return drive.Until("the settlement", () =>
                SceneObject.FindAllOfType<YesNoDialogBehaviour>().FirstOrDefault(d => d.Owner.IsAlive && Settled(d.Owner)) != null && Ready());
            yield return Shoot(0.5f, _session.Shot("settlement"));

            var question = SceneObject.FindAllOfType<YesNoDialogBehaviour>().First(d => d.Owner.IsAlive);
            yield return WindowPointer.Click(question.yesButton!.Owner);
            var books = TrainingRoomBehaviour.This!.m_textbookPopup;
            yield return drive.Until("the textbook popup", () => Settled(books.Owner) && Ready());
            yield return Shoot(0.5f, _session.Shot("textbook"));

            yield return WindowPointer.Click(books.Owner.Find("Frame/BackButton")!);
            // A hidden popup is not enough: the room must also have left its pause and finished
            // its running work before the board is pictured.
            yield return drive.Until("the board", () => !books.Owner.ActiveInHierarchy && !TrainingRoomBehaviour.This!.IsPause &&
                !TrainingRoomBehaviour.This.m_root.IsWorking && Ready());
            yield return Shoot(0.5f, _session.Shot("board"));
        }
    }
}
