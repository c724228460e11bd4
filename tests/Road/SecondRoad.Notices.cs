using System.Collections;
using System.Text.Json.Nodes;
using Applet;
using StandIn;
using StandIn.State;
using Vorn.Engine;

namespace Vorn.Road;

public sealed partial class SecondRoad
{
    /// <summary>The desktop's notices, for the segment that walks them.</summary>
    public RoadNotices? Notices { get; init; }

    /// <summary>
    /// The rooms open, and the lecture room's two units fed an hour before the segment's day: the food lasts some
    /// hours yet.
    /// </summary>
    private static void NoticesWorld(PlayerState p)
    {
        RoomsWorld(p);
        var food = p.User["lecture_room"]!["food"]!;
        food["last_food_at"] = PlayerBook.Format(START.AddHours(-1));
        food["food_rest_value"] = 120;
    }

    /// <summary>The master data the stand-in serves, read as it reads it.</summary>
    private static readonly MasterFixtures s_master = new(Path.Combine(StandInOptions.BundledFixtures, "master"));

    /// <summary>A text of the master data's common strings, as the game shows it.</summary>
    private static string MasterText(string key) =>
        MasterFixtures.Text(s_master.Records("CommonString").Single(r => MasterFixtures.Text(r, "text_key") == key), "chinese_value");

    /// <summary>The notice of a kind as the desktop shows it: the app's name, and the kind's title and text from the master data.</summary>
    private static (string, string, string) Notice(string kind) =>
        (Application.ProductName, MasterText($"NOTIFICATION_{kind}_TITLE"), MasterText($"NOTIFICATION_{kind}_MESSAGE"));

    /// <summary>
    /// When each kind of notice falls due by what the stand-in holds, the kinds ahead of its clock only: the first
    /// errand to come back, each box full, the lecture room's food gone (by its rate for the units seated), the first
    /// training to end.
    /// </summary>
    private List<(string Kind, DateTime Due)> HeldDues()
    {
        var user = Server.Player.User;
        var now = clock.Now;
        DateTime? Ahead(JsonNode? time) => PlayerBook.Parse(PlayerBook.Text(time)) is { } t && t > now ? t : null;
        DateTime? First(JsonNode? list, string field) =>
            (list as JsonArray)?.OfType<JsonObject>().Select(e => Ahead(e[field])).Where(t => t != null).Min();
        DateTime? FoodGone()
        {
            var room = user["lecture_room"]!;
            int seated = room["unit"]!["unit_list"]!.AsArray().Count;
            var food = room["food"]!;
            if (seated == 0 || PlayerBook.Parse(PlayerBook.Text(food["last_food_at"])) is not { } fed ||
                s_master.Find("LectureRoom", "unit_count", seated) is not { } rate)
                return null;
            // The gauge empties by the rate's food at the end of each cycle.
            long cycles = (PlayerBook.Num(food["food_rest_value"]) + MasterFixtures.Num(rate, "consume_food") - 1) / MasterFixtures.Num(rate, "consume_food");
            return Ahead(JsonValue.Create(PlayerBook.Format(fed.AddSeconds(cycles * MasterFixtures.Num(rate, "consume_time")))));
        }
        (string, DateTime?)[] kinds =
        [
            ("DISPATCH_END", First(user["dispatch"]!["dispatch_list"], "end_time")),
            ("PHANTASM_BOX_FULL", Ahead(user["phantasm_box"]!["full_stock_time"])),
            ("GOLD_BOX_FULL", Ahead(user["gold_box"]!["full_stock_time"])),
            ("FOOD_EMPTY", FoodGone()),
            ("TRAINING_ROOM_END", First(user["training_room"]!["unit_list"], "training_finish_time")),
        ];
        return kinds.Where(k => k.Item2 != null).Select(k => (k.Item1, k.Item2!.Value)).OrderBy(k => k.Item2).ToList();
    }

    /// <summary>What a switch reads: the captions on show on it.</summary>
    private static string Caption(Vorn.Engine.Toggle toggle) =>
        string.Join(" ", toggle.Owner.GetComponentsInChildren<Label>().Where(l => l.Owner.ActiveInHierarchy).Select(l => l.Text));

    private static Vorn.Engine.Toggle[] NoticeSwitches()
    {
        var page = MenuPage<MenuNotification>();
        return [page.m_dispatchEndToggle, page.m_phantasmBoxFullToggle, page.m_goldBoxFullToggle, page.m_foodEmptyToggle, page.m_trainingRoomEndToggle];
    }

