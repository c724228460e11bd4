using Applet;

/// <summary>
/// The version-check file (not an API call): fetched with the plain GET; a newer app version there than
/// this app's stops the login with its title and message.
/// </summary>
[Serializable]
public class CheckVersionRequest
{
    public string url = "";

    public CheckVersionRequest() =>
        url = BuildSettings.Current.VersionCheckHost + "/resource/file/CheckVersion_" + Platform.getName() + ".json";
}

[Serializable]
public class CheckVersionResponse
{
    public string Platform = "";
    public int AppVersion;
    public string Url = "";
    public string Title = "";
    public string Msg = "";
}
