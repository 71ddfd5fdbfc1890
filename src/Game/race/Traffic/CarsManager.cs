using Throttlevale.Engine;

namespace Throttlevale.Game.Race;

/// <summary>Caps how many traffic cars may be changing lanes at the same time; the race HUD raises the cap.</summary>
public class CarsManager : Component
{
    public int maxOvertakeCars;
    public int carOvertakeCount;
    private GameHUDMediator? _gameHUDMediator;

    /// <summary>Both counters back to 0; follows the HUD's cap notices from now on.</summary>
    public void Init(GameHUDMediator gameHUDMediator)
    {
        maxOvertakeCars = 0;
        carOvertakeCount = 0;
        if (_gameHUDMediator is not null) GameHUDMediator.OnOvertakeCarsChanged -= OvertakeCarsChangedHandler;
        _gameHUDMediator = gameHUDMediator;
        GameHUDMediator.OnOvertakeCarsChanged += OvertakeCarsChangedHandler;
    }

    public void OvertakeCarsChangedHandler(int value) => maxOvertakeCars = value;

    public bool CanChangePath() => maxOvertakeCars > 0 && carOvertakeCount < maxOvertakeCars;

    public void CarStartOvertake() => carOvertakeCount++;

    public void CarFinishOvertake() => carOvertakeCount--;

    protected override void OnDisable()
    {
        if (_gameHUDMediator is not null) GameHUDMediator.OnOvertakeCarsChanged -= OvertakeCarsChangedHandler;
    }
}
