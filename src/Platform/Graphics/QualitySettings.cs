using Throttlevale.Engine;

namespace Throttlevale.Graphics;

/// <summary>What one quality level sets.</summary>
public sealed record QualityLevel(
    string Name,
    float DrawDistanceScale,
    int TargetFrameRate,
    int PixelLightCount,
    float ResolutionScale);

/// <summary>
/// Quality levels 0 "low", 1 "medium" and 2 "high". Setting a level applies it at once: draw distances and far clips
/// of every camera are scaled, the frame-rate target goes to <see cref="Application.TargetFrameRate"/>, and the point
/// light count and the 3D resolution scale change. Each value can also be set on its own until the next level change.
/// Back to level 2 on every engine reset (the frame-rate target is then the host's again).
/// </summary>
public static class QualitySettings
{
    public const int Low = 0, Medium = 1, High = 2;

    private static int _level;
    private static float _resolutionScale;

    public static IReadOnlyList<QualityLevel> Levels { get; } =
    [
        new("low", DrawDistanceScale: 0.8f, TargetFrameRate: 30, PixelLightCount: 0, ResolutionScale: 0.75f),
        new("medium", DrawDistanceScale: 0.9f, TargetFrameRate: 60, PixelLightCount: 2, ResolutionScale: 1f),
        new("high", DrawDistanceScale: 1f, TargetFrameRate: 60, PixelLightCount: 4, ResolutionScale: 1f),
    ];

    public static IReadOnlyList<string> Names { get; } = [Levels[0].Name, Levels[1].Name, Levels[2].Name];

    static QualitySettings()
    {
        EngineRuntime.Resetting += Reset;
        Reset();
    }

    /// <summary>Raised after a level was applied, with its number.</summary>
    public static event Action<int>? LevelChanged;

    public static int GetQualityLevel() => _level;

    public static void SetQualityLevel(int level)
    {
        if ((uint)level >= (uint)Levels.Count) throw new ArgumentOutOfRangeException(nameof(level), $"Quality levels are 0 to {Levels.Count - 1}");
        _level = level;
        Load(Levels[level]);
        Application.TargetFrameRate = Levels[level].TargetFrameRate;
        LevelChanged?.Invoke(level);
    }

    public static string LevelName => Levels[_level].Name;

    /// <summary>Multiplies every camera's far clip and layer cull distances.</summary>
    public static float DrawDistanceScale { get; set; }

    /// <summary>Point lights drawn per camera at most (the directional sun always is).</summary>
    public static int PixelLightCount { get; set; }

    /// <summary>The 3D scene is drawn at this fraction of the screen size (0.25..1) and stretched; the UI stays sharp.</summary>
    public static float ResolutionScale
    {
        get => _resolutionScale;
        set => _resolutionScale = Math.Clamp(float.IsNaN(value) ? 1f : value, 0.25f, 1f);
    }

    private static void Load(QualityLevel level)
    {
        DrawDistanceScale = level.DrawDistanceScale;
        PixelLightCount = level.PixelLightCount;
        ResolutionScale = level.ResolutionScale;
    }

    private static void Reset()
    {
        _level = High;
        Load(Levels[High]);
        LevelChanged = null;
    }
}
