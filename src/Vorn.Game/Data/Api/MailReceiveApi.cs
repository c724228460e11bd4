using Applet;

/// <summary>mail_receive: receives the presents of mails.</summary>
[Serializable]
public class MailReceiveRequest : RequestPacket<MailReceiveResponse>, IAppliedOnce
{
    /// <summary>The <c>id</c> of each mail to receive.</summary>
    public long[] receive_id_list = [];

    public MailReceiveRequest() : base("mail_receive")
    {
    }
}

[Serializable]
public class MailReceiveResponse : MailBox.ResponsePacket
{
    public int unread_mail_num;
    public string not_receive_message = "";
}
