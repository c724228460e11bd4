using Probe;
using StandIn;

namespace Tools.Tests.Probe;

[Collection("Engine")]
public sealed class ProbeCallTests
{
    private static (int Code, string Output) Run(params string[] args)
    {
        var output = new StringWriter();
        var code = CallCommands.Run(ProbeArgs.Parse(args), output);
        return (code, output.ToString());
    }

    [Fact]
    public async Task A_call_logs_in_sends_the_filled_request_and_prints_the_reply()
    {
        await using var server = await StandInServer.StartAsync(new StandInOptions());

        var (code, output) = Run("UserCommentUpdateRequest", """{"comment":"hi"}""", "--server", server.BaseUrl);

        Assert.Equal(0, code);
        // The first three calls are the login sequence; the request's class name ends up as the
        // API user_info_update.
        Assert.Equal(["game_init", "version_get", "login", "user_info_update"], server.Received.Select(c => c.Api));
        Assert.Equal("""{"comment":"hi"}""", server.Received[^1].BodyJson);
        Assert.Contains("\"user_update\":{\"comment\":\"hi\"}", output);
        var session = Assert.Single(server.Sessions);
        // Just the first four characters of the session id may be printed, followed by an
        // ellipsis; the next check rules out the full id.
        Assert.Contains("\"session_id\":\"" + session.Id[..4] + "…\"", output);
        Assert.DoesNotContain(session.Id, output);
    }

    [Fact]
    public async Task A_refusal_prints_its_status_and_an_unknown_name_is_not_sent()
    {
        await using var server = await StandInServer.StartAsync(new StandInOptions());

        var (refused, refusal) = Run("unit_protection", """{"user_unit_id":1}""", "--server", server.BaseUrl);
        var (unknown, notSent) = Run("no_such_api", "--server", server.BaseUrl);

        // Exit code 1 means the server refused the call, and 2 that the name was unknown.
        Assert.Equal((1, 2), (refused, unknown));
        Assert.Contains("unit_protection: status 1099", refusal);
        Assert.Contains("no such API", notSent);
        Assert.DoesNotContain(server.Received, c => c.Api == "no_such_api");
    }

    [Fact]
    public void The_list_names_every_api_once_per_request_form()
    {
        var (code, output) = Run("list");

        Assert.Equal(0, code);
        // An API with several request forms has a line for each, so names are counted once from
        // the first tab-separated column.
        var names = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('\t')[0]).Distinct().Count();
        Assert.Equal(90, names);
    }
}
