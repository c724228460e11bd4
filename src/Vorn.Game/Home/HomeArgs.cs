/// <summary>Flags other parts of the game leave for the home screen to find when it starts.</summary>
public static class HomeArgs
{
    static HomeArgs() => Vorn.Engine.EngineTestReset.Register(static () =>
    {
        DoLogin = false;
        IsQuestClear = false;
        NewsTime = default;
    });

    /// <summary>The server time of the last news update, from the login reply; the default date when it did not read.</summary>
    public static DateTime NewsTime;

    /// <summary>Resets the home state that outlives the home scene; every login calls it.</summary>
    public static void Initialize()
    {
        DoLogin = false;
        IsQuestClear = false;
    }

    /// <summary>
    /// Set when the server reports that the game date has changed: the home screen clears it, logs out
    /// of the transport (<c>ReLogin</c>), runs the login again and rebuilds the quest progress graph.
    /// </summary>
    public static bool DoLogin;

    /// <summary>Set by the battle once the reply to a won battle's end has arrived.</summary>
    public static bool IsQuestClear;

    /// <summary>
    /// The next voice type of the home playlist, for the speech bubble; 0 when the playlist is empty. The home
    /// screen's playlist is not built yet, so it is empty and the bubble shows no voice line.
    /// </summary>
    public static int GetVoiceType(bool isTouch)
    {
        Vorn.Engine.Log.Info("HomeArgs.GetVoiceType: the home playlist is empty" + (isTouch ? " (a touch)" : ""));
        return 0;
    }
}
