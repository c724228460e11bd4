/*
 * Sends one errand's user id as a call marked IAppliedOnce; the reply adds no fields to
 * ResponsePacket.
 */
using Applet;

/// <summary>dispatch_cancel: calls an errand off.</summary>
[Serializable]
public class DispatchCancelRequest : RequestPacket<DispatchCancelResponse>, IAppliedOnce
{
    public long user_dispatch_id;

    public DispatchCancelRequest() : base("dispatch_cancel")
    {
    }
}

[Serializable]
public class DispatchCancelResponse : ResponsePacket
{
}
