/*
 * Builds a small tree of empty objects, one root with four children set at fixed depths, and fills
 * only the slots whose object is not alive, so repeated calls add no duplicates.
 */
using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Game.Shell;

/// <summary>Named container objects: a root with ball, vfx, ground and target children at their depths.</summary>
[Serializable]
public class FieldObjectsContainers
{
    public GameObject? root;
    public GameObject? ball;
    public GameObject? vfx;
    public GameObject? ground;
    public GameObject? target;

    public GameObject? Root => root;
    public GameObject? Ball => ball;
    public GameObject? Vfx => vfx;
    public GameObject? Ground => ground;
    public GameObject? Target => target;

    /// <summary>Makes the containers that are missing; existing ones are kept.</summary>
    public void InstanceContainers(Transform? parent)
    {
        // The root must come first, because the other four are parented to its transform.
        if (!root.IsAlive()) root = Create("root", parent, null);
        if (!ball.IsAlive()) ball = Create("ball", root.Transform, ViewDepth.BALL);
        if (!vfx.IsAlive()) vfx = Create("vfx", root.Transform, ViewDepth.VFX);
        if (!ground.IsAlive()) ground = Create("ground", root.Transform, ViewDepth.GROUND);
        if (!target.IsAlive()) target = Create("target", root.Transform, ViewDepth.TARGET);
    }

    private static GameObject Create(string name, Transform? parent, float? depth)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        // Only the children pass a depth; the root passes null and keeps the position it has. The
        // depth is written after parenting and replaces Z alone, leaving X and Y as they were.
        if (depth is { } z)
        {
            Vector3 p = go.Transform.Position;
            go.Transform.Position = new Vector3(p.X, p.Y, z);
        }
        return go;
    }
}
