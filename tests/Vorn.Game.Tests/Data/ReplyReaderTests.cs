using System.Text.Json.Nodes;
using Applet;
using Vorn.Engine;
using Vorn.Game.Tests.Master;

namespace Vorn.Game.Tests.Data;

/// <summary>
/// Seeded damage to real replies, to the envelope's text and to the body before it is encrypted: reading
/// never throws, a reply either reads or is refused, and a read body reaches the user model without a throw.
/// </summary>
[Collection("Engine")]
public sealed class ReplyReaderTests : HostedTest
{
    private const string Key = "0123456789abcdef";

    private static string PlayerFile => Path.Combine(MasterTestFiles.FixtureFolder, "..", "standin", "player.json");

    /// <summary>Bodies as the server sends them: a login, and a call whose user delta is the whole fixture user.</summary>
    private static List<string> RealBodies()
    {
        var login = JsonNode.Parse(File.ReadAllText(PlayerFile))!.AsObject();
        var delta = new JsonObject { ["session_id"] = "s-1", ["user_update"] = login["user"]!.DeepClone() };
        login["session_id"] = "s-1";
        login["encryption_key"] = "fedcba9876543210";
        return [login.ToJsonString(), delta.ToJsonString()];
    }

    private static string Envelope(int status, string body) =>
        new JsonObject { ["status"] = status, ["now"] = "2026-12-28 12:00:00", ["error_message"] = "", ["body"] = body }.ToJsonString();

    [Fact]
    public void Mutated_replies_are_read_or_refused_and_never_throw()
    {
        var bodies = RealBodies();
        var text = new Vorn.Tests.Mutator(2201, "\\ud800", "\\udc00", "null", "\"body\":null", "\"status\":0", "{", "}", "[", "\"");
        var bytes = new Vorn.Tests.Mutator(2202);
        int read = 0, refused = 0;
        for (int round = 0; round < 400; round++)
        {
            var body = bodies[round % bodies.Count];
            var envelopeText = (round % 3) switch
            {
                0 => text.Mutate(Envelope(0, Cryptor.Encrypt(body, Key))),
                1 => Envelope(0, Cryptor.Encrypt(text.Mutate(body), Key)),
                _ => Envelope(0, Convert.ToBase64String(bytes.Mutate(Convert.FromBase64String(Cryptor.Encrypt(body, Key))))),
            };
            var envelope = ReplyReader.ReadEnvelope(envelopeText, out var problem);
            if (envelope == null)
            {
                Assert.NotEmpty(problem);
                refused++;
                continue;
            }
            Assert.NotNull(envelope.now);
            Assert.NotNull(envelope.error_message);
            Assert.NotNull(envelope.body);
            if (envelope.status != 0)
                continue;
            var json = ReplyReader.ReadBody(envelope, Key, new LoginResponse(), out problem);
            if (json == null)
            {
                Assert.NotEmpty(problem);
                refused++;
                continue;
            }
            read++;
            User.This()!.FromJsonOverwrite(json);
        }
        // The loop must have exercised both ends.
        Assert.True(read > 0 && refused > 0, $"read {read}, refused {refused}");
    }

    [Fact]
    public void A_reply_reads_only_what_it_carries()
    {
        var first = ReplyReader.ReadEnvelope(Envelope(0, Cryptor.Encrypt("""{"session_id":"a"}""", Key)), out _)!;
        Assert.NotEmpty(first.body);

        var second = ReplyReader.ReadEnvelope("""{"status":0}""", out _)!;
        Assert.Equal(("", "", ""), (second.now, second.error_message, second.body));
        Assert.Null(ReplyReader.ReadBody(second, Key, new ResponsePacket(), out var problem));
        Assert.Contains("no body", problem);
    }
}
