/*
 * Sends a purchase that names neither goods nor amount, and its reply adds no fields to
 * ResponsePacket.
 */
using Applet;

/// <summary>phantasm_point_buy: the phantasm point shop's purchase.</summary>
[Serializable]
public class PhantasmPointBuyRequest : RequestPacket<PhantasmPointBuyResponse>, IAppliedOnce
{
    public PhantasmPointBuyRequest() : base("phantasm_point_buy")
    {
    }
}

[Serializable]
public class PhantasmPointBuyResponse : ResponsePacket
{
}
