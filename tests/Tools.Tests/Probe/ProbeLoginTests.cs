using Probe;
using StandIn;

namespace Tools.Tests.Probe;

[Collection("Engine")]
public sealed class ProbeLoginTests
{
    private static (int Code, string Output) Run(params string[] args)
    {
        var output = new StringWriter();
        var code = LoginCommands.Run(ProbeArgs.Parse(args), output);
        return (code, output.ToString());
    }

    [Fact]
    public async Task Login_against_the_stand_in_prints_a_short_session_the_new_key_and_the_fixture_user()
    {
        await using var server = await StandInServer.StartAsync(new StandInOptions());

        var (code, output) = Run("--server", server.BaseUrl);

        Assert.Equal(0, code);
        // The server's own session record supplies the id, so the output can be checked for its
        // first four characters and for the absence of the whole.
        var session = Assert.Single(server.Sessions);
        Assert.Contains("session     " + session.Id[..4] + "…", output);
        Assert.DoesNotContain(session.Id, output);
        Assert.Contains("key changed yes", output);
        // This and the figures below come from the fixture user, so a change to that data has to
        // be repeated here.
        Assert.Contains("level       27", output);
        Assert.Contains("gold        48250", output);
        Assert.Contains("units       15 (strongest ", output);
        Assert.Contains("team 0      4 units, ", output);
        Assert.Contains("quests      29 played, 28 cleared at Normal", output);
        Assert.Contains("facilities  lecture room 2 units, training room 1, errands 1", output);
        // Login stops after these three calls; the summary is printed without any further request.
        Assert.Equal(["game_init", "version_get", "login"], server.Received.Select(c => c.Api));
    }

    [Fact]
    public async Task A_refused_login_is_reported_with_its_status()
    {
        await using var server = await StandInServer.StartAsync(new StandInOptions());

        var (code, output) = Run("--server", server.BaseUrl, "--device", "no-such-device-0000");

        Assert.Equal(1, code);
        Assert.Contains("login: status 1004", output);
    }
}
