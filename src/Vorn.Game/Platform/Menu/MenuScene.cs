/*
 * Builds the whole menu screen in code. Build lays out the backdrop, the tab row, the box for the
 * pages and the bottom buttons, then runs one builder for each tab and stores what it returns
 * beside its toggle in the menu's pagePairs. The page builders here share a pattern: create the
 * nodes, add the page's component, fill its public fields and return it. ConfigPage repeats the
 * pairing one level down for its sub-pages. Positions come in two forms, the wide one given first
 * and the one for tall screens passed to Narrow, so a change of layout usually touches both.
 */
using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The menu scene: the tabs of the settings, the help, the gift code, the links, the account and the data migration,
/// each page sliding in below them;
/// the settings hold their own row of sub-pages (volumes, the automatic voice with the audio data, notifications).
/// </summary>
public static class MenuScene
{
    /// <summary>
    /// The captions here set no order: tabs and rows stand in the order of the entries arrays in
    /// the builders.
    /// </summary>
    public const string CONFIG_TAB_TEXT = "設定";
    public const string HELP_TAB_TEXT = "說明";
    public const string EXCHANGE_TAB_TEXT = "兌換碼";
    public const string LINK_TAB_TEXT = "連結";
    public const string VOLUME_TAB_TEXT = "音量";
    public const string SYSTEM_TAB_TEXT = "語音與資料";
    public const string NOTIFICATION_TAB_TEXT = "通知";
    public const string BACK_TO_TITLE_TEXT = "返回標題";
    public const string CONTACT_TEXT = "聯絡客服";
    public const string MUSIC_TEXT = "音樂";
    public const string SE_TEXT = "音效";
    public const string VOICE_TEXT = "語音";
    public const string AUTO_VOICE_TEXT = "角色語音自動設定";
    public const string AUTO_VOICE_OFF_TEXT = "不設定";
    public const string AUTO_VOICE_ON_TEXT = "自動設定";
    public const string AUDIO_DATA_TEXT = "語音資料";
    public const string AUDIO_LATEST_TEXT = "語音資料已是最新";
    public const string AUDIO_DOWNLOAD_TEXT = "下載";
    public const string AUDIO_DOWNLOADING_TEXT = "下載中";
    public const string EXCHANGE_TEXT = "兌換";
    public const string EXCHANGE_HINT_TEXT = "請輸入序號";
    public const string EXCHANGE_DEFAULT_TEXT = "輸入序號後按下兌換，獎勵會送到禮物箱。";
    public const string HELP_BASIC_TEXT = "遊戲說明";
    public const string HELP_FAQ_TEXT = "常見問題";
    public const string HOME_PAGE_TEXT = "官方網站";
    public const string TWITTER_TEXT = "官方推特";
    public const string YOUTUBE_TEXT = "官方頻道";
    public const string MIRRATIV_TEXT = "直播";

    /// <summary>The notification switches: caption and the page's field each sets.</summary>
    public static readonly string[] NOTIFICATION_TEXTS = ["派遣完成", "神社建築已滿", "賽錢箱已滿", "寺子屋食物用完", "訓練完成"];
    public const string SWITCH_ON_TEXT = "ON", SWITCH_OFF_TEXT = "OFF";

    /// <summary>The help pages below the web address.</summary>
    public static readonly string[] HELP_PAGES = ["help/basic.html", "help/faq.html"];

    /// <summary>
    /// Relative, like the help pages, and paired with true for isWebView in LinkPage; the three
    /// links after it are full addresses and paired with false.
    /// </summary>
    public const string HOME_PAGE_URL = "pages/official.html";
    public const string TWITTER_URL = "https://x.vorn.example/vorn";
    public const string YOUTUBE_URL = "https://video.vorn.example/vorn";
    public const string MIRRATIV_URL = "https://live.vorn.example/vorn";

    private const string CLIPS = "Menu";
    private static readonly Vector2 PageSize = new(1760, 680);

