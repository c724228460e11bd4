using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Applet;
using Vorn.Engine;

/// <summary>
/// What the marketing-analytics package offers the game: setup, in-app messages, push registration, the user id,
/// profile values, events with or without properties, and purchases.
/// </summary>
public interface IMarketingAdapter
{
    void Setup(string token);
    void SetInAppMessagesOnForeground(bool enabled);
    void EnablePushNotification();
    /// <summary>Hands the push-messaging package's registration tokens to <paramref name="onToken"/>; its messages are not used.</summary>
    void SubscribePush(Action<string> onToken);
    void SetPushRegistrationId(string id);
    void SetUserId(string userId);
    void SetProfile(string key, int value);
    void SetProfile(string key, string value);
    void Track(string eventName);
    void Track(string eventName, string propertiesJson);
    void TrackPurchase(string contentId, float price, string currency, string propertiesJson);
    void ShowInAppMessage();
}

/// <summary>
/// The desktop's marketing package: it sends nothing, records every call, and appends each as a line to the
/// file it was given (a development switch names it), so that a developer can read what would have gone out.
/// </summary>
public sealed class MarketingRecorder(string? file = null) : CallRecorder, IMarketingAdapter
{
    public string? File { get; } = string.IsNullOrEmpty(file) ? null : file;

    public void Setup(string token) => Write(nameof(Setup), "token");
    public void SetInAppMessagesOnForeground(bool enabled) => Write(nameof(SetInAppMessagesOnForeground), enabled);
    public void EnablePushNotification() => Write(nameof(EnablePushNotification));
    public void SubscribePush(Action<string> onToken) => Write(nameof(SubscribePush));
    public void SetPushRegistrationId(string id) => Write(nameof(SetPushRegistrationId), id);
    public void SetUserId(string userId) => Write(nameof(SetUserId), userId);
    public void SetProfile(string key, int value) => Write(nameof(SetProfile), key, value);
    public void SetProfile(string key, string value) => Write(nameof(SetProfile), key, "\"" + value + "\"");
    public void Track(string eventName) => Write(nameof(Track), eventName);
    public void Track(string eventName, string propertiesJson) => Write(nameof(Track), eventName, propertiesJson);
    public void TrackPurchase(string contentId, float price, string currency, string propertiesJson) =>
        Write(nameof(TrackPurchase), contentId, price, currency, propertiesJson);
    public void ShowInAppMessage() => Write(nameof(ShowInAppMessage));

    private void Write(string name, params object?[] args)
    {
        // The token is a key: the record names the call, never the key.
        Record(name, args);
        if (File is null)
            return;
        try
        {
            System.IO.File.AppendAllText(File, Calls[^1] + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("MarketingRecorder: cannot write " + File + ": " + ex.Message);
        }
    }
}

namespace Vorn
{
    /// <summary>The marketing package's settings: its app token (a build setting, empty as shipped) and the recorder's file.</summary>
    public static class MarketingConfig
    {
        private static string? s_token;

        static MarketingConfig() => EngineTestReset.Register(static () =>
        {
            s_token = null;
            RecordFile = null;
        });

        /// <summary>The app token; empty leaves the adapter inert. Tests set their own.</summary>
        public static string SDK_TOKEN
        {
            get => s_token ?? BuildSettings.Current.MarketingToken;
            set => s_token = value;
        }

        /// <summary>Where the desktop recorder writes what the package would send; none by default.</summary>
        public static string? RecordFile { get; set; }
    }
}

/// <summary>
/// The marketing-analytics wrapper. It starts once, at the logo, and only with an app token; without one it
/// creates nothing and every operation returns at once. The user-profile pushes also wait for a logged-in account.
/// </summary>
public sealed class VornMarketing : Behaviour
{
    public const string OBJECT_NAME = "Tavisk";

    static VornMarketing() => EngineTestReset.Register(Reset);

