/*
 * Builds the object trees for the information page and its two dialogs, each from a method
 * registered under the template path that the page component also names. A builder lays out nodes,
 * adds the components that run them and stores labels, images and objects in those components'
 * fields, so later updates need no search by name. Repeated rows are built once: the first slot
 * gets a full item, and the other slots are empty parents handed over for its copies. Clicks are
 * bound to a component and a method name. Most value labels start empty, and several parts start
 * hidden until a component decides what to show.
 */
using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The information page's template: a row of buttons over a scroll view of panels (status, shots, spell
/// cards, resistances, ability, skills, characteristics), and the resistance and ability dialogs.
/// </summary>
public static class UnitDetailsInformationLayout
{
    public const float PAGE_WIDTH = 800;
    public const float PAGE_HEIGHT = 790;
    public const float BUTTON_ROW_HEIGHT = 140;
    /// <summary>
    /// Width left for a panel: 800 less the 20 of padding on either side of the scroll column.
    /// Slots take another 40 off, so items are 720 wide, and offsets inside the panels are worked
    /// out from these numbers.
    /// </summary>
    public const float INNER = 760;

    public const string MOTIVATION_TEXT = "幹勁";
    public const string PROTECTION_TEXT = "保護";
    public const string ALBUM_TEXT = "圖鑑";
    public const string STATUS_TITLE = "能力值";
    public const string SHOT_TITLE = "通常射擊";
    public const string SPELLCARD_TITLE = "符卡";
    public const string RESIST_TITLE = "抗性";
    public const string ABILITY_TITLE = "能力";
    public const string SKILL_TITLE = "技能";
    public const string CHARACTERISTIC_TITLE = "特性";
    public const string TRUST_TITLE = "信賴特性";
    public const string BARRIER_TITLE = "結界";
    public const string LEVEL_CAPTION = "Lv";
    public const string EXP_CAPTION = "EXP";
    public const string POWER_CAPTION = "戰力";
    public const string COST_CAPTION = "Cost";
    public const string CP_CAPTION = "CP";
    public const string CLOSE_TEXT = "關閉";
    public const string NORMAL_TEXT = "—";
    public const string WEAK_TEXT = "弱點";
    public const string RESISTED_TEXT = "抵抗";
    /// <summary>
    /// Element numbers run from 1 to 8, so element e has its name at index e - 1.
    /// </summary>
    public static readonly string[] ELEMENT_NAMES = ["日", "月", "火", "水", "木", "金", "土", "星"];

    public static readonly Color BonusColor = Color.FromHex("#06B26B");
    private static readonly Color PanelColor = new(0.08f, 0.07f, 0.12f, 0.55f);
    private static readonly Color LockColor = new(0, 0, 0, 0.72f);
    /// <summary>
    /// The style is read once, when this class is initialised; a style that becomes current later
    /// does not reach these two colours.
    /// </summary>
    private static readonly Color WeakColor = UiStyle.Current.Color("weak");
    private static readonly Color ResistedColor = UiStyle.Current.Color("resisted");