    /// <summary>
    /// On a screen taller than wide the pages take the width and the height down to the bottom buttons, at full
    /// size: fitted to the width at the wide page's proportions, their texts came out at little more than half size
    /// above an empty lower half.
    /// </summary>
    internal static readonly Vector2 NarrowPageSize = new(UiNode.NarrowReference.X - 40,
        UiNode.NarrowReference.Y - HeaderTemplates.NARROW_HEADERS_HEIGHT - 40 - NarrowTabsHeight - UiSize.Button.Y - 90);

    /// <summary>The narrow content's width: the page's, less its margins.</summary>
    internal static readonly float NarrowContentWidth = NarrowPageSize.X - 40;

    /// <summary>
    /// Two rows of tabs and the gap of 10 between them. It must stay a computed property:
    /// NarrowPageSize above reads it in its initializer, and static fields are set in textual
    /// order, so a static field declared here would still be 0 at that moment.
    /// </summary>
    private static float NarrowTabsHeight => 2 * UiSize.Tab.Y + 10;

    /// <summary>
    /// Creates the tree from the back plane to the dialogs and wires MenuBehaviour's fields on the
    /// way. The component is added before the tabs and buttons because these need it as the owner
    /// of the pairs and as the target of clicks.
    /// </summary>
    [Scene(MenuBehaviour.SCENE_PATH)]
    private static void Build(Scene scene)
    {
        // Narrow, the tabs keep their row below the headers and the pages stand below them, both fitted to the width.
        var root = UiNode.Canvas("MenuCanvas").NarrowForm();
        root.Fill("Back").Image(UIColor.Backdrop, raycast: false);
        var bg = root.Fill("BG");
        var pageRoot = root.Fill("Root");
        pageRoot.Add<CanvasGroup>();
        // The in and out animations go on the node that holds the tabs and the pages, so both move
        // together, while the backdrop and the bottom buttons, which hang on the canvas root, stay
        // outside them.
        MotionClips.Attach(pageRoot, CLIPS, MenuBehaviour.ROOT_IN_ANIMATION, MenuBehaviour.ROOT_OUT_ANIMATION);
        var panel = root.Fill("UIPanel");
        var popup = root.Fill("Popup");
        var breakPlane = root.Fill("BreakPlane").Hidden();
        breakPlane.Image(UIColor.Clear);
        var menu = root.Add<MenuBehaviour>();
        menu.m_bgTR = bg.Object.Transform;
        menu.m_uiPanelRT = panel.Rect;
        menu.m_rootGO = pageRoot.Object;
        menu.m_popupGO = popup.Object;
        menu.breakPlane = breakPlane.Object;

        (string Caption, MenuBehaviour.MenuType Type, Func<UiNode, MenuBehaviour.MenuPageBase> Page)[] entries =
        [
            (CONFIG_TAB_TEXT, MenuBehaviour.MenuType.Config, ConfigPage),
            (HELP_TAB_TEXT, MenuBehaviour.MenuType.None, HelpPage),
            (EXCHANGE_TAB_TEXT, MenuBehaviour.MenuType.Expend, ExchangePage),
            (LINK_TAB_TEXT, MenuBehaviour.MenuType.Link, LinkPage),
            (MenuAccountLayout.ACCOUNT_TAB_TEXT, MenuBehaviour.MenuType.None, MenuAccountLayout.AccountPage),
            (MenuAccountLayout.MIGRATION_TAB_TEXT, MenuBehaviour.MenuType.None, MenuAccountLayout.MigrationPage),
        ];
        // One pitch is a tab and a gap of 10. Starting at 5, the row keeps 5 free at either end.
        float tabsWidth = entries.Length * (UiSize.Tab.X + 10);
        // On a screen taller than wide the tabs stand in two rows, so that they keep the size they have on a wide one.
        int narrowColumns = (entries.Length + 1) / 2;
        var narrowTabs = new Vector2(narrowColumns * (UiSize.Tab.X + 10), NarrowTabsHeight);
        // At most 1: the two rows shrink when they are wider than the narrow screen less 40, but
        // are not enlarged to fill it.
        float narrowTabsScale = NarrowFit(narrowTabs.X);
        var tabs = pageRoot.Box("Tabs", Place.Top.By(0, -150), tabsWidth, UiSize.Tab.Y)
            .Narrow(Place.Top.By(0, -HeaderTemplates.NARROW_HEADERS_HEIGHT - 20), narrowTabs, narrowTabsScale);
        var group = tabs.Add<ToggleGroup>();
        // Narrow, the page box starts 20 below the tabs: they begin 20 under the headers and take
        // their height times the scale, which makes headers + 40 + scaled height. Using the
        // unscaled height would open a gap whenever the tabs shrink.
        var pages = pageRoot.Box("Pages", Place.Bottom.By(0, 140), PageSize.X, PageSize.Y)
            .Narrow(Place.Top.By(0, -HeaderTemplates.NARROW_HEADERS_HEIGHT - 40 - narrowTabs.Y * narrowTabsScale), NarrowPageSize);
        // Toggle, page and entry share one index, so the order of the entries is the order of the
        // tabs.
        menu.pagePairs = new MenuBehaviour.MenuPageTooglePair[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            var (caption, type, build) = entries[i];
            var toggle = VornToggle.Tab(tabs, "Tab" + i, Place.Left.By(5 + i * (UiSize.Tab.X + 10), 0), UiSize.Tab, caption, TextSize.Strong, group);
            // Narrow, the index is split into column and row. With six entries there are three
            // columns, so tab 4 gets column 4 % 3 = 1 and row 4 / 3 = 1: the middle of the second
            // row.
            UiNode.Of(toggle.Owner).Narrow(Place.TopLeft.By(5 + i % narrowColumns * (UiSize.Tab.X + 10), -(i / narrowColumns) * (UiSize.Tab.Y + 10)));
            var page = build(pages);
            // The builders return the page's component, so its object is reached through Owner. It
            // starts switched off, otherwise the six pages, which share one box, would show on top
            // of each other.
            page.Owner.SetActive(false);
            // Help, account and migration all carry None, so menuType alone can't tell these pairs
            // apart.
            menu.pagePairs[i] = new MenuBehaviour.MenuPageTooglePair { menuType = (int)type, toggle = toggle, page = page };
        }

        // The click is bound by method name on the target component; nameof keeps that name right
        // when the handler is renamed.
        root.Box("BackToTitleButton", Place.BottomLeft.Inset(40, 30), UiSize.Button)
            .Button(BACK_TO_TITLE_TEXT, menu, nameof(MenuBehaviour.OnBackToTitleClick), "secondary");
        root.Box("ContactButton", Place.BottomRight.Inset(40, 30), UiSize.Button)
            .Button(CONTACT_TEXT, menu, nameof(MenuBehaviour.OnClickContackButton), "secondary");
        menu.TwitterCooperationPopup = MenuAccountLayout.TwitterPopup(root.Fill("Dialogs").KeepWide());
        // The root is handed to the scene last, when the tabs, pages and popup are in place and
        // the menu's fields are filled.
        scene.AddRoot(root.Object);
    }

