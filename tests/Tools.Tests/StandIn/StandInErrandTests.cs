using StandIn;

namespace Tools.Tests.StandIn;

/// <summary>
/// A new account's errands, made at its first list by the stand-in's clock: the daily ones have no deadline, and
/// the emergency one closes at the end of its group's open hours (12 to 14 in the fixture masters), whatever day
/// the account is made on.
/// </summary>
public class StandInErrandTests
{
    private sealed class Clock(DateTime now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(now, TimeSpan.Zero);

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    public static TheoryData<DateTime, string> Days => new()
    {
        // now, the emergency offer's deadline
        { new(2027, 3, 5, 9, 0, 0), "2027-03-05 14:00:00" },
        { new(2027, 3, 5, 13, 30, 0), "2027-03-05 14:00:00" },
        { new(2027, 3, 5, 14, 0, 0), "2027-03-06 14:00:00" },
        { new(2031, 12, 31, 20, 0, 0), "2032-01-01 14:00:00" },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public async Task A_new_accounts_errands_are_open_by_the_rules_on_the_day_it_is_made(DateTime now, string emergencyDeadline)
    {
        await using var server = await StandInServer.StartAsync(new StandInOptions { PlayerFile = StandInOptions.NewcomerFile, Time = new Clock(now) });
        using var client = new WireClient(server.BaseUrl);
        var (_, key) = await client.LoginAsync();

        var offers = (await client.CallAsync("get_dispatch_list", "{}", key)).Json().GetProperty("dispatch_list").EnumerateArray()
            .ToDictionary(d => d.GetProperty("dispatch_id").GetInt32(), d => d.GetProperty("appearance_finish_time").GetString());

        Assert.Equal(new Dictionary<int, string?> { [1] = "", [2] = "", [3] = "", [4] = "", [5] = emergencyDeadline }, offers);
    }
}
