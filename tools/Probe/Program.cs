
using Probe;

// Each command group lives in a file of its own; this table only dispatches to them.
var groups = new Dictionary<string, Func<ProbeArgs, TextWriter, int>>(StringComparer.Ordinal)
{
    ["crypt"] = CryptCommands.Run,
    ["clock"] = ClockCommands.Run,
    ["settings"] = SettingsCommands.Run,
    ["login"] = LoginCommands.Run,
    ["master"] = MasterCommands.Run,
    ["call"] = CallCommands.Run,
    ["unit-status"] = UnitStatusCommands.Run,
    ["battle"] = BattleCommands.Run,
    ["visit"] = VisitCommand.Run,
};

if (args.Length == 0 || !groups.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine("usage: Probe <" + string.Join("|", groups.Keys) + "> ...");
    return 2;
}
try
{
    return run(ProbeArgs.Parse(args.Skip(1)), Console.Out);
}
catch (ProbeUsageException ex)
{
    Console.Error.WriteLine(ex.Message);

    return 2;
}
