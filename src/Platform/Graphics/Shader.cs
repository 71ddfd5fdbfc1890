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
    /// <summary>
    /// Its own GLSL function <c>vec4 shade()</c> (<see cref="Shader.FragmentFunction"/>), given every property as a
    /// uniform of its name; no lighting or fog of its own (the fog colour is there to use).
    /// </summary>
    Custom,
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

    private Shader(string name, ShaderKind kind, (string Name, ShaderPropertyType Type)[] properties,
        string? fragmentFunction = null, bool background = false, string? vertexFunction = null)
    {
        Name = name;
        Kind = kind;
        FragmentFunction = fragmentFunction;
        VertexFunction = vertexFunction;
        Background = background;
        PropertyTypes = new ShaderPropertyType[properties.Length];
        PropertyIds = new int[properties.Length];
        for (int i = 0; i < properties.Length; i++)
        {
            PropertyTypes[i] = properties[i].Type;
            PropertyIds[i] = PropertyToID(properties[i].Name);
        }
        _propertyNames = new string[properties.Length];
        for (int i = 0; i < properties.Length; i++)
        {
            _properties[PropertyToID(properties[i].Name)] = properties[i].Type;
            _propertyNames[i] = properties[i].Name;
        }
    }

    public string Name { get; }
    public ShaderKind Kind { get; }

    /// <summary>
    /// For <see cref="ShaderKind.Custom"/>: GLSL 330 source defining <c>vec4 shade()</c>. It may read <c>fragUv</c>,
    /// <c>fragColor</c> (vertex colour times the renderer's colour), <c>fragPosition</c>, <c>fragNormal</c>,
    /// <c>viewPos</c>, <c>fogColor</c>, <c>lightDir</c> (the way the sun's light travels), <c>lightColor</c> (its colour
    /// times intensity), <c>sceneTime</c> (seconds since the scene loaded) and one uniform per property
    /// (float, vec4 for colours and vectors, sampler2D for textures).
    /// </summary>
    public string? FragmentFunction { get; }

    /// <summary>
    /// For <see cref="ShaderKind.Custom"/>, optional: GLSL 330 source declaring its own <c>out</c> values and defining
    /// <c>void shadeVertex(vec3 world, vec2 uv)</c>, run for every vertex with its world position and texture
    /// coordinates, so that what varies slowly over a surface is worked out per vertex rather than per pixel. It may
    /// read <c>viewPos</c>, <c>fogColor</c>, <c>lightDir</c>, <c>lightColor</c>, <c>sceneTime</c> and the properties;
    /// the fragment function declares the same values as <c>in</c>.
    /// </summary>
    public string? VertexFunction { get; }

    /// <summary>
    /// Drawn behind everything at the far plane, after the opaque surfaces (so only the pixels they leave are shaded)
    /// and before the other transparent ones, without writing depth: a sky dome of any size.
    /// </summary>
    public bool Background { get; }

    /// <summary>The property types in declaration order.</summary>
    internal ShaderPropertyType[] PropertyTypes { get; }
    internal int[] PropertyIds { get; }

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

    /// <summary>Adds a shader drawn by its own GLSL function (see <see cref="FragmentFunction"/>), or replaces the one of that name.</summary>
    public static Shader RegisterCustom(string name, string fragmentFunction, bool background,
        params (string Name, ShaderPropertyType Type)[] properties) =>
        RegisterCustom(name, null, fragmentFunction, background, properties);

    /// <summary>
    /// Adds a shader drawn by its own GLSL functions, per vertex (see <see cref="VertexFunction"/>, none when null)
    /// and per pixel (see <see cref="FragmentFunction"/>), or replaces the one of that name.
    /// </summary>
    public static Shader RegisterCustom(string name, string? vertexFunction, string fragmentFunction, bool background,
        params (string Name, ShaderPropertyType Type)[] properties)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(fragmentFunction);
        foreach ((string property, _) in properties)
            if (!IsIdentifier(property)) throw new ArgumentException($"'{property}' cannot name a shader uniform", nameof(properties));
        var shader = new Shader(name, ShaderKind.Custom, properties, fragmentFunction, background, vertexFunction);
        lock (Gate) _byName[name] = shader;
        return shader;
    }

    private static bool IsIdentifier(string name)
    {
        if (name.Length == 0 || char.IsAsciiDigit(name[0]) || name.StartsWith("gl_", StringComparison.Ordinal) || name.Contains("__")) return false;
        foreach (char c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        return true;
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
