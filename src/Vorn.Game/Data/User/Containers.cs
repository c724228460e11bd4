/*
 * Holds the player's state as typed objects that server replies update in place. A reply value
 * enters through a container's Update, which passes itself and the value to UserApplet with a
 * table of handlers keyed by member name, or null where no member needs its own handling. Handlers
 * send element lists to the keyed UpdateList; the unit lists of the lecture and training rooms are
 * emptied first through ReplaceList. The tables are built on an instance's first Update and kept.
 * Find methods look an element up by its key and return null when the list itself is missing.
 */
using System.Globalization;

namespace UserData;

public class Favorite : UserObject
{
    public long user_unit_id;
    public string operated_at = "";

    public override void Update(object? value) => UserApplet<Favorite>.Update(this, value, null);
}

public class PhantasmPoint : UserObject
{
    public int points;
    public int purchase_count;

    public override void Update(object? value) => UserApplet<PhantasmPoint>.Update(this, value, null);
}

public class PhantasmBox : UserObject
{
    public int level;
    public string renovation_finish_time = "";
    public string full_stock_time = "";

    public override void Update(object? value) => UserApplet<PhantasmBox>.Update(this, value, null);
}

public class GoldBox : UserObject
{
    public int level;
    public string renovation_finish_time = "";
    public string full_stock_time = "";

    public override void Update(object? value) => UserApplet<GoldBox>.Update(this, value, null);
}

/// <summary>Orbs, free and purchased; reads as their total.</summary>
public class Orb : UserObject
{
    /// <summary>
    /// Kept apart from purchased orbs although code that reads an Orb as a number sees only the
    /// sum: free 30 and purchased 12 read as 42.
    /// </summary>
    public int free;
    public int purchased;

    public int Total => free + purchased;

    /// <summary>
    /// Lets an Orb stand where an int is expected. It reads Total on the instance, so converting a
    /// null Orb throws instead of giving 0.
    /// </summary>
    public static implicit operator int(Orb orb) => orb.Total;

    public override string ToString() => Total.ToString(CultureInfo.InvariantCulture);

    public override void Update(object? value) => UserApplet<Orb>.Update(this, value, null);
}

public partial class Team : UserObject
{
    public const int TEAM_UNIT_COUNT = 6;
    /// <summary>
    /// Also the default of UserTeam.number, so a team record whose number was never filled in
    /// carries this number too.
    /// </summary>
    public const int NPC_TEAM_NUMBER = 0;

    public List<UserTeam> team_list = new();

    /// <summary>
    /// Built once per instance, on the first Update, because the lambdas capture this object and
    /// write to its fields; one table cannot serve two instances. The keys repeat the field names
    /// as plain strings the compiler does not check, so rename a list and its key together.
    /// </summary>
    private UserActions? m_actions;

    public override void Update(object? value) => UserApplet<Team>.Update(this, value, m_actions ??= new UserActions
    {
        ["team_list"] = v =>
        {
            // The list is updated before UpdateNPC runs, so that step sees the teams of this reply
            // rather than the previous ones. A null list is recreated first, so the update has
            // somewhere to write.
            UserApplet<UserTeam, int>.UpdateList(team_list ??= new(), v);
            UpdateNPC();
        },
    });
}

public partial class Unit : UserObject
{
    /// <summary>2^63 minus 808: NPC unit ids start here, far above any id the server gives.</summary>
    public const long NPC_UNIT_ID_START = 9223372036854775000;

    public int expansion_rank;
    /// <summary>
    /// Keyed by long, the type of UserUnit.user_unit_id; the handler's second type argument must
    /// stay the same type as the element's key.
    /// </summary>
    public List<UserUnit> unit_list = new();

    private UserActions? m_actions;

    public override void Update(object? value) => UserApplet<Unit>.Update(this, value, m_actions ??= new UserActions
    {
        ["unit_list"] = v => UserApplet<UserUnit, long>.UpdateList(unit_list ??= new(), v),
    });
}

