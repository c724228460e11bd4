/*
 * Runs the event scene from loading to taps, with a hook in place of the server, and checks what
 * the player sees and which requests go out. The constructor loads the masters, player and clock,
 * then installs a hook that logs calls in m_calls, builds the event_top reply from m_history and
 * m_pointReward, and takes other answers from m_draws. A test therefore changes those fields, the
 * player or the masters first, then calls Open, then moves between pages with Show. Animations and
 * background loading finish at their own pace, so the steps wait on conditions before they assert.
 */
using System.Text.Json.Nodes;
using Applet;
using Vorn.Engine;
using Vorn.Game.Tests.Core;
using Vorn.Game.Tests.UserModel;
using VornEvent;

namespace Vorn.Game.Tests.Events;

/// <summary>
/// The event scene over the fixture masters and player, its calls answered in the process by the reply seam: the
/// first page, the menu's badges, the point gacha's buttons, its draws and refusals, and the prize list.
/// </summary>
[Collection("Engine")]
public sealed class EventSceneTests : PopupTestBase
{
    private readonly User m_user;
    /// <summary>
    /// Requests in the order they were sent. Tests count them by Api to prove that a tap did or did
    /// not reach the server, and read RequestJson for what was asked.
    /// </summary>
    private readonly List<SeamCall> m_calls = [];
    /// <summary>
    /// Answers for calls other than event_top, first in, first out; the ladder claim takes its
    /// reply from here too. Dequeue throws on an empty queue, so a test must enqueue an answer
    /// before the tap that sends the request.
    /// </summary>
    private readonly Queue<SeamAnswer> m_draws = new();
    // The histories event_top answers with; event 5 stands at step 2 with step 1 drawn out.
    private readonly Dictionary<int, Dictionary<int, int>> m_history = new()
    {
        [1] = new() { [51] = 1, [52] = 9 },
        [2] = new(),
    };

    // Event 1's total-point state that event_top answers with.
    private JsonObject m_pointReward = new() { ["event_id"] = 1, ["next_reward_group_id"] = 11, ["total_point"] = 1200, ["step_number"] = 1 };

    public EventSceneTests()
    {
        FixtureMaster.Load();
        m_user = EventFixture.Player();
        EventFixture.SetClock(EventPageRuleTests.Now);
        // The event_top reply is built when the call arrives, not here, so changes a test makes to
        // m_history or m_pointReward before Open still reach the scene.
        NetworkSystem.ReplySeam = call =>
        {
            m_calls.Add(call);
            return call.Api == "event_top" ? SeamAnswer.Reply(TopReply()) : m_draws.Dequeue();
        };
    }

    /// <summary>
    /// The outer key is the step, the inner one a drop id with its drawn count. A step with an
    /// empty inner dictionary is still listed, as a history with nothing drawn, which differs from
    /// a missing step. The gacha id is event times ten plus step, so event 5's step 2 becomes 52,
    /// the id the draw test expects in its request.
    /// </summary>
    private JsonArray Histories(int eventId, Dictionary<int, Dictionary<int, int>> steps) =>
        new(steps.Select(s => (JsonNode)new JsonObject
        {
            ["event_id"] = eventId, ["gacha_id"] = eventId * 10 + s.Key, ["step_number"] = s.Key,
            ["drop_count_list"] = new JsonArray(s.Value.Select(d => (JsonNode)new JsonObject { ["drop_master_id"] = d.Key, ["drop_count"] = d.Value }).ToArray()),
        }).ToArray());

    /// <summary>
    /// A JsonNode can have just one parent, so nodes already held by the Histories arrays are
    /// cloned before they join the combined list. Cloning m_pointReward leaves the field without a
    /// parent, so another event_top call could build its reply again. Event 7 gets no history and
    /// event 5 no point reward, which the badge expectations rely on.
    /// </summary>
    private string TopReply() => new JsonObject
    {
        ["session_id"] = "s",
        ["event_point_gacha_list"] = new JsonArray([.. Histories(5, m_history).Select(n => n!.DeepClone()), .. Histories(1, new() { [1] = new() }).Select(n => n!.DeepClone())]),
        ["event_total_point_reward"] = new JsonArray(m_pointReward.DeepClone()),
    }.ToJsonString();

