using System.Globalization;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The real-money tab: the delivery passes (shop type 7) before the orb packs (shop type 6), each kind in display
/// order. A tap leads through the age and restore guards to the pack's or the pass's confirmation, and from its buy
/// button to the purchase road of the header.
/// </summary>
public sealed class ShopPayPanel : Behaviour
{
    public const int c_shop_type = 6;
    public const int c_shop_deli = 7;
    public const string BANNER_DIR = "Assets/Vorn/Graphics/Shop/PayShop/";

    public Transform contentNode = null!;
    public ShopPayCell cellObject = null!;
    public ShopPayOrbDialog payOrbDialog = null!;
    public ShopDeliveryDialog deliveryDialog = null!;
    public ShopScrollHeader scrollHeader = null!;
    public ShopBehaviour shopBehavior = null!;

    [NotCopied] public List<ShopGoods> m_goodsList = new();

    public IEnumerable<ShopPayCell> Cells => ShopCells.Of(contentNode, cellObject);

    public static string BannerPath(string? banner) => BANNER_DIR + banner;

    /// <summary>The dialog's icon: the banner's name without its extension, then "_icon.png".</summary>
    public static string IconPath(string? banner) => BANNER_DIR + Path.GetFileNameWithoutExtension(banner ?? "") + "_icon.png";

    /// <summary>The goods of the pay and delivery shops that the master knows, passes first, each kind by display order.</summary>
    public static List<ShopGoods> Collect(List<Shop> shops)
    {
        var db = MasterDB.This();
        var list = new List<ShopGoods>();
        foreach (var shop in shops)
        {
            if (shop.type is not (c_shop_type or c_shop_deli))
                continue;
            foreach (var goods in shop.goods_list ?? [])
            {
                goods.payShopRecord = shop.type == c_shop_type ? db.PayShop?.Find(goods.master_id) : null;
                goods.deliveryRecord = shop.type == c_shop_deli ? db.Delivery?.Find(goods.master_id) : null;
                if (goods.payShopRecord == null && goods.deliveryRecord == null)
                {
                    // A row the master does not know has no price, banner or contents: it is left out.
                    Log.Warning("ShopPayPanel: no master row for shop type " + shop.type.ToString(CultureInfo.InvariantCulture) +
                        " goods " + goods.master_id.ToString(CultureInfo.InvariantCulture));
                    continue;
                }
                list.Add(goods);
            }
        }
        // A stable sort: rows of equal order keep the list's order.
        return list.OrderBy(g => g.deliveryRecord == null ? 1 : 0)
            .ThenBy(g => g.deliveryRecord?.display_order ?? g.payShopRecord!.display_order).ToList();
    }

    public void CreateContent(List<Shop> shops)
    {
        m_goodsList.Clear();
        ShopCells.Clear(contentNode, cellObject);
        m_goodsList.AddRange(Collect(shops));
        // On show first: a grey tint reaches only the graphics that are active.
        Owner.SetActive(true);
        foreach (var goods in m_goodsList)
            CreateCell(goods);
        scrollHeader.ShowPayHeader();
    }

    public void CreateCell(ShopGoods goods) => ShopCells.Copy(contentNode, cellObject).UpdateCell(this, goods);

    public void Hide() => Owner.SetActive(false);
}

/// <summary>One orb pack or delivery pass: its banner and its price, grey when none is left.</summary>
public sealed class ShopPayCell : Behaviour
{
    public Button cellButton = null!;
    public UIImage bannerImage = null!;
    public Label nameText = null!;
    public Label priceCount = null!;
    /// <summary>The cover laid over a row that cannot be bought; it carries <see cref="soldoutText"/>.</summary>
    public SceneObject soldoutObject = null!;
    public Label soldoutText = null!;

    [NotCopied] public ShopPayPanel? m_panel;
    [NotCopied] public PayShopRecord? m_record;
    [NotCopied] public DeliveryRecord? m_delivery;
    [NotCopied] public string m_productId = "";
    [NotCopied] public bool m_buyable;

    /// <summary>
    /// Whether a row can be bought, and the text over a bought pass. A positive stock is a limited row with some
    /// left, so it sells; a bought pass sells again once its remaining days are down to the warning days.
    /// </summary>
    public static (bool Buyable, string? SoldoutText) Judge(int stock, bool delivery, int? restDays, int warningDays)
    {
        if (stock != 0)
            return (true, null);
        if (!delivery || restDays is not { } days)
            return (false, null);
        return days > warningDays
            ? (false, string.Format(CultureInfo.InvariantCulture, CommonStrings.SHOP_VALID_FOR_DAYS_FORMAT, days))
            : (true, null);
    }

