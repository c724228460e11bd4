/*
 * Turns each marketing call into a record through the inherited Record, the method's name first
 * and its arguments after it, so a test can check which calls came and with what values.
 */
namespace Vorn.Game.Tests.Platform;

/// <summary>A marketing adapter that records every call it gets.</summary>
internal sealed class RecordingMarketingAdapter : CallRecorder, IMarketingAdapter
{
    public void SetUserId(string userId) => Record(nameof(SetUserId), userId);
    public void UserUpdate() => Record(nameof(UserUpdate));
    public void SetUserProfile(string key, object? value) => Record(nameof(SetUserProfile), key, value);
    /// <summary>
    /// Spread into one flat list: Track("a", ["k", 1]) records "a", "k", 1, with no array nested
    /// inside.
    /// </summary>
    public void Track(string eventName, object?[] keyValues) => Record(nameof(Track), [eventName, .. keyValues]);
    public void FavoriteUpdate() => Record(nameof(FavoriteUpdate));
    public void PlayDataUpdate() => Record(nameof(PlayDataUpdate));
    public void BattleEnd(bool won) => Record(nameof(BattleEnd), won);
    public void ShowInAppMessage() => Record(nameof(ShowInAppMessage));
}
