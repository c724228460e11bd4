using System.Collections;
using Applet;
using Vorn.Engine;

/// <summary>
/// The picture scene's controller: the player's cards in the shared picture list, its farewell, and the back
/// action routed through whatever is open. The card details are not part of this screen yet: choosing a card
/// is logged and the list comes back where it was.
/// </summary>
public sealed class PictureBehaviour : ScreenBehaviour
{
    public const string SCENE_PATH = "Assets/Vorn/Scenes/PictureScene.halvex";
    public const string TITLE_KEY = "PICTURE_TITLE";

    private static PictureBehaviour? s_this;

    static PictureBehaviour() => EngineTestReset.Register(static () => s_this = null);

    public static PictureBehaviour? This => s_this is { IsDestroyed: false } ? s_this : null;

    public Transform? m_bgTR;
    public SceneObject? m_recycleBgGO;
    public RectTransform? m_uiPanelRT;
    [NotCopied] private RectTransform? m_titleHeaderRT;
    [NotCopied] private RectTransform? m_itemHeaderRT;

    public float m_contentPosition;

    /// <summary>True once the start routine has shown the list.</summary>
    public bool IsStarted { get; private set; }

    protected override void Created() => s_this = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_this, this))
            s_this = null;
    }

    protected override IEnumerator Open()
    {
        var panel = m_uiPanelRT ?? Owner.RectTransform!;
        if (m_bgTR != null)
            yield return GeneralPurposeBG.Load(m_bgTR, null);
        yield return PictureList.Load(panel, m_recycleBgGO);
        yield return VornHeader.LoadTitleHeader(panel, TITLE_KEY, rt => m_titleHeaderRT = rt, OnBackClick, null);
        yield return VornHeader.LoadItemHeader(panel, rt => m_itemHeaderRT = rt);
        ShowList(true);
        if (m_titleHeaderRT != null)
            VornUI.Play(m_titleHeaderRT.Owner, "TitleHeaderIn");
        if (m_itemHeaderRT != null)
            VornUI.Play(m_itemHeaderRT.Owner, "ItemHeaderIn");
        IsStarted = true;
    }

    public void ShowList(bool doAnimationReset)
    {
        TitleHeaderBehaviour.SetTitleWithKey(TITLE_KEY);
        ItemHeaderBehaviour.PanelVisible(false);
        PictureList.This?.Show(PictureList.ShowMode.PictureScene, null, ShowListCallback, doAnimationReset);
    }

    /// <summary>A card chosen in the plain list; its details screen is not built yet, so the list comes back where it was.</summary>
    public void ShowListCallback(PictureListItem? item)
    {
        m_contentPosition = PictureList.This?.GetContentPosition() ?? 0;
        Log.Info("picture: card " + (item?.user_picture_id ?? 0) + " chosen; no details screen to open");
        StartRoutine(ShowListAgain());
    }

    // The list hides itself once the choice has been passed on, so it can only be shown again after that.
    private IEnumerator ShowListAgain()
    {
        yield return null;
        ShowList(false);
        PictureList.This?.SetContentPosition(m_contentPosition);
    }

    /// <summary>Back: the farewell goes back to the plain list, a choosing list closes, otherwise home.</summary>
    public void OnBackClick()
    {
        var list = PictureList.This;
        if (list?.Back() == true)
            return;
        list?.SceneClose();
        TitleHeaderBehaviour.MoveOut();
        ItemHeaderBehaviour.MoveOut();
        SceneSystem.This().LoadScene(AppLogin.HOME_SCENE, null);
    }
}
