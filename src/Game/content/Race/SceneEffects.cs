using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Graphics;
using Throttlevale.Physics;

namespace Throttlevale.Game.Content;

/// <summary>
/// Places the scene effects on template objects: merged roadside groups, flickering tunnel lamps, tunnel lights that
/// come on as the bike enters, and signs turning to the rider. Templates are built before the bike exists, so the
/// bike's collider and the rider are handed to the effects by <see cref="AimAtPlayer"/> once the bike is set up.
/// </summary>
public static class SceneEffects
{
    /// <summary>Vertices per merged mesh, safely under the mesh limit.</summary>
    public const int MaxMergedVertices = 60000;

    /// <summary>
    /// Merges the direct children of a roadside group that share a material into one mesh per material (in parts when
    /// large) when the scene starts; the children's objects go. Children with more than one material stay as they are.
    /// </summary>
    public static void MergeRoadside(GameObject group)
    {
        ArgumentNullException.ThrowIfNull(group);
        var byMaterial = new Dictionary<Material, List<MeshRenderer>>();
        for (int i = 0; i < group.Transform.ChildCount; i++)
        {
            GameObject child = group.Transform.GetChild(i).GameObject;
            if (child.GetComponent<MeshRenderer>() is not { Mesh: not null, MaterialCount: 1 } r || r.GetSharedMaterial(0) is not { } m) continue;
            if (child.GetComponent<Collider>() is not null || child.Transform.ChildCount > 0) continue;
            if (!byMaterial.TryGetValue(m, out List<MeshRenderer>? list)) byMaterial[m] = list = [];
            list.Add(r);
        }
        foreach ((Material material, List<MeshRenderer> sources) in byMaterial)
        {
            if (sources.Count < 2) continue;
            int start = 0;
            while (start < sources.Count)
            {
                int vertices = 0, end = start;
                while (end < sources.Count && vertices + sources[end].Mesh!.VertexCount <= MaxMergedVertices) vertices += sources[end++].Mesh!.VertexCount;
                if (end == start) end++;
                if (end - start >= 2) AddMerge(group, material, sources.GetRange(start, end - start));
                start = end;
            }
        }
    }

    private static void AddMerge(GameObject group, Material material, List<MeshRenderer> sources)
    {
        var merged = new GameObject("Merged " + material.Name) { Layer = sources[0].GameObject.Layer };
        merged.Transform.SetParent(group.Transform, false);
        // The merge places the sources by position, rotation and scale in the world, measured from this object.
        merged.Transform.Rotation = Quaternion.Identity;
        merged.AddComponent<MeshRenderer>().SharedMaterial = material;
        MergeMeshes merge = merged.AddComponent<MergeMeshes>();
        merge.MergeOnStart = true;
        merge.mergeMeshFilters.AddRange(sources);
    }

    /// <summary>A gentle flicker of a tunnel lamp.</summary>
    public static LightTilt AddLampFlicker(Light lamp)
    {
        ArgumentNullException.ThrowIfNull(lamp);
        LightTilt tilt = lamp.GameObject.AddComponent<LightTilt>();
        tilt.Tempo = 7f;
        tilt.Fluctuation = 0.08f;
        tilt.RandomIntensity = 0.06f;
        return tilt;
    }

    /// <summary>
    /// A trigger box (local to <paramref name="zone"/>) that toggles <paramref name="targets"/> each time the bike
    /// enters it: one at a tunnel's mouth switches its lights on, one at its end off again.
    /// </summary>
    public static TriggerActivator AddLightsTrigger(GameObject zone, Vector3 size, IEnumerable<GameObject> targets, Collider? activator = null)
    {
        ArgumentNullException.ThrowIfNull(zone);
        BoxCollider box = zone.GetComponent<BoxCollider>() ?? zone.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        TriggerActivator trigger = zone.AddComponent<TriggerActivator>();
        trigger.TargetGO.AddRange(targets);
        trigger.Activator = activator;
        return trigger;
    }

    /// <summary>A roadside sign that turns about its vertical axis to face the rider.</summary>
    public static Compass AddFacingSign(GameObject sign, Transform? rider = null)
    {
        ArgumentNullException.ThrowIfNull(sign);
        Compass compass = sign.AddComponent<Compass>();
        compass.RotationIntensity = new Vector3(0f, 1f, 0f);
        compass.Target = rider;
        return compass;
    }

    /// <summary>
    /// Hands the player's bike to the scene's effects: its collider to every trigger activator without one, its
    /// transform to every compass without a target. Once, when the bike has been set up.
    /// </summary>
    public static void AimAtPlayer(GameObject player)
    {
        if (!player.IsAlive()) return;
        Collider? body = player.GetComponent<Collider>() ?? player.GetComponentInChildren<Collider>();
        foreach (TriggerActivator trigger in EngineObject.FindObjectsByType<TriggerActivator>(includeInactive: true))
            if (trigger.Activator is null) trigger.Activator = body;
        foreach (Compass compass in EngineObject.FindObjectsByType<Compass>(includeInactive: true))
            if (compass.Target is null) compass.Target = player.Transform;
    }
}
