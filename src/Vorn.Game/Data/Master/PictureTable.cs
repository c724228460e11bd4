public partial class PictureMaster
{
    /// <summary>
    /// These are compile-time constants, so they can serve as case labels, and their values are
    /// copied into assemblies that read them. After changing a number, rebuild those assemblies
    /// too.
    /// </summary>
    public const int CORRECTION_TYPE_LIFE_POINT = 1;
    public const int CORRECTION_TYPE_YANG_ATTACK = 2;
    public const int CORRECTION_TYPE_YANG_DEFENSE = 3;
    public const int CORRECTION_TYPE_YIN_ATTACK = 4;
    public const int CORRECTION_TYPE_YIN_DEFENSE = 5;
    public const int CORRECTION_TYPE_SPEED = 6;
}

/// <summary>A picture card: two stat corrections and up to three picture skills.</summary>
public class PictureRecord : MasterRecord<int>
{
    public int id;
    public string? name;
    public int album_id;
    public int type;
    public int rare;
    public string? illustrator_name;
    public string? circle_name;
    public string? flavor_text1;
    public string? flavor_text2;
    public string? flavor_text3;
    public string? flavor_text4;
    public string? flavor_text5;
    /// <summary>
    /// Type, value and diff of a correction form one group and must be read with the same number;
    /// the second correction repeats the layout below.
    /// </summary>
    public int correction1_type;
    public int correction1_value;
    public int correction1_diff;
    public int correction2_type;
    public int correction2_value;
    public int correction2_diff;
    public int picture_characteristic1_effect_type;
    public int picture_characteristic1_effect_subtype;
    public int picture_characteristic1_effect_value;
    public int picture_characteristic1_effect_value_max;
    public int picture_characteristic1_effect_turn;
    public int picture_characteristic2_effect_type;
    public int picture_characteristic2_effect_subtype;
    public int picture_characteristic2_effect_value;
    public int picture_characteristic2_effect_value_max;
    public int picture_characteristic2_effect_turn;
    public int picture_characteristic3_effect_type;
    public int picture_characteristic3_effect_subtype;
    public int picture_characteristic3_effect_value;
    public int picture_characteristic3_effect_value_max;
    public int picture_characteristic3_effect_turn;
    public string? picture_characteristic_text;
    public string? picture_characteristic_text_max;
    /// <summary>
    /// This is the first of the three key parts PictureRecycleTable.Find takes. The other two,
    /// spec_actualize and potential_limitbreak, are not held here, so the caller has to supply
    /// them.
    /// </summary>
    public int recycle_id;

    public override int GetPrimaryKey() => id;
}

public class PictureTable : MasterTable<int, PictureRecord>
{
}

public partial class MasterDB
{
    /// <summary>
    /// The result is nullable, so callers must be ready for a missing table before they look up a
    /// picture.
    /// </summary>
    public PictureTable? Picture => Get<PictureTable>();
}
