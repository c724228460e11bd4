/*
 * Runs one slot through its modes, from the room's entry to the settlement of a training. SetSlot
 * fills the texts and the finish time but keeps the mode at None until the thumbnail load calls
 * back, and only then shows the active face. From then on Update drives Countdown, which asks the
 * room for an update once the finish time passes. TrainingFinish plays the gauge from an earlier
 * snapshot, shows the result and hands the player's choice to its callback. The buttons pass on
 * m_slot_number, so Initialize has to run before them.
 */
using System.Collections;
using System.Globalization;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// One slot of the training room's board: locked above the room's rank, empty, or showing the unit that trains,
/// its skill and the time left, counted down against the server clock. Reaching zero asks the board for an
/// update; a settled training plays its gauge and asks whether to train again.
/// </summary>
public sealed class TrainingRoomSlot : Behaviour
{
    /// <summary>
    /// Pads the unit id to four digits and the costume file id to two: unit 12 with costume 3 reads
    /// from "Units/0012/03".
    /// </summary>
    public const string UNIT_THUMBNAIL_PATH_FORMAT = "Assets/Vorn/Units/{0:0000}/{1:00}/Thumbnail/Square.png";
    public const string ROLE_ICON_PATH_FORMAT = "Assets/Vorn/Graphics/Icon/Role/icon_chara_type_{0}.png";
    public const string LEVEL_FORMAT = "Lv.{0}";

    /// <summary>
    /// None shows none of the three faces; a slot stays in it while its thumbnail loads.
    /// </summary>
    public enum ActiveMode { None = 0, Active = 1, Empty = 2, Locked = 3 }

    /// <summary>A running training as it stood before an update: the unit's level and experience of the trained skill.</summary>
    public sealed class TrainingInfo
    {
        public int slot_number;
        public long user_unit_id;
        public int skill_number;
        public int skill_level;
        /// <summary>
        /// Subtracted from the skill's present experience to give the amount gained.
        /// </summary>
        public long skill_exp;
        public string training_finish_time = "";
    }

    public TrainingRoomRoot m_root = null!;
    public SceneObject m_activeGO = null!, m_emptyGO = null!, m_lockedGO = null!;
    public UIImage m_thumbnail = null!, m_roleIcon = null!;
    public Label m_level = null!, m_name = null!, m_lateTime = null!;
    public TrainingRoomSkill m_skill = null!;

    [NotCopied] public int m_slot_number;
    /// <summary>
    /// Finish time in ticks, on the same clock as TrainingRoomBehaviour.Now; 0 means nothing is
    /// being counted down.
    /// </summary>
    [NotCopied] public long m_training_finish_ticks;
    [NotCopied] private ActiveMode m_mode = ActiveMode.None;

    public ActiveMode Mode => m_mode;

    public void Initialize(int slot_number)
    {
        m_slot_number = slot_number;
        m_training_finish_ticks = 0;
    }

    /// <summary>The face a slot takes from the room's open slot count and its entry: locked, empty, or a training (shown once its face is in).</summary>
    public static ActiveMode FaceFor(int slot_number, int slot_count, UserData.UserTrainingRoomUnit? entry, bool unitHeld)
    {
        // Tested before the entry, so a slot above the count is locked even if it has one. With a
        // count of 2, slot 2 is open and slot 3 is locked.
        if (slot_number > slot_count)
            return ActiveMode.Locked;
        return entry != null && unitHeld ? ActiveMode.Active : ActiveMode.Empty;
    }

