using System.Globalization;
using System.Text.Json.Nodes;

namespace StandIn.State;

/// <summary>
/// The bookkeeping of one call: reads and changes the player's state and records every change as the
/// user-data delta the reply carries ("user_update" in the form the client's user model merges, and the
/// removal keys). Object triples (type, id, value) are granted and spent here, one rule per object type.
/// </summary>
public sealed class PlayerBook
{
    public const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    // Object types of the triples.
    public const int TypeExp = 1, TypePhantasmPoint = 2, TypeGold = 3, TypeOrb = 4, TypePiece = 5, TypeCrystal = 6,
        TypeGachaPoint = 7, TypeEventPoint = 8, TypeUnit = 9, TypePicture = 10, TypeCostume = 11, TypeItem = 12,
        TypeUnitExpansion = 13, TypePictureExpansion = 14, TypeUnitExp = 15;

    private readonly JsonObject _delta = new();
    private readonly JsonArray _removedUnits = [];
    private readonly JsonArray _removedPictures = [];
    private long? _removedDispatch;

    public PlayerBook(PlayerState player, MasterFixtures master, DateTime now)
    {
        Player = player;
        Master = master;
        Now = now;
    }

    public PlayerState Player { get; }
    public MasterFixtures Master { get; }
    public DateTime Now { get; }
    public JsonObject User => Player.User;

    /// <summary>The stand-in's own side of the player: mails, missions, shops, offers, and other server-only state.</summary>
    public JsonObject Server => Player.Root["server"] as JsonObject ?? (JsonObject)(Player.Root["server"] = new JsonObject());

    public string NowText => Format(Now);

    public static string Format(DateTime time) => time.ToString(DateFormat, CultureInfo.InvariantCulture);

    public static DateTime? Parse(string? text) =>
        DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : null;

    // ---- plain reads ----

