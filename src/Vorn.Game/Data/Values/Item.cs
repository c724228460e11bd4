/*
 * Answers what a screen needs to show for an object given as a type number and an id. Each lookup
 * is a switch on the type: texts and picture paths come from the master tables in MasterDB, owned
 * amounts from the logged-in User. GetClampNum chains GetNum into GetClampValue, so the amount is
 * read first and capped afterwards. The lookups keep no state of their own, and missing tables or
 * rows end in fallback values instead of exceptions. The Unit class at the end is a plain holder
 * of unit values.
 */
using System.Globalization;
using Vorn.Engine;

namespace Vorn;

/// <summary>What screens show of an object triple: name, description, thumbnail, owned amount and display caps.</summary>
public static class Item
{
    public const string RANDOM_BOX_PATH = "Assets/Vorn/Graphics/Thumbnail/GroupIcons/{0}.png";

    /// <summary>
    /// The valid types form one range from TYPE_PHANTASM_POINT to TYPE_UNIT_EXP, with
    /// TYPE_GACHA_POINT cut out of it. A type added outside these bounds gets a blank name and
    /// description until the bounds are moved.
    /// </summary>
    private static bool IsBlank(int type) => type < ObjectMaster.TYPE_PHANTASM_POINT || type > ObjectMaster.TYPE_UNIT_EXP
        || type == ObjectMaster.TYPE_GACHA_POINT;

    /// <summary>
    /// A blank type gives a single space, while a missing table, row or name gives an empty string,
    /// so a caller can tell the two apart. The four types with a table of their own are looked up
    /// by id; the others take their name from the Object table by type, and id is ignored.
    /// </summary>
    public static string GetName(int type, int id)
    {
        if (IsBlank(type))
            return " ";
        var db = MasterDB.This();
        return type switch
        {
            ObjectMaster.TYPE_UNIT => db.Unit?.Find(id)?.name,
            ObjectMaster.TYPE_PICTURE => db.Picture?.Find(id)?.name,
            ObjectMaster.TYPE_COSTUME => db.Costume?.Find(id)?.name,
            ObjectMaster.TYPE_ITEM => db.Item?.Find(id)?.name,
            _ => db.Object?.Find(type)?.name,
        } ?? "";
    }

    /// <summary>
    /// Differs from GetName in its tables: event points are described by their event's row, while
    /// units and pictures have no case here and get the general description of their type from the
    /// Object table.
    /// </summary>
    public static string GetDesc(int type, int id)
    {
        if (IsBlank(type))
            return " ";
        var db = MasterDB.This();
        return type switch
        {
            ObjectMaster.TYPE_EVENT_POINT => db.Event?.Find(id)?.point_description,
            ObjectMaster.TYPE_COSTUME => db.Costume?.Find(id)?.description,
            ObjectMaster.TYPE_ITEM => db.Item?.Find(id)?.description,
            _ => db.Object?.Find(type)?.description,
        } ?? "";
    }

    /// <summary>The thumbnail asset path of an object, or null (with an error line) for a type that has none.</summary>
    public static string? GetIconPath(int type, int id)
    {
        var db = MasterDB.This();
        switch (type)
        {
            case ObjectMaster.TYPE_PHANTASM_POINT:
            case ObjectMaster.TYPE_GOLD:
            case ObjectMaster.TYPE_ORB:
            case ObjectMaster.TYPE_PIECE:
            case ObjectMaster.TYPE_CRYSTAL:
            case ObjectMaster.TYPE_UNIT_EXPANSION:
            case ObjectMaster.TYPE_PICTURE_EXPANSION:
            case ObjectMaster.TYPE_UNIT_EXP:
                return Format("Assets/Vorn/Graphics/Thumbnail/Objects/{0}.png", type);
            case ObjectMaster.TYPE_EVENT_POINT:
                // An unknown event, or one without an image id, falls back to picture 0.
                return Format("Assets/Vorn/Graphics/Thumbnail/Events/ThumbNail_EventItem_{0}.png", db.Event?.Find(id)?.point_image_id ?? 0);
            case ObjectMaster.TYPE_UNIT:
            {
                var unit = db.Unit?.Find(id);
                // The square picture belongs to the unit's default costume, so two lookups are
                // needed: unit to costume id, then costume to file id. If either row is missing
                // the file is 0; unit 12 then gives Units/0012/00.
                int file = unit is null ? 0 : db.Costume?.Find(unit.default_costume_id)?.file_id ?? 0;
                return Format("Assets/Vorn/Units/{0:0000}/{1:00}/Thumbnail/Square.png", id, file);
            }
            case ObjectMaster.TYPE_PICTURE:
                return Format("Assets/Vorn/Pictures/{0}/ThumbSquare.png", id);
            case ObjectMaster.TYPE_COSTUME:
            {
                var costume = db.Costume?.Find(id);
                // Here id is a costume id, and the unit's folder comes from the costume row. An
                // unknown costume gives Units/0000/00, not null.
                return Format("Assets/Vorn/Units/{0:0000}/{1:00}/Thumbnail/CostumeSquare.png", costume?.unit_id ?? 0, costume?.file_id ?? 0);
            }
            case ObjectMaster.TYPE_ITEM:
                return Format("Assets/Vorn/Graphics/Thumbnail/Items/{0}.png", id);
            default:
                Log.Error(type.ToString(CultureInfo.InvariantCulture) + "::" + id.ToString(CultureInfo.InvariantCulture) + "は認識できません。");
                return null;
        }
    }

