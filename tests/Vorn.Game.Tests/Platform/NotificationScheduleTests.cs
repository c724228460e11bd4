using System.Globalization;
using Applet;
using Vorn.Engine;
using UserData;
using Vorn.Game.Tests.UserModel;

namespace Vorn.Game.Tests.Platform;

/// <summary>
/// What going to the background schedules from the user model: the earliest errand and training ahead, each box full,
/// the food running out by the lecture room's rates, each kind only while its switch is on; coming back cancels.
/// </summary>
[Collection("Engine")]
public sealed class NotificationScheduleTests : HostedTest
{
    private static readonly DateTime Now = new(2026, 6, 15, 10, 0, 0);

    private static string At(double seconds) => Now.AddSeconds(seconds).ToString("yyyy-MM-dd HH:mm:ss.FFF", CultureInfo.InvariantCulture);

    private readonly User m_user;

    public NotificationScheduleTests()
    {
        FixtureMaster.Load();
        m_user = User.Create();
        GameSystem.This().Time = new GameTime(() => 0f);
        GameSystem.This().Time.Reset(Now);
        AppLogin.MarkLoggedIn();
        Host.RunFrame();
    }

    private static FakeNotifications Notices => (FakeNotifications)PlatformServices.Notifications;

    private static List<(int Code, string Title, string Text)> Scheduled() =>
        Notices.Scheduled.Select(n => (n.Number, n.Title, n.Text)).ToList();

    private void Errands(params double[] endsIn) => m_user.dispatch = new UserData.Dispatch
    {
        dispatch_list = endsIn.Select((s, i) => new UserDispatch { user_dispatch_id = i + 1, end_time = At(s) }).ToList(),
    };

    [Theory]
    [InlineData(new[] { 600.0, 300.0, -60.0 }, 300L)]   // the earliest ahead; one already back does not count
    [InlineData(new[] { -1.0, 0.0 }, null)]             // none ahead
    [InlineData(new[] { 2.5 }, 2L)]                     // half a second goes to the even neighbour
    [InlineData(new[] { 3.5 }, 4L)]
    [InlineData(new[] { 0.4 }, null)]                   // rounds to 0, which is not ahead
    public void The_earliest_delay_is_the_smallest_whole_number_of_seconds_above_zero(double[] endsIn, long? expected) =>
        Assert.Equal(expected, NotificationSystem.EarliestDelay(Now, endsIn.Select(At).Append("").Append("not a date")));

    [Fact]
    public void Pausing_schedules_one_notice_per_kind_with_the_master_texts_and_resuming_cancels_them()
    {
        Errands(600, 300, -60);
        m_user.phantasm_box = new UserData.PhantasmBox { full_stock_time = At(3600) };
        m_user.gold_box = new UserData.GoldBox { full_stock_time = At(-10) };
        m_user.training_room = new UserData.TrainingRoom
        {
            unit_list = [new() { slot_number = 1, training_finish_time = At(900) }, new() { slot_number = 2, training_finish_time = At(120) }],
        };
        m_user.lecture_room = new UserData.LectureRoom
        {
            unit = new UserData.LectureRoomUnit { unit_list = [new() { user_unit_id = 7 }] },
            food = new UserData.LectureRoomFood { last_food_at = At(-1000), food_rest_value = 10 },
        };
        var before = DateTime.Now;

        GameLoop.NotifyPause(true);

        Assert.Equal(
        [
            (1000, "差遣完成", "差遣的成員回來了。"),
            (2000, "神社建築已滿", "神社建築的靈P已經存滿了。"),
            (4000, "食物用完了", "講堂的食物已經用完了。"),
            (5000, "訓練完成", "訓練室的訓練結束了。"),
        ], Scheduled());
        // Fire times in local time: the delays 300, 3600, 2000 (from the feeding 1000 s ago) and 120 s from now.
        long[] delays = [300, 3600, 2000, 120];
        foreach (var (notice, delay) in Notices.Scheduled.Zip(delays))
        {
            var ahead = (notice.FireTime - before).TotalSeconds;
            Assert.InRange(ahead, delay - 1, delay + 5);
            Assert.Equal((NotificationSystem.CHANNEL_ID, "small", "large"), (notice.ChannelId, notice.SmallIcon, notice.LargeIcon));
        }
        Assert.Contains(Notices.Channels, c => c is { Id: "vorn_channel", Importance: NotificationImportance.High });

        GameLoop.NotifyPause(false);
        Assert.Empty(Notices.Scheduled);
    }

