namespace Throttlevale.Graphics;

public enum ShaderPropertyType { Color, Vector, Float, Texture }

/// <summary>How the renderer draws materials of a shader.</summary>
public enum ShaderKind
{
    /// <summary>Directional, ambient and point light with fog, optional "_MainTex".</summary>
    Lit,
    /// <summary>Lit, blended with "_ReflectionTex" sampled at the pixel's screen position ("_ReflectionStrength").</summary>
    ReflectiveFloor,
    /// <summary>Colour and texture only, fogged, no lighting.</summary>
    Unlit,
}

/// <summary>
/// A named shader: the drawing path it uses and the properties its materials have. Content may register shaders of
/// its own (clouds, sky) that draw with one of the built-in paths.
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader> _byName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);
    private static readonly List<string> _idNames = [];
    private static readonly object Gate = new();

    public const string ColorProperty = "_Color";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string MainTexProperty = "_MainTex";
    public const string ReflectionTexProperty = "_ReflectionTex";
    public const string ReflectionStrengthProperty = "_ReflectionStrength";

    internal static readonly int ColorId = PropertyToID(ColorProperty);
    internal static readonly int EmissionColorId = PropertyToID(EmissionColorProperty);
    internal static readonly int MainTexId = PropertyToID(MainTexProperty);
    internal static readonly int ReflectionTexId = PropertyToID(ReflectionTexProperty);
    internal static readonly int ReflectionStrengthId = PropertyToID(ReflectionStrengthProperty);

    private readonly Dictionary<int, ShaderPropertyType> _properties = [];
    private readonly string[] _propertyNames;

    private Shader(string name, ShaderKind kind, (string Name, ShaderPropertyType Type)[] properties)
    {
        Name = name;
        Kind = kind;
        _propertyNames = new string[properties.Length];
        for (int i = 0; i < properties.Length; i++)
        {
            _properties[PropertyToID(properties[i].Name)] = properties[i].Type;
            _propertyNames[i] = properties[i].Name;
        }
    }

    public string Name { get; }
    public ShaderKind Kind { get; }

    /// <summary>The property names in declaration order.</summary>
    public IReadOnlyList<string> PropertyNames => _propertyNames;

    public static Shader Lit { get; } = Register("Throttlevale/Lit", ShaderKind.Lit,
        (ColorProperty, ShaderPropertyType.Color), (EmissionColorProperty, ShaderPropertyType.Color), (MainTexProperty, ShaderPropertyType.Texture));

    public static Shader ReflectiveFloor { get; } = Register("Throttlevale/Reflective Floor", ShaderKind.ReflectiveFloor,
        (ColorProperty, ShaderPropertyType.Color), (EmissionColorProperty, ShaderPropertyType.Color), (MainTexProperty, ShaderPropertyType.Texture),
        (ReflectionTexProperty, ShaderPropertyType.Texture), (ReflectionStrengthProperty, ShaderPropertyType.Float));

    public static Shader Unlit { get; } = Register("Throttlevale/Unlit", ShaderKind.Unlit,
        (ColorProperty, ShaderPropertyType.Color), (MainTexProperty, ShaderPropertyType.Texture));

    /// <summary>Adds a shader, or replaces the one of that name.</summary>
    public static Shader Register(string name, ShaderKind kind, params (string Name, ShaderPropertyType Type)[] properties)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var shader = new Shader(name, kind, properties);
        lock (Gate) _byName[name] = shader;
        return shader;
    }

    /// <summary>The shader of that name, or null.</summary>
    public static Shader? Find(string name)
    {
        lock (Gate) return _byName.GetValueOrDefault(name);
    }

    /// <summary>A number for a property name, the same for the whole run.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            if (_ids.TryGetValue(name, out int id)) return id;
            id = _idNames.Count;
            _idNames.Add(name);
            _ids[name] = id;
            return id;
        }
    }

    internal static string NameOf(int id)
    {
        lock (Gate) return (uint)id < (uint)_idNames.Count ? _idNames[id] : "#" + id;
    }

    public bool HasProperty(string name) => HasProperty(PropertyToID(name));
    public bool HasProperty(int id) => _properties.ContainsKey(id);

    public bool TryGetPropertyType(string name, out ShaderPropertyType type) => _properties.TryGetValue(PropertyToID(name), out type);

    public override string ToString() => Name;
}
