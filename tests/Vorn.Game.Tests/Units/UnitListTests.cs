/*
 * Drives the unit list through its static instance, from opening to the callback. The constructor
 * loads the master data, then the player, then the list itself, and each test relies on that
 * order. A test opens the list with Single or Multi, taps through Select, Hold or the decide
 * button, and reads the result from ShownItems. Whatever the list passes on lands in _choices.
 */
using System.Text.Json;
using Applet;
using Vorn.Engine;
using Vorn.Game.Tests.Master;
using Vorn.Game.Tests.UserModel;
using Mode = UnitList.ShowMode;
using State = UnitList.DataState;

namespace Vorn.Game.Tests.Units;

/// <summary>
/// The list opened for each purpose over the fixture player (units 1001-1015; see fixtures/standin/player.json):
/// what it shows, greys and passes on after scripted taps.
/// </summary>
[Collection("Engine")]
public sealed class UnitListTests : HostedTest
{
    /// <summary>
    /// Gets one element per callback: a single item from Show, a whole list from ShowMultiSelect.
    /// Assert.Single on it therefore also proves that the list called back exactly once.
    /// </summary>
    private readonly List<object?> _choices = [];

    public UnitListTests()
    {
        FixtureMaster.Load();
        var player = Path.Combine(MasterTestFiles.FixtureFolder, "..", "standin", "player.json");
        var user = User.Create();
        // Only the "user" element of the file is laid over the fresh user.
        RecordJson.FromJsonOverwrite(JsonDocument.Parse(File.ReadAllText(player)).RootElement.GetProperty("user").GetRawText(), user);
        var canvas = Canvas.CreateRoot("Screen");
        bool loaded = false;
        UnitList.LoadStart(canvas.Transform, () => loaded = true);
        // The list loads over several frames. The tests reach it through UnitList.This without a
        // null check, so the constructor may not return before the callback has run.
        Assert.True(Host.RunUntil(() => loaded, 5));
    }

    private static UnitList List => UnitList.This!;

    /// <summary>
    /// Paper dolls appear here with id 0, so a test that compares unit ids has to filter them out.
    /// </summary>
    private static long[] Shown() => List.ShownItems.Select(i => i.user_unit_id).ToArray();

    /// <summary>
    /// Looks the entry up anew on each call and throws when the unit is not shown, so use Shown to
    /// check that a unit is hidden.
    /// </summary>
    private static UnitListItem Entry(long id) => List.ShownItems.First(i => i.user_unit_id == id && i.type == UnitListItemType.Unit);

    private static long[] Greyed() => List.ShownItems.Where(i => i.disable).Select(i => i.user_unit_id).ToArray();

    /// <summary>
    /// The judge decides the state each entry opens with; null leaves that to the list's own rules
    /// for the purpose.
    /// </summary>
    private void Single(Mode mode, Func<UnitListItem, State>? judge = null) => List.Show(mode, judge, item => _choices.Add(item), true);

    private void Multi(Mode mode, int limit, Func<UnitListItem, State>? judge = null) =>
        List.ShowMultiSelect(mode, limit, judge, items => _choices.Add(items), true);

    [Fact]
    public void The_member_list_shows_every_unit_and_a_tap_passes_it_at_once()
    {
        Single(Mode.MemberScene);
        Assert.Equal(15, Shown().Length);
        Assert.DoesNotContain(List.ShownItems, i => i.type != UnitListItemType.Unit);
        Assert.Equal((UnitList.LabelType.Team, UnitList.LabelType.Training, UnitList.LabelType.Lecture, UnitList.LabelType.Dispatch, UnitList.LabelType.None),
            (Entry(1011).label_type, Entry(1002).label_type, Entry(1003).label_type, Entry(1015).label_type, Entry(1006).label_type));

        // In this purpose one tap is the whole choice: the list calls back and closes without a
        // decide click.
        List.Select(Entry(1006));

        Assert.Equal(1006, Assert.IsType<UnitListItem>(Assert.Single(_choices)).user_unit_id);
        Assert.False(List.IsActive);
    }

