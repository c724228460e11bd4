using Applet;
using Vorn.Engine;

/// <summary>
/// Where the downloadable content lies and in which version (from the <c>version_get</c> reply), and the
/// loading pictures (from the <c>login</c> reply).
/// </summary>
public static class AssetLoaderSettings
{
    static AssetLoaderSettings() => EngineTestReset.Register(Reset);

    public static int AppVersion { get; private set; }
    public static int ResouceVersion { get; private set; }
    public static string AssetBundlePath { get; private set; } = "";
    public static string MasterPath { get; private set; } = "";
    public static string ResourcePath { get; private set; } = "";
    public static LoginResponse.LoadingInfo? LoadingInfo { get; private set; }
    public static List<LoginResponse.LoadingInfo> LoadingInfoList { get; private set; } = [];

    /// <summary>The app's own copy of the content, beside the executable, as a URL.</summary>
    public static string StreamingAssetsPath => new Uri(Path.Combine(Path.GetFullPath(AppPaths.BuiltInFolder), "StreamingAssets")).AbsoluteUri;

    public static void SetVersionGet(VersionGetResponse response)
    {
        ResourcePath = Or(response.resource_path, StreamingAssetsPath + "/resource");
        MasterPath = Or(response.master_path, StreamingAssetsPath + "/master");
        AssetBundlePath = Or(response.assetbundle_path, StreamingAssetsPath + "/assetbundle/android");
        ResouceVersion = response.resource_version;
        AppVersion = response.version;
        NetworkSystem.This().SetResourceVersion(ResouceVersion);
    }

    /// <summary>
    /// Keeps the first loading picture of the reply, and shows a fixed set of six pictures, shuffled, while
    /// the loading scene downloads.
    /// </summary>
    public static void SetLogin(LoginResponse response)
    {
        LoadingInfo = response.loading_info is { Length: > 0 } list ? list[0] : null;
        var pictures = new List<LoginResponse.LoadingInfo>
        {
            Entry(2, "小林工房", "晨霧的庭園"),
            Entry(3, "青嵐", "星降之夜"),
            Entry(8, "夕凪堂", "紅葉小徑"),
            Entry(10, "白鷺社", "湖畔的約定"),
            Entry(17, "月影", "燈火祭"),
            Entry(19, "千歳屋", "春之旅人"),
        };
        for (int i = pictures.Count - 1; i > 0; i--)
        {
            int j = UniformRandom.Presentation.Range(0, i + 1);
            (pictures[i], pictures[j]) = (pictures[j], pictures[i]);
        }
        LoadingInfoList = pictures;
    }

    /// <summary>A base path and a name below it, with one slash between them.</summary>
    public static string Combine(string basePath, string name) =>
        basePath.Length == 0 ? name : basePath.TrimEnd('/') + "/" + name;

    private static LoginResponse.LoadingInfo Entry(int pictureId, string circle, string illustration) =>
        new() { picture_id = pictureId, circle_name = circle, illustrator_name = illustration };

    private static string Or(string? value, string fallback) => string.IsNullOrEmpty(value) ? fallback : value;

    private static void Reset()
    {
        AppVersion = ResouceVersion = 0;
        AssetBundlePath = MasterPath = ResourcePath = "";
        LoadingInfo = null;
        LoadingInfoList = [];
    }
}
