/*
 * Gives code that is not injected itself a single place to reach the game's services, through the
 * Instance property inherited from PersistentSingleton. The container calls Construct to fill the
 * properties, which are null until then, so callers must allow for null.
 */
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Services;

namespace Throttlevale.Game.Shell;

/// <summary>The service locator of the player and platform services; any of them may be absent.</summary>
public sealed class ServiceManager : PersistentSingleton<ServiceManager>
{
    public CareerService? CareerService { get; set; }
    public BikeUpgradeService? BikeUpgradeService { get; set; }
    public PlayerCoinsService? PlayerCoinsService { get; set; }
    public GameServices? GameServices { get; set; }
    public LoginManager? LoginManager { get; set; }
    public LeaderboardsManager? LeaderboardsManager { get; set; }
    public AchievementsManager? AchievementsManager { get; set; }

    /// <summary>
    /// Each parameter needs a matching binding in ProjectInstaller; a new service needs a property,
    /// a parameter and a binding.
    /// </summary>
    [Inject]
    public void Construct(CareerService careerService, BikeUpgradeService bikeUpgradeService, PlayerCoinsService playerCoinsService,
        GameServices gameServices, LoginManager loginManager, LeaderboardsManager leaderboardsManager,
        AchievementsManager achievementsManager)
    {
        CareerService = careerService;
        BikeUpgradeService = bikeUpgradeService;
        PlayerCoinsService = playerCoinsService;
        GameServices = gameServices;
        LoginManager = loginManager;
        LeaderboardsManager = leaderboardsManager;
        AchievementsManager = achievementsManager;
    }

    /// <summary>
    /// Init is skipped if Construct has not supplied the service by this point.
    /// </summary>
    protected override void Start() => BikeUpgradeService?.Init();
}
