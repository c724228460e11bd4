using Applet;

/// <summary>read_unit_talk: a unit talk has been played.</summary>
[Serializable]
public class ReadUnitTalkRequest : RequestPacket<ReadUnitTalkResponse>
{
    public int talk_id;

    // For the record reader, which makes a record before it fills it.
    private ReadUnitTalkRequest() : this(0)
    {
    }

    public ReadUnitTalkRequest(int talkId) : base("read_unit_talk") => talk_id = talkId;
}

[Serializable]
public class ReadUnitTalkResponse : ResponsePacket
{
}
