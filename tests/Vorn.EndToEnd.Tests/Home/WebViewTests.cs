using System.Numerics;
using System.Text.Json.Nodes;
using Applet;
using StandIn.Faults;
using StandIn.State;
using Vorn.EndToEnd.Tests.Api;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Home;

/// <summary>
/// The web view dialog against the stand-in: the pages it serves, the links on them that send page messages, the
/// requests they make and what they change on the home, the share button, the close and the refusals.
/// </summary>
[Collection("Engine")]
public sealed class WebViewTests
{
    /// <summary>
    /// The rig's clock starts from this fixed moment, so what the game shows by date does not
    /// depend on the day the tests run.
    /// </summary>
    private static readonly DateTime Start = new(2026, 6, 15, 10, 0, 0);

    /// <summary>
    /// The cast holds while the fake opener is installed as the platform browser. The list is the
    /// opener's own, so clearing it here clears what later checks see.
    /// </summary>
    private static List<string> Opened => ((FakeUrlOpener)PlatformServices.Browser).Opened;

    /// <summary>
    /// Null when no living panel is left, which the closing tests wait for. Panels whose owner is
    /// destroyed are skipped.
    /// </summary>
    private static WebViewPanel? Panel() => SceneObject.FindAllOfType<WebViewPanel>().LastOrDefault(p => p.Owner.IsAlive);

    private static WebViewBehaviour? Dialog() => SceneObject.FindAllOfType<WebViewBehaviour>().LastOrDefault(w => w.Owner.IsAlive);

    /// <summary>
    /// The player callback edits the server's player before login, so the client logs in with the
    /// edited state. The wait covers a ready home, no scene loading and a screen that is not faded
    /// out, then 20 more frames pass. The caller owns the rig and must dispose it.
    /// </summary>
    private static async Task<BootRig> AtHome(Action<PlayerState>? player = null)
    {
        var rig = await LoginRig.AtHomeAsync(options: o => o.Time = new SteppedClock(Start), player: player);
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        rig.Host.RunFrames(20);
        return rig;
    }

    /// <summary>
    /// Mail counts as unread when open_type is zero or less: values 0, 0 and 1 give 2. A missing
    /// open_type compares as false and is not counted, and a missing mail list gives 0.
    /// </summary>
    private static int UnreadMails(BootRig rig) =>
        (rig.Server.Player.Root["server"]?["mails"] as JsonArray)?.OfType<JsonObject>().Count(m => (int?)m["open_type"] <= 0) ?? 0;

    /// <summary>The home's news, opened by its button, once its page is read and shown.</summary>
    private static WebViewPanel OpenNews(BootRig rig)
    {
        rig.Host.Tap(HomeBehaviour.This!.Owner.FindSceneObjectInChildrenByName("NewsButton")!);
        return WaitForPage(rig);
    }

    private static WebViewPanel WaitForPage(BootRig rig)
    {
        // Waits for the page and its pictures, because taps and scrolls that follow go by
        // position. Error is not part of the condition, so a page that could not load also passes
        // here and its Status can be read.
        rig.WaitForInput(() => Panel() is { Controller.IsLoading: false, Controller.Visible: true, PicturesLoading: false } && Dialog() != null);
        return Panel()!;
    }

    /// <summary>A page in the news dialog, opened over the current screen as a caller of the dialog does.</summary>
    private static WebViewPanel OpenPage(BootRig rig, string url)
    {
        // The request is made in the creation callback, once the dialog exists. If the dialog or
        // its component is null nothing is requested, and the wait below has no page to find.
        PopupSystem.This().CreateDialog(TitleMenuPopup.NEWS_DIALOG_PATH, d => d?.GetComponent<WebViewBehaviour>()?.Request(url), delay: true);
        return WaitForPage(rig);
    }

