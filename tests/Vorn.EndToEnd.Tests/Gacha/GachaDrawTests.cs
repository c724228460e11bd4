using System.Text.Json.Nodes;
using Applet;
using StandIn.Faults;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;
using static Vorn.EndToEnd.Tests.Gacha.GachaRig;

namespace Vorn.EndToEnd.Tests.Gacha;

/// <summary>Draws from the gacha screen with each currency, through the confirmation, the opening and the reveal.</summary>
[Collection("Engine")]
public sealed class GachaDrawTests
{
    private static JsonObject Request(BootRig rig) =>
        JsonNode.Parse(rig.Server.Received.Last(c => c.Api == "gacha_do").BodyJson!)!.AsObject();

    /// <summary>
    /// Orb and gold draws send a count of 0 even for ten at once, as the button id settles the
    /// number; the ticket draws here send the number of draws confirmed.
    /// </summary>
    private static (int Gacha, int Button, int Count) Sent(BootRig rig)
    {
        var r = Request(rig);
        return (Num(r["gacha_id"]), Num(r["gacha_button_id"]), Num(r["count"]));
    }

    /// <summary>
    /// A player without a row for the item gives null to Num rather than failing on the lookup.
    /// </summary>
    private static int Item(JsonObject user, int id) =>
        Num(user["item"]!["item_list"]!.AsArray().FirstOrDefault(i => Num(i!["item_id"]) == id)?["num"]);

    /// <summary>What the client's model and the stand-in's player hold agree.</summary>
    private static void AssertBalancesMatch(BootRig rig)
    {
        // Reads both sides afresh, so it belongs after the reply has been applied to the client.
        var server = rig.Server.Player.User;
        var user = User.This()!;
        Assert.Equal(Num(server["gold"]), user.gold);
        Assert.Equal(Num(server["crystal"]), user.crystal);
        Assert.Equal(Num(server["orb"]!["free"]) + Num(server["orb"]!["purchased"]), (int)user.orb!);
        // Units and pictures are compared by number only, so a wrong unit in the right quantity
        // would have to be caught by the checks on gachaDrops.
        Assert.Equal(server["unit"]!["unit_list"]!.AsArray().Count, user.unit!.unit_list.Count);
        Assert.Equal(server["picture"]!["picture_list"]!.AsArray().Count, user.picture!.picture_list.Count);
        Assert.Equal(Item(server, 701), user.item!.Num(701));
        Assert.Equal(Item(server, 702), user.item!.Num(702));
    }

    private static GachaResultPanel Result => Screen.Owner.Find("ResultPanel")!.GetComponent<GachaResultPanel>()!;

