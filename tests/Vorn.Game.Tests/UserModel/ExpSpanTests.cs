using UserData;
using Vorn.Engine;

namespace Vorn.Game.Tests.UserModel;

/// <summary>Experience within a level as gauges and texts show it, for replies in step with the tables and out of it.</summary>
[Collection("Engine")]
public class ExpSpanTests : IDisposable
{
    public ExpSpanTests() => EngineTestReset.ResetAll();

    public void Dispose() => EngineTestReset.ResetAll();

    public static TheoryData<string, long, long, long?, long, bool> Cases => new()
    {
        // name, experience, the level's threshold, its span (none at the top), what is shown, whether it is logged
        { "within the level", 1500, 1200, 600, 300, false },
        { "at the threshold", 1200, 1200, 600, 0, false },
        { "the span full, a level-up to come", 1800, 1200, 600, 600, false },
        { "behind the level's threshold", 0, 1200, 600, 0, true },
        { "past the next level's threshold", 720, 0, 100, 100, true },
        { "at the top level, past its threshold", 5000, 4000, null, 1000, false },
        { "at the top level, behind its threshold", 3000, 4000, null, 0, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Experience_out_of_step_with_its_level_is_held_to_the_span_and_logged(string name, long exp, long from, long? span, long shown, bool logged)
    {
        Assert.True(shown == ExpSpan.Within(exp, from, span, "unit 7"), name);
        Assert.True(logged == Log.CapturedContains("unit 7: experience " + exp), name + ": logged");
    }
}
