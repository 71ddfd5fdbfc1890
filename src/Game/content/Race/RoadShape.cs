namespace Throttlevale.Game.Content;

/// <summary>The course of a road template along its local x (0..512): the centre line and the lanes.</summary>
public static class RoadShape
{
    public const float SegmentLength = 512f;
    public const int Lanes = 4;
    public const float LaneWidth = 3.5f;

    /// <summary>The centre line's z at <paramref name="x"/>.</summary>
    public static float CenterZ(string templatePath, float x) => 0f;

    /// <summary>A lane's middle; a higher lane lies to the driver's left (+z) heading +x.</summary>
    public static float LaneZ(string templatePath, int lane, float x) => CenterZ(templatePath, x) + (lane - 1.5f) * LaneWidth;
}
