using Applet;
using Vorn;

/// <summary>episode_end: a story episode has ended.</summary>
[Serializable]
public class EpisodeEndRequest : RequestPacket
{
    public int episode_id;

    public EpisodeEndRequest(int episodeId) : base("episode_end") => episode_id = episodeId;
}

[Serializable]
public class EpisodeEndResponse : ResponsePacket
{
    public override void PostProcess() => VornMarketing.PlayDataUpdate();
}
