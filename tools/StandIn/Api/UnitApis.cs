/*
 * Changes the player's units, which are JSON nodes edited in place. A handler decodes its request,
 * checks it against the player's book and the master tables, and refuses before it writes to any
 * unit; then it spends, changes the nodes and touches each changed one before replying. Links
 * between units and cards are kept on both sides, in the unit's slot field and the card's
 * equip_user_unit_id, and must change together. RecycleGains and GrantSummed turn a recycle record
 * into summed grants and the list of them for the reply.
 */
using System.Text.Json.Nodes;
using StandIn.State;

namespace StandIn.Api;

/// <summary>
/// The calls that change units: new flags, protection, equipped cards and costumes, growth, recycling and
/// voices. Costs and gains come from the fixture master tables; the changed unit, the spent items and
/// currencies and the consumed units go back in the reply's user-data delta.
/// </summary>
public sealed class UnitApis : IApiModule
{
    /// <summary>
    /// The master Item type that UnitSpecActualize accepts as material.
    /// </summary>
    private const int StatItemType = 4;
    private const int PaperDollItemType = 5;
    /// <summary>
    /// The order is the rule: effect_type minus 1 is the index, so effect type 3 reaches
    /// add_yang_defense. Reordering the names would raise the wrong stats.
    /// </summary>
    private static readonly string[] StatFields = ["add_life_point", "add_yang_attack", "add_yang_defense", "add_yin_attack", "add_yin_defense", "add_speed"];

    public void Register(ApiRegistry apis)
    {
        apis.Register("unit_new_update", UnitNewUpdate);
        apis.Register("unit_protection", UnitProtection);
        apis.Register("unit_equip_picture", UnitEquipPicture);
        apis.Register("unit_equip_picture_reset", UnitEquipPictureReset);
        apis.Register("unit_equip_costume", UnitEquipCostume);
        apis.Register("unit_level_limitbreak", UnitLevelLimitbreak);
        apis.Register("unit_rank_promote", UnitRankPromote);
        apis.Register("unit_rank_promote_item_set", UnitRankPromoteItemSet);
        apis.Register("unit_rare_awaken", UnitRareAwaken);
        apis.Register("unit_spec_actualize", UnitSpecActualize);
        apis.Register("unit_recycle", UnitRecycle);
        apis.Register("unit_voice_update", UnitVoiceUpdate);
    }

    private static ApiReply UnitNewUpdate(ApiContext c)
    {
        var r = c.Decode<UnitIdsRequest>();
        foreach (var id in r.UserUnitIdList)
        {
            // Ids that are not held are passed over, so one stale id does not stop the others.
            if (c.Book.Unit(id) is { } unit)
            {
                unit["is_new"] = 0;
                c.Book.TouchUnit(unit);
            }
        }
        return c.Reply();
    }

    private static ApiReply UnitProtection(ApiContext c)
    {
        var r = c.Decode<UnitProtectionRequest>();
        // Only 0 and 1 are stored. Limit breaks and recycling treat any value other than 0 as
        // locked.
        if (c.Book.Unit(r.UserUnitId) is not { } unit || r.IsProtection is not (0 or 1))
        {
            return ApiContext.Refuse("no such unit, or the flag is not 0 or 1");
        }
        unit["is_protection"] = r.IsProtection;
        c.Book.TouchUnit(unit);
        return c.Reply();
    }

