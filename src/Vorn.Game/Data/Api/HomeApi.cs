using Applet;

/// <summary>home: the home screen's refresh.</summary>
[Serializable]
public class HomeRequest : RequestPacket<HomeResponse>
{
    /// <summary>1 when the errand list should be refreshed on the server.</summary>
    public int update_dispatch_cache;

    public HomeRequest() : base("home")
    {
    }
}

[Serializable]
public class HomeResponse : ResponsePacket
{
    /// <summary>The amounts waiting in the two boxes.</summary>
    public int gathering_phantasm_point;
    public int gathering_gold;
    public int unread_mail_num;
    public int put_facility_badge;
    public int put_mission_badge;
    public int[] put_mission_id_list = [];
    public int put_dispatch_popup;
    /// <summary>Unit talks not yet read.</summary>
    public int[] unread_talk_id_list = [];
}
