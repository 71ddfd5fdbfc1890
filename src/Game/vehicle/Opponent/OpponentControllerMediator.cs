/*
 * Ties an opponent's view to the mediator's registration: OnRegister enables the frame work and
 * loads the view, OnRemove disables it and removes the view. In between, Update refreshes the
 * view's top-speed flag and LateUpdate clamps its yaw.
 */
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Vehicle;

/// <summary>Loads the opponent bike view and drives its per-frame and late-frame work while registered.</summary>
public class OpponentControllerMediator : BaseMediator
{
    [Inject] public OpponentControllerView ViewLoader { get; set; } = null!;

    public bool isEnable;

    public override void PreRegister()
    {
    }

    public override void OnRegister()
    {
        RemoveListener();
        AddListener();
        ViewLoader.LoadView();
    }

    public override void OnRemove()
    {
        RemoveListener();
        ViewLoader.RemoveView();
    }

    /// <summary>
    /// Subscribes to nothing itself: the flag it sets is what lets Update and LateUpdate through.
    /// </summary>
    protected virtual void AddListener() => isEnable = true;

    protected virtual void RemoveListener() => isEnable = false;

    protected override void Update()
    {
        // The view can be destroyed while the mediator is still registered, so its life is checked
        // on each frame.
        if (isEnable && ViewLoader.IsAlive()) ViewLoader.CustomUpdate(Time.DeltaTime);
    }

    protected override void LateUpdate()
    {
        if (isEnable && ViewLoader.IsAlive()) ViewLoader.CustomLateUpdate();
    }
}
