/*
 * Sends payment_resume with no product or receipt, unlike PaymentEndRequest; the reply adds no
 * fields to ResponsePacket.
 */
using Applet;

/// <summary>payment_resume: the shop's restore button.</summary>
[Serializable]
public class PaymentResumeRequest : RequestPacket<PaymentResumeResponse>, IAppliedOnce
{
    public PaymentResumeRequest() : base("payment_resume")
    {
    }
}

[Serializable]
public class PaymentResumeResponse : ResponsePacket
{
}