    /// <summary>
    /// Builds the page. The component and the clip player sit on the owner, while all that is seen
    /// hangs under one child, so the clips can fade and slide the content without moving the owner.
    /// </summary>
    [Template(UnitDetails.INFORMATION_PREFAB_PATH)]
    private static SceneObject Build()
    {
        var owner = UiNode.Root("UnitDetailsInformation", Place.TopLeft.Inset(40, 140), PAGE_WIDTH, PAGE_HEIGHT)
            .Narrow(Place.Bottom.Inset(0, UnitDetailsLayout.NARROW_PANEL_BOTTOM));
        var page = owner.Add<UnitDetailsInformation>();
        page.m_bgColor = UnitDetailsLayout.InformationColor;
        // The clips address this child by the name "Root" and animate its alpha, which is why it
        // carries a CanvasGroup; rename it here and in Fade together.
        var root = owner.Fill("Root");
        root.Add<CanvasGroup>();
        root.Panel();
        page.m_rootGO = root.Object;

        var buttons = root.Strip("Buttons", BUTTON_ROW_HEIGHT);
        var motivation = IconButton(buttons, "MotivationButton", 0, MOTIVATION_TEXT, page, nameof(UnitDetailsInformation.OnMotivationClick));
        page.m_motivationImage = motivation.Image;
        var protection = IconButton(buttons, "ProtectionButton", 1, PROTECTION_TEXT, page, nameof(UnitDetailsInformation.OnProtectionClick));
        page.m_protectionButtonImage = protection.Image;
        // The two icon buttons end at 280. The three text buttons follow at 290, 450 and 610, each
        // 150 wide with a gap of 10, so the last ends at 760, inside the page's 800.
        var viewer = buttons.Box("ViewerButton", Place.Left.Inset(290, 0), 150, 96)
            .Button(UnitDetailsLayout.VIEWER_TEXT, page, nameof(UnitDetailsInformation.OnViewerClick));
        var album = buttons.Box("AlbumButton", Place.Left.Inset(450, 0), 150, 96)
            .Button(ALBUM_TEXT, page, nameof(UnitDetailsInformation.OnAlbumClick));
        // Hidden until the page's AlbumButtonUpdate finds an album to lead to; the costume button
        // waits for the same method in the same way.
        album.Owner.SetActive(false);
        page.m_albumButtonGO = album.Owner;
        var costume = buttons.Box("CostumeButton", Place.Left.Inset(610, 0), 150, 96)
            .Button(UnitDetailsCostumeChangeLayout.COSTUME_BUTTON_TEXT, page, nameof(UnitDetailsInformation.OnCostumeClick));
        costume.Owner.SetActive(false);
        page.m_costumeButtonGO = costume.Owner;
        // UIVisible switches this whole list at once. The album and costume buttons stay out of it
        // because each has a further condition, which a plain switch to visible would ignore.
        page.m_battleHideGOs = [motivation.Node.Object, protection.Node.Object, viewer.Owner];

        var view = root.Fill("ScrollView");
        // Lowers the view's top edge by the 140 of the button row. In a battle the row's buttons
        // are hidden and the page's InitializeImpl sets this offset back to 0, so the view takes
        // over that space.
        view.Rect.OffsetMax = new Vector2(0, -BUTTON_ROW_HEIGHT);
        var (scroll, content) = ScrollColumn(view, 12, new RectOffset(20, 20, 12, 20));
        page.m_scrollRect = scroll;

        // The column stacks its children in the order they are created, so the order of these
        // calls is the order of the panels from top to bottom.
        page.m_battleStatus = BattleStatusPanel(content);
        page.m_status = StatusPanel(content);
        page.m_shot = ShotPanel(content);
        page.m_spellCard = SpellCardPanel(content);
        page.m_resist = ResistPanel(content);
        page.m_ability = AbilityPanel(content);
        page.m_skill = SkillPanel(content);
        page.m_characteristic = CharacteristicPanel(content);

        var player = owner.Add<ClipPlayer>();
        // Enabling the page must not start a clip by itself; the In and Out clips wait to be
        // played.
        player.PlayOnEnable = false;
        player.AddClip(Fade("UnitDetailsInformationIn", 0, 1, -UnitDetailsLayout.SLIDE));
        player.AddClip(Fade("UnitDetailsInformationOut", 1, 0, 0));
        return owner.Object;
    }

    /// <summary>
    /// Makes a clip of two keys, at 0 and at FADE_TIME. In runs alpha from 0 to 1 while the root
    /// slides from -SLIDE to 0. Out runs alpha from 1 to 0 and passes a slide of 0, which adds no
    /// position track, so the root fades where it stands.
    /// </summary>
    private static AnimationClip Fade(string name, float from, float to, float slideFrom)
    {
        var clip = new AnimationClip(name).Add("Root", ClipProperty.Alpha, ClipKey.Number(0, from), ClipKey.Number(UnitDetailsLayout.FADE_TIME, to));
        if (slideFrom != 0)
            clip.Add("Root", ClipProperty.AnchoredPosition, ClipKey.Vector(0, new Vector2(slideFrom, 0)),
                ClipKey.Vector(UnitDetailsLayout.FADE_TIME, Vector2.Zero, ease: Ease.OutQuad));
        return clip;
    }

    /// <summary>
    /// Makes a picture button with a caption below it. The Button is on the icon, not on the
    /// caption, but the returned node holds both, so hiding the node removes the pair. Slots are
    /// 140 apart from 20: slot 1 starts at 160. The image starts plain white, and the page sets its
    /// sprite later.
    /// </summary>
    private static (UiNode Node, UIImage Image) IconButton(UiNode row, string name, int slot, string caption, Component target, string method)
    {
        var node = row.Box(name, Place.Left.Inset(20 + slot * 140, 0), 120, 130);
        var icon = node.Box("Icon", Place.Top, 96, 96);
        var image = icon.Image(Color.White);
        icon.Add<Button>().OnClick.AddBinding(new Binding(target, method));
        node.Box("Caption", Place.Bottom, 120, 34).Label(caption, TextSize.Caption);
        return (node, image);
    }

