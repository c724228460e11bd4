using Applet;
using Vorn.Engine;

/// <summary>
/// The base of the details pages: the header title and background colour while the page shows, and its "In"
/// and "Out" clips. A page without such a clip still shows or hides at once and calls back.
/// </summary>
public class UnitDetailsPage : Behaviour
{
    public const string ANIMATION_IN_SUFFIX = "In";
    public const string ANIMATION_OUT_SUFFIX = "Out";

    public SceneObject? m_rootGO;
    public Color m_bgColor = Color.White;
    [NotCopied] public string m_title_name = "";

    public bool IsShown => m_rootGO?.ActiveSelf == true;

    public void Initialize()
    {
        InitializeImpl();
        Owner.SetActive(true);
    }

    protected virtual void InitializeImpl()
    {
    }

    protected virtual void ShowImpl()
    {
    }

    public void FirstView() => m_rootGO?.SetActive(false);

    public void Show(Action? callback)
    {
        TitleHeaderBehaviour.SetTitle(m_title_name);
        if (UnitDetails.This?.BG is { } bg)
        {
            bg.SetColor(m_bgColor);
            bg.Show();
        }
        ShowImpl();
        m_rootGO?.SetActive(true);
        var gate = PentopSystem.This();
        bool wasOn = gate.IsEnabled();
        gate.DisableEvent();
        PlayAnimation(ANIMATION_IN_SUFFIX, () =>
        {
            if (wasOn)
                gate.EnableEvent();
            callback?.Invoke();
        });
    }

    public void Hide(Action? callback)
    {
        if (UnitDetails.This?.BG is { } bg)
            bg.Hide();
        PlayAnimation(ANIMATION_OUT_SUFFIX, () =>
        {
            m_rootGO?.SetActive(false);
            callback?.Invoke();
        });
    }

    /// <summary>Plays the first clip of the page whose name ends in the suffix; calls back when it ends, or at once without one.</summary>
    public void PlayAnimation(string suffix, Action? callback)
    {
        var clip = Owner.GetComponent<ClipPlayer>()?.Clips.FirstOrDefault(c => c.Name.EndsWith(suffix, StringComparison.CurrentCulture));
        if (clip == null)
        {
            Log.Warning($"UnitDetailsPage: {Owner.Name} has no clip ending in \"{suffix}\"");
            callback?.Invoke();
            return;
        }
        VornUI.Play(Owner, clip.Name, callback);
    }
}

/// <summary>The row of page tabs under the details screen.</summary>
public sealed class UnitDetailsFooter : Behaviour
{
    public const string ANIMATION_IN = "UnitDetailsFooterIn";
    public const string ANIMATION_OUT = "UnitDetailsFooterOut";

    /// <summary>The tab that the rule below locks until the main story reaches it.</summary>
    public const int LOCKED_BUTTON_INDEX = 2;

    public SceneObject? m_rootGO;
    public UnitDetailsFooterButton?[] m_footerButtons = [];

    public void FirstView(UnitDetails.Page firstPage)
    {
        foreach (var button in m_footerButtons)
            button?.FirstView(firstPage);
        m_rootGO?.SetActive(false);
    }

    public void Show(bool isInformationOnly)
    {
        if (isInformationOnly)
        {
            m_rootGO?.SetActive(false);
            return;
        }
        m_rootGO?.SetActive(true);
        VornUI.Play(Owner, ANIMATION_IN);
    }

    public void Hide() => VornUI.Play(Owner, ANIMATION_OUT, () => m_rootGO?.SetActive(false));

    public void SetOn(UnitDetails.Page pageIndex)
    {
        foreach (var button in m_footerButtons)
            button?.SetOn(pageIndex);
    }

