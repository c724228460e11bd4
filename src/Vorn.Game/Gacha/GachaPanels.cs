using System.Globalization;
using System.Numerics;
using Applet;
using Vorn.Engine;

/// <summary>
/// One gacha list (money or tickets): its footer tabs pick a gacha, whose banner and draw buttons it shows.
/// Each draw button has a slot object of its own (by currency and draw count) that moves to the position of
/// the gacha's button field holding its id.
/// </summary>
public abstract class GachaListPanel : Behaviour
{
    public const int c_tab_max = 4;
    public const int SLOTS = 3;

    /// <summary>Where the buttons of the gacha's first, second and third button field stand.</summary>
    public static readonly Vector2[] c_btn_pos_ary = [new(664, -211), new(252, -211), new(664, 8)];

    /// <summary>The chosen tab; <see cref="c_tab_max"/> while none is chosen.</summary>
    [NotCopied] public int m_tabid = c_tab_max;
    /// <summary>The button id each slot shows, 0 for none.</summary>
    [NotCopied] public int[] m_btnids = new int[SLOTS];
    [NotCopied] public GachaRecord? m_gchrec;

    public GachaBannerPanel? bannerPanel;
    public GachaFooterPanel? footerPanel;
    public GachaBehavior? gachaBehavior;
    [OptionalHandle("the ticket list fills two of the three slots")]
    public SceneObject?[] gachaButtons = new SceneObject?[SLOTS];

    protected abstract List<GachaRecord> Records { get; }

    public void UpdateBanner()
    {
        if (m_gchrec != null)
            bannerPanel?.UpdatePanel(m_gchrec);
    }

    /// <summary>A footer tab has come on: its gacha's banner and buttons.</summary>
    public void OnFooterToggle(int tab)
    {
        if (tab == m_tabid)
            return;
        if (footerPanel?.Tab(tab) is { IsOn: false })
            return;
        var records = Records;
        if (tab < 0 || tab >= records.Count)
            return;
        m_tabid = tab;
        m_gchrec = records[tab];
        bannerPanel?.UpdatePanel(m_gchrec);
        ShowButtons();
        AfterTab();
    }

    /// <summary>Every button of the chosen gacha again, from the current balances and counts.</summary>
    public void ShowButtons()
    {
        if (m_gchrec == null)
            return;
        for (var i = 0; i < SLOTS; i++)
        {
            gachaButtons[i]?.SetActive(false);
            m_btnids[i] = 0;
        }
        UpdateGachaButton(0, m_gchrec.gacha_button_id1);
        UpdateGachaButton(1, m_gchrec.gacha_button_id2);
        UpdateGachaButton(2, m_gchrec.gacha_button_id3);
    }

    protected virtual void AfterTab()
    {
    }

    public abstract void UpdateGachaButton(int position, int buttonId);

    /// <summary>A draw button of a slot was pressed.</summary>
    public abstract void OnGachaButton(int slot);

    /// <summary>The footer gets the list; the tab that comes on shows its gacha.</summary>
    protected void StartFooter()
    {
        if (Records.Count == 0)
        {
            Log.Warning("gacha: " + Owner.Name + " has no running gacha to show");
            bannerPanel?.Owner.SetActive(false);
        }
        footerPanel?.OnStart(Records);
    }

    /// <summary>The slot shows button <paramref name="buttonId"/> at the position, taking taps or greyed.</summary>
    protected void Place(int slot, int position, int buttonId, bool enabled)
    {
        m_btnids[slot] = buttonId;
        var obj = gachaButtons[slot];
        if (obj == null)
            return;
        if (obj.RectTransform is { } rt)
            rt.AnchoredPosition = c_btn_pos_ary[position];
        obj.SetActive(true);
        Applet.Button.Dyeing(obj.Find("GachaButton")?.GetComponent<Button>(), enabled);
    }

    protected SceneObject? Slot(int slot) => gachaButtons[slot];

