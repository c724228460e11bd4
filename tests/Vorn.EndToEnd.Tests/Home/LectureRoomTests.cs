/*
 * Drives the lecture room from the home screen by simulated taps and checks what is shown against
 * the state the test server holds. AtHome builds a player from World, logs in with a clock the
 * test can move, and hands both back; EnterRoom then goes through the facility popup. The room
 * settles on entry and again on leaving, so a test moves the clock before an entry when it wants a
 * result to appear. Call counts run from the start of the rig, so the expected numbers grow along
 * a test.
 */
using System.Text.Json.Nodes;
using Applet;
using StandIn.Faults;
using StandIn.State;
using Vorn.EndToEnd.Tests.Api;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.EndToEnd.Tests.Quest;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Home;

/// <summary>
/// The lecture room against the stand-in, reached through the facility popup: seating units, the settlement's result
/// after the stand-in's clock has run, food by a hold, both expansions, trust and back home.
/// </summary>
[Collection("Engine")]
public sealed class LectureRoomTests
{
    /// <summary>
    /// The clock and the player's stored times both start here, so elapsed time is what a test adds
    /// with Advance.
    /// </summary>
    private static readonly DateTime Start = new(2026, 6, 15, 10, 0, 0);

    /// <summary>
    /// Writes a moment relative to Start in the text form the player's JSON uses. A negative span
    /// gives a time already past, as for the bonus of food 2, which ended an hour before.
    /// </summary>
    private static string At(TimeSpan after) => (Start + after).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The room open (the seasoned player has cleared its episode), three seats at rank 3, 900 of 1000 food settled now, the bonus of food 3
    /// running and that of food 2 over; 8 dango (worth 50 each), 1000 orbs.
    /// </summary>
    private static void World(PlayerState p, params long[] seated)
    {
        // Orbs are all free and none purchased, which lets a later check compare the server's free
        // count with the client's total.
        p.User["orb"] = new JsonObject { ["free"] = 1000, ["purchased"] = 0 };
        // Unit 1005 alone carries the trust icon from the start; a test that seats it here can
        // raise trust without letting time pass.
        var units = new JsonArray(seated.Select(id => (JsonNode)new JsonObject { ["user_unit_id"] = id, ["put_trust_up_icon"] = id == 1005 ? 1 : 0 }).ToArray());
        p.User["lecture_room"] = new JsonObject
        {
            ["unit"] = new JsonObject { ["expansion_rank"] = 3, ["unit_list"] = units },
            ["food"] = new JsonObject
            {
                ["expansion_rank"] = 1, ["food_rest_value"] = 900, ["last_food_at"] = At(TimeSpan.Zero),
                ["food_list"] = new JsonArray(
                    new JsonObject { ["food_id"] = 2, ["add_effect_finish_time"] = At(TimeSpan.FromHours(-1)) },
                    new JsonObject { ["food_id"] = 3, ["add_effect_finish_time"] = At(TimeSpan.FromDays(30)) }),
            },
        };
        // The last report is set to the same instant as the last food time, so entering before the
        // clock moves finds no time to settle.
        p.Root["server"]!["lecture_reported_at"] = At(TimeSpan.Zero);
    }

    /// <summary>
    /// Logs in with the given units already seated, or with an empty room when none are given, and
    /// returns once the home takes input. The caller must dispose the rig and may advance the
    /// clock.
    /// </summary>
    private static async Task<(BootRig Rig, SteppedClock Clock)> AtHome(params long[] seated)
    {
        var clock = new SteppedClock(Start);
        var rig = await LoginRig.AtHomeAsync(options: o => o.Time = clock, player: p => World(p, seated));
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        rig.Host.RunFrames(20);
        return (rig, clock);
    }

    /// <summary>
    /// Usable once the room's scene has set its instance; waits that may run earlier test
    /// LectureRoomBehaviour.This themselves.
    /// </summary>
    private static LectureRoomBehaviour Room => LectureRoomBehaviour.This!;

