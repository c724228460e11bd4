using Applet;

/// <summary>game_init: the first call of the login sequence; answers the API and resource servers.</summary>
[Serializable]
public class GameInitRequest : RequestPacket<GameInitResponse>
{
    public int platform_type;

    public GameInitRequest() : base("game_init") => platform_type = Platform.getType();
}

/// <summary>Both addresses are the Base64 of their UTF-8 text, for <c>SetApiServer</c> and <c>SetResourceServer</c>.</summary>
[Serializable]
public class GameInitResponse : ResponsePacket
{
    public string api_server = "";
    public string resource_server = "";

    public override bool IsEncryptionKeyUpdate() => false;
}
