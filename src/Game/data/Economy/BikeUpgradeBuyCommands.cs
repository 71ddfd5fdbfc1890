/*
 * Sells upgrade steps for the bike selected in the garage. The base command runs the whole
 * purchase in Execute: it finds the bike and its settings, reads the price, the current value and
 * the limit, takes the coins, stores the new value and reports it. Each subclass supplies only
 * what differs for power, speed or brakes: the settings section, the service calls, the reported
 * name and its own success event. Every early exit comes before the charge, so a refused purchase
 * changes neither balance nor upgrade.
 */
using System.Globalization;
using Throttlevale.Game.Services;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;

namespace Throttlevale.Game.Data;

/// <summary>Buys one step (+5) of one upgrade of the selected garage bike.</summary>
public abstract class BikeUpgradeBuyCommand : EconomyCommand
{
    private const float Step = 5f;

    /// <summary>
    /// Goes into the purchase report and ends the name of the max-value event, so changing it
    /// renames what is reported.
    /// </summary>
    protected abstract string TypeName { get; }
    protected abstract int Price(BikeUpgradeConfig config);
    protected abstract float Get(BikeUpgradeService service, string bikeId);
    protected abstract float GetMax(BikeUpgradeService service, string bikeId);
    protected abstract void Set(BikeUpgradeService service, string bikeId, float value);
    protected abstract void RaiseSuccess();

    public override void Execute()
    {
        GarageBikesHolder? holder = GarageHolder;
        BikeUpgradeService? service = ServiceManager.Instance.BikeUpgradeService;
        // -1 stands for a missing garage model and, like an empty bike list, ends in the error
        // branch below.
        int i = GameController.Instance.BikesGarageModel?.SelectedBikeIndex ?? -1;
        GarageBike[] bikes = holder?.GarageBikes ?? [];
        // The settings of the selected bike by its id: the list in force may be in another order than the settings.
        if (service is null || i < 0 || i >= bikes.Length || bikes[i]?.id is not { } bikeId
            || holder!.BikeUpgrades.ConfigFor(bikeId) is not { } config)
        {
            LogError("No upgradable bike selected");
            return;
        }
        int price = Price(config);
        float value = Get(service, bikeId);
        float max = GetMax(service, bikeId);
        // Checked before the balance, so a bike at its limit neither costs coins nor opens the
        // store.
        if (value >= max)
        {
            Log("Already at max value");
            return;
        }
        if (Balance < price)
        {
            OpenStore();
            return;
        }
        Charge(price);
        // Listeners run after the coins are taken but before the new value is stored.
        RaiseSuccess();
        // The last step is cut to the limit: with a limit of 100, 92 becomes 97 and then 97
        // becomes 100. Halves round to the even number, so 37.5 becomes 42.
        float next = MathF.Round(Math.Min(value + Step, max), MidpointRounding.ToEven);
        Set(service, bikeId, next);
        MonitoringActions.UpgradeEventAchieved("action_garage_value_updated", bikeId, TypeName, next.ToString(CultureInfo.InvariantCulture));
        if (max <= next) MonitoringActions.EventAchieved("action_garage_max_value_updated_" + TypeName, bikeId);
    }
}

public class BikeUpgradeBuyPowerCommand : BikeUpgradeBuyCommand
{
    /// <summary>
    /// Static, so a listener stays attached across command instances until it unsubscribes.
    /// </summary>
    public static event Action? OnSuccess;

    protected override string TypeName => "power";
    protected override int Price(BikeUpgradeConfig config) => config.power.price;
    protected override float Get(BikeUpgradeService service, string bikeId) => service.GetBikeUpgradePower(bikeId);
    protected override float GetMax(BikeUpgradeService service, string bikeId) => service.GetBikeUpgradePowerMax(bikeId);
    protected override void Set(BikeUpgradeService service, string bikeId, float value) => service.SetBikeUpgradePower(bikeId, value);
    protected override void RaiseSuccess() => OnSuccess?.Invoke();
}

public class BikeUpgradeBuySpeedCommand : BikeUpgradeBuyCommand
{
    public static event Action? OnSuccess;

    protected override string TypeName => "speed";
    protected override int Price(BikeUpgradeConfig config) => config.speed.price;
    protected override float Get(BikeUpgradeService service, string bikeId) => service.GetBikeUpgradeSpeed(bikeId);
    protected override float GetMax(BikeUpgradeService service, string bikeId) => service.GetBikeUpgradeSpeedMax(bikeId);
    protected override void Set(BikeUpgradeService service, string bikeId, float value) => service.SetBikeUpgradeSpeed(bikeId, value);
    protected override void RaiseSuccess() => OnSuccess?.Invoke();
}

public class BikeUpgradeBuyBrakesCommand : BikeUpgradeBuyCommand
{
    public static event Action? OnSuccess;

    protected override string TypeName => "braking";
    protected override int Price(BikeUpgradeConfig config) => config.brakes.price;
    protected override float Get(BikeUpgradeService service, string bikeId) => service.GetBikeUpgradeBrakes(bikeId);
    protected override float GetMax(BikeUpgradeService service, string bikeId) => service.GetBikeUpgradeBrakesMax(bikeId);
    protected override void Set(BikeUpgradeService service, string bikeId, float value) => service.SetBikeUpgradeBrakes(bikeId, value);
    protected override void RaiseSuccess() => OnSuccess?.Invoke();
}
