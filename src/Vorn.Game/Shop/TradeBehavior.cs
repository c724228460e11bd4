using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// The trade screen's root: the exchange shops of gold, pieces and event points from the server's list, the
/// footer's tabs, the list of the chosen tab with its currency header, and the shop's host unit with its bubble.
/// </summary>
public sealed class TradeBehavior : ScreenBehaviour
{
    public const string SCENE_PATH = HomeRoutes.TRADE;
    public const string TITLE_KEY = "TRADE_TITLE";
    public const int c_shop_gold = 3;
    public const int c_shop_piece = 4;
    public const int c_shop_event = 5;

    /// <summary>Goods-cell icon loads still running; input is off while any is.</summary>
    public static int loadCount;

    static TradeBehavior() => EngineTestReset.Register(static () => loadCount = 0);

    public static TradeBehavior? This => Current<TradeBehavior>();

    public TradeFooterPanel footerPanel = null!;
    public TradeScrollPanel scrollPanel = null!;
    public TradeScrollHeader scrollHeader = null!;
    public RectTransform headerParent = null!;
    public Transform unitNode = null!;
    public UnitPositionBehaviour unitPosition = null!;
    public UnitSpeechBehaviour unitSpeech = null!;

    [NotCopied] public List<Shop> shopList = new();

    protected override ScreenHeaders Headers => ScreenHeaders.Both;

    protected override string TitleKey => TITLE_KEY;

    protected override Action Back => OnBackButton;

    protected override void Prepare()
    {
        GameSystem.This();
        PopupSystem.This();
    }

    protected override IEnumerator Load()
    {
        // A load stopped by an earlier scene change never counted down: this scene starts from none.
        loadCount = 0;
        yield return LoadHeaders(headerParent);
        TitleHeaderBehaviour.SetTitleWithKey(TITLE_KEY);
        yield return UpdateShopList();
        footerPanel.StartToggle(shopList);
        unitPosition.LoadStart(unitNode, SceneUnitMaster.EXCHANGE_SHOP, null);
        unitSpeech.SetSceneUnit(SceneUnitMaster.EXCHANGE_SHOP);
        unitSpeech.Show();
    }

    protected override IEnumerator Open()
    {
        HeadersIn();
        yield break;
    }

    /// <summary>The exchange shops from the server; a refusal is told and keeps the list the screen has.</summary>
    public IEnumerator UpdateShopList()
    {
        yield return NetworkSystem.This().Call(new GetShrineOfficeShopListRequest(), reply =>
        {
            shopList = reply.shop_list ?? new();
            foreach (var shop in shopList)
                UpdateShopTime(shop);
        });
    }

    /// <summary>An exchange's or refresh's shop: takes the place of the first shop of its type.</summary>
    public void UpdateShopList(Shop? shop)
    {
        if (shop == null)
            return;
        int index = shopList.FindIndex(s => s.type == shop.type);
        if (index >= 0)
            shopList[index] = shop;
        UpdateShopTime(shop);
    }

    public void UpdateShopTime(Shop shop)
    {
        switch (shop.type)
        {
            case c_shop_gold:
                scrollHeader.goldUpdateTime = shop.next_update_time;
                break;
            case c_shop_piece:
                scrollHeader.pieceUpdateTime = shop.next_update_time;
                break;
            case c_shop_event:
                scrollHeader.eventTime.Text = VornUI.TrimSecond(shop.next_update_time ?? "") + TradeScrollHeader.EVENT_END_SUFFIX;
                break;
        }
    }

    public Shop? GetGoldShop() => shopList.FirstOrDefault(s => s.type == c_shop_gold);

    public bool HasEventShop => shopList.Any(s => s.type == c_shop_event);

    public void OnBackButton()
    {
        HeadersOut();
        SceneSystem.This().LoadScene(HomeRoutes.HOME, null);
    }

    public void OnShopButton()
    {
        HeadersOut();
        SceneSystem.This().LoadScene(HomeRoutes.SHOP, null);
    }
}

/// <summary>The three tab toggles under the list; without an event shop the piece tab is the last one.</summary>
public sealed class TradeFooterPanel : Behaviour
{
    public Toggle goldToggle = null!;
    public Toggle pieceToggle = null!;
    public Toggle eventToggle = null!;
    public TradeScrollPanel scrollPanel = null!;
    public UIImage pieceBackImage = null!;
    public UIImage pieceForeImage = null!;
    public Sprite? pieceBackSprite;
    public Sprite? pieceForeSprite;

