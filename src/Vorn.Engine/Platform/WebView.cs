using System.Net;
using System.Text.RegularExpressions;

namespace Vorn.Engine;

/// <summary>A link on a page. A message link (scheme <see cref="WebViewController.MessageScheme"/>) carries a
/// text for the game instead of an address.</summary>
public sealed record WebLink(string Text, string Href, bool IsMessage);

/// <summary>What a piece of a page is: a heading, a run of text, a link or a picture.</summary>
public enum WebBlockKind
{
    Heading,
    Text,
    Link,
    Image,
}

/// <summary>
/// One piece of a page in reading order. A link carries its address in <see cref="Href"/> (a message link its
/// message); a picture its absolute address, with its alternative text as <see cref="Text"/>.
/// </summary>
public sealed record WebBlock(WebBlockKind Kind, string Text, string Href = "", bool IsMessage = false)
{
    public WebLink AsLink() => new(Text, Href, IsMessage);
}

/// <summary>
/// A fetched page reduced to what the in-app view shows: its title, its text, its links and, in reading order,
/// its headings, text runs, links and pictures.
/// </summary>
public sealed record WebPage(string Url, string Title, string Text, IReadOnlyList<WebLink> Links, IReadOnlyList<WebBlock> Blocks);

/// <summary>
/// The in-app web view without its drawing: loads a page, reduces it to text and links, keeps the view's
/// margins and visibility, and passes page messages to the game on the main thread. A dialog draws
/// <see cref="Page"/> and calls <see cref="Activate"/> when a link is tapped.
/// </summary>
public sealed partial class WebViewController
{
    /// <summary>Links of this scheme deliver the rest of their address as a message to the game.</summary>
    public const string MessageScheme = "vorn-message:";

    private HttpRequest? _request;

    public WebViewController(Action<string> onMessage) => OnMessage = onMessage;

    public Action<string> OnMessage { get; }

    public event Action<string>? LoadStarted;
    public event Action<long, string>? LoadFinished;
    public event Action<long, string>? LoadFailed;

    public WebPage? Page { get; private set; }
    public bool IsLoading => _request != null;
    public string? Error { get; private set; }
    public bool Visible { get; set; }

    /// <summary>Screen-pixel margins of the view: left, top, right, bottom.</summary>
    public (int Left, int Top, int Right, int Bottom) Margins { get; private set; }

    public int TimeoutSeconds { get; set; } = 30;

    public void SetMargins(int left, int top, int right, int bottom) => Margins = (left, top, right, bottom);

    /// <summary>Starts loading an http, https or file address; the result arrives at a later frame.</summary>
    public void Load(string url)
    {
        _request?.Abort();
        _request = null;
        Error = null;
        if (!IsFileUrl(url) && !WebUrl.IsWeb(url))
        {
            Fail(0, $"refused address: {url}");
            return;
        }
        var request = HttpRequest.Get(url);
        request.TimeoutSeconds = TimeoutSeconds;
        _request = request.Send();
        LoadStarted?.Invoke(url);
        GameLoop.Post(() => Poll(request, url));
    }

    private void Poll(HttpRequest request, string url)
    {
        if (!ReferenceEquals(request, _request)) return; // replaced by a later load
        if (!request.IsDone)
        {
            GameLoop.Post(() => Poll(request, url));
            return;
        }
        _request = null;
        if (!request.Succeeded)
        {
            Fail(request.ResponseCode, request.Error ?? "load failed");
            return;
        }
        Page = Reduce(request.FinalUrl.Length > 0 ? request.FinalUrl : url, request.Text);
        LoadFinished?.Invoke(request.ResponseCode, url);
    }

    private void Fail(long code, string error)
    {
        Error = error;
        Log.Warning($"web view: {error}");
        LoadFailed?.Invoke(code, error);
    }

    /// <summary>A tapped link: a message link hands its text to the game; a web link loads in the view.</summary>
    public void Activate(WebLink link)
    {
        if (link.IsMessage) ReceiveMessage(link.Href[MessageScheme.Length..]);
        else if (MayLoadFrom(Page?.Url, link.Href)) Load(link.Href);
        else Log.Warning($"web view: a page may not open {link.Href}");
    }

    /// <summary>A file address written out as one ("file:..."); a bare path is none.</summary>
    public static bool IsFileUrl(string? url) =>
        url != null && url.StartsWith("file:", StringComparison.OrdinalIgnoreCase) && Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile;

    /// <summary>A page on the web may lead only to the web; the app's own file pages may also lead to files.</summary>
    public static bool MayLoadFrom(string? pageUrl, string url) => WebUrl.IsWeb(url) || IsFileUrl(url) && IsFileUrl(pageUrl);

    /// <summary>A page posted a text to the game.</summary>
    public void ReceiveMessage(string text) => GameLoop.Post(() => OnMessage(text));

    public void Stop()
    {
        _request?.Abort();
        _request = null;
    }

