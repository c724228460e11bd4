/*
 * Instantiates header, popup and background templates under a screen's own objects and feeds them
 * titles, amounts and actions. Headers and the background go through VornHeader.LoadCopy, a
 * routine that loads, copies, activates and then calls back, while the item popup does its own
 * load because it must also hold input off. Both header behaviours keep a static reference to the
 * copy created last, and their static methods do nothing while no live one exists. The currency
 * header polls the user in Update, so a changed amount appears without being pushed to it. Headers
 * slide either by a tween on given rectangles or by named clips on the live header.
 */
using System.Collections;
using System.Numerics;
using Applet;
using Vorn.Engine;

/// <summary>Loads, places and slides the two headers of a screen: the title header (left) and the currency header (right).</summary>
public static class VornHeader
{
    public static Vector2 RightInPos = new(0, 0);
    public static Vector2 RightOutPos = new(0, 230);
    public static Vector2 LeftInPos = new(0, 0);
    public static Vector2 LeftOutPos = new(0, 230);
    /// <summary>
    /// Seconds for a slide, read when a move starts. Being static, a value set through
    /// SetChangeTime holds for later screens too.
    /// </summary>
    public static float m_chgtime = 0.5f;

    /// <summary>
    /// The same constant marks the builder in HeaderTemplates and is the path loaded here, so both
    /// sides stay in step when it changes.
    /// </summary>
    public const string TITLE_HEADER_PREFAB_PATH = "Assets/Vorn/Graphics/UI/Prefab/TitleHeader.prefab";
    public const string ITEM_HEADER_PREFAB_PATH = "Assets/Vorn/Graphics/UI/Prefab/ItemHeader.prefab";

    static VornHeader() => EngineTestReset.Register(static () => m_chgtime = 0.5f);

    /// <summary>Loads the title header under the parent; the callback gets its rectangle, or null when the template is missing.</summary>
    public static IEnumerator LoadTitleHeader(Transform parent, string key, Action<RectTransform?>? callback, Action? backAction,
        string[]? helpPages) =>
        LoadCopy(TITLE_HEADER_PREFAB_PATH, parent, header =>
        {
            if (header == null)
            {
                callback?.Invoke(null);
                return;
            }
            // Pages go in only once the copy exists, because TitleHeaderBehaviour.Created clears
            // them.
            header.GetComponent<TitleHeaderBehaviour>()?.SetSubTutorialPages(helpPages);
            SetTitleText(header.RectTransform!, key);
            // The template's back button carries no action of its own, so with a null backAction
            // it shows but does nothing. The child is found by name, and a renamed child would be
            // skipped silently.
            if (backAction != null && header.Find("BackButton")?.GetComponent<Vorn.Engine.Button>() is { } back)
                back.OnClick.AddListener(backAction);
            callback?.Invoke(header.RectTransform);
        });

    public static IEnumerator LoadItemHeader(Transform parent, Action<RectTransform?>? callback) =>
        LoadCopy(ITEM_HEADER_PREFAB_PATH, parent, copy => callback?.Invoke(copy?.RectTransform));

    /// <summary>Loads a template and puts an active copy under the parent; the callback gets the copy, or null when the template is missing.</summary>
    internal static IEnumerator LoadCopy(string path, Transform parent, Action<SceneObject?> callback)
    {
        // Filled by the load's callback and read after the yield, so the test for null must stay
        // below it. Nothing here runs until a routine host steps the enumerator.
        SceneObject? template = null;
        yield return FileSystem.Load<SceneObject>(path, t => template = t);
        if (template == null)
        {
            callback(null);
            yield break;
        }
        var copy = SceneObject.Instantiate(template, parent.Owner);
        // The templates are built hidden, so a copy must be switched on before it is handed over.
        copy.SetActive(true);
        callback(copy);
    }

    /// <summary>The title from the text master; an absent key leaves the title as it is.</summary>
    public static void SetTitleText(RectTransform header, string key)
    {
        // A missing table and a missing key both end as null, which keeps the present title;
        // SetTitleWithKey blanks it instead.
        var text = MasterDB.This().CommonString?.Find(key)?.value;
        if (text != null && header.Owner.Find("Text")?.GetComponent<Label>() is { } label)
            label.Text = text;
    }

