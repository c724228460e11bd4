using Applet;
using Vorn.Game.Tests.UserModel;
using VornEvent;

namespace Vorn.Game.Tests.Events;

/// <summary>
/// The rules of the total-point ladder and of the prize campaign over the fixture masters (event 5's ladder: 100, 250,
/// 500, 1000 and 3000, the last a group picture) and the fixture player.
/// </summary>
[Collection("Engine")]
public sealed class EventPointAndCampaignRuleTests : HostedTest
{
    private readonly User m_user;

    public EventPointAndCampaignRuleTests()
    {
        FixtureMaster.Load();
        m_user = EventFixture.Player();
    }

    [Theory]
    [InlineData(1u, 0u, 0f)]       // step 1 counts from 0
    [InlineData(1u, 50u, 0.5f)]
    [InlineData(3u, 300u, 0.2f)]   // (300 − 250) / (500 − 250)
    [InlineData(3u, 600u, 1.4f)]   // past the threshold: the image clamps it
    [InlineData(9u, 7u, 7f)]       // no row for the step: a span of 1, nothing before it
    public void The_bar_is_the_points_past_the_step_before_over_the_steps_own_span(uint step, uint total, float fill)
    {
        Assert.Equal(fill, EventPointChangePageController.Progress(EventPointChangePageController.Ladder(5), step, total), 4);
    }

    [Fact]
    public void A_group_picture_step_counts_1_on_the_page_and_another_step_shows_its_first_reward_row()
    {
        var ladder = EventPointChangePageController.Ladder(5);
        Assert.Equal(("Assets/Vorn/Graphics/Thumbnail/GroupIcons/1.png", 1), EventPointChangePageController.StepReward(ladder[4]));
        Assert.Equal((Item.GetIconPath(ObjectMaster.TYPE_GOLD, 0), 5000), EventPointChangePageController.StepReward(ladder[1]));
    }

    // Event 5: the player's total is 2500, so steps 1 to 4 are reached.
    [Theory]
    [InlineData(2500, 53u, 3u, true)]    // step 4 reached, step 3 next
    [InlineData(600, 54u, 4u, false)]    // step 3 reached, step 4 next
    [InlineData(2500, 0u, 6u, false)]    // every step taken
    [InlineData(50, 51u, 1u, null)]      // no step reached: left as it was
    public void After_a_claim_the_badge_shows_while_a_further_reached_step_waits(int total, uint next, uint step, bool? badge)
    {
        m_user.FindEventInfo(5)!.event_total_point = total;
        Assert.Equal(badge, EventPointChangePageController.BadgeAfterClaim(5, next, step));
        m_user.event_info.RemoveAll(e => e.event_id == 5);
        Assert.Null(EventPointChangePageController.BadgeAfterClaim(5, next, step));
    }

    [Theory]
    [InlineData(1u, 0f)]
    [InlineData(2u, 0f)]
    [InlineData(3u, 223f)]
    [InlineData(5u, 669f)]
    public void The_ladder_opens_with_the_step_before_the_current_one_on_top(uint step, float y)
    {
        Assert.Equal(y, EventPointRewardDialogController.ContentPosition(step - 2f));
    }

    public static TheoryData<int, bool, bool, bool, string> Displays => new()
    {
        // days, applied, event ended, recruiting → period end applied bottom button countdown tip
        { 3, false, false, true, "period - - bottom - countdown tip" },
        { 0, false, false, true, "period - - bottom button - -" },
        { 3, false, true, true, "- end - bottom - countdown tip" },
        { 0, false, true, true, "period - - bottom button - -" },
        { 5, true, false, true, "- - applied bottom - countdown tip" },
        { 0, true, true, false, "- - applied bottom - - -" },
        { 0, false, true, false, "period - - - button - -" },
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public void The_campaign_page_shows_the_groups_of_its_state(int days, bool applied, bool ended, bool recruiting, string shows)
    {
        var d = EventCountDownApplicationPage.DisplayFor(days, applied, ended, recruiting);
        string[] parts =
        [
            d.RecruitmentPeriod ? "period" : "-", d.RecruitmentEnd ? "end" : "-", d.Applied ? "applied" : "-", d.Bottom ? "bottom" : "-",
            d.ApplicationButton ? "button" : "-", d.Countdown ? "countdown" : "-", d.Tip ? "tip" : "-",
        ];
        Assert.Equal(shows, string.Join(" ", parts));
        Assert.Equal($"參加還需<size=70>{days}</size>日", d.CountdownText);
    }

    [Theory]
    [InlineData("", "", "", "", "\n請輸入你的名字\n請輸入郵遞區號\n請輸入地址\n請輸入電話號碼")]
    [InlineData("花子", "100-000", "人間之里", "0912", "")]
    [InlineData("花子", "100-00", "人間之里", "0912", "\n請輸入郵遞區號")]
    [InlineData("花子", "1000001", "", "", "\n請輸入地址\n請輸入電話號碼")]
    [InlineData("", "1234567", "人間之里", "0912", "\n請輸入你的名字")]
    public void The_form_lists_every_failed_check_in_order_and_a_postal_code_needs_seven_characters(string name, string zip, string address, string phone, string failures)
    {
        Assert.Equal(failures, EventSetAdressDialogController.Failures(name, zip, address, phone));
    }
}
