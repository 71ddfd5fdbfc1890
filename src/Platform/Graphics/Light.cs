using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Graphics;

public enum LightType { Directional, Point }

/// <summary>A light. A directional light shines along its transform's forward.</summary>
public sealed class Light : Component
{
    internal int RegistryIndex = -1;

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point light.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>The way the light travels.</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => RenderRegistry.Add(this);
    protected override void OnDisable() => RenderRegistry.Remove(this);
}