    [Theory]
    [InlineData(Mode.Recycle)]
    [InlineData(Mode.Select_UnitLevelLimitbreak)]
    public void Farewell_and_material_purposes_never_offer_protected_favourite_or_busy_units(Mode mode)
    {
        // The limit of 10 exceeds the six units on offer, so it plays no part in the result.
        Multi(mode, 10);
        // 1001 favourite and protected, 1010 protected, 1002 training, 1003 lecture, 1004/1015 errand, 1005/1007/1011 in teams.
        Assert.Equal([1006L, 1008, 1009, 1012, 1013, 1014], Shown().Where(id => id != 0).Order());
    }

    [Fact]
    public void The_farewell_sums_the_yields_and_greys_the_rest_once_the_limit_is_reached()
    {
        Multi(Mode.Recycle, 2);
        List.Select(Entry(1008));
        List.Select(Entry(1009));
        // The limit is already reached, so this tap falls on a greyed entry and changes nothing.
        List.Select(Entry(1014));

        Assert.Equal([1008L, 1009], List.ShownItems.Where(i => i.selected).Select(i => i.user_unit_id).Order());
        // Six units are offered and two are chosen, so the other four are greyed. The chosen ones
        // are not.
        Assert.Equal([1006L, 1012, 1013, 1014], Greyed().Order());
        // Rarity 1 without breaks and rarity 2 with one break.
        Assert.Equal((1000 + 2500, 50 + 100, 5 + 11), List.RecycleYields);
        Assert.Equal("2/2", List.m_selectCountText!.Text);
    }

    [Fact]
    public void Material_choice_adds_paper_dolls_after_the_units_and_the_warning_skips_them()
    {
        Multi(Mode.Select_UnitLevelLimitbreak, 3);
        var dolls = List.ShownItems.Where(i => i.type == UnitListItemType.PaperDoll).ToList();
        Assert.Equal([0, 1, 2], dolls.Select(d => d.index));
        // Compares with the entries found by type, so this fails if any unit stands among or after
        // the dolls.
        Assert.Equal(dolls, List.ShownItems.TakeLast(3));

        // A doll alone gives no warning text. Adding unit 1009, of rarity 2 with one break, raises
        // both the rarity and the strengthened warning, joined by the separator.
        List.Select(dolls[0]);
        Assert.Equal("", UnitList.Warnings(List.ShownItems.Where(i => i.selected)));
        List.Select(Entry(1009));
        Assert.Equal(CommonStrings.MEMBER_LIST_WARNING_OVER_RARE_MESSAGE + UnitList.WARNING_JOIN_SEPARATOR + CommonStrings.MEMBER_LIST_WARNING_STRENGTHENED_MESSAGE,
            UnitList.Warnings(List.ShownItems.Where(i => i.selected)));
    }

    [Fact]
    public void A_single_choice_with_a_preselected_unit_shows_remove_first_and_a_second_tap_moves_the_choice()
    {
        // The preselected unit stands for a filled slot, which is what brings up the remove entry.
        Single(Mode.Select_Formation, item => item.user_unit_id == 1002 ? State.Selected : State.Normal);
        var first = List.ShownItems.First();
        Assert.Equal(UnitListItemType.Remove, first.type);

        // Moves the selection from 1002 to 1006 without calling back: the single element expected
        // in _choices at the end comes from the remove tap. Nothing is greyed, because a further
        // tap may move the choice again.
        List.Select(Entry(1006));
        Assert.Equal([1006L], List.ShownItems.Where(i => i.selected).Select(i => i.user_unit_id));
        Assert.Empty(Greyed());

        List.Select(first);
        Assert.Equal(UnitListItemType.Remove, Assert.IsType<UnitListItem>(Assert.Single(_choices)).type);
    }

    [Theory]
    [InlineData(Mode.Select_Profile)]
    [InlineData(Mode.Select_CostumeShop)]
    public void Profile_and_costume_shop_never_show_remove(Mode mode)
    {
        // The same preselection brings up the remove entry in formation, so its absence here is
        // due to the purpose.
        Single(mode, item => item.user_unit_id == 1002 ? State.Selected : State.Normal);
        Assert.DoesNotContain(List.ShownItems, i => i.type == UnitListItemType.Remove);
    }