    public void SetSlot(UserData.UserTrainingRoomUnit entry)
    {
        var user = User.This()?.unit?.Find(entry.user_unit_id);
        var unit = user == null ? null : MasterDB.This().Unit?.Find(user.unit_id);
        if (user == null || unit == null)
        {
            Empty();
            return;
        }
        // Hides the previous face while the new one loads, and sets the mode that the thumbnail
        // callback checks for.
        SetActive(ActiveMode.None);
        m_level.Text = string.Format(CultureInfo.InvariantCulture, LEVEL_FORMAT, user.level);
        m_name.Text = unit.name ?? "";
        m_skill.SetUnitSkill(entry.user_unit_id, entry.skill_number);
        // Cleared first, so a finish time that does not parse or has already passed leaves 0: the
        // label shows zero and no update is requested.
        m_training_finish_ticks = 0;
        if (GameTime.TryParseDate(entry.training_finish_time, out var finish) && TrainingRoomBehaviour.Now < finish)
            m_training_finish_ticks = finish.Ticks;
        // Sets the time label now, so it does not keep the previous text until the next Update.
        Countdown();
        var thumbnail = string.Format(CultureInfo.InvariantCulture, UNIT_THUMBNAIL_PATH_FORMAT, user.unit_id, user.costume_file_id);
        m_thumbnail.Sprite = null;
        var room = TrainingRoomBehaviour.This;
        int number = m_slot_number;
        room?.LoadSprite(thumbnail, sprite =>
        {
            // A slot that was locked or emptied during the load has left None, and a late
            // thumbnail must not bring its active face back.
            if (IsDestroyed || m_mode != ActiveMode.None)
                return;
            // A face that does not load leaves the plain frame: the training still shows, and can be cancelled.
            m_thumbnail.Sprite = sprite;
            SetActive(ActiveMode.Active);
        });
        m_roleIcon.Enabled = false;
        var role = string.Format(CultureInfo.InvariantCulture, ROLE_ICON_PATH_FORMAT, unit.role);
        room?.LoadSprite(role, sprite =>
        {
            // Without a sprite the role icon stays hidden; unlike the thumbnail, it does not hold
            // back the active face.
            if (IsDestroyed || sprite == null)
                return;
            m_roleIcon.Sprite = sprite;
            m_roleIcon.Enabled = true;
        });
    }

    /// <summary>
    /// Clears the contents but leaves the mode alone; Lock and Empty set it afterwards. Zeroing the
    /// ticks also stops a running countdown from requesting an update.
    /// </summary>
    public void RemoveSlot()
    {
        m_training_finish_ticks = 0;
        m_thumbnail.Sprite = null;
        m_level.Text = "";
        m_name.Text = "";
        m_skill.Reset();
    }

    public void SetActive(ActiveMode mode)
    {
        m_mode = mode;
        m_activeGO.SetActive(mode == ActiveMode.Active);
        m_emptyGO.SetActive(mode == ActiveMode.Empty);
        m_lockedGO.SetActive(mode == ActiveMode.Locked);
    }

    public void Lock()
    {
        RemoveSlot();
        SetActive(ActiveMode.Locked);
    }

    public void Empty()
    {
        RemoveSlot();
        SetActive(ActiveMode.Empty);
    }

    protected override void Update() => Countdown();

    private void Countdown()
    {
        if (m_training_finish_ticks <= 0)
        {
            m_lateTime.Text = GameTime.TimeFormat(0);
            return;
        }
        long remaining = m_training_finish_ticks - TrainingRoomBehaviour.Now.Ticks;
        if (remaining <= 0)
        {
            // Zeroed before the request, so the next Update takes the branch above and one finish
            // time asks for only one update.
            m_training_finish_ticks = 0;
            m_lateTime.Text = GameTime.TimeFormat(0);
            TrainingRoomBehaviour.This?.UpdateEnqueue();
            return;
        }
        m_lateTime.Text = GameTime.TimeFormat(TimeSpan.FromTicks(remaining));
    }

