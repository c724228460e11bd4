/*
 * Sends nothing beyond the call name, marked IAppliedOnce; the reply's one amount has the same
 * name as a HomeResponse field.
 */
using Applet;

/// <summary>gather_phantasm_point: empties the phantasm box.</summary>
[Serializable]
public class GatherPhantasmPointRequest : RequestPacket<GatherPhantasmPointResponse>, IAppliedOnce
{
    public GatherPhantasmPointRequest() : base("gather_phantasm_point")
    {
    }
}

[Serializable]
public class GatherPhantasmPointResponse : ResponsePacket
{
    public int gathering_phantasm_point;
}
