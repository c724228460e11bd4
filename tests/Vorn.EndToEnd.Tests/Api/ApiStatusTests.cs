using System.Text.Json.Nodes;
using Applet;
using Probe;
using StandIn;
using Vorn.EndToEnd.Tests.Transport;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Api;

/// <summary>
/// The statuses of 1000 and above that the calls document reach the sender's callback without JSON and
/// without a dialog, and leave the user model as it was.
/// </summary>
[Collection("Engine")]
public sealed class ApiStatusTests
{
    /// <summary>
    /// Each row gives a form in the API catalogue, the JSON laid over that form's request, and the
    /// status expected. The ids belong to the fixture player; the last picture row, for example,
    /// names card 5004 for two slots of one unit.
    /// </summary>
    public static TheoryData<string, string, int> Refusals => new()
    {
        { "UserPlayerNameUpdateRequest", """{"player_name":"禁止の名"}""", 1000 },
        { "SwitchUserInfoGetRequest", """{"switch_id":"SW0","password":"x"}""", 1004 },
        { "SwitchDoRequest", """{"switch_id":"SW0","password":"x"}""", 1001 },
        { "DispatchStartRequest", """{"user_dispatch_id":3004,"user_unit_id_list":[1002]}""", 1003 },
        { "ExchangeRequest", """{"type":0,"shop_item_id":99,"count":1}""", 1005 },
        { "PaymentEndRequest", """{"receipt":"","data":"","signature":"","product_id":"android.orb.1","is_resume":0}""", 1001 },
        { "PaymentEndNewRequest", """{"order_id":"no-such-order"}""", 1002 },
        { "UnitRecycleRequest", """{"user_unit_id_list":[1001]}""", 1099 },
        // Unit 1002 is at limit break 0: one slot open. Card 5001 is worn by unit 1001.
        { "UnitEquipPictureRequest", """{"user_unit_id":1002,"picture_list":[{"spellcard_number":2,"user_picture_id":5004}]}""", 1099 },
        { "UnitEquipPictureRequest", """{"user_unit_id":1002,"picture_list":[{"spellcard_number":1,"user_picture_id":5001}]}""", 1099 },
        { "UnitEquipPictureRequest", """{"user_unit_id":1003,"picture_list":[{"spellcard_number":1,"user_picture_id":5004},{"spellcard_number":2,"user_picture_id":5004}]}""", 1099 },
        { "UnitEquipCostumeRequest", """{"costume_list":[{"user_unit_id":1001,"costume_id":1012}]}""", 1099 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refusal_reaches_the_callback_without_json_and_changes_nothing(string formName, string fields, int status)
    {
        // The server's time starts from a set moment, so no expected status depends on the day the
        // test runs.
        var clock = new SteppedClock(new DateTime(2026, 12, 28, 12, 0, 0));
        await using var rig = await TransportRig.StartAsync(new StandInOptions { Time = clock });
        rig.Login();
        var form = ApiCatalogue.Find(formName)!;
        var request = form.Request();
        RecordJson.FromJsonOverwrite(fields, request);
        // Taken after the login and before the send, so a difference at the end can only come from
        // the refused call.
        var before = RecordJson.ToJson(User.This()!);
        var session = rig.Net.Send.session_id;

        rig.SendAndWait(request);

        // Read from the end, because the login has already recorded callbacks of its own.
        Assert.Equal((status, (string?)null), rig.Callbacks[^1]);
        Assert.Null(rig.Replies[^1]);
        Assert.False(rig.AnyDialog);
        Assert.Equal(before, RecordJson.ToJson(User.This()!));
        Assert.Equal(session, rig.Net.Send.session_id);
    }

    /// <summary>
    /// The rows cover a message from the server, which wins over the table, and two blank ones,
    /// where the text follows the status.
    /// </summary>
    [Theory]
    [InlineData(1005, "本商品目前非販售期間", "本商品目前非販售期間")]
    [InlineData(1005, "", "購買失敗")]
    [InlineData(1001, "", "發生錯誤。\n請稍後再試。")]
    public async Task The_refusal_display_shows_the_servers_message_or_the_tables_text_and_leaves_the_screen_as_it_was(
        int status, string serverMessage, string shown)
    {
        await using var rig = await TransportRig.StartAsync();
        rig.Login();
        var screen = SceneManager.ActiveScene;
        rig.Server.Faults.ForApi("get_history", StandIn.Faults.Fault.WithStatus(status, serverMessage).FirstOnly(1));
        // Input is switched off before the send, as a calling screen would do, so the callback has
        // to switch it on before showing the dialog.
        var gate = PentopSystem.This();
        gate.DisableEvent();
        var closed = false;

        rig.Net.Transceive(new GetHistoryRequest(), result =>
        {
            gate.EnableEvent();
            Assert.Null(result.Reply);
            RefusalDisplay.Show(result, () => closed = true);
        });
        // Waits for the gate as well as the dialog, since the tap below needs input to be let
        // through.
        Assert.True(rig.Host.RunUntilReal(() => rig.ErrorDialog != null && gate.IsEnabled()));
        var dialog = rig.ErrorDialog!;
        Assert.Equal(shown, dialog.bodyText!.Text);
        rig.Host.Tap(dialog.yesButton!.Owner);
        Assert.True(rig.Host.RunUntil(() => closed, 2));

        Assert.False(dialog.Owner.IsAlive);
        Assert.Same(screen, SceneManager.ActiveScene);
        Assert.False(SceneManager.IsLoading);
        Assert.True(gate.IsEnabled());
    }

    [Fact]
    public async Task Logout_without_reply_record_or_callback_leaves_the_transport_as_it_was()
    {
        await using var rig = await TransportRig.StartAsync();
        rig.Login();
        // Set before the request is built, because LogoutRequest takes no argument and this id
        // must turn up in the body sent.
        User.This()!.SetUserID("standin-user-0001");
        var session = rig.Net.Send.session_id;
        // The count before the send is also the index at which the logout will be recorded.
        var before = rig.Server.Received.Count;

        // With no callback to wait for, the end of the call is seen only through IsDone.
        var call = rig.Net.Transceive(new LogoutRequest(), null);
        Assert.True(rig.Host.RunUntilReal(() => call.IsDone));

        Assert.Equal(("logout", """{"user_id":"standin-user-0001"}"""), (rig.Server.Received[before].Api, rig.Server.Received[before].BodyJson));
        Assert.Equal(session, rig.Net.Send.session_id);
        Assert.False(rig.Net.IsInitialKey);
        Assert.False(rig.AnyDialog);
    }

    [Fact]
    public async Task The_order_request_carries_the_publisher_sdk_advertising_id()
    {
        await using var rig = await TransportRig.StartAsync();
        // Without this check, two blank ids would satisfy the comparison that follows.
        Assert.NotEmpty(PlatformServices.PublisherSdk.Adid);
        Assert.Equal(PlatformServices.PublisherSdk.Adid, new ShopOrderRequest().adid);
        Assert.Equal("", JsonNode.Parse(RecordJson.ToJson(new LogoutRequest()))!["user_id"]!.GetValue<string>());
    }
}
