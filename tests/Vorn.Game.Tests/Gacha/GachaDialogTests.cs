/*
 * Checks the box check that comes before a draw and the numbers and texts of the orb, gold and
 * ticket confirmations. Each test first changes what the fixture player owns. The box tests then
 * call GachaBehavior.ExistBlankArea and look for the dialog it opens, while the others build a
 * dialog under _dialogs, pass a gacha and a button row to UpdateDialog and read the labels. Frames
 * have to run before an opened dialog is searched for or tapped.
 */
using System.Text.Json;
using Applet;
using Vorn.Engine;
using Vorn.Game.Tests.Master;
using Vorn.Game.Tests.UserModel;

namespace Vorn.Game.Tests.Gacha;

/// <summary>The box check and the draw confirmations' numbers and texts, on their own layouts over the fixture player.</summary>
[Collection("Engine")]
public sealed class GachaDialogTests : HostedTest
{
    private readonly User _user;
    private readonly UiNode _dialogs;

    public GachaDialogTests()
    {
        FixtureMaster.Load();
        var player = Path.Combine(MasterTestFiles.FixtureFolder, "..", "standin", "player.json");
        _user = User.Create();
        // Only the file's user object is written over the newly created user, and it is this
        // instance that the tests change afterwards.
        RecordJson.FromJsonOverwrite(JsonDocument.Parse(File.ReadAllText(player)).RootElement.GetProperty("user").GetRawText(), _user);
        var root = UiNode.Canvas("GachaObject");
        SceneManager.ActiveScene.AddRoot(root.Object);
        _dialogs = root.Fill("Dialogs");
        PopupSystem.This();
        Host.RunFrames(2);
    }

    /// <summary>
    /// A dialog that is destroyed or inactive counts as none, which is what lets the close test
    /// wait for null.
    /// </summary>
    private static GachaExpansionDialog? BoxDialog() =>
        SceneObject.FindAllOfType<GachaExpansionDialog>().FirstOrDefault(d => d.Owner.IsAlive && d.Owner.ActiveInHierarchy);

    /// <summary>
    /// Fills both boxes with copies of the first unit and picture owned, numbered from 1, so only
    /// the counts differ between cases. The player must own at least one of each beforehand, or the
    /// index 0 lookups throw.
    /// </summary>
    private void Fill(int units, int pictures)
    {
        var unit = _user.unit!.unit_list[0];
        _user.unit.unit_list = Enumerable.Range(0, units).Select(i => new UserData.UserUnit { user_unit_id = 1 + i, unit_id = unit.unit_id }).ToList();
        // The picture box at its first rank.
        _user.picture!.expansion_rank = 0;
        var picture = _user.picture.picture_list[0];
        _user.picture.picture_list = Enumerable.Range(0, pictures).Select(i => new UserData.UserPicture { user_picture_id = 1 + i, picture_id = picture.picture_id }).ToList();
    }

    // The boxes: units at the fixture's rank 1 hold 120, pictures at rank 0 hold 100.
    [Theory]
    [InlineData(120, 100, true, -1)]
    [InlineData(121, 100, false, GachaExpansionDialog.c_mode_unit)]
    [InlineData(120, 101, false, GachaExpansionDialog.c_mode_picture)]
    [InlineData(121, 101, false, GachaExpansionDialog.c_mode_unit)]
    public void The_box_check_opens_the_box_full_dialog_only_past_capacity_and_for_the_unit_box_first(int units, int pictures, bool room, int mode)
    {
        Fill(units, pictures);
        // The check both answers and acts: when it returns false it has also asked for the dialog.
        // A box that is exactly full still passes, so 120 units are fine and 121 are not.
        Assert.Equal(room, GachaBehavior.ExistBlankArea());
        Host.RunFrames(3);
        var dialogs = SceneObject.FindAllOfType<GachaExpansionDialog>().Where(d => d.Owner.IsAlive && d.Owner.ActiveInHierarchy).ToList();
        // The mode of -1 in the first row is never compared, because this branch returns before
        // that.
        if (room)
        {
            Assert.Empty(dialogs);
            return;
        }
        // With both boxes over capacity there must still be one dialog only, the unit one.
        var dialog = Assert.Single(dialogs);
        Assert.Equal(mode, dialog.m_mode);
        Assert.Equal(mode == GachaExpansionDialog.c_mode_unit ? CommonStrings.GACHA_EXPANSION_UNIT_MESSAGE : CommonStrings.GACHA_EXPANSION_PICTURE_MESSAGE,
            dialog.bodyText!.Text);
    }

