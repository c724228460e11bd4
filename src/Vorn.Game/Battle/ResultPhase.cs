using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

namespace Battle;

/// <summary>
/// The battle phase that shows the result of a won battle: the challenge stars, the drops in the shared reward
/// dialog, the player's experience gauge with its level-ups, a panel per unit of the party with its own gauge, and
/// the choice between leaving (the story goes on past its battle hand-over) and fighting the same quest again.
/// The outcome has already been reported; the phase reads the kept reply.
/// </summary>
public class ResultPhase : Phase
{
    public const string RESULT_MAIN_PATH = "Assets/Vorn/Graphics/Result/Main/ResultMain.prefab";
    public const string RETRY_CONFIRM_PATH = "Assets/Vorn/Graphics/Battle/UI/Prefab/RetryConfirmDialog.prefab";
    public const string LOOP_SE = ResultUnit.LOOP_SE;
    public const string LEVEL_UP_SE = ResultUnit.LEVEL_UP_SE;
    public const string WIN_MOTION = "win";
    public const string MAIN_LOOP = "Main_Battle_loop";
    public const string MAIN_ACT1 = "Main_Battle_act1";
    public const string MAIN_ACT1_LOOP = "Main_Battle_act1_loop";
    public const string STAR_IN = "MissionStar_in";
    public const string STAR_BLANK_IN = "MissionStar_blank_in";
    public const string PLAYER_LEVEL_UP = "Player_levelup";
    public const string PLAYER_LOOP = "Player_loop";
    public const string WAVE_COUNT_HEAD = "Error";
    public const string WAVE_COUNT_TEXT = "ComicScript WaveCount";

    // Why a retry cannot start.
    public const string DAILY_SPENT = "再戰剩餘次數不足";
    public const string STAMINA_SHORT = "再戰所需靈p不足";
    public const string UNIT_BOX_FULL = "夥伴持有數已達上限";
    public const string PICTURE_BOX_FULL = "繪札持有數已達上限";
    public static string EXTRA_SPENT => CommonStrings.NOT_ENOUGH_REMAINING;
    public const string EVENT_OVER = "活動時間已結束";

    public const int c_result_unit_max = 6;
    public const int c_result_star_max = 3;

    public SceneObject? m_btnpnl;
    public long m_expadd;
    public long m_expnew;
    public long m_expnow;
    public Slider? m_plyrexpsldr;
    public Label? m_plyrlvnew;
    public Label? m_plyrlvnow;
    public ClipPlayer? m_resanm;
    public ClipPlayer? m_resplyranm;
    public SceneObject? m_resobj;
    /// <summary>Whether a retry is possible (from the buttons' set-up) and then whether it was chosen.</summary>
    public bool m_retry;
    public List<ResultUnit> m_rsltunits = new();
    /// <summary>Why the last retry test failed.</summary>
    public string m_rtrymsg = "";
    public int m_unitscost;

    // True once the player has chosen to leave or a retry has been consented to by the server.
    private bool m_chosen;
    // A retry request is on its way: further taps wait for its answer.
    private bool m_retrySent;

    public override IEnumerator OnUpdate(BattleBehaviour battle)
    {
        Reset();
        battle.ShowSystemPanel(false);
        SceneSystem.This().ScreenIn(null);
        while (battle.menuPanel != null && battle.menuPanel.Owner.ChildCount > 0)
            yield return null;

        var bank = battle.battleBank;
        var record = BattleBehaviour.battleRecord;
        if ((record?.wave_count ?? 0) != BattleBehaviour.waveCount)
        {
            // The story handed over before every wave was fought: nothing of this battle can be trusted.
            bank.OnDestroy();
            PentopSystem.This().EnableEvent();
            PopupSystem.This().CreateYesDialog(WAVE_COUNT_HEAD, WAVE_COUNT_TEXT, dialog =>
            {
                SceneSystem.This().LoadScene(SceneSystem.TITLE_SCENE, null);
                PopupSystem.This().DestroyDialog(dialog);
            });
            yield break;
        }

        SkeletalModel.MaterialsWriteOnce = false;
        foreach (var unit in bank.playerUnitList)
            if (unit.IsAlive)
                unit.skeletalAnime?.SetAnimation(0, WIN_MOTION, false);
        bank.PlayAliveVoice(EnumVoice.BattleWin);

        yield return Load(battle);
        yield return PlayMainBattleIn(battle);
        yield return ShowDropItems(battle);
        yield return PlayMainBattleAct1(battle);
        yield return PlayGaugeUp(battle);
        yield return PlayMainBattleOut(battle);

        SkeletalModel.MaterialsWriteOnce = true;
        SoundSystem.This().StopLoopSE(true);

        if (m_retry)
            Restart(battle);
        else
            battle.AddBattlePhaseList<PlayComicPhase>();
    }

