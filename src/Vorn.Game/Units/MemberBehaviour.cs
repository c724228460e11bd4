using Vorn;
using System.Collections;
using Applet;
using Vorn.Engine;

/// <summary>
/// The member scene's controller: the owned units in the shared unit list, a unit's details, the farewell of
/// units, and the back action routed through whatever is open.
/// </summary>
public sealed class MemberBehaviour : ScreenBehaviour
{
    public const string SCENE_PATH = "Assets/Vorn/Scenes/MemberScene.halvex";
    public const string TITLE_KEY = "MEMBER_TITLE";

    public static MemberBehaviour? This => Current<MemberBehaviour>();

    public Transform m_bgTR = null!;
    public SceneObject m_recycleBgGO = null!;
    public RectTransform m_uiPanelRT = null!;
    public Transform m_unitParentTR = null!;

    public float m_contentPosition;
    public bool m_doAnimationReset;

    protected override ScreenHeaders Headers => ScreenHeaders.Both;

    protected override string TitleKey => TITLE_KEY;

    protected override Action Back => OnBackClick;

    protected override IEnumerator Open()
    {
        var panel = m_uiPanelRT ?? Owner.RectTransform!;
        if (m_bgTR != null)
            yield return GeneralPurposeBG.Load(m_bgTR, null);
        yield return UnitList.Load(panel, m_recycleBgGO);
        if (m_unitParentTR != null)
            yield return UnitDetails.Load(panel, m_unitParentTR, m_bgTR ?? panel);
        yield return LoadHeaders(panel);
        yield return TutorialGuide.MemberStart();
        ShowList(true);
        HeadersIn();
    }

    public void ShowList(bool doAnimationReset)
    {
        TitleHeaderBehaviour.SetTitleWithKey(TITLE_KEY);
        ItemHeaderBehaviour.PanelVisible(false);
        UnitList.This?.Show(UnitList.ShowMode.MemberScene, null, ShowListCallback, doAnimationReset);
    }

    /// <summary>A unit chosen in the member list opens its details; closing them brings the list back where it was.</summary>
    public void ShowListCallback(UnitListItem? item)
    {
        if (item is null)
            return;
        m_doAnimationReset = false;
        m_contentPosition = UnitList.This?.GetContentPosition() ?? 0;
        if (UnitDetails.This is not { } details)
        {
            Log.Error("member: no unit details in the scene; the list comes back");
            ShowList(false);
            UnitList.This?.SetContentPosition(m_contentPosition);
            return;
        }
        details.Show(item.user_unit_id, () =>
        {
            ShowList(m_doAnimationReset);
            if (!m_doAnimationReset)
                UnitList.This?.SetContentPosition(m_contentPosition);
        }, UnitDetails.Page.Information, false);
        ItemHeaderBehaviour.PanelVisible(true);
    }

    /// <summary>A growth operation asked for the list to be rebuilt while details were open.</summary>
    public void ReloadList()
    {
        m_doAnimationReset = true;
        if (UnitList.This is { } list)
        {
            list.ContentReset();
            list.Load(UnitList.ShowMode.MemberScene, null, null);
        }
    }

    /// <summary>Back: a card list closes, the farewell goes back to the member list, a choosing list closes, the viewer goes back to the details and the details to the list, otherwise home.</summary>
    public void OnBackClick()
    {
        var list = UnitList.This;
        var details = UnitDetails.This;
        if (PictureList.This is { IsActive: true } pictures)
        {
            pictures.Hide();
            return;
        }
        if (list?.Back() == true)
            return;
        if (details?.Back() == true)
            return;
        list?.SceneClose();
        TitleHeaderBehaviour.MoveOut();
        ItemHeaderBehaviour.MoveOut();
        SceneSystem.This().LoadScene(AppLogin.HOME_SCENE, null);
    }
}

/// <summary>
/// The member scene: the backgrounds on a canvas drawn with the world, behind the unit model that details
/// show; above both, the panel that holds the list, the details and the headers.
/// </summary>
public static class MemberScene
{
    public const string RECYCLE_BG_TEXT = "告別";

    /// <summary>Half the world's visible height: a hundred reference pixels a world unit.</summary>
    public const float CAMERA_SIZE = 5.4f;

    [Scene(MemberBehaviour.SCENE_PATH)]
    private static void Build(Scene scene)
    {
        var camera = new SceneObject("MemberCamera");
        camera.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, -10);
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = CAMERA_SIZE;
        cam.BackgroundColor = UIColor.BackdropCool;
        scene.AddRoot(camera);

        var back = UiNode.Canvas("MemberBGCanvas", -100);
        back.Object.GetComponent<Canvas>()!.RenderMode = CanvasRenderMode.Camera;
        back.Fill("Back").Image(UIColor.BackdropCool, raycast: false);
        var bg = back.Fill("BG");
        var recycleBg = back.Fill("RecycleBG");
        recycleBg.Image(UIColor.Enemy, raycast: false);
        recycleBg.Hidden();
        scene.AddRoot(back.Object);

        // Narrow, the unit list takes its narrow form (its columns fit the width), and so do the details.
        var root = UiNode.Canvas("MemberCanvas").NarrowForm();
        var units = new SceneObject("UnitObject");
        units.AddComponent<UnitScaler>().m_canvas = root.Object.GetComponent<Canvas>();
        scene.AddRoot(units);

        var panel = root.Fill("UIPanel");
        var member = root.Add<MemberBehaviour>();
        member.m_bgTR = bg.Object.Transform;
        member.m_recycleBgGO = recycleBg.Object;
        member.m_uiPanelRT = panel.Rect;
        member.m_unitParentTR = units.Transform;
        scene.AddRoot(root.Object);
    }
}
