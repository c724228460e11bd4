using Applet;
using Vorn.EndToEnd.Tests.Transport;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Api;

/// <summary>A news page names the request it wants; only the endpoints the build allows are sent.</summary>
[Collection("Engine")]
public sealed class NewsRequestTests
{
    [Fact]
    public async Task An_allowed_news_endpoint_is_sent_and_answers_the_unread_mail_count()
    {
        await using var rig = await TransportRig.StartAsync();
        rig.Login();
        var reply = rig.Reply(new NewsRequest("get_news_reward", 1));

        Assert.NotNull(reply);
        var call = rig.Server.Received[^1];
        Assert.Equal(("get_news_reward", """{"master_id":1}"""), (call.Api, call.BodyJson));
        // The news reward arrives by mail: one more unread mail than before.
        Assert.Equal(3, reply.unread_mail_num);
    }

    [Theory]
    [InlineData("get_switch_code")]
    [InlineData("mail_delete")]
    [InlineData("")]
    [InlineData("../app/login")]
    public async Task A_news_page_naming_any_other_endpoint_sends_nothing(string api)
    {
        await using var rig = await TransportRig.StartAsync();
        rig.Login();
        var before = rig.Server.Received.Count;
        EventSystem.Enabled = false;

        var call = rig.Send(new NewsRequest(api, 1));
        rig.Host.RunFrames(5);

        Assert.True(call.IsDone);
        Assert.Equal(before, rig.Server.Received.Count);
        Assert.Equal(3, rig.Callbacks.Count);
        // The call never answers, so the input the caller switched off comes back at once.
        Assert.True(EventSystem.Enabled);
        Assert.False(NewsRequest.IsAllowed(api));
    }
}