    private void Reset()
    {
        m_btnpnl = null;
        m_expadd = m_expnew = m_expnow = 0;
        m_plyrexpsldr = null;
        m_plyrlvnew = m_plyrlvnow = null;
        m_resanm = m_resplyranm = null;
        m_resobj = null;
        m_retry = false;
        m_rsltunits = new List<ResultUnit>();
        m_rtrymsg = "";
        m_unitscost = 0;
        m_chosen = false;
        m_retrySent = false;
    }

    /// <summary>
    /// The same battle from its start, once the server has taken the new start: unused assets go, the counts and
    /// the fallen go back to nothing, the player's level is captured again, and the opening phases run again over
    /// the same background with its music.
    /// </summary>
    private static void Restart(BattleBehaviour battle)
    {
        Assets.UnloadUnused();
        BattleBehaviour.waveCount = 0;
        battle.userData.OnStart();
        battle.turnCount = 0;
        battle.deadUnitList.Clear();
        battle.endResponse = null;
        battle.AddBattlePhaseList<LoadComicPhase>();
        battle.AddBattlePhaseList<PlayComicPhase>();
        battle.AddBattlePhaseList<LoadPlayerUnit>();
        if (BattleBehaviour.battleRecord is { bgm: not 0 } record)
            SoundSystem.This().PlayBGM(record.bgm, true);
        PentopSystem.This().EnableEvent();
    }

    /// <summary>The result object under the result panel, hidden, with a panel per unit and partner and their thumbnails.</summary>
    public IEnumerator Load(BattleBehaviour battle)
    {
        SceneObject? template = null;
        yield return FileSystem.Load<SceneObject>(RESULT_MAIN_PATH, t => template = t);
        if (template == null || battle.resultPanel == null)
        {
            Log.Error("ResultPhase: no result template at " + RESULT_MAIN_PATH + "; the result shows its buttons only");
            yield break;
        }
        m_resobj = SceneObject.Instantiate(template, battle.resultPanel.Owner);
        m_resobj.SetActive(false);
        m_resanm = m_resobj.GetComponent<ClipPlayer>();

        var places = m_resobj.Find("character");
        int next = 0;
        ResultUnit? Place(PlayerUnit unit)
        {
            if (places == null || next >= places.ChildCount || next >= c_result_unit_max)
                return null;
            var panel = places.Children[next++].AddComponent<ResultUnit>();
            panel.playerUnit = unit;
            m_rsltunits.Add(panel);
            return panel;
        }
        foreach (var unit in battle.battleBank.playerUnitList)
        {
            if (unit is not PlayerUnit front)
                continue;
            Place(front);
            if (front.buddyUnit is { } partner)
                Place(partner);
        }
        for (int i = next; places != null && i < places.ChildCount && i < c_result_unit_max; i++)
            SetClip(places.Children[i], ResultUnit.HIDE_CLIP);

        int pending = 0;
        foreach (var panel in m_rsltunits)
        {
            var unit = panel.playerUnit!;
            var path = string.Format(CultureInfo.InvariantCulture, UnitList.UNIT_THUMBNAIL_IMAGE_PATH_FORMAT, unit.unitID, unit.costumeID);
            var image = panel.Owner.Find("ct/base_ct/base")?.GetComponent<UIImage>();
            pending++;
            FileSystem.This().LoadStart<Sprite>(path, sprite =>
            {
                if (image != null && !image.IsDestroyed)
                    image.Sprite = sprite ?? Sprite.Placeholder(path);
                pending--;
            });
        }
        while (pending > 0)
            yield return null;
    }

