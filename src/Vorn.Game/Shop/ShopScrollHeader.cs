using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// The header above the goods lists: the player's orbs, the orb information, the age band and the legal terms.
/// It runs every real-money purchase: an order number from the server (<c>order_gene</c>), the payment through
/// the publisher SDK for that order, then the goods from the server (<c>get_goods</c>) for the order number. A
/// purchase keeps nothing in fields: its context travels through the callbacks.
/// </summary>
public sealed class ShopScrollHeader : Behaviour
{
    public const string LAW_DIALOG_PATH = "Assets/Vorn/Graphics/Shop/UI/Prefab/LawDialog.prefab";
    public const string ORB_PACK_DESC_FORMAT = "您總共可以獲得{0}個神結晶";
    public const string PAYMENT_CHECKING_MESSAGE = "正在確認付款資訊";
    public const string PURCHASE_SUCCEEDED_MESSAGE = "購買成功";
    public const string GET_GOODS_1001_MESSAGE = "購買失敗：E1001";
    public const string GET_GOODS_1002_MESSAGE = "購買失敗：E1002";
    public const string ORDER_FAILED_FORMAT = "获取订单号失败:{0}";
    public const string PAY_FAILED_CODE_FORMAT = "購買失敗：E1003{0}E1003{1}";
    public const string GUEST_PAY_LOG_FORMAT = "購買失敗：code: {0} Msg: 游客無法購買";
    public const string GUEST_PAY_HEAD = "提示";
    public const string GUEST_PAY_BODY = "封測期間請您預先綁定Facebook賬號或Google賬號後進行儲值，以便公測為您發放返利。是否前往綁定？";
    public const string MENU_SCENE = HomeRoutes.MENU;
    public const int ORDER_STATUS_OK = 1;
    public const int GUEST_ERROR = 3012;
    public const int STATUS_PAYMENT_FAILED = 1001;
    public const int STATUS_PAYMENT_UNKNOWN = 1002;

    /// <summary>How long the SDK may take to end a purchase before input comes back; a later success still fetches the goods.</summary>
    public static float PurchaseTimeLimit = 120f;

    /// <summary>Purchases in the SDK's hands that have not ended: input is off for them, not locked.</summary>
    private static int s_open;

    static ShopScrollHeader()
    {
        EngineTestReset.Register(static () =>
        {
            PurchaseTimeLimit = 120f;
            s_open = 0;
        });
        SoftLockWatchdog.AddPendingSource("publisher purchase", static () => s_open > 0);
    }

    public Label orbCount = null!;
    public SceneObject orbHeader = null!;
    public SceneObject payHeader = null!;
    public ShopOrbInfoDialog orbInfoDialog = null!;
    public SceneObject ageDialog = null!;
    public ShopBehaviour shopBehavior = null!;

    public void UpdateOrbCount() => orbCount.Text = VornUI.OrbClamp(User.This()?.orb?.Total ?? 0).ToString(CultureInfo.InvariantCulture);

    public void ShowOrbHeader()
    {
        orbHeader.SetActive(true);
        payHeader.SetActive(false);
    }

    public void ShowPayHeader()
    {
        orbHeader.SetActive(false);
        payHeader.SetActive(true);
    }

    public void OnOrbInfoButton() => orbInfoDialog.OnStart();

    public void OnLawButton() => PopupSystem.This().CreateDialog(LAW_DIALOG_PATH,
        dialog => dialog?.GetComponent<WebViewBehaviour>()?.Request(WebPages.Terms()), true);

    // ---- age band ----

    public void OnAgeButton() => PopupSystem.This().AddDialog(ageDialog);

    /// <summary>0 or less closes; 1 to 3 send that band. The toast names the band chosen, whatever the server said.</summary>
    public void OnAgeDialogButton(int value)
    {
        if (value <= 0)
        {
            CloseAgeDialog();
            return;
        }
        // A refusal is told with its dialog and changes no band: no band toast then.
        NetworkSystem.This().Call(new SetAgeRequest { age_type = value }, _ =>
        {
            string[] toasts = [CommonStrings.SHOP_UNDER_AGE_16_MESSAGE, CommonStrings.SHOP_UNDER_AGE_20_MESSAGE, CommonStrings.SHOP_OVER_AGE_20_MESSAGE];
            PopupSystem.This().CreateMessage(toasts[(value - 1) % 3], false);
            CloseAgeDialog();
        }, _ => CloseAgeDialog());
    }

