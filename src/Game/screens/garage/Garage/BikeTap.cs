using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;
using Throttlevale.Physics;

namespace Throttlevale.Game.Screens;

/// <summary>Turns a tap on the screen into a press on the nearest garage bike whose tap collider lies under it.</summary>
public static class BikeTap
{
    /// <summary>Presses the tapped bike's handler; false when no bike is under the point (pixels from the bottom left).</summary>
    public static bool Press(Vector2 screenPoint, IReadOnlyList<GameObject?> bikes)
    {
        Camera? camera = Camera.Main;
        if (camera is null) return false;
        BikeClickHandler? best = null;
        float nearest = float.MaxValue;
        foreach (GameObject? bike in bikes)
        {
            if (!bike.IsAlive() || !bike!.ActiveInHierarchy || bike.GetComponent<BoxCollider>() is not { } box) continue;
            if (bike.GetComponent<BikeClickHandler>() is not { } handler) continue;
            if (!Covers(camera, bike.Transform.LocalToWorldMatrix, box, screenPoint, out float depth) || depth >= nearest) continue;
            nearest = depth;
            best = handler;
        }
        best?.Press();
        return best is not null;
    }

    // The screen rectangle around the collider's eight corners.
    private static bool Covers(Camera camera, Matrix4x4 toWorld, BoxCollider box, Vector2 point, out float depth)
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        depth = float.MaxValue;
        for (int corner = 0; corner < 8; corner++)
        {
            var sign = new Vector3((corner & 1) == 0 ? -0.5f : 0.5f, (corner & 2) == 0 ? -0.5f : 0.5f, (corner & 4) == 0 ? -0.5f : 0.5f);
            Vector3 screen = camera.WorldToScreenPoint(Vector3.Transform(box.Center + sign * box.Size, toWorld));
            if (screen.Z <= 0f) return false;
            min = Vector2.Min(min, new Vector2(screen.X, screen.Y));
            max = Vector2.Max(max, new Vector2(screen.X, screen.Y));
            depth = MathF.Min(depth, screen.Z);
        }
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y;
    }
}
