using System.Collections;
using System.Globalization;
using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The costume tab: one cell per goods row of the shops of type 2, those still on sale before the sold-out ones,
/// each group by display order. A tap opens the costume's preview, from which it is bought for orbs.
/// </summary>
public sealed class ShopCostumePanel : Behaviour
{
    public const int c_shop_type = 2;

    public Transform contentNode = null!;
    public ShopCostumeCell cellObject = null!;
    public ShopCostumeDialog costumeDialog = null!;
    public ShopScrollHeader scrollHeader = null!;

    [NotCopied] public List<ShopGoods> m_shpgdslist = new();

    public IEnumerable<ShopCostumeCell> Cells =>
        ShopCells.Of(contentNode, cellObject);

    /// <summary>
    /// The goods of the costume shops whose sale, costume and unit the master knows: those with stock left first,
    /// then by display order (rows of equal order keep the list's order).
    /// </summary>
    public static List<ShopGoods> Collect(List<Shop> shops)
    {
        var db = MasterDB.This();
        var list = new List<ShopGoods>();
        foreach (var shop in shops.Where(s => s.type == c_shop_type))
        {
            foreach (var goods in shop.goods_list ?? [])
            {
                var record = db.CostumeShop?.Find(goods.master_id);
                var costume = record == null ? null : db.Costume?.Find(record.costume_id);
                if (record == null || costume == null || db.Unit?.Find(costume.unit_id) == null)
                {
                    // A row without its sale, costume or unit has no name, price or picture: it is left out.
                    Log.Warning("ShopCostumePanel: no master rows for costume goods " + goods.master_id.ToString(CultureInfo.InvariantCulture));
                    continue;
                }
                goods.costumeShopRecord = record;
                list.Add(goods);
            }
        }
        return list.OrderBy(g => g.stock == 0 ? 1 : 0).ThenBy(g => g.costumeShopRecord!.display_order).ToList();
    }

    public void CreateContent(List<Shop> shops)
    {
        m_shpgdslist.Clear();
        ShopCells.Clear(contentNode, cellObject);
        m_shpgdslist.AddRange(Collect(shops));
        foreach (var goods in m_shpgdslist)
            CreateCell(goods);
        scrollHeader.ShowOrbHeader();
        Owner.SetActive(true);
    }

    public void CreateCell(ShopGoods goods)
    {
        ShopCells.Copy(contentNode, cellObject).UpdateCell(this, goods);
    }

    public void Hide() => Owner.SetActive(false);
}

/// <summary>One costume on sale: its name and unit, the price, how long the sale runs on, the thumbnail and the sold-out cover.</summary>
public sealed class ShopCostumeCell : Behaviour
{
    /// <summary>From this many whole days on, the sale's end is not told.</summary>
    public const int SALE_TIME_HIDDEN_DAYS = 99;

    public SceneObject cellCover = null!;
    public UIImage costumeImage = null!;
    public Label costumeName = null!;
    public Label orbCount = null!;
    public Label saleTime = null!;
    public Label unitName = null!;

    [NotCopied] public ShopCostumePanel? m_shpcstmpnl;
    [NotCopied] public CostumeShopRecord? m_cstmshprec;

    public static string ThumbnailPath(CostumeRecord costume) =>
        string.Format(CultureInfo.InvariantCulture, UnitDetailsCostumeChange.UNIT_COSTUME_THUMBNAIL_IMAGE_PATH_FORMAT, costume.unit_id, costume.file_id);

    /// <summary>
    /// What the cell says of the time left: within a day the hours (under two hours, that it ends within the hour),
    /// from one day the days begun, from 99 days nothing.
    /// </summary>
    public static string? SaleTimeText(TimeSpan left)
    {
        int days = left.Days;
        if (days >= SALE_TIME_HIDDEN_DAYS)
            return null;
        if (days >= 1)
            return string.Format(CultureInfo.InvariantCulture, CommonStrings.SHOP_REMAINING_DAYS_FORMAT, days + 1);
        return left.Hours <= 1
            ? CommonStrings.SHOP_REMAINING_MINUTES_MESSAGE
            : string.Format(CultureInfo.InvariantCulture, CommonStrings.SHOP_REMAINING_HOURS_FORMAT, left.Hours);
    }

    public void UpdateCell(ShopCostumePanel shpcstmpnl, ShopGoods shpgds)
    {
        m_shpcstmpnl = shpcstmpnl;
        var record = m_cstmshprec = shpgds.costumeShopRecord!;
        var db = MasterDB.This();
        var costume = db.Costume!.Find(record.costume_id)!;
        costumeName.Text = costume.name ?? "";
        orbCount.Text = record.consume_orb.ToString(CultureInfo.InvariantCulture);
        unitName.Text = db.Unit?.Find(costume.unit_id)?.name ?? "";

        string? left = null;
        if (shpgds.stock > 0 && GameTime.TryParseDate(record.end_at, out var end))
            left = SaleTimeText(end - GameSystem.This().Time.Now);
        saleTime.Text = left ?? "";
        saleTime.Owner.SetActive(left != null);
        cellCover.SetActive(shpgds.stock == 0);
        LoadThumbnail(ThumbnailPath(costume));
    }

