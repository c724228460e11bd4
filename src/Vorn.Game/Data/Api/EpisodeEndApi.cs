using Applet;
using Vorn;

/// <summary>episode_end: a story episode has ended.</summary>
[Serializable]
public class EpisodeEndRequest : RequestPacket<EpisodeEndResponse>, IAppliedOnce
{
    public int episode_id;

    // For the record reader, which makes a record before it fills it.
    private EpisodeEndRequest() : this(0)
    {
    }

    public EpisodeEndRequest(int episodeId) : base("episode_end") => episode_id = episodeId;
}

[Serializable]
public class EpisodeEndResponse : ResponsePacket
{
    public override void PostProcess() => VornMarketing.PlayDataUpdate();
}
