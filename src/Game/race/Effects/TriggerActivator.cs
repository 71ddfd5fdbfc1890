using Throttlevale.Engine;

namespace Throttlevale.Game.Race;

/// <summary>Toggles its target objects when the activator collider enters its trigger (once, or every time).</summary>
public sealed class TriggerActivator : Component
{
    public const string LogJoin = " y luego ";

    public Collider? Activator;
    public List<GameObject> TargetGO = [];
    public bool Once;
    public bool done;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Log.Enabled) Log.Info(other + LogJoin + Activator);
        if (Activator is null || other.GameObject.GetComponent<Collider>() != Activator || done) return;
        foreach (GameObject target in TargetGO)
            if (target.IsAlive()) target.SetActive(!target.ActiveInHierarchy);
        if (Once) done = true;
    }
}