    /// <summary>The thumbnail shows once it is in. The tab leaves input as it is while thumbnails load: it never held it for them.</summary>
    private void LoadThumbnail(string path)
    {
        costumeImage.Owner.SetActive(false);
        ShopBehaviour.loadCount++;
        FileSystem.This().LoadStart<Sprite>(path, sprite =>
        {
            if (!IsDestroyed)
            {
                costumeImage.Sprite = sprite ?? Sprite.Placeholder(path);
                costumeImage.Owner.SetActive(true);
            }
            ShopBehaviour.loadCount--;
        });
    }

    public void OnCellButton()
    {
        if (m_shpcstmpnl == null || m_cstmshprec == null)
            return;
        if (cellCover.ActiveSelf)
        {
            PopupSystem.This().CreateMessage(CommonStrings.SHOP_CAN_NOT_BUY_ANY_MORE_MESSAGE, true);
            return;
        }
        SoundSystem.This().PlaySE(ShopOrbCell.TAP_SE);
        m_shpcstmpnl.costumeDialog.OnStart(m_cstmshprec);
    }
}

/// <summary>
/// The preview of a costume on sale: its picture and battle figure, name, description and price. Buying goes
/// through the alert (when the player has no unit to wear it), the confirmation and, short of orbs, the shortage
/// dialog, to <c>exchange</c>; a purchase flashes white into the presentation of the costume.
/// </summary>
public sealed class ShopCostumeDialog : ShopDialog
{
    public const int c_exchange_id = 2;
    public const string CANVAS_UNIT_PATH_FORMAT = "Assets/Vorn/Units/{0:0000}/{1:00}/CanvasUnit.prefab";
    public const string BATTLE_UNIT_PATH_FORMAT = "Assets/Vorn/Units/{0:0000}/{1:00}/BattleUnit.prefab";
    public static readonly Vector2 BATTLE_FIGURE_POSITION = new(470, -110);
    public const float BATTLE_FIGURE_SCALE = 140;

    public Label costumeName = null!;
    public Label reportText = null!;
    public Label orbCount = null!;
    /// <summary>Holds the costume's picture; the battle figure beside it is drawn from the battle model's figure.</summary>
    public RectTransform unitPanel = null!;
    public UIImage battleFigure = null!;
    public ShopCostumeAlertDialog costumeAlertDialog = null!;
    public ShopOrbExchangeDialog costumeExchangeDialog = null!;
    public ShopCostumeWearDialog wearDialog = null!;
    public ShopBehaviour shopBehavior = null!;

    [NotCopied] public CostumeRecord? m_cstmrec;
    [NotCopied] public CostumeShopRecord? m_cstmshprec;
    [NotCopied] private int m_loadToken;

    /// <summary>Whether the player has a unit of the character.</summary>
    public static bool ExistUnit(int unitid) => User.This()?.unit?.unit_list.Any(u => u.unit_id == unitid) == true;

    public void OnStart(CostumeShopRecord cstmshprec)
    {
        var costume = MasterDB.This().Costume?.Find(cstmshprec.costume_id);
        if (costume == null)
        {
            Log.Error("ShopCostumeDialog: no costume " + cstmshprec.costume_id.ToString(CultureInfo.InvariantCulture));
            return;
        }
        m_cstmshprec = cstmshprec;
        m_cstmrec = costume;
        Node.DeleteChildren(unitPanel);
        battleFigure.Owner.SetActive(false);
        costumeName.Text = costume.name ?? "";
        reportText.Text = costume.description ?? "";
        orbCount.Text = Number(cstmshprec.consume_orb);
        // The shop hosts the loads (the dialog is not on show yet); the dialog pops in once both figures are in, so
        // that its own pop-in does not switch input on while they load.
        shopBehavior.StartRoutine(LoadFigures(costume, ++m_loadToken, PentopSystem.This().Hold()));
    }

    /// <summary>Both figures, input held until the second is in, then the dialog; a missing figure is logged and left out.</summary>
    private IEnumerator LoadFigures(CostumeRecord costume, int token, IDisposable hold)
    {
        bool ready = false;
        try
        {
            yield return AssetDownloader.DownloadCostume(costume);
            var canvasPath = string.Format(CultureInfo.InvariantCulture, CANVAS_UNIT_PATH_FORMAT, costume.unit_id, costume.file_id);
            UnitModelTemplates.EnsureCanvasUnit(canvasPath);
            SceneObject? canvasUnit = null;
            yield return FileSystem.Load<SceneObject>(canvasPath, t => canvasUnit = t);
            var battlePath = string.Format(CultureInfo.InvariantCulture, BATTLE_UNIT_PATH_FORMAT, costume.unit_id, costume.file_id);
            UnitModelTemplates.Ensure(battlePath);
            SceneObject? battleUnit = null;
            yield return FileSystem.Load<SceneObject>(battlePath, t => battleUnit = t);
            if (token != m_loadToken || IsDestroyed)
                yield break;
            PlaceCanvasUnit(costume, canvasUnit, canvasPath);
            ShowBattleFigure(battleUnit, battlePath);
            ready = true;
        }
        finally
        {
            hold.Dispose();
        }
        if (ready)
            Open();
    }