    /// <summary>The stars earned light up, the others show blank; the result shows with its sound.</summary>
    public IEnumerator PlayMainBattleIn(BattleBehaviour battle)
    {
        if (m_resobj == null)
            yield break;
        int stars = battle.endResponse?.battle_challenge_result ?? 0;
        var mission = m_resobj.Find("result/result_mission");
        for (int i = 1; i <= c_result_star_max; i++)
        {
            if (mission?.Find("ResultMissionStar" + i.ToString(CultureInfo.InvariantCulture)) is { } star)
                SetClip(star, i <= stars ? STAR_IN : STAR_BLANK_IN);
        }
        m_resobj.SetActive(true);
        SoundSystem.This().PlaySE(Vorn.EnumSE.GameStart);
        if (m_resanm == null)
            yield break;
        yield return m_resanm.PlayAndWait(m_resanm.DefaultClip?.Name ?? "");
        m_resanm.Play(MAIN_LOOP);
    }

    /// <summary>The drops in the shared reward dialog, until the player closes it. A battle without a kept reply has none to show.</summary>
    public IEnumerator ShowDropItems(BattleBehaviour battle)
    {
        if (battle.endResponse is not { } reply)
            yield break;
        bool closed = false;
        RewardDialogBehaviour.Create(reply.drop_list, () => closed = true);
        while (!closed)
            yield return null;
    }

    /// <summary>The player block and the unit panels fill in, then the act's clip plays.</summary>
    public IEnumerator PlayMainBattleAct1(BattleBehaviour battle)
    {
        var player = m_resobj?.Find("player/ResultPlayer");
        m_resplyranm = player?.GetComponent<ClipPlayer>();
        var baseCt = player?.Find("ct/base_ct");
        if (baseCt?.Find("Text_player_name")?.GetComponent<Label>() is { } name)
            name.Text = User.This()?.player_name ?? "";
        m_plyrlvnow = baseCt?.Find("Text_player_level")?.GetComponent<Label>();
        m_plyrlvnew = baseCt?.Find("Text_player_level_new")?.GetComponent<Label>();
        m_plyrexpsldr = player?.Find("ct/gauge_ct/ResultGauge/Slider")?.GetComponent<Slider>();
        UpdateExpData(battle.userData);
        SetSliderValue();
        foreach (var unit in m_rsltunits)
            unit.Setup();
        if (m_resanm == null)
            yield break;
        yield return m_resanm.PlayAndWait(MAIN_ACT1);
        m_resanm.Play(MAIN_ACT1_LOOP);
    }

    /// <summary>
    /// Moves the player's gauge to the captured level's next: the texts read the level and the next, and the gauge
    /// spans the experience between them. At the top level the span is 0 and the gauge stays still.
    /// </summary>
    public void UpdateExpData(BattleUserData data)
    {
        int level = data.level;
        data.level = level + 1;
        if (m_plyrlvnow != null)
            m_plyrlvnow.Text = ResultUnit.LevelText(level);
        if (m_plyrlvnew != null)
            m_plyrlvnew.Text = ResultUnit.LevelText(level + 1);
        var table = MasterDB.This().PlayerExp;
        var now = table?.Find(level);
        var next = table?.Find(level + 1);
        if (next != null)
        {
            long from = now?.exp ?? 0;
            m_expnew = next.exp - from;
            m_expnow = UserData.ExpSpan.Within(data.exp, from, m_expnew, "the player");
            m_expadd = m_expnew / ResultUnit.FILL_FRAMES + 1;
        }
        else
        {
            m_expnew = 0;
        }
    }

    /// <summary>The player gauge's share of its span in percent, or 0 when there is no span.</summary>
    public float GaugeValue => m_expnew == 0 ? 0f : (float)m_expnow / m_expnew * 100f;

    public void SetSliderValue()
    {
        if (m_plyrexpsldr != null)
            m_plyrexpsldr.Value = GaugeValue;
    }

    /// <summary>
    /// The buttons come up, every unit's gauge starts, and the player's gauge fills toward the user's experience,
    /// a level-up at each full span, until it has caught up or the player has chosen; then it waits for the choice.
    /// </summary>
    public IEnumerator PlayGaugeUp(BattleBehaviour battle)
    {
        var user = User.This();
        ZqEvent.Role_levelup(user?.level ?? 0);
        SetupButtons(battle);
        foreach (var unit in m_rsltunits)
            unit.routine = battle.StartRoutine(unit.PlayGaugeUp());
        PentopSystem.This().EnableEvent();

        var sound = SoundSystem.This();
        var data = battle.userData;
        bool looping = false;
        if (m_expnew > 0)
        {
            sound.PlayLoopSE(LOOP_SE);
            looping = true;
        }
        while (!m_chosen && m_expnew > 0 && user != null && data.exp < user.exp)
        {
            long step = Math.Min(m_expadd, Math.Min(user.exp - data.exp, m_expnew - m_expnow));
            data.exp += step;
            m_expnow += step;
            if (m_expnow < m_expnew)
            {
                SetSliderValue();
            }
            else
            {
                sound.StopLoopSE(false);
                looping = false;
                yield return PlayLevelUp();
                sound.PlayLoopSE(LOOP_SE);
                looping = true;
                UpdateExpData(data);
                SetSliderValue();
            }
            yield return null;
        }
        if (looping)
            sound.StopLoopSE(false);
        while (!m_chosen)
            yield return null;
    }