    [Fact]
    public void The_box_full_dialogs_close_button_destroys_it_and_goes_nowhere()
    {
        Fill(121, 1);
        Assert.False(GachaBehavior.ExistBlankArea());
        Host.RunFrames(20);
        var dialog = BoxDialog()!;
        Host.Tap(dialog.Owner.Find("Frame/CloseButton")!);
        Assert.True(Host.RunUntil(() => BoxDialog() == null, 2));
        // Closing must not leave a request for recycle mode on either list, or the next visit to
        // it would open in that mode.
        Assert.False(UnitList.openRecycleMode);
        Assert.False(PictureList.openRecycleMode);
    }

    private static GachaRecord Gacha(int id) => MasterDB.This().Gacha!.Find(id)!;

    /// <summary>
    /// Only the first cost slot is filled; the defaults make it a cost in orbs with no item.
    /// </summary>
    private static GachaButtonRecord Row(int cost, int drops, int type = ObjectMaster.TYPE_ORB, int item = 0) =>
        new() { id = 1, consume_type1 = type, consume_id1 = item, consume_value1 = cost, drop_count = drops };

    [Fact]
    public void The_orb_confirmation_caps_what_is_held_and_what_is_left_at_the_orb_maximum()
    {
        // With 1,200,000 held and a cost of 3000, 1,197,000 would be left. Both are over the cap,
        // so both labels show 999999 and their difference does not match the cost shown.
        _user.orb = new UserData.Orb { free = 1_200_000 };
        var dialog = GachaDialogLayout.Orb(_dialogs, null!, null!, null!);
        dialog.UpdateDialog(Gacha(1), Row(3000, 1));
        Assert.Equal(("3000", "999999", "999999"), (dialog.costOrbCount!.Text, dialog.consumeOrbCount!.Text, dialog.consumeOrbRemain!.Text));
        Assert.Equal(("召喚1次", "要召喚1次嗎？"), (dialog.headerText!.Text, dialog.innerText!.Text));
    }

    [Theory]
    [InlineData(1, "召喚1次", "要召喚1次嗎？")]
    [InlineData(10, "連續召喚", "要召喚10次嗎？")]
    public void The_gold_confirmation_names_one_draw_or_ten(int drops, string head, string inner)
    {
        var dialog = GachaDialogLayout.Gold(_dialogs, null!, null!, null!);
        // The first value is the gold cost and the second the crystal cost. The player holds 48250
        // gold and 25 crystals, so 0 and 25 - 30 = -5 are left; the dialog does not stop at zero.
        dialog.UpdateDialog(Gacha(1), new GachaButtonRecord { id = 4, consume_type1 = ObjectMaster.TYPE_GOLD, consume_value1 = 48250, consume_value2 = 30, drop_count = drops });
        Assert.Equal((head, inner), (dialog.headerText!.Text, dialog.innerText!.Text));
        // Exactly the gold held, and more crystals than held: what is left shows as it is.
        Assert.Equal(("48250", "0", "25", "-5"), (dialog.consumeGoldCount!.Text, dialog.consumeGoldRemain!.Text, dialog.consumeCrystalCount!.Text, dialog.consumeCrystalRemain!.Text));
    }

    /// <summary>
    /// A drop count of 0 lets the tickets held decide, up to ten draws: 25 tickets give 10 draws
    /// and leave 15. A fixed count of 10 at a price of 10 uses ten tickets for the whole set, not
    /// ten for each draw.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 4, 4, "連續召喚", "要召喚4次嗎？", "0")]
    [InlineData(0, 1, 25, 10, "連續召喚", "要召喚10次嗎？", "15")]
    [InlineData(0, 1, 1, 1, "召喚1次", "要召喚1次嗎？", "0")]
    [InlineData(10, 10, 10, 10, "連續召喚", "要召喚10次嗎？", "0")]
    public void The_ticket_confirmation_counts_the_draws_the_tickets_pay_for_and_sends_that_count(int drops, int price, int held, int count,
        string head, string inner, string left)
    {
        // The player's own item entry is changed in place, and First throws if the fixture player
        // has no such ticket.
        var tickets = _user.item!.item_list.First(i => i.item_id == GachaTicketPanel.c_ticket_unit);
        tickets.num = held;
        var dialog = GachaDialogLayout.Ticket(_dialogs, null!, null!, null!);
        dialog.UpdateDialog(Gacha(3), Row(price, drops, ObjectMaster.TYPE_ITEM, GachaTicketPanel.c_ticket_unit), GachaArt.TicketAtlas());
        // The stored count must match the one shown in the texts, so the player confirms the same
        // number of draws that the dialog holds.
        Assert.Equal(count, dialog.m_gchcnt);
        Assert.Equal((count.ToString(), head, inner, left), (dialog.costTicketCount!.Text, dialog.headerText!.Text, dialog.innerText!.Text, dialog.haveTicketRemain!.Text));
        Assert.All(dialog.ticketIcons, i => Assert.Equal("ticket_unit_icon", i!.Sprite?.Name));
    }
}
