namespace MailBox
{
    /// <summary>One mail of the mail box with its presents.</summary>
    [Serializable]
    public class Mail
    {
        /// <summary>The user's mail id, named in <c>receive_id_list</c>.</summary>
        public long id;
        public int mail_id;
        public string subject = "";
        public string message = "";
        public string sender = "";
        /// <summary>Days left to receive it.</summary>
        public int receive_grace;
        /// <summary>0 or less: not received yet.</summary>
        public int open_type;
        public string send_at = "";
        public Present[] present_list = [];
    }

    [Serializable]
    public class Present
    {
        public int object_type;
        public int object_id;
        public int object_value;
    }

    /// <summary>The base of the mail replies: the mail box's content after the call.</summary>
    [Serializable]
    public class ResponsePacket : Applet.ResponsePacket
    {
        public Mail[] mail = [];
    }
}
