using System.Collections;
using System.Globalization;
using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The touch area over a slot's unit: a drag carries the unit from slot to slot (it swaps with each slot it
/// enters), a tap opens the change list. A support slot neither drags nor is entered; a tap on it explains why.
/// </summary>
public sealed class FormationUnitDragAndDrop : VornButtonHold, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string UNIT_NORMAL_ANIMATION = "idle";
    public const string UNIT_CATCH_ANIMATION = "idle";
    public const float UNIT_CATCH_TOUCH_OFFSET_Y = -140;
    public const string CATCH_SE = "Assets/Vorn/Sounds/SE/System/12.ogg";
    public const string DROP_SE = "Assets/Vorn/Sounds/SE/System/13.ogg";

    public int m_index;
    /// <summary>The invisible graphic that catches the touches of the slot.</summary>
    public UIImage? m_cast;

    [NotCopied] private SceneObject? m_catchUnit;

    public int Index => m_index;

    public void SetEnable(bool enable)
    {
        Enabled = enable;
        if (m_cast != null)
            m_cast.RaycastTarget = enable;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        StopTimer();
        var screen = FormationBehaviour.This;
        if (screen is null || screen.IsNPC(m_index))
            return;
        m_catchUnit = screen.DragUnit(m_index);
        if (m_catchUnit == null)
            return;
        SoundSystem.This().PlaySE(CATCH_SE);
        Follow(e.Position);
        SetAnimation(m_catchUnit, UNIT_CATCH_ANIMATION);
        screen.JoinOff(true);
        screen.UnitDrugging(true);
    }

    public void OnDrag(PointerEventData e)
    {
        if (m_catchUnit != null)
            Follow(e.Position);
    }

    public void OnEndDrag(PointerEventData e)
    {
        var screen = FormationBehaviour.This;
        if (m_catchUnit != null && screen is not null)
        {
            SoundSystem.This().PlaySE(DROP_SE);
            SetAnimation(m_catchUnit, UNIT_NORMAL_ANIMATION);
            m_catchUnit.Transform.LocalPosition = Vector3.Zero;
            screen.Idle();
            screen.UnitDrugging(false);
        }
        m_catchUnit = null;
    }

    public override void OnPointerEnter(PointerEventData e)
    {
        base.OnPointerEnter(e);
        var screen = FormationBehaviour.This;
        if (screen is { IsUnitDragging: true } && !screen.IsNPC(m_index))
            screen.DragMoveUnit(m_index);
    }

    public override void OnPointerClick(PointerEventData e)
    {
        var screen = FormationBehaviour.This;
        if (screen is null)
            return;
        if (screen.IsNPC(m_index))
        {
            PopupSystem.This().CreateMessage(CommonStrings.FORMATION_NPC_CLICK_MESSAGE, true);
            return;
        }
        if (m_catchUnit == null)
            screen.OnChangeClick(m_index);
    }

    /// <summary>The carried model hangs a little below the finger, in the drag field's own space.</summary>
    private void Follow(Vector2 screenPoint)
    {
        if (m_catchUnit == null || Owner.Transform is not RectTransform rt || FormationBehaviour.This?.Camera is not { } camera)
            return;
        if (!rt.ScreenPointToLocalPoint(screenPoint, out var local))
            return;
        local.Y += UNIT_CATCH_TOUCH_OFFSET_Y;
        var onScreen = Vector3.Transform(new Vector3(local, 0), rt.WorldMatrix);
        var world = camera.ScreenToWorldPoint(new Vector3(onScreen.X, onScreen.Y, 0));
        m_catchUnit.Transform.Position = new Vector3(world.X, world.Y, 0);
    }

    private static void SetAnimation(SceneObject model, string animation)
    {
        if (model.GetComponentInChildren<SkeletalModel>() is { } skeleton && skeleton.IsReady)
            skeleton.SetAnimation(0, animation, true);
    }
}

/// <summary>The plate under a slot's unit: role, level (orange at the top of its curve), rarity, motivation or the support marker.</summary>
public sealed class FormationUnitStatus : Behaviour
{
    public const string LEVEL_COLOR = "#426579";
    public const string LEVEL_MAX_COLOR = "#FF8C00";
    public static readonly string[] MOTIVATION_NAMES = ["過度", "疲勞", "普通", "良好"];

    public Label? m_role;
    public Label? m_level;
    public Label? m_levelValue;
    public Label? m_rare;
    public SceneObject? m_npcGO;
    public Label? m_motivation;
    public SceneObject? m_plateGO;

    [NotCopied] private Color m_levelColor = Color.FromHex(LEVEL_COLOR);
    [NotCopied] private Color m_levelMaxColor = Color.FromHex(LEVEL_MAX_COLOR);

    public int MotivationRank { get; private set; }

    public void Initialize()
    {
        m_levelColor = Color.FromHex(LEVEL_COLOR);
        m_levelMaxColor = Color.FromHex(LEVEL_MAX_COLOR);
    }

