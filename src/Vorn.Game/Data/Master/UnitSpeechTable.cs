/// <summary>One speech-bubble line.</summary>
public class UnitSpeechRecord : MasterRecord<long>
{
    public int id;
    public int group_id;
    public int number;
    public string? speech_text;
    public string? emotion;

    /// <summary>
    /// The key packs group_id and number, so a line is identified by that pair; id plays no part in
    /// it.
    /// </summary>
    public override long GetPrimaryKey() => MasterTupleKey.Two(group_id, number);
}

public class UnitSpeechTable : MasterTable<long, UnitSpeechRecord>
{
    /// <summary>
    /// Packs the pair in the same order as GetPrimaryKey; swapping the arguments would build
    /// another line's key.
    /// </summary>
    public UnitSpeechRecord? Find(int group_id, int number) => Find(MasterTupleKey.Two(group_id, number));
}

public partial class MasterDB
{
    public UnitSpeechTable? UnitSpeech => Get<UnitSpeechTable>();
}
