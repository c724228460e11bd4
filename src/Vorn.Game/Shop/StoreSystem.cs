using Vorn.Engine;

namespace Applet;

/// <summary>The game's side of the platform store: the product list the real-money shop sells.</summary>
public sealed class StoreSystem
{
    private static StoreSystem? m_this;

    static StoreSystem() => EngineTestReset.Register(static () => m_this = null);

    public static StoreSystem This() => m_this ??= new StoreSystem();

    /// <summary>The product ids defined last.</summary>
    public IReadOnlyList<string> ProductIds { get; private set; } = [];

    /// <summary>Defines each id as a consumable product of the platform store; no purchase starts here.</summary>
    public void CreateProducts(List<string> productIds)
    {
        ProductIds = productIds.ToArray();
        PlatformServices.Store?.DefineProducts(ProductIds);
    }

    /// <summary>Whether the platform store holds a purchase with a receipt: it is never started, so it never does.</summary>
    public bool ExistRestoreProducts() => false;
}
