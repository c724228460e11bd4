/*
 * Opens the picture list in its various modes and checks the rows, their order, the selection and
 * the value handed to the caller. Each test starts on a loaded list over a JSON-built user, shows
 * it in one mode, usually with a judge that gives each card a state, then taps rows by calling the
 * list's methods directly. Callbacks collect their results in one list, so a test can check both
 * what was passed on and how often. Sort and filter settings live in the registry under a key per
 * mode, and tests write or read them there.
 */
using System.Globalization;
using Applet;
using Vorn.Engine;
using Vorn.Game.Tests.UserModel;
using Mode = PictureList.ShowMode;
using SortType = PictureListSortFilter.PictureSortType;
using State = PictureList.DataState;

namespace Vorn.Game.Tests.Cards;

/// <summary>
/// The picture list opened for each purpose over a small user of its own (the fixture master's cards 1-12):
/// what it shows, orders, greys and passes on after scripted taps.
/// </summary>
[Collection("Engine")]
public sealed class PictureListTests : HostedTest, IDisposable
{
    /// <summary>
    /// Holds whatever a callback passes: an item for a single choice, the items for a multiple one,
    /// or null when nothing was chosen.
    /// </summary>
    private readonly List<object?> _choices = [];

    /// <summary>(user_picture_id, picture_id, spec_actualize, potential_limitbreak, equip_user_unit_id, is_protection).</summary>
    private static readonly (long Id, int Picture, int Spec, int Break, long Worn, int Locked)[] Cards =
    [
        (11, 1, 0, 0, 0, 0),  // type 1, rarity 1
        (12, 3, 0, 0, 0, 0),  // type 2, rarity 3
        (13, 4, 0, 0, 0, 0),  // type 2, rarity 4
        (14, 9, 0, 0, 0, 1),  // type 3, rarity 5, protected
        (15, 10, 2, 0, 0, 0), // type 4, rarity 5, strengthened
        (16, 2, 0, 1, 701, 0), // type 1, rarity 2, worn, broken once
        (17, 1, 0, 0, 0, 0),  // a second copy of card 1
    ];

    /// <summary>
    /// Gives each test the standard cards. A test that needs others calls Start again, which
    /// replaces both the user and the list.
    /// </summary>
    public PictureListTests() => Start(Cards);

    // The master store is process-wide: the tests after these start without it.
    void IDisposable.Dispose()
    {
        MasterDB.Reset();
        Dispose();
    }

    /// <summary>
    /// Can be called repeatedly. A list left from an earlier call is destroyed and a frame is run
    /// before the next is loaded, so that the static This does not still point to the old one.
    /// </summary>
    private void Start(IEnumerable<(long Id, int Picture, int Spec, int Break, long Worn, int Locked)> cards)
    {
        if (PictureList.This is { } old)
        {
            SceneObject.Destroy(old.Owner);
            Host.RunFrames(1);
        }
        FixtureMaster.Load();
        var list = string.Join(",", cards.Select(c => string.Format(CultureInfo.InvariantCulture,
            """{{"user_picture_id":{0},"picture_id":{1},"spec_actualize":{2},"potential_limitbreak":{3},"equip_user_unit_id":{4},"is_protection":{5},"is_new":0}}""",
            c.Id, c.Picture, c.Spec, c.Break, c.Worn, c.Locked)));
        var user = User.Create();
        // Unit 701 is included because card 16 refers to it by id; the list resolves that id to
        // the unit wearing the card.
        RecordJson.FromJsonOverwrite("""{"unit":{"unit_list":[{"user_unit_id":701,"unit_id":101}]},"picture":{"expansion_rank":1,"picture_list":[""" + list + "]}}", user);
        var canvas = Canvas.CreateRoot("Screen");
        bool loaded = false;
        PictureList.LoadStart(canvas.Transform, () => loaded = true);
        Assert.True(Host.RunUntil(() => loaded, 5));
    }

    /// <summary>
    /// Read anew on each use, so it follows a list replaced by Start.
    /// </summary>
    private static PictureList List => PictureList.This!;

    /// <summary>
    /// Ids in the order shown. Rows of type Remove are not filtered out, so tests that may have one
    /// check the row types instead.
    /// </summary>
    private static long[] Shown() => List.ShownItems.Select(i => i.user_picture_id).ToArray();

    /// <summary>
    /// First throws when the card is not shown, so a tap on a hidden card fails the test at once.
    /// </summary>
    private static PictureListItem Row(long id) => List.ShownItems.First(i => i.user_picture_id == id && i.type == PictureListItemType.Picture);

