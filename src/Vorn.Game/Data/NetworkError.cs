namespace Vorn;

/// <summary>Reply statuses that screens compare with.</summary>
public static class NetworkError
{
    /// <summary>Outside the shop period; reaches the caller.</summary>
    public const int OutOfShopDate = 1005;

    /// <summary>An invalid payment; the transport shows the error dialog itself.</summary>
    public const int InvalidPay = 1006;
}
