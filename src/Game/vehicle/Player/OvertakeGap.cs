namespace Throttlevale.Game.Vehicle;

/// <summary>The sideways gap between a bike and a car it passes, from the car's world bounds on Z.</summary>
public static class OvertakeGap
{
    /// <summary>
    /// |gap| between the bike at <paramref name="bikeZ"/> and the car whose bounds have centre
    /// <paramref name="centreZ"/> and half depth <paramref name="extentZ"/>: the distance to the near side when the
    /// bike is beyond the car's far edge, else to the far edge.
    /// </summary>
    public static float Distance(float bikeZ, float centreZ, float extentZ)
    {
        float a = bikeZ - (centreZ + extentZ);
        float b = bikeZ - (centreZ - extentZ);
        float gap = (a > 0f && a < b) || (a <= 0f && a > b) ? a : b;
        return MathF.Abs(gap);
    }
}
