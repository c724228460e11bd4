/// <summary>What the marketing-analytics package offers the game.</summary>
public interface IMarketingAdapter
{
    void SetUserId(string userId);
    void UserUpdate();
    void SetUserProfile(string key, object? value);
    void Track(string eventName, object?[] keyValues);
    void FavoriteUpdate();
    void PlayDataUpdate();
    void BattleEnd(bool won);
    void ShowInAppMessage();
}

/// <summary>The adapter of a build without the marketing package: every call does nothing.</summary>
public sealed class InertMarketingAdapter : IMarketingAdapter
{
    public void SetUserId(string userId) { }
    public void UserUpdate() { }
    public void SetUserProfile(string key, object? value) { }
    public void Track(string eventName, object?[] keyValues) { }
    public void FavoriteUpdate() { }
    public void PlayDataUpdate() { }
    public void BattleEnd(bool won) { }
    public void ShowInAppMessage() { }
}

/// <summary>
/// The marketing-analytics wrapper. It stays inert until started with a non-empty app token;
/// the user-profile pushes also wait for a logged-in account.
/// </summary>
public static class VornMarketing
{
    static VornMarketing() => Vorn.Engine.EngineTestReset.Register(Reset);

    /// <summary>The marketing event names.</summary>
    public static class Event
    {
        public const string BEGINNER_MISSION = "BEGINNER_MISSION";
        public const string TUTORIAL_GACHA_RESULT = "TUTORIAL_GACHA_RESULT";
        public const string FIRST_GACHA_RESULT = "FIRST_GACHA_RESULT";
        public const string SWITCH_DO = "[Display]switch_do";
        public const string UNIT_DETAILS = "[Display]unit_details";
        public const string UNIT_LIMITBREAK = "[Display]unit_limitbreak";
        public const string UNIT_PROMOTE = "[Display]unit_promote";
        public const string UNIT_AWAKEN = "[Display]unit_awaken";
        public const string UNIT_POWERUP = "[Display]unit_powerup";
        public const string DownloadComplete = "[Display]download_complete";
        public const string GACHA_TOP = "[Display]gacha_top";
        public const string GACHA_RESULT = "[Display]gacha_result";
        public const string TICKET_GACHA_RESULT = "[Display]ticket_gacha_result";
        public const string SP_GACHA_RESULT = "[Display]sp_gacha_result";
        public const string LIMITED_GACHA_RESULT = "[Display]limited_gacha_result";
        public const string NORMAL_GACHA_RESULT = "[Display]normal_gacha_result";
    }

    // The draw whose result the next result event reports.
    private static GachaRecord? s_gacha;
    private static GachaButtonRecord? s_gachaButton;

    /// <summary>Remembers the gacha and its button of a confirmed draw for <see cref="GachaResult"/>.</summary>
    public static void GachaDo(GachaRecord? gacha, int buttonId)
    {
        s_gacha = gacha;
        s_gachaButton = MasterDB.This().GachaButton?.Find(buttonId);
    }

    /// <summary>
    /// The result of the remembered draw: "[Display]gacha_result", then the ticket, stock-limited, limited-period
    /// (both bounds given, at most 365 days apart) or normal kind.
    /// </summary>
    public static void GachaResult()
    {
        if (!Ready)
            return;
        Adapter.Track(Event.GACHA_RESULT, []);
        Adapter.Track(GachaResultKind(s_gacha, s_gachaButton), []);
    }

    public static string GachaResultKind(GachaRecord? gacha, GachaButtonRecord? button)
    {
        if (gacha?.type == GachaMaster.TYPE_TICKET)
            return Event.TICKET_GACHA_RESULT;
        if (button?.stock > 0)
            return Event.SP_GACHA_RESULT;
        if (TryDate(gacha?.start_at, out var start) && TryDate(gacha?.end_at, out var end) && (end - start).TotalDays <= 365)
            return Event.LIMITED_GACHA_RESULT;
        return Event.NORMAL_GACHA_RESULT;
    }

    private static bool TryDate(string? text, out DateTime value) =>
        DateTime.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out value) && text!.Length > 0;

    public static IMarketingAdapter Adapter { get; set; } = new InertMarketingAdapter();

    public static bool IsStarted { get; private set; }

    /// <summary>The quest being started, set by formation and read again when its battle ends.</summary>
    public static string title = "";
    public static bool is_main_quest;
    public static bool is_daily_quest;
    public static bool is_event_quest;

    /// <summary>Starts the wrapper; an empty token leaves it inert.</summary>
    public static void Start(string? appToken) => IsStarted = !string.IsNullOrEmpty(appToken);

    /// <summary>Back to the state before <see cref="Start"/> (tests).</summary>
    public static void Reset()
    {
        IsStarted = false;
        s_gacha = null;
        s_gachaButton = null;
        Adapter = new InertMarketingAdapter();
        title = "";
        is_main_quest = is_daily_quest = is_event_quest = false;
    }

    private static bool Ready => IsStarted;
    private static bool ReadyAndLoggedIn => IsStarted && AppLogin.IsLoggedIn;

    /// <summary>
    /// After a successful login: the package's user id is the public id, and "flag" is the public id's last digit
    /// modulo 2 (not set when it does not end with a digit); then the user profile and the favourite unit.
    /// </summary>
    public static void Login(string publicId)
    {
        if (!Ready)
            return;
        Adapter.SetUserId(publicId);
        if (publicId.Length > 0 && char.IsAsciiDigit(publicId[^1]))
            SetUserProfile("flag", (publicId[^1] - '0') % 2);
        // This runs just before the login marks the player logged in, so it pushes the profile itself rather
        // than through the logged-in guard, which would drop the first login's push.
        Adapter.UserUpdate();
        Adapter.FavoriteUpdate();
    }

    public static void UserUpdate()
    {
        if (ReadyAndLoggedIn)
            Adapter.UserUpdate();
    }

    public static void SetUserProfile(string key, object? value)
    {
        if (Ready)
            Adapter.SetUserProfile(key, value);
    }

    public static void Track(string eventName, params object?[] keyValues)
    {
        if (Ready)
            Adapter.Track(eventName, keyValues);
    }

    public static void FavoriteUpdate()
    {
        if (ReadyAndLoggedIn)
            Adapter.FavoriteUpdate();
    }

    /// <summary>The home's mission and mail badges, as the profile values of forgotten missions and mail (1 shown, 0 not).</summary>
    public static void MissionUpdate(int badge) => SetUserProfile("is_mission_forget", badge);

    public static void MailUpdate(int badge) => SetUserProfile("is_mail_forget", badge);

    public static void PlayDataUpdate()
    {
        if (ReadyAndLoggedIn)
            Adapter.PlayDataUpdate();
    }

    public static void BattleEnd(bool won)
    {
        if (Ready)
            Adapter.BattleEnd(won);
    }

    public static void ShowInAppMessage()
    {
        if (Ready)
            Adapter.ShowInAppMessage();
    }
}