    /// <summary>The marketing event names, sent as written (two misspellings included: servers count them so).</summary>
    public static class Event
    {
        public const string TUTORIAL_GACHA_RESULT = "[Display]tutorial_gacha_result";
        public const string DOWNLOAD_COMPLETE = "[Display]download_complete";
        public const string FIRST_GACHA_RESULT = "[Display]first_gacha_result";
        public const string BEGINNER_LOGINBONUS = "[Display]beginner_loginbonus";
        public const string LOGINBONUS = "[Display]loginbonus";
        public const string HOME = "[Display]home";
        public const string QUEST_START = "[Display]quest_start";
        public const string QUEST_FROM_BATTLE = "[Display]quest_form_battle";
        public const string QUEST_FROM_LOSE_BATTLE = "[Display]quest_from_lose_battle";
        public const string MAIN_QUEST = "[Display]main_quest";
        public const string DAILY_QUEST = "[Display]daily_quest";
        public const string EVENT_QUEST = "[Display]event_quest";
        public const string BEGINNER_MISSION = "[Display]beginner_mission";
        public const string DAILY_MISSION_END = "[Display]daily_mission_end";
        public const string WEEKLY_MISSION_END = "[Display]weekly_mission_end";
        public const string MAIN_MISSION_END = "[Display]main_mission_end";
        public const string SUB_MISSION_END = "[Display]sub_mission_end";
        public const string EVENT_MISSION_END = "[Display]event_mission_end";
        public const string UNIT_DETAILS = "[Display]unit_details";
        public const string UNIT_POWERUP = "[Display]unit_powerup";
        public const string UNIT_PROMOTE = "[Display]unit_promote";
        public const string UNIT_LIMITBREAK = "[Display]unit_limitbreak";
        public const string UNIT_AWAKEN = "[Display]unit_awaken";
        public const string UNIT_EQUIP = "[Display]unit_equip";
        public const string PICTURE_DETAILS = "[Display]picture_details";
        public const string PICTURE_POWERUP = "[Display]picture_powerup";
        public const string PICTURE_LIMITBREAK = "[Display]picture_limitbreak";
        public const string PHANTASMBOX_RENOVATION_END = "[Display]phantasmbox_renovation_end";
        public const string GATHER_PHANTASM_POINT = "[Display]gather_phantasm_point";
        public const string GOLDBOX_RENOVATION_END = "[Display]goldbox_renovation_end";
        public const string GATHER_GOLD = "[Display]gather_gold";
        public const string LECTUREROOM_END = "[Display]lectureroom_end";
        public const string TRAININGROOM_END = "[Display]trainingroom_end";
        public const string TEAM_UPDATE = "[Display]team_update";
        public const string DISPATCH_END = "[Display]dispatch_end";
        public const string SHOP_TOP = "[Dsplay]shop_top";
        public const string BUY_END = "[Display]buy_end";
        public const string COSTUME_BUY_END = "[Display]costume_buy_end";
        public const string PAYMENT_END = "[Display]payment_end";
        public const string VALUE_PACK_BUY_END = "[Display]value_pack_buy_end";
        public const string ORB_EXCHANGE_END = "[Display]orb_exchange_end";
        public const string EXCHANGE_END = "[Display]exchange_end";
        public const string EVENT_EXCHANGE_END = "[Display]event_exchange_end";
        public const string PIECE_EXCHANGE_END = "[Display]piece_exchange_end";
        public const string GOLD_EXCHANGE_END = "[Display]gold_exchange_end";
        public const string GACHA_TOP = "[Display]gacha_top";
        public const string GACHA_RESULT = "[Display]gacha_result";
        public const string SP_GACHA_RESULT = "[Display]sp_gacha_result";
        public const string LIMITED_GACHA_RESULT = "[Display]limited_gacha_result";
        public const string NORMAL_GACHA_RESULT = "[Display]normal_gacha_result";
        public const string TICKET_GACHA_RESULT = "[Display]ticket_gacha_result";
        public const string ALBUM_TOP = "[Display]album_top";
        public const string PLAY_STORY = "[Display]play_story";
        public const string UNIT_VOICE_UPDATE = "[Push]unit_voice_update";
        public const string MAIL_RECEIVE = "[Display]mail_receive";
        public const string SWITCH_DO = "[Display]switch_do";
        public const string FAVORITE_UNIT_UPDATE = "[Display]favorite_unit_update";
    }

    private static VornMarketing? m_this;

    /// <summary>The package; the desktop's recorder unless a test sets another before <see cref="Initialize"/>.</summary>
    public static IMarketingAdapter? Adapter { get; set; }

    /// <summary>The quest being started, set by formation and read again when its battle ends.</summary>
    public static string title = "";
    public static bool is_main_quest;
    public static bool is_daily_quest;
    public static bool is_event_quest;