    /// <summary>
    /// Sets cards into a unit's slots: each slot open at the unit's limit-break stage, each card held and worn
    /// by no unit (or already on this very slot), no slot or card twice. Card 0 empties its slot.
    /// </summary>
    private static ApiReply UnitEquipPicture(ApiContext c)
    {
        var r = c.Decode<UnitEquipPictureRequest>();
        var book = c.Book;
        if (book.Unit(r.UserUnitId) is not { } unit)
        {
            return ApiContext.Refuse("no such unit");
        }
        // The record of the unit's present stage says how many slots are open; with no record none
        // is, and every entry is refused.
        var stage = book.Master.Find("UnitLevelLimitbreakGrowth", "level_limitbreak", PlayerBook.Int(unit["level_limitbreak"]));
        var open = stage is null ? 0 : MasterFixtures.Int(stage, "use_spellcard_count_max");
        // Card 0 is left out, since several slots may be emptied in one request.
        var cards = r.PictureList.Where(p => p.UserPictureId != 0).Select(p => p.UserPictureId).ToList();
        // With two open slots, entries 1:0 and 2:15 pass, while 1:15 and 2:15 fail because card 15
        // appears twice. An empty list is refused too.
        if (r.PictureList.Length == 0 || r.PictureList.Any(p => p.SpellcardNumber < 1 || p.SpellcardNumber > open) ||
            r.PictureList.Select(p => p.SpellcardNumber).Distinct().Count() != r.PictureList.Length || cards.Distinct().Count() != cards.Count)
        {
            return ApiContext.Refuse("a slot that is not open, or a slot or card named twice");
        }
        // This pass only checks and the next one writes, so a bad last entry can't leave the
        // earlier ones already equipped.
        foreach (var entry in r.PictureList.Where(p => p.UserPictureId != 0))
        {
            if (book.Picture(entry.UserPictureId) is not { } card)
            {
                return ApiContext.Refuse("no such card");
            }
            var holder = PlayerBook.Num(card["equip_user_unit_id"]);
            var slot = $"equip_spellcard{entry.SpellcardNumber}_user_picture_id";
            // A card on another slot of this same unit also counts as worn. With card 15 on slot
            // 1, the request 1:0 and 2:15 is refused, because the check reads the slots as they
            // were before the request.
            if (holder != 0 && !(holder == r.UserUnitId && PlayerBook.Num(unit[slot]) == entry.UserPictureId))
            {
                return ApiContext.Refuse("the card is worn by a unit");
            }
        }
        foreach (var entry in r.PictureList)
        {
            var slot = $"equip_spellcard{entry.SpellcardNumber}_user_picture_id";
            // The old card is released before the new one is bound. When an entry sets the card
            // already in the slot, both are the same node, and the reverse order would leave it
            // marked as worn by nobody.
            if (book.Picture(PlayerBook.Num(unit[slot])) is { } previous)
            {
                previous["equip_user_unit_id"] = 0;
                book.TouchPicture(previous);
            }
            unit[slot] = entry.UserPictureId;
            if (book.Picture(entry.UserPictureId) is { } card)
            {
                card["equip_user_unit_id"] = r.UserUnitId;
                book.TouchPicture(card);
            }
        }
        book.TouchUnit(unit);
        return c.Reply();
    }

    /// <summary>Takes a card off every slot of the unit that wears it.</summary>
    internal static void Unequip(PlayerBook book, JsonObject unit, long userPictureId)
    {
        // Only the unit's side of the link is cleared here; the card's equip_user_unit_id is left
        // to the caller. All five slot fields are searched, whatever the unit's stage has opened.
        for (var slot = 1; slot <= 5; slot++)
        {
            if (PlayerBook.Num(unit[$"equip_spellcard{slot}_user_picture_id"]) == userPictureId)
            {
                unit[$"equip_spellcard{slot}_user_picture_id"] = 0;
                book.TouchUnit(unit);
            }
        }
    }

    private static ApiReply UnitEquipPictureReset(ApiContext c)
    {
        var r = c.Decode<UserUnitRequest>();
        var book = c.Book;
        if (book.Unit(r.UserUnitId) is not { } unit)
        {
            return ApiContext.Refuse("no such unit");
        }
        // All five slots are cleared regardless of the limit-break stage, and each card found is
        // released so that another unit can wear it.
        for (var slot = 1; slot <= 5; slot++)
        {
            var field = $"equip_spellcard{slot}_user_picture_id";
            if (book.Picture(PlayerBook.Num(unit[field])) is { } card)
            {
                card["equip_user_unit_id"] = 0;
                book.TouchPicture(card);
            }
            unit[field] = 0;
        }
        book.TouchUnit(unit);
        return c.Reply();
    }

    private static ApiReply UnitEquipCostume(ApiContext c)
    {
        var r = c.Decode<UnitEquipCostumeRequest>();
        var book = c.Book;
        // The owned ids are read once into a set, as every entry of the request is checked against
        // them.
        var owned = PlayerBook.List(book.Container("costume"), "costume_id_list").Select(PlayerBook.Int).ToHashSet();
        foreach (var entry in r.CostumeList)
        {
            var unit = book.Unit(entry.UserUnitId);
            var costume = book.Master.Find("Costume", "id", entry.CostumeId);
            // The costume must belong to the character, so its unit_id is compared with the unit's
            // unit_id and not with the user_unit_id that names the player's copy.
            if (unit is null || costume is null || !owned.Contains(entry.CostumeId) ||
                MasterFixtures.Int(costume, "unit_id") != PlayerBook.Int(unit["unit_id"]))
            {
                return ApiContext.Refuse("the unit does not have that costume");
            }
        }
        // Every entry has passed the checks by now, which is why the unit can't be null here.
        foreach (var entry in r.CostumeList)
        {
            var unit = book.Unit(entry.UserUnitId)!;
            unit["equip_costume_id"] = entry.CostumeId;
            book.TouchUnit(unit);
        }
        return c.Reply();
    }

