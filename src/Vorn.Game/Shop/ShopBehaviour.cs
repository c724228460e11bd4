using Vorn.Engine;

/// <summary>The shop scene's tab preset, read when the shop opens.</summary>
public static class ShopBehaviour
{
    /// <summary>0 orb goods, 1 value packs, 2 real-money shop, 3 costumes.</summary>
    public static int tabID;

    static ShopBehaviour() => EngineTestReset.Register(static () => tabID = 0);
}