    /// <summary>Reduces HTML to its title, visible text (block elements become line breaks) and links.</summary>
    public static WebPage Reduce(string url, string html)
    {
        string title = Collapse(WebUtility.HtmlDecode(TitleRegex().Match(html).Groups[1].Value));
        string body = HiddenRegex().Replace(html, " ");
        body = TitleRegex().Replace(body, " ");
        var links = new List<WebLink>();
        foreach (Match m in LinkRegex().Matches(body))
        {
            string href = WebUtility.HtmlDecode(m.Groups[2].Value).Trim();
            string text = Collapse(WebUtility.HtmlDecode(TagRegex().Replace(m.Groups[3].Value, " ")));
            bool message = href.StartsWith(MessageScheme, StringComparison.OrdinalIgnoreCase);
            if (!message && Uri.TryCreate(new Uri(url), href, out var absolute)) href = absolute.ToString();
            links.Add(new WebLink(text, href, message));
        }
        string text2 = BreakRegex().Replace(body, "\n");
        text2 = WebUtility.HtmlDecode(TagRegex().Replace(text2, " "));
        var lines = text2.Split('\n').Select(Collapse).Where(l => l.Length > 0);
        return new WebPage(url, title, string.Join("\n", lines), links, Blocks(url, body));
    }

    private static List<WebBlock> Blocks(string url, string body)
    {
        var blocks = new List<WebBlock>();
        void AddText(string html)
        {
            string text = WebUtility.HtmlDecode(TagRegex().Replace(BreakRegex().Replace(html, "\n"), " "));
            foreach (var line in text.Split('\n').Select(Collapse).Where(l => l.Length > 0))
                blocks.Add(new WebBlock(WebBlockKind.Text, line));
        }
        int at = 0;
        foreach (Match m in PieceRegex().Matches(body))
        {
            AddText(body[at..m.Index]);
            at = m.Index + m.Length;
            if (m.Groups["head"].Success)
            {
                string heading = Collapse(WebUtility.HtmlDecode(TagRegex().Replace(m.Groups["head"].Value, " ")));
                if (heading.Length > 0)
                    blocks.Add(new WebBlock(WebBlockKind.Heading, heading));
            }
            else if (m.Groups["img"].Success)
            {
                string tag = m.Value;
                string src = WebUtility.HtmlDecode(AttributeRegex("src").Match(tag).Groups[2].Value).Trim();
                string alt = Collapse(WebUtility.HtmlDecode(AttributeRegex("alt").Match(tag).Groups[2].Value));
                if (src.Length > 0 && Uri.TryCreate(new Uri(url), src, out var absolute))
                    blocks.Add(new WebBlock(WebBlockKind.Image, alt, absolute.ToString()));
            }
            else
            {
                var link = LinkRegex().Match(m.Value);
                string href = WebUtility.HtmlDecode(link.Groups[2].Value).Trim();
                string text = Collapse(WebUtility.HtmlDecode(TagRegex().Replace(link.Groups[3].Value, " ")));
                bool message = href.StartsWith(MessageScheme, StringComparison.OrdinalIgnoreCase);
                if (!message && Uri.TryCreate(new Uri(url), href, out var absolute)) href = absolute.ToString();
                blocks.Add(new WebBlock(WebBlockKind.Link, text, href, message));
            }
        }
        AddText(body[at..]);
        return blocks;
    }

    private static Regex AttributeRegex(string name) =>
        new(@"\b" + name + @"\s*=\s*(""|')(.*?)\1", RegexOptions.IgnoreCase | RegexOptions.Singleline);

    [GeneratedRegex(@"<h[1-6]\b[^>]*>(?<head>.*?)</h[1-6]\s*>|(?<img><img\b[^>]*>)|<a\b[^>]*?href\s*=\s*(""|').*?\1[^>]*>.*?</a\s*>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex PieceRegex();

    private static string Collapse(string s) => SpaceRegex().Replace(s, " ").Trim();

    [GeneratedRegex(@"<(script|style|head)\b[^>]*>.*?</\1\s*>|<!--.*?-->", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex HiddenRegex();

    [GeneratedRegex(@"<title\b[^>]*>(.*?)</title\s*>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex TitleRegex();

    [GeneratedRegex(@"<a\b[^>]*?href\s*=\s*(""|')(.*?)\1[^>]*>(.*?)</a\s*>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex LinkRegex();

    [GeneratedRegex(@"<br\s*/?>|</?(p|div|li|tr|h[1-6]|ul|ol|table|section|article)\b[^>]*>", RegexOptions.IgnoreCase)]
    private static partial Regex BreakRegex();

    [GeneratedRegex(@"<[^>]*>")]
    private static partial Regex TagRegex();

    [GeneratedRegex(@"[ \t\r\f\v\u00A0]+")]
    private static partial Regex SpaceRegex();
}
