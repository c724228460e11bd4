public partial class EpisodeMaster
{
    public const int TYPE_BATTLE = 0;
    public const int TYPE_SCENARIO = 1;
}

/// <summary>An episode of a section, with its battle at each difficulty.</summary>
public class EpisodeRecord : MasterRecord<int>
{
    public int id;
    public int chapter_id;
    public int section_id;
    public string? title;
    public string? sub_title;
    public int number;
    public int type;
    public int normal_battle_id;
    public int hard_battle_id;
    public int lunatic_battle_id;
    public string? comic_filepath;
    public int open_type;

    public override int GetPrimaryKey() => id;
}

public class EpisodeTable : MasterTable<int, EpisodeRecord>
{
    /// <summary>The first episode in file order with the section and number, or null.</summary>
    public EpisodeRecord? FindNumber(int section_id, int number)
        => Find(r => r.section_id == section_id && r.number == number);

    // Every won battle names its episode by the battle: the records are indexed once per loaded file rather than
    // walked on each look-up.
    private List<EpisodeRecord>? m_indexed;
    private Dictionary<int, EpisodeRecord> m_byNormalBattle = new();

    /// <summary>The first episode in file order whose Normal battle is the id, or null; a miss is silent.</summary>
    public EpisodeRecord? FindByNormalBattle(int battle_id)
    {
        if (!ReferenceEquals(m_indexed, m_order))
        {
            var index = new Dictionary<int, EpisodeRecord>(m_order.Count);
            foreach (var record in m_order)
                index.TryAdd(record.normal_battle_id, record);
            m_byNormalBattle = index;
            m_indexed = m_order;
        }
        return m_byNormalBattle.GetValueOrDefault(battle_id);
    }
}

public partial class MasterDB
{
    public EpisodeTable? Episode => Get<EpisodeTable>();
}