    private static string m_purchase_item_name = "";
    private static PriceRecord? m_price;
    private static GachaRecord? m_gacha;
    private static GachaButtonRecord? m_gacha_button;

    public static bool IsStarted => m_this != null && !m_this.IsDestroyed;

    private static IMarketingAdapter? Package => IsStarted ? Adapter : null;

    private static readonly JsonSerializerOptions s_json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Back to the state before <see cref="Initialize"/> (tests).</summary>
    public static void Reset()
    {
        m_this = null;
        Adapter = null;
        m_purchase_item_name = "";
        m_price = null;
        m_gacha = null;
        m_gacha_button = null;
        title = "";
        is_main_quest = is_daily_quest = is_event_quest = false;
    }

    /// <summary>
    /// With a token: the persistent "Tavisk" object, the package set up, push registration, and the device's
    /// notification, version and platform values. Without one: nothing.
    /// </summary>
    public static void Initialize()
    {
        var token = Vorn.MarketingConfig.SDK_TOKEN;
        if (string.IsNullOrEmpty(token) || IsStarted)
            return;
        Adapter ??= new MarketingRecorder(Vorn.MarketingConfig.RecordFile);
        m_this = PersistentObjects.Create<VornMarketing>(null, OBJECT_NAME);
        var package = Adapter;
        package.SetInAppMessagesOnForeground(false);
        package.Setup(token);
        package.EnablePushNotification();
        package.SubscribePush(id => Package?.SetPushRegistrationId(id));
        // A desktop asks no permission to show the game's notifications.
        SetUserProfile("is_device_notification_enable", true);
        NotificationUpdate();
        SetUserProfile("app_version", CMDVersionInfo.Load().appVersion.ToString(CultureInfo.InvariantCulture));
        SetUserProfile("os_type", Platform.getName());
    }

