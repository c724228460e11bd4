/*
 * Runs the draw page of one event's point gacha, where steps count from 1 and carousel pages from
 * 0. OpenUI takes the page record, finds the step in progress, sets up the carousel and then shows
 * that step. The carousel calls back through OnUpdateChild whenever a view changes page, which
 * selects the step on show and loads the view's icons. A tap on a draw button runs Draw, DoGacha
 * and TakeDraw, which swaps in the new history and redraws the step; closing the reward dialog
 * runs JackpotCheck, which may open the next step. All counts come from the history held in
 * eventBaseData, so it must be replaced before anything is redrawn.
 */
using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

namespace VornEvent;

/// <summary>
/// The event point gacha page: a box gacha paid with event points, in numbered steps. It shows one step at a time
/// (its title, its jackpots in the carousel, the stock left in its box and the draw buttons for 1, 10, 100 or all
/// affordable draws), draws with <c>event_point_gacha_do</c>, lights newly won jackpots and moves the carousel on when
/// a draw has cleared the step.
/// </summary>
public sealed class EventGachaPageController : Behaviour, IEventPage
{
    public const string POINT_PATH_FORMAT = "Assets/Vorn/Graphics/Event/Point/{0}.png";
    public const string STOCK_FORMAT = "<size=40>{0}</size>/{1}";
    public const string JACKPOT_SE = "Assets/Vorn/Sounds/SE/Battle/2079.ogg";
    public const string STEP_SE = "Assets/Vorn/Sounds/SE/System/17.ogg";
    public const string JACKPOT_CLIP = "EventGachaJackpotItemIcon";
    public const string STEP_CLIP = "StepBg";
    /// <summary>
    /// Also decides which of the hundred and all buttons is visible, see UpdateGachaButton.
    /// </summary>
    public const int DRAW_MAX = 100;

    /// <summary>One draw button (or the point display): its draws per tap, 0 for all affordable ones.</summary>
    [Serializable]
    public sealed class GachaButtonGroup
    {
        public int targetGachaCount;
        [OptionalHandle("the title group shows the points and has no button")]
        public VornButton? button;
        [OptionalHandle("a group may show its price without the point picture")]
        public RawImage? icon;
        [OptionalHandle("a group may go without its price")]
        public Label? label;
        /// <summary>
        /// Read at tap time by the click handler, while the two fields below choose the message
        /// shown by a disabled button.
        /// </summary>
        [NotCopied] public int excuatableGachaCount;
        [NotCopied] public int remainGachaCount;
        [NotCopied] public bool isReleasedStep;

        /// <summary>
        /// Runs again on every refresh of the step, so it has to replace the button's state
        /// completely.
        /// </summary>
        public void InitUIContent(int remain, int executable, int price, bool released, Action<int>? click)
        {
            remainGachaCount = remain;
            excuatableGachaCount = executable;
            isReleasedStep = released;
            if (label != null)
                label.Text = price.ToString(CultureInfo.InvariantCulture);
            if (button == null)
                return;
            // With 37 executable draws on a released step, the 1, 10 and all buttons work and the
            // 100 button does not. The all button needs just one draw.
            button.Interactable = executable > 0 && released && (targetGachaCount == 0 || executable >= targetGachaCount);
            // Without this, each refresh would add another listener and one tap would send several
            // draws.
            button.OnClick.RemoveAllListeners();
            // Fixed at refresh time: with 37 executable draws the all button asks for 37 until the
            // next refresh installs a new listener.
            int draws = targetGachaCount == 0 ? executable : targetGachaCount;
            button.OnClick.AddListener(() =>
            {
                if (excuatableGachaCount > 0)
                    click?.Invoke(draws);
            });
            // The first matching reason wins, so a locked step reports that it is locked even when
            // its stock is also empty.
            button.clickActionInSDisable = () => PopupSystem.This().CreateMessage(
                !isReleasedStep ? CommonStrings.EVENT_GACHA_PAGE_UNRELEASED_STEPS
                : remainGachaCount <= 0 ? CommonStrings.NO_MORE_EXCHANGES
                : CommonStrings.EVENT_GACHA_PAGE_SHORTAGE_OF_POINTS, true);
        }
    }