    public void SetUnit(long user_unit_id)
    {
        var unit = user_unit_id > 0 ? User.This()?.unit?.Find(user_unit_id) : null;
        var db = MasterDB.This();
        var record = unit is null ? null : db.Unit?.Find(unit.unit_id);
        if (unit is null || record is null)
        {
            RemoveUnit();
            return;
        }
        var cap = db.UnitExp?.Last(record.exp_id);
        MotivationRank = db.UnitMotivation?.FindMotivation(unit.real_motivation)?.motivation_rank ?? 0;
        var colour = cap is not null && unit.level == cap.level ? m_levelMaxColor : m_levelColor;
        if (m_level != null)
            m_level.Color = colour;
        if (m_levelValue != null)
        {
            m_levelValue.Color = colour;
            m_levelValue.Text = unit.level.ToString(CultureInfo.InvariantCulture);
        }
        Set(m_role, RoleName(record.role));
        Set(m_rare, new string('★', Math.Clamp(unit.rare, 0, 5)));
        m_npcGO?.SetActive(unit.is_npc);
        m_motivation?.Owner.SetActive(!unit.is_npc);
        Set(m_motivation, MOTIVATION_NAMES[Math.Clamp(MotivationRank, 0, MOTIVATION_NAMES.Length - 1)]);
        m_plateGO?.SetActive(true);
    }

    public void RemoveUnit()
    {
        Set(m_levelValue, "");
        Set(m_role, "");
        Set(m_rare, "");
        m_npcGO?.SetActive(false);
        MotivationRank = 0;
        m_plateGO?.SetActive(false);
    }

    private static string RoleName(int role) =>
        MasterDB.This().CommonString?.Find("ROLE_" + role.ToString(CultureInfo.InvariantCulture) + "_NAME")?.value
        ?? role.ToString(CultureInfo.InvariantCulture);

    private static void Set(Label? label, string text)
    {
        if (label != null)
            label.Text = text;
    }
}

/// <summary>The quest panel beside the team: the quest's title and difficulty, the edit button and the start button.</summary>
public sealed class FormationQuest : Behaviour
{
    public const string FORMATION_QUEST_FIRST_IN_ANIMATION = "FormationQuestFirstIn";
    public const string FORMATION_QUEST_IN_ANIMATION = "FormationQuestIn";
    public const string FORMATION_QUEST_OUT_ANIMATION = "FormationQuestOut";
    public static readonly string[] DIFFICULTY_NAMES = ["NORMAL", "HARD", "LUNATIC"];

    public SceneObject? m_panelGO;
    public Label? m_titleText;
    public SceneObject? m_extraGO;
    public SceneObject? m_difficultyGO;
    public Label? m_difficultyText;

    [NotCopied] private bool m_isFirst = true;
    [NotCopied] private bool m_doShow;

    public bool IsShown => m_panelGO?.ActiveSelf == true;

    public void Initialize()
    {
        m_isFirst = true;
        m_doShow = false;
        m_panelGO?.SetActive(false);
    }

    /// <summary>Title, extra label and difficulty of the quest being prepared.</summary>
    public IEnumerator LoadBattle()
    {
        var db = MasterDB.This();
        if (FormationArgs.episodeID < 1)
        {
            Set(m_titleText, FormationArgs.dailyQuestStageID >= 1 ? db.DailyQuestStage?.Find(FormationArgs.dailyQuestStageID)?.title ?? "" : "");
            m_extraGO?.SetActive(false);
            m_difficultyGO?.SetActive(false);
        }
        else
        {
            var episode = db.Episode?.Find(FormationArgs.episodeID);
            Set(m_titleText, episode?.title ?? "");
            bool extra = episode is { section_id: >= 1 } && db.Section?.Find(episode.section_id)?.mode == 1;
            m_extraGO?.SetActive(extra);
            m_difficultyGO?.SetActive(true);
            Set(m_difficultyText, DIFFICULTY_NAMES[Math.Clamp(FormationArgs.difficulty, 0, DIFFICULTY_NAMES.Length - 1)]);
        }
        m_doShow = true;
        yield break;
    }

    public void Show()
    {
        if (!m_doShow || m_panelGO == null || m_panelGO.ActiveSelf)
            return;
        m_panelGO.SetActive(true);
        VornUI.Play(m_panelGO, m_isFirst ? FORMATION_QUEST_FIRST_IN_ANIMATION : FORMATION_QUEST_IN_ANIMATION);
        m_isFirst = false;
    }

    public void Hide(bool isSceneOut)
    {
        if (!m_doShow || m_panelGO == null || !m_panelGO.ActiveSelf)
            return;
        var panel = m_panelGO;
        VornUI.Play(panel, FORMATION_QUEST_OUT_ANIMATION, () =>
        {
            if (!isSceneOut && panel.IsAlive)
                panel.SetActive(false);
        });
    }

    public void OnEditMode() => FormationBehaviour.This?.QuestToEdit();

    public void OnStartClick() => FormationBehaviour.This?.OnStartClick();

    private static void Set(Label? label, string text)
    {
        if (label != null)
            label.Text = text;
    }
}