    /// <summary>The scale that fits a box of this width across a screen taller than wide.</summary>
    private static float NarrowFit(float width) => MathF.Min(1, (UiNode.NarrowReference.X - 40) / width);

    /// <summary>
    /// Gives a page its node and background. It has the same size as the Pages box in both forms,
    /// so placing it in the centre covers that box exactly.
    /// </summary>
    internal static UiNode Page(UiNode pages, string name)
    {
        var page = pages.Box(name, Place.Center, PageSize.X, PageSize.Y).Narrow(Place.Center, NarrowPageSize);
        page.Panel(raycast: false);
        return page;
    }

    // ---- the settings and their sub-pages ----

    private static MenuBehaviour.MenuPageBase ConfigPage(UiNode pages)
    {
        var page = Page(pages, "ConfigPage");
        var config = page.Add<MenuConfig>();
        // The 3 is the number of entries below and has to grow with them, or the tabs run past
        // their box.
        var tabs = page.Box("ConfigTabs", Place.Top.By(0, -20), 3 * (UiSize.Tab.X + 20), UiSize.Tab.Y);
        var group = tabs.Add<ToggleGroup>();
        // The 60 is three margins of 20: above the tabs, between tabs and body, and below the
        // body. NarrowBody takes off the same amount.
        var body = page.Box("ConfigBody", Place.Bottom.By(0, 20), PageSize.X - 40, PageSize.Y - UiSize.Tab.Y - 60)
            .Narrow(Place.Bottom.By(0, 20), NarrowBody);
        (string Caption, Func<UiNode, MenuBehaviour.MenuPageBase> Build)[] entries =
        [
            (VOLUME_TAB_TEXT, VolumePage),
            (SYSTEM_TAB_TEXT, SystemPage),
            (NOTIFICATION_TAB_TEXT, NotificationPage),
        ];
        // MenuConfig.FirstView opens pair 0, so the first entry, the volumes, is what the settings
        // show at first.
        config.configPairs = new MenuBehaviour.MenuPageTooglePair[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            var toggle = VornToggle.Tab(tabs, "ConfigTab" + i, Place.Left.By(10 + i * (UiSize.Tab.X + 20), 0), UiSize.Tab, entries[i].Caption,
                TextSize.Strong, group);
            var sub = entries[i].Build(body);
            // Switched off until MenuConfig.ChangePage opens it; the sub-pages fill the same body,
            // so only one may show at a time.
            sub.Owner.SetActive(false);
            config.configPairs[i] = new MenuBehaviour.MenuPageTooglePair { menuType = (int)MenuBehaviour.MenuType.Config, toggle = toggle, page = sub };
        }
        return config;
    }

