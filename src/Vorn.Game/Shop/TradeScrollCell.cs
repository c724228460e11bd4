/*
 * Draws one goods row of a trade tab and carries a tap on it through to a finished exchange. A
 * panel fills the row for one currency, and the filling stores the goods, the panel and the shop
 * type that the later button handlers read. A tap hands the row's own handler to one of the
 * panel's dialogs and opens it with the goods' record. The dialog checks the wallet, closes, and
 * calls that handler with the chosen count. The handler sends the request and, on success, passes
 * the new list back to the shop.
 */
using System.Globalization;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>One goods row of a trade tab: what it gives, its price in the tab's currency, its stock and discount.</summary>
public sealed class TradeScrollCell : Behaviour
{
    public const string DISCOUNT_SPRITE_FORMAT = "Shop_Icon_{0}";
    public const string TAP_SE = "Sounds/SE/System/1";

    public Button cellButton = null!;
    public UIImage itemIcon = null!;
    public Label itemName = null!;
    public Label itemCount = null!;
    public UIImage consumeIcon = null!;
    public Label consumeCount = null!;
    public UIImage discountIcon = null!;
    public Label discountText = null!;
    public SceneObject soldoutObject = null!;
    public SceneObject stockPanel = null!;
    public Label stockCount = null!;
    public Sprite? goldIcon;
    public Sprite? pieceIcon;
    public SpriteAtlas? spriteAtlas;

    /// <summary>
    /// Set together by Fill; until then the goods and the panel are null, and the tap and exchange
    /// handlers return without doing anything.
    /// </summary>
    [NotCopied] public ShopGoods? m_goods;
    [NotCopied] public TradeScrollPanel? m_panel;
    [NotCopied] public int m_shopType;

    /// <summary>
    /// The rate becomes part of the sprite name, so 20 looks up "Shop_Icon_20". Without an atlas
    /// the result is a placeholder of that name, never null. The exchange dialog uses this too, so
    /// row and dialog show the same badge.
    /// </summary>
    public static Sprite DiscountSprite(SpriteAtlas? atlas, int rate)
    {
        string name = string.Format(CultureInfo.InvariantCulture, DISCOUNT_SPRITE_FORMAT, rate);
        return atlas?.FindOrPlaceholder(name) ?? Sprite.Placeholder(name);
    }

    public static string DiscountCaption(int rate) => rate.ToString(CultureInfo.InvariantCulture) + "%";

    public void UpdateGoldCell(TradeScrollPanel panel, ShopGoods goods, int shopType)
    {
        // The goods must carry the record of the tab's own kind; the "!" checks nothing at run
        // time.
        var record = goods.goldExchangeRecord!;
        Fill(panel, goods, shopType, record.object_type, record.object_id, record.object_value, record.consume_gold, goldIcon);
        // Has to come after Fill, which switches the badge off for every kind of goods.
        discountIcon.Owner.SetActive(record.discount_rate > 0);
        if (record.discount_rate > 0)
        {
            discountIcon.Sprite = DiscountSprite(spriteAtlas, record.discount_rate);
            discountText.Text = DiscountCaption(record.discount_rate);
        }
    }

    public void UpdatePieceCell(TradeScrollPanel panel, ShopGoods goods, int shopType)
    {
        var record = goods.pieceExchangeRecord!;
        Fill(panel, goods, shopType, record.object_type, record.object_id, record.object_value, record.consume_piece, pieceIcon);
    }

    public void UpdateEventCell(TradeScrollPanel panel, ShopGoods goods, int shopType)
    {
        var record = goods.eventExchangeRecord!;
        // The event currency's icon comes from the panel, while gold and pieces use sprites held
        // by the row itself.
        Fill(panel, goods, shopType, record.object_type, record.object_id, record.object_value, record.consume_point, panel.eventIcon);
    }