    /// <summary>A panel of a fixed height in the page's column, with its title in the top-left corner.</summary>
    private static UiNode Panel(UiNode content, string name, string title, float height)
    {
        var panel = content.Strip(name, height);
        panel.Image(PanelColor, raycast: false);
        // The column controls its children's heights, so the strip's own height does not hold;
        // this preferred height is what keeps the panel from collapsing.
        panel.Add<LayoutElement>().PreferredHeightValue = height;
        // The battle status panel passes an empty title, because the unit's block takes up its top
        // edge.
        if (title.Length > 0)
        {
            var label = panel.Box("Title", Place.TopLeft.Inset(20, 10), 400, 44).Label(title, TextSize.Small, TextAlignment.MiddleLeft);
            label.Color = UIColor.Accent;
        }
        return panel;
    }

    private static Label Text(UiNode parent, string name, Place place, float width, float height, int size,
        TextAlignment alignment = TextAlignment.MiddleLeft, string text = "") =>
        parent.Box(name, place, width, height).Label(text, size, alignment);

    /// <summary>The slot of item 0 and the copy parents of the others, one under the other from a top offset.</summary>
    private static (UiNode First, Transform?[] Parents) Slots(UiNode panel, int count, float top, float height)
    {
        // Item i lies at top + i * height. For the shots, with top 60 and height 100, item 1 lies
        // at 160, and its parent is stored at index 0, since item 0 needs no copy.
        var first = panel.Box("Item0", Place.Top.Inset(0, top), INNER - 40, height);
        var parents = new Transform?[count - 1];
        for (int i = 1; i < count; i++)
            parents[i - 1] = panel.Box("Item" + i, Place.Top.Inset(0, top + i * height), INNER - 40, height).Rect;
        // Returns a child that fills slot 0 and not the slot itself, so a copy put under another
        // parent can fill that one in the same way, with no position to correct.
        return (first.Fill("Item"), parents);
    }

    /// <summary>
    /// Adds the caption and the digits to the node given. A spell card passes its Active child, so
    /// the number disappears with the rest of the card when that child is switched off; a shot
    /// passes the item itself.
    /// </summary>
    private static SpriteNumber CP(UiNode item)
    {
        Text(item, "CPCaption", Place.Right.Inset(200, 0), 70, 40, TextSize.Caption, TextAlignment.MiddleRight, CP_CAPTION).Color = UIColor.Disable;
        return BattleHud.Digits(item, "CP", Place.Right.Inset(16, 0), 5, 34, 50);
    }

    // ---- panels ----

    private static UnitDetailsInformationBattleStatus BattleStatusPanel(UiNode content)
    {
        // The other heights follow from this one: the unit's block takes the first 280, the
        // barrier title starts at 280, the barriers run from 330 to 386, and the panel ends at
        // 410.
        const float barriersTop = 330;
        var panel = Panel(content, "BattleStatus", "", barriersTop + 80);
        var status = panel.Add<UnitDetailsInformationBattleStatus>();

        // The battle unit as the battle menu shows it: face, name, level, life, buffs, spirit points and spell cards.
        var block = panel.Box("PlayerInfo", Place.TopLeft, INNER, barriersTop - 50);
        var info = block.Add<BattleMenuPlayerInfo>();
        BattleMenuLayout.UnitInfo(block, info);
        info.specaCount = BattleMenuLayout.Stat(block, "SpellCard", BattleMenuLayout.SPELL_CARD_TEXT, Place.TopLeft.Inset(580, 196));
        var spirit = block.Box("Spirit", Place.TopLeft.Inset(400, 190), 170, 90);
        spirit.Box("Caption", Place.Top, 170, 36).Label(BattleMenuLayout.SPIRIT_TEXT, TextSize.Small);
        info.spiritCount = spirit.Box("SpiritCount", Place.Bottom, 170, 56).Label("0", TextSize.Heading);
        info.spiritCount.RichText = true;
        status.m_playerInfo = info;
        // This dereferences enchantPanel, so UnitInfo has to have filled the info before this
        // line.
        ClickArea(UiNode.Of(info.enchantPanel!.Owner), status, nameof(UnitDetailsInformationBattleStatus.OnConditionClick));

        Text(panel, "BarrierTitle", Place.TopLeft.Inset(20, barriersTop - 50), 400, 44, TextSize.Small, text: BARRIER_TITLE).Color = UIColor.Accent;
        var barriers = panel.Box("Barriers", Place.TopLeft.Inset(20, barriersTop), Battle.Unit.BARRIER_SLOTS * 100, 56);
        var rows = new UnitDetailsInformationBattleStatus.BarrierInfo?[Battle.Unit.BARRIER_SLOTS];
        for (int k = 0; k < rows.Length; k++)
        {
            // Listed from the last barrier to the first, left to right.
            var slot = barriers.Box("Barrier" + k, Place.TopLeft.Inset(k * 100, 0), 88, 56);
            slot.Image(UIColor.Disable with { A = 0.35f }, raycast: false);
            var row = slot.Add<UnitDetailsInformationBattleStatus.BarrierInfo>();
            row.activeGO = slot.Box("Active", Place.Center, 80, 48).Image(HudArt.Color("Barrier"), raycast: false).Owner;
            row.statusImage = slot.Box("Status", Place.Center, 40, 40).Image(Color.White, raycast: false);
            var next = slot.Box("Next", Place.Bottom.By(0, -10), 88, 8);
            next.Image(UIColor.Accent, raycast: false);
            row.nextGO = next.Object;
            // Turns the order round: box k goes to index Length - 1 - k, so the box named
            // Barrier0, at the far left, belongs to the last barrier, and index 0 is the box at
            // the far right. Node names and array indexes therefore run in opposite directions.
            rows[rows.Length - 1 - k] = row;
        }
        status.m_barrier = rows;
        ClickArea(barriers, status, nameof(UnitDetailsInformationBattleStatus.OnGrazeClick));
        // Starts hidden; the page's InitializeImpl makes it active in a battle and leaves it
        // inactive elsewhere.
        panel.Hidden();
        return status;
    }