    private void PlaceCanvasUnit(CostumeRecord costume, SceneObject? template, string path)
    {
        if (template == null)
        {
            Log.Error("ShopCostumeDialog: cannot load " + path);
            return;
        }
        var model = SceneObject.Instantiate(template, unitPanel.Owner);
        var place = MasterDB.This().UnitPosition?.Find(costume.id, UnitPositionMaster.PLACE_UNIT_DETAILS);
        model.Transform.LocalPosition = new Vector3((place?.x ?? 0) * 100, (place?.y ?? 0) * 100, 0);
        var scale = place?.scale ?? 1;
        model.Transform.LocalScale = new Vector3(scale, scale, 1);
        model.SetActive(true);
    }

    /// <summary>The battle model's figure, at rest, on the preview: a skeletal model is drawn in the world, under the dialog.</summary>
    private void ShowBattleFigure(SceneObject? template, string path)
    {
        if (template?.GetComponentInChildren<SkeletalModel>(true) is not { Data: { } data })
        {
            Log.Error("ShopCostumeDialog: cannot load " + path);
            return;
        }
        battleFigure.Sprite = data.Sprite ?? Sprite.Placeholder(data.SpritePath);
        var rect = battleFigure.Owner.RectTransform!;
        rect.AnchoredPosition = BATTLE_FIGURE_POSITION;
        rect.SizeDelta = UnitModelTemplates.BATTLE_SIZE * BATTLE_FIGURE_SCALE;
        battleFigure.Owner.SetActive(true);
    }

    public override void OnButton(int id) => OnDialogButton(id);

    /// <summary>Buy (above 0): the confirmation, or the alert first without a unit to wear it. Any value closes the preview.</summary>
    public void OnDialogButton(int value) => PopOut(() =>
    {
        if (value <= 0 || m_cstmrec == null)
            return;
        if (ExistUnit(m_cstmrec.unit_id))
            OpenConfirmation();
        else
            OpenAlert();
    });

    private void OpenAlert()
    {
        costumeAlertDialog.buttonAction = OnAlertDialogButton;
        costumeAlertDialog.OnStart();
    }

    private void OpenConfirmation()
    {
        costumeExchangeDialog.buttonAction = OnExchangeDialogButton;
        costumeExchangeDialog.OnStart(m_cstmshprec!.consume_orb, m_cstmrec!.name ?? "");
    }

    /// <summary>The preview again, as it was left.</summary>
    private void Reopen() => Open();

    public void OnAlertDialogButton(int value)
    {
        if (value <= 0)
            Reopen();
        else
            OpenConfirmation();
    }

    public void OnExchangeDialogButton(int value)
    {
        if (value == 0)
        {
            Reopen();
            return;
        }
        int price = m_cstmshprec!.consume_orb;
        int total = User.This()?.orb?.Total ?? 0;
        if (total >= price)
        {
            Exchange();
            return;
        }
        var lack = shopBehavior.orbLackDialog;
        lack.buttonAction = id =>
        {
            if (id == 1)
                shopBehavior.payShopToggle.IsOn = true;
            else
                Reopen();
        };
        lack.OnStart(price - total);
    }

    /// <summary>One purchase of the costume; the request carries its retry id, so a retried send is applied once.</summary>
    public void Exchange()
    {
        var sale = m_cstmshprec!;
        var costume = m_cstmrec!;
        NetworkSystem.This().CallQuietly(new ExchangeRequest(c_exchange_id, sale.id, 1), result =>
        {
            if (result.Status == ShopOrbCell.STATUS_OUT_OF_PERIOD)
            {
                PopupSystem.This().CreateMessage(CommonStrings.SHOP_FAILED_BUY_MESSAGE, true);
                ZvEvent.app_error(CommonStrings.SHOP_FAILED_BUY_MESSAGE, ZvEvent.errorCode.Pay);
                return;
            }
            if (result.Reply is not { } reply)
            {
                // Any other refusal carries no shop either: it is told, and the list stays as it was.
                RefusalDisplay.Show(result);
                return;
            }
            VornMarketing.Track(VornMarketing.Event.BUY_END, "name", costume.name ?? "");
            VornMarketing.Track(VornMarketing.Event.COSTUME_BUY_END, "name", costume.name ?? "");
            // The preview has closed: the shop runs the flash into the presentation.
            shopBehavior.StartRoutine(FlashIntoPresentation(reply.update_shop, costume));
        });
    }

    private IEnumerator FlashIntoPresentation(Shop shop, CostumeRecord costume)
    {
        using var hold = PentopSystem.This().Hold();
        bool white = false;
        SceneSystem.This().FadeOut(Color.White, () => white = true);
        while (!white)
            yield return null;
        shopBehavior.UpdateShopList(shop, true);
        wearDialog.OnStart(costume);
    }
}

/// <summary>Told before the confirmation when the player has no unit that could wear the costume; cancel returns to the preview.</summary>
public sealed class ShopCostumeAlertDialog : ShopDialog
{
    public void OnStart() => Open();
}
