using System.Text.Json.Nodes;
using Applet;
using StandIn.Faults;
using StandIn.State;
using Vorn.EndToEnd.Tests.Api;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.EndToEnd.Tests.Gacha;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Events;

/// <summary>
/// The home's mail box against the stand-in, on the mail box world (fixtures/standin/mailbox.json) at the events' fixed
/// clock: the list, the details pane, receiving one and all, the box-full check, refusals and repeats, deleting.
/// </summary>
[Collection("Engine")]
public sealed class MailBoxTests
{
    private static async Task<BootRig> AtMailBoxAsync(Action<PlayerState>? player = null)
    {
        var rig = await LoginRig.AtHomeAsync(8, o => o.Time = new SteppedClock(EventSceneTests.Now), p =>
        {
            var world = JsonNode.Parse(File.ReadAllText(BootRig.RepoFile("fixtures/standin/mailbox.json")))!;
            p.Root["server"]!["mails"] = world["mails"]!.DeepClone();
            player?.Invoke(p);
        });
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        rig.Host.RunFrames(20);
        rig.Host.Tap(HomeBehaviour.This!.Owner.Find("MessageButton")!);
        rig.WaitForInput(() => Box is { Owner.ActiveInHierarchy: true } && Cells.Count > 0);
        rig.Host.RunFrames(20);
        return rig;
    }

    private static MailBoxBehaviour Box => MailBoxBehaviour.This!;

    private static MailBoxDetails Details => Box.m_details;

    private static List<MailBoxCell> Cells =>
        [.. Box.Owner.GetComponentsInChildren<MailBoxCell>().Where(c => c.Owner.ActiveInHierarchy && c.Item != null).OrderBy(c => c.Index)];

    private static MailBoxCell Cell(long id) => Cells.Single(c => c.Item!.mail.id == id);

    /// <summary>Drags the list by its margin until the mail's row shows whole.</summary>
    private static MailBoxCell ScrollTo(BootRig rig, long id)
    {
        int index = Array.IndexOf(Listed, id);
        var view = Box.m_tvc.Owner;
        for (int i = 0; i < 20 && !Cells.Any(c => c.Item!.mail.id == id && Visible(c)); i++)
        {
            var margin = ScreenPoints.CenterOf(view)!.Value + new System.Numerics.Vector2(view.RectTransform!.Rect.Width / 2 - 4, 0);
            rig.Host.DragFrom(margin, new System.Numerics.Vector2(0, index > Cells.Min(c => c.Index) ? 100 : -100), 12);
            rig.Host.RunFrames(40);
        }
        return Cell(id);
    }

    private static bool Visible(MailBoxCell cell)
    {
        var view = Box.m_tvc.RectTransform.WorldRect;
        var rect = cell.RectTransform.WorldRect;
        return rect.Y >= view.Y - 1 && rect.Y + rect.Height <= view.Y + view.Height + 1;
    }

    private static long[] Listed => [.. Box.Rows.Select(r => r.mail.id)];

    private static string? Toast() => LoginRig.LastToast();

    private static void Settle(BootRig rig)
    {
        rig.WaitForInput(() => true);
        rig.Host.RunFrames(30);
        rig.WaitForInput(() => true);
    }

    private static void TapCell(BootRig rig, long id)
    {
        rig.Host.Tap(ScrollTo(rig, id).m_frame);
        Settle(rig);
    }

    private static JsonObject[] ServerMails(BootRig rig) => [.. rig.Server.Player.Root["server"]!["mails"]!.AsArray().OfType<JsonObject>()];

    private static long[] ServerUnread(BootRig rig) => [.. ServerMails(rig).Where(m => GachaRig.Num(m["open_type"]) <= 0).Select(m => (long)GachaRig.Num(m["id"]))];

    private static JsonNode[] Receives(BootRig rig) => [.. rig.Server.Received.Where(c => c.Api == "mail_receive").Select(c => JsonNode.Parse(c.BodyJson!)!["receive_id_list"]!)];

    private static int Gold(BootRig rig) => GachaRig.Num(rig.Server.Player.User["gold"]);

    private static void AddUnits(PlayerState player, int owned)
    {
        var units = player.User["unit"]!["unit_list"]!.AsArray();
        var first = units[0]!;
        for (var id = 3000; units.Count < owned; id++)
        {
            var copy = first.DeepClone().AsObject();
            copy["user_unit_id"] = id;
            copy["is_favorite"] = 0;
            units.Add(copy);
        }
    }

