using Vorn.Engine;

namespace Applet;

/// <summary>The API transport: a plain object created on first use; its routines run on the game root.</summary>
public sealed partial class NetworkSystem
{
    private static NetworkSystem? m_this;

    /// <summary>The embedded web view the web view dialog shows, which the transport hides behind its error dialogs.</summary>
    public static IWebView? webviewObject;

    static NetworkSystem() => EngineTestReset.Register(static () =>
    {
        m_this = null;
        webviewObject = null;
    });

    public static NetworkSystem This() => m_this ??= new NetworkSystem();

    private NetworkSystem()
    {
        // The stored server address is read here, so the settings file is read while the game
        // root is being built, before the input gate and the popups exist.
        m_serverIP = RegistrySystem.This().TryGetString("SERVER_IP", "");
    }

    private readonly string m_serverIP;
}
