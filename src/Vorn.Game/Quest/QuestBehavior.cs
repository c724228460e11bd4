using Vorn.Engine;

/// <summary>The quest screen's remembered selection, read when the quest scene opens and reset at every login.</summary>
public static class QuestBehavior
{
    /// <summary>1 event, 2 daily, 3 main; 0 the screen's own choice.</summary>
    public static int tabID;
    public static PlayData.Difficulty difficulty = PlayData.Difficulty.Normal;

    /// <summary>The episode chosen last.</summary>
    public static int episodeID;
    public static int chapterID;
    public static int extraMode;
    public static bool retryMode;

    static QuestBehavior() => EngineTestReset.Register(static () =>
    {
        tabID = 0;
        difficulty = PlayData.Difficulty.Normal;
        episodeID = chapterID = extraMode = 0;
        retryMode = false;
    });
}

/// <summary>The quest episode list.</summary>
public static class QuestScrollView
{
    /// <summary>The list's remembered scroll position (1 is the top).</summary>
    public static float episodeScrollPosition = 1.0f;

    static QuestScrollView() => EngineTestReset.Register(static () => episodeScrollPosition = 1.0f);
}
