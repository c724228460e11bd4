/*
 * Ends a renovation by API name alone: the request carries no box id or other field, and the reply
 * adds none to ResponsePacket.
 */
using Applet;

/// <summary>phantasm_box_renovation_end: finishes the phantasm box's renovation.</summary>
[Serializable]
public class PhantasmBoxRenovationEndRequest : RequestPacket<PhantasmBoxRenovationEndResponse>, IAppliedOnce
{
    public PhantasmBoxRenovationEndRequest() : base("phantasm_box_renovation_end")
    {
    }
}

[Serializable]
public class PhantasmBoxRenovationEndResponse : ResponsePacket
{
}
