using Vorn.Engine;

/// <summary>The exchange shops' tab list. Until the trade scene is built it only keeps the tab the scene is to open on.</summary>
public static class TradeScrollPanel
{
    /// <summary>The event exchange.</summary>
    public const int TAB_EVENT_EXCHANGE = 3;

    /// <summary>The tab the trade scene opens on; the scene reads it when it starts.</summary>
    public static int tabID;

    static TradeScrollPanel() => EngineTestReset.Register(static () => tabID = 0);
}