    /// <summary>One jackpot prize of a step as a carousel page shows it.</summary>
    public sealed class JackpotIconData
    {
        /// <summary>
        /// Set when a view is filled with this entry; until then it is null and JackpotCheck lights
        /// nothing for it.
        /// </summary>
        public UIImage? image { get; set; }
        public Sprite? iconSprite { get; set; }
        public int dropId { get; set; }
        public int totalDropCount { get; set; }
        /// <summary>
        /// The count last shown to the player. JackpotCheck compares the new history with it to
        /// find fresh wins, then moves it up.
        /// </summary>
        public long gotDropCount { get; set; }
        public int itemValue { get; set; }
    }

    public SceneObject dropDetailDialogBase = null!;
    [OptionalHandle("a layout may go without the hint")]
    public SceneObject? gachaTip;
    public Label gachaStockLabel = null!;
    public VornButton rewardListButton = null!;
    public GachaButtonGroup onceGachaButton = new() { targetGachaCount = 1 };
    public GachaButtonGroup tenGachaButton = new() { targetGachaCount = 10 };
    public GachaButtonGroup hundredGachaButton = new() { targetGachaCount = 100 };
    public GachaButtonGroup allGachaButton = new() { targetGachaCount = 0 };
    public GachaButtonGroup titleGroup = new();
    public EventGachaJackpotItemIconScroll jackpotItemIconScroll = null!;
    [OptionalHandle("a layout may go without the arrows")]
    public VornButton? moveNextStepButton;
    [OptionalHandle("a layout may go without the arrows")]
    public VornButton? moveBackStepButton;
    public Label stepText = null!;
    [OptionalHandle("a layout may go without the step animation")]
    public ClipPlayer? jackpotLevelAnimation;

    /// <summary>
    /// Sprites by icon path, shared by the carousel views and emptied on each opening. A null value
    /// is kept too, so that path is not loaded again while the map lives.
    /// </summary>
    [NotCopied] public Dictionary<string, Sprite?> jackpotImageMap = new(StringComparer.Ordinal);
    [NotCopied] public int eventID;
    [NotCopied] public int gachaID;
    [NotCopied] public int currentSelectStep;
    /// <summary>
    /// The furthest step open for draws. OpenUI sets it from the history, and afterwards
    /// JackpotCheck only raises it.
    /// </summary>
    [NotCopied] public int openedStep;
    [NotCopied] public int maxStep;
    [NotCopied] public int userPoint;
    [NotCopied] public int gachaCost;
    [NotCopied] public int remainGachaCount;
    [NotCopied] public EventDataClassBase? eventBaseData;
    /// <summary>
    /// Null when the history has no entry for the selected step, which counts as nothing drawn.
    /// </summary>
    [NotCopied] public EventPointGacha? currentStepDropsData;
    [NotCopied] public SceneObject? menuBadge;
    [NotCopied] private bool m_wired;

    /// <summary>
    /// Reads through the record on each use, so a list replaced by UpdateAPIData is seen at once.
    /// It is null when the record holds some other type.
    /// </summary>
    public List<EventPointGacha>? gachaDropsDataList => eventBaseData?.responseData as List<EventPointGacha>;

    /// <summary>
    /// With openedStep 3, steps 1 to 3 are released and step 4 can be viewed but not drawn.
    /// </summary>
    public bool isReleasedStep => openedStep >= currentSelectStep;

    private IEnumerable<GachaButtonGroup> DrawGroups => [onceGachaButton, tenGachaButton, hundredGachaButton, allGachaButton];

    protected override void Start() => Wire();

    /// <summary>
    /// Called from both Start and OpenUI, since either may come first; the flag keeps the listeners
    /// from being added twice.
    /// </summary>
    private void Wire()
    {
        if (m_wired)
            return;
        m_wired = true;
        rewardListButton.OnClick.AddListener(OnRewardList);
        moveBackStepButton?.OnClick.AddListener(jackpotItemIconScroll.MoveBack);
        moveNextStepButton?.OnClick.AddListener(jackpotItemIconScroll.MoveNext);
    }

