/// <summary>One reward row: an object triple and whether the row is highlighted.</summary>
[Serializable]
public class RewardItem
{
    public int object_type;
    public int object_id;
    public int object_value;
    public bool is_eff;

    public RewardItem()
    {
    }

    public RewardItem(int type, int id, int value)
    {
        object_type = type;
        object_id = id;
        object_value = value;
        is_eff = false;
    }
}
