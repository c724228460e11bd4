using System.Globalization;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The food gauge: the food left against the server clock, worked out every frame from the last settlement the
/// server reported, or, while a held food button has picked items that are not sent yet, the food left with them.
/// </summary>
public sealed class LectureRoomFoodGauge : Behaviour
{
    public const string VALUE_MAX_FORMAT = "/{0}";

    // Set by the layout.
    public UIImage m_gauge = null!;
    public Label m_value = null!;
    public Label m_limit = null!;
    public SceneObject m_countdown = null!;
    public Label m_countdownText = null!;

    [NotCopied] public bool m_doUpdate;
    [NotCopied] public int m_lastUnitCount;
    [NotCopied] public LectureRoomRecord? m_lectureRoomRec;
    [NotCopied] public int m_lastFoodExpansionRank;
    [NotCopied] public int m_foodLimit;
    [NotCopied] public int m_predictionAddValue;
    [NotCopied] public long m_predictionStartAtTicks;

    /// <summary>What the gauge shows: the food left, its share of the limit, and the time until it runs out (none: no countdown).</summary>
    public readonly record struct View(int Value, float Fill, string? Countdown);

    public void StartUpdate() => m_doUpdate = true;

    public void AddPredictionValue(int value)
    {
        if (m_predictionAddValue <= 0 && GameTime.TryParseDate(User.This()?.lecture_room?.food?.last_food_at, out var last))
            m_predictionStartAtTicks = last.Ticks;
        m_predictionAddValue += value;
    }

    public void ClearPredictionValue() => m_predictionAddValue = 0;

    /// <summary>The food left at a time: the rest at the last settlement less what the seated units have eaten since.</summary>
    public static int SettledValue(int rest, string? lastFoodAt, DateTime now, LectureRoomRecord? row)
    {
        if (row == null || row.consume_time <= 0 || !GameTime.TryParseDate(lastFoodAt, out var last) || last.Ticks <= 0)
            return rest;
        double seconds = Math.Round((now - last).TotalSeconds, MidpointRounding.ToEven);
        float cycles = MathF.Floor((float)seconds / row.consume_time);
        return (int)Math.Max(0, rest - cycles * row.consume_food);
    }

    /// <summary>
    /// The settled view. An eating cycle of no length or no food eats nothing and counts nothing down, and a limit
    /// of 0 shows an empty gauge: none of them divides by zero.
    /// </summary>
    public static View Settled(int rest, string? lastFoodAt, DateTime now, LectureRoomRecord? row, int unitCount, int limit)
    {
        // An empty room eats nothing, whatever row the caller still holds.
        int value = SettledValue(rest, lastFoodAt, now, unitCount > 0 ? row : null);
        string? countdown = null;
        if (value > 0 && unitCount > 0 && row is { consume_time: > 0, consume_food: > 0 } && GameTime.TryParseDate(lastFoodAt, out var last))
        {
            float seconds = MathF.Ceiling((float)rest / row.consume_food * row.consume_time);
            countdown = Left(last.AddSeconds(seconds) - now);
        }
        return new View(value, Fill(value, limit), countdown);
    }

    /// <summary>
    /// The predicted view: the food left now plus the items not sent yet, counting down to when the settled view will
    /// say the gauge runs out once they are in (the cycles since the anchor stay eaten, the rest lasts its cycles).
    /// </summary>
    public static View Predicted(int realValue, int pending, long anchorTicks, DateTime now, LectureRoomRecord? row, int unitCount, int limit)
    {
        int value = realValue + pending;
        string? countdown = null;
        if (value > 0 && unitCount > 0 && row is { consume_time: > 0, consume_food: > 0 } && anchorTicks > 0)
        {
            var anchor = new DateTime(anchorTicks);
            double elapsed = Math.Max(0, Math.Round((now - anchor).TotalSeconds, MidpointRounding.ToEven));
            double eatenCycles = Math.Floor(elapsed / row.consume_time);
            float seconds = MathF.Ceiling((float)value / row.consume_food * row.consume_time);
            countdown = Left(anchor.AddSeconds(eatenCycles * row.consume_time + seconds) - now);
        }
        return new View(value, Fill(value, limit), countdown);
    }

