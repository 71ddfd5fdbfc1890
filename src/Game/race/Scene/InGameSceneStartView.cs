/*
 * Builds the road and terrain of a race as a routine spread over frames, then starts the race.
 * Build picks a map routine by the model's race id and steps it by hand; the map routines call
 * Segment and Tile, which both instantiate through Create. Two things are shared along the way:
 * the model, which collects the created views, and BuildFailed, which Create sets and Build reads
 * before it hands the model over.
 */
using System.Collections;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Race;

/// <summary>
/// The race scene's start object: it registers, builds the map's road segments and terrain tiles from their
/// templates one per frame, waits 0.3 s and hands its scene model to the game controller.
/// </summary>
public class InGameSceneStartView : BaseView
{
    public const float HandOverDelaySeconds = 0.3f;

#pragma warning disable IDE1006 // the game's names
    public InGameSceneModel model = new();
    public readonly WaitForSeconds _delay2 = new(HandOverDelaySeconds);
#pragma warning restore IDE1006

    /// <summary>The build ended at a template that could not be loaded; nothing was handed over and the garage loads.</summary>
    public bool BuildFailed { get; private set; }

    /// <summary>
    /// Empty because the building hangs on Start: the mediator's call at registration has nothing
    /// to load.
    /// </summary>
    public void LoadView() { }

    public void RemoveView() { }

    /// <summary>
    /// Leaves out the base call on purpose, since Build makes it one frame later; adding it here
    /// would run the base start-up twice.
    /// </summary>
    protected override void Start() => StartRoutine(Build());

    private IEnumerator Build()
    {
        yield return null;
        base.Start();
        yield return null;
        // Any other race id gives null: nothing is built, and the routine goes straight on to the
        // delay and the hand-over.
        IEnumerator? steps = model.raceId switch
        {
            GameTemplateConst.DesertRoadId => BuildDesert(),
            GameTemplateConst.HighwayRoadId => BuildHighway(),
            GameTemplateConst.SnowRoadId => BuildSnow(),
            _ => null,
        };
        if (steps is not null)
        {
            // A failed step ends its map routine, so MoveNext returns false and the check after
            // the loop catches the failure. That check also covers the second tile, whose result
            // the map routines don't test.
            while (steps.MoveNext())
            {
                if (BuildFailed) break;
                yield return steps.Current;
            }
            // A race without its road cannot start: back to the garage rather than under the loading screen.
            if (BuildFailed)
            {
                GameController.Instance.LoadGarage();
                yield break;
            }
        }
        yield return _delay2;
        // Reached only when no template was missing. The controller gets the filled model before
        // StartGame is called with the same object.
        GameController controller = GameController.Instance;
        controller.SetInGameModel(model);
        controller.StartGame(model);
    }

    /// <summary>
    /// Two segments are fixed and up to four more depend on flags. With all flags off there are
    /// three pauses: after each segment and after the first tile; the second tile comes in the last
    /// step. Segments join the model in the order of these calls.
    /// </summary>
    private IEnumerator BuildDesert()
    {
        // A missing or destroyed holder becomes null, and the segments are then created without a
        // parent.
        Transform? holder = model.roadHolder.IsAlive() ? model.roadHolder!.Transform : null;
        UIController ui = UIController.Instance;
        if (!Segment(GameTemplateConst.MotorwayDesert1, holder)) yield break;
        yield return null;
        if (!Segment(GameTemplateConst.MotorwayDesert2, holder)) yield break;
        yield return null;
        if (RemoteFlag(GameConstants.IsDesertWildwestPartEnabled))
        {
            if (!Segment(GameTemplateConst.MotorwayDesert3, holder)) yield break;
            yield return null;
        }
        if (RemoteFlag(GameConstants.IsDesertGrandCanyonPartEnabled))
        {
            if (!Segment(GameTemplateConst.MotorwayDesertGC, holder)) yield break;
            yield return null;
        }
        if (ui.IsCurvedRoadsLongEnabled)
        {
            if (!Segment(GameTemplateConst.MotorwayDesertCurved1, holder)) yield break;
            yield return null;
        }
        if (ui.IsCurvedRoadsOuterDesertEnabled)
        {
            if (!Segment(GameTemplateConst.MotorwayDesertCurvedRoadsOuter1, holder)) yield break;
            yield return null;
        }
        if (!Tile(GameTemplateConst.TerrainDesert1, 0)) yield break;
        yield return null;
        // The result can be ignored here: no step is left to skip, and Build reads BuildFailed
        // afterwards.
        Tile(GameTemplateConst.TerrainDesertCurved1, 1);
    }

