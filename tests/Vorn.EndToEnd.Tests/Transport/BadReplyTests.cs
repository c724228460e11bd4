/*
 * Feeds the transport damaged or incomplete replies and checks where each one ends, in the error
 * dialog or in the caller's callback. Each test starts its own rig, queues one faulty answer for
 * an API before the call that is to meet it, sends, then reads the rig's recorded callbacks and
 * dialog. A reply that cannot be used must reach the dialog and leave the callback list without an
 * entry for it.
 */
using Applet;
using StandIn.Faults;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Transport;

/// <summary>Replies that do not decode, that leave members out, or that carry a null message.</summary>
[Collection("Engine")]
public sealed class BadReplyTests
{
    private const string ConnectionError = "發生連線錯誤。";

    /// <summary>The stand-in answers with exactly this text as the reply envelope.</summary>
    private static Fault RawReply(string envelope) => Fault.WithBody(System.Text.Encoding.UTF8.GetBytes(envelope));

    /// <summary>An envelope around a body encrypted under the built-in key, which a fresh session still uses.</summary>
    private static string Envelope(string bodyJson, string now = "2026-12-28 12:00:00") =>
        $$"""{"status":0,"now":"{{now}}","error_message":"","body":"{{Cryptor.Encrypt(bodyJson, NetworkSystem.INITIAL_ENCRIPTION_KEY)}}"}""";

    /// <summary>
    /// Each row pairs a label, used in failure messages, with a reply text. The surrogates are JSON
    /// escapes, so the bytes sent are plain ASCII and only the reader of the JSON meets the lone
    /// half. In the body row the escape sits inside the ciphered text, so the envelope itself still
    /// parses.
    /// </summary>
    public static TheoryData<string, string> Undecodable => new()
    {
        { "a lone surrogate in the server time", Envelope("""{"session_id":""}""", now: "\\ud800") },
        { "a lone surrogate in a refusal's message", """{"status":1005,"error_message":"\udc00 x"}""" },
        { "a lone surrogate in the body", Envelope("""{"session_id":"\ud800"}""") },
        { "a null body", """{"body":null}""" },
        { "no body", """{"status":0}""" },
        { "a body that is not Base64", """{"status":0,"body":"*not base64*"}""" },
        { "an envelope that is no object", "[0]" },
    };

    [Theory]
    [MemberData(nameof(Undecodable))]
    public async Task A_reply_that_does_not_decode_ends_in_the_transports_dialog_with_input_on_and_the_way_to_the_title(string why, string envelope)
    {
        await using var rig = await TransportRig.StartAsync();
        rig.Server.Faults.ForApi("version_get", RawReply(envelope).FirstOnly(1));
        // The screen switched input off for its call.
        PentopSystem.This().DisableEvent();

        var call = rig.SendAndWait(new VersionGetRequest());

        Assert.True(rig.ErrorDialog != null, why + ": no dialog\n" + string.Join("\n", Log.Captured.TakeLast(6).Select(l => l.Message)));
        Assert.Equal(ConnectionError, rig.ErrorDialog!.bodyText!.Text);
        Assert.True(PentopSystem.This().IsEnabled(), why);
        // The dialog takes the place of the callback: the caller is not told of the failure.
        Assert.Empty(rig.Callbacks);
        rig.Host.Tap(rig.ErrorDialog!.yesButton!.Owner);
        Assert.True(rig.Host.RunUntilReal(() => call.IsDone && SceneManager.ActiveScene.BuildIndex == NetworkSystem.TITLE_SCENE_INDEX), why);
    }

    [Fact]
    public async Task A_reply_without_a_body_never_succeeds_with_the_body_of_the_reply_before_it()
    {
        await using var rig = await TransportRig.StartAsync();
        // A good reply first, so that there is an earlier body which the bodiless one could
        // wrongly pick up.
        Assert.NotNull(rig.Reply(new VersionGetRequest()));
        rig.Server.Faults.ForApi("game_init", RawReply("""{"status":0}""").FirstOnly(1));

        rig.SendAndWait(new GameInitRequest());

        // Two calls but one callback, the first call's; the second ended in the dialog.
        Assert.Single(rig.Callbacks);
        Assert.Equal(ConnectionError, rig.ErrorDialog?.bodyText?.Text);
    }

    [Fact]
    public async Task A_null_message_shows_the_general_error_text_in_the_transports_dialog_and_reaches_a_refusal_as_empty()
    {
        await using var rig = await TransportRig.StartAsync();
        rig.Server.Faults.ForApi("version_get", RawReply("""{"status":1005,"now":"","error_message":null}""").FirstOnly(1));
        rig.SendAndWait(new VersionGetRequest());
        // Status 1005 is handed to the caller with no JSON, while 2001 below goes to the dialog.
        Assert.Equal((1005, (string?)null), Assert.Single(rig.Callbacks));

        rig.Server.Faults.ForApi("version_get", RawReply("""{"status":2001,"now":"","error_message":null}""").FirstOnly(1));
        rig.SendAndWait(new VersionGetRequest());
        Assert.Equal(CommonStrings.API_ERROR_MESSAGE, rig.ErrorDialog?.bodyText?.Text);
    }
}