    private void CloseAgeDialog() => VornUI.PopupOut(ageDialog, () =>
    {
        if (PopupSystem.This().IsDialog(ageDialog))
            PopupSystem.This().RemoveDialog(ageDialog);
        PentopSystem.This().EnableEvent();
    });

    // ---- the purchase road ----

    /// <summary>An orb pack: the description counts its paid and free orbs.</summary>
    public void ZqPaymentStart(string productId, PayShopRecord record) =>
        LoadOrder(productId, record.name ?? "", string.Format(CultureInfo.InvariantCulture, ORB_PACK_DESC_FORMAT, record.purchase_orb_value + record.free_orb_value),
            PriceText(record.price_id), record.price_id);

    public void ZqPaymentStart(string productId, DeliveryRecord record) =>
        LoadOrder(productId, record.name ?? "", "", PriceText(record.price_id), record.price_id);

    public void ZqPaymentStart(string productId, ValuePackShopRecord record) =>
        LoadOrder(productId, record.name ?? "", "", PriceText(record.price_id), record.price_id);

    /// <summary>The store-currency price of a Price row as a single-precision number's shortest text ("38", "4.99").</summary>
    public static string PriceText(int priceId) =>
        (MasterDB.This().Price?.Find(priceId)?.GetPrice() ?? 0f).ToString(CultureInfo.InvariantCulture);

    /// <summary>The first Price row of a store product id (two rows may share one).</summary>
    public static PriceRecord? PriceRowOf(string productId) =>
        MasterDB.This().Price?.ToList().FirstOrDefault(p => p.android_product_id == productId);

    /// <summary>Asks the server for an order number; input stays off until the purchase ends.</summary>
    public void LoadOrder(string productId, string productName, string productDesc, string price, int priceId)
    {
        var request = new ShopOrderRequest { user_id = User.This()?.user_id ?? "" };
        var hold = PentopSystem.This().Hold();
        NetworkSystem.This().CallQuietly(request, result =>
        {
            hold.Dispose();
            // The reply's own status decides; a reply without a body counts as status 0.
            int status = result.Reply?.status ?? 0;
            if (status != ORDER_STATUS_OK)
            {
                PaymentFailed("status:" + status.ToString(CultureInfo.InvariantCulture));
                return;
            }
            ZqPaymentStart(productId, productName, productDesc, price, result.Reply!.order_no, priceId);
        });
    }

    /// <summary>Hands the order to the publisher SDK and follows its reports.</summary>
    public void ZqPaymentStart(string productId, string productName, string productDesc, string price, string orderNo, int priceId)
    {
        var row = PriceRowOf(productId);
        var order = new ZqOrderInfo
        {
            productId = row?.product_id_usd ?? "",
            productName = productName,
            productDesc = productDesc,
            price = price,
            uid = User.This()?.user_id ?? "",
            accessToken = "",
            regionKey = ZqSDKMgr.GetRegionKey(),
            currency = "",
            count = 1,
            clientBindMsg = ZqSDKMgr.GetClientBindMsg(orderNo),
        };
        PentopSystem.This().DisableEvent();
        var purchase = new Purchase(this, productId, orderNo, row, priceId);
        purchase.Watch();
        ZqSDKMgr.This().Purchase(order, purchase.OnReport);
    }

    /// <summary>One purchase in the SDK's hands: its context, and whether it has ended (by a report or the time limit).</summary>
    private sealed class Purchase(ShopScrollHeader header, string productId, string orderNo, PriceRecord? row, int priceId)
    {
        private bool m_ended;
        private bool m_timedOut;

        public void Watch()
        {
            s_open++;
            header.StartRoutine(TimeLimit());
        }

        private void End()
        {
            if (!m_ended && !m_timedOut)
                s_open--;
            m_ended = true;
        }

        private IEnumerator TimeLimit()
        {
            float elapsed = 0f;
            while (!m_ended && elapsed < PurchaseTimeLimit)
            {
                yield return null;
                elapsed += Time.UnscaledDeltaTime;
            }
            if (m_ended)
                yield break;
            s_open--;
            // The SDK never ended the purchase: the player gets input back; a late success still fetches the goods.
            m_timedOut = true;
            header.PaymentFailed(CommonStrings.SHOP_FAILED_BUY_MESSAGE);
        }

