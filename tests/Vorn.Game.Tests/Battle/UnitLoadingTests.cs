/*
 * Checks how LoadPlayerUnit and LoadEnemyUnit fill battle units from the user's data and the
 * master tables. The constructor gives the current user six units, no pictures and no teams; a
 * test then adds a team or picture, or publishes a small table of its own, calls one loader and
 * compares the unit's fields. User.This(), MasterDB.This() and FormationArgs.activeTeamNumber are
 * static state, so the class sits in the "Engine" collection, whose tests xUnit does not run in
 * parallel with each other. Whatever a loader reads must be set before it is called.
 */
using Applet;
using Battle;
using UserData;
using Vorn.Engine;
using Vorn.Game.Tests.Master;

namespace Vorn.Game.Tests.Battle;

/// <summary>How the player's team and a wave's enemies become combatants, on the fixture master data.</summary>
[Collection("Engine")]
public sealed class UnitLoadingTests : BattleFixture
{
    /// <summary>
    /// The base constructor runs before this body, which relies on User.This() being non-null by
    /// then. The fresh unit, picture and team holders mean that a test sees just what it adds.
    /// Costume ids are built from the unit id: unit 101 wears 101 * 100 + 1 = 10101, an id that a
    /// test below looks up in the costume table.
    /// </summary>
    public UnitLoadingTests()
        : base(held: false, master: true)
    {
        var user = User.This()!;
        user.unit = new UserData.Unit();
        user.picture = new UserData.Picture();
        user.team = new Team();
        // Units 1 to 6 of the fixture units 101 to 106 in their default costumes.
        for (int i = 1; i <= 6; i++)
            user.unit.unit_list.Add(new UserUnit
            {
                user_unit_id = i, unit_id = 100 + i, level = 10, rare = 3, rank = 1, equip_costume_id = (100 + i) * 100 + 1,
                skill1_level = 3, skill2_level = 1, skill3_level = 10,
            });
    }

    /// <summary>
    /// Slots 0 to 2 are the front places and slots 3 to 5 their partners, so slot i + 3 backs slot
    /// i and 0 leaves a place empty. Adding a team does not select it: the test must also set
    /// FormationArgs.activeTeamNumber.
    /// </summary>
    private static void Team(int number, params long[] slots) =>
        User.This()!.team!.team_list.Add(new UserTeam { number = number, user_unit_id_list = [.. slots] });

    /// <summary>
    /// Writes each front unit as position:uuid+partner#listIndex, leaving out the partner when
    /// there is none. "1:2+5#1" is user unit 2 at position 1, backed by user unit 5, second in the
    /// list. One string therefore checks order, pairing and both indexes.
    /// </summary>
    private static string Describe(BattleBank bank) => string.Join(" ", bank.playerUnitList.Cast<PlayerUnit>().Select(u =>
        $"{u.positionIndex}:{u.uuid}" + (u.buddyUnit is { } p ? $"+{p.uuid}" : "") + $"#{u.listIndex}"));

    /// <summary>
    /// Position and list index part ways when a column is empty. With slots 0,0,0,4,0,6 the middle
    /// column has nobody, so unit 6 keeps position 2 but gets list index 1: positions may have
    /// gaps, list indexes do not.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 1, 2, 3, 4, 5, 6 }, "0:1+4#0 1:2+5#1 2:3+6#2")]
    [InlineData(new long[] { 1, 0, 3, 0, 5, 0 }, "0:1#0 1:5#1 2:3#2")] // an empty front slot: its partner fights there alone
    [InlineData(new long[] { 0, 0, 0, 4, 0, 6 }, "0:4#0 2:6#1")] // only partners: two front units, listed one after the other
    [InlineData(new long[] { 1, 0, 0, 4, 0, 0 }, "0:1+4#0")]
    public void The_active_team_puts_front_units_and_partners_in_their_slots(long[] slots, string expected)
    {
        Team(2, slots);
        FormationArgs.activeTeamNumber = 2;
        var bank = new BattleBank();

        // The reason for a refusal doubles as the assertion message, so a failing case says which
        // unit or team was not found.
        Assert.True(LoadPlayerUnit.TryBuildUnits(bank, out var missing), missing);

        Assert.Equal(expected, Describe(bank));
        foreach (var unit in bank.playerUnitList.Cast<PlayerUnit>())
        {
            // The link must run both ways, and a partner shares the position and list index of its
            // front unit. Describe prints just the front unit's indexes, so the partner's are
            // checked here.
            Assert.True(unit.buddyUnit is null || (unit.buddyUnit.buddyUnit == unit && unit.buddyUnit.listIndex == unit.listIndex
                && unit.buddyUnit.positionIndex == unit.positionIndex));
        }
    }

