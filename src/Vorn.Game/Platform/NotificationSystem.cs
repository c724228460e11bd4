using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// Local notifications, on their persistent object; the game root creates it last. When the app goes to the
/// background it schedules one notice per kind for the server's timers (the first errand back, each box full, the
/// lecture room's food gone, the first training done), each unless its switch is off; coming back cancels them all.
/// </summary>
public sealed partial class NotificationSystem : Behaviour
{
    public const string CHANNEL_ID = "vorn_channel";
    public const string SMALL_ICON = "small";
    public const string LARGE_ICON = "large";

    public const string DISPATCH_END_KEY = "NotificationDispathEnd";
    public const string PHANTASM_BOX_FULL_KEY = "NotificationPhantasmBoxFull";
    public const string GOLD_BOX_FULL_KEY = "NotificationGoldBoxFull";
    public const string FOOD_EMPTY_KEY = "NotificationFoodEmpty";
    public const string TRAINING_ROOM_END_KEY = "NotificationTrainingRoomEnd";

    public const int DISPATCH_END = 1000;
    public const int PHANTASM_BOX_FULL = 2000;
    public const int GOLD_BOX_FULL = 3000;
    public const int FOOD_EMPTY = 4000;
    public const int TRAINING_ROOM_END = 5000;

    private static NotificationSystem? m_this;

    static NotificationSystem() => EngineTestReset.Register(static () => m_this = null);

    public static NotificationSystem This() => PersistentObjects.Get(ref m_this, null, "Notification");

    /// <summary>Whether a kind's switch is on (stored above 0; on when never stored).</summary>
    public static bool IsOn(string key) => RegistrySystem.This().TryGetInt(key, 1) > 0;

    protected override void Created() =>
        PlatformServices.Notifications.RegisterChannel(new NotificationChannel(CHANNEL_ID, "name", "description", NotificationImportance.High));

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            RegistAllNotification();
        else
            CancelNotification();
    }

    /// <summary>Cancels what was scheduled and schedules every kind again from the user model, once logged in.</summary>
    public void RegistAllNotification()
    {
        if (!AppLogin.IsLoggedIn || !MasterDB.This().IsLoaded)
            return;
        PlatformServices.Notifications.CancelAll();
        var now = GameSystem.This().Time.Now;
        RegistDispatchEndNotification(now);
        RegistPhantasmBoxFullNotification(now);
        RegistGoldBoxFullNotification(now);
        RegistFoodEmptyNotification(now);
        RegistTrainingRoomEndNotification(now);
    }

    public void CancelNotification()
    {
        if (AppLogin.IsLoggedIn)
            PlatformServices.Notifications.CancelAll();
    }

    public void RegistNotification(int code, string title, string text, long delaySeconds)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "notification {0} in {1} s: {2}", code, delaySeconds, title));
        PlatformServices.Notifications.Schedule(new LocalNotification(CHANNEL_ID, code, title, text,
            DateTime.Now.AddSeconds(delaySeconds), SMALL_ICON, LARGE_ICON));
    }

    public void RegistDispatchEndNotification(DateTime now) =>
        Earliest(now, User.This()?.dispatch?.dispatch_list.Select(d => d.end_time), DISPATCH_END, DISPATCH_END_KEY, "DISPATCH_END");

    public void RegistPhantasmBoxFullNotification(DateTime now) =>
        BoxFull(now, User.This()?.phantasm_box?.full_stock_time, PHANTASM_BOX_FULL, PHANTASM_BOX_FULL_KEY, "PHANTASM_BOX_FULL");

    public void RegistGoldBoxFullNotification(DateTime now) =>
        BoxFull(now, User.This()?.gold_box?.full_stock_time, GOLD_BOX_FULL, GOLD_BOX_FULL_KEY, "GOLD_BOX_FULL");

    public void RegistTrainingRoomEndNotification(DateTime now) =>
        Earliest(now, User.This()?.training_room?.unit_list.Select(u => u.training_finish_time), TRAINING_ROOM_END, TRAINING_ROOM_END_KEY,
            "TRAINING_ROOM_END");

    public void RegistFoodEmptyNotification(DateTime now)
    {
        if (!IsOn(FOOD_EMPTY_KEY))
            return;
        var room = User.This()?.lecture_room;
        if (FoodEmptyDelay(now, room?.unit?.unit_list.Count ?? 0, room?.food?.last_food_at, room?.food?.food_rest_value ?? 0) is { } delay)
            Regist(FOOD_EMPTY, "FOOD_EMPTY", delay);
    }

    /// <summary>
    /// Seconds from now until the food of the room runs out, or none: no units, no feeding time, no rates for that
    /// many units (or rates that use nothing), or the food already gone by the steps eaten since the feeding.
    /// </summary>
    public static long? FoodEmptyDelay(DateTime now, int unitCount, string? lastFoodAt, int foodRest)
    {
        if (unitCount == 0 || !GameTime.TryParseDate(lastFoodAt, out var last))
            return null;
        if (MasterDB.This().LectureRoom?.Find(unitCount) is not { consume_time: > 0, consume_food: > 0 } rates)
            return null;
        long elapsed = WholeSeconds(now - last);
        long steps = (long)Math.Floor(elapsed / (double)rates.consume_time);
        if (foodRest - steps * rates.consume_food <= 0)
            return null;
        double lasts = Math.Ceiling(foodRest / (double)rates.consume_food * rates.consume_time);
        return WholeSeconds(last.AddSeconds(lasts) - now);
    }

    /// <summary>A span in whole seconds, the nearest, a half going to the even neighbour.</summary>
    public static long WholeSeconds(TimeSpan span) => (long)Math.Round(span.TotalSeconds, MidpointRounding.ToEven);

    /// <summary>The smallest delay above 0 among the due times, or none when none is ahead.</summary>
    public static long? EarliestDelay(DateTime now, IEnumerable<string?> dueTimes)
    {
        long? best = null;
        foreach (var due in dueTimes)
            if (Delay(now, due) is > 0 and var delay && (best == null || delay < best))
                best = delay;
        return best;
    }

    private static long? Delay(DateTime now, string? due) =>
        GameTime.TryParseDate(due, out var at) ? WholeSeconds(at - now) : null;

    private void Earliest(DateTime now, IEnumerable<string?>? dueTimes, int code, string key, string textKey)
    {
        if (dueTimes != null && IsOn(key) && EarliestDelay(now, dueTimes) is { } delay)
            Regist(code, textKey, delay);
    }

    private void BoxFull(DateTime now, string? due, int code, string key, string textKey)
    {
        if (IsOn(key) && Delay(now, due) is > 0 and var delay)
            Regist(code, textKey, delay);
    }

    private void Regist(int code, string textKey, long delay)
    {
        var strings = MasterDB.This().CommonString;
        RegistNotification(code, strings?.Find("NOTIFICATION_" + textKey + "_TITLE")?.value ?? "",
            strings?.Find("NOTIFICATION_" + textKey + "_MESSAGE")?.value ?? "", delay);
    }
}
