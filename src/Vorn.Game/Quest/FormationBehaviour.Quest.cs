using System.Collections;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>Quest mode: the quest panel beside the team, the edit state, and the checks and request that start the battle.</summary>
public sealed partial class FormationBehaviour
{
    public const string BATTLE_START_SE = "Assets/Vorn/Sounds/SE/System/5.ogg";

    /// <summary>The panel is filled before the team is shown; in quest mode the slots stay locked until the edit button.</summary>
    public IEnumerator CreateQuest()
    {
        m_quest?.Initialize();
        m_questEditing = false;
        m_pedestalMoving = false;
        if (!IsQuestMode)
            yield break;
        TitleHeaderBehaviour.SetTitle(CommonStrings.FORMATION_QUEST_TITLE_NAME);
        if (m_quest != null)
            yield return m_quest.LoadBattle();
        // Beside the panel the team moves aside; a narrow screen has the panel below the team instead.
        var aside = new System.Numerics.Vector2(NarrowPlace.IsNarrow(Owner) ? 0 : QUEST_MODE_OFFSET_X, 0);
        if (m_touchLayer2D != null)
            m_touchLayer2D.AnchoredPosition += aside;
        if (m_teamArrowsGO?.Transform is RectTransform arrows)
            arrows.AnchoredPosition += aside;
        foreach (var f in m_formations)
        {
            f.ddField?.SetEnable(false);
            f.joinButtonGO?.SetActive(false);
        }
        m_menuGO?.SetActive(false);
        m_pedestalMoving = true;
    }

    /// <summary>The edit button: the panel goes, the slots come alive.</summary>
    public void QuestToEdit() => StartRoutine(QuestToEditRoutine());

    private IEnumerator QuestToEditRoutine()
    {
        using var hold = PentopSystem.This().Hold();
        m_quest?.Hide(false);
        m_questEditing = true;
        m_pedestalMoving = true;
        MenuFirstView();
        m_menuGO?.SetActive(true);
        if (m_rootGO != null)
            yield return PlayAndWait(m_rootGO, "FormationQuestToEdit");
        Idle();
    }

    /// <summary>Back from the edit state (the team saved first): the panel returns and the slots lock again.</summary>
    public void QuestFromEdit() => StartRoutine(QuestFromEditRoutine());

    private IEnumerator QuestFromEditRoutine()
    {
        using var hold = PentopSystem.This().Hold();
        m_quest?.Show();
        m_questEditing = false;
        m_pedestalMoving = true;
        m_menuGO?.SetActive(false);
        Idle();
        JoinOff(false);
        DetailsActive(false);
        if (m_rootGO != null)
            yield return PlayAndWait(m_rootGO, "FormationQuestFromEdit");
    }

    /// <summary>The start button: points, then a team at all, then box space and motivation, then the request.</summary>
    public void OnStartClick()
    {
        var user = User.This();
        if (user is null)
            return;
        var popups = PopupSystem.This();
        if (TotalCost > (user.phantasm_point?.points ?? 0))
        {
            popups.CreateMessage(CommonStrings.PHANTASM_POINT_SHORTAGE, true);
            return;
        }
        if (TotalPower <= 0)
        {
            popups.CreateMessage(CommonStrings.FORMATION_ERROR_MESSAGE_POWER, true);
            return;
        }
        BattleStart();
    }

    public void BattleStart()
    {
        FormationArgs.activeTeamNumber = m_activeTeamNumber;
        if (m_activeTeamNumber != 0)
        {
            var registry = RegistrySystem.This();
            registry.SetValue(ACTIVE_TEAM_NUMBER_REGISTRY_KEY, m_activeTeamNumber);
            registry.Write();
        }
        // A box holding more than it takes opens the box-full dialog, with its ways to make room.
        if (!GachaBehavior.ExistBlankArea())
        {
            Log.Info("formation: a box is over its capacity; the battle does not start");
            return;
        }
        for (int i = 0; i < UNIT_COUNT; i++)
        {
            if (m_units[i].user_unit_id > 0 && !IsNPC(i) && m_formations[i].status is { MotivationRank: 0 })
            {
                PopupSystem.This().CreateYesNoDialog(CommonStrings.CONFIRM, CommonStrings.FORMATION_MOTIVATION_ZERO_DIALOG_MESSAGE,
                    dialog =>
                    {
                        PopupSystem.This().DestroyDialog(dialog);
                        BattleStartDo();
                    },
                    dialog => PopupSystem.This().DestroyDialog(dialog));
                return;
            }
        }
        BattleStartDo();
    }

    /// <summary>
    /// Sends battle_start and opens the battle only on the server's consent; a refusal is shown and the team stays
    /// on screen, so no battle runs that the server does not know of.
    /// </summary>
    public void BattleStartDo()
    {
        SoundSystem.This().PlaySE(BATTLE_START_SE);
        NetworkSystem.This().Call(FormationArgs.NewBattleStart(), _ =>
        {
            SceneOutAnimationPlay();
            SceneSystem.This().LoadScene(BattleScene.PATH, null);
        });
    }
}