    /// <summary>The settlement dialog's text and whether it offers to go on: the same level, a new level, or the last level.</summary>
    public static (string Body, bool CanContinue) FinishMessage(string unitName, string skillName, long gained, int beforeLevel, int currentLevel, bool hasNextLevel)
    {
        var c = CultureInfo.InvariantCulture;
        // Tested before the levels are compared, so a training that reaches the last level gets
        // the end text and no offer to go on.
        if (!hasNextLevel)
            return (string.Format(c, CommonStrings.TRAINING_ROOM_FINISH_END_MESSAGE, unitName, skillName, gained), false);
        if (currentLevel == beforeLevel)
            return (string.Format(c, CommonStrings.TRAINING_ROOM_FINISH_MESSAGE, unitName, skillName, gained), true);
        return (string.Format(c, CommonStrings.TRAINING_ROOM_FINISH_LVUP_MESSAGE, unitName, skillName, gained, currentLevel), true);
    }

    /// <summary>The gauge, then the settlement dialog; the callback gets whether the player goes on training.</summary>
    public IEnumerator TrainingFinish(TrainingInfo info, Action<bool> callback)
    {
        // The hold covers only the gauge and is released before the dialog is created.
        using (PentopSystem.This().Hold())
            yield return m_skill.PlayGaugeAnimation(info);
        yield return ShowTrainingFinishDialog(info, callback);
    }

    public IEnumerator ShowTrainingFinishDialog(TrainingInfo info, Action<bool> callback)
    {
        var db = MasterDB.This();
        // Read from the user model at this point, so the settled result must already be there.
        // With 120 experience in the snapshot and 170 now, the dialog reports 50.
        var current = TrainingRoomSkill.GetUnitSkill(info.user_unit_id, info.skill_number);
        var skill = db.Skill?.Find(current.id);
        var user = User.This()?.unit?.Find(info.user_unit_id);
        var unitName = (user == null ? null : db.Unit?.Find(user.unit_id)?.name) ?? "";
        // A skill that is not found counts as having no next level, which leads to the dialog with
        // a single button.
        bool hasNext = skill != null && db.SkillExp?.Find(skill.exp_id, current.level + 1) != null;
        var (body, canContinue) = FinishMessage(unitName, skill?.name ?? "", current.exp - info.skill_exp, info.skill_level, current.level, hasNext);
        bool goOn = false;
        SceneObject dialog;
        if (canContinue)
        {
            dialog = PopupSystem.This().CreateYesNoDialog(CommonStrings.CONFIRM, body, d =>
            {
                // Set before the dialog is destroyed, so the choice is in place when the wait
                // below ends. Any other way of closing leaves it false.
                goOn = true;
                PopupSystem.This().DestroyDialog(d);
            }, d => PopupSystem.This().DestroyDialog(d)).Owner;
        }
        else
        {
            dialog = PopupSystem.This().CreateYesDialog(CommonStrings.CONFIRM, body, d => PopupSystem.This().DestroyDialog(d), true).Owner;
        }
        while (dialog is { IsAlive: true })
            yield return null;
        // Emptied before the callback runs; when the player goes on, the slot keeps its contents.
        if (!goOn)
            Empty();
        callback(goOn);
    }

    public void OnJoinClick() => m_root.Join(m_slot_number);

    public void OnCancelClick()
    {
        var room = TrainingRoomBehaviour.This;
        if (room == null)
            return;
        // The room stays paused while the question is open, and both answers lift the pause; on
        // yes, Cancel is called first.
        room.IsPause = true;
        PopupSystem.This().CreateYesNoDialog(CommonStrings.CONFIRM, CommonStrings.TRAINING_ROOM_CANCEL_MESSAGE, d =>
        {
            m_root.Cancel(m_slot_number);
            PopupSystem.This().DestroyDialog(d);
            room.IsPause = false;
        }, d =>
        {
            PopupSystem.This().DestroyDialog(d);
            room.IsPause = false;
        });
    }

    /// <summary>
    /// DisplayUpdate is handed to the popup as a callback, not called here.
    /// </summary>
    public void OnExpansionClick() => TrainingRoomBehaviour.This?.m_expansionPopup.Show(m_root.DisplayUpdate);
}