    private EventBehaviour Open(int startEventId = 0)
    {
        // Set before the load because the scene picks its first page from it and resets it to 0
        // while opening; 0 asks for no particular event.
        EventBehaviour.StartEventID = startEventId;
        Scenes.LoadScene(EventBehaviour.SCENE_PATH, null);
        // The scene's pictures load off the main thread: wait for them in real time, not for a count of frames.
        Assert.True(Host.RunUntilReal(() => EventBehaviour.This is { IsReady: true }, 20), "the event scene never opened");
        Host.RunFrames(2);
        return EventBehaviour.This!;
    }

    /// <summary>
    /// Looked up through the live scene on each use, so it works only after Open.
    /// </summary>
    private static EventGachaPageController Gacha => EventBehaviour.This!.eventGachaPage;

    /// <summary>
    /// Single throws when a caption is missing or appears twice, so the menu captions of the
    /// fixture have to stay distinct.
    /// </summary>
    private VornToggle Toggle(string caption) => EventBehaviour.This!.menuBtnList.Single(t => t.Owner.Find("Text")!.GetComponent<Label>()!.Text == caption);

    /// <summary>Taps the menu toggle of a page and waits until its carousel has settled.</summary>
    private void Show(string caption)
    {
        Host.Tap(Toggle(caption).Owner);
        // The gacha carousel is checked whichever page was asked for; when it is not scrolling,
        // the wait comes down to input being back on.
        Assert.True(Host.RunUntilReal(() => InputOn && !Gacha.jackpotItemIconScroll.IsScolling, 20));
        Host.RunFrames(2);
    }

    private static string Current => $"{EventBehaviour.This!.currentEventData!.eventType}:{EventBehaviour.This.currentEventData.eventId}";

    /// <summary>
    /// Both conditions matter because the hundred and all buttons take turns being shown: the
    /// hidden one counts as unusable whatever its Interactable says.
    /// </summary>
    private static bool Usable(EventGachaPageController.GachaButtonGroup group) => group.button!.Owner.ActiveInHierarchy && group.button.Interactable;

    /// <summary>
    /// The tap goes to the button's object even when the button is not interactable, since a
    /// refused draw is expected to explain itself in a message. Gives null when no message is
    /// showing.
    /// </summary>
    private string? ToastAfterTap(EventGachaPageController.GachaButtonGroup group)
    {
        Host.Tap(group.button!.Owner);
        Host.RunFrames(2);
        return SceneObject.FindAllOfType<MessageBehaviour>().Where(m => m.Owner.ActiveInHierarchy)
            .Select(m => m.Owner.GetComponentInChildren<Label>()?.Text).LastOrDefault();
    }

    [Theory]
    [InlineData(0, "LoginBonus:-1")]
    [InlineData(99, "LoginBonus:-1")]
    [InlineData(5, "Top:5")]   // the first of event 5's pages in display order
    [InlineData(7, "Gacha:7")]
    public void The_first_page_is_the_start_events_first_page_else_the_first_and_the_start_event_is_cleared(int start, string first)
    {
        // Event 99 has no pages, so it falls back to the first page just as 0 does.
        Open(start);
        Assert.Equal(first, Current);
        Assert.Equal(0, EventBehaviour.StartEventID);
        // The toggles are expected in the same order as the event list, so the page's index there
        // also finds its toggle.
        var index = EventBehaviour.This!.dataPresent!.eventList.IndexOf(EventBehaviour.This.currentEventData!);
        Assert.True(EventBehaviour.This.menuBtnList[index].IsOn);
    }

