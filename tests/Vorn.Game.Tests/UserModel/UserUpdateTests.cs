/*
 * Checks how a server reply is merged into the logged-in User. Login fills a user from a fixed
 * JSON text, Reply applies a delta to it, and the tests then look at the fields, at the identity
 * of list items, or at the whole user written back to JSON. Logged warnings, the data log sender
 * and the marketing recorder show what was reported on the way. These recorders are shared static
 * state, so a test that counts entries clears them just before the reply it measures.
 */
using Vorn.Engine;
using Vorn.Game.Tests.Platform;

namespace Vorn.Game.Tests.UserModel;

[Collection("Engine")]
public sealed class UserUpdateTests : HostedTest
{
    /// <summary>
    /// The tests refer to these ids and values literally: units 7, 8 and 9, pictures 31 and 32,
    /// dispatches 5 and 6. The progress value of 7 is one step short of the 8 that finishes the
    /// tutorial, and there is no album, so a delta has to bring one.
    /// </summary>
    private const string LoginUser = """
        {"player_name":"P","level":27,"gold":100,"crystal":4,"progress_value":7,
         "unit":{"expansion_rank":2,"unit_list":[
            {"user_unit_id":7,"unit_id":101,"level":10,"rare":1},
            {"user_unit_id":8,"unit_id":102,"level":12,"rare":2},
            {"user_unit_id":9,"unit_id":103,"level":14,"rare":3}]},
         "picture":{"expansion_rank":0,"picture_list":[{"user_picture_id":31,"picture_id":1},{"user_picture_id":32,"picture_id":2}]},
         "item":{"item_list":[{"item_id":1,"num":3}]},
         "costume":{"costume_id_list":[10101,10201]},
         "dispatch":{"deperture_rank":1,"dispatch_list":[{"user_dispatch_id":5,"dispatch_id":1,"user_unit_id_list":[7]},{"user_dispatch_id":6,"dispatch_id":2}]},
         "lecture_room":{"unit":{"expansion_rank":1,"unit_list":[{"user_unit_id":7},{"user_unit_id":8}]},"food":{"food_rest_value":10}},
         "team":{"team_list":[{"number":1,"name":"A","user_unit_id_list":[7,8,9,0,0,0]}]}}
        """;

    private readonly MarketingRecorder m_marketing;

    public UserUpdateTests()
    {
        MasterDB.Reset();
        // Recording starts before a user exists, so calls made while a reply is applied are
        // caught.
        m_marketing = Platform.MarketingRecording.Start();
    }

    /// <summary>A user as the login reply leaves it: filled whole by the record utility.</summary>
    private static User Login()
    {
        // Uses the plain record overwrite and not the user's own FromJsonOverwrite, so the delta
        // rules under test play no part in the starting state.
        var user = User.Create();
        RecordJson.FromJsonOverwrite(LoginUser, user);
        return user;
    }

    private static void Reply(User user, string delta) => user.FromJsonOverwrite(delta);

    /// <summary>
    /// Takes warnings and errors together, so a test that expects silence also fails on an error.
    /// </summary>
    private static IEnumerable<string> Warnings() =>
        Log.Captured.Where(l => l.Level is LogLevel.Warning or LogLevel.Error).Select(l => l.Message);

    [Fact]
    public void A_delta_of_gold_alone_changes_gold_alone()
    {
        var user = Login();
        string before = RecordJson.ToJson(user);
        Reply(user, """{"user_update":{"gold":500}}""");
        Assert.Equal(500, user.gold);
        // Putting the old gold back makes the whole user comparable as JSON, so a change in some
        // other serialized field fails the test without being named here.
        user.gold = 100;
        Assert.Equal(before, RecordJson.ToJson(user));
    }

    [Fact]
    public void Units_merge_by_key_a_new_id_appends_and_a_known_id_changes_only_what_it_carries()
    {
        var user = Login();
        // The reference is taken before the reply, so the Same check below proves that the item
        // was updated in place and not swapped for a new one that other holders would not see.
        var unit8 = user.unit!.Find(8)!;
        Reply(user, """{"user_update":{"unit":{"unit_list":[{"user_unit_id":8,"level":"40"},{"user_unit_id":12,"unit_id":104,"level":1}]}}}""");
        Assert.Equal([7L, 8, 9, 12], user.unit!.unit_list.Select(u => u.user_unit_id));
        Assert.Same(unit8, user.unit.Find(8));
        // Only the level was in the delta, and as text; unit id 102 and rare 2 are left from the
        // login.
        Assert.Equal((102, 40, 2), (unit8.unit_id, unit8.level, unit8.rare));
        Assert.Equal(104, user.unit.Find(12)!.unit_id);
        Assert.Equal(2, user.unit.expansion_rank);
    }

