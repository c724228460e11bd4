/*
 * Covers the local store and the web view controller without drawing anything. The store tests
 * follow purchases through a held prompt to their results. The page tests give HTML to the static
 * Reduce method and check the title, text, links and ordered blocks, then load files through a
 * controller and watch its events. Results and messages arrive on later frames, and page loads
 * finish in real time.
 */
namespace Vorn.Engine.Tests;

[Collection("Engine")]
public sealed class StoreAndWebViewTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_store_lists_products_and_asks_before_each_purchase()
    {
        var prompt = new ScriptedPrompt { Hold = true };
        var store = new LocalStore(prompt);
        store.Prices["orb_1"] = ("30", "TWD");
        // The repeated orb_1 is dropped and the first-seen order kept. orb_2 has no price set and
        // is still listed and can be bought.
        store.DefineProducts(new[] { "orb_1", "orb_2", "orb_1" });
        Assert.Equal(new[] { "orb_1", "orb_2" }, store.Products.Select(p => p.Id));
        Assert.Equal("30", store.Products[0].Price);

        var results = new List<StorePurchaseResult>();
        store.Purchase("orb_1", results.Add);
        Assert.True(store.HasPendingPurchase);
        // Refused because orb_1 is still waiting at its prompt. Both refusals are delivered before
        // orb_1 is answered, so orb_1, though started first, ends up at index 2.
        store.Purchase("orb_2", results.Add);
        store.Purchase("missing", results.Add);
        _host.RunFrames(1);
        Assert.Equal(new[] { StorePurchaseOutcome.Failed, StorePurchaseOutcome.Failed }, results.Select(r => r.Outcome));
        prompt.Answer(0);
        _host.RunFrames(1);
        Assert.Equal(StorePurchaseOutcome.Purchased, results[2].Outcome);
        Assert.NotEmpty(results[2].TransactionId);
        Assert.False(store.HasPendingPurchase);
        store.Purchase("orb_2", results.Add);
        // Dismissing the prompt without a choice counts as a cancel, not as a failure.
        prompt.Answer(-1);
        _host.RunFrames(1);
        Assert.Equal(StorePurchaseOutcome.Cancelled, results[3].Outcome);
    }

    /// <summary>
    /// Packs the awkward cases into one page: entities, a script that contains markup, runs of
    /// spaces, single-quoted attributes, a tag nested in a link and a comment. Two tests use it,
    /// and one activates the second link by index, so keep the links in order.
    /// </summary>
    private const string Html = """
        <html><head><title>News &amp; Notes</title><style>p { color: red }</style><script>var x = "<p>hidden</p>";</script></head>
        <body><h1>Event</h1><p>First&nbsp;line<br>second   line</p>
        <a href="/pages/terms.html">Terms</a>
        <a href='vorn-message:%7B%22browser%22%3A%22https%3A%2F%2Fexample.test%22%7D'>Open <b>site</b></a>
        <!-- a comment --></body></html>
        """;

    [Fact]
    public void A_page_reduces_to_title_text_and_links()
    {
        var page = WebViewController.Reduce("https://news.test/top/index.html", Html);
        Assert.Equal("News & Notes", page.Title);
        // Script, style and comment leave no trace, and the three spaces in "second   line" shrink
        // to one. The br starts a new line, and the nested b does not split "Open site".
        Assert.Equal("Event\nFirst line\nsecond line\nTerms\nOpen site", page.Text);
        // The leading slash resolves against the site root, so the page's own /top/ folder is
        // dropped.
        Assert.Equal(new WebLink("Terms", "https://news.test/pages/terms.html", false), page.Links[0]);
        Assert.True(page.Links[1].IsMessage);
        Assert.Equal("Open site", page.Links[1].Text);
    }

    [Fact]
    public void A_page_s_pieces_keep_their_reading_order_with_pictures_and_links_in_place()
    {
        var page = WebViewController.Reduce("https://news.test/top/index.html", """
            <html><head><title>T</title></head><body><h2>Head &amp; more</h2><p>Before <a href="a.html">the link</a> after</p>
            <img alt="Banner" src="../img/b.png"><img src=''><p>End</p></body></html>
            """);
        // The link cuts its paragraph into three blocks. "a.html" resolves inside /top/, while
        // "../img/b.png" climbs out of it. The picture with an empty src yields no block.
        Assert.Equal(
        [
            new WebBlock(WebBlockKind.Heading, "Head & more"), new WebBlock(WebBlockKind.Text, "Before"),
            new WebBlock(WebBlockKind.Link, "the link", "https://news.test/top/a.html"), new WebBlock(WebBlockKind.Text, "after"),
            new WebBlock(WebBlockKind.Image, "Banner", "https://news.test/img/b.png"), new WebBlock(WebBlockKind.Text, "End"),
        ], page.Blocks);
    }

    /// <summary>
    /// A web page may lead to another site but not to a local file, while a local page may open its
    /// neighbours. A bare path is refused even when there is no current page, and a script address
    /// is refused from a local page too.
    /// </summary>
    [Theory]
    [InlineData("https://news.test/a.html", "https://other.test/b.html", true)]
    [InlineData("https://news.test/a.html", "file:///etc/passwd", false)]
    [InlineData("https://news.test/a.html", "/etc/passwd", false)]
    [InlineData(null, "/etc/passwd", false)]
    [InlineData("file:///app/help/a.html", "file:///app/help/b.html", true)]
    [InlineData("file:///app/help/a.html", "javascript:alert(1)", false)]
    public void A_page_on_the_web_leads_only_to_the_web(string? page, string target, bool allowed) =>
        Assert.Equal(allowed, WebViewController.MayLoadFrom(page, target));

    [Fact]
    public void The_view_loads_a_page_and_passes_its_messages_on_a_later_frame()
    {
        string file = Path.Combine(_host.DataFolder, "news.html");
        File.WriteAllText(file, Html);
        var messages = new List<string>();
        var view = new WebViewController(messages.Add);
        long finished = 0;
        view.LoadFinished += (code, _) => finished = code;
        view.Load(new Uri(file).AbsoluteUri);
        Assert.True(view.IsLoading);
        Assert.True(_host.RunUntilReal(() => !view.IsLoading, 10));
        // A local file has no HTTP status of its own, yet success is still reported as 200, so
        // listeners can test one code for both.
        Assert.Equal(200, finished);
        Assert.Equal("News & Notes", view.Page!.Title);

        view.Activate(view.Page.Links[1]);
        // Activating a message link only queues the message, so the receiver never runs inside the
        // caller's own call.
        Assert.Empty(messages);
        _host.RunFrames(1);
        Assert.Equal(new[] { "%7B%22browser%22%3A%22https%3A%2F%2Fexample.test%22%7D" }, messages);
        // Text handed in directly takes the same delayed route and arrives unchanged.
        view.ReceiveMessage("{\"api\":\"news\",\"mid\":5}");
        _host.RunFrames(1);
        Assert.Equal("{\"api\":\"news\",\"mid\":5}", messages[1]);

        view.SetMargins(10, 20, 30, 40);
        Assert.Equal((10, 20, 30, 40), view.Margins);
    }

    [Fact]
    public void Refused_and_missing_pages_report_an_error_and_keep_nothing()
    {
        var view = new WebViewController(_ => { });
        string? error = null;
        view.LoadFailed += (_, e) => error = e;
        view.Load("javascript:alert(1)");
        // A refused address fails inside Load, before any frame runs and without ever entering the
        // loading state.
        Assert.NotNull(error);
        Assert.False(view.IsLoading);

        // Cleared so that the check below can only be met by the second failure. A missing file is
        // an allowed address, so its error comes after loading has started.
        error = null;
        view.Load(new Uri(Path.Combine(_host.DataFolder, "none.html")).AbsoluteUri);
        Assert.True(_host.RunUntilReal(() => !view.IsLoading, 10));
        Assert.NotNull(error);
        Assert.Null(view.Page);
    }
}
