namespace Vorn.Engine;

/// <summary>A question a platform stand-in puts to the player: a purchase, a share, the account screen.</summary>
public sealed record ConfirmationRequest(string Kind, string Title, string Message, IReadOnlyList<string> Choices);

/// <summary>
/// Shows a confirmation and reports the chosen index (or -1 when it was dismissed). The window app shows
/// it on screen; tests and the headless host answer with <see cref="ScriptedPrompt"/>.
/// </summary>
public interface IConfirmationPrompt
{
    void Ask(ConfirmationRequest request, Action<int> answer);
}

/// <summary>Answers confirmations from a script: queued answers first, then <see cref="Default"/>. Keeps every request asked.</summary>
public sealed class ScriptedPrompt : IConfirmationPrompt
{
    private readonly Queue<int> _answers = new();

    /// <summary>The answer when nothing is queued: the first choice.</summary>
    public int Default { get; set; }

    /// <summary>When true, requests wait in <see cref="Waiting"/> until <see cref="Answer"/> is called.</summary>
    public bool Hold { get; set; }

    public List<ConfirmationRequest> Asked { get; } = new();

    public List<(ConfirmationRequest Request, Action<int> Reply)> Waiting { get; } = new();

    public void Enqueue(params int[] answers)
    {
        foreach (var a in answers) _answers.Enqueue(a);
    }

    public void Ask(ConfirmationRequest request, Action<int> answer)
    {
        Asked.Add(request);
        if (Hold)
        {
            Waiting.Add((request, answer));
            return;
        }
        answer(_answers.Count > 0 ? _answers.Dequeue() : Default);
    }

    /// <summary>Answers the oldest held request.</summary>
    public void Answer(int choice)
    {
        var (_, reply) = Waiting[0];
        Waiting.RemoveAt(0);
        reply(choice);
    }
}
