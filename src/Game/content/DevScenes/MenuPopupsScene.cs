using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Content;

/// <summary>
/// The development scene "menu-popups": a dim room that opens one menu popup half a second after it loads, through
/// the game's own screen command. <see cref="PopupVariable"/> picks it: "gift" (the default), "store", "offer" (with
/// two hours left), "coins" (coins for a video) or "promo" (the garage promo).
/// </summary>
public static class MenuPopupsScene
{
    public const string Name = "menu-popups";

    /// <summary>Environment variable naming the popup to open.</summary>
    public const string PopupVariable = "THROTTLEVALE_MENU_POPUP";

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build()
    {
        var cameraObject = new GameObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().ClearColor = new Color(0.12f, 0.14f, 0.19f);
        new GameObject("Popup Opener").AddComponent<PopupOpener>();
    }

    private sealed class PopupOpener : Component
    {
        private float _wait = 0.5f;

        protected override void Update()
        {
            if (_wait < 0f) return;
            _wait -= Time.UnscaledDeltaTime;
            if (_wait >= 0f || MainContextView.Instance?.Context is not MainContextInput { Dispatcher: { } dispatcher }) return;
            _wait = -1f;
            switch (Environment.GetEnvironmentVariable(PopupVariable))
            {
                case "store":
                    dispatcher.Dispatch(EventGlobal.E_Store);
                    break;
                case "offer":
                    Prefs.SetString(PrefsConst.SPECIAL_OFFER_END_TIME, GameClock.UtcNow.AddHours(2).ToUnixTime());
                    dispatcher.Dispatch(EventGlobal.E_SpecialOffer);
                    break;
                case "coins":
                    dispatcher.Dispatch(EventGlobal.E_AdsReward);
                    break;
                case "promo":
                    dispatcher.Dispatch(EventGlobal.E_Promo);
                    break;
                default:
                    dispatcher.Dispatch(EventGlobal.E_DailyGiftClaimed);
                    break;
            }
        }
    }
}
