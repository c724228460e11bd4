using System.Security.Cryptography;
using Vorn.Engine;

namespace Applet;

/// <summary>
/// Reads one API reply on its own: the envelope from the answer's text, and for status 0 the body, decrypted
/// under the current key, into the reply record. Nothing carries over from an earlier reply, and whatever the
/// server sent ends as a read reply or as a problem, never as an exception.
/// </summary>
internal static class ReplyReader
{
    /// <summary>The reply envelope; null, with the reason, when the text is not one.</summary>
    public static NetworkSystem.RecvPacket? ReadEnvelope(string text, out string problem)
    {
        try
        {
            var envelope = RecordJson.FromJson<NetworkSystem.RecvPacket>(text ?? "");
            // A member left out or sent as null is empty, as in a fresh envelope.
            envelope.now ??= "";
            envelope.error_message ??= "";
            envelope.body ??= "";
            problem = "";
            return envelope;
        }
        catch (JsonFormatException e)
        {
            problem = "the reply envelope is not valid JSON (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>The decrypted body JSON, already read into <paramref name="response"/>; null, with the reason, when it does not decode.</summary>
    public static string? ReadBody(NetworkSystem.RecvPacket envelope, string key, ResponsePacket response, out string problem)
    {
        if (string.IsNullOrEmpty(envelope.body))
        {
            problem = "the reply has no body";
            return null;
        }
        try
        {
            var json = Cryptor.Decrypt(envelope.body, key);
            RecordJson.FromJsonOverwrite(json, response);
            problem = "";
            return json;
        }
        catch (Exception e) when (e is FormatException or CryptographicException or JsonFormatException or ArgumentException)
        {
            // The message of a cipher failure says nothing of the key; the body itself stays out of the log.
            problem = "the reply body cannot be read (" + e.GetType().Name + ")";
            return null;
        }
    }
}