    /// <summary>
    /// Goes from a home without the popup open to a ready room. Taps wait for the popup's clip to
    /// stop, and the closing 30 frames let the room settle before a test reads it.
    /// </summary>
    private static void EnterRoom(BootRig rig)
    {
        rig.Host.Tap(HomeBehaviour.This!.m_facilityBadge.Parent!);
        rig.WaitForInput(() => FacilityBehaviour.This is { Owner.ActiveInHierarchy: true } f && !f.Owner.GetComponent<ClipPlayer>()!.IsPlaying);
        rig.Host.Tap(FacilityBehaviour.This!.Owner.Find("Frame/LectureRoomButton")!);
        rig.WaitForInput(() => LectureRoomBehaviour.This is { IsReady: true } && !SceneManager.IsLoading);
        rig.Host.RunFrames(30);
    }

    /// <summary>
    /// Counts requests since the rig began, not since the last check.
    /// </summary>
    private static int Calls(BootRig rig, string api) => rig.Server.Received.Count(c => c.Api == api);

    /// <summary>
    /// The request bodies in order of arrival, parsed so that a test can check both how many were
    /// sent and what they held.
    /// </summary>
    private static List<JsonObject> Sent(BootRig rig, string api) =>
        rig.Server.Received.Where(r => r.Api == api).Select(r => JsonNode.Parse(r.BodyJson!)!.AsObject()).ToList();

    /// <summary>
    /// Reads the experience from the server's player, not the client's copy; an id the player does
    /// not own makes First throw.
    /// </summary>
    private static long ServerExp(BootRig rig, long id) => PlayerBook.Num(rig.Server.Player.User["unit"]!["unit_list"]!.AsArray()
        .OfType<JsonObject>().First(u => PlayerBook.Num(u["user_unit_id"]) == id)["exp"]);

    /// <summary>
    /// One letter per seat in slot order: D for a seated unit's details, J for an open seat to
    /// join, L for a locked one, and a dash when none shows. Three seats at rank 3 with nobody
    /// seated read "J J J L L".
    /// </summary>
    private static string Faces() => string.Join(" ", Room.m_root.m_obj.Select(o =>
        o.details.Owner.ActiveSelf ? "D" : o.joinGO.ActiveSelf ? "J" : o.lockedGO.ActiveSelf ? "L" : "-"));

    /// <summary>
    /// Seats a unit through the list as a player would. The slot counts from 0 and must be an open
    /// seat. It returns after the list has closed and the board is back, so that a second call can
    /// tap the next seat.
    /// </summary>
    private static void Seat(BootRig rig, int slot, long id)
    {
        rig.Host.Tap(Room.m_root.m_obj[slot].joinGO);
        rig.WaitForInput(() => UnitList.This is { IsActive: true });
        rig.Host.RunFrames(5);
        rig.Host.Tap(SceneObject.FindAllOfType<UnitListCell>().First(c => c.Owner.ActiveInHierarchy && c.Item?.user_unit_id == id).Owner);
        rig.Host.Tap(UnitList.This!.m_decideButtonGO!);
        rig.WaitForInput(() => UnitList.This is { IsActive: false } && Room.m_root.m_board.ActiveSelf);
        rig.Host.RunFrames(5);
    }

    /// <summary>Waits for a popup to have gone, and a few frames more, as a player's next tap comes.</summary>
    private static void Closed(BootRig rig, SceneObject popup)
    {
        rig.WaitForInput(() => !popup.ActiveInHierarchy);
        rig.Host.RunFrames(3);
    }

    /// <summary>
    /// The open one-button dialog, or null when none is active, which lets the same call serve to
    /// wait for it to open and to close.
    /// </summary>
    private static YesDialogBehaviour? Refusal() =>
        SceneObject.FindAllOfType<YesDialogBehaviour>().FirstOrDefault(d => d.Owner.ActiveInHierarchy);

    /// <summary>
    /// Polls while frames run, as a toast comes after the server's answer; on failure the message
    /// lists the toasts that were showing.
    /// </summary>
    private static void WaitForToast(BootRig rig, string text) =>
        Assert.True(rig.Host.RunUntilReal(() => QuestRig.Toasts().Contains(text), 20), string.Join("|", QuestRig.Toasts()) + " / " + LoginRig.RecentLog());