    private static float Fill(int value, int limit) => limit <= 0 ? 0f : Math.Clamp((float)value / limit, 0f, 1f);

    private static string Left(TimeSpan left) => GameTime.TimeFormat(left < TimeSpan.Zero ? TimeSpan.Zero : left);

    protected override void Update()
    {
        if (m_doUpdate)
            Redraw();
    }

    public void Redraw()
    {
        var user = User.This();
        var db = MasterDB.This();
        var room = user?.lecture_room;
        int count = room?.unit?.unit_list?.Count ?? 0;
        if (count != m_lastUnitCount)
        {
            m_lastUnitCount = count;
            m_lectureRoomRec = db.LectureRoom?.Find(count);
        }
        int rank = room?.food?.expansion_rank ?? 0;
        if (m_foodLimit == 0 || rank != m_lastFoodExpansionRank)
        {
            m_lastFoodExpansionRank = rank;
            m_foodLimit = db.LectureRoomFoodExpansion?.Find(rank)?.food_limit ?? 0;
        }
        var now = GameSystem.This().Time.Now;
        var view = m_predictionAddValue <= 0
            ? Settled(room?.food?.food_rest_value ?? 0, room?.food?.last_food_at, now, m_lectureRoomRec, count, m_foodLimit)
            : Predicted(room?.GetFoodValue(now.Ticks) ?? 0, m_predictionAddValue, m_predictionStartAtTicks, now, m_lectureRoomRec, count, m_foodLimit);
        m_gauge.FillAmount = view.Fill;
        m_value.Text = view.Value.ToString(CultureInfo.InvariantCulture);
        m_limit.Text = string.Format(CultureInfo.InvariantCulture, VALUE_MAX_FORMAT, m_foodLimit);
        m_countdownText.Text = view.Countdown ?? "";
        m_countdown.SetActive(view.Countdown != null);
    }
}

/// <summary>One food bonus on the board: the food's icon and the time its bonus still runs.</summary>
public sealed class LectureRoomFoodEffect : Behaviour
{
    // Set by the layout.
    public UIImage m_icon = null!;
    public Label m_countdownText = null!;

    [NotCopied] public int m_food_id;
    [NotCopied] public long m_add_effect_finish_ticks;
    [NotCopied] private Action? m_callback;

    /// <summary>1 and the slot shows the bonus when it runs past now; else the slot is cleared and 0.</summary>
    public int SetFood(int food_id, string? add_effect_finish_time, Action? callback)
    {
        var now = GameSystem.This().Time.Now;
        if (!GameTime.TryParseDate(add_effect_finish_time, out var finish) || finish <= now)
        {
            RemoveFood();
            return 0;
        }
        m_food_id = food_id;
        m_add_effect_finish_ticks = finish.Ticks;
        m_callback = callback;
        m_icon.Sprite = LectureRoomBehaviour.This?.FoodsDic.GetValueOrDefault(food_id)?.sprite;
        Owner.SetActive(true);
        DrawCountdown(now);
        return 1;
    }

    public void RemoveFood()
    {
        m_food_id = 0;
        m_add_effect_finish_ticks = 0;
        m_callback = null;
        m_icon.Sprite = null;
        m_countdownText.Text = "";
        Owner.SetActive(false);
    }

    private void DrawCountdown(DateTime now) =>
        m_countdownText.Text = GameTime.TimeFormat(new DateTime(m_add_effect_finish_ticks) - now);

    protected override void Update()
    {
        if (m_food_id == 0)
            return;
        var now = GameSystem.This().Time.Now;
        if (now.Ticks < m_add_effect_finish_ticks)
        {
            DrawCountdown(now);
            return;
        }
        m_food_id = 0;
        var callback = m_callback;
        m_callback = null;
        callback?.Invoke();
    }

    public void OnClick()
    {
        if (m_food_id > 0)
            LectureRoomBehaviour.This?.FoodDetailsPopup.Show(m_food_id, null);
    }
}
