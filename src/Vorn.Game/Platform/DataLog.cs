using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>The data log: events posted as JSON to the data-log endpoint.</summary>
public interface IDataLogSender
{
    void OpenGame();

    /// <summary>The end of the previous run, with the time it was last alive ("0" when unknown).</summary>
    void UserQuit(string quitTime);

    void PatchStart(string patchSize);

    void PatchEnd(string patchSize);

    /// <summary>One "app_error" event with its text and numeric code. Returns before anything is sent.</summary>
    void AppError(string message, int code);

    void TradeIntention(string productId, float productPrice);
}

/// <summary>Stand-in data log: records each event and sends nothing. Worker threads report here too.</summary>
public sealed class RecordingDataLog : CallRecorder, IDataLogSender
{
    public void OpenGame() => Record(nameof(OpenGame));

    public void UserQuit(string quitTime) => Record(nameof(UserQuit), quitTime);

    public void PatchStart(string patchSize) => Record(nameof(PatchStart), patchSize);

    public void PatchEnd(string patchSize) => Record(nameof(PatchEnd), patchSize);

    public void AppError(string message, int code) => Record(nameof(AppError), message, code);

    public void TradeIntention(string productId, float productPrice) => Record(nameof(TradeIntention), productId, productPrice);
}

/// <summary>
/// The data log as the app sends it: each event is one record of the device data with its type and
/// fields, posted as JSON to the data-log endpoint once the device data is complete. No queue, no
/// retry; a lost post is lost. Calls from worker threads are taken to the main thread first.
/// </summary>
public sealed class DataLogPoster : IDataLogSender
{
    public void OpenGame() => Post(new ZvEvent.open_gameInfo());

    public void UserQuit(string quitTime) => Post(new ZvEvent.user_quitInfo { quit_time = quitTime });

    public void PatchStart(string patchSize) => Post(new ZvEvent.patch_startInfo { patch_size = patchSize });

    public void PatchEnd(string patchSize) => Post(new ZvEvent.patch_endInfo { patch_size = patchSize });

    public void AppError(string message, int code) => Post(new ZvEvent.app_errorInfo { error_info = message ?? "", error_code = code });

    public void TradeIntention(string productId, float productPrice) =>
        Post(new ZvEvent.trade_intentionInfo { product_id = productId ?? "", product_price = productPrice });

    private static void Post(ZvEvent.EventInfo record) => GameLoop.Post(() => ZqSDKMgr.This().InitZqInfo(info =>
    {
        record.CopyFrom(info);
        ZvEvent.Send(RecordJson.ToJson(record));
    }));
}

/// <summary>The data-log events as the game reports them; fire and forget, never a failure.</summary>
public static class ZvEvent
{
    public const string openGame = "open_game";
    public const string userQuit = "user_quit";
    public const string patchStart = "patch_start";
    public const string patchEnd = "patch_end";
    public const string appError = "app_error";
    public const string tradeIntention = "trade_intention";
    public const string ZV_QUIT_TIME = "ZV_QUIT_TIME";
    public const float ZV_QUIT_SAVE_TIME = 10f;
    public const string PATH = "/datalog/";

    private static string? s_previousQuitTime;
    private static string? s_host;

    static ZvEvent() => EngineTestReset.Register(static () =>
    {
        Sender = new RecordingDataLog();
        s_previousQuitTime = null;
        s_host = null;
    });

    public enum errorCode
    {
        DEF = 1000,
        Network = 1001,
        Resource = 1002,
        Pay = 1003,
        Master = 1004,
    }

    /// <summary>Where events go. Tests keep the recording stand-in; the app installs <see cref="DataLogPoster"/>.</summary>
    public static IDataLogSender Sender { get; set; } = new RecordingDataLog();

    /// <summary>The data-log host (scheme and host, no path); by default the resource file server.</summary>
    public static string Host
    {
        get => s_host ?? BootFiles.ResourceFileServer.TrimEnd('/');
        set => s_host = value?.TrimEnd('/');
    }

    public static string url => Host + PATH + ZqSDKMgr.getGameId();

    /// <summary>
    /// Keeps the last-alive time of the previous run. Called once at process start, before the
    /// quit-time saver first writes the time of this run over it; later calls change nothing.
    /// </summary>
    public static void RememberPreviousQuitTime() =>
        s_previousQuitTime ??= RegistrySystem.This().TryGetString(ZV_QUIT_TIME, "0");

    /// <summary>The previous run's last-alive time, "0" when it is not known.</summary>
    public static string PreviousQuitTime
    {
        get
        {
            RememberPreviousQuitTime();
            return s_previousQuitTime!;
        }
    }

    public static void open_game() => Sender.OpenGame();

    public static void user_quit() => Sender.UserQuit(PreviousQuitTime);

    public static void patch_start(string patch_size) => Sender.PatchStart(patch_size);

    public static void patch_end(string patch_size) => Sender.PatchEnd(patch_size);

    public static void app_error(string message, errorCode code) => Sender.AppError(message, (int)code);

    public static void trade_intention(string product_id, float product_price) => Sender.TradeIntention(product_id, product_price);

    /// <summary>Posts one record's JSON; a 200 answer is only logged, anything else is ignored.</summary>
    public static void Send(string json) =>
        NetworkSystem.This().Transceive(url, json, static reply => Log.Info("datalog: " + reply));

    /// <summary>The download size in bytes as the data log writes it: decimal digits and "B".</summary>
    public static string PatchSize(long bytes) => bytes.ToString(CultureInfo.InvariantCulture) + "B";

    /// <summary>A data-log record: the device data, then the event type, then the event's fields.</summary>
    [Serializable]
    public abstract class EventInfo : ZqSDKLoginInfo
    {
        public string event_type = "";

        protected EventInfo(string type) => event_type = type;

        public void CopyFrom(ZqSDKLoginInfo info)
        {
            foreach (var field in typeof(ZqSDKLoginInfo).GetFields())
                field.SetValue(this, field.GetValue(info));
        }
    }

    [Serializable]
    public sealed class open_gameInfo() : EventInfo(openGame);

    [Serializable]
    public sealed class user_quitInfo() : EventInfo(userQuit)
    {
        public string quit_time = "0";
    }

    [Serializable]
    public sealed class patch_startInfo() : EventInfo(patchStart)
    {
        public string patch_size = "";
    }

    [Serializable]
    public sealed class patch_endInfo() : EventInfo(patchEnd)
    {
        public string patch_size = "";
    }

    [Serializable]
    public sealed class app_errorInfo() : EventInfo(appError)
    {
        public string error_info = "";
        public int error_code;
    }

    [Serializable]
    public sealed class trade_intentionInfo() : EventInfo(tradeIntention)
    {
        public string product_id = "";
        public float product_price;
    }
}
