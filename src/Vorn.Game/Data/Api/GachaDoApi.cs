using Applet;

/// <summary>gacha_do: draws on one button of a gacha.</summary>
[Serializable]
public class GachaDoRequest : RequestPacket<GachaDoResponse>, IAppliedOnce
{
    public int gacha_id;
    public int gacha_button_id;
    public int count;

    // For the record reader, which makes a record before it fills it.
    private GachaDoRequest() : this(0, 0, 0)
    {
    }

    public GachaDoRequest(int gachaId, int gachaButtonId, int count) : base("gacha_do")
    {
        gacha_id = gachaId;
        gacha_button_id = gachaButtonId;
        this.count = count;
    }
}

[Serializable]
public class GachaDoResponse : ResponsePacket
{
    public List<GachaDrop> gacha_drop_list = new();
    public List<GachaButton> gacha_list = new();
    public List<GachaPoint> gacha_point_list = new();
    /// <summary>Which draw presentation to play.</summary>
    public int gacha_directing_no;
}
