/// <summary>The data log: events posted as JSON to the data-log endpoint.</summary>
public interface IDataLogSender
{
    /// <summary>One "app_error" event with its text and numeric code. Returns before anything is sent.</summary>
    void AppError(string message, int code);

    /// <summary>A named event with one value (the download's start and end with its size).</summary>
    void Event(string name, string value);
}

/// <summary>Stand-in data log: records each event and sends nothing. Worker threads report here too.</summary>
public sealed class RecordingDataLog : CallRecorder, IDataLogSender
{
    public void AppError(string message, int code) => Record(nameof(AppError), message, code);

    public void Event(string name, string value) => Record(name, value);
}

/// <summary>The data-log events as the game reports them; fire and forget, never a failure.</summary>
public static class ZvEvent
{
    static ZvEvent() => Vorn.Engine.EngineTestReset.Register(static () => Sender = new RecordingDataLog());

    public enum errorCode
    {
        DEF = 1000,
        Network = 1001,
        Resource = 1002,
        Pay = 1003,
        Master = 1004,
    }

    public static IDataLogSender Sender { get; set; } = new RecordingDataLog();

    public static void app_error(string message, errorCode code) => Sender.AppError(message, (int)code);

    public static void patch_start(string size) => Sender.Event(nameof(patch_start), size);

    public static void patch_end(string size) => Sender.Event(nameof(patch_end), size);
}