    private static readonly string[] NOTICE_KEYS =
    [
        NotificationSystem.DISPATCH_END_KEY, NotificationSystem.PHANTASM_BOX_FULL_KEY, NotificationSystem.GOLD_BOX_FULL_KEY,
        NotificationSystem.FOOD_EMPTY_KEY, NotificationSystem.TRAINING_ROOM_END_KEY,
    ];

    private RoadNotices Desktop => Notices ?? throw new InvalidOperationException("the notices segment walks without the desktop's notices");

    private string NoticeState() =>
        $"{clock.Waiting} notices wait on the clock at {clock.Now:u}; delivered [{string.Join(" | ", Desktop.Delivered())}]; the stand-in's dues [{string.Join(", ", HeldDues())}]";

    /// <summary>
    /// The desktop notices: with every switch on, as the menu shows them, the player gathers both boxes, trains a
    /// skill and sends an errand; minimised, the game leaves a notice for each kind the stand-in's timers make due
    /// ahead (the fed lecture room's food too); as the clock passes each time the notice of that kind reaches the
    /// desktop with its master texts, and none before; restored, the notices still waiting are withdrawn, and the
    /// errands show the errand back as the stand-in holds it. Then every switch off on the menu's page, the gold box
    /// gathered again, and minimised once more: nothing waits, nothing is delivered.
    /// </summary>
    private IEnumerator NoticesSegment()
    {
        yield return OpenMenu("notices: the menu");
        yield return MenuTab("notices: the menu's notices", "Pages/ConfigPage/ConfigTabs/ConfigTab2");
        yield return Look("menu-notices");
        Assert.All(NoticeSwitches(), s => Assert.True(s.IsOn, s.Owner.Name + " is off on a fresh install"));
        Assert.All(NoticeSwitches(), s => Assert.Equal(MenuScene.SWITCH_ON_TEXT, Caption(s)));
        yield return MenuBack("notices: the menu: back");

        yield return OpenFacility();
        foreach (var box in GATHERS)
            yield return Gather(box);
        yield return UntilHeaderAsHeld();
        yield return CloseFacility();
        yield return TrainingRoom();
        long errand = 0;
        yield return SendAnErrand(id => errand = id);

        var dues = HeldDues();
        Assert.Equal(KINDS.Order(StringComparer.Ordinal), dues.Select(d => d.Kind).Order(StringComparer.Ordinal));
        On("notices: minimised");
        yield return Hand.Minimise();
        yield return Until("a notice of each kind to wait for its time", () => clock.Waiting == dues.Count, 10, NoticeState);
        Assert.Empty(Desktop.Delivered());

        // All but the last two fall due while the game is away.
        var delivered = new List<(string, string, string)>();
        foreach (var (kind, due) in dues.SkipLast(2))
        {
            clock.Advance(due - clock.Now - TimeSpan.FromMinutes(1));
            Assert.True(Desktop.Delivered().SequenceEqual(delivered) && clock.Waiting == dues.Count - delivered.Count,
                $"a minute before the notice {kind}: " + NoticeState());
            clock.Advance(TimeSpan.FromMinutes(2));
            delivered.Add(Notice(kind));
            yield return Until($"the notice {kind} on the desktop", () => Desktop.Delivered().Count == delivered.Count, 10, NoticeState);
            Assert.Equal(delivered, Desktop.Delivered());
        }

        On("notices: restored");
        yield return Hand.Restore();
        yield return Until("the notices still waiting to be withdrawn", () => clock.Waiting == 0, 10, NoticeState);
        clock.Advance(dues[^1].Due - clock.Now + TimeSpan.FromMinutes(1));
        yield return Frames(10);
        Assert.Equal(delivered, Desktop.Delivered());
        yield return Home("notices: home restored");
        yield return Look("home-restored");
        yield return ErrandBack(errand);

        // Every switch off: minimised again, nothing is left to come.
        yield return OpenMenu("notices: the menu again");
        yield return MenuTab("notices: the menu's notices again", "Pages/ConfigPage/ConfigTabs/ConfigTab2");
        foreach (var (s, key) in NoticeSwitches().Zip(NOTICE_KEYS))
            yield return Tap($"notices: {key} off", s.Owner);
        yield return Frames(3);
        Assert.All(NoticeSwitches(), s => Assert.False(s.IsOn, s.Owner.Name + " is still on"));
        Assert.All(NoticeSwitches(), s => Assert.Equal(MenuScene.SWITCH_OFF_TEXT, Caption(s)));
        yield return Look("menu-notices-off");
        yield return MenuBack("notices: the menu again: back");
        Assert.All(NOTICE_KEYS, key => Assert.Equal(0, RegistrySystem.This().TryGetInt(key, 1)));
        // The gold box gathered again fills anew; the phantasm points' wallet is near its cap by now.
        yield return OpenFacility();
        yield return Gather(GATHERS[0]);
        yield return UntilHeaderAsHeld();
        yield return CloseFacility();
        dues = HeldDues();
        Assert.Contains(dues, d => d.Kind == "GOLD_BOX_FULL");

        On("notices: minimised with the notices off");
        yield return Hand.Minimise();
        yield return Frames(10);
        Assert.True(clock.Waiting == 0, "with every switch off: " + NoticeState());
        clock.Advance(dues[^1].Due - clock.Now + TimeSpan.FromMinutes(1));
        yield return Frames(10);
        Assert.Equal(delivered, Desktop.Delivered());
        On("notices: restored with the notices off");
        yield return Hand.Restore();
    }

