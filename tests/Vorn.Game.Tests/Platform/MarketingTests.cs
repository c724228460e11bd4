/*
 * Checks what the marketing wrapper sends by reading the text lines a MarketingRecorder keeps for
 * each call. Most tests get a started wrapper from MarketingRecording.Start, which also clears the
 * start-up calls, then make one call and compare the recorded lines in order. The wrapper keeps
 * its adapter, quest title and flags, remembered gacha and remembered goods in static state, so
 * set-up has to come before the call that reads it. Tests that load the fixture master reset
 * MasterDB in a finally block.
 */
using Vorn.Engine;
using Vorn.Game.Tests.UserModel;

namespace Vorn.Game.Tests.Platform;

[Collection("Engine")]
public sealed class MarketingTests : HostedTest
{
    /// <summary>
    /// Runs through the wrapper's calls for the case without a token, where nothing may reach the
    /// recorder, so the arguments need only be plausible.
    /// </summary>
    private static void CallEverything()
    {
        VornMarketing.Login("100271");
        VornMarketing.UserUpdate();
        VornMarketing.FavoriteUpdate();
        VornMarketing.NotificationUpdate();
        VornMarketing.PlayDataUpdate();
        VornMarketing.SetUserProfile("level", 3);
        VornMarketing.Track(VornMarketing.Event.HOME, "a", 1);
        VornMarketing.MissionUpdate(1);
        VornMarketing.MailUpdate(1);
        VornMarketing.BattleEnd(false);
        VornMarketing.MissionEnd(0);
        VornMarketing.PaymentEnd();
        VornMarketing.Exchange(3, "gold");
        VornMarketing.GachaResult();
        VornMarketing.ShowInAppMessage();
    }

    [Fact]
    public void Without_a_token_the_wrapper_creates_nothing_and_every_call_does_nothing()
    {
        var recorder = new MarketingRecorder();
        VornMarketing.Adapter = recorder;
        Vorn.MarketingConfig.SDK_TOKEN = "";
        User.Create();
        // A user exists and is logged in, so the silence checked below comes from the empty token
        // and not from a missing login.
        AppLogin.MarkLoggedIn();

        VornMarketing.Initialize();
        CallEverything();

        Assert.False(VornMarketing.IsStarted);
        Assert.Null(SceneObject.FindAnywhere(VornMarketing.OBJECT_NAME));
        Assert.Empty(recorder.Calls);
    }

    [Fact]
    public void With_a_token_the_wrapper_lives_on_its_own_object_and_sets_the_package_up_once()
    {
        var recorder = new MarketingRecorder();
        VornMarketing.Adapter = recorder;
        Vorn.MarketingConfig.SDK_TOKEN = "secret-token";
        // Only the gold box switch is stored as 0. The other switches have no stored value and
        // must be reported as TRUE, which shows that they default to on.
        RegistrySystem.This().SetValue("NotificationGoldBoxFull", 0);

        VornMarketing.Initialize();
        // The second call must add nothing. The expected list is compared whole, so a repeated
        // set-up would make it too long.
        VornMarketing.Initialize();

        var tavisk = SceneObject.FindAnywhere(VornMarketing.OBJECT_NAME);
        Assert.NotNull(tavisk);
        Assert.True(tavisk.IsPersistent);
        Assert.Equal(
        [
            "SetInAppMessagesOnForeground(false)", "Setup(token)", "EnablePushNotification()", "SubscribePush()",
            "SetProfile(is_device_notification_enable, \"TRUE\")",
            "SetProfile(is_notification_dispatch, \"TRUE\")", "SetProfile(is_notification_phantasmbox, \"TRUE\")",
            "SetProfile(is_notification_goldbox, \"FALSE\")", "SetProfile(is_notification_lectureroom, \"TRUE\")",
            "SetProfile(is_notification_trainingroom, \"TRUE\")",
            "SetProfile(app_version, \"" + CMDVersionInfo.Load().appVersion + "\")", "SetProfile(os_type, \"Android\")",
        ], recorder.Calls);
        // The token is a key: no record of the calls holds it.
        Assert.DoesNotContain(recorder.Calls, c => c.Contains("secret-token", StringComparison.Ordinal));
    }