    public void OpenUI(EventDataClassBase data)
    {
        Owner.SetActive(true);
        Wire();
        eventBaseData = data;
        if (gachaDropsDataList == null)
        {
            Log.Error("Response data Error!!!!");
            return;
        }
        // Must be set before the calls below, because step, history and point lookups all go by
        // this id.
        eventID = data.eventId;
        var groups = DrawGroups.Append(titleGroup).ToList();
        var pointPath = string.Format(CultureInfo.InvariantCulture, POINT_PATH_FORMAT, data.pointImageId);
        FileSystem.This().LoadStart<Texture>(pointPath, texture =>
        {
            foreach (var group in groups)
            {
                if (group.icon != null)
                    group.icon.Texture = texture ?? Texture.Placeholder(pointPath);
            }
        });
        currentSelectStep = 1;
        currentSelectStep = openedStep = CheckGachaClear();
        // Comes before OnSelectStep because it counts maxStep, which decides whether the arrows
        // and the hint show.
        InitialJackpotListMenu();
        // Forced, since currentSelectStep already equals this step and an unforced call would
        // return without filling the page.
        OnSelectStep(currentSelectStep, true);
    }

    public void CloseUI() => Owner.SetActive(false);

    private void InitialJackpotListMenu()
    {
        jackpotImageMap = new Dictionary<string, Sprite?>(StringComparer.Ordinal);
        // Counted without a miss report: the lookup past the last step is expected.
        maxStep = 0;
        var table = MasterDB.This().EventPointGacha;
        // Counts consecutive steps from 1 and stops at the first gap: rows 1, 2 and 4 give 2.
        while (table?.Find(r => r.event_id == eventID && r.step_number == maxStep + 1) != null)
            maxStep++;
        jackpotItemIconScroll.InitUIContent(maxStep, currentSelectStep - 1, OnUpdateChild, null);
    }

    private static EventPointGachaRecord? Step(int eventId, int step) =>
        MasterDB.This().EventPointGacha?.Find(r => r.event_id == eventId && r.step_number == step);

    private static List<EventPointGachaDropRecord> Drops(int group) =>
        MasterDB.This().EventPointGachaDrop?.FindAll(r => r.drop_group == group) ?? [];

    /// <summary>
    /// Matches by step number, so the order of the reply's rows does not matter here.
    /// </summary>
    private EventPointGacha? History(int step) => gachaDropsDataList?.FirstOrDefault(h => h != null && h.step_number == (uint)step);

    public static long GetGottenDropNum(EventPointGacha? history, int dropId) =>
        history?.drop_count_list?.FirstOrDefault(d => d != null && d.drop_master_id == (uint)dropId)?.drop_count ?? 0;

    /// <summary>The first step whose jackpots are not all drawn, else the last step; 0 without a step 1.</summary>
    public int CheckGachaClear()
    {
        for (int step = 1; ; step++)
        {
            var row = Step(eventID, step);
            if (row == null)
                return step - 1;
            var history = History(step);
            // Only the jackpot group counts: ordinary prizes may remain in a cleared step, and a
            // step without jackpot rows passes as cleared.
            if (Drops(row.target_reward_drop_group).Any(d => GetGottenDropNum(history, d.id) != d.drop_value))
                return step;
        }
    }

    /// <summary>
    /// The carousel calls this for each view it fills, mostly with the step already selected.
    /// OpenUI and TakeDraw force it because the data changed though the step did not.
    /// </summary>
    public void OnSelectStep(int step, bool force)
    {
        if (step == currentSelectStep && !force)
            return;
        var row = Step(eventID, step);
        if (row == null)
            return;
        currentSelectStep = step;
        currentStepDropsData = History(step);
        moveNextStepButton?.Owner.SetActive(currentSelectStep < maxStep);
        gachaTip?.SetActive(currentSelectStep < maxStep);
        moveBackStepButton?.Owner.SetActive(currentSelectStep > 1);
        gachaCost = row.consume_point;
        gachaID = row.id;
        stepText.Text = openedStep < currentSelectStep ? CommonStrings.UNRELEASED
            : string.Format(CultureInfo.InvariantCulture, CommonStrings.EVENT_GACHA_PAGE_STAGE, currentSelectStep);
        // Sets remainGachaCount, which UpdateGachaButton needs, and itself relies on
        // currentStepDropsData being set above.
        UpdateUIByStep(row);
        UpdateGachaButton();
    }

