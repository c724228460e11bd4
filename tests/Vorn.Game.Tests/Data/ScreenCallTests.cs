using Applet;
using Vorn.Engine;
using Vorn.Game.Tests.Core;

namespace Vorn.Game.Tests.Data;

/// <summary>
/// The screen's call helper, answered in the process by the reply seam: input is held while the call is out and
/// comes back on every path; a refusal is told; the handler sees only a reply of status 0.
/// </summary>
[Collection("Engine")]
public sealed class ScreenCallTests : PopupTestBase
{
    private readonly List<SeamCall> m_seen = [];
    private readonly Queue<SeamAnswer> m_answers = new();

    // Whether input was on when each request reached the seam: the reply may come back within the call itself.
    private readonly List<bool> m_inputAtSeam = [];

    public ScreenCallTests() =>
        NetworkSystem.ReplySeam = call =>
        {
            m_seen.Add(call);
            m_inputAtSeam.Add(InputOn);
            return m_answers.Dequeue();
        };

    [Fact]
    public void A_reply_runs_the_handler_with_its_fields_once_input_is_back()
    {
        m_answers.Enqueue(SeamAnswer.Reply("""{"session_id":"s","title":"ok"}"""));
        var seen = new List<(string Title, bool Input)>();

        var call = NetworkSystem.This().Call(new TitleRequest { title = "asked" }, reply => seen.Add((reply.title, InputOn)));
        Assert.True(Host.RunUntilReal(() => call.IsDone, 10));
        Assert.Equal([false], m_inputAtSeam);

        Assert.Equal([("ok", true)], seen);
        Assert.Equal("""{"title":"asked"}""", Assert.Single(m_seen).RequestJson);
        Assert.Equal("title_update", m_seen[0].Api);
    }

    [Fact]
    public void A_refusal_shows_the_servers_message_with_input_on_and_the_handler_never_runs()
    {
        m_answers.Enqueue(SeamAnswer.Status(1099, "not enough orbs"));
        var events = new List<string>();

        NetworkSystem.This().Call(new TitleRequest(), _ => events.Add("done"), r => events.Add("refused " + r.Status), () => events.Add("closed"));
        Assert.True(Host.RunUntilReal(() => Host.FindByText("not enough orbs") != null, 10), "no refusal dialog");
        SettleInput();
        Assert.Equal(["refused 1099"], events);

        Host.Tap(YesButtonOver("not enough orbs"));
        Assert.True(Host.RunUntilReal(() => events.Count == 2, 10));
        Assert.Equal(["refused 1099", "closed"], events);
        Assert.True(InputOn);
    }

    public static TheoryData<string, string> Unanswered => new()
    {
        // What the transport's own dialogs cover: the handler is not called, and the player can answer the dialog.
        { "no answer", "連線失敗。\n是否要再次嘗試？" },
        { "not an envelope", "發生連線錯誤。" },
        { "status 999", "發生API錯誤。" },
        { "HTTP 204", "發生連線錯誤。" },
    };

    [Theory]
    [MemberData(nameof(Unanswered))]
    public void An_answer_the_transport_handles_leaves_input_on_and_calls_nothing(string answer, string dialogText)
    {
        m_answers.Enqueue(answer switch
        {
            "no answer" => SeamAnswer.NoAnswer(),
            "not an envelope" => SeamAnswer.Raw("<html>gateway</html>"),
            "status 999" => SeamAnswer.Status(999, "發生API錯誤。"),
            _ => SeamAnswer.Http(204),
        });
        var called = 0;

        NetworkSystem.This().Call(new TitleRequest(), _ => called++, _ => called++);

        Assert.True(Host.RunUntilReal(() => Host.FindByText(dialogText) != null, 10), "no dialog " + dialogText);
        SettleInput();
        Assert.Equal(0, called);
    }

    [Fact]
    public void A_retry_after_a_lost_reply_goes_out_with_input_off_and_its_reply_reaches_the_handler()
    {
        m_answers.Enqueue(SeamAnswer.NoAnswer());
        m_answers.Enqueue(SeamAnswer.Reply("""{"title":"second"}"""));
        var titles = new List<string>();

        var call = NetworkSystem.This().Call(new TitleRequest(), reply => titles.Add(reply.title));
        Assert.True(Host.RunUntilReal(() => Host.FindByText("連線失敗。\n是否要再次嘗試？") != null, 10));
        SettleInput();
        Host.Tap(YesButtonOver("連線失敗。\n是否要再次嘗試？"));
        Assert.True(Host.RunUntilReal(() => call.IsDone, 10));

        Assert.Equal(["second"], titles);
        // Read as the retry went out: by the time a frame ends after it, its reply may have switched input on already.
        Assert.Equal([false, false], m_inputAtSeam);
        Assert.Equal(m_seen[0].RequestJson, m_seen[1].RequestJson);
        Assert.True(InputOn);
    }

    /// <summary>The yes button of the dialog that shows this text.</summary>
    private SceneObject YesButtonOver(string text)
    {
        for (var node = Host.FindByText(text); node != null; node = node.Parent)
        {
            if (node.Find("Frame/YesButton") is { } yes)
                return yes;
        }
        throw new InvalidOperationException("no dialog shows " + text);
    }

    [Serializable]
    public sealed class TitleRequest : RequestPacket<TitleReply>
    {
        public string title = "";

        public TitleRequest() : base("title_update")
        {
        }
    }

    [Serializable]
    public sealed class TitleReply : ResponsePacket
    {
        public string title = "";
    }
}
