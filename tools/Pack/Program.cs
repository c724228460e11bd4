/*
 * Picks a command by the first argument and returns that command's result as the process exit
 * code.
 */
using Pack;

// Pack: builds fixture content. Each command lives in a file (or folder) of its own; add a line here for a new one.
var commands = new Dictionary<string, (string Usage, Func<string[], int> Run)>(StringComparer.Ordinal)
{
    // `MasterCommand` has no `Usage` constant, so its text stands here and must be kept in step
    // with the options it reads.
    ["master"] = ("master --fixtures DIR --out DIR [--out DIR ...] [--secret TEXT] [--xor N]", Pack.Master.MasterCommand.Run),
    ["bundle"] = (BundleCommand.Usage, BundleCommand.Run),
    ["content"] = (ContentCommand.Usage, ContentCommand.Run),
    ["sign"] = (SignCommand.Usage, SignCommand.Run),
    ["timelines"] = (TimelineCommand.Usage, TimelineCommand.Run),
    ["comics"] = (ComicsCommand.Usage, ComicsCommand.Run),
    ["guides"] = (GuidesCommand.Usage, GuidesCommand.Run),
    ["clips"] = (ClipsCommand.Usage, ClipsCommand.Run),
    ["materials"] = (MaterialsCommand.Usage, MaterialsCommand.Run),
    ["effects"] = (EffectsCommand.Usage, EffectsCommand.Run),
    ["art"] = (Pack.Art.ArtCommand.Usage, Pack.Art.ArtCommand.Run),
};

// The length test comes first so that `args[0]` is not read from an empty array. Names match by
// exact case.
if (args.Length == 0 || !commands.TryGetValue(args[0], out var command))
{
    if (args.Length > 0) Console.Error.WriteLine($"Pack: unknown command '{args[0]}'");
    Console.Error.WriteLine("usage: Pack <command> ...");
    foreach (var c in commands.Values) Console.Error.WriteLine("  " + c.Usage);
    return 2;
}
// The command name is dropped, so a command's own parser sees only its options.
return command.Run(args[1..]);
