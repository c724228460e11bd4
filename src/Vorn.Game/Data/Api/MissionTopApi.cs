/*
 * Sends mission_top without fields of its own and receives the lists in a mission object that
 * exists before reading.
 */
using Applet;

/// <summary>mission_top: the mission lists.</summary>
[Serializable]
public class MissionTopRequest : RequestPacket<MissionTopResponse>
{
    public MissionTopRequest() : base("mission_top")
    {
    }
}

[Serializable]
public class MissionTopResponse : ResponsePacket
{
    public MissionLists mission = new();
}
