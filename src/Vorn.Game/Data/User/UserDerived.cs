using System.Globalization;
using Applet;
using Vorn.Engine;

namespace UserData
{
    public partial class Team
    {
        private UserTeam? npc;

        /// <summary>Drops the NPC team and the NPC units.</summary>
        public void InitializeNPC()
        {
            npc = null;
            User.This()?.unit?.ClearNPC();
        }

        /// <summary>Puts a new NPC unit into a slot of the NPC team; null for an id without NPC record.</summary>
        public UserUnit? AddNPC(int index, int npc_id)
        {
            if (npc_id <= 0)
                return null;
            var user = User.This();
            if (user is null)
                return null;
            user.unit ??= new Unit();
            var unit = user.unit.AddNPC(npc_id);
            if (unit is null)
                return null;
            if (npc is null)
            {
                var team0 = FindUserTeam(NPC_TEAM_NUMBER);
                npc = new UserTeam
                {
                    number = NPC_TEAM_NUMBER,
                    name = "",
                    user_unit_id_list = team0 is not null ? new List<long>(team0.user_unit_id_list) : new List<long>(new long[TEAM_UNIT_COUNT]),
                };
            }
            while (npc.user_unit_id_list.Count < TEAM_UNIT_COUNT)
                npc.user_unit_id_list.Add(0);
            if (index >= 0 && index < npc.user_unit_id_list.Count)
                npc.user_unit_id_list[index] = unit.user_unit_id;
            return unit;
        }

        /// <summary>Number 0 gives the NPC team while one exists; otherwise the user team of that number.</summary>
        public UserTeam? Find(int number)
        {
            if (number == NPC_TEAM_NUMBER && npc is not null)
                return npc;
            return FindUserTeam(number);
        }

        private UserTeam? FindUserTeam(int number) =>
            team_list is null ? null : UserApplet<UserTeam, int>.Find(team_list, number);

        /// <summary>NPC slots stay; every other slot follows the player's team 0.</summary>
        public void UpdateNPC()
        {
            var team0 = FindUserTeam(NPC_TEAM_NUMBER);
            if (npc is null || team0 is null)
                return;
            for (int i = 0; i < TEAM_UNIT_COUNT && i < npc.user_unit_id_list.Count; i++)
            {
                if (npc.user_unit_id_list[i] < Unit.NPC_UNIT_ID_START)
                    npc.user_unit_id_list[i] = i < team0.user_unit_id_list.Count ? team0.user_unit_id_list[i] : 0;
            }
        }
    }

    public partial class Unit
    {
        private List<UserUnit>? npc_list;

        public IReadOnlyList<UserUnit> NpcList => (IReadOnlyList<UserUnit>?)npc_list ?? [];

        /// <summary>A new NPC unit from its master record, or null when there is none.</summary>
        public UserUnit? AddNPC(int npc_id)
        {
            npc_list ??= new List<UserUnit>();
            var db = MasterDB.This();
            var record = db.Npc?.Find(npc_id);
            if (record is null)
                return null;
            var unitRecord = db.Unit?.Find(record.unit_id);
            var unit = new UserUnit
            {
                user_unit_id = NPC_UNIT_ID_START + npc_list.Count,
                unit_id = record.unit_id,
                level = record.level,
                level_limitbreak = record.level_limitbreak,
                rank = record.rank,
                rare = record.rare,
                skill1_level = record.skill1_level,
                skill2_level = record.skill2_level,
                skill3_level = record.skill3_level,
                equip_costume_id = record.costume_id,
                exp = unitRecord is null ? 0 : db.UnitExp?.Find(unitRecord.exp_id, record.level)?.exp ?? 0,
            };
            npc_list.Add(unit);
            return unit;
        }

        public void ClearNPC() => npc_list = null;

        /// <summary>Ids from <see cref="NPC_UNIT_ID_START"/> up are NPC units; the rest are the player's.</summary>
        public UserUnit? Find(long user_unit_id)
        {
            if (user_unit_id < NPC_UNIT_ID_START)
                return unit_list is null ? null : UserApplet<UserUnit, long>.Find(unit_list, user_unit_id);
            return npc_list is null ? null : UserApplet<UserUnit, long>.Find(npc_list, user_unit_id);
        }
    }

    public partial class UserUnit
    {
        private UnitStatus? m_status;
        private int m_costume_id;
        private CostumeRecord? m_costume;
        private int m_voice_set_id;
        private VoiceSetRecord? m_voice_set;
        private AlbumUnit? m_album_unit;

        // The inputs the status last saw, kept here beside the fields they come from: a list sorted by a stat reads
        // every unit's stats once a sort, and when nothing changed that read is these compares and nothing more.
        private UnitStatus.Inputs m_status_inputs;
        private int m_status_updates;
        private int m_status_unit_id;
        private int m_status_master;

        /// <summary>
        /// The unit's stats, fed its current levels on every read; worked out afresh for another unit id (a reply
        /// that rewrote the unit) or after the master tables changed. Trust recovers with time for favourites, so
        /// theirs are always gathered again.
        /// </summary>
        public UnitStatus Status
        {
            get
            {
                var status = m_status;
                if (status is not null && status.Updates == m_status_updates && m_status_unit_id == unit_id
                    && m_status_master == MasterDB.Version && UnitStatus.StillGathers(m_status_inputs, this))
                    return status;
                return RefreshStatus();
            }
        }

