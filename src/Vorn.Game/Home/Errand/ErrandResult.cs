/*
 * Presents a finished errand in two stages: a popup of memo cards, then a result screen whose
 * gauges fill. In the popup, Show first sets each card from its result, which fixes the card's
 * slot count, and then deals the reward icons over those slots. For the screen, SetUnit must run
 * before the claim changes the party, because Load builds panels only for units found in that
 * snapshot; Show then starts the gauges and Hide plays the screen out. Both stages hand control
 * back through a stored callback. Pictures arrive through callbacks too, so late ones are checked
 * against destroyed objects.
 */
using System.Collections;
using System.Globalization;
using Applet;
using Battle;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The errand's result popup: a memo card per unit with its thumbnail, memo, stamp and reward icons. The rewards are
/// spread over the cards (see <see cref="ErrandRules"/>); closing the popup hands over to the result screen.
/// </summary>
public sealed class ErrandResultPopup : Behaviour
{
    public const string RESULT_ANIMATION = "ErrandResult";

    public SceneObject[] m_cells = null!;
    public ErrandResultMemo m_memoGO = null!;
    public Label m_dispatch_name = null!;

    [NotCopied] public SceneObject[] m_cellAnis = [];
    [NotCopied] public ErrandResultMemo[] m_memoList = [];
    [NotCopied] private Action? m_callback;
    [NotCopied] private bool m_closing;

    /// <summary>
    /// Builds one memo per cell and must run before Show, which loops over the arrays filled here.
    /// The first entry is m_memoGO itself; the others are copies of it.
    /// </summary>
    public void Initialize()
    {
        Owner.SetActive(false);
        m_memoGO.Owner.SetActive(false);
        m_cellAnis = new SceneObject[m_cells.Length];
        m_memoList = new ErrandResultMemo[m_cells.Length];
        for (int i = 0; i < m_cells.Length; i++)
        {
            // Each cell needs at least one child: the first is what Show switches off and what a
            // copied memo is parented to.
            m_cellAnis[i] = m_cells[i].Children[0];
            if (i == 0)
            {
                m_memoList[i] = m_memoGO;
                continue;
            }
            var copy = SceneObject.Instantiate(m_memoGO.Owner, m_cellAnis[i]);
            copy.Name = m_memoGO.Owner.Name;
            m_memoList[i] = copy.GetComponent<ErrandResultMemo>()!;
        }
    }

    public void Show(string dispatch_name, DispatchEndResponse response, Action callback)
    {
        m_callback = callback;
        m_closing = false;
        m_dispatch_name.Text = dispatch_name;
        foreach (var ani in m_cellAnis)
            ani.SetActive(false);
        var cards = new List<(int Performance, int Count)>();
        // Results fill the cards from index 0 without gaps, so a position in the cards list is
        // also an index into m_memoList. Results beyond the number of cards are not shown.
        for (int i = 0; i < m_memoList.Length; i++)
        {
            if (i < response.result.Length)
            {
                m_cells[i].SetActive(true);
                // Comes before the two reads below, because SetResult sets Performance and
                // RewardCount. It also clears the old icons before new ones are dealt.
                m_memoList[i].SetResult(response.result[i]);
                cards.Add((m_memoList[i].Performance, m_memoList[i].RewardCount));
            }
            else
            {
                m_cells[i].SetActive(false);
            }
        }
        // Slots are ordered by their index first, so each card gets one icon before any card gets
        // its second. With card 0 at performance 0 and five slots, card 1 at performance 2 and one
        // slot, and three icons, the icons go to card 0, card 1 and card 0 again.
        var slots = ErrandRules.Slots(cards);
        var icons = ErrandRules.Icons(response.reward, slots.Count, response.exp_event_id);
        foreach (var (slot, icon) in ErrandRules.Deal(slots, icons))
            m_memoList[slot.memo_index].SetReward(slot.reward_index, icon.object_type, icon.object_id);
        Owner.SetActive(true);
        PopupSystem.This().AddDialog(Owner, () => VornUI.Play(Owner, RESULT_ANIMATION));
    }

    public void OnCloseClick()
    {
        // A second click while the closing clip plays is ignored, so the dialog is removed and the
        // callback runs once per Show.
        if (m_closing)
            return;
        m_closing = true;
        void Closed()
        {
            PopupSystem.This().RemoveDialog(Owner);
            var callback = m_callback;
            // Cleared before the call, so a callback that shows the popup again does not have its
            // new callback wiped.
            m_callback = null;
            callback?.Invoke();
        }
        // Without its clips the popup would never close: it goes at once.
        if (Owner.GetComponent<ClipPlayer>()?.HasClip(VornUI.POPUP_OUT) == true)
            VornUI.PopupOut(Owner, Closed);
        else
            Closed();
    }
}

