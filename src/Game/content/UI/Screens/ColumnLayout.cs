using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>Stacks its shown children from the top down in sibling order, centred across, with a fixed gap.</summary>
public sealed class ColumnLayout : Component
{
    public float spacing = 12f;

    protected override void LateUpdate()
    {
        RectTransform column = GameObject.RectTransform();
        float y = 0f;
        for (int i = 0; i < column.ChildCount; i++)
        {
            RectTransform? child = column.GetChild(i);
            if (child is null || !child.GameObject.ActiveSelf) continue;
            float h = child.SizeDelta.Y;
            child.AnchorMin = child.AnchorMax = Anchors.Top;
            child.Pivot = Anchors.Top;
            Vector2 at = new(0f, -y);
            if (child.AnchoredPosition != at) child.AnchoredPosition = at;
            y += h + spacing;
        }
    }
}
