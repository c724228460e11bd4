/// <summary>The analytics events that screens and the data layer send through the publisher SDK.</summary>
public interface IAnalytics
{
    void Tutorial_complete();

    /// <summary>The chapter event; ids that close no chapter send nothing.</summary>
    void Chapter(int episodeId);

    /// <summary>The level-up event when the level passes the one stored for this device, then its milestone.</summary>
    void Role_levelup(int level);

    /// <summary>The download consent dialog opened.</summary>
    void Resource_download();

    /// <summary>The player agreed to download.</summary>
    void Choose_download();

    /// <summary>The first download has completed.</summary>
    void Download_complete();
}

/// <summary>Stand-in analytics: records each event and sends nothing.</summary>
public sealed class RecordingAnalytics : CallRecorder, IAnalytics
{
    public void Tutorial_complete() => Record(nameof(Tutorial_complete));

    public void Chapter(int episodeId) => Record(nameof(Chapter), episodeId);

    public void Role_levelup(int level) => Record(nameof(Role_levelup), level);

    public void Resource_download() => Record(nameof(Resource_download));

    public void Choose_download() => Record(nameof(Choose_download));

    public void Download_complete() => Record(nameof(Download_complete));
}

/// <summary>The analytics events as the game sends them; fire and forget.</summary>
public static class ZqEvent
{
    static ZqEvent() => Vorn.Engine.EngineTestReset.Register(static () => Sender = new RecordingAnalytics());

    public static IAnalytics Sender { get; set; } = new RecordingAnalytics();

    public static void Tutorial_complete() => Sender.Tutorial_complete();

    public static void Chapter(int episodeId) => Sender.Chapter(episodeId);

    public static void Role_levelup(int level) => Sender.Role_levelup(level);

    public static void Resource_download() => Sender.Resource_download();

    public static void Choose_download() => Sender.Choose_download();

    public static void Download_complete() => Sender.Download_complete();
}
