using System.Text.Json.Nodes;
using StandIn.State;

namespace StandIn.Api;

/// <summary>
/// The calls that change units, picture cards and teams, and those that start and end battles and story
/// episodes. Costs and gains come from the fixture master tables; the changed unit or card, the spent items
/// and currencies and the consumed units and cards go back in the reply's user-data delta.
/// </summary>
public sealed class UnitApis : IApiModule
{
    private const int LimitbreakMax = 5;
    private const int LimitbreakItemId = 7;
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
        apis.Register("picture_new_update", PictureNewUpdate);
        apis.Register("picture_protection", PictureProtection);
        apis.Register("picture_potential_limitbreak", PicturePotentialLimitbreak);
        apis.Register("picture_spec_actualize", PictureSpecActualize);
        apis.Register("picture_recycle", PictureRecycle);
        apis.Register("team_update", TeamUpdate);
        apis.Register("team_name_update", TeamNameUpdate);
        apis.Register("battle_start", BattleStart);
        apis.Register("battle_end", BattleEnd);
        apis.Register("episode_end", EpisodeEnd);
        apis.Register("read_unit_talk", ReadUnitTalk);
    }

    // ---- units ----

    private static ApiReply UnitNewUpdate(ApiContext c)
    {
        var r = c.Decode<UnitIdsRequest>();
        foreach (var id in r.UserUnitIdList)
        {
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
        if (c.Book.Unit(r.UserUnitId) is not { } unit || r.IsProtection is not (0 or 1))
        {
            return ApiContext.Refuse("no such unit, or the flag is not 0 or 1");
        }
        unit["is_protection"] = r.IsProtection;
        c.Book.TouchUnit(unit);
        return c.Reply();
    }

    private static ApiReply UnitEquipPicture(ApiContext c)
    {
        var r = c.Decode<UnitEquipPictureRequest>();
        var book = c.Book;
        if (book.Unit(r.UserUnitId) is not { } unit ||
            r.PictureList.Any(p => p.SpellcardNumber is < 1 or > 5 || book.Picture(p.UserPictureId) is null))
        {
            return ApiContext.Refuse("no such unit, slot or card");
        }
        foreach (var entry in r.PictureList)
        {
            var card = book.Picture(entry.UserPictureId)!;
            // A card sits on one unit only: it leaves the one it was on.
            if (book.Unit(PlayerBook.Num(card["equip_user_unit_id"])) is { } holder)
            {
                Unequip(book, holder, entry.UserPictureId);
            }
            var slot = $"equip_spellcard{entry.SpellcardNumber}_user_picture_id";
            if (book.Picture(PlayerBook.Num(unit[slot])) is { } previous)
            {
                previous["equip_user_unit_id"] = 0;
                book.TouchPicture(previous);
            }
            unit[slot] = entry.UserPictureId;
            card["equip_user_unit_id"] = r.UserUnitId;
            book.TouchPicture(card);
        }
        book.TouchUnit(unit);
        return c.Reply();
    }

    private static void Unequip(PlayerBook book, JsonObject unit, long userPictureId)
    {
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
        var owned = PlayerBook.List(book.Container("costume"), "costume_id_list").Select(PlayerBook.Int).ToHashSet();
        foreach (var entry in r.CostumeList)
        {
            var unit = book.Unit(entry.UserUnitId);
            var costume = book.Master.Find("Costume", "id", entry.CostumeId);
            if (unit is null || costume is null || !owned.Contains(entry.CostumeId) ||
                MasterFixtures.Int(costume, "unit_id") != PlayerBook.Int(unit["unit_id"]))
            {
                return ApiContext.Refuse("the unit does not have that costume");
            }
        }
        foreach (var entry in r.CostumeList)
        {
            var unit = book.Unit(entry.UserUnitId)!;
            unit["equip_costume_id"] = entry.CostumeId;
            book.TouchUnit(unit);
        }
        return c.Reply();
    }

    /// <summary>Each consumed copy of the same character, or each soul crystal, breaks the level limit once more.</summary>
    private static ApiReply UnitLevelLimitbreak(ApiContext c)
    {
        var r = c.Decode<UnitLevelLimitbreakRequest>();
        var book = c.Book;
        if (book.Unit(r.UserUnitId) is not { } unit)
        {
            return ApiContext.Refuse("no such unit");
        }
        var steps = r.MaterialUserUnitIdList.Length + r.MaterialItemNum;
        var materials = r.MaterialUserUnitIdList.Select(book.Unit).ToList();
        if (steps <= 0 || r.MaterialUserUnitIdList.Contains(r.UserUnitId) || r.MaterialUserUnitIdList.Distinct().Count() != r.MaterialUserUnitIdList.Length ||
            materials.Any(m => m is null || PlayerBook.Int(m["unit_id"]) != PlayerBook.Int(unit["unit_id"]) || PlayerBook.Int(m["is_protection"]) != 0) ||
            PlayerBook.Int(unit["level_limitbreak"]) + steps > LimitbreakMax || book.ItemCount(LimitbreakItemId) < r.MaterialItemNum)
        {
            return ApiContext.Refuse("the materials do not allow this limit break");
        }
        book.TrySpend(PlayerBook.TypeItem, LimitbreakItemId, r.MaterialItemNum);
        foreach (var id in r.MaterialUserUnitIdList)
        {
            book.RemoveUnit(id);
        }
        unit["level_limitbreak"] = PlayerBook.Int(unit["level_limitbreak"]) + steps;
        book.TouchUnit(unit);
        return c.Reply();
    }

    private static ApiReply UnitRankPromote(ApiContext c)
    {
        var r = c.Decode<UserUnitRequest>();
        var book = c.Book;
        if (book.Unit(r.UserUnitId) is not { } unit || Enumerable.Range(1, 6).Any(s => PlayerBook.Int(unit[$"is_set_rank_promote_slot{s}"]) == 0))
        {
            return ApiContext.Refuse("every promotion slot must be set first");
        }
        unit["rank"] = PlayerBook.Int(unit["rank"]) + 1;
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
        if (book.Unit(r.UserUnitId) is not { } unit || r.SlotNumber is < 1 or > 6 || PlayerBook.Int(unit[$"is_set_rank_promote_slot{r.SlotNumber}"]) != 0)
        {
            return ApiContext.Refuse("no such unit, or the slot is taken");
        }
        var rank = book.Master.Records("UnitRankPromote").FirstOrDefault(x =>
            MasterFixtures.Int(x, "unit_id") == PlayerBook.Int(unit["unit_id"]) && MasterFixtures.Int(x, "rank") == PlayerBook.Int(unit["rank"]));
        if (rank is not null && !book.TrySpend(MasterFixtures.Int(rank, $"slot{r.SlotNumber}_object_type"),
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
        if (book.Unit(r.UserUnitId) is not { } unit || book.Master.Find("UnitRareAwakenGrowth", "rare", PlayerBook.Int(unit["rare"]) + 1) is not { } next)
        {
            return ApiContext.Refuse("no such unit, or at the highest rarity");
        }
        if (!book.TrySpend(PlayerBook.TypePiece, 0, MasterFixtures.Num(next, "consume_piece")))
        {
            return ApiContext.Refuse("not enough pieces");
        }
        unit["rare"] = PlayerBook.Int(unit["rare"]) + 1;
        book.TouchUnit(unit);
        return c.Reply();
    }

    /// <summary>Each stat item raises the stat its effect names: 10 per item of rarity 3, 20 of rarity 4.</summary>
    private static ApiReply UnitSpecActualize(ApiContext c)
    {
        var r = c.Decode<UnitSpecActualizeRequest>();
        var book = c.Book;
        if (book.Unit(r.UserUnitId) is not { } unit || r.MaterialItemList.Length == 0)
        {
            return ApiContext.Refuse("no such unit, or no items");
        }
        var items = r.MaterialItemList.Select(i => (i, master: book.Master.Find("Item", "id", i.ItemId))).ToList();
        if (items.Any(x => x.master is null || MasterFixtures.Int(x.master, "type") != 4 || x.i.Num <= 0 || book.ItemCount(x.i.ItemId) < x.i.Num) ||
            r.MaterialItemList.Select(i => i.ItemId).Distinct().Count() != r.MaterialItemList.Length)
        {
            return ApiContext.Refuse("the items are not stat items, or not enough of them");
        }
        foreach (var (item, master) in items)
        {
            book.TrySpend(PlayerBook.TypeItem, item.ItemId, item.Num);
            var stat = StatFields[Math.Clamp(MasterFixtures.Int(master!, "effect_type"), 1, 6) - 1];
            unit[stat] = PlayerBook.Int(unit[stat]) + item.Num * 10 * Math.Max(1, MasterFixtures.Int(master!, "rare") - 2);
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
        if (units.Count == 0 || r.UserUnitIdList.Distinct().Count() != units.Count ||
            units.Any(u => u is null || PlayerBook.Int(u["is_protection"]) != 0 || PlayerBook.Num(u["user_unit_id"]) == favorite))
        {
            return ApiContext.Refuse("the units are not held, or locked, or the favourite");
        }
        var gains = new List<ObjectTriple>();
        foreach (var unit in units)
        {
            var recycleId = book.Master.Find("Unit", "id", PlayerBook.Int(unit!["unit_id"])) is { } m ? MasterFixtures.Int(m, "recycle_id") : 0;
            var record = book.Master.Records("UnitRecycle").FirstOrDefault(x => MasterFixtures.Int(x, "recycle_id") == recycleId &&
                MasterFixtures.Int(x, "rare") == PlayerBook.Int(unit["rare"]) && MasterFixtures.Int(x, "level_limitbreak") == PlayerBook.Int(unit["level_limitbreak"]));
            if (record is not null)
            {
                gains.AddRange(RecycleGains(record, ("object_type", "object_id", "object_value")));
            }
            book.RemoveUnit(PlayerBook.Num(unit["user_unit_id"]));
        }
        return c.Reply(new RecycleResponse(GrantSummed(book, gains)));
    }

    private static IEnumerable<ObjectTriple> RecycleGains(JsonObject record, params (string Type, string Id, string Value)[] objects)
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
    private static GainObject[] GrantSummed(PlayerBook book, IEnumerable<ObjectTriple> gains)
    {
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
        var album = PlayerBook.FindIn(PlayerBook.List(book.Container("album"), "unit_list"), "unit_id", r.UnitId);
        var voice = book.Master.Find("VoiceSet", "id", r.VoiceSetId);
        if (album is null || voice is null || MasterFixtures.Int(voice, "unit_id") != r.UnitId)
        {
            return ApiContext.Refuse("the unit is not in the album, or the voice set is not its own");
        }
        album["voice_set_id"] = r.VoiceSetId;
        book.TouchElement("album", "unit_list", "unit_id", album);
        return c.Reply();
    }

    // ---- picture cards ----

    private static ApiReply PictureNewUpdate(ApiContext c)
    {
        var r = c.Decode<PictureIdsRequest>();
        foreach (var id in r.UserPictureIdList)
        {
            if (c.Book.Picture(id) is { } card)
            {
                card["is_new"] = 0;
                c.Book.TouchPicture(card);
            }
        }
        return c.Reply();
    }

    private static ApiReply PictureProtection(ApiContext c)
    {
        var r = c.Decode<PictureProtectionRequest>();
        if (c.Book.Picture(r.UserPictureId) is not { } card || r.IsProtection is not (0 or 1))
        {
            return ApiContext.Refuse("no such card, or the flag is not 0 or 1");
        }
        card["is_protection"] = r.IsProtection;
        c.Book.TouchPicture(card);
        return c.Reply();
    }

    /// <summary>Consumes copies of the same card; each raises its potential by one, for the gold of the next step.</summary>
    private static ApiReply PicturePotentialLimitbreak(ApiContext c)
    {
        var r = c.Decode<PicturePotentialLimitbreakRequest>();
        var book = c.Book;
        if (book.Picture(r.UserPictureId) is not { } card || r.MaterialUserPictureIdList.Length == 0)
        {
            return ApiContext.Refuse("no such card, or no materials");
        }
        var materials = r.MaterialUserPictureIdList.Select(book.Picture).ToList();
        var master = book.Master.Find("Picture", "id", PlayerBook.Int(card["picture_id"]));
        var rare = master is null ? 1 : MasterFixtures.Int(master, "rare");
        var target = PlayerBook.Int(card["potential_limitbreak"]) + materials.Count;
        var step = book.Master.Records("PicturePotentialLimitbreak").FirstOrDefault(x =>
            MasterFixtures.Int(x, "rare") == rare && MasterFixtures.Int(x, "potential_limitbreak") == target);
        if (r.MaterialUserPictureIdList.Contains(r.UserPictureId) || r.MaterialUserPictureIdList.Distinct().Count() != materials.Count ||
            materials.Any(m => m is null || PlayerBook.Int(m["picture_id"]) != PlayerBook.Int(card["picture_id"]) ||
                PlayerBook.Int(m["is_protection"]) != 0 || PlayerBook.Num(m["equip_user_unit_id"]) != 0) ||
            step is null || !book.TrySpend(PlayerBook.TypeGold, 0, MasterFixtures.Num(step, "consume_gold")))
        {
            return ApiContext.Refuse("the materials or the gold do not allow this limit break");
        }
        foreach (var id in r.MaterialUserPictureIdList)
        {
            book.RemovePicture(id);
        }
        card["potential_limitbreak"] = target;
        book.TouchPicture(card);
        var album = PlayerBook.FindIn(PlayerBook.List(book.Container("album"), "picture_list"), "picture_id", PlayerBook.Int(card["picture_id"]));
        if (album is not null && PlayerBook.Int(album["potential_limitbreak"]) < target)
        {
            album["potential_limitbreak"] = target;
            book.TouchElement("album", "picture_list", "picture_id", album);
        }
        return c.Reply();
    }

    /// <summary>Raises a card's stats one step for the item and gold of that step.</summary>
    private static ApiReply PictureSpecActualize(ApiContext c)
    {
        var r = c.Decode<UserPictureRequest>();
        var book = c.Book;
        if (book.Picture(r.UserPictureId) is not { } card || book.Master.Find("Picture", "id", PlayerBook.Int(card["picture_id"])) is not { } master)
        {
            return ApiContext.Refuse("no such card");
        }
        var next = PlayerBook.Int(card["spec_actualize"]) + 1;
        var step = book.Master.Records("PictureSpecActualize").FirstOrDefault(x => MasterFixtures.Int(x, "picture_type") == MasterFixtures.Int(master, "type") &&
            MasterFixtures.Int(x, "rare") == MasterFixtures.Int(master, "rare") && MasterFixtures.Int(x, "spec_actualize") == next);
        if (step is null || book.ItemCount(MasterFixtures.Int(step, "item_id")) < MasterFixtures.Num(step, "item_value") ||
            book.Held(PlayerBook.TypeGold, 0) < MasterFixtures.Num(step, "consume_gold"))
        {
            return ApiContext.Refuse("at the highest step, or not enough items or gold");
        }
        book.TrySpend(PlayerBook.TypeItem, MasterFixtures.Int(step, "item_id"), MasterFixtures.Num(step, "item_value"));
        book.TrySpend(PlayerBook.TypeGold, 0, MasterFixtures.Num(step, "consume_gold"));
        card["spec_actualize"] = next;
        book.TouchPicture(card);
        return c.Reply();
    }

    private static ApiReply PictureRecycle(ApiContext c)
    {
        var r = c.Decode<PictureIdsRequest>();
        var book = c.Book;
        var cards = r.UserPictureIdList.Select(book.Picture).ToList();
        if (cards.Count == 0 || r.UserPictureIdList.Distinct().Count() != cards.Count ||
            cards.Any(p => p is null || PlayerBook.Int(p["is_protection"]) != 0 || PlayerBook.Num(p["equip_user_unit_id"]) != 0))
        {
            return ApiContext.Refuse("the cards are not held, or locked, or equipped");
        }
        var gains = new List<ObjectTriple>();
        foreach (var card in cards)
        {
            var recycleId = book.Master.Find("Picture", "id", PlayerBook.Int(card!["picture_id"])) is { } m ? MasterFixtures.Int(m, "recycle_id") : 0;
            var record = book.Master.Records("PictureRecycle").FirstOrDefault(x => MasterFixtures.Int(x, "recycle_id") == recycleId &&
                MasterFixtures.Int(x, "spec_actualize") == PlayerBook.Int(card["spec_actualize"]) &&
                MasterFixtures.Int(x, "potential_limitbreak") == PlayerBook.Int(card["potential_limitbreak"]));
            if (record is not null)
            {
                gains.AddRange(RecycleGains(record, ("object1_type", "object1_id", "object1_value"), ("object2_type", "object2_id", "object2_value"),
                    ("object3_type", "object3_id", "object3_value")));
            }
            book.RemovePicture(PlayerBook.Num(card["user_picture_id"]));
        }
        return c.Reply(new RecycleResponse(GrantSummed(book, gains)));
    }

    // ---- teams ----

    private static int TeamMax(PlayerBook book) =>
        book.Master.Records("Setting").FirstOrDefault(s => MasterFixtures.Text(s, "key") == "TEAM_MAX") is { } s &&
        int.TryParse(MasterFixtures.Text(s, "value"), out var max) ? max : 5;

    private static JsonObject TeamOrNew(PlayerBook book, int number)
    {
        if (book.Team(number) is { } team)
        {
            return team;
        }
        team = new JsonObject { ["number"] = number, ["name"] = "", ["user_unit_id_list"] = new JsonArray(0, 0, 0, 0, 0, 0) };
        PlayerBook.List(book.Container("team"), "team_list").Add(team);
        return team;
    }

    private static ApiReply TeamUpdate(ApiContext c)
    {
        var r = c.Decode<TeamUpdateRequest>();
        var book = c.Book;
        var placed = r.UserUnitIdList.Where(id => id != 0).ToList();
        if (r.Number < 1 || r.Number > TeamMax(book) || r.UserUnitIdList.Length != 6 || placed.Count == 0 ||
            placed.Distinct().Count() != placed.Count || placed.Any(id => book.Unit(id) is null))
        {
            return ApiContext.Refuse("six slots of held units, each once, and at least one");
        }
        var team = TeamOrNew(book, r.Number);
        team["user_unit_id_list"] = new JsonArray(r.UserUnitIdList.Select(id => (JsonNode)id).ToArray());
        book.TouchElement("team", "team_list", "number", team);
        return c.Reply();
    }

    private static ApiReply TeamNameUpdate(ApiContext c)
    {
        var r = c.Decode<TeamNameUpdateRequest>();
        var book = c.Book;
        if (r.Number < 1 || r.Number > TeamMax(book) || r.Name.Trim().Length == 0)
        {
            return ApiContext.Refuse("no such team, or an empty name");
        }
        var team = TeamOrNew(book, r.Number);
        team["name"] = r.Name;
        book.TouchElement("team", "team_list", "number", team);
        return c.Reply();
    }

    // ---- battle and story ----

    private static readonly string[] Difficulties = ["normal", "hard", "lunatic"];

    private static JsonObject QuestPlay(PlayerBook book, int episodeId)
    {
        if (book.QuestPlayData(episodeId) is { } play)
        {
            return play;
        }
        play = new JsonObject { ["episode_id"] = episodeId, ["scenario_status"] = 0 };
        foreach (var d in Difficulties)
        {
            play[d] = new JsonObject { ["status"] = -2, ["battle_challenge"] = new JsonArray() };
        }
        PlayerBook.List(book.User, "quest_playdata").Add(play);
        return play;
    }

    /// <summary>Starts the battle of an episode's difficulty (or of a daily quest stage) with a team; the server remembers it for its end.</summary>
    private static ApiReply BattleStart(ApiContext c)
    {
        var r = c.Decode<BattleStartRequest>();
        var book = c.Book;
        int battleId;
        if (r.DailyQuestStageId > 0)
        {
            battleId = book.Master.Find("DailyQuestStage", "id", r.DailyQuestStageId) is { } stage ? MasterFixtures.Int(stage, "battle_id") : 0;
        }
        else
        {
            battleId = r.Difficulty is >= 0 and <= 2 && book.Master.Find("Episode", "id", r.EpisodeId) is { } episode
                ? MasterFixtures.Int(episode, Difficulties[r.Difficulty] + "_battle_id") : 0;
        }
        var team = book.Team(r.TeamNumber);
        if (battleId == 0 || book.Master.Find("Battle", "id", battleId) is null || team is null ||
            !PlayerBook.List(team, "user_unit_id_list").Any(id => PlayerBook.Num(id) != 0))
        {
            return ApiContext.Refuse("no battle there, or the team is empty");
        }
        book.Server["battle"] = new JsonObject
        {
            ["battle_id"] = battleId, ["episode_id"] = r.EpisodeId, ["daily_quest_stage_id"] = r.DailyQuestStageId,
            ["team_number"] = r.TeamNumber, ["difficulty"] = r.Difficulty,
        };
        if (r.DailyQuestStageId == 0)
        {
            var play = QuestPlay(book, r.EpisodeId);
            var state = PlayerBook.Child(play, Difficulties[r.Difficulty]);
            if (PlayerBook.Int(state["status"]) < 1)
            {
                state["status"] = 1;
            }
            book.TouchTopElement("quest_playdata", "episode_id", play);
        }
        return c.Reply();
    }

    /// <summary>
    /// Ends the started battle. A win gives the battle's drops, gold within its range, player experience and unit
    /// experience to the team, clears the quest and earns one challenge star per unit fewer than three that fell.
    /// </summary>
    private static ApiReply BattleEnd(ApiContext c)
    {
        var r = c.Decode<BattleEndRequest>();
        var book = c.Book;
        if (book.Server["battle"] is not JsonObject started || PlayerBook.Int(started["battle_id"]) != r.BattleId || r.BattleEnd.Result is not (0 or 1))
        {
            return ApiContext.Refuse("this battle was not started");
        }
        book.Server.Remove("battle");
        var battle = book.Master.Find("Battle", "id", r.BattleId)!;
        var drops = new List<BattleDrop>();
        var stars = 0;
        if (r.BattleEnd.Result == 1)
        {
            var gold = (MasterFixtures.Int(battle, "gold_lower_limit") + MasterFixtures.Int(battle, "gold_upper_limit")) / 2;
            var triples = new List<ObjectTriple> { new(PlayerBook.TypeGold, 0, gold) };
            for (var i = 1; i <= 4; i++)
            {
                var group = MasterFixtures.Int(battle, $"drop_group{i}_id");
                if (group > 0 && book.Master.FindAll("BattleDrop", "battle_drop_group_id", group).FirstOrDefault() is { } drop)
                {
                    triples.Add(new ObjectTriple(MasterFixtures.Int(drop, "object_type"), MasterFixtures.Int(drop, "object_id"), MasterFixtures.Int(drop, "object_value")));
                }
            }
            foreach (var t in triples)
            {
                book.Grant(t);
                drops.Add(new BattleDrop(t.ObjectType, t.ObjectId, t.ObjectValue));
            }
            book.Grant(PlayerBook.TypeExp, 0, MasterFixtures.Int(battle, "player_exp"));
            var team = book.Team(PlayerBook.Int(started["team_number"]));
            foreach (var id in team is null ? [] : PlayerBook.List(team, "user_unit_id_list").Select(PlayerBook.Num).Where(id => id != 0))
            {
                if (book.Unit(id) is { } unit && !r.BattleEnd.DefeatedUnitIdList.Contains(id))
                {
                    unit["exp"] = PlayerBook.Num(unit["exp"]) + MasterFixtures.Int(battle, "unit_exp");
                    book.TouchUnit(unit);
                }
            }
            stars = Math.Max(0, 3 - r.BattleEnd.DefeatedUnitIdList.Count);
            if (PlayerBook.Int(started["daily_quest_stage_id"]) == 0)
            {
                var play = QuestPlay(book, PlayerBook.Int(started["episode_id"]));
                var state = PlayerBook.Child(play, Difficulties[PlayerBook.Int(started["difficulty"])]);
                var history = PlayerBook.Child(book.Server, "history");
                if (PlayerBook.Int(state["status"]) < 2)
                {
                    history["quest_complete_count"] = PlayerBook.Num(history["quest_complete_count"]) + 1;
                }
                var best = PlayerBook.List(state, "battle_challenge").Select(PlayerBook.Int).ToList();
                var challenge = new JsonArray();
                for (var i = 0; i < 3; i++)
                {
                    challenge.Add(Math.Max(i < best.Count ? best[i] : 0, i < stars ? 1 : 0));
                }
                state["battle_challenge"] = challenge;
                state["status"] = challenge.All(x => PlayerBook.Int(x) == 1) ? 3 : Math.Max(2, PlayerBook.Int(state["status"]));
                book.TouchTopElement("quest_playdata", "episode_id", play);
            }
        }
        return c.Reply(new BattleEndResponse(drops.ToArray(), stars));
    }

    /// <summary>The episode's story has been read; an episode without a battle is cleared by it.</summary>
    private static ApiReply EpisodeEnd(ApiContext c)
    {
        var r = c.Decode<EpisodeEndRequest>();
        var book = c.Book;
        if (book.Master.Find("Episode", "id", r.EpisodeId) is not { } episode)
        {
            return ApiContext.Refuse("no such episode");
        }
        var play = QuestPlay(book, r.EpisodeId);
        play["scenario_status"] = 1;
        if (MasterFixtures.Int(episode, "normal_battle_id") == 0)
        {
            PlayerBook.Child(play, "normal")["status"] = 2;
        }
        book.TouchTopElement("quest_playdata", "episode_id", play);
        return c.Reply();
    }

    private static ApiReply ReadUnitTalk(ApiContext c)
    {
        var r = c.Decode<ReadUnitTalkRequest>();
        var book = c.Book;
        if (book.Master.Find("UnitTalk", "id", r.TalkId) is not { } talk)
        {
            return ApiContext.Refuse("no such talk");
        }
        var unread = PlayerBook.List(book.Server, "unread_talk_ids");
        foreach (var node in unread.Where(n => PlayerBook.Int(n) == r.TalkId).ToList())
        {
            unread.Remove(node);
        }
        var album = PlayerBook.FindIn(PlayerBook.List(book.Container("album"), "unit_list"), "unit_id", MasterFixtures.Int(talk, "unit_id"));
        if (album is not null && PlayerBook.Int(album["talk_rank"]) < MasterFixtures.Int(talk, "talk_rank"))
        {
            album["talk_rank"] = MasterFixtures.Int(talk, "talk_rank");
            book.TouchElement("album", "unit_list", "unit_id", album);
        }
        return c.Reply();
    }

    // ---- shapes ----

    private sealed record UserUnitRequest(long UserUnitId);
    private sealed record UnitIdsRequest(long[] UserUnitIdList);
    private sealed record UnitProtectionRequest(long UserUnitId, int IsProtection);
    private sealed record PictureSlot(int SpellcardNumber, long UserPictureId);
    private sealed record UnitEquipPictureRequest(long UserUnitId, PictureSlot[] PictureList);
    private sealed record CostumeEntry(long UserUnitId, int CostumeId);
    private sealed record UnitEquipCostumeRequest(CostumeEntry[] CostumeList);
    private sealed record UnitLevelLimitbreakRequest(long UserUnitId, long[] MaterialUserUnitIdList, int MaterialItemNum);
    private sealed record UnitRankPromoteItemSetRequest(long UserUnitId, int SlotNumber);
    private sealed record MaterialItem(int ItemId, int Num);
    private sealed record UnitSpecActualizeRequest(long UserUnitId, MaterialItem[] MaterialItemList);
    private sealed record GainObject(int Type, int Id, int Value);
    private sealed record RecycleResponse(GainObject[] GainObjectList);
    private sealed record UnitVoiceUpdateRequest(int UnitId, int VoiceSetId);
    private sealed record UserPictureRequest(long UserPictureId);
    private sealed record PictureIdsRequest(long[] UserPictureIdList);
    private sealed record PictureProtectionRequest(long UserPictureId, int IsProtection);
    private sealed record PicturePotentialLimitbreakRequest(long UserPictureId, long[] MaterialUserPictureIdList);
    private sealed record TeamUpdateRequest(int Number, long[] UserUnitIdList);
    private sealed record TeamNameUpdateRequest(int Number, string Name);
    private sealed record BattleStartRequest(int EpisodeId, int DailyQuestStageId, int TeamNumber, int Difficulty);
    private sealed record BattleEndRecord(List<long> DefeatedUnitIdList, int Result);
    private sealed record BattleEndRequest(int BattleId, BattleEndRecord BattleEnd);
    private sealed record BattleDrop(int ObjectType, int ObjectId, int ObjectValue);
    private sealed record BattleEndResponse(BattleDrop[] DropList, int BattleChallengeResult);
    private sealed record EpisodeEndRequest(int EpisodeId);
    private sealed record ReadUnitTalkRequest(int TalkId);
}
