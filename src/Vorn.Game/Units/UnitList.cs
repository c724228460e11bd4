using Vorn.Engine;

/// <summary>The shared unit list.</summary>
public static class UnitList
{
    /// <summary>The list opens in recycle mode; reset at every login.</summary>
    public static bool openRecycleMode;

    static UnitList() => EngineTestReset.Register(static () => openRecycleMode = false);
}