    private static UnitDetailsInformationStatus StatusPanel(UiNode content)
    {
        var panel = Panel(content, "Status", STATUS_TITLE, 350);
        var status = panel.Add<UnitDetailsInformationStatus>();
        Text(panel, "LevelCaption", Place.TopLeft.Inset(20, 66), 60, 50, TextSize.Small, text: LEVEL_CAPTION);
        status.m_levelText = Text(panel, "Level", Place.TopLeft.Inset(80, 60), 100, 60, TextSize.Heading, TextAlignment.MiddleRight);
        status.m_maxLevelText = Text(panel, "MaxLevel", Place.TopLeft.Inset(184, 66), 120, 50, TextSize.Info);
        Text(panel, "PowerCaption", Place.TopLeft.Inset(330, 66), 90, 50, TextSize.Small, text: POWER_CAPTION);
        status.m_powerText = Text(panel, "Power", Place.TopLeft.Inset(420, 60), 150, 60, TextSize.Strong);
        Text(panel, "CostCaption", Place.TopLeft.Inset(580, 66), 80, 50, TextSize.Small, text: COST_CAPTION);
        status.m_costText = Text(panel, "Cost", Place.TopLeft.Inset(660, 60), 80, 60, TextSize.Strong);

        Text(panel, "ExpCaption", Place.TopLeft.Inset(20, 130), 80, 44, TextSize.Small, text: EXP_CAPTION);
        status.m_expText = Text(panel, "Exp", Place.TopLeft.Inset(100, 130), 220, 44, TextSize.Info, TextAlignment.MiddleRight);
        status.m_maxExpText = Text(panel, "MaxExp", Place.TopLeft.Inset(324, 130), 220, 44, TextSize.Info);
        var gauge = panel.Box("ExpGauge", Place.TopLeft.Inset(20, 180), INNER - 80, 16);
        gauge.Frame("gaugeTrack", raycast: false);
        var fill = gauge.Fill("Fill").Image(Color.White, raycast: false);
        fill.Sprite = HudArt.Solid("Exp");
        // A filled image draws a share of itself from one side, so the gauge can grow while its
        // rectangle keeps covering the whole track.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        status.m_expGaugeImage = fill;

        for (int i = 0; i < UnitDetails.NUM_OF_STATUS; i++)
        {
            // Two columns, filled row by row. Stat 3 gets x = 20 + 360 = 380 and y = 210 + 44 =
            // 254. The sixth stat starts at 298 and ends at 342, just inside the panel's 350, so a
            // further row needs a taller panel.
            float x = 20 + (i % 2) * 360, y = 210 + (i / 2) * 44;
            var row = panel.Box("Stat" + i, Place.TopLeft.Inset(x, y), 340, 44);
            var info = row.Add<UnitDetailsInformationStatus.StatusInfo>();
            Text(row, "Name", Place.Left, 120, 44, TextSize.Small, text: UnitDetails.STATUS_NAME[i]);
            info.ValueText = Text(row, "Value", Place.Left.Inset(120, 0), 110, 44, TextSize.Info, TextAlignment.MiddleRight);
            info.AddValueText = Text(row, "AddValue", Place.Left.Inset(236, 0), 104, 44, TextSize.Small);
            info.AddValueText.Color = BonusColor;
            // Writes into the array the component already owns, which must have room for
            // NUM_OF_STATUS entries; the barrier and element arrays are created here instead and
            // then assigned.
            status.m_status[i] = info;
        }
        return status;
    }

