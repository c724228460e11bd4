using System.Globalization;
using System.Runtime.InteropServices;
using StandIn;

var options = new StandInOptions { Log = Console.WriteLine };
for (var i = 0; i < args.Length; i++)
{
    // Moves i onto the value, so the loop's own step then passes it: for "--port 5080", i goes
    // from 0 to 1 here and then to 2.
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
    try
    {
        switch (args[i])
        {
            case "--port":
                // NumberStyles.None takes digits only, so "-1" ends in the usage text.
                options.Port = int.Parse(Value(), NumberStyles.None, CultureInfo.InvariantCulture);
                break;
            case "--content":
                options.ContentFolder = Value();
                break;
            case "--state":
                options.StateFile = Value();
                break;
            case "--player":
                options.PlayerFile = Value();
                break;
            case "--progress":
                options.TutorialProgress = int.Parse(Value(), NumberStyles.None, CultureInfo.InvariantCulture);
                break;
            default:
                throw new ArgumentException($"Unknown argument {args[i]}.");
        }
    }
    catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
    {
        Console.Error.WriteLine(e.Message);
        Console.Error.WriteLine("usage: StandIn [--port N] [--content DIR] [--state FILE] [--player FILE] [--progress N]");
        return 2;
    }
}
if (Environment.GetEnvironmentVariable(StandInOptions.InitialKeyVariable) is { Length: > 0 } key)
{
    options.InitialKey = key;
}

StandInServer server;
try
{
    server = await StandInServer.StartAsync(options);
}
catch (Exception e) when (e is IOException or ArgumentException or InvalidDataException or System.Text.Json.JsonException)
{
    Console.Error.WriteLine($"StandIn could not start: {e.Message}");
    return 1;
}

Console.WriteLine($"StandIn listening on {server.BaseUrl}");
Console.WriteLine($"StandIn content folder {server.Content.Root}");
using var stop = new CancellationTokenSource();
void Stop(PosixSignalContext signal)
{
    // Holds back the signal's default ending of the process, so the wait below can finish and the
    // server is disposed before exit.
    signal.Cancel = true;
    stop.Cancel();
}
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
try
{
    await Task.Delay(Timeout.Infinite, stop.Token);
}
catch (OperationCanceledException)
{
}
await server.DisposeAsync();
return 0;