    [Fact]
    public void The_menu_shows_one_toggle_a_page_with_the_gacha_and_point_badges_and_switches_pages()
    {
        // Event 1's points (350) pay a draw of its step 1; event 7 lists no history; the point reward of step 1 is reached.
        var screen = Open();
        Assert.Equal(["登入獎勵", "活動首頁", "點數轉蛋", "累積點數", "活動預告", "星祭首頁", "星祭轉蛋", "星祭登入獎勵", "星祭累積點數", "星祭抽獎活動", "冬之祭典轉蛋", "冬之祭典抽獎"],
            screen.menuBtnList.Select(t => t.Owner.Find("Text")!.GetComponent<Label>()!.Text));
        // The third badge from the left that is on belongs to event 5's gacha: step 1 is drawn
        // out, but step 2 is listed with 40 prizes and 2500 points pay for a draw. Event 5's point
        // page stays without one because the reply carries a reward for event 1 alone.
        Assert.Equal([false, false, true, true, false, false, true, false, false, false, false, false], screen.menuBtnList.Select(t => t.Owner.Find("Badge")!.ActiveSelf));
        Assert.Single(m_calls, c => c.Api == "event_top");

        Assert.True(screen.loginbonusPage.Owner.ActiveSelf);
        Show("星祭轉蛋");
        Assert.Equal("Gacha:5", Current);
        Assert.False(screen.loginbonusPage.Owner.ActiveSelf);
        Assert.True(Gacha.Owner.ActiveSelf);
        // The page holds the menu's own badge object, which is how a draw made on the page can
        // later switch off the badge in the menu.
        Assert.Same(screen.menuBtnList[6].Owner.Find("Badge"), Gacha.menuBadge);
        // The open page's toggle changes nothing.
        Show("星祭轉蛋");
        Assert.Equal("Gacha:5", Current);
        // The event login bonus is shown by the same page object as the monthly one that was open
        // at the start, so this also checks that the object is refilled with the event's days.
        Show("星祭登入獎勵");
        Assert.False(Gacha.Owner.ActiveSelf);
        // Event 5's five days, all taken: every cell stamped, in rows of three.
        Assert.True(screen.loginbonusPage.Owner.ActiveSelf);
        Assert.Equal(["Day1", "Day2", "Day3", "Day4", "Day5"], screen.loginbonusPage.Board.Select(c => c.dailyLabel.Text));
        Assert.All(screen.loginbonusPage.Board, c => Assert.True(c.stampIcon.Owner.ActiveSelf));
        // Still one request after several page changes: switching pages works from the reply
        // fetched at opening.
        Assert.Single(m_calls, c => c.Api == "event_top");
    }

    [Fact]
    public void A_refused_event_top_still_gives_the_pages_of_the_menu_without_histories()
    {
        // Replaces the constructor's hook, so event_top itself is refused; it has to happen before
        // Open, which triggers that call.
        NetworkSystem.ReplySeam = call =>
        {
            m_calls.Add(call);
            return SeamAnswer.Status(1099, "refused");
        };
        var screen = Open(5);
        Assert.Equal(12, screen.menuBtnList.Count);
        Show("星祭轉蛋");
        // Without a history every step counts as undrawn: step 1 is the opened one.
        Assert.Equal(("第1段階", "<size=40>10</size>/10"), (Gacha.stepText.Text, Gacha.gachaStockLabel.Text));
        // The player could pay for a draw and step 1 shows 10 prizes, yet the badge stays off
        // because it looks at listed steps and the refusal left none.
        Assert.False(screen.menuBtnList[6].Owner.Find("Badge")!.ActiveSelf);
    }

