using Vorn.Engine;

namespace Vorn.Game.Tests.Platform;

[Collection("Engine")]
public sealed class MarketingTests : HostedTest
{
    private static void CallEverything()
    {
        VornMarketing.UserUpdate();
        VornMarketing.SetUserProfile("level", 3);
        VornMarketing.Track(VornMarketing.Event.BEGINNER_MISSION, "progress", 2);
        VornMarketing.FavoriteUpdate();
        VornMarketing.PlayDataUpdate();
        VornMarketing.BattleEnd(false);
        VornMarketing.ShowInAppMessage();
    }

    [Theory]
    [InlineData(null, false, "")]
    [InlineData("", true, "")]
    [InlineData("token", false, "SetUserProfile(level, 3) Track(BEGINNER_MISSION, progress, 2) BattleEnd(false) ShowInAppMessage()")]
    [InlineData("token", true, "UserUpdate() SetUserProfile(level, 3) Track(BEGINNER_MISSION, progress, 2) FavoriteUpdate() PlayDataUpdate() BattleEnd(false) ShowInAppMessage()")]
    public void Inert_without_a_token_and_profile_pushes_wait_for_a_login(string? token, bool loggedIn, string calls)
    {
        var adapter = new RecordingMarketingAdapter();
        VornMarketing.Adapter = adapter;
        VornMarketing.Start(token);
        if (loggedIn)
            AppLogin.MarkLoggedIn();
        CallEverything();
        Assert.Equal(calls, string.Join(" ", adapter.Calls));
    }
}