    public static void MoveIn(Behaviour host, RectTransform? left, RectTransform? right)
    {
        // Each side runs as its own routine on the host, and a screen with only one header passes
        // null for the other. The slide starts from the fixed out position, not from where the
        // header stands.
        if (left != null)
            host.StartRoutine(Applet.Tween.Move(left, LeftOutPos, LeftInPos, m_chgtime));
        if (right != null)
            host.StartRoutine(Applet.Tween.Move(right, RightOutPos, RightInPos, m_chgtime));
    }

    public static void MoveOut(Behaviour host, RectTransform? left, RectTransform? right)
    {
        if (left != null)
            host.StartRoutine(Applet.Tween.Move(left, LeftInPos, LeftOutPos, m_chgtime));
        if (right != null)
            host.StartRoutine(Applet.Tween.Move(right, RightInPos, RightOutPos, m_chgtime));
    }

    public static void SetChangeTime(float seconds) => m_chgtime = seconds;
}

/// <summary>The title header: the screen's title, the back button and the help button for the screen's help pages.</summary>
public sealed class TitleHeaderBehaviour : Behaviour
{
    /// <summary>
    /// The registry key for a scene's help: scene "Home" gives "SubTutorial_Home_Viewed". Changing
    /// the format makes help that was already seen open again, as the old keys are no longer found.
    /// </summary>
    public const string VIEWED_KEY_FORMAT = "SubTutorial_{0}_Viewed";

    private static TitleHeaderBehaviour? m_this;

    static TitleHeaderBehaviour() => EngineTestReset.Register(static () => m_this = null);

    public Label? m_titleText;
    public SceneObject? m_helpButtonGO;
    [NotCopied] private string[]? m_subTutorialPages;
    [NotCopied] private Stack<string[]?> m_pageStack = new();

    /// <summary>
    /// A destroyed header counts as none, so callers need only a null test.
    /// </summary>
    public static TitleHeaderBehaviour? This() => m_this is { IsDestroyed: false } ? m_this : null;

    public string[]? SubTutorialPages => m_subTutorialPages;

    protected override void Created()
    {
        m_this = this;
        m_pageStack = new Stack<string[]?>();
        // Starts with the help button hidden until a screen supplies pages.
        SetSubTutorialPages(null);
    }

    protected override void OnDestroyed()
    {
        // Clears the reference only if it is still this one; a newer header may have registered
        // before the old one is destroyed.
        if (m_this == this)
            m_this = null;
    }

    public static void SetTitle(string text)
    {
        if (This()?.m_titleText is { } label)
            label.Text = text;
    }

    public static void SetTitleWithKey(string key)
    {
        if (This()?.m_titleText is { } label)
            label.Text = MasterDB.This().CommonString?.Find(key)?.value ?? "";
    }

    public void SetSubTutorialPages(string[]? pages)
    {
        m_subTutorialPages = pages;
        // Null and an empty array both hide the button.
        m_helpButtonGO?.SetActive(pages is { Length: > 0 });
    }

    public void PushSubTutorialPages(string[]? pages)
    {
        // Saves a copy, so later changes to the caller's array do not reach the saved set. Null is
        // saved as null: with no pages, pushing one set and popping it hides the button again.
        m_pageStack.Push(m_subTutorialPages?.ToArray());
        SetSubTutorialPages(pages);
    }

    public void PopSubTutorialPages()
    {
        // A pop without a matching push leaves the pages as they are.
        if (m_pageStack.Count > 0)
            SetSubTutorialPages(m_pageStack.Pop());
    }

    public void OnHelp() => SubTutorialBehaviour.Show(m_subTutorialPages ?? []);

    /// <summary>Opens the screen's help once per installation.</summary>
    public void SubTutorialFirstShow(string sceneName)
    {
        var key = string.Format(VIEWED_KEY_FORMAT, sceneName);
        var registry = RegistrySystem.This();
        if (registry.TryGetInt(key, 0) != 0)
            return;
        // Marked and written before the help opens, so it counts as viewed however the player
        // leaves it.
        registry.SetValue(key, 1);
        registry.Write();
        OnHelp();
    }

    public static void MoveIn()
    {
        // The clip name must match one that HeaderTemplates attaches to the header.
        if (This() is { } h)
            VornUI.Play(h.Owner, "TitleHeaderIn");
    }

    public static void MoveOut()
    {
        if (This() is { } h)
            VornUI.Play(h.Owner, "TitleHeaderOut");
    }
}

