using System.Collections;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The gacha screen's root: it asks the server for the draw counts and gacha points, splits the running gachas
/// into the money list and the ticket list, opens the money list and keeps the balances and the last draw's
/// drops for the dialogs and the reveal.
/// </summary>
public sealed class GachaBehavior : ScreenBehaviour
{
    public const string SCENE_PATH = "Assets/Vorn/Scenes/GachaScene.halvex";
    public const string TITLE_KEY = "GACHA_TITLE";
    public const int c_menu_money = 1;
    public const int c_menu_ticket = 2;

    /// <summary>The most gachas a list shows: one per footer tab.</summary>
    public const int LIST_MAX = GachaListPanel.c_tab_max;

    /// <summary>The gacha whose tab opens first; 0 for none. Set before the scene loads, cleared when it goes.</summary>
    public static int gachaID;

    /// <summary>Icon loads in flight in the point exchange.</summary>
    public static int loadCount;

    static GachaBehavior() => EngineTestReset.Register(static () =>
    {
        gachaID = 0;
        loadCount = 0;
    });

    public static GachaBehavior? This => Current<GachaBehavior>();

    [NotCopied] public List<GachaButton> gachaButtons = new(8);
    [NotCopied] public List<GachaPoint> gachaPoints = new(8);
    [NotCopied] public List<GachaDrop> gachaDrops = new(11);
    [NotCopied] public List<GachaRecord> moneyGachaRecords = new(4);
    [NotCopied] public List<GachaRecord> ticketGachaRecords = new(4);
    [NotCopied] public int m_menu;

    public static readonly string[] SubTutorialPages = ["Gacha_1"];

    public GachaMoneyPanel moneyPanel = null!;
    public GachaTicketPanel ticketPanel = null!;
    public Toggle moneyToggle = null!;
    public SceneObject ticketToggle = null!;
    public SceneObject menuPanel = null!;
    /// <summary>The list screen: hidden while a draw is revealed.</summary>
    public SceneObject gachaPanel = null!;
    public RectTransform headerParent = null!;

    protected override ScreenHeaders Headers => ScreenHeaders.Both;

    protected override string TitleKey => TITLE_KEY;

    protected override Action Back => OnBackButton;

    protected override void Prepare()
    {
        GameSystem.This();
        PopupSystem.This();
    }

    /// <summary>The gacha whose tab opens first, as handed over in <see cref="gachaID"/>; 0 for none.</summary>
    public int FirstGachaID { get; private set; }

    /// <summary>The hand-over: <see cref="gachaID"/>, the gacha whose tab opens first.</summary>
    protected override void ReadArgs() => FirstGachaID = gachaID;

    protected override void OnDestroyed() => gachaID = 0;

    /// <summary>The headers, the draw counts and points, the money list; the screen fades in once they are there.</summary>
    protected override IEnumerator Load()
    {
        // A load stopped by an earlier scene change never counted down: this scene starts from none.
        loadCount = 0;
        if (headerParent != null)
            yield return LoadHeaders(headerParent);
        TitleHeaderBehaviour.SetTitleWithKey(TITLE_KEY);

        bool answered = false;
        yield return NetworkSystem.This().Call(new GachaTopRequest(), reply =>
        {
            answered = true;
            TakeTop(reply);
        }, _ => answered = true, OnBackButton);
        // Without an answer the transport has taken the player elsewhere (its dialogs, the title).
        if (!answered)
            yield break;

        if (GetTicketCount() <= 0)
            ticketToggle.SetActive(false);
        else
            ticketPanel.OnStart();
        moneyPanel.OnStart();
        // The money list comes on now that it has its gachas, whatever toggle the menu kept on meanwhile.
        menuPanel.GetComponent<ToggleGroup>()?.SetAllTogglesOff(false);
        m_menu = 0;
        if (moneyToggle != null)
            moneyToggle.IsOn = true;
        else
            OnMenuToggle(c_menu_money);

        if (Progress < TutorialUpdate.SecondGacha)
        {
            Applet.Toggle.Dyeing(menuPanel.Find("TicketToggle")?.GetComponent<Toggle>(), false);
            yield return TutorialGuide.GachaStart();
        }

        TitleHeaderBehaviour.This()?.SetSubTutorialPages(SubTutorialPages);
        VornMarketing.Track(VornMarketing.Event.GACHA_TOP);
    }

    protected override void Shown() => TutorialGuide.ScreenIn();

    public static int Progress => User.This()?.progress_value ?? 0;

