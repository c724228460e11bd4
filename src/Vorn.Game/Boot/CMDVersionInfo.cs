using Vorn.Engine;

/// <summary>The build's version record, read from the built-in resource "cmdVersionInfo".</summary>
public static class CMDVersionInfo
{
    public const string RESOURCE_NAME = "cmdVersionInfo";

    [Serializable]
    public class VersionInfo
    {
        public int appVersion;
        public int resVersion;
        public int bundleVersionCode;
        public string bundleVersion = "";
        public string applicationIdentifier = "";
    }

    /// <summary>The record of this build, read anew on every call; all defaults when the resource is absent, empty or unreadable.</summary>
    public static VersionInfo Load()
    {
        var text = BuiltInResources.Load<string>(RESOURCE_NAME);
        Log.Info("VersionInfo json: " + text);
        if (string.IsNullOrWhiteSpace(text))
            return new VersionInfo();
        return BootFiles.Parse<VersionInfo>(RESOURCE_NAME, text) ?? new VersionInfo();
    }
}
