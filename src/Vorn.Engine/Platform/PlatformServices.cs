namespace Vorn.Engine;

/// <summary>
/// The platform stand-ins the game reaches. An engine reset installs the headless fakes (confirmations
/// answered by a script); the window app installs the desktop ones with <see cref="UseDesktop"/>.
/// </summary>
public static class PlatformServices
{
    static PlatformServices()
    {
        UseHeadless();
        EngineTestReset.Register(UseHeadless);
    }

    public static IDeviceIdentity Device { get; set; } = null!;
    public static IAdvertisingId AdvertisingId { get; set; } = null!;
    public static IUrlOpener Browser { get; set; } = null!;
    public static ILocalNotifications Notifications { get; set; } = null!;
    public static IConfirmationPrompt Prompt { get; set; } = null!;
    public static IStore Store { get; set; } = null!;
    public static IPublisherSdk PublisherSdk { get; set; } = null!;

    /// <summary>Fakes for tests and the headless host.</summary>
    public static void UseHeadless()
    {
        var prompt = new ScriptedPrompt();
        var device = new FakeDeviceIdentity();
        Device = device;
        AdvertisingId = new FakeAdvertisingId();
        Browser = new FakeUrlOpener();
        Notifications = new FakeNotifications();
        Prompt = prompt;
        Store = new LocalStore(prompt);
        PublisherSdk = new LocalPublisherSdk(prompt, device);
    }

    /// <summary>The desktop's services; confirmations go on screen unless another <paramref name="prompt"/> is given.</summary>
    public static void UseDesktop(IConfirmationPrompt? prompt = null)
    {
        prompt ??= new ScreenPrompt();
        var device = new DesktopDeviceIdentity();
        Device = device;
        AdvertisingId = new DesktopAdvertisingId();
        Browser = new DesktopUrlOpener();
        (Notifications as IDisposable)?.Dispose();
        Notifications = new DesktopNotifications();
        Prompt = prompt;
        Store = new LocalStore(prompt);
        PublisherSdk = new LocalPublisherSdk(prompt, device);
    }
}