    private void UpdateUIByStep(EventPointGachaRecord row)
    {
        // Jackpots and ordinary prizes share one box: of 500 in total, 2 jackpots and 48 others
        // drawn leave 450.
        long drawn = Drops(row.target_reward_drop_group).Concat(Drops(row.drop_group)).Sum(d => GetGottenDropNum(currentStepDropsData, d.id));
        remainGachaCount = (int)(row.total_drop_value - drawn);
        gachaStockLabel.Text = string.Format(CultureInfo.InvariantCulture, STOCK_FORMAT, remainGachaCount, row.total_drop_value);
    }

    /// <summary>The draws a button may take: the stock, the affordable draws and 100, whichever is least.</summary>
    public static int Executable(int remain, int points, int cost) => Math.Min(Math.Min(remain, cost == 0 ? 0 : points / cost), DRAW_MAX);

    /// <summary>
    /// With 450 left, 1230 points and a cost of 100, executable is 12 and the all button shows a
    /// price of 1200. A cost of 0 gives no draws.
    /// </summary>
    private void UpdateGachaButton()
    {
        // Without an event record nothing can be drawn: the buttons must not keep another step's or page's state.
        var info = User.This()?.FindEventInfo(eventID);
        int points = info?.event_point ?? 0;
        userPoint = points;
        // Uses the price label to show the clamped point total; this group has no draws to offer.
        titleGroup.InitUIContent(0, 0, VornUI.EventPointClamp(points), false, null);
        int executable = info == null ? 0 : Executable(remainGachaCount, points, gachaCost);
        bool released = isReleasedStep;
        onceGachaButton.InitUIContent(remainGachaCount, executable, gachaCost, released, Draw);
        tenGachaButton.InitUIContent(remainGachaCount, executable, gachaCost * 10, released, Draw);
        hundredGachaButton.InitUIContent(remainGachaCount, executable, gachaCost * 100, released, Draw);
        allGachaButton.InitUIContent(remainGachaCount, executable, executable * gachaCost, released, Draw);
        // Executable is capped at DRAW_MAX, so exactly one of these two buttons is visible at a
        // time.
        hundredGachaButton.button?.Owner.SetActive(executable == DRAW_MAX);
        allGachaButton.button?.Owner.SetActive(executable < DRAW_MAX);
    }

    private void Draw(int count) => StartRoutine(DoGacha(count));

    /// <summary>The draw: nothing when the known points fall short; the prizes in the reward dialog, the jackpot check when it closes.</summary>
    public IEnumerator DoGacha(int count)
    {
        // Multiplies as long so that a large count and cost cannot overflow. The points are those
        // read at the last button refresh.
        if (userPoint < (long)count * gachaCost)
            yield break;
        var request = new EventPointGachaDoAPIRequest { gacha_id = gachaID, count = count };
        yield return NetworkSystem.This().Call(request, TakeDraw);
    }

    private void TakeDraw(EventPointGachaDoAPIResponse reply)
    {
        // Has to come first, as the badge and the redrawn step both read the history through this
        // record.
        eventBaseData?.UpdateAPIData(reply);
        if (User.This()?.FindEventInfo(eventID) != null)
            menuBadge?.SetActive(EventDataPresent.IsGachaBadge(eventID, gachaDropsDataList));
        OnSelectStep(currentSelectStep, true);
        var rows = new List<RewardItem>();
        // Jackpots are listed ahead of ordinary prizes and only they carry the effect flag.
        foreach (var drop in reply.target_drop_list ?? [])
            rows.Add(new RewardItem((int)drop.object_type, (int)drop.object_id, (int)drop.object_value) { is_eff = true });
        foreach (var drop in reply.drop_list ?? [])
            rows.Add(new RewardItem((int)drop.object_type, (int)drop.object_id, (int)drop.object_value));
        RewardDialogBehaviour.Create(rows, JackpotCheck);
    }

