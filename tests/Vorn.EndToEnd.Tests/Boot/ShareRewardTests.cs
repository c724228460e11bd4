using System.Text.Json.Nodes;
using Applet;
using Vorn.EndToEnd.Tests.Transport;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Boot;

[Collection("Engine")]
public sealed class ShareRewardTests
{
    /// <summary>
    /// A missing "server" object, or a "mails" entry that is absent or no array, counts as 0.
    /// </summary>
    private static int Mails(TransportRig rig) => (rig.Server.Player.Root["server"]?["mails"] as JsonArray)?.Count ?? 0;

    [Fact]
    public async Task Only_the_first_successful_share_asks_for_the_reward_mail()
    {
        await using var rig = await TransportRig.StartAsync();
        // Has to be set before the login, whose answer carries it to the client.
        rig.Server.Player.Root["is_first_share"] = true;
        var login = rig.Login();
        var user = User.This()!;
        user.SetShare(login.is_first_share);
        user.SetUserID(login.user_id);
        user.SetDeviceID(login.device_id);
        Assert.True(user.is_first_share);
        var mails = Mails(rig);
        rig.Server.ClearReceived();

        ZqSDKMgr.This().ZqShare(new ZqShareInfo { url = "https://example.invalid/news", title = "公告" });
        Assert.True(rig.Host.RunUntilReal(() => rig.Server.Received.Any(r => r.Api == "share_send_reward_mail")), LoginRig.RecentLog());
        // The stand-in records a request before its handler adds the mail, and the client reads no reply, so the
        // mail is waited for on the server's side.
        Assert.True(rig.Host.RunUntilReal(() => Mails(rig) == mails + 1), LoginRig.RecentLog());
        var request = JsonNode.Parse(rig.Server.Received.Single(r => r.Api == "share_send_reward_mail").BodyJson!)!;
        Assert.Equal((login.user_id, login.device_id), ((string)request["user_id_share"]!, (string)request["device_id_share"]!));
        Assert.False(user.is_first_share);

        ZqSDKMgr.This().ZqShare(new ZqShareInfo { url = "https://example.invalid/news", title = "公告" });
        // A wrong second request would need some frames to go out, so its absence is checked only
        // after 30 of them.
        rig.Host.RunFrames(30);
        Assert.Single(rig.Server.Received, r => r.Api == "share_send_reward_mail");
    }
}
