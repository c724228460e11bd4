using System.Collections;
using System.Globalization;
using System.Numerics;
using Applet;
using UserData;
using Vorn.Engine;

namespace Battle;

/// <summary>
/// The battle phase that puts the player's units on the field: the active team's front units and their partners,
/// with the stats, skills, spell cards and pictures of the user's units, their models and HUD images, walking in
/// from the right. The static fillers are shared with the HUD's detail panels.
/// </summary>
public class LoadPlayerUnit : LoadUnit
{
    public const string UI_SPRITE_PATH = AssetDownloader.UNIT_UI_SPRITE_PATH;
    public const string SQUARE_PATH = "Assets/Vorn/Units/{0:0000}/{1:00}/Thumbnail/Square.png";
    public const string PICTURE_SMALL_PATH = "Assets/Vorn/Pictures/{0}/EfudaSmall.png";
    /// <summary>The team's slots: three front units, then their partners in the same order.</summary>
    public const int FRONT_COUNT = 3;
    public const float ENTRY_TIME = 1f;

    public override IEnumerator OnUpdate(BattleBehaviour battle)
    {
        var bank = battle.battleBank;
        if (!TryBuildUnits(bank, out var missing))
        {
            battle.QuitBattle(missing);
            yield break;
        }
        foreach (var unit in bank.playerUnitList)
        {
            LoadSpellNameOrder.Prefetch((PlayerUnit)unit);
            if (((PlayerUnit)unit).buddyUnit is { } buddy)
                LoadSpellNameOrder.Prefetch(buddy);
        }
        foreach (var unit in bank.playerUnitList.ToArray())
        {
            var front = (PlayerUnit)unit;
            yield return LoadUnitObject(bank, front, Position.CommandPlayer[front.positionIndex], Position.CombatPlayer[front.positionIndex]);
            yield return LoadUI(battle, front, BattlePlayerFace.c_face_fore);
            if (front.buddyUnit is { } partner)
            {
                yield return LoadUnitObject(bank, partner, Position.CommandPlayer[partner.positionIndex], Position.CombatPlayer[partner.positionIndex]);
                yield return LoadUI(battle, partner, BattlePlayerFace.c_face_back);
            }
        }
        foreach (var unit in bank.playerUnitList)
        {
            var at = unit.commandPosition;
            var move = bank.DequeOrder<MoveUnitOrder>();
            move.Set(at with { X = Position.PLAYER_ENTRY_X }, at, ENTRY_TIME);
            move.fore = false;
            move.idle = false;
            move.OnStart(battle, unit);
            unit.orderList.Add(move);
        }
        SceneSystem.This().ScreenIn(null);
    }

    /// <summary>
    /// The team's slots after partners have moved up into empty front slots: a partner whose front slot is empty
    /// fights in that slot alone.
    /// </summary>
    public static long[] ArrangeTeam(IReadOnlyList<long> slots)
    {
        var ids = new long[FRONT_COUNT * 2];
        for (int i = 0; i < ids.Length && i < slots.Count; i++)
            ids[i] = slots[i];
        for (int i = 0; i < FRONT_COUNT; i++)
        {
            if (ids[i] == 0 && ids[i + FRONT_COUNT] != 0)
            {
                ids[i] = ids[i + FRONT_COUNT];
                ids[i + FRONT_COUNT] = 0;
            }
        }
        return ids;
    }

    /// <summary>
    /// Builds the player's units of the active team into the bank's list. False, with what is missing, when the team,
    /// a user unit or its unit record cannot be found: the battle cannot be fought with a hole in the team.
    /// </summary>
    public static bool TryBuildUnits(BattleBank bank, out string missing)
    {
        missing = "";
        var user = User.This();
        int number = FormationArgs.activeTeamNumber;
        var team = user?.team?.Find(number);
        if (team == null)
        {
            missing = "no team " + number.ToString(CultureInfo.InvariantCulture);
            return false;
        }
        var ids = ArrangeTeam(team.user_unit_id_list);
        var costumes = MasterDB.This().Costume;
        for (int slot = 0; slot < FRONT_COUNT; slot++)
        {
            if (ids[slot] == 0)
                continue;
            var front = NewUnit(ids[slot], costumes, slot, bank.playerUnitList.Count, ref missing);
            if (front == null)
                return false;
            if (ids[slot + FRONT_COUNT] != 0)
            {
                var partner = NewUnit(ids[slot + FRONT_COUNT], costumes, slot, front.listIndex, ref missing);
                if (partner == null)
                    return false;
                front.buddyUnit = partner;
                partner.buddyUnit = front;
            }
            bank.playerUnitList.Add(front);
        }
        if (bank.playerUnitList.Count == 0)
        {
            missing = "team " + number.ToString(CultureInfo.InvariantCulture) + " has no units";
            return false;
        }
        return true;
    }