    /// <summary>
    /// Breaks the level limit by one stage: the unit's level must reach the stage's lower limit, the gold must be
    /// there, and the materials (copies of the same character, or paper dolls in their place) must number what the
    /// stage asks. The gold and the paper dolls are spent and the consumed copies leave the box.
    /// </summary>
    private static ApiReply UnitLevelLimitbreak(ApiContext c)
    {
        var r = c.Decode<UnitLevelLimitbreakRequest>();
        var book = c.Book;
        if (book.Unit(r.UserUnitId) is not { } unit)
        {
            return ApiContext.Refuse("no such unit");
        }
        // The costs stand in the record of the stage to be reached: a unit at stage 2 reads record
        // 3. No such record means there is no further stage.
        if (book.Master.Find("UnitLevelLimitbreakGrowth", "level_limitbreak", PlayerBook.Int(unit["level_limitbreak"]) + 1) is not { } next)
        {
            return ApiContext.Refuse("the unit is at its last limit-break stage");
        }
        // Ids that are not held become null here and are refused by the check below.
        var materials = r.MaterialUserUnitIdList.Select(book.Unit).ToList();
        // The request gives only a number of paper dolls; the item id is chosen here, and is 0 if
        // the Item table has no match.
        var paperDoll = PaperDollItemId(book);
        // Copies and paper dolls together must match the count exactly: for 2, one copy and one
        // doll will do. A negative doll number is refused, since 3 copies and -1 would also add up
        // to 2. The unit can't consume itself, a copy can't count twice, and each copy must be the
        // same character and not locked.
        if (r.MaterialUserUnitIdList.Length + r.MaterialItemNum != MasterFixtures.Int(next, "consume_same_unit_count") || r.MaterialItemNum < 0 ||
            r.MaterialUserUnitIdList.Contains(r.UserUnitId) || r.MaterialUserUnitIdList.Distinct().Count() != r.MaterialUserUnitIdList.Length ||
            materials.Any(m => m is null || PlayerBook.Int(m["unit_id"]) != PlayerBook.Int(unit["unit_id"]) || PlayerBook.Int(m["is_protection"]) != 0) ||
            (r.MaterialItemNum > 0 && book.ItemCount(paperDoll) < r.MaterialItemNum))
        {
            return ApiContext.Refuse("the materials do not make up this stage");
        }
        if (PlayerBook.Int(unit["level"]) < MasterFixtures.Int(next, "level_lower_limit"))
        {
            return ApiContext.Refuse("the unit's level is too low");
        }
        // Gold is taken only after the materials and the level have passed, so a refusal for those
        // costs nothing.
        if (!book.TrySpend(PlayerBook.TypeGold, 0, MasterFixtures.Num(next, "consume_gold")))
        {
            return ApiContext.Refuse("not enough gold");
        }
        // The result is not needed, because the held number of dolls was checked above.
        book.TrySpend(PlayerBook.TypeItem, paperDoll, r.MaterialItemNum);
        foreach (var id in r.MaterialUserUnitIdList)
        {
            book.RemoveUnit(id);
        }
        unit["level_limitbreak"] = PlayerBook.Int(unit["level_limitbreak"]) + 1;
        book.TouchUnit(unit);
        return c.Reply();
    }

    /// <summary>The paper doll: the item of type 5 with no effect, the lowest id of them.</summary>
    private static int PaperDollItemId(PlayerBook book) =>
        book.Master.Records("Item").Where(i => MasterFixtures.Int(i, "type") == PaperDollItemType && MasterFixtures.Int(i, "effect_type") == 0)
            .Select(i => MasterFixtures.Int(i, "id")).DefaultIfEmpty(0).Min();