    /// <summary>The counts and points of the reply, and the running gachas of each kind in display order.</summary>
    public void TakeTop(GachaTopResponse reply)
    {
        gachaButtons = reply.gacha_list ?? new();
        gachaPoints = reply.gacha_point_list ?? new();
        moneyGachaRecords.Clear();
        ticketGachaRecords.Clear();
        var clock = GameSystem.This().Time;
        foreach (var gacha in MasterDB.This().Gacha?.ToList() ?? [])
        {
            if (!clock.IsActiveDate(gacha.start_at, gacha.end_at))
                continue;
            (gacha.type != GachaMaster.TYPE_NORMAL ? ticketGachaRecords : moneyGachaRecords).Add(gacha);
        }
        SortAndCap(moneyGachaRecords, "money");
        SortAndCap(ticketGachaRecords, "ticket");
    }

    /// <summary>In display order; a list has one footer tab per gacha, so gachas past the last tab are left out.</summary>
    private static void SortAndCap(List<GachaRecord> list, string kind)
    {
        var sorted = list.OrderBy(g => g.display_order).ToList();
        list.Clear();
        list.AddRange(sorted.Take(LIST_MAX));
        if (sorted.Count > LIST_MAX)
            Log.Warning($"gacha: {sorted.Count} running {kind} gachas; the list shows the first {LIST_MAX}");
    }

    public int GetGachaPoint(int pointId) => gachaPoints.FirstOrDefault(p => p.gacha_point_id == pointId)?.value ?? 0;

    public void UpdateGachaPoint(int pointId, int value)
    {
        if (gachaPoints.FirstOrDefault(p => p.gacha_point_id == pointId) is { } point)
            point.value = value;
        else
            gachaPoints.Add(new GachaPoint { gacha_point_id = pointId, value = value });
    }

    public void UpdateGachaPoint(List<GachaPoint>? points)
    {
        foreach (var given in points ?? [])
        {
            if (gachaPoints.FirstOrDefault(p => p.gacha_point_id == given.gacha_point_id) is { } point)
                point.value = given.value;
            else
                gachaPoints.Add(given);
        }
    }

    /// <summary>The draw counts of a draw's reply, so that a stock-limited button greys once it is used up.</summary>
    public void UpdateGachaButtons(List<GachaButton>? counts)
    {
        foreach (var given in counts ?? [])
        {
            if (gachaButtons.FirstOrDefault(b => b.gacha_button_id == given.gacha_button_id) is { } entry)
                entry.count = given.count;
            else
                gachaButtons.Add(given);
        }
    }

    /// <summary>The player's tickets of the button's price item, capped for display; 0 without the button.</summary>
    public static int GetTicketCount(int buttonId)
    {
        var row = MasterDB.This().GachaButton?.Find(buttonId);
        if (row == null)
            return 0;
        return VornUI.ItemClamp(User.This()?.item?.Num(row.consume_id1) ?? 0);
    }

    /// <summary>The tickets over every button of every running ticket gacha.</summary>
    public int GetTicketCount() =>
        ticketGachaRecords.Sum(g => GetTicketCount(g.gacha_button_id1) + GetTicketCount(g.gacha_button_id2) + GetTicketCount(g.gacha_button_id3));

    /// <summary>A button with a stock may be used only that many times.</summary>
    public bool IsButtonAbled(GachaButtonRecord row)
    {
        if (row.stock <= 0)
            return true;
        var used = gachaButtons.FirstOrDefault(b => b.gacha_button_id == row.id);
        return used == null || used.count < row.stock;
    }

    /// <summary>Shows the money list (1) or the ticket list (2) when its toggle has come on.</summary>
    public void OnMenuToggle(int menu)
    {
        if (menu == m_menu)
            return;
        var toggle = menu == c_menu_money ? moneyToggle : ticketToggle.GetComponent<Toggle>();
        if (toggle != null && !toggle.IsOn)
            return;
        m_menu = menu;
        bool money = menu == c_menu_money;
        moneyPanel.Owner.SetActive(money);
        ticketPanel.Owner.SetActive(!money);
        if (money)
            moneyPanel.UpdateBanner();
        else
            ticketPanel.UpdateBanner();
    }

    public void OnBackButton() => SceneSystem.This().LoadScene(AppLogin.HOME_SCENE, null);

    /// <summary>Room in the unit box and in the picture box; false after showing the box-full dialog.</summary>
    public static bool ExistBlankArea()
    {
        if (GachaExpansionDialog.CreateUnitExpansion())
            return false;
        if (GachaExpansionDialog.CreatePictureExpansion())
            return false;
        return true;
    }
}
