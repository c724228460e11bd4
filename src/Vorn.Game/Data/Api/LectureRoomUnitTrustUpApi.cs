/*
 * Names the unit by its user unit id, a long as in the seat and remove requests; the reply adds no
 * fields.
 */
using Applet;

/// <summary>lecture_room_unit_trust_up: collects a seated unit's trust bonus.</summary>
[Serializable]
public class LectureRoomUnitTrustUpRequest : RequestPacket<LectureRoomUnitTrustUpResponse>, IAppliedOnce
{
    public long user_unit_id;

    public LectureRoomUnitTrustUpRequest() : base("lecture_room_unit_trust_up")
    {
    }
}

[Serializable]
public class LectureRoomUnitTrustUpResponse : ResponsePacket
{
}
