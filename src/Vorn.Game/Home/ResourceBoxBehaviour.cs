/*
 * Runs the renovation panel that two kinds of resource box share. Initialize registers and hides
 * the panel. Show redraws it and brings it in through the popup system, and from then on Update
 * watches the finish time that DisplayUpdate took from the user model. DisplayUpdate also leaves
 * the flags by which OnRenovationClick refuses or sends a start, so it has to run after a change
 * to the user's box, level or gold. The concrete classes turn their own rows and requests into the
 * common BoxLevel and UserObjectBox shapes, and the generic layer between keeps one live panel per
 * kind.
 */
using System.Globalization;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>One level of a resource box as the panel reads it, from either box's master table.</summary>
public readonly record struct BoxLevel(int Level, int NeedPlayerLevel, int ConsumeGold, int NeedTime, int GatheringTime, int Gathering, int LimitStock)
{
    /// <summary>What the level yields in an hour: whole gathering steps of the hour times the step's amount.</summary>
    public long YieldPerHour => GatheringTime <= 0 ? 0 : (long)GameTime.SECOND_OF_HOUR * Gathering / GatheringTime;
}

/// <summary>
/// A resource box's panel: its level and the next, capacity and hourly yield with their bars, the renovation's
/// cost and time, and its own gather button. It starts renovations, counts a running one down against the server
/// clock and, while it shows, reports the end once the finish is reached. The two boxes differ only in what
/// <see cref="GoldBoxBehaviour"/> and <see cref="PhantasmBoxBehaviour"/> say.
/// </summary>
public abstract class ResourceBoxBehaviour : Behaviour
{
    public const string LEVEL_FORMAT = "Lv.{0}";
    public const string ADD_FORMAT = "+{0}";
    /// <summary>
    /// The value and the maximum go to two separate labels, which together read like "300/1000".
    /// </summary>
    public const string NEXT_PER_VALUE_FORMAT = "{0}";
    public const string NEXT_PER_MAX_FORMAT = "/{0}";
    public const string LEVEL_MAX = "MAX";
    public const string NO_DATA = "----";

    // Scene references, set by the layout.
    public Label m_caption = null!, m_levelBefore = null!, m_levelAfter = null!;
    public SceneObject m_arrow = null!;
    public Label m_capacityIncrease = null!, m_capacityNow = null!, m_capacityTop = null!;
    public RectTransform m_capacityIncreaseBar = null!, m_capacityBar = null!;
    public Label m_yieldIncrease = null!, m_yieldNow = null!, m_yieldTop = null!;
    public RectTransform m_yieldIncreaseBar = null!, m_yieldBar = null!;
    public Label m_time = null!, m_cost = null!, m_needLevel = null!;
    public SceneObject m_renovationButton = null!, m_renovationBadge = null!, m_underRenovation = null!;
    public SceneObject m_gatherButton = null!;
    public BoxGatherBehaviour m_gather = null!;

    /// <summary>
    /// Finish time in ticks of the server clock. 0 means there is nothing to count down: no
    /// renovation, a date that could not be parsed, or an end the server refused.
    /// </summary>
    [NotCopied] public long m_renovationFinishTicks;
    /// <summary>
    /// True from sending the end request until its answer, so that Update does not send it again on
    /// the next frame.
    /// </summary>
    [NotCopied] public bool m_isWorking;
    [NotCopied] public bool m_is_renovation_max;
    /// <summary>
    /// True when the player's level meets the next level's requirement, not when it falls short;
    /// m_is_need_gold reads the same way.
    /// </summary>
    [NotCopied] public bool m_is_need_player_level;
    [NotCopied] public bool m_is_need_gold;
    [NotCopied] private Action? m_callback;
    /// <summary>
    /// True while the panel pops in or out; Update does nothing during that time.
    /// </summary>
    [NotCopied] private bool m_animating;
    [NotCopied] private bool m_shown;

    private static DateTime Now => GameSystem.This().Time.Now;