    private IEnumerator BuildHighway()
    {
        if (!Segment(GameTemplateConst.MotorwayHighway1, null)) yield break;
        yield return null;
        if (!Segment(GameTemplateConst.MotorwayHighway2, null)) yield break;
        yield return null;
        if (RemoteFlag(GameConstants.IsHighwayTunnelPartEnabled))
        {
            if (!Segment(GameTemplateConst.MotorwayHighwayTunnel, null)) yield break;
            yield return null;
        }
        if (UIController.Instance.IsCurvedRoadsOuterHighwayEnabled)
        {
            if (!Segment(GameTemplateConst.MotorwayHighwayCurvedRoadsOuter1, null)) yield break;
            yield return null;
        }
        if (!Tile(GameTemplateConst.TerrainHighway1, 0)) yield break;
        yield return null;
        Tile(GameTemplateConst.TerrainHighway2, 1);
    }

    private IEnumerator BuildSnow()
    {
        if (!Segment(GameTemplateConst.MotorwaySnow1, null)) yield break;
        yield return null;
        if (!Segment(GameTemplateConst.MotorwaySnow2, null)) yield break;
        yield return null;
        if (RemoteFlag(GameConstants.IsSnowMountainPartEnabled))
        {
            if (!Segment(GameTemplateConst.MotorwaySnow3, null)) yield break;
            yield return null;
        }
        if (UIController.Instance.IsCurvedRoadsOuterSnowEnabled)
        {
            if (!Segment(GameTemplateConst.MotorwaySnowCurvedRoadsOuter1, null)) yield break;
            yield return null;
        }
        if (!Tile(GameTemplateConst.TerrainSnow1, 0)) yield break;
        yield return null;
        Tile(GameTemplateConst.TerrainSnow2, 1);
    }

    /// <summary>
    /// Without a remote config controller the flag counts as off, so the optional part is left out.
    /// </summary>
    private static bool RemoteFlag(string key) => RemoteConfigController.appController?.GetBooleanValue(key) ?? false;

    // A road template copied at its stored pose; its first segment view joins the model.
    private bool Segment(string path, Transform? parent)
    {
        if (Create(path, parent) is not { } road) return false;
        // Inactive children are searched too, so a view on a switched-off object is found. True
        // only means that the template loaded: a road without a view stays in the scene but
        // doesn't join the model.
        RoadSegmentView? view = road.GetComponentInChildren<RoadSegmentView>(includeInactive: true);
        if (view is not null) model.AddRoadToGame(view);
        return true;
    }

    /// <summary>
    /// The slot is the tile's index in the model's array, 0 or 1. The view is looked up on the
    /// tile's root, not in its children.
    /// </summary>
    private bool Tile(string path, int slot)
    {
        if (Create(path, null) is not { } tile) return false;
        model.terrainSegmentView[slot] = tile.GetComponent<TerrainSegmentView>();
        return true;
    }

    /// <summary>
    /// On a missing template it logs the path, sets BuildFailed and returns null. Nothing here
    /// resets the flag, so one missing template ends the whole build; objects created before it are
    /// not removed here.
    /// </summary>
    private GameObject? Create(string path, Transform? parent)
    {
        Template? template = Resources.LoadTemplate(path);
        if (template is null)
        {
            LogError("Missing template " + path);
            BuildFailed = true;
            return null;
        }
        return parent is null ? EngineObject.Instantiate(template) : EngineObject.Instantiate(template, parent);
    }
}
