namespace Throttlevale.Game.Content;

/// <summary>
/// The plan of every road template: 512 units along local +X, four lanes on the flat (the surface is y = 0), the
/// carriageway centred on z = <see cref="CenterZ"/>. Curved templates bend away and come back to z = 0 with zero
/// slope and zero curvature at both ends, so every segment joins every other.
/// </summary>
public static class RoadShape
{
    public const float SegmentLength = 512f;
    public const int Lanes = 4;
    public const float LaneWidth = 3.5f;

    /// <summary>Half the carriageway: the outer edges of the outer lanes.</summary>
    public const float HalfWidth = Lanes * LaneWidth * 0.5f;

    /// <summary>A bend: its sideways reach (+ toward +Z) between two x positions of the segment.</summary>
    private readonly record struct Bend(float Start, float End, float Reach);

    private const string Prefix = "Prefabs/GameScenePrefabs/";

    private static readonly Dictionary<string, Bend> Bends = new(StringComparer.Ordinal)
    {
        // The long curve sweeps left over the whole segment; the outer curves bend harder over its middle.
        [Prefix + "Desert/Motorway_4"] = new(0f, SegmentLength, 40f),
        [Prefix + "Desert/Motorway_6"] = new(64f, 448f, -24f),
        [Prefix + "Highway/Motorway_3"] = new(64f, 448f, 24f),
        // Snow roads run along a valley side that falls away to the right, so their bend goes left.
        [Prefix + "Snow/Motorway_3"] = new(64f, 448f, 24f),
    };

    /// <summary>Whether the template bends at all.</summary>
    public static bool IsCurved(string templatePath) => Bends.ContainsKey(templatePath);

    /// <summary>The least and the greatest z the template's centre line reaches.</summary>
    public static (float Min, float Max) Reach(string templatePath)
    {
        if (!Bends.TryGetValue(templatePath, out Bend b)) return (0f, 0f);
        return b.Reach < 0f ? (b.Reach, 0f) : (0f, b.Reach);
    }

    /// <summary>The centre line's z at local x (0..512; clamped outside).</summary>
    public static float CenterZ(string templatePath, float x)
    {
        if (!Bends.TryGetValue(templatePath, out Bend b)) return 0f;
        float t = (x - b.Start) / (b.End - b.Start);
        if (t <= 0f || t >= 1f) return 0f;
        // 64 t³ (1 - t)³ peaks at 1 halfway, with value, slope and curvature zero at both ends.
        float s = t * (1f - t);
        return b.Reach * 64f * s * s * s;
    }

    /// <summary>A lane's centre: higher lanes lie to the driver's left (+Z) when heading +X.</summary>
    public static float LaneZ(string templatePath, int lane, float x) => CenterZ(templatePath, x) + (lane - 1.5f) * LaneWidth;
}