    public void StartToggle(List<Shop> shops)
    {
        bool events = shops.Any(s => s.type == TradeBehavior.c_shop_event);
        if (!events)
        {
            if (pieceBackSprite != null)
                pieceBackImage.Sprite = pieceBackSprite;
            if (pieceForeSprite != null)
                pieceForeImage.Sprite = pieceForeSprite;
            eventToggle.Owner.SetActive(false);
        }
        // The event tab asked for without an event shop opens the gold tab: there is nothing to show under it.
        var toggle = TradeScrollPanel.tabID switch
        {
            TradeScrollPanel.c_tab_piece => pieceToggle,
            TradeScrollPanel.c_tab_event when events => eventToggle,
            _ => goldToggle,
        };
        scrollPanel.m_listed = true;
        // A toggle already on (its group keeps one on from the start) tells nothing when switched on again: its tab
        // is built afresh from the list that has come.
        if (toggle.IsOn)
        {
            scrollPanel.m_tabid = toggle == pieceToggle ? TradeScrollPanel.c_tab_piece : toggle == eventToggle ? TradeScrollPanel.c_tab_event : TradeScrollPanel.c_tab_gold;
            scrollPanel.UpdateTabToggle();
        }
        else
        {
            toggle.IsOn = true;
        }
    }
}

/// <summary>
/// The goods list of the chosen tab, rebuilt from the shop list whenever the tab changes, with the scroll
/// position kept per tab; the gold and event tabs carry their help pages.
/// </summary>
public sealed class TradeScrollPanel : Behaviour
{
    public const int c_tab_none = 0;
    public const int c_tab_gold = 1;
    public const int c_tab_piece = 2;
    public const int c_tab_event = 3;
    public const int c_tab_max = 4;
    public const string EVENT_ICON_FORMAT = "Assets/Vorn/Graphics/Event/Point/{0}.png";
    public static readonly string[] GoldExchangeSubTutorialPages = ["Trade_GoldExchange_1"];
    public static readonly string[] EventPointExchangeSubTutorialPages = ["Trade_EventExchange_1"];

    /// <summary>The tab the trade scene opens on: 2 pieces, 3 event points, any other value gold. Cleared when the panel goes.</summary>
    public static int tabID;

    static TradeScrollPanel() => EngineTestReset.Register(static () => tabID = 0);

    public Transform contentNode = null!;
    public TradeScrollCell cellObject = null!;
    public ScrollRect scrollRect = null!;
    public TradeExchangeDialog exchangeDialog = null!;
    public TradeExchangeDialog multiExchangeDialog = null!;
    public TradeScrollHeader scrollHeader = null!;
    public TradeBehavior tradeBehavior = null!;

    [NotCopied] public int m_tabid;
    [NotCopied] public float[] m_scrnmls = [1f, 1f, 1f, 1f];
    [NotCopied] public List<ShopGoods> m_goods = new();
    [NotCopied] public Sprite? eventIcon;
    // Set once the shop list has come and the tab to open is chosen.
    [NotCopied] public bool m_listed;

    public IEnumerable<TradeScrollCell> Cells =>
        contentNode.Owner.Children.Where(c => c.IsAlive && c != cellObject.Owner).Select(c => c.GetComponent<TradeScrollCell>()).OfType<TradeScrollCell>();

    protected override void OnDestroyed() => tabID = 0;

    /// <summary>
    /// A footer toggle changed: the shown tab's own call keeps its scroll position, another tab coming on is built.
    /// Nothing is built before the shop list has come (the group switches its first toggle on as the screen starts),
    /// nor for a tab going off (the group turns one off as the next comes on): either would build a tab the player
    /// did not ask for, its help pages under those of the tab asked for.
    /// </summary>
    public void OnTabToggle(int tabid)
    {
        if (tabid == m_tabid)
        {
            UpdateNormalizedPosition();
            return;
        }
        if (!m_listed || tabid is <= c_tab_none or >= c_tab_max || !TabIsOn(tabid))
            return;
        m_tabid = tabid;
        m_goods.Clear();
        foreach (var child in contentNode.Owner.Children.ToList())
        {
            if (child != cellObject.Owner)
                SceneObject.Destroy(child);
        }
        switch (tabid)
        {
            case c_tab_event:
                CreateEventList();
                break;
            case c_tab_piece:
                CreatePieceList();
                break;
            default:
                CreateGoldList();
                break;
        }
        StartRoutine(RestorePosition(tabid));
    }

    private bool TabIsOn(int tabid)
    {
        var footer = tradeBehavior.footerPanel;
        var toggle = tabid switch { c_tab_piece => footer.pieceToggle, c_tab_event => footer.eventToggle, _ => footer.goldToggle };
        return toggle.IsOn;
    }

