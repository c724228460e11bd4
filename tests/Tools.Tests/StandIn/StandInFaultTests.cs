using System.Diagnostics;
using System.Net;
using System.Text;
using StandIn;
using StandIn.Faults;

namespace Tools.Tests.StandIn;

public class StandInFaultTests
{
    /// <summary>
    /// Relative, so the same text serves as the switch's file key and as the request path under the
    /// client's base address.
    /// </summary>
    private const string ServerConfig = "resource/file/ServerConfig.json";
    private const string GameInit = "{\"platform_type\":1}";

    [Fact]
    public async Task A_delay_holds_the_answer_back_and_then_answers()
    {
        await using var server = await StandInServer.StartAsync();
        using var client = new WireClient(server.BaseUrl);
        server.Faults.ForApi("game_init", Fault.Delayed(TimeSpan.FromMilliseconds(300)));
        server.Faults.ForFile(ServerConfig, Fault.Delayed(TimeSpan.FromMilliseconds(300)));

        var clock = Stopwatch.StartNew();
        Assert.Equal(0, (await client.CallAsync("game_init", GameInit, WireClient.InitialKey)).Status);
        // The bound is 20 ms under the 300 ms delay, so a small difference between the delay's
        // timer and the stopwatch does not fail the test. There is no upper bound, so a slow
        // machine still passes.
        Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(280), clock.Elapsed.ToString());
        // Without the restart, the 300 ms already spent on the API call would satisfy the file's
        // check too.
        clock.Restart();
        Assert.Equal(HttpStatusCode.OK, (await client.Http.GetAsync(ServerConfig)).StatusCode);
        Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(280), clock.Elapsed.ToString());
    }

    [Fact]
    public async Task Stopping_the_server_ends_a_request_held_by_a_delay()
    {
        // Held without await using, because the test itself picks the moment of disposal, while a
        // call is still waiting.
        var server = await StandInServer.StartAsync();
        using var client = new WireClient(server.BaseUrl);
        server.Faults.ForApi("game_init", Fault.Delayed(TimeSpan.FromMinutes(5)));
        // Not awaited here, since the switch would hold it for five minutes; the task is kept so
        // its outcome can be checked after the stop.
        var call = client.CallAsync("game_init", GameInit, WireClient.InitialKey);
        // The server must have taken the call in before it is stopped. Otherwise the client might
        // only meet a closed port, and the test would pass without a held request.
        while (server.Received.Count == 0)
        {
            await Task.Delay(10);
        }

        // The 20 seconds are far below the five-minute delay, so a shutdown that sat the delay out
        // would end in a TimeoutException.
        await server.DisposeAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(20));

        await Assert.ThrowsAsync<HttpRequestException>(() => call);
    }

    [Theory]
    [InlineData(204)]
    [InlineData(404)]
    [InlineData(503)]
    public async Task An_http_code_answers_instead_of_the_api_or_file(int code)
    {
        await using var server = await StandInServer.StartAsync();
        using var client = new WireClient(server.BaseUrl);
        server.Faults.ForApi("login", Fault.Http(code));
        // Set with a leading slash but requested without one below, so this also checks that both
        // forms reach the same file.
        server.Faults.ForFile("/" + ServerConfig, Fault.Http(code));

        var login = await client.CallAsync("login", WireClient.LoginJson(""), WireClient.InitialKey);
        using var file = await client.Http.GetAsync(ServerConfig);

        Assert.Equal((HttpStatusCode)code, login.Http);
        Assert.Equal((HttpStatusCode)code, file.StatusCode);
        // The code is given in place of the login, not after it, so no session may exist.
        Assert.Empty(server.Sessions);
        // Two requests were sent but one is counted, as the file request is not entered in this
        // list.
        Assert.Single(server.Received); // the call is still recorded
    }

    /// <summary>
    /// The cases cover a message outside ASCII, which must survive the trip to the client, an empty
    /// message and a negative status.
    /// </summary>
    [Theory]
    [InlineData(902, "伺服器忙碌中")]
    [InlineData(1005, "")]
    [InlineData(-1, "")]
    public async Task A_status_answers_with_no_body_and_leaves_the_state_alone(int status, string message)
    {
        await using var server = await StandInServer.StartAsync();
        using var client = new WireClient(server.BaseUrl);
        server.Faults.ForApi("login", Fault.WithStatus(status, message));

        var reply = await client.CallAsync("login", WireClient.LoginJson(""), WireClient.InitialKey);

        // Unlike an HTTP code fault, the reply is still one the client can decode: it carries the
        // status and message, and its body is empty.
        Assert.Equal((status, message, ""), (reply.Status, reply.ErrorMessage, reply.Body));
        WireClient.AssertNoLogin(server);
    }

    [Fact]
    public async Task A_drop_closes_the_connection_without_an_answer()
    {
        await using var server = await StandInServer.StartAsync();
        using var client = new WireClient(server.BaseUrl);
        server.Faults.ForApi("game_init", Fault.DropConnection());
        server.Faults.ForFile(ServerConfig, Fault.DropConnection());

        // A drop reaches the caller as an exception from HttpClient rather than as a reply with a
        // code.
        await Assert.ThrowsAsync<HttpRequestException>(() => client.CallAsync("game_init", GameInit, WireClient.InitialKey));
        await Assert.ThrowsAsync<HttpRequestException>(() => client.Http.GetAsync(ServerConfig));
    }

    [Fact]
    public async Task First_only_fails_the_first_requests_and_then_answers()
    {
        await using var server = await StandInServer.StartAsync();
        using var client = new WireClient(server.BaseUrl);
        server.Faults.ForApi("game_init", Fault.Http(503).FirstOnly(2));
        server.Faults.ForFile(ServerConfig, Fault.DropConnection().FirstOnly(1));

        var statuses = new List<HttpStatusCode>();
        // Three calls against a count of two: the first and second get 503, the third gets the
        // normal 200.
        for (var i = 0; i < 3; i++)
        {
            statuses.Add((await client.CallAsync("game_init", GameInit, WireClient.InitialKey)).Http);
        }
        // Uses up the file's single drop, so the same request further down must succeed.
        await Assert.ThrowsAsync<HttpRequestException>(() => client.Http.GetAsync(ServerConfig));

        Assert.Equal([HttpStatusCode.ServiceUnavailable, HttpStatusCode.ServiceUnavailable, HttpStatusCode.OK], statuses);
        Assert.Equal(HttpStatusCode.OK, (await client.Http.GetAsync(ServerConfig)).StatusCode);
        // A used-up switch is removed, not kept with a count of zero. This has to come after both
        // counts have run out.
        Assert.Empty(server.Faults.Snapshot());
    }

    [Fact]
    public async Task Switches_are_by_name_and_clear()
    {
        await using var server = await StandInServer.StartAsync();
        using var client = new WireClient(server.BaseUrl);
        server.Faults.ForApi("login", Fault.Http(503));

        // The switch on login must not touch a call of another name.
        Assert.Equal(0, (await client.CallAsync("game_init", GameInit, WireClient.InitialKey)).Status);
        server.Faults.Clear();
        Assert.Equal(0, (await client.CallAsync("login", WireClient.LoginJson(""), WireClient.InitialKey)).Status);
        // A status travels in an API reply, which a plain file has no place for, so the switch is
        // refused when it is set, before any request.
        Assert.Throws<ArgumentException>(() => server.Faults.ForFile(ServerConfig, Fault.WithStatus(902)));
    }

    [Fact]
    public async Task The_control_endpoint_sets_lists_and_clears_switches()
    {
        await using var server = await StandInServer.StartAsync();
        using var client = new WireClient(server.BaseUrl);
        using var set = new StringContent("{\"api\":\"game_init\",\"http_status\":418,\"times\":1}", Encoding.UTF8, "application/json");
        using var setFile = new StringContent("{\"file\":\"" + ServerConfig + "\",\"drop\":true}", Encoding.UTF8, "application/json");
        // Names neither an api nor a file, so there is nothing to attach the switch to and it must
        // be refused.
        using var bad = new StringContent("{\"http_status\":418}", Encoding.UTF8, "application/json");

        Assert.Equal(HttpStatusCode.NoContent, (await client.Http.PostAsync("_standin/faults", set)).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, (await client.Http.PostAsync("_standin/faults", setFile)).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await client.Http.PostAsync("_standin/faults", bad)).StatusCode);
        Assert.Contains("\"game_init\"", await client.Http.GetStringAsync("_standin/faults"));

        // With times at 1, this call takes the 418 and the next one is answered normally.
        Assert.Equal((HttpStatusCode)418, (await client.CallAsync("game_init", GameInit, WireClient.InitialKey)).Http);
        Assert.Equal(0, (await client.CallAsync("game_init", GameInit, WireClient.InitialKey)).Status);
        // The file's drop was set without a count and has not been requested yet, so the OK below
        // shows that the delete removed it.
        Assert.Equal(HttpStatusCode.NoContent, (await client.Http.DeleteAsync("_standin/faults")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await client.Http.GetAsync(ServerConfig)).StatusCode);
    }
}
