using Vorn.Engine;

namespace Vorn.App.Tests;

[Collection("Window")]
public sealed class SecondRoadShopWindowTests(Xunit.Abstractions.ITestOutputHelper output) : SecondRoadWindowSegment("shop", output)
{
    /// <summary>With the desktop's platform services, as the app starts them: the publisher's payment prompt is on screen.</summary>
    [WindowFact]
    public Task An_orb_good_is_exchanged_the_held_pass_refused_and_an_orb_pack_paid_through_the_publisher_sdk_in_the_window()
    {
        PlatformServices.UseDesktop();
        return WalkSegment();
    }
}