    // What tells the twins apart.
    protected abstract UserObjectBox? UserBox(User user);
    /// <summary>
    /// Returns null when the table has no row for the level. DisplayUpdate relies on this: no row
    /// at level + 1 means the box is at its maximum.
    /// </summary>
    protected abstract BoxLevel? Record(int level);
    protected abstract BoxLevel? TopRecord();
    protected abstract string CaptionFormat { get; }
    protected abstract string MaxMessage { get; }
    protected abstract string StartMessage { get; }
    protected abstract string EndMessage { get; }
    protected abstract string EndMarketingEvent { get; }
    protected abstract void SendStart(Action done);
    /// <summary>
    /// One of the two callbacks has to run for each request, because both clear m_isWorking and
    /// Update stays blocked until then.
    /// </summary>
    protected abstract void SendEnd(Action done, Action refused);
    protected abstract void Register();

    /// <summary>The box's level and renovation finish as the panel reads them.</summary>
    public readonly record struct UserObjectBox(int Level, string RenovationFinishTime);

    public bool IsShown => m_shown;

    /// <summary>
    /// Makes the panel reachable through This of its kind and hides it until Show.
    /// </summary>
    public void Initialize()
    {
        Register();
        m_isWorking = false;
        Owner.SetActive(false);
    }

    /// <summary>
    /// Draws before the panel is added, so it appears with current values. m_animating is set
    /// before AddDialog because the dialog's callback is what clears it; the other order could
    /// leave it stuck at true.
    /// </summary>
    public void Show(Action? callback)
    {
        m_callback = callback;
        DisplayUpdate();
        m_shown = true;
        m_animating = true;
        PopupSystem.This().AddDialog(Owner, () => m_animating = false);
    }