    private static long[] Greyed() => List.ShownItems.Where(i => i.disable).Select(i => i.user_picture_id).ToArray();

    private static long[] Chosen() => List.ShownItems.Where(i => i.selected).Select(i => i.user_picture_id).ToArray();

    /// <summary>
    /// Shows the list for one choice. The judge is asked for each card's state; the callback's
    /// argument is kept as it comes, null included.
    /// </summary>
    private void Single(Mode mode, Func<PictureListItem, State>? judge = null) => List.Show(mode, judge, item => _choices.Add(item), true);

    /// <summary>
    /// Must run before the list is shown, as the setting is picked up from the registry when a mode
    /// opens.
    /// </summary>
    private static void Store(Mode mode, string json)
    {
        RegistrySystem.This().SetValue(PictureListSortFilter.KeyOf(mode), json);
        RegistrySystem.This().Write();
    }

    private static string Stored(Mode mode) => RegistrySystem.This().TryGetString(PictureListSortFilter.KeyOf(mode), "");

    [Fact]
    public void The_plain_list_shows_every_card_with_count_and_capacity_and_a_tap_passes_it_at_once()
    {
        Single(Mode.PictureScene);
        Assert.Equal(Cards.Length, Shown().Length);
        Assert.Equal("7", List.m_pictureCountText!.Text);
        Assert.Equal("/110", List.m_capacityText!.Text);
        Assert.DoesNotContain(List.ShownItems, i => i.type == PictureListItemType.Remove);
        // The card stores only the unit's id; the row must carry the unit itself.
        Assert.Equal(701, Row(16).equip_user_unit!.user_unit_id);

        // In this mode a tap is the whole choice: the card is passed on and the list closes with
        // no decide step.
        List.Select(Row(13));

        Assert.Equal(13, Assert.IsType<PictureListItem>(Assert.Single(_choices)).user_picture_id);
        Assert.False(List.IsActive);
    }

    [Theory]
    [InlineData(Mode.PictureScene_Recycle, State.Normal)]
    [InlineData(Mode.Recycle, State.Selected)]
    [InlineData(Mode.Select_PicturePotentialLimitbreak, State.Selected)]
    public void Purposes_that_use_cards_up_never_list_a_protected_card_whatever_the_judge_says(Mode mode, State answer)
    {
        // Answering Selected is the strongest case: even a preselection by the judge does not
        // bring protected card 14 into a list whose cards get used up.
        List.ShowMultiSelect(mode, 10, _ => answer, items => _choices.Add(items), true);
        Assert.DoesNotContain(14L, Shown());
    }

