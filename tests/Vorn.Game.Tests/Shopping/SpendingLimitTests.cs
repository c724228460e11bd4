/*
 * Checks ShopBehaviour.IsSpendingLimits, which is given the price alone and reads the age band and
 * the sum already spent from the current user, so the user is set up first.
 */
namespace Vorn.Game.Tests.Shopping;

/// <summary>The monthly real-money limit of each age band: the sum in single precision, the bound itself allowed.</summary>
[Collection("Engine")]
public sealed class SpendingLimitTests : HostedTest
{
    /// <summary>
    /// In band 1, 4900 + 100 reaches 5000 and passes; 100.5 does not. Bands 0 and 4 refuse even
    /// 0.01.
    /// </summary>
    [Theory]
    [InlineData(1, 4900.0, 100f, true)]
    [InlineData(1, 4900.0, 100.5f, false)]
    [InlineData(1, 4990.0, 10f, true)]
    [InlineData(1, 4990.0, 10.5f, false)]
    [InlineData(2, 20000.0, 0f, true)]
    [InlineData(2, 20000.0, 1f, false)]
    [InlineData(2, 4990.0, 10.5f, true)]
    [InlineData(3, 1e9, 1e6f, true)]
    [InlineData(0, 0.0, 0.01f, false)]
    [InlineData(4, 0.0, 0.01f, false)]
    public void A_price_passes_only_within_its_bands_limit(int band, double spent, float price, bool allowed)
    {
        var user = User.Create();
        user.age_limit_type = band;
        user.purchased_price = spent;
        Assert.Equal(allowed, ShopBehaviour.IsSpendingLimits(price));
    }

    /// <summary>
    /// The price is 0, so no sum can cause the refusal.
    /// </summary>
    [Fact]
    public void Without_a_user_nothing_passes() => Assert.False(ShopBehaviour.IsSpendingLimits(0f));
}
