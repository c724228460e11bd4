using System.Globalization;
using Applet;

/// <summary>
/// The addresses of the pages the game shows in its web view, each below the host the server configured for it:
/// the news under the API host's "webview/", the terms, notes and campaign pages under the resource host's "web/",
/// the gacha pages under the game server's address.
/// </summary>
public static class WebPages
{
    public const string TERMS = "pages/terms.html";
    public const string CAUTION = "caution.html";
    public const string FIGURE_CAMPAIGN = "pages/figure_campaign.html";
    public const string TITLE_NEWS = "/Title";

    /// <summary>The detail pages of a gacha.</summary>
    public const string GACHA_DESCRIPTION = "description";
    public const string GACHA_CAUTION = "caution";
    public const string GACHA_RATE_INFO = "rate_info";
    public const string GACHA_UNIT_DETAIL = "unit_detail";

    /// <summary>A banner that opens its page in the web view below the resource host (13) or at its own address (14).</summary>
    public const int BANNER_RESOURCE_PAGE = 13;
    public const int BANNER_OWN_PAGE = 14;

    public static string Information() => NetworkSystem.This().GetInformationURL();

    public static string TitleInformation() => Information() + TITLE_NEWS;

    public static string Terms() => NetworkSystem.This().GetWebURL() + TERMS;

    public static string Caution() => NetworkSystem.This().GetWebURL() + CAUTION;

    public static string FigureCampaign() => NetworkSystem.This().GetWebURL() + FIGURE_CAMPAIGN;

    public static string GachaInfo(string page, int gachaId) =>
        string.Format(CultureInfo.InvariantCulture, "{0}webview/gacha_info/{1}/{2}", NetworkSystem.GetServerIP(), page, gachaId);

    /// <summary>
    /// The page of a web banner, or null for a banner that opens no page in the web view. Banner addresses come
    /// from master data: only an http or https page of one of the game's own hosts is shown inside the game.
    /// </summary>
    public static string? Banner(int jumpType, string? url)
    {
        var page = jumpType switch
        {
            BANNER_RESOURCE_PAGE => NetworkSystem.This().GetResourceURL() + (url ?? ""),
            BANNER_OWN_PAGE => url ?? "",
            _ => null,
        };
        return page != null && IsOwnPage(page) ? page : null;
    }

    /// <summary>An http or https address on the host of the game server, its API, its resources or the game's web site.</summary>
    public static bool IsOwnPage(string url)
    {
        if (!Vorn.Engine.WebUrl.IsWeb(url))
            return false;
        var host = new Uri(url).Host;
        var network = NetworkSystem.This();
        string[] own = [NetworkSystem.GetServerIP(), network.GetWebViewURL(), network.GetResourceURL(), BuildSettings.Current.WebSiteUrl];
        return own.Any(o => Uri.TryCreate(o, UriKind.Absolute, out var known) && string.Equals(known.Host, host, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The operator's customer-support page in the system browser; without a page set, a toast says it is not open.</summary>
    public static void OpenSupport()
    {
        var url = BuildSettings.Current.SupportUrl;
        if (url.Length == 0)
        {
            Vorn.Engine.Log.Warning("WebPages: no customer-support page is set");
            PopupSystem.This().CreateMessage(CommonStrings.UNRELEASED, true);
            return;
        }
        Vorn.Engine.PlatformServices.Browser.OpenUrl(url);
    }
}
