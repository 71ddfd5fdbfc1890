/*
 * Places the active children of its own RectTransform in a centred row on every LateUpdate, so
 * showing, hiding or resizing a child moves the others on the next pass. One loop measures, and a
 * second with the same filter positions.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>Lays its shown children side by side in sibling order, centred, with a fixed gap.</summary>
public sealed class RowLayout : Component
{
    public float spacing = 40f;

    protected override void LateUpdate()
    {
        RectTransform row = GameObject.RectTransform();
        float total = 0f;
        int shown = 0;
        for (int i = 0; i < row.ChildCount; i++)
        {
            RectTransform? child = row.GetChild(i);
            if (child is null || !child.GameObject.ActiveSelf) continue;
            total += child.SizeDelta.X;
            shown++;
        }
        if (shown == 0) return;
        // Three children of 460 with a gap of 50 start at -(1380 + 100) / 2 = -740, which puts
        // their centres at -510, 0 and 510.
        float x = -(total + spacing * (shown - 1)) / 2f;
        for (int i = 0; i < row.ChildCount; i++)
        {
            RectTransform? child = row.GetChild(i);
            if (child is null || !child.GameObject.ActiveSelf) continue;
            float w = child.SizeDelta.X;
            child.AnchorMin = child.AnchorMax = Anchors.Center;
            child.Pivot = Anchors.Center;
            Vector2 at = new(x + w / 2f, 0f);
            // Writes only a changed position, so a settled row is not touched every frame.
            if (child.AnchoredPosition != at) child.AnchoredPosition = at;
            x += w + spacing;
        }
    }
}
