using System.Collections;
using Applet;
using Vorn.Engine;

/// <summary>A mission as a cell shows it: the server's record and whether its reward is waiting.</summary>
[Serializable]
public class MissionTag : Mission
{
    public const int STATUS_UNLOCKED = 0;
    public const int STATUS_CLEARED = 1;

    /// <summary>0: open and not cleared; 1: cleared, its reward waiting.</summary>
    public int status;

    public MissionTag()
    {
    }

    public MissionTag(Mission mission, int status)
    {
        id = mission.id;
        type = mission.type;
        name = mission.name ?? "";
        complete_type = mission.complete_type;
        complete_id = mission.complete_id;
        complete_value = mission.complete_value;
        reward_group1_id = mission.reward_group1_id;
        reward_group1_value = mission.reward_group1_value;
        reward_group2_id = mission.reward_group2_id;
        reward_group2_value = mission.reward_group2_value;
        reward_group3_id = mission.reward_group3_id;
        reward_group3_value = mission.reward_group3_value;
        reward_group4_id = mission.reward_group4_id;
        reward_group4_value = mission.reward_group4_value;
        display_order = mission.display_order;
        open_mission_id = mission.open_mission_id;
        event_id = mission.event_id;
        current_value = mission.current_value;
        this.status = status;
    }
}

/// <summary>
/// The mission screen: the player's open and cleared missions under six menus (all, and one per mission kind),
/// cleared ones first. A cleared mission's reward is collected from its cell, or every cleared one's at once;
/// an open one's cell jumps to where the mission is played. The server decides everything: each reply brings
/// the whole lists again.
/// </summary>
public sealed class MissionBehavior : ScreenBehaviour
{
    public const string SCENE_PATH = HomeRoutes.MISSION;
    public const string TITLE_KEY = "TITLE_MISSION";
    public const string FIRST_VISIT_HELP_KEY = "Mission";
    public const float FADE_TIME = 0.5f;
    public const float HEADER_CHANGE_TIME = 0.2f;
    public const string MENU_PANEL_CLIP = "MenuPanel";
    public const string SCROLL_VIEW_CLIP = "MissionScrollView";

    public const int c_menu_all = 0;
    public const int c_menu_main = 1;
    public const int c_menu_sub = 2;
    public const int c_menu_daily = 3;
    public const int c_menu_weekly = 4;
    public const int c_menu_event = 5;
    public const int MENU_COUNT = 6;

    public static readonly string[] SubTutorialPages = ["Mission_1"];

    /// <summary>Reward icons of the cells still loading; input stays off while any is.</summary>
    public static int loadCount;

    static MissionBehavior() => EngineTestReset.Register(static () => loadCount = 0);

    public static MissionBehavior? This => Current<MissionBehavior>();

    public RectTransform headerParent = null!;
    public SceneObject menuPanel = null!;
    public SceneObject missionScrollView = null!;
    public MissionCellBehavior missionCell = null!;
    public RectTransform missionContent = null!;
    public SceneObject emptyLabel = null!;
    public VornButton receiveAllButton = null!;
    /// <summary>One badge per menu, at the menu's number.</summary>
    public SceneObject[] badgeIcons = null!;
    /// <summary>One toggle per menu, at the menu's number.</summary>
    public Vorn.Engine.Toggle[] menuToggles = null!;

    [NotCopied] public List<MissionTag> m_msntags = new();
    [NotCopied] public List<MissionTag> m_dsptags = new();
    [NotCopied] public int m_menuid;
    [NotCopied] public bool m_rcvflg;

    protected override ScreenHeaders Headers => ScreenHeaders.Both;

    protected override string TitleKey => TITLE_KEY;

    protected override string[]? HelpPages => SubTutorialPages;

    protected override float FadeTime => FADE_TIME;

    protected override Action Back => OnBackButton;

    protected override void Prepare() => GameSystem.This();

    protected override IEnumerator Load()
    {
        m_menuid = c_menu_all;
        m_rcvflg = false;
        // A load stopped by an earlier scene change never counted down: this scene starts from none.
        loadCount = 0;
        missionCell.Owner.SetActive(false);
        yield return LoadHeaders(headerParent);
        // A refusal is told and leaves the lists empty; the menus still work.
        yield return NetworkSystem.This().Call(new MissionTopRequest(), reply => CreateMissionTags(reply.mission.unlock_list, reply.mission.clear_list));
        menuToggles[c_menu_all].SetIsOnWithoutNotify(true);
        CreateMissionCells(m_menuid);
    }

