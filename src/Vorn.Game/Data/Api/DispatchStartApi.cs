using Applet;

/// <summary>dispatch_start: sends units on an errand.</summary>
[Serializable]
public class DispatchStartRequest : RequestPacket<DispatchStartResponse>, IAppliedOnce
{
    public long user_dispatch_id;
    /// <summary>The units sent.</summary>
    public long[] user_unit_id_list = [];

    public DispatchStartRequest() : base("dispatch_start")
    {
    }
}

[Serializable]
public class DispatchStartResponse : ResponsePacket
{
    /// <summary>The errand's offer has expired; the errand cell handles it.</summary>
    public const int ERROR_OUT_OF_TERM = 1003;
}
