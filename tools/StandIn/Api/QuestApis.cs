/*
 * Registers four API calls, each of which decodes its request, checks it against the master tables
 * and the player's book, changes the book and replies. A battle spans two calls: battle_start
 * takes the team's cost and stores a "battle" record in book.Server, and battle_end needs that
 * record, removes it and settles the result from it. Both battle calls and episode_end work on the
 * episode's quest_playdata entry, which QuestPlay finds or creates. They change that entry in
 * place and then touch it on the book. Daily quest stages use the same two battle calls but leave
 * quest_playdata alone.
 */
using System.Text.Json.Nodes;
using StandIn.State;

namespace StandIn.Api;

/// <summary>
/// The calls that start and end battles and story episodes, and the reading of unit talks. Drops come from
/// the fixture master tables; quest progress goes back in the reply's user-data delta.
/// </summary>
public sealed class QuestApis : IApiModule
{
    public void Register(ApiRegistry apis)
    {
        apis.Register("battle_start", BattleStart);
        apis.Register("battle_end", BattleEnd);
        apis.Register("episode_end", EpisodeEnd);
        apis.Register("read_unit_talk", ReadUnitTalk);
    }

    /// <summary>
    /// Indexed by the request's difficulty number. Each name is both a key in the play data and the
    /// prefix of a master column: 1 gives "hard" and "hard_battle_id".
    /// </summary>
    private static readonly string[] Difficulties = ["normal", "hard", "lunatic"];

