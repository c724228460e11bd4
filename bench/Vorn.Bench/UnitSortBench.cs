using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Vorn.Engine;
using SortType = UnitListSortFilter.UnitSortType;

namespace Vorn.Bench;

/// <summary>
/// The unit list's order over 2,000 units (copies of the logged-in player's units at other levels and rarities), as the
/// list core sorts it: by a stat worked out from each unit's levels and master records, against the baseline of a key
/// the unit stores. Each entry's value is worked out once per sort, so the ratio should stay within 1.2. The same units
/// through the list's role filter, which reads each entry's master record once, against a filter on a flag each entry
/// stores (set to what the role filter gives, so that the same entries pass in the same order), within the same ratio. On a loaded machine the runs of one benchmark after the other meet different loads;
/// <c>dotnet run -c Release --project bench/Vorn.Bench -- sort</c> runs each pair by turns in one process instead and
/// compares their medians (see <see cref="RunByTurns"/>).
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
        foreach (var item in _items)
            item.selected = UnitListSortFilter.PassesFilter(item, ROLES);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    public const double GOAL_RATIO = 1.2;
    private const int TURNS = 3000;

    /// <summary>
    /// Each pair (the sort by a stat and by a stored key, the role filter and the stored key's) run by turns, one
    /// after the other <see cref="TURNS"/> times after a warm-up, so that a wave of load meets both alike; prints each
    /// pair's medians and their ratio against <see cref="GOAL_RATIO"/>.
    /// </summary>
    public static int RunByTurns()
    {
        var bench = new UnitSortBench();
        bench.Setup();
        try
        {
            (string Name, Func<object> Baseline, Func<object> Measured)[] pairs =
            [
                ("sort by a stat against a stored key", bench.ByStoredKey, bench.ByStat),
                ("filter by role against a stored flag", bench.FilterByStoredKey, bench.FilterByRole),
            ];
            foreach (var (name, baseline, measured) in pairs)
            {
                for (var i = 0; i < TURNS / 10; i++)
                {
                    baseline();
                    measured();
                }
                var times = (Baseline: new List<double>(TURNS), Measured: new List<double>(TURNS));
                var clock = new System.Diagnostics.Stopwatch();
                for (var i = 0; i < TURNS; i++)
                {
                    clock.Restart();
                    baseline();
                    times.Baseline.Add(clock.Elapsed.TotalMicroseconds);
                    clock.Restart();
                    measured();
                    times.Measured.Add(clock.Elapsed.TotalMicroseconds);
                }
                double Median(List<double> list) => list.Order().ElementAt(list.Count / 2);
                var ratio = Median(times.Measured) / Median(times.Baseline);
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"2,000 units, {name}, {TURNS} turns: {Median(times.Measured):F1} us against {Median(times.Baseline):F1} us, ratio {ratio:F2} (goal <= {GOAL_RATIO:F1}): {(ratio <= GOAL_RATIO ? "meets" : "does not meet")}"));
            }
            return 0;
        }
        finally
        {
            bench.Cleanup();
        }
    }

    private List<UnitListItem> Sort(SortType key) =>
        ChoiceList<UnitList, UnitListItem, UnitList.ShowMode>.SortByValue(_items, item => UnitListSortFilter.ValueOf(item, key),
            (a, aValue, b, bValue) => UnitListSortFilter.Compare(a, aValue, b, bValue, key, ascending: false));

    [Benchmark(Baseline = true, Description = "2,000 units by a stored key (level)")]
    [BenchmarkCategory("sort")]
    public List<UnitListItem> ByStoredKey() => Sort(SortType.Level);

    [Benchmark(Description = "2,000 units by a stat (power)")]
    [BenchmarkCategory("sort")]
    [Goal(Ratio = GOAL_RATIO)]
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

    [Benchmark(Baseline = true, Description = "2,000 units filtered by a stored flag")]
    [BenchmarkCategory("filter")]
    public List<UnitListItem> FilterByStoredKey() => Filter(static item => item.selected);

    [Benchmark(Description = "2,000 units filtered by role")]
    [BenchmarkCategory("filter")]
    [Goal(Ratio = GOAL_RATIO)]
    public List<UnitListItem> FilterByRole() => Filter(static item => UnitListSortFilter.PassesFilter(item, ROLES));
}
