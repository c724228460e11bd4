using System.Collections;
using System.Text.Json.Nodes;
using Applet;
using StandIn;
using Vorn.Engine;
using static Vorn.App.Tests.WindowDrive;

namespace Vorn.App.Tests;

/// <summary>The errand scene in a real window, clicked as a user does: the list with an open cell, its party and conditions, and the result popup.</summary>
[Collection("Window")]
public sealed class ErrandWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-errand");

    public void Dispose() => _session.Dispose();

    /// <summary>
    /// Errands open (the seasoned player has cleared their episode), one errand of three units ended a minute ago, the
    /// daily errands on offer, one of them withdrawn years ahead.
    /// </summary>
    private static void World(StandIn.State.PlayerState p)
    {
        // The invariant culture keeps the Gregorian calendar and plain colons whatever the
        // machine's locale, so the text has one fixed shape.
        static string At(DateTime t) => t.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        var ended = At(DateTime.Now.AddMinutes(-1));
        p.User["dispatch"] = new JsonObject
        {
            ["deperture_rank"] = 2,
            ["dispatch_list"] = new JsonArray(new JsonObject
            {
                ["user_dispatch_id"] = 4001, ["dispatch_id"] = 2, ["end_time"] = ended, ["user_unit_id_list"] = new JsonArray(1003, 1010, 1011),
            }),
        };
        p.User["phantasm_point"] = new JsonObject { ["points"] = 500, ["purchase_count"] = 0 };
        p.Root["server"]!["dispatch_offers"] = new JsonArray(
            new JsonObject { ["user_dispatch_id"] = 3001, ["dispatch_id"] = 1, ["appearance_finish_time"] = At(DateTime.Now.AddDays(1451)) },
            new JsonObject { ["user_dispatch_id"] = 3004, ["dispatch_id"] = 4, ["appearance_finish_time"] = "" });
    }

    [WindowFact]
    public async Task The_list_with_an_open_party_and_the_result_popup_are_drawn_legibly()
    {
        await using var server = await _session.BootAsync(new StandInOptions { TutorialProgress = 25 });
        World(server.Player);
        var drive = _session.Drive;

        _session.Run(Drive(), timeScale: WindowTestSession.QuickClock);

        // Returns the highest number of distinct colours found in one row, over rows top to bottom
        // - 1 and columns 200 to 1079. Busy(list, 200, 650) scans rows 200 to 649; a row of one
        // flat colour scores 1, so a blank panel stays far below the 8 asked for.
        static int Busy(uint[][] shot, int top, int bottom) => Enumerable.Range(top, bottom - top).Max(y => shot[y][200..1080].Distinct().Count());
        var (_, _, list) = _session.Read("errand-party");
        Assert.True(Busy(list, 200, 650) >= 8, "the open errand shows no party or conditions");
        var (_, _, popup) = _session.Read("errand-result");
        Assert.True(Busy(popup, 150, 600) >= 8, "the result popup shows no cards");
        Assert.Equal(1, server.Received.Count(c => c.Api == "dispatch_end"));

        IEnumerator Drive()
        {
            yield return drive.ToHome();
            yield return drive.Until("the home opened", () => HomeBehaviour.This is { IsReady: true } && Ready());
            var home = HomeBehaviour.This!;
            // Home holds two errand buttons, and the click must go to whichever is shown.
            yield return WindowPointer.Click(home.m_errandButton.ActiveInHierarchy ? home.m_errandButton : home.m_errandExButton);
            yield return drive.Until("the errands", () => ErrandBehaviour.This is { IsReady: true } && Ready());
            var errands = ErrandBehaviour.This!;
            // The offer is found by the id World gave it, so its place in the list does not
            // matter. First throws if the page has no such cell.
            var cell = errands.m_page[0].m_cellList.First(c => c.m_info!.user_dispatch_id == 3001);
            yield return WindowPointer.Click(cell.m_frame.Owner);
            yield return drive.Until("the cell opened", () => cell.m_isOpen && !cell.m_isMoving && Ready());
            yield return WindowPointer.Click(cell.m_recommendedButton.Owner);
            yield return drive.Until("the party", () => cell.m_user_unit_id_list.Count > 0 && Ready());
            yield return Shoot(0.5f, _session.Shot("errand-party"));

            // The ended errand is taken by position instead, as the first cell of the page.
            var ended = errands.m_page[0].m_cellList[0];
            // A second click on the same frame folds the cell up, and the wait covers its movement
            // too, so that the next click does not aim at a cell still sliding.
            yield return WindowPointer.Click(cell.m_frame.Owner);
            yield return drive.Until("the cell closed", () => !cell.m_isOpen && !cell.m_isMoving && Ready());
            yield return WindowPointer.Click(ended.m_frame.Owner);
            var result = errands.m_resultPopup;
            // The negated pattern also holds when the popup has no ClipPlayer, so only a clip that
            // is still playing delays the shot.
            yield return drive.Until("the result popup", () => result.Owner.ActiveInHierarchy && result.Owner.GetComponent<ClipPlayer>() is not { IsPlaying: true } && Ready());
            yield return Shoot(0.8f, _session.Shot("errand-result"));
        }
    }
}
