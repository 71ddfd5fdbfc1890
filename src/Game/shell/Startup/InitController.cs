/*
 * Starts five services in a fixed order, with a real-time wait between them. RunAsync fetches each
 * through Required just before use, so a missing component throws at its own turn: earlier
 * services stay started and later ones are not reached.
 */
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Services;

namespace Throttlevale.Game.Shell;

/// <summary>Brings the outside services up one after another, a delay apart; a failing step ends the sequence.</summary>
public class InitController : Component
{
    public ProductAnalyticsController? productAnalyticsController;
    public LocalizedManager? localizedManager;
    public ApplicationAnalyticsInitializer? applicationAnalyticsInitializer;
    public AdsShower? adsShower;
    public ReviewController? reviewController;
    /// <summary>
    /// Used for four waits between five steps, so 100 adds up to 400 over the sequence.
    /// </summary>
    public int _delay = 100;

    protected override void Start() => RunAsync().Forget();

    private async Task RunAsync()
    {
        Required(productAnalyticsController).Init();
        await GameTask.Delay(_delay, DelayType.Realtime);
        LocalizedManager manager = Required(localizedManager);
        // The load is started, not awaited; the next step follows after the delay even if strings
        // are still loading.
        manager.StartRoutine(manager.LoadStrings());
        await GameTask.Delay(_delay, DelayType.Realtime);
        Required(applicationAnalyticsInitializer).Init();
        await GameTask.Delay(_delay, DelayType.Realtime);
        Required(adsShower).Init();
        await GameTask.Delay(_delay, DelayType.Realtime);
        Required(reviewController).Init();
    }

    private static T Required<T>(T? component) where T : Component =>
        EngineObjectExtensions.IsAlive(component) ? component : throw new InvalidOperationException("Missing " + typeof(T).Name);
}
