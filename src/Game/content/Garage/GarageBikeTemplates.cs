using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;
using Throttlevale.Game.Screens;
using Throttlevale.Physics;

namespace Throttlevale.Game.Content;

/// <summary>
/// The garage bikes "Prefabs/GarageBikes/" + id: each race bike's meshes without its scripts, on materials of their
/// own (so an upgrade flash lights only the garage copies), with a tap handler and a tap collider. The parts of a
/// bike are read from its race template once per run; every copy after that is only meshes.
/// </summary>
public static class GarageBikeTemplates
{
    /// <summary>The model's own scale: at the carousel's selected scale of 2.5 a garage bike shows a little larger than life.</summary>
    public const float ModelScale = 0.5f;

    private sealed record Part(string Name, Mesh Mesh, Material?[] Materials, Vector3 Position, Quaternion Rotation, Vector3 Scale);

    private sealed record Model(Part[] Parts, Vector3 Centre, Vector3 Size);

    private static readonly Dictionary<string, Model> _models = new(StringComparer.Ordinal);

    static GarageBikeTemplates()
    {
        EngineRuntime.Resetting += _models.Clear;
    }

    public static void Register()
    {
        foreach (BikeDescription bike in BikeTemplates.Bikes)
        {
            string id = bike.Id;
            Resources.RegisterTemplate(GarageBikeMath.TemplatePath + id, () => Build(id));
        }
    }

    private static GameObject Build(string id)
    {
        var root = new GameObject(id);
        var holder = new GameObject("Model");
        holder.Transform.SetParent(root.Transform, false);
        holder.Transform.LocalScale = new Vector3(ModelScale);
        Model? model = ModelOf(id);
        foreach (Part part in model?.Parts ?? [])
        {
            var go = new GameObject(part.Name);
            go.Transform.SetParent(holder.Transform, false);
            go.Transform.LocalPosition = part.Position;
            go.Transform.LocalRotation = part.Rotation;
            go.Transform.LocalScale = part.Scale;
            MeshRenderer r = go.AddComponent<MeshRenderer>();
            r.Mesh = part.Mesh;
            r.SharedMaterials = part.Materials;
        }
        if (model is not null)
        {
            BoxCollider tap = root.AddComponent<BoxCollider>();
            tap.Center = model.Centre * ModelScale;
            tap.Size = model.Size * ModelScale;
        }
        root.AddComponent<BikeClickHandler>();
        return root;
    }

    // The race bike's meshes, placed as in its template and stood on y = 0, on copies of its materials.
    private static Model? ModelOf(string id)
    {
        if (_models.TryGetValue(id, out Model? cached)) return cached;
        Template? template = Resources.LoadTemplate(id);
        if (template is null) return null;
        var staging = new GameObject("Garage Bike Staging");
        staging.SetActive(false);
        try
        {
            GameObject copy = EngineObject.Instantiate(template, staging.Transform);
            Matrix4x4.Invert(copy.Transform.LocalToWorldMatrix, out Matrix4x4 toRoot);
            var parts = new List<Part>();
            var materials = new Dictionary<Material, Material>();
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            var renderers = new List<MeshRenderer>();
            copy.GetComponentsInChildren(renderers, true);
            foreach (MeshRenderer source in renderers)
            {
                if (source.Mesh is null) continue;
                Matrix4x4 local = source.Transform.LocalToWorldMatrix * toRoot;
                Matrix4x4.Decompose(local, out Vector3 scale, out Quaternion rotation, out Vector3 position);
                Material?[] own = new Material?[source.SharedMaterials.Length];
                for (int i = 0; i < own.Length; i++)
                {
                    if (source.SharedMaterials[i] is not { } m) continue;
                    if (!materials.TryGetValue(m, out Material? mine))
                    {
                        mine = new Material(m) { Name = "Garage " + m.Name };
                        mine.SetColor(BikeClickHandler.EmissionColor, Color.Black);
                        materials[m] = mine;
                    }
                    own[i] = mine;
                }
                parts.Add(new Part(source.GameObject.Name, source.Mesh, own, position, rotation, scale));
                Bounds b = source.Mesh.Bounds;
                for (int corner = 0; corner < 8; corner++)
                {
                    var p = new Vector3((corner & 1) == 0 ? -1f : 1f, (corner & 2) == 0 ? -1f : 1f, (corner & 4) == 0 ? -1f : 1f);
                    Vector3 w = Vector3.Transform(b.Center + p * b.Extents, local);
                    min = Vector3.Min(min, w);
                    max = Vector3.Max(max, w);
                }
            }
            if (parts.Count == 0) return null;
            // Stand the bike on y = 0.
            var lift = new Vector3(0f, -min.Y, 0f);
            for (int i = 0; i < parts.Count; i++) parts[i] = parts[i] with { Position = parts[i].Position + lift };
            var model = new Model(parts.ToArray(), (min + max) * 0.5f + lift, max - min);
            _models[id] = model;
            return model;
        }
        finally
        {
            EngineObject.Destroy(staging);
        }
    }
}
