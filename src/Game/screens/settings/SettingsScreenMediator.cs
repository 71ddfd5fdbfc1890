using Throttlevale.Engine;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.Services;

namespace Throttlevale.Game.Screens;

/// <summary>
/// The garage settings overlay: listens to its widgets first, then sets them from the settings, so a widget that
/// cannot hold the stored value saves what it shows. Back and OK return to the menu that opened it.
/// </summary>
public class SettingsScreenMediator : BaseMediator
{
    private SettingsScreenView _view = null!;
    private SettingsWidgetsHandler _widgets = null!;

    public SettingsScreenView ViewLoader => _view;

    public override void OnRegister()
    {
        base.OnRegister();
        _view ??= GetComponent<SettingsScreenView>()!;
        _widgets ??= new SettingsWidgetsHandler(_view, onTiltChanged: SendControlType);
        LocalizationSettings.SelectedLocaleChanged += OnLocaleChanged;
        _widgets.AddListeners();
        _view.BackBtn.OnClick.AddListener(BackHandler);
        _view.OkBtn.OnClick.AddListener(BackHandler);
        _view.PrivacyPolicyBtn.OnClick.AddListener(PrivacyPolicyHandler);
        _widgets.InitSettings();
    }

    public override void OnRemove()
    {
        LocalizationSettings.SelectedLocaleChanged -= OnLocaleChanged;
        if (_view is not null)
        {
            _widgets.RemoveListeners();
            _view.BackBtn.OnClick.RemoveAllListeners();
            _view.OkBtn.OnClick.RemoveAllListeners();
            _view.PrivacyPolicyBtn.OnClick.RemoveAllListeners();
        }
        base.OnRemove();
    }

    public override void onAppBackButton() => BackHandler();

    /// <summary>Back to the menu that was open before: the dispatched event by the previous panel, then hides.</summary>
    public void BackHandler()
    {
        EventGlobal? back = UIController.Instance.PreviousPanelName switch
        {
            DialogNamesConst.GARAGE => EventGlobal.E_Garage,
            DialogNamesConst.MAIN_MENU => EventGlobal.E_MainMenu,
            DialogNamesConst.GARAGE_MAIN_MENU or DialogNamesConst.DAILY_GIFT => EventGlobal.E_GarageMainMenuSceneStart,
            _ => null,
        };
        if (back is { } evt) dispatcher?.Dispatch(evt);
        GameObject.SetActive(false);
    }

    private static void PrivacyPolicyHandler() => Application.OpenURL(PlatformServices.Settings.PrivacyPolicyUrl);

    private static void SendControlType(bool tilt) =>
        MonitoringActions.EventBtnClicked(MonitoringActions.BtnGamePausedSwitchControlType, "param", tilt ? "sensor" : "buttons");

    private void OnLocaleChanged(string _) => _widgets.UpdateGraphicsDropboxLocalization();
}
