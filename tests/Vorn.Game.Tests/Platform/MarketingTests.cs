using Vorn.Engine;

namespace Vorn.Game.Tests.Platform;

[Collection("Engine")]
public sealed class MarketingTests : HostedTest
{
    private sealed class Adapter : CallRecorder, IMarketingAdapter
    {
        public void UserUpdate() => Record(nameof(UserUpdate));
        public void SetUserProfile(string key, object? value) => Record(nameof(SetUserProfile), key, value);
        public void Track(string eventName, object?[] keyValues) => Record(nameof(Track), [eventName, .. keyValues]);
        public void FavoriteUpdate() => Record(nameof(FavoriteUpdate));
        public void PlayDataUpdate() => Record(nameof(PlayDataUpdate));
        public void BattleEnd(bool won) => Record(nameof(BattleEnd), won);
        public void ShowInAppMessage() => Record(nameof(ShowInAppMessage));
    }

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
        var adapter = new Adapter();
        VornMarketing.Adapter = adapter;
        VornMarketing.Start(token);
        if (loggedIn)
            AppLogin.MarkLoggedIn();
        CallEverything();
        Assert.Equal(calls, string.Join(" ", adapter.Calls));
    }
}