    /// <summary>The part of a narrow page below its row of sub-page tabs.</summary>
    private static Vector2 NarrowBody => new(NarrowContentWidth, NarrowPageSize.Y - UiSize.Tab.Y - 60);

    /// <summary>
    /// Builds the three volume rows. The row number passed to MenuSlider.Row runs from 0 to 2, and
    /// the narrow box is three pitches high to match; a further row needs both changed.
    /// </summary>
    private static MenuBehaviour.MenuPageBase VolumePage(UiNode body)
    {
        var page = body.Fill("AudioVolume");
        // Narrow, each row's caption stands above its track, which takes the whole width.
        var rows = page.Box("Rows", Place.Center, 1300, 360).Narrow(Place.Top.By(0, -40), new Vector2(NarrowContentWidth, 3 * MenuSlider.NARROW_PITCH));
        var volume = page.Add<MenuAudioVolume>();
        volume.m_bgmSlider = MenuSlider.Row(rows, "BGM", MUSIC_TEXT, 0, 1300, NarrowContentWidth);
        volume.m_seSlider = MenuSlider.Row(rows, "SE", SE_TEXT, 1, 1300, NarrowContentWidth);
        volume.m_voiceSlider = MenuSlider.Row(rows, "Voice", VOICE_TEXT, 2, 1300, NarrowContentWidth);
        return volume;
    }

