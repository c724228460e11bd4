using Vorn.Engine;

/// <summary>The shop scene's tab preset, read when the shop opens.</summary>
public static class ShopBehaviour
{
    /// <summary>0 orb goods, 1 value packs, 2 real-money shop, 3 costumes.</summary>
    public static int tabID;

    static ShopBehaviour() => EngineTestReset.Register(static () => tabID = 0);
}

/// <summary>The trade scene's tab preset, read when the trade scene opens.</summary>
public static class TradeScrollPanel
{
    /// <summary>1 gold, 2 piece, 3 event.</summary>
    public static int tabID = 1;

    static TradeScrollPanel() => EngineTestReset.Register(static () => tabID = 1);
}
