using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>
/// The score pop-up of the race HUD: a large bold text with a dark outline, centred on its anchored position, that
/// rises a little, holds and fades. The template is named after its pop-up kind.
/// </summary>
public static class ScoreValueTemplate
{
    public const string Path = "Prefabs/UI/InGame/ScoreValue";

    private static readonly Vector2 Size = new(520f, 120f);
    private static readonly Color Outline = new(0.05f, 0.05f, 0.08f, 0.9f);

    public static void Register() => Resources.RegisterTemplate(Path, Build);

    public static GameObject Build()
    {
        var root = new GameObject(nameof(InGameCanvasObjectId.ScoreValue));
        RectTransform rect = root.AddComponent<RectTransform>();
        rect.Place(Anchors.Center, Vector2.Zero, Size);

        var textObject = new GameObject("Value");
        RectTransform textRect = textObject.AddComponent<RectTransform>();
        textRect.SetParent(rect, false);
        textRect.Stretch();
        Text text = textObject.AddComponent<Text>();
        text.FontStyle = FontStyle.Bold;
        text.FontSize = 76f;
        text.Alignment = TextAnchor.MiddleCenter;
        text.HorizontalOverflow = HorizontalOverflow.Overflow;
        text.OutlineColor = Outline;
        text.OutlineWidth = 3f;
        text.Color = Color.White;

        InGameScoreValueView view = root.AddComponent<InGameScoreValueView>();
        view.id = InGameCanvasObjectId.ScoreValue;
        view.rectTr = rect;
        view.textGui = text;
        view.durationMove = 0.5f;
        view.durationFade = 0.35f;
        view.offset = new Vector2(0f, 140f);
        return root;
    }
}
