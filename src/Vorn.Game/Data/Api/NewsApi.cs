using Applet;

/// <summary>
/// A request a news page names: its API name comes from the page, so it is sent only when the name is
/// one of the news endpoints this build allows (<see cref="BuildSettings.NewsEndpoints"/>).
/// </summary>
[Serializable]
public class NewsRequest : RequestPacket<NewsResponse>, IAppliedOnce
{
    public int master_id;

    // For the record reader, which makes a record before it fills it.
    private NewsRequest() : this("", 0)
    {
    }

    public NewsRequest(string apiName, int masterId) : base(apiName ?? "") => master_id = masterId;

    /// <summary>Whether a page may name this endpoint.</summary>
    public static bool IsAllowed(string? apiName) =>
        !string.IsNullOrEmpty(apiName) && BuildSettings.Current.NewsEndpoints.Contains(apiName, StringComparer.Ordinal);

    public override bool IsSendable() => IsAllowed(m_apiname);
}

/// <summary>Refreshes the home mail badge.</summary>
[Serializable]
public class NewsResponse : ResponsePacket
{
    public int unread_mail_num;
}
