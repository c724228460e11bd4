/*
 * Sends a team's number with its new name; until the caller sets them they are 0 and empty text.
 */
using Applet;

/// <summary>team_name_update: renames a team.</summary>
[Serializable]
public class TeamNameUpdateRequest : RequestPacket<TeamNameUpdateResponse>
{
    public int number;
    public string name = "";

    public TeamNameUpdateRequest() : base("team_name_update")
    {
    }
}

[Serializable]
public class TeamNameUpdateResponse : ResponsePacket
{
}