    /// <summary>Wheels the page until the link of that text shows inside the view, then taps it.</summary>
    private static void TapLink(BootRig rig, WebViewPanel panel, string text)
    {
        // Single demands exactly one link with this text; none or two throws. Children that are
        // not links, or have no label, are passed over.
        var link = panel.Owner.FindSceneObjectInChildrenByName("Content")!.Children
            .Single(c => c.Name == "Link" && c.Find("Text")?.GetComponent<Label>()?.Text == text);
        var view = panel.Scroll.Owner.RectTransform!.WorldRect;
        // At most 40 wheel steps of three frames each. The link's rect is read again on each pass
        // because the content moves, while the view's rect is read once. A link already inside the
        // view needs no step.
        for (var i = 0; i < 40 && !Inside(link.RectTransform!.WorldRect, view); i++)
        {
            var at = ScreenPoints.CenterOf(panel.Scroll.Owner)!.Value;
            // With a view from 100 to 500, a link at 40 to 70 has its lower edge under 100, so the
            // wheel turns by -1 and the content rises; a link at 520 to 550 gets +1 and comes
            // down.
            rig.Host.Scroll(at, new Vector2(0, link.RectTransform!.WorldRect.YMin < view.YMin ? -1 : 1));
            rig.Host.RunFrames(3);
        }
        Assert.True(Inside(link.RectTransform!.WorldRect, view), "the link " + text + " never showed");
        rig.Host.Tap(link);
    }

    /// <summary>
    /// Looks at the vertical extent alone and allows one unit of slack at each edge: in a view from
    /// 100 to 500, a link starting at 99.5 passes and one starting at 98 does not.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) => inner.YMin >= outer.YMin - 1 && inner.YMax <= outer.YMax + 1;

    /// <summary>
    /// Follows one reward from the link through the request body and the server's mail list to the
    /// home's badge, then taps a link that is a bare address. The two halves show that a page
    /// message and an ordinary link take different ways out.
    /// </summary>
    [Fact]
    public async Task From_home_the_news_shows_the_stand_in_s_page_and_its_reward_link_brings_the_mail_badge_the_server_s_count()
    {
        await using var rig = await AtHome();
        var home = HomeBehaviour.This!;
        Assert.Equal("2", home.m_mailCount!.Text);

        var panel = OpenNews(rig);
        Assert.Equal("最新公告", panel.Controller.Page!.Title);
        Assert.NotNull(rig.Host.FindByTextContaining("「星塵祭」活動舉辦中"));
        Assert.Contains(panel.Controller.Page.Blocks, b => b is { Kind: WebBlockKind.Image, Text: "星塵祭" });
        rig.Server.ClearReceived();

        TapLink(rig, panel, "領取公告獎勵");
        // The request reaches the server before the game has dealt with the reply, so its arrival
        // is not enough; webviewObject going null marks the end of the exchange.
        rig.WaitForInput(() => rig.Server.Received.Any(r => r.Api == "get_news_reward") && NetworkSystem.webviewObject == null);
        var call = rig.Server.Received.Single(r => r.Api == "get_news_reward");
        Assert.Equal(1, (int)JsonNode.Parse(call.BodyJson!)!["master_id"]!);
        // The stand-in sent the news reward as a mail: the badge shows its count of unread mail.
        Assert.Equal(3, UnreadMails(rig));
        Assert.Equal("3", home.m_mailCount.Text);
        Assert.True(home.m_mailBadge!.ActiveInHierarchy);
        // A few frames give an unwanted browser call time to show before the list is checked for
        // being empty.
        rig.Host.RunFrames(3);
        Assert.Empty(Opened);
        Assert.True(panel.Controller.Visible);

        // The official-site link names an address alone: it opens in the system browser and sends nothing.
        rig.Server.ClearReceived();
        TapLink(rig, panel, "活動官方網站");
        rig.Host.RunFrames(4);
        Assert.Equal(["https://www.vorn.example/festival"], Opened);
        Assert.Empty(rig.Server.Received);
    }

    /// <summary>Each link of the stand-in's message page: the request it sends (api:mid) and the address it opens.</summary>
    private static readonly (string Link, string? Request, string? Opens)[] MessageLinks =
    [
        ("開啟瀏覽器", null, "https://www.vorn.example/guide"),
        ("領取獎勵", "get_news_reward:5", null),
        ("領取獎勵後開啟瀏覽器", "get_news_reward:1", "https://www.vorn.example/reward"),
        ("沒有編號的請求", null, null),
        ("不允許的請求", null, null),
        ("本機檔案", null, null),
        ("自訂協定", null, null),
        ("不是訊息", null, null),
    ];