    /// <summary>
    /// Enters an empty room, seats two units, leaves, lets two hours pass and enters again. The
    /// shown gains are compared with the change in the server's own experience values as well as
    /// with worked numbers.
    /// </summary>
    [Fact]
    public async Task Two_seated_units_learn_while_the_clock_runs_and_the_result_shows_what_the_server_gave_them()
    {
        var (rig, clock) = await AtHome();
        // A deconstructed tuple cannot be declared with await using, so a second name takes over
        // the disposal.
        await using var _rig = rig;
        EnterRoom(rig);
        Assert.False(Room.m_result.Owner.ActiveSelf, "an empty room has nothing to report");
        Assert.Equal("J J J L L", Faces());

        Seat(rig, 0, 1003);
        Seat(rig, 1, 1005);
        Assert.Equal("D D J L L", Faces());
        Assert.Equal([1003L, 1005L], Sent(rig, "lecture_room_unit_set").Select(s => (long)s["user_unit_id"]!));
        // Player level 27, two units (rate 110, 6 cycles an hour), the lecture event doubling, food 3's 20 % running:
        // floor(2.35 × 1.1 × 6) = 15, × 2 = 30, × 1.2 = 36.
        var details = Room.m_root.m_obj[0].details;
        Assert.Equal(("蒼嵐", "36"), (details.m_name.Text, details.m_getExp.Text));
        Assert.Empty(Vorn.Road.LayoutCheck.FaintTexts(details.m_nextExp, Room.m_root.m_obj[1].details.m_nextExp));
        Assert.True(Room.m_root.m_obj[1].details.m_trust.ActiveSelf == false);

        // Back settles once more and the home opens the facility popup again.
        rig.Host.Tap(TitleHeaderBehaviour.This()!.Owner.Find("BackButton")!);
        // The popup is already open here, so the next entry taps its room button directly instead
        // of calling EnterRoom.
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true } && FacilityBehaviour.This is { Owner.ActiveInHierarchy: true });
        // One update came from entering and one from going back.
        Assert.Equal(2, Calls(rig, "lecture_room_update"));
        rig.Host.RunFrames(30);

        // Taken before the clock moves, so the difference after the next entry is the gain of that
        // settlement alone.
        long before1003 = ServerExp(rig, 1003), before1005 = ServerExp(rig, 1005);
        clock.Advance(TimeSpan.FromHours(2));
        rig.Host.Tap(FacilityBehaviour.This!.Owner.Find("Frame/LectureRoomButton")!);
        rig.WaitForInput(() => LectureRoomBehaviour.This is { IsReady: true } && !SceneManager.IsLoading);
        rig.Host.RunFrames(30);

        var result = Room.m_result;
        Assert.True(result.Owner.ActiveSelf, "the units learned: the result comes first");
        // The board stays hidden until the result is closed.
        Assert.False(Room.m_root.m_board.ActiveSelf);
        long gained1003 = ServerExp(rig, 1003) - before1003, gained1005 = ServerExp(rig, 1005) - before1005;
        Assert.True(gained1003 > 0);
        Assert.Equal(gained1003.ToString(System.Globalization.CultureInfo.InvariantCulture), result.m_obj[0].result.m_getExp.Text);
        Assert.Equal(gained1005.ToString(System.Globalization.CultureInfo.InvariantCulture), result.m_obj[1].result.m_getExp.Text);
        // Twelve cycles of 4 food; 2.585 × 2 × 1.2 a cycle.
        Assert.Equal("在寺子屋度過了 02:00:00 。\n消耗 <color=\"#FF0000\">48</color> 個食物，\n取得了 <color=\"#06B26B\">74</color> 點經驗值。",
            result.m_messageText.Text);
        // 2.585 × 2 × 1.2 is 6.204 a cycle, and twelve cycles make 74.448, cut to 74. The fraction
        // is dropped at the end: cutting each cycle to 6 first would give 72.
        Assert.Equal(74, gained1003);

        rig.Host.Tap(result.Owner.Find("CloseButton")!);
        rig.WaitForInput(() => Room.m_root.m_board.ActiveSelf && !result.Owner.ActiveSelf);
        Assert.Equal("D D J L L", Faces());
        Assert.True(Room.m_root.m_obj[1].details.m_trust.ActiveSelf, "two hours in the room make trust ready");
    }

    /// <summary>
    /// Runs trust, food and both expansions in one visit, so the orb and request counts of later
    /// steps build on the earlier ones.
    /// </summary>
    [Fact]
    public async Task A_hold_sends_its_items_once_and_a_double_tap_buys_one_rank_of_either_expansion()
    {
        var (rig, _) = await AtHome(1003, 1005);
        await using var _rig = rig;
        EnterRoom(rig);
        // The clock has not moved since the last report, so seated units alone bring up no result.
        Assert.False(Room.m_result.Owner.ActiveSelf);

        // A refused trust raise keeps the icon and says nothing of success; the next one goes through.
        var trust = Room.m_root.m_obj[1].details.m_trust;
        Assert.True(trust.ActiveSelf);
        // The first trust request alone is refused, so the second tap reaches the normal path.
        rig.Server.Faults.ForApi("lecture_room_unit_trust_up", Fault.WithStatus(1099, "refused by the test").FirstOnly(1));
        rig.Host.Tap(trust);
        rig.WaitForInput(() => Refusal() != null);
        var refusal = Refusal()!;
        Assert.Equal("refused by the test", refusal.bodyText!.Text);
        Assert.True(trust.ActiveSelf);
        Assert.DoesNotContain(CommonStrings.LECTURE_ROOM_TRUST_UP_MESSAGE, QuestRig.Toasts());
        rig.Host.Tap(refusal.yesButton!.Owner);
        // The dialog must be gone before the icon is tapped again.
        rig.WaitForInput(() => Refusal() == null);
        rig.Host.Tap(trust);
        WaitForToast(rig, CommonStrings.LECTURE_ROOM_TRUST_UP_MESSAGE);
        Assert.False(trust.ActiveSelf);

        // 900 of 1000: a hold on the dango (50 each) picks two, then the third would not fit.
        rig.Host.Tap(Room.m_root.Owner.Find("FoodRow/FoodButton")!);
        var popup = Room.FoodDistributionPopup;
        rig.WaitForInput(() => popup.Owner.ActiveInHierarchy && !popup.Owner.GetComponent<ClipPlayer>()!.IsPlaying);
        Assert.Equal("900", popup.m_foodGauge.m_value.Text);
        Assert.Equal("/1000", popup.m_foodGauge.m_limit.Text);
        rig.Host.Hold(popup.m_foodButton[0].Owner, 2.5f);
        rig.Host.RunFrames(10);
        var limitOver = Room.FoodDistributionLimitOverPopup;
        rig.WaitForInput(() => limitOver.Owner.ActiveInHierarchy && !limitOver.Owner.GetComponent<ClipPlayer>()!.IsPlaying);
        // The hold picks two items but they travel in one request: 900 + 50 + 50 reaches 1000, and
        // a third would make 1050.
        var sent = Assert.Single(Sent(rig, "lecture_room_food_distribution"));
        Assert.Equal((601, 2), ((int)sent["item_id"]!, (int)sent["num"]!));
        // Two of the eight dango are gone from the client's count.
        Assert.Equal(6, User.This()!.item!.Num(601));
        Assert.Equal(PlayerBook.Num(rig.Server.Player.User["lecture_room"]!["food"]!["food_rest_value"]), User.This()!.lecture_room!.food!.food_rest_value);
        Assert.Equal(1000, User.This()!.lecture_room!.food!.food_rest_value);
        rig.Host.RunFrames(10);
        Assert.True(limitOver.Owner.ActiveInHierarchy, "the finger that ended the hold does not close the question");
        rig.Host.Tap(limitOver.Owner.Find("Frame/BackButton")!);
        Closed(rig, limitOver.Owner);
        // Closing the question sends nothing more.
        Assert.Single(Sent(rig, "lecture_room_food_distribution"));

        // The food expansion: a double tap buys one rank.
        rig.Host.Tap(popup.m_expansionButtonGO);
        var food = Room.FoodExpansionPopup;
        rig.WaitForInput(() => food.Owner.ActiveInHierarchy && !food.Owner.GetComponent<ClipPlayer>()!.IsPlaying);
        Assert.Equal(("1000", "2000", "100"), (food.m_current.Text, food.m_next.Text, food.m_price.Text));
        // Two taps with no wait between them, so the second comes before the test has seen the
        // popup close.
        rig.Host.QuickTap(food.m_expansionButton);
        rig.Host.QuickTap(food.m_expansionButton);
        Closed(rig, food.Owner);
        Assert.Equal(1, Calls(rig, "lecture_room_food_expansion"));
        Assert.Equal(2, User.This()!.lecture_room!.food!.expansion_rank);
        Assert.Equal("/2000", popup.m_foodGauge.m_limit.Text);
        rig.Host.Tap(popup.Owner.Find("Frame/BackButton")!);
        Closed(rig, popup.Owner);

        // The slot expansion: the fourth seat opens for 400 orbs.
        rig.Host.Tap(Room.m_root.Owner.Find("FoodRow/UnitExpansionButton")!);
        var seats = Room.UnitExpansionPopup;
        rig.WaitForInput(() => seats.Owner.ActiveInHierarchy && !seats.Owner.GetComponent<ClipPlayer>()!.IsPlaying);
        rig.Host.QuickTap(seats.m_expansionButton);
        rig.Host.QuickTap(seats.m_expansionButton);
        Closed(rig, seats.Owner);
        Assert.Equal(1, Calls(rig, "lecture_room_unit_expansion"));
        Assert.Equal("D D J J L", Faces());
        // 1000 orbs less 100 for the food rank and 400 for the seat; a repeated purchase would
        // leave fewer.
        Assert.Equal(500, User.This()!.orb!.Total);
        Assert.Equal(PlayerBook.Num(rig.Server.Player.User["orb"]!["free"]), User.This()!.orb!.Total);
    }

    /// <summary>
    /// After a settlement the result's unit walks in from the left; closing the result walks it out while the result
    /// fades, and the host walks in and speaks once standing in place. All from the room's own clips: none is missing.
    /// </summary>
    [Fact]
    public async Task The_results_unit_and_the_host_walk_in_from_the_left_and_out_again()
    {
        var (rig, clock) = await AtHome(1003);
        await using var _rig = rig;
        // Time passes before the first entry, so this visit opens with a result.
        clock.Advance(TimeSpan.FromHours(2));
        float rest = LectureRoomScene.UNIT_NODE_POSITION.X;
        // The steps of EnterRoom are repeated here because its waits would let the walk-in pass
        // before any position could be sampled.
        rig.Host.Tap(HomeBehaviour.This!.m_facilityBadge.Parent!);
        rig.WaitForInput(() => FacilityBehaviour.This is { Owner.ActiveInHierarchy: true } f && !f.Owner.GetComponent<ClipPlayer>()!.IsPlaying);
        rig.Host.Tap(FacilityBehaviour.This!.Owner.Find("Frame/LectureRoomButton")!);
        float leftmost = float.MaxValue;
        Assert.True(rig.Host.RunUntilReal(() =>
        {
            if (LectureRoomBehaviour.This is not { } room)
                return false;
            // Keeps the smallest X seen on the way in; the unit must have started well left of its
            // resting place.
            leftmost = MathF.Min(leftmost, room.m_unitParent.LocalPosition.X);
            return room.IsReady && room.m_result.Owner.ActiveSelf && !room.m_unitParent.Owner.GetComponent<ClipPlayer>()!.IsPlaying;
        }, 20), LoginRig.RecentLog());
        Assert.True(leftmost < rest - 3, $"the result's unit stood at {leftmost}, never left of its place at {rest}");
        Assert.Equal(rest, Room.m_unitParent.LocalPosition.X, 3);

        rig.WaitForInput(() => Room.IsReady);
        rig.Host.Tap(Room.m_result.Owner.Find("CloseButton")!);
        // NaN cannot match the resting place, so the last check needs a position taken while the
        // host speaks.
        float outWith = float.MaxValue, whenSpeaking = float.NaN;
        Assert.True(rig.Host.RunUntilReal(() =>
        {
            // Positions count for the walk-out while the result is still active; after that the
            // same parent carries the host in.
            var x = Room.m_unitParent.LocalPosition.X;
            if (Room.m_result.Owner.ActiveSelf)
                outWith = MathF.Min(outWith, x);
            if (Room.UnitSpeech.IsShown)
                whenSpeaking = x;
            return Room.UnitSpeech.IsShown;
        }, 20), "the host never spoke: " + LoginRig.RecentLog());
        Assert.True(outWith < rest - 1, $"the result's unit stayed at {outWith} while the result faded");
        Assert.Equal(rest, whenSpeaking, 3);
        // A missing clip would be logged, so the captured log is searched for that message.
        Assert.DoesNotContain(Log.Captured, l => l.Message.Contains("has no clip", StringComparison.Ordinal));
    }
}