    /// <summary>
    /// A whole number, whatever the value was made from: numbers parsed from a file and numbers this code
    /// stored (an int stays an int inside its node) read alike; anything else reads as 0.
    /// </summary>
    public static long Num(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number &&
        decimal.TryParse(v.ToJsonString(), System.Globalization.NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
            ? (long)decimal.Truncate(d) : 0;

    public static int Int(JsonNode? node) => (int)Num(node);

    public static string Text(JsonNode? node) => node is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    /// <summary>A container of the user (created empty when missing).</summary>
    public JsonObject Container(string name) => Child(User, name);

    public static JsonObject Child(JsonObject parent, string name) =>
        parent[name] as JsonObject ?? (JsonObject)(parent[name] = new JsonObject());

    public static JsonArray List(JsonObject parent, string name) =>
        parent[name] as JsonArray ?? (JsonArray)(parent[name] = new JsonArray());

    public static JsonObject? FindIn(JsonArray list, string key, long value) =>
        list.OfType<JsonObject>().FirstOrDefault(e => Num(e[key]) == value);

    public JsonArray Units => List(Container("unit"), "unit_list");
    public JsonArray Pictures => List(Container("picture"), "picture_list");
    public JsonArray Items => List(Container("item"), "item_list");

    public JsonObject? Unit(long userUnitId) => FindIn(Units, "user_unit_id", userUnitId);
    public JsonObject? Picture(long userPictureId) => FindIn(Pictures, "user_picture_id", userPictureId);
    public JsonObject? Team(int number) => FindIn(List(Container("team"), "team_list"), "number", number);
    public JsonObject? Dispatch(long userDispatchId) => FindIn(List(Container("dispatch"), "dispatch_list"), "user_dispatch_id", userDispatchId);
    public JsonObject? EventInfo(int eventId) => FindIn(List(User, "event_info"), "event_id", eventId);
    public JsonObject? QuestPlayData(int episodeId) => FindIn(List(User, "quest_playdata"), "episode_id", episodeId);

    public int ItemCount(int itemId) => Int(FindIn(Items, "item_id", itemId)?["num"]);

    /// <summary>A new id of a kind ("unit", "picture", "dispatch", "mail"), counted on in the server state.</summary>
    public long NextId(string kind)
    {
        var ids = Child(Server, "next_ids");
        var next = Math.Max(Num(ids[kind]), 1) + 1;
        ids[kind] = next;
        return next;
    }

    // ---- changes, recorded in the delta ----

    /// <summary>Sets a plain member of the user.</summary>
    public void Set(string name, JsonNode? value)
    {
        User[name] = value?.DeepClone();
        _delta[name] = value?.DeepClone();
    }

    /// <summary>Records a container whose members are all plain (or whose lists are replaced whole) as it now is.</summary>
    public void TouchWhole(string container) => _delta[container] = Container(container).DeepClone();

    /// <summary>Records a sub-container (such as the lecture room's units) as it now is.</summary>
    public void TouchWhole(string container, string sub) => Child(DeltaContainer(container), sub).ReplaceWith(Child(Container(container), sub).DeepClone());

    /// <summary>Records one plain member of a container.</summary>
    public void TouchMember(string container, string member) => DeltaContainer(container)[member] = Container(container)[member]?.DeepClone();

    /// <summary>Records one element of a container's keyed list as it now is.</summary>
    public void TouchElement(string container, string list, string key, JsonObject element) =>
        Upsert(List(DeltaContainer(container), list), key, element);

    /// <summary>Records one element of a keyed list of the user itself (quest progress, event points).</summary>
    public void TouchTopElement(string list, string key, JsonObject element) =>
        Upsert(_delta[list] as JsonArray ?? (JsonArray)(_delta[list] = new JsonArray()), key, element);

    public void TouchUnit(JsonObject unit) => TouchElement("unit", "unit_list", "user_unit_id", unit);
    public void TouchPicture(JsonObject picture) => TouchElement("picture", "picture_list", "user_picture_id", picture);

    public void RemoveUnit(long userUnitId)
    {
        if (Unit(userUnitId) is { } unit)
        {
            Units.Remove(unit);
            _removedUnits.Add(userUnitId);
            // A released unit leaves its teams and frees its cards.
            foreach (var team in List(Container("team"), "team_list").OfType<JsonObject>())
            {
                var slots = List(team, "user_unit_id_list");
                for (var i = 0; i < slots.Count; i++)
                {
                    if (Num(slots[i]) == userUnitId)
                    {
                        slots[i] = 0;
                        TouchElement("team", "team_list", "number", team);
                    }
                }
            }
            foreach (var picture in Pictures.OfType<JsonObject>().Where(p => Num(p["equip_user_unit_id"]) == userUnitId))
            {
                picture["equip_user_unit_id"] = 0;
                TouchPicture(picture);
            }
        }
    }

    public void RemovePicture(long userPictureId)
    {
        if (Picture(userPictureId) is { } picture)
        {
            Pictures.Remove(picture);
            _removedPictures.Add(userPictureId);
            foreach (var unit in Units.OfType<JsonObject>())
            {
                for (var slot = 1; slot <= 5; slot++)
                {
                    if (Num(unit[$"equip_spellcard{slot}_user_picture_id"]) == userPictureId)
                    {
                        unit[$"equip_spellcard{slot}_user_picture_id"] = 0;
                        TouchUnit(unit);
                    }
                }
            }
        }
    }

    public void RemoveDispatch(long userDispatchId)
    {
        if (Dispatch(userDispatchId) is { } dispatch)
        {
            List(Container("dispatch"), "dispatch_list").Remove(dispatch);
            _removedDispatch = userDispatchId;
        }
    }

    // ---- object triples ----

    /// <summary>How much of an object the player holds.</summary>
    public long Held(int type, int id) => type switch
    {
        TypePhantasmPoint => Num(Container("phantasm_point")["points"]),
        TypeGold => Num(User["gold"]),
        TypeOrb => Num(Container("orb")["free"]) + Num(Container("orb")["purchased"]),
        TypePiece => Num(User["piece"]),
        TypeCrystal => Num(User["crystal"]),
        TypeGachaPoint => Num(Child(Server, "gacha_points")[id.ToString(CultureInfo.InvariantCulture)]),
        TypeEventPoint => Num(EventInfo(id)?["event_point"]),
        TypeItem => ItemCount(id),
        _ => 0,
    };

    /// <summary>Spends an object when the player holds enough; false (and nothing changed) otherwise.</summary>
    public bool TrySpend(int type, int id, long value)
    {
        if (value <= 0)
        {
            return true;
        }
        if (Held(type, id) < value)
        {
            return false;
        }
        Add(type, id, -value);
        return true;
    }

    /// <summary>Gives an object; returns the new user id of a unit or card (the last one for several), else 0.</summary>
    public long Grant(int type, int id, long value)
    {
        long unique = 0;
        switch (type)
        {
            case TypeUnit:
                for (var i = 0; i < value; i++)
                {
                    unique = AddUnit(id);
                }
                break;
            case TypePicture:
                for (var i = 0; i < value; i++)
                {
                    unique = AddPicture(id);
                }
                break;
            case TypeCostume:
                var costumes = List(Container("costume"), "costume_id_list");
                if (!costumes.Any(c => Num(c) == id))
                {
                    costumes.Add(id);
                    TouchWhole("costume");
                }
                break;
            default:
                Add(type, id, value);
                break;
        }
        return unique;
    }

    /// <summary>Gives a unit experience: its level follows its curve up to the cap of its limit-break stage.</summary>
    public void AddUnitExp(JsonObject unit, long value)
    {
        var (level, exp) = Growth.Unit(Master, unit, value);
        unit["exp"] = exp;
        unit["level"] = level;
        TouchUnit(unit);
    }

    public long Grant(ObjectTriple triple) => Grant(triple.ObjectType, triple.ObjectId, triple.ObjectValue);

    private void Add(int type, int id, long value)
    {
        switch (type)
        {
            case TypeExp:
                var (level, exp) = Growth.Player(Master, Int(User["level"]), Num(User["exp"]), value);
                Set("exp", exp);
                if (level != Int(User["level"]))
                {
                    Set("level", level);
                }
                break;
            case TypePhantasmPoint:
                Container("phantasm_point")["points"] = Num(Container("phantasm_point")["points"]) + value;
                TouchWhole("phantasm_point");
                break;
            case TypeGold:
                Set("gold", (int)(Num(User["gold"]) + value));
                break;
            case TypeOrb:
                var orb = Container("orb");
                if (value >= 0)
                {
                    // Orbs of object id 0 are given free; any other id names orbs paid for (a paid pack's).
                    var wallet = id == 0 ? "free" : "purchased";
                    orb[wallet] = Num(orb[wallet]) + value;
                }
                else
                {
                    // Free orbs are spent before purchased ones.
                    var fromFree = Math.Min(Num(orb["free"]), -value);
                    orb["free"] = Num(orb["free"]) - fromFree;
                    orb["purchased"] = Num(orb["purchased"]) + value + fromFree;
                }
                TouchWhole("orb");
                break;
            case TypePiece:
                Set("piece", (int)(Num(User["piece"]) + value));
                break;
            case TypeCrystal:
                Set("crystal", (int)(Num(User["crystal"]) + value));
                break;
            case TypeGachaPoint:
                var points = Child(Server, "gacha_points");
                var key = id.ToString(CultureInfo.InvariantCulture);
                points[key] = Num(points[key]) + value;
                break;
            case TypeEventPoint:
                var info = EventInfo(id);
                if (info is null)
                {
                    info = new JsonObject { ["event_id"] = id, ["event_point"] = 0, ["event_total_point"] = 0, ["loginbonus_gain_time"] = "" };
                    List(User, "event_info").Add(info);
                }
                info["event_point"] = Num(info["event_point"]) + value;
                if (value > 0)
                {
                    info["event_total_point"] = Num(info["event_total_point"]) + value;
                }
                TouchTopElement("event_info", "event_id", info);
                break;
            case TypeItem:
                var item = FindIn(Items, "item_id", id);
                if (item is null)
                {
                    item = new JsonObject { ["item_id"] = id, ["num"] = 0 };
                    Items.Add(item);
                }
                item["num"] = Num(item["num"]) + value;
                TouchElement("item", "item_list", "item_id", item);
                break;
            case TypeUnitExpansion:
                Container("unit")["expansion_rank"] = Num(Container("unit")["expansion_rank"]) + value;
                TouchMember("unit", "expansion_rank");
                break;
            case TypePictureExpansion:
                Container("picture")["expansion_rank"] = Num(Container("picture")["expansion_rank"]) + value;
                TouchMember("picture", "expansion_rank");
                break;
            // Unit experience without a unit named has nobody to go to.
        }
    }

    private long AddUnit(int unitId)
    {
        var id = NextId("unit");
        var master = Master.Find("Unit", "id", unitId);
        var unit = new JsonObject
        {
            ["user_unit_id"] = id, ["unit_id"] = unitId, ["exp"] = 0, ["level"] = 1, ["level_limitbreak"] = 0, ["rank"] = 1, ["rare"] = 1,
            ["trust"] = 0, ["last_trust_at"] = NowText, ["is_lecture"] = 0, ["motivation"] = 100, ["last_motivation_at"] = NowText,
            ["is_favorite"] = 0, ["add_life_point"] = 0, ["add_yang_attack"] = 0, ["add_yang_defense"] = 0, ["add_yin_attack"] = 0,
            ["add_yin_defense"] = 0, ["add_speed"] = 0,
        };
        for (var slot = 1; slot <= 6; slot++)
        {
            unit[$"is_set_rank_promote_slot{slot}"] = 0;
        }
        for (var slot = 1; slot <= 5; slot++)
        {
            unit[$"equip_spellcard{slot}_user_picture_id"] = 0;
        }
        for (var skill = 1; skill <= 3; skill++)
        {
            unit[$"skill{skill}_level"] = 1;
            unit[$"skill{skill}_exp"] = 0;
        }
        unit["equip_costume_id"] = master is null ? 0 : MasterFixtures.Int(master, "default_costume_id");
        unit["is_protection"] = 0;
        unit["is_new"] = 1;
        Units.Add(unit);
        TouchUnit(unit);
        var album = List(Container("album"), "unit_list");
        if (FindIn(album, "unit_id", unitId) is null)
        {
            var entry = new JsonObject { ["unit_id"] = unitId, ["talk_rank"] = 0, ["voice_set_id"] = unitId * 1000 + 1 };
            album.Add(entry);
            TouchElement("album", "unit_list", "unit_id", entry);
        }
        var history = Child(Server, "history");
        history["unit_get_count"] = Num(history["unit_get_count"]) + 1;
        return id;
    }

    private long AddPicture(int pictureId)
    {
        var id = NextId("picture");
        var picture = new JsonObject
        {
            ["user_picture_id"] = id, ["picture_id"] = pictureId, ["spec_actualize"] = 1, ["potential_limitbreak"] = 0,
            ["equip_user_unit_id"] = 0, ["is_protection"] = 0, ["is_new"] = 1,
        };
        Pictures.Add(picture);
        TouchPicture(picture);
        var album = List(Container("album"), "picture_list");
        if (FindIn(album, "picture_id", pictureId) is null)
        {
            var entry = new JsonObject { ["picture_id"] = pictureId, ["potential_limitbreak"] = 0 };
            album.Add(entry);
            TouchElement("album", "picture_list", "picture_id", entry);
        }
        return id;
    }

    // ---- the mail box ----

    public JsonArray Mails => List(Server, "mails");

    /// <summary>Puts a mail with presents into the player's mail box.</summary>
    public void SendMail(string subject, string message, IEnumerable<ObjectTriple> presents, int receiveGraceDays = 30)
    {
        var list = new JsonArray();
        foreach (var p in presents)
        {
            list.Add(new JsonObject { ["object_type"] = p.ObjectType, ["object_id"] = p.ObjectId, ["object_value"] = p.ObjectValue });
        }
        Mails.Add(new JsonObject
        {
            ["id"] = NextId("mail"), ["mail_id"] = 0, ["subject"] = subject, ["message"] = message, ["sender"] = "運營團隊",
            ["receive_grace"] = receiveGraceDays, ["open_type"] = 0, ["send_at"] = NowText, ["present_list"] = list,
        });
    }

    public int UnreadMailCount => Mails.OfType<JsonObject>().Count(m => Int(m["open_type"]) <= 0);

    /// <summary>Object triples stored in the fixture state under a name, such as a reward list.</summary>
    public static List<ObjectTriple> Triples(JsonNode? node) =>
        (node as JsonArray)?.OfType<JsonObject>()
            .Select(t => new ObjectTriple(Int(t["object_type"]), Int(t["object_id"]), Int(t["object_value"])))
            .ToList() ?? [];

    // ---- the reply ----

    /// <summary>The reply body: the handler's members, then the delta and the removal keys when there are any.</summary>
    public JsonObject Finish(JsonObject body)
    {
        if (_delta.Count > 0)
        {
            body["user_update"] = _delta.DeepClone();
        }
        if (_removedUnits.Count > 0)
        {
            body["remove_user_unit_id_list"] = _removedUnits.DeepClone();
        }
        if (_removedPictures.Count > 0)
        {
            body["remove_user_picture_id_list"] = _removedPictures.DeepClone();
        }
        if (_removedDispatch is long dispatch)
        {
            body["remove_user_dispatch_id"] = dispatch;
        }
        return body;
    }

    /// <summary>The delta so far (for replies that also carry it as a record of their own).</summary>
    public JsonObject Delta => _delta;

    private JsonObject DeltaContainer(string name) => Child(_delta, name);

    private static void Upsert(JsonArray list, string key, JsonObject element)
    {
        var id = Num(element[key]);
        var copy = element.DeepClone();
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is JsonObject e && Num(e[key]) == id)
            {
                list[i] = copy;
                return;
            }
        }
        list.Add(copy);
    }
}

/// <summary>An object triple (type, id, value) as the replies and the fixture data write it.</summary>
public sealed record ObjectTriple(int ObjectType, int ObjectId, int ObjectValue);

internal static class JsonObjectExtensions
{
    /// <summary>Replaces every member of an object with those of another.</summary>
    public static void ReplaceWith(this JsonObject target, JsonNode source)
    {
        target.Clear();
        foreach (var (name, value) in ((JsonObject)source).ToList())
        {
            ((JsonObject)source).Remove(name);
            target[name] = value;
        }
    }
}
