using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The gacha screen: the menu of the two lists, each list's banner, footer tabs and draw-button slots, the
/// confirmations and the detail pages; the stage and the result lie above it (<see cref="GachaStageLayout"/>).
/// </summary>
public static class GachaScene
{
    public const string MONEY_MENU_TEXT = "召喚";
    public const string TICKET_MENU_TEXT = "召喚券";
    public const string POINT_CAPTION = "召喚點數";
    public const string DETAIL_TEXT = "詳細";
    public const string EXCHANGE_TEXT = "交換";
    public const string MEMBER_DETAIL_TEXT = "兌換夥伴";
    public const string OWNED_TEXT = "持有";
    public const string COST_TEXT = "消費";
    public const string GOLD_UNIT = "賽錢";
    public const string CRYSTAL_UNIT = "結晶";
    public const string ORB_UNIT = "靈珠";
    public const string TICKET_UNIT = "張";
    public const string DRAW_UNIT = "回";

    public static readonly Color Back = UIColor.Backdrop;
    public static readonly Color SlotBack = UIColor.Panel;

    // A list's column on a screen taller than wide, from the middle of the screen: the banner below the menu, the
    // gacha's points (or its ticket) below the banner, beside their exchange button, the draw buttons below them, the
    // tabs at the foot.
    public const float NARROW_BANNER_Y = 360;
    public static readonly Place NARROW_POINTS = Place.Center.By(-(UiSize.SmallButton.X + 20) / 2, 85);
    public const float NARROW_BUTTONS_TOP = 20;
    public const float NARROW_FOOTER_Y = -700;

    [Scene(GachaBehavior.SCENE_PATH)]
    private static void Build(Scene scene)
    {
        // Narrow, the menu stands below the headers, each list stands in a column below it (the banner, the points, the
        // draw buttons, the tabs; see the NARROW_ places), and the draw's reveal lays its cards and its unit out for
        // the tall screen (see GachaStageLayout).
        var root = UiNode.Canvas("GachaObject").NarrowForm();
        root.Fill("Back").Image(Back, raycast: false);
        var gacha = root.Add<GachaBehavior>();
        var panel = root.Fill("GachaPanel");
        gacha.gachaPanel = panel.Object;

        var money = BuildMoneyPanel(panel.Fill("MoneyPanel"), gacha);
        var ticket = BuildTicketPanel(panel.Fill("TicketPanel"), gacha);
        gacha.moneyPanel = money;
        gacha.ticketPanel = ticket;
        BuildMenu(panel, gacha);
        gacha.headerParent = panel.Fill("HeaderParent").Rect;

        var stage = GachaStageLayout.Build(root, gacha, panel.Object);
        var dialogs = root.Fill("Dialogs");
        money.orbDialog = GachaDialogLayout.Orb(dialogs, money, stage, panel.Object);
        money.goldDialog = GachaDialogLayout.Gold(dialogs, money, stage, panel.Object);
        ticket.ticketDialog = GachaDialogLayout.Ticket(dialogs, ticket, stage, panel.Object);
        var detail = GachaDialogLayout.Detail(dialogs, money.bannerPanel!);
        ticket.bannerPanel!.gachaDetailDialog = detail.gachaDetailDialog;
        ticket.bannerPanel.gachaDetailLeftTab = detail.gachaDetailLeftTab;
        ticket.bannerPanel.gachaDetailCenterTab = detail.gachaDetailCenterTab;
        ticket.bannerPanel.gachaDetailRightTab = detail.gachaDetailRightTab;
        ticket.bannerPanel.gachaDetailWebview = detail.gachaDetailWebview;
        scene.AddRoot(root.Object);
    }

    private static void BuildMenu(UiNode panel, GachaBehavior gacha)
    {
        var menu = panel.Box("MenuPanel", Place.TopLeft.By(60, -145), 560, 80)
            .Narrow(Place.TopLeft.By(20, -130 * HeaderTemplates.NARROW_ITEM_HEADER_SCALE - 150));
        gacha.menuPanel = menu.Object;
        var group = menu.Add<ToggleGroup>();
        gacha.moneyToggle = MenuToggle(menu, "MoneyToggle", MONEY_MENU_TEXT, Place.Left, gacha, GachaBehavior.c_menu_money, group);
        gacha.ticketToggle = MenuToggle(menu, "TicketToggle", TICKET_MENU_TEXT, Place.Right, gacha, GachaBehavior.c_menu_ticket, group).Owner;
    }