    [Fact]
    public async Task Orb_and_gold_draws_once_and_ten_times_reveal_their_drops_and_leave_the_balances_the_server_holds()
    {
        await using var rig = await AtGachaAsync();
        // Installed before the first draw, so the event list at the end covers all three draws of
        // this test.
        var marketing = new RecordingMarketing();
        rig.TapTab(Money, 0);

        // One orb draw: the confirmation shows the price, the orbs held and what is left.
        var orb = rig.OpenConfirmation<GachaOrbDialog>(Money, GachaMoneyPanel.SLOT_ORB);
        Assert.Equal(("召喚1次", "要召喚1次嗎？"), (orb.headerText!.Text, orb.innerText!.Text));
        // Cost, held and left: 300 - 30 = 270.
        Assert.Equal(("30", "300", "270"), (orb.costOrbCount!.Text, orb.consumeOrbCount!.Text, orb.consumeOrbRemain!.Text));
        rig.DrawThrough(orb);
        // Gacha 1, button 1, and no count for a single orb draw.
        Assert.Equal((1, 1, 0), Sent(rig));
        var single = Assert.Single(Screen.gachaDrops);
        Assert.Equal((ObjectMaster.TYPE_UNIT, 101), (single.object_type, single.object_id));
        // The button on the panel behind the dialog must show the new balance as well, without the
        // screen being opened again.
        Assert.Equal("270", Money.gachaButtons[GachaMoneyPanel.SLOT_ORB]!.Find("ItemPanel/OrbCount")!.GetComponent<Label>()!.Text);
        AssertBalancesMatch(rig);

        // Ten gold draws: gold and crystals, into the grid of cards, with the gacha's points after.
        var gold = rig.OpenConfirmation<GachaGoldDialog>(Money, GachaMoneyPanel.SLOT_GOLD_MULTI);
        Assert.Equal(("連續召喚", "要召喚10次嗎？"), (gold.headerText!.Text, gold.innerText!.Text));
        // Both currencies are charged: 48250 - 30000 = 18250 gold and 25 - 10 = 15 crystals.
        Assert.Equal(("30000", "10", "48250", "18250", "25", "15"), (gold.costGoldCount!.Text, gold.costCrystalCount!.Text,
            gold.consumeGoldCount!.Text, gold.consumeGoldRemain!.Text, gold.consumeCrystalCount!.Text, gold.consumeCrystalRemain!.Text));
        rig.DrawThrough(gold);
        Assert.Equal((1, 5, 0), Sent(rig));
        Assert.Equal(10, Screen.gachaDrops.Count);
        // The grid has more places than a ten-draw fills, so the first ten must be open and the
        // eleventh hidden.
        var cards = Result.efudaPanels.Take(10).ToList();
        Assert.All(cards, c => Assert.True(c!.IsOpen));
        Assert.False(Result.efudaPanels[10]!.Owner.ActiveSelf);
        Assert.Equal("161", Money.pointCount!.Text);
        // Gold for ten more is no longer held: the button greys.
        Assert.False(Money.gachaButtons[GachaMoneyPanel.SLOT_GOLD_MULTI]!.Find("GachaButton")!.GetComponent<Vorn.Engine.Button>()!.Interactable);
        AssertBalancesMatch(rig);

        // The ten-orb gacha.
        rig.TapTab(Money, 1);
        var ten = rig.OpenConfirmation<GachaOrbDialog>(Money, GachaMoneyPanel.SLOT_ORB);
        // Continues from the 270 orbs the first draw left: 270 - 250 = 20.
        Assert.Equal(("250", "270", "20"), (ten.costOrbCount!.Text, ten.consumeOrbCount!.Text, ten.consumeOrbRemain!.Text));
        rig.DrawThrough(ten, skip: true);
        Assert.Equal((2, 2, 0), Sent(rig));
        AssertBalancesMatch(rig);
        // The single draw sends no result event.
        Assert.Equal(["[Display]gacha_result", "[Display]normal_gacha_result", "[Display]gacha_result", "[Display]normal_gacha_result"],
            marketing.Events);
    }

    [Fact]
    public async Task Ticket_draws_spend_what_the_confirmation_counted_and_a_stock_limited_draw_greys_once_used_up()
    {
        await using var rig = await AtGachaAsync();
        rig.Host.Tap(Screen.ticketToggle!);
        // The tabs belong to the ticket panel, so it has to be active before one of them is
        // tapped.
        rig.WaitForInput(() => Ticket.Owner.ActiveInHierarchy);
        rig.TapTab(Ticket, 0);
        var all = rig.OpenConfirmation<GachaTicketDialog>(Ticket, GachaTicketPanel.SLOT_ALL);
        Assert.Equal(("連續召喚", "要召喚10次嗎？"), (all.headerText!.Text, all.innerText!.Text));
        // 25 tickets are held but the draw takes 10, leaving 15, so this slot does not spend
        // everything held in one go.
        Assert.Equal(("10", "25", "15"), (all.costTicketCount!.Text, all.haveTicketCount!.Text, all.haveTicketRemain!.Text));
        rig.DrawThrough(all);
        Assert.Equal((3, 6, 10), Sent(rig));
        Assert.Equal(10, Screen.gachaDrops.Count(d => d.object_type == ObjectMaster.TYPE_UNIT));
        // 15 tickets pay for the ten-ticket draw only once: it is not offered.
        Assert.False(Ticket.gachaButtons[GachaTicketPanel.SLOT_FIXED]!.ActiveSelf);
        AssertBalancesMatch(rig);

        rig.TapTab(Ticket, 1);
        var pictures = rig.OpenConfirmation<GachaTicketDialog>(Ticket, GachaTicketPanel.SLOT_ALL);
        // The same slot now asks for 3, and the count label further down shows that this uses up
        // the tickets.
        Assert.Equal("要召喚3次嗎？", pictures.innerText!.Text);
        rig.DrawThrough(pictures);
        Assert.Equal((6, 9, 3), Sent(rig));
        Assert.All(Screen.gachaDrops, d => Assert.Equal(ObjectMaster.TYPE_PICTURE, d.object_type));
        Assert.Equal("0", Ticket.gachaButtons[GachaTicketPanel.SLOT_ALL]!.Find("ItemPanel/TicketCount")!.GetComponent<Label>()!.Text);
        AssertBalancesMatch(rig);

        // The festival gacha's button has a stock of three, used once before: two more draws, then greyed.
        rig.Host.Tap(Screen.moneyToggle!.Owner);
        rig.WaitForInput(() => Money.Owner.ActiveInHierarchy);
        // No tab is tapped after returning to the money panel, so this confirms that the orb slot
        // now stands for button 7 before the draw relies on it.
        Assert.Equal(7, Money.m_btnids[GachaMoneyPanel.SLOT_ORB]);
        var festival = rig.OpenConfirmation<GachaOrbDialog>(Money, GachaMoneyPanel.SLOT_ORB);
        rig.DrawThrough(festival, skip: true);
        Assert.Equal((4, 7, 0), Sent(rig));
        Assert.Equal(2, Screen.gachaButtons.Single(b => b.gacha_button_id == 7).count);
        Assert.False(Money.gachaButtons[GachaMoneyPanel.SLOT_ORB]!.Find("GachaButton")!.GetComponent<Vorn.Engine.Button>()!.Interactable);
    }