    public void UpdateCell(ShopPayPanel panel, ShopGoods goods)
    {
        m_panel = panel;
        m_record = goods.payShopRecord;
        m_delivery = goods.deliveryRecord;
        m_buyable = false;
        nameText.Text = m_record?.name ?? m_delivery?.name ?? "";
        ShopBehaviour.LoadGoodsImage(this, bannerImage, ShopPayPanel.BannerPath(m_record?.banner_image ?? m_delivery?.banner_image));

        int priceId = m_record?.price_id ?? m_delivery?.price_id ?? 0;
        priceCount.Text = ShopPriceDialog.PriceLabel(priceId);
        m_productId = MasterDB.This().Price?.Find(priceId)?.android_product_id ?? "";

        int? restDays = User.This()?.delivery_list is { Count: > 0 } list ? list[0].rest_days : null;
        var (buyable, text) = Judge(goods.stock, m_delivery != null, restDays, MasterDB.This().Setting?.DELIVERY_WARNING_REST_DAYS ?? 0);
        m_buyable = buyable;
        soldoutObject.SetActive(goods.stock == 0 && !buyable);
        if (text != null)
            soldoutText.Text = text;
        Applet.Node.Dyeing(bannerImage.Owner.Transform, goods.stock != 0);
    }

    /// <summary>
    /// The guards of every real-money goods: with no age band set the age dialog opens, with a purchase left to
    /// restore the restore notice; either ends the tap.
    /// </summary>
    public static bool StopsAtGuards(ShopScrollHeader header)
    {
        if ((User.This()?.age_limit_type ?? 0) == 0)
        {
            header.OnAgeButton();
            return true;
        }
        if (StoreSystem.This().ExistRestoreProducts())
        {
            ShopBehaviour.CreateResumeDialog();
            return true;
        }
        return false;
    }

    public void OnCellButton()
    {
        if (m_panel == null || m_record == null && m_delivery == null)
            return;
        SoundSystem.This().PlaySE(ShopOrbCell.TAP_SE);
        if (StopsAtGuards(m_panel.scrollHeader))
            return;
        if (!m_buyable)
        {
            PopupSystem.This().CreateMessage(CommonStrings.SHOP_CAN_NOT_BUY_ANY_MORE_MESSAGE, true);
            return;
        }
        if (m_record != null)
        {
            m_panel.payOrbDialog.buttonAction = OnPayOrbDialogButton;
            m_panel.payOrbDialog.OnStart(m_record);
        }
        else
        {
            m_panel.deliveryDialog.buttonAction = OnPayOrbDialogButton;
            m_panel.deliveryDialog.StartDialog(m_delivery!);
        }
    }

    public void OnPayOrbDialogButton(int value)
    {
        if (value <= 0 || m_panel == null)
            return;
        if (m_record != null)
        {
            VornMarketing.PaymentStart(m_record);
            m_panel.scrollHeader.ZqPaymentStart(m_productId, m_record);
        }
        else if (m_delivery != null)
        {
            VornMarketing.PaymentStart(m_delivery);
            m_panel.scrollHeader.ZqPaymentStart(m_productId, m_delivery);
        }
    }
}

/// <summary>
/// What the real-money confirmations share: the price, the buy button tinted by the month's spending limit (it stays
/// pressable, and past the limit only tells so), and the purchase-intention events at each opening.
/// </summary>
public abstract class ShopPriceDialog : ShopDialog
{
    public Label priceCount = null!;
    public UIImage itemIcon = null!;
    public Button buyButton = null!;

    [NotCopied] public bool m_buyable;
    [NotCopied] public bool m_closing;

    /// <summary>The currency symbol and the store-currency price ("NT$150").</summary>
    public static string PriceLabel(int priceId) =>
        MasterDB.This().Price?.Find(priceId) is { } row ? row.GetPriceSymbol() + row.GetPrice().ToString(CultureInfo.InvariantCulture) : "";

    public void CheckPayment(int priceId)
    {
        priceCount.Text = PriceLabel(priceId);
        m_buyable = ShopBehaviour.IsSpendingLimits(MasterDB.This().Price?.Find(priceId)?.GetPrice() ?? 0f);
    }

    /// <summary>
    /// Fills the price, tints the buy button, shows the dialog and tells the analytics of the intention. A good paid
    /// in orbs (no price id) has no money limit: it is always buyable and tells of no intention.
    /// </summary>
    protected void Present(string iconPath, int? priceId)
    {
        m_closing = false;
        LoadIcon(itemIcon, iconPath);
        if (priceId is { } id)
            CheckPayment(id);
        else
            m_buyable = true;
        // The face takes the style's accent when buyable and its disabled grey when not; the button stays pressable.
        if (buyButton.TargetGraphic is { } face)
            face.Color = m_buyable ? UIColor.Accent : UIColor.Disable;
        Open();
        if (priceId is { } paid && paid != 0 && MasterDB.This().Price?.Find(paid) is { } row)
        {
            ZqEvent.Purchase_intention(row.android_product_id);
            ZvEvent.trade_intention(row.product_id_usd ?? "", row.price);
        }
    }

