/// <summary>The subtitle of one voice line.</summary>
public class VoiceRecord : MasterRecord<long>
{
    public int id;
    public int unit_id;
    public int voice_type_id;
    public string? voice_text;
    public string? emotion;

    /// <summary>
    /// The key is the unit and voice type packed together, unit first; id is carried as data and
    /// cannot be used for a key lookup.
    /// </summary>
    public override long GetPrimaryKey() => MasterTupleKey.Two(unit_id, voice_type_id);
}

public class VoiceTable : MasterTable<long, VoiceRecord>
{
    /// <summary>
    /// Builds the key just as GetPrimaryKey does, so both must change together.
    /// </summary>
    public VoiceRecord? Find(int unit_id, int voice_type_id) => Find(MasterTupleKey.Two(unit_id, voice_type_id));
}

public partial class MasterDB
{
    public VoiceTable? Voice => Get<VoiceTable>();
}