    private static PlayerUnit? NewUnit(long userUnitId, CostumeTable? costumes, int slot, int listIndex, ref string missing)
    {
        var userUnit = User.This()?.unit?.Find(userUnitId);
        if (userUnit == null)
        {
            missing = "no user unit " + userUnitId.ToString(CultureInfo.InvariantCulture);
            return null;
        }
        if (MasterDB.This().Unit?.Find(userUnit.unit_id) == null)
        {
            missing = "no unit record " + userUnit.unit_id.ToString(CultureInfo.InvariantCulture);
            return null;
        }
        var unit = new PlayerUnit { listIndex = listIndex };
        SetPlayerData(unit, userUnit, costumes, slot);
        return unit;
    }

    /// <summary>Fills a player unit from a user unit for a slot: identity, stats, records, skills, spell cards and pictures.</summary>
    public static void SetPlayerData(PlayerUnit unit, UserUnit userUnit, CostumeTable? costumes, int slot)
    {
        unit.uuid = userUnit.user_unit_id;
        unit.unitID = userUnit.unit_id;
        unit.costumeID = costumes?.Find(userUnit.equip_costume_id)?.file_id ?? 0;
        unit.limitBreak = userUnit.level_limitbreak;
        unit.level = userUnit.level;

        unit.maxHP = userUnit.life_point;
        unit.nowSP = 1;
        unit.speed = userUnit.speed;
        unit.yangAttack = userUnit.yang_attack;
        unit.yangDefense = userUnit.yang_defense;
        unit.yinAttack = userUnit.yin_attack;
        unit.yinDefense = userUnit.yin_defense;
        unit.positionIndex = slot;
        unit.unitRank = userUnit.rank;

        var db = MasterDB.This();
        var record = db.Unit?.Find(unit.unitID);
        unit.unitRecord = record;
        unit.name = record?.name ?? "";
        unit.characterRecord = record != null ? db.Characteristic?.Find(record.characteristic_id) : null;
        unit.unitRAGRecord = db.UnitRareAwakenGrowth?.Find(userUnit.rare);
        unit.unitData.userUnit = userUnit;
        unit.abilityRecord = record != null ? db.Ability?.Find(record.ability_id) : null;
        unit.resistRecord = record != null ? db.Resist?.Find(record.resist_id) : null;
        unit.voiceID = userUnit.voice_set_file_id;

        SetCommandSkill(unit, record?.skill1_id ?? 0, 0, userUnit.skill1_level);
        SetCommandSkill(unit, record?.skill2_id ?? 0, 1, userUnit.skill2_level);
        SetCommandSkill(unit, record?.skill3_id ?? 0, 2, userUnit.skill3_level);

        SetSpellCardSkill(unit, record?.spellcard1_id ?? 0, 0);
        SetSpellCardSkill(unit, record?.spellcard2_id ?? 0, 1);
        SetSpellCardSkill(unit, record?.spellcard3_id ?? 0, 2);
        SetSpellCardSkill(unit, record?.spellcard4_id ?? 0, 3);
        SetSpellCardSkill(unit, record?.spellcard5_id ?? 0, 4);

        SetPictureSkill(unit, userUnit.equip_spellcard1_user_picture_id, 0);
        SetPictureSkill(unit, userUnit.equip_spellcard2_user_picture_id, 1);
        SetPictureSkill(unit, userUnit.equip_spellcard3_user_picture_id, 2);
        SetPictureSkill(unit, userUnit.equip_spellcard4_user_picture_id, 3);
        SetPictureSkill(unit, userUnit.equip_spellcard5_user_picture_id, 4);

        // Last, so that the unit starts with full hit points, the pictures' life included.
        SetData(unit);
    }

