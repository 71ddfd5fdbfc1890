/*
 * Supplies the mission-complete banner as a template built in code. Register stores Build under
 * the dialog's resource path. Build makes a camera-space canvas with a MissionFinishView, stacks
 * glow, edge, ribbon, title and stars under one banner node, and finally turns off pointer hits
 * for all of them. The view gets no widget references here, since the banner is fixed artwork with
 * a shine set to play on enable.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>
/// "Prefabs/UI/CanvasMissionFinish": a camera screen with a gold "MISSION COMPLETE" ribbon and stars high over the
/// road, leaving the bike and its fireworks in view; it takes no input.
/// </summary>
internal static class MissionFinishTemplate
{
    private static readonly Color Ribbon = new(0.86f, 0.56f, 0.08f, 0.96f);
    private static readonly Color RibbonEdge = new(1f, 0.86f, 0.30f);

    public static void Register() => Resources.RegisterTemplate(UIScreenShowCommand.TemplatePath + DialogNamesConst.FINISH_MISSION, Build);

    private static GameObject Build()
    {
        Canvas canvas = Widgets.Canvas(DialogNamesConst.FINISH_MISSION, 0, MenuSkin.Reference, 0.5f, CanvasRenderMode.ScreenSpaceCamera);
        canvas.GameObject.AddComponent<MissionFinishView>();

        RectTransform banner = Widgets.Node(canvas, "Banner");
        banner.Place(Anchors.Top, new Vector2(0f, -170f), new Vector2(1920f, 220f));
        Image glow = Widgets.Image(banner, "Glow", new Color(1f, 0.78f, 0.25f, 0.45f));
        glow.Sprite = MenuSkin.GlowSprite;
        glow.RectTransform.Place(Anchors.Center, Vector2.Zero, new Vector2(1500f, 420f));
        // The edge is a slightly larger plate behind the ribbon: 1260 x 176 against 1240 x 156
        // shows a border of 10 on each side. Resize the two together, and keep the edge created
        // first so that the ribbon covers it.
        Image edge = Widgets.Image(banner, "Edge", RibbonEdge, 8f);
        edge.RectTransform.Place(Anchors.Center, Vector2.Zero, new Vector2(1260f, 176f));
        Image ribbon = Widgets.Image(banner, "Ribbon", Ribbon, 6f);
        ribbon.RectTransform.Place(Anchors.Center, Vector2.Zero, new Vector2(1240f, 156f));
        Text text = MenuSkin.Title(ribbon, "Text", ScreenParts.Text("mission_complete"), 96f);
        text.Color = Color.White;
        text.RectTransform.Stretch(20f, 0f, 20f, 0f);
        text.OutlineColor = new Color(0.35f, 0.18f, 0f, 0.9f);
        text.OutlineWidth = 3f;
        Shine shine = Widgets.Shine(ribbon);
        shine.PlayOnEnable = true;
        // Each pair is an x position and a size. Stars on the right sit 40 above the middle and
        // those on the left 40 below, so (700, 96) lands at (700, 40) and (-560, 64) at (-560,
        // -40).
        foreach ((float x, float size) in (ReadOnlySpan<(float, float)>)[(-700f, 96f), (700f, 96f), (-560f, 64f), (560f, 64f)])
            MenuSkin.Icon(banner, "Star", MenuIcon.Star, size, MenuSkin.Gold).RectTransform.Place(Anchors.Center, new Vector2(x, x > 0 ? 40f : -40f), new Vector2(size, size));
        // Has to stay after the last widget is created: it reaches the graphics that exist at this
        // moment, and one added later would keep its own setting and could block input.
        foreach (Graphic g in canvas.GetComponentsInChildren<Graphic>()) g.RaycastTarget = false;
        return canvas.GameObject;
    }
}
