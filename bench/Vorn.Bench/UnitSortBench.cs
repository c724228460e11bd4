using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Vorn.Engine;
using SortType = UnitListSortFilter.UnitSortType;

namespace Vorn.Bench;

/// <summary>
/// The unit list's order over 2,000 units (copies of the logged-in player's units at other levels and rarities), as the
/// list core sorts it: by a stat worked out from each unit's levels and master records, against the baseline of a key
/// the unit stores. Each entry's value is worked out once per sort, so the ratio should stay within 1.2. The same units
/// through the list's role filter, which reads each entry's master record once, against a filter on a key the unit
/// stores, within the same ratio.
/// </summary>
[MemoryDiagnoser]
[GoalColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class UnitSortBench
{
    private HeadlessHost? _host;
    private List<UnitListItem> _items = [];
    private readonly List<UnitListItem> _passed = new(2000);
    /// <summary>Half the roles shown (bit role - 1).</summary>
    private const int ROLES = 0b0101_0101;

    [GlobalSetup]
    public void Setup()
    {
        var (host, server) = Screens.Home();
        _host = host;
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        var owned = User.This()!.unit!.unit_list;
        if (owned.Count == 0)
            throw new InvalidOperationException("the player owns no unit");
        var db = MasterDB.This();
        _items = Enumerable.Range(0, 2000).Select(i =>
        {
            var model = owned[i % owned.Count];
            var unit = new UserData.UserUnit
            {
                user_unit_id = 1_000_000 + i,
                unit_id = model.unit_id,
                level = i * 7 % 90 + 1,
                rare = model.rare + i % 3,
                rank = model.rank,
                level_limitbreak = i % 5,
            };
            return new UnitListItem
            {
                type = UnitListItemType.Unit,
                user_unit = unit,
                unit = db.Unit?.Find(unit.unit_id),
                user_unit_id = unit.user_unit_id,
                unit_id = unit.unit_id,
            };
        }).ToList();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    private List<UnitListItem> Sort(SortType key) =>
        ChoiceList<UnitList, UnitListItem, UnitList.ShowMode>.SortByValue(_items, item => UnitListSortFilter.ValueOf(item, key),
            (a, aValue, b, bValue) => UnitListSortFilter.Compare(a, aValue, b, bValue, key, ascending: false));

    [Benchmark(Baseline = true, Description = "2,000 units by a stored key (level)")]
    [BenchmarkCategory("sort")]
    public List<UnitListItem> ByStoredKey() => Sort(SortType.Level);

    [Benchmark(Description = "2,000 units by a stat (power)")]
    [BenchmarkCategory("sort")]
    [Goal(Ratio = 1.2)]
    public List<UnitListItem> ByStat() => Sort(SortType.Power);

    /// <summary>The entries that pass, one pass over them as the list core filters.</summary>
    private List<UnitListItem> Filter(Func<UnitListItem, bool> passes)
    {
        _passed.Clear();
        foreach (var item in _items)
        {
            if (passes(item))
                _passed.Add(item);
        }
        return _passed;
    }

    [Benchmark(Baseline = true, Description = "2,000 units filtered by a stored key (level)")]
    [BenchmarkCategory("filter")]
    public List<UnitListItem> FilterByStoredKey() => Filter(static item => item.user_unit!.level % 2 == 0);

    [Benchmark(Description = "2,000 units filtered by role")]
    [BenchmarkCategory("filter")]
    [Goal(Ratio = 1.2)]
    public List<UnitListItem> FilterByRole() => Filter(static item => UnitListSortFilter.PassesFilter(item, ROLES));
}
