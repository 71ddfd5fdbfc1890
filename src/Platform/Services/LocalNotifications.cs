using Throttlevale.Engine;

namespace Throttlevale.Services;

public enum NotificationImportance { None, Min, Low, Default, High }

public enum LockScreenVisibility { Public, Private, Secret }

/// <summary>A notification channel as the game registers it.</summary>
public sealed record NotificationChannel(string Id, string Title, string Description, NotificationImportance Importance = NotificationImportance.Default)
{
    public bool ShowBadge { get; init; } = true;
    public bool EnableLights { get; init; }
    public bool EnableVibration { get; init; }
    public LockScreenVisibility LockScreenVisibility { get; init; } = LockScreenVisibility.Public;
    public string Style { get; init; } = "";
}

/// <summary>
/// The local-notifications stand-in: keeps the registered channels (a channel registered again under its id is
/// replaced, keeping its place). Nothing is shown on the desktop; the first registration says so once.
/// </summary>
public sealed class LocalNotifications
{
    private readonly object _gate = new();
    private readonly List<NotificationChannel> _channels = [];
    private bool _told;

    public bool IsInitialized { get; private set; }

    /// <summary>Registers the channels; true the first time, false on later calls (which still register).</summary>
    public bool Initialize(IEnumerable<NotificationChannel> channels)
    {
        ArgumentNullException.ThrowIfNull(channels);
        foreach (NotificationChannel channel in channels) RegisterChannel(channel);
        bool first = !IsInitialized;
        IsInitialized = true;
        return first;
    }

    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        ArgumentException.ThrowIfNullOrWhiteSpace(channel.Id);
        bool tell;
        lock (_gate)
        {
            int index = _channels.FindIndex(c => c.Id == channel.Id);
            if (index >= 0) _channels[index] = channel;
            else _channels.Add(channel);
            tell = !_told;
            _told = true;
        }
        if (tell) Log.Info("Local notifications are not shown on the desktop; channels are only registered.");
    }

    /// <summary>The channels in registration order.</summary>
    public IReadOnlyList<NotificationChannel> Channels
    {
        get { lock (_gate) return _channels.ToArray(); }
    }
}