    /// <summary>When the reward dialog closes: lights the jackpots this draw took and moves on when the step is cleared.</summary>
    public void JackpotCheck()
    {
        // The callback comes from the dialog, which may close after this page has been destroyed.
        if (IsDestroyed)
            return;
        int opened = CheckGachaClear();
        // With no view on the current page nothing lights up, but openedStep is still updated
        // below.
        var view = jackpotItemIconScroll.GetScrollContentItemByIndex(jackpotItemIconScroll.currentIndex);
        var history = History(currentSelectStep);
        bool any = false;
        foreach (var icon in view?.iconDataList ?? [])
        {
            long now = GetGottenDropNum(history, icon.dropId);
            if (now > icon.gotDropCount && icon.image != null)
            {
                any = true;
                icon.image.Owner.Find("Eff")?.SetActive(true);
                icon.image.Owner.Find("GotIcon")?.SetActive(true);
                VornUI.Play(icon.image.Owner, JACKPOT_CLIP);
            }
            // Raises the baseline so the same win is not lit again after the next draw.
            icon.gotDropCount = now;
        }
        if (any)
        {
            SoundSystem.This().PlaySE(JACKPOT_SE);
            // The comparison must be made before openedStep is raised below, or the move to the
            // next step would never start. Clearing the last step gives no higher step, so the
            // carousel stays.
            StartRoutine(StepAnimation(openedStep < opened));
        }
        if (openedStep < opened)
            openedStep = opened;
    }

    private IEnumerator StepAnimation(bool nextStep)
    {
        // Keeps input off for the whole routine, including the waits, and is released when the
        // routine ends.
        using var hold = PentopSystem.This().Hold();
        yield return new WaitSeconds(0.5f);
        if (!nextStep)
            yield break;
        jackpotItemIconScroll.MoveNext();
        // Longer than the carousel's move of a third of a second, so the sound and clip start once
        // the new page has settled.
        yield return new WaitSeconds(1f);
        SoundSystem.This().PlaySE(STEP_SE);
        if (jackpotLevelAnimation != null)
            VornUI.Play(jackpotLevelAnimation.Owner, STEP_CLIP);
    }

    /// <summary>The carousel's fill: the selected step follows the page shown; the view gets its step's jackpots.</summary>
    private void OnUpdateChild(int index, EventGachaJackpotItemIconScroll.ScrollContentItem view)
    {
        // The page on show and the page being filled differ: moving from page 1 to 2 with three
        // views selects step 3, while the recycled view becomes page 3 and gets step 4's jackpots.
        OnSelectStep(jackpotItemIconScroll.currentIndex + 1, false);
        // Clears the old icons first, so a view beyond either end stays empty after the return
        // below.
        view.Reset();
        var row = Step(eventID, index + 1);
        if (row == null)
            return;
        StartRoutine(DownloadItemIcon(view, Drops(row.target_reward_drop_group), History(index + 1)));
    }

    private IEnumerator DownloadItemIcon(EventGachaJackpotItemIconScroll.ScrollContentItem view, List<EventPointGachaDropRecord> drops, EventPointGacha? history)
    {
        // Remembers the page before any wait, because the carousel can reassign the view while
        // icons load.
        int index = view.Index;
        var list = new List<JackpotIconData>();
        foreach (var drop in drops)
        {
            var path = Vorn.Item.GetIconPath(drop.object_type, drop.object_id) ?? "";
            if (!jackpotImageMap.TryGetValue(path, out var sprite))
            {
                yield return FileSystem.Load<Sprite>(path, s => sprite = s);
                // Loads for neighbouring views can overlap and finish the same path twice; TryAdd
                // keeps the first, where Add would throw.
                jackpotImageMap.TryAdd(path, sprite);
            }
            list.Add(new JackpotIconData
            {
                dropId = drop.id, iconSprite = sprite ?? Sprite.Placeholder(Vorn.Item.GetName(drop.object_type, drop.object_id)), totalDropCount = drop.drop_value, itemValue = drop.object_value,
                gotDropCount = GetGottenDropNum(history, drop.id),
            });
        }
        // A view moved to another page meanwhile is filled by that page's own load.
        if (view.Index == index)
            view.SetEventGachaJackpotData(list);
    }

    /// <summary>The prize list of the selected step.</summary>
    public void OnRewardList()
    {
        var row = Step(eventID, currentSelectStep);
        if (row == null || currentSelectStep <= 0)
            return;
        var copy = SceneObject.Instantiate(dropDetailDialogBase, dropDetailDialogBase.Parent);
        // Filled before it is activated, on a fresh copy each time, so the template itself stays
        // unchanged.
        copy.GetComponent<EventGachaRewardDialogController>()!.InitUIContent(currentStepDropsData, row.target_reward_drop_group, row.drop_group);
        copy.SetActive(true);
        PopupSystem.This().AddDialog(copy);
    }
}
