namespace Throttlevale.Graphics;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>A named value of a controller that scripts set and conditions and blend trees read.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultFloat, int defaultInt, float dampTime)
    {
        Name = name;
        Id = AnimatorHash.Of(name);
        Type = type;
        DefaultFloat = defaultFloat;
        DefaultInt = defaultInt;
        DampTime = dampTime;
    }

    public string Name { get; }
    public int Id { get; }
    public AnimatorParameterType Type { get; }
    public float DefaultFloat { get; }

    /// <summary>Default of an int, or 1/0 for a bool.</summary>
    public int DefaultInt { get; }

    /// <summary>Seconds the value that blend trees see takes to follow a float (critically damped); 0 follows at once.</summary>
    public float DampTime { get; }
}

/// <summary>Parameter ids: a 32-bit FNV-1a hash of the name, the same in every controller.</summary>
internal static class AnimatorHash
{
    private static readonly Dictionary<int, string> Names = [];
    private static readonly object Gate = new();

    public static int Of(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint h = 2166136261;
        foreach (char c in name)
        {
            h = (h ^ c) * 16777619;
        }
        int id = unchecked((int)h);
        lock (Gate) Names.TryAdd(id, name);
        return id;
    }

    /// <summary>The name hashed to this id, for messages.</summary>
    public static string NameOf(int id)
    {
        lock (Gate) return Names.TryGetValue(id, out string? name) ? name : "#" + id;
    }
}