/// <summary>One memo card of the result popup: a unit's thumbnail, its memo, its stamp and up to six reward icons.</summary>
public sealed class ErrandResultMemo : Behaviour
{
    public const int REWARD_COUNT_MAX = 6;
    public const string THUMBNAIL_PATH_FORMAT = ErrandUnitDetails.THUMBNAIL_PATH_FORMAT;

    public UIImage m_thumbnail = null!;
    public Label m_memoText = null!;
    public UIImage[] m_rewardIcons = null!;
    public UIImage m_stamp = null!;

    /// <summary>
    /// Number of icon slots drawn by SetResult; the popup reads it to lay out the slots.
    /// </summary>
    [NotCopied] public int RewardCount;
    /// <summary>
    /// Index into the reward ranges and the stamp sprites. Lower is better: 0 draws five or six
    /// slots, 2 draws one or two.
    /// </summary>
    [NotCopied] public int Performance;
    /// <summary>
    /// Limits the card to one unit-experience icon; RewardClear resets it.
    /// </summary>
    [NotCopied] public bool m_isUnitExpSet;

    public void SetResult(DispatchEndResponse.Result result)
    {
        // Hidden until the new sprite arrives, so a reused card does not show the previous unit's
        // face.
        m_thumbnail.Owner.SetActive(false);
        // When the player's unit list lacks the unit, the card gets zero slots, so no icon is
        // dealt to it.
        if (User.This()?.unit?.Find(result.user_unit_id) is not { } unit)
        {
            RewardClear();
            RewardCount = 0;
            Performance = result.performance;
            m_stamp.Owner.SetActive(false);
            return;
        }
        var path = string.Format(CultureInfo.InvariantCulture, THUMBNAIL_PATH_FORMAT, unit.unit_id, unit.costume_file_id);
        LoadSprite(path, sprite =>
        {
            m_thumbnail.Sprite = sprite ?? Sprite.Placeholder(path);
            m_thumbnail.Owner.SetActive(true);
        });
        m_memoText.Text = MasterDB.This().DispatchMemo?.Find(result.dispatch_memo_id)?.memo ?? "";
        RewardClear();
        // Draws from the outcome stream, so a second call for the same result can give a different
        // count. Performance 1, for example, gives three or four; a performance outside the ranges
        // gives 0.
        RewardCount = ErrandRules.RewardCount(result.performance, UniformRandom.Outcome);
        Performance = result.performance;
        var stamps = ErrandBehaviour.This?.DispatchStampSprites ?? [];
        // Performance comes from the response, so it is checked against the array bounds and for
        // an empty entry; without a sprite the stamp stays hidden.
        bool stamped = result.performance >= 0 && result.performance < stamps.Length && stamps[result.performance] != null;
        m_stamp.Sprite = stamped ? stamps[result.performance] : null;
        m_stamp.Owner.SetActive(stamped);
    }

    public void RewardClear()
    {
        foreach (var icon in m_rewardIcons)
            icon.Owner.SetActive(false);
        m_isUnitExpSet = false;
    }

    public void SetReward(int index, int object_type, int object_id)
    {
        // An index with no icon image is ignored.
        if (index < 0 || index >= m_rewardIcons.Length)
            return;
        if (object_type == ObjectMaster.TYPE_UNIT_EXP)
        {
            // The icon was already dealt to this slot, so a repeat leaves the slot empty rather
            // than moving on to another reward.
            if (m_isUnitExpSet)
                return;
            m_isUnitExpSet = true;
        }
        // For unit experience the id acts as a flag: ErrandRules.Icons sets it to 1 when the
        // response has an experience event and to 0 otherwise. Only the flagged case takes the
        // experience-up picture.
        var path = object_type == ObjectMaster.TYPE_UNIT_EXP && object_id > 0
            ? ErrandBehaviour.EXP_UP_ICON_PATH
            : Item.GetIconPath(object_type, object_id);
        if (string.IsNullOrEmpty(path))
            return;
        var icon = m_rewardIcons[index];
        // The icon stays hidden until its sprite arrives; a null sprite becomes a placeholder.
        LoadSprite(path, sprite =>
        {
            icon.Sprite = sprite ?? Sprite.Placeholder(path);
            icon.Owner.SetActive(true);
        });
    }

    /// <summary>
    /// Loads through the errand screen. With no screen, done runs at once with null, so callers
    /// must handle both an immediate call and a null sprite.
    /// </summary>
    private void LoadSprite(string path, Action<Sprite?> done)
    {
        void Guarded(Sprite? s)
        {
            // The card may be destroyed while the sprite loads, and done touches its images.
            if (!IsDestroyed)
                done(s);
        }
        if (ErrandBehaviour.This is { } screen)
            screen.LoadSprite(path, Guarded);
        else
            Guarded(null);
    }
}