    [Fact]
    public void Keys_and_numbers_given_as_text_read_as_numbers_and_key_less_items_are_skipped()
    {
        var user = Login();
        // Covers a text key that must match a numeric one, a whole number written as 3.0, and a
        // list item without its key.
        Reply(user, """{"user_update":{"level":"28","exp":"99","unit":{"unit_list":[{"user_unit_id":"9","level":3.0},{"level":77}]},"item":{"item_list":[{"item_id":"1","num":"8"}]}}}""");
        Assert.Equal(28, user.level);
        Assert.Equal(99, user.exp);
        Assert.Equal(3, user.unit!.Find(9)!.level);
        // The item with level 77 names no unit, so it is neither appended nor applied to an
        // existing one.
        Assert.Equal(3, user.unit.unit_list.Count);
        // The count is set to the 8 in the reply and not added to the 3 held before, and the text
        // id finds the existing item, so no second entry appears.
        Assert.Equal(8, user.item!.Num(1));
        Assert.Single(user.item.item_list);
    }

    [Fact]
    public void The_lecture_room_list_is_replaced_but_an_empty_owned_unit_list_changes_nothing()
    {
        var user = Login();
        // The same empty list is sent to both places: the lecture room list is taken as the full
        // new content, while the owned list is merged by key, so nothing in it means nothing to
        // change.
        Reply(user, """{"user_update":{"lecture_room":{"unit":{"unit_list":[]}},"unit":{"unit_list":[]}}}""");
        Assert.Empty(user.lecture_room!.unit!.unit_list);
        // Replacing the list leaves the other fields of its container alone.
        Assert.Equal(1, user.lecture_room.unit.expansion_rank);
        Assert.Equal(3, user.unit!.unit_list.Count);

        Reply(user, """{"user_update":{"lecture_room":{"unit":{"unit_list":[{"user_unit_id":9,"put_trust_up_icon":1}]}}}}""");
        // The earlier units 7 and 8 do not come back, because the reply's list is the whole list.
        Assert.Equal(9, Assert.Single(user.lecture_room.unit.unit_list).user_unit_id);
    }

    [Fact]
    public void Removal_keys_take_units_cards_and_a_dispatch_out_and_unknown_ids_change_nothing()
    {
        var user = Login();
        // Removal keys stand beside user_update and not inside it. The id 4711 is not owned, and
        // the picture id is given as text.
        Reply(user, """{"remove_user_dispatch_id":5,"remove_user_unit_id_list":[7,8,4711],"remove_user_picture_id_list":["32"]}""");
        Assert.Equal([9L], user.unit!.unit_list.Select(u => u.user_unit_id));
        Assert.Equal([31L], user.picture!.picture_list.Select(p => p.user_picture_id));
        Assert.Equal([6L], user.dispatch!.dispatch_list.Select(d => d.user_dispatch_id));
    }

