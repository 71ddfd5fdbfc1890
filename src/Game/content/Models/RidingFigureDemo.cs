using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Content;

/// <summary>
/// The humanoid seated on a plain stand-in bike with its hands on two grips, driven by <see cref="FigureDemoDriver"/>:
/// the animated figure of the gallery scene. Faces +Z, wheels on the ground at the origin.
/// </summary>
public static class RidingFigureDemo
{
    /// <summary>Grip points: wrist positions on the handlebar, in the demo's space.</summary>
    public static readonly Vector3 LeftGripPosition = new(-0.30f, 1.12f, 0.38f);
    public static readonly Vector3 RightGripPosition = new(0.30f, 1.12f, 0.38f);

    /// <summary>Where the figure's origin sits so that its hips rest on the seat.</summary>
    public static readonly Vector3 FigurePosition = new(0f, 0.03f, -0.18f);

    public static GameObject Build(string name = "Riding Figure")
    {
        var root = new GameObject(name);
        var frame = new Material("Bike Frame", new Color(0.18f, 0.20f, 0.24f));
        var tyre = new Material("Tyre", new Color(0.07f, 0.07f, 0.07f));
        var chrome = new Material("Chrome", new Color(0.75f, 0.76f, 0.78f));

        Part(root, "Body", MeshBuilder.Box(new(0.26f, 0.30f, 1.10f)), frame, new(0f, 0.62f, 0.02f), Vector3.Zero);
        Part(root, "Tank", MeshBuilder.Box(new(0.30f, 0.20f, 0.40f)), frame, new(0f, 0.86f, 0.20f), new(-8f, 0f, 0f));
        Part(root, "Seat", MeshBuilder.Box(new(0.28f, 0.07f, 0.50f)), tyre, new(0f, 0.86f, -0.22f), Vector3.Zero);
        Part(root, "Fork", MeshBuilder.Cylinder(0.03f, 0.85f, 8), chrome, new(0f, 0.71f, 0.595f), new(-23f, 0f, 0f));
        Part(root, "Handlebar", MeshBuilder.Cylinder(0.015f, 0.66f, 8), chrome, new(0f, 1.10f, 0.43f), new(0f, 0f, 90f));
        Mesh wheel = MeshBuilder.Cylinder(0.32f, 0.12f, 20);
        Part(root, "Front Wheel", wheel, tyre, new(0f, 0.32f, 0.76f), new(0f, 0f, 90f));
        Part(root, "Rear Wheel", wheel, tyre, new(0f, 0.32f, -0.70f), new(0f, 0f, 90f));

        // Fingers (the hand's -Y) forward and palms down on the bar.
        Transform left = Grip(root, "LeftGrip", LeftGripPosition, Mathx.LookRotation(Vector3.UnitX, -Vector3.UnitZ));
        Transform right = Grip(root, "RightGrip", RightGripPosition, Mathx.LookRotation(-Vector3.UnitX, -Vector3.UnitZ));

        GameObject figure = HumanoidFigure.Build();
        figure.Transform.SetParent(root.Transform, false);
        figure.Transform.LocalPosition = FigurePosition;
        GripHandsIK hands = figure.AddComponent<GripHandsIK>();
        hands.LeftGrip = left;
        hands.RightGrip = right;
        figure.AddComponent<FigureDemoDriver>();
        return root;
    }

    private static void Part(GameObject root, string name, Mesh mesh, Material material, Vector3 position, Vector3 euler)
    {
        var part = new GameObject(name);
        part.Transform.SetParent(root.Transform, false);
        part.Transform.SetLocalPositionAndRotation(position, Mathx.Euler(euler));
        MeshRenderer renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
    }

    private static Transform Grip(GameObject root, string name, Vector3 position, Quaternion rotation)
    {
        var grip = new GameObject(name);
        grip.Transform.SetParent(root.Transform, false);
        grip.Transform.SetLocalPositionAndRotation(position, rotation);
        return grip.Transform;
    }
}
