using System.Collections;
using System.Numerics;
using Applet;
using Vorn.Engine;

/// <summary>
/// The menu scene's controller: a row of tabs, each showing one page that slides in from the right while the page
/// before it slides out; leaving for home lets every page send what it owes the server first, in tab order.
/// </summary>
public sealed class MenuBehaviour : ScreenBehaviour
{
    public const string SCENE_PATH = "Assets/Vorn/Scenes/MenuScene.halvex";
    public const string BACK_TO_TITLE_TITLE = "確認";
    public const string BACK_TO_TITLE_MESSAGE = "確定返回標題界面嗎？";
    public const string ROOT_IN_ANIMATION = "MenuRootIn";
    public const string ROOT_OUT_ANIMATION = "MenuRootOut";

    /// <summary>Where a page waits off screen, and how fast a slide runs (a third of a second).</summary>
    public static readonly Vector2 OutPosition = new(2000, 0);
    public const float SLIDE_SPEED = 3f;

    /// <summary>The kind of a tab.</summary>
    public enum MenuType
    {
        None = 0,
        Config = 1,
        Help = 2,
        Expend = 3,
        Link = 4,
    }

    /// <summary>A tab and the page it shows.</summary>
    public sealed class MenuPageTooglePair
    {
        public int menuType;
        public Toggle? toggle;
        public MenuPageBase? page;
        public Action<MenuPageTooglePair>? onClickToggle;

        /// <summary>Initialises the page and wires the tab to the callback; a help tab is never shown.</summary>
        public void Init(Action<MenuPageTooglePair> callback)
        {
            onClickToggle = callback;
            page?.Initialize();
            toggle?.OnValueChanged.AddListener(on =>
            {
                if (on)
                    onClickToggle?.Invoke(this);
            });
            if (menuType == (int)MenuType.Help)
                toggle?.Owner.SetActive(false);
        }
    }

    /// <summary>A page of the menu: initialised once a visit, opened and closed by its tab, told when its slide starts and ends.</summary>
    public abstract class MenuPageBase : Behaviour
    {
        public abstract void Initialize();

        /// <summary>What the page owes the server before the menu is left; nothing by default.</summary>
        public virtual IEnumerator LinkToServer()
        {
            yield break;
        }

        public virtual void OpenUI() => Owner.SetActive(true);

        public virtual void CloseUI()
        {
        }

        public virtual void OnFadeInStart()
        {
        }

        public virtual void OnFadeInEnd()
        {
        }

        public virtual void OnFadeOutStart()
        {
        }

        public virtual void OnFadeOutEnd() => Owner.SetActive(false);
    }

    public static MenuBehaviour? This() => Current<MenuBehaviour>();

    public Transform m_bgTR = null!;
    public RectTransform m_uiPanelRT = null!;
    public SceneObject m_rootGO = null!;
    public SceneObject m_popupGO = null!;

    /// <summary>The social-link popup that the data-migration page opens.</summary>
    public MenuTwitterCooperationPopup TwitterCooperationPopup = null!;

    [OptionalHandle("an input-blocking plane, where the layout has one")]
    public SceneObject? breakPlane;

    /// <summary>The tabs and their pages in tab order; filled by the layout.</summary>
    [NotCopied] public MenuPageTooglePair[] pagePairs = [];

    [NotCopied] public MenuPageTooglePair? backPage;
    [NotCopied] public MenuPageTooglePair? nowPage;

    /// <summary>Slide progress, 0 to 1; 1 or more while no slide runs.</summary>
    [field: NotCopied] public float lerpTime { get; set; } = 1f;

    protected override ScreenHeaders Headers => ScreenHeaders.Both;
    protected override string TitleKey => Vorn.Lexis.MENU_TITLE;
    protected override Action Back => OnBackClick;

    protected override IEnumerator Load()
    {
        yield return GeneralPurposeBG.Load(m_bgTR, null);
        yield return LoadHeaders(m_uiPanelRT);
        foreach (var pair in pagePairs)
            pair.Init(ChangePage);
        m_popupGO.SetActive(false);
        FirstView();
    }

