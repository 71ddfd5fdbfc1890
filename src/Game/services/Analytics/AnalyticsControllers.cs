using Throttlevale.Engine;
using Throttlevale.Services;

namespace Throttlevale.Game.Services;

/// <summary>Starts the product-analytics service with the key from the platform settings.</summary>
public class ProductAnalyticsController : Component
{
    static ProductAnalyticsController()
    {
        EngineRuntime.Resetting += () => IsProductAnalyticsAvailable = false;
    }

    public static bool IsProductAnalyticsAvailable { get; private set; }

    public void Init()
    {
        try
        {
            ProductAnalyticsClient client = PlatformServices.ProductAnalytics.GetClient();
            client.SetLogging(true);
            client.Initialize(PlatformSettings.Current.AnalyticsKey);
            IsProductAnalyticsAvailable = true;
        }
        catch (Exception e)
        {
            // Reaches the crash reporter as a non-fatal exception, then the error log.
            Log.Exception(e, "product analytics start");
        }
    }
}

/// <summary>Installs the analytics fan-out: the first service's driver, then the product-analytics driver.</summary>
public class ApplicationAnalyticsInitializer : Component
{
    public void Init() => setupAnalyticsManager();

    private static void setupAnalyticsManager()
    {
        var analytics = new AnalyticsImpl();
        analytics.Drivers.Add(new AppAnalyticsDriver());
        analytics.Drivers.Add(new ProductAnalyticsDriver());
        AnalyticsManager.GetInstance().analytics = analytics;
    }
}
