using Vorn.Engine;

/// <summary>
/// Where the master data's faults go: the engine log as an error line, and the data log with the master code.
/// </summary>
public static class MasterReport
{
    /// <summary>The data-log code of master data faults.</summary>
    public const int ERROR_CODE_MASTER = 1004;

    private static IDataLogSender? s_dataLog;

    /// <summary>The data-log sender: the game's data log unless one is set here (tests); null goes back to it.</summary>
    public static IDataLogSender? DataLog
    {
        get => s_dataLog ?? ZvEvent.Sender;
        set => s_dataLog = value;
    }

    public static void Error(string text)
    {
        Log.Error(text);
        DataLog!.AppError(text, ERROR_CODE_MASTER);
    }
}