    [Theory]
    [InlineData(Mode.Select_LectureRoom)]
    [InlineData(Mode.Select_TrainingRoom)]
    [InlineData(Mode.Select_Errand)]
    public void Two_copies_of_one_character_cannot_both_be_chosen(Mode mode)
    {
        // With room for six, the greying after one tap can only come from the character rule.
        // Units 1004 and 1012 are copies of one character, so choosing the first greys the second
        // and its tap is ignored.
        Multi(mode, 6);
        List.Select(Entry(1004));
        Assert.Equal([1012L], Greyed());
        List.Select(Entry(1012));
        Assert.False(Entry(1012).selected);
    }

    [Fact]
    public void Judged_entries_are_hidden_or_greyed_and_a_greyed_entry_ignores_taps()
    {
        // Hide takes the entry out of the list, while Invalid keeps it visible but flagged and
        // deaf to taps.
        Single(Mode.Select_LectureRoom, item => item.user_unit_id switch { 1005 => State.Hide, 1006 => State.Invalid, _ => State.Normal });
        Assert.DoesNotContain(1005L, Shown());
        Assert.True(Entry(1006).invalid);
        List.Select(Entry(1006));
        Assert.False(Entry(1006).selected);
        Assert.Empty(_choices);
    }

    [Fact]
    public void Decide_passes_the_choice_in_display_order_and_an_empty_costume_choice_keeps_the_list_open()
    {
        // Without a limit the counter shows the bare number, "0", where a limited list shows
        // "2/2".
        List.ShowMultiSelect(Mode.Select_CostumeShop, null, items => _choices.Add(items), true);
        Assert.Equal("0", List.m_selectCountText!.Text);
        // An empty choice is refused here: no callback runs and the list stays open for the taps
        // that follow.
        List.OnSelectDecideClick();
        Assert.True(List.IsActive);
        Assert.Empty(_choices);

        // Tapped as 1014 then 1006 but passed on as 1006 then 1014, so the order of taps does not
        // reach the caller.
        List.Select(Entry(1014));
        List.Select(Entry(1006));
        List.OnSelectDecideClick();
        var chosen = Assert.IsType<List<UnitListItem>>(Assert.Single(_choices));
        Assert.Equal([1006L, 1014], chosen.Select(i => i.user_unit_id));
        Assert.False(List.IsActive);
    }

    [Fact]
    public void A_long_press_in_formation_passes_the_unit_while_the_hold_flag_is_set_even_when_greyed()
    {
        bool heldDuringCallback = false;
        // The flag is read inside the callback because Hold has cleared it again by the time it
        // returns. The callback is how the receiver can tell a long press from a tap.
        List.Show(Mode.Select_Formation, item => item.user_unit_id == 1006 ? State.Invalid : State.Normal,
            _ => heldDuringCallback = List.IsHold, true);

        List.Hold(Entry(1006));

        Assert.True(heldDuringCallback);
        Assert.False(List.IsHold);
    }

    [Fact]
    public void The_details_flick_wraps_at_both_ends_of_the_member_list()
    {
        // A step of -1 moves forward through the list and +1 moves back: from the first entry, -1
        // gives the second and +1 wraps to the last.
        Single(Mode.MemberScene);
        var shown = Shown();
        Assert.Equal(shown[0], List.GetNextUserUnitId(shown[^1], -1));
        Assert.Equal(shown[^1], List.GetNextUserUnitId(shown[0], 1));
        Assert.Equal(shown[1], List.GetNextUserUnitId(shown[0], -1));
    }

    [Fact]
    public void Decide_with_the_sort_panel_clears_every_selection_including_a_preselected_one()
    {
        Single(Mode.Select_Formation, item => item.user_unit_id == 1002 ? State.Selected : State.Normal);
        List.m_sortFilter!.Show();
        List.m_sortFilter.OnSortTypeClick((int)UnitListSortFilter.UnitSortType.GetTime);
        // Deciding stores the setting under the purpose's key, with GetTime as sortType 3, and
        // also drops the selection that the judge made for unit 1002.
        List.m_sortFilter.OnSortFilterDecideClick();

        Assert.DoesNotContain(List.ShownItems, i => i.selected);
        Assert.Equal("""{"orderBy":0,"sortType":3,"roleFilter":0}""", RegistrySystem.This().TryGetString("UnitList_Select_Formation", ""));
    }
}
