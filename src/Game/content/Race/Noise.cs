namespace Throttlevale.Game.Content;

/// <summary>Smooth value noise from a lattice hash, optionally repeating along x; the same numbers on every machine.</summary>
internal static class Noise
{
    private static float Hash(int x, int z, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 0x8da6b343u ^ (uint)z * 0xd8163841u ^ (uint)seed * 0xcb1ab31fu;
            h ^= h >> 13;
            h *= 0x5bd1e995u;
            h ^= h >> 15;
            return (h & 0xffffff) / (float)0xffffff;
        }
    }

    private static int Wrap(int i, int period) => period <= 0 ? i : ((i % period) + period) % period;

    /// <summary>Noise in 0..1 with lattice spacing 1; repeats every <paramref name="periodX"/> cells along x when positive.</summary>
    public static float Value(float x, float z, int seed, int periodX = 0)
    {
        int ix = (int)MathF.Floor(x), iz = (int)MathF.Floor(z);
        float fx = x - ix, fz = z - iz;
        fx = fx * fx * (3f - 2f * fx);
        fz = fz * fz * (3f - 2f * fz);
        int x0 = Wrap(ix, periodX), x1 = Wrap(ix + 1, periodX);
        float a = Hash(x0, iz, seed), b = Hash(x1, iz, seed), c = Hash(x0, iz + 1, seed), d = Hash(x1, iz + 1, seed);
        return a + (b - a) * fx + (c - a) * fz + (a - b - c + d) * fx * fz;
    }

    /// <summary>
    /// Octaves of <see cref="Value"/> in 0..1 over cells of <paramref name="scale"/> units; with
    /// <paramref name="repeat"/> > 0 it repeats every <paramref name="repeat"/> units along x (the cells along x are
    /// stretched a little so that a whole number of them fits).
    /// </summary>
    public static float Fractal(float x, float z, float scale, int octaves, int seed, float repeat = 0f)
    {
        float sum = 0f, amplitude = 1f, total = 0f, frequency = 1f / scale;
        if (repeat > 0f) frequency = MathF.Max(1f, MathF.Round(repeat / scale)) / repeat;
        for (int o = 0; o < octaves; o++)
        {
            int period = repeat > 0f ? (int)MathF.Round(repeat * frequency) : 0;
            sum += Value(x * frequency, z * frequency, seed + o * 101, period) * amplitude;
            total += amplitude;
            amplitude *= 0.5f;
            frequency *= 2f;
        }
        return sum / total;
    }
}
