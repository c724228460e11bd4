/*
 * Checks what choosing a server does to the network system: the addresses derived from it, the
 * session fields it clears and the values it stores in the registry. It also pins the JSON of the
 * first requests and which replies call for a new encryption key. The network system and registry
 * are reached through shared instances, so each test sets the server it relies on.
 */
using System.Text;
using Applet;
using Vorn.Engine;

namespace Vorn.Game.Tests.Data;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which keeps tests that use the shared
/// engine state apart.
/// </summary>
[Collection("Engine")]
public sealed class NetworkSystemTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Theory]
    [InlineData("http://192.168.10.66/", "66")]
    [InlineData("https://203.0.113.7:8080/", "7:8080")]
    [InlineData("http://game.example.com/", "com")]
    [InlineData("", "")]
    public void The_server_id_is_the_last_dotted_piece_of_the_address(string address, string id)
    {
        NetworkSystem.SetServerIP(address);
        Assert.Equal(id, NetworkSystem.GetServerID());
    }

    [Fact]
    public void Setting_the_server_starts_a_fresh_session_and_derives_the_addresses()
    {
        var net = NetworkSystem.This();
        // Both fields are filled first, so finding them empty later proves that SetServerIP
        // cleared them.
        net.SetDeviceID("device-0123456789");
        net.Send.session_id = "old";
        NetworkSystem.SetServerIP("http://10.0.0.5/");

        Assert.Equal("http://10.0.0.5/app/", net.m_api_server);
        Assert.Equal("", net.Send.device_id);
        Assert.Equal("", net.Send.session_id);
        Assert.True(net.IsInitialKey);
        Assert.Equal("http://10.0.0.5/", RegistrySystem.This().TryGetString("SERVER_IP", ""));
        Assert.Equal("http://10.0.0.5/webview/information", net.GetInformationURL());

        // These setters take the address as Base64 of its UTF-8 text. The web view address then
        // follows the API server, and the web address the resource server.
        net.SetApiServer(Convert.ToBase64String(Encoding.UTF8.GetBytes("http://10.0.0.6/app/")));
        net.SetResourceServer(Convert.ToBase64String(Encoding.UTF8.GetBytes("http://10.0.0.7")));
        // Text that does not decode is ignored without a throw, and the previous address stays.
        net.SetApiServer("not base64 !");
        Assert.Equal("http://10.0.0.6/app/", net.m_api_server);
        Assert.Equal("http://10.0.0.6/webview/", net.GetWebViewURL());
        Assert.Equal("http://10.0.0.7/web/", net.GetWebURL());
    }

    [Fact]
    public void The_device_id_is_stored_per_server_and_logged_only_in_short()
    {
        NetworkSystem.SetServerIP("http://10.0.0.5/");
        // Cleared after the server is set, so the capture holds only what SetDeviceID logs.
        Log.ClearCapture();

        NetworkSystem.This().SetDeviceID("device-0123456789");

        // The registry key is "device_id" followed directly by the server address, so each server
        // keeps its own id.
        Assert.Equal("device-0123456789", RegistrySystem.This().TryGetString("device_idhttp://10.0.0.5/", ""));
        Assert.True(Log.CapturedContains("储存DevID: devi…"));
        Assert.False(Log.CapturedContains("device-0123456789"));
    }

    [Fact]
    public void The_start_up_records_write_their_fields_in_declaration_order()
    {
        Assert.Equal("""{"platform_type":1}""", RecordJson.ToJson(new GameInitRequest()));
        var login = RecordJson.ToJson(new LoginRequest { device_id = "d", is_agree = 1 });
        // Comparing the start of the text, not single members, is what fixes the field order;
        // reordering the record's fields would break it.
        Assert.StartsWith("""{"user_uuid":"","device_id":"d","device_token":"","country_code":"","is_agree":1,"platform_type":1,""", login);
        Assert.Contains("""user_unique_id":"","zqsdk_login_info":{"game_id":""", login);
        // The answer depends on the reply's type: freshly created replies with no data read
        // already differ, and only the login reply says yes here.
        Assert.False(new GameInitResponse().IsEncryptionKeyUpdate());
        Assert.False(new VersionGetResponse().IsEncryptionKeyUpdate());
        Assert.True(new LoginResponse().IsEncryptionKeyUpdate());
    }
}