    /// <summary>
    /// Finds the player's entry for an episode, or adds a new one to quest_playdata. It does not
    /// touch the entry, so a caller does that after its own changes.
    /// </summary>
    private static JsonObject QuestPlay(PlayerBook book, int episodeId)
    {
        if (book.QuestPlayData(episodeId) is { } play)
        {
            return play;
        }
        play = new JsonObject { ["episode_id"] = episodeId, ["scenario_status"] = 0 };
        foreach (var d in Difficulties)
        {
            // The starting status lies below 1, so the first start of a battle at this difficulty
            // raises it.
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
            // A positive stage id takes precedence over the episode and difficulty. Battle id 0
            // stands for no battle, and the check below refuses it.
            battleId = book.Master.Find("DailyQuestStage", "id", r.DailyQuestStageId) is { } stage ? MasterFixtures.Int(stage, "battle_id") : 0;
        }
        else
        {
            // The range test comes first because the difficulty indexes the array: 2 reads
            // "lunatic_battle_id", while 3 gives battle id 0.
            battleId = r.Difficulty is >= 0 and <= 2 && book.Master.Find("Episode", "id", r.EpisodeId) is { } episode
                ? MasterFixtures.Int(episode, Difficulties[r.Difficulty] + "_battle_id") : 0;
        }
        var team = book.Team(r.TeamNumber);
        // An id of 0 in the team's list counts as no unit, so at least one other id is needed.
        // This runs before TrySpend, so a refusal here costs no points.
        if (battleId == 0 || book.Master.Find("Battle", "id", battleId) is null || team is null ||
            !PlayerBook.List(team, "user_unit_id_list").Any(id => PlayerBook.Num(id) != 0))
        {
            return ApiContext.Refuse("no battle there, or the team is empty");
        }
        if (r.DailyQuestStageId == 0 && r.Difficulty == 0 && !EpisodeRelease.IsReleased(book, r.EpisodeId))
        {
            return ApiContext.Refuse("the episode is not open yet");
        }
        // Taking a team into battle costs the phantasm points of its units.
        if (!book.TrySpend(PlayerBook.TypePhantasmPoint, 0, Growth.TeamCost(book, team)))
        {
            return ApiContext.Refuse("not enough phantasm points for this team");
        }
        // Replaces any battle still stored, so one can be pending at a time. The end request
        // carries only the battle id and outcome; episode, stage, team and difficulty are read
        // back from here.
        book.Server["battle"] = new JsonObject
        {
            ["battle_id"] = battleId, ["episode_id"] = r.EpisodeId, ["daily_quest_stage_id"] = r.DailyQuestStageId,
            ["team_number"] = r.TeamNumber, ["difficulty"] = r.Difficulty,
        };
        if (r.DailyQuestStageId == 0)
        {
            var play = QuestPlay(book, r.EpisodeId);
            var state = PlayerBook.Child(play, Difficulties[r.Difficulty]);
            // Only raises the status, so replaying a difficulty already at 2 or 3 does not lower
            // it.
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
    /// experience to the team's standing units, clears the quest and earns the stars of the challenges it met.
    /// </summary>
    private static ApiReply BattleEnd(ApiContext c)
    {
        var r = c.Decode<BattleEndRequest>();
        var book = c.Book;
        // A refusal here leaves the stored battle in place, so a matching end can still follow.
        if (book.Server["battle"] is not JsonObject started || PlayerBook.Int(started["battle_id"]) != r.BattleId || r.BattleEnd.Result is not (0 or 1))
        {
            return ApiContext.Refuse("this battle was not started");
        }
        // Removed on a loss as well as a win, and before any reward, so repeating the call cannot
        // pay out twice.
        book.Server.Remove("battle");
        // BattleStart stored this id only after finding it in the Battle table, hence the
        // null-forgiving operator.
        var battle = book.Master.Find("Battle", "id", r.BattleId)!;
        var drops = new List<BattleDrop>();
        var stars = 0;
        if (r.BattleEnd.Result == 1)
        {
            // The midpoint by integer division: limits of 100 and 151 give 125.
            var gold = (MasterFixtures.Int(battle, "gold_lower_limit") + MasterFixtures.Int(battle, "gold_upper_limit")) / 2;
            var triples = new List<ObjectTriple> { new(PlayerBook.TypeGold, 0, gold) };
            for (var i = 1; i <= 4; i++)
            {
                var group = MasterFixtures.Int(battle, $"drop_group{i}_id");
                // Takes the first row of the group without a random draw. A group id of 0, or a
                // group with no rows, adds no drop.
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
            // Granted outside the triples, so player experience does not appear in the reply's
            // drop list.
            book.Grant(PlayerBook.TypeExp, 0, MasterFixtures.Int(battle, "player_exp"));
            var team = book.Team(PlayerBook.Int(started["team_number"]));
            // The team is looked up again by its stored number; if it is gone, no unit gains
            // experience.
            foreach (var id in team is null ? [] : PlayerBook.List(team, "user_unit_id_list").Select(PlayerBook.Num).Where(id => id != 0))
            {
                if (book.Unit(id) is { } unit && !r.BattleEnd.DefeatedUnitIdList.Contains(id))
                {
                    book.AddUnitExp(unit, MasterFixtures.Int(battle, "unit_exp"));
                }
            }
            // Counts the challenges met in this battle alone. The reply carries that count for
            // daily stages too, but only episodes store the numbers.
            var met = Challenges.Met(book.Master, battle, r.BattleEnd.DefeatedUnitIdList.Count);
            stars = met.Count;
            if (PlayerBook.Int(started["daily_quest_stage_id"]) == 0)
            {
                var play = QuestPlay(book, PlayerBook.Int(started["episode_id"]));
                var state = PlayerBook.Child(play, Difficulties[PlayerBook.Int(started["difficulty"])]);
                var history = PlayerBook.Child(book.Server, "history");
                // Must run before the status is updated below, so that a difficulty is counted on
                // its first win and not on later ones.
                if (PlayerBook.Int(state["status"]) < 2)
                {
                    history["quest_complete_count"] = PlayerBook.Num(history["quest_complete_count"]) + 1;
                }
                // The numbers of the challenges met at this difficulty, in any battle so far.
                var all = PlayerBook.List(state, "battle_challenge").Select(PlayerBook.Int).Concat(met).Distinct().Order().ToList();
                // Merges old and new numbers: stored 2 with 1 and 2 met now gives 1, 2.
                state["battle_challenge"] = new JsonArray(all.Select(n => (JsonNode)n).ToArray());
                var set = Challenges.Numbers(book.Master, battle);
                // Status 3 needs every challenge of the battle, which may be gathered over several
                // wins. Otherwise a win gives at least 2, and Math.Max keeps an earlier 3. A
                // battle without challenges does not reach 3 here.
                state["status"] = set.Count > 0 && set.All(all.Contains) ? 3 : Math.Max(2, PlayerBook.Int(state["status"]));
                book.TouchTopElement("quest_playdata", "episode_id", play);
                TutorialSteps.BattleWon(book, PlayerBook.Int(started["episode_id"]));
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
        if (!EpisodeRelease.IsReleased(book, r.EpisodeId))
        {
            return ApiContext.Refuse("the episode is not open yet");
        }
        var play = QuestPlay(book, r.EpisodeId);
        play["scenario_status"] = 1;
        if (MasterFixtures.Int(episode, "normal_battle_id") == 0)
        {
            // The same value a won battle sets.
            PlayerBook.Child(play, "normal")["status"] = 2;
        }
        book.TouchTopElement("quest_playdata", "episode_id", play);
        TutorialSteps.EpisodeRead(book, r.EpisodeId);
        return c.Reply();
    }

    /// <summary>
    /// Takes the talk off the unread list and raises the unit's talk rank in the album. A talk that
    /// is not unread, or whose unit has no album entry, still gets a normal reply.
    /// </summary>
    private static ApiReply ReadUnitTalk(ApiContext c)
    {
        var r = c.Decode<ReadUnitTalkRequest>();
        var book = c.Book;
        if (book.Master.Find("UnitTalk", "id", r.TalkId) is not { } talk)
        {
            return ApiContext.Refuse("no such talk");
        }
        var unread = PlayerBook.List(book.Server, "unread_talk_ids");
        // ToList copies the matches first, because removing from the array while enumerating it
        // would throw.
        foreach (var node in unread.Where(n => PlayerBook.Int(n) == r.TalkId).ToList())
        {
            unread.Remove(node);
        }
        var album = PlayerBook.FindIn(PlayerBook.List(book.Container("album"), "unit_list"), "unit_id", MasterFixtures.Int(talk, "unit_id"));
        // The rank only rises: reading a rank 1 talk at rank 3 changes nothing.
        if (album is not null && PlayerBook.Int(album["talk_rank"]) < MasterFixtures.Int(talk, "talk_rank"))
        {
            album["talk_rank"] = MasterFixtures.Int(talk, "talk_rank");
            book.TouchElement("album", "unit_list", "unit_id", album);
        }
        return c.Reply();
    }

    // ---- shapes ----

    private sealed record BattleStartRequest(int EpisodeId, int DailyQuestStageId, int TeamNumber, int Difficulty);
    /// <summary>
    /// The ids are compared with the team's user_unit_id_list. Result 1 is a win, and 0 ends the
    /// battle without rewards.
    /// </summary>
    private sealed record BattleEndRecord(List<long> DefeatedUnitIdList, int Result);
    private sealed record BattleEndRequest(int BattleId, BattleEndRecord BattleEnd);
    private sealed record BattleDrop(int ObjectType, int ObjectId, int ObjectValue);
    /// <summary>
    /// BattleChallengeResult is the number of challenges met, not their numbers; after a loss it is
    /// 0 and the list is empty.
    /// </summary>
    private sealed record BattleEndResponse(BattleDrop[] DropList, int BattleChallengeResult);
    private sealed record EpisodeEndRequest(int EpisodeId);
    private sealed record ReadUnitTalkRequest(int TalkId);
}
