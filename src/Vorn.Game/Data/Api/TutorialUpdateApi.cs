using Applet;

/// <summary>tutorial_update: the new step arrives in the reply's user-data delta.</summary>
[Serializable]
public class TutorialUpdateRequest : RequestPacket<TutorialUpdateResponse>
{
    /// <summary>The new tutorial step.</summary>
    public int progress_value;

    public TutorialUpdateRequest() : base("tutorial_update")
    {
    }
}

[Serializable]
public class TutorialUpdateResponse : ResponsePacket
{
}