    /// <summary>
    /// Names and values alternate in one flat list, and a last name without a value is dropped: a,
    /// 1, b sends only a. A single element forms no pair, so the event goes out without properties.
    /// </summary>
    public static TheoryData<object?[], string> Pairs => new()
    {
        { new object?[] { "a", 1, "b" }, "Track(e, {\"a\":1})" },
        { new object?[] { "a", 1, "b", "x" }, "Track(e, {\"a\":1,\"b\":\"x\"})" },
        { new object?[] { "title", "第一章" }, "Track(e, {\"title\":\"第一章\"})" },
        { new object?[] { "a" }, "Track(e)" },
        { new object?[] { }, "Track(e)" },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Track_sends_its_pairs_as_properties_and_fewer_than_two_elements_as_the_name_alone(object?[] pairs, string sent)
    {
        var recorder = MarketingRecording.Start();
        VornMarketing.Track("e", pairs);
        Assert.Equal([sent], recorder.Calls);
    }

    /// <summary>
    /// A long is cut to its low 32 bits: 5,000,000,000 minus 4,294,967,296 goes out as 705,032,704.
    /// Booleans become upper-case text, and null becomes empty text instead of being skipped.
    /// </summary>
    public static TheoryData<object?, string> ProfileValues => new()
    {
        { 7, "SetProfile(k, 7)" },
        { 5_000_000_000L, "SetProfile(k, " + unchecked((int)5_000_000_000L) + ")" },
        { true, "SetProfile(k, \"TRUE\")" },
        { false, "SetProfile(k, \"FALSE\")" },
        { 1.5, "SetProfile(k, \"1.5\")" },
        { "text", "SetProfile(k, \"text\")" },
        { null, "SetProfile(k, \"\")" },
    };

    [Theory]
    [MemberData(nameof(ProfileValues))]
    public void A_profile_value_goes_out_as_an_integer_for_whole_numbers_and_as_text_otherwise(object? value, string sent)
    {
        var recorder = MarketingRecording.Start();
        VornMarketing.SetUserProfile("k", value);
        Assert.Equal([sent], recorder.Calls);
    }

    /// <summary>
    /// 100271 ends in 1 and gives 1, while 100270 gives 0. An id that ends in a letter, or an empty
    /// one, must also give 0 without throwing.
    /// </summary>
    [Theory]
    [InlineData("100271", 1)]
    [InlineData("100270", 0)]
    [InlineData("10027x", 0)]
    [InlineData("", 0)]
    public void The_login_names_the_user_and_its_flag_is_the_last_digit_modulo_two(string publicId, int flag)
    {
        var recorder = MarketingRecording.Start();
        VornMarketing.Login(publicId);
        // Only the first two calls are compared, so the login may send more after them. The user
        // id has to go out before the profile value.
        Assert.Equal(["SetUserId(" + publicId + ")", "SetProfile(flag, " + flag + ")"], recorder.Calls.Take(2));
    }

    [Fact]
    public void The_user_profile_is_pushed_from_the_user_model_once_the_player_is_logged_in()
    {
        var recorder = MarketingRecording.Start();
        var user = User.Create();
        // The amounts differ from each other, so a value sent under the wrong name would show up
        // in the expected list.
        user.level = 27;
        user.progress_value = 8;
        user.gold = 1200;
        user.crystal = 40;
        user.orb = new UserData.Orb { free = 300, purchased = 20 };
        user.gold_box = new UserData.GoldBox { level = 2 };
        user.phantasm_box = new UserData.PhantasmBox { level = 1 };
        // Remaining days are summed over the deliveries: 2 and 5 give the 7 expected below. Free
        // and purchased orbs are added in the same way, 300 and 20 to 320.
        user.delivery_list = [new UserData.Delivery { delivery_id = 1, rest_days = 2 }, new UserData.Delivery { delivery_id = 2, rest_days = 5 }];

        VornMarketing.UserUpdate();
        // The token and the user are both in place, yet nothing is sent until the login is marked.
        Assert.Empty(recorder.Calls);

        AppLogin.MarkLoggedIn();
        VornMarketing.UserUpdate();
        Assert.Equal(
        [
            "SetProfile(is_tutorial_complete, 1)", "SetProfile(player_level, 27)", "SetProfile(beginner_mission_progress, 8)",
            "SetProfile(album_unit_count, 0)", "SetProfile(album_picture_count, 0)", "SetProfile(phantasm_point, 0)",
            "SetProfile(gold, 1200)", "SetProfile(crystal, 40)", "SetProfile(gacha_ticket, 0)", "SetProfile(orb_total, 320)",
            "SetProfile(orb_free, 300)", "SetProfile(orb_purchase, 20)", "SetProfile(is_goldbox_levelup, 1)",
            "SetProfile(delivery_rest_days, 7)", "SetProfile(album_grandstories_count, 0)",
        ], recorder.Calls);
    }

    [Fact]
    public void A_mission_end_of_id_0_tracks_the_five_kinds_in_order_and_a_known_mission_its_own_kind()
    {
        FixtureMaster.Load();
        try
        {
            var recorder = MarketingRecording.Start();
            // Id 0 stands for no particular mission and sends all five kinds. Mission 4 is a daily
            // one in the fixture and sends one event, and 999 is unknown and sends none, which
            // makes six lines in total.
            VornMarketing.MissionEnd(0);
            VornMarketing.MissionEnd(4);
            VornMarketing.MissionEnd(999);
            Assert.Equal(
            [
                "Track([Display]main_mission_end)", "Track([Display]sub_mission_end)", "Track([Display]daily_mission_end)",
                "Track([Display]weekly_mission_end)", "Track([Display]event_mission_end)", "Track([Display]daily_mission_end)",
            ], recorder.Calls);
        }
        finally
        {
            // The master data is shared through a static instance, so it is dropped even when an
            // assertion fails.
            MasterDB.Reset();
        }
    }

    /// <summary>
    /// A win sends the battle event and then the quest's kind if a flag is set. A loss puts its own
    /// event between the two. The first case sets no flag and so sends the battle event alone.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false, "quest_form_battle")]
    [InlineData(false, true, false, false, "quest_form_battle quest_from_lose_battle main_quest")]
    [InlineData(true, false, true, false, "quest_form_battle daily_quest")]
    [InlineData(true, false, false, true, "quest_form_battle event_quest")]
    public void A_battle_end_tracks_the_battle_the_loss_and_the_quest_s_kind_with_its_title(bool won, bool main, bool daily, bool @event, string names)
    {
        // BattleEnd receives only the outcome and reads the title and the three flags from static
        // fields. All four are set here, which also overwrites what an earlier case left.
        var recorder = MarketingRecording.Start();
        (VornMarketing.title, VornMarketing.is_main_quest, VornMarketing.is_daily_quest, VornMarketing.is_event_quest) = ("第一章", main, daily, @event);
        VornMarketing.BattleEnd(won);
        Assert.Equal(names.Split(' ').Select(n => "Track([Display]" + n + ", {\"title\":\"第一章\"})"), recorder.Calls);
    }

    /// <summary>
    /// A period of up to 365 days counts as limited and 366 as normal, and an empty start date also
    /// falls to normal. A button with stock is decided before the period: stock 3 gives the SP kind
    /// although the gacha runs for four years.
    /// </summary>
    [Theory]
    [InlineData(0, "2026-01-01 00:00:00", "2027-01-01 00:00:00", VornMarketing.Event.LIMITED_GACHA_RESULT)]
    [InlineData(0, "2026-01-01 00:00:00", "2027-01-02 00:00:00", VornMarketing.Event.NORMAL_GACHA_RESULT)]
    [InlineData(0, "", "2027-01-01 00:00:00", VornMarketing.Event.NORMAL_GACHA_RESULT)]
    [InlineData(3, "2026-01-01 00:00:00", "2030-01-01 00:00:00", VornMarketing.Event.SP_GACHA_RESULT)]
    public void A_gacha_result_names_its_kind_after_the_gacha_result(int stock, string start, string end, string kind)
    {
        // 2026 has 365 days: the first gacha runs exactly 365 days, the second 366.
        var recorder = MarketingRecording.Start();
        var gacha = new GachaRecord { name = "精選", type = 0, start_at = start, end_at = end };
        Assert.Equal(kind, VornMarketing.GachaResultKind(gacha, new GachaButtonRecord { stock = stock }));
        // GachaResult takes no arguments, so GachaDo has to run first to remember the gacha and
        // its button.
        VornMarketing.GachaDo(gacha, 0);
        VornMarketing.GachaResult();
        Assert.Equal("Track([Display]gacha_result, {\"name\":\"精選\"})", recorder.Calls[0]);
        // One result sends two events. The second is only counted here, because its kind was
        // compared through GachaResultKind above.
        Assert.Equal(2, recorder.Calls.Count);
    }

    [Fact]
    public void A_ticket_gacha_is_a_ticket_result_whatever_its_button_and_period()
    {
        // The button's stock of 5 would give the SP kind and the one-day period the limited kind,
        // so the ticket type has to be tested before both.
        var gacha = new GachaRecord { type = GachaMaster.TYPE_TICKET, start_at = "2026-01-01 00:00:00", end_at = "2026-01-02 00:00:00" };
        Assert.Equal(VornMarketing.Event.TICKET_GACHA_RESULT, VornMarketing.GachaResultKind(gacha, new GachaButtonRecord { stock = 5 }));
    }

    [Fact]
    public void A_payment_tracks_the_purchase_of_the_goods_remembered_at_its_start_even_when_started_inert()
    {
        FixtureMaster.Load();
        try
        {
            var pack = MasterDB.This().PayShop!.ToList()[0];
            var price = MasterDB.This().Price!.Find(pack.price_id)!;
            // The payment starts before the wrapper does, so the goods must be remembered even
            // while calls send nothing. PaymentEnd takes no argument and depends on that memory.
            VornMarketing.PaymentStart(pack);
            var recorder = MarketingRecording.Start();
            VornMarketing.PaymentEnd();
            var name = "{\"name\":\"" + pack.name + "\"}";
            // The purchase goes out first with the store's product id, price and symbol, found
            // through the pack's price_id. The two events that follow carry only the pack's name.
            Assert.Equal(
            [
                "TrackPurchase(" + price.GetProductId() + ", " + price.GetPrice().ToString(System.Globalization.CultureInfo.InvariantCulture) + ", " +
                price.GetPriceSymbol() + ", {\"content_name\":\"" + pack.name + "\",\"num_items\":1})",
                "Track([Display]buy_end, " + name + ")", "Track([Display]payment_end, " + name + ")",
            ], recorder.Calls);
        }
        finally
        {
            MasterDB.Reset();
        }
    }

    /// <summary>
    /// Shop types 3, 4 and 5 each add an event of their own after the general one. Type 1 has none,
    /// so the general event goes out alone.
    /// </summary>
    [Theory]
    [InlineData(3, "gold_exchange_end")]
    [InlineData(4, "piece_exchange_end")]
    [InlineData(5, "event_exchange_end")]
    [InlineData(1, null)]
    public void An_exchange_tracks_the_general_event_then_its_shop_s_own(int shopType, string? own)
    {
        var recorder = MarketingRecording.Start();
        VornMarketing.Exchange(shopType, "符卡");
        string[] names = own == null ? ["exchange_end"] : ["exchange_end", own];
        Assert.Equal(names.Select(n => "Track([Display]" + n + ", {\"name\":\"符卡\"})"), recorder.Calls);
    }

    /// <summary>Quest records of the fixture world: story episodes count once read, battles once cleared at normal.</summary>
    public static TheoryData<string, int> Cleared => new()
    {
        { "", 0 },
        { "1101:s1", 1101 },
        { "1101:s1 1102:b1", 1101 },
        { "1101:s1 1102:b2", 1102 },
        { "1102:b2 2101:s1", 2101 },
        // The highest chapter number wins over the highest id: chapter 1002 is number 3, chapter 2 number 2.
        { "2101:s1 100200103:b2", 100200103 },
        // Extra sections and event chapters are no main story.
        { "1301:s1", 0 },
        { "101101:s1 101102:b2", 0 },
        { "1101:s0", 0 },
    };

    /// <summary>
    /// The records show the two thresholds: battle 1102 with status 1 is not cleared, so 1101 stays
    /// the newest, while status 2 moves the answer to 1102. A story episode needs status 1, and s0
    /// does not count.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cleared))]
    public void The_last_episode_is_the_newest_cleared_main_story_episode(string records, int expected)
    {
        var db = FixtureMaster.Load();
        try
        {
            var user = User.Create();
            foreach (var record in records.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // A record such as 1102:b2 splits into id 1102, kind b and value 2. The value is
                // one character minus '0', so only a single digit can be written in the test data.
                var (id, kind, value) = (int.Parse(record.Split(':')[0]), record.Split(':')[1][0], record.Split(':')[1][1] - '0');
                var play = new UserData.QuestPlayData { episode_id = id };
                if (kind == 's')
                    play.scenario_status = value;
                else
                    play.normal.status = value;
                user.quest_playdata.Add(play);
            }
            // The id is first computed directly and then sent through the wrapper. A result of 0
            // means that no episode was found, and then no profile value may go out.
            Assert.Equal(expected, VornMarketing.LastEpisodeId(db, user));
            var recorder = MarketingRecording.Start();
            AppLogin.MarkLoggedIn();
            VornMarketing.PlayDataUpdate();
            Assert.Equal(expected > 0 ? ["SetProfile(last_episode_id, " + expected + ")"] : [], recorder.Calls);
        }
        finally
        {
            MasterDB.Reset();
        }
    }

    [Fact]
    public void The_recorder_writes_what_it_would_send_to_the_file_it_was_given()
    {
        var file = Path.Combine(DataFolder, "marketing.log");
        // This test starts the wrapper itself and clears nothing, so the file also holds the
        // set-up calls. That is why Setup is the second line and the tracked event the last.
        VornMarketing.Adapter = new MarketingRecorder(file);
        Vorn.MarketingConfig.SDK_TOKEN = "token";
        VornMarketing.Initialize();
        VornMarketing.Track(VornMarketing.Event.SHOP_TOP);

        var lines = File.ReadAllLines(file);
        Assert.Equal("Setup(token)", lines[1]);
        Assert.Equal("Track([Dsplay]shop_top)", lines[^1]);
    }
}
