using Applet;
using Vorn.Engine;

namespace Vorn.Game.Tests.Units;

/// <summary>
/// The rules of the equipment page and the costume change over the fixture master and player: the slots the
/// recommendation fills and with what, the stage named on a locked slot, the picker's judge, and the costumes
/// listed with what each needs at a given time.
/// </summary>
[Collection("Engine")]
public sealed class EquipmentRulesTests : HostedTest
{
    public EquipmentRulesTests() => FixturePlayer.Load();

    private static UnitDetailsEquipment.Candidate Card(long id, int power, bool atLimit = false, int pictureId = 0, int albumId = 0) =>
        new(id, pictureId == 0 ? (int)id : pictureId, power, atLimit, albumId);

    public static TheoryData<string, long[], int, UnitDetailsEquipment.Candidate[], (int Slot, long Card)[]> RecommendCases => new()
    {
        {
            "three empty open slots: the best card on the highest slot",
            [0, 0, 0, 0, 0], 3,
            [Card(11, 600), Card(12, 900), Card(13, 500), Card(14, 700), Card(15, 800)],
            [(3, 12), (2, 15), (1, 14)]
        },
        {
            "an occupied slot keeps its card and is skipped",
            [0, 99, 0, 0, 0], 2,
            [Card(11, 300), Card(12, 800)],
            [(1, 12)]
        },
        {
            "copies of one card at equal power: the lower id first",
            [0, 0, 0, 0, 0], 2,
            [Card(22, 500, pictureId: 7), Card(21, 500, pictureId: 7)],
            [(2, 21), (1, 22)]
        },
        {
            "at equal power a card at its last limit break comes first",
            [0, 0, 0, 0, 0], 2,
            [Card(31, 500), Card(32, 500, atLimit: true)],
            [(2, 32), (1, 31)]
        },
        {
            "different cards at equal power: the higher album number first",
            [0, 0, 0, 0, 0], 2,
            [Card(41, 500, albumId: 3), Card(42, 500, albumId: 9)],
            [(2, 42), (1, 41)]
        },
        {
            "fewer cards than empty slots: the highest slots only",
            [0, 0, 0, 0, 0], 4,
            [Card(51, 100)],
            [(4, 51)]
        },
        { "no free card", [0, 0, 0, 0, 0], 3, [], [] },
        { "no empty open slot", [1, 2, 0, 0, 0], 2, [Card(61, 900)], [] },
        { "the closed slots are never filled", [0, 0, 0, 0, 0], 0, [Card(71, 900)], [] },
    };

    [Theory]
    [MemberData(nameof(RecommendCases))]
    public void The_recommendation_fills_the_empty_open_slots_from_the_highest_down_with_the_best_free_cards(
        string why, long[] slots, int unlocked, UnitDetailsEquipment.Candidate[] free, (int Slot, long Card)[] expected)
    {
        var plan = UnitDetailsEquipment.Recommend(slots, unlocked, free);
        Assert.True(expected.SequenceEqual(plan.Select(p => (p.spellcard_number, p.user_picture_id))), why);
        // The order of the cards handed over never changes the request.
        var turned = UnitDetailsEquipment.Recommend(slots, unlocked, free.Reverse());
        Assert.Equal(plan.Select(p => (p.spellcard_number, p.user_picture_id)), turned.Select(p => (p.spellcard_number, p.user_picture_id)));
    }

    // The fixture stages open 1, 2, 3, 4 and 5 slots at limit break 0 to 4.
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(0, 2, 2)]
    [InlineData(1, 2, 2)]
    [InlineData(1, 4, 4)]
    [InlineData(3, 4, 4)]
    [InlineData(0, 5, null)] // no stage opens a sixth slot
    [InlineData(4, 4, null)] // no stage after the last
    public void A_closed_slot_names_the_first_later_stage_that_opens_it(int stage, int index, int? expected) =>
        Assert.Equal(expected, UnitDetailsEquipment.UnlockStage(stage, index));

    [Theory]
    [InlineData(5001L, 5001L, 1001L, PictureList.DataState.Selected)] // the card on this slot
    [InlineData(5003L, 5001L, 0L, PictureList.DataState.Normal)] // free
    [InlineData(5003L, 0L, 1002L, PictureList.DataState.Invalid)] // worn by another unit
    [InlineData(5004L, 5001L, 1001L, PictureList.DataState.Invalid)] // on another slot of this unit
    [InlineData(5005L, 0L, 0L, PictureList.DataState.Normal)] // an empty slot, a free card
    public void The_picker_selects_the_slots_card_offers_free_cards_and_refuses_worn_ones(
        long cardId, long shown, long wornBy, PictureList.DataState expected)
    {
        var card = User.This()!.picture!.Find(cardId)!;
        card.equip_user_unit_id = wornBy;
        var item = new PictureListItem { type = PictureListItemType.Picture, user_picture = card, user_picture_id = cardId };
        Assert.Equal(expected, UnitDetailsEquipment.Judge(item, shown));
    }

    [Theory]
    [InlineData(101, new[] { 1011, 1012, 1014, 1013 })] // by file number, whatever the ids
    [InlineData(103, new[] { 1031 })] // a costume the album hides is not listed
    [InlineData(199, new int[0])]
    public void A_units_costumes_are_the_album_visible_ones_by_file_number(int unitId, int[] expected) =>
        Assert.Equal(expected, UnitDetailsCostumeChange.CostumeList(unitId).Select(c => c.id));

    // Costume 1012 is on sale from 2026 to 2030, 1013 through 2025; 1011 and 1014 are owned.
    [Theory]
    [InlineData(1011, "2026-12-29 10:00:00", UnitDetailsCostumeCell.CostumeLockType.None)]
    [InlineData(1014, "2024-01-01 00:00:00", UnitDetailsCostumeCell.CostumeLockType.None)]
    [InlineData(1012, "2026-12-29 10:00:00", UnitDetailsCostumeCell.CostumeLockType.Shop)]
    [InlineData(1012, "2025-12-31 23:59:59", UnitDetailsCostumeCell.CostumeLockType.DontHave)] // before its window
    [InlineData(1013, "2025-12-31 23:59:59", UnitDetailsCostumeCell.CostumeLockType.Shop)] // the last second of its window
    [InlineData(1013, "2026-01-01 00:00:00", UnitDetailsCostumeCell.CostumeLockType.DontHave)] // after it
    public void A_costume_not_owned_is_in_the_shop_only_inside_a_sale_window(int costumeId, string now, UnitDetailsCostumeCell.CostumeLockType expected)
    {
        GameSystem.This().Time.Reset(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(expected, UnitDetailsCostumeChange.LockTypeOf(costumeId));
    }
}
