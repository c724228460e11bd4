public partial class ItemMaster
{
    public const int TYPE_TEXTBOOK = 1;
    public const int TYPE_PETAL = 2;
    public const int TYPE_SCROLL = 3;
    public const int TYPE_FRAGRANT_WOOD = 4;
    public const int TYPE_PAPER_DOLL = 5;
    public const int TYPE_FOOD = 6;

    /// <summary>
    /// These are numbered apart from the TYPE_ values, and both are plain ints, so swapped
    /// arguments to FindType still compile. FindType(TYPE_PETAL, EFFECT_TYPE_SPEED) looks for type
    /// 2 with effect 6; swapped, it looks for type 6, food, with effect 2.
    /// </summary>
    public const int EFFECT_TYPE_LIFE_POINT = 1;
    public const int EFFECT_TYPE_YANG_ATTACK = 2;
    public const int EFFECT_TYPE_YANG_DEFENSE = 3;
    public const int EFFECT_TYPE_YIN_ATTACK = 4;
    public const int EFFECT_TYPE_YIN_DEFENCE = 5;
    public const int EFFECT_TYPE_SPEED = 6;
}

/// <summary>An item.</summary>
public class ItemRecord : MasterRecord<int>
{
    public int id;
    public string? name;
    public string? description;
    public int rare;
    public int type;
    public int effect_type;
    public int display_order;

    public override int GetPrimaryKey() => id;
}

public class ItemTable : MasterTable<int, ItemRecord>
{
    /// <summary>Among the items of the family and effect, the one with the lowest id, or null.</summary>
    public ItemRecord? FindType(int type, int effect_type)
        => FirstBy(FindAll(r => r.type == type && r.effect_type == effect_type), r => r.id);
}

public partial class MasterDB
{
    /// <summary>
    /// Each read looks the table up again. A load publishes a new table object, so a reference kept
    /// across a load still shows the old rows.
    /// </summary>
    public ItemTable? Item => Get<ItemTable>();
}