    /// <summary>
    /// Runs all the rows of MessageLinks on one open page. Sent requests and opened addresses are
    /// compared as whole lists, so a second request or an extra address fails as well as a missing
    /// one. The row with both values must give exactly one of each.
    /// </summary>
    [Fact]
    public async Task Every_kind_of_page_message_sends_what_it_names_and_opens_only_web_addresses_after_its_answer()
    {
        await using var rig = await AtHome();
        var panel = OpenPage(rig, NetworkSystem.This().GetWebViewURL() + "messages");
        foreach (var (link, request, opens) in MessageLinks)
        {
            rig.Server.ClearReceived();
            Opened.Clear();
            TapLink(rig, panel, link);
            // Rows without a request have no event to wait for; the six frames below are their
            // chance to send or open something wrongly.
            if (request != null)
                rig.WaitForInput(() => rig.Server.Received.Any(r => r.Api != "home") && NetworkSystem.webviewObject == null);
            rig.Host.RunFrames(6);

            // Joins the API name and the body's master_id, as in "get_news_reward:5". An absent id
            // adds nothing after the colon, so such a request would still fail the comparison.
            var sent = rig.Server.Received.Select(r => r.Api + ":" + (int?)JsonNode.Parse(r.BodyJson!)!["master_id"]).ToList();
            Assert.True((request == null ? new List<string>() : [request]).SequenceEqual(sent), link + " sent " + string.Join(", ", sent));
            Assert.True((opens == null ? new List<string>() : [opens]).SequenceEqual(Opened), link + " opened " + string.Join(", ", Opened));
            // The next row taps the same panel, so the page must be visible and input enabled
            // again after each message.
            Assert.True(panel.Controller.Visible && EventSystem.Enabled, link);
        }
    }

    /// <summary>
    /// Takes the same link twice: the first request is refused, the second goes through. The page
    /// must be hidden while the refusal is up and return once it is dismissed, or the second tap
    /// would have nothing to hit.
    /// </summary>
    [Fact]
    public async Task A_refused_page_request_is_told_behind_a_hidden_page_and_leaves_the_badge_and_the_view_usable()
    {
        await using var rig = await AtHome();
        var home = HomeBehaviour.This!;
        var panel = OpenNews(rig);
        // The fault covers the first call alone, which lets the second tap reach the normal
        // answer.
        rig.Server.Faults.ForApi("get_news_reward", Fault.WithStatus(1099, "公告已結束").FirstOnly(1));

        TapLink(rig, panel, "領取公告獎勵");
        // Searches afresh on each call, so the same function serves to wait for the dialog's
        // arrival, to read it and to wait for its departure.
        YesDialogBehaviour? Refusal() => SceneObject.FindAllOfType<YesDialogBehaviour>().FirstOrDefault(d => d.Owner.ActiveInHierarchy);
        rig.WaitForInput(() => Refusal() != null);
        Assert.Equal("公告已結束", Refusal()!.bodyText!.Text);
        Assert.False(panel.Controller.Visible);
        rig.Host.Tap(Refusal()!.yesButton!.Owner);

        rig.WaitForInput(() => Refusal() == null && NetworkSystem.webviewObject == null);
        Assert.True(panel.Controller.Visible);
        Assert.Equal("2", home.m_mailCount!.Text);
        Assert.Equal(2, UnreadMails(rig));
        // The view takes the next tap: the same link now collects the reward.
        TapLink(rig, panel, "領取公告獎勵");
        rig.WaitForInput(() => home.m_mailCount.Text == "3");
    }

    [Fact]
    public async Task A_reply_of_no_unread_mail_leaves_the_badge_as_it_was()
    {
        await using var rig = await AtHome();
        var home = HomeBehaviour.This!;
        var panel = OpenNews(rig);
        // Just the reply's count is changed, to 0. The badge must keep its "2", which shows that a
        // zero count is not written to it.
        rig.Server.Faults.ForApi("get_news_reward", Fault.WithEditedReply(reply => reply["unread_mail_num"] = 0).FirstOnly(1));

        TapLink(rig, panel, "領取公告獎勵");
        rig.WaitForInput(() => rig.Server.Received.Any(r => r.Api == "get_news_reward") && NetworkSystem.webviewObject == null);
        rig.Host.RunFrames(3);

        Assert.Equal("2", home.m_mailCount!.Text);
        Assert.True(home.m_mailBadge!.ActiveInHierarchy);
    }