    /// <summary>
    /// An id of 0 is a legal empty slot, while 99 is an id the user does not own and makes the
    /// whole load fail even though unit 1 is present. A team with six empty slots and a team number
    /// that was not added fail too, each with its own reason.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 1, 99, 0, 0, 0, 0 }, 2, "no user unit 99")]
    [InlineData(new long[] { 0, 0, 0, 0, 0, 0 }, 2, "team 2 has no units")]
    [InlineData(new long[] { 1, 0, 0, 0, 0, 0 }, 3, "no team 3")]
    public void A_team_with_a_hole_cannot_be_loaded(long[] slots, int active, string reason)
    {
        Team(2, slots);
        FormationArgs.activeTeamNumber = active;

        Assert.False(LoadPlayerUnit.TryBuildUnits(new BattleBank(), out var missing));
        Assert.Equal(reason, missing);
    }

    [Fact]
    public void Team_zero_is_the_fixed_story_team_when_one_is_set_and_the_players_own_team_zero_elsewhere()
    {
        // Before any fixed team exists, number 0 is looked up among the user's teams like any
        // other number.
        Team(0, 1, 2, 0, 0, 0, 0);
        FormationArgs.activeTeamNumber = 0;
        var bank = new BattleBank();
        Assert.True(LoadPlayerUnit.TryBuildUnits(bank, out _));
        Assert.Equal("0:1#0 1:2#1", Describe(bank));

        var team = User.This()!.team!;
        team.InitializeNPC();
        // After this call team 0 resolves to the fixed team. The expected string shows the added
        // unit at position 1, in place of user unit 2, while user unit 1 still stands at position
        // 0.
        var npc = team.AddNPC(1, 1)!;
        bank = new BattleBank();
        Assert.True(LoadPlayerUnit.TryBuildUnits(bank, out var missing), missing);
        Assert.Equal($"0:1#0 1:{npc.user_unit_id}#1", Describe(bank));
        Assert.Equal(npc.unit_id, bank.playerUnitList[1].unitID);
    }

    [Fact]
    public void A_player_unit_takes_the_user_units_stats_records_and_skills_and_starts_at_full_life_with_its_pictures()
    {
        var userUnit = User.This()!.unit!.Find(1)!;
        var picture = new UserPicture { user_picture_id = 77, picture_id = 2 };
        User.This()!.picture!.picture_list.Add(picture);
        // The second picture slot is used on purpose: the id 77 and its effects must turn up at
        // index 1 of the unit's picture arrays, with the other slots left at 0 or empty.
        userUnit.equip_spellcard2_user_picture_id = 77;
        var unit = new PlayerUnit();

        LoadPlayerUnit.SetPlayerData(unit, userUnit, MasterDB.This().Costume, 1);

        var db = MasterDB.This();
        // The battle unit's costumeID is the file_id of costume record 10101, not the equipped
        // costume id itself.
        Assert.Equal((1L, 101, db.Costume!.Find(10101)!.file_id, 1, 10, 1), (unit.uuid, unit.unitID, unit.costumeID, unit.positionIndex, unit.level, unit.unitRank));
        Assert.Equal(db.Unit!.Find(101)!.name, unit.name);
        // Stats are sums of the user unit's value and that of the equipped picture. Current life
        // is set from this sum, so the picture's share counts from the start of the battle.
        Assert.Equal(userUnit.life_point + picture.life_point, unit.maxHP);
        Assert.Equal(unit.maxHP, unit.nowHP);
        Assert.Equal(userUnit.yang_attack + picture.yang_attack, unit.yangAttack);
        Assert.Equal(userUnit.speed + picture.speed, unit.speed);
        Assert.Equal(1f, unit.nowSP);
        Assert.Same(userUnit, unit.unitData.userUnit);
        Assert.Equal(db.UnitRace!.FindAll(r => r.unit_id == 101).Count, unit.raceList.Count);
        Assert.Equal([0L, 77, 0, 0, 0], unit.pictureIDs);
        Assert.Equal(2, unit.pictureSkills[1].effects.Count);
        Assert.Empty(unit.pictureSkills[0].effects);
        // Skill 1 at level 3 and skill 3 at level 10: the cooldowns of those levels.
        Assert.Equal(db.Skill!.Find(101)!.level3_turn, unit.commandSkills[0].coolTime);
        Assert.Equal(db.Skill!.Find(103)!.level10_turn, unit.commandSkills[2].coolTime);
    }