    /// <summary>Redraws the panel from the user model and the master table.</summary>
    public void DisplayUpdate()
    {
        var user = User.This();
        var box = user == null ? null : UserBox(user);
        int level = box?.Level ?? 0;
        // No box, an empty text and an unreadable date all end as 0, which the rest of the panel
        // treats as no running renovation.
        m_renovationFinishTicks = box is { RenovationFinishTime: { Length: > 0 } text } && GameTime.TryParseDate(text, out var finish) ? finish.Ticks : 0;
        // A missing row becomes a BoxLevel of zeros, so the labels and bars below can be filled
        // without null checks.
        var cur = Record(level) ?? default;
        var nextOrNone = Record(level + 1);
        var top = TopRecord() ?? cur;
        m_is_renovation_max = nextOrNone == null;
        // At the maximum the top row stands in for the next one. The requirement flags below are
        // then measured against the top row, which is why OnRenovationClick tests the maximum
        // first.
        var next = nextOrNone ?? top;
        if (m_is_renovation_max)
        {
            m_levelBefore.Text = LEVEL_MAX;
            m_levelAfter.Text = LEVEL_MAX;
            m_levelAfter.Owner.Parent?.SetActive(false);
            m_time.Text = NO_DATA;
            m_cost.Text = NO_DATA;
            m_needLevel.Text = NO_DATA;
        }
        else
        {
            m_levelBefore.Text = Num(cur.Level);
            m_levelAfter.Text = Num(next.Level);
            m_levelAfter.Owner.Parent?.SetActive(true);
            // During a renovation this is the time left, held at zero once the finish has passed;
            // otherwise it is the full duration of the next level's renovation.
            m_time.Text = m_renovationFinishTicks != 0
                ? GameTime.TimeFormat(TimeSpan.FromTicks(Math.Max(0, m_renovationFinishTicks - Now.Ticks)))
                : GameTime.TimeFormat(next.NeedTime);
            m_cost.Text = Num(next.ConsumeGold);
            m_needLevel.Text = string.Format(CultureInfo.InvariantCulture, LEVEL_FORMAT, next.NeedPlayerLevel);
        }
        // Takes the text just written to the level label, so the caption carries "MAX" instead of
        // a number at the top level.
        m_caption.Text = string.Format(CultureInfo.InvariantCulture, CaptionFormat, m_levelBefore.Text);
        m_is_need_player_level = (user?.level ?? 0) >= next.NeedPlayerLevel;
        m_is_need_gold = (user?.gold ?? 0) >= next.ConsumeGold;
        m_arrow.SetActive(!m_is_renovation_max);

        m_capacityIncrease.Text = string.Format(CultureInfo.InvariantCulture, ADD_FORMAT, next.LimitStock - cur.LimitStock);
        m_capacityIncrease.Owner.SetActive(!m_is_renovation_max);
        m_capacityNow.Text = string.Format(CultureInfo.InvariantCulture, NEXT_PER_VALUE_FORMAT, cur.LimitStock);
        m_capacityTop.Text = string.Format(CultureInfo.InvariantCulture, NEXT_PER_MAX_FORMAT, top.LimitStock);
        // The two bars use different maximums: next against top, then current against next, each
        // as a share of its own parent's width. With 100 now, 150 next and 600 at the top, the
        // first fills a quarter and the second two thirds.
        SetGaugeSize(m_capacityIncreaseBar, next.LimitStock, top.LimitStock);
        SetGaugeSize(m_capacityBar, cur.LimitStock, next.LimitStock);

        m_yieldIncrease.Text = string.Format(CultureInfo.InvariantCulture, ADD_FORMAT, next.YieldPerHour - cur.YieldPerHour);
        m_yieldIncrease.Owner.SetActive(!m_is_renovation_max);
        m_yieldNow.Text = string.Format(CultureInfo.InvariantCulture, NEXT_PER_VALUE_FORMAT, cur.YieldPerHour);
        m_yieldTop.Text = string.Format(CultureInfo.InvariantCulture, NEXT_PER_MAX_FORMAT, top.YieldPerHour);
        // Same shares as for the capacity, taken from the hourly yield. A top yield of 0 gives an
        // empty bar through the zero check in SetGaugeSize.
        SetGaugeSize(m_yieldIncreaseBar, next.YieldPerHour, top.YieldPerHour);
        SetGaugeSize(m_yieldBar, cur.YieldPerHour, next.YieldPerHour);

        GatherButtonUpdate();
        // Three states follow from this: at the maximum neither the button nor the notice shows,
        // during a renovation only the notice, otherwise only the button.
        bool buttonShown = !m_is_renovation_max && m_renovationFinishTicks == 0;
        m_renovationButton.SetActive(buttonShown);
        // The badge shows just when a click would pass every check in OnRenovationClick.
        m_renovationBadge.SetActive(buttonShown && m_is_need_player_level && m_is_need_gold);
        m_underRenovation.SetActive(!m_is_renovation_max && !buttonShown);
    }

    /// <summary>The panel's gather component, and its button, tappable only with something waiting.</summary>
    public void GatherButtonUpdate()
    {
        m_gather.DisplayUpdate();
        // Amount is read after the gather component has updated itself, so the button matches what
        // that component shows.
        VornUI.ButtonEnabled(m_gatherButton, m_gather.Amount > 0);
        m_gather.BadgeUpdate(FacilityBehaviour.FacilityBadge);
    }

