/// <summary>A reward of a delivery pass.</summary>
public class DeliveryRewardRecord : MasterRecord<int>
{
    public int id;
    public int delivery_id;
    public int add_type;
    /// <summary>
    /// Type, id and value describe the reward together: object_id alone does not tell what is
    /// given, because its meaning depends on object_type.
    /// </summary>
    public int object_type;
    public int object_id;
    public int object_value;
    public string? title_text;
    public string? content_text;

    public override int GetPrimaryKey() => id;
}

public class DeliveryRewardTable : MasterTable<int, DeliveryRewardRecord>
{
}

public partial class MasterDB
{
    public DeliveryRewardTable? DeliveryReward => Get<DeliveryRewardTable>();
}
