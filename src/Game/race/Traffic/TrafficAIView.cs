using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Shell;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Race;

/// <summary>One pooled traffic car: its kind, its lane driver, the painted body parts and its collider object.</summary>
public class TrafficAIView : PoolView
{
    /// <summary>Material property id of "_Color".</summary>
    public static readonly int COLOR = Shader.PropertyToID("_Color");

    public TrafficAIType id;
    public TrafficAIController? controller;
    public MeshRenderer[] carBodyRenderers = [];
    public Material? carMaterial;
    public int matIndex;
    public GameObject? carCollider;
    private MaterialPropertyBlock? _materialPropertyBlock;

    /// <summary>The name the engine gave the new copy of the template.</summary>
    public string OriginalName { get; private set; } = "";

    public TrafficAIType Id => id;
    public TrafficAIController? Controller => controller;
    public GameObject? CarCollider => carCollider;

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>Yaw in degrees (0..360); setting it leaves only the yaw.</summary>
    public float Rotation
    {
        get
        {
            float y = Mathx.ToEuler(Transform.Rotation).Y % 360f;
            return y < 0f ? y + 360f : y;
        }
        set => Transform.Rotation = Mathx.Euler(0f, value, 0f);
    }

    /// <summary>A copy of the model's template at (x, y, 0) with its rotation under its parent.</summary>
    public static TrafficAIView? Create(TraficAIModel model)
    {
        if (model.Template is not { } template) return null;
        var position = new Vector3(model.Position.X, model.Position.Y, 0f);
        GameObject copy = EngineObject.Instantiate(template, position, model.Rotation, model.Parent);
        TrafficAIView? view = copy.GetComponent<TrafficAIView>();
        if (view is null) return null;
        view.OriginalName = copy.Name;
        return view;
    }

    /// <summary>Paints the body slot with one of the traffic colours; nothing without a body material.</summary>
    public void SetTrafficColor()
    {
        if (carMaterial is null) return;
        // One block per car, reused: the renderers keep copies of its values.
        _materialPropertyBlock ??= new MaterialPropertyBlock();
        IReadOnlyList<Color32> colors = ColorsConst.CarColors;
        Color32 c = colors[EngineRandom.Range(0, colors.Count)];
        _materialPropertyBlock.SetColor(COLOR, new Color(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f));
        foreach (MeshRenderer r in carBodyRenderers)
            if (r is { IsDestroyed: false }) r.SetPropertyBlock(_materialPropertyBlock, matIndex);
    }

    public void LoadView()
    {
    }

    public void RemoveView()
    {
    }

    /// <summary>Runs the lane driver's start again.</summary>
    public void ReInitController() => ReInitController(controller);

    public void ReInitController(TrafficAIController? trafficAIController) => trafficAIController?.RunStart();
}