    [Theory]
    [InlineData(NotificationSystem.DISPATCH_END_KEY, 1000)]
    [InlineData(NotificationSystem.PHANTASM_BOX_FULL_KEY, 2000)]
    [InlineData(NotificationSystem.GOLD_BOX_FULL_KEY, 3000)]
    [InlineData(NotificationSystem.FOOD_EMPTY_KEY, 4000)]
    [InlineData(NotificationSystem.TRAINING_ROOM_END_KEY, 5000)]
    public void A_kind_switched_off_is_left_out_and_the_others_stay(string key, int code)
    {
        Errands(60);
        m_user.phantasm_box = new UserData.PhantasmBox { full_stock_time = At(60) };
        m_user.gold_box = new UserData.GoldBox { full_stock_time = At(60) };
        m_user.training_room = new UserData.TrainingRoom { unit_list = [new() { slot_number = 1, training_finish_time = At(60) }] };
        m_user.lecture_room = new UserData.LectureRoom
        {
            unit = new UserData.LectureRoomUnit { unit_list = [new() { user_unit_id = 7 }] },
            food = new UserData.LectureRoomFood { last_food_at = At(0), food_rest_value = 10 },
        };
        RegistrySystem.This().SetValue(key, 0);

        NotificationSystem.This().RegistAllNotification();

        Assert.Equal(new[] { 1000, 2000, 3000, 4000, 5000 }.Where(c => c != code), Notices.Scheduled.Select(n => n.Number));
    }

    [Theory]
    [InlineData(1, -1000.0, 10, 2000L)]     // 1 step of 2 eaten of 10: it lasts 3000 s from the feeding
    [InlineData(1, 0.0, 3, 900L)]           // 3 / 2 steps of 600 s, rounded up
    [InlineData(1, -3000.0, 10, null)]      // 5 steps of 2 have eaten it all
    [InlineData(2, -599.0, 4, 1L)]          // no step yet: 4 / 4 steps of 600 s from the feeding, a second left
    [InlineData(0, -10.0, 10, null)]        // nobody in the room
    [InlineData(9, -10.0, 10, null)]        // no rates for nine units
    public void The_food_lasts_from_the_last_feeding_by_the_rates_of_the_room(int units, double fedAgo, int rest, long? expected) =>
        Assert.Equal(expected, NotificationSystem.FoodEmptyDelay(Now, units, At(fedAgo), rest));

    [Fact]
    public void Rates_that_use_no_food_and_a_feeding_time_that_does_not_read_schedule_no_food_notice()
    {
        Assert.Null(NotificationSystem.FoodEmptyDelay(Now, 1, "", 10));
        Assert.Null(NotificationSystem.FoodEmptyDelay(Now, 1, "yesterday", 10));
        MasterDB.This().LectureRoom!.Find(1)!.consume_food = 0;
        Assert.Null(NotificationSystem.FoodEmptyDelay(Now, 1, At(-10), 10));
    }

    [Fact]
    public void Before_the_login_nothing_is_scheduled_and_nothing_is_cancelled()
    {
        Errands(60);
        AppLogin.Logout();
        GameLoop.NotifyPause(true);
        Assert.Empty(Notices.Scheduled);
        Notices.Schedule(new LocalNotification(NotificationSystem.CHANNEL_ID, 9, "t", "x", DateTime.Now));
        GameLoop.NotifyPause(false);
        Assert.Single(Notices.Scheduled);
    }
}