public class Picture : UserObject
{
    public int expansion_rank;
    public List<UserPicture> picture_list = new();

    private UserActions? m_actions;

    public override void Update(object? value) => UserApplet<Picture>.Update(this, value, m_actions ??= new UserActions
    {
        ["picture_list"] = v => UserApplet<UserPicture, long>.UpdateList(picture_list ??= new(), v),
    });

    /// <summary>
    /// Looks up by the player's own picture id, not by picture_id, which names the kind of picture
    /// and lives in the element.
    /// </summary>
    public UserPicture? Find(long user_picture_id) => picture_list is null ? null : UserApplet<UserPicture, long>.Find(picture_list, user_picture_id);
}

public class Item : UserObject
{
    public List<UserItem> item_list = new();

    private UserActions? m_actions;

    public override void Update(object? value) => UserApplet<Item>.Update(this, value, m_actions ??= new UserActions
    {
        ["item_list"] = v => UserApplet<UserItem, int>.UpdateList(item_list ??= new(), v),
    });

    /// <summary>
    /// Null both for a missing list and for an item that is not held. Num builds on this and turns
    /// either case into 0, so use Find when "not held" must be told apart from a held count of 0.
    /// </summary>
    public UserItem? Find(int item_id) => item_list is null ? null : UserApplet<UserItem, int>.Find(item_list, item_id);

    /// <summary>The count held of an item; 0 when it is not held.</summary>
    public int Num(int item_id) => Find(item_id)?.num ?? 0;
}

public class Costume : UserObject
{
    /// <summary>
    /// Bare ids rather than keyed elements, so the update needs no handler and the keyed UpdateList
    /// does not apply.
    /// </summary>
    public List<int> costume_id_list = new();

    public override void Update(object? value) => UserApplet<Costume>.Update(this, value, null);
}

public class Dispatch : UserObject
{
    public int deperture_rank;
    public List<UserDispatch> dispatch_list = new();

    private UserActions? m_actions;

    public override void Update(object? value) => UserApplet<Dispatch>.Update(this, value, m_actions ??= new UserActions
    {
        ["dispatch_list"] = v => UserApplet<UserDispatch, long>.UpdateList(dispatch_list ??= new(), v),
    });

    public UserDispatch? Find(long user_dispatch_id) => dispatch_list is null ? null : UserApplet<UserDispatch, long>.Find(dispatch_list, user_dispatch_id);
}

public partial class LectureRoom : UserObject
{
    /// <summary>
    /// Starts as null, as does food, so code that reads a room before a reply has filled it must
    /// check both.
    /// </summary>
    public LectureRoomUnit? unit;
    public LectureRoomFood? food;

    public override void Update(object? value) => UserApplet<LectureRoom>.Update(this, value, null);
}

public class LectureRoomUnit : UserObject
{
    public int expansion_rank;
    public List<UserLectureRoomUnit> unit_list = new();

    private UserActions? m_actions;

    // The reply sends the room's whole list: it replaces what was there.
    public override void Update(object? value) => UserApplet<LectureRoomUnit>.Update(this, value, m_actions ??= new UserActions
    {
        ["unit_list"] = v => ReplaceList(unit_list ??= new(), v),
    });

    /// <summary>
    /// Makes the list mirror the array in the value, where a plain UpdateList call would start from
    /// the entries already held. With three entries held, an empty array leaves none, while null or
    /// a JSON object returns early and leaves the three. TrainingRoom shares it with an int key.
    /// </summary>
    internal static void ReplaceList<T, K>(List<T> list, object? value)
        where T : UserElement<K>, new()
        where K : struct, IEquatable<K>
    {
        // Only an array replaces the list; a malformed value keeps it.
        if (value is not List<object?>)
            return;
        // Empties the same List instance instead of assigning a new one, so code holding a
        // reference to it sees the new content. It has to follow the type check, or a malformed
        // value would wipe the room.
        list.Clear();
        UserApplet<T, K>.UpdateList(list, value);
    }

