using System.Collections;
using System.Globalization;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The header above the trade list: the wallet of the shown tab, and for gold and pieces the countdown to the
/// shop's next timed refresh, which fetches the list again once when it runs out.
/// </summary>
public sealed class TradeScrollHeader : Behaviour
{
    public const string EVENT_END_SUFFIX = "為止";
    public const string NO_TIME = "00:00:00";

    public SceneObject goldHeader = null!;
    public Label goldCount = null!;
    public Label goldTime = null!;
    public SceneObject pieceHeader = null!;
    public Label pieceCount = null!;
    public Label pieceTime = null!;
    public SceneObject eventHeader = null!;
    public Label eventCount = null!;
    public UIImage eventIcon = null!;
    public Label eventTime = null!;
    public TradeUpdateDialog updateDialog = null!;
    public TradeBehavior tradeBehavior = null!;

    [NotCopied] private string m_goldText = "";
    [NotCopied] private long m_goldTicks;
    [NotCopied] private string m_pieceText = "";
    [NotCopied] private long m_pieceTicks;
    [NotCopied] public bool m_block;

    /// <summary>The gold shop's next refresh as the server wrote it; a time already past arms no refresh.</summary>
    public string goldUpdateTime
    {
        get => m_goldText;
        set => m_goldTicks = Arm(m_goldText = value ?? "", m_goldTicks);
    }

    public string pieceUpdateTime
    {
        get => m_pieceText;
        set => m_pieceTicks = Arm(m_pieceText = value ?? "", m_pieceTicks);
    }

    // An unreadable text keeps what was armed. A time already past would fire at once, and a server that had not
    // moved it on yet would be asked again and again.
    private static long Arm(string text, long armed)
    {
        if (!GameTime.TryParseDate(text, out var time))
            return armed;
        return time > GameSystem.This().Time.Now ? time.Ticks : 0;
    }

    public void UpdateGoldCount()
    {
        goldCount.Text = Number(VornUI.GoldClamp(User.This()?.gold ?? 0));
        Show(goldHeader);
    }

    public void UpdatePieceCount()
    {
        pieceCount.Text = Number(VornUI.PieceClamp(User.This()?.piece ?? 0));
        Show(pieceHeader);
    }

    public void UpdateEventCount(int eventId)
    {
        if (eventId > 0)
        {
            eventCount.Text = Number(VornUI.EventPointClamp(User.This()?.FindEventInfo(eventId)?.event_point ?? 0));
            eventIcon.Sprite = tradeBehavior.scrollPanel.eventIcon;
            Show(eventHeader);
        }
        else
        {
            goldHeader.SetActive(false);
            pieceHeader.SetActive(false);
        }
    }

    private void Show(SceneObject header)
    {
        goldHeader.SetActive(header == goldHeader);
        pieceHeader.SetActive(header == pieceHeader);
        eventHeader.SetActive(header == eventHeader);
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    protected override void Update()
    {
        if (goldHeader.ActiveSelf)
            goldTime.Text = Countdown(ref m_goldTicks, totalHours: false);
        else if (pieceHeader.ActiveSelf)
            pieceTime.Text = Countdown(ref m_pieceTicks, totalHours: true);
    }

    /// <summary>The time left as "hh:mm:ss" (the gold shop's hours within the day, the piece shop's in all); at 0 the list is fetched once.</summary>
    private string Countdown(ref long ticks, bool totalHours)
    {
        if (ticks == 0)
            return NO_TIME;
        var left = TimeSpan.FromTicks(ticks - GameSystem.This().Time.Now.Ticks);
        if (left > TimeSpan.Zero)
            return string.Format(CultureInfo.InvariantCulture, GameTime.TIME_FORMAT, totalHours ? (int)left.TotalHours : left.Hours, left.Minutes, left.Seconds);
        ticks = 0;
        if (!m_block)
            StartRoutine(UpdateShopList());
        return NO_TIME;
    }

    public void OnUpdateButton() => updateDialog.OnStart();

    /// <summary>The list again after a timed refresh; one at a time.</summary>
    public IEnumerator UpdateShopList()
    {
        m_block = true;
        using (PentopSystem.This().Hold())
            yield return tradeBehavior.UpdateShopList();
        tradeBehavior.scrollPanel.UpdateTabToggle();
        m_block = false;
    }
}

/// <summary>
/// The gold shop's early refresh for orbs: its price by the refreshes made today (the last row's price once
/// they are used up, with the button greyed), the wallet before and after, and the orb shortage first.
/// </summary>
public sealed class TradeUpdateDialog : ShopDialog
{
    public Label bodyText = null!;
    public Label consumeCount = null!;
    public Label walletCount = null!;
    public Label walletRemain = null!;
    public UIImage updateButton = null!;
    public ShopOrbLackDialog orbLackDialog = null!;
    public TradeBehavior tradeBehavior = null!;

    [NotCopied] public int m_orbcnt;
    [NotCopied] public bool m_forbid;
    [NotCopied] private bool m_closing;

    public void OnStart()
    {
        int count = tradeBehavior.GetGoldShop()?.manual_update_count ?? 0;
        var table = MasterDB.This().GoldExchangeUpdate;
        int rows = table?.ToList().Count ?? 0;
        int key = count + 1;
        m_forbid = key > rows;
        if (m_forbid)
            key = rows;
        int price = table?.Find(key)?.consume_orb ?? 0;
        int orbs = User.This()?.orb?.Total ?? 0;
        bodyText.Text = string.Format(CultureInfo.InvariantCulture, CommonStrings.TRADE_CONFIRM_LIST_FORMAT, price, count);
        consumeCount.Text = Number(price);
        walletCount.Text = Number(orbs);
        walletRemain.Text = Number(orbs - price);
        m_orbcnt = orbs - price;
        updateButton.Color = m_forbid ? UIColor.Disable : UIColor.Accent;
        m_closing = false;
        Open();
    }

    public override void OnButton(int id)
    {
        if (m_closing)
            return;
        if (id > 0 && m_orbcnt < 0)
        {
            orbLackDialog.buttonAction = OnOrbLackDialogButton;
            orbLackDialog.OnStart(-m_orbcnt);
            Close(null);
            return;
        }
        if (id > 0 && m_forbid)
        {
            PopupSystem.This().CreateMessage(CommonStrings.TRADE_CAN_NOT_UPDATE_ANY_MORE_TODAY, true);
            return;
        }
        Close(id > 0 ? Refresh : null);
    }

    // A second press while it closes is not a second refresh.
    private void Close(Action? after)
    {
        m_closing = true;
        PopOut(after);
    }

    private void Refresh()
    {
        var trade = tradeBehavior;
        // A refusal is told and keeps the list; nothing is said to be updated.
        NetworkSystem.This().Call(new UpdateGoldExchangeShopListRequest(), reply =>
        {
            trade.UpdateShopList(reply.exchange_shop);
            trade.scrollPanel.UpdateTabToggle();
            PopupSystem.This().CreateMessage(CommonStrings.TRADE_UPDATE_LIST, true);
        });
    }

    /// <summary>The shortage dialog cancelled: back to this dialog.</summary>
    public void OnOrbLackDialogButton(int id)
    {
        if (id == 0)
        {
            m_closing = false;
            Open();
        }
    }
}
