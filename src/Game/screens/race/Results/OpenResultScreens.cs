using Throttlevale.Engine;

namespace Throttlevale.Game.Screens;

/// <summary>How many race result screens (endless, career, challenge) are registered right now.</summary>
public static class OpenResultScreens
{
    private static int _count;

    static OpenResultScreens() => EngineRuntime.Resetting += () => _count = 0;

    public static bool Any => _count > 0;

    internal static void Opened() => _count++;

    internal static void Closed()
    {
        if (_count > 0) _count--;
    }
}
