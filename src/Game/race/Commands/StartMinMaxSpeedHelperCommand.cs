using System.Collections;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Race;

/// <summary>
/// Starts the minimum-speed helper at the end of the countdown: while the player does not accelerate, a small
/// throttle keeps the bike rolling at or below its minimum speed, and a light brake slows it above it (except on
/// the step that re-arms the 3 s coasting timer). It gives way to the throttle and to a full brake, and ends for
/// good at the first step that sees the race status leave InGame.
/// </summary>
public class StartMinMaxSpeedHelperCommand : BaseCommand
{
    public const float MIN_SPEED_ACCELERATION = 0.1f;
    public const float RESET_ACCELERATION_VALUE = 0.3f;
    public const float ACCELERATION_TIMER_REST = 3f;
    public const float USER_INPUT_VALUE = 1f;

    [Inject] public IExecutor? Executor;

    private readonly WaitForEndOfFrame _wait = WaitForEndOfFrame.Instance;
    private IExecutor? _executor;
    private Routine? _routine;
    private bool _isAccelerationReset;

    // The coasting timer: unscaled time at which it runs out, NaN when none runs.
    private float _tweenAccelerationReset = float.NaN;

    /// <summary>The coasting timer is armed.</summary>
    public bool IsAccelerationReset => _isAccelerationReset;

    public override void Execute()
    {
        // A pooled instance may still drive the previous race's helper.
        if (_routine is not null) _executor?.StopExecution(_routine);
        StopAccelerationReset();
        _executor = Executor;
        _routine = _executor?.Execute(Helper());
    }

    /// <summary>Disarms the coasting timer.</summary>
    public void StopAccelerationReset()
    {
        _isAccelerationReset = false;
        _tweenAccelerationReset = float.NaN;
    }

    private IEnumerator Helper()
    {
        GameController game = GameController.Instance;
        BikeController? bike = game.PlayersHolderModel.MainPlayer?.ControllerView is { } view && view.IsAlive() ? view.bikeController : null;
        InputHolder? input = game.RaceInput();
        if (!bike.IsAlive() || !input.IsAlive())
        {
            _routine = null;
            yield break;
        }
        while (game.GameModel.GameStatus == GameStatus.InGame)
        {
            yield return _wait;
            if (!bike.IsAlive() || !input.IsAlive()) break;
            Step(bike!, input!);
            if (game.GameModel.GameStatus != GameStatus.InGame) break;
        }
        _routine = null;
    }

    // One step of the helper on the bike's inputs.
    private void Step(BikeController bike, InputHolder input)
    {
        if (!float.IsNaN(_tweenAccelerationReset) && Time.UnscaledTime >= _tweenAccelerationReset) StopAccelerationReset();
        float a = input.Acceleration, r = input.BrakeReverse;
        float v = bike.CurrentSpeed, m = bike.Bike.MinSpeed;
        // Below 1 m/s the bike reports no direction: a full brake there is the player's reverse, anything less is a
        // bike at rest that the helper rolls forward (a light brake would put the automatic gearbox into reverse).
        int direction = bike.VehicleDirection;
        if (a > 0f)
        {
            StopAccelerationReset();
            input.BrakeReverse = 0f;
        }
        else if (r >= USER_INPUT_VALUE && (v > m || direction <= 0))
        {
            StopAccelerationReset();
        }
        else if (v <= m && direction >= 0)
        {
            input.Acceleration = MIN_SPEED_ACCELERATION;
            StopAccelerationReset();
            input.BrakeReverse = 0f;
        }
        else if (_isAccelerationReset || !float.IsNaN(_tweenAccelerationReset))
        {
            input.BrakeReverse = RESET_ACCELERATION_VALUE;
        }
        else
        {
            _isAccelerationReset = true;
            _tweenAccelerationReset = Time.UnscaledTime + ACCELERATION_TIMER_REST;
        }
    }
}