    /// <summary>
    /// Builds the automatic voice setting and, below it, the audio data box. The controller's
    /// Initialize also initializes the audio data, so audioData must be set here.
    /// </summary>
    private static MenuBehaviour.MenuPageBase SystemPage(UiNode body)
    {
        var page = body.Fill("System");
        var system = page.Add<MenuSystemPageController>();
        // Narrow, each caption stands above what it sets or says, on the right below it.
        var voice = page.Box("AutoVoice", Place.Top.By(0, -40), 1300, 100).Narrow(Place.Top.By(0, -40), new Vector2(NarrowContentWidth, 210));
        voice.Box("Caption", Place.Left, 520, 100).Narrow(Place.TopLeft).Label(AUTO_VOICE_TEXT, TextSize.Strong, TextAlignment.MiddleLeft);
        var group = voice.Add<ToggleGroup>();
        // The position in this array is the value sent to the server: off is 0 and on is 1.
        // Swapping the two would reverse the setting for players who have already stored one.
        system.autoVoiceToggles =
        [
            VornToggle.Tab(voice, "AutoVoiceOff", Place.Right.By(-UiSize.Tab.X - 40, 0), UiSize.Tab, AUTO_VOICE_OFF_TEXT, TextSize.Body, group),
            VornToggle.Tab(voice, "AutoVoiceOn", Place.Right, UiSize.Tab, AUTO_VOICE_ON_TEXT, TextSize.Body, group),
        ];
        // The tabs were placed for the wide form when created; these calls add the narrow one, at
        // the bottom of the 210 high box, under the caption's 100.
        UiNode.Of(system.autoVoiceToggles[0].Owner).Narrow(Place.BottomRight.By(-UiSize.Tab.X - 40, 0));
        UiNode.Of(system.autoVoiceToggles[1].Owner).Narrow(Place.BottomRight);

        // Both offsets leave 60 below the voice box: 40 + 100 + 60 = 200 wide, 40 + 210 + 60 = 310
        // narrow. The narrow box is 110 higher because the state line moves down by 110 to clear
        // the caption.
        var data = page.Box("AudioData", Place.Top.By(0, -200), 1300, 260).Narrow(Place.Top.By(0, -310), new Vector2(NarrowContentWidth, 370));
        data.Box("Caption", Place.TopLeft, 520, 100).Label(AUDIO_DATA_TEXT, TextSize.Strong, TextAlignment.MiddleLeft);
        // The component sits on the outer box, not on one of the three state boxes, since its
        // download routine hides and shows those while it runs.
        var audio = data.Add<MenuAudioData>();
        system.audioData = audio;
        var latest = data.Box("Latest", Place.TopRight, 760, 100).Narrow(Place.TopRight.By(0, -110));
        latest.Label(AUDIO_LATEST_TEXT, TextSize.Body, TextAlignment.MiddleRight);
        audio.m_latestGO = latest.Object;
        // Takes the same place as the latest notice. MenuAudioData.Initialize shows one of the
        // two: this one when the pending size is above 0, the notice otherwise.
        var confirm = data.Box("DownloadConfirm", Place.TopRight, 760, 100).Narrow(Place.TopRight.By(0, -110)).Hidden();
        // Left empty here; Initialize writes the pending size into this label and into the one of
        // the progress panel.
        audio.m_downloadConfirmSizeText = confirm.Box("Size", Place.Left, 400, 100).Label("", TextSize.Body, TextAlignment.MiddleRight);
        confirm.Box("DownloadButton", Place.Right, UiSize.Button).Button(AUDIO_DOWNLOAD_TEXT, audio, nameof(MenuAudioData.OnDownloadStart));
        audio.m_downloadConfirmGO = confirm.Object;
        var downloading = data.Box("Downloading", Place.Bottom, 1300, 140).Narrow(Place.Bottom, new Vector2(NarrowContentWidth, 140)).Hidden();
        downloading.Box("Caption", Place.TopLeft, 400, 60).Label(AUDIO_DOWNLOADING_TEXT, TextSize.Body, TextAlignment.MiddleLeft);
        audio.m_downloadingSizeText = downloading.Box("Size", Place.TopRight, 400, 60).Label("", TextSize.Body, TextAlignment.MiddleRight);
        var progress = downloading.Box("Progress", Place.Bottom, 1300, 60).Narrow(Place.Bottom, new Vector2(NarrowContentWidth, 60));
        var loading = progress.Add<LoadingObjectBehaviour>();
        // The 200 kept free narrow is the percent label's 180 and a gap of 20, as in the wide
        // form, where 1300 - 1100 = 200.
        var track = progress.Box("Track", Place.Left, 1100, 30).Narrow(Place.Left, new Vector2(NarrowContentWidth - 200, 30));
        var fill = track.Gauge();
        var bar = track.Add<Slider>();
        bar.FillRect = fill.Rect;
        // The slider serves only to display progress, so the player must not be able to drag it.
        bar.Interactable = false;
        loading.m_progressSlider = bar;
        loading.m_percentText = progress.Box("Percent", Place.Right, 180, 60).Label("", TextSize.Body, TextAlignment.MiddleRight);
        audio.m_downloadingGO = downloading.Object;
        audio.m_loading = loading;
        return system;
    }