    /// <summary>Locks the third tab while main story 1-3-5 is not cleared on Normal.</summary>
    public void ButtonEnableAsTutorialProgresses()
    {
        var playdata = User.This()?.playdata;
        var cleared = playdata != null &&
            PlayData.IsCleared(playdata.GetEpisodeInfo(UnitDetails.TAB_UNLOCK_EPISODE_ID, PlayData.Difficulty.Normal).state);
        if (!cleared && LOCKED_BUTTON_INDEX < m_footerButtons.Length)
            m_footerButtons[LOCKED_BUTTON_INDEX]?.DisableAsTutorialProgresses();
    }

    /// <summary>Greys the tabs of pages that the screen does not have, so that a tap on one changes nothing.</summary>
    public void SetAvailable(IEnumerable<UnitDetails.Page> pages)
    {
        var available = pages.ToHashSet();
        foreach (var button in m_footerButtons)
            button?.SetAvailable(available.Contains(button.m_pageIndex));
    }
}

/// <summary>One page tab: its selected and unselected looks and, on some tabs, a lock panel.</summary>
public sealed class UnitDetailsFooterButton : Behaviour
{
    public static readonly Color UNAVAILABLE_TEXT_COLOR = Color.FromHex("#6E7790");

    public UnitDetails.Page m_pageIndex;
    public SceneObject? m_offGO;
    public SceneObject? m_onGO;
    [OptionalHandle("only a tab that a tutorial step locks has a lock panel")]
    public SceneObject? m_closePanelGO;
    [NotCopied] private bool m_available = true;

    public bool IsLocked => m_closePanelGO?.ActiveSelf == true;

    public bool IsAvailable => m_available;

    public void FirstView(UnitDetails.Page firstPage)
    {
        SetOn(firstPage);
        m_closePanelGO?.SetActive(false);
    }

    public void SetOn(UnitDetails.Page activePageIndex)
    {
        if (IsLocked)
            return;
        m_onGO?.SetActive(activePageIndex == m_pageIndex);
        m_offGO?.SetActive(activePageIndex != m_pageIndex);
    }

    public void DisableAsTutorialProgresses() => m_closePanelGO?.SetActive(true);

    /// <summary>An unavailable tab writes its name dimmed; it still takes taps, so a locked one can say why.</summary>
    public void SetAvailable(bool available)
    {
        m_available = available;
        if (m_offGO == null)
            return;
        foreach (var label in m_offGO.GetComponentsInChildren<Label>(includeInactive: true))
            label.Color = available ? Vorn.UIColor.Ink : UNAVAILABLE_TEXT_COLOR;
    }

    public void OnClick()
    {
        if (IsLocked)
        {
            var message = m_pageIndex switch
            {
                UnitDetails.Page.SpecActualize => CommonStrings.MEMBER_SPEC_ACTUALIZE_CLOSE_MESSAGE,
                UnitDetails.Page.RankPromote => CommonStrings.MEMBER_RANK_PROMOTE_CLOSE_MESSAGE,
                _ => null,
            };
            if (message != null)
                PopupSystem.This().CreateMessage(message, true);
            return;
        }
        if (!m_available)
            return;
        UnitDetails.This?.PageChange(m_pageIndex);
    }
}

/// <summary>The coloured background behind the model; each page gives its colour.</summary>
public sealed class UnitDetailsBG : Behaviour
{
    public const string BG_ANIMATION_IN = "UnitDetailsBGIn";
    public const string BG_ANIMATION_OUT = "UnitDetailsBGOut";

    public SceneObject? m_rootGO;
    public Graphic? m_renderer;

    public void Initialize()
    {
        m_rootGO?.SetActive(false);
        Owner.SetActive(true);
    }

    public void Show()
    {
        m_rootGO?.SetActive(true);
        VornUI.Play(Owner, BG_ANIMATION_IN);
    }

    public void Hide() => VornUI.Play(Owner, BG_ANIMATION_OUT);

    public void SetColor(Color color)
    {
        if (m_renderer != null)
            m_renderer.Color = color;
    }
}