/// <summary>The currency header: crystals, gold and phantasm points with their caps, the home button and shop shortcuts.</summary>
public sealed class ItemHeaderBehaviour : Behaviour
{
    public const string HOME_SCENE = "Assets/Vorn/Scenes/HomeScene.halvex";
    public const string SHOP_SCENE = "Assets/Vorn/Scenes/ShopScene.halvex";
    public const int c_gold_max = 999999;
    public const int c_spirit_max = 99999;
    public const int c_crystal_max = 999999;

    private static ItemHeaderBehaviour? m_this;

    static ItemHeaderBehaviour() => EngineTestReset.Register(static () => m_this = null);

    /// <summary>
    /// The values last shown. They start at -1 so that even an amount of 0 differs and is written
    /// on the first pass.
    /// </summary>
    [NotCopied] private int m_crystal = -1, m_gold = -1, m_spirit = -1, m_player_level = -1;
    [NotCopied] private Action<Action>? m_onHomeHook;
    public Label? crystalText, goldText, goldMaxText, spiritText, spiritMaxText;
    public SceneObject? crystalPanel, goldPanel, spiritPanel;
    public SceneObject? homeButton;
    public SceneObject? plate;

    /// <summary>The plate's width behind the three wallets and the home button, and behind the home button alone.</summary>
    public const float PLATE_WIDTH = 1120, HOME_PLATE_WIDTH = 140;

    public static ItemHeaderBehaviour? This() => m_this is { IsDestroyed: false } ? m_this : null;

    protected override void Created()
    {
        m_this = this;
        m_crystal = m_gold = m_spirit = m_player_level = -1;
    }

    protected override void OnDestroyed()
    {
        if (m_this == this)
            m_this = null;
    }

    public static void MoveIn()
    {
        if (This() is { } h)
            VornUI.Play(h.Owner, "ItemHeaderIn");
    }

    public static void MoveOut()
    {
        if (This() is { } h)
            VornUI.Play(h.Owner, "ItemHeaderOut");
    }

    /// <summary>
    /// Shows or hides the wallets and fits the plate to what is left, keeping its height. The home
    /// button spans x 435 to 545 in a header whose right edge is at 560, so a plate 140 wide on
    /// that edge, from 420, still covers it.
    /// </summary>
    public static void PanelVisible(bool visible)
    {
        if (This() is not { } h)
            return;
        h.crystalPanel?.SetActive(visible);
        h.goldPanel?.SetActive(visible);
        h.spiritPanel?.SetActive(visible);
        // A screen that spends none of the three shows no empty bar where they stood.
        if (h.plate?.RectTransform is { } plate)
            plate.SizeDelta = plate.SizeDelta with { X = visible ? PLATE_WIDTH : HOME_PLATE_WIDTH };
    }

    public void SetHomeHook(Action<Action>? hook) => m_onHomeHook = hook;

    protected override void Update()
    {
        // Until login, master data and user are all ready, the labels keep their text; the lines
        // below rely on this for a user that is not null.
        if (!AppLogin.IsLoggedIn || !MasterDB.This().IsLoaded || !User.IsValid())
            return;
        var user = User.This()!;
        // Compares the raw amount, not the clamped one shown, so an amount above the clamp is not
        // rewritten each frame.
        if (user.gold != m_gold)
        {
            m_gold = user.gold;
            SetText(goldText, VornUI.GoldClamp(m_gold));
        }
        if (user.crystal != m_crystal)
        {
            m_crystal = user.crystal;
            SetText(crystalText, VornUI.CrystalClamp(m_crystal));
        }
        // A user without point data shows 0.
        var points = user.phantasm_point?.points ?? 0;
        if (points != m_spirit)
        {
            m_spirit = points;
            SetText(spiritText, VornUI.PhantasmPointClamp(m_spirit));
        }
        if (user.level != m_player_level)
        {
            // The caps depend on the level alone. It is remembered before the lookup, so a level
            // without a row keeps the old caps and is not looked up again until the level changes.
            m_player_level = user.level;
            if (MasterDB.This().PlayerExp?.Find(m_player_level) is { } exp)
            {
                SetText(goldMaxText, exp.gold_max);
                SetText(spiritMaxText, exp.phantasm_point_max);
            }
        }
    }

