/*
 * Repeats a held button's click on two different schedules, one component for each. Pointer down
 * looks up the OnClick event of the button beside it and resets the counters; that stored event
 * doubles as the held flag. While it is set, Update adds up frame time and raises it at most once
 * a frame. Pointer up or exit clears it, so sliding back in without a new press does not resume.
 * Repeats raise OnClick directly, bypassing VornButton.Click and its sound.
 */
using Vorn.Engine;

/// <summary>
/// Repeats the click of the button beside it while it is held: four repeats on a quartic ease-in, then one
/// every <see cref="PERPETUAL_EVENT_INTERVAL"/> seconds, at most one per frame. The tap itself clicks as usual.
/// </summary>
public sealed class CounterButtonBehaviour : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public const float EASING_OFFSET_SECONDS = 1.0f;
    public const float EASING_SECONDS = 2.0f;
    public const int EASING_EVENT_COUNT = 4;
    public const float PERPETUAL_EVENT_INTERVAL = 0.08f;

    [NotCopied] private UIEvent? m_buttonClickedEvent;
    /// <summary>
    /// Starts at 1 and rises with each repeat, so the first repeat waits for the curve to reach 2.
    /// </summary>
    private int m_eventCount;
    private float m_downTime;

    public void OnPointerDown(PointerEventData e)
    {
        m_buttonClickedEvent = Owner.GetComponent<Vorn.Engine.Button>()?.OnClick;
        m_eventCount = 1;
        m_downTime = EASING_OFFSET_SECONDS;
    }

    public void OnPointerUp(PointerEventData e) => m_buttonClickedEvent = null;

    public void OnPointerExit(PointerEventData e) => m_buttonClickedEvent = null;

    public static float QuarticEaseIn(float t, float b, float c, float d)
    {
        t /= d;
        return c * t * t * t * t + b;
    }

    protected override void Update()
    {
        if (m_buttonClickedEvent == null)
            return;
        var d = m_downTime += Time.DeltaTime;
        var n = m_eventCount;
        // The clock starts at 1.0, so eased repeats fire once 4 * (d / 2)^4 reaches 2, 3, 4 and 5:
        // after about 0.68, 0.86, 1.0 and 1.11 seconds of holding. The last relies on the curve
        // climbing past its end value beyond 2 seconds. Later repeats fall due from d = 2.08 on,
        // and a backlog drains one per frame.
        bool fire = n <= EASING_EVENT_COUNT
            ? QuarticEaseIn(d, 0, EASING_EVENT_COUNT, EASING_SECONDS) >= n + 1
            : d - EASING_SECONDS >= (n - EASING_EVENT_COUNT) * PERPETUAL_EVENT_INTERVAL;
        if (!fire)
            return;
        m_eventCount = n + 1;
        m_buttonClickedEvent.Invoke();
    }
}

/// <summary>
/// Repeats the click of the button beside it while it is held, in three sections of set lengths and counts
/// after an offset; past the third section it fires on every frame.
/// </summary>
public sealed class CounterButtonIntervalBehaviour : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public const float OFFSET_SECONDS = 0.2f;
    public const float DEFAULT_INTERVAL_SECONDS = 2.0f;
    public const int DEFAULT_INTERVAL_EVENT_COUNT = 4;

    public sealed class IntervalSection
    {
        public float seconds;
        public int count;

        /// <summary>
        /// With a positive length, a count of 0 divides to infinity, leaving the section only the
        /// click at its end.
        /// </summary>
        public float oneCountSeconds => seconds / count;
    }

    public float offsetSeconds = OFFSET_SECONDS;
    public float intervalSeconds1 = DEFAULT_INTERVAL_SECONDS;
    public int intervalCount1 = DEFAULT_INTERVAL_EVENT_COUNT;
    public float intervalSeconds2 = DEFAULT_INTERVAL_SECONDS;
    public int intervalCount2 = DEFAULT_INTERVAL_EVENT_COUNT;
    public float intervalSeconds3 = DEFAULT_INTERVAL_SECONDS;
    public int intervalCount3 = DEFAULT_INTERVAL_EVENT_COUNT;

    [NotCopied] private UIEvent? m_buttonClickedEvent;
    private int m_eventCount;
    private float m_downTime;
    private int m_intervalSection;
    /// <summary>
    /// Length of the current section, compared with the time since that section began, not since
    /// the press.
    /// </summary>
    private float m_sectionEndTime;
    private float m_beforeSectionEndTime;
    [NotCopied] private Dictionary<int, IntervalSection> m_sectionTable = new();

    /// <summary>The repeats within the current section; 0 while not held.</summary>
    public int GetEventCount() => m_eventCount;

    public void OnPointerDown(PointerEventData e)
    {
        m_buttonClickedEvent = Owner.GetComponent<Vorn.Engine.Button>()?.OnClick;
        m_eventCount = 1;
        m_downTime = 0;
        // Rebuilt at each press, so lengths and counts changed during a hold apply from the next
        // one.
        m_sectionTable = new Dictionary<int, IntervalSection>
        {
            [1] = new() { seconds = intervalSeconds1, count = intervalCount1 },
            [2] = new() { seconds = intervalSeconds2, count = intervalCount2 },
            [3] = new() { seconds = intervalSeconds3, count = intervalCount3 },
        };
        m_intervalSection = 1;
        m_sectionEndTime = m_sectionTable[1].seconds;
        m_beforeSectionEndTime = 0;
    }

    public void OnPointerUp(PointerEventData e) => Release();

    public void OnPointerExit(PointerEventData e) => Release();

    private void Release()
    {
        m_buttonClickedEvent = null;
        m_eventCount = 0;
    }

    protected override void Update()
    {
        if (m_buttonClickedEvent == null)
            return;
        m_downTime += Time.DeltaTime;
        if (m_downTime < offsetSeconds)
            return;
        var e = m_downTime - offsetSeconds - m_beforeSectionEndTime;
        if (!m_sectionTable.TryGetValue(m_intervalSection, out var section))
        {
            m_buttonClickedEvent.Invoke();
            return;
        }
        // Tested before the count, so a section's last repeat comes from its end alone: 2 seconds
        // with 4 repeats click at 0.5, 1.0, 1.5 and 2.0.
        if (e >= m_sectionEndTime)
        {
            m_buttonClickedEvent.Invoke();
            m_eventCount = 1;
            m_intervalSection++;
            // Must precede the new length below: adding the finished section's set length carries
            // any overshoot into the next.
            m_beforeSectionEndTime += m_sectionEndTime;
            if (m_sectionTable.TryGetValue(m_intervalSection, out var next))
                m_sectionEndTime = next.seconds;
        }
        else if (e > section.oneCountSeconds * m_eventCount)
        {
            m_eventCount++;
            m_buttonClickedEvent.Invoke();
        }
    }
}
