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

    public static PictureBehaviour? This => Current<PictureBehaviour>();

    public Transform m_bgTR = null!;
    public SceneObject m_recycleBgGO = null!;
    public RectTransform m_uiPanelRT = null!;

    public float m_contentPosition;

    protected override ScreenHeaders Headers => ScreenHeaders.Both;

    protected override string TitleKey => TITLE_KEY;

    protected override Action Back => OnBackClick;

    protected override IEnumerator Open()
    {
        var panel = m_uiPanelRT ?? Owner.RectTransform!;
        if (m_bgTR != null)
            yield return GeneralPurposeBG.Load(m_bgTR, null);
        yield return PictureList.Load(panel, m_recycleBgGO);
        yield return LoadHeaders(panel);
        ShowList(true);
        HeadersIn();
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
