/*
 * Drives the training room through simulated taps and compares what the client shows and holds
 * with the player on the test server. World empties the room, Training fills slots, and InRoom
 * logs in with a movable clock and enters through the facility popup. Entering sends an update
 * that settles finished trainings, and Settlement and Answer then read and close the question it
 * raises. World has to run before Training, which adds to the lists World creates. Request counts
 * are totals since the rig began.
 */
using System.Text.Json.Nodes;
using Applet;
using StandIn.State;
using Vorn.EndToEnd.Tests.Api;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.EndToEnd.Tests.Gacha;
using Vorn.EndToEnd.Tests.Quest;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Home;

/// <summary>
/// The training room against the stand-in, entered through the facility popup: settling, training again,
/// starting a training by unit, skill and textbook, cancelling, expanding, and countdowns that end together.
/// </summary>
[Collection("Engine")]
public sealed class TrainingRoomTests
{
    /// <summary>
    /// Finish times are written relative to this moment, which is also where the clock starts.
    /// </summary>
    private static readonly DateTime Start = new(2026, 6, 15, 10, 0, 0);

    /// <summary>
    /// Formats Start plus a span as the player's JSON holds times; a negative span makes a training
    /// that has already finished on entry.
    /// </summary>
    private static string At(TimeSpan after) => (Start + after).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A training in a slot, with the textbook the server took for it.</summary>
    private static void Training(PlayerState p, int slot, long unit, int skill, int item, TimeSpan finish)
    {
        // World must have created this list first, and the slot must not be in it yet, since
        // entries are added without a check.
        var slots = p.User["training_room"]!["unit_list"]!.AsArray();
        slots.Add(new JsonObject
        {
            ["slot_number"] = slot, ["user_unit_id"] = unit, ["skill_number"] = skill, ["training_finish_time"] = At(finish),
        });
        // The slot's own entry names no textbook, so the item is kept apart under the server's
        // data with the slot number as the link.
        p.Root["server"]!["training_room_materials"]!.AsArray().Add(new JsonObject { ["slot_number"] = slot, ["item_id"] = item });
    }

    /// <summary>The room (opened: the seasoned player has cleared episode 1-3-3) at an expansion rank, its slots emptied for the case to fill.</summary>
    private static void World(PlayerState p, int rank)
    {
        p.User["training_room"] = new JsonObject { ["expansion_rank"] = rank, ["unit_list"] = new JsonArray() };
        p.Root["server"]!["training_room_materials"] = new JsonArray();
    }

    /// <summary>
    /// Prepares the player, logs in and enters the room. It can return while a settlement is still
    /// being presented, so a test next waits for the question or for the board to stop working.
    /// </summary>
    private static async Task<(BootRig Rig, SteppedClock Clock)> InRoom(int rank, Action<PlayerState>? player = null)
    {
        var clock = new SteppedClock(Start);
        var rig = await LoginRig.AtHomeAsync(options: o => o.Time = clock, player: p =>
        {
            // The room is reset before the test's own changes run, so those can add trainings to
            // it.
            World(p, rank);
            player?.Invoke(p);
        });
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        EnterRoom(rig);
        return (rig, clock);
    }

    /// <summary>From home: the facility badge opens the popup, its training room button the room.</summary>
    private static void EnterRoom(BootRig rig)
    {
        rig.Host.RunFrames(20);
        rig.Host.Tap(HomeBehaviour.This!.m_facilityBadge.Parent!);
        rig.WaitForInput(() => FacilityBehaviour.This is { } f && f.Owner.ActiveInHierarchy && !f.Owner.GetComponent<ClipPlayer>()!.IsPlaying);
        rig.Host.Tap(FacilityBehaviour.This!.Owner.Find("Frame/TrainingRoomButton")!);
        Assert.True(rig.RunToScene("TrainingRoomScene"), LoginRig.RecentLog());
        // Readiness alone is not enough: the update must have reached the server and the board's
        // opening clip must have ended. The count is a total, so this part of the wait means
        // something on the first entry only.
        rig.WaitForInput(() => Room is { IsReady: true } && Calls(rig, "training_room_update") > 0 && !Board.m_animation.IsPlaying);
    }

    /// <summary>
    /// These shortcuts expect the room's scene to be up; the instance is null before that.
    /// </summary>
    private static TrainingRoomBehaviour Room => TrainingRoomBehaviour.This!;
    private static TrainingRoomRoot Board => Room.m_root;
    /// <summary>
    /// Slots are looked up by slot number, which starts at 1, not by position.
    /// </summary>
    private static TrainingRoomSlot Slot(int n) => Board.Slots[n];

