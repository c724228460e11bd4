using System.Text.Json;
using Vorn.Engine;

/// <summary>The build's version record, read from the built-in resource "CMDVersionInfo".</summary>
[Serializable]
public class CMDVersionInfo
{
    public const string RESOURCE_NAME = "CMDVersionInfo";

    public int appVersion;
    public int resVersion;
    public int bundleVersionCode;
    public string bundleVersion = "";
    public string applicationIdentifier = "";

    /// <summary>The record of this build; an empty one (zeros) when the resource is absent or unreadable.</summary>
    public static CMDVersionInfo Load()
    {
        var text = BuiltInResources.Load<string>(RESOURCE_NAME);
        if (text == null)
            return new CMDVersionInfo();
        try
        {
            return JsonSerializer.Deserialize<CMDVersionInfo>(text, new JsonSerializerOptions { IncludeFields = true }) ?? new CMDVersionInfo();
        }
        catch (JsonException ex)
        {
            Log.Error("CMDVersionInfo: " + ex.Message);
            return new CMDVersionInfo();
        }
    }
}
