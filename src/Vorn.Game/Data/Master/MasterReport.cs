using Vorn.Engine;

/// <summary>
/// Where the master data's faults go: the engine log as an error line, and the data log with the master code.
/// </summary>
public static class MasterReport
{
    public static void Error(string text)
    {
        Log.Error(text);
        ZvEvent.app_error(text, ZvEvent.errorCode.Master);
    }
}