    protected override IEnumerator Open()
    {
        TitleHeaderBehaviour.This()?.SubTutorialFirstShow(FIRST_VISIT_HELP_KEY);
        HeadersIn();
        VornUI.Play(menuPanel, MENU_PANEL_CLIP + "In");
        VornUI.Play(missionScrollView, SCROLL_VIEW_CLIP + "In");
        yield break;
    }

    protected override void Shown() => VornHeader.SetChangeTime(HEADER_CHANGE_TIME);

    /// <summary>The tags of a reply: open missions first in reply order, then cleared ones; the badges of the cleared ones' menus.</summary>
    public void CreateMissionTags(IEnumerable<Mission>? unlocked, IEnumerable<Mission>? cleared)
    {
        m_msntags.Clear();
        foreach (var badge in badgeIcons)
            badge.SetActive(false);
        foreach (var mission in unlocked ?? [])
        {
            if (mission != null)
                m_msntags.Add(new MissionTag(mission, MissionTag.STATUS_UNLOCKED));
        }
        bool anyCleared = false;
        foreach (var mission in cleared ?? [])
        {
            if (mission == null)
                continue;
            m_msntags.Add(new MissionTag(mission, MissionTag.STATUS_CLEARED));
            anyCleared = true;
            // A kind without a menu of its own has no badge to show.
            if (mission.type > 0 && mission.type < badgeIcons.Length)
                badgeIcons[mission.type].SetActive(true);
        }
        badgeIcons[c_menu_all].SetActive(anyCleared);
    }

    /// <summary>The missions a menu lists, in the order they show: waiting rewards first, then by display order.</summary>
    public static List<MissionTag> MenuTags(IEnumerable<MissionTag> tags, int menu) =>
        tags.Where(t => menu == c_menu_all || t.type == menu)
            .OrderByDescending(t => t.status == MissionTag.STATUS_CLEARED)
            .ThenBy(t => t.display_order)
            .ToList();

    public void CreateMissionCells(int menu)
    {
        Node.DeleteChildren(missionContent);
        m_dsptags = MenuTags(m_msntags, menu);
        var rewards = MasterDB.This().MissionReward?.ToList() ?? [];
        foreach (var tag in m_dsptags)
            CreateMissionCell(tag, rewards);
        emptyLabel.SetActive(m_dsptags.Count == 0);
        receiveAllButton.Interactable = m_dsptags.Any(t => t.status == MissionTag.STATUS_CLEARED);
    }

    private void CreateMissionCell(MissionTag tag, List<MissionRewardRecord> rewards)
    {
        var copy = SceneObject.Instantiate(missionCell.Owner, missionContent.Owner);
        copy.Name = "MissionCell" + tag.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        copy.SetActive(true);
        copy.GetComponent<MissionCellBehavior>()!.UpdateTag(this, tag, rewards);
    }

    /// <summary>The cells of another menu; the menu on show is left as it is.</summary>
    public void OnMenuToggle(int menu)
    {
        if (menu == m_menuid || menu < c_menu_all || menu >= MENU_COUNT)
            return;
        m_menuid = menu;
        CreateMissionCells(menu);
    }

    /// <summary>Collects one cleared mission's reward (its id), or every cleared one of the menu on show (0).</summary>
    public void OnReceiveButton(int missionId)
    {
        if (m_rcvflg)
            return;
        m_rcvflg = true;
        StartRoutine(Receive(missionId));
    }

    private IEnumerator Receive(int missionId)
    {
        try
        {
            var request = new MissionEndRequest(missionId, missionId == 0 ? 1 : 0, m_menuid);
            yield return NetworkSystem.This().Call(request, reply =>
            {
                m_rcvflg = false;
                CreateMissionTags(reply.mission.unlock_list, reply.mission.clear_list);
                CreateMissionCells(m_menuid);
                VornMarketing.MissionEnd(missionId);
                if (!string.IsNullOrEmpty(reply.not_receive_message))
                    PopupSystem.This().CreateMessage(reply.not_receive_message, true);
                if (reply.reward_list is { Count: > 0 })
                    RewardDialogBehaviour.Create(reply.reward_list, null);
            });
        }
        finally
        {
            // Refused, or ended by the transport's own dialogs: the lists stay as they were and the next tap counts.
            m_rcvflg = false;
        }
    }

    public void OnBackButton()
    {
        HeadersOut();
        VornUI.Play(menuPanel, MENU_PANEL_CLIP + "Out");
        VornUI.Play(missionScrollView, SCROLL_VIEW_CLIP + "Out");
        SceneSystem.This().LoadScene(HomeRoutes.HOME, null);
    }
}
