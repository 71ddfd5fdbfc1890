namespace Throttlevale.Game.Content;

/// <summary>The road's shape in a segment's local frame: x 0..512 along the road, lanes across it on z.</summary>
public static class RoadShape
{
    public const float SegmentLength = 512f;
    public const int Lanes = 4;
    public const float LaneWidth = 3.5f;

    /// <summary>The road's centre line at <paramref name="x"/>; straight on every template for now.</summary>
    public static float CenterZ(string templatePath, float x) => 0f;

    /// <summary>A lane's centre at <paramref name="x"/>; a higher lane lies to the driver's left (+z).</summary>
    public static float LaneZ(string templatePath, int lane, float x) => CenterZ(templatePath, x) + (lane - 1.5f) * LaneWidth;
}
