using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Vehicle;
using Throttlevale.UI;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Content;

/// <summary>The race HUD's two control layouts under the kit's mobile UI, which hands them the input holder.</summary>
public sealed record ControlLayouts(MobileControlsUI Ui, CustomAccelerometerControls Tilt, CustomButtonControls Buttons);

/// <summary>
/// Builds the tilt layout and the button layout over the whole of <c>parent</c> (a HUD canvas or node). The tilt
/// layout is shown and the button layout hidden; accelerate starts on the right.
/// </summary>
public static class ControlLayoutsTemplate
{
    private static readonly Vector2 PedalSize = new(200f, 200f);
    private static readonly Vector2 SmallSize = new(150f, 150f);
    private static readonly Color PedalColor = new(0.10f, 0.11f, 0.14f, 0.55f);

    /// <param name="inputHolder">The holder the layouts write; the first of the loaded scenes when null.</param>
    public static ControlLayouts Build(Component parent, InputHolder? inputHolder = null)
    {
        // The keys drive the bike on this screen: no keyboard focus over its pedals and buttons.
        if (parent.GameObject.GetComponentInParent<Canvas>() is { } canvas) canvas.RootCanvas.KeyboardNavigation = false;
        RectTransform root = Widgets.Node(parent, "MobileControls");
        root.Stretch();
        root.GameObject.SetActive(false);

        CustomAccelerometerControls tilt = Layout<CustomAccelerometerControls>(root, "CustomAccelerometerControls");
        tilt.LeftAccelerationBtn = Pedal(tilt, "LeftAccelerationBtn", "GO", Anchors.BottomLeft, new Vector2(40f, 40f));
        tilt.RightAccelerationBtn = Pedal(tilt, "RightAccelerationBtn", "GO", Anchors.BottomRight, new Vector2(-40f, 40f));
        tilt.LeftBrakeReverseBtn = Pedal(tilt, "LeftBrakeReverseBtn", "BRAKE", Anchors.BottomLeft, new Vector2(40f, 40f));
        tilt.RightBrakeReverseBtn = Pedal(tilt, "RightBrakeReverseBtn", "BRAKE", Anchors.BottomRight, new Vector2(-40f, 40f));
        tilt.HandBrakeBtn = Small(tilt, "HandBrakeBtn", "HAND", Anchors.BottomRight, new Vector2(-60f, 280f));
        tilt.BoostBtn = Small(tilt, "BoostBtn", "BOOST", Anchors.BottomLeft, new Vector2(60f, 280f));
        tilt.ChangeControlSide(true);

        CustomButtonControls buttons = Layout<CustomButtonControls>(root, "CustomButtonControls");
        buttons.SetPedals(
            Pedal(buttons, "LeftAccelerationBtn", "GO", Anchors.BottomLeft, new Vector2(40f, 40f)),
            Pedal(buttons, "RightAccelerationBtn", "GO", Anchors.BottomRight, new Vector2(-40f, 40f)),
            Pedal(buttons, "LeftBrakeReverseBtn", "BRAKE", Anchors.BottomLeft, new Vector2(40f, 40f)),
            Pedal(buttons, "RightBrakeReverseBtn", "BRAKE", Anchors.BottomRight, new Vector2(-40f, 40f)));
        buttons.LeftSteerBtn = Pedal(buttons, "LeftSteerBtn", "<", Anchors.BottomLeft, new Vector2(280f, 40f));
        buttons.RightSteerBtn = Pedal(buttons, "RightSteerBtn", ">", Anchors.BottomRight, new Vector2(-280f, 40f));
        buttons.HandBrakeBtn = Small(buttons, "HandBrakeBtn", "HAND", Anchors.BottomRight, new Vector2(-60f, 280f));
        buttons.BoostBtn = Small(buttons, "BoostBtn", "BOOST", Anchors.BottomLeft, new Vector2(60f, 280f));
        buttons.ChangeControlSide(true);
        buttons.GameObject.SetActive(false);

        MobileControlsUI ui = root.GameObject.AddComponent<MobileControlsUI>();
        ui.InputHolder = inputHolder;
        ui.Layouts.Add(tilt);
        ui.Layouts.Add(buttons);
        root.GameObject.SetActive(true);
        return new ControlLayouts(ui, tilt, buttons);
    }

    private static T Layout<T>(RectTransform root, string name) where T : ControlLayout, new()
    {
        RectTransform node = Widgets.Node(root, name);
        node.Stretch();
        return node.GameObject.AddComponent<T>();
    }

    private static PressAwareButton Pedal(Component layout, string name, string label, Vector2 anchor, Vector2 position) =>
        Button(layout, name, label, anchor, position, PedalSize);

    private static PressAwareButton Small(Component layout, string name, string label, Vector2 anchor, Vector2 position) =>
        Button(layout, name, label, anchor, position, SmallSize);

    private static PressAwareButton Button(Component layout, string name, string label, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // A disc in one quad of the disc sprite.
        Image image = Widgets.Image(layout, name, PedalColor);
        image.Sprite = Sprite.Circle;
        image.RectTransform.Place(anchor, position, size);
        PressAwareButton button = image.GameObject.AddComponent<PressAwareButton>();
        button.TargetGraphic = image;
        Text text = Widgets.Text(image, "Label", label, 30f, Widgets.TextColor, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.RectTransform.Stretch();
        text.RaycastTarget = false;
        return button;
    }
}
