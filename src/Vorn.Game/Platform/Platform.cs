/// <summary>
/// The platform the server is told about. The desktop client speaks as the Android client: the
/// server knows only those types and names.
/// </summary>
public static class Platform
{
    public const int TYPE_NONE = 0;
    public const int TYPE_ANDROID = 1;
    public const int TYPE_IOS = 2;

    public static int getType() => TYPE_ANDROID;

    public static string getName() => "Android";
}