    protected override IEnumerator Open()
    {
        HeadersIn();
        VornUI.Play(m_rootGO, ROOT_IN_ANIMATION);
        yield break;
    }

    public void FirstView()
    {
        if (pagePairs.Length == 0)
            return;
        lerpTime = 0;
        if (pagePairs[0].toggle is { } first)
        {
            if (first.IsOn)
                ChangePage(pagePairs[0]);
            else
                first.IsOn = true;
        }
        else
            ChangePage(pagePairs[0]);
    }

    /// <summary>Shows the page of a tab: another page slides in (a running slide completes first); the same one reopens in place.</summary>
    public void ChangePage(MenuPageTooglePair? pair)
    {
        if (pair != nowPage)
        {
            SkipPageMovement();
            lerpTime = 0;
            backPage = nowPage;
            nowPage = pair;
            nowPage?.page?.OnFadeInStart();
            backPage?.page?.OnFadeOutStart();
        }
        backPage?.page?.CloseUI();
        nowPage?.page?.OpenUI();
    }

    /// <summary>Puts both pages of a running slide where it ends and tells them it has ended.</summary>
    public void SkipPageMovement()
    {
        if (lerpTime >= 1)
            return;
        Place(backPage, OutPosition);
        Place(nowPage, Vector2.Zero);
        nowPage?.page?.OnFadeInEnd();
        backPage?.page?.OnFadeOutEnd();
        lerpTime = 1;
    }

    /// <summary>One step of the slide by the frame's time.</summary>
    public void UpdatePageMovement()
    {
        if (lerpTime >= 1)
            return;
        lerpTime += Time.DeltaTime * SLIDE_SPEED;
        float t = Math.Clamp(lerpTime, 0f, 1f);
        Place(backPage, Vector2.Lerp(Vector2.Zero, OutPosition, t));
        Place(nowPage, Vector2.Lerp(OutPosition, Vector2.Zero, t));
        if (lerpTime >= 1)
        {
            nowPage?.page?.OnFadeInEnd();
            backPage?.page?.OnFadeOutEnd();
        }
    }

    private static void Place(MenuPageTooglePair? pair, Vector2 at)
    {
        if (pair?.page?.Owner.RectTransform is { } rect)
            rect.AnchoredPosition = new Vector2(at.X, 0);
    }

    protected override void Update() => UpdatePageMovement();

    /// <summary>Leaves for home once every page has sent what it owes the server.</summary>
    public void OnBackClick()
    {
        breakPlane?.SetActive(true);
        StartRoutine(StartChangeScene(AppLogin.HOME_SCENE));
    }

    public IEnumerator StartChangeScene(string path)
    {
        using (PentopSystem.This().Hold())
        {
            foreach (var pair in pagePairs)
                if (pair.page != null)
                    yield return StartRoutine(pair.page.LinkToServer());
        }
        LeaveTo(() => SceneSystem.This().LoadScene(path, null));
    }

    private void LeaveTo(Action load)
    {
        HeadersOut();
        VornUI.Play(m_rootGO, ROOT_OUT_ANIMATION);
        load();
    }

    /// <summary>Asks whether to go back to the title; yes goes there.</summary>
    public void OnBackToTitleClick()
    {
        PopupSystem.This().CreateYesNoDialog(BACK_TO_TITLE_TITLE, BACK_TO_TITLE_MESSAGE, _ =>
        {
            PopupSystem.This().DestroyDialogs();
            StartRoutine(BackToTitle());
        }, dialog => PopupSystem.This().DestroyDialog(dialog));
    }

    // The pages' server work is left out of the ordinary title road; a voice setting chosen on the page would be
    // lost with it, so that one change is still sent before the title loads.
    private IEnumerator BackToTitle()
    {
        using (PentopSystem.This().Hold())
        {
            foreach (var controller in Owner.GetComponentsInChildren<MenuSystemPageController>(true))
                yield return StartRoutine(controller.LinkToServer());
        }
        SceneSystem.This().LoadScene(BootScenes.TITLE, () => { });
    }

    /// <summary>The customer-support page in the system browser.</summary>
    public void OnClickContackButton() => WebPages.OpenSupport();
}