    [Fact]
    public void The_gacha_page_opens_on_the_opened_step_with_its_stock_points_and_buttons()
    {
        Open();
        Show("星祭轉蛋");
        var page = Gacha;
        // Step 2 is the opened one because step 1's jackpot, drop 51, has been drawn while step
        // 2's jackpots have not; the page starts by selecting it.
        Assert.Equal((2, 2, 3), (page.currentSelectStep, page.openedStep, page.maxStep));
        Assert.Equal(("第2段階", "<size=40>40</size>/40", "2500"), (page.stepText.Text, page.gachaStockLabel.Text, page.titleGroup.label!.Text));
        // The carousel counts from 0, so step 2 sits at index 1.
        Assert.Equal(1, page.jackpotItemIconScroll.currentIndex);
        Assert.True(page.moveBackStepButton!.Owner.ActiveSelf && page.moveNextStepButton!.Owner.ActiveSelf && page.gachaTip!.ActiveSelf);
        // 40 prizes left, points for 250 draws: the all button takes 40.
        Assert.Equal([true, true, false, true], new[] { page.onceGachaButton, page.tenGachaButton, page.hundredGachaButton, page.allGachaButton }.Select(Usable));
        // At ten points a draw the all button's price is 40 draws times 10, limited by the stock
        // and not by the 250 draws the points would pay for.
        Assert.Equal(["10", "100", "400"], new[] { page.onceGachaButton, page.tenGachaButton, page.allGachaButton }.Select(g => g.label!.Text));
        // The step's two jackpots show on the page the carousel shows.
        Assert.True(Host.RunUntilReal(() => page.jackpotItemIconScroll.GetScrollContentItemByIndex(1)!.iconDataList.Count == 2, 20));
        Assert.Equal([53, 54], page.jackpotItemIconScroll.GetScrollContentItemByIndex(1)!.iconDataList.Select(i => i.dropId));
    }

    /// <summary>
    /// The all button takes the smallest of the stock, the draws the points pay for and 100. Event
    /// 7 costs 20 points a draw, so 200 points pay for 10 of its 50 prizes and the price is 200.
    /// With 300 left and points for 250, the cap gives 100 draws for 1000, and the hundred button
    /// stands in its place.
    /// </summary>
    public static TheoryData<string, int, int, bool[], string, string?> ButtonCases => new()
    {
        // case, event, points | once, ten, hundred, all usable | the all button's price | what a tap on ten says ("draw N" when it draws)
        { "no points", 5, 0, [false, false, false, false], "0", CommonStrings.EVENT_GACHA_PAGE_SHORTAGE_OF_POINTS },
        { "points for exactly 10, 50 left", 7, 200, [true, true, false, true], "200", "draw 10" },
        { "points for 250, 300 left", 5, 2500, [true, true, true, false], "1000", "draw 10" },
        { "7 left, points for 20", 5, 200, [true, false, false, true], "70", CommonStrings.EVENT_GACHA_PAGE_SHORTAGE_OF_POINTS },
        { "an empty box", 5, 2500, [false, false, false, false], "0", CommonStrings.NO_MORE_EXCHANGES },
        { "no event record", 5, 0, [false, false, false, false], "0", CommonStrings.EVENT_GACHA_PAGE_SHORTAGE_OF_POINTS },
    };

    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void The_draw_buttons_follow_the_stock_the_points_and_the_cap_of_100(string name, int eventId, int points, bool[] usable, string allPrice, string? tenTap)
    {
        var steps = MasterDB.This().EventPointGacha!;
        switch (name)
        {
            case "points for 250, 300 left":
                // Enlarges step 2's box in the loaded master record itself. Nothing is drawn from
                // that step in m_history, so all 300 count as left.
                steps.Find(5, 2)!.total_drop_value = 300;
                break;
            case "7 left, points for 20":
                // 1 + 20 + 12 makes 33 drawn of 40, leaving 7 at a price of 70. Jackpot 54 is left
                // out on purpose of the count, which keeps step 2 the opened step.
                m_history[2] = new() { [53] = 1, [55] = 20, [56] = 12 };
                break;
            case "an empty box":
                // Every step cleared: step 3, the last, stays open with its box empty.
                m_history[2] = new() { [53] = 1, [54] = 1, [55] = 20, [56] = 18 };
                // Drops 57 and 58 each appear twice in step 3's box of 300, once as jackpot and
                // once as ordinary prize, so counts of 1 and 149 are expected to leave nothing.
                m_history[3] = new() { [57] = 1, [58] = 149 };
                break;
        }
        // Removing the record is a different case from setting points to 0: the page has to cope
        // with finding no event info and behave as if there were no points.
        if (name == "no event record")
            m_user.event_info.RemoveAll(e => e.event_id == eventId);
        else
            m_user.FindEventInfo(eventId)!.event_point = points;
        // Queued for each case but used only where the tap on ten sends a draw. A refusal is
        // enough there, because the assertions look at the request and not at its outcome.
        m_draws.Enqueue(SeamAnswer.Status(1099, "refused by the test"));
        // Event 7's first page is already its gacha, so starting there needs no menu tap. Event 5
        // would start on its top page, so its gacha is reached through the menu.
        Open(eventId == 7 ? 7 : 0);
        if (eventId == 5)
            Show("星祭轉蛋");
        var page = Gacha;
        var groups = new[] { page.onceGachaButton, page.tenGachaButton, page.hundredGachaButton, page.allGachaButton };
        Assert.Equal(usable, groups.Select(Usable));
        Assert.Equal(allPrice, page.allGachaButton.label!.Text);
        // Exactly one of the two buttons is switched on at a time.
        Assert.NotEqual(page.hundredGachaButton.button!.Owner.ActiveSelf, page.allGachaButton.button!.Owner.ActiveSelf);

        var said = ToastAfterTap(page.tenGachaButton);
        var draws = m_calls.Where(c => c.Api == "event_point_gacha_do").ToList();
        // Cutting five characters from "draw 10" leaves "10", the count the request must carry;
        // Single also proves that one request went out, not several.
        if (tenTap!.StartsWith("draw", StringComparison.Ordinal))
            Assert.Contains($"\"count\":{tenTap[5..]}", Assert.Single(draws).RequestJson);
        else
        {
            Assert.Equal(tenTap, said);
            Assert.Empty(draws);
        }
    }

