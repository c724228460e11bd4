using System.Globalization;

namespace Probe;

/// <summary>
/// unit-status --unit ID --level N --rank N --rare N --trust N [--limitbreak N] [--dir DIR]: the stats,
/// power, cost and level cap of a unit computed by the game's own calculator from the master data
/// (the built-in set, or the packed files under DIR).
/// </summary>
public static class UnitStatusCommands
{
    private const string Usage =
        "usage: Probe unit-status --unit ID --level N --rank N --rare N --trust N [--limitbreak N] [--dir DIR]";

    public static int Run(ProbeArgs args, TextWriter output)
    {
        int unitId = Number(args, "unit");
        int level = Number(args, "level");
        int rank = Number(args, "rank");
        int rare = Number(args, "rare");
        int trust = Number(args, "trust");
        int limitbreak = args.Options.ContainsKey("limitbreak") ? Number(args, "limitbreak") : 0;

        MasterCommands.LoadFrom(args.Options.GetValueOrDefault("dir"));
        var db = MasterDB.This();
        if (db.Unit?.FindByKeyText(unitId.ToString(CultureInfo.InvariantCulture)) is not UnitRecord unit)
        {
            Console.Error.WriteLine("Probe unit-status: no unit " + unitId.ToString(CultureInfo.InvariantCulture));
            return 1;
        }

        var status = new UnitStatus(unitId);
        status.Update(level, limitbreak, rank, rare, trust);
        output.WriteLine($"unit          {unitId} {unit.name}");
        output.WriteLine($"life_point    {status.GetLifePoint()}");
        output.WriteLine($"yang_attack   {status.GetYangAttack()}");
        output.WriteLine($"yang_defense  {status.GetYangDefense()}");
        output.WriteLine($"yin_attack    {status.GetYinAttack()}");
        output.WriteLine($"yin_defense   {status.GetYinDefense()}");
        output.WriteLine($"speed         {status.GetSpeed()}");
        output.WriteLine($"power         {status.GetPower()}");
        output.WriteLine($"cost          {status.GetCost()}");
        output.WriteLine($"level_max     {status.GetLevelMax()}");
        return 0;
    }

    private static int Number(ProbeArgs args, string name) =>
        int.TryParse(args.Option(name, Usage), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)
            ? value
            : throw new ProbeUsageException(Usage);
}
