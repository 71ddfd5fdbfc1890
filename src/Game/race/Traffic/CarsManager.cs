using Throttlevale.Engine;

namespace Throttlevale.Game.Race;

/// <summary>Limits how many traffic cars may change lanes at once; the race HUD raises the limit with the distance.</summary>
public class CarsManager : Component
{
    public int maxOvertakeCars;
    public int carOvertakeCount;
    private GameHUDMediator? _gameHUDMediator;
    private Action<int>? _handler;

    /// <summary>Both counters to 0; from now on the HUD's limit notices set the limit.</summary>
    public void Init(GameHUDMediator gameHUDMediator)
    {
        maxOvertakeCars = 0;
        carOvertakeCount = 0;
        _gameHUDMediator = gameHUDMediator;
        _handler ??= OvertakeCarsChangedHandler;
        GameHUDMediator.OnOvertakeCarsChanged -= _handler;
        GameHUDMediator.OnOvertakeCarsChanged += _handler;
    }

    public void OvertakeCarsChangedHandler(int value) => maxOvertakeCars = value;

    public bool CanChangePath() => maxOvertakeCars > 0 && carOvertakeCount < maxOvertakeCars;

    public void CarStartOvertake() => carOvertakeCount++;

    public void CarFinishOvertake() => carOvertakeCount--;

    protected override void OnDisable()
    {
        if (_gameHUDMediator is not null && _handler is not null) GameHUDMediator.OnOvertakeCarsChanged -= _handler;
    }
}
