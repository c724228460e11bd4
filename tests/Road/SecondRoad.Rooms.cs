using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Applet;
using StandIn.State;
using Vorn.Engine;

namespace Vorn.Road;

public sealed partial class SecondRoad
{
    /// <summary>
    /// The rooms open to the seasoned player, as to one who has cleared their episodes (the lecture room's, the
    /// training room's and the errands') and played the guides that lead to them; the rest of what the rooms show
    /// is the fixture's.
    /// </summary>
    private static void RoomsWorld(PlayerState p)
    {
        // One who has cleared them has had the guides that lead to them.
        p.User["progress_value"] = 25;
        var played = p.User["quest_playdata"]!.AsArray();
        foreach (var episode in new[] { FacilityBehaviour.LECTURE_RELEASE_EPISODE, FacilityBehaviour.TRAINING_RELEASE_EPISODE, HomeBehaviour.ERRAND_RELEASE_EPISODE })
            played.Add(Cleared(episode));
    }

    /// <summary>The experience of each of the player's units, as the stand-in holds it.</summary>
    private Dictionary<long, long> HeldExp() => Server.Player.User["unit"]!["unit_list"]!.AsArray().OfType<JsonObject>()
        .ToDictionary(u => PlayerBook.Num(u["user_unit_id"]), u => PlayerBook.Num(u["exp"]));

    /// <summary>The lecture room, the training room and the errands, each from home by its real button and back.</summary>
    private IEnumerator Rooms()
    {
        yield return LectureRoom();
        yield return TrainingRoom();
        yield return Errands();
    }

    // ---- the lecture room ----

    private static LectureRoomBehaviour Lecture => LectureRoomBehaviour.This!;

    /// <summary>
    /// The lecture room from the facility popup: the units seated since the last visit report what they learned (the
    /// stand-in's gain for each); a unit from the list takes a free seat, as the stand-in then holds it; back to home.
    /// </summary>
    private IEnumerator LectureRoom()
    {
        yield return EnterLectureRoom();
        yield return SeatAUnit(_ => { });
        yield return SpeechClearOfHeaders("lecture room", Lecture.UnitSpeech);
        yield return LeaveLectureRoom();
    }

    /// <summary>From home through the facility popup into the lecture room, its report of what the units learned read and closed.</summary>
    private IEnumerator EnterLectureRoom()
    {
        yield return OpenFacility();
        var before = HeldExp();
        yield return Tap("facility: the lecture room", Find("LectureRoomButton", Popup.Owner));
        yield return Arrive("lecture-room", () => LectureRoomBehaviour.This is { IsReady: true } l && (l.m_result.Owner.ActiveSelf || l.m_root.m_board.ActiveSelf));
        if (Lecture.m_result.Owner.ActiveSelf)
        {
            var gained = HeldExp().Where(e => e.Value != before.GetValueOrDefault(e.Key)).ToDictionary(e => e.Key, e => e.Value - before[e.Key]);
            var shown = Lecture.m_result.m_obj.Where(o => o.result is { Owner.ActiveInHierarchy: true }).Select(o => o.result.m_getExp.Text).ToList();
            Assert.Equal(gained.Values.Select(Digits).Order(), shown.Order());
            yield return Tap("lecture room: close the result", Find("CloseButton", Lecture.m_result.Owner));
            yield return UntilReady("the lecture room's board", () => Lecture.m_root.m_board.ActiveSelf && !Lecture.m_result.Owner.ActiveSelf);
        }
    }

    /// <summary>A unit from the list into the first free seat, as the stand-in then holds it and the seat shows it.</summary>
    private IEnumerator SeatAUnit(Action<long> seated)
    {
        var held = HeldSeats();
        var slot = Array.FindIndex(Lecture.m_root.m_obj, o => o.joinGO.ActiveSelf);
        Assert.True(slot >= 0, "the lecture room has no free seat: " + string.Join(",", held));
        yield return Tap($"lecture room: the free seat {slot}", Lecture.m_root.m_obj[slot].joinGO);
        long chosen = 0;
        yield return PickUnit("lecture-room", item => !held.Contains(item.user_unit_id), id => chosen = id,
            () => Lecture.m_root.m_board.ActiveSelf);
        yield return Until("the seat to be taken", () => HeldSeats().Contains(chosen) && Lecture.m_root.m_obj[slot].details.Owner.ActiveSelf, 10);
        AssertSeatsAsHeld();
        yield return Look("lecture-room-board");
        seated(chosen);
    }