    /// <summary>
    /// Checks the order of closing: page hidden, dialog gone, then the caller's action.
    /// </summary>
    [Fact]
    public async Task Closing_hides_the_page_pops_out_and_runs_the_close_action_after_the_dialog_is_gone()
    {
        await using var rig = await AtHome();
        var panel = OpenNews(rig);
        var dialog = Dialog()!;
        (bool Alive, int Dialogs)? atAction = null;
        // Captures the state at the instant the action runs, since a later look could not tell the
        // order. The value stays null until then and so also ends the wait; (false, 0) means the
        // dialog was gone and no popup was counted.
        dialog.closeAction = () => atAction = (dialog.Owner.IsAlive && dialog.Owner.ActiveInHierarchy, PopupSystem.This().PopUpDialogCount);

        rig.Host.Tap(dialog.Owner.FindSceneObjectInChildrenByName("CloseButton")!);
        // Read straight after the tap, before waiting for the dialog to go, because the page has
        // to disappear ahead of the pop-out.
        Assert.False(panel.Controller.Visible);
        rig.WaitForInput(() => atAction != null);
        Assert.Equal((false, 0), atAction);
        rig.Host.RunFrames(2);
        Assert.Null(Panel());
        Assert.Null(Dialog());
    }

    /// <summary>
    /// Shares twice with the first-share flag set at login. The first share sends the request, adds
    /// one mail and clears the client's flag; the second closes the dialog without a request.
    /// </summary>
    [Fact]
    public async Task A_share_from_the_news_asks_for_the_reward_once_and_the_reward_mail_is_in_the_stand_in_s_box()
    {
        await using var rig = await AtHome(p => p.Root["is_first_share"] = true);
        Assert.True(User.This()!.is_first_share);
        var before = rig.Server.Player.Root["server"]!["mails"]!.AsArray().Count;
        rig.Server.ClearReceived();

        OpenNews(rig);
        rig.Host.Tap(Dialog()!.Owner.FindSceneObjectInChildrenByName("ShareButton")!);
        rig.WaitForInput(() => Dialog() == null && rig.Server.Received.Any(r => r.Api == "share_send_reward_mail"));
        // Waits on the server's own mail list, as seeing the request arrive does not prove that
        // the mail has been stored. On a timeout the recent log becomes the failure message.
        Assert.True(rig.Host.RunUntilReal(() => rig.Server.Player.Root["server"]!["mails"]!.AsArray().Count == before + 1), LoginRig.RecentLog());
        var mail = rig.Server.Player.Root["server"]!["mails"]!.AsArray()[^1]!;
        Assert.Equal("分享獎勵", (string)mail["subject"]!);
        Assert.False(User.This()!.is_first_share);

        OpenNews(rig);
        rig.Host.Tap(Dialog()!.Owner.FindSceneObjectInChildrenByName("ShareButton")!);
        rig.WaitForInput(() => Dialog() == null);
        rig.Host.RunFrames(30);
        // The received list was not cleared between the shares, so a single entry here covers
        // both. The 30 frames before it leave room for a late second request.
        Assert.Single(rig.Server.Received, r => r.Api == "share_send_reward_mail");
        Assert.Equal(before + 1, rig.Server.Player.Root["server"]!["mails"]!.AsArray().Count);
    }

    /// <summary>Every address form the game opens, and the title of the stand-in's page it reaches.</summary>
    public static TheoryData<string, string> Pages => new()
    {
        { "information", "最新公告" },
        { "title-information", "最新公告" },
        { "terms", "服務條款" },
        { "caution", "引繼注意事項" },
        { "figure-campaign", "模型贈送活動" },
        { "gacha-description", "常駐召喚・召喚說明" },
        { "gacha-caution", "常駐召喚・注意事項" },
        { "gacha-rate-info", "常駐召喚・提供比例" },
        { "gacha-unit-detail", "常駐召喚・兌換夥伴" },
        { "banner-resource", "星塵祭特設頁面" },
        { "banner-own", "最新公告" },
    };

    /// <summary>
    /// Turns a row name of Pages into an address with the game's own builders, called while the rig
    /// is running. A new row there needs an arm here, or the test stops with an ArgumentException.
    /// The banner-own form passes the information address through Banner, hence the same title as
    /// information.
    /// </summary>
    private static string Url(string form) => form switch
    {
        "information" => WebPages.Information(),
        "title-information" => WebPages.TitleInformation(),
        "terms" => WebPages.Terms(),
        "caution" => WebPages.Caution(),
        "figure-campaign" => WebPages.FigureCampaign(),
        "gacha-description" => WebPages.GachaInfo(WebPages.GACHA_DESCRIPTION, 1),
        "gacha-caution" => WebPages.GachaInfo(WebPages.GACHA_CAUTION, 1),
        "gacha-rate-info" => WebPages.GachaInfo(WebPages.GACHA_RATE_INFO, 1),
        "gacha-unit-detail" => WebPages.GachaInfo(WebPages.GACHA_UNIT_DETAIL, 1),
        "banner-resource" => WebPages.Banner(WebPages.BANNER_RESOURCE_PAGE, "web/pages/banner_campaign.html")!,
        "banner-own" => WebPages.Banner(WebPages.BANNER_OWN_PAGE, WebPages.Information())!,
        _ => throw new ArgumentException(form),
    };

