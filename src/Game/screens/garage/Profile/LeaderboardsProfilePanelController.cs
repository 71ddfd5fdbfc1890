/*
 * Loads the leaderboards template under the anchor's parent on Initialize and destroys that
 * instance on Dispose; PlayerProfilePanelRootController creates it and calls both. Without a
 * template or a parent no view is made, and Dispose then has nothing to destroy.
 */
using Throttlevale.Engine;
using Throttlevale.Framework;

namespace Throttlevale.Game.Screens;

/// <summary>The leaderboards strip of the home: loads its template under the anchor.</summary>
public class LeaderboardsProfilePanelController : IPlayerProfilePanelController, IInitializable, IDisposable
{
    public const string TemplatePath = "Prefabs/UI/Parts/Profile/Leaderboards";

    private readonly RectTransformHolder _parent;
    private LeaderboardsProfilePanelView? _view;

    public LeaderboardsProfilePanelController(RectTransformHolder parent) => _parent = parent;

    public LeaderboardsProfilePanelView? View => _view;

    public void Initialize()
    {
        Template? template = Resources.LoadTemplate(TemplatePath);
        if (template is null || _parent.Parent is not { } parent) return;
        _view = EngineObject.Instantiate(template, parent.Transform).GetComponent<LeaderboardsProfilePanelView>();
    }

    public void Dispose()
    {
        // The view may already have been destroyed together with its parent, so only a live one is
        // destroyed here.
        if (_view.IsAlive()) EngineObject.Destroy(_view!.GameObject);
        _view = null;
    }
}
