namespace Gunline.Platform;

/// <summary>Seeded random source of one engine, so a headless run is repeatable.</summary>
public sealed class GameRandom
{
    Random _random;
    public GameRandom(int seed) { Seed = seed; _random = new Random(seed); }
    /// <summary>Numbers drawn so far: two runs that drew a different count have parted (a replay's digest reads it).</summary>
    public long Draws { get; private set; }
    public int Seed { get; private set; }
    public void Reseed(int seed) { Seed = seed; _random = new Random(seed); Draws = 0; }
    /// <summary>An integer in [min, max); min itself when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        Draws++;
        return _random.Next(minInclusive, maxExclusive);
    }
    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float minInclusive, float maxInclusive) => minInclusive + Next() * (maxInclusive - minInclusive);
    public float Value => Next();

    float Next()
    {
        Draws++;
        return (float)_random.NextDouble();
    }
}