    /// <summary>Writes a number into a label of the slot: a plain name is the slot's own label, "ItemPanel/..." the owned amount.</summary>
    protected static void SetCount(SceneObject? slot, string path, int value)
    {
        if (Label(slot, path) is { } label)
            label.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    protected static Label? Label(SceneObject? slot, string path)
    {
        if (slot == null)
            return null;
        var target = path.Contains('/') ? slot.Find(path) : slot.Children.FirstOrDefault(c => c.Name == path) ?? slot.Find(path);
        return target?.GetComponent<Label>();
    }

    protected GachaButtonRecord? SlotRow(int slot) =>
        slot >= 0 && slot < SLOTS && m_btnids[slot] > 0 ? MasterDB.This().GachaButton?.Find(m_btnids[slot]) : null;
}

/// <summary>The money list: gold and crystal draws, orb draws, and the gacha point balance of the chosen gacha.</summary>
public sealed class GachaMoneyPanel : GachaListPanel
{
    public const int SLOT_GOLD_MULTI = 0;
    public const int SLOT_GOLD_SINGLE = 1;
    public const int SLOT_ORB = 2;

    public Label? pointCount;
    public SceneObject? pointPanel;
    public GachaOrbDialog? orbDialog;
    public GachaGoldDialog? goldDialog;

    protected override List<GachaRecord> Records => gachaBehavior?.moneyGachaRecords ?? [];

    public void OnStart() => StartFooter();

    protected override void AfterTab()
    {
        pointPanel?.SetActive(false);
        if (m_gchrec is not { gacha_point_id: not 0 } gacha)
            return;
        if (pointCount != null)
            pointCount.Text = VornUI.GachaPointClamp(gachaBehavior?.GetGachaPoint(gacha.gacha_point_id) ?? 0).ToString(CultureInfo.InvariantCulture);
        pointPanel?.SetActive(true);
    }

    public override void UpdateGachaButton(int position, int buttonId)
    {
        if (buttonId <= 0)
            return;
        var row = MasterDB.This().GachaButton?.Find(buttonId);
        if (row == null)
            return;
        var user = User.This();
        bool available = gachaBehavior?.IsButtonAbled(row) ?? true;
        int slot;
        bool enabled;
        if (row.consume_type1 == ObjectMaster.TYPE_GOLD)
        {
            int gold = user?.gold ?? 0, crystal = user?.crystal ?? 0;
            if (row.drop_count < 10)
            {
                slot = SLOT_GOLD_SINGLE;
                // The single gold draw opens only after the tutorial's second draw.
                available = available && GachaBehavior.Progress > 6;
            }
            else
            {
                slot = SLOT_GOLD_MULTI;
            }
            // Both gold slots show what the player owns under their price.
            SetCount(Slot(slot), "ItemPanel/GoldCount", VornUI.GoldClamp(gold));
            SetCount(Slot(slot), "ItemPanel/CrystalCount", VornUI.CrystalClamp(crystal));
            SetCount(Slot(slot), "GoldCount", row.consume_value1);
            SetCount(Slot(slot), "CrystalCount", row.consume_value2);
            enabled = available && gold >= row.consume_value1 && crystal >= row.consume_value2;
        }
        else
        {
            slot = SLOT_ORB;
            int orbs = user?.orb ?? 0;
            SetCount(Slot(slot), "ItemPanel/OrbCount", VornUI.OrbClamp(orbs));
            SetCount(Slot(slot), "OrbCount", row.consume_value1);
            enabled = available && orbs >= row.consume_value1;
        }
        Place(slot, position, buttonId, enabled);
    }