    /// <summary>The player's level-up: its sound, the gauge full, the level-up clip and then the block's loop.</summary>
    public IEnumerator PlayLevelUp()
    {
        SoundSystem.This().PlaySE(LEVEL_UP_SE);
        if (m_plyrexpsldr != null)
            m_plyrexpsldr.Value = 100f;
        if (m_resplyranm == null)
            yield break;
        yield return m_resplyranm.PlayAndWait(PLAYER_LEVEL_UP);
        m_resplyranm.Play(PLAYER_LOOP);
    }

    /// <summary>Black, then the result and the field's player units go; the buttons hide.</summary>
    public IEnumerator PlayMainBattleOut(BattleBehaviour battle)
    {
        yield return SceneSystem.This().ScreenOut(null);
        foreach (var unit in m_rsltunits)
        {
            battle.StopRoutine(unit.routine);
            unit.routine = null;
            unit.PlayOut();
        }
        if (m_resobj != null)
            SceneObject.Destroy(m_resobj);
        m_resobj = null;
        battle.battleBank.OnDestroy();
        m_btnpnl?.SetActive(false);
    }

    // The buttons.

    private void SetupButtons(BattleBehaviour battle)
    {
        m_btnpnl = battle.resultPanel?.Owner.Find("ButtonPanel");
        if (m_btnpnl == null)
        {
            // Without the buttons nothing could be chosen: the result leaves by itself.
            Log.Error("ResultPhase: no ButtonPanel under the result panel; the result leaves");
            m_retry = false;
            m_chosen = true;
            return;
        }
        m_btnpnl.SetActive(true);
        m_btnpnl.SetAsLastSibling();
        Applet.Button.Bind(m_btnpnl.Find("ResultButton"), OnResultButton, only: true);
        var retryPanel = m_btnpnl.Find("RetryPanel");
        retryPanel?.SetActive(battle.retryMode);
        var panelButton = m_btnpnl.GetComponent<Vorn.Engine.Button>();
        if (battle.retryMode)
        {
            m_retry = ExistRetry();
            panelButton?.OnClick.RemoveAllListeners();
            var retryButton = retryPanel?.Find("RetryButton");
            if (retryButton != null)
                Node.Dyeing(retryButton.Transform, m_retry);
            if (retryPanel?.Find("RetryCost")?.GetComponent<Label>() is { } cost)
                cost.Text = m_unitscost.ToString(CultureInfo.InvariantCulture);
            if (retryPanel?.Find("StaminaPanel/StaminaCount")?.GetComponent<Label>() is { } stamina)
                stamina.Text = VornUI.PhantasmPointClamp(User.This()?.phantasm_point?.points ?? 0).ToString(CultureInfo.InvariantCulture);
            Applet.Button.Bind(retryButton, OnRetryButton, only: true);
        }
        else
        {
            m_retry = false;
            Applet.Button.Bind(panelButton, OnResultButton, only: true);
        }
    }

    /// <summary>Leave: the gauges stop where they are and the battle's story goes on.</summary>
    public void OnResultButton()
    {
        if (m_chosen || m_retrySent)
            return;
        m_retry = false;
        m_chosen = true;
    }