    [Fact]
    public async Task A_draw_whose_reply_is_lost_is_sent_again_under_its_id_and_the_stand_in_spends_and_gives_once()
    {
        await using var rig = await AtGachaAsync();
        rig.TapTab(Money, 0);
        // Counted before the draw, so that one unit gained can be told from two.
        var units = rig.Server.Player.User["unit"]!["unit_list"]!.AsArray().Count;
        rig.Server.Faults.ForApi("gacha_do", Fault.ApplyThenLoseReply().FirstOnly(1));
        var orb = rig.OpenConfirmation<GachaOrbDialog>(Money, GachaMoneyPanel.SLOT_ORB);
        // Tapped directly because DrawThrough would expect a reveal, and here the retry dialog
        // comes first.
        rig.Host.Tap(orb.Owner.Find("Frame/YesButton")!);

        // The stand-in drew and spent, but the reply never came: the player is offered the retry.
        var retry = rig.WaitFor<YesNoDialogBehaviour>();
        Assert.Equal("連線失敗。\n是否要再次嘗試？", retry.bodyText!.Text);
        rig.Host.Tap(retry.yesButton!.Owner);
        var stage = Screen.Owner.Find("StageRoot")!.GetComponent<GachaAnimation>()!;
        // The looping opening clip shows that the second reply was accepted and the draw has moved
        // on to its animation.
        Assert.True(rig.Host.RunUntilReal(() => stage.stageAnimation!.IsPlayingClip("Gacha01_loop"), 20), LoginRig.RecentLog());

        var draws = rig.Server.Received.Where(c => c.Api == "gacha_do").ToList();
        Assert.Equal(2, draws.Count);
        // Two calls that both lacked an id would also compare equal, so the id is required to be
        // there first.
        Assert.NotEqual("", draws[0].RepeatId);
        Assert.Equal(draws[0].RepeatId, draws[1].RepeatId);
        var server = rig.Server.Player.User;
        // Spent once: 300 - 30 = 270. A second charge for the retry would leave 240.
        Assert.Equal(270, Num(server["orb"]!["free"]) + Num(server["orb"]!["purchased"]));
        Assert.Equal(units + 1, server["unit"]!["unit_list"]!.AsArray().Count);
        AssertBalancesMatch(rig);
    }

