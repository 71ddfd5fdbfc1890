/*
 * Stores property values by id in a dictionary and mirrors six known ids into public fields, so
 * those can be read without a lookup. Set is the path that keeps both in step, and CopyFrom goes
 * through it too; writing a field directly leaves the dictionary and Version behind. Clear returns
 * the fields to the same defaults as their initialisers, so the two places must change together.
 */
using System.Numerics;

namespace Throttlevale.Graphics;

/// <summary>Named values of a material or a property block, with the ones the renderer reads kept in fields.</summary>
internal sealed class PropertySheet
{
    private readonly Dictionary<int, Value> _values = [];

    internal readonly struct Value(ShaderPropertyType type, Vector4 vector, Texture? texture)
    {
        public readonly ShaderPropertyType Type = type;
        public readonly Vector4 Vector = vector;
        public readonly Texture? Texture = texture;
    }

    public bool HasColor, HasEmission, HasMainTex, HasReflectionTex, HasReflectionStrength, HasMainTexST;
    public Vector4 Color = Vector4.One;
    public Vector4 Emission = new(0f, 0f, 0f, 1f);
    public Texture? MainTex, ReflectionTex;
    public float ReflectionStrength = 0.5f;
    public Vector4 MainTexST = new(1f, 1f, 0f, 0f);

    public int Count => _values.Count;

    /// <summary>Bumped by every change.</summary>
    public int Version { get; private set; }

    public bool Contains(int id) => _values.ContainsKey(id);

    public bool TryGet(int id, out Value value) => _values.TryGetValue(id, out value);

    /// <summary>
    /// A null texture is still stored, so Contains and Count see it, yet HasMainTex or
    /// HasReflectionTex becomes false. The strength is taken from the vector's X.
    /// </summary>
    public void Set(int id, ShaderPropertyType type, Vector4 vector, Texture? texture)
    {
        _values[id] = new Value(type, vector, texture);
        Version++;
        if (id == Shader.ColorId) { HasColor = true; Color = vector; }
        else if (id == Shader.EmissionColorId) { HasEmission = true; Emission = vector; }
        else if (id == Shader.MainTexId) { HasMainTex = texture is not null; MainTex = texture; }
        else if (id == Shader.ReflectionTexId) { HasReflectionTex = texture is not null; ReflectionTex = texture; }
        else if (id == Shader.ReflectionStrengthId) { HasReflectionStrength = true; ReflectionStrength = vector.X; }
        else if (id == MainTexSTId) { HasMainTexST = true; MainTexST = vector; }
    }

    internal static readonly int MainTexSTId = Shader.PropertyToID(Shader.MainTexProperty + "_ST");

    public void Clear()
    {
        _values.Clear();
        // Version rises rather than restarting, so a remembered number cannot match emptied
        // contents.
        Version++;
        HasColor = HasEmission = HasMainTex = HasReflectionTex = HasReflectionStrength = HasMainTexST = false;
        Color = Vector4.One;
        Emission = new Vector4(0f, 0f, 0f, 1f);
        MainTex = ReflectionTex = null;
        ReflectionStrength = 0.5f;
        MainTexST = new Vector4(1f, 1f, 0f, 0f);
    }

    public void CopyFrom(PropertySheet other)
    {
        // Copying a sheet onto itself must stop here, as Clear would empty the source before the
        // loop reads it.
        if (ReferenceEquals(other, this)) return;
        Clear();
        // Going through Set refills the mirrored fields. Version rises once for Clear and once per
        // value: three values add 4.
        foreach (var (id, v) in other._values) Set(id, v.Type, v.Vector, v.Texture);
    }

    public IEnumerable<int> Ids => _values.Keys;
}