    /// <summary>
    /// Builds one row for each caption, then hands the toggles to the page's named fields by index.
    /// </summary>
    private static MenuBehaviour.MenuPageBase NotificationPage(UiNode body)
    {
        var page = body.Fill("Notification");
        var notification = page.Add<MenuNotification>();
        var toggles = new Toggle[NOTIFICATION_TEXTS.Length];
        for (int i = 0; i < toggles.Length; i++)
        {
            var row = page.Box("Switch" + i, Place.Top.By(0, -20 - i * 100), 1300, 90)
                .Narrow(Place.Top.By(0, -40 - i * 140), new Vector2(NarrowContentWidth, 110));
            row.Box("Caption", Place.Left, 700, 90).Label(NOTIFICATION_TEXTS[i], TextSize.Strong, TextAlignment.MiddleLeft);
            // No group is passed, so the switches are independent of each other. A change only
            // marks the page as changed; MenuNotification stores the values when it is disabled.
            var toggle = VornToggle.Tab(row, "Toggle", Place.Right, UiSize.Tab, SWITCH_ON_TEXT, TextSize.Body, null, notification,
                nameof(MenuNotification.OnValueChanged));
            // The switch says which way it stands: its face alone, a little darker when off, did not read as off.
            var on = toggle.Owner.Find("Text")!.GetComponent<Label>()!;
            // A second label over the first one, in the same colour; the swap component below
            // receives them as its on and off graphics.
            var off = UiNode.Of(toggle.Owner).Box("OffText", Place.Center, UiSize.Tab.X - 10, UiSize.Tab.Y - 8).Label(SWITCH_OFF_TEXT, TextSize.Body);
            off.Color = on.Color;
            var swap = toggle.Owner.AddComponent<VornToggleSwap>();
            (swap.onGraphic, swap.offGraphic) = (on, off);
            toggles[i] = toggle;
        }
        // The indexes follow NOTIFICATION_TEXTS: reordering the captions without these lines would
        // put a caption on another switch's setting, and fewer than five captions would fail here
        // with an index out of range.
        notification.m_dispatchEndToggle = toggles[0];
        notification.m_phantasmBoxFullToggle = toggles[1];
        notification.m_goldBoxFullToggle = toggles[2];
        notification.m_foodEmptyToggle = toggles[3];
        notification.m_trainingRoomEndToggle = toggles[4];
        return notification;
    }

    // ---- the other pages ----

    private static MenuBehaviour.MenuPageBase HelpPage(UiNode pages)
    {
        var page = Page(pages, "HelpPage");
        var help = page.Add<MenuHelp>();
        var tabs = page.Box("HelpTabs", Place.Top.By(0, -20), 2 * (UiSize.Tab.X + 20), UiSize.Tab.Y);
        var group = tabs.Add<ToggleGroup>();
        help.toggles =
        [
            VornToggle.Tab(tabs, "HelpTab0", Place.Left.By(10, 0), UiSize.Tab, HELP_BASIC_TEXT, TextSize.Strong, group),
            VornToggle.Tab(tabs, "HelpTab1", Place.Right.By(-10, 0), UiSize.Tab, HELP_FAQ_TEXT, TextSize.Strong, group),
        ];
        // A copy in its own array, in the order of the toggles above, so that a change to the
        // page's urls leaves the shared HELP_PAGES as it is.
        help.urls = [.. HELP_PAGES];
        // Reserves the area below the tabs for the web view, with the same margins as the body of
        // the settings page.
        help.m_webViewRect = page.Box(WebViewBehaviour.WEBVIEW_RECT, Place.Bottom.By(0, 20), PageSize.X - 40, PageSize.Y - UiSize.Tab.Y - 60)
            .Narrow(Place.Bottom.By(0, 20), NarrowBody).Rect;
        return help;
    }