    [Fact]
    public void Members_that_name_no_field_are_ignored_silently_and_user_only_fields_are_out_of_reach()
    {
        var user = Login();
        // The public id is set through its own method, so the test can show that the same name
        // inside a delta does not overwrite it.
        user.SetPublicID("123");
        Log.ClearCapture();
        // Mixes an unknown member, a protected one, an empty object and an unknown top-level key
        // with a valid gold value, which must still arrive.
        Reply(user, """{"user_update":{"no_such_member":{"a":1},"public_id":"999","playdata":{},"gold":7},"other":1}""");
        Assert.Equal(7, user.gold);
        Assert.Equal("123", user.public_id);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void A_value_that_does_not_convert_is_reported_and_skipped_and_the_rest_of_the_reply_still_applies()
    {
        var user = Login();
        Log.ClearCapture();
        Reply(user, """{"user_update":{"level":"abc","gold":"12.5","crystal":9,"unit":{"unit_list":[{"user_unit_id":7,"exp":[1],"level":11}]}},"put_event_badge":"x"}""");
        Assert.Equal(27, user.level);
        Assert.Equal(100, user.gold);
        Assert.Equal(9, user.crystal);
        Assert.Equal(11, user.unit!.Find(7)!.level);
        // The four are level, gold, the exp of unit 7 and the event badge. A fraction given as
        // text counts as not convertible, so gold stays at 100 and is not cut to 12.
        Assert.Equal(4, Warnings().Count(w => w.StartsWith("ユーザデータを変換できません", StringComparison.Ordinal)));
        // A failed value is also passed to the data log sender, giving one call for each of the
        // four.
        Assert.Equal(4, ((RecordingDataLog)ZvEvent.Sender).Calls.Count);
    }

    /// <summary>
    /// The first four rows sit on and just past both ends of int. 1e3 is accepted because its value
    /// is whole, and 2.5 is refused and not rounded; refused values leave the login level of 27.
    /// </summary>
    [Theory]
    [InlineData("2147483647", 2147483647, true)]
    [InlineData("-2147483648", -2147483648, true)]
    [InlineData("2147483648", 27, false)]
    [InlineData("-2147483649", 27, false)]
    [InlineData("1e3", 1000, true)]
    [InlineData("2.5", 27, false)]
    public void A_whole_number_fits_an_int_field_only_within_its_range(string value, int level, bool fits)
    {
        var user = Login();
        Log.ClearCapture();
        Reply(user, "{\"user_update\":{\"level\":" + value + ",\"gold\":5}}");
        // Gold follows the level in the same object, so the 5 proves that a refused value does not
        // end the reading.
        Assert.Equal((level, 5), (user.level, user.gold));
        Assert.Equal(fits ? 0 : 1, Warnings().Count(w => w.StartsWith("ユーザデータを変換できません", StringComparison.Ordinal)));
    }

    [Fact]
    public void Plain_lists_are_replaced_whole_and_a_new_container_is_created_by_the_delta_that_reaches_it()
    {
        var user = Login();
        // A plain list such as the costume ids has no key to merge by, so 10101 and 10201 go.
        // Teams are matched by number, so only the member list of team 1 is replaced and its name
        // stays A.
        Reply(user, """{"user_update":{"costume":{"costume_id_list":["10301"]},"album":{"unit_list":[{"unit_id":101,"voice_set_id":101002}]},"team":{"team_list":[{"number":1,"user_unit_id_list":[9,0,0,0,0,0]}]}}}""");
        Assert.Equal([10301], user.costume!.costume_id_list);
        Assert.Equal(101002, user.album!.FindUnit(101)!.voice_set_id);
        Assert.Equal([9L, 0, 0, 0, 0, 0], user.team!.Find(1)!.user_unit_id_list);
        Assert.Equal("A", user.team.Find(1)!.name);
    }

    [Theory]
    [InlineData("\"3\"")]
    [InlineData("3")]
    public void Badges_read_text_or_number(string value)
    {
        var user = Login();
        // Badges stand at the top level of the reply, beside user_update, though they end up on
        // the user.
        Reply(user, "{\"put_event_badge\":" + value + ",\"put_exchange_badge\":" + value + "}");
        Assert.Equal((3, 3), (user.put_event_badge, user.put_exchange_badge));
    }

    [Fact]
    public void Finishing_the_tutorial_tracks_the_previous_step_and_stores_the_completion_once_per_device()
    {
        var user = Login();
        // Must come before the reply, since the device id forms the end of the registry key that
        // stores the completion.
        user.SetDeviceID("dev-1");
        IEnumerable<string> Sent() => PlatformServices.PublisherSdk.Events.Where(e => e.Kind == AnalyticsKind.AppAnalytics).Select(e => e.Name);
        Reply(user, """{"user_update":{"progress_value":8}}""");
        Assert.Equal(8, user.progress_value);
        // The tracked progress is the step being left, 7, and not the new value 8.
        Assert.Contains("Track([Display]beginner_mission, {\"progress\":7})", m_marketing.Calls);
        Assert.Equal("8", RegistrySystem.This().TryGetString("Tutorial_completedev-1", ""));
        Assert.Equal(["tutorial_complete", "chapter_0_0"], Sent());

        // Only the marketing calls are cleared. The publisher events are kept, so a count that is
        // still 2 shows that the repeated step sent nothing more.
        m_marketing.ClearCalls();
        Reply(user, """{"user_update":{"progress_value":"8"}}""");
        Assert.DoesNotContain(m_marketing.Calls, c => c.StartsWith("Track", StringComparison.Ordinal));
        Assert.Equal(2, Sent().Count());
    }

    [Theory]
    [InlineData(1, "Track([Display]tutorial_gacha_result)")]
    [InlineData(7, "Track([Display]first_gacha_result)")]
    public void The_gacha_steps_of_the_tutorial_are_tracked(int step, string expected)
    {
        var user = Login();
        // Starts one step earlier, because tracking answers a change of step; the login value of 7
        // would make the second case no change.
        user.progress_value = step - 1;
        Reply(user, "{\"user_update\":{\"progress_value\":" + step + "}}");
        Assert.Contains(expected, m_marketing.Calls);
    }

    /// <summary>
    /// An array, a bare string and JSON cut off in the middle must leave the user exactly as it
    /// was.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"user_update\":")]
    public void A_reply_that_is_no_object_applies_nothing(string json)
    {
        var user = Login();
        string before = RecordJson.ToJson(user);
        Reply(user, json);
        Assert.Equal(before, RecordJson.ToJson(user));
    }

    [Fact]
    public void Before_the_first_login_there_is_no_user_and_asking_for_it_is_reported()
    {
        User.Delete();
        Assert.False(User.IsValid());
        Assert.Null(User.This());
        Assert.Contains(Log.Captured, l => l.Message == "loginの前にUserにアクセスしました。");
        // IsValid and This together reach the sender only once, so checking validity first does
        // not double the report.
        Assert.Single(((RecordingDataLog)ZvEvent.Sender).Calls);
    }

    [Fact]
    public void A_login_record_replaces_the_user_and_binds_the_transport_hook()
    {
        var old = Login();
        var login = new LoginResponse();
        // Constructing the response is enough to make its new user the current one. That user
        // starts without containers, so unit is null until a reply fills it.
        Assert.NotSame(old, login.user);
        Assert.Same(login.user, User.This());
        Assert.True(Applet.NetworkSystem.UserModel.Exists);
        Assert.Null(login.user.unit);
    }
}