    [Fact]
    public async Task A_refused_draw_shows_the_refusal_and_leaves_the_dialog_the_list_and_the_balances_as_they_were()
    {
        await using var rig = await AtGachaAsync();
        rig.TapTab(Money, 0);
        // Only the first call is refused, and it is turned down with a status and message of its
        // own instead of a failed connection, so a plain dialog with one button is expected rather
        // than a retry.
        rig.Server.Faults.ForApi("gacha_do", Fault.WithStatus(1099, "refused by the test").FirstOnly(1));
        var orb = rig.OpenConfirmation<GachaOrbDialog>(Money, GachaMoneyPanel.SLOT_ORB);
        rig.Host.Tap(orb.Owner.Find("Frame/YesButton")!);
        var refusal = rig.WaitFor<YesDialogBehaviour>();
        Assert.Equal("refused by the test", refusal.bodyText!.Text);
        rig.Host.Tap(refusal.yesButton!.Owner);
        // The confirmation comes back from behind the refusal.
        rig.WaitForInput(() => Live<YesDialogBehaviour>() == null && orb.Owner.Parent == PopupSystem.This().dialogCanvas.Owner);
        // The player gets the confirmation back and can still decline it, which the last two lines
        // do.
        Assert.True(orb.Owner.ActiveInHierarchy);
        Assert.False(SceneSystem.This().IsScreenOut());
        // The client must not have taken the 30 orbs in advance of the reply.
        Assert.Equal(300, (int)User.This()!.orb!);
        Assert.Empty(Screen.gachaDrops);
        rig.Host.Tap(orb.Owner.Find("Frame/NoButton")!);
        rig.WaitForInput(() => !orb.Owner.ActiveInHierarchy);
    }

    [Fact]
    public async Task A_draw_reply_with_a_null_gacha_button_is_refused_with_the_connection_dialog_and_the_title_takes_touches()
    {
        await using var rig = await AtGachaAsync();
        rig.TapTab(Money, 0);
        // The reply arrives but has a null entry in gacha_list, so this tests how the client
        // checks the content, not the connection.
        rig.Server.Faults.ForApi("gacha_do", Fault.WithNullElement("gacha_list").FirstOnly(1));
        var orb = rig.OpenConfirmation<GachaOrbDialog>(Money, GachaMoneyPanel.SLOT_ORB);
        rig.Host.Tap(orb.Owner.Find("Frame/YesButton")!);

        rig.ConfirmConnectionErrorToTitle();
        // The way to the title may already have removed the gacha screen, so a missing screen
        // counts as no drops.
        Assert.Empty(Screen?.gachaDrops ?? []);
        rig.TapTitle();
        // Logging in again from the title shows that the bad reply left nothing behind that blocks
        // the client.
        Assert.True(rig.RunToScene("HomeScene", 60), LoginRig.RecentLog());
    }

    [Fact]
    public async Task While_a_slow_draw_waits_for_its_answer_the_busy_indicator_shows_in_every_frame_and_leaves_with_it()
    {
        await using var rig = await AtGachaAsync();
        rig.TapTab(Money, 0);
        rig.Server.Faults.ForApi("gacha_do", Fault.Delayed(TimeSpan.FromSeconds(2)).FirstOnly(1));
        var orb = rig.OpenConfirmation<GachaOrbDialog>(Money, GachaMoneyPanel.SLOT_ORB);
        // The starting state: with the indicator already on, the time of its first frame would
        // mean nothing.
        Assert.False(SceneSystem.This().IsIndicatorActive);
        rig.Host.Tap(orb.Owner.Find("Frame/YesButton")!);

        // Each frame while the call is out: the indicator comes no sooner than half a second after the tap (a busy
        // machine may show it a frame or two later) and then stays in every frame until the answer.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var frames = new List<(double At, bool Shown)>();
        // The condition doubles as the recorder: each time it is evaluated it notes the time and
        // the indicator, and it ends the run once the drops have arrived.
        Assert.True(rig.Host.RunUntilReal(() =>
        {
            frames.Add((clock.Elapsed.TotalSeconds, SceneSystem.This().IsIndicatorActive));
            return Screen.gachaDrops.Count > 0;
        }, 10), LoginRig.RecentLog());
        // FindIndex gives -1 when no frame matched, which the next line turns into a readable
        // failure before the index is used.
        int first = frames.FindIndex(f => f.Shown);
        Assert.True(first >= 0, "the indicator never showed while the call was out");
        // The 0.05 s of slack allows for the stopwatch starting just after the tap, which makes
        // the measured times slightly short.
        Assert.True(frames[first].At >= NetworkSystem.BUSY_INDICATOR_DELAY - 0.05, $"the indicator showed {frames[first].At:0.00} s after the tap");
        // The answer is held back two seconds: the first frame without the indicator comes no sooner.
        int gone = frames.FindIndex(first, f => !f.Shown);
        // If the recording ended with the indicator still on, gone is -1 and the time becomes the
        // largest possible, so the check passes. With first at 12 and gone at 40, the time of
        // frame 40 is tested and 28 frames showed the indicator.
        var goneAt = gone < 0 ? double.MaxValue : frames[gone].At;
        Assert.True(goneAt >= 1.95, $"the indicator went {goneAt:0.00} s after the tap, before the answer");
        // The frames are paced by real time, so a loaded machine steps only a few of them in the second and a half
        // the indicator shows: every one of them must show it, and there must be more than the first to look at.
        Assert.True(gone < 0 || gone - first >= 2, $"{gone - first} frames with the indicator while the call was out");
        // The drops can arrive a little before the indicator is taken down, so it gets up to 5
        // seconds to go.
        Assert.True(rig.Host.RunUntilReal(() => !SceneSystem.This().IsIndicatorActive, 5), "the indicator stayed after the answer");
    }

