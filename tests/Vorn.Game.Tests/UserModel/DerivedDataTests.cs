/*
 * Checks values that user data works out on demand rather than stores: NPC units in a team,
 * recovered motivation and trust, food left, voice and costume file numbers, card stats and the
 * extra quest limit. Each test first fills the shared master store, with the full fixture or a few
 * hand-made rows, then builds user data directly or from a reply's JSON and reads the derived
 * property. The constructor empties that store and pins the game clock, so elapsed times are
 * exact. Several objects are never attached to a user, so their properties have to find the
 * current user and tables through shared state.
 */
using Vorn.Engine;
using Vorn.Game.Tests.Master;

namespace Vorn.Game.Tests.UserModel;

[Collection("Engine")]
public sealed class DerivedDataTests : HostedTest
{
    /// <summary>
    /// The single reference instant: the game clock is reset to it and Ago counts back from it, so
    /// an interval in a test is exact to the second however long the run takes.
    /// </summary>
    private static readonly DateTime Now = new(2026, 6, 1, 12, 0, 0);

    /// <summary>
    /// xUnit builds a new instance for each test case, so tables published by one case do not reach
    /// the next. The voice test that expects no master data depends on this reset.
    /// </summary>
    public DerivedDataTests()
    {
        MasterDB.Reset();
        Applet.GameSystem.This().Time.Reset(Now);
    }

    /// <summary>
    /// Writes the time in the text form the user data fields hold; Ago(1801) gives "2026-06-01
    /// 11:29:59". The invariant culture keeps the separators and calendar the same on every
    /// machine.
    /// </summary>
    private static string Ago(int seconds) => Now.AddSeconds(-seconds).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Publishes a settings table holding just the given rows, keyed by name, so a test has to list
    /// each setting its calculation reads.
    /// </summary>
    private static void Settings(params (string Key, string Value)[] rows) =>
        QuestTables.Publish<SettingTable>(["key"], rows.Select(r => (object)new { key = r.Key, value = r.Value, description = "" }));

    /// <summary>
    /// NPC units live beside the player's own: they get ids counted up from NPC_UNIT_ID_START and
    /// are found through the user's unit list, while the team shows them in their slots without
    /// altering the list the reply gave.
    /// </summary>
    [Fact]
    public void NPC_units_get_ids_from_the_NPC_start_and_the_NPC_team_follows_team_0_outside_its_NPC_slots()
    {
        FixtureMaster.Load();
        var user = User.Create();
        user.FromJsonOverwrite("""{"user_update":{"unit":{"unit_list":[{"user_unit_id":7,"unit_id":101}]},"team":{"team_list":[{"number":0,"user_unit_id_list":[7,0,0,0,0,0]}]}}}""");
        var team = user.team!;
        // Sets up the NPC copy of team 0 before units are added; calling it again further down
        // starts over with no NPCs.
        team.InitializeNPC();
        // The first argument is the zero-based slot and the second picks the NPC record, as the
        // lists below show: this unit lands at index 1 and the next at index 3.
        var first = team.AddNPC(1, 1)!;
        var second = team.AddNPC(3, 2)!;
        Assert.Equal(UserData.Unit.NPC_UNIT_ID_START, first.user_unit_id);
        Assert.Equal(UserData.Unit.NPC_UNIT_ID_START + 1, second.user_unit_id);
        Assert.Same(second, user.unit!.Find(second.user_unit_id));
        Assert.True(first.is_npc && second.is_npc);
        Assert.Equal((103, 20, 1, 2, 3, 10301), (first.unit_id, first.level, first.level_limitbreak, first.rank, first.rare, first.equip_costume_id));
        // Experience is not taken from the NPC record alone: it equals the table's entry for the
        // unit's level, 20.
        Assert.Equal(MasterDB.This().UnitExp!.Find(1, 20)!.exp, first.exp);
        // NPC records 0 and 99 give null, and slot 2 keeps the player's unit, seen as 10 in the
        // list below.
        Assert.Null(team.AddNPC(2, 0));
        Assert.Null(team.AddNPC(2, 99));

        // A later reply changes team 0. Find(0) must take over the new members in slots 0 and 2
        // yet keep the NPCs in 1 and 3, while team_list holds exactly what the reply said.
        user.FromJsonOverwrite("""{"user_update":{"team":{"team_list":[{"number":0,"user_unit_id_list":[8,9,10,11,0,0]}]}}}""");
        Assert.Equal([8L, first.user_unit_id, 10, second.user_unit_id, 0, 0], team.Find(0)!.user_unit_id_list);
        Assert.Equal([8L, 9, 10, 11, 0, 0], team.team_list[0].user_unit_id_list);

        // Starting over drops the NPCs from the team and also from the unit list, so an id kept
        // from before finds nothing.
        team.InitializeNPC();
        Assert.Equal([8L, 9, 10, 11, 0, 0], team.Find(0)!.user_unit_id_list);
        Assert.Null(user.unit.Find(first.user_unit_id));
    }

