using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace StandIn.Endpoints;

/// <summary>
/// The pages the game opens in its web view, from the bundled fixtures: under <c>webview/</c> (the API host's news
/// and gacha pages) each page is an HTML file addressed by its path without the extension; under <c>web/</c> (the
/// resource host's terms, notes, campaign and banner pages) each file is addressed with its extension. Pictures
/// (PNG) of both folders are addressed with theirs.
/// </summary>
public sealed class WebViewModule : IEndpointModule
{
    public const string Folder = "webview";
    public const string ResourceFolder = "web";

    public void Map(WebApplication app, StandInServer server)
    {
        app.MapGet("/" + Folder + "/{**path}", (HttpContext http) => ServeAsync(http, Path.Combine(StandInOptions.BundledFixtures, Folder)));
        app.MapGet("/" + ResourceFolder + "/{**path}", (HttpContext http) => ServeAsync(http, Path.Combine(StandInOptions.BundledFixtures, ResourceFolder)));
    }

    private static async Task ServeAsync(HttpContext http, string root)
    {
        var page = Resolve(root, (string?)http.Request.RouteValues["path"] ?? "");
        if (page is null)
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        http.Response.ContentType = page.EndsWith(".png", StringComparison.Ordinal) ? "image/png" : "text/html; charset=utf-8";
        await http.Response.Body.WriteAsync(await File.ReadAllBytesAsync(page, http.RequestAborted), http.RequestAborted);
    }

    /// <summary>
    /// The file, or null: only plain names (letters, digits, '-' and '_') are looked up, the last one with an
    /// ".html" or ".png" extension or none (a page), so no path leaves the folder.
    /// </summary>
    internal static string? Resolve(string root, string path)
    {
        var segments = path.Split('/');
        var last = segments[^1];
        var extension = last.EndsWith(".html", StringComparison.Ordinal) ? ".html" : last.EndsWith(".png", StringComparison.Ordinal) ? ".png" : "";
        segments[^1] = last[..^extension.Length];
        if (path.Length is 0 or > 256 || segments.Any(s => s.Length == 0 || !s.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_')))
        {
            return null;
        }
        var file = Path.Combine(root, Path.Combine(segments) + (extension.Length > 0 ? extension : ".html"));
        return File.Exists(file) ? file : null;
    }
}