    private static void SetText(Label? label, int value)
    {
        if (label != null)
            label.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnHomeButton()
    {
        void GoHome() => SceneSystem.This().LoadScene(HOME_SCENE, null);
        // A hook receives the move home as an action and decides whether and when to run it, for
        // instance after a question. It stays in force until SetHomeHook replaces it or clears it
        // with null.
        if (m_onHomeHook == null)
            GoHome();
        else
            m_onHomeHook(GoHome);
    }

    public void OnCrystalButton() => AskShop(CommonStrings.UI_MOVE_SHOP_FOR_ORB_MESSAGE);

    public void OnGoldButton() => AskShop(CommonStrings.UI_MOVE_SHOP_FOR_GOLD_MESSAGE);

    private static void AskShop(string body)
    {
        // On yes the dialog is removed by the callback given to LoadScene, not at the press; on no
        // it goes at once.
        PopupSystem.This().CreateYesNoDialog(CommonStrings.CONFIRM, body,
            dialog => SceneSystem.This().LoadScene(SHOP_SCENE, () => PopupSystem.This().DestroyDialog(dialog)),
            dialog => PopupSystem.This().DestroyDialog(dialog));
    }

    public void OnSpiritButton()
    {
        var count = User.This()?.phantasm_point?.purchase_count ?? 0;
        // Looks up the row of the next purchase: after 2 purchases it needs row 3, and without one
        // the points are sold out. A missing user counts as 0 purchases.
        if (MasterDB.This().PhantasmPointShop?.Find(count + 1) != null)
            PhantasmPointShopDialogBehaviour.Show();
        else
            PopupSystem.This().CreateMessage(CommonStrings.UI_SHOP_SOLDOUT_MESSAGE, true);
    }
}

/// <summary>The small popup with one item's picture, name, description and count.</summary>
public sealed class ItemDetails : Behaviour
{
    public const string ITEM_DETAILS_PREFAB_PATH = "Assets/Vorn/Graphics/Item/UI/Prefab/ItemDetails.prefab";

    public UIImage? m_image;
    public Label? m_num, m_name, m_description;
    [NotCopied] private Action? m_callback;

    /// <summary>Input off; the popup comes in and input returns when its pop-in ends (or at once when the template is missing).</summary>
    public static void Show(Sprite? sprite, string name, string description, int count, Action? callback)
    {
        // Input goes off before the load, so each way out of the callback must turn it on again:
        // directly on failure, or through AddDialog's callback on success.
        PentopSystem.This().DisableEvent();
        PopupSystem.This().StartRoutine(FileSystem.Load<SceneObject>(ITEM_DETAILS_PREFAB_PATH, template =>
        {
            var layer = PopupSystem.This().dialogCanvas?.Owner;
            if (template == null || layer == null)
            {
                if (layer == null)
                    Log.Error("ItemDetails.Show: the popup system has no dialog layer");
                PentopSystem.This().EnableEvent();
                // The caller's callback runs on failure too, so a flow that waits for the popup to
                // close still goes on.
                callback?.Invoke();
                return;
            }
            var obj = SceneObject.Instantiate(template, layer);
            obj.SetActive(true);
            var details = obj.GetComponent<ItemDetails>()!;
            // Filled before AddDialog, so the popup does not come in with empty labels.
            details.Initialize(sprite, name, description, count, callback);
            PopupSystem.This().AddDialog(obj, () => PentopSystem.This().EnableEvent());
        }));
    }

    public void Initialize(Sprite? sprite, string name, string description, int count, Action? callback)
    {
        m_callback = callback;
        if (m_image != null)
            m_image.Sprite = sprite;
        if (m_name != null)
            m_name.Text = name;
        if (m_description != null)
            m_description.Text = description;
        if (m_num != null)
        {
            m_num.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // A negative count hides the number, for items without one; 0 is still shown as "0".
            m_num.Owner.SetActive(count >= 0);
        }
    }

    public void OnCloseClick()
    {
        // The popup is destroyed only after its closing motion, and the callback comes last, when
        // the dialog has already been handed back to the popup system.
        VornUI.PopupOut(Owner, () =>
        {
            PopupSystem.This().DestroyDialog(Owner);
            m_callback?.Invoke();
        });
    }
}

/// <summary>The background shared by several screens.</summary>
public static class GeneralPurposeBG
{
    public const string THIS_PREFAB_PATH = "Assets/Vorn/Graphics/BG/GeneralPurposeBG/GeneralPurposeBG.prefab";

    /// <summary>
    /// The callback gets null when the template is missing, and a null callback is allowed.
    /// </summary>
    public static IEnumerator Load(Transform parent, Action<SceneObject?>? callback) =>
        VornHeader.LoadCopy(THIS_PREFAB_PATH, parent, bg => callback?.Invoke(bg));
}
