using Vorn.Engine;

namespace Applet;

public sealed partial class NetworkSystem
{
    /// <summary>
    /// A screen's call: input is held from now until the call has ended, a refusal is told with
    /// <see cref="RefusalDisplay"/>, and <paramref name="done"/> gets the reply of a status 0.
    /// <para>Input comes back before <paramref name="done"/> runs, in the same frame, so a handler that goes on with
    /// input off (a reveal, a scene change) switches it off again itself. On a refusal <paramref name="refused"/> runs first (to close a
    /// confirmation, say), then the dialog opens, and <paramref name="closed"/>
    /// once the player has closed the dialog. On the paths that end in the transport's own dialogs (no answer,
    /// an unreadable reply) neither runs, and input comes back when the call has ended.</para>
    /// <para>Returns the call's routine, which a routine may <c>yield return</c> to wait for the handlers.
    /// <paramref name="repeatId"/> sends a kept request again under the id it first went out with.</para>
    /// </summary>
    public Routine Call<TReply>(RequestPacket<TReply> request, Action<TReply>? done, Action<ApiResult<TReply>>? refused = null, Action? closed = null,
        string? repeatId = null)
        where TReply : ResponsePacket, new() =>
        Held(request, repeatId, result =>
        {
            if (result.Reply is { } reply)
            {
                done?.Invoke(reply);
                return;
            }
            refused?.Invoke(result);
            RefusalDisplay.Show(result, closed);
        });

    /// <summary>
    /// A call whose refusal the player is not told: input is held as by <see cref="Call{TReply}"/>, and
    /// <paramref name="answered"/> gets the result as it is, reply or refusal, once input is back.
    /// </summary>
    public Routine CallQuietly<TReply>(RequestPacket<TReply> request, Action<ApiResult<TReply>> answered)
        where TReply : ResponsePacket, new() =>
        Held(request, null, answered);

    private Routine Held<TReply>(RequestPacket<TReply> request, string? repeatId, Action<ApiResult<TReply>> answered)
        where TReply : ResponsePacket, new()
    {
        var hold = PentopSystem.This().Hold();
        var reply = new TReply();
        return GameSystem.This().StartRoutine(InTurn(request, reply, (status, message, json) =>
        {
            hold.Dispose();
            answered(new ApiResult<TReply>(status, reply, message, json));
        }, hold, repeatId));
    }
}
