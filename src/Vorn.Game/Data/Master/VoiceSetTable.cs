/// <summary>A voice set of a unit.</summary>
public class VoiceSetRecord : MasterRecord<int>
{
    public int id;
    /// <summary>
    /// The key is id alone, so one unit can own several sets; finding them by unit means filtering
    /// on this field.
    /// </summary>
    public int unit_id;
    public int file_id;
    public string? name;
    public string? cast_name;
    public int display_order;

    public override int GetPrimaryKey() => id;
}

public class VoiceSetTable : MasterTable<int, VoiceSetRecord>
{
}

public partial class MasterDB
{
    public VoiceSetTable? VoiceSet => Get<VoiceSetTable>();
}
