using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Applet;
using StandIn;
using Vorn.Engine;
using static Vorn.App.Tests.WindowDrive;

namespace Vorn.App.Tests;

/// <summary>The lecture room in a real window, clicked as a user does: the result of two hours, the board with its units and the food popup mid-hold.</summary>
[Collection("Window")]
public sealed class LectureRoomWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-lecture");

    public void Dispose() => _session.Dispose();

    /// <summary>
    /// An object without a ClipPlayer counts as settled, because null also fails the IsPlaying
    /// pattern. Clicks wait for this so that they do not aim at a control still being moved by its
    /// clip.
    /// </summary>
    private static bool Settled(SceneObject o) => o.ActiveInHierarchy && o.GetComponent<ClipPlayer>() is not { IsPlaying: true };

    [WindowFact]
    public async Task The_result_the_board_and_a_held_food_are_drawn_legibly()
    {
        await using var server = await _session.BootAsync(new StandInOptions { TutorialProgress = 6 });
        var player = server.Player;
        var twoHoursAgo = TimeProvider.System.GetLocalNow().DateTime.AddHours(-2).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        player.User["lecture_room"]!["food"]!["last_food_at"] = twoHoursAgo;
        player.User["lecture_room"]!["food"]!["food_rest_value"] = 600;
        player.Root["server"]!["lecture_reported_at"] = twoHoursAgo;
        var drive = _session.Drive;

        _session.Run(Drive(), timeScale: WindowTestSession.QuickClock);

        // Gives the highest number of different pixel values in one row, over rows 250 to 649 and
        // columns 500 to 1199; a blank area would give one.
        static int Busy(uint[][] shot) => Enumerable.Range(250, 400).Max(y => shot[y][500..1200].Distinct().Count());
        foreach (var name in new[] { "result", "board", "food-hold" })
        {
            var (_, _, rows) = _session.Read(name);
            Assert.True(Busy(rows) >= 8, $"the {name} shows nothing");
        }
        // The hold picks two or more items, yet exactly one request may arrive: the items go out
        // together, not one by one.
        Assert.Equal(1, server.Received.Count(c => c.Api == "lecture_room_food_distribution"));

        IEnumerator Drive()
        {
            yield return drive.ToHome();
            yield return drive.Until("the home opened", () => HomeBehaviour.This is { IsReady: true } && Ready());
            yield return WindowPointer.Click(HomeBehaviour.This!.m_facilityBadge.Parent!);
            yield return drive.Until("the facility popup", () => FacilityBehaviour.This is { } f && Settled(f.Owner) && Ready());
            yield return WindowPointer.Click(FacilityBehaviour.This!.Owner.Find("Frame/LectureRoomButton")!);
            yield return drive.Until("the result", () => LectureRoomBehaviour.This is { IsReady: true } room && Settled(room.m_result.Owner) && Ready());
            yield return Shoot(0.5f, _session.Shot("result"));

            var room = LectureRoomBehaviour.This!;
            yield return WindowPointer.Click(room.m_result.Owner.Find("CloseButton")!);
            yield return drive.Until("the board", () => Settled(room.m_root.m_board) && Ready());
            yield return Shoot(0.5f, _session.Shot("board"));

            yield return WindowPointer.Click(room.m_root.Owner.Find("FoodRow/FoodButton")!);
            var popup = room.FoodDistributionPopup;
            yield return drive.Until("the food popup", () => Settled(popup.Owner) && Ready());
            // Press leaves the button down, and the shot is taken in that state; it must be paired
            // with the Release below.
            yield return WindowPointer.Press(popup.m_foodButton[0].Owner);
            // A count of two shows that holding repeats the pick, which a single tap would not
            // prove.
            yield return drive.Until("two items picked", () => popup.m_foodButton[0].m_addValue >= 2);
            yield return Shoot(0.1f, _session.Shot("food-hold"));
            yield return WindowPointer.Release();
            // Keeps the run going until the button has finished its work and its count is back to
            // zero, so the request has been made before the test counts it.
            yield return drive.Until("the items sent", () => !popup.m_foodButton[0].m_isWorking && popup.m_foodButton[0].m_addValue == 0 && Ready());
        }
    }
}
