using System.Text.Json.Nodes;
using Applet;
using StandIn.Faults;
using Vorn.EndToEnd.Tests.Api;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;
using Vorn.Road;
using VornEvent;

namespace Vorn.EndToEnd.Tests.Events;

/// <summary>
/// The event scene from home against the stand-in, on the fixture world's events (fixtures/EVENTS.md) at its fixed
/// clock: the pages, and the point gacha of event 5 drawn with taps until its step 2 is cleared.
/// </summary>
[Collection("Engine")]
public sealed class EventSceneTests
{
    public static readonly DateTime Now = new(2027, 1, 10, 12, 0, 0);

    private static async Task<BootRig> AtEventsAsync(int startEventId = 0)
    {
        var rig = await LoginRig.AtHomeAsync(8, o => o.Time = new SteppedClock(Now));
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        rig.Host.RunFrames(20);
        EventBehaviour.StartEventID = startEventId;
        rig.Host.Tap(HomeBehaviour.This!.Owner.Find("EventButton")!);
        rig.WaitForInput(() => EventBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        rig.Host.RunFrames(2);
        return rig;
    }

    private static EventBehaviour Screen => EventBehaviour.This!;

    private static EventGachaPageController Gacha => Screen.eventGachaPage;

    private static void Settle(BootRig rig)
    {
        rig.WaitForInput(() => !Gacha.jackpotItemIconScroll.IsScolling);
        rig.Host.RunFrames(3);
    }

    private static void ShowPage(BootRig rig, string caption)
    {
        TapMenu(rig, caption);
        Settle(rig);
    }

    /// <summary>Drags the page menu until the page's toggle shows whole, and taps it.</summary>
    internal static void TapMenu(BootRig rig, string caption)
    {
        var toggle = Screen.menuBtnList.Single(t => rig.Host.LabelText(t.Owner.Find("Text")!) == caption).Owner;
        var view = Screen.menuBtnContent.Owner.Parent!;
        float step = 150;
        for (int i = 0; i < 20 && !RoadWalker.InView(toggle, view); i++)
        {
            float before = RoadWalker.FromView(toggle, view);
            rig.Host.DragFrom(ScreenPoints.CenterOf(view)!.Value, new System.Numerics.Vector2(0, step), 12);
            rig.Host.RunFrames(40);
            // A drag that took the toggle further away was the wrong way.
            if (RoadWalker.FromView(toggle, view) > before)
                step = -step;
        }
        rig.Host.Tap(toggle);
    }

    private static string Current => $"{Screen.currentEventData!.eventType}:{Screen.currentEventData.eventId}";

    /// <summary>Taps a draw button, waits for the prizes and taps them away.</summary>
    private static void Draw(BootRig rig, EventGachaPageController.GachaButtonGroup group)
    {
        rig.Host.Tap(group.button!.Owner);
        RewardDialogBehaviour? dialog = null;
        rig.WaitForInput(() => (dialog = SceneObject.FindAllOfType<RewardDialogBehaviour>().FirstOrDefault(d => d.Owner.IsAlive && d.Owner.ActiveInHierarchy)) != null);
        rig.Host.RunFrames(30);
        rig.WaitForInput(() => true);
        rig.Host.TapAt(rig.Host.ScreenSize / 2);
        rig.WaitForInput(() => !dialog!.Owner.IsAlive);
        // The jackpot check and the step animation hold input while they run.
        rig.Host.RunFrames(5);
        Settle(rig);
    }

    private static JsonObject ServerGacha(BootRig rig) => rig.Server.Player.Root["server"]!["event_gacha"]!["5"]!.AsObject();

    private static int ServerPoints(BootRig rig) =>
        Num(rig.Server.Player.User["event_info"]!.AsArray().Single(e => Num(e!["event_id"]) == 5)!["event_point"]);

    private static int Num(JsonNode? node) => Vorn.EndToEnd.Tests.Gacha.GachaRig.Num(node);

    private static int Drawn(EventPointGacha? history) => history?.drop_count_list.Sum(d => (int)d.drop_count) ?? 0;

    /// <summary>Each jackpot's count on show lies under its icon, clear of the icon's frame, and inside the carousel.</summary>
    private static void AssertJackpotCountsUnderTheirIcons()
    {
        var seen = Vorn.Road.LayoutCheck.Seen();
        var view = Gacha.jackpotItemIconScroll.Owner.RectTransform!.WorldRect;
        var icons = Gacha.jackpotItemIconScroll.contentItems.SelectMany(c => c.viewIconList)
            .Where(i => i.Owner.ActiveInHierarchy && i.Owner.RectTransform!.WorldRect is var r && r.XMin >= view.XMin && r.XMax <= view.XMax).ToList();
        Assert.NotEmpty(icons);
        foreach (var icon in icons)
        {
            var num = icon.Owner.Find("ItemNum")!.GetComponent<Label>()!;
            var (count, frame) = (seen.Single(t => t.Label == num).Rect, icon.Owner.RectTransform!.WorldRect);
            Assert.True(count.YMax <= frame.YMin && count.XMax <= frame.XMax + 0.5f && count.YMin >= view.YMin,
                $"{icon.Owner.Name}: its count {num.Text} at {count}, the icon at {frame}, the carousel at {view}");
        }
    }

    [Fact]
    public async Task From_home_the_pages_open_and_drawing_1_10_and_all_clears_step_2_and_moves_the_carousel_on()
    {
        await using var rig = await AtEventsAsync();
        Assert.Equal("LoginBonus:-1", Current);
        Assert.Equal(["登入獎勵", "活動首頁", "點數轉蛋", "累積點數", "活動預告", "星祭首頁", "星祭轉蛋", "星祭登入獎勵", "星祭累積點數", "星祭抽獎活動", "冬之祭典轉蛋", "冬之祭典抽獎"],
            Screen.menuBtnList.Select(t => rig.Host.LabelText(t.Owner.Find("Text")!)));
        ShowPage(rig, "冬之祭典轉蛋");
        Assert.Equal("Gacha:7", Current);
        Assert.Equal("<size=40>50</size>/50", Gacha.gachaStockLabel.Text);
        ShowPage(rig, "星祭首頁");
        Assert.False(Gacha.Owner.ActiveSelf);
        Assert.True(Screen.eventTopPage.Owner.ActiveSelf);

        ShowPage(rig, "星祭轉蛋");
        Assert.Equal(("第2段階", "<size=40>40</size>/40", "2500"), (Gacha.stepText.Text, Gacha.gachaStockLabel.Text, Gacha.titleGroup.label!.Text));
        Assert.True(Screen.menuBtnList[6].Owner.Find("Badge")!.ActiveSelf);
        AssertJackpotCountsUnderTheirIcons();

        Draw(rig, Gacha.onceGachaButton);
        Assert.Equal(("<size=40>39</size>/40", "2490", 2490), (Gacha.gachaStockLabel.Text, Gacha.titleGroup.label!.Text, ServerPoints(rig)));
        Draw(rig, Gacha.tenGachaButton);
        Assert.Equal(("<size=40>29</size>/40", "2390", 2390), (Gacha.gachaStockLabel.Text, Gacha.titleGroup.label!.Text, ServerPoints(rig)));
        // The stand-in's draws of this player leave a jackpot in the box after eleven draws.
        Assert.Equal((2, 2, 1), (Gacha.openedStep, Num(ServerGacha(rig)["step_number"]), Gacha.jackpotItemIconScroll.currentIndex));
        Assert.Equal("290", Gacha.allGachaButton.label!.Text);

        Draw(rig, Gacha.allGachaButton);
        // The box is empty, its jackpots lit, and the carousel has moved on to step 3, now open.
        Assert.Equal((3, 3, 2, 3), (Gacha.openedStep, Gacha.currentSelectStep, Gacha.jackpotItemIconScroll.currentIndex, Num(ServerGacha(rig)["step_number"])));
        Assert.Equal("第3段階", Gacha.stepText.Text);
        var step2 = Gacha.jackpotItemIconScroll.GetScrollContentItemByIndex(1)!;
        Assert.Equal([53, 54], step2.iconDataList.Select(i => i.dropId));
        Assert.All(step2.iconDataList, i => Assert.True(i.image!.Owner.Find("GotIcon")!.ActiveSelf));
        Assert.Equal(2100, ServerPoints(rig));
        // 210 draws are affordable and the box holds 300: the hundred button takes the all button's place.
        Assert.Equal(("<size=40>300</size>/300", "1000"), (Gacha.gachaStockLabel.Text, Gacha.hundredGachaButton.label!.Text));
        Assert.True(Gacha.hundredGachaButton.button!.Owner.ActiveSelf && Gacha.hundredGachaButton.button.Interactable);
        Assert.False(Gacha.allGachaButton.button!.Owner.ActiveSelf);

        // The page's histories are the stand-in's.
        var histories = Gacha.gachaDropsDataList!;
        Assert.Equal([1u, 2u, 3u], histories.Select(h => h.step_number));
        Assert.Equal((10, 40, 0), (Drawn(histories[0]), Drawn(histories[1]), Drawn(histories[2])));
        var counts = ServerGacha(rig)["drop_counts"]!.AsObject();
        Assert.All(histories.SelectMany(h => h.drop_count_list), d => Assert.Equal((int)d.drop_count, Num(counts[d.drop_master_id.ToString(System.Globalization.CultureInfo.InvariantCulture)])));
        Assert.Equal([1, 10, 29], rig.Server.Received.Where(c => c.Api == "event_point_gacha_do").Select(c => Num(JsonNode.Parse(c.BodyJson!)!["count"])));
    }

    [Fact]
    public async Task A_double_click_on_a_draw_and_taps_during_a_slow_draw_draw_once()
    {
        await using var rig = await AtEventsAsync(5);
        Assert.Equal("Top:5", Current);
        Assert.Equal(0, EventBehaviour.StartEventID);
        ShowPage(rig, "星祭轉蛋");

        var button = Gacha.onceGachaButton.button!.Owner;
        rig.Host.QuickTap(button);
        rig.Host.QuickTap(button);
        rig.WaitForInput(() => SceneObject.FindAllOfType<RewardDialogBehaviour>().Any(d => d.Owner.IsAlive && d.Owner.ActiveInHierarchy));
        rig.Host.RunFrames(30);
        rig.Host.TapAt(rig.Host.ScreenSize / 2);
        rig.WaitForInput(() => !SceneObject.FindAllOfType<RewardDialogBehaviour>().Any(d => d.Owner.IsAlive));
        Assert.Single(rig.Server.Received, c => c.Api == "event_point_gacha_do");
        Assert.Equal(2490, ServerPoints(rig));

        // The taps must fall while the call is out; frames are stepped faster than real time, but on a loaded
        // machine they can take long enough for the held answer to come in between them, so a tap is made only
        // while the answer is still well away.
        rig.Server.Faults.ForApi("event_point_gacha_do", Fault.Delayed(TimeSpan.FromSeconds(5)).FirstOnly(1));
        var held = System.Diagnostics.Stopwatch.StartNew();
        rig.Host.Tap(button);
        int taps = 0;
        for (; taps < 5; taps++)
        {
            rig.Host.RunFrames(10);
            if (held.Elapsed.TotalSeconds > 4)
                break;
            rig.Host.Tap(button);
        }
        Assert.True(taps > 0, "no tap fell while the draw was out");
        rig.WaitForInput(() => SceneObject.FindAllOfType<RewardDialogBehaviour>().Any(d => d.Owner.IsAlive && d.Owner.ActiveInHierarchy));
        Assert.Equal(2, rig.Server.Received.Count(c => c.Api == "event_point_gacha_do"));
        Assert.Equal(2480, ServerPoints(rig));
        rig.Host.RunFrames(30);
        Assert.Equal("<size=40>38</size>/40", Gacha.gachaStockLabel.Text);
    }
}
