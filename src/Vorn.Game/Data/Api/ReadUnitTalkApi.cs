using Applet;

/// <summary>read_unit_talk: a unit talk has been played.</summary>
[Serializable]
public class ReadUnitTalkRequest : RequestPacket
{
    public int talk_id;

    public ReadUnitTalkRequest(int talkId) : base("read_unit_talk") => talk_id = talkId;
}

[Serializable]
public class ReadUnitTalkResponse : ResponsePacket
{
}
