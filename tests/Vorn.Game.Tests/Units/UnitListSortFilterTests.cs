/*
 * Checks the unit list's sorting, its role filter and the setting that remembers both. Compare,
 * ToggleRole, PassesFilter and SaveInfo.Parse are called directly with small built entries,
 * without a list on screen. The panel tests create the component, call Initialize with a purpose,
 * and then click through it. That purpose selects the registry key, so Initialize has to come
 * before anything is loaded or saved.
 */
using Applet;
using Vorn.Engine;
using SortType = UnitListSortFilter.UnitSortType;

namespace Vorn.Game.Tests.Units;

[Collection("Engine")]
public sealed class UnitListSortFilterTests : HostedTest
{
    private static UnitListItem Unit(long id, int level, int rare = 1, int album = 1, bool team = false, int role = 1) => new()
    {
        type = UnitListItemType.Unit,
        user_unit_id = id,
        user_unit = new UserData.UserUnit { user_unit_id = id, level = level, rare = rare },
        unit = new UnitRecord { album_id = album, role = role },
        label_type = team ? UnitList.LabelType.Team : UnitList.LabelType.None,
    };

    private static UnitListItem Doll(int index) => new() { type = UnitListItemType.PaperDoll, index = index };

    /// <summary>
    /// Units 11, 13, 14 and 16 share level 30, so each pair needs a deeper tie-break: rarity parts
    /// 11 from 13, album parts 13 from 14, and only the id parts 14 from 16. The dolls stand out of
    /// order, so their sorting by index shows too.
    /// </summary>
    private static readonly UnitListItem[] Fixture =
    [
        Doll(1),
        Unit(11, level: 30),
        Unit(12, level: 10, team: true),
        Doll(0),
        Unit(13, level: 30, rare: 3),
        new() { type = UnitListItemType.Remove },
        Unit(14, level: 30, rare: 3, album: 7),
        Unit(15, level: 50, team: true),
        Unit(16, level: 30, rare: 3, album: 7),
    ];

    private static string Order(SortType sortType, bool ascending)
    {
        // Sort works in place, and the fixture is static and shared by the cases, so each case
        // sorts a copy.
        var items = Fixture.ToList();
        items.Sort((a, b) => UnitListSortFilter.Compare(a, b, sortType, ascending));
        return string.Join(" ", items.Select(i => i.type switch
        {
            UnitListItemType.Remove => "R",
            UnitListItemType.PaperDoll => "D" + i.index,
            _ => i.user_unit_id.ToString(System.Globalization.CultureInfo.InvariantCulture),
        }));
    }

    /// <summary>
    /// For Level, false puts the highest first (15 at level 50, then 12 at level 10). For GetTime,
    /// false puts the lowest id first (12, then 15). The flag also turns the tie-breaks: 14 comes
    /// before 16 with false and after it with true. Under Rare the two team units tie at rarity 1,
    /// and level decides.
    /// </summary>
    [Theory]
    // Remove first, team members first in both directions, then the key with its tie-breaks, paper dolls last by index.
    [InlineData(SortType.Level, false, "R 15 12 14 16 13 11 D0 D1")]
    [InlineData(SortType.Level, true, "R 12 15 11 13 16 14 D0 D1")]
    [InlineData(SortType.Rare, false, "R 15 12 14 16 13 11 D0 D1")]
    [InlineData(SortType.GetTime, false, "R 12 15 11 13 14 16 D0 D1")]
    [InlineData(SortType.GetTime, true, "R 15 12 16 14 13 11 D0 D1")]
    public void Golden_orders_put_remove_first_team_members_next_and_paper_dolls_last(SortType sortType, bool ascending, string expected) =>
        Assert.Equal(expected, Order(sortType, ascending));

    [Fact]
    public void Ten_thousand_entries_with_equal_keys_sort_without_throwing_and_equal_entries_compare_equal()
    {
        // A fixed seed gives the same entries on each run, so a failure can be repeated.
        UniformRandom.Seed(32);
        var items = new List<UnitListItem>();
        for (int i = 0; i < 10_000; i++)
        {
            int kind = UniformRandom.Outcome.Range(0, 10);
            // Ids and levels come from very small ranges, so ten thousand entries hold a great
            // many equal keys. List.Sort can throw when a comparison contradicts itself, and ties
            // are where that shows.
            items.Add(kind == 0 ? Doll(UniformRandom.Outcome.Range(0, 3))
                : Unit(UniformRandom.Outcome.Range(1, 20), UniformRandom.Outcome.Range(1, 3), team: kind == 1));
        }
        foreach (var sortType in new[] { SortType.Level, SortType.GetTime, SortType.Rank })
        {
            foreach (var ascending in new[] { false, true })
            {
                var copy = items.ToList();
                copy.Sort((a, b) => UnitListSortFilter.Compare(a, b, sortType, ascending));
                // An entry compared with itself has to give 0, or the order is inconsistent.
                Assert.All(copy, x => Assert.Equal(0, UnitListSortFilter.Compare(x, x, sortType, ascending)));
                // Neighbours may compare equal, and List.Sort does not keep the order of equal
                // entries, so the check asks for no descent rather than for one exact sequence.
                for (int i = 1; i < copy.Count; i++)
                    Assert.True(UnitListSortFilter.Compare(copy[i - 1], copy[i], sortType, ascending) <= 0);
            }
        }
    }

