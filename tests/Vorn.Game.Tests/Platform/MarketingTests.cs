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

    [Theory]
    [InlineData("token", "100271", "SetUserId(100271) SetUserProfile(flag, 1) UserUpdate() FavoriteUpdate()")]
    [InlineData("token", "100270", "SetUserId(100270) SetUserProfile(flag, 0) UserUpdate() FavoriteUpdate()")]
    [InlineData("token", "10027x", "SetUserId(10027x) UserUpdate() FavoriteUpdate()")]
    [InlineData("", "100271", "")]
    public void The_login_names_the_user_and_pushes_the_profile_before_the_player_counts_as_logged_in(string token, string publicId, string calls)
    {
        var adapter = new RecordingMarketingAdapter();
        VornMarketing.Adapter = adapter;
        VornMarketing.Start(token);
        VornMarketing.Login(publicId);
        Assert.Equal(calls, string.Join(" ", adapter.Calls));
    }
}