    /// <summary>
    /// With 600 seconds per interval, 1801 seconds make 3 whole intervals, so 10 + 3 * 5 = 25,
    /// while 1799 make only 2 and give 20. A value already over the limit of 100 stays at 120
    /// instead of being cut, and 95 stops at 100. The lecture flag swaps in the value 9 and the
    /// limit 150.
    /// </summary>
    public static TheoryData<int, int, int, int> MotivationCases => new()
    {
        // motivation, lecture flag, seconds since it was set, expected
        { 10, 0, 1801, 25 },
        { 10, 0, 1799, 20 },
        { 120, 0, 99999, 120 },
        { 95, 0, 99999, 100 },
        { 10, 1, 1801, 10 + 3 * 9 },
        { 10, 0, -1, 10 },
    };

    [Theory]
    [MemberData(nameof(MotivationCases))]
    public void Motivation_recovers_per_whole_interval_up_to_its_limit(int motivation, int lecture, int seconds, int expected)
    {
        Settings(("MOTIVATION_RECOVERY_TIME", "600"), ("MOTIVATION_RECOVERY_VALUE", "5"), ("MOTIVATION_RECOVERY_LIMIT", "100"),
            ("LECTURE_MOTIVATION_RECOVERY_VALUE", "9"), ("LECTURE_MOTIVATION_RECOVERY_LIMIT", "150"));
        // A negative number of seconds stands for an unreadable timestamp, which must leave the
        // stored motivation as it is rather than throw.
        var unit = new UserData.UserUnit
        {
            motivation = motivation, is_lecture = lecture, last_motivation_at = seconds < 0 ? "not a time" : Ago(seconds),
        };
        Assert.Equal(expected, unit.real_motivation);
    }

    /// <summary>
    /// The values sit on both sides of the band edges, such as 20 and 21 or 100 and 101, so a gap
    /// or a shifted edge in the table shows up as a null or a wrong rank.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(20, 0)]
    [InlineData(21, 1)]
    [InlineData(60, 1)]
    [InlineData(100, 2)]
    [InlineData(101, 3)]
    [InlineData(150, 3)]
    public void Every_motivation_a_unit_can_hold_falls_in_one_of_the_four_ranks_the_screens_name(int motivation, int rank)
    {
        var db = FixtureMaster.Load();
        var band = db.UnitMotivation!.FindMotivation(motivation);
        Assert.NotNull(band);
        Assert.Equal(rank, band.motivation_rank);
        // The rank doubles as an index into the screen's names, so the table's descriptions and
        // that array must keep the same order.
        Assert.Equal(FormationUnitStatus.MOTIVATION_NAMES[rank], band.description);
        // The lecture room raises motivation highest; the top band reaches that far.
        Assert.NotNull(db.UnitMotivation.FindMotivation(db.Setting!.LECTURE_MOTIVATION_RECOVERY_LIMIT));
    }

    [Fact]
    public void Only_a_favourite_units_trust_recovers()
    {
        Settings(("TRUST_RECOVERY_TIME", "60"), ("TRUST_RECOVERY_VALUE", "2"), ("TRUST_RECOVERY_LIMIT", "50"));
        // The plain unit has waited 100 intervals and still gains nothing. The favourite has
        // waited 300 / 60 = 5 intervals, which adds 5 * 2 to its 10.
        var plain = new UserData.UserUnit { trust = 10, last_trust_at = Ago(6000) };
        var favourite = new UserData.UserUnit { trust = 10, last_trust_at = Ago(300), is_favorite = 1 };
        Assert.Equal(10, plain.real_trust);
        Assert.Equal(20, favourite.real_trust);
    }

