/*
 * Supplies random numbers through an interface, with an implementation on System.Random that
 * repeats its sequence when given a seed.
 */
namespace Flip.Engine;

/// <summary>Uniform random numbers; seedable so headless runs repeat.</summary>
public interface IRandomSource
{
    /// <summary>Integer in [minInclusive, maxExclusive).</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>Float in [min, max].</summary>
    float Range(float min, float max);

    float Value { get; }
}

public sealed class SeededRandom : IRandomSource
{
    private readonly Random _random;

    public SeededRandom(int? seed = null) { _random = seed is { } s ? new Random(s) : new Random(); }

    /// <summary>
    /// An empty or reversed range gives the minimum and draws nothing, so the sequence does not
    /// advance.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float Range(float min, float max) => max <= min ? min : min + (float)_random.NextDouble() * (max - min);

    public float Value => (float)_random.NextDouble();
}