    /// <summary>
    /// An absent member reads as 0 and leaves the others intact, as with sortType 4 alone. A sort
    /// type out of range (13 or -1) or a member of the wrong kind discards the whole setting:
    /// orderBy 1 and roleFilter 5 are lost along with sortType 13.
    /// </summary>
    [Theory]
    [InlineData("""{"orderBy":1,"sortType":6,"roleFilter":5}""", 1, 6, 5)]
    [InlineData("""{"sortType":4}""", 0, 4, 0)]
    [InlineData("", 0, 0, 0)]
    [InlineData("not json", 0, 0, 0)]
    [InlineData("""{"orderBy":1,"sortType":13,"roleFilter":5}""", 0, 0, 0)]
    [InlineData("""{"orderBy":1,"sortType":-1}""", 0, 0, 0)]
    [InlineData("""{"orderBy":"x"}""", 0, 0, 0)]
    public void A_stored_setting_reads_its_members_and_a_damaged_one_falls_back_to_the_defaults(string text, int orderBy, int sortType, int roles)
    {
        var info = UnitListSortFilter.SaveInfo.Parse(text);
        Assert.Equal((orderBy, sortType, roles), (info.orderBy, info.sortType, info.roleFilter));
    }

    /// <summary>
    /// Role n owns bit n - 1, so role 3 flips the value 4. Adding role 8 to 0b0111_1111 would set
    /// all eight bits, which is stored as 0, the same as no filter. Role 0 clears the filter, and
    /// role 2 turns 5 into 7.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 4)]
    [InlineData(4, 3, 0)]
    [InlineData(0b0111_1111, 8, 0)]
    [InlineData(0b0000_0101, 0, 0)]
    [InlineData(0b0000_0101, 2, 0b0000_0111)]
    public void A_role_toggle_flips_its_bit_and_all_or_none_show_every_role(int filter, int role, int expected) =>
        Assert.Equal(expected, UnitListSortFilter.ToggleRole(filter, role));

    [Fact]
    public void The_setting_is_stored_per_purpose_as_compact_json_and_the_order_button_writes_it_at_once()
    {
        var panel = new SceneObject("Panel").AddComponent<UnitListSortFilter>();
        panel.Initialize(UnitList.ShowMode.Select_Formation);
        panel.LoadSortFilter();
        Assert.Equal((0, SortType.Level, 0), (panel.OrderBy, panel.SortType, panel.RoleFilter));

        panel.OnSortTypeClick((int)SortType.Power);
        // Role 1 sets bit value 1 and role 3 adds 4, which gives the roleFilter 5 expected below.
        panel.OnRoleFilterClick(1);
        panel.OnRoleFilterClick(3);
        panel.SwitchSortOrder();

        Assert.Equal("""{"orderBy":1,"sortType":6,"roleFilter":5}""", RegistrySystem.This().TryGetString("UnitList_Select_Formation", ""));
        // Another purpose has its own key, which stays empty.
        Assert.Equal("", RegistrySystem.This().TryGetString("UnitList_MemberScene", ""));
        Restart();
        // The registry is read again after the restart, so the last check sees what was stored and
        // not what the panel still held.
        RegistrySystem.This().Read();
        Assert.Equal("""{"orderBy":1,"sortType":6,"roleFilter":5}""", RegistrySystem.This().TryGetString("UnitList_Select_Formation", ""));
    }

    [Fact]
    public void Back_drops_the_panel_edits_and_keeps_the_stored_choice()
    {
        var panel = new SceneObject("Panel").AddComponent<UnitListSortFilter>();
        panel.Initialize(UnitList.ShowMode.MemberScene);
        panel.OnSortTypeClick((int)SortType.Speed);
        panel.SaveSortFilter();
        // These two edits follow the save, so Back has to return to Speed with no role filter.
        panel.OnSortTypeClick((int)SortType.Cost);
        panel.OnRoleFilterClick(2);

        panel.OnSortFilterBackClick();

        Assert.Equal((SortType.Speed, 0), (panel.SortType, panel.RoleFilter));
    }

    [Fact]
    public void The_role_filter_keeps_every_entry_that_is_not_a_unit()
    {
        int attackersOnly = UnitListSortFilter.ToggleRole(0, 1);
        Assert.True(UnitListSortFilter.PassesFilter(Unit(1, 1, role: 1), attackersOnly));
        Assert.False(UnitListSortFilter.PassesFilter(Unit(1, 1, role: 2), attackersOnly));
        Assert.True(UnitListSortFilter.PassesFilter(Doll(0), attackersOnly));
        Assert.True(UnitListSortFilter.PassesFilter(new UnitListItem(), attackersOnly));
    }
}
