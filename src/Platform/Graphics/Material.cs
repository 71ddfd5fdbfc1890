using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Graphics;

/// <summary>
/// Surface look shared by the renderers that use it: a shader and its named values ("_Color" multiplied with the
/// vertex colours and lit, "_EmissionColor" added after lighting and before fog, "_MainTex" and the like).
/// </summary>
public sealed class Material
{
    internal readonly PropertySheet Sheet = new();
    private Shader _shader;

    public Material(string name = "Material") : this(Shader.Lit, name) { }

    public Material(string name, Color color) : this(name) => Color = color;

    public Material(Shader shader, string name = "Material")
    {
        ArgumentNullException.ThrowIfNull(shader);
        _shader = shader;
        Name = name;
    }

    /// <summary>A copy with its own values (a renderer's own instance).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        Name = source.Name;
        Transparent = source.Transparent;
        DoubleSided = source.DoubleSided;
        Sheet.CopyFrom(source.Sheet);
    }

    public string Name { get; set; }

    public Shader Shader
    {
        get => _shader;
        set => _shader = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Blended over what is behind it and drawn after the opaque surfaces, farthest first.</summary>
    public bool Transparent { get; set; }

    /// <summary>Both sides of each triangle are drawn.</summary>
    public bool DoubleSided { get; set; }

    /// <summary>The renderer that made this material as its own copy, if any.</summary>
    internal MeshRenderer? InstanceOwner;

    public Color Color
    {
        get => GetColor(Shader.ColorId);
        set => SetColor(Shader.ColorId, value);
    }

    public Color EmissionColor
    {
        get => GetColor(Shader.EmissionColorId);
        set => SetColor(Shader.EmissionColorId, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(Shader.MainTexId);
        set => SetTexture(Shader.MainTexId, value);
    }

    /// <summary>Tiling of "_MainTex".</summary>
    public Vector2 MainTextureScale
    {
        get => new(Sheet.MainTexST.X, Sheet.MainTexST.Y);
        set => SetVector(PropertySheet.MainTexSTId, new Vector4(value, Sheet.MainTexST.Z, Sheet.MainTexST.W));
    }

    /// <summary>Offset of "_MainTex" in texture space.</summary>
    public Vector2 MainTextureOffset
    {
        get => new(Sheet.MainTexST.Z, Sheet.MainTexST.W);
        set => SetVector(PropertySheet.MainTexSTId, new Vector4(Sheet.MainTexST.X, Sheet.MainTexST.Y, value.X, value.Y));
    }

    /// <summary>Whether the shader declares the property.</summary>
    public bool HasProperty(string name) => _shader.HasProperty(name);
    public bool HasProperty(int id) => _shader.HasProperty(id);

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);
    public void SetColor(int id, Color value) => Sheet.Set(id, ShaderPropertyType.Color, value.ToVector4(), null);

    /// <summary>The value set, else white for "_Color", else clear.</summary>
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public Color GetColor(int id)
    {
        if (Sheet.TryGet(id, out PropertySheet.Value v)) return new Color(v.Vector.X, v.Vector.Y, v.Vector.Z, v.Vector.W);
        if (id == Shader.ColorId) return Color.White;
        return id == Shader.EmissionColorId ? Color.Black : Color.Clear;
    }

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value) => Sheet.Set(id, ShaderPropertyType.Float, new Vector4(value, 0f, 0f, 0f), null);

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public float GetFloat(int id)
    {
        if (Sheet.TryGet(id, out PropertySheet.Value v)) return v.Vector.X;
        return id == Shader.ReflectionStrengthId ? Sheet.ReflectionStrength : 0f;
    }

    public void SetInt(string name, int value) => SetFloat(name, value);
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);
    public void SetVector(int id, Vector4 value) => Sheet.Set(id, ShaderPropertyType.Vector, value, null);

    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));
    public Vector4 GetVector(int id)
    {
        if (Sheet.TryGet(id, out PropertySheet.Value v)) return v.Vector;
        return id == PropertySheet.MainTexSTId ? Sheet.MainTexST : id == Shader.ColorId ? Vector4.One : Vector4.Zero;
    }

    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);
    public void SetTexture(int id, Texture? value) => Sheet.Set(id, ShaderPropertyType.Texture, Vector4.Zero, value);

    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
    public Texture? GetTexture(int id) => Sheet.TryGet(id, out PropertySheet.Value v) ? v.Texture : null;

    /// <summary>Takes every value of the other material; the shader stays.</summary>
    public void CopyPropertiesFrom(Material other) => Sheet.CopyFrom(other.Sheet);

    /// <summary>Used by renderers without a material.</summary>
    public static Material Default { get; } = new("Default");

    public override string ToString() => Name;
}
