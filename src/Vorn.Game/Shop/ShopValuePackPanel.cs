using System.Globalization;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The value-pack tab: bundles of goods (shop type 1), those with some left before the sold-out ones, each group in
/// display order. A pack with a price is bought for real money through the header's purchase road; one without is
/// paid in orbs with <c>exchange</c>, after a confirmation of the cost.
/// </summary>
public sealed class ShopValuePackPanel : Behaviour
{
    public const int c_shop_type = 1;
    public const string BANNER_DIR = "Assets/Vorn/Graphics/Shop/ValuePack/";

    public Transform contentNode = null!;
    public ShopValuePackCell cellObject = null!;
    public ShopValuePackDialog valuePackDialog = null!;
    public ShopValuePackExchangeDialog exchangeDialog = null!;
    public ShopScrollHeader scrollHeader = null!;
    public ShopBehaviour shopBehavior = null!;

    [NotCopied] public List<ShopGoods> m_goodsList = new();

    public IEnumerable<ShopValuePackCell> Cells => ShopCells.Of(contentNode, cellObject);

    public static string BannerPath(string? banner) => BANNER_DIR + banner;

    public static string IconPath(string? banner) => BANNER_DIR + Path.GetFileNameWithoutExtension(banner ?? "") + "_icon.png";

    /// <summary>
    /// A step pack's banner of steps: the banner's name cut before its last "_", then "_step.png"; none when the
    /// name has no "_" to cut at.
    /// </summary>
    public static string? StepBannerPath(string? banner)
    {
        var stem = Path.GetFileNameWithoutExtension(banner ?? "");
        int cut = stem.LastIndexOf('_');
        return cut <= 0 ? null : BANNER_DIR + stem[..cut] + "_step.png";
    }