    /// <summary>
    /// Two units eat 2 food per whole 60 seconds: 130 seconds are 2 intervals, leaving 10 - 4 = 6,
    /// and 400 seconds are 6 intervals, whose 12 food is held at 0. An empty room eats nothing.
    /// </summary>
    [Theory]
    [InlineData(2, 130, 6)]
    [InlineData(2, 400, 0)]
    [InlineData(0, 400, 10)]
    public void Food_left_in_the_lecture_room(int units, int secondsSinceFeeding, int expected)
    {
        // Consumption is looked up by the number of units in the room, and only a count of 2 has a
        // row here.
        QuestTables.Publish<LectureRoomTable>(["unit_count"], [new { id = 1, unit_count = 2, exp_rate = 0, consume_time = 60, consume_food = 2 }]);
        var room = new UserData.LectureRoom
        {
            unit = new UserData.LectureRoomUnit(),
            food = new UserData.LectureRoomFood { food_rest_value = 10, last_food_at = Ago(secondsSinceFeeding) },
        };
        for (int i = 0; i < units; i++)
            room.unit.unit_list.Add(new UserData.UserLectureRoomUnit { user_unit_id = i + 1 });
        Assert.Equal(expected, room.GetRealFoodValue());
        room.food.last_food_at = "";
        Assert.Equal(units == 0 ? 10 : 0, room.GetRealFoodValue());
    }

    /// <summary>
    /// Without tables the number has to come from the digits of the id itself. 100203 gives 3, but
    /// the shorter 10203 gives 0 although it ends in the same digits.
    /// </summary>
    [Theory]
    [InlineData(100203, 3)]
    [InlineData(10203, 0)]
    [InlineData(0, 0)]
    public void Before_the_master_data_is_loaded_the_voice_file_is_read_from_the_voice_set_id(int voiceSetId, int expected)
    {
        var user = User.Create();
        user.FromJsonOverwrite("{\"user_update\":{\"album\":{\"unit_list\":[{\"unit_id\":101,\"voice_set_id\":" + voiceSetId + "}]}}}");
        // The unit stands alone and shares only unit_id 101 with the album entry, which is how its
        // voice set is found.
        Assert.Equal(expected, new UserData.UserUnit { unit_id = 101 }.voice_set_file_id);
    }

    /// <summary>
    /// The public id takes part as a float: 123456789 has no exact single-precision form and rounds
    /// to 123456792. Computing with integers or doubles could therefore pick another voice.
    /// </summary>
    [Fact]
    public void An_NPC_without_album_entry_takes_its_voice_from_the_public_id_in_single_precision()
    {
        var user = User.Create();
        user.SetPublicID("123456789");
        user.unit_voice_autoset = 1;
        var npc = new UserData.UserUnit { user_unit_id = UserData.Unit.NPC_UNIT_ID_START, unit_id = 1000 };
        Assert.Equal(1, npc.voice_set_file_id);
        // The same unit answers 0 once the user's setting is off, so the choice is made at each
        // read and not kept in the unit.
        user.unit_voice_autoset = 0;
        Assert.Equal(0, npc.voice_set_file_id);
    }

    [Fact]
    public void Loaded_master_data_gives_the_file_numbers_of_voice_sets_and_costumes()
    {
        // With tables loaded the file numbers come from the records: voice set 101002 and costume
        // 10102 both give 2, and the unknown costume 4242 gives 0.
        FixtureMaster.Load();
        var user = User.Create();
        user.FromJsonOverwrite("""{"user_update":{"album":{"unit_list":[{"unit_id":101,"voice_set_id":101002}]}}}""");
        var unit = new UserData.UserUnit { unit_id = 101, equip_costume_id = 10102 };
        Assert.Equal(2, unit.voice_set_file_id);
        Assert.Equal(2, unit.costume_file_id);
        unit.equip_costume_id = 4242;
        Assert.Equal(0, unit.costume_file_id);
        // The album entry is changed in place and the unit follows at once, so the voice number
        // must not be cached.
        user.album!.FindUnit(101)!.voice_set_id = 101001;
        Assert.Equal(1, unit.voice_set_file_id);
    }