    /// <summary>Fills command skill slot 0 to 2 from its record at a level: the effect chain and the cooldown of the level.</summary>
    public static void SetCommandSkill(PlayerUnit unit, int skillId, int slot, int level)
    {
        var skill = unit.commandSkills[slot];
        skill.effects.Clear();
        var record = MasterDB.This().Skill?.Find(skillId);
        skill.skillRecord = record;
        skill.level = level;
        skill.iconPath = record?.icon_filename ?? "";
        if (record == null)
            return;
        // A chain: an effect counts only while every effect before it does.
        foreach (var (id, type, value) in new[]
                 {
                     (record.effect1_id, record.effect1_level_type, record.effect1_level_value),
                     (record.effect2_id, record.effect2_level_type, record.effect2_level_value),
                     (record.effect3_id, record.effect3_level_type, record.effect3_level_value),
                 })
        {
            if (id <= 0)
                break;
            AddCommandSkillEffect(skill, id, type != 0 ? level : value);
        }
        if (level is 0 or 1)
            skill.coolTime = record.level1_turn;
        else if (level is >= 2 and <= 10)
            skill.coolTime = level switch
            {
                2 => record.level2_turn,
                3 => record.level3_turn,
                4 => record.level4_turn,
                5 => record.level5_turn,
                6 => record.level6_turn,
                7 => record.level7_turn,
                8 => record.level8_turn,
                9 => record.level9_turn,
                _ => record.level10_turn,
            };
    }

    public static void AddCommandSkillEffect(CommandSkill skill, int effectId, int level)
    {
        if (NewEffect(effectId, level, 0) is { } effect)
            skill.effects.Add(effect);
    }

    /// <summary>Fills spell-card skill slot 0 to 4 of a unit at the card level its rarity awakening gives.</summary>
    public static void SetSpellCardSkill(PlayerUnit unit, int spellcardId, int slot) =>
        SetSpellCardSkill(unit.spellCardSkills[slot], spellcardId, unit.unitRAGRecord?.spellcard_level ?? 0);

    /// <summary>Fills a spell-card skill with each of the card's five effects that is set, at the card's level, muted.</summary>
    public static void SetSpellCardSkill(SpellCardSkill skill, int spellcardId, int cardLevel)
    {
        skill.effects.Clear();
        if (MasterDB.This().Spellcard?.Find(spellcardId) is not { } r)
            return;
        foreach (var (id, type, value, timing) in new[]
                 {
                     (r.spellcard_skill1_effect_id, r.spellcard_skill1_level_type, r.spellcard_skill1_level_value, r.spellcard_skill1_timing),
                     (r.spellcard_skill2_effect_id, r.spellcard_skill2_level_type, r.spellcard_skill2_level_value, r.spellcard_skill2_timing),
                     (r.spellcard_skill3_effect_id, r.spellcard_skill3_level_type, r.spellcard_skill3_level_value, r.spellcard_skill3_timing),
                     (r.spellcard_skill4_effect_id, r.spellcard_skill4_level_type, r.spellcard_skill4_level_value, r.spellcard_skill4_timing),
                     (r.spellcard_skill5_effect_id, r.spellcard_skill5_level_type, r.spellcard_skill5_level_value, r.spellcard_skill5_timing),
                 })
        {
            if (id > 0)
                AddSpellCardSkillEffect(skill, id, CalcSpellCardSkillLevel(type, value, cardLevel), timing);
        }
    }

    public static void AddSpellCardSkillEffect(SpellCardSkill skill, int effectId, int level, int timing)
    {
        if (NewEffect(effectId, level, timing) is not { } effect)
            return;
        effect.mute = true;
        skill.effects.Add(effect);
    }

    private static SkillEffect? NewEffect(int effectId, int level, int timing)
    {
        if (MasterDB.This().SkillEffect?.Find(effectId) is not { } record)
            return null;
        var effect = new SkillEffect();
        effect.Setup(record, level, timing);
        return effect;
    }

    /// <summary>A spell-card effect's level: fixed (type 1), twice the card level (type 2), or 0 to follow the boost.</summary>
    public static int CalcSpellCardSkillLevel(int levelType, int fixedLevel, int spellcardLevel) => levelType switch
    {
        1 => fixedLevel,
        2 => Math.Max(2 * spellcardLevel, 0),
        _ => 0,
    };

