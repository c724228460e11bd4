using Vorn.Engine;

/// <summary>The picture card list.</summary>
public static class PictureList
{
    /// <summary>The list opens in recycle mode; reset at every login.</summary>
    public static bool openRecycleMode;

    static PictureList() => EngineTestReset.Register(static () => openRecycleMode = false);
}