    /// <summary>
    /// Builds the gift-code page. MenuExchange finds the button and its dimmed double by node name,
    /// so the names Group, ExchangeDefault and EXCHANGE_BUTTON must agree with its constants.
    /// </summary>
    private static MenuBehaviour.MenuPageBase ExchangePage(UiNode pages)
    {
        var page = Page(pages, "ExchangePage");
        var exchange = page.Add<MenuExchange>();
        var groupBox = page.Box("Group", Place.Center.By(0, 80), 1200, 300).Narrow(Place.Center.By(0, 80), new Vector2(NarrowContentWidth, 300));
        groupBox.Box("Description", Place.Top, 1200, 100).Narrow(Place.Top, new Vector2(NarrowContentWidth, 100)).Label(EXCHANGE_DEFAULT_TEXT, TextSize.Body);
        exchange.exchangeInputField = groupBox.Box("InputField", Place.Bottom, UiSize.Field)
            .TextField(UIColor.Field, UIColor.Ink, EXCHANGE_HINT_TEXT, TextSize.Strong);
        // Stands at -160 from the page's centre. The dimmed double lies in the group, which is
        // raised by 80, so its -240 comes to the same height: 80 - 240 = -160.
        page.Box(MenuExchange.EXCHANGE_BUTTON, Place.Center.By(0, -160), UiSize.Button).Button(EXCHANGE_TEXT, exchange, nameof(MenuExchange.OnClickExchangeBtn));
        // The dimmed button that stands in the button's place while a redemption's answer locks it.
        var locked = groupBox.Box("ExchangeDefault", Place.Center.By(0, -240), UiSize.Button);
        locked.Button(EXCHANGE_TEXT, exchange, nameof(MenuExchange.OnClickExchangeBtn)).Interactable = false;
        locked.Hidden();
        return exchange;
    }

    private static MenuBehaviour.MenuPageBase LinkPage(UiNode pages)
    {
        var page = Page(pages, "LinkPage");
        var link = page.Add<MenuLinkPage>();
        // The height of 520 is four buttons at the pitch of 130 used below.
        var buttons = page.Box("LinkButtons", Place.Center, 1200, 520).Narrow(Place.Center, new Vector2(NarrowContentWidth, 520));
        link.groupObject = buttons.Object;
        (string Caption, MenuLinkPage.LinkButtonType Type, bool InView, string Url)[] entries =
        [
            (HOME_PAGE_TEXT, MenuLinkPage.LinkButtonType.HomePage, true, HOME_PAGE_URL),
            (TWITTER_TEXT, MenuLinkPage.LinkButtonType.Twitter, false, TWITTER_URL),
            (YOUTUBE_TEXT, MenuLinkPage.LinkButtonType.Youtube, false, YOUTUBE_URL),
            (MIRRATIV_TEXT, MenuLinkPage.LinkButtonType.Mirrativ, false, MIRRATIV_URL),
        ];
        link.buttonGroupArray = new MenuLinkPage.LinkGroupClass[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            var (caption, type, inView, url) = entries[i];
            // The buttons share one handler, so the entry stored next keeps the button together
            // with its type and address.
            var button = buttons.Box(type + "Button", Place.Top.By(0, -i * 130), UiSize.MenuButton).Button(caption, link, nameof(MenuLinkPage.OnLink));
            link.buttonGroupArray[i] = new MenuLinkPage.LinkGroupClass { buttonType = (int)type, isWebView = inView, url = url, button = button };
        }
        // Covers the page but for a margin of 20 on every side, and so overlaps the area of the
        // link buttons.
        link.m_webViewRect = page.Box(WebViewBehaviour.WEBVIEW_RECT, Place.Center, PageSize.X - 40, PageSize.Y - 40)
            .Narrow(Place.Center, NarrowPageSize - new Vector2(40, 40)).Rect;
        return link;
    }
}
