using Throttlevale.Framework;

namespace Throttlevale.Game.Shell;

public static class TweenUtil
{
    /// <summary>Kills the tween (brought to its end first when asked); null is ignored.</summary>
    public static void Kill(Tween? tween, bool complete)
    {
        tween?.Kill(complete);
    }

    /// <summary>Kills every tween of the list, in order, skipping nulls.</summary>
    public static void Kill(IEnumerable<Tween?>? tweens, bool complete)
    {
        if (tweens is null) return;
        foreach (Tween? tween in tweens) Kill(tween, complete);
    }
}