    private static UnitDetailsInformationShot ShotPanel(UiNode content)
    {
        const float height = 100;
        // The title takes the first 60, two slots of 100 follow, and 4 remain below, 264 in all.
        // The spell card and skill panels use the same sum with their own counts and heights.
        var panel = Panel(content, "Shot", SHOT_TITLE, 64 + 2 * height);
        var shot = panel.Add<UnitDetailsInformationShot>();
        var (item, parents) = Slots(panel, UnitDetailsInformation.SHOT_COUNT, 60, height);
        var entry = item.Add<UnitDetailsInformationShotItem>();
        // The shot's picture is its wide command-button face: shown whole, not squeezed into a square.
        entry.m_shotImage = item.Box("Image", Place.Left.Inset(10, 0), 150, 84).Image(HudArt.Color("Shot"), raycast: false);
        entry.m_shotImage.PreserveAspect = true;
        entry.m_nameText = Text(item, "Name", Place.Left.Inset(172, 0), 290, 60, TextSize.Info);
        entry.m_cp = CP(item);
        // Added after the picture, name and number so that it lies over them and the whole item
        // answers a click.
        ClickArea(item, entry, nameof(UnitDetailsInformationShotItem.OnClick));
        shot.m_itemGO = entry;
        shot.m_copyParents = parents;
        return shot;
    }

    private static UnitDetailsInformationSpellCard SpellCardPanel(UiNode content)
    {
        const float height = 104;
        var panel = Panel(content, "SpellCard", SPELLCARD_TITLE, 64 + UnitDetailsInformation.SPELLCARD_COUNT * height);
        var cards = panel.Add<UnitDetailsInformationSpellCard>();
        var (item, parents) = Slots(panel, UnitDetailsInformation.SPELLCARD_COUNT, 60, height);
        var entry = item.Add<UnitDetailsInformationSpellCardItem>();
        // Everything that shows an unlocked card goes under this child, apart from the lock cover,
        // so the item can switch the two separately.
        var active = item.Fill("Active");
        entry.m_activeGO = active.Object;
        entry.m_spellCardImage = active.Box("Image", Place.Left.Inset(10, 0), 120, 84).Image(HudArt.Color("SpellCard"), raycast: false);
        entry.m_spellCardImage.PreserveAspect = true;
        var picture = active.Box("Picture", Place.Left.Inset(140, 0), 64, 84).Image(Color.White, raycast: false);
        // An image without a sprite would show as a white block, so it stays disabled until there
        // is a picture to show.
        picture.Enabled = false;
        entry.m_pictureImage = picture;
        entry.m_nameText = Text(active, "Name", Place.Left.Inset(214, 0), 266, 60, TextSize.Info);
        entry.m_cp = CP(active);
        // Created after Active so that it is drawn over the card.
        var locked = item.Fill("Lock");
        locked.Image(LockColor, raycast: false);
        entry.m_lockText = Text(locked, "Text", Place.Center, INNER - 80, 96, TextSize.Small, TextAlignment.MiddleCenter);
        entry.m_lockText.RichText = true;
        entry.m_lockGO = locked.Object;
        locked.Hidden();
        // Placed on the item and not under Active, so a click still reaches OnClick while the card
        // is locked or its content is hidden.
        ClickArea(item, entry, nameof(UnitDetailsInformationSpellCardItem.OnClick));
        cards.m_itemGO = entry;
        cards.m_copyParents = parents;
        return cards;
    }

    /// <summary>A row of the eight element icons, each with its weak and resisted markers.</summary>
    private static UnitDetailsInformationResist.ResistElementInfo?[] Elements(UiNode parent, Place place, float size, bool words)
    {
        var row = parent.Box("Elements", place, 8 * (size + 10), size);
        var elements = new UnitDetailsInformationResist.ResistElementInfo?[8];
        for (int e = 1; e <= 8; e++)
        {
            // Icons stand one size plus 10 apart. At size 70, element 3 starts at 2 * 80 = 160,
            // and the eight fill the row's width of 640.
            var icon = row.Box("Element" + e, Place.Left.By((e - 1) * (size + 10), 0), size, size);
            icon.Image(Color.White, raycast: false).Sprite = HudArt.Icons.Find(BattleBulletElement.IconName(e, Battle.EnumBulletType.Yang)!);
            var info = icon.Add<UnitDetailsInformationResist.ResistElementInfo>();
            // Up marks an element the unit is weak to and Down one it resists. Both start hidden,
            // so an element with neither shows its bare icon.
            info.UpGO = Marker(icon, "Up", words ? WEAK_TEXT : BattleHud.WEAK_TEXT, WeakColor, size);
            info.DownGO = Marker(icon, "Down", words ? RESISTED_TEXT : BattleHud.RESISTED_TEXT, ResistedColor, size);
            elements[e - 1] = info;
        }
        return elements;
    }