    /// <summary>The lecture room's seats show the units the stand-in holds there, by name, and the game's model holds them too.</summary>
    private void AssertSeatsAsHeld()
    {
        string Name(long id) => MasterDB.This().Unit!.Find(User.This()!.unit!.Find(id)!.unit_id)!.name!;
        Assert.Equal(HeldSeats().Select(Name).Order(),
            Lecture.m_root.m_obj.Where(o => o.details.Owner.ActiveSelf).Select(o => o.details.m_name.Text).Order());
        Assert.Equal(HeldSeats().Order(), User.This()!.lecture_room!.unit!.unit_list.Select(u => u.user_unit_id).Order());
    }

    private IEnumerator LeaveLectureRoom()
    {
        yield return HeaderBack("lecture room: back");
        yield return Until("home with the facility popup again", () => OnScene("HomeScene") && PopupShown(), 60, SceneState);
        yield return CloseFacility();
    }

    private long[] HeldSeats() => Server.Player.User["lecture_room"]!["unit"]!["unit_list"]!.AsArray().OfType<JsonObject>().Select(u => PlayerBook.Num(u["user_unit_id"])).ToArray();

    /// <summary>In the open unit list, taps the first unit shown that may be chosen, then the decide button.</summary>
    private IEnumerator PickUnit(string screen, Func<UnitListItem, bool> may, Action<long> picked, Func<bool> back)
    {
        yield return UntilReady("the unit list", () => UnitList.This is { IsActive: true });
        yield return Frames(5);
        var cell = SceneObject.FindAllOfType<UnitListCell>().First(c => c.Owner.ActiveInHierarchy && c.Item is { } item && may(item));
        picked(cell.Item!.user_unit_id);
        yield return Look(screen + "-list");
        yield return Tap($"{screen}: unit {cell.Item.user_unit_id}", cell.Owner);
        yield return Tap($"{screen}: decide", UnitList.This!.m_decideButtonGO!);
        yield return UntilReady("the list to close", () => UnitList.This is { IsActive: false } && back());
    }

    // ---- the training room ----

    private static TrainingRoomBehaviour Training => TrainingRoomBehaviour.This!;

    private static YesNoDialogBehaviour? Question() => Live<YesNoDialogBehaviour>();

    /// <summary>The stand-in's training slots and the client's, as (slot, unit, skill, finish).</summary>
    private IEnumerable<(int, long, int, string)> HeldTrainings() => Server.Player.User["training_room"]!["unit_list"]!.AsArray().OfType<JsonObject>()
        .Select(t => (PlayerBook.Int(t["slot_number"]), PlayerBook.Num(t["user_unit_id"]), PlayerBook.Int(t["skill_number"]), (string)t["training_finish_time"]!)).Order();

    private static IEnumerable<(int, long, int, string)> ClientTrainings() =>
        User.This()!.training_room!.unit_list.Select(t => (t.slot_number, t.user_unit_id, t.skill_number, t.training_finish_time)).Order();

    /// <summary>
    /// The training room from the facility popup: the training that ended while the player was away settles on entry
    /// with the level the stand-in gave the skill; asked to go on, the player picks the textbook offered and confirms;
    /// the new training runs, its textbook spent once, as the stand-in holds it; back to home.
    /// </summary>
    private IEnumerator TrainingRoom()
    {
        yield return OpenFacility();
        // The fixture's training ended before the segment's day.
        var (slot, unit, skill, _) = HeldTrainings().First();
        yield return Tap("facility: the training room", Find("TrainingRoomButton", Popup.Owner));
        yield return Arrive("training-room", () => TrainingRoomBehaviour.This is { IsReady: true } && Question() != null);
        // The first visit's help was read (not lost with the facility popup), and the question waited for it.
        Assert.Contains("training-room-help", Screens);
        var held = Server.Player.User["unit"]!["unit_list"]!.AsArray().OfType<JsonObject>().First(u => PlayerBook.Num(u["user_unit_id"]) == unit);
        var level = PlayerBook.Int(held[$"skill{skill}_level"]);
        Assert.Contains($"Lv已上升至{level}", Question()!.bodyText!.Text);
        Assert.Equal(Digits(level), Training.m_root.Slots[slot].m_skill.m_level.Text);
        yield return Tap("training room: train again", Question()!.yesButton!.Owner);
        var popup = Training.m_textbookPopup;
        yield return UntilReady("the textbooks", () => popup.Owner.ActiveInHierarchy && Question() == null);
        int textbook = popup.ItemId, books = HeldItem(textbook);
        yield return Look("training-room-textbooks");
        yield return Tap("training room: decide the textbook", Find("Frame/DecideButton", popup.Owner));
        yield return UntilReady("the confirmation", () => Question() != null);
        yield return Tap("training room: yes", Question()!.yesButton!.Owner);
        yield return UntilReady("the training to start", () => !popup.Owner.ActiveInHierarchy && !Training.IsPause && Training.m_root.Slots[slot].Mode == TrainingRoomSlot.ActiveMode.Active);
        Assert.Equal(books - 1, HeldItem(textbook));
        Assert.Equal(HeldItem(textbook), User.This()!.item!.Num(textbook));
        Assert.Equal(HeldTrainings(), ClientTrainings());
        Assert.True(DateTime.ParseExact(HeldTrainings().First(t => t.Item1 == slot).Item4, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) > clock.Now,
            "the new training has not begun on the stand-in");
        Assert.Matches("^[0-9]{2}:[0-9]{2}:[0-9]{2}$", Training.m_root.Slots[slot].m_lateTime.Text);
        yield return SpeechClearOfHeaders("training room", Training.m_unitSpeech);
        yield return Look("training-room-board");
        yield return HeaderBack("training room: back");
        yield return Until("home with the facility popup again", () => OnScene("HomeScene") && PopupShown(), 60, SceneState);
        yield return CloseFacility();
    }

