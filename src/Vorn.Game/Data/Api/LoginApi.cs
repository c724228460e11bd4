using Applet;
using Vorn.Engine;

/// <summary>login: logs the device's account in; its reply is the first whose key becomes the body key.</summary>
[Serializable]
public class LoginRequest : RequestPacket<LoginResponse>
{
    public string user_uuid = "";
    /// <summary>The account's device id kept by the login sequence; empty for a new install.</summary>
    public string device_id = "";
    /// <summary>The publisher's id token.</summary>
    public string device_token = "";
    public string country_code = "";
    /// <summary>1: the terms were accepted.</summary>
    public int is_agree;
    public int platform_type;
    public string device_info = "";
    public string os_info = "";
    /// <summary>The advertising id.</summary>
    public string user_unique_id = "";
    public ZqSDKLoginInfo zqsdk_login_info = new();

    public LoginRequest() : base("login")
    {
        platform_type = Platform.getType();
        device_info = PlatformServices.Device.Model;
        os_info = PlatformServices.Device.OperatingSystem;
        user_unique_id = NetworkSystem.This().GetAdvertisingId();
        user_uuid = NetworkSystem.This().GetUUID();
    }
}

[Serializable]
public class LoginResponse : ResponsePacket
{
    /// <summary>
    /// The new user, created with this record: the reply's "user" object fills it in place, so a login
    /// replaces the whole user model.
    /// </summary>
    public User user = User.Create();
    public string device_id = "";
    public bool is_first_login;
    public bool is_first_share;
    public string public_id = "";
    public string openid = "";
    public string user_id = "";
    public LoadingInfo[] loading_info = [];
    public Loginbonus loginbonus = new();
    public EventLoginbonus[] event_loginbonus = [];
    public string information_update_time = "";

    /// <summary>Credits of a loading picture.</summary>
    [Serializable]
    public class LoadingInfo
    {
        public int picture_id;
        public string circle_name = "";
        public string illustrator_name = "";
    }

    [Serializable]
    public class Loginbonus
    {
        public int day_count;
        public LoginbonusReward[] reward_list = [];
    }

    [Serializable]
    public class EventLoginbonus
    {
        public int event_id;
        public int day_count;
        public LoginbonusReward[] reward_list = [];
    }

    /// <summary>One reward as an object triple, with its new flag and unique id.</summary>
    [Serializable]
    public class LoginbonusReward
    {
        public int object_type;
        public int object_id;
        public int object_value;
        public int is_new;
        public long unique_id;
    }
}