    private static Toggle MenuToggle(UiNode menu, string name, string caption, Place place, GachaBehavior gacha, int number, ToggleGroup group)
    {
        var node = menu.Box(name, place, 270, 80);
        var back = node.Image(Color.White);
        back.Sprite = GachaArt.Styled("tab", "menu_off", "#3B3350");
        back.Type = ImageType.Sliced;
        var mark = node.Fill("On").Image(Color.White, raycast: false);
        mark.Sprite = GachaArt.Styled("tab_selected", "menu_on", "#D9A441");
        mark.Type = ImageType.Sliced;
        var toggle = node.Add<Toggle>();
        toggle.TargetGraphic = back;
        toggle.Graphic = mark;
        toggle.Group = group;
        toggle.ValueChangedBindings.Add(new Binding(gacha, nameof(GachaBehavior.OnMenuToggle), number));
        node.Box("Label", Place.Center, 260, 76).Label(caption, TextSize.Strong).Color = Color.White;
        return toggle;
    }

    private static GachaMoneyPanel BuildMoneyPanel(UiNode node, GachaBehavior gacha)
    {
        var panel = node.Add<GachaMoneyPanel>();
        panel.gachaBehavior = gacha;
        panel.bannerPanel = Banner(node);
        panel.footerPanel = Footer(node, panel);
        var buttons = Buttons(node);
        panel.gachaButtons[GachaMoneyPanel.SLOT_GOLD_MULTI] = Slot(buttons, "GoldMultiButton", "賽錢十連", "#B8862B", panel, 0,
            [("GoldCount", GOLD_UNIT), ("CrystalCount", CRYSTAL_UNIT)], [("GoldCount", GOLD_UNIT), ("CrystalCount", CRYSTAL_UNIT)]);
        panel.gachaButtons[GachaMoneyPanel.SLOT_GOLD_SINGLE] = Slot(buttons, "GoldSingleButton", "賽錢單抽", "#8E6A2A", panel, 1,
            [("GoldCount", GOLD_UNIT), ("CrystalCount", CRYSTAL_UNIT)], [("GoldCount", GOLD_UNIT), ("CrystalCount", CRYSTAL_UNIT)]);
        panel.gachaButtons[GachaMoneyPanel.SLOT_ORB] = Slot(buttons, "OrbButton", "靈珠召喚", "#6C4FC2", panel, 2,
            [("OrbCount", ORB_UNIT)], [("OrbCount", ORB_UNIT)]);

        var point = node.Box("PointPanel", Place.Center.By(-430, -215), 560, 70).Narrow(NARROW_POINTS);
        point.Panel(raycast: false);
        point.Box("Caption", Place.Left.By(20, 0), 260, 60).Label(POINT_CAPTION, TextSize.Info, TextAlignment.MiddleLeft);
        panel.pointCount = point.Box("PointCount", Place.Right.By(-20, 0), 260, 60).Label("0", TextSize.Strong, TextAlignment.MiddleRight);
        point.Box("ExchangeButton", Place.Right.By(UiSize.SmallButton.X + 20, 0), UiSize.SmallButton).Button(EXCHANGE_TEXT, panel, nameof(GachaMoneyPanel.OnExchangeButton));
        panel.pointPanel = point.Object;
        point.Hidden();
        return panel;
    }

    private static GachaTicketPanel BuildTicketPanel(UiNode node, GachaBehavior gacha)
    {
        var panel = node.Add<GachaTicketPanel>();
        panel.gachaBehavior = gacha;
        panel.spriteAtlas = GachaArt.TicketAtlas();
        panel.bannerPanel = Banner(node);
        panel.footerPanel = Footer(node, panel);
        var buttons = Buttons(node);
        panel.gachaButtons[GachaTicketPanel.SLOT_ALL] = Slot(buttons, "TicketAllButton", "召喚券召喚", "#2F7D6B", panel, 0,
            [("TicketCount", TICKET_UNIT), ("GachaCount", DRAW_UNIT)], [("TicketCount", TICKET_UNIT)]);
        panel.gachaButtons[GachaTicketPanel.SLOT_FIXED] = Slot(buttons, "TicketFixedButton", "召喚券十連", "#2F5F7D", panel, 1,
            [("TicketCount", TICKET_UNIT)], []);
        var icon = node.Box("TicketIcon", Place.Center.By(-430, -215), 90, 90).Narrow(NARROW_POINTS).Image(Color.White, raycast: false);
        icon.Sprite = panel.spriteAtlas.Find("ticket_unit_icon");
        panel.ticketIcon = icon;
        node.Hidden();
        return panel;
    }