    /// <summary>
    /// Walks the rows of Pages within one boot, so each dialog must be fully gone before the next
    /// opens; otherwise the lookups could return the earlier one. A loaded page has an empty
    /// Status, a missing one starts with the failure text.
    /// </summary>
    [Fact]
    public async Task Every_address_form_reaches_its_page_on_the_configured_hosts_and_a_missing_page_says_it_could_not_load()
    {
        await using var rig = await AtHome();
        foreach (var (form, title) in Pages.Select(p => ((string)p[0], (string)p[1])))
        {
            var panel = OpenPage(rig, Url(form));
            // Written as a condition so that a failure names the address form along with the
            // error.
            Assert.True(panel.Controller.Error == null, form + ": " + panel.Controller.Error);
            Assert.Equal(title, panel.Controller.Page!.Title);
            Assert.Equal("", panel.Status);
            Dialog()!.OnCloseButton();
            rig.WaitForInput(() => Dialog() == null);
        }

        var missing = OpenPage(rig, NetworkSystem.This().GetWebViewURL() + "no_such_page");
        Assert.StartsWith(WebViewPanel.FailedText, missing.Status);
        Assert.NotNull(rig.Host.FindByTextContaining(WebViewPanel.FailedText));
        // The dialog stays usable: its close button closes it.
        rig.Host.Tap(Dialog()!.Owner.FindSceneObjectInChildrenByName("CloseButton")!);
        rig.WaitForInput(() => Dialog() == null && Panel() == null);
    }

    [Fact]
    public async Task The_page_lies_inside_the_dialog_s_page_rect_and_scrolls_by_wheel_and_drag()
    {
        await using var rig = await AtHome();
        var panel = OpenNews(rig);
        rig.Host.RunFrames(3);
        var dialog = Dialog()!;
        var rect = dialog.Owner.FindSceneObjectInChildrenByName(WebViewBehaviour.WEBVIEW_RECT)!.RectTransform!.WorldRect;
        var view = panel.Owner.FindSceneObjectInChildrenByName("View")!.RectTransform!.WorldRect;
        Assert.Equal((rect.XMin, rect.YMin, rect.XMax, rect.YMax), (view.XMin, view.YMin, view.XMax, view.YMax), new RectClose());

        var content = panel.Scroll.Content!;
        // A precondition for the scrolling below: content no taller than its view would have
        // nowhere to move.
        Assert.True(content.SizeDelta.Y > panel.Scroll.Owner.RectTransform!.Height, "the news is taller than its view");
        rig.Host.Scroll(ScreenPoints.CenterOf(panel.Scroll.Owner)!.Value, new Vector2(0, -2));
        rig.Host.RunFrames(3);
        // A wheel of -2 must raise the content's vertical position above zero; the value is kept
        // as the base for the drag.
        var wheeled = content.AnchoredPosition.Y;
        Assert.True(wheeled > 0, "the wheel moved the page");
        rig.Host.Drag(panel.Scroll.Owner, new Vector2(0, 150));
        rig.Host.RunFrames(30);
        // The drag must move the content by more than one unit from where the wheel left it: from
        // 120 to 120.5 would fail.
        Assert.NotEqual(wheeled, content.AnchoredPosition.Y, 1f);
        // Every text wraps inside the view.
        foreach (var label in panel.Scroll.Owner.GetComponentsInChildren<Label>())
            Assert.True(label.Owner.RectTransform!.WorldRect.Width <= view.Width + 1, label.Text);
    }

    /// <summary>
    /// Compares the four edges separately with one unit of slack, so 10 and 10.8 match while 10 and
    /// 11.5 do not.
    /// </summary>
    private sealed class RectClose : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
            Math.Abs(a.Item1 - b.Item1) <= 1 && Math.Abs(a.Item2 - b.Item2) <= 1 && Math.Abs(a.Item3 - b.Item3) <= 1 && Math.Abs(a.Item4 - b.Item4) <= 1;

        /// <summary>
        /// Values that count as equal must share a hash code, and values within a tolerance can
        /// differ in their bits, so a constant is used.
        /// </summary>
        public int GetHashCode((float, float, float, float) obj) => 0;
    }
}