    /// <summary>
    /// Equips the user picture of a spell-card slot: its stats add to the unit's, and each of its three
    /// characteristics that is set becomes an effect of the slot's picture skill (at its maximum at the limit).
    /// </summary>
    public static void SetPictureSkill(PlayerUnit unit, long userPictureId, int slot)
    {
        unit.pictureIDs[slot] = userPictureId;
        if (userPictureId <= 0)
            return;
        if (User.This()?.picture?.Find(userPictureId) is not { } picture)
        {
            Log.Warning("LoadPlayerUnit: no user picture " + userPictureId.ToString(CultureInfo.InvariantCulture));
            return;
        }
        unit.maxHP += picture.life_point;
        unit.yangAttack += picture.yang_attack;
        unit.yangDefense += picture.yang_defense;
        unit.yinAttack += picture.yin_attack;
        unit.yinDefense += picture.yin_defense;
        unit.speed += picture.speed;
        if (MasterDB.This().Picture?.Find(picture.picture_id) is not { } r)
            return;
        bool atLimit = picture.is_potential_limitbreak_limit;
        var skill = unit.pictureSkills[slot];
        foreach (var (type, subtype, turn, value, max) in new[]
                 {
                     (r.picture_characteristic1_effect_type, r.picture_characteristic1_effect_subtype, r.picture_characteristic1_effect_turn,
                         r.picture_characteristic1_effect_value, r.picture_characteristic1_effect_value_max),
                     (r.picture_characteristic2_effect_type, r.picture_characteristic2_effect_subtype, r.picture_characteristic2_effect_turn,
                         r.picture_characteristic2_effect_value, r.picture_characteristic2_effect_value_max),
                     (r.picture_characteristic3_effect_type, r.picture_characteristic3_effect_subtype, r.picture_characteristic3_effect_turn,
                         r.picture_characteristic3_effect_value, r.picture_characteristic3_effect_value_max),
                 })
        {
            if (type > 0)
                AddPictureSkillEffect(skill, type, subtype, atLimit ? max : value, turn);
        }
    }

    public static void AddPictureSkillEffect(PictureSkill skill, int type, int subtype, int value, int turns) =>
        skill.effects.Add(new PictureEffect { mainType = type, subType = subtype, value = value, turn = turns });

    /// <summary>Starts loading the small picture of a slot's card; it shows on the spell-card choices when it arrives.</summary>
    public static void LoadPicture(PlayerUnit unit, int slot, long userPictureId)
    {
        if (userPictureId <= 0 || User.This()?.picture?.Find(userPictureId) is not { } picture)
            return;
        var path = string.Format(CultureInfo.InvariantCulture, PICTURE_SMALL_PATH, picture.picture_id);
        FileSystem.This().LoadStart<Sprite>(path, sprite => unit.pictureSprites[slot] = sprite);
    }

    /// <summary>Loads the unit's field model, off the right edge at its command place's height.</summary>
    public static IEnumerator LoadUnitObject(BattleBank bank, Unit unit, Vector3 commandPosition, Vector3 combatPosition) =>
        LoadModel(bank, unit, commandPosition, combatPosition, commandPosition with { X = Position.PLAYER_ENTRY_X }, mirrored: false);

    /// <summary>Loads the unit's HUD images: its face on the player panel, its button faces, its skill face and its pictures.</summary>
    public static IEnumerator LoadUI(BattleBehaviour battle, PlayerUnit unit, int faceIndex)
    {
        SpriteAtlas? atlas = null;
        yield return FileSystem.Load<SpriteAtlas>(AtlasPath(unit), a => atlas = a);
        unit.faceSprite = FaceOf(atlas, unit);
        unit.shotASprite = atlas?.Find("shot_btn_a");
        unit.shotBSprite = atlas?.Find("shot_btn_b");
        unit.spacaASprite = atlas?.Find("spell_btn_a");
        unit.spacaBSprite = atlas?.Find("spell_btn_b");
        unit.spacaCSprite = atlas?.Find("spell_btn_c");
        var faces = battle.playerPanel?.playerFaces;
        if (faces != null && unit.positionIndex < faces.Length && faces[unit.positionIndex] is { } face
            && faceIndex < face.faceImages.Length && face.faceImages[faceIndex] is { } image)
            image.Sprite = unit.faceSprite;

        Sprite? square = null;
        yield return FileSystem.Load<Sprite>(string.Format(CultureInfo.InvariantCulture, SQUARE_PATH, unit.unitID, unit.costumeID), s => square = s);
        unit.skillFaceSprite = square;

        var userUnit = unit.unitData.userUnit;
        if (userUnit == null)
            yield break;
        LoadPicture(unit, 0, userUnit.equip_spellcard1_user_picture_id);
        LoadPicture(unit, 1, userUnit.equip_spellcard2_user_picture_id);
        LoadPicture(unit, 2, userUnit.equip_spellcard3_user_picture_id);
        LoadPicture(unit, 3, userUnit.equip_spellcard4_user_picture_id);
        LoadPicture(unit, 4, userUnit.equip_spellcard5_user_picture_id);
    }

    /// <summary>The HUD atlas path of a unit and costume.</summary>
    public static string AtlasPath(Unit unit) => string.Format(CultureInfo.InvariantCulture, UI_SPRITE_PATH, unit.unitID, unit.costumeID);

    /// <summary>The command face from the unit's atlas; without its art, a placeholder that shows the unit's name.</summary>
    public static Sprite FaceOf(SpriteAtlas? atlas, Unit unit) => atlas?.Find("command_face") ?? Sprite.Placeholder(unit.name);
}
