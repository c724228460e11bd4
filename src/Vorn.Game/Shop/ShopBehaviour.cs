using System.Collections;
using Applet;
using Vorn.Engine;

/// <summary>
/// The shop screen's root: it asks the server for the shop list, has the costume thumbnails fetched, shows the
/// shop's host unit with its bubble, opens the tab the opener preset and switches between the four tabs, each
/// rebuilt from the list whenever it opens. It also carries the purchase-restore button and the spending limit of
/// the real-money purchases.
/// </summary>
public sealed class ShopBehaviour : ScreenBehaviour
{
    public const string SCENE_PATH = HomeRoutes.SHOP;
    public const string TITLE_KEY = "SHOP_TITLE";
    public const int c_tab_orb = 0;
    public const int c_tab_valuepack = 1;
    public const int c_tab_payshop = 2;
    public const int c_tab_costume = 3;
    public const float RESUME_BLOCK_TIME = 5f;
    public const float HEADER_IN_TIME = 0.5f;
    public const float HEADER_CHANGE_TIME = 0.2f;
    public const float SPENDING_LIMIT_UNDER_16 = 5000f;
    public const float SPENDING_LIMIT_UNDER_20 = 20000f;

    /// <summary>The tab the shop opens on next: 1, 2 and 3 open those tabs, any other value the orb goods. Cleared when the scene goes.</summary>
    public static int tabID;

    /// <summary>Goods-cell icon loads still running, shared by the cells of every tab.</summary>
    public static int loadCount;

    static ShopBehaviour() => EngineTestReset.Register(static () =>
    {
        tabID = 0;
        loadCount = 0;
    });

    public static ShopBehaviour? This => Current<ShopBehaviour>();

    /// <summary>
    /// A goods cell's picture, counted in <see cref="loadCount"/>: input stays off until the last picture of the tab
    /// is in (a hold per load, so a request in flight keeps it off too). A picture that is missing shows its placeholder.
    /// </summary>
    public static void LoadGoodsImage(Component cell, UIImage image, string path)
    {
        loadCount++;
        var hold = PentopSystem.This().Hold();
        FileSystem.This().LoadStart<Sprite>(path, sprite =>
        {
            if (!cell.IsDestroyed)
                image.Sprite = sprite ?? Sprite.Placeholder(path);
            loadCount--;
            hold.Dispose();
        });
    }

    public Toggle orbToggle = null!;
    public Toggle valuePackToggle = null!;
    public Toggle payShopToggle = null!;
    public Toggle costumeToggle = null!;
    public ShopOrbPanel orbPanel = null!;
    public ShopValuePackPanel valuePackPanel = null!;
    public ShopPayPanel payPanel = null!;
    public ShopCostumePanel costumePanel = null!;
    public ShopScrollHeader scrollHeader = null!;
    public ShopOrbLackDialog orbLackDialog = null!;
    public Selectable resumeButton = null!;
    public RectTransform headerParent = null!;
    public Transform unitNode = null!;
    public UnitPositionBehaviour unitPosition = null!;
    public UnitSpeechBehaviour unitSpeech = null!;

    [NotCopied] public List<Shop> shopList = new();
    [NotCopied] public int m_tabid;
    [NotCopied] public Routine? m_block;
    [NotCopied] private int m_presetTab;

    protected override ScreenHeaders Headers => ScreenHeaders.Both;

    protected override string TitleKey => TITLE_KEY;

    protected override Action Back => StepBack;

    protected override float FadeTime => 0.5f;

    protected override void Prepare()
    {
        GameSystem.This();
        PopupSystem.This();
    }

    /// <summary>The hand-over: <see cref="tabID"/>, the tab to open on.</summary>
    protected override void ReadArgs() => m_presetTab = tabID;

    protected override void OnDestroyed() => tabID = 0;

    protected override IEnumerator Load()
    {
        // A load stopped by an earlier scene change never counted down: this scene starts from none.
        loadCount = 0;
        yield return LoadHeaders(headerParent);
        TitleHeaderBehaviour.SetTitleWithKey(TITLE_KEY);

        bool answered = false;
        yield return NetworkSystem.This().Call(new ShopListRequest(), reply =>
        {
            answered = true;
            shopList = reply.shop_list ?? new();
        }, _ =>
        {
            // A refusal carries no list: every tab shows empty.
            answered = true;
            shopList = new();
        });
        if (!answered)
            yield break;
        yield return AssetDownloader.DownloadShop(shopList);
        scrollHeader.UpdateOrbCount();
        OpenPresetTab(m_presetTab);

        unitPosition.LoadStart(unitNode, SceneUnitMaster.SHOP, null);
        unitSpeech.SetSceneUnit(SceneUnitMaster.SHOP);
        unitSpeech.Show();
        VornMarketing.Track(VornMarketing.Event.SHOP_TOP);
    }

    protected override IEnumerator Open()
    {
        VornHeader.SetChangeTime(HEADER_IN_TIME);
        HeadersIn();
        yield break;
    }

