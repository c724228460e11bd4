/*
 * Checks how server replies end up in the client's User object: a login builds it whole, a later
 * user_update merges into it, removal keys take entries out, and a refused call changes nothing.
 * LoggedIn starts a rig and logs in; Reply then registers a JSON body as the answer to
 * ScriptedRequest, sends that request and demands status 0. Tests that need master data call
 * LoadMaster after the login. The expected numbers come from the fixture player and master data,
 * so a change to either fixture must be carried over here.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Applet;
using StandIn.Api;
using Vorn.EndToEnd.Tests.Transport;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.UserModel;

/// <summary>A call the stand-in answers with whatever the test registers under its name.</summary>
public sealed class ScriptedRequest : RequestPacket<ResponsePacket>
{
    /// <summary>
    /// Serves both as the name the request is sent under and as the key its answer is registered
    /// under; the two must match for the scripted answer to be used.
    /// </summary>
    public const string Api = "scripted_user_reply";

    public ScriptedRequest() : base(Api) { }
}

[Collection("Engine")]
public sealed class UserReplyTests
{
    private const string Scripted = ScriptedRequest.Api;

    private static async Task<TransportRig> LoggedIn(Func<ApiContext, ApiReply>? scripted = null)
    {
        var rig = await TransportRig.StartAsync();
        // Done before the login, so the handler is in place for the first scripted call; without
        // one, a test registers its answer through Reply.
        if (scripted is not null)
            rig.Server.Apis.Register(Scripted, context => scripted(context));
        rig.Login();
        return rig;
    }

    private static void Reply(TransportRig rig, string body)
    {
        rig.Server.Apis.Register(Scripted, _ => ApiReply.Ok((JsonObject)JsonNode.Parse(body)!));
        rig.SendAndWait(new ScriptedRequest());
        // The status is checked here so that a body that failed to arrive is not mistaken for a
        // merge that did nothing.
        Assert.Equal(0, rig.Callbacks[^1].Status);
    }

    private static void LoadMaster(TransportRig rig)
    {
        IEnumerator load = MasterDB.This().Load(MasterDB.LoadType.InBinary);
        // Each poll moves the loading coroutine on by one step, and the wait ends when MoveNext
        // returns false.
        Assert.True(rig.Host.RunUntilReal(() => !load.MoveNext()));
        Assert.True(MasterDB.This().IsLoaded);
    }

    [Fact]
    public async Task The_login_reply_binds_the_whole_fixture_user()
    {
        await using var rig = await LoggedIn();
        var user = User.This()!;

        Assert.Equal((27, 48250, 300), (user.level, user.gold, user.orb!.Total));
        Assert.Equal(15, user.unit!.unit_list.Count);
        Assert.Equal(12, user.picture!.picture_list.Count);
        Assert.Equal(12, user.item!.Num(101));
        // A team list keeps its six places, with 0 for an empty one.
        Assert.Equal([1001L, 1002, 1003, 1006, 0, 0], user.team!.Find(0)!.user_unit_id_list);
        Assert.Equal(2, user.lecture_room!.unit!.unit_list.Count);
        Assert.Equal(1, user.training_room!.FindSlot(1)!.skill_number);
        Assert.Equal([1004L, 1007, 1015], user.dispatch!.Find(9001)!.user_unit_id_list);
        Assert.Equal(3, user.FindQuestPlayData(1102)!.normal.battle_challenge.Count);
        Assert.Equal(350, user.FindEventInfo(1)!.event_point);
        Assert.Same(user, User.This());
    }

    [Fact]
    public async Task The_fixture_user_is_explained_by_the_fixture_master_data()
    {
        await using var rig = await LoggedIn();
        LoadMaster(rig);
        var db = MasterDB.This();
        var user = User.This()!;
        foreach (var unit in user.unit!.unit_list)
        {
            var record = db.Unit!.Find(unit.unit_id)!;
            // Experience must equal the table's value for the unit's level exactly, not merely lie
            // between two levels.
            Assert.Equal(db.UnitExp!.Find(record.exp_id, unit.level)!.exp, unit.exp);
            Assert.InRange(unit.level, 1, unit.level_max);
            Assert.True(unit.power > 0 && unit.cost > 0);
            Assert.NotNull(db.Costume!.Find(unit.equip_costume_id));
            // An id of 0 means no card is equipped and is skipped; any other card must point back
            // to the unit that wears it.
            foreach (long card in new[] { unit.equip_spellcard1_user_picture_id }.Where(id => id != 0))
                Assert.Equal(unit.user_unit_id, user.picture!.Find(card)!.equip_user_unit_id);
        }
        foreach (var card in user.picture!.picture_list)
        {
            Assert.NotNull(db.Picture!.Find(card.picture_id));
            Assert.InRange(card.spec_actualize, 0, card.spec_actualize_limit);
        }
        Assert.All(user.item!.item_list, i => Assert.NotNull(db.Item!.Find(i.item_id)));
        Assert.All(user.costume!.costume_id_list, c => Assert.NotNull(db.Costume!.Find(c)));
        // Empty places hold 0 and have no unit to find, so they are left out first.
        Assert.All(user.team!.team_list.SelectMany(t => t.user_unit_id_list).Where(id => id != 0), id => Assert.NotNull(user.unit.Find(id)));
        Assert.All(user.dispatch!.dispatch_list, d => Assert.NotNull(db.Dispatch!.Find(d.dispatch_id)));
        Assert.All(user.quest_playdata, q => Assert.NotNull(db.Episode!.Find(q.episode_id)));
        Assert.All(user.event_info, e => Assert.NotNull(db.Event!.Find(e.event_id)));
        Assert.All(user.daily_quest_count_list, d => Assert.NotNull(db.DailyQuest!.Find(d.daily_quest_id)));
        Assert.All(user.event_quest_count_list, e => Assert.NotNull(db.Battle!.Find(e.battle_id)));
        Assert.All(user.delivery_list, d => Assert.NotNull(db.Delivery!.Find(d.delivery_id)));
        Assert.All(user.lecture_room!.food!.food_list, f => Assert.NotNull(db.Food!.Find(f.food_id)));
        Assert.Equal(2, user.unit.Find(1001)!.voice_set_file_id);
        // The recording sender must hold no calls after the login, the load and all the look-ups
        // above.
        Assert.Empty(((RecordingDataLog)ZvEvent.Sender).Calls);
    }

    [Fact]
    public async Task A_delta_merges_units_by_key_and_the_removal_keys_take_units_and_a_dispatch_out()
    {
        await using var rig = await LoggedIn();
        var user = User.This()!;
        var kept = user.unit!.Find(1002)!;

        // Unit 1002 exists and is merged, 2001 is unknown and is added, and gold comes as a string
        // that must still bind to a number.
        Reply(rig, """
            {"user_update":{"gold":"500","unit":{"unit_list":[{"user_unit_id":1002,"level":11},{"user_unit_id":2001,"unit_id":107,"level":1}]}},
             "remove_user_unit_id_list":[1007,1004],"remove_user_dispatch_id":9001,"remove_user_picture_id_list":[5004]}
            """);

        // A delta changes the existing User in place, so references taken before the reply stay
        // valid; a login does not keep that rule.
        Assert.Same(user, User.This());
        Assert.Equal(500, user.gold);
        // Fifteen units less 1004 and 1007 plus 2001 makes fourteen; the others keep their order
        // and the new one goes last.
        Assert.Equal([1001L, 1002, 1003, 1005, 1006, 1008, 1009, 1010, 1011, 1012, 1013, 1014, 1015, 2001], user.unit.unit_list.Select(u => u.user_unit_id));
        Assert.Same(kept, user.unit.Find(1002));
        // Only the level was in the reply; unit_id and rare keep their values because a missing
        // member is left alone.
        Assert.Equal((11, 102, 2), (kept.level, kept.unit_id, kept.rare));
        Assert.Empty(user.dispatch!.dispatch_list);
        // One of the twelve cards, 5004, was removed.
        Assert.Equal(11, user.picture!.picture_list.Count);
        Assert.Equal(27, user.level);
    }

    [Fact]
    public async Task A_delta_naming_an_unknown_member_applies_the_rest_without_a_word()
    {
        await using var rig = await LoggedIn();
        // Drops what the start and login logged, so the last check judges only the messages of
        // this reply.
        Log.ClearCapture();

        // Unknown names stand at three depths: beside user_update, directly in it and inside unit.
        // The known crystal between them must still be applied.
        Reply(rig, """{"user_update":{"new_feature":{"x":[1,2]},"crystal":77,"unit":{"shiny":true}},"unrelated":3}""");

        Assert.Equal(77, User.This()!.crystal);
        Assert.Equal(15, User.This()!.unit!.unit_list.Count);
        // Two things are ruled out: an error of any text, and a message of any level that mentions
        // the user data in Japanese.
        Assert.DoesNotContain(Log.Captured, l => l.Level is LogLevel.Error || l.Message.Contains("ユーザデータ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_login_replaces_a_larger_user_whole()
    {
        await using var rig = await LoggedIn();
        Reply(rig, """{"user_update":{"unit":{"unit_list":[{"user_unit_id":3001,"unit_id":108,"level":1},{"user_unit_id":3002,"unit_id":109,"level":1}]}}}""");
        var old = User.This()!;
        old.team!.InitializeNPC();
        // The fixture's fifteen plus the two just added, which gives the next login something to
        // lose.
        Assert.Equal(17, old.unit!.unit_list.Count);

        // The server's player now owns only two units and no cards.
        var units = rig.Server.Player.User["unit"]!["unit_list"]!.AsArray();
        // Removing from the end leaves the first two units, 1001 and 1002.
        while (units.Count > 2)
            units.RemoveAt(units.Count - 1);
        rig.Server.Player.User["picture"]!["picture_list"] = new JsonArray();
        rig.Login();

        var user = User.This()!;
        // A login makes a new User, so code that keeps the old reference across one goes on
        // reading the former player.
        Assert.NotSame(old, user);
        Assert.Equal([1001L, 1002], user.unit!.unit_list.Select(u => u.user_unit_id));
        Assert.Empty(user.picture!.picture_list);
        // Unit 3001 came only with the earlier delta; finding it here would mean the login had
        // merged instead of replaced.
        Assert.Null(user.unit.Find(3001));
    }

    [Fact]
    public async Task Quest_progress_in_a_reply_refreshes_the_graph()
    {
        await using var rig = await LoggedIn();
        LoadMaster(rig);
        var user = User.This()!;
        // Runs after both the login and the master load, since the graph joins the player's
        // progress with the episodes.
        user.playdata.Initialize();
        Assert.Empty(((RecordingDataLog)ZvEvent.Sender).Calls);
        // The fixture lottery event doubles chapter 101 and triples the Normal battle of episode 101102.
        Assert.Equal(3, user.playdata.GetEpisodeInfo(101102, PlayData.Difficulty.Normal).drop_rate);
        Assert.Equal(PlayData.State.NotCleared, user.playdata.GetEpisodeInfo(1202, PlayData.Difficulty.Normal).state);
        Assert.Equal(PlayData.State.NotReleased, user.playdata.GetEpisodeInfo(1203, PlayData.Difficulty.Normal).state);

        // The reply names only episode 1202, and the test does not call Initialize again: the
        // reply itself must bring the graph up to date.
        Reply(rig, """{"user_update":{"quest_playdata":[{"episode_id":1202,"normal":{"status":2,"battle_challenge":[1,2]}}]}}""");

        Assert.Equal(PlayData.State.Cleared, user.playdata.GetEpisodeInfo(1202, PlayData.Difficulty.Normal).state);
        // Episode 1203 is not in the reply; it goes from NotReleased to New because 1202 is now
        // cleared.
        Assert.Equal(PlayData.State.New, user.playdata.GetEpisodeInfo(1203, PlayData.Difficulty.Normal).state);
        // The two entries in battle_challenge, 1 and 2, give a count of 2.
        Assert.Equal(2, user.playdata.GetEpisodeInfo(1202, PlayData.Difficulty.Normal).battle_challenge_complete_count);
    }

    [Fact]
    public async Task A_refused_call_leaves_the_user_as_it_was()
    {
        await using var rig = await LoggedIn(_ => ApiReply.Error(1003, "out of term"));
        // A JSON snapshot taken before the call lets one comparison cover the user's whole
        // serialized state.
        string before = RecordJson.ToJson(User.This()!);

        // Sent directly, because Reply would register a successful answer over the refusal and
        // demand status 0.
        rig.SendAndWait(new ScriptedRequest());

        Assert.Equal((1003, null), rig.Callbacks[^1]);
        Assert.Equal(before, RecordJson.ToJson(User.This()!));
    }
}
