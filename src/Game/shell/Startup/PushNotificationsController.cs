/*
 * Registers three notification channels in a single manager call made from a routine, with a flag
 * that turns repeated Initialize calls into no-ops.
 */
using System.Collections;
using Throttlevale.Services;

namespace Throttlevale.Game.Shell;

/// <summary>Registers the local-notification channels once per run.</summary>
public class PushNotificationsController : LookupSingleton<PushNotificationsController>
{
    public const string ChannelId = "game_channel0";
    public const string ReminderChannelId = "reminder_channel1";
    public const string NewsChannelId = "news_channel2";

    public LocalNotifications manager = PlatformServices.Notifications;
    private bool _isInitialized;

    public void Initialize()
    {
        if (_isInitialized) return;
        StartRoutine(InitializeManager());
        // Set after the start, so if starting the routine throws, a later call can try again.
        _isInitialized = true;
    }

    /// <summary>Completes at once.</summary>
    public Task RequestPermissionAsync() => Task.CompletedTask;

    private IEnumerator InitializeManager()
    {
        manager.Initialize(
        [
            Channel(ChannelId, "Default Game Channel", "Generic notifications"),
            Channel(NewsChannelId, "News Channel", "News feed notifications"),
            Channel(ReminderChannelId, "Reminder Channel", "Reminder notifications"),
        ]);
        // Nothing is waited for; this statement makes the method an iterator, whose body runs only
        // when the routine is advanced.
        yield break;
    }

    /// <summary>
    /// The channels differ only in id, name and description; a setting changed here applies to all
    /// three.
    /// </summary>
    private static NotificationChannel Channel(string id, string name, string description) =>
        new(id, name, description, NotificationImportance.Default)
        {
            ShowBadge = true,
            EnableLights = false,
            EnableVibration = true,
            LockScreenVisibility = LockScreenVisibility.Public,
            Style = "popup",
        };
}
