/// <summary>A person behind one or more units.</summary>
public class PersonRecord : MasterRecord<int>
{
    public int id;
    public string? name;
    public string? description;

    public override int GetPrimaryKey() => id;
}

public class PersonTable : MasterTable<int, PersonRecord>
{
}

public partial class MasterDB
{
    public PersonTable? Person => Get<PersonTable>();
}