    private void Fill(TradeScrollPanel panel, ShopGoods goods, int shopType, int type, int id, int value, int price, Sprite? currency)
    {
        m_goods = goods;
        m_panel = panel;
        m_shopType = shopType;
        itemCount.Text = value.ToString(CultureInfo.InvariantCulture);
        itemName.Text = Item.GetName(type, id);
        consumeCount.Text = price.ToString(CultureInfo.InvariantCulture);
        // A null currency sprite leaves the icon as it was.
        if (currency != null)
            consumeIcon.Sprite = currency;
        discountIcon.Owner.SetActive(false);
        LoadIcon(Item.GetIconPath(type, id));
        // Only a stock of exactly 0 is sold out. A negative stock, such as -1, keeps the button on
        // and skips the number below.
        cellButton.Interactable = goods.stock != 0;
        soldoutObject.SetActive(goods.stock == 0);
        consumeIcon.Owner.SetActive(true);
        if (goods.stock >= 0)
        {
            stockCount.Text = goods.stock.ToString(CultureInfo.InvariantCulture);
            stockPanel.SetActive(true);
        }
    }

    /// <summary>Input stays off until the tab's last icon is in; a hold per load, so a request in flight keeps it off too.</summary>
    private void LoadIcon(string? path)
    {
        itemIcon.Owner.SetActive(false);
        // Returning before the count and the hold are taken leaves nothing to release; the icon
        // just stays hidden.
        if (string.IsNullOrEmpty(path))
            return;
        // Raised here and lowered in the callback, so the count and the hold balance only if every
        // started load calls back exactly once.
        TradeBehavior.loadCount++;
        var hold = PentopSystem.This().Hold();
        FileSystem.This().LoadStart<Sprite>(path, sprite =>
        {
            // The row can be destroyed while its icon loads. Only the drawing is skipped then; the
            // count and the hold below must still be released, or input would stay off.
            if (!IsDestroyed)
            {
                itemIcon.Sprite = sprite ?? Sprite.Placeholder(path);
                itemIcon.Owner.SetActive(true);
            }
            TradeBehavior.loadCount--;
            hold.Dispose();
        });
    }

    public void OnCellButton()
    {
        if (m_panel == null || m_goods == null)
            return;
        SoundSystem.This().PlaySE(TAP_SE);
        switch (m_shopType)
        {
            case TradeBehavior.c_shop_gold:
                // The dialog belongs to the panel, not to the row, so the handler is set at each
                // tap to bring the answer back to the tapped row.
                m_panel.exchangeDialog.buttonAction = OnExchangeDialogButton;
                m_panel.exchangeDialog.OnStart(m_goods.goldExchangeRecord!);
                break;
            case TradeBehavior.c_shop_piece:
                m_panel.exchangeDialog.buttonAction = OnExchangeDialogButton;
                m_panel.exchangeDialog.OnStart(m_goods.pieceExchangeRecord!);
                break;
            // Any other shop type is treated as event goods. Their dialog also needs the stock,
            // which limits the count the player can step to.
            default:
                m_panel.multiExchangeDialog.buttonAction = OnExchangeDialogButton;
                m_panel.multiExchangeDialog.OnStart(m_goods.eventExchangeRecord!, m_panel.eventIcon, m_goods.stock);
                break;
        }
    }

    public void OnSoldout() => PopupSystem.This().CreateMessage(CommonStrings.NO_MORE_EXCHANGES, true);

    /// <summary>
    /// The chosen count of the goods, exchanged once: the request carries its retry id. A refusal is no exchange:
    /// an ended period is told as the shop tells it, any other refusal with its dialog, and the list stays.
    /// </summary>
    public void OnExchangeDialogButton(int count)
    {
        // A cancel arrives here as well: the dialog passes on a button id of 0 or less unchanged,
        // and it ends at this test.
        if (count <= 0 || m_panel == null || m_goods == null)
            return;
        // Copied before the call because the row may be filled with other goods by the time the
        // reply arrives.
        var panel = m_panel;
        int shopType = m_shopType;
        string name = itemName.Text;
        NetworkSystem.This().CallQuietly(new ExchangeRequest(shopType, m_goods.shop_item_id, count), result =>
        {
            // Tested before the missing reply, so that an ended period gets its own message and
            // not the general refusal dialog.
            if (result.Status == ShopOrbCell.STATUS_OUT_OF_PERIOD)
            {
                PopupSystem.This().CreateMessage(CommonStrings.SHOP_FAILED_BUY_MESSAGE, true);
                return;
            }
            if (result.Reply is not { } reply)
            {
                RefusalDisplay.Show(result);
                return;
            }
            VornMarketing.Exchange(shopType, name);
            PopupSystem.This().CreateMessage(CommonStrings.EXCHANGE_COMPLETE, true);
            panel.tradeBehavior.UpdateShopList(reply.update_shop);
            panel.UpdateNormalizedPosition();
            panel.UpdateTabToggle();
        });
    }
}