    [Fact]
    public async Task In_a_units_reveal_the_lock_protects_it_at_the_server_and_the_free_view_moves_the_picture_and_comes_back()
    {
        await using var rig = await AtGachaAsync();
        rig.TapTab(Money, 0);
        var orb = rig.OpenConfirmation<GachaOrbDialog>(Money, GachaMoneyPanel.SLOT_ORB);
        rig.Host.Tap(orb.Owner.Find("Frame/YesButton")!);
        var chara = Result.dropChara!;
        // The condition also moves the game on: until the unit's page waits for the player, it
        // taps the middle of the screen and runs five frames. It looks at IsWaiting before it
        // taps, so the page is not dismissed by one tap too many.
        Assert.True(rig.Host.RunUntilReal(() =>
        {
            if (chara.IsWaiting)
                return true;
            rig.Host.TapAt(rig.Host.ScreenSize / 2);
            rig.Host.RunFrames(5);
            return false;
        }, 30), LoginRig.RecentLog());
        rig.WaitForInput(() => !SceneSystem.This().IsScreenOut());
        var unit = chara.m_userunit!;
        // The unit must start unlocked, or the toggle below would send 0 instead of 1.
        Assert.Equal(0, unit.is_protection);

        rig.Host.Tap(chara.lockToggle!.Owner);
        rig.WaitForInput(() => rig.Server.Received.Any(c => c.Api == "unit_protection"));
        var sent = JsonNode.Parse(rig.Server.Received.Last(c => c.Api == "unit_protection").BodyJson!)!;
        // The id is cast to long so that both tuples have the same type as user_unit_id.
        Assert.Equal((unit.user_unit_id, 1), ((long)Num(sent["user_unit_id"]), Num(sent["is_protection"])));
        Assert.True(rig.Host.RunUntil(() => User.This()!.unit!.Find(unit.user_unit_id)!.is_protection == 1, 5));
        Assert.True(chara.lockToggle.IsOn);

        // The free view: the picture moves to the middle, follows a drag by half, and a tap puts it back.
        var node = chara.unitNode!;
        rig.Host.Tap(chara.menuPanel!.Find("LoupeButton")!);
        rig.WaitForInput(() => node.AnchoredPosition == System.Numerics.Vector2.Zero);
        rig.Host.Drag(chara.dragButton!.Owner, new System.Numerics.Vector2(200, 0));
        rig.Host.RunFrames(3);
        // Half of the 200 dragged is 100; the range of 40 either way leaves room for how the drag
        // is spread over frames.
        Assert.InRange(node.AnchoredPosition.X, 60, 140);
        // The same button takes the drag and the tap, so this also shows that a tap is not
        // mistaken for a short drag.
        rig.Host.Tap(chara.dragButton.Owner);
        rig.WaitForInput(() => node.AnchoredPosition == GachaDropChara.c_unit_left_pos);
        // Leaving the free view must not end the reveal as well; that takes the tap on TouchArea
        // below.
        Assert.True(chara.IsWaiting);
        rig.Host.Tap(chara.Owner.Find("TouchArea")!);
        rig.WaitForInput(() => !Result.IsShowing && !SceneSystem.This().IsScreenOut());
    }

