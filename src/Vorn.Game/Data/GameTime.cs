using System.Globalization;

namespace Applet;

/// <summary>
/// The server clock: the server time of the last successful reply plus the real time elapsed
/// since. Dates are the server's wall-clock values, never converted between time zones. While the app is in the
/// background the real-time counter may stand still (a machine asleep), so coming back adds what the device's
/// wall clock counted beyond it.
/// </summary>
public sealed class GameTime
{
    public const int SECOND_OF_HOUR = 3600;
    public const int MINUTS_OF_HOUR = 60;
    public const int HOUR_OF_DAY = 24;
    public const string TIME_FORMAT = "{0:00}:{1:00}:{2:00}";

    /// <summary>
    /// The hour at which the game day changes: the master setting of that name, 0 while the
    /// setting table is not loaded. Tests and tools set their own.
    /// </summary>
    public static Func<int> GameDateSwitchingHour { get; set; } = static () => MasterDB.This().Setting?.GAME_DATE_SWITCHING_HOUR ?? 0;

    private readonly Func<float> m_realtime;
    private readonly Func<DateTimeOffset> m_wallClock;
    private DateTime m_nowTime = DateTime.MinValue;
    private float m_appBootTime;

    // When the app went to the background (or a reply came in there): the wall clock and the real-time counter.
    private (DateTimeOffset Wall, float Real)? m_away;

    /// <summary>A clock on the engine's real time since start-up.</summary>
    public GameTime() : this(static () => (float)Vorn.Engine.Time.RealtimeSinceStartup)
    {
    }

    /// <summary>
    /// A clock on the given real-time counter (seconds since start-up) and the device's wall clock (the game's own,
    /// <see cref="ZqSDKMgr.UtcNow"/>, when none is given).
    /// </summary>
    public GameTime(Func<float> realtimeSinceStartup, Func<DateTimeOffset>? wallClock = null)
    {
        m_realtime = realtimeSinceStartup;
        m_wallClock = wallClock ?? (static () => ZqSDKMgr.UtcNow());
        m_appBootTime = m_realtime();
    }

    /// <summary>Sets the clock to the server time of a reply that has just arrived.</summary>
    public void Reset(DateTime now)
    {
        m_nowTime = now;
        m_appBootTime = m_realtime();
        if (m_away != null)
            m_away = (m_wallClock(), m_appBootTime);
    }

    /// <summary>The app goes to the background.</summary>
    public void Pause() => m_away = (m_wallClock(), m_realtime());

    /// <summary>
    /// The app is back: the time the wall clock counted while away beyond what the real-time counter did is added,
    /// so that countdowns read right before the next reply. A wall clock set back adds nothing.
    /// </summary>
    public void Resume()
    {
        if (m_away is not { } away)
            return;
        m_away = null;
        var missed = m_wallClock() - away.Wall - TimeSpan.FromSeconds(m_realtime() - away.Real);
        // Under a second is the two clocks' grain, not time away.
        if (missed >= TimeSpan.FromSeconds(1) && m_nowTime != DateTime.MinValue)
            m_nowTime = AddClamped(m_nowTime, missed);
    }

    public DateTime Now => GetNow();

    public DateTime GetNow()
    {
        var elapsedMs = Math.Round((m_realtime() - m_appBootTime) * 1000.0);
        return AddClamped(m_nowTime, TimeSpan.FromMilliseconds(Math.Max(0.0, elapsedMs)));
    }

    /// <summary>True unless a given start lies after now or a given end lies before now (both inclusive).</summary>
    public bool IsActiveDate(string? start, string? end)
    {
        ParsedDate from = default, to = default;
        return IsActiveDate(start, end, ref from, ref to);
    }

    /// <summary>The same, with each bound's reading kept in the caller's place for the next check of the same text.</summary>
    public bool IsActiveDate(string? start, string? end, ref ParsedDate startRead, ref ParsedDate endRead)
    {
        var now = Now;
        if (startRead.TryRead(start, out var from) && from > now)
            return false;
        if (endRead.TryRead(end, out var to) && to < now)
            return false;
        return true;
    }

    /// <summary>True when the finish is given and lies before now.</summary>
    public bool IsTimeOver(string? finish) => TryParseDate(finish, out var at) && at < Now;

    /// <summary>True when the date is given and falls on the calendar day of now.</summary>
    public bool IsSameDay(string? date) => TryParseDate(date, out var at) && at.Date == Now.Date;

    /// <summary>The game date of a time: the time moved back by the switching hour, cut to its date.</summary>
    public static DateTime GetGameDate(DateTime time) => GetGameDate(time, GameDateSwitchingHour());

    public static DateTime GetGameDate(DateTime time, int switchingHour) =>
        (switchingHour == 0 ? time : AddClamped(time, TimeSpan.FromHours(-switchingHour))).Date;

    /// <summary>Day of the week of the game date of now, Sunday 0 to Saturday 6.</summary>
    public int GetGameDayOfWeek() => (int)GetGameDate(Now).DayOfWeek;

    public static string TimeFormat(double seconds) => TimeFormat(TimeSpan.FromSeconds(seconds));

    /// <summary>Hours (days included), minutes and seconds, as "hh:mm:ss".</summary>
    public static string TimeFormat(TimeSpan span) =>
        string.Format(CultureInfo.InvariantCulture, TIME_FORMAT, span.Days * HOUR_OF_DAY + span.Hours, span.Minutes, span.Seconds);

    /// <summary>Parses a server date text leniently; a missing or unparsable text counts as absent.</summary>
    public static bool TryParseDate(string? text, out DateTime value)
    {
        value = default;
        return !string.IsNullOrWhiteSpace(text)
            && DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out value);
    }

    /// <summary>
    /// A date text's reading, kept for as long as the text stays the same. Only a text written out in full in the
    /// server's form (year to second, nothing else) is kept: it reads the same at any moment, whereas the lenient
    /// reading fills a missing date or year in from today. Any other text is read again on every call.
    /// </summary>
    public struct ParsedDate
    {
        private string? m_text;
        private bool m_parsed;
        private DateTime m_value;

        public bool TryRead(string? text, out DateTime value)
        {
            if (m_text != null && string.Equals(text, m_text, StringComparison.Ordinal))
            {
                value = m_value;
                return m_parsed;
            }
            bool parsed = TryParseDate(text, out value);
            if (text != null && IsFullServerForm(text))
            {
                m_text = text;
                m_parsed = parsed;
                m_value = value;
            }
            return parsed;
        }

        // "yyyy-MM-dd HH:mm:ss" in ASCII digits.
        private static bool IsFullServerForm(string text)
        {
            if (text.Length != 19)
                return false;
            for (int i = 0; i < text.Length; i++)
            {
                char c = text[i];
                bool ok = i switch
                {
                    4 or 7 => c == '-',
                    10 => c == ' ',
                    13 or 16 => c == ':',
                    _ => char.IsAsciiDigit(c),
                };
                if (!ok)
                    return false;
            }
            return true;
        }
    }

    // The clock stands at the minimum date until the first reply; moving it back from there
    // (or past the maximum) must not throw.
    private static DateTime AddClamped(DateTime time, TimeSpan span)
    {
        var ticks = time.Ticks + span.Ticks;
        if (span.Ticks < 0 && ticks < DateTime.MinValue.Ticks || span.Ticks < 0 && ticks > time.Ticks)
            return DateTime.MinValue;
        if (span.Ticks > 0 && (ticks > DateTime.MaxValue.Ticks || ticks < time.Ticks))
            return DateTime.MaxValue;
        return new DateTime(ticks, time.Kind);
    }
}
