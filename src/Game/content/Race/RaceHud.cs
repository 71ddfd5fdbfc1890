using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.UI;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Content;

/// <summary>The race scene's HUD canvas.</summary>
public static class RaceHud
{
    /// <summary>The HUD canvas on an object named "GamePanelUI", with the control layouts bound to <paramref name="input"/>.</summary>
    public static Canvas Build(string raceId, InputHolder input)
    {
        Canvas canvas = Widgets.Canvas("GamePanelUI", 0, new Vector2(1280f, 720f), 0.5f);
        ControlLayoutsTemplate.Build(canvas, input);
        return canvas;
    }
}
