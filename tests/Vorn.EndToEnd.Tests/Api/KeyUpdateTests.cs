using Applet;
using StandIn.Faults;
using Vorn.EndToEnd.Tests.Transport;

namespace Vorn.EndToEnd.Tests.Api;

/// <summary>
/// The four reply types that must never change the body key, against a reply type that does. The server
/// slips a key it never issued into the reply; a client that takes it is no longer understood by the server,
/// so the next call answers 1001 instead of 0.
/// </summary>
[Collection("Engine")]
public sealed class KeyUpdateTests
{
    private const string StrayKey = "StrayKeyStrayKey";

    public static TheoryData<string, bool> Replies => new()
    {
        { "game_init", false },
        { "version_get", false },
        { "switch_user_info_get", false },
        { "switch_do", false },
        { "get_history", true },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public async Task A_key_in_the_reply_is_taken_only_by_reply_types_that_allow_it(string api, bool takesKey)
    {
        await using var rig = await TransportRig.StartAsync();
        rig.Login();
        var code = rig.Reply(new GetSwitchCodeRequest());
        Assert.NotNull(code);
        RequestPacket request = api switch
        {
            "game_init" => new GameInitRequest(),
            "version_get" => new VersionGetRequest(),
            "switch_user_info_get" => new SwitchUserInfoGetRequest { switch_id = code.switch_id, password = code.password },
            "switch_do" => new SwitchDoRequest { switch_id = code.switch_id, password = code.password },
            _ => new GetHistoryRequest(),
        };
        rig.Server.Faults.ForApi(api, Fault.WithStrayKey(StrayKey).FirstOnly(1));

        rig.SendAndWait(request);
        Assert.Equal(0, rig.Callbacks[^1].Status);
        Assert.Equal(StrayKey, rig.Replies[^1]!.encryption_key);

        rig.SendAndWait(new GetHistoryRequest());
        Assert.Equal(takesKey ? StandIn.StandInServer.StatusUndecodable : 0, rig.Callbacks[^1].Status);
    }
}
