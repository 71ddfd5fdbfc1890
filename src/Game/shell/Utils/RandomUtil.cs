using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Game.Shell;

/// <summary>
/// The game's one shared generator (traffic lanes and cars) with its drawing helpers. It is seeded from the run's
/// seed, so a seeded run repeats its draws.
/// </summary>
public static class RandomUtil
{
    private const string GeneratorPurpose = "RandomUtil";

    public static readonly Vector3 TopToBottomDirection = new(0f, -1f, 0f);

    private static System.Random? _random;
    private static int? _seededWith;

    static RandomUtil()
    {
        // A fresh engine run starts a fresh generator.
        EngineRuntime.Resetting += () => _random = null;
    }

    /// <summary>The shared generator; made again when the run's seed has changed since it was made.</summary>
    public static System.Random Random
    {
        get
        {
            int? seed = EngineRandom.RunSeed;
            if (_random is null || seed != _seededWith)
            {
                _random = EngineRandom.CreateGenerator(GeneratorPurpose);
                _seededWith = seed;
            }
            return _random;
        }
    }

    /// <summary>0 &lt;= n &lt; int.MaxValue.</summary>
    public static int Next() => Random.Next();

    /// <summary>0 &lt;= n &lt; max.</summary>
    public static int Next(int max) => Random.Next(max);

    /// <summary>min &lt;= n &lt; max (min when they are equal).</summary>
    public static int Next(int min, int max) => Random.Next(min, max);

    public static void NextBytes(byte[] buffer) => Random.NextBytes(buffer);

    /// <summary>0 &lt;= x &lt; 1.</summary>
    public static double NextDouble() => Random.NextDouble();

    public static double NextDouble(double min, double max) => (max - min) * NextDouble() + min;

    public static float NextFloat(float min, float max) => (max - min) * (float)NextDouble() + min;

    /// <summary>Between range.X and range.Y.</summary>
    public static float NextFloat(Vector2 range) => NextFloat(range.X, range.Y);

    /// <summary>True for an even draw of [1, 100): 49 chances in 99.</summary>
    public static bool NextBool() => Next(1, 100) % 2 == 0;

    /// <summary>x is drawn first, then y.</summary>
    public static Vector2 NextVector2(Vector2 min, Vector2 max)
    {
        float x = NextFloat(min.X, max.X);
        float y = NextFloat(min.Y, max.Y);
        return new Vector2(x, y);
    }

    public static Vector2 CalculateRandomPosition(Rect rect) =>
        NextVector2(new Vector2(rect.XMin, rect.YMin), new Vector2(rect.XMax, rect.YMax));

    /// <summary>A point in the band above the rectangle, from its top edge up to twice that height.</summary>
    public static Vector2 CalculateRandomTopPosition(Rect rect) =>
        NextVector2(new Vector2(rect.XMin, rect.YMax), new Vector2(rect.XMax, 2f * rect.YMax));

    /// <summary>A random unit vector; zero when both draws land too close to the origin.</summary>
    public static Vector2 CalculateRandomDirection()
    {
        float a = NextFloat(-1f, 1f);
        float b = NextFloat(-1f, 1f);
        var v = new Vector2(a, b);
        float length = v.Length();
        return length > 0.00001f ? v / length : Vector2.Zero;
    }

    public static Vector2 CalculateTopToBottomDirection() => new(TopToBottomDirection.X, TopToBottomDirection.Y);

    /// <summary>A random element, every one equally likely; default for a null or empty array.</summary>
    public static T? GetRandomValue<T>(T[]? array)
    {
        if (array is null || array.Length == 0) return default;
        return array[Next(0, array.Length)];
    }
}