    /// <summary>
    /// The field the draw-button slots stand in, at the places the list gives them (<see cref="GachaListPanel.c_btn_pos_ary"/>
    /// from its middle). Narrow, it moves so that the slots' block stands centred below the points.
    /// </summary>
    private static UiNode Buttons(UiNode list)
    {
        var positions = GachaListPanel.c_btn_pos_ary;
        float left = positions.Min(p => p.X) - SLOT_SIZE.X / 2, right = positions.Max(p => p.X) + SLOT_SIZE.X / 2;
        float top = positions.Max(p => p.Y) + SLOT_SIZE.Y / 2;
        return list.Fill("Buttons").Narrow(Place.Center.By(-(left + right) / 2, NARROW_BUTTONS_TOP - top), CanvasScaler.DefaultReference);
    }

    private static readonly Vector2 SLOT_SIZE = new(400, 200);

    /// <summary>The banner with its gacha's name beneath the picture, the detail button and the exchange list button.</summary>
    private static GachaBannerPanel Banner(UiNode list)
    {
        var node = list.Box("BannerPanel", Place.Center.By(-430, 60), 900, 440).Narrow(Place.Center.By(0, NARROW_BANNER_Y));
        node.Image(UIColor.PanelRaised, raycast: false);
        var banner = node.Add<GachaBannerPanel>();
        banner.bannerName = node.Box("BannerName", Place.Center, 860, 200).Label("", TextSize.Large);
        var image = node.Fill("BannerImage").Add<RawImage>();
        image.RaycastTarget = false;
        image.Enabled = false;
        banner.bannerImage = image;
        node.Box("DetailButton", Place.BottomLeft.Inset(20), 220, 80).Button(DETAIL_TEXT, banner, nameof(GachaBannerPanel.OnGachaDetailButton));
        var member = node.Box("MemberDetailButton", Place.BottomRight.Inset(20), 260, 80);
        member.Button(MEMBER_DETAIL_TEXT, banner, nameof(GachaBannerPanel.OnMemberDetailButton));
        banner.memberDetailButton = member.Object;
        member.Hidden();
        return banner;
    }

    private static GachaFooterPanel Footer(UiNode list, GachaListPanel panel)
    {
        var node = list.Box("FooterPanel", Place.Bottom.By(-430, 40), 1000, 110).Narrow(Place.Center.By(0, NARROW_FOOTER_Y));
        var footer = node.Add<GachaFooterPanel>();
        var group = node.Add<ToggleGroup>();
        footer.tabSprites = [GachaArt.Styled("tab", "tab_alone_back", "#4A3E6B"), GachaArt.Styled("tab_selected", "tab_alone_fore", "#D9A441"),
            GachaArt.Styled("tab", "tab_end_back", "#4A3E6B"), GachaArt.Styled("tab_selected", "tab_end_fore", "#C9943A")];
        for (var i = 0; i < GachaListPanel.c_tab_max; i++)
        {
            var tab = node.Box("Tab" + i, Place.Left.By(i * 250, 0), 240, 100);
            var back = tab.Fill("Background").Image(Color.White);
            back.Sprite = GachaArt.Styled("tab", "tab_back", "#3B3350");
            back.Type = ImageType.Sliced;
            var fore = UiNode.Of(back.Owner).Fill("Foreground").Image(Color.White, raycast: false);
            fore.Sprite = GachaArt.Styled("tab_selected", "tab_fore", "#D9A441");
            fore.Type = ImageType.Sliced;
            var toggle = tab.Add<Toggle>();
            toggle.TargetGraphic = back;
            toggle.Graphic = fore;
            toggle.Group = group;
            toggle.ValueChangedBindings.Add(new Binding(panel, nameof(GachaListPanel.OnFooterToggle), i));
            var label = tab.Box("Label", Place.Center, 230, 90).Label("", TextSize.Small);
            label.Color = Color.White;
            footer.footerToggles[i] = toggle;
        }
        return footer;
    }

