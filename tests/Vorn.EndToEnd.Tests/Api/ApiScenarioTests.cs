using Probe;

namespace Vorn.EndToEnd.Tests.Api;

[Collection("Engine")]
public sealed class ApiScenarioTests
{
    /// <summary>
    /// Fields the fixture data cannot fill: the fixture event's last total-point step (the one whose reward is a
    /// unit) has no step after it; the server keeps a mail's presents back only from a unit or picture box that
    /// already holds more than it may, which the scenario's player, with room in both, never has; and no errand
    /// experience event is held in the fixture world, so a claim names none.
    /// </summary>
    private static readonly HashSet<string> Unfillable =
    [
        "GetEventTotalPointRewardResponse.next_reward_group_id",
        "MailReceiveResponse.not_receive_message",
        "DispatchEndResponse.exp_event_id",
    ];

    [Fact]
    public async Task Every_call_answers_and_changes_the_user_model_as_its_table_says()
    {
        var run = await ApiScenario.RunAsync();

        Assert.True(run.Problems.Count == 0, string.Join("\n", run.Problems));
        var unanswered = ApiCatalogue.Forms.Select(f => f.Api).Distinct().Except(run.Answered).ToList();
        Assert.True(unanswered.Count == 0, "never answered with status 0: " + string.Join(", ", unanswered));
    }

    [Fact]
    public async Task Every_reply_field_arrives_filled()
    {
        var run = await ApiScenario.RunAsync();

        var empty = run.Fields.Where(f => !f.Value).Select(f => f.Key).Except(Unfillable).Order().ToList();
        Assert.True(empty.Count == 0, "reply fields never filled:\n" + string.Join("\n", empty));
        Assert.Empty(Unfillable.Except(run.Fields.Keys));
    }
}
