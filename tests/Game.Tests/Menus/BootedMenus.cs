using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Analytics;
using Throttlevale.Game.Tests.Boot;
using Throttlevale.UI;

namespace Throttlevale.Game.Tests.Menus;

/// <summary>
/// A booted garage whose menus are opened by their events and worked by pressing their widgets; the dispatched
/// screen events and the analytics are recorded.
/// </summary>
public abstract class BootedMenus : BootedGarage
{
    protected RecordedAnalytics Analytics = null!;
    protected readonly List<EventGlobal> Dispatched = [];

    /// <summary>
    /// Boots, lets the menu initialisation read its remote values and the home settle (its loading screen gone), and
    /// starts recording. The day's gift the home opens is taken as claimed unless <paramref name="homeGift"/> is set.
    /// </summary>
    protected void BootMenus(bool homeGift = false)
    {
        Boot();
        if (!homeGift) Prefs.SetString(PrefsConst.DAILY_GIFT_DATE, GameClock.UtcNow.ToUnixTime());
        Assert.True(Host.RunUntil(() => UIController.Instance.IsInit, 10), "the menu initialisation finishes");
        Assert.True(Host.RunUntil(() => GarageMainMenuMediator.BikesPrewarmed
                || EngineObject.FindFirstObjectByType<MainMenuMediator>(includeInactive: true) is not null, 10),
            "a home opens and settles");
        Analytics = RecordedAnalytics.Install();
        foreach (EventGlobal evt in new[]
                 {
                     EventGlobal.E_GarageMainMenuSceneStart, EventGlobal.E_MainMenu, EventGlobal.E_Garage, EventGlobal.E_RaceType,
                     EventGlobal.E_SelectMap, EventGlobal.E_CareerMap, EventGlobal.E_Store, EventGlobal.E_UpdateControlType,
                 })
            Dispatcher.AddListener(evt, () => Dispatched.Add(evt));
    }

    /// <summary>Opens a screen by its event and lets it register.</summary>
    protected T Open<T>(EventGlobal evt) where T : Component
    {
        Dispatcher.Dispatch(evt);
        Host.Step(2);
        T? view = EngineObject.FindFirstObjectByType<T>();
        Assert.NotNull(view);
        Assert.True(view!.GameObject.ActiveInHierarchy, typeof(T).Name + " is shown");
        return view;
    }

    protected void Press(Button button)
    {
        Assert.True(button.IsActiveAndEnabled && button.IsInteractable(), button.GameObject.Name + " can be pressed");
        button.Press();
        Host.Step();
    }

    /// <summary>Analytics events of that name, with their parameters as "key=value, ...".</summary>
    protected string[] Sent(string name) =>
        Analytics.Events.Where(e => e.EventID == name).Select(RecordedAnalytics.ParametersOf).ToArray();

    /// <summary>Registers an empty stand-in for a race scene this branch does not build, so a race load completes.</summary>
    protected static void StandInRaceScene(string name)
    {
        if (!SceneManager.IsRegistered(name)) SceneManager.Register(name, () => { });
    }
}