        private UnitStatus RefreshStatus()
        {
            var status = m_status;
            if (status is null || m_status_unit_id != unit_id || m_status_master != MasterDB.Version)
            {
                m_status_unit_id = unit_id;
                m_status_master = MasterDB.Version;
                m_status = status = new UnitStatus(unit_id);
            }
            m_status_inputs = UnitStatus.Gather(this);
            status.Update(m_status_inputs);
            m_status_updates = status.Updates;
            return status;
        }

        public int life_point => Status.GetLifePoint();
        public int yang_attack => Status.GetYangAttack();
        public int yang_defense => Status.GetYangDefense();
        public int yin_attack => Status.GetYinAttack();
        public int yin_defense => Status.GetYinDefense();
        public int speed => Status.GetSpeed();
        public int spec_actualize_limit_life_point => Status.GetSpecActualizeLimitLifePoint();
        public int spec_actualize_limit_yang_attack => Status.GetSpecActualizeLimitYangAttack();
        public int spec_actualize_limit_yang_defense => Status.GetSpecActualizeLimitYangDefense();
        public int spec_actualize_limit_yin_attack => Status.GetSpecActualizeLimitYinAttack();
        public int spec_actualize_limit_yin_defense => Status.GetSpecActualizeLimitYinDefense();
        public int spec_actualize_limit_speed => Status.GetSpecActualizeLimitSpeed();
        public int power => Status.GetPower();
        public int cost => Status.GetCost();
        public int level_max => Status.GetLevelMax();

        public int real_motivation => SpontaneousRecovery.GetMotivation(this);
        public int real_trust => SpontaneousRecovery.GetTrust(this);

        public bool is_npc => user_unit_id >= Unit.NPC_UNIT_ID_START;

        /// <summary>Grown beyond a fresh unit; level, limit break, trust and skill levels do not count.</summary>
        public bool is_strengthened =>
            exp > 0 || rank > 0 || rare > 1
            || add_life_point > 0 || add_yang_attack > 0 || add_yang_defense > 0
            || add_yin_attack > 0 || add_yin_defense > 0 || add_speed > 0
            || is_set_rank_promote_slot1 > 0 || is_set_rank_promote_slot2 > 0 || is_set_rank_promote_slot3 > 0
            || is_set_rank_promote_slot4 > 0 || is_set_rank_promote_slot5 > 0 || is_set_rank_promote_slot6 > 0
            || skill1_exp > 0 || skill2_exp > 0 || skill3_exp > 0;

        /// <summary>The file number of the unit's voice set: the album's choice, or for an NPC one chosen from the player's id.</summary>
        public int voice_set_file_id
        {
            get
            {
                var user = User.This();
                if (m_album_unit is null)
                {
                    var found = user?.album?.FindUnit(unit_id);
                    if (found is not null)
                        m_album_unit = found;
                }
                var db = MasterDB.This();
                if (m_album_unit is not null)
                {
                    if (!db.IsLoaded)
                        return FileIdOfVoiceSetId(m_album_unit.voice_set_id);
                    if (m_album_unit.voice_set_id != m_voice_set_id)
                    {
                        m_voice_set_id = m_album_unit.voice_set_id;
                        m_voice_set = m_voice_set_id > 0 ? db.VoiceSet?.Find(m_voice_set_id) : null;
                    }
                    return m_voice_set?.file_id ?? 0;
                }
                if (is_npc)
                {
                    if (user is null || user.unit_voice_autoset == 0)
                        return 0;
                    int count = db.IsLoaded ? db.VoiceSet?.FindCount(v => v.unit_id == unit_id) ?? 0 : 3;
                    if (count <= 0)
                        return 0;
                    if (long.TryParse(user.public_id, NumberStyles.Integer, CultureInfo.InvariantCulture, out long p) && unit_id != 0)
                    {
                        float quotient = MathF.Floor((float)p / (float)unit_id);
                        return (int)(quotient % count) + 1;
                    }
                }
                return m_voice_set?.file_id ?? 0;
            }
        }

        // Voice set ids are six digits whose last two are the file number.
        private static int FileIdOfVoiceSetId(int voice_set_id)
        {
            if (voice_set_id <= 0)
                return 0;
            string text = voice_set_id.ToString(CultureInfo.InvariantCulture);
            if (text.Length != 6)
                return 0;
            return int.TryParse(text.AsSpan(4, 2), NumberStyles.Integer, CultureInfo.InvariantCulture, out int file) ? file : 0;
        }

        public int costume_file_id
        {
            get
            {
                if (equip_costume_id != m_costume_id)
                {
                    m_costume_id = equip_costume_id;
                    m_costume = m_costume_id > 0 ? MasterDB.This().Costume?.Find(m_costume_id) : null;
                }
                return m_costume?.file_id ?? 0;
            }
        }
    }

    public partial class UserPicture
    {
        private PictureStatus? m_status;

