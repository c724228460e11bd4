/*
 * Computes the game date and weekday of a given server time by putting the requested hour behind
 * the static GameTime.GameDateSwitchingHour delegate, resetting a GameTime to that time and
 * reading the results back. The delegate is shared by the whole process, so it is swapped only for
 * the calculation and put back in a finally block.
 */
using System.Globalization;
using Applet;

namespace Probe;

/// <summary>clock --now "yyyy-MM-dd HH:mm:ss" --switch-hour H: the game date and day of week of a server time.</summary>
public static class ClockCommands
{
    private const string Usage = "usage: Probe clock --now \"yyyy-MM-dd HH:mm:ss\" --switch-hour H";

    public static int Run(ProbeArgs args, TextWriter output)
    {
        if (!DateTime.TryParseExact(args.Option("now", Usage), "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var now))
            throw new ProbeUsageException(Usage);
        // Leaving the option out means hour 0; text that is not an integer is a usage error.
        if (!int.TryParse(args.Options.GetValueOrDefault("switch-hour", "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var hour))
            throw new ProbeUsageException(Usage);

        var saved = GameTime.GameDateSwitchingHour;
        GameTime.GameDateSwitchingHour = () => hour;
        try
        {
            var clock = new GameTime(static () => 0f);
            clock.Reset(now);
            var day = clock.GetGameDayOfWeek();
            output.WriteLine("game date   " + GameTime.GetGameDate(clock.Now).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            output.WriteLine($"day of week {day} {(DayOfWeek)day}");
            return 0;
        }
        finally
        {
            GameTime.GameDateSwitchingHour = saved;
        }
    }
}
