public partial class ObjectMaster
{
    /// <summary>
    /// Zero is the key whose miss MasterTable.Find does not report, so looking up TYPE_NONE without
    /// such a record returns null silently.
    /// </summary>
    public const int TYPE_NONE = 0;
    public const int TYPE_EXP = 1;
    public const int TYPE_PHANTASM_POINT = 2;
    public const int TYPE_GOLD = 3;
    public const int TYPE_ORB = 4;
    public const int TYPE_PIECE = 5;
    public const int TYPE_CRYSTAL = 6;
    public const int TYPE_GACHA_POINT = 7;
    public const int TYPE_EVENT_POINT = 8;
    public const int TYPE_UNIT = 9;
    public const int TYPE_PICTURE = 10;
    public const int TYPE_COSTUME = 11;
    public const int TYPE_ITEM = 12;
    public const int TYPE_UNIT_EXPANSION = 13;
    public const int TYPE_PICTURE_EXPANSION = 14;
    public const int TYPE_UNIT_EXP = 15;
}

/// <summary>An object type of the object triple.</summary>
public class ObjectRecord : MasterRecord<int>
{
    public int id;
    public string? name;
    public string? description;
    public int rare;
    public int display_order;

    /// <summary>
    /// The id is the object type itself: Find(ObjectMaster.TYPE_GOLD) looks for the record whose id
    /// is 3.
    /// </summary>
    public override int GetPrimaryKey() => id;
}

public class ObjectTable : MasterTable<int, ObjectRecord>
{
}

public partial class MasterDB
{
    /// <summary>
    /// Within MasterDB the simple name Object means this property, not System.Object; the keyword
    /// object is unaffected.
    /// </summary>
    public ObjectTable? Object => Get<ObjectTable>();
}
