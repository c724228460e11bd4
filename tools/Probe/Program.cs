// Probe: a developer command line over the game's own code. One file per command group under
// Commands/; add its case here.
if (args.Length == 0)
{
    Console.Error.WriteLine("usage: Probe <group> <command> ...\n  master stats --dir DIR\n  master dump TABLE KEY --dir DIR");
    return 2;
}

string[] rest = args[1..];
return args[0] switch
{
    "master" => Probe.Commands.MasterCommands.Run(rest),
    _ => Unknown(args[0]),
};

static int Unknown(string group)
{
    Console.Error.WriteLine($"Probe: unknown command group '{group}'");
    return 2;
}