    /// <summary>
    /// Totals since the rig began, so a test that expects one more request raises the number it
    /// checks.
    /// </summary>
    private static int Calls(BootRig rig, string api) => rig.Server.Received.Count(c => c.Api == api);

    /// <summary>
    /// The server's own record of a unit; First throws when the player lacks it.
    /// </summary>
    private static JsonObject ServerUnit(BootRig rig, long id) => rig.Server.Player.User["unit"]!["unit_list"]!.AsArray()
        .OfType<JsonObject>().First(u => PlayerBook.Num(u["user_unit_id"]) == id);

    /// <summary>
    /// How many of an item the server holds, to set against the client's own count after a start or
    /// a cancel.
    /// </summary>
    private static int ServerItems(BootRig rig, int item) => PlayerBook.Int(rig.Server.Player.User["item"]!["item_list"]!.AsArray()
        .OfType<JsonObject>().FirstOrDefault(i => PlayerBook.Num(i["item_id"]) == item)?["num"]);

    /// <summary>
    /// Closed dialogs can still be found until they are destroyed, so the object must be both alive
    /// and active; null means none is open.
    /// </summary>
    private static T? Live<T>() where T : Component =>
        SceneObject.FindAllOfType<T>().FirstOrDefault(c => c.Owner.IsAlive && c.Owner.ActiveInHierarchy);

    /// <summary>Waits for the settlement question and gives its text.</summary>
    private static string Settlement(BootRig rig)
    {
        // The question may come as a yes/no dialog or as one with a single button, so either ends
        // the wait, and the text is taken from whichever is open.
        rig.WaitForInput(() => Live<YesNoDialogBehaviour>() != null || Live<YesDialogBehaviour>() != null);
        rig.Host.RunFrames(2);
        return (Live<YesNoDialogBehaviour>()?.bodyText ?? Live<YesDialogBehaviour>()!.bodyText)!.Text;
    }

    /// <summary>
    /// Needs an open yes/no dialog, so Settlement normally comes first. It waits until the dialog
    /// is destroyed, so that a later search cannot find the old one.
    /// </summary>
    private static void Answer(BootRig rig, bool yes)
    {
        var dialog = Live<YesNoDialogBehaviour>()!;
        rig.Host.Tap((yes ? dialog.yesButton : dialog.noButton)!.Owner);
        rig.WaitForInput(() => !dialog.Owner.IsAlive);
    }

    /// <summary>
    /// Compares level and total experience of the first two skills between server and client; a
    /// third skill is not covered.
    /// </summary>
    private static void AssertSkillsAgree(BootRig rig, long unit)
    {
        var server = ServerUnit(rig, unit);
        var client = User.This()!.unit!.Find(unit)!;
        Assert.Equal((PlayerBook.Int(server["skill1_level"]), PlayerBook.Num(server["skill1_exp"]), PlayerBook.Int(server["skill2_level"]), PlayerBook.Num(server["skill2_exp"])),
            (client.skill1_level, client.skill1_exp, client.skill2_level, client.skill2_exp));
    }

    /// <summary>
    /// Both sides are sorted by slot number, as their lists may differ in order. Slot, unit and
    /// skill are compared, but not the finish time.
    /// </summary>
    private static void AssertSlotsAgree(BootRig rig)
    {
        var server = rig.Server.Player.User["training_room"]!["unit_list"]!.AsArray().OfType<JsonObject>()
            .Select(s => (PlayerBook.Int(s["slot_number"]), PlayerBook.Num(s["user_unit_id"]), PlayerBook.Int(s["skill_number"]))).OrderBy(s => s.Item1);
        var client = User.This()!.training_room!.unit_list.Select(s => (s.slot_number, s.user_unit_id, s.skill_number)).OrderBy(s => s.Item1);
        Assert.Equal(server, client);
    }