    /// <summary>
    /// Reaching the limit changes the effect values, here from 10 to 15 and from 5 to 8. The turns
    /// stay at 3 and 2 in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, 10, 5)]
    [InlineData(true, 15, 8)]
    public void A_picture_at_its_limit_break_limit_gives_its_effects_at_their_maximum(bool atLimit, int first, int second)
    {
        var picture = new UserPicture { user_picture_id = 77, picture_id = 2 };
        User.This()!.picture!.picture_list.Add(picture);
        if (atLimit)
            picture.potential_limitbreak = picture.potential_limitbreak_limit;
        // Confirms that the case is set up as its flag says, so a wrong effect value below cannot
        // come from a picture in the other state.
        Assert.Equal(atLimit, picture.is_potential_limitbreak_limit);
        var unit = new PlayerUnit();

        // The picture is found by its user picture id and written to the index passed in, so no
        // user unit has to have it equipped.
        LoadPlayerUnit.SetPictureSkill(unit, 77, 4);

        Assert.Equal([(1, 1, first, 3), (1, 5, second, 2)], unit.pictureSkills[4].effects.Select(e => (e.mainType, e.subType, e.value, e.turn)));
    }

    /// <summary>
    /// Level type 0 takes the effect's own value and type 1 takes the skill's level. At skill level
    /// 5, skill 2 gives effect 2 at level 5 and effect 3 at its fixed 7. Skill 1 has no first
    /// effect and so gets none, and skill 3 stops at its empty second entry, which leaves its third
    /// unread.
    /// </summary>
    [Fact]
    public void A_skills_effects_form_a_chain_that_stops_at_the_first_missing_id_and_its_level_is_fixed_or_the_skills()
    {
        Publish<SkillTable>(["id"],
            Skill(1, (0, 0, 0), (2, 0, 0), (3, 0, 0)),
            Skill(2, (2, 1, 0), (3, 0, 7), (0, 0, 0)),
            Skill(3, (2, 0, 4), (0, 0, 0), (3, 1, 0)));
        var unit = new PlayerUnit();

        LoadPlayerUnit.SetCommandSkill(unit, 1, 0, 5);
        LoadPlayerUnit.SetCommandSkill(unit, 2, 1, 5);
        LoadPlayerUnit.SetCommandSkill(unit, 3, 2, 5);

        Assert.Empty(unit.commandSkills[0].effects);
        Assert.Equal([(2, 5), (3, 7)], unit.commandSkills[1].effects.Select(e => (e.skillEffectRecord!.id, e.level)));
        Assert.Equal([(2, 4)], unit.commandSkills[2].effects.Select(e => (e.skillEffectRecord!.id, e.level)));
        // Loading again starts from an empty list.
        LoadPlayerUnit.SetCommandSkill(unit, 2, 1, 5);
        Assert.Equal(2, unit.commandSkills[1].effects.Count);
    }

