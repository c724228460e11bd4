using System.Globalization;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The real-money tab in its least form until the pay shop is built: one cell per orb pack of the real-money shop,
/// through the age and restore guards and a confirmation (greyed past the month's limit) to the purchase road.
/// </summary>
public sealed class ShopPayPanel : Behaviour
{
    public const int c_shop_type_pay = 6;

    public Transform contentNode = null!;
    public ShopPayCell cellObject = null!;
    public ShopPayDialog payDialog = null!;
    public ShopScrollHeader scrollHeader = null!;

    public IEnumerable<ShopPayCell> Cells =>
        contentNode.Owner.Children.Where(c => c.IsAlive && c != cellObject.Owner).Select(c => c.GetComponent<ShopPayCell>()).OfType<ShopPayCell>();

    public void CreateContent(List<Shop> shops)
    {
        foreach (var child in contentNode.Owner.Children.ToList())
        {
            if (child != cellObject.Owner)
                SceneObject.Destroy(child);
        }
        var table = MasterDB.This().PayShop;
        var goods = shops.Where(s => s.type == c_shop_type_pay).SelectMany(s => s.goods_list ?? []).ToList();
        foreach (var row in goods)
            row.payShopRecord = table?.Find(row.master_id);
        foreach (var row in goods.Where(g => g.payShopRecord != null).OrderBy(g => g.payShopRecord!.display_order))
        {
            var copy = SceneObject.Instantiate(cellObject.Owner, contentNode.Owner);
            copy.SetActive(true);
            copy.GetComponent<ShopPayCell>()!.UpdateCell(this, row);
        }
        Owner.SetActive(true);
        scrollHeader.ShowPayHeader();
    }

    public void Hide() => Owner.SetActive(false);
}

/// <summary>One orb pack: its name and its store-currency price.</summary>
public sealed class ShopPayCell : Behaviour
{
    public Button cellButton = null!;
    public Label nameText = null!;
    public Label priceText = null!;

    [NotCopied] public ShopPayPanel? m_panel;
    [NotCopied] public PayShopRecord? m_record;

    public void UpdateCell(ShopPayPanel panel, ShopGoods goods)
    {
        m_panel = panel;
        m_record = goods.payShopRecord;
        nameText.Text = m_record?.name ?? "";
        priceText.Text = ShopScrollHeader.PriceText(m_record?.price_id ?? 0);
        cellButton.Interactable = goods.stock != 0;
    }

    /// <summary>The guards of every real-money goods: an age band first, then no purchase left to restore.</summary>
    public void OnCellButton()
    {
        if (m_panel == null || m_record == null)
            return;
        if ((User.This()?.age_limit_type ?? 0) == 0)
        {
            m_panel.scrollHeader.OnAgeButton();
            return;
        }
        if (StoreSystem.This().ExistRestoreProducts())
        {
            ShopBehaviour.CreateResumeDialog();
            return;
        }
        m_panel.payDialog.OnStart(m_panel.scrollHeader, m_record);
    }
}

/// <summary>The confirmation of an orb pack; its buy button only tells of the limit once the month's spending would pass it.</summary>
public sealed class ShopPayDialog : ShopDialog
{
    public Label bodyText = null!;
    public Label priceText = null!;
    public UIImage buyImage = null!;

    [NotCopied] public PayShopRecord? m_record;
    [NotCopied] public ShopScrollHeader? m_header;
    [NotCopied] public bool m_closing;

    public static float StorePrice(int priceId) => MasterDB.This().Price?.Find(priceId)?.GetPrice() ?? 0f;

    public void OnStart(ShopScrollHeader header, PayShopRecord record)
    {
        m_header = header;
        m_record = record;
        m_closing = false;
        bodyText.Text = string.Format(CultureInfo.InvariantCulture, ShopScrollHeader.ORB_PACK_DESC_FORMAT, record.purchase_orb_value + record.free_orb_value);
        priceText.Text = ShopScrollHeader.PriceText(record.price_id);
        buyImage.Color = ShopBehaviour.IsSpendingLimits(StorePrice(record.price_id)) ? UIColor.Accent : UIColor.Disable;
        Open();
    }

    public override void OnButton(int id)
    {
        if (id > 0 && m_record != null && !ShopBehaviour.IsSpendingLimits(StorePrice(m_record.price_id)))
        {
            PopupSystem.This().CreateMessage(CommonStrings.SHOP_PURCHASES_LIMIT_OVER_MESSAGE, true);
            return;
        }
        // A second press while it closes is not a second purchase.
        if (m_closing)
            return;
        m_closing = true;
        var record = m_record;
        var header = m_header;
        PopOut(() =>
        {
            if (id <= 0 || record == null || header == null)
                return;
            VornMarketing.PaymentStart(record);
            header.ZqPaymentStart(MasterDB.This().Price?.Find(record.price_id)?.android_product_id ?? "", record);
        });
    }
}
