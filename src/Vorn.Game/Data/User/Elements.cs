/*
 * Defines the keyed records held in the user model's lists. The UserElement attribute names the
 * field that identifies a record, and the base class's type argument is that field's type, int or
 * long; the two must change together, along with the type arguments where a container updates or
 * searches the list. Update hands the record and the reply value to UserApplet with no member
 * handlers. Fields start at zero, an empty string or an empty list until a reply fills them,
 * except the battles in QuestPlayData, which begin as not released.
 */
namespace UserData;

/// <summary>
/// Identified by its team number. The slot list starts empty rather than with six zeros, so check
/// its length before indexing a team that no reply has filled.
/// </summary>
[UserElement("number")]
public class UserTeam : UserElement<int>
{
    public int number;
    public string name = "";
    /// <summary>Six slots of user unit ids, 0 for an empty slot.</summary>
    public List<long> user_unit_id_list = new();

    public override void Update(object? value) => UserApplet<UserTeam>.Update(this, value, null);
}

[UserElement("user_unit_id")]
public partial class UserUnit : UserElement<long>
{
    /// <summary>
    /// The key: it identifies one owned unit, while unit_id says which kind it is, so two records
    /// can share a unit_id.
    /// </summary>
    public long user_unit_id;
    public int unit_id;
    public long exp;
    public int level;
    public int level_limitbreak;
    public int rank;
    public int rare;
    public int trust;
    public string last_trust_at = "";
    public int is_lecture;
    public int motivation;
    public string last_motivation_at = "";
    public int is_favorite;
    public int add_life_point;
    public int add_yang_attack;
    public int add_yang_defense;
    public int add_yin_attack;
    public int add_yin_defense;
    public int add_speed;
    public int is_set_rank_promote_slot1;
    public int is_set_rank_promote_slot2;
    public int is_set_rank_promote_slot3;
    public int is_set_rank_promote_slot4;
    public int is_set_rank_promote_slot5;
    public int is_set_rank_promote_slot6;
    /// <summary>
    /// This and the four fields after it hold user_picture_id values, hence long like that key, and
    /// not the int picture_id. UserPicture.equip_user_unit_id records the link from the other side,
    /// and no handler in Update brings the two into line.
    /// </summary>
    public long equip_spellcard1_user_picture_id;
    public long equip_spellcard2_user_picture_id;
    public long equip_spellcard3_user_picture_id;
    public long equip_spellcard4_user_picture_id;
    public long equip_spellcard5_user_picture_id;
    public int skill1_level;
    public long skill1_exp;
    public int skill2_level;
    public long skill2_exp;
    public int skill3_level;
    public long skill3_exp;
    public int equip_costume_id;
    public int is_protection;
    public int is_new;

    public override void Update(object? value) => UserApplet<UserUnit>.Update(this, value, null);
}

[UserElement("user_picture_id")]
public partial class UserPicture : UserElement<long>
{
    /// <summary>
    /// Identifies one owned picture; several records may carry the same picture_id, which is why
    /// searches in Picture take this id.
    /// </summary>
    public long user_picture_id;
    public int picture_id;
    public int spec_actualize;
    public int potential_limitbreak;
    public long equip_user_unit_id;
    public int is_protection;
    public int is_new;

    public override void Update(object? value) => UserApplet<UserPicture>.Update(this, value, null);
}

[UserElement("item_id")]
public class UserItem : UserElement<int>
{
    public int item_id;
    public int num;

    public override void Update(object? value) => UserApplet<UserItem>.Update(this, value, null);
}

[UserElement("user_dispatch_id")]
public class UserDispatch : UserElement<long>
{
    public long user_dispatch_id;
    public int dispatch_id;
    public string end_time = "";
    /// <summary>
    /// Plain ids without a key of their own, so no handler is registered for this list, unlike the
    /// lists of records in the containers.
    /// </summary>
    public List<long> user_unit_id_list = new();

    public override void Update(object? value) => UserApplet<UserDispatch>.Update(this, value, null);
}

/// <summary>
/// Shares its key name and type with UserUnit but is a separate record, holding only what the
/// lecture room adds for that unit.
/// </summary>
[UserElement("user_unit_id")]
public class UserLectureRoomUnit : UserElement<long>
{
    public long user_unit_id;
    public int put_trust_up_icon;

    public override void Update(object? value) => UserApplet<UserLectureRoomUnit>.Update(this, value, null);
}

[UserElement("food_id")]
public class UserLectureRoomFood : UserElement<int>
{
    public int food_id;
    public string add_effect_finish_time = "";

    public override void Update(object? value) => UserApplet<UserLectureRoomFood>.Update(this, value, null);
}

/// <summary>
/// Keyed by the slot and not by the unit in it, so a different user_unit_id in the same slot is
/// still the same record to a lookup.
/// </summary>
[UserElement("slot_number")]
public class UserTrainingRoomUnit : UserElement<int>
{
    public int slot_number;
    public long user_unit_id;
    public int skill_number;
    public string training_finish_time = "";

    public override void Update(object? value) => UserApplet<UserTrainingRoomUnit>.Update(this, value, null);
}

[UserElement("episode_id")]
public class QuestPlayData : UserElement<int>
{
    public int episode_id;
    /// <summary>
    /// The three difficulties are separate Battle objects told apart by field, not by a key.
    /// Creating them here means they are not null on a new record, and each reads as
    /// STATUS_NOT_RELEASED until a reply says otherwise.
    /// </summary>
    public Battle normal = new();
    public Battle hard = new();
    public Battle lunatic = new();
    public int scenario_status;

    public override void Update(object? value) => UserApplet<QuestPlayData>.Update(this, value, null);
}

/// <summary>
/// Keyed by the kind of unit, so one record covers a unit_id however many UserUnit records share
/// it.
/// </summary>
[UserElement("unit_id")]
public class AlbumUnit : UserElement<int>
{
    public int unit_id;
    public int talk_rank;
    public int voice_set_id;

    public override void Update(object? value) => UserApplet<AlbumUnit>.Update(this, value, null);
}

[UserElement("picture_id")]
public class AlbumPicture : UserElement<int>
{
    public int picture_id;
    public int potential_limitbreak;

    public override void Update(object? value) => UserApplet<AlbumPicture>.Update(this, value, null);
}

[UserElement("event_id")]
public class EventInfo : UserElement<int>
{
    public int event_id;
    public int event_point;
    public int event_total_point;
    public string loginbonus_gain_time = "";

    public override void Update(object? value) => UserApplet<EventInfo>.Update(this, value, null);
}

[UserElement("daily_quest_id")]
public class DailyQuest : UserElement<int>
{
    public int daily_quest_id;
    public int count;

    public override void Update(object? value) => UserApplet<DailyQuest>.Update(this, value, null);
}

/// <summary>
/// Keyed by battle_id, where DailyQuest uses an id of its own, although both carry the same kind of
/// count.
/// </summary>
[UserElement("battle_id")]
public class EventQuest : UserElement<int>
{
    public int battle_id;
    public int count;

    public override void Update(object? value) => UserApplet<EventQuest>.Update(this, value, null);
}

[UserElement("delivery_id")]
public class Delivery : UserElement<int>
{
    public int delivery_id;
    public int rest_days;

    public override void Update(object? value) => UserApplet<Delivery>.Update(this, value, null);
}