    /// <summary>Promotes a unit whose six slots are set, whose level reaches the next rank's lower limit, for that rank's gold.</summary>
    private static ApiReply UnitRankPromote(ApiContext c)
    {
        var r = c.Decode<UserUnitRequest>();
        var book = c.Book;
        // All six slots must be filled by UnitRankPromoteItemSet calls before the promotion can go
        // ahead.
        if (book.Unit(r.UserUnitId) is not { } unit || Enumerable.Range(1, 6).Any(s => PlayerBook.Int(unit[$"is_set_rank_promote_slot{s}"]) == 0))
        {
            return ApiContext.Refuse("every promotion slot must be set first");
        }
        // The level limit and the gold come from the record of the rank to be reached, not of the
        // present one.
        if (book.Master.Find("UnitRankPromoteGrowth", "rank", PlayerBook.Int(unit["rank"]) + 1) is not { } next)
        {
            return ApiContext.Refuse("the unit is at its last rank");
        }
        if (PlayerBook.Int(unit["level"]) < MasterFixtures.Int(next, "level_lower_limit"))
        {
            return ApiContext.Refuse("the unit's level is too low");
        }
        if (!book.TrySpend(PlayerBook.TypeGold, 0, MasterFixtures.Num(next, "consume_gold")))
        {
            return ApiContext.Refuse("not enough gold");
        }
        unit["rank"] = PlayerBook.Int(unit["rank"]) + 1;
        // The slots count for one rank only. Clearing them makes the player fill them again, and
        // lets UnitRankPromoteItemSet accept them for the new rank.
        for (var slot = 1; slot <= 6; slot++)
        {
            unit[$"is_set_rank_promote_slot{slot}"] = 0;
        }
        book.TouchUnit(unit);
        return c.Reply();
    }

    /// <summary>Sets a promotion slot for the object that the unit's rank record asks of it.</summary>
    private static ApiReply UnitRankPromoteItemSet(ApiContext c)
    {
        var r = c.Decode<UnitRankPromoteItemSetRequest>();
        var book = c.Book;
        // A slot that is already set is refused, so its object can't be paid for twice.
        if (book.Unit(r.UserUnitId) is not { } unit || r.SlotNumber is < 1 or > 6 || PlayerBook.Int(unit[$"is_set_rank_promote_slot{r.SlotNumber}"]) != 0)
        {
            return ApiContext.Refuse("no such unit, or the slot is taken");
        }
        // The record is found by character and present rank, so what a slot asks for changes with
        // each promotion.
        var rank = book.Master.Records("UnitRankPromote").FirstOrDefault(x =>
            MasterFixtures.Int(x, "unit_id") == PlayerBook.Int(unit["unit_id"]) && MasterFixtures.Int(x, "rank") == PlayerBook.Int(unit["rank"]));
        if (rank is null)
        {
            return ApiContext.Refuse("the unit's rank has no promotion slots");
        }
        // The slot's fields give the type, id and amount, so the price need not be an item. This
        // one call both tests whether it is held and pays it.
        if (!book.TrySpend(MasterFixtures.Int(rank, $"slot{r.SlotNumber}_object_type"),
                MasterFixtures.Int(rank, $"slot{r.SlotNumber}_object_id"), MasterFixtures.Num(rank, $"slot{r.SlotNumber}_object_value")))
        {
            return ApiContext.Refuse("the slot's item is not held");
        }
        unit[$"is_set_rank_promote_slot{r.SlotNumber}"] = 1;
        book.TouchUnit(unit);
        return c.Reply();
    }

    private static ApiReply UnitRareAwaken(ApiContext c)
    {
        var r = c.Decode<UserUnitRequest>();
        var book = c.Book;
        // The cost is read from the record of the next rarity, and a missing record marks the
        // highest one.
        if (book.Unit(r.UserUnitId) is not { } unit || book.Master.Find("UnitRareAwakenGrowth", "rare", PlayerBook.Int(unit["rare"]) + 1) is not { } next)
        {
            return ApiContext.Refuse("no such unit, or at the highest rarity");
        }
        // Pieces are spent under object id 0, as gold is, so the cost does not depend on the
        // character.
        if (!book.TrySpend(PlayerBook.TypePiece, 0, MasterFixtures.Num(next, "consume_piece")))
        {
            return ApiContext.Refuse("not enough pieces");
        }
        unit["rare"] = PlayerBook.Int(unit["rare"]) + 1;
        book.TouchUnit(unit);
        return c.Reply();
    }

