/*
 * Draws one mission marker and reports its taps to the CareerMediator that set it up. The mediator
 * calls Setup, assigns State, Difficulty and Selected, and then calls Refresh. Those properties
 * are plain storage, so a change stays unseen until Refresh runs.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>A career mission's pin: its state, difficulty and selection marks; a tap selects it.</summary>
public class MissionMapPinView : Component
{
    public Button button = null!;
    public GameObject[] selectedObjs = [];
    public GameObject[] stateLockedObjs = [];
    public GameObject[] stateCompleteObjs = [];
    public GameObject[] difficulty1Objs = [];
    public GameObject[] difficulty2Objs = [];
    public GameObject[] difficulty3Objs = [];

    private CareerMediator? _mediator;
    private MissionConfig? _config;

    public Button Button => button;
    public MissionState State { get; set; }
    public MissionDifficulty Difficulty { get; set; }
    public bool Selected { get; set; }
    public MissionConfig? MissionConfig => _config;

    /// <summary>Gives the pin its screen and mission.</summary>
    public void Setup(CareerMediator mediator, MissionConfig? config)
    {
        _mediator = mediator;
        _config = config;
        // Setup runs again whenever the map is rebuilt, for example on a locale change. Removing
        // the listener first keeps one tap from being reported several times.
        button.OnClick.RemoveListener(OnClick);
        button.OnClick.AddListener(OnClick);
    }

    /// <summary>Shows the pin's look for its state, difficulty and selection.</summary>
    public void Refresh()
    {
        difficulty1Objs.SetActiveAll(false);
        difficulty2Objs.SetActiveAll(false);
        difficulty3Objs.SetActiveAll(false);
        // A completed mission shows no difficulty mark; in other states, anything but Hard or
        // Medium gets the first one.
        if (State != MissionState.Complete)
        {
            GameObject[] shown = Difficulty switch
            {
                MissionDifficulty.Hard => difficulty3Objs,
                MissionDifficulty.Medium => difficulty2Objs,
                _ => difficulty1Objs,
            };
            shown.SetActiveAll(true);
        }
        selectedObjs.SetActiveAll(Selected);
        stateLockedObjs.SetActiveAll(false);
        stateCompleteObjs.SetActiveAll(false);
        // Hidden switches off the whole pin. An unlocked pin has no state mark of its own, so both
        // groups cleared above stay off.
        GameObject.SetActive(State != MissionState.Hidden);
        if (State == MissionState.Locked) stateLockedObjs.SetActiveAll(true);
        else if (State == MissionState.Complete) stateCompleteObjs.SetActiveAll(true);
    }

    private void OnClick() => _mediator?.MapPinHandler(this);
}