    private static string Num(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Sizes a bar to the share of its parent's inner width; a maximum of 0 gives no width.</summary>
    public static void SetGaugeSize(RectTransform bar, double value, double maximum)
    {
        var parentWidth = bar.Owner.Parent?.RectTransform?.Rect.Width ?? 0;
        // The bar's X offset is taken off twice, as an equal margin on both sides. With a parent
        // 200 wide and an offset of 5, the inner width is 190, and a value of 50 out of 200 gives
        // 47.5.
        var inner = parentWidth - 2 * bar.AnchoredPosition.X;
        var width = maximum == 0 ? 0 : inner * value / maximum;
        bar.SizeDelta = new System.Numerics.Vector2((float)width, bar.SizeDelta.Y);
    }

    protected override void Update()
    {
        // Nothing is counted or sent while the panel is hidden, moving, waiting for an answer or
        // without a finish time. A renovation that ends while the panel is closed is therefore
        // reported at the next opening.
        if (!m_shown || m_animating || m_isWorking || m_renovationFinishTicks == 0)
            return;
        long now = Now.Ticks;
        if (now < m_renovationFinishTicks)
        {
            // Only the time label changes from frame to frame; the rest waits for a DisplayUpdate.
            m_time.Text = GameTime.TimeFormat(TimeSpan.FromTicks(m_renovationFinishTicks - now));
            return;
        }
        // Set before the request goes out, so a callback that runs at once can still clear it.
        m_isWorking = true;
        SendEnd(() =>
        {
            // The level is read when the answer arrives, not when the request was sent.
            VornMarketing.Track(EndMarketingEvent, "level", User.This() is { } u ? UserBox(u)?.Level ?? 0 : 0);
            FacilityBehaviour.RefreshBadges();
            // Rereads the finish time from the user model before m_isWorking is released; what it
            // finds decides whether Update still has something to count.
            DisplayUpdate();
            PopupSystem.This().CreateMessage(EndMessage, true);
            m_isWorking = false;
        }, () =>
        {
            // A refused end is not sent again every frame: the check waits for the next opening of the panel.
            m_renovationFinishTicks = 0;
            m_isWorking = false;
        });
    }

    /// <summary>
    /// Judges by the flags of the last DisplayUpdate and gives one reason at most: maximum first,
    /// then player level, then gold.
    /// </summary>
    public void OnRenovationClick()
    {
        if (m_is_renovation_max)
        {
            Refuse(MaxMessage);
            return;
        }
        if (!m_is_need_player_level)
        {
            Refuse(CommonStrings.PLAYER_LEVEL_SHORTAGE);
            return;
        }
        if (!m_is_need_gold)
        {
            Refuse(CommonStrings.GOLD_SHORTAGE);
            return;
        }
        SoundSystem.This().PlaySE(EnumSE.OK);
        // The panel is redrawn only in the answer's callback, so it keeps its state while the
        // request is under way.
        SendStart(() =>
        {
            FacilityBehaviour.RefreshBadges();
            DisplayUpdate();
            PopupSystem.This().CreateMessage(StartMessage, true);
        });
    }

    private static void Refuse(string message)
    {
        SoundSystem.This().PlaySE(EnumSE.Error);
        PopupSystem.This().CreateMessage(message, true);
    }

    /// <summary>
    /// Stops the countdown for the closing animation. The callback is taken out of its field before
    /// it runs, so one Show leads to one call, and it runs before the dialog is removed.
    /// </summary>
    public void OnBackClick()
    {
        m_animating = true;
        VornUI.PopupOut(Owner, () =>
        {
            m_animating = false;
            m_shown = false;
            var callback = m_callback;
            m_callback = null;
            callback?.Invoke();
            PopupSystem.This().RemoveDialog(Owner);
        });
    }
}

/// <summary>The live panel of one kind: the latest that registered, or none once it is gone.</summary>
public abstract class ResourceBoxBehaviour<TSelf> : ResourceBoxBehaviour where TSelf : ResourceBoxBehaviour<TSelf>
{
    /// <summary>
    /// A static field of a generic class exists once per type argument, so the gold and the
    /// phantasm panel do not overwrite each other here.
    /// </summary>
    private static TSelf? m_this;

    static ResourceBoxBehaviour() => EngineTestReset.Register(static () => m_this = null);

    /// <summary>
    /// Gives null for a destroyed panel even while the field still refers to it.
    /// </summary>
    public static TSelf? This => m_this is { IsDestroyed: false } ? m_this : null;

    /// <summary>
    /// The cast holds as long as each concrete class names itself as TSelf, as both classes below
    /// do.
    /// </summary>
    protected override void Register() => m_this = (TSelf)this;

    protected override void OnDestroyed()
    {
        // Clears the field only for the registered panel; when an older one is destroyed after a
        // newer one registered, the newer stays.
        if (ReferenceEquals(m_this, this))
            m_this = null;
    }
}

public sealed class GoldBoxBehaviour : ResourceBoxBehaviour<GoldBoxBehaviour>
{
    public const string TEMPLATE_PATH = "Assets/Vorn/Graphics/UI/Prefab/GoldBox.prefab";

