using Applet;

/// <summary>version_get: the current app version and where and in which version the resources are.</summary>
[Serializable]
public class VersionGetRequest : RequestPacket<VersionGetResponse>
{
    public int platform_type;

    public VersionGetRequest() : base("version_get") => platform_type = Platform.getType();
}

[Serializable]
public class VersionGetResponse : ResponsePacket
{
    public int version;
    public string resource_path = "";
    public string master_path = "";
    public string assetbundle_path = "";
    public int resource_version;

    public override bool IsEncryptionKeyUpdate() => false;
}
