using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>The garage promo popup, carried by "CanvasPromo": go to the garage, or close.</summary>
public class PromoView : BaseView
{
    public Button openBtn = null!;
    public Button closeBtn = null!;

    public Button OpenBtn => openBtn;
    public Button CloseBtn => closeBtn;
}
