/*
 * Carries one event from its builder to the analytics drivers. The constructors funnel into the
 * last one, which stores the values; text-only parameters pass through Copy on the way, because a
 * Dictionary<string, string> cannot be used as a Dictionary<string, object>. AnalyticsImpl hands
 * the same instance to each driver, so a change made through a setter is seen by the drivers after
 * it.
 */
namespace Throttlevale.Game.Services;

/// <summary>One analytics event: its kind, name, parameters and whether the product-analytics service gets it too.</summary>
public class AnalyticsEvent
{
    public enum Type { SCREEN = 0, EVENT = 1, ACTION = 2 }

    private bool _IsForProductAnalytics;
    private Type type;
    private string id;
    private Dictionary<string, object>? parameters;

    public AnalyticsEvent(Type type, string id, Dictionary<string, string>? parameters)
        : this(type, id, parameters, false)
    {
    }

    public AnalyticsEvent(Type type, string id, Dictionary<string, object>? parameters)
        : this(type, id, parameters, false)
    {
    }

    /// <summary>
    /// The cast picks one of the two dictionary constructors; a bare null would fit both and not
    /// compile.
    /// </summary>
    public AnalyticsEvent(Type type, string id)
        : this(type, id, (Dictionary<string, object>?)null, false)
    {
    }

    public AnalyticsEvent(Type type, string id, bool isForProductAnalytics)
        : this(type, id, (Dictionary<string, object>?)null, isForProductAnalytics)
    {
    }

    /// <summary>Copies the pairs into a new map.</summary>
    public AnalyticsEvent(Type type, string id, Dictionary<string, string>? parameters, bool isForProductAnalytics)
        : this(type, id, Copy(parameters), isForProductAnalytics)
    {
    }

    /// <summary>Keeps the given map itself.</summary>
    public AnalyticsEvent(Type type, string id, Dictionary<string, object>? parameters, bool isForProductAnalytics)
    {
        this.type = type;
        this.id = id;
        this.parameters = parameters;
        _IsForProductAnalytics = isForProductAnalytics;
    }

    public bool isForProductAnalytics
    {
        get => _IsForProductAnalytics;
        set => _IsForProductAnalytics = value;
    }

    public Type EventType
    {
        get => type;
        set => type = value;
    }

    public string EventID
    {
        get => id;
        set => id = value;
    }

    public Dictionary<string, object>? Parameters
    {
        get => parameters;
        set => parameters = value;
    }

    private static Dictionary<string, object>? Copy(Dictionary<string, string>? pairs)
    {
        // Null stays null, so AppAnalyticsDriver sends the name alone; an empty map stays a map
        // and goes out with an empty parameter array.
        if (pairs is null) return null;
        var copy = new Dictionary<string, object>(pairs.Count);
        foreach (var (key, value) in pairs) copy.Add(key, value);
        return copy;
    }
}
