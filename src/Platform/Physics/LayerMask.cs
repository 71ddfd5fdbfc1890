namespace Throttlevale.Physics;

/// <summary>
/// A set of layers as a bit mask (bit n = layer n), with the table of named layers.
/// <list type="table">
/// <item><term>0</term><description>"Default"</description></item>
/// <item><term>1</term><description>"TransparentFX"</description></item>
/// <item><term>2</term><description>"Ignore Raycast" (also "IgnoreRaycast"): left out of the default ray-cast mask</description></item>
/// <item><term>3</term><description>"FarCulling": drawn out to its own cull distance (1900)</description></item>
/// <item><term>4</term><description>"Water": left out of reflections</description></item>
/// <item><term>5</term><description>"UI"</description></item>
/// <item><term>6</term><description>"Terrain": drawn out to the far-layer cull distance</description></item>
/// <item><term>8</term><description>"MiddleCulling": road colliders (tagged "road")</description></item>
/// <item><term>9</term><description>"Car": traffic colliders</description></item>
/// <item><term>10</term><description>"RiderHands": objects the traffic side rays must see</description></item>
/// <item><term>11</term><description>"road"</description></item>
/// <item><term>15</term><description>"Rider": the rider</description></item>
/// </list>
/// Other numbers are unnamed and usable by number.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int Count = 32;
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int FarCulling = 3;
    public const int Water = 4;
    public const int UI = 5;
    public const int Terrain = 6;
    public const int MiddleCulling = 8;
    public const int Car = 9;
    public const int RiderHands = 10;
    public const int Road = 11;
    public const int Rider = 15;

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);
    public const int AllLayers = -1;

    private static readonly string[] Names = CreateNames();

    public int Value;

    public LayerMask(int value) => Value = value;

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    public readonly bool Contains(int layer) => layer is >= 0 and < Count && (Value & (1 << layer)) != 0;

    /// <summary>The number of a named layer, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (name == "IgnoreRaycast") return IgnoreRaycast;
        for (int i = 0; i < Count; i++)
            if (Names[i].Length > 0 && Names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? Names[layer] : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params ReadOnlySpan<string> names)
    {
        int mask = 0;
        foreach (string name in names)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    private static string[] CreateNames()
    {
        var names = new string[Count];
        Array.Fill(names, "");
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[FarCulling] = "FarCulling";
        names[Water] = "Water";
        names[UI] = "UI";
        names[Terrain] = "Terrain";
        names[MiddleCulling] = "MiddleCulling";
        names[Car] = "Car";
        names[RiderHands] = "RiderHands";
        names[Road] = "road";
        names[Rider] = "Rider";
        return names;
    }

    public readonly bool Equals(LayerMask other) => Value == other.Value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.Value == Value;
    public override readonly int GetHashCode() => Value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
    public override readonly string ToString() => $"LayerMask({Value:X8})";
}