    /// <summary>
    /// Level 0 reads the level 1 cooldown of 6, and levels 1 to 10 read their own column.
    /// </summary>
    [Theory]
    [InlineData(0, 6)]
    [InlineData(1, 6)]
    [InlineData(2, 5)]
    [InlineData(10, 1)]
    [InlineData(11, 99)] // no cooldown for that level: the one it had stays
    public void A_skills_cooldown_is_that_of_its_level(int level, int expected)
    {
        Publish<SkillTable>(["id"], Skill(1, (0, 0, 0), (0, 0, 0), (0, 0, 0)));
        var unit = new PlayerUnit();
        // A cooldown of 99 occurs in none of the record's columns, so finding it afterwards proves
        // that the loader left the field alone.
        unit.commandSkills[0].coolTime = 99;

        LoadPlayerUnit.SetCommandSkill(unit, 1, 0, level);

        Assert.Equal(expected, unit.commandSkills[0].coolTime);
    }

    /// <summary>
    /// Type 1 returns the value as it is, and type 2 ignores it and doubles the card level: 2 * 3 =
    /// 6. A card level of -1 gives 0 rather than -2. Types 3 and 0 give 0 here.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 3, 4)]
    [InlineData(2, 4, 3, 6)]
    [InlineData(2, 4, -1, 0)]
    [InlineData(3, 4, 3, 0)] // follows the boost
    [InlineData(0, 4, 3, 0)]
    public void A_spell_card_effects_level_is_fixed_twice_the_card_level_or_the_boosts(int type, int value, int cardLevel, int expected) =>
        Assert.Equal(expected, LoadPlayerUnit.CalcSpellCardSkillLevel(type, value, cardLevel));

    [Fact]
    public void A_spell_card_gets_each_effect_that_is_set_on_its_own_muted_at_its_timing()
    {
        var unit = new PlayerUnit { unitRAGRecord = MasterDB.This().UnitRareAwakenGrowth!.Find(3) };
        // Whether an effect is set depends on its id: effect 1 has a level type, value and timing
        // but id 0, and effect 3 alone has an id. Its level of 6 is a card level of 3 doubled by
        // level type 2.
        Publish<SpellcardTable>(["id"], new
        {
            id = 9,
            spellcard_skill1_effect_id = 0, spellcard_skill1_level_type = 1, spellcard_skill1_level_value = 2, spellcard_skill1_timing = 1,
            spellcard_skill2_effect_id = 0, spellcard_skill2_level_type = 0, spellcard_skill2_level_value = 0, spellcard_skill2_timing = 0,
            spellcard_skill3_effect_id = 4, spellcard_skill3_level_type = 2, spellcard_skill3_level_value = 0, spellcard_skill3_timing = 2,
            spellcard_skill4_effect_id = 0, spellcard_skill4_level_type = 0, spellcard_skill4_level_value = 0, spellcard_skill4_timing = 0,
            spellcard_skill5_effect_id = 0, spellcard_skill5_level_type = 0, spellcard_skill5_level_value = 0, spellcard_skill5_timing = 0,
        });

        LoadPlayerUnit.SetSpellCardSkill(unit, 9, 2);

        var effect = Assert.Single(unit.spellCardSkills[2].effects);
        Assert.Equal((4, 6, 2, true), (effect.skillEffectRecord!.id, effect.level, effect.timing, effect.mute));
    }

