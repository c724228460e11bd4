/*
 * Runs skill training as two lists that must stay in step: the room's unit_list, which holds slot,
 * unit, skill and finish time, and a server-side list that holds the textbook spent for each slot.
 * Start adds an entry to both under one slot number, and Update and Cancel remove them from both.
 * No timer runs: an ended training keeps its slot and gives no experience until Update is called.
 * Expansion of the room is handed to HomeApis.
 */
using System.Text.Json.Nodes;
using StandIn.State;

namespace StandIn.Api;

/// <summary>
/// The training room: a unit trains one skill in a free slot, spending one textbook; the training ends after the
/// textbook's time on the stand-in's clock, and an update settles every ended one, adding the textbook's
/// experience to the skill (more for a skill of the textbook's type) along the skill's curve. A cancel frees the
/// slot and gives the textbook back. Which textbook each running training spent is the server's own record.
/// </summary>
public sealed class TrainingRoomApis : IApiModule
{
    /// <summary>
    /// The key of the list under the book's Server node that pairs a slot_number with the item_id
    /// of its textbook.
    /// </summary>
    private const string Materials = "training_room_materials";

    public void Register(ApiRegistry apis)
    {
        apis.Register("training_room_update", Update);
        apis.Register("training_room_start", Start);
        apis.Register("training_room_cancel", Cancel);
        apis.Register("training_room_expansion", c =>
            HomeApis.Expand(c, c.Book.Container("training_room"), "TrainingRoomExpansion", () => c.Book.TouchWhole("training_room")));
    }

    private static JsonArray Slots(PlayerBook book) => PlayerBook.List(book.Container("training_room"), "unit_list");

    private static JsonArray MaterialList(PlayerBook book) => PlayerBook.List(book.Server, Materials);

    /// <summary>
    /// The slot count comes from the record of the room's current expansion rank; without such a
    /// record one slot is open.
    /// </summary>
    private static int OpenSlots(PlayerBook book) =>
        book.Master.Find("TrainingRoomExpansion", "expansion_rank", PlayerBook.Int(book.Container("training_room")["expansion_rank"])) is { } rank
            ? MasterFixtures.Int(rank, "slot_count") : 1;

    /// <summary>The skill a unit has in a position (1 to 3), or none.</summary>
    private static JsonObject? SkillOf(PlayerBook book, JsonObject unit, int skillNumber)
    {
        // The position comes from the request or a stored slot and becomes part of a field name,
        // so it is checked before the lookup.
        if (skillNumber is < 1 or > 3 || book.Master.Find("Unit", "id", PlayerBook.Num(unit["unit_id"])) is not { } master)
        {
            return null;
        }
        // An id of 0 or less means the unit has no skill in this position.
        var id = MasterFixtures.Int(master, $"skill{skillNumber}_id");
        return id > 0 ? book.Master.Find("Skill", "id", id) : null;
    }

    /// <summary>What a textbook gives a skill: its experience, or for a skill of its type that times its rate in percent, rounded up.</summary>
    public static long Gain(JsonObject textbook, JsonObject skill)
    {
        var exp = MasterFixtures.Num(textbook, "exp");
        if (MasterFixtures.Int(skill, "type") != MasterFixtures.Int(textbook, "skill_type"))
        {
            return exp;
        }
        // Adding 99 before the integer division rounds up: 5 experience at a rate of 150 gives
        // (750 + 99) / 100 = 8, while 100 gives exactly 150.
        return (exp * MasterFixtures.Num(textbook, "same_type_exp_rate") + 99) / 100;
    }

    private static ApiReply Update(ApiContext c)
    {
        c.Decode<NoFields>();
        var book = c.Book;
        var slots = Slots(book);
        // ToList takes a snapshot, because the loop removes entries from the list it would
        // otherwise still be reading. A training that ends exactly now counts as ended.
        foreach (var slot in slots.OfType<JsonObject>().Where(s => PlayerBook.Parse(PlayerBook.Text(s["training_finish_time"])) <= book.Now).ToList())
        {
            var number = PlayerBook.Int(slot["slot_number"]);
            var material = PlayerBook.FindIn(MaterialList(book), "slot_number", number);
            // The slot itself does not name its textbook, so it is found through the material
            // entry with the same slot number.
            var textbook = material is null ? null : book.Master.Find("Textbook", "item_id", PlayerBook.Num(material["item_id"]));
            var skillNumber = PlayerBook.Int(slot["skill_number"]);
            // If the unit, its skill or the textbook can't be found, the experience is dropped,
            // but the slot is still freed below.
            if (book.Unit(PlayerBook.Num(slot["user_unit_id"])) is { } unit && SkillOf(book, unit, skillNumber) is { } skill && textbook is not null)
            {
                // Growth.Skill takes the skill's curve, the present level and experience and the
                // gain, and returns the new pair; both fields must be written together.
                var (level, exp) = Growth.Skill(book.Master, MasterFixtures.Int(skill, "exp_id"),
                    PlayerBook.Int(unit[$"skill{skillNumber}_level"]), PlayerBook.Num(unit[$"skill{skillNumber}_exp"]), Gain(textbook, skill));
                unit[$"skill{skillNumber}_level"] = level;
                unit[$"skill{skillNumber}_exp"] = exp;
                book.TouchUnit(unit);
            }
            slots.Remove(slot);
            if (material is not null)
            {
                MaterialList(book).Remove(material);
            }
        }
        book.TouchWhole("training_room");
        return c.Reply();
    }

