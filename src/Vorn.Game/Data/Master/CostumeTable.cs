/// <summary>An outfit of a unit's model.</summary>
public class CostumeRecord : MasterRecord<int>
{
    public int id;
    public int unit_id;
    public int file_id;
    public string? name;
    public string? description;
    public int album_visible;

    public override int GetPrimaryKey() => id;
}

public class CostumeTable : MasterTable<int, CostumeRecord>
{
    /// <summary>The first costume in file order of the unit with the asset folder number, or null (no miss report).</summary>
    public CostumeRecord? Find(int unit_id, int file_id) => Find(r => r.unit_id == unit_id && r.file_id == file_id);
}

public partial class MasterDB
{
    public CostumeTable? Costume => Get<CostumeTable>();
}
