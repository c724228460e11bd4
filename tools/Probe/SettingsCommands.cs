namespace Probe;

/// <summary>settings dump --data DIR: every key and value of that data folder's settings file.</summary>
public static class SettingsCommands
{
    private const string Usage = "usage: Probe settings dump --data DIR";

    public static int Run(ProbeArgs args)
    {
        if (args.Word(0, Usage) != "dump")
            throw new ProbeUsageException(Usage);
        var data = args.Option("data", Usage);
        Console.Error.WriteLine("settings dump: not wired yet for " + data);
        return 1;
    }
}
