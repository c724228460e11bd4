using System.Globalization;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Vorn.Bench;

/// <summary>
/// The goal a benchmark is held to: its median time against its baseline's within <see cref="Ratio"/>, or its median
/// time and the bytes it allocates an operation within <see cref="Milliseconds"/> and <see cref="Mebibytes"/>. A
/// class marked with <see cref="GoalColumnAttribute"/> shows, for each benchmark with a goal, its figure against the
/// goal and whether it meets it.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class GoalAttribute : Attribute
{
    public double Ratio { get; init; }
    public double Milliseconds { get; init; }
    public double Mebibytes { get; init; }
}

/// <summary>Adds the column of each benchmark's figure against its <see cref="GoalAttribute"/>.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class GoalColumnAttribute() : ColumnConfigBaseAttribute(new GoalColumn());

public sealed class GoalColumn : IColumn
{
    public string Id => nameof(GoalColumn);
    public string ColumnName => "Against goal";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => false;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => "The median time against the baseline's, or the median time and bytes allocated, against the benchmark's goal, and whether it meets it";
    public bool IsAvailable(Summary summary) => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        if (benchmarkCase.Descriptor.WorkloadMethod.GetCustomAttribute<GoalAttribute>() is not { } goal)
            return "";
        if (summary[benchmarkCase]?.ResultStatistics is not { } own)
            return "not measured";
        var figures = new List<string>();
        var bounds = new List<string>();
        var met = true;
        if (goal.Ratio > 0)
        {
            if (summary.GetBaseline(summary.GetLogicalGroupKey(benchmarkCase)) is not { } baseline
                || summary[baseline]?.ResultStatistics is not { Median: > 0 } of)
                return "no baseline measured";
            var ratio = own.Median / of.Median;
            figures.Add(Invariant($"{ratio:F2}x"));
            bounds.Add(Invariant($"<= {goal.Ratio:F1}x"));
            met &= ratio <= goal.Ratio;
        }
        if (goal.Milliseconds > 0)
        {
            var ms = own.Median / 1e6;
            figures.Add(Invariant($"{ms:0.###} ms"));
            bounds.Add(Invariant($"<= {goal.Milliseconds:0.#} ms"));
            met &= ms <= goal.Milliseconds;
        }
        if (goal.Mebibytes > 0)
        {
            if (summary[benchmarkCase]!.GcStats.GetBytesAllocatedPerOperation(benchmarkCase) is not { } bytes)
                return "allocation not measured";
            var mib = bytes / 1048576.0;
            figures.Add(Invariant($"{mib:0.###} MiB"));
            bounds.Add(Invariant($"<= {goal.Mebibytes:0.#} MiB"));
            met &= mib <= goal.Mebibytes;
        }
        return $"{string.Join(", ", figures)} (goal {string.Join(", ", bounds)}): {(met ? "meets" : "does not meet")}";
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    public override string ToString() => ColumnName;
}
