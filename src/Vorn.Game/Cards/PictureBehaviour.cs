using System.Collections;
using Applet;
using Vorn.Engine;

/// <summary>
/// The picture scene's controller: the player's cards in the shared picture list, its farewell, a card's
/// details opened from the list (which comes back where it was when they close), and the back action routed
/// through whatever is open.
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
        yield return PictureDetails.Load(panel);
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

    /// <summary>A card chosen in the plain list: its details open, and closing them brings the list back where it was.</summary>
    public void ShowListCallback(PictureListItem? item)
    {
        m_contentPosition = PictureList.This?.GetContentPosition() ?? 0;
        if (item is null || PictureDetails.This is not { } details)
        {
            StartRoutine(ShowListAgain());
            return;
        }
        details.Show(item.user_picture_id, () =>
        {
            ShowList(false);
            PictureList.This?.SetContentPosition(m_contentPosition);
        });
        ItemHeaderBehaviour.PanelVisible(true);
    }

    // The list hides itself once the choice has been passed on, so it can only be shown again after that.
    private IEnumerator ShowListAgain()
    {
        yield return null;
        ShowList(false);
        PictureList.This?.SetContentPosition(m_contentPosition);
    }

    /// <summary>Back: the farewell goes back to the plain list, a choosing list closes, open details close, otherwise home.</summary>
    public void OnBackClick()
    {
        var list = PictureList.This;
        if (list?.Back() == true)
            return;
        if (PictureDetails.This is { } details && details.Viewer.IsOpen)
        {
            details.Viewer.OnClick();
            return;
        }
        if (PictureDetails.This is { } shown && shown.IsActive())
        {
            shown.Hide();
            return;
        }
        list?.SceneClose();
        TitleHeaderBehaviour.MoveOut();
        ItemHeaderBehaviour.MoveOut();
        SceneSystem.This().LoadScene(AppLogin.HOME_SCENE, null);
    }
}
