using System.Text.Json.Nodes;

namespace StandIn.State;

/// <summary>
/// The figure-present campaign: while the event that the Setting "FIGURE_PRESENT_EVENT_ID" names is held, every
/// login that grants the daily bonus brings the present one login nearer ("figure_present.rest_days" down by one,
/// never below 0), until the player has applied for it.
/// </summary>
public static class FigureCampaign
{
    public static void CountLogin(PlayerBook book)
    {
        if (book.Player.User["figure_present"] is not JsonObject present || PlayerBook.Int(present["applied"]) > 0)
        {
            return;
        }
        if (book.Player.Root["loginbonus"]?["reward_list"] is not JsonArray { Count: > 0 })
        {
            return;
        }
        if (book.Master.SettingLong("FIGURE_PRESENT_EVENT_ID") is not { } id || book.Master.Find("Event", "id", id) is not { } campaign)
        {
            return;
        }
        var start = PlayerBook.Parse(MasterFixtures.Text(campaign, "start_at"));
        var end = PlayerBook.Parse(MasterFixtures.Text(campaign, "end_at"));
        if (start > book.Now || end < book.Now)
        {
            return;
        }
        present["rest_days"] = Math.Max(0, PlayerBook.Int(present["rest_days"]) - 1);
    }
}
