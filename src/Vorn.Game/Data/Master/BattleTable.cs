/// <summary>A battle: its waves, music, drops, challenge and guest team.</summary>
public class BattleRecord : MasterRecord<int>
{
    public int id;
    public int difficulty;
    public int wave_count;
    /// <summary>
    /// Three waves of three enemy slots lie in nine flat columns, so code that walks a wave has to
    /// name each column and cannot index by wave or slot.
    /// </summary>
    public int wave1_enemy1_id;
    public int wave1_enemy2_id;
    public int wave1_enemy3_id;
    public int wave2_enemy1_id;
    public int wave2_enemy2_id;
    public int wave2_enemy3_id;
    public int wave3_enemy1_id;
    public int wave3_enemy2_id;
    public int wave3_enemy3_id;
    public string? background;
    public int bgm;
    public string? last_wave_background;
    public int last_wave_bgm;
    public int player_exp;
    public int unit_exp;
    public int gold_lower_limit;
    public int gold_upper_limit;
    public int drop_group1_id;
    public int drop_group2_id;
    public int drop_group3_id;
    public int drop_group4_id;
    public int challenge_id;
    public int advantageous_role1;
    public int advantageous_role2;
    public int advantageous_role3;
    public int advantageous_element1;
    public int advantageous_element2;
    public int advantageous_element3;
    public int advantageous_skill_info1_id;
    public int advantageous_skill_info2_id;
    public int advantageous_skill_info3_id;
    public int npc1_id;
    public int npc2_id;
    public int npc3_id;
    public int npc4_id;
    public int npc5_id;
    public int npc6_id;

    /// <summary>
    /// The battle's own id is the key, and it is the number other rows carry: an episode in its
    /// normal, hard and lunatic battle columns, a daily quest stage in battle_id.
    /// </summary>
    public override int GetPrimaryKey() => id;
}

public class BattleTable : MasterTable<int, BattleRecord>
{
}

public partial class MasterDB
{
    /// <summary>
    /// The result is nullable, so a caller has to allow for a missing table before it looks up a
    /// battle.
    /// </summary>
    public BattleTable? Battle => Get<BattleTable>();
}