    /// <summary>Once the screen is in, the headers slide quicker, as they do between the other screens.</summary>
    protected override void Shown() => VornHeader.SetChangeTime(HEADER_CHANGE_TIME);

    private void OpenPresetTab(int preset)
    {
        switch (preset)
        {
            case c_tab_valuepack:
                valuePackToggle.IsOn = true;
                break;
            case c_tab_payshop:
                payShopToggle.IsOn = true;
                break;
            case c_tab_costume:
                costumeToggle.IsOn = true;
                break;
            default:
                UpdateScrollViewPanel(c_tab_orb);
                break;
        }
    }

    private Toggle ToggleOf(int tabid) => tabid switch
    {
        c_tab_valuepack => valuePackToggle,
        c_tab_payshop => payShopToggle,
        c_tab_costume => costumeToggle,
        _ => orbToggle,
    };

    /// <summary>A tab's toggle came on: shows that tab unless it is already on show.</summary>
    public void OnFooterToggle(int tabid)
    {
        if (tabid == m_tabid || !ToggleOf(tabid).IsOn)
            return;
        m_tabid = tabid;
        UpdateScrollViewPanel(tabid);
    }

    /// <summary>Builds one tab afresh from the whole shop list and hides the other three.</summary>
    public void UpdateScrollViewPanel(int tabid)
    {
        if (tabid is < c_tab_orb or > c_tab_costume)
            return;
        if (tabid != c_tab_orb)
            orbPanel.Hide();
        if (tabid != c_tab_valuepack)
            valuePackPanel.Hide();
        if (tabid != c_tab_payshop)
            payPanel.Hide();
        if (tabid != c_tab_costume)
            costumePanel.Hide();
        switch (tabid)
        {
            case c_tab_orb:
                orbPanel.CreateContent(shopList);
                break;
            case c_tab_valuepack:
                valuePackPanel.CreateContent(shopList);
                break;
            case c_tab_payshop:
                payPanel.CreateContent(shopList);
                break;
            default:
                costumePanel.CreateContent(shopList);
                break;
        }
    }

    /// <summary>An exchange's or purchase's shop: replaces every entry of its type; with reset the tab on show is rebuilt.</summary>
    public void UpdateShopList(Shop? shop, bool reset)
    {
        scrollHeader.UpdateOrbCount();
        if (shop == null)
            return;
        for (int i = 0; i < shopList.Count; i++)
        {
            if (shopList[i].type == shop.type)
                shopList[i] = shop;
        }
        if (reset)
            UpdateScrollViewPanel(m_tabid);
    }

    /// <summary>Back steps out of a costume's presentation (and its unit picker) before it leaves the shop.</summary>
    private void StepBack()
    {
        if (costumePanel.costumeDialog.wearDialog.IsShowing)
            costumePanel.costumeDialog.wearDialog.OnEndDialog();
        else
            OnBackButton();
    }

    public void OnBackButton()
    {
        HeadersOut();
        SceneSystem.This().LoadScene(HomeRoutes.HOME, null);
    }

    public void OnTradeButton()
    {
        HeadersOut();
        SceneSystem.This().LoadScene(HomeRoutes.TRADE, null);
    }

    /// <summary>Asks the server to settle unfinished purchases; the platform store never holds one to restore.</summary>
    public void OnRestoreButton()
    {
        var scenes = SceneSystem.This();
        scenes.IndicatorActive(true);
        BlockResumeButton();
        // The reply's status is not looked at: the server settles what it can, the player is told the same.
        NetworkSystem.This().CallQuietly(new PaymentResumeRequest(), _ =>
        {
            PopupSystem.This().CreateMessage(CommonStrings.SHOP_NO_OUTSTANDING_PURCHASES_MESSAGE, false);
            scenes.IndicatorActive(false);
        });
    }

    /// <summary>The restore button is unusable for 5 s; a call meanwhile starts the 5 s again.</summary>
    public void BlockResumeButton()
    {
        m_block?.Stop();
        m_block = StartRoutine(Block());
    }

    private IEnumerator Block()
    {
        resumeButton.Interactable = false;
        float elapsed = 0f;
        while (elapsed < RESUME_BLOCK_TIME)
        {
            yield return null;
            elapsed += Time.DeltaTime;
        }
        resumeButton.Interactable = true;
        m_block = null;
    }

    /// <summary>The platform store reported an unfinished purchase.</summary>
    public static void CreateResumeDialog() =>
        PopupSystem.This().CreateCloseDialog(CommonStrings.CONFIRM, CommonStrings.SHOP_RESUME_MESSAGE, dialog => PopupSystem.This().DestroyDialog(dialog));

    /// <summary>Whether a real-money price stays within the monthly limit of the player's age band (single precision, bound included).</summary>
    public static bool IsSpendingLimits(float price)
    {
        var user = User.This();
        if (user == null)
            return false;
        float sum = (float)user.purchased_price + price;
        return user.age_limit_type switch
        {
            1 => sum <= SPENDING_LIMIT_UNDER_16,
            2 => sum <= SPENDING_LIMIT_UNDER_20,
            3 => true,
            _ => false,
        };
    }
}
