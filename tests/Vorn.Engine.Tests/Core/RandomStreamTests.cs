/*
 * Checks that `UniformRandom` keeps two separately seeded streams, `Outcome` and `Presentation`,
 * so that drawing from one never shifts the other. Some tests seed both streams and compare
 * sequences; others swap in a `ScriptedRandomSource` through `Use` to fix the exact numbers drawn.
 * The streams are static, so `Dispose` resets the engine after each test.
 */
namespace Vorn.Engine.Tests.Core;

[Collection("Engine")]
public sealed class RandomStreamTests : IDisposable
{
    public void Dispose() => EngineTestReset.ResetAll();

    private static List<int> OutcomeDraws(int seed, int presentationDrawsBetween)
    {
        UniformRandom.Seed(seed);
        var outcomes = new List<int>();
        for (int i = 0; i < 50; i++)
        {
            outcomes.Add(UniformRandom.Outcome.Range(0, 1_000_000));
            // These draws are thrown away; they matter only if they could move the next outcome
            // draw.
            for (int p = 0; p < presentationDrawsBetween; p++) _ = UniformRandom.Presentation.Value;
        }
        return outcomes;
    }

    [Fact]
    public void Presentation_draws_leave_every_outcome_draw_unchanged()
    {
        var quiet = OutcomeDraws(seed: 7, presentationDrawsBetween: 0);
        Assert.Equal(quiet, OutcomeDraws(seed: 7, presentationDrawsBetween: 3));
        Assert.Equal(quiet, OutcomeDraws(seed: 7, presentationDrawsBetween: 11));
        // A different seed must change the list, otherwise a constant stream would pass the
        // comparisons above.
        Assert.NotEqual(quiet, OutcomeDraws(seed: 8, presentationDrawsBetween: 0));
    }

    [Fact]
    public void One_seed_repeats_both_streams_and_the_two_streams_differ()
    {
        UniformRandom.Seed(1234);
        var outcome = Enumerable.Range(0, 20).Select(_ => UniformRandom.Outcome.Value).ToList();
        var presentation = Enumerable.Range(0, 20).Select(_ => UniformRandom.Presentation.Value).ToList();
        Assert.NotEqual(outcome, presentation);

        UniformRandom.Seed(1234);
        Assert.Equal(outcome, Enumerable.Range(0, 20).Select(_ => UniformRandom.Outcome.Value));
        Assert.Equal(presentation, Enumerable.Range(0, 20).Select(_ => UniformRandom.Presentation.Value));
    }

    /// <summary>
    /// The expected values fit min + floor(number * (max - min)): 0.2499 * 4 = 0.9996 gives 0, 0.25
    /// * 4 gives exactly 1, and 0.5 over -10 to 10 gives -10 + 10 = 0. The maximum is exclusive.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0, 4, 0)]
    [InlineData(0.2499, 0, 4, 0)]
    [InlineData(0.25, 0, 4, 1)]
    [InlineData(0.9999999, 0, 4, 3)]
    [InlineData(0.5, -10, 10, 0)]
    [InlineData(0.7, 5, 5, 5)] // an empty range answers its start
    public void A_scripted_number_picks_the_matching_int_of_a_range(double scripted, int min, int max, int expected)
    {
        var stream = UniformRandom.Outcome;
        stream.Use(new ScriptedRandomSource(scripted));
        Assert.Equal(expected, stream.Range(min, max));
    }

    [Fact]
    public void A_scripted_source_plays_its_numbers_in_order_and_fails_loudly_when_it_runs_out()
    {
        UniformRandom.Outcome.Use(new ScriptedRandomSource(0.5, 0.0));
        // Halfway through the range is 1 + 0.5 * 0.2 = 1.1, compared to five decimals because of
        // float rounding.
        Assert.Equal(1.1f, UniformRandom.Outcome.Range(1f, 1.2f), 5);
        Assert.Equal(1f, UniformRandom.Outcome.Range(1f, 1.2f));
        Assert.Equal(2, UniformRandom.Outcome.Draws);
        Assert.Throws<InvalidOperationException>(() => UniformRandom.Outcome.Value);
        // Scripted numbers must lie below 1, as 1.0 would land on the excluded end of a range.
        Assert.Throws<ArgumentOutOfRangeException>(() => new ScriptedRandomSource(1.0));
    }

    [Fact]
    public void Particle_effects_draw_from_the_presentation_stream_only()
    {
        using var host = new HeadlessHost();
        // An empty script throws on its first draw, so a stray outcome draw fails here as well as
        // in the count below.
        UniformRandom.Outcome.Use(new ScriptedRandomSource());
        UniformRandom.Presentation.Use(new ScriptedRandomSource(0.1, 0.2, 0.3));
        var fx = SceneObject.Spawn("FX").AddComponent<ParticleEmitter>();
        fx.PlayOnEnable = false;
        fx.Burst = 3;
        fx.Rate = 0;
        fx.Play();
        Assert.Equal(3, fx.ParticleCount);
        Assert.Equal(0, UniformRandom.Outcome.Draws);
        // With a rate of 0 only the burst emits, and each of its three particles costs one draw,
        // which uses up the script.
        Assert.Equal(3, UniformRandom.Presentation.Draws);
    }
}