    private static readonly string[] KINDS = ["DISPATCH_END", "PHANTASM_BOX_FULL", "GOLD_BOX_FULL", "FOOD_EMPTY", "TRAINING_ROOM_END"];

    private IEnumerator OpenErrands()
    {
        var home = HomeBehaviour.This!;
        yield return Tap("home: the errands", home.m_errandButton.ActiveInHierarchy ? home.m_errandButton : home.m_errandExButton);
        yield return Arrive("errands", () => ErrandBehaviour.This is { IsReady: true } e && e.m_rootGO.ActiveInHierarchy);
    }

    /// <summary>
    /// An errand sent from home's button: the first idle errand of the day's page opened, its recommended party
    /// taken and started once, as the stand-in then runs it; back to home.
    /// </summary>
    private IEnumerator SendAnErrand(Action<long> sent)
    {
        yield return OpenErrands();
        var cell = Errand.m_page[0].m_cellList.First(c => c.m_state == ErrandCell.DispatchState.Idle);
        yield return Tap($"errands: open {cell.m_nameText.Text}", cell.m_frame.Owner);
        yield return UntilReady("the errand's party", () => cell.m_isOpen && !cell.m_isMoving);
        yield return Tap("errands: the recommended party", cell.m_recommendedButton.Owner);
        yield return UntilReady("the recommended party", () => cell.m_isConditionOK);
        yield return Look("errand-party");
        var before = HeldDispatches();
        int calls = Calls("dispatch_start");
        yield return Tap("errands: start", cell.m_startButton);
        yield return UntilToast(CommonStrings.ERRAND_MESSAGE_DEPERTURE);
        yield return UntilReady("the errand to run", () => HeldDispatches().Length == before.Length + 1 && cell.m_state == ErrandCell.DispatchState.Doing);
        Assert.Equal(calls + 1, Calls("dispatch_start"));
        sent(HeldDispatches().Except(before).Single());
        yield return HeaderBack("errands: back");
        yield return Home("errands: home");
    }

    /// <summary>The errands again: the errand sent is back by the stand-in's clock, and its cell shows it ended.</summary>
    private IEnumerator ErrandBack(long id)
    {
        int toasts = ToastLog.Count;
        yield return OpenErrands();
        yield return UntilToast(CommonStrings.ERRAND_FINISHED_MESSAGE, since: toasts);
        var held = (JsonObject)Server.Player.User["dispatch"]!["dispatch_list"]!.AsArray().Single(d => PlayerBook.Num(d!["user_dispatch_id"]) == id)!;
        Assert.True(PlayerBook.Parse(PlayerBook.Text(held["end_time"])) <= clock.Now, "the stand-in's errand is not back yet");
        var cell = Errand.m_page.SelectMany(p => p.m_cellList).Single(c => c.m_info?.user_dispatch_id == id);
        Assert.Equal(ErrandCell.DispatchState.End, cell.m_state);
        Assert.True(cell.m_endGO.ActiveSelf, "the errand back does not show it ended");
        yield return Look("errands-back");
        yield return HeaderBack("errands: back");
        yield return Home("errands: home");
    }
}