    /// <summary>
    /// Follows one slot through two settlements: the first is answered by training again with the
    /// same textbook, the second by declining, which leaves the slot empty.
    /// </summary>
    [Fact]
    public async Task A_finished_training_settles_on_entry_with_its_experience_and_training_again_starts_once_for_a_double_click()
    {
        // 緋月's first skill (type 1) at level 1 with 0 experience; textbook 1 is of type 1: 100 at 150 %.
        var (rig, clock) = await InRoom(2, p => Training(p, 1, 1002, 1, 101, TimeSpan.FromMinutes(-5)));
        await using var _rig = rig;

        Assert.Equal("『緋月』的特訓已結束。『緋月的技能1』已取得150的經驗值，且Lv已上升至2。是否要繼續強化？", Settlement(rig));
        Assert.Equal(1, Calls(rig, "training_room_update"));
        // Level 2 begins at 100 experience and level 3 at 300, so a total of 150 shows as 50 of
        // 200 while the stored value stays 150.
        Assert.Equal("2", Slot(1).m_skill.m_level.Text);
        Assert.Equal(("50", "/200"), (Slot(1).m_skill.m_exp.Text, Slot(1).m_skill.m_expSpan.Text));
        Assert.Equal((2, 150L), (User.This()!.unit!.Find(1002)!.skill1_level, User.This()!.unit!.Find(1002)!.skill1_exp));
        AssertSkillsAgree(rig, 1002);

        Answer(rig, yes: true);
        var popup = Room.m_textbookPopup;
        rig.WaitForInput(() => popup.Owner.ActiveInHierarchy);
        // The textbook of the finished training is already chosen.
        Assert.Equal(101, popup.ItemId);
        var details = popup.m_details;
        // 100 raised by the same-type bonus of 150 % gives the 150 shown.
        Assert.Equal(("150", "150%Exp", "00:30:00", "教本・壹"), (details.m_exp.Text, details.m_bonus.Text, details.m_time.Text, details.m_name.Text));
        Assert.Equal(["×12", "×4", "×0"], popup.Entries.Select(e => e.m_count.Text));

        rig.Host.Tap(popup.Owner.Find("Frame/DecideButton")!);
        var confirm = rig.WaitFor<YesNoDialogBehaviour>();
        Assert.Equal("是否要使用1本「教本・壹」，來強化「緋月」的緋月的技能1？", confirm.bodyText!.Text);
        // Both taps fall on the same confirm button without a wait; the single start request and
        // the single textbook taken below show that the second did nothing.
        rig.Host.QuickTap(confirm.yesButton!.Owner);
        rig.Host.QuickTap(confirm.yesButton!.Owner);
        rig.WaitForInput(() => !popup.Owner.ActiveInHierarchy && !Room.IsPause);
        rig.Host.RunFrames(5);

        Assert.Equal(1, Calls(rig, "training_room_start"));
        // Twelve before, one used.
        Assert.Equal(11, ServerItems(rig, 101));
        Assert.Equal(11, User.This()!.item!.Num(101));
        Assert.Equal(TrainingRoomSlot.ActiveMode.Active, Slot(1).Mode);
        // The prefix accepts 00:29:50 to 00:29:59, leaving room for the few seconds the steps
        // take.
        Assert.StartsWith("00:29:5", Slot(1).m_lateTime.Text);
        AssertSlotsAgree(rig);

        // Back home and in again after the training's time: the entry pass settles it, up to level 3 at 300.
        rig.Host.Tap(TitleHeaderBehaviour.This()!.Owner.Find("BackButton")!);
        Assert.True(rig.RunToScene("HomeScene"), LoginRig.RecentLog());
        // Going back reopens the facility popup on the home, so the room button can be tapped
        // without the badge.
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true } && FacilityBehaviour.This is { } f && f.Owner.ActiveInHierarchy);
        // One minute more than the textbook's half hour.
        clock.Advance(TimeSpan.FromMinutes(31));
        rig.Host.Tap(FacilityBehaviour.This!.Owner.Find("Frame/TrainingRoomButton")!);
        Assert.True(rig.RunToScene("TrainingRoomScene"), LoginRig.RecentLog());
        Assert.Equal("『緋月』的特訓已結束。『緋月的技能1』已取得150的經驗值，且Lv已上升至3。是否要繼續強化？", Settlement(rig));
        Answer(rig, yes: false);
        rig.WaitForInput(() => !Board.IsWorking);
        rig.Host.RunFrames(5);
        Assert.Equal(TrainingRoomSlot.ActiveMode.Empty, Slot(1).Mode);
        // 150 + 150 lands exactly on the 300 where level 3 begins.
        Assert.Equal((3, 300L), (User.This()!.unit!.Find(1002)!.skill1_level, User.This()!.unit!.Find(1002)!.skill1_exp));
        AssertSkillsAgree(rig, 1002);
        AssertSlotsAgree(rig);
    }

    /// <summary>
    /// The chosen textbook's count and same-type bonus lie inside the face of its selection mark, clear of the mark's
    /// edges, which would cross their feet, on a wide screen and on a tall one.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public async Task The_chosen_textbook_s_count_and_bonus_stand_inside_its_mark(int width, int height)
    {
        // A finished training is the shortest way to the textbook popup: answering yes to its
        // question opens it with a textbook chosen.
        var (rig, _) = await InRoom(2, p => Training(p, 1, 1002, 1, 101, TimeSpan.FromMinutes(-5)));
        await using var _rig = rig;
        rig.Host.ScreenSize = new System.Numerics.Vector2(width, height);
        // Called for its wait; the text does not matter here.
        Settlement(rig);
        Answer(rig, yes: true);
        var popup = Room.m_textbookPopup;
        // The pattern also accepts a popup without a clip player.
        rig.WaitForInput(() => popup.Owner.ActiveInHierarchy && popup.Owner.GetComponent<ClipPlayer>() is not { IsPlaying: true });
        rig.Host.RunFrames(10);

        var chosen = popup.Entries[0];
        Assert.True(chosen.m_toggle.IsOn);
        Assert.Equal("150%Exp", chosen.m_bonus.Text);
        var mark = (UIImage)chosen.m_toggle.Graphic!;
        var rect = mark.RectTransform!.WorldRect;
        // The sprite's border is in the mark's own units, so it is scaled by the ratio of world
        // height to local height. A mark 100 high locally and 50 high on screen would halve its
        // borders.
        float scale = rect.Height / mark.RectTransform.Rect.Height;
        var edge = mark.Sprite!.Border * scale;
        // The face is what remains after taking the left and bottom borders from the minimum
        // corner and the right and top ones from the maximum.
        var face = Rect.FromMinMax(rect.Min + new System.Numerics.Vector2(edge.X, edge.Y), rect.Max - new System.Numerics.Vector2(edge.Z, edge.W));
        var seen = Vorn.Road.LayoutCheck.Seen();
        foreach (var label in new[] { chosen.m_count, chosen.m_bonus })
        {
            // Single also demands that the label is reported exactly once.
            var text = seen.Single(t => t.Label == label).Rect;
            // Half a unit of overlap is allowed on each side for rounding.
            Assert.True(text.XMin >= face.XMin - 0.5f && text.YMin >= face.YMin - 0.5f && text.XMax <= face.XMax + 0.5f && text.YMax <= face.YMax + 0.5f,
                $"\"{label.Text}\" at {text} crosses the edge of its mark, whose face is {face}");
        }
    }

    /// <summary>
    /// Finds the visible list cell of a unit; cells without an item are passed over, and a unit not
    /// shown makes First throw.
    /// </summary>
    private static UnitListCell CellOf(long userUnitId) =>
        SceneObject.FindAllOfType<UnitListCell>().First(c => c.Owner.ActiveInHierarchy && c.Item?.user_unit_id == userUnitId);

    /// <summary>
    /// Runs frames until the toast shows, and names those on screen if it does not.
    /// </summary>
    private static void WaitForToast(BootRig rig, string text) =>
        Assert.True(rig.Host.RunUntilReal(() => QuestRig.Toasts().Contains(text), 20), string.Join("|", QuestRig.Toasts()));

    /// <summary>
    /// Slot 2 is busy for the whole test while slot 1 is filled by hand and cancelled, so the
    /// counts show that one start and one cancel change the textbooks by one each way.
    /// </summary>
    [Fact]
    public async Task Joining_picks_a_unit_its_skill_and_a_textbook_and_a_cancel_gives_the_textbook_back_once()
    {
        var (rig, _) = await InRoom(2, p => Training(p, 2, 1002, 1, 101, TimeSpan.FromHours(30)));
        await using var _rig = rig;
        rig.WaitForInput(() => !Board.IsWorking);
        rig.Host.RunFrames(5);
        // Hours run past 24 instead of turning into days, so thirty hours less a moment reads
        // 29:59.
        Assert.StartsWith("29:59:", Slot(2).m_lateTime.Text);
        Assert.Equal(TrainingRoomSlot.ActiveMode.Active, Slot(2).Mode);

        // The empty slot's join opens the list without the unit already training.
        rig.Host.Tap(Slot(1).m_emptyGO.Find("JoinButton")!);
        rig.WaitForInput(() => UnitList.This is { IsActive: true });
        rig.Host.RunFrames(5);
        Assert.DoesNotContain(UnitList.This!.ShownItems, i => i.user_unit_id == 1002);
        // The board is hidden while the unit list is open.
        Assert.False(Board.Owner.ActiveSelf);

        // 朱雀 at rank 2 opens two skills: the third cell is hidden.
        rig.Host.Tap(CellOf(1010).Owner);
        rig.Host.Tap(UnitList.This.m_decideButtonGO!);
        var skills = Room.m_skillPopup;
        rig.WaitForInput(() => skills.Owner.ActiveInHierarchy);
        Assert.Equal([true, true, false], skills.Cells.Select(c => c.Owner.ActiveSelf));
        // The first skill is chosen before any tap.
        Assert.Equal(1, skills.SkillNumber);
        rig.Host.Tap(skills.Cells[1].Owner);
        Assert.Equal(2, skills.SkillNumber);
        rig.Host.Tap(skills.Owner.Find("Frame/DecideButton")!);

        // Skill 2 is of type 2: the second textbook gives its bonus; the third is not owned.
        var books = Room.m_textbookPopup;
        rig.WaitForInput(() => books.Owner.ActiveInHierarchy && !skills.Owner.ActiveInHierarchy);
        // The bonus text appears only beside the textbook whose type matches the skill.
        Assert.Equal(["", "150%Exp", ""], books.Entries.Select(e => e.m_bonus.Text));
        // A long press shows where the textbook drops; closing it leaves the popup as it was.
        rig.Host.Hold(books.Entries[1].Owner, 1.3f);
        var search = rig.WaitFor<ItemSearchDialogBehaviour>();
        Assert.Equal((12, 102), (search.m_object_type, search.m_object_id));
        rig.Host.Tap(search.Owner.Find("Frame/CloseButton")!);
        rig.WaitForInput(() => !search.Owner.ActiveInHierarchy);
        Assert.True(books.Owner.ActiveInHierarchy);
        // The long press was on the second textbook, yet the first is still chosen: a hold does
        // not select.
        Assert.Equal(101, books.ItemId);
        // The closed dialog is destroyed at the end of its frame.
        rig.Host.RunFrames(3);
        rig.Host.Tap(books.Entries[2].Owner);
        // A textbook the player does not own can be chosen; it is the decide button that refuses,
        // with a toast and no confirmation.
        Assert.Equal(103, books.ItemId);
        rig.Host.Tap(books.Owner.Find("Frame/DecideButton")!);
        WaitForToast(rig, "指南書不足");
        Assert.Null(Live<YesNoDialogBehaviour>());
        rig.Host.Tap(books.Entries[1].Owner);
        Assert.Equal(("300", "01:00:00"), (books.m_details.m_exp.Text, books.m_details.m_time.Text));
        rig.Host.Tap(books.Owner.Find("Frame/DecideButton")!);
        var confirm = rig.WaitFor<YesNoDialogBehaviour>();
        Assert.Equal("是否要使用1本「教本・貳」，來強化「朱雀」的朱雀的技能2？", confirm.bodyText!.Text);
        rig.Host.Tap(confirm.yesButton!.Owner);
        rig.WaitForInput(() => !books.Owner.ActiveInHierarchy && !Room.IsPause);
        rig.Host.RunFrames(5);
        Assert.Equal(TrainingRoomSlot.ActiveMode.Active, Slot(1).Mode);
        Assert.Equal(("朱雀", "Lv.25"), (Slot(1).m_name.Text, Slot(1).m_level.Text));
        // One of four is used by the start.
        Assert.Equal(3, ServerItems(rig, 102));
        AssertSlotsAgree(rig);

        // Cancel slot 1, a double click on yes: one request, and the textbook is back.
        rig.Host.Tap(Slot(1).m_activeGO.Find("CancelButton")!);
        var cancel = rig.WaitFor<YesNoDialogBehaviour>();
        Assert.Equal("中斷特訓雖無法取得經驗值，\n但可拿回道具。是否要中斷？", cancel.bodyText!.Text);
        rig.Host.QuickTap(cancel.yesButton!.Owner);
        rig.Host.QuickTap(cancel.yesButton!.Owner);
        // The pause must have ended too, or the room could still be busy with the answer.
        rig.WaitForInput(() => !cancel.Owner.IsAlive && !Room.IsPause);
        rig.Host.RunFrames(5);
        Assert.Equal(1, Calls(rig, "training_room_cancel"));
        // Back to four; a second cancel getting through would show here or in the request count.
        Assert.Equal(4, ServerItems(rig, 102));
        Assert.Equal(4, User.This()!.item!.Num(102));
        Assert.Equal(TrainingRoomSlot.ActiveMode.Empty, Slot(1).Mode);
        // The one update is from entry: neither the start nor the cancel sent another.
        Assert.Equal(1, Calls(rig, "training_room_update"));
        AssertSlotsAgree(rig);
        AssertSkillsAgree(rig, 1010);
    }

    /// <summary>
    /// Uses the two edges of the price check: exactly 300 orbs for a price of 300, then 449 for a
    /// price of 450.
    /// </summary>
    [Fact]
    public async Task Expanding_with_exactly_enough_orbs_opens_a_slot_once_and_one_orb_short_asks_for_the_shop()
    {
        var (rig, _) = await InRoom(1, p => p.User["orb"] = new JsonObject { ["free"] = 300, ["purchased"] = 0 });
        await using var _rig = rig;
        rig.WaitForInput(() => !Board.IsWorking);
        rig.Host.RunFrames(5);
        // Rank 1 gives one open slot of four.
        Assert.Equal([TrainingRoomSlot.ActiveMode.Empty, TrainingRoomSlot.ActiveMode.Locked, TrainingRoomSlot.ActiveMode.Locked, TrainingRoomSlot.ActiveMode.Locked],
            Board.Slots.Values.Select(s => s.Mode));

        var popup = Room.m_expansionPopup;
        rig.Host.Tap(Slot(2).m_lockedGO.Find("ExpansionButton")!);
        rig.WaitForInput(() => popup.Owner.ActiveInHierarchy);
        Assert.Equal(("1", "2", "300", "300", "0"), (popup.m_slotNow.Text, popup.m_slotNext.Text, popup.m_price.Text, popup.m_orbOwned.Text, popup.m_orbAfter.Text));
        var expand = popup.m_contents.Find("ExpansionButton")!;
        // Two quick taps must lead to one request; the rank of 2 and the empty orb purse below
        // confirm it.
        rig.Host.QuickTap(expand);
        rig.Host.QuickTap(expand);
        rig.WaitForInput(() => !popup.Owner.ActiveInHierarchy);
        rig.Host.RunFrames(5);
        Assert.Equal(1, Calls(rig, "training_room_expansion"));
        Assert.Equal(2, PlayerBook.Int(rig.Server.Player.User["training_room"]!["expansion_rank"]));
        Assert.Equal((2, 0), (User.This()!.training_room!.expansion_rank, User.This()!.orb!.Total));
        Assert.Equal(TrainingRoomSlot.ActiveMode.Empty, Slot(2).Mode);

        // The next rank costs 450: with 449 the shortage dialog names the one missing orb and nothing is sent.
        rig.Server.Player.User["orb"] = new JsonObject { ["free"] = 449, ["purchased"] = 0 };
        // The client keeps its own orb count, left at 0 by the purchase. If only the server's were
        // changed, the popup would find 450 missing instead of 1.
        User.This()!.orb!.free = 449;
        rig.Host.Tap(Slot(3).m_lockedGO.Find("ExpansionButton")!);
        rig.WaitForInput(() => popup.Owner.ActiveInHierarchy);
        Assert.Equal(1, popup.LackOrb);
        rig.Host.Tap(popup.m_contents.Find("ExpansionButton")!);
        rig.WaitForInput(() => Room.m_orbLackDialog is { } d && d.Owner.ActiveInHierarchy);
        Assert.StartsWith("1個", Room.m_orbLackDialog!.bodyText.Text);
        // Still the one request from the first purchase.
        Assert.Equal(1, Calls(rig, "training_room_expansion"));
        rig.Host.Tap(Room.m_orbLackDialog.Owner.Find("Frame/CloseButton")!);
        rig.WaitForInput(() => !Room.m_orbLackDialog.Owner.ActiveInHierarchy);
        Assert.True(popup.Owner.ActiveInHierarchy, "closing the shortage leaves the popup open");
    }

    /// <summary>
    /// At rank 4 every slot is open, so there is no next rank to price.
    /// </summary>
    [Fact]
    public async Task At_the_top_rank_the_popup_hides_its_contents_and_expand_button()
    {
        var (rig, _) = await InRoom(4);
        await using var _rig = rig;
        rig.WaitForInput(() => !Board.IsWorking);
        Assert.All(Board.Slots.Values, s => Assert.Equal(TrainingRoomSlot.ActiveMode.Empty, s.Mode));
        var popup = Room.m_expansionPopup;
        // No locked slot is left whose button could be tapped, so the popup is opened directly.
        popup.Show(null);
        rig.WaitForInput(() => popup.Owner.ActiveInHierarchy);
        Assert.Equal((0, false, "4"), (popup.LackOrb, popup.m_contents.ActiveSelf, popup.m_slotNow.Text));
    }

    /// <summary>
    /// Ends two trainings at the same moment and checks that they are asked about one after the
    /// other, with the second held back while the player is still choosing a textbook for the
    /// first.
    /// </summary>
    [Fact]
    public async Task Two_countdowns_ending_in_one_frame_are_presented_in_slot_order_and_continuing_defers_the_second_to_a_new_update()
    {
        var (rig, clock) = await InRoom(2, p =>
        {
            // Slot 2 is added before slot 1, so being presented in slot order cannot come from the
            // order of the list.
            Training(p, 2, 1013, 2, 102, TimeSpan.FromSeconds(20));
            Training(p, 1, 1006, 1, 101, TimeSpan.FromSeconds(20));
        });
        await using var _rig = rig;
        rig.WaitForInput(() => !Board.IsWorking);
        Assert.Equal(1, Calls(rig, "training_room_update"));

        // The server's clock passes both finish times at once; the 25 seconds of frames after it
        // let the twenty-second countdowns on the client run out.
        clock.Advance(TimeSpan.FromSeconds(30));
        rig.Host.RunSeconds(25);
        // 玄夜's skill 1 (type 1) from level 6 at 1500: +150. Then 青羽's skill 2 (type 2) from level 4 at 700: +300, to level 5.
        Assert.Equal("『玄夜』的特訓已結束。『玄夜的技能1』已取得150的經驗值。是否要繼續強化？", Settlement(rig));
        // One update for entry and one for both countdowns together, not one for each.
        Assert.Equal(2, Calls(rig, "training_room_update"));
        Answer(rig, yes: true);
        var books = Room.m_textbookPopup;
        rig.WaitForInput(() => books.Owner.ActiveInHierarchy);
        rig.Host.RunSeconds(2);
        // Two seconds with the textbook popup open bring neither the second question nor another
        // request.
        Assert.Null(Live<YesNoDialogBehaviour>());
        Assert.Equal(2, Calls(rig, "training_room_update"));

        // Leaving the popup without choosing frees the room to send the third update, which brings
        // the waiting settlement.
        rig.Host.Tap(books.Owner.Find("Frame/BackButton")!);
        Assert.Equal("『青羽』的特訓已結束。『青羽的技能2』已取得300的經驗值，且Lv已上升至5。是否要繼續強化？", Settlement(rig));
        Assert.Equal(3, Calls(rig, "training_room_update"));
        Answer(rig, yes: false);
        rig.WaitForInput(() => !Board.IsWorking);
        rig.Host.RunFrames(10);
        // After the last answer nothing is left to settle, so the count stays at three.
        Assert.Equal(3, Calls(rig, "training_room_update"));
        Assert.Equal([TrainingRoomSlot.ActiveMode.Empty, TrainingRoomSlot.ActiveMode.Empty], Board.Slots.Values.Take(2).Select(s => s.Mode));
        AssertSkillsAgree(rig, 1006);
        AssertSkillsAgree(rig, 1013);
        AssertSlotsAgree(rig);
    }

    /// <summary>
    /// Covers three cases that must not start or settle anything: a slot that vanished on the
    /// server, going back out of the unit list, and a skill with no level left to gain.
    /// </summary>
    [Fact]
    public async Task A_training_gone_without_its_skill_rising_is_no_settlement_back_closes_the_list_first_and_a_last_level_skill_cannot_be_chosen()
    {
        var (rig, _) = await InRoom(2, p => Training(p, 1, 1002, 1, 101, TimeSpan.FromHours(1)));
        await using var _rig = rig;
        rig.WaitForInput(() => !Board.IsWorking);
        Assert.Equal(TrainingRoomSlot.ActiveMode.Active, Slot(1).Mode);
        // Cancelled on another device: the next update finds the slot gone and the skill as it was.
        rig.Server.Player.User["training_room"]!["unit_list"] = new JsonArray();
        // Asks for an update by hand, since the remaining hour means no countdown will trigger
        // one.
        Room.UpdateEnqueue();
        rig.WaitForInput(() => Calls(rig, "training_room_update") == 2 && !Board.IsWorking);
        rig.Host.RunFrames(5);
        // Neither kind of settlement dialog may open, because the skill did not rise.
        Assert.Null(Live<YesNoDialogBehaviour>());
        Assert.Null(Live<YesDialogBehaviour>());
        Assert.Equal(TrainingRoomSlot.ActiveMode.Empty, Slot(1).Mode);

        rig.Host.Tap(Slot(1).m_emptyGO.Find("JoinButton")!);
        rig.WaitForInput(() => UnitList.This is { IsActive: true });
        rig.Host.Tap(TitleHeaderBehaviour.This()!.Owner.Find("BackButton")!);
        rig.WaitForInput(() => UnitList.This is { IsActive: false } && !Room.IsPause);
        // Back closed the list and left the room's scene in place.
        Assert.Equal("TrainingRoomScene", SceneManager.ActiveScene.Name);
        Assert.True(Board.Owner.ActiveSelf);

        // 青羽's first skill is at its last level: it starts chosen, with decide off until another is chosen.
        rig.Host.Tap(Slot(1).m_emptyGO.Find("JoinButton")!);
        rig.WaitForInput(() => UnitList.This is { IsActive: true });
        rig.Host.RunFrames(5);
        rig.Host.Tap(CellOf(1013).Owner);
        rig.Host.Tap(UnitList.This!.m_decideButtonGO!);
        var skills = Room.m_skillPopup;
        rig.WaitForInput(() => skills.Owner.ActiveInHierarchy);
        var decide = skills.Owner.Find("Frame/DecideButton")!.GetComponent<Vorn.Engine.Button>()!;
        // The first skill is chosen by default even at its last level, so it is the decide button
        // that has to be off.
        Assert.Equal((1, true, false), (skills.SkillNumber, skills.Cells[0].m_levelMaxPanel.ActiveSelf, decide.Interactable));
        Assert.Equal(("MAX", ""), (skills.Cells[0].m_skill.m_expSpan.Text, skills.Cells[0].m_skill.m_exp.Text));
        // Tapping the finished skill again and then decide must not lead on to the textbooks.
        rig.Host.Tap(skills.Cells[0].Owner);
        rig.Host.Tap(decide.Owner);
        Assert.False(Room.m_textbookPopup.Owner.ActiveInHierarchy);
        rig.Host.Tap(skills.Cells[2].Owner);
        Assert.Equal((3, true), (skills.SkillNumber, decide.Interactable));
        rig.Host.Tap(skills.Owner.Find("Frame/BackButton")!);
        rig.WaitForInput(() => !skills.Owner.ActiveInHierarchy && !Room.IsPause);
        Assert.Equal(TrainingRoomSlot.ActiveMode.Empty, Slot(1).Mode);
        // Backing out of the skill choice sent no start.
        Assert.Equal(0, Calls(rig, "training_room_start"));
    }

    /// <summary>
    /// Records the level label while the settlement runs, to show that it passes through level 2
    /// instead of jumping from 1 to 3.
    /// </summary>
    [Fact]
    public async Task A_settlement_over_several_levels_steps_the_level_label_through_each_during_the_gauge()
    {
        // InRoom is not used, because its waits could let the gauge run before the label is
        // watched.
        var clock = new SteppedClock(Start);
        // 緋月's third skill (type 3) at level 1 with 0; textbook 3 (type 3) gives 300 at 150 %: 450, past levels 2 and 3.
        var rig = await LoginRig.AtHomeAsync(options: o => o.Time = clock, player: p =>
        {
            World(p, 2);
            Training(p, 1, 1002, 3, 103, TimeSpan.FromMinutes(-1));
        });
        await using var _rig = rig;
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        rig.Host.RunFrames(20);
        rig.Host.Tap(HomeBehaviour.This!.m_facilityBadge.Parent!);
        rig.WaitForInput(() => FacilityBehaviour.This is { } f && f.Owner.ActiveInHierarchy && !f.Owner.GetComponent<ClipPlayer>()!.IsPlaying);
        rig.Host.Tap(FacilityBehaviour.This!.Owner.Find("Frame/TrainingRoomButton")!);

        var shown = new List<string>();
        // Samples until the question opens. A value is added when it differs from the last one, so
        // frames with the same label add nothing, and samples count only while the board is
        // working.
        Assert.True(rig.Host.RunUntilReal(() =>
        {
            if (TrainingRoomBehaviour.This is { } room && room.m_root.IsWorking && room.m_root.Slots.TryGetValue(1, out var slot) &&
                (shown.Count == 0 || shown[^1] != slot.m_skill.m_level.Text))
                shown.Add(slot.m_skill.m_level.Text);
            return Live<YesNoDialogBehaviour>() != null;
        }, 30), LoginRig.RecentLog());
        // The list must match exactly, so a skipped level or a step back fails too.
        Assert.Equal(["1", "2", "3"], shown);
        Assert.Equal("『緋月』的特訓已結束。『緋月的技能3』已取得450的經驗值，且Lv已上升至3。是否要繼續強化？", Settlement(rig));
        // 450 in total less the 300 where level 3 begins leaves 150 of the 300 that level spans.
        Assert.Equal(("150", "/300"), (Slot(1).m_skill.m_exp.Text, Slot(1).m_skill.m_expSpan.Text));
    }
}
