/*
 * Shows one errand and drives it from offer through running to claim. ErrandPage is handed to
 * Initialize, then SetDispatch fills the cell from the offer and the user model and picks the
 * state, which decides the buttons and what a tap does. TimeUpdate moves a running errand to its
 * end on the clock and reports an expired offer. Opening and closing slide the details panel while
 * Update keeps the cell's height in step. Start and cancel go through ErrandBehaviour, whose
 * requests pause the countdown, so the reply paths have to start it again.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// One offered errand in the list: its header (level, name, icon, duration or time left, cost, rewards, the offer's
/// deadline), its state (offered, running, ended), the details panel that slides open below the header with the
/// party and the start, cancel and recommended buttons, and the claim of an ended errand. The party side is in
/// <c>ErrandCell.Party.cs</c>.
/// </summary>
public sealed partial class ErrandCell : Behaviour
{
    /// <summary>
    /// None holds from Initialize until the first SetDispatch. Idle is an offer not yet started,
    /// Doing a running errand, End one that waits to be claimed.
    /// </summary>
    public enum DispatchState { None = 0, Idle = 1, Doing = 2, End = 3 }

    public const float MOVE_TIME = 0.08f;
    public const float OPEN_TIME = 0.16f;
    public const string LEVEL_FORMAT = "Lv.{0}";
    public const string RATE_FORMAT = "×{0:D}";
    public const int REWARD_ICON_COUNT = 5;

    public Label m_levelText = null!;
    public Label m_nameText = null!;
    public UIImage m_icon = null!;
    public SceneObject m_needTimeGO = null!;
    public Label m_needTimeText = null!;
    public Label m_phantasmText = null!;
    public UIImage[] m_rewardIcons = null!;
    public Label[] m_rewardRates = null!;
    public SceneObject m_appearTimeGO = null!;
    public Label m_appearTimeText = null!;
    public SceneObject m_doingGO = null!;
    public SceneObject m_endGO = null!;
    public SceneObject m_startButton = null!;
    public SceneObject m_cancelButton = null!;
    public RectTransform m_frame = null!;
    public RectTransform m_mask = null!;
    public RectTransform m_details = null!;

    [NotCopied] public ErrandPage? m_page;
    [NotCopied] public bool m_isOpen;
    /// <summary>
    /// True while the panel slides; it blocks taps and further slides and makes Update follow the
    /// height.
    /// </summary>
    [NotCopied] public bool m_isMoving;
    [NotCopied] public ErrandBehaviour.DispatchInfo? m_info;
    /// <summary>
    /// The started errand in the user model, or null while it is still an offer; this is what tells
    /// Idle from the other states.
    /// </summary>
    [NotCopied] public UserData.UserDispatch? m_user_dispatch;
    /// <summary>
    /// The end of the started errand in ticks; 0 while the errand is an offer.
    /// </summary>
    [NotCopied] public long m_end_time_ticks;
    [NotCopied] public DispatchState m_state;

    /// <summary>The panel slid up out of its mask, which is as tall as it in either form of the cell.</summary>
    private Vector2 ClosedPosition => new(0, m_mask.SizeDelta.Y);

    private static ErrandBehaviour? Screen => ErrandBehaviour.This;

    /// <summary>
    /// Has to run before SetDispatch, which fills the slots that BuildSlots makes here. The panel
    /// starts hidden at its closed position, so the height comes out as the header's alone.
    /// </summary>
    public void Initialize(ErrandPage page)
    {
        m_page = page;
        m_details.AnchoredPosition = ClosedPosition;
        m_details.Owner.SetActive(false);
        m_isOpen = false;
        m_isMoving = false;
        BuildSlots();
        m_state = DispatchState.None;
        HeightUpdate();
    }

    public void SetDispatch(long now, ErrandBehaviour.DispatchInfo info)
    {
        m_isMoving = false;
        m_info = info;
        m_user_dispatch = User.This()?.dispatch?.Find(info.user_dispatch_id);
        // A refill drops any party the player had picked but not sent; for a started errand the
        // sent party is put back below.
        m_user_unit_id_list.Clear();
        var dispatch = info.dispatch;
        m_levelText.Text = string.Format(CultureInfo.InvariantCulture, LEVEL_FORMAT, dispatch.open_player_level_lower_limit);
        m_nameText.Text = dispatch.name ?? "";
        var icons = Screen?.DispatchIconSprites ?? [];
        // Icon numbers count from 1: icon 1 takes icons[0] and icon 4 takes icons[3]. A number
        // outside the array, such as 0, gives no sprite and the image is switched off.
        m_icon.Sprite = dispatch.icon >= 1 && dispatch.icon <= icons.Length ? icons[dispatch.icon - 1] : null;
        m_icon.Enabled = m_icon.Sprite != null;
        // Must hold REWARD_ICON_COUNT entries, since the loop below indexes it by that count.
        int[] groups = [dispatch.reward_group1_id, dispatch.reward_group2_id, dispatch.reward_group3_id, dispatch.reward_group4_id, dispatch.reward_group5_id];
        for (int i = 0; i < REWARD_ICON_COUNT; i++)
            SetRewardIcon(i, groups[i]);

        m_end_time_ticks = m_user_dispatch != null ? ErrandRules.Ticks(m_user_dispatch.end_time) : 0;
        // The deadline shows only for an offer that has one still ahead; 0 means none. An offer
        // already past it when filled keeps the label hidden, and TimeUpdate, which looks at that
        // label, then does not report it.
        bool offerShown = m_user_dispatch == null && info.appearance_finish_time_ticks > 0 && info.appearance_finish_time_ticks > now;
        m_appearTimeGO.SetActive(offerShown);
        if (offerShown)
            m_appearTimeText.Text = GameTime.TimeFormat(TimeSpan.FromTicks(info.appearance_finish_time_ticks - now));

        DispatchState state;
        if (m_user_dispatch != null)
        {
            m_needTimeText.Text = "";
            m_phantasmText.Text = "";
            m_user_unit_id_list.AddRange(m_user_dispatch.user_unit_id_list ?? []);
            // An end time that does not parse counts as not ended: it cannot be claimed until the list says when.
            bool running = m_end_time_ticks <= 0 || now < m_end_time_ticks;
            state = running ? DispatchState.Doing : DispatchState.End;
            m_needTimeGO.SetActive(running);
        }
        else
        {
            m_needTimeText.Text = GameTime.TimeFormat(dispatch.need_time);
            m_needTimeGO.SetActive(true);
            m_phantasmText.Text = dispatch.consume_phantasm_point.ToString(CultureInfo.InvariantCulture);
            state = DispatchState.Idle;
        }
        // The state goes first because the recommended button depends on it, and the party must be
        // filled before UnitUpdate. TimeUpdate comes after both and writes the remaining time of a
        // running errand, whose text was emptied above.
        SetDispatchState(state);
        UnitUpdate();
        HeightUpdate();
        TimeUpdate(now);
        Screen?.DepertureCountUpdate();
    }

    /// <summary>Refills the cell from the user model and restarts the countdown.</summary>
    public void DisplayUpdate()
    {
        if (m_info is { } info)
            SetDispatch(GameSystem.This().Time.Now.Ticks, info);
        // The request methods of ErrandBehaviour switch the countdown off; without this it would
        // stay still after a successful start or cancel.
        Screen?.UpdateStart();
    }

    public void SetDispatchState(DispatchState state)
    {
        // Stored before RecommendedButtonUpdate reads it. The start button belongs to Idle and the
        // cancel button to Doing, so an ended errand shows neither.
        m_state = state;
        m_doingGO.SetActive(state == DispatchState.Doing);
        m_endGO.SetActive(state == DispatchState.End);
        m_startButton.SetActive(state == DispatchState.Idle);
        m_cancelButton.SetActive(state == DispatchState.Doing);
        RecommendedButtonUpdate();
    }

    /// <summary>A reward group's icon: its group picture, or the picture of its first reward; the drop-count event's rate beside it.</summary>
    public void SetRewardIcon(int position, int groupId)
    {
        var icon = m_rewardIcons[position];
        var rateLabel = m_rewardRates[position];
        // Both stay hidden until the picture has arrived, so a refilled slot does not show the
        // earlier reward meanwhile; a group id of 0 or less leaves the slot empty.
        icon.Owner.SetActive(false);
        rateLabel.Owner.SetActive(false);
        if (groupId <= 0)
            return;
        var db = MasterDB.This();
        // Without a drop-count event the rate is 1, and the label appears only from 2 upwards.
        int rate = db.Event?.FindEventType(EventMaster.EVENT_TYPE_DISPATCH_DROP_COUNT)?.GetDropCountRate() ?? 1;
        string? path = null;
        // A group with its own icon number wins; otherwise the first reward of the group gives the
        // picture.
        if (db.DispatchRewardGroup?.Find(groupId) is { icon_type: > 0 } group)
        {
            path = string.Format(CultureInfo.InvariantCulture, ErrandBehaviour.GROUP_ICON_PATH_FORMAT, group.icon_type);
        }
        else if (db.DispatchReward?.FindGroup(groupId) is { } first)
        {
            path = Item.GetIconPath(first.object_type, first.object_id);
            if (first.object_type == ObjectMaster.TYPE_UNIT_EXP)
            {
                // Unit experience shows no drop rate: 0 falls below the label's limit of 2. A
                // running experience event changes its picture instead.
                rate = 0;
                if (db.Event?.FindEventType(EventMaster.EVENT_TYPE_DISPATCH_EXP) != null)
                    path = ErrandBehaviour.EXP_UP_ICON_PATH;
            }
        }
        if (string.IsNullOrEmpty(path) || Screen is not { } screen)
            return;
        screen.LoadSprite(path, sprite =>
        {
            // The load may finish after the cell has been destroyed.
            if (icon.IsDestroyed)
                return;
            icon.Sprite = sprite ?? Sprite.Placeholder(path);
            icon.Owner.SetActive(true);
            if (rate >= 2)
            {
                rateLabel.Text = string.Format(CultureInfo.InvariantCulture, RATE_FORMAT, rate);
                rateLabel.Owner.SetActive(true);
            }
        });
    }

    /// <summary>The cell's countdowns; true once the offer's deadline has passed.</summary>
    public bool TimeUpdate(long now)
    {
        // An errand without a usable end time is skipped here and stays Doing.
        if (m_state == DispatchState.Doing && m_end_time_ticks > 0)
        {
            if (now < m_end_time_ticks)
            {
                // The difference is in ticks of 100 nanoseconds: 600,000,000 left is one minute.
                m_needTimeText.Text = GameTime.TimeFormat(TimeSpan.FromTicks(m_end_time_ticks - now));
            }
            else
            {
                m_needTimeText.Text = GameTime.TimeFormat(0);
                m_needTimeGO.SetActive(false);
                // The end is reached on the clock alone, with no request; the claim follows when
                // the player taps the cell.
                SetDispatchState(DispatchState.End);
            }
        }
        if (m_appearTimeGO.ActiveSelf && m_info is { appearance_finish_time_ticks: > 0 } info)
        {
            // The deadline's own tick already counts as passed. Returning true is the signal for
            // reloading the list, so the label is not updated any more.
            if (now >= info.appearance_finish_time_ticks)
                return true;
            m_appearTimeText.Text = GameTime.TimeFormat(TimeSpan.FromTicks(info.appearance_finish_time_ticks - now));
        }
        return false;
    }

    // ---- opening and closing ----

    public void OnOpenClick()
    {
        if (m_isMoving || m_page == null)
            return;
        // An ended errand does not open; the tap claims it.
        if (m_state == DispatchState.End)
        {
            SoundSystem.This().PlaySE(EnumSE.Complete);
            if (m_info != null)
                Screen?.Claim(m_info);
            return;
        }
        if (m_isOpen)
        {
            SoundSystem.This().PlaySE(EnumSE.Close);
            m_page.ScrollLock(false);
            Close();
        }
        else
        {
            SoundSystem.This().PlaySE(EnumSE.Open);
            // Opening goes through the page, while closing calls Close on the cell directly.
            m_page.CellOpen(this);
        }
    }

    public void Open()
    {
        if (m_isOpen || m_isMoving)
            return;
        // Set before the slide starts, since m_isOpen turns true only at its end and could not
        // stop a second tap until then.
        Moving(true);
        m_details.Owner.SetActive(true);
        StartRoutine(Slide(ClosedPosition, Vector2.Zero, () =>
        {
            m_isOpen = true;
            Moving(false);
            // Update stops following once the slide is over, so the final height is set here.
            HeightUpdate();
        }));
    }

    public void Close()
    {
        if (!m_isOpen || m_isMoving)
            return;
        Moving(true);
        StartRoutine(Slide(m_details.AnchoredPosition, ClosedPosition, () =>
        {
            HeightUpdate();
            m_details.Owner.SetActive(false);
            // The cell counts as open until the slide has finished. The height is taken again
            // after the panel is hidden, which leaves the header's height.
            m_isOpen = false;
            Moving(false);
            HeightUpdate();
        }));
    }

    /// <summary>
    /// Closes at once, without a slide, and does nothing unless the cell has finished opening.
    /// </summary>
    public void ForceClose()
    {
        if (!m_isOpen)
            return;
        m_details.AnchoredPosition = ClosedPosition;
        m_details.Owner.SetActive(false);
        m_isOpen = false;
        HeightUpdate();
    }

    private IEnumerator Slide(Vector2 from, Vector2 to, Action done)
    {
        // The callback runs after the move has ended, so it finds the panel at its target.
        yield return Applet.Tween.Move(m_details, from, to, OPEN_TIME);
        done();
    }

    // While the panel slides, the page's scroll view neither springs nor glides.
    private void Moving(bool moving)
    {
        m_isMoving = moving;
        if (m_page?.m_scroll is { } scroll)
        {
            scroll.MovementType = moving ? MovementType.Clamped : MovementType.Elastic;
            scroll.Inertia = !moving;
        }
    }

    protected override void Update()
    {
        if (m_isMoving)
            HeightUpdate();
    }

    /// <summary>The cell is as tall as its header, or as far down as the sliding panel reaches.</summary>
    public void HeightUpdate()
    {
        // The mask hangs from the header's foot, however tall the header is in the cell's form now.
        float reach = m_details.Owner.ActiveSelf ? m_frame.SizeDelta.Y + m_mask.SizeDelta.Y - m_details.AnchoredPosition.Y : 0;
        // With a header of 120 and a mask of 300, the closed panel sits at 300 and reaches 120,
        // halfway at 150 it reaches 270, and open at 0 it reaches 420. A hidden panel gives 0, so
        // the header's height wins.
        float height = MathF.Max(m_frame.SizeDelta.Y, reach);
        var rect = Owner.RectTransform!;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, height);
    }

    // ---- start and cancel ----

    public void OnStartClick()
    {
        if (m_state != DispatchState.Idle || m_info is not { } info || Screen is not { } screen)
            return;
        var user = User.This();
        var (started, most) = ErrandBehaviour.DepertureCount();
        // The first reason that applies is told. An empty party also fails the conditions, so it
        // is tested first to get its own message. Points equal to the cost are enough, while three
        // started of three allowed is refused.
        string? refusal =
            m_user_unit_id_list.Count == 0 ? CommonStrings.ERRAND_ERROR_MESSAGE_UNIT_EMPTY :
            !m_isConditionOK ? CommonStrings.ERRAND_ERROR_MESSAGE_DEPERTURE_CONDITION :
            (user?.phantasm_point?.points ?? 0) < info.dispatch.consume_phantasm_point ? CommonStrings.ERRAND_ERROR_MESSAGE_PHANTASM_POINT :
            started >= most ? CommonStrings.ERRAND_ERROR_MESSAGE_DEPERTURE_COUNT : null;
        if (refusal != null)
        {
            SoundSystem.This().PlaySE(EnumSE.Error);
            PopupSystem.This().CreateMessage(refusal, true);
            return;
        }
        // The party is copied into an array, so later changes to the list do not reach the
        // request.
        screen.DispatchStartAPI(info.user_dispatch_id, m_user_unit_id_list.ToArray(), result =>
        {
            if (result.Status == 0)
            {
                PopupSystem.This().CreateMessage(CommonStrings.ERRAND_MESSAGE_DEPERTURE, true);
                // The refill finds the errand in the user model and turns the cell to Doing, so
                // that model must already hold the start when the reply is handled.
                DisplayUpdate();
            }
            else if (result.Status == DispatchStartResponse.ERROR_OUT_OF_TERM)
            {
                PopupSystem.This().CreateMessage(CommonStrings.ERRAND_ERROR_MESSAGE_OUT_OF_TERM, true);
                // The offer has run out, so the whole list is fetched again; that also restarts
                // the countdown.
                screen.DispatchUpdate();
            }
            else
            {
                // Not a departure: the refusal is told as such, and the cell stays as it was.
                RefusalDisplay.Show(result, () => screen.UpdateStart());
            }
        });
    }

    public void OnCancelClick()
    {
        if (m_state != DispatchState.Doing || m_info is not { } info)
            return;
        // An errand that cost phantasm points gets its own wording in the confirmation.
        var body = info.dispatch.consume_phantasm_point <= 0
            ? CommonStrings.ERRAND_CANCEL_CONFIRM_MESSAGE
            : CommonStrings.ERRAND_CANCEL_CONFIRM_CONSUME_PHANTASM_POINT_MESSAGE;
        PopupSystem.This().CreateYesNoDialog(CommonStrings.CONFIRM, body, dialog =>
        {
            PopupSystem.This().DestroyDialog(dialog);
            if (m_end_time_ticks < 1)
            {
                PopupSystem.This().CreateMessage(CommonStrings.ERRAND_FINISHED_DISPATCH_CANCEL_MESSAGE, true);
                return;
            }
            Screen?.DispatchCancelAPI(info.user_dispatch_id, result =>
            {
                // Looked up again, because the screen may have gone by the time the reply comes.
                if (Screen is not { } screen)
                    return;
                if (result.Status != 0)
                {
                    // The request paused the countdown, and a refusal changes nothing in the cell,
                    // so only the countdown has to be resumed.
                    RefusalDisplay.Show(result, () => screen.UpdateStart());
                    return;
                }
                long now = GameSystem.This().Time.Now.Ticks;
                // A cancelled errand becomes an offer again. If its deadline passed while it ran,
                // the list is reloaded; with time left, or with 0 for no deadline, refilling this
                // cell is enough.
                if (info.appearance_finish_time_ticks > 0 && info.appearance_finish_time_ticks < now)
                    screen.DispatchUpdate();
                else
                    DisplayUpdate();
            });
        }, dialog => PopupSystem.This().DestroyDialog(dialog));
    }
}