    [Fact]
    public async Task A_full_unit_box_shows_the_box_full_dialog_instead_of_a_draw_and_its_farewell_opens_the_member_farewell()
    {
        // The hook fills the player's data before the client loads it, so both sides agree that
        // the box is over its limit.
        await using var rig = await AtGachaAsync(user: u =>
        {
            // 121 units at a capacity of 120.
            var units = u["unit"]!["unit_list"]!.AsArray();
            var first = units[0]!;
            // Stops on the number of units and not on the id, so it works for any starting size.
            // Each copy gets its own id from 2000 up, because the client looks units up by
            // user_unit_id.
            for (var id = 2000; units.Count < 121; id++)
            {
                var copy = first.DeepClone().AsObject();
                copy["user_unit_id"] = id;
                units.Add(copy);
            }
        });
        rig.TapTab(Money, 0);
        // The button is tapped directly, as OpenConfirmation would wait for the orb dialog that
        // must not appear.
        rig.Host.Tap(Money.gachaButtons[GachaMoneyPanel.SLOT_ORB]!.Find("GachaButton")!);
        var box = rig.WaitFor<GachaExpansionDialog>();
        Assert.Equal(CommonStrings.GACHA_EXPANSION_UNIT_MESSAGE, box.bodyText!.Text);
        Assert.Equal(GachaExpansionDialog.c_mode_unit, box.m_mode);
        Assert.Null(Live<GachaOrbDialog>());
        // The dialog's opening clip has to end before its button is tapped.
        rig.WaitForInput(() => !box.Owner.GetComponent<ClipPlayer>()!.IsPlaying);
        rig.Host.Tap(box.Owner.Find("Frame/FarewellButton")!);
        rig.WaitForInput(() => MemberBehaviour.This is { IsReady: true } && UnitList.This is { IsActive: true } && !SceneManager.IsLoading);
        // The list becomes active before it switches to farewell mode, so the mode is given up to
        // 5 seconds to follow.
        Assert.True(rig.Host.RunUntil(() => UnitList.This!.IsRecycleMode, 5));
        // The full box has to be noticed by the client, before any request goes out.
        Assert.DoesNotContain(rig.Server.Received, c => c.Api == "gacha_do");
    }

