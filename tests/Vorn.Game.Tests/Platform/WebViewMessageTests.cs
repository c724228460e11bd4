/*
 * Feeds page messages to a web dialog and checks which addresses reach the fake browser opener.
 * Dialog() builds the component in the active scene, and OnPageMessage only stores an address, so
 * each test has to run a frame before it looks at Opened. The last test covers the separate list
 * of request names that the build settings allow.
 */
using Vorn.Engine;

namespace Vorn.Game.Tests.Platform;

/// <summary>The page messages that open nothing but the system browser, or nothing at all (the requests are end to end).</summary>
[Collection("Engine")]
public sealed class WebViewMessageTests : HostedTest
{
    /// <summary>
    /// Runs one frame and then clears the captured log, so a later search of the log finds only
    /// what the message itself caused.
    /// </summary>
    private WebViewBehaviour Dialog()
    {
        var obj = new SceneObject("WebDialog");
        SceneManager.ActiveScene.AddRoot(obj);
        var web = obj.AddComponent<WebViewBehaviour>();
        Host.RunFrames(1);
        Log.ClearCapture();
        return web;
    }

    private static List<string> Opened => ((FakeUrlOpener)PlatformServices.Browser).Opened;

    /// <summary>
    /// JSON is accepted plain or percent-encoded, and api and mid may be absent. A message that
    /// names an api opens nothing, even with a good address beside it, and neither does one whose
    /// mid is not a number.
    /// </summary>
    public static TheoryData<string, string?, bool> Messages => new()
    {
        // message, the address opened a frame later, whether it was refused as no web address
        { """{"browser":"https://news.vorn.example/a","api":"","mid":0}""", "https://news.vorn.example/a", false },
        { Uri.EscapeDataString("""{"browser":"https://news.vorn.example/b?x=1&y=2","api":"","mid":0}"""), "https://news.vorn.example/b?x=1&y=2", false },
        { """{"browser":"https://news.vorn.example/a"}""", "https://news.vorn.example/a", false },
        { """{"browser":"https://news.vorn.example/a","api":"get_news_reward","mid":0}""", null, false },
        { """{"browser":"https://news.vorn.example/a","api":"gacha_do","mid":3}""", null, false },
        { """{"browser":"","api":"","mid":0}""", null, false },
        { """{"browser":"file:///etc/passwd","api":"","mid":0}""", null, true },
        { """{"browser":"vorn-game://open","api":"","mid":0}""", null, true },
        { """{"browser":"javascript:alert(1)","api":"","mid":0}""", null, true },
        { "not json", null, false },
        { """{"browser":"https://news.vorn.example/a","mid":"five"}""", null, false },
        { "%E0%A4%A", null, false },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_message_opens_only_a_web_address_and_only_on_the_next_frame(string message, string? opened, bool refused)
    {
        var web = Dialog();

        web.OnPageMessage(message);
        Assert.Empty(Opened);
        Host.RunFrames(1);
        Assert.Equal(opened == null ? [] : [opened], Opened);
        Assert.Equal(refused, Log.CapturedContains("refused to open"));
        // Two more frames show that the address is opened once and not again on each frame, and
        // that the stored address is empty afterwards.
        Host.RunFrames(2);
        Assert.Equal(opened == null ? 0 : 1, Opened.Count);
        Assert.Equal("", web.brouserURL);
    }

    [Fact]
    public void A_second_message_before_the_next_frame_replaces_the_first()
    {
        // Both messages arrive within one frame, so only the address stored last is left to open.
        var web = Dialog();
        web.OnPageMessage("""{"browser":"https://news.vorn.example/first"}""");
        web.OnPageMessage("""{"browser":"https://news.vorn.example/second"}""");
        Host.RunFrames(2);
        Assert.Equal(["https://news.vorn.example/second"], Opened);
    }

    [Fact]
    public void A_page_request_is_sent_only_for_a_name_on_the_build_s_list()
    {
        Applet.BuildSettings.SetLoader(() => Applet.BuildSettings.Parse("""{"NewsEndpoints":["get_campaign_reward"]}""", []));
        try
        {
            Assert.True(NewsRequest.IsAllowed("get_campaign_reward"));
            Assert.False(NewsRequest.IsAllowed("get_news_reward"));
        }
        finally
        {
            // The loader is static, so it is put back even when an assertion fails; otherwise
            // later tests would read this one-name list.
            Applet.BuildSettings.SetLoader(Applet.BuildSettings.LoadBuiltIn);
        }
    }
}
