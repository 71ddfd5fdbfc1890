using Throttlevale.Engine;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>The skin parts of a menu button, kept on it so a screen can change its style later.</summary>
public sealed class MenuButtonLook : Component
{
    public MenuButtonStyle Style { get; private set; }

    public Image Face { get; internal set; } = null!;

    /// <summary>The bold label; null on icon buttons.</summary>
    public Text? Label { get; internal set; }

    /// <summary>The icon, when the button has one.</summary>
    public Image? Icon { get; internal set; }

    /// <summary>Repaints the face in another style (the label and icon stay).</summary>
    public void SetStyle(MenuButtonStyle style)
    {
        Style = style;
        Face.Sprite = MenuSkinArt.Button(style);
        if (Label is not null) Label.Color = style == MenuButtonStyle.Disabled ? MenuSkin.DisabledText : MenuSkin.TextColor;
    }
}