    private static SceneObject Marker(UiNode icon, string name, string word, Color color, float size)
    {
        // The badge scales with the icon: 38.5 by 31.5 on an icon of 70.
        var mark = icon.Box(name, Place.TopRight.By(10, 10), size * 0.55f, size * 0.45f);
        mark.Image(color, raycast: false);
        mark.Fill("Text").Label(word, TextSize.Caption - 4);
        mark.Hidden();
        return mark.Object;
    }

    private static UnitDetailsInformationResist ResistPanel(UiNode content)
    {
        var panel = Panel(content, "Resist", RESIST_TITLE, 170);
        // The same component class runs this panel and the dialog. The panel gives it a name and
        // the icons but no description label; the dialog supplies that one too.
        var resist = panel.Add<UnitDetailsInformationResist>();
        resist.m_nameText = Text(panel, "Name", Place.TopLeft.Inset(200, 10), 400, 44, TextSize.Info);
        resist.m_element = Elements(panel, Place.TopLeft.Inset(20, 74), 70, words: false);
        ClickArea(panel, resist, nameof(UnitDetailsInformationResist.OnClick));
        return resist;
    }

    /// <summary>
    /// Lays a transparent image with a button over a node. The image is there to catch the pointer,
    /// since most pictures below are built with raycast off. Call it after the node's content,
    /// because a later child lies on top; anything added afterwards could cover it.
    /// </summary>
    private static void ClickArea(UiNode panel, Component target, string method)
    {
        var area = panel.Fill("ClickArea");
        area.Image(Color.Clear);
        area.Add<Button>().OnClick.AddBinding(new Binding(target, method));
    }

    private static UnitDetailsInformationAbility AbilityPanel(UiNode content)
    {
        var panel = Panel(content, "Ability", ABILITY_TITLE, 120);
        var ability = panel.Add<UnitDetailsInformationAbility>();
        ability.m_nameText = Text(panel, "Name", Place.TopLeft.Inset(20, 60), INNER - 80, 50, TextSize.Info);
        ClickArea(panel, ability, nameof(UnitDetailsInformationAbility.OnClick));
        return ability;
    }

    private static UnitDetailsInformationSkill SkillPanel(UiNode content)
    {
        const float height = 190;
        var panel = Panel(content, "Skill", SKILL_TITLE, 64 + UnitDetailsInformation.SKILL_COUNT * height);
        var skills = panel.Add<UnitDetailsInformationSkill>();
        var (item, parents) = Slots(panel, UnitDetailsInformation.SKILL_COUNT, 60, height);
        var entry = item.Add<UnitDetailsInformationSkillItem>();
        entry.m_iconImage = item.Box("Icon", Place.TopLeft.Inset(10, 10), 84, 84).Image(HudArt.Color("Skill"), raycast: false);
        entry.m_nameText = Text(item, "Name", Place.TopLeft.Inset(110, 10), 400, 50, TextSize.Info);
        Text(item, "LevelCaption", Place.TopRight.Inset(110, 10), 60, 50, TextSize.Small, TextAlignment.MiddleRight, LEVEL_CAPTION);
        entry.m_levelText = Text(item, "Level", Place.TopRight.Inset(16, 10), 90, 50, TextSize.Info, TextAlignment.MiddleRight);
        // Starts at 110 and is 590 wide, so it ends at 700 in an item of 720. It ends at 180 of
        // the slot's 190, which leaves no room for a larger text without a taller slot.
        var description = Text(item, "Description", Place.TopLeft.Inset(110, 64), INNER - 170, 116, TextSize.Caption, TextAlignment.UpperLeft);
        description.HorizontalOverflow = HorizontalOverflow.Wrap;
        entry.m_descriptionText = description;
        (entry.m_lockGO, entry.m_lockText) = Lock(item);
        // Comes after the lock cover, so a locked skill can still be clicked.
        ClickArea(item, entry, nameof(UnitDetailsInformationSkillItem.OnClick));
        skills.m_itemGO = entry;
        skills.m_copyParents = parents;
        return skills;
    }