    [Fact]
    public async Task The_list_opens_mails_in_the_pane_receives_one_and_all_and_deletes_the_read_ones()
    {
        await using var rig = await AtMailBoxAsync();
        int gold = Gold(rig);
        // Newest first; two sent at one time list the larger id first; the mail without a date comes last.
        Assert.Equal([6001L, 6002, 6004, 6003, 6005, 6006, 6007, 6008, 6009], Listed);
        Assert.Equal("9/1000", Box.m_countLabel.Text);
        Assert.Equal("8", HomeBehaviour.This!.m_mailCount.Text);

        var gift = Cell(6002);
        // The unit is the present the row shows: its rarity is above the item's and the experience's.
        Assert.Equal(("新年禮物", "蒼嵐", "×1", "2027-01-08"), (gift.m_subject.Text, gift.m_presentName.Text, gift.m_value.Text, gift.m_date.Text));
        Assert.Equal("隨信附上的道具<size=\"" + (gift.m_itemCount.FontSize + 3) + "\">3</size>個", gift.m_itemCount.Text);
        // A grace of one day ends on the send date; seven days end on the sixth day after it; none shows no deadline.
        Assert.Equal("領取期限\n2027-01-08", gift.m_deadline.Text);
        Assert.Equal("領取期限\n2027-01-15", Cell(6001).m_deadline.Text);
        Assert.False(Cell(6003).m_deadlineParent.ActiveSelf);
        Assert.All(gift.m_frame.GetComponentsInChildren<UIImage>(includeInactive: true), i => Assert.Equal(Color.White, i.Color));
        Assert.True(gift.m_thumbnail.Owner.ActiveSelf);
        // Rows are recycled as the list scrolls: the cell that showed this mail may show another one after it.
        var received = ScrollTo(rig, 6008);
        Assert.True(received.m_receivedStamp.ActiveSelf);
        Assert.All(received.m_frame.GetComponentsInChildren<UIImage>(includeInactive: true), i => Assert.Equal(MailBoxCell.RECEIVED_TINT, i.Color));

        // Select, close, reopen: the pane keeps the mail, the marker stays on its row.
        TapCell(rig, 6002);
        Assert.True(Details.IsOpen);
        Assert.Equal(("新年禮物", "運營團隊", "領取期限\n2027-01-08"), (Details.m_subject.Text, Details.m_sender.Text, Details.m_deadline.Text));
        // The unit (rarity 5) first; the experience and the item share rarity 1, and experience's type comes first.
        Assert.Equal(["×1", "×500", "×3"], Details.m_presents.Take(3).Select(p => p.value.Text));
        Assert.False(Details.m_presents[3].value.Owner.ActiveSelf);
        Assert.True(Cell(6002).m_selected.ActiveSelf);
        TapCell(rig, 6002);
        Assert.False(Details.Owner.ActiveSelf);
        Assert.True(Cell(6002).m_selected.ActiveSelf);
        TapCell(rig, 6002);
        Assert.True(Details.IsOpen);
        Assert.Equal("新年禮物", Details.m_subject.Text);
        TapCell(rig, 6008);
        Assert.Equal(("歡迎來到雲海鄉", false), (Details.m_subject.Text, Details.m_receiveButton.Interactable));
        Assert.Equal([6008L], Box.Rows.Where(r => r.selected).Select(r => r.mail.id));
        Assert.True(Cell(6008).m_selected.ActiveSelf);

        // Receive one: the server hands the presents over, the row is stamped, the home's badge counts down.
        TapCell(rig, 6004);
        rig.Host.Tap(Details.m_receiveButton.Owner);
        Settle(rig);
        Assert.Equal("已領取", Toast());
        Assert.Equal([[6004L]], Receives(rig).Select(n => n!.AsArray().Select(i => (long)i!).ToArray()));
        Assert.Equal(gold + 100, Gold(rig));
        Assert.True(Cell(6004).m_receivedStamp.ActiveSelf);
        Assert.False(Details.Owner.ActiveSelf);
        Assert.Equal("7", HomeBehaviour.This!.m_mailCount.Text);
        Assert.Equal(6004, Box.SelectedUserMailId);

        // Receive all: the popup sums by object in its own order, a type-0 mail makes no cell but is sent.
        rig.Host.Tap(Box.Owner.Find("CollectiveReceiptButton")!);
        var popup = rig.WaitFor<MailBoxAllReceivePopup>();
        Settle(rig);
        Assert.Equal(
            [(1, 0, 500), (2, 0, 200), (3, 0, 200), (4, 0, 50), (5, 0, 20), (6, 0, 10), (8, 5, 300), (9, 103, 1), (10, 2, 1), (11, 1012, 1), (12, 201, 3), (12, 302, 1), (12, 601, 2)],
            popup.Presents.Select(p => (p.object_type, p.object_id, p.object_value)));
        var numbers = popup.m_presentCellGO.Parent!.GetComponentsInChildren<MailBoxAllReceivePresentCell>().Select(c => c.m_num.Text);
        Assert.Equal(["500", "200", "200", "50", "20", "10", "300", "1", "1", "1", "3", "1", "2"], numbers);
        rig.Host.Tap(popup.Owner.Find("DecideButton")!);
        Settle(rig);
        Assert.Equal("已全部領取", Toast());
        Assert.False(popup.Owner.IsAlive);
        Assert.Equal([6001L, 6002, 6003, 6005, 6006, 6007, 6009], Receives(rig)[1]!.AsArray().Select(i => (long)i!));
        Assert.Empty(ServerUnread(rig));
        Assert.Equal(gold + 300, Gold(rig));
        Assert.False(HomeBehaviour.This!.m_mailBadge.ActiveSelf);
        Assert.All(Cells, c => Assert.True(c.m_receivedStamp.ActiveSelf));

        // Nothing left: receive all only says so.
        rig.Host.Tap(Box.Owner.Find("CollectiveReceiptButton")!);
        Settle(rig);
        Assert.Equal("無可領取之物品", Toast());
        Assert.Equal(2, Receives(rig).Length);

        // Delete the read mails: no keeps them, yes sends the delete and the list empties.
        rig.Host.Tap(Box.Owner.Find("DeleteReadButton")!);
        var ask = rig.WaitFor<YesNoDialogBehaviour>();
        Assert.Equal(("確認", CommonStrings.MAIL_BOX_DELETE_POPUP_MESSAGE), (ask.headText!.Text, ask.bodyText!.Text));
        rig.Host.Tap(ask.noButton!.Owner);
        Settle(rig);
        Assert.DoesNotContain(rig.Server.Received, c => c.Api == "mail_delete");
        rig.Host.Tap(Box.Owner.Find("DeleteReadButton")!);
        rig.Host.Tap(rig.WaitFor<YesNoDialogBehaviour>().yesButton!.Owner);
        Settle(rig);
        Assert.Single(rig.Server.Received, c => c.Api == "mail_delete");
        Assert.Empty(ServerMails(rig));
        Assert.Empty(Listed);
        Assert.Equal("0/1000", Box.m_countLabel.Text);

        rig.Host.Tap(Box.Owner.Find("BackButton")!);
        Settle(rig);
        Assert.False(Box.Owner.ActiveInHierarchy);
        Assert.True(HomeBehaviour.This!.IsReady);
    }

