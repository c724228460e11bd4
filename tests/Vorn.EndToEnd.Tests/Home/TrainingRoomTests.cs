using System.Text.Json.Nodes;
using Applet;
using StandIn.State;
using Vorn.EndToEnd.Tests.Api;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.EndToEnd.Tests.Gacha;
using Vorn.EndToEnd.Tests.Quest;
using Vorn.EndToEnd.Tests.Story;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Home;

/// <summary>
/// The training room against the stand-in, entered through the facility popup: settling, training again,
/// starting a training by unit, skill and textbook, cancelling, expanding, and countdowns that end together.
/// </summary>
[Collection("Engine")]
public sealed class TrainingRoomTests
{
    private static readonly DateTime Start = new(2026, 6, 15, 10, 0, 0);

    private static string At(TimeSpan after) => (Start + after).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A training in a slot, with the textbook the server took for it.</summary>
    private static void Training(PlayerState p, int slot, long unit, int skill, int item, TimeSpan finish)
    {
        var slots = p.User["training_room"]!["unit_list"]!.AsArray();
        slots.Add(new JsonObject
        {
            ["slot_number"] = slot, ["user_unit_id"] = unit, ["skill_number"] = skill, ["training_finish_time"] = At(finish),
        });
        p.Root["server"]!["training_room_materials"]!.AsArray().Add(new JsonObject { ["slot_number"] = slot, ["item_id"] = item });
    }

    /// <summary>The room opened (episode 1-3-3 cleared) at an expansion rank, its slots emptied for the case to fill.</summary>
    private static void World(PlayerState p, int rank)
    {
        p.User["quest_playdata"]!.AsArray().Add(GuideSceneChangeTests.Read(FacilityBehaviour.TRAINING_RELEASE_EPISODE));
        p.User["training_room"] = new JsonObject { ["expansion_rank"] = rank, ["unit_list"] = new JsonArray() };
        p.Root["server"]!["training_room_materials"] = new JsonArray();
    }

