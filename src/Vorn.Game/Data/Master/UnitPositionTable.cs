public partial class UnitPositionMaster
{
    public static readonly int PLACE_HOME = 1;
    public static readonly int PLACE_UNIT_DETAILS = 2;
    public static readonly int PLACE_GACHA = 3;
    public static readonly int PLACE_PROFILE = 4;
    public static readonly int PLACE_QUEST = 5;
    public static readonly int PLACE_LECTURE_ROOM_RESULT = 6;
    public static readonly int PLACE_ALBUM_UNIT_DETAILS = 7;
    public static readonly int PLACE_COSTUME_SHOP = 8;
    public static readonly int PLACE_BATTLE_ORDER = 9;
}

/// <summary>Where a unit's model stands on a screen, per costume.</summary>
public class UnitPositionRecord : MasterRecord<int>
{
    public int id;
    public int costume_id;
    public int place;
    public float x;
    public float y;
    public float center_x;
    public float center_y;
    public float scale;

    public override int GetPrimaryKey() => id;
}

public class UnitPositionTable : MasterTable<int, UnitPositionRecord>
{
    /// <summary>The first position in file order of the costume on the screen, or null (no miss report).</summary>
    public UnitPositionRecord? Find(int costume_id, int place) => Find(r => r.costume_id == costume_id && r.place == place);
}

public partial class MasterDB
{
    public UnitPositionTable? UnitPosition => Get<UnitPositionTable>();
}
