using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Data;

/// <summary>The command of "E_UpdateUICoins": tells the coin displays how to follow a changed balance.</summary>
public class UpdateUICoinsCommand : BaseCommand
{
    /// <summary>How displays follow; the coins service listens.</summary>
    public static event Action<UpdateUiCoinsValue>? UpdateCoinsUi;

    /// <summary>Screens refresh their own coin texts on it; nothing raises it.</summary>
#pragma warning disable CS0067 // subscribed by screens, raised by nothing
    public static event Action? UpdateCoins;
#pragma warning restore CS0067

    /// <summary>A payload that is not an <see cref="UpdateUiCoinsValue"/> counts as <see cref="UpdateUiCoinsValue.Instant"/>.</summary>
    public override void Execute()
    {
        UpdateUiCoinsValue value = eventData?.Data is UpdateUiCoinsValue v ? v : UpdateUiCoinsValue.Instant;
        UpdateCoinsUi?.Invoke(value);
    }
}
