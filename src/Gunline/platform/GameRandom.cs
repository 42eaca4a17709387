namespace Gunline.Platform;

/// <summary>Seeded random source of one engine, so a headless run is repeatable.</summary>
public sealed class GameRandom
{
    Random _random;
    public GameRandom(int seed) { Seed = seed; _random = new Random(seed); }
    public int Seed { get; private set; }
    public void Reseed(int seed) { Seed = seed; _random = new Random(seed); }
    /// <summary>An integer in [min, max); min itself when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);
    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float minInclusive, float maxInclusive) => minInclusive + (float)_random.NextDouble() * (maxInclusive - minInclusive);
    public float Value => (float)_random.NextDouble();
}
