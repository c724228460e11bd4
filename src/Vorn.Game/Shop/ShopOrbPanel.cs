/*
 * Fills the shop's orb tab and carries a tapped cell through its purchase. CreateContent joins the
 * listed goods to their master rows, sorts them and builds one cell each; a cell keeps its panel
 * and its row for the later steps. The dialogs belong to the panel and the shop, so a cell sets
 * itself as the receiver of the answer before it opens one. The answers lead from item to
 * confirmation to the orb check, and then to one request. Only a reply with content reaches
 * UpdateShopList.
 */
using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// The orb goods tab: one cell per goods row of the shops of type 0, in display order. A tap leads through the
/// item dialog and the confirmation to <c>exchange</c>; too few orbs lead to the shortage dialog instead.
/// </summary>
public sealed class ShopOrbPanel : Behaviour
{
    public const int c_shop_type = 0;
    public const string ICON_PATH_FORMAT = "Assets/Vorn/Graphics/Thumbnail/Objects/{0}.png";

    public Transform contentNode = null!;
    public ShopOrbCell cellObject = null!;
    public ShopOrbItemDialog orbItemDialog = null!;
    public ShopOrbExchangeDialog orbExchangeDialog = null!;
    public ShopScrollHeader scrollHeader = null!;
    public ShopBehaviour shopBehavior = null!;

    /// <summary>
    /// Holds only goods whose orbExchangeRecord is set, which both the sort and UpdateCell rely on.
    /// </summary>
    [NotCopied] public List<ShopGoods> m_shpgdslist = new();

    /// <summary>The cells built last, in order.</summary>
    public IEnumerable<ShopOrbCell> Cells =>
        ShopCells.Of(contentNode, cellObject);

    public static string IconPath(int objectType) => string.Format(CultureInfo.InvariantCulture, ICON_PATH_FORMAT, objectType);

    public void CreateContent(List<Shop> shops)
    {
        // The list and the cells are emptied together, so a second call replaces the tab's content
        // instead of adding to it.
        m_shpgdslist.Clear();
        ShopCells.Clear(contentNode, cellObject);
        var table = MasterDB.This().OrbExchange;
        foreach (var shop in shops.Where(s => s.type == c_shop_type))
        {
            foreach (var goods in shop.goods_list ?? [])
            {
                // Without the table the match fails for each row as well, and the tab opens with
                // no cells.
                if (table?.Find(goods.master_id) is not { } record)
                {
                    // A row the master does not know cannot be priced: it is left out rather than sold blind.
                    Log.Warning("ShopOrbPanel: no OrbExchange row " + goods.master_id.ToString(CultureInfo.InvariantCulture));
                    continue;
                }
                goods.orbExchangeRecord = record;
                m_shpgdslist.Add(goods);
            }
        }
        // Ascending. List.Sort is not stable, so rows that share a display_order may come out in
        // either order.
        m_shpgdslist.Sort((a, b) => a.orbExchangeRecord!.display_order.CompareTo(b.orbExchangeRecord!.display_order));
        foreach (var goods in m_shpgdslist)
            CreateCell(goods);
        Owner.SetActive(true);
        scrollHeader.ShowOrbHeader();
    }

    public void CreateCell(ShopGoods goods)
    {
        ShopCells.Copy(contentNode, cellObject).UpdateCell(this, goods);
    }

    public void Hide() => Owner.SetActive(false);
}

/// <summary>One goods cell of the orb tab.</summary>
public sealed class ShopOrbCell : Behaviour
{
    public const int c_exchange_id = 0;
    public const int STATUS_OUT_OF_PERIOD = 1005;
    public const string TAP_SE = "Sounds/SE/System/1";

    public Button cellButton = null!;
    public UIImage itemIcon = null!;
    public Label itemCount = null!;
    public Label nameText = null!;
    public Label orbCount = null!;
    public SceneObject soldoutObject = null!;
    public SceneObject stockPanel = null!;
    public Label stockCount = null!;

    [NotCopied] public ShopOrbPanel? m_shporbpnl;
    [NotCopied] public OrbExchangeRecord? m_orbexcrec;
    [NotCopied] public ShopGoods? m_goods;