    /// <summary>
    /// A null finish time becomes an empty text, which DisplayUpdate reads as no renovation.
    /// </summary>
    protected override UserObjectBox? UserBox(User user) =>
        user.gold_box is { } b ? new UserObjectBox(b.level, b.renovation_finish_time ?? "") : null;

    /// <summary>
    /// The arguments follow BoxLevel's parameter order. They are all ints, so swapping two would
    /// still compile and show wrong figures.
    /// </summary>
    internal static BoxLevel? Of(GoldBoxRecord? r) =>
        r == null ? null : new BoxLevel(r.level, r.need_player_level, r.consume_gold, r.need_time, r.gathering_time, r.gathering_gold, r.gold_limit_stock);

    protected override BoxLevel? Record(int level) => Of(MasterDB.This().GoldBox?.Find(level));
    /// <summary>
    /// The table's last row counts as the top level, so the rows have to end with the highest one.
    /// </summary>
    protected override BoxLevel? TopRecord() => Of(MasterDB.This().GoldBox?.Last());
    protected override string CaptionFormat => CommonStrings.GOLD_BOX_CAPTION_FORMAT;
    protected override string MaxMessage => CommonStrings.GOLD_BOX_ERROR_MESSAGE_RENOVATION_MAX;
    protected override string StartMessage => CommonStrings.GOLD_BOX_MESSAGE_RENOVATION_START;
    protected override string EndMessage => CommonStrings.GOLD_BOX_MESSAGE_RENOVATION_END;
    protected override string EndMarketingEvent => VornMarketing.Event.GOLDBOX_RENOVATION_END;
    protected override void SendStart(Action done) => NetworkSystem.This().Call(new GoldBoxRenovationStartRequest(), _ => done());
    /// <summary>
    /// The refusal callback goes into both remaining callback places of Call, so either of them
    /// releases the panel.
    /// </summary>
    protected override void SendEnd(Action done, Action refused) =>
        NetworkSystem.This().Call(new GoldBoxRenovationEndRequest(), _ => done(), _ => refused(), refused);
}

public sealed class PhantasmBoxBehaviour : ResourceBoxBehaviour<PhantasmBoxBehaviour>
{
    public const string TEMPLATE_PATH = "Assets/Vorn/Graphics/UI/Prefab/PhantasmBox.prefab";

    protected override UserObjectBox? UserBox(User user) =>
        user.phantasm_box is { } b ? new UserObjectBox(b.level, b.renovation_finish_time ?? "") : null;

    /// <summary>
    /// Points per step and the point limit fill the places that hold gold figures for the other
    /// box, which lets the base class compute yield and capacity the same way for both.
    /// </summary>
    internal static BoxLevel? Of(PhantasmBoxRecord? r) =>
        r == null ? null : new BoxLevel(r.level, r.need_player_level, r.consume_gold, r.need_time, r.gathering_time, r.gathering_phantasm_point, r.phantasm_point_limit_stock);

    protected override BoxLevel? Record(int level) => Of(MasterDB.This().PhantasmBox?.Find(level));
    protected override BoxLevel? TopRecord() => Of(MasterDB.This().PhantasmBox?.Last());
    protected override string CaptionFormat => CommonStrings.PHANTASM_BOX_CAPTION_FORMAT;
    protected override string MaxMessage => CommonStrings.PHANTASM_BOX_ERROR_MESSAGE_RENOVATION_MAX;
    protected override string StartMessage => CommonStrings.PHANTASM_BOX_MESSAGE_RENOVATION_START;
    protected override string EndMessage => CommonStrings.PHANTASM_BOX_MESSAGE_RENOVATION_END;
    protected override string EndMarketingEvent => VornMarketing.Event.PHANTASMBOX_RENOVATION_END;
    protected override void SendStart(Action done) => NetworkSystem.This().Call(new PhantasmBoxRenovationStartRequest(), _ => done());
    protected override void SendEnd(Action done, Action refused) =>
        NetworkSystem.This().Call(new PhantasmBoxRenovationEndRequest(), _ => done(), _ => refused(), refused);
}
