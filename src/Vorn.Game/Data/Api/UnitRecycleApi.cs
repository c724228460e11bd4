using Applet;

/// <summary>unit_recycle: releases units.</summary>
[Serializable]
public class UnitRecycleRequest : RequestPacket<UnitRecycleResponse>, IAppliedOnce
{
    /// <summary>Units released.</summary>
    public long[] user_unit_id_list = [];

    public UnitRecycleRequest() : base("unit_recycle")
    {
    }
}

[Serializable]
public class UnitRecycleResponse : ResponsePacket
{
    /// <summary>What the release gave, for the reward dialog.</summary>
    public GainObject[] gain_object_list = [];
}