    /// <summary>
    /// Each name is a field set to 5 on a unit of rarity 1; the flag says whether that field alone
    /// makes the unit count as strengthened.
    /// </summary>
    public static TheoryData<string, bool> StrengthenedCases => new()
    {
        { "level", false }, { "level_limitbreak", false }, { "trust", false }, { "skill1_level", false },
        { "exp", true }, { "rank", true }, { "add_speed", true }, { "is_set_rank_promote_slot4", true }, { "skill3_exp", true },
    };

    [Theory]
    [MemberData(nameof(StrengthenedCases))]
    public void Which_growth_counts_as_strengthened(string member, bool strengthened)
    {
        var unit = new UserData.UserUnit { rare = 1 };
        unit.Update(Json.Parse("{\"" + member + "\":5}"));
        Assert.Equal(strengthened, unit.is_strengthened);
        // Rarity 2 counts as strengthened by itself, also for the rows whose field does not.
        unit.rare = 2;
        Assert.True(unit.is_strengthened);
    }

    [Fact]
    public void A_cards_stats_follow_its_spec_actualize_and_equal_correction_types_use_the_first()
    {
        // Both corrections have type 2, so the second one's 900 must neither replace nor add to
        // the first one's 100.
        QuestTables.Publish<PictureTable>(["id"], [new
        {
            id = 1, name = "p", album_id = 0, type = 1, rare = 2, illustrator_name = "", circle_name = "",
            flavor_text1 = "", flavor_text2 = "", flavor_text3 = "", flavor_text4 = "", flavor_text5 = "",
            correction1_type = 2, correction1_value = 100, correction1_diff = 10,
            correction2_type = 2, correction2_value = 900, correction2_diff = 1,
        }]);
        QuestTables.Publish<PictureActualizeTable>(["picture_type", "rare", "spec_actualize"],
            Enumerable.Range(1, 5).Select(n => (object)new { id = n, picture_type = 1, rare = 2, spec_actualize = n, item_id = 0, item_value = 0, consume_gold = 0 }));
        // Each potential step n from 0 to 3 allows a spec_actualize up to n + 1, so step 1 gives
        // the limit 2 and the last step is 3.
        QuestTables.Publish<PicturePotentialLimitbreakTable>(["rare", "potential_limitbreak"],
            Enumerable.Range(0, 4).Select(n => (object)new { id = n + 1, rare = 2, potential_limitbreak = n, spec_actualize_limit = n + 1, consume_same_picture_count = 0, consume_gold = 0 }));
        var card = new UserData.UserPicture { picture_id = 1, spec_actualize = 2, potential_limitbreak = 1 };
        // The value loses its diff for each step short of 5: at step 2 that is 100 - 10 * 3 = 70.
        // At step 5, below, the full 100 remains.
        Assert.Equal(100 - 10 * 3, card.yang_attack);
        Assert.Equal(0, card.life_point + card.yang_defense + card.yin_attack + card.yin_defense + card.speed);
        Assert.Equal(70, card.power);
        Assert.Equal((2, 3), (card.spec_actualize_limit, card.potential_limitbreak_limit));
        Assert.True(card.is_strengthened);
        card.spec_actualize = 5;
        card.potential_limitbreak = 3;
        Assert.Equal(100, card.yang_attack);
        Assert.True(card.is_potential_limitbreak_limit);
    }

    [Fact]
    public void The_extra_quest_limit_comes_from_a_held_extra_quest_event_else_the_setting()
    {
        Settings(("EXTRA_QUEST_COUNT", "3"));
        // The event table is published empty first, so the limit falls back to the setting's 3.
        // Publishing it again with a running event gives 5 for the same user, so the limit is read
        // afresh.
        QuestTables.Publish<EventTable>(["id"], []);
        var user = User.Create();
        Assert.Equal(3, user.extra_quest_count_max);
        QuestTables.Publish<EventTable>(["id"], [QuestTables.Event(4, EventMaster.EVENT_TYPE_EXTRA_QUEST_COUNT, "{\"extra_quest_count\":5}")]);
        Assert.Equal(5, user.extra_quest_count_max);
    }

    /// <summary>
    /// OnStart takes no user, so the record must read the current one; level and exp have to be set
    /// before it is called.
    /// </summary>
    [Fact]
    public void The_battle_record_captures_the_players_level_and_experience()
    {
        var user = User.Create();
        user.level = 12;
        user.exp = 3400;
        var record = new BattleUserData();
        record.OnStart();
        Assert.Equal((12, 3400L), (record.level, record.exp));
    }
}
