using Applet;
using StandIn.Faults;

namespace Vorn.EndToEnd.Tests.Transport;

[Collection("Engine")]
public sealed class PlainRequestTests
{
    private const string ServerConfig = "resource/file/ServerConfig.json";

    public static TheoryData<string, string, Fault?, bool> Gets => new()
    {
        { "a served file", ServerConfig, null, true },
        { "a missing file", "resource/file/Nothing.json", null, false },
        { "HTTP 204", ServerConfig, Fault.Http(204), false },
        { "HTTP 503", ServerConfig, Fault.Http(503), false },
        { "a dropped connection", ServerConfig, Fault.DropConnection(), false },
    };

    [Theory]
    [MemberData(nameof(Gets))]
    public async Task A_plain_get_calls_back_only_on_200_and_never_shows_a_dialog(string what, string path, Fault? fault, bool calledBack)
    {
        // The label only names the case in the test results.
        _ = what;
        await using var rig = await TransportRig.StartAsync();
        if (fault != null)
            rig.Server.Faults.ForFile(path, fault);
        var texts = new List<string>();

        var call = rig.Net.Transceive(rig.Server.BaseUrl + path, texts.Add);
        Assert.True(rig.Host.RunUntilReal(() => call.IsDone));

        Assert.Equal(calledBack, texts.Count == 1);
        if (calledBack)
            Assert.Equal(File.ReadAllText(Path.Combine(rig.Server.Content.Root, path)).Replace("{self}", rig.Server.BaseUrl), texts[0]);
        Assert.False(rig.AnyDialog);
        Assert.Empty(((RecordingDataLog)ZvEvent.Sender).Calls);
    }

    [Fact]
    public async Task A_plain_post_sends_the_json_text_as_it_is()
    {
        await using var rig = await TransportRig.StartAsync();
        string? reply = null;

        // The stand-in answers a plain text that is no envelope of its session with status 1001, over HTTP 200.
        var call = rig.Net.Transceive(rig.Server.BaseUrl + "app/game_init", """{"event":"x"}""", text => reply = text);
        Assert.True(rig.Host.RunUntilReal(() => call.IsDone));

        var received = Assert.Single(rig.Server.Received);
        Assert.Equal("""{"event":"x"}""", received.RawEnvelope);
        Assert.StartsWith("application/json", received.ContentType);
        Assert.Contains("\"status\":1001", reply);
        Assert.False(rig.AnyDialog);
    }
}
