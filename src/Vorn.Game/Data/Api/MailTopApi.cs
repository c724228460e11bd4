/*
 * Takes no arguments; the mail list comes from the inherited MailBox.ResponsePacket.
 */
using Applet;

/// <summary>mail_top: the mail box.</summary>
[Serializable]
public class MailTopRequest : RequestPacket<MailTopResponse>
{
    public MailTopRequest() : base("mail_top")
    {
    }
}

[Serializable]
public class MailTopResponse : MailBox.ResponsePacket
{
}