    private static async Task<(BootRig Rig, SteppedClock Clock)> InRoom(int rank, Action<PlayerState>? player = null)
    {
        var clock = new SteppedClock(Start);
        var rig = await LoginRig.AtHomeAsync(options: o => o.Time = clock, player: p =>
        {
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
        rig.WaitForInput(() => Room is { IsReady: true } && Calls(rig, "training_room_update") > 0 && !Board.m_animation.IsPlaying);
    }

    private static TrainingRoomBehaviour Room => TrainingRoomBehaviour.This!;
    private static TrainingRoomRoot Board => Room.m_root;
    private static TrainingRoomSlot Slot(int n) => Board.Slots[n];

    private static int Calls(BootRig rig, string api) => rig.Server.Received.Count(c => c.Api == api);

    private static JsonObject ServerUnit(BootRig rig, long id) => rig.Server.Player.User["unit"]!["unit_list"]!.AsArray()
        .OfType<JsonObject>().First(u => PlayerBook.Num(u["user_unit_id"]) == id);

    private static int ServerItems(BootRig rig, int item) => PlayerBook.Int(rig.Server.Player.User["item"]!["item_list"]!.AsArray()
        .OfType<JsonObject>().FirstOrDefault(i => PlayerBook.Num(i["item_id"]) == item)?["num"]);

    private static T? Live<T>() where T : Component =>
        SceneObject.FindAllOfType<T>().FirstOrDefault(c => c.Owner.IsAlive && c.Owner.ActiveInHierarchy);

    /// <summary>Waits for the settlement question and gives its text.</summary>
    private static string Settlement(BootRig rig)
    {
        rig.WaitForInput(() => Live<YesNoDialogBehaviour>() != null || Live<YesDialogBehaviour>() != null);
        rig.Host.RunFrames(2);
        return (Live<YesNoDialogBehaviour>()?.bodyText ?? Live<YesDialogBehaviour>()!.bodyText)!.Text;
    }

    private static void Answer(BootRig rig, bool yes)
    {
        var dialog = Live<YesNoDialogBehaviour>()!;
        rig.Host.Tap((yes ? dialog.yesButton : dialog.noButton)!.Owner);
        rig.WaitForInput(() => !dialog.Owner.IsAlive);
    }

    private static void AssertSkillsAgree(BootRig rig, long unit)
    {
        var server = ServerUnit(rig, unit);
        var client = User.This()!.unit!.Find(unit)!;
        Assert.Equal((PlayerBook.Int(server["skill1_level"]), PlayerBook.Num(server["skill1_exp"]), PlayerBook.Int(server["skill2_level"]), PlayerBook.Num(server["skill2_exp"])),
            (client.skill1_level, client.skill1_exp, client.skill2_level, client.skill2_exp));
    }

    private static void AssertSlotsAgree(BootRig rig)
    {
        var server = rig.Server.Player.User["training_room"]!["unit_list"]!.AsArray().OfType<JsonObject>()
            .Select(s => (PlayerBook.Int(s["slot_number"]), PlayerBook.Num(s["user_unit_id"]), PlayerBook.Int(s["skill_number"]))).OrderBy(s => s.Item1);
        var client = User.This()!.training_room!.unit_list.Select(s => (s.slot_number, s.user_unit_id, s.skill_number)).OrderBy(s => s.Item1);
        Assert.Equal(server, client);
    }

    [Fact]
    public async Task A_finished_training_settles_on_entry_with_its_experience_and_training_again_starts_once_for_a_double_click()
    {
        // 緋月's first skill (type 1) at level 1 with 0 experience; textbook 1 is of type 1: 100 at 150 %.
        var (rig, clock) = await InRoom(2, p => Training(p, 1, 1002, 1, 101, TimeSpan.FromMinutes(-5)));
        await using var _rig = rig;

        Assert.Equal("『緋月』的特訓已結束。『緋月的技能1』已取得150的經驗值，且Lv已上升至2。是否要繼續強化？", Settlement(rig));
        Assert.Equal(1, Calls(rig, "training_room_update"));
        Assert.Equal("2", Slot(1).m_skill.m_level.Text);
        Assert.Equal(("50", "/200"), (Slot(1).m_skill.m_exp.Text, Slot(1).m_skill.m_expSpan.Text));
        Assert.Equal((2, 150L), (User.This()!.unit!.Find(1002)!.skill1_level, User.This()!.unit!.Find(1002)!.skill1_exp));
        AssertSkillsAgree(rig, 1002);

        Answer(rig, yes: true);
        var popup = Room.m_textbookPopup;
        rig.WaitForInput(() => popup.Owner.ActiveInHierarchy);
        Assert.Equal(101, popup.ItemId);
        var details = popup.m_details;
        Assert.Equal(("150", "150%Exp", "00:30:00", "教本・壹"), (details.m_exp.Text, details.m_bonus.Text, details.m_time.Text, details.m_name.Text));
        Assert.Equal(["×12", "×4", "×0"], popup.Entries.Select(e => e.m_count.Text));

        rig.Host.Tap(popup.Owner.Find("Frame/DecideButton")!);
        var confirm = rig.WaitFor<YesNoDialogBehaviour>();
        Assert.Equal("是否要使用1本「教本・壹」，來強化「緋月」的緋月的技能1？", confirm.bodyText!.Text);
        rig.Host.QuickTap(confirm.yesButton!.Owner);
        rig.Host.QuickTap(confirm.yesButton!.Owner);
        rig.WaitForInput(() => !popup.Owner.ActiveInHierarchy && !Room.IsPause);
        rig.Host.RunFrames(5);

        Assert.Equal(1, Calls(rig, "training_room_start"));
        Assert.Equal(11, ServerItems(rig, 101));
        Assert.Equal(11, User.This()!.item!.Num(101));
        Assert.Equal(TrainingRoomSlot.ActiveMode.Active, Slot(1).Mode);
        Assert.StartsWith("00:29:5", Slot(1).m_lateTime.Text);
        AssertSlotsAgree(rig);

        // Back home and in again after the training's time: the entry pass settles it, up to level 3 at 300.
        rig.Host.Tap(TitleHeaderBehaviour.This()!.Owner.Find("BackButton")!);
        Assert.True(rig.RunToScene("HomeScene"), LoginRig.RecentLog());
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true } && FacilityBehaviour.This is { } f && f.Owner.ActiveInHierarchy);
        clock.Advance(TimeSpan.FromMinutes(31));
        rig.Host.Tap(FacilityBehaviour.This!.Owner.Find("Frame/TrainingRoomButton")!);
        Assert.True(rig.RunToScene("TrainingRoomScene"), LoginRig.RecentLog());
        Assert.Equal("『緋月』的特訓已結束。『緋月的技能1』已取得150的經驗值，且Lv已上升至3。是否要繼續強化？", Settlement(rig));
        Answer(rig, yes: false);
        rig.WaitForInput(() => !Board.IsWorking);
        rig.Host.RunFrames(5);
        Assert.Equal(TrainingRoomSlot.ActiveMode.Empty, Slot(1).Mode);
        Assert.Equal((3, 300L), (User.This()!.unit!.Find(1002)!.skill1_level, User.This()!.unit!.Find(1002)!.skill1_exp));
        AssertSkillsAgree(rig, 1002);
        AssertSlotsAgree(rig);
    }
}
