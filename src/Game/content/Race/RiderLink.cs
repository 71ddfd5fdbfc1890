using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Vehicle;

namespace Throttlevale.Game.Content;

/// <summary>
/// Hands the race's rider to the effects on its object: the bike's collider to a <see cref="TriggerActivator"/> and
/// the bike to a <see cref="Compass"/> that have none (or lost theirs with the bike). Road templates are built before
/// any bike exists, so the link is made when the object wakes and each time it is switched on again.
/// </summary>
public sealed class RiderLink : Component
{
    protected override void Start() => Link();

    protected override void OnEnable() => Link();

    /// <summary>Links what is unlinked; nothing while the race has no rider.</summary>
    public void Link()
    {
        TriggerActivator? trigger = GetComponent<TriggerActivator>();
        Compass? compass = GetComponent<Compass>();
        bool needsActivator = trigger is not null && !trigger.Activator.IsAlive();
        bool needsTarget = compass is not null && !compass.Target.IsAlive();
        if (!needsActivator && !needsTarget) return;
        if (Rider() is not { } bike) return;
        if (needsActivator) trigger!.Activator = bike.GetComponent<Collider>();
        if (needsTarget) compass!.Target = bike.Transform;
    }

    // The player's bike: the object its collider and its position are on.
    private static GameObject? Rider()
    {
        PlayerControllerView? view = EngineObject.FindFirstObjectByType<PlayerControllerView>();
        return view is not null && view.BikeController is { } bike && bike.IsAlive() ? bike.GameObject : null;
    }
}
