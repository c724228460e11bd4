namespace Vorn.Engine;

/// <summary>Where a random stream takes its numbers from.</summary>
public interface IRandomSource
{
    /// <summary>A number in [0, 1).</summary>
    double NextDouble();
}

/// <summary>A pseudo-random source; the same seed gives the same numbers.</summary>
public sealed class SeededRandomSource : IRandomSource
{
    private readonly System.Random _rng;

    /// <summary>Seeded from the seed given, or unseeded (a fresh sequence each run) when none is.</summary>
    public SeededRandomSource(int? seed = null) => _rng = seed is { } s ? new System.Random(s) : new System.Random();

    public double NextDouble() => _rng.NextDouble();
}

/// <summary>
/// A source that hands out the numbers it was given, in order, for tests that need a roll to come out a set way.
/// Running out is a fault of the test, so it throws rather than inventing a number.
/// </summary>
public sealed class ScriptedRandomSource : IRandomSource
{
    private readonly Queue<double> _values = new();

    /// <param name="values">Numbers in [0, 1); a value v makes <c>Range(min, max)</c> answer min + v × (max − min).</param>
    public ScriptedRandomSource(params double[] values)
    {
        foreach (var v in values) Then(v);
    }

    public int Remaining => _values.Count;

    public ScriptedRandomSource Then(double value)
    {
        if (value is < 0 or >= 1) throw new ArgumentOutOfRangeException(nameof(value), value, "scripted numbers lie in [0, 1)");
        _values.Enqueue(value);
        return this;
    }

    public double NextDouble() =>
        _values.Count > 0 ? _values.Dequeue() : throw new InvalidOperationException("the scripted random source has run out of numbers");
}

/// <summary>One stream of uniform numbers over a replaceable source, counting its draws.</summary>
public sealed class RandomStream
{
    private IRandomSource _source;

    internal RandomStream(IRandomSource source) => _source = source;

    public IRandomSource Source => _source;

    /// <summary>Numbers drawn since the source was last set.</summary>
    public long Draws { get; private set; }

    /// <summary>Draws from this source from now on.</summary>
    public void Use(IRandomSource source)
    {
        _source = source ?? throw new ArgumentNullException(nameof(source));
        Draws = 0;
    }

    /// <summary>A float in [0, 1).</summary>
    public float Value => (float)Next();

    /// <summary>An int in [min, max); min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var span = (long)maxExclusive - minInclusive;
        var pick = (long)(Next() * span);
        return (int)(minInclusive + Math.Min(pick, span - 1));
    }

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)Next() * (max - min);

    private double Next()
    {
        Draws++;
        return _source.NextDouble();
    }
}

/// <summary>
/// The engine's one random source, as two streams. <see cref="Outcome"/> decides what a replay must repeat (battle
/// rules, anything the player's result depends on); <see cref="Presentation"/> only changes looks (effect variants,
/// digit offsets, shakes, voice picks). Keeping them apart means showing or skipping a presentation never shifts an
/// outcome. Unseeded in play; <see cref="Seed"/> makes a whole run repeatable.
/// </summary>
public static class UniformRandom
{
    public static RandomStream Outcome { get; } = new(new SeededRandomSource());
    public static RandomStream Presentation { get; } = new(new SeededRandomSource());

    /// <summary>Seeds both streams from one number; the presentation stream gets a seed of its own derived from it.</summary>
    public static void Seed(int seed)
    {
        Outcome.Use(new SeededRandomSource(seed));
        Presentation.Use(new SeededRandomSource(PresentationSeed(seed)));
    }

    internal static void Reset()
    {
        Outcome.Use(new SeededRandomSource());
        Presentation.Use(new SeededRandomSource());
    }

    // A fixed mix of the seed, so the two streams never run the same sequence.
    private static int PresentationSeed(int seed) => unchecked((int)((uint)seed * 2654435761u ^ 0x5F3759DFu));
}