    [Fact]
    public void A_step_above_the_opened_one_can_be_viewed_but_not_drawn_from()
    {
        Open();
        Show("星祭轉蛋");
        Host.Tap(Gacha.moveNextStepButton!.Owner);
        // The step is part of the condition because input may still be on and the carousel still
        // at rest just after the tap, which would end the wait too early.
        Assert.True(Host.RunUntil(() => InputOn && !Gacha.jackpotItemIconScroll.IsScolling && Gacha.currentSelectStep == 3, 3f));
        // Step 3 has no history, so its full box of 300 is shown, and the title says it is locked
        // in place of the step number.
        Assert.Equal(("未解放", "<size=40>300</size>/300"), (Gacha.stepText.Text, Gacha.gachaStockLabel.Text));
        Assert.False(Gacha.moveNextStepButton.Owner.ActiveSelf);
        Assert.False(Usable(Gacha.onceGachaButton));
        Assert.Equal(CommonStrings.EVENT_GACHA_PAGE_UNRELEASED_STEPS, ToastAfterTap(Gacha.onceGachaButton));
        Assert.DoesNotContain(m_calls, c => c.Api == "event_point_gacha_do");
    }

    [Fact]
    public void A_draw_shows_its_jackpots_first_and_redraws_the_page_and_badge_and_a_refusal_leaves_it_as_it_was()
    {
        Open();
        Show("星祭轉蛋");
        var page = Gacha;

        m_draws.Enqueue(SeamAnswer.Status(1099, "refused by the test"));
        Host.Tap(page.onceGachaButton.button!.Owner);
        // The answer is read on a worker: wait for it in real time, not for a count of frames.
        Assert.True(Host.RunUntilReal(() => Host.FindByText("refused by the test") != null, 5), "no refusal shown");
        Assert.Equal(("<size=40>40</size>/40", "2500"), (page.gachaStockLabel.Text, page.titleGroup.label!.Text));
        // The request is compared as exact text, so key order and spacing count. 52 is the id of
        // event 5's step 2.
        Assert.Equal("{\"gacha_id\":52,\"count\":1}", m_calls.Last().RequestJson);
        SettleInput();
        Host.Tap(YesButtonOver("refused by the test"));
        // The refusal dialog has to be gone and input back before the next tap on the draw button.
        Assert.True(Host.RunUntil(() => InputOn && Host.FindByText("refused by the test") == null, 3f));

        // The draw spends the last points: the badge goes.
        var reply = new JsonObject
        {
            ["session_id"] = "s",
            ["user_update"] = new JsonObject { ["event_info"] = new JsonArray(new JsonObject { ["event_id"] = 5, ["event_point"] = 0, ["event_total_point"] = 2500 }) },
            ["event_point_gacha_list"] = Histories(5, new() { [1] = new() { [51] = 1, [52] = 9 }, [2] = new() { [54] = 1 } }),
            ["drop_list"] = new JsonArray(),
            ["target_drop_list"] = new JsonArray(new JsonObject { ["object_type"] = 12, ["object_id"] = 601, ["object_value"] = 5 }),
        };
        m_draws.Enqueue(SeamAnswer.Reply(reply.ToJsonString()));
        Host.Tap(page.onceGachaButton.button!.Owner);
        Assert.True(Host.RunUntilReal(() => SceneObject.FindAllOfType<RewardDialogBehaviour>().Any(d => d.Owner.ActiveInHierarchy), 5), "no reward dialog");
        Host.RunFrames(10);
        // The stock falls from 40 to 39 through the one drop 54 in the new history. The points
        // come from the reply's user_update, not from subtracting the price, which would have
        // given 2490.
        Assert.Equal(("<size=40>39</size>/40", "0"), (page.gachaStockLabel.Text, page.titleGroup.label!.Text));
        Assert.False(page.menuBadge!.ActiveSelf);
        Assert.False(Usable(page.onceGachaButton));
        var dialog = SceneObject.FindAllOfType<RewardDialogBehaviour>().First(d => d.Owner.ActiveInHierarchy);
        // drop_list is empty in the reply, so the single cell must come from target_drop_list, and
        // is_eff marks it as a jackpot.
        Assert.True(Assert.Single(dialog.Cells).is_eff);
    }

