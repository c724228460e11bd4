using Vorn.Engine;

/// <summary>
/// The data-log sender as the master data needs it: one error event with a text and a code.
/// </summary>
public interface IDataLogSender
{
    void AppError(string message, int errorCode);
}

/// <summary>
/// Where the master data's faults go: the engine log as an error line, and the data log with the master code.
/// </summary>
public static class MasterReport
{
    /// <summary>The data-log code of master data faults.</summary>
    public const int ERROR_CODE_MASTER = 1004;

    private sealed class NoDataLog : IDataLogSender
    {
        public void AppError(string message, int errorCode) { }
    }

    /// <summary>The data-log sender; does nothing until the data log is wired in.</summary>
    public static IDataLogSender DataLog { get; set; } = new NoDataLog();

    public static void Error(string text)
    {
        Log.Error(text);
        DataLog.AppError(text, ERROR_CODE_MASTER);
    }
}