    private static ApiReply Start(ApiContext c)
    {
        var r = c.Decode<StartRequest>();
        var book = c.Book;
        var slots = Slots(book);
        var unit = book.Unit(r.UserUnitId);
        var skill = unit is null ? null : SkillOf(book, unit, r.SkillNumber);
        var textbook = book.Master.Find("Textbook", "item_id", r.MaterialItemId);
        // The slot must be open and empty, and a unit may train in one slot at a time. A training
        // that has ended but is not yet settled still blocks both its slot and its unit.
        if (unit is null || skill is null || textbook is null || r.SlotNumber < 1 || r.SlotNumber > OpenSlots(book) ||
            PlayerBook.FindIn(slots, "slot_number", r.SlotNumber) is not null ||
            slots.OfType<JsonObject>().Any(s => PlayerBook.Num(s["user_unit_id"]) == r.UserUnitId))
        {
            return ApiContext.Refuse("the unit, skill, slot or textbook does not allow this training");
        }
        // The rank limits which skill positions can train; a rank without a record allows all
        // three.
        var rankCap = book.Master.Find("UnitRankPromoteGrowth", "rank", PlayerBook.Num(unit["rank"])) is { } rank
            ? MasterFixtures.Int(rank, "skill_count_max") : 3;
        // Some record on the skill's curve must lie above the present level, or the textbook would
        // be spent for no further level.
        var nextLevel = book.Master.FindAll("SkillExp", "exp_id", MasterFixtures.Num(skill, "exp_id"))
            .Any(x => MasterFixtures.Int(x, "level") > PlayerBook.Int(unit[$"skill{r.SkillNumber}_level"]));
        if (r.SkillNumber > rankCap || !nextLevel)
        {
            return ApiContext.Refuse("the unit's rank does not open that skill, or it is at its last level");
        }
        // Spending is the last condition, so the refusals above cost the player nothing.
        if (!book.TrySpend(PlayerBook.TypeItem, r.MaterialItemId, 1))
        {
            return ApiContext.Refuse("no such textbook held");
        }
        // The finish time is stored as text, the textbook's need_time in seconds after now; Update
        // parses it back to compare.
        slots.Add(new JsonObject
        {
            ["slot_number"] = r.SlotNumber, ["user_unit_id"] = r.UserUnitId, ["skill_number"] = r.SkillNumber,
            ["training_finish_time"] = PlayerBook.Format(book.Now.AddSeconds(MasterFixtures.Num(textbook, "need_time"))),
        });
        // Without this entry Update could not tell the gain and Cancel could not give the textbook
        // back.
        MaterialList(book).Add(new JsonObject { ["slot_number"] = r.SlotNumber, ["item_id"] = r.MaterialItemId });
        book.TouchWhole("training_room");
        return c.Reply();
    }

    private static ApiReply Cancel(ApiContext c)
    {
        var r = c.Decode<CancelRequest>();
        var book = c.Book;
        var slots = Slots(book);
        if (PlayerBook.FindIn(slots, "slot_number", r.SlotNumber) is not { } slot)
        {
            return ApiContext.Refuse("the slot is empty");
        }
        slots.Remove(slot);
        // A slot without a material entry is still freed, but nothing is granted for it.
        if (PlayerBook.FindIn(MaterialList(book), "slot_number", r.SlotNumber) is { } material)
        {
            book.Grant(PlayerBook.TypeItem, PlayerBook.Int(material["item_id"]), 1);
            MaterialList(book).Remove(material);
        }
        book.TouchWhole("training_room");
        return c.Reply();
    }

    private sealed record StartRequest(long UserUnitId, int SkillNumber, int MaterialItemId, int SlotNumber);
    private sealed record CancelRequest(int SlotNumber);
}
