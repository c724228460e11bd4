/*
 * Runs the facility popup from loading to closing. Initialize must come first: it registers the
 * instance, loads the two box panels and hands the waiting amounts to the gather parts. Show then
 * waits for the tutorial, refreshes the badges and adds the popup as a dialog; from there a tap
 * opens a box panel over it, loads a room's scene or closes it. Badge state is not stored:
 * ComputeBadge works the bits out anew at each read, and BadgeUpdate and RefreshBadges spread
 * them.
 */
using System.Collections;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The home's facility popup: the two resource boxes with their gather buttons, the lecture room and the training
/// room. It also works out the facility badge bits from the user model, which drive the badges on the home, on the
/// popup, on the box buttons and on the gather buttons.
/// </summary>
public sealed class FacilityBehaviour : Behaviour
{
    /// <summary>
    /// Each badge cause has its own bit, so causes combine with | and are tested with &amp;. The
    /// mask is all seven together, 0x01 up to 0x40, and must grow with any new bit.
    /// </summary>
    public const int FACILITY_PHANTASM_BOX_RENOVATION = 0x01;
    public const int FACILITY_PHANTASM_BOX_FULL = 0x02;
    public const int FACILITY_GOLD_BOX_RENOVATION = 0x04;
    public const int FACILITY_GOLD_BOX_FULL = 0x08;
    public const int FACILITY_LECTURE_ROOM_FOOD_EMPTY = 0x10;
    public const int FACILITY_LECTURE_ROOM_TRUST_UP = 0x20;
    public const int FACILITY_TRAINING_ROOM_FINISHED = 0x40;
    public const int FACILITY_BADGE_MASK = 0x7f;

    public const int TRAINING_RELEASE_EPISODE = 100200307;
    public const int LECTURE_RELEASE_EPISODE = 100200401;

    public const string LECTURE_ROOM_SCENE = HomeRoutes.LECTURE_ROOM;
    public const string TRAINING_ROOM_SCENE = HomeRoutes.TRAINING_ROOM;

    private static FacilityBehaviour? m_this;

    /// <summary>
    /// The static reference outlives a scene, so it is registered to be cleared on an engine test
    /// reset.
    /// </summary>
    static FacilityBehaviour() => EngineTestReset.Register(static () => m_this = null);

    // Scene references, set by the layout.
    public SceneObject m_phantasmBoxBadge = null!, m_goldBoxBadge = null!;
    public PhantasmBoxGatherBehaviour m_phantasmGather = null!;
    public GoldBoxGatherBehaviour m_goldGather = null!;
    public SceneObject m_lectureRoomBadge = null!, m_lectureRoomButton = null!, m_lectureRoomClosePanel = null!, m_lectureRoomExpUp = null!;
    public SceneObject m_trainingRoomBadge = null!, m_trainingRoomButton = null!, m_trainingRoomClosePanel = null!;

    [NotCopied] private HomeBehaviour? m_home;

    public static FacilityBehaviour? This => m_this is { IsDestroyed: false } ? m_this : null;

    public HomeBehaviour? GetHome() => m_home;

    private static DateTime Now => GameSystem.This().Time.Now;

    /// <summary>
    /// Clears the reference only if it is still this popup, so a late destroy does not wipe out a
    /// newer one.
    /// </summary>
    protected override void OnDestroyed()
    {
        if (ReferenceEquals(m_this, this))
            m_this = null;
    }

    /// <summary>The badge bits, worked out from the user model, the master tables and the two waiting amounts.</summary>
    public static int FacilityBadge => ComputeBadge(User.This(), MasterDB.This(), Now,
        GoldBoxGatherBehaviour.GetGatheringGold(), PhantasmBoxGatherBehaviour.GetGatheringPhantasmPoint());

