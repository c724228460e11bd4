using System.Globalization;
using System.Text.Json;
using StandIn;

namespace Tools.Tests.StandIn;

/// <summary>
/// The seasoned player on the day the roads play it (2027-01-10 12:00): whatever it still has open is open by the
/// rules on that day, not years ahead nor long gone. An unreceived mail can be received until its deadline (the
/// day sent plus its grace), an offered daily errand has no deadline, an emergency one closes within its group's
/// open hours of the day (12 to 14).
/// </summary>
public class StandInPlayerDayTests
{
    private static readonly DateTime Day = new(2027, 1, 10, 12, 0, 0);

    private sealed class Clock(DateTime now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(now, TimeSpan.Zero);

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    private static DateTime At(string text) => DateTime.ParseExact(text, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    [Fact]
    public async Task What_the_seasoned_player_has_open_is_open_on_the_roads_day()
    {
        await using var server = await StandInServer.StartAsync(new StandInOptions { Time = new Clock(Day) });
        using var client = new WireClient(server.BaseUrl);
        var (_, key) = await client.LoginAsync();

        var unreceived = (await client.CallAsync("mail_top", "{}", key)).Json().GetProperty("mail").EnumerateArray()
            .Where(m => m.GetProperty("open_type").GetInt32() == 0).ToList();
        Assert.NotEmpty(unreceived);
        foreach (var mail in unreceived)
        {
            var last = At(mail.GetProperty("send_at").GetString()!).Date.AddDays(mail.GetProperty("receive_grace").GetInt32() - 1);
            Assert.True(last >= Day.Date && last <= Day.Date.AddDays(60), $"mail {mail.GetProperty("id")} can be received until {last:yyyy-MM-dd}");
        }

        var offers = (await client.CallAsync("get_dispatch_list", "{}", key)).Json().GetProperty("dispatch_list").EnumerateArray()
            .Where(d => d.GetProperty("end_time").GetString() == "").ToList();
        Assert.NotEmpty(offers);
        foreach (var offer in offers)
        {
            var until = offer.GetProperty("appearance_finish_time").GetString()!;
            if (offer.GetProperty("dispatch_id").GetInt32() == 5)
                Assert.InRange(At(until), Day, Day.Date.AddHours(14));
            else
                Assert.Equal("", until);
        }
    }
}
