// Pack: builds fixture content. One command group per file; add a case here for a new one.
if (args.Length == 0)
{
    Console.Error.WriteLine("usage: Pack <command> ...\n  master --fixtures DIR --out DIR [--out DIR ...] [--secret TEXT] [--xor N]");
    return 2;
}

string[] rest = args[1..];
return args[0] switch
{
    "master" => Pack.Master.MasterCommand.Run(rest),
    _ => Unknown(args[0]),
};

static int Unknown(string command)
{
    Console.Error.WriteLine($"Pack: unknown command '{command}'");
    return 2;
}
