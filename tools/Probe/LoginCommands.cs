using System.Globalization;
using Applet;
using Vorn.Engine;

namespace Probe;

/// <summary>
/// login --server URL [--device ID]: runs game_init, version_get and login through the game's own
/// transport in a headless host, and prints the session (short form), whether the body key changed, and
/// the user's level and gold from the login reply.
/// </summary>
public static class LoginCommands
{
    private const string Usage = "usage: Probe login --server URL [--device ID] [--timeout SECONDS]";

    public static int Run(ProbeArgs args, TextWriter output)
    {
        var server = args.Option("server", Usage);
        if (!Uri.TryCreate(server, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ProbeUsageException(Usage);
        if (!server.EndsWith('/'))
            server += "/";
        var device = args.Options.GetValueOrDefault("device", "");
        if (!int.TryParse(args.Options.GetValueOrDefault("timeout", "30"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var timeout) || timeout <= 0)
            throw new ProbeUsageException(Usage);

        using var host = new HeadlessHost();
        GameSystem.This();
        NetworkSystem.SetServerIP(server);
        var net = NetworkSystem.This();
        net.SetDeviceID(device);

        var init = new GameInitResponse();
        if (!Call(host, new GameInitRequest(), init, timeout, output, out _))
            return 1;
        net.SetApiServer(init.api_server);
        net.SetResourceServer(init.resource_server);

        var version = new VersionGetResponse();
        if (!Call(host, new VersionGetRequest(), version, timeout, output, out _))
            return 1;
        net.SetResourceVersion(version.resource_version);

        var login = new LoginResponse();
        if (!Call(host, new LoginRequest { device_id = device, is_agree = 1 }, login, timeout, output, out var json))
            return 1;
        net.SetDeviceID(string.IsNullOrEmpty(login.device_id) ? device : login.device_id);

        var user = (Json.Parse(json!) as JsonMap)?.Get("user") as JsonMap;
        output.WriteLine("session     " + Redact.Id(net.Send.session_id));
        output.WriteLine("key changed " + (net.IsInitialKey ? "no" : "yes"));
        output.WriteLine("device      " + Redact.Id(net.Send.device_id));
        output.WriteLine("level       " + Number(user?.Get("level")));
        output.WriteLine("gold        " + Number(user?.Get("gold")));
        return 0;
    }

    /// <summary>One call; false (with what went wrong printed) unless it ended with status 0.</summary>
    private static bool Call(HeadlessHost host, RequestPacket request, ResponsePacket response, int timeout, TextWriter output, out string? json)
    {
        int? status = null;
        string? reply = null;
        var call = NetworkSystem.This().Transceive(request, response, (s, j) => (status, reply) = (s, j));
        host.RunUntilReal(() => call.IsDone || status != null || Dialog() != null, timeout);
        json = reply;
        if (status == 0)
            return true;
        var api = request.GetAPIName();
        if (status is int refused)
            output.WriteLine($"{api}: status {refused.ToString(CultureInfo.InvariantCulture)}");
        else if (Dialog() is { } text)
            output.WriteLine($"{api}: the transport shows a dialog: {text.Replace("\n", " ", StringComparison.Ordinal)}");
        else
            output.WriteLine($"{api}: no answer within {timeout.ToString(CultureInfo.InvariantCulture)} s");
        return false;
    }

    private static string? Dialog() =>
        SceneObject.FindAllOfType<YesDialogBehaviour>().Select(d => d.bodyText?.Text)
            .Concat(SceneObject.FindAllOfType<YesNoDialogBehaviour>().Select(d => d.bodyText?.Text))
            .FirstOrDefault(t => t != null);

    private static string Number(object? value) => value switch
    {
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        null => "(absent)",
        _ => value.ToString() ?? "",
    };
}
