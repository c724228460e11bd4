using Applet;

/// <summary>set_age: the player's age class for purchases.</summary>
[Serializable]
public class SetAgeRequest : RequestPacket<SetAgeResponse>
{
    /// <summary>The age class; the login sequence sends 3.</summary>
    public int age_type;

    public SetAgeRequest() : base("set_age")
    {
    }
}

[Serializable]
public class SetAgeResponse : ResponsePacket
{
}