        public PictureStatus Status
        {
            get
            {
                m_status ??= new PictureStatus(picture_id);
                m_status.Update(this);
                return m_status;
            }
        }

        public int life_point => Status.GetLifePoint();
        public int yang_attack => Status.GetYangAttack();
        public int yang_defense => Status.GetYangDefense();
        public int yin_attack => Status.GetYinAttack();
        public int yin_defense => Status.GetYinDefense();
        public int speed => Status.GetSpeed();
        public int rare => Status.GetRare();
        public int type => Status.GetPictureType();
        public int spec_actualize_limit => Status.GetSpecActualizeLimit();
        public int potential_limitbreak_limit => Status.GetPotentialLimitbreakLimit();
        public int correction1_value => Status.GetCorrection1Value();
        public int correction2_value => Status.GetCorrection2Value();
        public int power => Status.GetPower();

        public bool is_potential_limitbreak_limit => potential_limitbreak == potential_limitbreak_limit;

        public bool is_strengthened => spec_actualize > 0 || potential_limitbreak > 0;
    }

    public partial class LectureRoom
    {
        /// <summary>The food left at a time (ticks): what the units in the room have eaten since the last feeding is gone.</summary>
        public int GetFoodValue(long ticks)
        {
            int unitCount = unit?.unit_list?.Count ?? 0;
            int rest = food?.food_rest_value ?? 0;
            if (unitCount == 0)
                return rest;
            if (!GameTime.TryParseDate(food?.last_food_at, out var last))
                return 0;
            var record = MasterDB.This().LectureRoom?.Find(unitCount);
            if (record is null || record.consume_time <= 0)
                return rest;
            double elapsed = Math.Round(new TimeSpan(ticks - last.Ticks).TotalSeconds, MidpointRounding.ToEven);
            long consumed = (long)Math.Floor((float)elapsed / (float)record.consume_time) * record.consume_food;
            return (int)Math.Max(0, rest - consumed);
        }

        public int GetRealFoodValue() => GetFoodValue(GameSystem.This().Time.Now.Ticks);
    }
}

/// <summary>Motivation and trust that recover with time since the server last set them.</summary>
public static class SpontaneousRecovery
{
    /// <summary>The value gained since a time: per whole interval passed, none when the time does not parse.</summary>
    public static int RecoveryValue(string? last, int interval, int add)
    {
        if (string.IsNullOrEmpty(last) || !GameTime.TryParseDate(last, out var at) || interval <= 0)
            return 0;
        float elapsed = (float)(GameSystem.This().Time.Now - at).TotalSeconds;
        return add * (int)MathF.Floor(elapsed / interval);
    }

    public static int GetMotivation(UserData.UserUnit unit)
    {
        var setting = MasterDB.This().Setting;
        int interval = setting?.MOTIVATION_RECOVERY_TIME ?? 0;
        int recovery, limit;
        if (unit.is_lecture != 0)
        {
            recovery = RecoveryValue(unit.last_motivation_at, interval, setting?.LECTURE_MOTIVATION_RECOVERY_VALUE ?? 0);
            limit = setting?.LECTURE_MOTIVATION_RECOVERY_LIMIT ?? 0;
        }
        else
        {
            recovery = RecoveryValue(unit.last_motivation_at, interval, setting?.MOTIVATION_RECOVERY_VALUE ?? 0);
            limit = setting?.MOTIVATION_RECOVERY_LIMIT ?? 0;
        }
        return Recovered(unit.motivation, recovery, limit);
    }

    /// <summary>Only favourite units recover trust; the others keep what the server sent.</summary>
    public static int GetTrust(UserData.UserUnit unit)
    {
        int recovery = 0, limit = 0;
        if (unit.is_favorite != 0)
        {
            var setting = MasterDB.This().Setting;
            recovery = RecoveryValue(unit.last_trust_at, setting?.TRUST_RECOVERY_TIME ?? 0, setting?.TRUST_RECOVERY_VALUE ?? 0);
            limit = setting?.TRUST_RECOVERY_LIMIT ?? 0;
        }
        return Recovered(unit.trust, recovery, limit);
    }

    private static int Recovered(int value, int recovery, int limit) =>
        value > limit ? value : Math.Min(value + recovery, limit);
}

/// <summary>The player's level and experience captured at the start of a battle, for the result gauge.</summary>
public class BattleUserData
{
    public int level;
    public long exp;

    public void OnStart()
    {
        var user = User.This();
        if (user is null)
            return;
        level = user.level;
        exp = user.exp;
    }
}

/// <summary>A gained object of a recycle reply.</summary>
[Serializable]
public class GainObject
{
    public int type;
    public int id;
    public int value;
}

public partial class User
{
    /// <summary>The runs of extra quests allowed: a held extra-quest event's count, else the setting.</summary>
    public int extra_quest_count_max
    {
        get
        {
            var db = MasterDB.This();
            var ev = db.Event?.FindEventType(EventMaster.EVENT_TYPE_EXTRA_QUEST_COUNT);
            return ev is not null ? ev.GetExtraQuestCount() : db.Setting?.EXTRA_QUEST_COUNT ?? 0;
        }
    }
}
