using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Data;

/// <summary>The displayed coin value, counted toward the balance one step per frame.</summary>
public class PlayerCoinsService
{
    private int _coinsVisual;
    private int _coinsTarget;
    private Task? _animTask;

    public PlayerCoinsService()
    {
        Instance = this;
        UpdateUICoinsCommand.UpdateCoinsUi += HandleUpdateCoins;
    }

    /// <summary>The newest instance.</summary>
    public static PlayerCoinsService? Instance { get; private set; }

    /// <summary>Raised with the displayed value each time it is set.</summary>
    public event Action<int>? OnCoinsChanged;

    /// <summary>The main player's balance; 0 before the player data exists.</summary>
    public int GetPlayerTotalCoins() => GameController.Instance.PlayersHolderModel?.MainPlayer?.TotalCoins ?? 0;

    /// <summary>Display and target both become the balance.</summary>
    public void Init()
    {
        int balance = GetPlayerTotalCoins();
        _coinsVisual = balance;
        _coinsTarget = balance;
        OnCoinsChanged?.Invoke(balance);
    }

    public void Set(int coins, bool isInstant)
    {
        _coinsTarget = coins;
        if (isInstant)
        {
            _coinsVisual = coins;
            OnCoinsChanged?.Invoke(coins);
        }
        else
        {
            TryStartAnim();
        }
    }

    public void HandleUpdateCoins(UpdateUiCoinsValue value)
    {
        switch (value)
        {
            case UpdateUiCoinsValue.None:
                return;
            case UpdateUiCoinsValue.Animated:
                _coinsTarget = GetPlayerTotalCoins();
                TryStartAnim();
                return;
            default:
                int balance = GetPlayerTotalCoins();
                _coinsVisual = balance;
                _coinsTarget = balance;
                OnCoinsChanged?.Invoke(balance);
                return;
        }
    }

    /// <summary>Starts a count-up unless one is still running.</summary>
    public void TryStartAnim()
    {
        if (_animTask is { IsCompleted: false }) return;
        _animTask = AnimateAsync();
    }

    /// <summary>Steps the display each frame until it reaches the target.</summary>
    public async Task AnimateAsync()
    {
        while (_coinsVisual != _coinsTarget)
        {
            Tick();
            await GameTask.NextFrame();
        }
    }

    /// <summary>Closes part of the gap, at least one coin; unscaled time keeps it running while the game is paused.</summary>
    public void Tick()
    {
        if (_coinsVisual == _coinsTarget) return;
        float f = Math.Clamp(Math.Min(16f * Time.UnscaledDeltaTime, 0.25f), 0f, 1f);
        int next = (int)(_coinsVisual + (_coinsTarget - _coinsVisual) * (double)f);
        if (next == _coinsVisual) next = _coinsTarget > _coinsVisual ? _coinsVisual + 1 : _coinsVisual - 1;
        _coinsVisual = next;
        OnCoinsChanged?.Invoke(next);
    }

    public int GetCoinsVisual() => _coinsVisual;

    /// <summary>The amount as the game shows coins ("N0" in the coin culture).</summary>
    public string ToVisualStr(int coins) => coins.ToString(TextSettingsConst.TextCoinsFormat, TextSettingsConst.TextCultureSettings);
}
