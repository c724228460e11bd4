namespace Vorn.Engine;

public sealed record StoreProduct(string Id, string Title, string Price, string CurrencyCode);

public enum StorePurchaseOutcome { Purchased, Cancelled, Failed }

public sealed record StorePurchaseResult(string ProductId, StorePurchaseOutcome Outcome, string TransactionId, string Error);

/// <summary>The device's own store: a product list and purchases of those products.</summary>
public interface IStore
{
    /// <summary>Replaces the product list with consumable products of these ids.</summary>
    void DefineProducts(IEnumerable<string> productIds);

    IReadOnlyList<StoreProduct> Products { get; }

    /// <summary>True while a purchase waits for its answer.</summary>
    bool HasPendingPurchase { get; }

    /// <summary>Buys a listed product; the answer comes on the main thread at a later frame.</summary>
    void Purchase(string productId, Action<StorePurchaseResult> done);
}

/// <summary>A local store whose purchases are answered by a confirmation the player sees (or a script in tests).</summary>
public sealed class LocalStore : IStore
{
    private readonly IConfirmationPrompt _prompt;
    private readonly List<StoreProduct> _products = new();
    private int _orders;

    public LocalStore(IConfirmationPrompt prompt) => _prompt = prompt;

    /// <summary>Prices by product id (price text, currency code); unlisted products show an empty price.</summary>
    public Dictionary<string, (string Price, string Currency)> Prices { get; } = new();

    public IReadOnlyList<StoreProduct> Products => _products;

    public bool HasPendingPurchase { get; private set; }

    public void DefineProducts(IEnumerable<string> productIds)
    {
        _products.Clear();
        foreach (var id in productIds.Distinct())
        {
            var (price, currency) = Prices.TryGetValue(id, out var p) ? p : ("", "TWD");
            _products.Add(new StoreProduct(id, id, price, currency));
        }
    }

    public void Purchase(string productId, Action<StorePurchaseResult> done)
    {
        void Answer(StorePurchaseOutcome outcome, string tx, string error) =>
            GameLoop.Post(() => done(new StorePurchaseResult(productId, outcome, tx, error)));

        var product = _products.FirstOrDefault(p => p.Id == productId);
        if (product == null)
        {
            Answer(StorePurchaseOutcome.Failed, "", "product not available");
            return;
        }
        if (HasPendingPurchase)
        {
            Answer(StorePurchaseOutcome.Failed, "", "another purchase is in progress");
            return;
        }
        HasPendingPurchase = true;
        _prompt.Ask(new ConfirmationRequest("store", "購買確認", $"{product.Title}\n{product.Price} {product.CurrencyCode}".Trim(),
            new[] { "購買", "取消" }), choice =>
        {
            HasPendingPurchase = false;
            if (choice == 0) Answer(StorePurchaseOutcome.Purchased, $"STORE-{++_orders:D6}", "");
            else Answer(StorePurchaseOutcome.Cancelled, "", "cancelled");
        });
    }
}