    /// <summary>The balances after a draw; the chosen gacha's, capped, in the point panel.</summary>
    public void UpdateGachaPoint(List<GachaPoint>? points)
    {
        gachaBehavior?.UpdateGachaPoint(points);
        if (m_gchrec != null && pointCount != null)
            pointCount.Text = VornUI.GachaPointClamp(gachaBehavior?.GetGachaPoint(m_gchrec.gacha_point_id) ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>What the chosen gacha's points can be exchanged for.</summary>
    public void OnExchangeButton()
    {
        if (m_gchrec is { gacha_point_id: not 0 } gacha)
            GachaExchangeDialog.Create(gacha);
    }

    /// <summary>One balance after an exchange, shown as it is.</summary>
    public void UpdateGachaPoint(int pointId, int value)
    {
        gachaBehavior?.UpdateGachaPoint(pointId, value);
        if (pointCount != null)
            pointCount.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A draw button: the box check, then the gold or the orb confirmation.</summary>
    public override void OnGachaButton(int slot)
    {
        if (!GachaBehavior.ExistBlankArea())
            return;
        if (SlotRow(slot) is not { } row || m_gchrec == null)
            return;
        if (row.consume_type1 == ObjectMaster.TYPE_GOLD)
        {
            if (goldDialog == null)
                return;
            PopupSystem.This().AddDialog(goldDialog.Owner, TutorialGuide.GachaPopupIn);
            goldDialog.UpdateDialog(m_gchrec, row);
        }
        else if (orbDialog != null)
        {
            PopupSystem.This().AddDialog(orbDialog.Owner);
            orbDialog.UpdateDialog(m_gchrec, row);
        }
    }
}

/// <summary>The ticket list: the draw that spends what the tickets pay for (up to ten) and the fixed ticket draw.</summary>
public sealed class GachaTicketPanel : GachaListPanel
{
    public const int SLOT_ALL = 0;
    public const int SLOT_FIXED = 1;
    public const int c_ticket_unit = 701;
    public const int c_ticket_pict = 702;

    public SpriteAtlas? spriteAtlas;
    public UIImage? ticketIcon;
    public GachaTicketDialog? ticketDialog;

    protected override List<GachaRecord> Records => gachaBehavior?.ticketGachaRecords ?? [];

    /// <summary>The footer gets the ticket gachas; the list stays hidden until its menu toggle comes on.</summary>
    public void OnStart()
    {
        StartFooter();
        Owner.SetActive(false);
    }

    public override void UpdateGachaButton(int position, int buttonId)
    {
        if (buttonId <= 0)
            return;
        var row = MasterDB.This().GachaButton?.Find(buttonId);
        if (row == null)
            return;
        int owned = User.This()?.item?.Num(row.consume_id1) ?? 0;
        int draws = row.consume_value1 == 0 ? 0 : owned / row.consume_value1;
        int slot;
        bool enabled;
        if (row.drop_count != 0)
        {
            slot = SLOT_FIXED;
            SetCount(Slot(slot), "TicketCount", row.consume_value1);
            enabled = true;
            Place(slot, position, buttonId, enabled);
            // Shown only when the tickets pay for it twice or more.
            if (draws <= 1)
                Slot(slot)?.SetActive(false);
        }
        else
        {
            slot = SLOT_ALL;
            SetCount(Slot(slot), "ItemPanel/TicketCount", VornUI.ItemClamp(owned));
            int count = Math.Min(draws, 10);
            SetCount(Slot(slot), "TicketCount", row.consume_value1 * count);
            SetCount(Slot(slot), "GachaCount", count == 0 ? 1 : count);
            enabled = count > 0;
            Place(slot, position, buttonId, enabled);
        }
        var button = Slot(slot)?.Find("GachaButton")?.GetComponent<Button>();
        if (row.consume_id1 == c_ticket_pict)
        {
            UpdateButtonSprite(button, "gacha_btn_rare4ticket", "gacha_btn_rare4ticket_pressed");
            SetIcon(ticketIcon, "ticket_picture_icon");
        }
        else if (row.consume_id1 == c_ticket_unit)
        {
            UpdateButtonSprite(button, "gacha_btn_chara_ticket_1", "gacha_btn_chara_ticket_1_pressed");
            SetIcon(ticketIcon, "ticket_unit_icon");
        }
    }

    /// <summary>
    /// The button's picture. The engine's buttons show their states by tint, not by picture, so the pressed
    /// picture is not used.
    /// </summary>
    public void UpdateButtonSprite(Button? button, string normal, string pressed)
    {
        if (button?.GetComponent<UIImage>() is { } image && spriteAtlas?.Find(normal) is { } sprite)
            image.Sprite = sprite;
    }

    private void SetIcon(UIImage? image, string name)
    {
        if (image != null && spriteAtlas?.Find(name) is { } sprite)
            image.Sprite = sprite;
    }

    /// <summary>A draw button: the box check, then the ticket confirmation for a ticket price.</summary>
    public override void OnGachaButton(int slot)
    {
        if (!GachaBehavior.ExistBlankArea())
            return;
        if (SlotRow(slot) is not { } row || m_gchrec == null || ticketDialog == null)
            return;
        if (row.consume_type1 != ObjectMaster.TYPE_ITEM)
            return;
        PopupSystem.This().AddDialog(ticketDialog.Owner);
        ticketDialog.UpdateDialog(m_gchrec, row, spriteAtlas);
    }
}

/// <summary>The row of tabs under a list, one per gacha, with end caps for a row that is not full.</summary>
public sealed class GachaFooterPanel : Behaviour
{
    public Toggle?[] footerToggles = new Toggle?[GachaListPanel.c_tab_max];

    /// <summary>A lone tab's background and foreground, then those of the last tab of a row that is not full.</summary>
    public Sprite?[] tabSprites = new Sprite?[4];

    public Toggle? Tab(int index) => index >= 0 && index < footerToggles.Length ? footerToggles[index] : null;

    public void OnStart(List<GachaRecord> records)
    {
        int n = Math.Min(records.Count, footerToggles.Length);
        for (var i = 0; i < footerToggles.Length; i++)
        {
            var tab = footerToggles[i];
            if (tab == null)
                continue;
            tab.Owner.SetActive(i < n);
            if (i < n && tab.Owner.Find("Label")?.GetComponent<Label>() is { } label)
                label.Text = records[i].name ?? "";
        }
        if (n == 1)
            Cap(0, 0, 1);
        else if (n > 0 && n < footerToggles.Length)
            Cap(n - 1, 2, 3);
        if (n == 0)
            return;

        // The tab comes on now, with its gacha: whatever tab the group kept on meanwhile goes off quietly.
        GetComponent<ToggleGroup>()?.SetAllTogglesOff(false);
        int chosen;
        if (GachaBehavior.Progress < Vorn.TutorialUpdate.SecondGacha)
        {
            for (var i = 1; i < n; i++)
                Applet.Toggle.Dyeing(footerToggles[i], false);
            chosen = 0;
        }
        else if (GachaBehavior.This?.FirstGachaID is > 0 and var first && records.Take(n).ToList().FindIndex(g => g.id == first) is >= 0 and var preset)
        {
            chosen = preset;
        }
        else
        {
            // The gacha shown last in the row (the highest display order) opens first.
            chosen = n >= 2 ? n - 1 : 0;
        }
        if (footerToggles[chosen] is { } on)
            on.IsOn = true;
    }

    private void Cap(int tab, int background, int foreground)
    {
        var back = footerToggles[tab]?.Owner.Find("Background");
        if (back?.GetComponent<UIImage>() is { } b && tabSprites[background] is { } bs)
            b.Sprite = bs;
        if (back?.Find("Foreground")?.GetComponent<UIImage>() is { } f && tabSprites[foreground] is { } fs)
            f.Sprite = fs;
    }
}

/// <summary>The chosen gacha's banner, its detail pages and its unit list page.</summary>
public sealed class GachaBannerPanel : Behaviour
{
    public const string BANNER_FOLDER = "Assets/Vorn/Graphics/Gacha/Banner/";
    public const string MEMBER_DETAIL_DIALOG_PATH = "Assets/Vorn/Graphics/Gacha/UI/Prefab/MemberDetailDialog.prefab";
    public const int c_tab_close = 0;
    public const int c_tab_description = 1;
    public const int c_tab_caution = 2;
    public const int c_tab_rate_info = 3;

    [NotCopied] public int m_gchid;
    [NotCopied] public int m_tabid;
    [NotCopied] private int m_loading;

    public RawImage? bannerImage;
    /// <summary>The gacha's name under the banner picture: what shows while the picture is missing.</summary>
    public Label? bannerName;
    public SceneObject? gachaDetailDialog;
    public SceneObject? gachaDetailLeftTab;
    public SceneObject? gachaDetailCenterTab;
    public SceneObject? gachaDetailRightTab;
    public WebViewBehaviour? gachaDetailWebview;
    public SceneObject? memberDetailButton;

    /// <summary>The address of the last detail page asked for.</summary>
    public string LastPage { get; private set; } = "";

    public void UpdatePanel(GachaRecord gacha)
    {
        Owner.SetActive(true);
        m_gchid = gacha.id;
        if (bannerName != null)
            bannerName.Text = gacha.name ?? "";
        if (bannerImage != null)
            bannerImage.Enabled = false;
        Load(gacha.banner_image ?? "");
        memberDetailButton?.SetActive(gacha.gacha_point_id != 0);
    }

    /// <summary>Loads the banner picture; a later banner wins over one still loading.</summary>
    public void Load(string fileName)
    {
        var ticket = ++m_loading;
        FileSystem.This().LoadStart<Texture>(BANNER_FOLDER + fileName, texture =>
        {
            if (ticket != m_loading || bannerImage == null || bannerImage.IsDestroyed)
                return;
            bannerImage.Texture = texture;
            bannerImage.Enabled = texture != null;
        });
    }

    public void OnGachaDetailButton()
    {
        if (gachaDetailDialog == null)
            return;
        m_tabid = c_tab_close;
        PopupSystem.This().AddDialog(gachaDetailDialog, () => OnGachaDetailDialogButton(c_tab_description));
    }

    public void OnGachaDetailDialogButton(int page)
    {
        if (page == m_tabid)
            return;
        m_tabid = page;
        gachaDetailWebview?.HideView();
        gachaDetailLeftTab?.SetActive(false);
        gachaDetailCenterTab?.SetActive(false);
        gachaDetailRightTab?.SetActive(false);
        switch (page)
        {
            case c_tab_close:
                if (gachaDetailDialog is { } dialog)
                    VornUI.PopupOut(dialog, () => PopupSystem.This().RemoveDialog(dialog));
                break;
            case c_tab_description:
                gachaDetailLeftTab?.SetActive(true);
                Request(WebPages.GACHA_DESCRIPTION);
                break;
            case c_tab_caution:
                gachaDetailCenterTab?.SetActive(true);
                Request(WebPages.GACHA_CAUTION);
                break;
            case c_tab_rate_info:
                gachaDetailRightTab?.SetActive(true);
                Request(WebPages.GACHA_RATE_INFO);
                break;
        }
    }

    private void Request(string page)
    {
        LastPage = PageUrl(page, m_gchid);
        gachaDetailWebview?.Request(LastPage);
    }

    public static string PageUrl(string page, int gachaId) => WebPages.GachaInfo(page, gachaId);

    public void OnMemberDetailButton() => CreateMemberDetailWebview(m_gchid);

    /// <summary>The page of the units a gacha's points can be exchanged for, in a dialog of its own.</summary>
    public static void CreateMemberDetailWebview(int gachaId) =>
        PopupSystem.This().CreateDialog(MEMBER_DETAIL_DIALOG_PATH,
            dialog => dialog?.GetComponent<WebViewBehaviour>()?.Request(PageUrl(WebPages.GACHA_UNIT_DETAIL, gachaId)), true);
}
