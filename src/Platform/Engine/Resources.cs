using System.Numerics;
using System.Reflection;

namespace Throttlevale.Engine;

/// <summary>
/// An object template: a builder that makes a fresh hierarchy each time it is instantiated. The copy is named after
/// the template with " (Clone)" appended, and its objects wake up together once the whole hierarchy is built.
/// </summary>
public sealed class Template : EngineObject
{
    private readonly Func<GameObject> _build;

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>The resource path the template is registered under, when it is.</summary>
    public string Path { get; internal set; } = "";

    internal GameObject Instantiate(Transform? parent, (Vector3 position, Quaternion rotation)? pose)
    {
        BuildScope scope = World.BeginBuild();
        GameObject root;
        try
        {
            root = _build();
            root.Name = Name + " (Clone)";
            if (parent is not null) root.Transform.SetParent(parent, false);
            if (pose is { } p) root.Transform.SetPositionAndRotation(p.position, p.rotation);
        }
        finally
        {
            World.EndBuild(scope);
        }
        return root;
    }
}

/// <summary>A text resource (JSON documents, string tables).</summary>
public sealed class TextAsset : EngineObject
{
    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }

    public string Text { get; }
    public override string ToString() => Text;
}

/// <summary>
/// Resources by path: templates, data assets (made once by a factory and shared) and text resources embedded from the
/// game's content folder, read by their path without extension.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, (Assembly assembly, string resource)> _texts = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, TextAsset> _textCache = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> _contentAssemblies = [];

    public const string ContentPrefix = "content/";

    public static Template RegisterTemplate(string path, Func<GameObject> build)
    {
        string name = path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path;
        var template = new Template(name, build) { Path = path };
        _templates[path] = template;
        return template;
    }

    /// <summary>Registers a data asset; the factory runs on the first load and the result is shared.</summary>
    public static void RegisterAsset<T>(string path, Func<T> factory) where T : class
    {
        _factories[path] = factory;
        _assets.Remove(path);
    }

    /// <summary>Makes the text resources embedded in an assembly (under "content/") readable by path.</summary>
    public static void AddContentAssembly(Assembly assembly)
    {
        if (!_contentAssemblies.Add(assembly)) return;
        foreach (string resource in assembly.GetManifestResourceNames())
        {
            if (!resource.StartsWith(ContentPrefix, StringComparison.Ordinal)) continue;
            string path = resource[ContentPrefix.Length..].Replace('\\', '/');
            int dot = path.LastIndexOf('.');
            int slash = path.LastIndexOf('/');
            if (dot > slash) path = path[..dot];
            _texts[path] = (assembly, resource);
        }
    }

    public static bool Exists(string path) => _templates.ContainsKey(path) || _factories.ContainsKey(path) || _texts.ContainsKey(path);

    public static Template? LoadTemplate(string path) => _templates.GetValueOrDefault(path);

    /// <summary>Synchronous load by path; null when nothing of that type is registered there.</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (typeof(T) == typeof(Template) || typeof(T) == typeof(EngineObject) || typeof(T) == typeof(object))
        {
            if (_templates.TryGetValue(path, out Template? template)) return template as T;
        }
        if (typeof(T) == typeof(TextAsset))
            return LoadText(path) as T;
        if (_assets.TryGetValue(path, out object? cached)) return cached as T;
        if (_factories.TryGetValue(path, out Func<object>? factory))
        {
            object made = factory();
            _assets[path] = made;
            return made as T;
        }
        if (typeof(T) == typeof(object) || typeof(T) == typeof(EngineObject)) return LoadText(path) as T;
        return null;
    }

    public static TextAsset? LoadText(string path)
    {
        if (_textCache.TryGetValue(path, out TextAsset? cached)) return cached;
        if (!_texts.TryGetValue(path, out var entry)) return null;
        using Stream? stream = entry.assembly.GetManifestResourceStream(entry.resource);
        if (stream is null) return null;
        using var reader = new StreamReader(stream);
        var asset = new TextAsset(path[(path.LastIndexOf('/') + 1)..], reader.ReadToEnd());
        _textCache[path] = asset;
        return asset;
    }

    public static IEnumerable<string> TextPaths => _texts.Keys;

    internal static bool TryGetFactory(string path, out Func<object>? factory) => _factories.TryGetValue(path, out factory);

    internal static void Reset()
    {
        _templates.Clear();
        _factories.Clear();
        _assets.Clear();
        _texts.Clear();
        _textCache.Clear();
        _contentAssemblies.Clear();
    }
}