    /// <summary>
    /// Retry: a refused test shows why and nothing else happens; a unit without motivation asks first; otherwise
    /// the new start goes to the server.
    /// </summary>
    public void OnRetryButton()
    {
        if (m_chosen || m_retrySent)
            return;
        if (!m_retry)
        {
            PopupSystem.This().CreateMessage(m_rtrymsg, true);
            return;
        }
        if (ExistMotivations())
        {
            SendRetry();
            return;
        }
        PopupSystem.This().CreateDialog(RETRY_CONFIRM_PATH, obj =>
        {
            if (obj?.GetComponent<YesNoDialogBehaviour>() is not { } dialog)
            {
                if (obj != null)
                    PopupSystem.This().DestroyDialog(obj);
                return;
            }
            dialog.yesAction = d =>
            {
                PopupSystem.This().DestroyDialog(d);
                SendRetry();
            };
            dialog.noAction = d => PopupSystem.This().DestroyDialog(d);
        }, false);
    }

    /// <summary>
    /// Sends the same battle start again. Only the server's consent ends the choice with a retry; a refusal is shown
    /// and the result screen stays as it was, its buttons usable.
    /// </summary>
    private void SendRetry()
    {
        if (m_retrySent || m_chosen)
            return;
        m_retrySent = true;
        NetworkSystem.This().Call(FormationArgs.NewBattleStart(), _ =>
        {
            // The choice is made: input stays off while the result screen leaves for the retry.
            PentopSystem.This().DisableEvent();
            m_retrySent = false;
            m_retry = true;
            m_chosen = true;
        }, _ => m_retrySent = false);
    }

    /// <summary>True when no unit of the result is without motivation.</summary>
    public bool ExistMotivations() => m_rsltunits.TrueForAll(u => u.motivationRank > 0);

    /// <summary>
    /// Whether the same quest can be fought again, testing in turn the daily stage's runs, the team's cost against
    /// the phantasm points, the unit and picture boxes, the extra runs of the episode and its event's term. The
    /// first failing test leaves its text in <see cref="m_rtrymsg"/>.
    /// </summary>
    public bool ExistRetry()
    {
        var user = User.This();
        var db = MasterDB.This();
        m_unitscost = 0;
        if (user == null)
            return Refuse(STAMINA_SHORT);

        if (FormationArgs.dailyQuestStageID != 0)
        {
            var stage = db.DailyQuestStage?.Find(FormationArgs.dailyQuestStageID);
            var quest = stage != null ? db.DailyQuest?.Find(stage.daily_quest_id) : null;
            int plays = quest != null ? user.FindDailyQuest(quest.id)?.count ?? 0 : 0;
            if (quest != null && plays >= quest.count)
                return Refuse(DAILY_SPENT);
        }

        if (user.team?.Find(FormationArgs.activeTeamNumber) is { } team)
        {
            foreach (var id in team.user_unit_id_list)
                if (id > 0 && user.unit?.Find(id) is { } unit)
                    m_unitscost += unit.cost;
        }
        if ((user.phantasm_point?.points ?? 0) < m_unitscost)
            return Refuse(STAMINA_SHORT);

        // Holding exactly what a box takes still allows the battle.
        if (user.unit is { } units && db.UnitExpansion?.Find(units.expansion_rank) is { } unitBox && units.unit_list.Count > unitBox.unit_count)
            return Refuse(UNIT_BOX_FULL);
        if (user.picture is { } pictures && db.PictureExpansion?.Find(pictures.expansion_rank) is { } pictureBox &&
            pictures.picture_list.Count > pictureBox.picture_count)
            return Refuse(PICTURE_BOX_FULL);

        // The episode fought, as the hand-over carries it: 0 for a daily stage, which has no episode.
        if (FormationArgs.episodeID == 0 || db.Episode?.Find(FormationArgs.episodeID) is not { } episode)
            return true;
        if (!Quest.BattleEpisodeCell.CheckExtraCount(episode))
            return Refuse(EXTRA_SPENT);
        if (db.Chapter?.Find(episode.chapter_id) is { event_id: not 0 } chapter && db.Event?.IsBeginHeld(chapter.event_id) != true)
            return Refuse(EVENT_OVER);
        return true;
    }

    private bool Refuse(string text)
    {
        m_rtrymsg = text;
        return false;
    }

    /// <summary>The clip the object's player plays when it shows; a missing one is named and the object shows as it is.</summary>
    private static void SetClip(SceneObject obj, string clip)
    {
        var player = obj.GetComponent<ClipPlayer>();
        if (player?.GetClip(clip) is not { } found)
        {
            Log.Warning("ResultPhase: " + obj.Name + " has no clip " + clip);
            return;
        }
        player.DefaultClip = found;
        player.PlayOnEnable = true;
        if (obj.ActiveInHierarchy)
            player.Play(clip);
    }
}
