using System.Collections;
using Throttlevale.Engine;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;

namespace Throttlevale.Game.Race;

/// <summary>
/// One streamed road segment, on a child of the segment's root. The bike entering its trigger starts a road move;
/// at each race start and road move it may pick another visual variant.
/// </summary>
public class RoadSegmentView : BaseView
{
    /// <summary>Raised with the segment whose trigger the player's bike entered.</summary>
    public static event Action<RoadSegmentView>? SetCurrentRoadSegmentView;

    static RoadSegmentView()
    {
        EngineRuntime.Resetting += () => SetCurrentRoadSegmentView = null;
    }

#pragma warning disable IDE1006 // the game's names
    public RoadSegmentModel model = new();
    public RoadSegmentView? nexRoadSegmentView;
    public RoadSegmentView? previousRoadSegmentView;
    public GameObject?[] objects = [];
    public BikeController? _bikeController;
#pragma warning restore IDE1006

    public RoadSegmentModel Model => model;

    public RoadSegmentView? NextRoadSegmentView
    {
        get => nexRoadSegmentView;
        set => nexRoadSegmentView = value;
    }

    public RoadSegmentView? PreviousRoadSegmentView
    {
        get => previousRoadSegmentView;
        set => previousRoadSegmentView = value;
    }

    /// <summary>Tells the bike views the segment they are on.</summary>
    public static void RaiseSetCurrentRoadSegmentView(RoadSegmentView segment) => SetCurrentRoadSegmentView?.Invoke(segment);

    protected override void Start()
    {
        base.Start();
        StartRoutine(ShowObjects());
    }

    // The decoration objects come on one per frame.
    private IEnumerator ShowObjects()
    {
        foreach (GameObject? o in objects)
        {
            if (o.IsAlive()) o!.SetActive(true);
            yield return null;
        }
    }

    /// <summary>Remembers where the segment root stood when it registered and how far its trigger lies from there.</summary>
    public void LoadView()
    {
        if (model.road is { IsDestroyed: false } road) model.StartPosition = road.Position;
        if (model.triggerCollider is { IsDestroyed: false } trigger)
            model.DistanceToTrigger = System.Numerics.Vector3.Distance(model.StartPosition, trigger.Transform.Position);
    }

    public void RemoveView() { }

    /// <summary>Picks one visual variant at random and takes its lanes and reference path; without variants the edited lanes stay.</summary>
    public void SetupRoadView()
    {
        int n = model.roadViews?.Length ?? 0;
        if (n > 0)
        {
            int k = EngineRandom.Range(0, n);
            for (int i = 0; i < n; i++)
                if (model.roadViews![i].IsAlive()) model.roadViews[i]!.SetActive(i == k);
            if (model.allTrafficLines is { } all && k < all.Length) model.traficLines = all[k].lines;
            if (model.systemRoadPaths is { } system && k < system.Length) model.actualSystemTrafficLine = system[k];
            return;
        }
        if (model.systemRoadPaths is { Length: > 0 } paths) model.actualSystemTrafficLine = paths[0];
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(TagConst.PLAYER)) return;
        if (!_bikeController.IsAlive()) _bikeController = other.GameObject.GetComponentInParent<BikeController>();
        if (_bikeController.IsAlive() && _bikeController!.InCrash) return;
        if (model.triggerCollider.IsAlive()) model.triggerCollider!.Enabled = false;
        if (GameController.Instance is { } controller) controller.TerrainTriggerEntered(model);
        RaiseSetCurrentRoadSegmentView(this);
    }
}