    /// <summary>
    /// A draw-button slot: the button with its caption, the price labels (direct children) and the amounts owned
    /// (below "ItemPanel", which comes last so that a search by name finds the price first).
    /// </summary>
    private static SceneObject Slot(UiNode buttons, string name, string caption, string colour, GachaListPanel panel, int slot,
        (string Label, string Unit)[] costs, (string Label, string Unit)[] owned)
    {
        var node = buttons.Box(name, Place.Center, SLOT_SIZE);
        node.Image(SlotBack, raycast: false);
        var button = node.Box("GachaButton", Place.Top, 400, 96);
        var image = button.Image(Color.White);
        image.Sprite = GachaArt.Button(name, colour);
        var vb = button.Add<VornButton>();
        vb.OnClick.AddBinding(new Binding(panel, nameof(GachaListPanel.OnGachaButton), slot));
        button.Box("Caption", Place.Center, 360, 86).Label(caption, TextSize.Strong).Color = Color.White;
        node.Box("CostCaption", Place.TopLeft.By(6, -104), 64, 44).Label(COST_TEXT, TextSize.Caption, TextAlignment.MiddleLeft);
        Row(node, costs, Place.TopLeft.By(0, -104), TextSize.Small, UIColor.Accent);
        var item = node.Box("ItemPanel", Place.Bottom, 400, 50);
        item.Box("Owned", Place.Left.By(6, 0), 64, 44).Label(OWNED_TEXT, TextSize.Caption, TextAlignment.MiddleLeft);
        Row(item, owned, Place.Left, TextSize.Caption, UIColor.Ink);
        node.Hidden();
        return node.Object;
    }

    /// <summary>Amounts side by side, each a number and its unit.</summary>
    private static void Row(UiNode parent, (string Label, string Unit)[] cells, Place start, int size, Color colour)
    {
        for (var i = 0; i < cells.Length; i++)
        {
            var x = 70 + i * 160;
            var number = parent.Box(cells[i].Label, start.By(x, 0), 100, 44).Label("0", size, TextAlignment.MiddleRight);
            number.Color = colour;
            parent.Box(cells[i].Label + "Unit", start.By(x + 102, 0), 58, 44).Label(cells[i].Unit, TextSize.Caption, TextAlignment.MiddleLeft);
        }
    }
}

/// <summary>Plain colour sprites and the sprite atlases of the gacha screen, until its art is drawn.</summary>
public static class GachaArt
{
    private static readonly Dictionary<string, Sprite> s_solid = new(StringComparer.Ordinal);

    /// <summary>The style's picture of that name (its tabs and card backs), or until it is drawn a sprite of one colour.</summary>
    public static Sprite Styled(string picture, string name, string hex) => UiStyle.Current.Picture(picture, default) ?? Solid(name, hex);

    /// <summary>A sprite of one colour, named; its colour stays under the white and grey tints of greyed buttons.</summary>
    public static Sprite Solid(string name, string hex)
    {
        var key = name + hex;
        lock (s_solid)
        {
            if (s_solid.TryGetValue(key, out var sprite))
                return sprite;
            var c = Color.FromHex(hex);
            var texture = Texture.FromPixels(1, 1, [(byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), 255], name);
            return s_solid[key] = Sprite.Create(texture, name);
        }
    }

    /// <summary>The ticket list's button faces and ticket icons.</summary>
    public static SpriteAtlas TicketAtlas() => new("GachaTicket",
    [
        Button("gacha_btn_rare4ticket", "#7D2F6B"), Button("gacha_btn_rare4ticket_pressed", "#5A2250"),
        Button("gacha_btn_chara_ticket_1", "#2F7D6B"), Button("gacha_btn_chara_ticket_1_pressed", "#225A4E"),
        Drawn(TICKET_ICONS, "ticket_picture_icon", "#E07BC8"), Drawn(TICKET_ICONS, "ticket_unit_icon", "#6BE0C0"),
    ]);

    /// <summary>The drawn ticket icons, role emblems and draw-button faces, built in; a name they lack gets a plain
    /// sprite of its colour.</summary>
    public const string TICKET_ICONS = "Graphics/Gacha/UI/Ticket", ROLE_ICONS = "Graphics/Icon/Role", BUTTONS = "Graphics/Gacha/UI/Button";

    /// <summary>A draw button's drawn face by its name.</summary>
    public static Sprite Button(string name, string hex) => Drawn(BUTTONS, name, hex);

    private static Sprite Drawn(string atlas, string name, string hex) =>
        BuiltInResources.LoadIfPresent<SpriteAtlas>(atlas)?.Find(name) ?? Solid(name, hex);

    /// <summary>The role emblems and name plates of the unit reveal.</summary>
    public static SpriteAtlas ResultAtlas()
    {
        var atlas = new SpriteAtlas("GachaResult");
        for (var role = 1; role <= 8; role++)
        {
            var c = GachaDropChara.RoleColor(role);
            var hex = $"#{(int)(c.R * 255):X2}{(int)(c.G * 255):X2}{(int)(c.B * 255):X2}";
            atlas.Add(Drawn(ROLE_ICONS, "icon_chara_type_" + role, hex));
            atlas.Add(Solid("Gacha_Result_NickName_bg_" + role, hex));
        }
        return atlas;
    }
}