    /// <summary>
    /// Each row is the row object's name, then what is left over what the box held; the order
    /// within the array is the order on screen.
    /// </summary>
    public static TheoryData<string, string[]> PrizeLists => new()
    {
        // Step 1 drawn out: its jackpot row, then its other prize, each at 0 of its box.
        { "step 1", ["JackpotRow 0/1", "NormalRow 0/9"] },
        // Step 2 with no history: every prize at its full box count.
        { "step 2", ["JackpotRow 1/1", "JackpotRow 1/1", "NormalRow 20/20", "NormalRow 18/18"] },
        // Step 3 has one group for both: each prize twice.
        { "step 3", ["JackpotRow 1/1", "JackpotRow 149/149", "NormalRow 1/1", "NormalRow 149/149"] },
    };

    [Theory]
    [MemberData(nameof(PrizeLists))]
    public void The_prize_list_shows_a_steps_jackpots_then_its_prizes_with_whats_left_of_each(string step, string[] rows)
    {
        Open();
        Show("星祭轉蛋");
        var button = step == "step 1" ? Gacha.moveBackStepButton! : Gacha.moveNextStepButton!;
        // Step 2 is already selected when the page opens, so the move button chosen above is
        // tapped for steps 1 and 3 only.
        if (step != "step 2")
        {
            Host.Tap(button.Owner);
            Assert.True(Host.RunUntil(() => InputOn && !Gacha.jackpotItemIconScroll.IsScolling && Gacha.currentSelectStep == int.Parse(step[5..]), 3f));
        }
        Host.Tap(Gacha.rewardListButton.Owner);
        Assert.True(Host.RunUntil(() => InputOn && Live() != null, 3f), "no prize list");
        var dialog = Live()!;
        // Instantiated rows carry "(Clone)" in their names; without it the name tells a jackpot
        // row from an ordinary one.
        Assert.Equal(rows, dialog.objsList.Select(r => r.Name.Replace("(Clone)", "", StringComparison.Ordinal) + " " + r.GetComponent<EventGachaRewardDialogItemIconController>()!.itemNumLabel!.Text));
        Assert.All(dialog.objsList, r => Assert.True(r.ActiveSelf));

        Host.Tap(dialog.closeButton!.Owner);
        Assert.True(Host.RunUntil(() => InputOn && Live() == null, 3f), "the prize list stayed");
    }

