/*
 * Begins a renovation by API name alone, as its end counterpart does: no box or duration is sent,
 * and the reply adds no fields.
 */
using Applet;

/// <summary>phantasm_box_renovation_start: starts the phantasm box's renovation.</summary>
[Serializable]
public class PhantasmBoxRenovationStartRequest : RequestPacket<PhantasmBoxRenovationStartResponse>, IAppliedOnce
{
    public PhantasmBoxRenovationStartRequest() : base("phantasm_box_renovation_start")
    {
    }
}

[Serializable]
public class PhantasmBoxRenovationStartResponse : ResponsePacket
{
}
