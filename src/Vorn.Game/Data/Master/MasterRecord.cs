using MessagePack;

/// <summary>
/// Base of every master record. A record's data is its public instance fields, in declaration
/// order, each stored in the file under its own name; computed properties are not carried.
/// </summary>
public abstract class MasterRecord<K> where K : notnull
{
    /// <summary>The key the record is stored under in its table.</summary>
    public abstract K GetPrimaryKey();

    [IgnoreMember]
    public K PrimaryKey => GetPrimaryKey();
}
