using Vorn.Engine;

/// <summary>
/// The home state that outlives the home scene: flags other screens leave for the next home opening, the time
/// of the last home visit, the server's news time and the favourite unit's voice playlist. Reset at every login.
/// </summary>
public static class HomeArgs
{
    static HomeArgs() => EngineTestReset.Register(Initialize);

    /// <summary>
    /// Set when the server reports that the game date has changed: the home screen clears it, logs out
    /// of the transport (<c>ReLogin</c>), runs the login again and rebuilds the quest progress graph.
    /// </summary>
    public static bool DoLogin;

    /// <summary>The server time when the last home reply arrived; zero ticks until the first one of this login.</summary>
    public static DateTime LastTransitionTime;

    /// <summary>The server time of the last news update, from the login reply; the default date when it did not read.</summary>
    public static DateTime NewsTime;

    /// <summary>Set by the battle once the reply to a won battle's end has arrived: the back-home voice comes first.</summary>
    public static bool IsQuestClear;

    /// <summary>The badges shown at the last home opening, and whether daily missions were still open.</summary>
    public static bool IsMissionComplete;
    public static bool IsDailyMissionNotCleared;
    public static bool IsMailBoxNotReceived;
    public static bool IsDispatchComplete;

    /// <summary>The last home reply of this login; a refused reply leaves the home showing it.</summary>
    public static HomeResponse? LastReply;

    /// <summary>Voice types in playing order, and the position of the next one (always within the list).</summary>
    public static List<int> m_playVoiceList = [];
    public static int m_playVoiceIndex;

    /// <summary>Resets the home state that outlives the home scene; every login calls it.</summary>
    public static void Initialize()
    {
        DoLogin = false;
        IsQuestClear = false;
        IsMissionComplete = false;
        IsDailyMissionNotCleared = false;
        IsMailBoxNotReceived = false;
        IsDispatchComplete = false;
        LastTransitionTime = default;
        NewsTime = default;
        LastReply = null;
        m_playVoiceList = [];
        m_playVoiceIndex = 0;
    }

    /// <summary>The season voice of a month: March to May the first, June to August the second, and so on.</summary>
    public static int SeasonVoice(int month) => VoiceTypeMaster.VOICE_TYPE_SEASON_1 + (month + 9) % 12 / 3;

    /// <summary>
    /// Builds the playlist of a home opening: the voices the last badges call for, the home and touch lines, the
    /// trust voice of the favourite's trust band and the season voice, shuffled from the presentation stream; the
    /// back-home voice goes first after a won battle. The flags are consumed.
    /// </summary>
    public static void MakePlayVoiceList(int trustRank, DateTime now)
    {
        var list = new List<int>();
        if (IsMissionComplete)
            list.Add(VoiceTypeMaster.VOICE_TYPE_MISSION_COMPLETE);
        if (IsDailyMissionNotCleared)
            list.Add(VoiceTypeMaster.VOICE_TYPE_MISSION);
        if (IsMailBoxNotReceived)
            list.Add(VoiceTypeMaster.VOICE_TYPE_MAIL_BOX);
        if (IsDispatchComplete)
            list.Add(VoiceTypeMaster.VOICE_TYPE_DISPATCH_COMPLETE);
        list.AddRange([
            VoiceTypeMaster.VOICE_TYPE_HOME_1, VoiceTypeMaster.VOICE_TYPE_HOME_2, VoiceTypeMaster.VOICE_TYPE_HOME_3,
            VoiceTypeMaster.VOICE_TYPE_TOUCH_1, VoiceTypeMaster.VOICE_TYPE_TOUCH_2, VoiceTypeMaster.VOICE_TYPE_TOUCH_3,
        ]);
        list.Add(VoiceTypeMaster.VOICE_TYPE_TRUST_1 + trustRank);
        list.Add(SeasonVoice(now.Month));
        Shuffle(list);
        if (IsQuestClear)
            list.Insert(0, VoiceTypeMaster.VOICE_TYPE_BACK_HOME);
        m_playVoiceList = list;
        m_playVoiceIndex = 0;
        IsQuestClear = false;
        IsMissionComplete = false;
        IsDailyMissionNotCleared = false;
        IsMailBoxNotReceived = false;
        IsDispatchComplete = false;
    }

    /// <summary>Fisher-Yates: every order equally likely.</summary>
    private static void Shuffle(List<int> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = UniformRandom.Presentation.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    private static bool IsTouchVoice(int type) =>
        type is VoiceTypeMaster.VOICE_TYPE_TOUCH_1 or VoiceTypeMaster.VOICE_TYPE_TOUCH_2 or VoiceTypeMaster.VOICE_TYPE_TOUCH_3;

    /// <summary>
    /// The next voice type for the home speech bubble; 0 when the playlist is empty. The back-home voice plays
    /// once and leaves the list; touch voices answer only a touch, so an automatic line reads on past them.
    /// </summary>
    public static int GetVoiceType(bool isTouch)
    {
        // A list of touch voices alone has nothing for an automatic line; one pass over it is enough to know.
        for (int read = 0; read <= m_playVoiceList.Count && m_playVoiceList.Count > 0; read++)
        {
            if (m_playVoiceIndex >= m_playVoiceList.Count)
                m_playVoiceIndex = 0;
            int type = m_playVoiceList[m_playVoiceIndex];
            if (type == VoiceTypeMaster.VOICE_TYPE_BACK_HOME)
            {
                m_playVoiceList.RemoveAt(m_playVoiceIndex);
                if (m_playVoiceIndex >= m_playVoiceList.Count)
                    m_playVoiceIndex = 0;
                return type;
            }
            m_playVoiceIndex = (m_playVoiceIndex + 1) % m_playVoiceList.Count;
            if (isTouch || !IsTouchVoice(type))
                return type;
        }
        return 0;
    }

    /// <summary>With nothing left unread the mail-box voice leaves the playlist; a position at or after it moves back one.</summary>
    public static void MailUpdate(int unreadCount)
    {
        if (unreadCount > 0)
            return;
        int at = m_playVoiceList.IndexOf(VoiceTypeMaster.VOICE_TYPE_MAIL_BOX);
        if (at < 0)
            return;
        m_playVoiceList.RemoveAt(at);
        if (m_playVoiceIndex >= at)
            m_playVoiceIndex = Math.Max(0, m_playVoiceIndex - 1);
        if (m_playVoiceIndex >= m_playVoiceList.Count)
            m_playVoiceIndex = 0;
    }
}