    [Fact]
    public async Task A_full_unit_box_stops_the_receive_a_refusal_keeps_the_list_and_repeated_taps_receive_once()
    {
        // The unit box takes 120 at the player's rank: at 121 a unit present waits for room.
        await using var rig = await AtMailBoxAsync(p => AddUnits(p, 121));
        TapCell(rig, 6002);
        rig.Host.Tap(Details.m_receiveButton.Owner);
        var full = rig.WaitFor<GachaExpansionDialog>();
        Assert.Equal(GachaExpansionDialog.c_mode_unit, full.m_mode);
        Assert.Empty(Receives(rig));
        rig.Host.Tap(full.Owner.Find("CloseButton")!);
        Settle(rig);

        // Receive all meets the same box first.
        rig.Host.Tap(Box.Owner.Find("CollectiveReceiptButton")!);
        full = rig.WaitFor<GachaExpansionDialog>();
        Assert.Null(GachaRig.Live<MailBoxAllReceivePopup>());
        Assert.Empty(Receives(rig));
        rig.Host.Tap(full.Owner.Find("CloseButton")!);
        Settle(rig);

        // A mail with item presents alone goes ahead whatever the boxes hold; a refusal leaves the list as it was.
        rig.Server.Faults.ForApi("mail_receive", Fault.WithStatus(1099, "refused by the test").FirstOnly(1));
        TapCell(rig, 6001);
        var before = Listed;
        rig.Host.Tap(Details.m_receiveButton.Owner);
        var refusal = rig.WaitFor<YesDialogBehaviour>();
        Assert.Equal("refused by the test", refusal.bodyText!.Text);
        rig.Host.Tap(refusal.yesButton!.Owner);
        Settle(rig);
        Assert.Equal(before, Listed);
        Assert.False(Cell(6001).m_receivedStamp.ActiveSelf);
        Assert.Equal("8", HomeBehaviour.This!.m_mailCount.Text);

        // A double click receives once.
        rig.Host.QuickTap(Details.m_receiveButton.Owner);
        rig.Host.QuickTap(Details.m_receiveButton.Owner);
        Settle(rig);
        Assert.Equal(2, Receives(rig).Length);
        Assert.DoesNotContain(6001L, ServerUnread(rig));

        // A slow server: taps while the call is out do nothing more.
        rig.Server.Faults.ForApi("mail_receive", Fault.Delayed(TimeSpan.FromSeconds(2)).FirstOnly(1));
        TapCell(rig, 6003);
        rig.Host.Tap(Details.m_receiveButton.Owner);
        for (int i = 0; i < 5; i++)
        {
            rig.Host.RunFrames(10);
            rig.Host.Tap(Details.m_receiveButton.Owner);
        }
        Settle(rig);
        Assert.Equal(3, Receives(rig).Length);
        Assert.DoesNotContain(6003L, ServerUnread(rig));
        Assert.True(Cell(6003).m_receivedStamp.ActiveSelf);
    }

    [Fact]
    public async Task A_unit_box_filled_to_its_capacity_still_takes_the_unit()
    {
        await using var rig = await AtMailBoxAsync(p => AddUnits(p, 120));
        TapCell(rig, 6002);
        rig.Host.Tap(Details.m_receiveButton.Owner);
        Settle(rig);
        Assert.Null(GachaRig.Live<GachaExpansionDialog>());
        Assert.Equal("已領取", Toast());
        Assert.Equal(121, rig.Server.Player.User["unit"]!["unit_list"]!.AsArray().Count);
        Assert.True(Cell(6002).m_receivedStamp.ActiveSelf);
    }
}