    /// <summary>
    /// Check this before ExpansionRanks or Capacity: both treat any type other than the unit
    /// expansion as the picture one.
    /// </summary>
    public static bool IsExpansion(int objectType) => objectType is ObjectMaster.TYPE_UNIT_EXPANSION or ObjectMaster.TYPE_PICTURE_EXPANSION;

    /// <summary>The user's rank of the box a type expands and the last rank of its table.</summary>
    public static (int Rank, int Last) ExpansionRanks(int objectType)
    {
        // A missing user, table or row counts as 0, so with neither user nor table the result is
        // (0, 0), which UpdateCell shows as sold out.
        var user = User.This();
        var db = MasterDB.This();
        return objectType == ObjectMaster.TYPE_UNIT_EXPANSION
            ? (user?.unit?.expansion_rank ?? 0, db.UnitExpansion?.Last()?.expansion_rank ?? 0)
            : (user?.picture?.expansion_rank ?? 0, db.PictureExpansion?.Last()?.expansion_rank ?? 0);
    }

    /// <summary>The box capacity at a rank of the table a type expands; 0 without its row.</summary>
    public static int Capacity(int objectType, int rank) => objectType == ObjectMaster.TYPE_UNIT_EXPANSION
        ? MasterDB.This().UnitExpansion?.Find(rank)?.unit_count ?? 0
        : MasterDB.This().PictureExpansion?.Find(rank)?.picture_count ?? 0;

    public static string TypeName(int objectType) => MasterDB.This().Object?.Find(objectType)?.name ?? "";

    public void UpdateCell(ShopOrbPanel shporbpnl, ShopGoods shpgds)
    {
        m_shporbpnl = shporbpnl;
        m_goods = shpgds;
        var record = m_orbexcrec = shpgds.orbExchangeRecord!;
        itemCount.Text = record.object_value.ToString(CultureInfo.InvariantCulture);
        orbCount.Text = record.consume_orb.ToString(CultureInfo.InvariantCulture);
        nameText.Text = TypeName(record.object_type);
        // Only a stock of exactly 0 turns the button off; any other value, a negative one
        // included, leaves it on.
        cellButton.Interactable = shpgds.stock != 0;
        soldoutObject.SetActive(shpgds.stock == 0);
        stockPanel.SetActive(false);
        itemCount.Owner.SetActive(true);
        if (IsExpansion(record.object_type))
        {
            // For an expansion the stock shown is the number of ranks left: rank 3 of a last rank
            // 10 shows 7. The sold-out mark then follows the rank, replacing the one set from the
            // stock above.
            var (rank, last) = ExpansionRanks(record.object_type);
            stockCount.Text = (last - rank).ToString(CultureInfo.InvariantCulture);
            stockPanel.SetActive(true);
            itemCount.Owner.SetActive(false);
            soldoutObject.SetActive(rank == last);
        }
        LoadIcon(ShopOrbPanel.IconPath(record.object_type));
    }

    /// <summary>Input stays off until the last icon of the tab is in; a hold per load, so a request in flight keeps it off too.</summary>
    private void LoadIcon(string path)
    {
        itemIcon.Owner.SetActive(false);
        // The count and the hold are taken before the load starts, and the callback gives back one
        // of each, so the two stay balanced per icon.
        ShopBehaviour.loadCount++;
        var hold = PentopSystem.This().Hold();
        FileSystem.This().LoadStart<Sprite>(path, sprite =>
        {
            // The cell may be destroyed while its icon loads. Only the icon is skipped then; the
            // count and the hold must still be released, or input would stay off.
            if (!IsDestroyed)
            {
                itemIcon.Sprite = sprite ?? Sprite.Placeholder(path);
                itemIcon.Owner.SetActive(true);
            }
            ShopBehaviour.loadCount--;
            hold.Dispose();
        });
    }

    public void OnCellButton()
    {
        // Both are null until UpdateCell has run. The later steps use them unchecked and depend on
        // this test.
        if (m_shporbpnl == null || m_orbexcrec == null)
            return;
        SoundSystem.This().PlaySE(TAP_SE);
        OpenItemDialog();
    }

    private void OpenItemDialog()
    {
        // The cells of the tab share this dialog, so buttonAction is set again at each opening;
        // otherwise the answer would go to the cell that used it last.
        var dialog = m_shporbpnl!.orbItemDialog;
        dialog.buttonAction = OnOrbItemDialogButton;
        dialog.OnStart(m_orbexcrec!);
    }