    /// <summary>
    /// Climbs from the label with the text to the nearest ancestor that has a Yes button, so the
    /// button belongs to the dialog showing that text even if another dialog is open. Throws when
    /// the text is not on screen or no ancestor has the button.
    /// </summary>
    private SceneObject YesButtonOver(string text)
    {
        for (var node = Host.FindByText(text); node != null; node = node.Parent)
        {
            if (node.Find("Frame/YesButton") is { } yes)
                return yes;
        }
        throw new InvalidOperationException("no dialog says " + text);
    }

    /// <summary>
    /// Requires at least one row, so waiting for a non-null result also waits until the list has
    /// been filled. A closed dialog, whether destroyed or just inactive, gives null.
    /// </summary>
    private static EventGachaRewardDialogController? Live() =>
        SceneObject.FindAllOfType<EventGachaRewardDialogController>().FirstOrDefault(d => d.Owner.IsAlive && d.Owner.ActiveInHierarchy && d.objsList.Count > 0);
    [Fact]
    public void The_last_ladder_claim_shows_the_final_reward_stops_claiming_and_hides_the_menu_badge()
    {
        // Event 1 at its last step (5000, a group picture), every step reached.
        m_user.FindEventInfo(1)!.event_total_point = 5000;
        // Replaced before Open, because the scene gets its point reward from the event_top reply
        // at opening.
        m_pointReward = new JsonObject { ["event_id"] = 1, ["next_reward_group_id"] = 15, ["total_point"] = 5000, ["step_number"] = 5 };
        var screen = Open();
        Host.Tap(Toggle("累積點數").Owner);
        Host.RunFrames(5);
        var page = screen.eventPointChangePage;
        Assert.Equal(("<size=36>5</size>/5", "<size=55>5000</size>/5000", "1"), (page.stepTotalLabel.Text, page.nowStepPointLabel.Text, page.rewardItemNum.Text));
        Assert.True(page.rewardItemButton.Interactable && !page.finalRewardIcon.ActiveSelf);
        // The claimable step's glow is gold and pulses: the count's white digits stand clear of it all the while, under it on the plate.
        Assert.True(page.rewardItemIconEffect.ActiveSelf);
        // The glow changes size over time, so the layout is checked on 90 successive frames. Y
        // grows upwards here: the count's top must not rise above the glow's bottom edge, and its
        // bottom must stay on the plate.
        for (int frame = 0; frame < 90; frame++)
        {
            var (count, glow, plate) = (page.rewardItemNum.Owner.RectTransform!.WorldRect, page.rewardItemIconEffect.RectTransform!.WorldRect,
                page.rewardItemNum.Owner.Parent!.RectTransform!.WorldRect);
            Assert.True(count.YMax <= glow.YMin && count.YMin >= plate.YMin, $"the count at {count}, the glow at {glow}, the plate at {plate}");
            Host.RunFrames(1);
        }
        var badge = Toggle("累積點數").Owner.Find("Badge")!;
        Assert.True(badge.ActiveSelf);

        // The answer to the claim: step 6 lies past the five-step ladder and a next group of 0
        // means there is nothing left to take.
        m_draws.Enqueue(SeamAnswer.Reply(new JsonObject
        {
            ["session_id"] = "s", ["event_id"] = 1, ["total_point"] = 5000, ["step_number"] = 6, ["next_reward_group_id"] = 0,
            ["reward"] = new JsonObject { ["object_type"] = 9, ["object_id"] = 102, ["object_value"] = 1 },
        }.ToJsonString()));
        Host.Tap(page.rewardItemButton.Owner);
        Assert.True(Host.RunUntilReal(() => SceneObject.FindAllOfType<RewardDialogBehaviour>().Any(d => d.Owner.IsAlive), 20));
        Assert.Equal(("<size=36>6</size>/5", 0u), (page.stepTotalLabel.Text, page.serverData!.next_reward_group_id));
        // Without a row for step 6 the rest of the page keeps its look, but nothing is claimable any more.
        Assert.True(page.finalRewardIcon.ActiveSelf);
        // Negating the "or" requires both to be off, the button's interaction and the glow.
        Assert.False(page.rewardItemButton.Interactable || page.rewardItemIconEffect.ActiveSelf);
        Assert.False(badge.ActiveSelf);
        Assert.Single(m_calls, c => c.Api == "get_event_total_point_reward");
    }
}
