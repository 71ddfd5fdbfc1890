using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Content;

/// <summary>
/// The clouds' "_MainTex": seamless red-green-blue noise; red and green two cloud layers of fractal value noise, blue
/// a broad mask between them. Made once per run.
/// </summary>
internal static class SkyNoise
{
    public const int Size = 256;
    private static Texture2D? _texture;

    public static Texture2D Texture => _texture ??= Make();

    private static Texture2D Make()
    {
        var t = new Texture2D(Size, Size, "Clouds Noise") { WrapMode = TextureWrapMode.Repeat, FilterMode = FilterMode.Bilinear };
        var pixels = new Color32[Size * Size];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float u = x / (float)Size, v = y / (float)Size;
                float r = Fractal(u, v, 4, 5, 11u);
                float g = Fractal(u, v, 5, 5, 23u);
                float b = Fractal(u, v, 2, 3, 37u);
                pixels[y * Size + x] = new Color32(Byte(Stretch(r)), Byte(Stretch(g)), Byte(Stretch(b)), 255);
            }
        }
        t.SetPixels32(pixels);
        t.Apply();
        return t;
    }

    /// <summary>Octaves of value noise on a lattice that wraps at the texture's edge.</summary>
    private static float Fractal(float u, float v, int baseCells, int octaves, uint seed)
    {
        float sum = 0f, amplitude = 0.5f, total = 0f;
        int cells = baseCells;
        for (int o = 0; o < octaves; o++)
        {
            sum += amplitude * Value(u * cells, v * cells, cells, seed + (uint)o * 101u);
            total += amplitude;
            amplitude *= 0.5f;
            cells *= 2;
        }
        return sum / total;
    }

    private static float Value(float x, float y, int period, uint seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Hash(x0, y0, period, seed), b = Hash(x0 + 1, y0, period, seed);
        float c = Hash(x0, y0 + 1, period, seed), d = Hash(x0 + 1, y0 + 1, period, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(int x, int y, int period, uint seed)
    {
        uint h = (uint)(((x % period) + period) % period) * 374761393u + (uint)(((y % period) + period) % period) * 668265263u + seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>Fractal sums bunch around the middle: spread them over the whole range.</summary>
    private static float Stretch(float v) => Math.Clamp((v - 0.5f) * 2.2f + 0.5f, 0f, 1f);

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
