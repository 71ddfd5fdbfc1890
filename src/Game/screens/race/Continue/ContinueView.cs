/*
 * Gathers the widgets of the continue popup; ContinueMediator looks this component up, sets the
 * price and the countdown slider and listens to the buttons, skipping whichever reference is null.
 */
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>The continue popup's widgets, carried by "CanvasContinue"; its mediator holds the logic.</summary>
public class ContinueView : BaseView
{
    public Button? forFreeBtn;
    public Button? forMoneyBtn;
    public Button? close;
    public Slider? timerSlider;
    public Text? costTxt;
    /// <summary>
    /// Its ScreenType follows the race type at each opening.
    /// </summary>
    public AnalyticScreen? analyticScreen;

    public Button? ForFreeBtn => forFreeBtn;
    public Button? ForMoneyBtn => forMoneyBtn;
    public Button? Close => close;
    public Slider? TimerSlider => timerSlider;
    public Text? CostTxt => costTxt;
    public AnalyticScreen? AnalyticScreen => analyticScreen;
}