    /// <summary>
    /// The icon number is put into the path unchecked, so a path comes back even for a number that
    /// has no picture.
    /// </summary>
    public static string GetRandomBoxPath(int iconType) => Format(RANDOM_BOX_PATH, iconType);

    /// <summary>The amount of an object the player owns; 0 before the first login.</summary>
    public static int GetNum(int type, int id)
    {
        if (!User.IsValid())
            return 0;
        var user = User.This()!;
        // Units and pictures are counted as list entries with the given id, so three copies of one
        // unit give 3. A costume counts as 1 whatever its id, and types without a case, event
        // points among them, give 0.
        return type switch
        {
            ObjectMaster.TYPE_PHANTASM_POINT => user.phantasm_point?.points ?? 0,
            ObjectMaster.TYPE_GOLD => user.gold,
            ObjectMaster.TYPE_ORB => user.orb?.Total ?? 0,
            ObjectMaster.TYPE_PIECE => user.piece,
            ObjectMaster.TYPE_CRYSTAL => user.crystal,
            ObjectMaster.TYPE_UNIT => user.unit?.unit_list?.Count(u => u.unit_id == id) ?? 0,
            ObjectMaster.TYPE_PICTURE => user.picture?.picture_list?.Count(p => p.picture_id == id) ?? 0,
            ObjectMaster.TYPE_COSTUME => 1,
            ObjectMaster.TYPE_ITEM => user.item?.Num(id) ?? 0,
            _ => 0,
        };
    }

    public static int GetClampNum(int type, int id) => GetClampValue(type, GetNum(type, id));

    /// <summary>A value limited to the display cap of its type; other types unchanged.</summary>
    public static int GetClampValue(int type, int value) => type switch
    {
        ObjectMaster.TYPE_PHANTASM_POINT => VornUI.PhantasmPointClamp(value),
        ObjectMaster.TYPE_GOLD => VornUI.GoldClamp(value),
        ObjectMaster.TYPE_ORB => VornUI.OrbClamp(value),
        ObjectMaster.TYPE_PIECE => VornUI.PieceClamp(value),
        ObjectMaster.TYPE_CRYSTAL => VornUI.CrystalClamp(value),
        ObjectMaster.TYPE_ITEM => VornUI.ItemClamp(value),
        _ => value,
    };

    public static bool IsUnit(int type) => type == ObjectMaster.TYPE_UNIT;

    /// <summary>
    /// The invariant culture keeps paths independent of the player's locale, for example in the
    /// sign of a negative number.
    /// </summary>
    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}

/// <summary>The base of every unit value used by screens and battle.</summary>
public class Unit
{
    public int costumeID { get; set; }
    public int level { get; set; }
    public int limitBreak { get; set; }
    /// <summary>
    /// Starts as an empty string, so a unit that has not been filled in yet has no null name.
    /// </summary>
    public string name { get; set; } = "";
    public int rare { get; set; }
    public int rank { get; set; }
    public int speed { get; set; }
    public int unitID { get; set; }
}