/// <summary>
/// The exchange of one goods: what it gives and how many are owned, the price, the wallet before and after
/// (capped above only), and for event goods a count the player steps within the points and the stock.
/// </summary>
public sealed class TradeExchangeDialog : ShopDialog
{
    public const string UNIT_HAVE_TEXT = "所属";
    public const string HAVE_TEXT = "所持";

    public UIImage itemIcon = null!;
    public Label itemName = null!;
    public Label itemCount = null!;
    public Label bodyText = null!;
    public Label haveText = null!;
    public Label haveCount = null!;
    public UIImage consumeIcon = null!;
    public Label consumeCount = null!;
    public UIImage walletIcon = null!;
    public Label walletCount = null!;
    public Label walletRemain = null!;
    [OptionalHandle("only the event goods' dialog chooses a count")]
    public Label? exchangeCount;
    public UIImage discountIcon = null!;
    public Label discountText = null!;
    public UIImage okButton = null!;
    public Sprite? goldSprite;
    public Sprite? pieceSprite;
    public SpriteAtlas? spriteAtlas;

    [NotCopied] public int m_objtype;
    /// <summary>
    /// Each opening resets this to 1, and the minus button never takes it lower.
    /// </summary>
    [NotCopied] public int m_exchgcnt = 1;
    [NotCopied] public int m_stock;
    [NotCopied] public EventPointExchangeRecord? m_eperec;
    [NotCopied] public UserData.EventInfo? m_evtinf;
    [NotCopied] public string m_prefix = "";
    /// <summary>
    /// Worked out at opening for a single exchange. Stepping needs no new check, because the plus
    /// button stops at what the points can pay.
    /// </summary>
    [NotCopied] public bool m_buyable;
    [NotCopied] private bool m_closing;

    /// <summary>
    /// The part shared by all three openings. It resets the count and the closing flag and hides
    /// the discount badge, so callers must set prices, badge and count label after it.
    /// </summary>
    private void OnStart(int type, int id)
    {
        m_objtype = type;
        m_exchgcnt = 1;
        m_closing = false;
        bodyText.Text = Item.GetDesc(type, id);
        itemName.Text = Item.GetName(type, id);
        haveCount.Text = Number(Item.GetClampNum(type, id));
        haveText.Text = type == ObjectMaster.TYPE_UNIT ? UNIT_HAVE_TEXT : HAVE_TEXT;
        consumeIcon.Owner.SetActive(true);
        walletIcon.Owner.SetActive(true);
        discountIcon.Owner.SetActive(false);
        LoadIcon(itemIcon, Item.GetIconPath(type, id));
        Open();
    }

    /// <summary>
    /// The remainder is taken from the raw wallet and clamped afterwards, and buyability also
    /// compares raw numbers. A wallet of 300 against a price of 300 is buyable; 299 is not.
    /// </summary>
    private void Prices(int price, int wallet, Func<int, int> clamp, Sprite? currency, string word, int value)
    {
        consumeCount.Text = Number(price);
        walletCount.Text = Number(clamp(wallet));
        walletRemain.Text = Number(clamp(wallet - price));
        itemCount.Text = Number(value);
        consumeIcon.Sprite = currency;
        walletIcon.Sprite = currency;
        m_prefix = word;
        m_buyable = wallet >= price;
        // Only the colour changes. The button still takes a press, which OnButton answers with the
        // shortage message.
        okButton.Color = m_buyable ? UIColor.Accent : UIColor.Disable;
    }