    /// <summary>
    /// Takes the user, tables, time and amounts as arguments, so the result depends on them alone.
    /// Without a user no bit is set.
    /// </summary>
    public static int ComputeBadge(User? user, MasterDB db, DateTime now, int gatheringGold, int gatheringPhantasm)
    {
        if (user == null)
            return 0;
        int bits = 0;
        foreach (var slot in user.training_room?.unit_list ?? [])
        {
            // A time that cannot be parsed is passed over, and a finish exactly at now counts as
            // finished. One finished slot is enough.
            if (GameTime.TryParseDate(slot.training_finish_time, out var finish) && finish.Ticks <= now.Ticks)
            {
                bits |= FACILITY_TRAINING_ROOM_FINISHED;
                break;
            }
        }
        var lecture = user.lecture_room;
        // An empty room never asks for food. A count above zero also means lecture is not null,
        // which the ! relies on.
        if ((lecture?.unit?.unit_list?.Count ?? 0) > 0 && lecture!.GetFoodValue(now.Ticks) <= 0)
            bits |= FACILITY_LECTURE_ROOM_FOOD_EMPTY;
        if (lecture?.unit?.unit_list?.Any(u => u.put_trust_up_icon > 0) == true)
            bits |= FACILITY_LECTURE_ROOM_TRUST_UP;

        var phantasm = user.phantasm_box;
        var gold = user.gold_box;
        // A box at level 3 looks up row 4: the badge needs that row, no renovation under way, and
        // enough player level and gold. At the top level there is no next row, so no badge. The
        // phantasm box is paid for in gold too.
        if (phantasm != null && string.IsNullOrEmpty(phantasm.renovation_finish_time) &&
            db.PhantasmBox?.Find(phantasm.level + 1) is { } pNext && user.level >= pNext.need_player_level && user.gold >= pNext.consume_gold)
            bits |= FACILITY_PHANTASM_BOX_RENOVATION;
        if (gold != null && string.IsNullOrEmpty(gold.renovation_finish_time) &&
            db.GoldBox?.Find(gold.level + 1) is { } gNext && user.level >= gNext.need_player_level && user.gold >= gNext.consume_gold)
            bits |= FACILITY_GOLD_BOX_RENOVATION;
        // Fullness uses the current level's row, and reaching the limit counts: with a limit of
        // 500, 500 sets the bit and 499 does not.
        if (phantasm != null && db.PhantasmBox?.Find(phantasm.level) is { } pCur && gatheringPhantasm >= pCur.phantasm_point_limit_stock)
            bits |= FACILITY_PHANTASM_BOX_FULL;
        if (gold != null && db.GoldBox?.Find(gold.level) is { } gCur && gatheringGold >= gCur.gold_limit_stock)
            bits |= FACILITY_GOLD_BOX_FULL;
        return bits;
    }

    /// <summary>
    /// Only the normal difficulty counts. Without a user or play data the answer is false, so the
    /// rooms stay closed.
    /// </summary>
    private static bool Cleared(int episode) =>
        User.This()?.playdata is { } play && PlayData.IsCleared(play.GetEpisodeInfo(episode, PlayData.Difficulty.Normal).state);

    /// <summary>Empty once the training room is open, else the text that says when it opens.</summary>
    public static string GetTrainingReleaseWarningMessage() =>
        Cleared(TRAINING_RELEASE_EPISODE) ? "" : CommonStrings.FACILITY_TRAINING_ROOM_CLOSE_MESSAGE;

    /// <summary>Empty once the lecture room is open, else the text that says when it opens.</summary>
    public static string GetLectureReleaseWarningMessage() =>
        Cleared(LECTURE_RELEASE_EPISODE) ? "" : CommonStrings.FACILITY_LECTURE_ROOM_CLOSE_MESSAGE;

    /// <summary>Registers the popup, builds the two box panels beside it and takes the reply's waiting amounts.</summary>
    public IEnumerator Initialize(HomeBehaviour home, HomeResponse? reply)
    {
        m_this = this;
        m_home = home;
        // Switched off before the first yield, so the popup is not seen while its panels load.
        Owner.SetActive(false);
        var parent = Owner.Parent;
        yield return LoadPanel(PhantasmBoxBehaviour.TEMPLATE_PATH, parent);
        yield return LoadPanel(GoldBoxBehaviour.TEMPLATE_PATH, parent);
        m_phantasmGather.Initialize(reply?.gathering_phantasm_point ?? 0);
        m_goldGather.Initialize(reply?.gathering_gold ?? 0);
        m_trainingRoomClosePanel.SetActive(!Cleared(TRAINING_RELEASE_EPISODE));
        m_lectureRoomClosePanel.SetActive(!Cleared(LECTURE_RELEASE_EPISODE));
    }

    private static IEnumerator LoadPanel(string path, SceneObject? parent)
    {
        var copy = (SceneObject?)null;
        if (parent != null)
            yield return VornHeader.LoadCopy(path, parent.Transform, c => copy = c);
        var panel = copy?.GetComponent<ResourceBoxBehaviour>();
        // A missing panel is logged and loading goes on; OpenBox later meets the gap with a
        // warning, and the rest of the popup still works.
        if (panel == null)
            Log.Error("FacilityBehaviour: no box panel at " + path);
        else
            panel.Initialize();
    }

