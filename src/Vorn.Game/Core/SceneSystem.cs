using Vorn.Engine;

namespace Applet;

/// <summary>
/// The scene changer on the persistent copy of "Graphics/UI/Prefab/SceneObject": scene changes with
/// the full-screen fader, the busy indicator and the music title panel.
/// </summary>
public sealed partial class SceneSystem : Behaviour
{
    public const string TEMPLATE_PATH = "Graphics/UI/Prefab/SceneObject";

    /// <summary>Fade speed after creation, in alpha per second (a full fade takes 0.5 s).</summary>
    public const float DEFAULT_CHANGE_SPEED = 2f;

    /// <summary>Build indices of the scenes built into the app.</summary>
    public const int LOGO_SCENE = 0;
    public const int TITLE_SCENE = 1;
    public const int PROLOGUE_SCENE = 2;
    public const int BATTLE_SCENE = 3;
    public const int LOADING_SCENE = 4;

    private static SceneSystem? m_this;

    /// <summary>Fade speed in alpha per second.</summary>
    public float m_chgtime = DEFAULT_CHANGE_SPEED;

    private UIImage? m_fdrimg;
    private Routine? m_coro;
    private SceneObject? m_indGO;

    /// <summary>The indicator's wide look on a narrow screen, kept fitted while it is hidden too.</summary>
    [NotCopied] private NarrowPlace? m_indicatorPlace;
    private SceneObject? m_tipsGO;

    public RectTransform? bgmPanel;
    public Label? musicText;
    public Label? artistText;

    private string m_currentScene = "";
    private string m_previousScene = "";

    static SceneSystem() => EngineTestReset.Register(static () => m_this = null);

    public static SceneSystem This()
    {
        if (m_this != null && !m_this.IsDestroyed)
            return m_this;
        var system = PersistentObjects.Create<SceneSystem>(TEMPLATE_PATH, "SceneObject");
        m_this = system;
        system.m_fdrimg = system.Owner.Find("FaderPanel")?.GetComponent<UIImage>();
        system.m_indGO = system.Owner.Find("IndicatorPanel");
        system.m_tipsGO = system.m_indGO?.Find("Tips");
        system.m_indicatorPlace = system.m_indGO?.GetComponent<NarrowPlace>();
        system.Initialize();
        system.m_chgtime = DEFAULT_CHANGE_SPEED;
        return system;
    }

    /// <summary>The asset path of the last scene loaded by path; empty after a load by build index.</summary>
    public string currentScene => m_currentScene;

    /// <summary><see cref="currentScene"/> as it was before the last load by path; empty after a load by build index.</summary>
    public string previousScene => m_previousScene;

    /// <summary>Set by the loading-tips overlay while it shows; the busy indicator is then left to it.</summary>
    public bool TipsShowing { get; set; }

    /// <summary>Whether the busy indicator is shown.</summary>
    public bool IsIndicatorActive => m_indGO is { IsAlive: true, ActiveSelf: true };

    protected override void LateUpdate() => m_indicatorPlace?.FitWhenDue();

    private void Initialize()
    {
        m_indGO?.SetActive(false);
        m_tipsGO?.SetActive(false);
        if (bgmPanel != null)
            bgmPanel.Owner.SetActive(false);
    }

    /// <summary>Shows or hides the busy indicator, unless the loading tips are showing. A call that waits long keeps it shown.</summary>
    public void IndicatorActive(bool show)
    {
        if (TipsShowing)
            return;
        m_indicatorAsked = show;
        m_indGO?.SetActive(show || m_waitingCalls > 0);
    }

    /// <summary>
    /// Counts an API call that has waited long for its answer in (true) or out (false): while one waits the busy indicator
    /// shows, whatever the screen asked, unless the loading tips are showing.
    /// </summary>
    public void CallWaiting(bool waiting)
    {
        m_waitingCalls = Math.Max(0, m_waitingCalls + (waiting ? 1 : -1));
        if (!TipsShowing)
            m_indGO?.SetActive(m_indicatorAsked || m_waitingCalls > 0);
    }

    private bool m_indicatorAsked;
    private int m_waitingCalls;
}