    /// <summary>Each stat item used adds 1 to the reinforcement of the stat its effect names (1 life point ... 6 speed).</summary>
    private static ApiReply UnitSpecActualize(ApiContext c)
    {
        var r = c.Decode<UnitSpecActualizeRequest>();
        var book = c.Book;
        if (book.Unit(r.UserUnitId) is not { } unit || r.MaterialItemList.Length == 0)
        {
            return ApiContext.Refuse("no such unit, or no items");
        }
        // Each entry is kept with its master record, so the check and the spending loop below
        // share one lookup.
        var items = r.MaterialItemList.Select(i => (i, master: book.Master.Find("Item", "id", i.ItemId))).ToList();
        // A repeated item id is refused because each entry is compared with the held count alone:
        // with 3 held, two entries of 2 would each pass. Amounts of 0 or less are refused, and
        // effect types outside 1 to 6 have no place in StatFields.
        if (items.Any(x => x.master is null || MasterFixtures.Int(x.master, "type") != StatItemType ||
                MasterFixtures.Int(x.master, "effect_type") is < 1 or > 6 || x.i.Num <= 0 || book.ItemCount(x.i.ItemId) < x.i.Num) ||
            r.MaterialItemList.Select(i => i.ItemId).Distinct().Count() != r.MaterialItemList.Length)
        {
            return ApiContext.Refuse("the items are not stat items, or not enough of them");
        }
        foreach (var (item, master) in items)
        {
            // The held count was checked above for every entry, so the result is not looked at.
            book.TrySpend(PlayerBook.TypeItem, item.ItemId, item.Num);
            var stat = StatFields[MasterFixtures.Int(master!, "effect_type") - 1];
            // The gain is the number of items used: 3 items of effect type 6 add 3 to add_speed.
            unit[stat] = PlayerBook.Int(unit[stat]) + item.Num;
        }
        book.TouchUnit(unit);
        return c.Reply();
    }

    /// <summary>Releases units for what their recycle record gives (by recycle id, rarity and limit breaks).</summary>
    private static ApiReply UnitRecycle(ApiContext c)
    {
        var r = c.Decode<UnitIdsRequest>();
        var book = c.Book;
        var favorite = PlayerBook.Num(book.Container("favorite")["user_unit_id"]);
        var units = r.UserUnitIdList.Select(book.Unit).ToList();
        // The list must be non-empty and without repeats. One unit that is missing, locked or the
        // favourite refuses the whole request, so no part of it is released.
        if (units.Count == 0 || r.UserUnitIdList.Distinct().Count() != units.Count ||
            units.Any(u => u is null || PlayerBook.Int(u["is_protection"]) != 0 || PlayerBook.Num(u["user_unit_id"]) == favorite))
        {
            return ApiContext.Refuse("the units are not held, or locked, or the favourite");
        }
        // Gains are collected over all units and granted once at the end, so the reply can show
        // one sum per object.
        var gains = new List<ObjectTriple>();
        foreach (var unit in units)
        {
            var recycleId = book.Master.Find("Unit", "id", PlayerBook.Int(unit!["unit_id"])) is { } m ? MasterFixtures.Int(m, "recycle_id") : 0;
            // All three values must match. A unit without such a record adds no gains but is still
            // removed below.
            var record = book.Master.Records("UnitRecycle").FirstOrDefault(x => MasterFixtures.Int(x, "recycle_id") == recycleId &&
                MasterFixtures.Int(x, "rare") == PlayerBook.Int(unit["rare"]) && MasterFixtures.Int(x, "level_limitbreak") == PlayerBook.Int(unit["level_limitbreak"]));
            if (record is not null)
            {
                gains.AddRange(RecycleGains(record, ("object_type", "object_id", "object_value")));
            }
            book.RemoveUnit(PlayerBook.Num(unit["user_unit_id"]));
        }
        // The argument is evaluated first, so the gains are already granted when the reply is
        // built.
        return c.Reply(new RecycleResponse(GrantSummed(book, gains)));
    }

