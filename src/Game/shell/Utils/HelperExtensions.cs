using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Game.Shell;

public static class HelperExtensions
{
    /// <summary>Activates or deactivates every live object of the array, in order; absent entries are skipped.</summary>
    public static void SetActiveAll(this GameObject?[] objects, bool value)
    {
        ArgumentNullException.ThrowIfNull(objects);
        foreach (GameObject? go in objects)
            if (go.IsAlive()) go.SetActive(value);
    }

    /// <summary>The uniform scale (s, s) at which the target rectangle covers the reference rectangle.</summary>
    public static Vector2 GetEnvelopingScale(this Rect target, Rect reference)
    {
        float s = MathF.Max(reference.Width / target.Width, reference.Height / target.Height);
        return new Vector2(s, s);
    }
}