    [Theory]
    [InlineData(Mode.PictureScene)]
    [InlineData(Mode.Select_UnitEquipment)]
    public void Other_purposes_list_protected_cards(Mode mode)
    {
        Single(mode);
        Assert.Contains(14L, Shown());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_remove_row_comes_only_with_a_preselection_and_always_first(int orderBy)
    {
        // Both sort directions are tried because the remove row must stay on top and not be sorted
        // along with the cards.
        Store(Mode.Select_UnitEquipment, "{\"orderBy\":" + orderBy + ",\"sortType\":1,\"typeFilter\":0,\"rareFilter\":0}");
        Single(Mode.Select_UnitEquipment);
        Assert.DoesNotContain(List.ShownItems, i => i.type == PictureListItemType.Remove);

        // A preselected card means there is something to take off, which is what brings the remove
        // row in.
        Single(Mode.Select_UnitEquipment, item => item.user_picture_id == 13 ? State.Selected : State.Normal);
        Assert.Equal(PictureListItemType.Remove, List.ShownItems.First().type);
        Assert.Single(List.ShownItems, i => i.type == PictureListItemType.Remove);
    }

    [Fact]
    public void On_a_spell_card_slot_decide_is_on_from_the_start_and_a_tap_moves_the_choice()
    {
        // Card 13 stands for the one already in the slot. Card 16 is invalid, which differs from
        // hidden: it is listed, but a tap on it leaves the choice alone.
        Single(Mode.Select_UnitEquipment, item => item.user_picture_id switch { 13 => State.Selected, 16 => State.Invalid, _ => State.Normal });
        Assert.True(List.m_decideButtonGO!.GetComponent<Vorn.Engine.Button>()!.Interactable);
        Assert.True(Row(16).invalid);
        List.Select(Row(16));
        Assert.Equal([13L], Chosen());

        // With a limit of one in this mode, a second tap replaces the choice, so no other row has
        // to turn grey.
        List.Select(Row(11));
        Assert.Equal([11L], Chosen());
        Assert.Empty(Greyed());

        List.OnSelectDecideClick();
        Assert.Equal(11, Assert.IsType<PictureListItem>(Assert.Single(_choices)).user_picture_id);
    }

    [Fact]
    public void As_material_one_card_can_be_chosen_and_the_others_grey_until_it_is_let_go()
    {
        // Hides the card being broken and all other pictures, which leaves 17, the second copy of
        // card 1.
        Single(Mode.Select_PicturePotentialLimitbreak, item => item.picture_id == 1 && item.user_picture_id != 11 ? State.Normal : State.Hide);
        Assert.Equal([17L], Shown());
        // Three copies are needed here: one to break and two to choose between.
        Start([(11, 1, 0, 0, 0, 0), (17, 1, 0, 0, 0, 0), (18, 1, 0, 0, 0, 0)]);
        Single(Mode.Select_PicturePotentialLimitbreak, item => item.user_picture_id != 11 ? State.Normal : State.Hide);

        List.Select(Row(17));
        Assert.Equal([18L], Greyed());
        // The limit is also one, but here the greyed row ignores the tap and the first choice
        // stays. The choice changes only after 17 is tapped again to let it go.
        List.Select(Row(18));
        Assert.Equal([17L], Chosen());
        List.Select(Row(17));
        Assert.Empty(Greyed());
    }

    [Fact]
    public void In_the_farewell_the_eleventh_card_is_greyed_and_ignores_taps_until_one_is_let_go()
    {
        // Twelve copies with ids 101 to 112, two more than the limit of 10, so that there are rows
        // left over to turn grey.
        Start(Enumerable.Range(1, 12).Select(i => ((long)100 + i, 1, 0, 0, 0L, 0)));
        Single(Mode.PictureScene);
        List.ChangeToRecycle();
        Assert.Equal(Mode.PictureScene_Recycle, List.Mode);
        // Copied to a list so that the same row objects are tapped throughout and the indices
        // hold.
        var rows = List.ShownItems.ToList();
        foreach (var row in rows.Take(10))
            List.Select(row);

        Assert.Equal(rows.Skip(10).Select(r => r.user_picture_id), Greyed());
        // The tap on a greyed row must leave the count at 10; once rows[0] is let go the same tap
        // works.
        List.Select(rows[10]);
        Assert.Equal(10, Chosen().Length);
        Assert.Equal("10/10", List.m_selectCountText!.Text);
        // Ten fresh copies of a rarity-1 card.
        Assert.Equal((500, 50, 10), List.RecycleYields);

        List.Select(rows[0]);
        Assert.Empty(Greyed());
        List.Select(rows[10]);
        Assert.Contains(rows[10].user_picture_id, Chosen());
    }

    [Fact]
    public void A_multiple_choice_beyond_its_limit_is_refused_not_swapped()
    {
        // Uses the equipment mode with a limit of 2. Unlike a single choice, where a new tap
        // replaces the old one, the third tap is dropped and the first two stay.
        List.ShowMultiSelect(Mode.Select_UnitEquipment, 2, null, items => _choices.Add(items), true);
        List.Select(Row(11));
        List.Select(Row(12));
        List.Select(Row(13));
        Assert.Equal([11L, 12], Chosen().Order());
    }

    [Fact]
    public void In_the_farewell_a_worn_card_shows_only_while_the_equip_filter_is_off_and_drops_from_the_choice_when_it_is_on_again()
    {
        Single(Mode.PictureScene);
        List.ChangeToRecycle();
        Assert.DoesNotContain(16L, Shown());
        // The toggle reads the other way round from the filter: off means worn cards are hidden,
        // on means they are shown.
        Assert.False(List.m_equipFilterToggle!.IsOn);

        List.OnEquipFilterClick();
        Assert.True(List.m_equipFilterToggle.IsOn);
        List.Select(Row(16));
        Assert.Equal([16L], Chosen());

        // Hiding a card also takes it out of the choice, so nothing the user can no longer see is
        // given away. Showing it again does not bring the choice back.
        List.OnEquipFilterClick();
        Assert.DoesNotContain(16L, Shown());
        Assert.Equal(0, List.SelectCount);
        List.OnEquipFilterClick();
        Assert.False(Row(16).selected);

        // Every new show switches the filter on again.
        List.ReturnFromRecycleToPictureScene();
        Single(Mode.PictureScene);
        List.ChangeToRecycle();
        Assert.DoesNotContain(16L, Shown());
    }

    [Fact]
    public void The_warnings_name_rarity_four_and_up_worn_and_strengthened_cards_in_that_order()
    {
        Single(Mode.PictureScene);
        string Warn(params long[] ids) => PictureList.Warnings(ids.Select(Row));

        // Rarities 1 and 3 give no warning, and rarity 4 is the lowest that does.
        Assert.Equal("", Warn(11, 12));
        Assert.Equal(CommonStrings.PICTURE_WARNING_OVER_RARE_MESSAGE, Warn(13));
        // Card 16 is worn and broken once, card 15 is of rarity 5 and has spec 2. The order of the
        // texts is fixed and does not follow the order of the cards, and the strengthened text
        // comes once though both cards call for it.
        Assert.Equal(string.Join("\n\n", CommonStrings.PICTURE_WARNING_OVER_RARE_MESSAGE, CommonStrings.PICTURE_WARNING_EQUIP_MESSAGE,
            CommonStrings.PICTURE_WARNING_STRENGTHENED_MESSAGE), Warn(16, 15));
        // Card 16 has spec 0, so a limit break alone counts as strengthened.
        Assert.Equal(CommonStrings.PICTURE_WARNING_EQUIP_MESSAGE + "\n\n" + CommonStrings.PICTURE_WARNING_STRENGTHENED_MESSAGE, Warn(16));
    }

    /// <summary>
    /// Where the chosen key ties, rarity decides: by SpecActualize card 15 leads with 2 and the
    /// others, all 0, follow as 13, 12, 16 by rarity 4, 3, 2. Cards 11 and 17 are the same picture,
    /// so their ids decide, the lower first in descending order. GetTime likewise puts the lower id
    /// first when descending.
    /// </summary>
    [Theory]
    // Descending (0) and ascending (1) orders of each key over cards whose keys differ.
    [InlineData(SortType.Rare, 0, new long[] { 15, 13, 12, 16, 11, 17 })]
    [InlineData(SortType.Rare, 1, new long[] { 17, 11, 16, 12, 13, 15 })]
    [InlineData(SortType.SpecActualize, 0, new long[] { 15, 13, 12, 16, 11, 17 })]
    [InlineData(SortType.PotentialLimitbreak, 0, new long[] { 16, 15, 13, 12, 11, 17 })]
    [InlineData(SortType.GetTime, 0, new long[] { 11, 12, 13, 15, 16, 17 })]
    [InlineData(SortType.GetTime, 1, new long[] { 17, 16, 15, 13, 12, 11 })]
    public void Each_key_orders_the_cards_with_rarity_album_and_the_id_rule_breaking_ties(SortType type, int orderBy, long[] expected)
    {
        Store(Mode.PictureScene, "{\"orderBy\":" + orderBy + ",\"sortType\":" + (int)type + ",\"typeFilter\":0,\"rareFilter\":0}");
        Single(Mode.PictureScene);
        // Card 14 is left out because it shares rarity 5 with card 15, and their order would rest
        // on a further tie-break.
        Assert.Equal(expected, Shown().Where(id => id != 14));
        Assert.Equal(PictureListLayout.SORT_NAMES[(int)type], List.m_sortTypeText!.Text);
        Assert.Equal(orderBy == 1, List.m_orderToggle!.IsOn);
    }

    [Fact]
    public void Two_equal_cards_flip_their_id_order_with_the_order_toggle_and_the_sort_never_fails_on_equals()
    {
        Single(Mode.PictureScene);
        int Position(long id) => Array.IndexOf(Shown(), id);
        // Both are fresh copies of card 1, so nothing but the id can separate them.
        Assert.True(Position(11) < Position(17));
        List.OnSortOrderClick();
        Assert.True(Position(17) < Position(11));

        var same = Row(11);
        // An item compared with itself must give 0 under each key, the undefined value 42
        // included, as .NET's sort may throw on an inconsistent comparison. Blank items check that
        // the comparison copes without card data.
        foreach (var type in Enum.GetValues<SortType>().Append((SortType)42))
        {
            Assert.Equal(0, PictureList.SortCompare(same, same, type, true));
            Assert.Equal(0, PictureList.SortCompare(new PictureListItem(), new PictureListItem(), type, false));
        }
    }

    [Fact]
    public void The_filters_keep_the_types_and_rarities_chosen_and_all_of_them_are_stored_as_zero()
    {
        Single(Mode.PictureScene);
        var panel = List.m_sortFilter!;
        panel.Show();
        panel.OnTypeFilterClick(2);
        panel.OnRareFilterClick(4);
        panel.OnRareFilterClick(3);
        panel.OnSortFilterDecideClick();
        Assert.Equal([13L, 12], Shown());
        // The filters are stored as bit sets, value n as bit n - 1: type 2 gives 2, and rarities 3
        // and 4 give 4 + 8 = 12. Both cards have spec 0, so rarity puts 13 before 12.
        Assert.Equal("""{"orderBy":0,"sortType":0,"typeFilter":2,"rareFilter":12}""", Stored(Mode.PictureScene));

        panel.Show();
        // Type 2 is still chosen, so adding 1, 3 and 4 completes the set. A full set filters
        // nothing and is turned into 0, which also switches on the toggle for all.
        foreach (var type in new[] { 1, 3, 4 })
            panel.OnTypeFilterClick(type);
        Assert.Equal(0, panel.m_info.typeFilter);
        Assert.True(panel.m_typeFilterToggles[0]!.IsOn);
        // Clicking 0 first clears the rarities chosen earlier, so the five clicks that follow
        // switch each one on and none off.
        panel.OnRareFilterClick(0);
        foreach (var rare in Enumerable.Range(1, 5))
            panel.OnRareFilterClick(rare);
        Assert.Equal(0, panel.m_info.rareFilter);
        panel.OnSortFilterDecideClick();
        Assert.Equal("""{"orderBy":0,"sortType":0,"typeFilter":0,"rareFilter":0}""", Stored(Mode.PictureScene));
        Assert.Equal(Cards.Length, Shown().Length);
    }

    [Fact]
    public void Each_purpose_keeps_its_own_setting_and_back_on_the_panel_leaves_the_store_as_it_was()
    {
        Single(Mode.PictureScene);
        List.ChangeToRecycle();
        // The order toggle stores its change at once, and only under the key of the mode now open;
        // the plain list's key stays empty.
        List.OnSortOrderClick();
        Assert.Equal("""{"orderBy":1,"sortType":0,"typeFilter":0,"rareFilter":0}""", Stored(Mode.PictureScene_Recycle));
        Assert.Equal("", Stored(Mode.PictureScene));

        List.m_sortFilter!.Show();
        List.m_sortFilter.OnSortTypeClick((int)SortType.Speed);
        List.m_sortFilter.OnTypeFilterClick(1);
        // Going back must discard both edits: the registry keeps its text and the panel's own copy
        // returns to the stored sort type, 0, which is SpecActualize.
        List.m_sortFilter.OnSortFilterBackClick();
        Assert.Equal("""{"orderBy":1,"sortType":0,"typeFilter":0,"rareFilter":0}""", Stored(Mode.PictureScene_Recycle));
        Assert.Equal((int)SortType.SpecActualize, List.m_sortFilter.m_info.sortType);

        // The stored setting survives a new process.
        Restart();
        Assert.Equal("""{"orderBy":1,"sortType":0,"typeFilter":0,"rareFilter":0}""", Stored(Mode.PictureScene_Recycle));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("""{"orderBy":5,"sortType":1}""")]
    [InlineData("""{"orderBy":"x"}""")]
    public void A_stored_setting_that_does_not_read_falls_back_to_the_defaults(string stored)
    {
        // The setting is taken whole or not at all: with orderBy 5 out of range, the valid
        // sortType 1 beside it is dropped to 0 as well.
        var info = PictureListSortFilter.SaveInfo.Parse(stored);
        Assert.Equal((0, 0, 0, 0), (info.orderBy, info.sortType, info.typeFilter, info.rareFilter));
    }

    [Fact]
    public void A_farewell_request_before_a_show_in_equipment_mode_is_cleared_without_a_mode_change()
    {
        // The request is a static flag, so a show has to clear it even in a mode that cannot
        // honour it; otherwise it would carry over to a later show of the plain list.
        PictureList.openRecycleMode = true;
        Single(Mode.Select_UnitEquipment);
        Assert.False(PictureList.openRecycleMode);
        Assert.Equal(Mode.Select_UnitEquipment, List.Mode);
        Assert.Equal(1, List.SelectLimit);
    }

    [Fact]
    public void Closing_without_a_choice_calls_back_once_with_nothing()
    {
        Single(Mode.Select_UnitEquipment);
        List.OnSelectDecideClick();
        // The decide tap has already closed the list and passed null. Hiding it again must not
        // call back a second time.
        List.Hide();
        Assert.Null(Assert.Single(_choices));
        Assert.False(List.IsActive);
    }

    [Fact]
    public void A_user_without_cards_gets_an_empty_list()
    {
        // With no cards, neither a remove row nor a placeholder may appear, and the count reads 0.
        Start([]);
        Single(Mode.Select_UnitEquipment);
        Assert.Empty(List.ShownItems);
        Assert.Equal("0", List.m_pictureCountText!.Text);
    }
}
