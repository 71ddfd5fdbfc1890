/*
 * Carries the map screen's widget references for its mediator and, on Start, shows or hides the
 * leaderboard objects by remote setting.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>The endless map screen's widgets, carried by "CanvasSelectMap"; card 0 is the default map.</summary>
public class SelectMapScreenView : BaseView
{
    public Button storeBtn = null!;
    public Button playBtn = null!;
    public Button backBtn = null!;
    public Text coinsTxt = null!;
    /// <summary>
    /// Order matters: the mediator pairs each position with the scene at the same index.
    /// </summary>
    public RaceMapView[] raceMaps = [];
    public GameObject[] leaderboardsObjects = [];

    public Button StoreBtn => storeBtn;
    public Button PlayBtn => playBtn;
    public Button BackBtn => backBtn;
    public Text CoinsTxt => coinsTxt;
    public RaceMapView[] RaceMaps => raceMaps;

    /// <summary>
    /// Empty hook for subclasses, called by the mediator once all listeners are attached.
    /// </summary>
    public virtual void LoadView() { }

    public virtual void RemoveView() { }

    protected override void Start()
    {
        base.Start();
        // Leaderboards stay visible when there is no remote controller.
        bool leaderboards = RemoteConfigController.appController?.GetBooleanValue(GameConstants.IsLeaderboardsEnabled) ?? true;
        HelperExtensions.SetActiveAll(leaderboardsObjects, leaderboards);
    }
}