    /// <summary>
    /// Covers a whole item with a dark layer and a centred text, and returns it hidden with its
    /// label. The text allows markup. Call it after the item's content, which it has to cover.
    /// </summary>
    private static (SceneObject, Label) Lock(UiNode item)
    {
        var locked = item.Fill("Lock");
        locked.Image(LockColor, raycast: false);
        var text = Text(locked, "Text", Place.Center, INNER - 80, 80, TextSize.Small, TextAlignment.MiddleCenter);
        text.RichText = true;
        locked.Hidden();
        return (locked.Object, text);
    }

    private static UnitDetailsInformationCharacteristic CharacteristicPanel(UiNode content)
    {
        const float height = 130;
        // The extra 150 is for the trust characteristic below the slots: 64 + 3 * 130 + 150 = 604.
        var panel = Panel(content, "Characteristic", CHARACTERISTIC_TITLE, 64 + UnitDetailsInformation.CHARACTERISTIC_COUNT * height + 150);
        var characteristics = panel.Add<UnitDetailsInformationCharacteristic>();
        var (item, parents) = Slots(panel, UnitDetailsInformation.CHARACTERISTIC_COUNT, 60, height);
        var entry = item.Add<UnitDetailsInformationCharacteristicItem>();
        entry.m_iconImage = item.Box("Icon", Place.TopLeft.Inset(10, 10), 84, 84).Image(HudArt.Color("Characteristic"), raycast: false);
        entry.m_nameText = Text(item, "Name", Place.TopLeft.Inset(110, 10), 500, 50, TextSize.Info);
        var description = Text(item, "Description", Place.TopLeft.Inset(110, 62), INNER - 170, 64, TextSize.Caption, TextAlignment.UpperLeft);
        description.HorizontalOverflow = HorizontalOverflow.Wrap;
        entry.m_descriptionText = description;
        (entry.m_lockGO, entry.m_lockText) = Lock(item);
        characteristics.m_itemGO = entry;
        characteristics.m_copyParents = parents;

        // The trust block starts where the last slot ends, at 60 + 390 = 450. Its description runs
        // from 540 to 596, inside the panel's 604.
        float top = 60 + UnitDetailsInformation.CHARACTERISTIC_COUNT * height;
        Text(panel, "TrustTitle", Place.TopLeft.Inset(20, top), 300, 44, TextSize.Small, text: TRUST_TITLE).Color = UIColor.Accent;
        characteristics.m_trustCharacteristicNameText = Text(panel, "TrustName", Place.TopLeft.Inset(130, top + 40), 500, 50, TextSize.Info);
        var trust = Text(panel, "TrustDescription", Place.TopLeft.Inset(130, top + 90), INNER - 190, 56, TextSize.Caption, TextAlignment.UpperLeft);
        trust.HorizontalOverflow = HorizontalOverflow.Wrap;
        characteristics.m_trustCharacteristicDescriptionText = trust;
        return characteristics;
    }

    // ---- dialogs ----

    private static (UiNode Root, UiNode Frame, Label Head, UiNode Content) TextDialog(string name)
    {
        // Builds the shell that both dialogs share. The frame's own body is switched off and a
        // scrolling column takes its place, so a text of any length fits. The heading is returned
        // for the caller to use as the name label.
        var (root, frame, head, body) = PopupTemplates.DialogFrame(name, 1200, 780);
        body.Owner.SetActive(false);
        var close = root.Add<CloseDialogBehaviour>();
        var button = frame.Box("CloseButton", Place.Bottom.Inset(0, 40), UiSize.Button).Button(CLOSE_TEXT, close, nameof(CloseDialogBehaviour.OnCloseButton));
        // Ties the back key to the close button, so both ways out go through the same button.
        button.Owner.AddComponent<BackKeyBehavior>();
        close.closeButton = button;

        var (_, content) = ScrollColumn(frame.Box("ScrollView", Place.Center.By(0, -10), 1100, 440), 16, new RectOffset(20, 20, 10, 10));
        return (root, frame, head, content);
    }

