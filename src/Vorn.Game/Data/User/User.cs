using System.Globalization;
using Applet;
using UserData;
using Vorn.Engine;

/// <summary>
/// The process-wide user model: the client's copy of the player's state. The login reply fills it
/// whole; every later successful reply patches it through <see cref="FromJsonOverwrite"/>.
/// </summary>
public partial class User : UserImpl
{
    public const string TUTORIAL_COMPLETE_KEY = "Tutorial_complete";
    public const int TUTORIAL_COMPLETE_VALUE = 8;

    private static User? m_this;

    static User() => EngineTestReset.Register(static () => m_this = null);

    public string public_id = "";
    public string open_id = "";
    public bool is_first_share;
    public string user_id = "";
    public string device_id = "";
    public bool isGotLoginBouns;
    public bool isGotEventLoginBouns;
    /// <summary>The daily login bonus of the login reply.</summary>
    public LoginResponse.Loginbonus loginbonus = new();
    /// <summary>The event login bonuses of the login reply.</summary>
    public LoginResponse.EventLoginbonus[] event_loginbonus = [];
    public bool isDisplayedFigureCampaign;
    /// <summary>The quest progress graph, created with the user.</summary>
    public readonly PlayData playdata;
    public int put_event_badge;
    public int put_exchange_badge;

    public User() => playdata = new PlayData(this);

    /// <summary>The user, or null (with an error report) before the first login reply.</summary>
    public static User? This()
    {
        if (m_this is null)
        {
            const string message = "loginの前にUserにアクセスしました。";
            Log.Error(message);
            ZvEvent.app_error(message, ZvEvent.errorCode.DEF);
        }
        return m_this;
    }

    public static bool IsValid() => m_this is not null;

    /// <summary>A new, empty user becomes the user; the old one is dropped.</summary>
    public static User Create()
    {
        m_this = new User();
        // A hook set by hand (tests) stays; otherwise every later reply reaches this model.
        if (NetworkSystem.UserModel is NoUserModel)
            NetworkSystem.UserModel = UserModelHook.Instance;
        return m_this;
    }

    public static void Delete() => m_this = null;

    public void SetPublicID(string id) => public_id = id ?? "";

    public void SetOpenID(string id) => open_id = id ?? "";

    public void SetShare(bool first) => is_first_share = first;

    public void SetUserID(string id)
    {
        user_id = id ?? "";
        Log.Warning("储存UserID: " + Redact.Id(user_id));
    }

    public void SetDeviceID(string id) => device_id = id ?? "";

    public void SetLoginBonus(LoginResponse.Loginbonus bonus) => loginbonus = bonus ?? new();

    public void SetEventLoginBonus(LoginResponse.EventLoginbonus[] bonuses) => event_loginbonus = bonuses ?? [];

    /// <summary>Applies a successful reply's user-data members to the user in place.</summary>
    public void FromJsonOverwrite(string json) => FromJsonOverwrite(ReplyJson.Parse(json));

    /// <summary>The same for a reply already read.</summary>
    public void FromJsonOverwrite(ReplyJson json)
    {
        if (json.Error != null)
        {
            Log.Error("ユーザデータを読めません: " + json.Error);
            return;
        }
        if (json.Value is not JsonMap reply)
            return;

        int previousProgress = progress_value;
        if (reply.TryGetValue("user_update", out object? delta))
        {
            Update(delta);
            VornMarketing.UserUpdate();
        }
        if (progress_value != previousProgress)
        {
            VornMarketing.Track(VornMarketing.Event.BEGINNER_MISSION, "progress", previousProgress);
            if (progress_value == 1)
                VornMarketing.Track(VornMarketing.Event.TUTORIAL_GACHA_RESULT);
            else if (progress_value == 7)
                VornMarketing.Track(VornMarketing.Event.FIRST_GACHA_RESULT);
        }
        if (reply.TryGetValue("remove_user_unit_id_list", out object? units) && unit is not null)
            UserApplet<UserUnit, long>.RemoveList(unit.unit_list, units);
        if (reply.TryGetValue("remove_user_picture_id_list", out object? pictures) && picture is not null)
            UserApplet<UserPicture, long>.RemoveList(picture.picture_list, pictures);
        if (reply.TryGetValue("remove_user_dispatch_id", out object? dispatchId) && dispatch is not null)
        {
            if (UserValue.TryLong(dispatchId, out long id))
                UserApplet<UserDispatch, long>.RemoveElement(dispatch.dispatch_list, id);
        }
        if (reply.TryGetValue("tavisk", out object? profile) && profile is JsonMap profileMembers)
        {
            foreach (var (key, value) in profileMembers)
                VornMarketing.SetUserProfile(key, value);
        }
        if (reply.TryGetValue("put_event_badge", out object? eventBadge))
            put_event_badge = Badge("put_event_badge", eventBadge, put_event_badge);
        if (reply.TryGetValue("put_exchange_badge", out object? exchangeBadge))
            put_exchange_badge = Badge("put_exchange_badge", exchangeBadge, put_exchange_badge);
    }

    private static int Badge(string name, object? value, int current)
    {
        if (UserValue.TryInt(value, out int count))
            return count;
        UserUpdateReport.BadMember(new UserDataConversionException(name, "\"" + UserValue.Text(value) + "\" is no Int32"));
        return current;
    }

    protected override void OnQuestPlayDataMerged() => playdata.Update();

    protected internal override void OnTutorialComplete(string valueText)
    {
        Log.Info("-----------通过新手教程-------");
        var registry = RegistrySystem.This();
        string key = TUTORIAL_COMPLETE_KEY + device_id;
        if (!string.IsNullOrEmpty(registry.TryGetString(key, "")))
            return;
        registry.SetValue(key, valueText);
        registry.Write();
        ZqEvent.Tutorial_complete();
        ZqEvent.Chapter(0);
    }
}

/// <summary>The transport's way to the user model: present from the first login reply on.</summary>
internal sealed class UserModelHook : IUserModelUpdate
{
    public static readonly UserModelHook Instance = new();

    public bool Exists => User.IsValid();

    public void FromJsonOverwrite(ReplyJson reply)
    {
        if (User.IsValid())
            User.This()!.FromJsonOverwrite(reply);
    }
}
