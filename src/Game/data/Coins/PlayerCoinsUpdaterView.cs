/*
 * Keeps a text in step with the animated coin value by listening to the coin service between
 * OnEnable and OnDisable. Refresh formats each value through the service.
 */
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Data;

/// <summary>Shows the displayed coin value while enabled.</summary>
public class PlayerCoinsUpdaterView : BaseView
{
    public Text? text;

    // The service subscribed to, so that disabling unsubscribes from the same one.
    private PlayerCoinsService? _subscribed;

    protected override void OnEnable()
    {
        base.OnEnable();
        _subscribed = ServiceManager.Instance.PlayerCoinsService;
        if (_subscribed is not null) _subscribed.OnCoinsChanged += Refresh;
        // The event only reports later changes, so the current value is pulled once here.
        if (PlayerCoinsService.Instance is { } service) Refresh(service.GetCoinsVisual());
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_subscribed is not null) _subscribed.OnCoinsChanged -= Refresh;
        _subscribed = null;
    }

    public void Refresh(int coins)
    {
        // Falls back to the newest instance when no service was there to subscribe to.
        PlayerCoinsService? service = _subscribed ?? PlayerCoinsService.Instance;
        if (text is not null && service is not null) text.Value = service.ToVisualStr(coins);
    }
}