        public void OnReport(ZqPayType type, object message)
        {
            Log.Error("payType: " + type + " msg:" + (message is ZqPurchaseFailure f ? f.errorCode.ToString(CultureInfo.InvariantCulture) + " " + f.errorMsg : message));
            if (type != ZqPayType.CREATE)
                End();
            if (header.IsDestroyed)
                return;
            switch (type)
            {
                case ZqPayType.CREATE:
                    PopupSystem.This().CreateMessage(PAYMENT_CHECKING_MESSAGE, true);
                    break;
                case ZqPayType.SUCESS:
                    if (m_timedOut)
                        PentopSystem.This().DisableEvent();
                    header.PaymentEnd(productId, message as string ?? "", orderNo, "", row, priceId);
                    break;
                case ZqPayType.FAIL:
                    if (m_timedOut)
                        return;
                    header.PaymentFailed(false, (message as ZqPurchaseFailure)?.errorCode ?? 0);
                    break;
            }
        }
    }

    /// <summary>Asks the server for the goods of the paid order, by the order number the server made.</summary>
    public void PaymentEnd(string productId, string receipt, string orderNo, string price, PriceRecord? row, int priceId)
    {
        var hold = PentopSystem.This().Hold();
        NetworkSystem.This().CallQuietly(new PaymentEndNewRequest(orderNo), result =>
        {
            hold.Dispose();
            bool first = result.Reply?.is_first_buy ?? false;
            Log.Warning("get_goods: " + result.Status.ToString(CultureInfo.InvariantCulture));
            Log.Warning("get_goods: is_first_buy " + first);
            ZqEvent.Purchase(productId, (row?.price ?? 0f).ToString(CultureInfo.InvariantCulture), "USD", receipt, first, priceId);
            switch (result.Status)
            {
                case STATUS_PAYMENT_UNKNOWN:
                    ZvEvent.app_error(GET_GOODS_1002_MESSAGE, ZvEvent.errorCode.Pay);
                    PopupSystem.This().CreateMessage(GET_GOODS_1002_MESSAGE, true);
                    break;
                case STATUS_PAYMENT_FAILED:
                    ZvEvent.app_error(GET_GOODS_1001_MESSAGE, ZvEvent.errorCode.Pay);
                    PopupSystem.This().CreateMessage(GET_GOODS_1001_MESSAGE, true);
                    break;
                case 0 when result.Reply is { } reply:
                    shopBehavior.UpdateShopList(reply.update_shop, true);
                    VornMarketing.PaymentEnd();
                    PopupSystem.This().CreateMessage(PURCHASE_SUCCEEDED_MESSAGE, true);
                    break;
                default:
                    // Any other refusal carries no shop: nothing is shown as bought; the server grants what it was paid for.
                    RefusalDisplay.Show(result);
                    break;
            }
            SceneSystem.This().IndicatorActive(false);
            PentopSystem.This().EnableEvent();
            shopBehavior.BlockResumeButton();
        });
    }

    /// <summary>A failure before the SDK was reached (no order number).</summary>
    public void PaymentFailed(string error)
    {
        ZvEvent.app_error(string.Format(CultureInfo.InvariantCulture, ORDER_FAILED_FORMAT, error), ZvEvent.errorCode.Pay);
        PopupSystem.This().CreateMessage(CommonStrings.SHOP_FAILED_BUY_MESSAGE, true);
        SceneSystem.This().IndicatorActive(false);
        PentopSystem.This().EnableEvent();
    }

    /// <summary>A failure the SDK reported; a guest account is offered the account binding of the menu.</summary>
    public void PaymentFailed(bool cancel, int code)
    {
        if (code == GUEST_ERROR)
        {
            ZvEvent.app_error(string.Format(CultureInfo.InvariantCulture, GUEST_PAY_LOG_FORMAT, code), ZvEvent.errorCode.Pay);
            PopupSystem.This().CreateYesNoDialog(GUEST_PAY_HEAD, GUEST_PAY_BODY,
                dialog =>
                {
                    PopupSystem.This().DestroyDialog(dialog);
                    SceneSystem.This().LoadScene(MENU_SCENE, null);
                },
                dialog => PopupSystem.This().DestroyDialog(dialog));
        }
        else
        {
            var text = string.Format(CultureInfo.InvariantCulture, PAY_FAILED_CODE_FORMAT, code, code);
            ZvEvent.app_error(text, ZvEvent.errorCode.Pay);
            PopupSystem.This().CreateMessage(text, false);
        }
        SceneSystem.This().IndicatorActive(false);
        PentopSystem.This().EnableEvent();
    }
}
