/// <summary>
/// The device and app record the publisher SDK bridge gathers; the login request carries it as
/// "zqsdk_login_info". Every field is text.
/// </summary>
[Serializable]
public class ZqSDKLoginInfo
{
    public string game_id = "";
    public string app_id = "";
    public string pack_name = "";
    public string channel_id = "";
    public string idfa = "";
    public string idfv = "";
    public string android_id = "";
    public string google_aid = "";
    public string adid = "";
    public string oaid = "";
    public string language = "";
    public string client_time = "";
    public string carrier = "";
    public string os_type = "";
    public string os_version = "";
    public string app_version = "";
    public string sdk_version = "";
    public string original_app_version = "";
    public string device_type = "";
    public string device_brand = "";
    public string device_model = "";
}
