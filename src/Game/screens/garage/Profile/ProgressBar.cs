using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>A bar whose fill slides in from the left: progress 0 hides it, 1 shows it whole.</summary>
public class ProgressBar : Component
{
    public float _xSize = 300f;
    public RectTransform? _fill;

    public void SetProgress(float p)
    {
        if (_fill is null) return;
        _fill.AnchoredPosition = new Vector2((1f - p) * -_xSize, _fill.AnchoredPosition.Y);
    }

    public void TestSetHalf() => SetProgress(0.5f);

    public void TestSetZero() => SetProgress(0f);
}
