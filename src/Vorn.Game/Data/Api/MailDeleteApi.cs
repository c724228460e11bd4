using Applet;

/// <summary>mail_delete: deletes the mails already read.</summary>
[Serializable]
public class MailDeleteRequest : RequestPacket<MailDeleteResponse>
{
    public MailDeleteRequest() : base("mail_delete")
    {
    }
}

[Serializable]
public class MailDeleteResponse : MailBox.ResponsePacket
{
}
