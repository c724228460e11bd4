/// <summary>Draws done on one gacha button.</summary>
[Serializable]
public class GachaButton
{
    public int gacha_button_id;
    public int count;
}

[Serializable]
public class GachaPoint
{
    public int gacha_point_id;
    public int value;
}

/// <summary>One drawn object; <see cref="unique_id"/> is the new unit's or card's user id.</summary>
[Serializable]
public class GachaDrop
{
    public int object_type;
    public int object_id;
    public int is_new;
    public long unique_id;
}
