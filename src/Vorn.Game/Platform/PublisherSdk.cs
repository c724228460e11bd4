/// <summary>What the game needs of the publisher SDK bridge that the core and the data layer call.</summary>
public interface IPublisherSdk
{
    /// <summary>The current time as whole seconds since 1970-01-01 00:00 UTC.</summary>
    long GetEventTime();

    /// <summary>The advertising id the SDK's platform side keeps; empty while not yet known.</summary>
    string GetAdid();

    /// <summary>The device and app record gathered by the bridge.</summary>
    ZqSDKLoginInfo GetLoginInfo();
}

/// <summary>Stand-in bridge: the machine's clock, no advertising id, an empty device record.</summary>
public sealed class FakePublisherSdk : CallRecorder, IPublisherSdk
{
    /// <summary>The clock behind <see cref="GetEventTime"/>; tests set it.</summary>
    public Func<DateTimeOffset> UtcNow { get; set; } = static () => DateTimeOffset.UtcNow;

    public string Adid { get; set; } = "";

    public ZqSDKLoginInfo LoginInfo { get; set; } = new();

    public long GetEventTime() => UtcNow().ToUnixTimeSeconds();

    public string GetAdid()
    {
        Record(nameof(GetAdid));
        return Adid;
    }

    public ZqSDKLoginInfo GetLoginInfo()
    {
        Record(nameof(GetLoginInfo));
        return LoginInfo;
    }
}

/// <summary>The publisher SDK bridge as the game reaches it.</summary>
public static class ZqSDKMgr
{
    static ZqSDKMgr() => Vorn.Engine.EngineTestReset.Register(static () => Bridge = new FakePublisherSdk());

    /// <summary>The bridge in use; the platform layer installs the real one.</summary>
    public static IPublisherSdk Bridge { get; set; } = new FakePublisherSdk();

    public static long GetEventTime() => Bridge.GetEventTime();
}

/// <summary>Data the SDK's platform side keeps for the game.</summary>
public static class ZqDataSupport
{
    public static string getAdid() => ZqSDKMgr.Bridge.GetAdid();
}
