/*
 * Ties the player's bike view to the mediator's registration: OnRegister loads the view and
 * OnRemove unhooks it, with _isEnable letting the frame calls through in between. Update feeds the
 * top-speed tracking that the view's overtake check relies on, and LateUpdate holds the yaw of
 * both transform and rigid body in range.
 */
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Vehicle;

/// <summary>Drives the player bike view: its load and removal, the per-frame top-speed tracking and the late-frame yaw clamp.</summary>
public class PlayerControllerMediator : BaseMediator
{
    [Inject] public PlayerControllerView ViewLoader = null!;

    private bool _isEnable;

    public bool IsEnable => _isEnable;

    public override void PreRegister()
    {
    }

    public override void OnRegister()
    {
        base.OnRegister();
        _isEnable = false;
        // Removal goes first, so an override that subscribes in AddListener is not hooked twice
        // when registration is repeated.
        RemoveListener();
        AddListener();
        _isEnable = true;
        ViewLoader.LoadView();
    }

    public override void OnRemove()
    {
        base.OnRemove();
        // Cleared before the view is unhooked, so no later frame call reaches a removed view.
        _isEnable = false;
        ViewLoader.RemoveView();
    }

    protected virtual void AddListener()
    {
    }

    protected virtual void RemoveListener()
    {
    }

    protected override void Update()
    {
        if (_isEnable) ViewLoader.CustomUpdate(Time.DeltaTime);
    }

    protected override void LateUpdate()
    {
        if (_isEnable) ViewLoader.ClampRotation();
    }
}
