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

    public const string TunnelLampsName = "Tunnel Lamps", TunnelMouthName = "Tunnel Mouth", TunnelExitName = "Tunnel Exit";
    public const string FacingSignName = "Facing Sign", SignPanelName = "Sign Panel";

    /// <summary>Height and width of the boxes that notice the bike at a tunnel's ends: the whole carriageway.</summary>
    public static readonly Vector3 TunnelZoneSize = new(2f, 6f, RoadShape.Lanes * RoadShape.LaneWidth + 12f);

    /// <summary>
    /// Gathers the point lights among <paramref name="root"/>'s direct children into one group, dark until the bike
    /// rides in at <paramref name="mouthX"/> and again once it leaves at <paramref name="exitX"/> (local x along the
    /// straight tunnel); each lamp flickers a little while lit. Outside the tunnel its lamps light nothing, so they
    /// cost no drawing there.
    /// </summary>
    public static GameObject LightTunnel(GameObject root, float mouthX, float exitX)
    {
        ArgumentNullException.ThrowIfNull(root);
        var group = new GameObject(TunnelLampsName);
        group.SetActive(false);
        group.Transform.SetParent(root.Transform, false);
        var lamps = new List<Light>();
        for (int i = 0; i < root.Transform.ChildCount; i++)
            if (root.Transform.GetChild(i).GameObject.GetComponent<Light>() is { Type: LightType.Point } lamp) lamps.Add(lamp);
        foreach (Light lamp in lamps)
        {
            lamp.Transform.SetParent(group.Transform, false);
            AddLampFlicker(lamp);
        }
        foreach ((string name, float x) in (ReadOnlySpan<(string, float)>)[(TunnelMouthName, mouthX), (TunnelExitName, exitX)])
        {
            var zone = new GameObject(name);
            zone.Transform.SetParent(root.Transform, false);
            zone.Transform.LocalPosition = new Vector3(x, TunnelZoneSize.Y * 0.5f - 1f, 0f);
            AddLightsTrigger(zone, TunnelZoneSize, [group]);
            zone.AddComponent<RiderLink>();
        }
        return group;
    }

    /// <summary>
    /// A sign on a post at <paramref name="foot"/> (local to <paramref name="parent"/>) whose panel turns about the
    /// post to face the rider as the bike passes: a dark frame, a face in <paramref name="face"/> and a white chevron.
    /// </summary>
    public static Compass AddRiderSign(GameObject parent, Vector3 foot, Color32 face, float height = 4.2f)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var sign = new GameObject(FacingSignName);
        sign.Transform.SetParent(parent.Transform, false);
        sign.Transform.LocalPosition = foot;
        var post = new MeshAssembler("Sign Post");
        post.Add(MeshBuilder.Cylinder(0.09f, 1f, 8), Matrix4x4.CreateScale(1f, height, 1f) * Matrix4x4.CreateTranslation(0f, height * 0.5f, 0f), new Color32(112, 116, 122));
        Place(sign, "Sign Post", post.Build()[0]);

        var panelObject = new GameObject(SignPanelName);
        panelObject.Transform.SetParent(sign.Transform, false);
        panelObject.Transform.LocalPosition = new Vector3(0f, height, 0f);
        // Built facing +z, the way the compass turns it.
        var panel = new MeshAssembler("Sign Panel");
        Color32 frame = new(36, 38, 42), white = new(240, 240, 236);
        panel.AddBox(new Vector3(0f, 0f, 0f), new Vector3(2.6f, 1.5f, 0.1f), Quaternion.Identity, frame);
        panel.AddBox(new Vector3(0f, 0f, 0.06f), new Vector3(2.4f, 1.3f, 0.04f), Quaternion.Identity, face);
        foreach (float dx in (ReadOnlySpan<float>)[-0.7f, 0f, 0.7f])
        {
            panel.AddBox(new Vector3(dx - 0.12f, 0.2f, 0.09f), new Vector3(0.14f, 0.5f, 0.02f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f), white);
            panel.AddBox(new Vector3(dx - 0.12f, -0.2f, 0.09f), new Vector3(0.14f, 0.5f, 0.02f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.7f), white);
        }
        Place(panelObject, null, panel.Build()[0]);
        Compass compass = AddFacingSign(panelObject);
        panelObject.AddComponent<RiderLink>();
        return compass;
    }

    private static void Place(GameObject parent, string? name, Mesh mesh)
    {
        GameObject go = parent;
        if (name is not null)
        {
            go = new GameObject(name);
            go.Transform.SetParent(parent.Transform, false);
        }
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = RaceMaterials.Painted;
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