    public void OnSoldout() => PopupSystem.This().CreateMessage(CommonStrings.SHOP_CAN_NOT_BUY_ANY_MORE_MESSAGE, true);

    public void OnOrbItemDialogButton(int id)
    {
        if (id <= 0)
            return;
        var dialog = m_shporbpnl!.orbExchangeDialog;
        dialog.buttonAction = OnOrbExchangeDialogButton;
        dialog.OnStart(m_orbexcrec!);
    }

    public void OnOrbExchangeDialogButton(int id)
    {
        // Declining the price goes one step back to the item dialog, while declining there ends
        // the purchase.
        if (id <= 0)
        {
            OpenItemDialog();
            return;
        }
        var record = m_orbexcrec!;
        int total = User.This()?.orb?.Total ?? 0;
        // Having exactly the price is enough. With 30 orbs and a price of 50 the dialog is given
        // 20, and no request is sent; a missing user counts as 0 orbs.
        if (total < record.consume_orb)
        {
            var lack = m_shporbpnl!.shopBehavior.orbLackDialog;
            lack.buttonAction = OnOrbLackDialogButton;
            lack.OnStart(record.consume_orb - total);
            return;
        }
        // The rank is read before the request, and the message names the capacity one rank higher:
        // at rank 3 it takes the row of rank 4.
        var rank = IsExpansion(record.object_type) ? ExpansionRanks(record.object_type).Rank : 0;
        switch (record.object_type)
        {
            case ObjectMaster.TYPE_UNIT_EXPANSION:
                ExchangeExpand(Format(CommonStrings.SHOP_EXPANDED_UNIT_FORMAT, Capacity(record.object_type, rank + 1)));
                break;
            case ObjectMaster.TYPE_PICTURE_EXPANSION:
                ExchangeExpand(Format(CommonStrings.SHOP_EXPANDED_PICTURE_FORMAT, Capacity(record.object_type, rank + 1)));
                break;
            default:
                ExchangeGoods();
                break;
        }
    }

    private static string Format(string format, int value) => string.Format(CultureInfo.InvariantCulture, format, value);

    public void OnOrbLackDialogButton(int id)
    {
        // Confirming switches to the pay tab through its toggle; the dialog itself loads the shop
        // only from other scenes.
        if (id > 0)
            m_shporbpnl!.shopBehavior.payShopToggle.IsOn = true;
    }

    /// <summary>
    /// A null message marks plain goods, which Exchange answers with the reward dialog; an
    /// expansion passes the text to show instead.
    /// </summary>
    public void ExchangeGoods() => Exchange(null);

    public void ExchangeExpand(string strmsg) => Exchange(strmsg);

    /// <summary>One exchange of the row; the request carries its retry id, so a retried send is applied once.</summary>
    private void Exchange(string? expandMessage)
    {
        // The row and the shop are taken before the call, so the callback does not read them from
        // a cell that may be gone by then.
        var record = m_orbexcrec!;
        var shop = m_shporbpnl!.shopBehavior;
        NetworkSystem.This().CallQuietly(new ExchangeRequest(c_exchange_id, record.id, 1), result =>
        {
            // Tested before the reply, so this status gets its own message and error event rather
            // than the general refusal; the shop list stays as it is.
            if (result.Status == STATUS_OUT_OF_PERIOD)
            {
                PopupSystem.This().CreateMessage(CommonStrings.SHOP_FAILED_BUY_MESSAGE, true);
                ZvEvent.app_error(CommonStrings.SHOP_FAILED_BUY_MESSAGE, ZvEvent.errorCode.Pay);
                return;
            }
            if (result.Reply is not { } reply)
            {
                // Any other refusal carries no shop either: it is told, and nothing changes.
                RefusalDisplay.Show(result);
                return;
            }
            if (expandMessage == null)
            {
                RewardDialogBehaviour.Create(record.object_type, record.object_id, record.object_value);
            }
            else
            {
                var name = Vorn.Item.GetName(record.object_type, record.object_id);
                VornMarketing.Track(VornMarketing.Event.BUY_END, "name", name);
                VornMarketing.Track(VornMarketing.Event.ORB_EXCHANGE_END, "name", name);
                PopupSystem.This().CreateMessage(expandMessage, false);
            }
            shop.UpdateShopList(reply.update_shop, true);
        });
    }
}