/// <summary>
/// The result screen after the popup: the shared result screen's unit panels fill their experience gauges from the
/// party as it was before the claim to the units as they are now. A tap plays it out and hands back to the scene.
/// </summary>
public sealed class ErrandResultAnimation : Behaviour
{
    public const string CLIP_FILE = "Errand";
    public const string PANEL_PARENT = "character";
    public const string PANEL_PICTURE = "ct/base_ct/base";
    public const string THUMBNAIL_PATH_FORMAT = UnitList.UNIT_THUMBNAIL_IMAGE_PATH_FORMAT;
    public const string MAIN_IN = "Main_Errand_in", MAIN_LOOP = "Main_Errand_loop", MAIN_OUT = "Main_Errand_out";
    public const string CHARACTER_IN = "Character_in", CHARACTER_HIDE = ResultUnit.HIDE_CLIP;
    public const string RARITY_HIDE = "Rarity_hide", TRUST_HIDE = "Trust_hide";
    /// <summary>How long the screen waits for the panels' pictures before it shows a neutral one.</summary>
    public const float PICTURE_WAIT_SECONDS = 5f;

    /// <summary>
    /// May be null; Show and Hide then skip their clips but still run their other steps.
    /// </summary>
    [NotCopied] public ClipPlayer? m_rootAni;
    /// <summary>
    /// Party snapshots keyed by the player's unit id, the same id the response's results carry.
    /// </summary>
    [NotCopied] public Dictionary<long, PlayerUnit> m_playerUnits = [];
    [NotCopied] public List<ResultUnit> m_resultUnits = [];
    [NotCopied] private Action? m_callback;

    /// <summary>True from the moment the gauges run until the screen starts to play out.</summary>
    [NotCopied] public bool IsShowing;

    public void Initialize()
    {
        Owner.SetActive(false);
        m_rootAni = MotionClips.Attach(Owner, CLIP_FILE, MAIN_IN, MAIN_LOOP, MAIN_OUT);
    }

    /// <summary>The party as it is before the claim changes it.</summary>
    public void SetUnit(long user_dispatch_id)
    {
        // Emptied first, so an errand that is not found leaves no units behind from an earlier
        // one, and Load then hides the panels.
        m_playerUnits = [];
        var user = User.This();
        if (user?.dispatch?.Find(user_dispatch_id) is not { } dispatch)
            return;
        foreach (var id in dispatch.user_unit_id_list ?? [])
        {
            // A unit without a player record or a master row gets no snapshot, and its panel stays
            // hidden.
            if (user.unit?.Find(id) is not { } unit || MasterDB.This().Unit?.Find(unit.unit_id) is not { } row)
                continue;
            // The level is taken now, as the gauge's starting point, while userUnit refers to the
            // player's unit.
            var snapshot = new PlayerUnit { unitID = row.id, unitRecord = row, level = unit.level, costumeID = unit.costume_file_id };
            snapshot.unitData.userUnit = unit;
            m_playerUnits[id] = snapshot;
        }
    }

    /// <summary>
    /// Runs as a routine: loads the panels, plays the opening clip, then starts the gauges. The
    /// callback is kept for Hide.
    /// </summary>
    public IEnumerator Show(DispatchEndResponse response, Action callback)
    {
        // The hold covers loading and the opening clip, and ends when the block is left.
        using (PentopSystem.This().Hold())
        {
            // Kept inactive while Load runs, because Load sets the clips that play on enable;
            // activating the screen afterwards starts them.
            Owner.SetActive(false);
            m_callback = callback;
            m_resultUnits = [];
            yield return Load(response);
            Owner.Parent?.SetActive(true);
            Owner.SetActive(true);
            if (m_rootAni != null)
                yield return Applet.Tween.WaitForAnimation(m_rootAni, MAIN_IN);
        }
        m_rootAni?.Play(MAIN_LOOP);
        // Set only after the opening clip, so a Hide call before this point does nothing.
        IsShowing = true;
        var host = ErrandBehaviour.This;
        // The gauge routines run on the errand screen, not on this object, so Hide has to stop
        // them through the same host. Without a host, no gauge runs.
        foreach (var panel in m_resultUnits)
            panel.routine = host?.StartRoutine(panel.PlayGaugeUp());
    }