    /// <summary>Keeps the list's scroll position for the shown tab.</summary>
    public void UpdateNormalizedPosition()
    {
        if (m_tabid is > c_tab_none and < c_tab_max)
            m_scrnmls[m_tabid] = scrollRect.VerticalNormalizedPosition;
    }

    /// <summary>Builds the shown tab again, at the scroll position last kept for it.</summary>
    public void UpdateTabToggle()
    {
        int tab = m_tabid;
        m_tabid = c_tab_none;
        OnTabToggle(tab);
    }

    // The new cells are laid out by then.
    private IEnumerator RestorePosition(int tabid)
    {
        yield return null;
        scrollRect.VerticalNormalizedPosition = m_scrnmls[tabid];
    }

    private List<ShopGoods> GoodsOf(int type) => tradeBehavior.shopList.Where(s => s.type == type).SelectMany(s => s.goods_list ?? []).ToList();

    private void CreateGoldList()
    {
        var table = MasterDB.This().GoldExchange;
        foreach (var goods in GoodsOf(TradeBehavior.c_shop_gold))
        {
            if (table?.Find(goods.master_id) is not { } record)
                continue;
            goods.goldExchangeRecord = record;
            m_goods.Add(goods);
        }
        foreach (var goods in m_goods.OrderBy(g => g.goldExchangeRecord!.display_order))
            CreateCell().UpdateGoldCell(this, goods, TradeBehavior.c_shop_gold);
        scrollHeader.UpdateGoldCount();
        var title = TitleHeaderBehaviour.This();
        title?.SetSubTutorialPages(GoldExchangeSubTutorialPages);
        title?.SubTutorialFirstShow("Trade_GoldExchange");
    }

    private void CreatePieceList()
    {
        var table = MasterDB.This().PieceExchangeGoods;
        foreach (var goods in GoodsOf(TradeBehavior.c_shop_piece))
        {
            if (table?.Find(goods.master_id) is not { } record)
                continue;
            goods.pieceExchangeRecord = record;
            m_goods.Add(goods);
        }
        foreach (var goods in m_goods.OrderBy(g => g.pieceExchangeRecord!.display_order))
            CreateCell().UpdatePieceCell(this, goods, TradeBehavior.c_shop_piece);
        scrollHeader.UpdatePieceCount();
        TitleHeaderBehaviour.This()?.SetSubTutorialPages(null);
    }

    private void CreateEventList()
    {
        var table = MasterDB.This().EventPointExchange;
        foreach (var goods in GoodsOf(TradeBehavior.c_shop_event))
        {
            if (table?.Find(goods.master_id) is not { } record)
                continue;
            goods.eventExchangeRecord = record;
            m_goods.Add(goods);
        }
        var sorted = m_goods.OrderBy(g => g.eventExchangeRecord!.display_order).ToList();
        int eventId = sorted.FirstOrDefault()?.eventExchangeRecord!.event_id ?? 0;
        StartRoutine(CreateEventCells(sorted, eventId));
        var title = TitleHeaderBehaviour.This();
        title?.SetSubTutorialPages(EventPointExchangeSubTutorialPages);
        title?.SubTutorialFirstShow("Trade_EventPointExchange");
    }

    private IEnumerator CreateEventCells(List<ShopGoods> goods, int eventId)
    {
        int tab = m_tabid;
        if (eventIcon == null && MasterDB.This().Event?.Find(eventId) is { } ev)
        {
            string path = string.Format(CultureInfo.InvariantCulture, EVENT_ICON_FORMAT, ev.point_image_id);
            bool done = false;
            Texture? texture = null;
            using (PentopSystem.This().Hold())
            {
                FileSystem.This().LoadStart<Texture>(path, t =>
                {
                    texture = t;
                    done = true;
                });
                while (!done)
                    yield return null;
            }
            eventIcon = texture != null
                ? new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), System.Numerics.Vector2.Zero, default, texture.Name)
                : Sprite.Placeholder(path);
        }
        // Another tab was chosen while the icon came: its list is the one on show.
        if (tab != m_tabid)
            yield break;
        foreach (var row in goods)
            CreateCell().UpdateEventCell(this, row, TradeBehavior.c_shop_event);
        scrollHeader.UpdateEventCount(eventId);
    }

    public TradeScrollCell CreateCell()
    {
        var copy = SceneObject.Instantiate(cellObject.Owner, contentNode.Owner);
        copy.SetActive(true);
        return copy.GetComponent<TradeScrollCell>()!;
    }
}
