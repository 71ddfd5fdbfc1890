/*
 * Lays out the bike tuning dialog and assigns every input, switch, slider and read-out to the
 * matching field of BikeSetupView. Register stores Build under the dialog's resource path. Build
 * makes two columns and fills each from the top through Input, Switch, Upgrade and ReadOut, which
 * all get their line from Row. A running y is passed by ref through these calls, so the order of
 * the statements in Build is the order on the screen. The widgets start with neutral values, and
 * no handlers are attached here.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>
/// "Prefabs/UI/CanvasBikeSetup": the development tuning panel in two columns: the engine and steering numbers with
/// the turbo and steer-limit switches on the left; the tilt numbers and the three upgrade sliders with their live
/// read-outs on the right; Back at the top. Each widget's object carries its field name.
/// </summary>
internal static class BikeSetupTemplate
{
    /// <summary>
    /// The distance from one row's top to the next. The row itself is 6 shorter, which leaves the
    /// gap between stripes.
    /// </summary>
    private const float RowHeight = 58f;
    /// <summary>
    /// Room for 14 rows, 14 * 58 = 812. The left column uses it exactly, with twelve inputs and two
    /// switches; the right one takes 13.5 rows with its gap. The size does not grow with the
    /// content, so a fifteenth row would run out of the column.
    /// </summary>
    private static readonly Vector2 ColumnSize = new(820f, 14 * RowHeight);
    private static readonly Color Stripe = new(1f, 1f, 1f, 0.04f);

    public static void Register() => Resources.RegisterTemplate(UIScreenShowCommand.TemplatePath + DialogNamesConst.BIKE_SETUP, Build);

    private static GameObject Build()
    {
        Canvas canvas = MenuParts.Screen(DialogNamesConst.BIKE_SETUP);
        BikeSetupView v = canvas.GameObject.AddComponent<BikeSetupView>();

        Image panel = MenuParts.Panel(canvas, "Panel", Anchors.Center, Vector2.Zero, new Vector2(1800f, 1040f));
        Text title = MenuParts.Label(panel, "Title", ScreenParts.Text("bike_setup_title"), 56f, MenuSkin.TitleColor, TextAnchor.MiddleCenter, FontStyle.Bold);
        title.RectTransform.Place(Anchors.Top, new Vector2(0f, -30f), new Vector2(700f, 80f));
        v.backBtn = MenuParts.Back(panel);
        v.backBtn.RectTransform.Place(Anchors.TopLeft, new Vector2(40f, -24f), new Vector2(240f, 84f));

        RectTransform left = Column(panel, "Engine", new Vector2(60f, -130f));
        // Offset of the next row from the column's top, going down as negative numbers: 0, -58,
        // -116 and so on to -754 for the fourteenth row.
        float y = 0f;
        v.maxMotorTorque = Input(left, "maxMotorTorque", "Max motor torque", ref y);
        v.maxRPM = Input(left, "maxRPM", "Max RPM", ref y);
        v.minRPM = Input(left, "minRPM", "Min RPM", ref y);
        v.maxSteerAngle = Input(left, "maxSteerAngle", "Max steer angle", ref y);
        v.maxVelocityAngleForHelp = Input(left, "maxVelocityAngleForHelp", "Max velocity angle for help", ref y);
        v.helpDriftIntensity = Input(left, "helpDriftIntensity", "Help drift intensity (0..1)", ref y);
        v.maxSpeedForMaxAngular = Input(left, "maxSpeedForMaxAngular", "Max speed for max angular help", ref y);
        v.driftLimitAngle = Input(left, "driftLimitAngle", "Drift limit angle", ref y);
        v.abs = Input(left, "abs", "ABS (0..1)", ref y);
        v.tcs = Input(left, "tcs", "TCS (0..1)", ref y);
        v.rpmEngineToRPMWheelsFast = Input(left, "rpmEngineToRPMWheelsFast", "Engine to wheels RPM, fast", ref y);
        v.rpmEngineToRPMWheelsSlow = Input(left, "rpmEngineToRPMWheelsSlow", "Engine to wheels RPM, slow", ref y);
        v.enableTurboo = Switch(left, "enableTurboo", "Turbo", ref y);
        v.enableSteerLimit = Switch(left, "enableSteerLimit", "Steer limit", ref y);

        RectTransform right = Column(panel, "Tilt And Upgrades", new Vector2(920f, -130f));
        // The right column has its own origin, so y starts again. Left at -812, its first row
        // would begin below the column's end.
        y = 0f;
        v.deadZone = Input(right, "deadZone", "Tilt dead zone", ref y);
        v.maxAngle = Input(right, "maxAngle", "Tilt max angle", ref y);
        v.accelerometerLerpSpeed = Input(right, "accelerometerLerpSpeed", "Tilt smoothing speed", ref y);
        v.factorAngle = Input(right, "factorAngle", "Tilt factor angle", ref y);
        // Half a row of space sets the upgrades apart from the tilt numbers: four rows bring y to
        // -232, and the first slider's row goes at -261.
        y -= RowHeight * 0.5f;
        v.upgradeEMaxTorque = Upgrade(right, "upgradeEMaxTorque", "Torque upgrade", ref y);
        // The read-outs follow the slider they belong to: one for torque, three for RPM and two
        // for the brakes. Keep each group together, since position and indent are what tie them
        // visually.
        v.maxTorque = ReadOut(right, "maxTorque", "Max torque", ref y);
        v.upgradeERpm = Upgrade(right, "upgradeERpm", "RPM upgrade", ref y);
        v.maxRpm = ReadOut(right, "maxRpm", "Max RPM", ref y);
        v.cutOffRpm = ReadOut(right, "cutOffRpm", "Cut-off RPM", ref y);
        v.targetCutOffRpm = ReadOut(right, "targetCutOffRpm", "Target cut-off RPM", ref y);
        v.upgradeWheelsBrake = Upgrade(right, "upgradeWheelsBrake", "Brake upgrade", ref y);
        v.frontWheelBrake = ReadOut(right, "frontWheelBrake", "Front wheel brake", ref y);
        v.rearWheelBrake = ReadOut(right, "rearWheelBrake", "Rear wheel brake", ref y);
        canvas.FirstSelected = v.backBtn;
        return canvas.GameObject;
    }

    private static RectTransform Column(Component panel, string name, Vector2 at)
    {
        RectTransform column = Widgets.Node(panel, name);
        // The columns start at x 60 and 920, 860 apart, so a width of 820 leaves 40 between them.
        column.Place(Anchors.TopLeft, at, ColumnSize);
        return column;
    }

    // A labelled row under the last; the widget goes on its right.
    private static RectTransform Row(RectTransform column, string label, ref float y)
    {
        // The caption doubles as the row object's name, while the widget inside carries the field
        // name passed to the helpers.
        RectTransform row = Widgets.Node(column, label);
        row.Place(Anchors.Top, new Vector2(0f, y), new Vector2(ColumnSize.X, RowHeight - 6f));
        Image stripe = Widgets.Image(row, "Stripe", Stripe, 10f);
        stripe.RectTransform.Stretch();
        // The stripe covers the whole row, so it must not catch the pointer meant for the widget.
        stripe.RaycastTarget = false;
        // Keeps 340 free at the right for the 300 wide inputs, switches and read-outs, which
        // leaves the caption 820 - 20 - 340 = 460.
        MenuParts.Label(row, "Label", label, 26f, Color.White, TextAnchor.MiddleLeft).RectTransform.Stretch(20f, 0f, 340f, 0f);
        // Lowered after the row is placed: the row uses the value that came in, and the caller
        // gets the next row's offset back.
        y -= RowHeight;
        return row;
    }

    private static InputField Input(RectTransform column, string name, string label, ref float y)
    {
        // Row runs as an argument, so the row exists and y has moved on before the field is made
        // inside it. The other three helpers work the same way.
        InputField field = Widgets.InputField(Row(column, label, ref y), name, "0", ContentType.DecimalNumber, 26f);
        field.RectTransform.Place(Anchors.Right, new Vector2(-12f, 0f), new Vector2(300f, 46f));
        return field;
    }

    private static Toggle Switch(RectTransform column, string name, string label, ref float y)
    {
        Toggle toggle = Widgets.Toggle(Row(column, label, ref y), name, "", fontSize: 26f);
        toggle.RectTransform.Place(Anchors.Right, new Vector2(-12f, 0f), new Vector2(300f, 46f));
        return toggle;
    }

    private static Slider Upgrade(RectTransform column, string name, string label, ref float y)
    {
        // Whole steps from 0 to the mediator's own limit. Taking the constant from
        // BikeSetupMediator keeps the slider's range in step with it when the limit changes.
        Slider slider = Widgets.Slider(Row(column, label, ref y), name, 0f, BikeSetupMediator.MaxUpgradeValue, 0f, wholeNumbers: true);
        slider.RectTransform.Place(Anchors.Right, new Vector2(-12f, 0f), new Vector2(420f, 40f));
        return slider;
    }

    private static Text ReadOut(RectTransform column, string name, string label, ref float y)
    {
        // Three leading spaces indent the caption under its slider. The value is a plain label
        // showing 0.00 until other text is written to it through the view.
        Text text = MenuParts.Label(Row(column, "   " + label, ref y), name, "0.00", 28f, MenuSkin.Gold, TextAnchor.MiddleRight, FontStyle.Bold);
        text.RectTransform.Place(Anchors.Right, new Vector2(-24f, 0f), new Vector2(300f, 46f));
        return text;
    }
}
