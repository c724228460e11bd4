/*
 * Checks that resetting the battle options touches the four keys of one device, and leaves the
 * settings file unwritten when none of them is on.
 */
using Vorn.Game.Tests.Core;

namespace Vorn.Game.Tests.Story;

[Collection("Engine")]
public sealed class TutorialGuideTests : SettingsFixture
{
    private const string Device = "dev-1";

    [Fact]
    public void A_battle_guide_switches_all_four_battle_options_off_when_any_is_on_and_writes_the_settings()
    {
        var reg = RegistrySystem.This();
        reg.SetValue("SpecaSkip" + Device, true);
        reg.SetValue("AutoCommand" + "other-device", true);
        TutorialGuide.ResetBattleOptions(Device);

        // The default passed is true, so a key that was merely absent would fail: each must have
        // been stored as false, even those never set.
        Assert.All(TutorialGuide.BATTLE_OPTION_KEYS, k => Assert.False(reg.TryGetBool(k + Device, true)));
        Assert.True(reg.TryGetBool("AutoCommand" + "other-device", false));
        Assert.Contains(FileEntries(), e => e.Key == "CommandDetail" + Device && e.Value == "False");
    }

    [Fact]
    public void With_every_battle_option_off_nothing_is_written()
    {
        TutorialGuide.ResetBattleOptions(Device);
        Assert.False(File.Exists(SettingsPath));
    }
}
