using Throttlevale.Engine;
using Throttlevale.Graphics;
using EngineLog = Throttlevale.Engine.Log;

namespace Throttlevale.Game.Shell;

/// <summary>Null-safe helpers over scene objects: each does nothing when its object is absent.</summary>
public static partial class SceneObjectUtil
{
    public static void SetActive(GameObject? gameObject, bool value)
    {
        if (gameObject.IsAlive()) gameObject.SetActive(value);
    }

    /// <summary>Activates or deactivates the object carrying a view, a transform or any other component.</summary>
    public static void SetActive(Component? component, bool value)
    {
        if (component.IsAlive() && component.GameObject.IsAlive()) component.GameObject.SetActive(value);
    }

    public static void Destroy(GameObject? gameObject)
    {
        if (gameObject.IsAlive()) EngineObject.Destroy(gameObject);
    }

    /// <summary>Length in seconds of the first clip of the animator's controller with exactly this name; else 0.</summary>
    public static float GetAnimationLenght(Animator? animator, string? name)
    {
        if (!animator.IsAlive() || string.IsNullOrEmpty(name) || animator.Controller is null) return 0f;
        foreach (AnimationClip clip in animator.Clips)
            if (clip.Name == name) return clip.Length;
        return 0f;
    }

    /// <summary>The summed lengths of the named clips.</summary>
    public static float GetAnimationLenght(Animator? animator, IReadOnlyList<string>? names)
    {
        if (names is null || names.Count == 0) return 0f;
        float sum = 0f;
        foreach (string name in names) sum += GetAnimationLenght(animator, name);
        return sum;
    }

    /// <summary>Parses an enumeration member by its exact name or by its number; logs and returns false otherwise.</summary>
    public static bool TryStringToEnum<T>(string? text, out T result) where T : struct, Enum
    {
        if (text is not null && Enum.TryParse(text, ignoreCase: false, out result)) return true;
        result = default;
        EngineLog.Error("TryStringToEnum. enum: " + typeof(T).Name + " string: " + text);
        return false;
    }
}