    /// <summary>
    /// Fixes the key type as long for the handler above: C# does not infer K from a constraint, so
    /// the generic version cannot be called without naming both types.
    /// </summary>
    private static void ReplaceList(List<UserLectureRoomUnit> list, object? value) =>
        ReplaceList<UserLectureRoomUnit, long>(list, value);
}

public class LectureRoomFood : UserObject
{
    public int expansion_rank;
    /// <summary>
    /// Goes through UpdateList without being emptied first, unlike the unit list of
    /// LectureRoomUnit.
    /// </summary>
    public List<UserLectureRoomFood> food_list = new();
    public string last_food_at = "";
    public int food_rest_value;

    private UserActions? m_actions;

    public override void Update(object? value) => UserApplet<LectureRoomFood>.Update(this, value, m_actions ??= new UserActions
    {
        ["food_list"] = v => UserApplet<UserLectureRoomFood, int>.UpdateList(food_list ??= new(), v),
    });
}

public class TrainingRoom : UserObject
{
    public int expansion_rank;
    public List<UserTrainingRoomUnit> unit_list = new();

    private UserActions? m_actions;

    /// <summary>
    /// The unit list is replaced as a whole, as in the lecture room, but its key is the int slot
    /// number and not a unit id.
    /// </summary>
    public override void Update(object? value) => UserApplet<TrainingRoom>.Update(this, value, m_actions ??= new UserActions
    {
        ["unit_list"] = v => LectureRoomUnit.ReplaceList<UserTrainingRoomUnit, int>(unit_list ??= new(), v),
    });

    public UserTrainingRoomUnit? FindSlot(int slot_number) => unit_list is null ? null : UserApplet<UserTrainingRoomUnit, int>.Find(unit_list, slot_number);
}

public class Album : UserObject
{
    /// <summary>
    /// Keyed by unit_id, the kind of unit, whereas Unit.unit_list is keyed by the player's own
    /// user_unit_id; the two ids are not interchangeable in lookups.
    /// </summary>
    public List<AlbumUnit> unit_list = new();
    public List<AlbumPicture> picture_list = new();

    private UserActions? m_actions;

    public override void Update(object? value) => UserApplet<Album>.Update(this, value, m_actions ??= new UserActions
    {
        ["unit_list"] = v => UserApplet<AlbumUnit, int>.UpdateList(unit_list ??= new(), v),
        ["picture_list"] = v => UserApplet<AlbumPicture, int>.UpdateList(picture_list ??= new(), v),
    });

    public AlbumUnit? FindUnit(int unit_id) => unit_list is null ? null : UserApplet<AlbumUnit, int>.Find(unit_list, unit_id);

    public AlbumPicture? FindPicture(int picture_id) => picture_list is null ? null : UserApplet<AlbumPicture, int>.Find(picture_list, picture_id);
}

public class TwitterInfo : UserObject
{
    public string screen_name = "";

    public override void Update(object? value) => UserApplet<TwitterInfo>.Update(this, value, null);
}

public class FigurePresent : UserObject
{
    public int rest_days;
    public int applied;

    public override void Update(object? value) => UserApplet<FigurePresent>.Update(this, value, null);
}

/// <summary>A quest's progress at one difficulty.</summary>
public class Battle : UserObject
{
    public const int STATUS_NOT_RELEASED = -2;
    public const int STATUS_NEW = 0;
    public const int STATUS_NO_CLEAR = 1;
    public const int STATUS_CLEAR = 2;
    public const int STATUS_COMPLETE = 3;

    /// <summary>
    /// Starts at -2 because the int default 0 is STATUS_NEW: a battle that no reply has filled in
    /// must not read as a new, open one.
    /// </summary>
    public int status = STATUS_NOT_RELEASED;
    public List<int> battle_challenge = new();

    public override void Update(object? value) => UserApplet<Battle>.Update(this, value, null);
}