    /// <summary>The packs the master knows: stock left (or no limit) first, sold out last, each group by display order.</summary>
    public static List<ShopGoods> Collect(List<Shop> shops)
    {
        var table = MasterDB.This().ValuePackShop;
        var list = new List<ShopGoods>();
        foreach (var shop in shops.Where(s => s.type == c_shop_type))
        {
            foreach (var goods in shop.goods_list ?? [])
            {
                goods.valuePackShopRecord = table?.Find(goods.master_id);
                if (goods.valuePackShopRecord == null)
                {
                    Log.Warning("ShopValuePackPanel: no ValuePackShop row " + goods.master_id.ToString(CultureInfo.InvariantCulture));
                    continue;
                }
                list.Add(goods);
            }
        }
        return list.OrderBy(g => g.stock == 0 ? 1 : 0).ThenBy(g => g.valuePackShopRecord!.display_order).ToList();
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

/// <summary>One pack: its banner, its real-money price or its orbs, how many of it may still be bought.</summary>
public sealed class ShopValuePackCell : Behaviour
{
    public const int c_exchange_id = ShopValuePackPanel.c_shop_type;
    public const int STATUS_OUT_OF_PERIOD = ShopOrbCell.STATUS_OUT_OF_PERIOD;

    public Button cellButton = null!;
    public UIImage bannerImage = null!;
    public Label nameText = null!;
    public Label priceCount = null!;
    public UIImage orbIcon = null!;
    public Label orbCount = null!;
    public Label buyCount = null!;
    public SceneObject soldoutImage = null!;

    [NotCopied] public ShopValuePackPanel? m_panel;
    [NotCopied] public ValuePackShopRecord? m_record;
    [NotCopied] public List<ValuePackShopGoodsRecord> m_contents = new();
    [NotCopied] public string m_productId = "";

    /// <summary>
    /// The purchase count shown: none for an unlimited pack; else what is left and the limit, which is the total
    /// count, or the monthly one when there is none, or the daily one when there is neither.
    /// </summary>
    public static string? BuyCountText(int stock, ValuePackShopRecord pack)
    {
        if (stock < 0)
            return null;
        int limit = pack.available_count != 0 ? pack.available_count
            : pack.monthly_available_count != 0 ? pack.monthly_available_count : pack.daily_available_count;
        return string.Format(CultureInfo.InvariantCulture, CommonStrings.SHOP_BUY_COUNT_FORMAT, stock, limit);
    }

    public static List<ValuePackShopGoodsRecord> Contents(ValuePackShopRecord pack) =>
        MasterDB.This().ValuePackShopGoods?.ToList().Where(g => g.value_pack_shop_id == pack.id).ToList() ?? new();

    public void UpdateCell(ShopValuePackPanel panel, ShopGoods goods)
    {
        m_panel = panel;
        var pack = m_record = goods.valuePackShopRecord!;
        m_contents = Contents(pack);
        nameText.Text = pack.name ?? "";
        ShopBehaviour.LoadGoodsImage(this, bannerImage, ShopValuePackPanel.BannerPath(pack.banner_image));

        bool paid = pack.price_id != 0;
        priceCount.Owner.SetActive(paid);
        orbIcon.Owner.SetActive(!paid);
        orbCount.Owner.SetActive(!paid);
        if (paid)
        {
            priceCount.Text = ShopPriceDialog.PriceLabel(pack.price_id);
            m_productId = MasterDB.This().Price?.Find(pack.price_id)?.android_product_id ?? "";
        }
        else
        {
            orbCount.Text = pack.consume_orb.ToString(CultureInfo.InvariantCulture);
            ShopBehaviour.LoadGoodsImage(this, orbIcon, ShopOrbPanel.IconPath(ObjectMaster.TYPE_ORB));
        }

        var count = BuyCountText(goods.stock, pack);
        buyCount.Owner.SetActive(count != null);
        buyCount.Text = count ?? "";
        cellButton.Interactable = goods.stock != 0;
        soldoutImage.SetActive(goods.stock == 0);
    }

    /// <summary>The sold-out mark says why the pack does not open.</summary>
    public void OnSoldout() => PopupSystem.This().CreateMessage(CommonStrings.SHOP_CAN_NOT_BUY_ANY_MORE_MESSAGE, true);

    public void OnCellButton()
    {
        if (m_panel == null || m_record == null)
            return;
        SoundSystem.This().PlaySE(ShopOrbCell.TAP_SE);
        // Only money needs the age band and nothing left to restore; orbs do not.
        if (m_record.price_id != 0 && ShopPayCell.StopsAtGuards(m_panel.scrollHeader))
            return;
        OpenPackDialog();
    }

    private void OpenPackDialog()
    {
        var dialog = m_panel!.valuePackDialog;
        dialog.buttonAction = OnValuePackDialogButton;
        dialog.OnStart(m_record!, m_contents);
    }

    public void OnValuePackDialogButton(int value)
    {
        if (value <= 0 || m_panel == null || m_record == null)
            return;
        if (m_record.price_id != 0)
        {
            VornMarketing.PaymentStart(m_record);
            m_panel.scrollHeader.ZqPaymentStart(m_productId, m_record);
            return;
        }
        var exchange = m_panel.exchangeDialog;
        exchange.buttonAction = OnExchangeDialogButton;
        exchange.OnStart(m_record.consume_orb, m_record.name ?? "", m_panel.valuePackDialog.itemIcon);
    }

    public void OnExchangeDialogButton(int value)
    {
        if (m_panel == null || m_record == null)
            return;
        if (value == 0)
        {
            m_panel.valuePackDialog.Reopen();
            return;
        }
        int owned = User.This()?.orb?.Total ?? 0;
        if (owned >= m_record.consume_orb)
        {
            Exchange();
            return;
        }
        var lack = m_panel.shopBehavior.orbLackDialog;
        lack.buttonAction = OnOrbLackDialogButton;
        lack.OnStart(m_record.consume_orb - owned);
    }

    public void OnOrbLackDialogButton(int id)
    {
        if (id > 0 && m_panel != null)
            m_panel.shopBehavior.payShopToggle.IsOn = true;
    }

    /// <summary>One pack for orbs, by its master id; the request carries its retry id, so a resend is applied once.</summary>
    public void Exchange()
    {
        var pack = m_record!;
        var contents = m_contents;
        var shop = m_panel!.shopBehavior;
        NetworkSystem.This().CallQuietly(new ExchangeRequest(c_exchange_id, pack.id, 1), result =>
        {
            if (result.Status == STATUS_OUT_OF_PERIOD)
            {
                PopupSystem.This().CreateMessage(CommonStrings.SHOP_FAILED_BUY_MESSAGE, true);
                ZvEvent.app_error(CommonStrings.SHOP_FAILED_BUY_MESSAGE, ZvEvent.errorCode.Pay);
                return;
            }
            if (result.Reply is not { } reply)
            {
                // Any other refusal carries no shop and gave nothing: it is told, and the list stays as it was.
                RefusalDisplay.Show(result);
                return;
            }
            var name = pack.name ?? "";
            VornMarketing.Track(VornMarketing.Event.BUY_END, "name", name);
            VornMarketing.Track(VornMarketing.Event.VALUE_PACK_BUY_END, "name", name);
            shop.UpdateShopList(reply.update_shop, true);
            RewardDialogBehaviour.Create(contents);
        });
    }
}

/// <summary>
/// A pack's contents, its icon, a step pack's banner of steps, and its price: real money, whose buy button is tinted by
/// the month's spending limit, or orbs, always buyable.
/// </summary>
public sealed class ShopValuePackDialog : ShopPriceDialog
{
    public Label itemName = null!;
    public Transform content = null!;
    public ShopValueItemCell itemObject = null!;
    public UIImage stepBanner = null!;
    public SceneObject pricePanel = null!;
    public Label orbCount = null!;
    public UIImage orbIcon = null!;
    public SceneObject orbPanel = null!;

    public IEnumerable<ShopValueItemCell> Rows =>
        content.Owner.Children.Where(c => c.IsAlive).Select(c => c.GetComponent<ShopValueItemCell>()).OfType<ShopValueItemCell>();

    public void OnStart(ValuePackShopRecord pack, IList<ValuePackShopGoodsRecord> rows)
    {
        itemName.Text = pack.name ?? "";
        Applet.Node.DeleteChildren(content);
        foreach (var row in rows)
        {
            var cell = SceneObject.Instantiate(itemObject.Owner, content.Owner);
            cell.SetActive(true);
            cell.GetComponent<ShopValueItemCell>()!.UpdateCell(row.object_type, row.object_id, row.object_value);
        }
        LoadStepBanner(pack);

        bool paid = pack.price_id != 0;
        pricePanel.SetActive(paid);
        orbPanel.SetActive(!paid);
        if (!paid)
        {
            orbCount.Text = Number(pack.consume_orb);
            LoadIcon(orbIcon, ShopOrbPanel.IconPath(ObjectMaster.TYPE_ORB));
        }
        Present(ShopValuePackPanel.IconPath(pack.banner_image), paid ? pack.price_id : null);
    }

    /// <summary>A step pack shows its banner of steps once it is in; a name without a step gives none.</summary>
    private void LoadStepBanner(ValuePackShopRecord pack)
    {
        stepBanner.Owner.SetActive(false);
        if (pack.shop_type != ValuePackShopMaster.ShopType_StepUp)
            return;
        if (ShopValuePackPanel.StepBannerPath(pack.banner_image) is not { } path)
        {
            Log.Warning("ShopValuePackDialog: the step pack " + pack.id.ToString(CultureInfo.InvariantCulture) + " has no step in its banner name " + pack.banner_image);
            return;
        }
        stepBanner.Enabled = false;
        stepBanner.Owner.SetActive(true);
        FileSystem.This().LoadStart<Sprite>(path, sprite =>
        {
            if (stepBanner.IsDestroyed)
                return;
            stepBanner.Sprite = sprite ?? Sprite.Placeholder(path);
            stepBanner.Enabled = true;
        });
    }

    /// <summary>Back on the dialog layer as it was, after the orb confirmation was cancelled.</summary>
    public void Reopen() => Reshow();
}

/// <summary>The orb cost of a pack against the wallet, each capped for display; a shortage shows a negative remainder.</summary>
public sealed class ShopValuePackExchangeDialog : ShopDialog
{
    public Label bodyText = null!;
    public Label consumeOrbCount = null!;
    public Label walletOrbCount = null!;
    public Label walletOrbRemain = null!;
    public UIImage itemIcon = null!;

    public void OnStart(int cost, string name, UIImage icon)
    {
        int owned = User.This()?.orb?.Total ?? 0;
        bodyText.Text = string.Format(CultureInfo.InvariantCulture, CommonStrings.SHOP_EXCHANGE_CONFIRM_FORMAT, cost, name);
        consumeOrbCount.Text = Number(VornUI.OrbClamp(cost));
        walletOrbCount.Text = Number(VornUI.OrbClamp(owned));
        walletOrbRemain.Text = Number(VornUI.OrbClamp(owned - cost));
        itemIcon.Sprite = icon.Sprite;
        itemIcon.Owner.SetActive(icon.Sprite != null);
        Open();
    }
}
