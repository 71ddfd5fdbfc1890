/*
 * Polls from Update until the garage data is ready, then builds one model and from then on only
 * turns. TryShowBike waits for the controller and its bike list, resolves the saved selection to a
 * template and passes it to ModelOf, which rebuilds the meshes as a flat set of parts. The field
 * _shown is both the result and the flag that ends the polling, so the selection is read once.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Content;

/// <summary>
/// The garage turntable: turns slowly and, once the garage set-up has given the bike holder its list, shows the
/// selected bike as a model only (its meshes copied, none of its scripts).
/// </summary>
public sealed class GaragePodium : Component
{
    public float degreesPerSecond = 12f;
    private GameObject? _shown;
    /// <summary>
    /// Scratch list for ModelOf, empty between calls so it keeps no reference to the destroyed
    /// copy.
    /// </summary>
    private readonly List<MeshRenderer> _renderers = [];

    /// <summary>The bike model on the turntable, once shown.</summary>
    public GameObject? Shown => _shown;

    protected override void Update()
    {
        Transform.Rotate(0f, degreesPerSecond * Time.DeltaTime, 0f);
        if (_shown is null) TryShowBike();
    }

    private void TryShowBike()
    {
        GameController? controller = EngineObject.FindFirstObjectByType<GameController>();
        if (controller is null) return;
        BikesGarageModel? garage = controller.BikesGarageModel;
        GarageBike[]? bikes = garage?.GarageBikesHolderView?.garageBikesHolder.GarageBikes;
        // Leaving _shown null here makes the next frame try again.
        if (bikes is null || bikes.Length == 0) return;
        int index = Prefs.HasKey(PrefsConst.GARAGE_SELECTED_BIKE) ? Prefs.GetInt(PrefsConst.GARAGE_SELECTED_BIKE) : 0;
        // The saved index may not fit the list: with 3 bikes, 7 becomes 2 and -1 becomes 0. A null
        // entry gives a null id and ends in the placeholder below.
        string? id = bikes[Math.Clamp(index, 0, bikes.Length - 1)]?.id;
        Template? template = id is null ? null : Resources.LoadTemplate(id);
        if (template is null)
        {
            // The empty object makes _shown non-null, so a missing template is not looked up again
            // in each frame.
            _shown = new GameObject("Podium Bike (none)");
            _shown.Transform.SetParent(Transform, false);
            return;
        }
        _shown = ModelOf(template);
        _shown.Transform.SetParent(Transform, false);
        _shown.Transform.LocalPosition = GarageScene.PodiumTop;
        _shown.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.25f);
    }

    // The template's meshes under a new root, placed as in the template; the copy itself never wakes.
    private GameObject ModelOf(Template template)
    {
        var staging = new GameObject("Podium Staging");
        // Must come before Instantiate: under an inactive parent the copy's scripts are not
        // enabled.
        staging.SetActive(false);
        GameObject copy = EngineObject.Instantiate(template, staging.Transform);
        var model = new GameObject("Podium Bike " + template.Name);
        Matrix4x4.Invert(copy.Transform.LocalToWorldMatrix, out Matrix4x4 toRoot);
        float lowest = float.MaxValue;
        _renderers.Clear();
        copy.GetComponentsInChildren(_renderers, includeInactive: true);
        foreach (MeshRenderer source in _renderers)
        {
            if (source.Mesh is null) continue;
            // Row vectors multiply from the left, so this goes from mesh space to world and then
            // into the copy's root space, which flattens any nesting.
            Matrix4x4 local = source.Transform.LocalToWorldMatrix * toRoot;
            Matrix4x4.Decompose(local, out Vector3 scale, out Quaternion rotation, out Vector3 position);
            var part = new GameObject(source.GameObject.Name);
            part.Transform.SetParent(model.Transform, false);
            part.Transform.LocalPosition = position;
            part.Transform.LocalRotation = rotation;
            part.Transform.LocalScale = scale;
            MeshRenderer r = part.AddComponent<MeshRenderer>();
            r.Mesh = source.Mesh;
            r.SharedMaterials = source.SharedMaterials;
            Bounds b = source.Mesh.Bounds;
            // The three low bits of corner pick the signs of x, y and z: corner 5 (binary 101) is
            // +x, -y, +z. Corners are transformed one by one because a rotated part's lowest point
            // can be any of them.
            for (int corner = 0; corner < 8; corner++)
            {
                var p = new Vector3((corner & 1) == 0 ? -1f : 1f, (corner & 2) == 0 ? -1f : 1f, (corner & 4) == 0 ? -1f : 1f);
                lowest = MathF.Min(lowest, Vector3.Transform(b.Center + p * b.Extents, local).Y);
            }
        }
        _renderers.Clear();
        EngineObject.Destroy(staging);
        // Stand the model on the turntable.
        if (lowest != float.MaxValue)
        {
            // A lowest point of -0.3 raises the parts by 0.3. Without any mesh, lowest keeps its
            // start value and the shift is skipped.
            for (int i = 0; i < model.Transform.ChildCount; i++)
                model.Transform.GetChild(i).LocalPosition -= new Vector3(0f, lowest, 0f);
        }
        return model;
    }
}
