/*
 * Logs in through the NetworkSystem singleton and reports what the session and the user model then
 * hold. LogIn makes three calls in a fixed order, and values from each reply are stored in
 * NetworkSystem before the next step. Call and CallAny share Await, which turns the callback-style
 * transport into a blocking call by running the host's frames until something ends the wait.
 * ServerOptions, LogIn and CallAny also serve the call command, so a change to them affects both
 * commands.
 */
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
        var (server, device, timeout) = ServerOptions(args, Usage);

        using var host = new HeadlessHost();
        // LogIn has already printed the reason when it returns false, so only the exit code is
        // left to give.
        if (!LogIn(host, server, device, timeout, output, out var json))
            return 1;
        var net = NetworkSystem.This();

        // Level and gold come from the raw reply text and not from the user model, so they show
        // what the server sent. The null-forgiving mark holds because LogIn sets json before its
        // only return of true. A reply without a user map makes both print as "(absent)".
        var user = (Json.Parse(json!) as JsonMap)?.Get("user") as JsonMap;
        output.WriteLine("session     " + Redact.Id(net.Send.session_id));
        output.WriteLine("key changed " + (net.IsInitialKey ? "no" : "yes"));
        output.WriteLine("device      " + Redact.Id(net.Send.device_id));
        output.WriteLine("level       " + Number(user?.Get("level")));
        output.WriteLine("gold        " + Number(user?.Get("gold")));
        WriteBoundUser(output);
        return 0;
    }

    /// <summary>The options every command that talks to a server takes: --server URL [--device ID] [--timeout SECONDS].</summary>
    internal static (string Server, string Device, int Timeout) ServerOptions(ProbeArgs args, string usage)
    {
        var server = args.Option("server", usage);
        // Only absolute http and https addresses pass; a bare host name is a usage error.
        if (!Uri.TryCreate(server, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ProbeUsageException(usage);
        // Gives the address one form whichever way it was typed: one ending in "/game" becomes
        // "/game/", and one that already ends in a slash stays as it is.
        if (!server.EndsWith('/'))
            server += "/";
        var device = args.Options.GetValueOrDefault("device", "");
        // The timeout is in whole seconds, 30 when not given; zero, negative and non-numeric
        // values are usage errors.
        if (!int.TryParse(args.Options.GetValueOrDefault("timeout", "30"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var timeout) || timeout <= 0)
            throw new ProbeUsageException(usage);
        return (server, device, timeout);
    }

    /// <summary>The login sequence's three calls in a headless host, applied as the login screen applies them.</summary>
    internal static bool LogIn(HeadlessHost host, string server, string device, int timeout, TextWriter output, out string? json)
    {
        json = null;
        GameSystem.This();
        NetworkSystem.SetServerIP(server);
        var net = NetworkSystem.This();
        net.SetDeviceID(device);

        // A null here covers a failed call as well as a result without a reply, and either one
        // stops the sequence before later steps can use missing values.
        if (Call(host, new GameInitRequest(), timeout, output)?.Reply is not { } init)
            return false;
        // Both server addresses from the first reply are applied before version_get is sent.
        net.SetApiServer(init.api_server);
        net.SetResourceServer(init.resource_server);

        if (Call(host, new VersionGetRequest(), timeout, output)?.Reply is not { } version)
            return false;
        net.SetResourceVersion(version.resource_version);

        var login = Call(host, new LoginRequest { device_id = device, is_agree = 1 }, timeout, output);
        if (login?.Reply is not { } reply)
            return false;
        json = login.Json;
        // A device id in the reply replaces the one that was sent; an empty one keeps the id from
        // the command line.
        net.SetDeviceID(string.IsNullOrEmpty(reply.device_id) ? device : reply.device_id);
        return true;
    }

    /// <summary>What the user model holds after the login, with the built-in master data behind it.</summary>
    private static void WriteBoundUser(TextWriter output)
    {
        // Without a valid user model there is nothing to summarise, so one line says so and the
        // command still succeeds.
        if (!User.IsValid())
        {
            output.WriteLine("user        (not bound)");
            return;
        }
        var u = User.This()!;
        // The built-in master data has to be loaded before the episode lookups below, which go
        // through MasterDB. The elapsed time it returns is not needed here.
        MasterCommands.LoadFrom(null);
        u.playdata.Initialize();
        var units = u.unit?.unit_list ?? [];
        var team0 = u.team?.Find(0);
        // An id for which no unit is found adds 0, so two found units of 500 and 700 power beside
        // one unknown id give 1200. No team at all gives 0.
        int teamPower = team0?.user_unit_id_list.Select(id => u.unit?.Find(id)).Sum(unit => unit?.power ?? 0) ?? 0;
        // Quests whose episode is not in the master data drop out at OfType, so the cleared count
        // below may be taken over fewer entries than the played count.
        var nodes = u.quest_playdata
            .Select(q => MasterDB.This().Episode?.FindByKeyText(q.episode_id.ToString(CultureInfo.InvariantCulture)) as EpisodeRecord)
            .OfType<EpisodeRecord>()
            .Select(e => u.playdata.GetEpisodeInfo(e, PlayData.Difficulty.Normal).state)
            .ToList();
        output.WriteLine($"player      {u.player_name} (tutorial step {u.progress_value})");
        output.WriteLine($"currencies  orbs {u.orb?.Total ?? 0}, crystals {u.crystal}, pieces {u.piece}, phantasm {u.phantasm_point?.points ?? 0}");
        output.WriteLine($"units       {units.Count}" + (units.Count > 0 ? $" (strongest {units.Max(x => x.power)} power)" : ""));
        output.WriteLine($"team 0      {team0?.user_unit_id_list.Count(id => id != 0) ?? 0} units, {teamPower} power");
        output.WriteLine($"pictures    {u.picture?.picture_list.Count ?? 0}");
        output.WriteLine($"items       {u.item?.item_list.Count ?? 0} kinds, {u.item?.item_list.Sum(i => i.num) ?? 0} pieces");
        output.WriteLine($"teams       {u.team?.team_list.Count ?? 0}");
        output.WriteLine($"quests      {u.quest_playdata.Count} played, {nodes.Count(PlayData.IsCleared)} cleared at Normal");
        output.WriteLine($"facilities  lecture room {u.lecture_room?.unit?.unit_list.Count ?? 0} units, training room {u.training_room?.unit_list.Count ?? 0}, errands {u.dispatch?.dispatch_list.Count ?? 0}");
        output.WriteLine($"events      {u.event_info.Count} with points");
    }

    /// <summary>One call; null (with what went wrong printed) unless it ended with status 0.</summary>
    internal static ApiResult<TReply>? Call<TReply>(HeadlessHost host, RequestPacket<TReply> request, int timeout, TextWriter output)
        where TReply : ResponsePacket, new() =>
        Await<TReply>(host, request.GetAPIName(), done => NetworkSystem.This().Transceive(request, done), timeout, output);

    /// <summary>The same for a request chosen at run time.</summary>
    internal static ApiResult<ResponsePacket>? CallAny(HeadlessHost host, RequestPacket request, int timeout, TextWriter output) =>
        Await<ResponsePacket>(host, request.GetAPIName(), done => NetworkSystem.This().Transceive(request, done), timeout, output);

    /// <summary>
    /// Starts the request through send and runs frames until the routine is done, a result has
    /// arrived, a dialog has text or the timeout in real seconds passes. Only a successful result
    /// is returned; every other ending prints one line naming the API and gives null.
    /// </summary>
    private static ApiResult<T>? Await<T>(HeadlessHost host, string api, Func<Action<ApiResult<T>>, Routine> send, int timeout, TextWriter output)
        where T : ResponsePacket
    {
        ApiResult<T>? result = null;
        // The callback stores its result in the captured local, which the wait condition checks
        // while frames run.
        var call = send(r => result = r);
        host.RunUntilReal(() => call.IsDone || result != null || Dialog() != null, timeout);
        if (result is { IsSuccess: true })
            return result;
        // A status from the server is reported first, then the text of a dialog, with line breaks
        // flattened to keep the message on one line. The last branch takes what remains, when
        // neither exists.
        if (result != null)
            output.WriteLine($"{api}: status {result.Status.ToString(CultureInfo.InvariantCulture)}");
        else if (Dialog() is { } text)
            output.WriteLine($"{api}: the transport shows a dialog: {text.Replace("\n", " ", StringComparison.Ordinal)}");
        else
            output.WriteLine($"{api}: no answer within {timeout.ToString(CultureInfo.InvariantCulture)} s");
        return null;
    }

    /// <summary>
    /// One-button dialogs come before two-button ones, and a dialog without text is passed over.
    /// Null means that none has text, which is what lets Await keep waiting.
    /// </summary>
    private static string? Dialog() =>
        SceneObject.FindAllOfType<YesDialogBehaviour>().Select(d => d.bodyText?.Text)
            .Concat(SceneObject.FindAllOfType<YesNoDialogBehaviour>().Select(d => d.bodyText?.Text))
            .FirstOrDefault(t => t != null);

    /// <summary>
    /// Formats a value taken from the parsed JSON. Whole and fractional numbers print with the
    /// invariant culture, so the output does not vary with the machine's locale.
    /// </summary>
    private static string Number(object? value) => value switch
    {
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        null => "(absent)",
        _ => value.ToString() ?? "",
    };
}
