using Applet;
using Vorn.Engine;
using Vorn.Game.Tests.UserModel;

namespace Vorn.Game.Tests.Events;

/// <summary>The mail box's rules over the fixture masters and the fixture player: orders, deadlines, the box check and the sums.</summary>
[Collection("Engine")]
public sealed class MailBoxRuleTests : HostedTest
{
    private readonly User m_user;

    public MailBoxRuleTests()
    {
        FixtureMaster.Load();
        m_user = EventFixture.Player();
        EventFixture.SetClock(EventPageRuleTests.Now);
    }

    private static MailBox.Mail Mail(long id, string sendAt, int openType = 0, params (int Type, int Id, int Value)[] presents) => new()
    {
        id = id,
        send_at = sendAt,
        open_type = openType,
        present_list = [.. presents.Select(p => new MailBox.Present { object_type = p.Type, object_id = p.Id, object_value = p.Value })],
    };

    public static TheoryData<(int, int, int)[], (int, int)[]> PresentOrders => new()
    {
        // A unit (rarity 5) before an item and experience of rarity 1; of those, the type shown first comes first.
        { [(12, 201, 3), (9, 103, 1), (1, 0, 500)], [(9, 103), (1, 0), (12, 201)] },
        // Rarity decides first: the ticket (4) before the picture (2) and the gold (1).
        { [(3, 0, 100), (10, 2, 1), (12, 302, 1)], [(12, 302), (10, 2), (3, 0)] },
        // A unit and a costume share rarity 5: the unit's type comes first; two units by their album places.
        { [(11, 10102, 1), (9, 103, 1), (9, 101, 1)], [(9, 101), (9, 103), (11, 10102)] },
        // Presents that tie keep the server's order; a type the master lacks sorts as the least.
        { [(99, 2, 1), (3, 0, 5), (3, 0, 7)], [(3, 0), (3, 0), (99, 2)] },
    };

    [Theory]
    [MemberData(nameof(PresentOrders))]
    public void Presents_list_by_rarity_then_type_order_then_order_within_the_type((int, int, int)[] presents, (int, int)[] expected)
    {
        var row = MailBoxItem.From(Mail(1, "2027-01-01 00:00:00", 0, presents));
        Assert.Equal(expected, row.present_list.Select(p => (p.object_type, p.object_id)));
    }

    [Fact]
    public void Mails_list_the_later_send_date_first_the_larger_id_among_equals_and_an_undated_one_last()
    {
        MailBox.Mail[] mails =
        [
            Mail(10, "2027-01-07 09:00:00"), Mail(11, "not a date"), Mail(12, "2027-01-09 12:00:00"), Mail(13, "2027-01-07 09:00:00"),
            Mail(9, ""), Mail(14, "2026-12-31 23:59:59"),
        ];
        var rows = mails.Select(MailBoxItem.From).ToList();
        rows.Sort(MailBoxItem.Compare);
        Assert.Equal([12L, 13, 10, 14, 11, 9], rows.Select(r => r.mail.id));
        Assert.Equal(["2027-01-09", "", ""], new[] { "2027-01-09 12:00:00", "not a date", "" }.Select(MailBoxBehaviour.FormatDate));
    }

    [Theory]
    [InlineData(0, "2027-01-07 09:00:00", null)]
    [InlineData(-3, "2027-01-07 09:00:00", null)]
    [InlineData(1, "2027-01-07 09:00:00", "2027-01-07")]
    [InlineData(7, "2027-01-07 09:00:00", "2027-01-13")]
    [InlineData(7, "2026-12-28 23:00:00", "2027-01-03")]
    [InlineData(7, "soon", null)]
    public void The_deadline_is_the_send_date_plus_the_grace_less_one_day(int grace, string sendAt, string? expected) =>
        Assert.Equal(expected, MailBoxItem.Deadline(grace, MailBoxBehaviour.ParseDate(sendAt)));

    private void Own(int units, int pictures)
    {
        m_user.unit!.expansion_rank = 1;
        m_user.picture!.expansion_rank = 0;
        var first = m_user.unit!.unit_list[0];
        for (long id = 90000; m_user.unit.unit_list.Count < units; id++)
            m_user.unit.unit_list.Add(new UserData.UserUnit { user_unit_id = id, unit_id = first.unit_id });
        var card = m_user.picture!.picture_list[0];
        for (long id = 90000; m_user.picture.picture_list.Count < pictures; id++)
            m_user.picture.picture_list.Add(new UserData.UserPicture { user_picture_id = id, picture_id = card.picture_id });
    }

    // At these ranks the unit box takes 120 (rank 1) and the picture box 100 (rank 0).
    public static TheoryData<int, int, int, int, bool> StorageCases => new()
    {
        { 120, 12, ObjectMaster.TYPE_UNIT, 0, true },
        { 121, 12, ObjectMaster.TYPE_UNIT, 0, false },
        { 121, 12, ObjectMaster.TYPE_UNIT, 1, true },
        { 121, 12, ObjectMaster.TYPE_PICTURE, 0, true },
        { 15, 101, ObjectMaster.TYPE_ITEM, 0, true },
        { 15, 101, ObjectMaster.TYPE_PICTURE, 0, false },
        { 15, 100, ObjectMaster.TYPE_PICTURE, 0, true },
    };

    [Theory]
    [MemberData(nameof(StorageCases))]
    public void The_box_check_stops_only_a_unit_or_card_for_a_box_already_over_its_capacity(int units, int pictures, int presentType, int openType, bool passes)
    {
        Own(units, pictures);
        var mails = new[] { Mail(1, "2027-01-01 00:00:00", openType, (presentType, 2, 1)), Mail(2, "2027-01-01 00:00:00", 0, (3, 0, 100)) };
        Assert.Equal(passes, MailBoxBehaviour.ExistBlankArea(mails));
    }

    [Fact]
    public void Receive_all_sums_each_object_of_the_unreceived_mails_in_type_then_object_order()
    {
        var sums = MailBoxAllReceivePopup.Sum(
        [
            Mail(1, "", 0, (3, 0, 100), (11, 10102, 1)),
            Mail(2, "", 0, (3, 0, 100), (0, 0, 0)),
            Mail(3, "", 0, (3, 0, 100), (9, 103, 1)),
            Mail(4, "", 1, (3, 0, 100), (12, 201, 9)),
            Mail(5, "", 0, (0, 0, 0)),
            Mail(6, "", 0, (11, 10201, 1), (12, 601, 2), (12, 201, 1)),
        ]);
        // Gold 3 × 100; the received mail counts nothing; type 0 is no present. Costumes sort by their unit's album
        // place (101 before 102), items by their order; rarity plays no part.
        Assert.Equal([(3, 0, 300), (9, 103, 1), (11, 10102, 1), (11, 10201, 1), (12, 201, 1), (12, 601, 2)],
            sums.Select(p => (p.object_type, p.object_id, p.object_value)));
    }
}
