using System.Collections;
using System.Globalization;
using System.Numerics;
using Applet;
using Vorn.Engine;

/// <summary>
/// The figure-present campaign's scene, shown once per login while the campaign runs: it counts the logins left
/// until the present down by one (the number before this login, then after it), plays the completion when none is
/// left, and goes home on a touch.
/// </summary>
public sealed class FigureCampaignBehaviour : ScreenBehaviour
{
    public const string SCENE_PATH = HomeRoutes.FIGURE_CAMPAIGN;
    public const string BG_PATH = "Assets/Vorn/Graphics/Event/Banner/Event_LogInBonus_bg_Figure.png";
    public const string INIT_ANIMATION_NAME = "FigureCampaignInitialize";
    public const string START_ANIMATION_NAME = "FigureCampaignIn";
    public const string COMPLATE_ANIMATION_NAME = "FigureCampaignComplete";
    public const string TOUCH_ANIMATION_NAME = "FigureCampaignInEnd";
    public const string END_ANIMATION_NAME = "FigureCampaignOut";
    public const string SE_STEP1_PATH = "Assets/Vorn/Sounds/SE/Battle/2029.ogg";
    public const string SE_STEP2_PATH = "Assets/Vorn/Sounds/SE/System/10.ogg";
    public const string SE_STEP3_PATH = "Assets/Vorn/Sounds/SE/System/17.ogg";

    public static FigureCampaignBehaviour? This => Current<FigureCampaignBehaviour>();

    // Scene references, set by the layout.
    public RawImage m_background = null!;
    public ClipPlayer m_mainAnimation = null!;
    public Label m_daysBefore = null!, m_daysAfter = null!;
    public SceneObject m_completeObject = null!;
    public Button m_touchButton = null!;

    [NotCopied] private Routine? m_opening;

    /// <summary>The logins left, as the scene read them.</summary>
    [field: NotCopied] public int Days { get; private set; }

    /// <summary>The opening has reached its waiting clip.</summary>
    [field: NotCopied] public bool IsWaitingForTouch { get; private set; }

    // The back key leaves as a touch does.
    protected override Action Back => () => OnTouch(m_touchButton);

    /// <summary>Hides what the clips reveal, puts the background in at its own size, fills the two counts and hooks the clip events.</summary>
    protected override IEnumerator Load()
    {
        foreach (var player in m_completeObject.GetComponentsInChildren<ClipPlayer>(includeInactive: true))
            player.Owner.SetActive(false);
        m_completeObject.SetActive(false);

        Texture? texture = null;
        yield return FileSystem.Load<Texture>(BG_PATH, t => texture = t);
        if (texture != null)
        {
            m_background.Texture = texture;
            if (m_background.RectTransform is { } rect)
                rect.SizeDelta = new Vector2(texture.Width, texture.Height);
        }
        else
        {
            Log.Warning("FigureCampaignBehaviour: no background at " + BG_PATH);
        }

        Days = User.This()?.figure_present?.rest_days ?? 0;
        m_daysBefore.Text = (Days + 1).ToString(CultureInfo.InvariantCulture);
        m_daysBefore.Owner.SetActive(true);
        m_daysAfter.Text = Days.ToString(CultureInfo.InvariantCulture);
        m_daysAfter.Owner.SetActive(false);

        foreach (var owner in new[] { m_mainAnimation.Owner, m_completeObject })
            (owner.GetComponent<AnimationEventRelay>() ?? owner.AddComponent<AnimationEventRelay>()).Relay = OnAniEvent;

        m_mainAnimation.Play(INIT_ANIMATION_NAME);
    }

    /// <summary>Once the screen has faded in: the intro, the completion when no login is left, then the clip that waits for a touch.</summary>
    protected override void Shown() => m_opening = StartRoutine(Opening());

    private IEnumerator Opening()
    {
        yield return m_mainAnimation.PlayAndWait(START_ANIMATION_NAME);
        if (Days <= 0)
            yield return m_mainAnimation.PlayAndWait(COMPLATE_ANIMATION_NAME);
        IsWaitingForTouch = true;
        m_mainAnimation.Play(TOUCH_ANIMATION_NAME);
    }

    /// <summary>The clips' numbered events: each step has its sound.</summary>
    public void OnAniEvent(int step)
    {
        var path = step switch
        {
            1 => SE_STEP1_PATH,
            2 => SE_STEP2_PATH,
            3 => SE_STEP3_PATH,
            _ => null,
        };
        if (path != null)
            SoundSystem.This().PlaySE(path);
    }

    /// <summary>The touch ends the scene: the out clip, then home. A second touch meets a button that no longer takes it.</summary>
    public void OnTouch(Button button)
    {
        if (!button.Interactable)
            return;
        button.Interactable = false;
        StopRoutine(m_opening);
        IsWaitingForTouch = false;
        StartRoutine(Leave());
    }

    /// <summary>The full-screen button's tap.</summary>
    public void OnTouchScreen() => OnTouch(m_touchButton);

    private IEnumerator Leave()
    {
        yield return m_mainAnimation.PlayAndWait(END_ANIMATION_NAME);
        SceneSystem.This().LoadScene(HomeRoutes.HOME, null);
    }
}

/// <summary>Forwards the numbered events that the clips of its object raise to whoever listens.</summary>
public sealed class AnimationEventRelay : Behaviour
{
    [NotCopied] public Action<int>? Relay;

    public void OnAniEvent(int step) => Relay?.Invoke(step);
}