    /// <summary>Back on the dialog layer as it was filled last.</summary>
    protected void Reshow()
    {
        m_closing = false;
        Open();
    }

    public override void OnButton(int id)
    {
        if (id > 0 && !m_buyable)
        {
            PopupSystem.This().CreateMessage(CommonStrings.SHOP_PURCHASES_LIMIT_OVER_MESSAGE, true);
            return;
        }
        // A second press while it closes is not a second purchase.
        if (m_closing)
            return;
        m_closing = true;
        var action = buttonAction;
        PopOut(() => action?.Invoke(id));
    }
}

/// <summary>The confirmation of an orb pack: the orbs in all, the free and the paid part.</summary>
public sealed class ShopPayOrbDialog : ShopPriceDialog
{
    public Label bodyText = null!;
    public Label itemText = null!;
    public Label freeOrbCount = null!;
    public Label payOrbCount = null!;

    public void OnStart(PayShopRecord record)
    {
        bodyText.Text = string.Format(CultureInfo.InvariantCulture, CommonStrings.SHOP_ORB_TOTAL_FORMAT, record.purchase_orb_value + record.free_orb_value);
        itemText.Text = record.name ?? "";
        freeOrbCount.Text = Number(record.free_orb_value);
        payOrbCount.Text = Number(record.purchase_orb_value);
        Present(ShopPayPanel.IconPath(record.banner_image), record.price_id);
    }
}

/// <summary>The confirmation of a delivery pass: what it gives on the day of purchase and what it gives every day.</summary>
public sealed class ShopDeliveryDialog : ShopPriceDialog
{
    public const string ATTENTION_KEY = "SHOP_DELIVERY_ATTENTION";

    public Label itemName = null!;
    public Label attentionText = null!;
    public Transform todayNode = null!;
    public Transform dailyNode = null!;
    public ShopValueItemCell itemCell = null!;

    public IEnumerable<ShopValueItemCell> Rows(Transform node) =>
        node.Owner.Children.Where(c => c.IsAlive).Select(c => c.GetComponent<ShopValueItemCell>()).OfType<ShopValueItemCell>();

    public void StartDialog(DeliveryRecord record)
    {
        Applet.Node.DeleteChildren(todayNode);
        Applet.Node.DeleteChildren(dailyNode);
        foreach (var reward in MasterDB.This().DeliveryReward?.ToList().Where(r => r.delivery_id == record.id) ?? [])
        {
            var row = SceneObject.Instantiate(itemCell.Owner, reward.add_type != 0 ? dailyNode.Owner : todayNode.Owner);
            row.SetActive(true);
            row.GetComponent<ShopValueItemCell>()!.UpdateCell(reward.object_type, reward.object_id, reward.object_value);
        }
        attentionText.Text = MasterDB.This().CommonString?.Find(ATTENTION_KEY)?.value ?? "";
        itemName.Text = record.name ?? "";
        Present(ShopPayPanel.IconPath(record.banner_image), record.price_id);
    }
}

/// <summary>One reward row: the object's icon, name and amount, for orbs whether they are free or paid; a tap shows its details.</summary>
public sealed class ShopValueItemCell : Behaviour
{
    public Label nameText = null!;
    public UIImage itemIcon = null!;
    public Label itemCount = null!;
    public SceneObject orbPanel = null!;
    public Label orbType = null!;

    [NotCopied] public int m_type, m_id, m_value;

    public static string OrbTypeText(int objectId) => objectId == 0 ? CommonStrings.SHOP_ORB_FREE : CommonStrings.SHOP_ORB_PAID;

    public void UpdateCell(int objectType, int objectId, int value)
    {
        (m_type, m_id, m_value) = (objectType, objectId, value);
        nameText.Text = Vorn.Item.GetName(objectType, objectId);
        itemCount.Text = value.ToString(CultureInfo.InvariantCulture);
        bool orb = objectType == ObjectMaster.TYPE_ORB;
        orbPanel.SetActive(orb);
        if (orb)
            orbType.Text = OrbTypeText(objectId);
        var path = Vorn.Item.GetIconPath(objectType, objectId);
        itemIcon.Owner.SetActive(false);
        if (string.IsNullOrEmpty(path))
            return;
        FileSystem.This().LoadStart<Sprite>(path, sprite =>
        {
            if (IsDestroyed)
                return;
            itemIcon.Sprite = sprite ?? Sprite.Placeholder(path);
            itemIcon.Owner.SetActive(true);
        });
    }

    public void OnCellButton() =>
        ItemDetails.Show(itemIcon.Sprite, nameText.Text, Vorn.Item.GetDesc(m_type, m_id), m_value, null);
}
