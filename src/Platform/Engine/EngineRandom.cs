namespace Throttlevale.Engine;

/// <summary>
/// The engine's random generator. <see cref="Seed"/> (the --seed option) also seeds every generator
/// handed out by <see cref="CreateGenerator"/>, so a seeded run repeats its choices.
/// </summary>
public static class EngineRandom
{
    private static System.Random _random = new();

    /// <summary>The run's seed, or null when unseeded.</summary>
    public static int? RunSeed { get; private set; }

    public static void Seed(int seed)
    {
        RunSeed = seed;
        _random = new System.Random(seed);
    }

    public static void Unseed()
    {
        RunSeed = null;
        _random = new System.Random();
    }

    /// <summary>a &lt;= n &lt; b (a when b &lt;= a).</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>Uniform in the closed range [a, b].</summary>
    public static float Range(float minInclusive, float maxInclusive)
    {
        float t = (float)(_random.Next(0, 1 << 24) / (double)((1 << 24) - 1));
        return minInclusive + (maxInclusive - minInclusive) * t;
    }

    /// <summary>Uniform in [0, 1].</summary>
    public static float Value => Range(0f, 1f);

    /// <summary>A separate generator for one purpose, seeded from the run's seed when there is one.</summary>
    public static System.Random CreateGenerator(string purpose)
    {
        if (RunSeed is not int seed) return new System.Random();
        int hash = 17;
        foreach (char c in purpose) hash = unchecked(hash * 31 + c);
        return new System.Random(unchecked(seed * 486187739 + hash));
    }
}
