/// <summary>A directed relation between two persons.</summary>
public class PersonRelationRecord : MasterRecord<long>
{
    public int id;
    public int person_id;
    public int target_person_id;
    public string? description;

    /// <summary>
    /// Argument order carries the direction: person 1 to target 2 packs as 8589934593, the reverse
    /// as 4294967298.
    /// </summary>
    public override long GetPrimaryKey() => MasterTupleKey.Two(person_id, target_person_id);
}

public class PersonRelationTable : MasterTable<long, PersonRelationRecord>
{
    /// <summary>
    /// Packs the pair as GetPrimaryKey does; a miss is reported unless both ids are 0, which packs
    /// to key 0.
    /// </summary>
    public PersonRelationRecord? Find(int person_id, int target_person_id) => Find(MasterTupleKey.Two(person_id, target_person_id));
}

public partial class MasterDB
{
    public PersonRelationTable? PersonRelation => Get<PersonRelationTable>();
}