    // ---- the errands ----

    private static ErrandBehaviour Errand => ErrandBehaviour.This!;

    private long[] HeldDispatches() => Server.Player.User["dispatch"]!["dispatch_list"]!.AsArray().OfType<JsonObject>()
        .Select(d => PlayerBook.Num(d["user_dispatch_id"])).Order().ToArray();

    /// <summary>
    /// The errands from home's button: the errand that ended while the player was away is claimed by a tap on its
    /// cell, its result popup, the units' return and the rewards read through; the rewards are what the stand-in
    /// added to the wallets, the errand is gone from it, and the header shows the wallets it holds; back to home.
    /// </summary>
    private IEnumerator Errands()
    {
        var home = HomeBehaviour.This!;
        int toasts = ToastLog.Count;
        yield return Tap("home: the errands", home.m_errandButton.ActiveInHierarchy ? home.m_errandButton : home.m_errandExButton);
        yield return Arrive("errands", () => ErrandBehaviour.This is { IsReady: true } e && e.m_rootGO.ActiveInHierarchy);
        yield return UntilToast(CommonStrings.ERRAND_FINISHED_MESSAGE, since: toasts);
        var ended = Errand.m_page[0].m_cellList.First(c => c.m_state == ErrandCell.DispatchState.End);
        long id = ended.m_info!.user_dispatch_id;
        Assert.Contains(id, HeldDispatches());
        long gold = Held("gold");
        yield return Tap($"errands: claim {id}", ended.m_frame.Owner);
        var popup = Errand.m_resultPopup;
        yield return UntilReady("the errand's result", () => popup.Owner.ActiveInHierarchy && !popup.Owner.GetComponent<ClipPlayer>()!.IsPlaying);
        Assert.Equal(ended.m_info.dispatch.name, popup.m_dispatch_name.Text);
        Assert.DoesNotContain(id, HeldDispatches());
        yield return Look("errand-result");
        yield return Tap("errands: close the result", Find("Frame/CloseButton", popup.Owner));
        yield return UntilReady("the units' return", () => Errand.m_resultAnimation is { IsShowing: true });
        yield return Frames(30);
        yield return Tap("errands: the units' return", Find("TapArea", Errand.m_resultParent));
        yield return UntilReady("the rewards", () => Live<RewardDialogBehaviour>() is { } d && d.Cells.Any() && d.Cells.All(c => c.IsShown));
        var rewards = Live<RewardDialogBehaviour>()!;
        var goldShown = rewards.Cells.Where(c => c.itemName!.Text == Vorn.Item.GetName(ObjectMaster.TYPE_GOLD, 0)).Sum(c => long.Parse(c.itemCount!.Text, CultureInfo.InvariantCulture));
        Assert.True(gold + goldShown == Held("gold"), $"the rewards show [{string.Join(", ", rewards.Cells.Select(c => c.itemName!.Text + " " + c.itemCount!.Text))}]; the stand-in's gold went from {gold} to {Held("gold")}");
        yield return Look("errand-rewards");
        yield return Tap("errands: close the rewards", Find("TouchButton", rewards.Owner));
        // The units' return lies over the whole screen until it has gone; the list reloads after the claim.
        yield return UntilReady("the errands again", () => Live<RewardDialogBehaviour>() == null && Errand.m_rootGO.ActiveInHierarchy
            && Errand.m_resultAnimation is not { IsShowing: true } && !Errand.m_resultParent.ActiveInHierarchy && Errand.m_doUpdate
            && Errand.m_page[0].m_cellList.All(c => c.m_info!.user_dispatch_id != id));
        yield return UntilHeaderAsHeld();
        yield return HeaderBack("errands: back");
    }
}
