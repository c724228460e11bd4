using Vorn;
using System.Collections;
using Applet;
using Vorn.Engine;

/// <summary>
/// The member scene's controller: the owned units in the shared unit list, the farewell of units, and the
/// back action routed through whatever is open. Unit details are not part of this screen yet: choosing a unit
/// is logged and the list stays.
/// </summary>
public sealed class MemberBehaviour : ScreenBehaviour
{
    public const string SCENE_PATH = "Assets/Vorn/Scenes/MemberScene.halvex";
    public const string TITLE_KEY = "MEMBER_TITLE";

    private static MemberBehaviour? s_this;

    static MemberBehaviour() => EngineTestReset.Register(static () => s_this = null);

    public static MemberBehaviour? This => s_this is { IsDestroyed: false } ? s_this : null;

    public Transform? m_bgTR;
    public SceneObject? m_recycleBgGO;
    public RectTransform? m_uiPanelRT;
    public Transform? m_unitParentTR;
    [NotCopied] private RectTransform? m_titleHeaderRT;
    [NotCopied] private RectTransform? m_itemHeaderRT;

    public float m_contentPosition;
    public bool m_doAnimationReset;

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
        yield return UnitList.Load(panel, m_recycleBgGO);
        yield return VornHeader.LoadTitleHeader(panel, TITLE_KEY, rt => m_titleHeaderRT = rt, OnBackClick, null);
        yield return VornHeader.LoadItemHeader(panel, rt => m_itemHeaderRT = rt);
        yield return TutorialGuide.MemberStart();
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
        UnitList.This?.Show(UnitList.ShowMode.MemberScene, null, ShowListCallback, doAnimationReset);
    }

    /// <summary>A unit chosen in the member list; its details screen is not built yet, so the list comes back where it was.</summary>
    public void ShowListCallback(UnitListItem? item)
    {
        m_doAnimationReset = false;
        m_contentPosition = UnitList.This?.GetContentPosition() ?? 0;
        Log.Info("member: unit " + (item?.user_unit_id ?? 0) + " chosen; no details screen to open");
        ShowList(m_doAnimationReset);
        UnitList.This?.SetContentPosition(m_contentPosition);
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

    /// <summary>Back: the farewell goes back to the member list, a choosing list closes, otherwise home.</summary>
    public void OnBackClick()
    {
        var list = UnitList.This;
        if (list is { IsRecycleMode: true })
        {
            list.ReturnFromRecycleToMemberScene();
            return;
        }
        if (list is { IsSelectMode: true })
        {
            list.Hide();
            return;
        }
        list?.SceneClose();
        TitleHeaderBehaviour.MoveOut();
        ItemHeaderBehaviour.MoveOut();
        SceneSystem.This().LoadScene(AppLogin.HOME_SCENE, null);
    }
}

/// <summary>The member scene: background, the panel that holds the list and headers, and the farewell background.</summary>
public static class MemberScene
{
    public const string RECYCLE_BG_TEXT = "告別";

    [Scene(MemberBehaviour.SCENE_PATH)]
    private static void Build(Scene scene)
    {
        var root = UiNode.Canvas("MemberCanvas");
        root.Fill("Back").Image(Color.FromHex("#141B2B"), raycast: false);
        var bg = root.Fill("BG");
        var recycleBg = root.Fill("RecycleBG");
        recycleBg.Image(Color.FromHex("#3A1C2A"), raycast: false);
        recycleBg.Hidden();
        var panel = root.Fill("UIPanel");
        var member = root.Add<MemberBehaviour>();
        member.m_bgTR = bg.Object.Transform;
        member.m_recycleBgGO = recycleBg.Object;
        member.m_uiPanelRT = panel.Rect;
        scene.AddRoot(root.Object);
    }
}
