/*
 * Builds the nitro button's tree under a HUD parent and returns its view with the fields filled
 * in. The root holds two empty position markers, and the button hangs under one of them with its
 * layers, icon, price tag and animator as children, so the whole button moves as one piece. Circle
 * makes the disc layers, Icon the bottle and ReadyPulse the animation. The root stays inactive
 * during assembly; it is activated once the view is wired, and SetState then applies the first
 * state.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>
/// Builds the race HUD's nitro button over the whole of <c>parent</c>: a round button left of the screen above the
/// boost button (or high on the left when "is_nitro_on_high_position" is on), with a pulsing ring when ready, a
/// draining orange bar and a glow while active, a bar filling from the bottom while cooling down, and a coin price tag below.
/// The button starts hidden (Disabled).
/// </summary>
public static class NitroButtonTemplate
{
    public const string Name = "NitroButton";
    /// <summary>
    /// Diameter of the button; the glow, ring and inner discs are sized relative to it.
    /// </summary>
    public const float Size = 130f;

    /// <summary>
    /// The two places count from different corners: this one goes up from the bottom left, while
    /// HighPlace goes down from the top left, hence its negative y.
    /// </summary>
    private static readonly Vector2 NormalPlace = new(135f, 520f);
    private static readonly Vector2 HighPlace = new(135f, -200f);
    private static readonly Color BaseColor = new(0.10f, 0.11f, 0.14f, 0.70f);
    private static readonly Color ReadyColor = new(0.25f, 0.78f, 1f, 0.95f);
    private static readonly Color GlowColor = new(1f, 0.62f, 0.18f, 0.45f);
    private static readonly Color ActiveColor = new(1f, 0.55f, 0.12f, 0.95f);
    private static readonly Color CooldownColor = new(0.35f, 0.55f, 0.80f, 0.85f);
    private static readonly Color IconColor = new(0.92f, 0.95f, 1f, 1f);
    private static readonly Color CoinColor = new(1f, 0.80f, 0.20f, 1f);

    public static NitroButtonView Build(Component parent)
    {
        RectTransform root = Widgets.Node(parent, Name);
        root.Stretch();
        // Keeps the view from running before its fields are assigned further down.
        root.GameObject.SetActive(false);

        // Zero-sized nodes that draw nothing and only mark where the button can sit.
        RectTransform normal = Widgets.Node(root, "PositionNormal").Place(Anchors.BottomLeft, NormalPlace, Vector2.Zero);
        RectTransform high = Widgets.Node(root, "PositionHigh").Place(Anchors.TopLeft, HighPlace, Vector2.Zero);

        Image background = Widgets.Image(root, "Button", BaseColor);
        background.Sprite = Sprite.Circle;
        RectTransform move = background.RectTransform;
        // Parented to the marker and centred on it, the button takes its place from whichever
        // marker holds it. It always starts under the normal one.
        move.SetParent(normal, false);
        move.Place(Anchors.Center, Vector2.Zero, new Vector2(Size, Size));
        Button button = background.GameObject.AddComponent<Button>();
        button.TargetGraphic = background;

        // The creation order is the stacking order. The glow is 166 across and so reaches 18 units
        // past the button all round; the inner disc of 114 darkens the middle of the 130 ready
        // disc, leaving a ring 8 units wide.
        Image glow = Circle(background, "Glow", GlowColor, Size + 36f);
        Image ready = Circle(background, "Ready", ReadyColor, Size);
        Image inner = Circle(background, "Inner", BaseColor, Size - 16f);
        inner.RaycastTarget = false;
        Image active = Circle(background, "Active", ActiveColor, Size - 16f);
        // Starts full because it drains during use, whereas the cooldown disc below starts at 0
        // and fills up.
        active.SetFill(FillMethod.Vertical, 1f);
        Image cooldown = Circle(background, "Cooldown", CooldownColor, Size - 16f);
        cooldown.SetFill(FillMethod.Vertical, 0f);
        Image icon = Icon(background);

        RectTransform tag = Widgets.Image(background, "Recharge", BaseColor, 16f).RectTransform
            .Place(Anchors.Bottom, new Vector2(0f, -44f), new Vector2(110f, 36f));
        Image coin = Widgets.Image(tag, "Coin", CoinColor, 11f);
        coin.RectTransform.Place(Anchors.Left, new Vector2(8f, 0f), new Vector2(22f, 22f));
        coin.RectTransform.Pivot = Anchors.Left;
        Text cost = Widgets.Text(tag, "Cost", "x0", 24f, CoinColor, TextAnchor.MiddleCenter, FontStyle.Bold);
        // The coin covers 8 to 30 from the left edge, so the text is centred in the remaining 80
        // units of the tag.
        cost.RectTransform.Stretch(left: 30f);
        cost.RaycastTarget = false;

        // Sits on the button's own object because the poses address the ring by the name "Ready",
        // which is a child here; renaming that child would break the pulse.
        Animator animator = background.GameObject.AddComponent<Animator>();
        animator.Controller = ReadyPulse();

        NitroButtonView view = root.GameObject.AddComponent<NitroButtonView>();
        view._button = button;
        view._animator = animator;
        view._iconImage = icon;
        view._activeImage = active;
        view._cooldownImage = cooldown;
        view._readyImage = ready;
        view._glowImage = glow;
        // The order counts: the normal place first, then the high one.
        view._positionRoots = [normal, high];
        view._moveRoot = move;
        view._rechargeRoot = tag.GameObject;
        view._rechargeCost = cost;
        root.GameObject.SetActive(true);
        view.SetState(NitroButtonState.Disabled, 0);
        return view;
    }

    private static Image Circle(Component parent, string name, Color color, float size)
    {
        // One quad of the disc sprite.
        Image image = Widgets.Image(parent, name, color);
        image.Sprite = Sprite.Circle;
        image.RectTransform.Place(Anchors.Center, Vector2.Zero, new Vector2(size, size));
        image.RectTransform.Pivot = Anchors.Center;
        // Lets presses through to the background image, which is the button's target graphic.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A nitrous bottle: body, neck and valve, tinted by the view through the body.</summary>
    private static Image Icon(Component parent)
    {
        Image body = Widgets.Image(parent, "Icon", IconColor, 12f);
        body.RectTransform.Place(Anchors.Center, new Vector2(0f, -8f), new Vector2(36f, 58f));
        body.RaycastTarget = false;
        Image neck = Widgets.Image(body, "Neck", new Color(0.10f, 0.11f, 0.14f, 0.9f), 4f);
        neck.RectTransform.Place(Anchors.Top, new Vector2(0f, 12f), new Vector2(14f, 14f));
        neck.RaycastTarget = false;
        Text label = Widgets.Text(body, "Label", "N2O", 15f, Widgets.DarkTextColor, TextAnchor.MiddleCenter, FontStyle.Bold);
        label.RectTransform.Stretch();
        label.RaycastTarget = false;
        // Only the body is returned, so the view holds one image for the icon; the neck and label
        // come along as its children.
        return body;
    }

    /// <summary>"IsReady" pulses the ready ring.</summary>
    private static AnimatorController ReadyPulse()
    {
        var controller = new AnimatorController("NitroButton");
        controller.AddBool("IsReady");
        AnimatorLayer layer = controller.BaseLayer;
        // Holds the ring at scale 1, so a pulse that is cut off halfway settles back to normal
        // size.
        AnimatorState idle = layer.AddState("Idle", new Pose("Still").Scale("Ready", Vector3.One));
        // One beat lasts 0.9 seconds and peaks at 0.45, where the 130 ring grows to about 146. The
        // first and last keys are equal, so a repeat starts without a jump.
        AnimatorState pulse = layer.AddState("Pulse", new AnimationClip("Ready Pulse") { Smooth = true }
            .Key(0f, new Pose("Small").Scale("Ready", Vector3.One))
            .Key(0.45f, new Pose("Big").Scale("Ready", new Vector3(1.12f, 1.12f, 1f)))
            .Key(0.9f, new Pose("Small end").Scale("Ready", Vector3.One)));
        // Both directions blend over 0.1 and test the same flag, whose name must match the one
        // given to AddBool.
        idle.AddTransition(pulse, 0.1f).If("IsReady");
        pulse.AddTransition(idle, 0.1f).IfNot("IsReady");
        return controller;
    }
}