    [Fact]
    public void An_enemy_takes_its_records_values_keeps_its_slot_and_wears_costume_one_below_costume_two()
    {
        var db = MasterDB.This();
        var record = db.Enemy!.Find(2006)!;
        var bank = new BattleBank();
        var enemy = bank.DequeEnemyUnit();
        // The target and barrage are set to leftovers of an earlier fight, so the checks below can
        // tell a reset from a field that was empty anyway.
        enemy.targetUnit = new PlayerUnit();
        enemy.barrageID = 3;

        LoadEnemyUnit.SetEnemyData(enemy, record, db.Unit!.Find(record.unit_id)!, 2);

        Assert.Equal((record.unit_id, record.name, 1, 2), (enemy.unitID, enemy.name, enemy.costumeID, enemy.positionIndex));
        Assert.Equal((record.life_point, record.life_point, record.yang_defence, record.yin_defence), (enemy.maxHP, enemy.nowHP, enemy.yangDefense, enemy.yinDefense));
        Assert.Equal((record.barrier_count, record.barrier_count), (enemy.barrierMax, enemy.barrierCount));
        Assert.Same(record, enemy.enemyRecord);
        Assert.True(enemy.IsBoss());
        Assert.Null(enemy.targetUnit);
        Assert.Equal(0, enemy.barrageID); // a pooled enemy starts afresh

        // A costume id of 2 or more is kept as it is, where the first load ended at costume 1. The
        // change is made to the record object that the unit was loaded from, so loading again
        // picks it up.
        record.costume_id = 3;
        LoadEnemyUnit.SetEnemyData(enemy, record, db.Unit!.Find(record.unit_id)!, 0);
        Assert.Equal(3, enemy.costumeID);
    }

    /// <summary>
    /// Zeros stay in the result because the index is the enemy's slot: wave 1 yields 0, 2001, 2002
    /// and so leaves the first slot empty. A wave below 1 or above wave_count yields an empty array
    /// instead of three zeros.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0, 2001, 2002 })]
    [InlineData(2, new[] { 2003, 0, 0 })]
    [InlineData(3, new[] { 0, 0, 2006 })]
    [InlineData(4, new int[0])]
    [InlineData(0, new int[0])]
    public void A_waves_enemies_come_from_that_waves_columns(int wave, int[] expected)
    {
        var record = new BattleRecord
        {
            wave_count = 3, wave1_enemy2_id = 2001, wave1_enemy3_id = 2002, wave2_enemy1_id = 2003, wave3_enemy3_id = 2006,
        };
        Assert.Equal(expected, LoadEnemyUnit.WaveEnemyIds(record, wave));
    }

    /// <summary>
    /// Assigning userUnit takes the values at that moment, so the 500 exp survives the later write
    /// of 900 to the same object. Assigning it again after the battle would lose the values to
    /// compare with.
    /// </summary>
    [Fact]
    public void The_snapshot_of_a_user_unit_keeps_its_values_from_before_the_battle()
    {
        var userUnit = new UserUnit { exp = 500, rare = 2, trust = 40 };
        var data = new UnitData { userUnit = userUnit };
        userUnit.exp = 900;
        userUnit.rare = 3;
        Assert.Equal((500L, 2, 40), (data.exp, data.rare, data.trust));
    }

    /// <summary>
    /// The property names are the table's column names, so they must match what the table reads.
    /// Cooldowns fall from 6 at level 1 to 1 at level 10, which lets the cooldown test tell levels
    /// apart; each tuple fills the id, level type and level value of one effect.
    /// </summary>
    private static object Skill(int id, (int Id, int Type, int Value) e1, (int Id, int Type, int Value) e2, (int Id, int Type, int Value) e3) => new
    {
        id, name = "s", description = "", type = 1, exp_id = 1,
        level1_turn = 6, level2_turn = 5, level3_turn = 5, level4_turn = 4, level5_turn = 4,
        level6_turn = 3, level7_turn = 3, level8_turn = 2, level9_turn = 2, level10_turn = 1,
        effect1_id = e1.Id, effect1_level_type = e1.Type, effect1_level_value = e1.Value,
        effect2_id = e2.Id, effect2_level_type = e2.Type, effect2_level_value = e2.Value,
        effect3_id = e3.Id, effect3_level_type = e3.Type, effect3_level_value = e3.Value,
        icon_filename = "skill",
    };

    /// <summary>
    /// Publishes under the table's own name, which is how the loaders come to read these records.
    /// Call it before the loader under test; tables of other names, such as the skill effects,
    /// still come from the fixture.
    /// </summary>
    private static void Publish<T>(string[] key, params object[] records) where T : MasterTable, new()
    {
        var table = MasterTestFiles.Table<T>(key, records);
        MasterDB.This().Publish(table.TableName, table);
    }
}
