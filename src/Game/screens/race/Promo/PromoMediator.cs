using Throttlevale.Game.Race;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Screens;

/// <summary>
/// The one-time garage invitation over a result screen: open goes straight to the garage (no clean-up, no
/// interstitial), close leaves the result screen as it was.
/// </summary>
public class PromoMediator : BaseMediator
{
    private PromoView? _view;
    private Action? _onOpen, _onClose;

    public PromoView? ViewLoader => _view ??= GetComponent<PromoView>();

    public override void OnRegister()
    {
        base.OnRegister();
        if (ViewLoader is not { } view) return;
        _onOpen ??= OpenHandler;
        _onClose ??= CloseHandler;
        view.OpenBtn.OnClick.AddListener(_onOpen);
        view.CloseBtn.OnClick.AddListener(_onClose);
    }

    public override void OnRemove()
    {
        if (_view is { } view)
        {
            view.OpenBtn.OnClick.RemoveAllListeners();
            view.CloseBtn.OnClick.RemoveAllListeners();
        }
        base.OnRemove();
    }

    public void OpenHandler()
    {
        MonitoringActions.GameplayEventBtnClicked(MonitoringActions.BtnGaragePromoOpen);
        UIController.Instance.FirstScreen = FirstScreen.Garage;
        GameController.Instance.LoadGarage();
    }

    public void CloseHandler()
    {
        MonitoringActions.GameplayEventBtnClicked(MonitoringActions.BtnGaragePromoClose);
        GameObject.SetActive(false);
    }
}