    /// <summary>A vertical scroll view whose content is a column of full-width children, as tall as they are.</summary>
    internal static (ScrollRect Scroll, UiNode Content) ScrollColumn(UiNode view, float spacing, RectOffset padding)
    {
        // The view itself takes the finger, so the list scrolls from anywhere on it, not only from its buttons.
        view.Image(Color.Clear);
        view.Add<RectMask>();
        var scroll = view.Add<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        // The height of 0 is a mere start: the size fitter below sets it from the children. In a
        // dialog, two texts 100 high give 10 + 100 + 16 + 100 + 10 = 236.
        var content = view.Strip("Content", 0);
        var column = content.Add<VerticalLayoutGroup>();
        // Children get the height they prefer, not the one they were created with. Wrapped texts
        // grow in this way, and a child with no preferred height of its own needs a LayoutElement.
        column.ChildControlHeight = true;
        column.ChildControlWidth = true;
        column.ChildForceExpandWidth = true;
        column.Spacing = spacing;
        column.Padding = padding;
        content.Add<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content.Rect;
        return (scroll, content);
    }

    /// <summary>
    /// A text for a scroll column. It is created with no height and gets one from the column once
    /// it has wrapped to the column's width; without wrapping, a long text would run on in one
    /// line.
    /// </summary>
    private static Label Paragraph(UiNode content, string name)
    {
        var label = content.Strip(name, 0).Label("", TextSize.Body, TextAlignment.UpperLeft);
        label.HorizontalOverflow = HorizontalOverflow.Wrap;
        return label;
    }

    /// <summary>
    /// Builds the resistance dialog, which the page opens by this same path. It is returned hidden.
    /// </summary>
    [Template(UnitDetailsInformation.RESIST_DIALOG_PATH)]
    private static SceneObject BuildResistDialog()
    {
        var (root, _, head, content) = TextDialog("UnitResistDialog");
        // Sits on the root because the page's OpenDialog asks the dialog for this component and
        // binds nothing if it is not found.
        var resist = root.Add<UnitDetailsInformationResist>();
        resist.m_nameText = head;
        resist.m_descriptionText = Paragraph(content, "Description");
        var rows = content.Strip("Elements", 0);
        // The cells are placed by hand and report no height to the column, so the two rows of 130
        // are reserved here.
        rows.Add<LayoutElement>().PreferredHeightValue = 2 * 130;
        resist.m_element = new UnitDetailsInformationResist.ResistElementInfo?[8];
        for (int e = 1; e <= 8; e++)
        {
            // Four cells to a row: element 6 has index 5, so it lands in column 1 of row 1, at
            // (260, 130).
            var cell = rows.Box("Element" + e, Place.TopLeft.Inset(((e - 1) % 4) * 260, ((e - 1) / 4) * 130), 250, 120);
            cell.Box("Icon", Place.Left, 90, 90).Image(Color.White, raycast: false).Sprite =
                HudArt.Icons.Find(BattleBulletElement.IconName(e, Battle.EnumBulletType.Yang)!);
            cell.Box("Name", Place.Left.Inset(96, 0).By(0, 26), 60, 50).Label(ELEMENT_NAMES[e - 1], TextSize.Strong);
            var state = cell.Box("State", Place.Left.Inset(96, 0).By(0, -26), 150, 50);
            // The dash lies beneath the two word boxes, which are its children, and is what can be
            // read while both are hidden.
            state.Label(NORMAL_TEXT, TextSize.Small, TextAlignment.MiddleLeft);
            var info = cell.Add<UnitDetailsInformationResist.ResistElementInfo>();
            info.UpGO = Word(state, "Up", WEAK_TEXT, WeakColor);
            info.DownGO = Word(state, "Down", RESISTED_TEXT, ResistedColor);
            resist.m_element[e - 1] = info;
        }
        return root.Hidden().Object;
    }

    /// <summary>
    /// The dialog's counterpart to Marker: a full word on a coloured box of fixed size, hidden
    /// until the element's state calls for it.
    /// </summary>
    private static SceneObject Word(UiNode state, string name, string word, Color color)
    {
        var box = state.Box(name, Place.Left, 120, 46);
        box.Image(color, raycast: false);
        box.Fill("Text").Label(word, TextSize.Small);
        box.Hidden();
        return box.Object;
    }

    /// <summary>
    /// Builds the ability dialog, also returned hidden. As with the resistances, the component is
    /// the page panel's class, here on the root where OpenDialog finds it, with two texts that the
    /// panel does not have.
    /// </summary>
    [Template(UnitDetailsInformation.ABILITY_DIALOG_PATH)]
    private static SceneObject BuildAbilityDialog()
    {
        var (root, _, head, content) = TextDialog("UnitAbilityDialog");
        var ability = root.Add<UnitDetailsInformationAbility>();
        ability.m_nameText = head;
        ability.m_descriptionText = Paragraph(content, "Description");
        ability.m_abilityDescriptionText = Paragraph(content, "AbilityDescription");
        return root.Hidden().Object;
    }
}