    /// <summary>
    /// Gold, phantasm points and pieces are yielded even when they are 0, and GrantSummed drops
    /// such entries. The parameter names the record's fields for further objects, so records with
    /// several object columns can be read by the same method.
    /// </summary>
    internal static IEnumerable<ObjectTriple> RecycleGains(JsonObject record, params (string Type, string Id, string Value)[] objects)
    {
        yield return new ObjectTriple(PlayerBook.TypeGold, 0, MasterFixtures.Int(record, "gold"));
        yield return new ObjectTriple(PlayerBook.TypePhantasmPoint, 0, MasterFixtures.Int(record, "phantasm_point"));
        yield return new ObjectTriple(PlayerBook.TypePiece, 0, MasterFixtures.Int(record, "piece"));
        foreach (var (type, id, value) in objects)
        {
            yield return new ObjectTriple(MasterFixtures.Int(record, type), MasterFixtures.Int(record, id), MasterFixtures.Int(record, value));
        }
    }

    /// <summary>Grants gains, summed per object; the list says what was given.</summary>
    internal static GainObject[] GrantSummed(PlayerBook book, IEnumerable<ObjectTriple> gains)
    {
        // Two units that give 500 gold each become one entry of 1000. Entries with type 0 or no
        // positive value are dropped first. The ToList fixes the sums before anything is granted,
        // so the grants and the returned list use the same figures; a sum beyond the int range
        // throws at this point.
        var summed = gains.Where(g => g.ObjectType != 0 && g.ObjectValue > 0)
            .GroupBy(g => (g.ObjectType, g.ObjectId))
            .Select(g => new ObjectTriple(g.Key.ObjectType, g.Key.ObjectId, g.Sum(x => x.ObjectValue))).ToList();
        foreach (var gain in summed)
        {
            book.Grant(gain);
        }
        return summed.Select(g => new GainObject(g.ObjectType, g.ObjectId, g.ObjectValue)).ToArray();
    }

    private static ApiReply UnitVoiceUpdate(ApiContext c)
    {
        var r = c.Decode<UnitVoiceUpdateRequest>();
        var book = c.Book;
        // The voice is kept on the album entry of the character, so the choice holds for the
        // character and not for a single copy.
        var album = PlayerBook.FindIn(PlayerBook.List(book.Container("album"), "unit_list"), "unit_id", r.UnitId);
        // A voice set id of 0 is the choice of no voice at all.
        var voice = r.VoiceSetId == 0 ? null : book.Master.Find("VoiceSet", "id", r.VoiceSetId);
        // A voice set other than 0 must exist and belong to this very character; 0 skips that
        // check but still needs the album entry.
        if (album is null || (r.VoiceSetId != 0 && (voice is null || MasterFixtures.Int(voice, "unit_id") != r.UnitId)))
        {
            return ApiContext.Refuse("the unit is not in the album, or the voice set is not its own");
        }
        album["voice_set_id"] = r.VoiceSetId;
        book.TouchElement("album", "unit_list", "unit_id", album);
        return c.Reply();
    }

    // ---- shapes ----

    private sealed record UserUnitRequest(long UserUnitId);
    /// <summary>
    /// Shared by UnitNewUpdate, which skips ids that are not held, and UnitRecycle, which refuses
    /// them.
    /// </summary>
    private sealed record UnitIdsRequest(long[] UserUnitIdList);
    private sealed record UnitProtectionRequest(long UserUnitId, int IsProtection);
    /// <summary>
    /// SpellcardNumber counts from 1 and becomes part of the unit's field name.
    /// </summary>
    private sealed record PictureSlot(int SpellcardNumber, long UserPictureId);
    private sealed record UnitEquipPictureRequest(long UserUnitId, PictureSlot[] PictureList);
    private sealed record CostumeEntry(long UserUnitId, int CostumeId);
    private sealed record UnitEquipCostumeRequest(CostumeEntry[] CostumeList);
    /// <summary>
    /// MaterialItemNum is the number of paper dolls used in place of copies.
    /// </summary>
    private sealed record UnitLevelLimitbreakRequest(long UserUnitId, long[] MaterialUserUnitIdList, int MaterialItemNum);
    private sealed record UnitRankPromoteItemSetRequest(long UserUnitId, int SlotNumber);
    private sealed record MaterialItem(int ItemId, int Num);
    private sealed record UnitSpecActualizeRequest(long UserUnitId, MaterialItem[] MaterialItemList);
    internal sealed record GainObject(int Type, int Id, int Value);
    internal sealed record RecycleResponse(GainObject[] GainObjectList);
    /// <summary>
    /// UnitId is the character's master id, unlike the UserUnitId of the other requests.
    /// </summary>
    private sealed record UnitVoiceUpdateRequest(int UnitId, int VoiceSetId);
}