    /// <summary>An int as an integer, a long cut to an int, a bool as "TRUE" or "FALSE", anything else as its text.</summary>
    public static void SetUserProfile(string key, object? value)
    {
        if (Package is not { } package)
            return;
        switch (value)
        {
            case int i:
                package.SetProfile(key, i);
                break;
            case long l:
                package.SetProfile(key, unchecked((int)l));
                break;
            case bool b:
                package.SetProfile(key, b ? "TRUE" : "FALSE");
                break;
            default:
                package.SetProfile(key, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
                break;
        }
    }

    /// <summary>
    /// An event; with two or more elements they are taken as key and value pairs (an odd last one dropped) and
    /// sent as JSON properties. Fewer than two send the name alone.
    /// </summary>
    public static void Track(string eventName, params object?[] keyValues)
    {
        if (Package is not { } package)
            return;
        if (keyValues is not { Length: >= 2 })
        {
            package.Track(eventName);
            return;
        }
        package.Track(eventName, Properties(keyValues));
    }

    public static string Properties(object?[] keyValues)
    {
        var pairs = new Dictionary<string, object?>();
        for (var i = 0; i + 1 < keyValues.Length; i += 2)
            pairs[Convert.ToString(keyValues[i], CultureInfo.InvariantCulture) ?? ""] = keyValues[i + 1];
        return JsonSerializer.Serialize(pairs, s_json);
    }

    /// <summary>
    /// After a successful login: the package's user id is the public id and "flag" its last digit modulo 2 (0 for
    /// an id that does not end with a digit); then the user profile and the favourite unit.
    /// </summary>
    public static void Login(string publicId)
    {
        if (Package is not { } package)
            return;
        package.SetUserId(publicId);
        SetUserProfile("flag", Flag(publicId));
        // This runs just before the login marks the player logged in, so it pushes the profile itself rather
        // than through the logged-in guard, which would drop the first login's push.
        PushUser();
        PushFavorite();
    }

    public static int Flag(string publicId) => publicId.Length > 0 && char.IsAsciiDigit(publicId[^1]) ? (publicId[^1] - '0') % 2 : 0;

    public static void UserUpdate()
    {
        if (IsStarted && AppLogin.IsLoggedIn)
            PushUser();
    }

    public static void FavoriteUpdate()
    {
        if (IsStarted && AppLogin.IsLoggedIn)
            PushFavorite();
    }

    public static void PlayDataUpdate()
    {
        if (IsStarted && AppLogin.IsLoggedIn)
            PushLastEpisode();
    }

    /// <summary>The five notification switches of the settings, each as "TRUE" when above 0.</summary>
    public static void NotificationUpdate()
    {
        if (!IsStarted)
            return;
        (string Profile, string Key)[] switches =
        [
            ("is_notification_dispatch", NotificationSystem.DISPATCH_END_KEY),
            ("is_notification_phantasmbox", NotificationSystem.PHANTASM_BOX_FULL_KEY),
            ("is_notification_goldbox", NotificationSystem.GOLD_BOX_FULL_KEY),
            ("is_notification_lectureroom", NotificationSystem.FOOD_EMPTY_KEY),
            ("is_notification_trainingroom", NotificationSystem.TRAINING_ROOM_END_KEY),
        ];
        foreach (var (profile, key) in switches)
            SetUserProfile(profile, NotificationSystem.IsOn(key));
    }

    private static void PushUser()
    {
        if (!User.IsValid())
            return;
        var user = User.This()!;
        if (user.progress_value > 6)
            SetUserProfile("is_tutorial_complete", 1);
        SetUserProfile("player_level", user.level);
        SetUserProfile("beginner_mission_progress", user.progress_value);
        SetUserProfile("album_unit_count", user.album?.unit_list?.Count ?? 0);
        SetUserProfile("album_picture_count", user.album?.picture_list?.Count ?? 0);
        SetUserProfile("phantasm_point", user.phantasm_point?.points ?? 0);
        SetUserProfile("gold", user.gold);
        SetUserProfile("crystal", user.crystal);
        SetUserProfile("gacha_ticket", 0);
        SetUserProfile("orb_total", user.orb?.Total ?? 0);
        SetUserProfile("orb_free", user.orb?.free ?? 0);
        SetUserProfile("orb_purchase", user.orb?.purchased ?? 0);
        if (user.phantasm_box?.level > 1)
            SetUserProfile("is_phantasmbox_levelup", 1);
        if (user.gold_box?.level > 1)
            SetUserProfile("is_goldbox_levelup", 1);
        SetUserProfile("delivery_rest_days", user.delivery_list?.Sum(d => d.rest_days) ?? 0);
        PushLastEpisode();
        // The user model keeps no grand-stories list of the album yet: none is counted.
        SetUserProfile("album_grandstories_count", 0);
    }

    private static void PushFavorite()
    {
        if (!User.IsValid())
            return;
        var user = User.This()!;
        var unit = user.favorite is { } favorite ? user.unit?.Find(favorite.user_unit_id) : null;
        var name = unit is null ? null : MasterDB.This().Unit?.Find(unit.unit_id)?.name;
        SetUserProfile("favorite_unit_name", name ?? "");
    }

    private static void PushLastEpisode()
    {
        if (!User.IsValid())
            return;
        var last = LastEpisodeId(MasterDB.This(), User.This()!);
        if (last > 0)
            SetUserProfile("last_episode_id", last);
    }

    /// <summary>
    /// The newest cleared main-story episode: main chapters, their normal sections and their episodes, each from
    /// the highest number down; a story episode counts once read, a battle once cleared at normal. 0 without any.
    /// </summary>
    public static int LastEpisodeId(MasterDB db, UserData.UserImpl user)
    {
        var chapters = db.Chapter?.FindAll(c => c.event_id == 0) ?? [];
        foreach (var chapter in chapters.OrderByDescending(c => c.number))
        {
            var sections = db.Section?.FindAll(s => s.chapter_id == chapter.id && s.mode == SectionMaster.MODE_NORMAL) ?? [];
            foreach (var section in sections.OrderByDescending(s => s.number))
            {
                var episodes = db.Episode?.FindAll(e => e.section_id == section.id) ?? [];
                foreach (var episode in episodes.OrderByDescending(e => e.number))
                {
                    var play = user.FindQuestPlayData(episode.id);
                    if (play is null)
                        continue;
                    bool cleared = episode.type == 1 ? play.scenario_status > 0 : play.normal.status > 1;
                    if (cleared)
                        return episode.id;
                }
            }
        }
        return 0;
    }

    /// <summary>The home's mission and mail badges, as the profile values of forgotten missions and mail (1 shown, 0 not).</summary>
    public static void MissionUpdate(int badge) => SetUserProfile("is_mission_forget", badge);

    public static void MailUpdate(int badge) => SetUserProfile("is_mail_forget", badge);

    /// <summary>The end of a quest battle: always the battle event, the lost one when lost, then the quest's kind; each with its title.</summary>
    public static void BattleEnd(bool won)
    {
        if (!IsStarted)
            return;
        Track(Event.QUEST_FROM_BATTLE, "title", title);
        if (!won)
            Track(Event.QUEST_FROM_LOSE_BATTLE, "title", title);
        if (is_main_quest)
            Track(Event.MAIN_QUEST, "title", title);
        if (is_daily_quest)
            Track(Event.DAILY_QUEST, "title", title);
        if (is_event_quest)
            Track(Event.EVENT_QUEST, "title", title);
    }

    /// <summary>A mission's reward taken: the event of its kind; an id of 0 or less sends all five kinds.</summary>
    public static void MissionEnd(int missionId)
    {
        if (!IsStarted)
            return;
        if (missionId <= 0)
        {
            foreach (var name in new[] { Event.MAIN_MISSION_END, Event.SUB_MISSION_END, Event.DAILY_MISSION_END, Event.WEEKLY_MISSION_END, Event.EVENT_MISSION_END })
                Track(name);
            return;
        }
        var name2 = MasterDB.This().Mission?.Find(missionId)?.type switch
        {
            MissionMaster.TYPE_MAIN => Event.MAIN_MISSION_END,
            MissionMaster.TYPE_SUB => Event.SUB_MISSION_END,
            MissionMaster.TYPE_DAILY => Event.DAILY_MISSION_END,
            MissionMaster.TYPE_WEEKLY => Event.WEEKLY_MISSION_END,
            MissionMaster.TYPE_EVENT => Event.EVENT_MISSION_END,
            _ => null,
        };
        if (name2 != null)
            Track(name2);
    }

    /// <summary>Remembers the goods of a real-money purchase about to start (also while inert).</summary>
    public static void PaymentStart(MasterRecord<int>? record)
    {
        (string? name, int priceId) = record switch
        {
            PayShopRecord p => (p.name, p.price_id),
            DeliveryRecord d => (d.name, d.price_id),
            ValuePackShopRecord v => (v.name, v.price_id),
            _ => ((string?)null, 0),
        };
        m_purchase_item_name = name ?? "";
        m_price = MasterDB.This().Price?.Find(priceId);
    }

    /// <summary>The confirmed purchase of the goods <see cref="PaymentStart"/> remembered, then its two events.</summary>
    public static void PaymentEnd()
    {
        if (Package is not { } package)
            return;
        package.TrackPurchase(m_price?.GetProductId() ?? "", m_price?.GetPrice() ?? 0, m_price?.GetPriceSymbol() ?? "",
            Properties(["content_name", m_purchase_item_name, "num_items", 1]));
        Track(Event.BUY_END, "name", m_purchase_item_name);
        Track(Event.PAYMENT_END, "name", m_purchase_item_name);
    }

    /// <summary>An exchange: the general event, then the gold (3), piece (4) or event (5) shop's own.</summary>
    public static void Exchange(int shopType, string name)
    {
        if (!IsStarted)
            return;
        Track(Event.EXCHANGE_END, "name", name);
        var own = shopType switch
        {
            3 => Event.GOLD_EXCHANGE_END,
            4 => Event.PIECE_EXCHANGE_END,
            5 => Event.EVENT_EXCHANGE_END,
            _ => null,
        };
        if (own != null)
            Track(own, "name", name);
    }

    /// <summary>Remembers the gacha and its button of a confirmed draw for <see cref="GachaResult"/> (also while inert).</summary>
    public static void GachaDo(GachaRecord? gacha, int buttonId)
    {
        m_gacha = gacha;
        m_gacha_button = MasterDB.This().GachaButton?.Find(buttonId);
    }

    /// <summary>The remembered draw's result: "[Display]gacha_result", then its kind, each with the gacha's name.</summary>
    public static void GachaResult()
    {
        if (!IsStarted)
            return;
        var name = m_gacha?.name ?? "";
        Track(Event.GACHA_RESULT, "name", name);
        Track(GachaResultKind(m_gacha, m_gacha_button), "name", name);
    }

    /// <summary>Ticket, stock-limited, limited-period (both bounds given, at most 365 days apart) or normal.</summary>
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

    private static bool TryDate(string? text, out DateTime value)
    {
        value = default;
        return !string.IsNullOrEmpty(text) && DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out value);
    }

    public static void ShowInAppMessage() => Package?.ShowInAppMessage();
}
