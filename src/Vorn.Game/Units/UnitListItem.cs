/// <summary>What an entry of the unit list stands for.</summary>
public enum UnitListItemType { Remove = 0, Unit = 1, PaperDoll = 2 }

/// <summary>
/// One entry of the unit list, read by the callers' judges and callbacks. A new entry is a Remove entry
/// until its type is set.
/// </summary>
public class UnitListItem : ChoiceListItem<UnitListItemType>
{
    /// <summary>The unit of the user model; null for Remove and paper dolls.</summary>
    public UserData.UserUnit? user_unit;
    public UnitRecord? unit;
    public long user_unit_id;
    public int unit_id;
    public string name = "";
    /// <summary>Asset path of the thumbnail sprite.</summary>
    public string path = "";
    /// <summary>Index into the motivation sprites.</summary>
    public int motivation_rank;
    public UnitList.LabelType label_type;
    public SkillRecord? skill1;
    public SkillRecord? skill2;
    public SkillRecord? skill3;
    /// <summary>How many of the three skills the unit's rank has opened.</summary>
    public int skill_count_max;
    /// <summary>Ordinal of a paper doll entry; 0 for the others.</summary>
    public int index;
}