    [Fact]
    public async Task A_full_picture_box_shows_the_box_full_dialog_and_its_farewell_opens_the_picture_farewell()
    {
        await using var rig = await AtGachaAsync(user: u =>
        {
            // 101 cards at a capacity of 100 (the box at its first rank).
            u["picture"]!["expansion_rank"] = 0;
            var pictures = u["picture"]!["picture_list"]!.AsArray();
            var first = pictures[^1]!;
            // Copies the last card under new ids from 9000 until there are 101, one more than the
            // box holds.
            for (var id = 9000; pictures.Count < 101; id++)
            {
                var copy = first.DeepClone().AsObject();
                copy["user_picture_id"] = id;
                // Cleared so that the copies do not all claim to be worn by whichever unit wears
                // the copied card.
                copy["equip_user_unit_id"] = 0;
                pictures.Add(copy);
            }
        });
        rig.TapTab(Money, 0);
        rig.Host.Tap(Money.gachaButtons[GachaMoneyPanel.SLOT_ORB]!.Find("GachaButton")!);
        var box = rig.WaitFor<GachaExpansionDialog>();
        // The mode is checked along with the text because the same dialog class serves both boxes,
        // and the mode tells them apart.
        Assert.Equal((CommonStrings.GACHA_EXPANSION_PICTURE_MESSAGE, GachaExpansionDialog.c_mode_picture), (box.bodyText!.Text, box.m_mode));
        Assert.Null(Live<GachaOrbDialog>());
        rig.WaitForInput(() => !box.Owner.GetComponent<ClipPlayer>()!.IsPlaying);
        rig.Host.Tap(box.Owner.Find("Frame/FarewellButton")!);
        rig.WaitForInput(() => PictureBehaviour.This is { IsReady: true } && PictureList.This is { IsActive: true } && !SceneManager.IsLoading);
        Assert.True(rig.Host.RunUntil(() => PictureList.This!.IsRecycleMode, 5));
        Assert.DoesNotContain(rig.Server.Received, c => c.Api == "gacha_do");
    }
    [Fact]
    public async Task Declining_the_retry_of_the_drawn_assets_download_ends_on_the_gacha_list_with_input_on()
    {
        await using var rig = await AtGachaAsync();
        rig.TapTab(Money, 0);
        // The first orb draw gives unit 101, whose set must be fetched again and cannot be.
        BundleCache.Clear();
        // There is no FirstOnly here: the file keeps failing through the downloader's own attempts
        // until ClearFile removes the fault near the end.
        rig.Server.Faults.ForFile("resource/content/assetbundle/1/unit-0101-01", Fault.Http(503));
        var orb = rig.OpenConfirmation<GachaOrbDialog>(Money, GachaMoneyPanel.SLOT_ORB);
        rig.Host.Tap(orb.Owner.Find("Frame/YesButton")!);
        // Picks the dialog by its text, since other yes/no dialogs may exist or be on their way
        // out. It returns null until the right one is alive, so it can be polled.
        YesNoDialogBehaviour? Retry() => SceneObject.FindAllOfType<YesNoDialogBehaviour>()
            .FirstOrDefault(d => d.Owner.IsAlive && d.bodyText?.Text == AssetDownloader.NETWORK_ERROR_WITH_RETRY_MESSAGE);
        // The dialog can exist while input is still off, and a tap at that moment would be lost.
        Assert.True(rig.Host.RunUntilReal(() => Retry() != null && EventSystem.Enabled, 40), LoginRig.RecentLog());
        var retry = Retry()!;
        rig.Host.Tap(retry.noButton!.Owner);

        rig.WaitForInput(() => !retry.Owner.IsAlive && !SceneSystem.This().IsScreenOut() && Screen.gachaPanel!.ActiveSelf);
        // Gives a late scene change or a late lock on input the time to show itself before the
        // checks below.
        rig.Host.RunFrames(30);
        Assert.Equal("GachaScene", SceneManager.ActiveScene.Name);
        Assert.True(EventSystem.Enabled);
        // Declining concerns the download only, so the draw must not be sent a second time.
        Assert.Single(rig.Server.Received, c => c.Api == "gacha_do");
        // The draw was made: the balances follow it, and the list takes a tap again.
        AssertBalancesMatch(rig);
        Assert.Equal("270", Money.gachaButtons[GachaMoneyPanel.SLOT_ORB]!.Find("ItemPanel/OrbCount")!.GetComponent<Label>()!.Text);
        rig.Server.Faults.ClearFile("resource/content/assetbundle/1/unit-0101-01");
        // Opening the confirmation once more is itself the check: it succeeds only if the list
        // still reacts to taps.
        rig.OpenConfirmation<GachaOrbDialog>(Money, GachaMoneyPanel.SLOT_ORB);
    }
}

/// <summary>Records the marketing events sent (the wrapper started with a token).</summary>
public sealed class RecordingMarketing
{
    /// <summary>
    /// Calls keeps each adapter call as text. Events picks those that begin with "Track(" and cuts
    /// the name at the first comma or closing bracket, so "Track(a, b)" gives "a".
    /// </summary>
    private readonly MarketingRecorder m_recorder = new();

    /// <summary>
    /// The adapter and the token are set before Initialize so that it starts with both. They are
    /// static, so the recorder stays in place after the test until something replaces it.
    /// </summary>
    public RecordingMarketing()
    {
        VornMarketing.Adapter = m_recorder;
        Vorn.MarketingConfig.SDK_TOKEN = "test-token";
        VornMarketing.Initialize();
    }

    /// <summary>The names of the events tracked, oldest first.</summary>
    public List<string> Events => m_recorder.Calls.Where(c => c.StartsWith("Track(", StringComparison.Ordinal))
        .Select(c => c["Track(".Length..].Split(',', ')')[0]).ToList();
}