    public void OnStart(GoldExchangeRecord record)
    {
        OnStart(record.object_type, record.object_id);
        Prices(record.consume_gold, User.This()?.gold ?? 0, VornUI.GoldClamp, goldSprite, CommonStrings.GOLD, record.object_value);
        if (record.discount_rate > 0)
        {
            discountIcon.Sprite = TradeScrollCell.DiscountSprite(spriteAtlas, record.discount_rate);
            discountText.Text = TradeScrollCell.DiscountCaption(record.discount_rate);
            discountIcon.Owner.SetActive(true);
        }
    }

    public void OnStart(PieceExchangeGoodsRecord record)
    {
        OnStart(record.object_type, record.object_id);
        Prices(record.consume_piece, User.This()?.piece ?? 0, VornUI.PieceClamp, pieceSprite, CommonStrings.CONSUME_PIECE, record.object_value);
    }

    public void OnStart(EventPointExchangeRecord record, Sprite? icon, int stock)
    {
        m_eperec = record;
        m_stock = stock;
        OnStart(record.object_type, record.object_id);
        // Must be set before Prices, since Points reads the wallet from it.
        m_evtinf = User.This()?.FindEventInfo(record.event_id);
        Prices(record.consume_point, Points, VornUI.EventPointClamp, icon, CommonStrings.POINT, record.object_value);
        if (exchangeCount != null)
            exchangeCount.Text = Number(m_exchgcnt);
    }

    /// <summary>
    /// Without event info the wallet counts as 0 points.
    /// </summary>
    private int Points => m_evtinf?.event_point ?? 0;

    /// <summary>Up to that many more, each within the points and the stock; unlimited goods stay at one.</summary>
    public void OnPlusButton(int steps)
    {
        if (m_eperec == null)
            return;
        int before = m_exchgcnt;
        // Goes one step at a time, so a large request stops at the last count that fits. With a
        // price of 30, 100 points and a stock of 5, ten steps from 1 reach 3: the fourth would
        // cost 120.
        for (int i = 0; i < steps; i++)
        {
            int next = m_exchgcnt + 1;
            if (next * m_eperec.consume_point > Points || next > m_stock)
                break;
            m_exchgcnt = next;
        }
        if (m_exchgcnt != before)
            ShowCount();
    }

    public void OnMinusButton()
    {
        if (m_eperec == null || m_exchgcnt <= 1)
            return;
        m_exchgcnt--;
        ShowCount();
    }

    /// <summary>
    /// Needs the event record, which both callers check first. At a price of 30 and a count of 3,
    /// it shows 90 as the price and, from 100 points, 10 as the remainder before clamping.
    /// </summary>
    private void ShowCount()
    {
        int price = m_eperec!.consume_point * m_exchgcnt;
        if (exchangeCount != null)
            exchangeCount.Text = Number(m_exchgcnt);
        consumeCount.Text = Number(price);
        walletRemain.Text = Number(VornUI.EventPointClamp(Points - price));
    }

    /// <summary>Above 0 exchanges the chosen count (a shortage is told and the dialog stays); a full box is offered its dialog instead.</summary>
    public override void OnButton(int id)
    {
        if (m_closing)
            return;
        // Comes before the closing flag is set, so the dialog still answers presses after the
        // message.
        if (id > 0 && !m_buyable)
        {
            PopupSystem.This().CreateMessage(string.Format(CultureInfo.InvariantCulture, CommonStrings.TRADE_SHORTAGE_MESSAGE_FORMAT, m_prefix), true);
            return;
        }
        // A second press while it closes is not a second exchange.
        m_closing = true;
        // Taken before the dialog closes, because opening it again would overwrite both fields.
        int type = m_objtype;
        int count = m_exchgcnt;
        PopOut(() =>
        {
            if (id > 0)
            {
                // When an expansion dialog was created, the exchange is dropped: the row's handler
                // is not called and no request is sent.
                if (type == ObjectMaster.TYPE_UNIT && GachaExpansionDialog.CreateUnitExpansion())
                    return;
                if (type == ObjectMaster.TYPE_PICTURE && GachaExpansionDialog.CreatePictureExpansion())
                    return;
                // What the player chose is what is exchanged: the count, not the button's id.
                buttonAction?.Invoke(count);
                return;
            }
            // An id of 0 or less goes through as it is, so the handler can tell a cancel from a
            // count, which is at least 1.
            buttonAction?.Invoke(id);
        });
    }
}
