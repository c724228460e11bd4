using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace StandIn.Endpoints;

/// <summary>
/// The pages the game opens in its web view (the title menu's news), under <c>webview/</c>: each is an HTML
/// file of the bundled fixtures' "webview" folder, addressed by its path without the extension.
/// </summary>
public sealed class WebViewModule : IEndpointModule
{
    public const string Folder = "webview";

    public void Map(WebApplication app, StandInServer server) =>
        app.MapGet("/" + Folder + "/{**path}", (HttpContext http) => ServeAsync(http, Path.Combine(StandInOptions.BundledFixtures, Folder)));

    private static async Task ServeAsync(HttpContext http, string root)
    {
        var page = Resolve(root, (string?)http.Request.RouteValues["path"] ?? "");
        if (page is null)
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        http.Response.ContentType = "text/html; charset=utf-8";
        await http.Response.Body.WriteAsync(await File.ReadAllBytesAsync(page, http.RequestAborted), http.RequestAborted);
    }

    /// <summary>The page's file, or null: only plain names (letters, digits, '-' and '_') are looked up, so no path leaves the folder.</summary>
    internal static string? Resolve(string root, string path)
    {
        var segments = path.Split('/');
        if (path.Length is 0 or > 256 || segments.Any(s => s.Length == 0 || !s.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_')))
        {
            return null;
        }
        var file = Path.Combine(root, Path.Combine(segments) + ".html");
        return File.Exists(file) ? file : null;
    }
}
