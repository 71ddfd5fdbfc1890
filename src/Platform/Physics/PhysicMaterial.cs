namespace Throttlevale.Physics;

/// <summary>
/// Surface values of a collider. The solver has one friction coefficient per body: it takes
/// <see cref="DynamicFriction"/>; <see cref="StaticFriction"/> is kept for callers that read it back.
/// </summary>
public sealed class PhysicMaterial
{
    private float _dynamicFriction = 0.6f;
    private float _staticFriction = 0.6f;
    private float _bounciness;

    public PhysicMaterial(string name = "Material") => Name = name;

    public string Name { get; set; }

    /// <summary>Bumped on every change, so bodies pick the new values up.</summary>
    internal int Version { get; private set; }

    public float DynamicFriction
    {
        get => _dynamicFriction;
        set { _dynamicFriction = MathF.Max(0f, value); Version++; }
    }

    public float StaticFriction
    {
        get => _staticFriction;
        set { _staticFriction = MathF.Max(0f, value); Version++; }
    }

    /// <summary>0 (no bounce) to 1 (elastic).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = Math.Clamp(value, 0f, 1f); Version++; }
    }

    internal static readonly PhysicMaterial Default = new("Default");
}
