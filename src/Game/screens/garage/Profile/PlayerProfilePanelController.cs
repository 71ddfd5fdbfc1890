/*
 * Builds the profile sub-panel and keeps it in step with two sources: the sign-in state, which
 * Tick polls, and the player's level, which the ValueChanged event pushes. Initialize creates and
 * fills the view, and Dispose drops the event handler and the view. When the template or the
 * parent is missing there is no view, and the update methods then change no widgets.
 */
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;

namespace Throttlevale.Game.Screens;

/// <summary>The profile sub-panel: signed in, the name and the level with its progress; signed out, the sign-in state.</summary>
public class PlayerProfilePanelController : IPlayerProfilePanelController, IInitializable, IDisposable, ITickable
{
    public const string TemplatePath = "Prefabs/UI/Parts/Profile/PlayerProfile";

    private readonly RectTransformHolder _parent;
    private readonly IPlayerProfileService _playerProfileService;
    private readonly ILevelSystem _levelSystem;
    private PlayerProfilePanelView? _view;
    /// <summary>
    /// The sign-in state last applied; Tick compares it with the live one, so the widgets are
    /// touched only on a change.
    /// </summary>
    private bool _isLoggedIn;

    public PlayerProfilePanelController(RectTransformHolder parent, IPlayerProfileService playerProfileService, ILevelSystem levelSystem)
    {
        _parent = parent;
        _playerProfileService = playerProfileService;
        _levelSystem = levelSystem;
    }

    public PlayerProfilePanelView? View => _view;

    public void Initialize()
    {
        Template? template = Resources.LoadTemplate(TemplatePath);
        if (template is null || _parent.Parent is not { } parent) return;
        _view = EngineObject.Instantiate(template, parent.Transform).GetComponent<PlayerProfilePanelView>();
        UpdateViewState();
        _levelSystem.Level.ValueChanged += SetLevel;
    }

    public void Dispose()
    {
        // Also reached when Initialize returned early; removing a handler that was never added
        // does nothing.
        _levelSystem.Level.ValueChanged -= SetLevel;
        if (_view.IsAlive()) EngineObject.Destroy(_view!.GameObject);
        _view = null;
    }

    public void Tick()
    {
        if (_playerProfileService.IsLoggedIn != _isLoggedIn) UpdateViewState();
    }

    private void UpdateViewState()
    {
        // Recorded before the view check, so that a missing view does not make Tick call this
        // again every frame.
        _isLoggedIn = _playerProfileService.IsLoggedIn;
        if (_view is null) return;
        _view._infoParent?.SetActive(_isLoggedIn);
        _view._loginParent?.SetActive(!_isLoggedIn);
        if (!_isLoggedIn) return;
        if (_view._nameLabel is not null) _view._nameLabel.Value = _playerProfileService.Name;
        SetLevel(_levelSystem.Level.Value);
    }

    /// <summary>Shows level + 1 and the fraction toward the next level.</summary>
    public void SetLevel(float level)
    {
        if (_view is null) return;
        // The whole part gives the level and the rest the progress: 3.25 shows level 4 with the
        // bar at 0.25. A negative value such as -0.5 truncates to 0, and the clamp keeps its
        // progress at 0.
        int whole = (int)MathF.Truncate(level);
        if (_view._levelLabel is not null) _view._levelLabel.Value = (whole + 1).ToString();
        _view._progressBar?.SetProgress(Math.Clamp(level - whole, 0f, 1f));
    }
}