    /// <summary>
    /// Prepares one panel per party member, then waits a limited time for their pictures. Panel i
    /// belongs to result i, and a missing parent object gives no panels.
    /// </summary>
    public IEnumerator Load(DispatchEndResponse response)
    {
        var parent = Owner.Find(PANEL_PARENT);
        int pending = 0;
        var pictures = new List<UIImage>();
        for (int i = 0; parent != null && i < parent.ChildCount && i < ErrandCell.UNIT_COUNT; i++)
        {
            var child = parent.Children[i];
            MotionClips.Attach(child, CLIP_FILE, CHARACTER_IN);
            // A panel without a result, or whose unit is not in the snapshot, rests on the hide
            // clip and is left out of m_resultUnits.
            if (i >= response.result.Length || !m_playerUnits.TryGetValue(response.result[i].user_unit_id, out var snapshot))
            {
                SetDefault(child, CHARACTER_HIDE);
                continue;
            }
            SetDefault(child, CHARACTER_IN);
            // Reuses the component from an earlier showing instead of adding a second one.
            var panel = child.GetComponent<ResultUnit>() ?? child.AddComponent<ResultUnit>();
            ResultUnitInitialize(panel);
            panel.playerUnit = snapshot;
            panel.Setup();
            var picture = child.Find(PANEL_PICTURE)?.GetComponent<UIImage>();
            if (picture != null)
            {
                // A null sprite marks the picture as not yet arrived; the timeout below looks for
                // it.
                picture.Sprite = null;
                pictures.Add(picture);
                // Counted before the request, because Arrived can run at once, as it does when
                // there is no errand screen.
                pending++;
                var live = snapshot.unitData.userUnit;
                var path = string.Format(CultureInfo.InvariantCulture, THUMBNAIL_PATH_FORMAT, snapshot.unitID, live?.costume_file_id ?? 0);
                void Arrived(Sprite? sprite)
                {
                    if (!picture.IsDestroyed)
                        picture.Sprite = sprite ?? Sprite.Placeholder(path);
                    // Counts down even when the picture is gone; otherwise the wait would run to
                    // its limit.
                    pending--;
                }
                if (ErrandBehaviour.This is { } screen)
                    screen.LoadSprite(path, Arrived);
                else
                    Arrived(null);
            }
            m_resultUnits.Add(panel);
        }
        // A picture that never comes must not hold the screen: after the wait the missing ones show a neutral face.
        float waited = 0;
        while (pending > 0 && waited < PICTURE_WAIT_SECONDS)
        {
            yield return null;
            // Unscaled time keeps the limit in real seconds when the game's time scale changes.
            waited += Time.UnscaledDeltaTime;
        }
        if (pending > 0)
        {
            Log.Warning("errand: the result screen stopped waiting for its pictures");
            foreach (var picture in pictures.Where(p => p.Sprite == null))
                picture.Color = UIColor.SlotEmpty;
        }
    }

    /// <summary>Only the marks the panel's set-up turns on play in: the stars and the trust mark rest hidden.</summary>
    public void ResultUnitInitialize(ResultUnit panel)
    {
        // Load calls this before the panel's Setup, so the hidden state is already the default
        // when Setup turns marks on. Missing objects are skipped.
        var ct = panel.Owner.Find("ct");
        if (ct?.Find("rarity_ct") is { } rarity)
            foreach (var star in rarity.Children)
                foreach (var mark in star.Children)
                    SetDefault(mark, RARITY_HIDE);
        if (ct?.Find("trust") is { } trust)
            foreach (var mark in trust.Children)
                SetDefault(mark, TRUST_HIDE);
    }

    /// <summary>
    /// Makes the clip the one that plays when the object is enabled. An object without a player, or
    /// a player without that clip, is left as it is.
    /// </summary>
    private static void SetDefault(SceneObject obj, string clip)
    {
        if (obj.GetComponent<ClipPlayer>() is not { } player)
            return;
        if (player.GetClip(clip) is { } found)
        {
            player.DefaultClip = found;
            player.PlayOnEnable = true;
        }
    }

    public IEnumerator Hide()
    {
        // Nothing happens before the gauges run, and a repeated tap ends here because the flag is
        // cleared just below.
        if (!IsShowing)
            yield break;
        IsShowing = false;
        using (PentopSystem.This().Hold())
        {
            var host = ErrandBehaviour.This;
            foreach (var panel in m_resultUnits)
            {
                // The gauge routine is stopped before PlayOut, so the two do not drive the panel
                // at the same time.
                if (panel.routine is { } routine)
                    host?.StopRoutine(routine);
                panel.routine = null;
                panel.PlayOut();
            }
            yield return null;
            SoundSystem.This().StopLoopSE(true);
            if (m_rootAni != null)
                yield return Applet.Tween.WaitForAnimation(m_rootAni, MAIN_OUT);
        }
        var callback = m_callback;
        // Cleared before the call, so a callback that starts another Show keeps the callback it
        // stores.
        m_callback = null;
        callback?.Invoke();
    }
}
