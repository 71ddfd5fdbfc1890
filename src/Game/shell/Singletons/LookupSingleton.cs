using Throttlevale.Engine;
using EngineLog = Throttlevale.Engine.Log;

namespace Throttlevale.Game.Shell;

/// <summary>
/// A find-only singleton: <see cref="Instance"/> returns the cached component or the first active one in the loaded
/// scenes, and never creates an object.
/// </summary>
public abstract class LookupSingleton<T> : Component where T : LookupSingleton<T>
{
    private static T? _instance;

    /// <summary>The cached instance, else the first active component of type T (then cached), else null.</summary>
    public static T? Instance
    {
        get
        {
            if (!EngineObjectExtensions.IsAlive(_instance)) _instance = FindFirstObjectByType<T>();
            return _instance;
        }
        protected set => _instance = value;
    }

    /// <summary>True when an instance exists and its object has not been destroyed.</summary>
    public static bool IsAlive => EngineObjectExtensions.IsAlive(Instance);

    /// <summary>Claims the singleton for this component; a second claimant is destroyed and logged.</summary>
    protected void InstanceOverride()
    {
        if (this is not T self)
            throw new InvalidOperationException("Invalid inheritance: " + GetType().Name);
        T? current = Instance;
        if (EngineObjectExtensions.IsAlive(current) && !ReferenceEquals(current, self))
        {
            Destroy(this);
            LogError("An instance of this singleton already exists.");
            return;
        }
        _instance = self;
        DontDestroyOnLoad(GameObject);
    }

    public virtual void Log(string text) => EngineLog.Info(LogStr(text));

    public virtual void LogError(string text) => EngineLog.Error(LogStr(text));

    public virtual void LogWarning(string text) => EngineLog.Warning(LogStr(text));

    public virtual string LogStr(string text) => "T. " + text;
}
