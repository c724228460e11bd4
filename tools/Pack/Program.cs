using Pack;

// Each command lives in a file of its own; this only dispatches.
var commands = new Dictionary<string, (string Usage, Func<string[], int> Run)>(StringComparer.Ordinal)
{
    ["bundle"] = (BundleCommand.Usage, BundleCommand.Run),
    ["master"] = ("master --fixtures DIR --out DIR [--out DIR ...] [--secret TEXT] [--xor N]", Pack.Master.MasterCommand.Run),
};

if (args.Length == 0 || !commands.TryGetValue(args[0], out var command))
{
    if (args.Length > 0)
        Console.Error.WriteLine($"Pack: unknown command '{args[0]}'");
    Console.Error.WriteLine("usage: Pack <command> [options]");
    foreach (var c in commands.Values) Console.Error.WriteLine("  " + c.Usage);
    return 2;
}
return command.Run(args[1..]);
