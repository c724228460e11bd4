using Applet;

/// <summary>lecture_room_update: settles the lecture room.</summary>
[Serializable]
public class LectureRoomUpdateRequest : RequestPacket<LectureRoomUpdateResponse>
{
    public LectureRoomUpdateRequest() : base("lecture_room_update")
    {
    }
}

[Serializable]
public class LectureRoomUpdateResponse : ResponsePacket
{
    public SpendInfo spend_info = new();

    /// <summary>What the lecture room consumed and gave since the last update.</summary>
    [Serializable]
    public class SpendInfo
    {
        public int passage_time;
        public int food;
        public int exp;
    }
}