    /// <summary>Opens the popup once the tutorial's facility steps have been sent.</summary>
    public void Show()
    {
        // Initialize leaves the popup inactive, so the routine runs on the home, and on the popup
        // itself only when no home is known.
        var host = (Behaviour?)m_home ?? this;
        host.StartRoutine(ShowRoutine());
    }

    private IEnumerator ShowRoutine()
    {
        // The hold covers the tutorial step alone and is released before the popup is touched.
        using (PentopSystem.This().Hold())
            yield return TutorialGuide.FacilityShow();
        // The routine belongs to the home and can go on after the popup is gone, so this is
        // checked after the wait.
        if (IsDestroyed)
            yield break;
        BadgeUpdate();
        m_lectureRoomExpUp.SetActive(MasterDB.This().Event?.FindEventType(EventMaster.EVENT_TYPE_LECTURE_ROOM_EXP) != null);
        PopupSystem.This().AddDialog(Owner, TutorialGuide.FacilityIn);
    }

    /// <summary>The popup's six badges.</summary>
    public void BadgeUpdate()
    {
        // Read once, since each read works all the bits out again; the six badges then agree with
        // one another.
        int bits = FacilityBadge;
        m_phantasmBoxBadge.SetActive((bits & FACILITY_PHANTASM_BOX_RENOVATION) != 0);
        m_goldBoxBadge.SetActive((bits & FACILITY_GOLD_BOX_RENOVATION) != 0);
        m_phantasmGather.BadgeUpdate(bits);
        m_goldGather.BadgeUpdate(bits);
        // One badge stands for two causes, empty food or a trust rise.
        m_lectureRoomBadge.SetActive((bits & (FACILITY_LECTURE_ROOM_FOOD_EMPTY | FACILITY_LECTURE_ROOM_TRUST_UP)) != 0);
        m_trainingRoomBadge.SetActive((bits & FACILITY_TRAINING_ROOM_FINISHED) != 0);
    }

    /// <summary>Refreshes the popup's badges and the home's facility badge, where they are.</summary>
    public static void RefreshBadges()
    {
        This?.BadgeUpdate();
        HomeBehaviour.This?.FacilityUpdate();
    }

    public void OnPhantasmBoxClick() => OpenBox(PhantasmBoxBehaviour.This, m_phantasmGather);

    public void OnGoldBoxClick() => OpenBox(GoldBoxBehaviour.This, m_goldGather);

    private void OpenBox(ResourceBoxBehaviour? box, BoxGatherBehaviour gather)
    {
        if (box == null)
        {
            Log.Warning("FacilityBehaviour: the box panel is missing");
            return;
        }
        // Played only once the panel is known to exist, so a missing one leaves the popup on
        // screen. The popup stays a registered dialog meanwhile; the callback refreshes the amount
        // and the badges before bringing it back.
        VornUI.Play(Owner, VornUI.POPUP_OUT);
        box.Show(() =>
        {
            gather.DisplayUpdate();
            BadgeUpdate();
            VornUI.Play(Owner, VornUI.POPUP_IN);
        });
    }

    public void OnLectureRoomClick() => OpenRoom(m_lectureRoomClosePanel, CommonStrings.FACILITY_LECTURE_ROOM_CLOSE_MESSAGE, LECTURE_ROOM_SCENE);

    public void OnTrainingRoomClick() => OpenRoom(m_trainingRoomClosePanel, CommonStrings.FACILITY_TRAINING_ROOM_CLOSE_MESSAGE, TRAINING_ROOM_SCENE);

    private static void OpenRoom(SceneObject closePanel, string closeMessage, string scene)
    {
        // The close panel doubles as the lock. It is set in Initialize, so an episode cleared
        // later opens the room only after the next Initialize.
        if (closePanel.ActiveSelf)
        {
            PopupSystem.This().CreateMessage(closeMessage, true);
            return;
        }
        // The argument is evaluated first, so the dialogs' removal is started before LoadScene is
        // called.
        SceneSystem.This().LoadScene(scene, PopupSystem.This().DestroyDialogsOpenNow());
    }

    public void OnBackClick()
    {
        // The dialog is removed in the callback, not at once, and the tutorial is told last.
        VornUI.PopupOut(Owner, () =>
        {
            PopupSystem.This().RemoveDialog(Owner);
            TutorialGuide.FacilityOut();
        });
    }
}
