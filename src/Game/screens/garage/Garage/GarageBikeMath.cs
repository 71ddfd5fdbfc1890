using System.Numerics;

namespace Throttlevale.Game.Screens;

/// <summary>Where garage bike templates live, and the yaw the garage screens read back.</summary>
public static class GarageBikeMath
{
    /// <summary>Garage bike templates are this path plus the bike id.</summary>
    public const string TemplatePath = "Prefabs/GarageBikes/";

    /// <summary>The yaw of a rotation in degrees, in (-180, 180].</summary>
    public static float Yaw(Quaternion q)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
    }
}
