/*
 * Builds the remote-config debugger's canvas in code and wires its widgets to a
 * RemoteConfigDebugger component. Create instantiates Template, whose factory runs Build. Build
 * lays out the list window and a hidden message box, then gives the debugger its buttons, the
 * list's content node and three row templates. Each row factory starts from Row, which makes the
 * sized node and its name label, and adds the view component and input control for one kind of
 * parameter. Rows are not placed in the list here; the debugger receives listParent and the
 * templates for that.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Services;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>The remote-configuration debug panel: a canvas over the screens with the list, its buttons and the row templates.</summary>
public static class RemoteConfigDebuggerPanel
{
    public const int SortingOrder = 101;
    /// <summary>
    /// Its width also goes to the scroll view in Build, so the list's content and its rows keep the
    /// same width: 860 within a 900 wide list.
    /// </summary>
    private static readonly Vector2 RowSize = new(860f, 58f);

    /// <summary>The panel's template (its object starts active).</summary>
    public static readonly Template Template = new(nameof(RemoteConfigDebugger), () => Build().GameObject);

    /// <summary>A new panel from the template under <paramref name="parent"/>.</summary>
    public static RemoteConfigDebugger Create(Transform? parent = null) =>
        EngineObject.Instantiate(Template, parent).GetComponent<RemoteConfigDebugger>()!;

    private static RemoteConfigDebugger Build()
    {
        Canvas canvas = Widgets.Canvas(nameof(RemoteConfigDebugger), SortingOrder, new Vector2(1280f, 720f));
        // The component sits on the canvas's own object, the root of the template; Create relies
        // on this when it calls GetComponent on the new instance.
        RemoteConfigDebugger debugger = canvas.GameObject.AddComponent<RemoteConfigDebugger>();
        Widgets.Blocker(canvas, "Blocker", new Color(0f, 0f, 0f, 0.5f));
        Image panel = Widgets.Image(canvas, "Panel", Widgets.PanelColor, 18f);
        panel.RectTransform.Place(Anchors.Center, Vector2.Zero, new Vector2(940f, 680f));
        Widgets.Text(panel, "Title", "Remote config", 30f, null, TextAnchor.MiddleLeft, FontStyle.Bold)
            .RectTransform.Place(Anchors.TopLeft, new Vector2(250f, -36f), new Vector2(460f, 48f));

        // The three buttons hang from the top right corner, 130 apart and 120 wide, which leaves a
        // gap of 10 between neighbours.
        debugger.startBtn = Button(panel, "Start", "Apply", new Vector2(-330f, -36f));
        debugger.resetBtn = Button(panel, "Reset", "Reset", new Vector2(-200f, -36f));
        debugger.closeBtn = Button(panel, "Close", "Close", new Vector2(-70f, -36f));

        ScrollRect scroll = Widgets.ScrollView(panel, "List", new Vector2(RowSize.X, 0f));
        scroll.GetComponent<RectTransform>()!.Place(Anchors.Top, new Vector2(0f, -370f), new Vector2(900f, 580f));
        debugger.listParent = scroll.Content;

        Image info = Widgets.Image(canvas, "Info", new Color(0.1f, 0.12f, 0.16f, 0.96f), 18f);
        info.RectTransform.Place(Anchors.Center, Vector2.Zero, new Vector2(620f, 220f));
        Widgets.Text(info, "Message", "Restart the game to use the edited values.", 26f).RectTransform.Stretch(20f, 70f, 20f, 20f);
        Button ok = Widgets.Button(info, "Ok", "OK");
        ok.GetComponent<RectTransform>()!.Place(Anchors.Bottom, new Vector2(0f, 44f), new Vector2(160f, 60f));
        GameObject infoObject = info.GameObject;
        // OK only hides the box, through the captured object. The box starts hidden as well, and
        // the debugger gets the same object as infoPanel, so it can be switched on from there.
        ok.OnClick.AddListener(() => infoObject.SetActive(false));
        infoObject.SetActive(false);
        debugger.infoPanel = infoObject;

        // The row methods are passed as factories, not called here. Each name is repeated inside
        // its row method, so rename both together.
        debugger.boolParamView = new Template("BoolParamView", BoolRow);
        debugger.stringParamView = new Template("StringParamView", StringRow);
        debugger.intParamView = new Template("IntParamView", IntRow);
        return debugger;
    }

    private static Button Button(Component parent, string name, string label, Vector2 at)
    {
        Button button = Widgets.Button(parent, name, label, null, 12f, 22f);
        button.GetComponent<RectTransform>()!.Place(Anchors.TopRight, at, new Vector2(120f, 52f));
        return button;
    }

    private static GameObject BoolRow()
    {
        (RectTransform row, Text name) = Row("BoolParamView");
        BoolRemoteParam view = row.GameObject.AddComponent<BoolRemoteParam>();
        view.paramName = name;
        // The toggle's own caption stays empty because the row's name label at the left does that
        // job.
        view.paramValue = Widgets.Toggle(row, "Value", "");
        view.paramValue.GetComponent<RectTransform>()!.Place(Anchors.Right, new Vector2(-170f, 0f), new Vector2(300f, 48f));
        return row.GameObject;
    }

    private static GameObject StringRow() => FieldRow<StringRemoteParam>("StringParamView", ContentType.Standard);

    private static GameObject IntRow() => FieldRow<IntRemoteParam>("IntParamView", ContentType.IntegerNumber);

    /// <summary>
    /// Shared by the string and integer rows, which differ in the view type and in the content type
    /// the input field accepts.
    /// </summary>
    private static GameObject FieldRow<T>(string templateName, ContentType type) where T : RemoteParamView, new()
    {
        (RectTransform row, Text name) = Row(templateName);
        T view = row.GameObject.AddComponent<T>();
        view.paramName = name;
        InputField field = Widgets.InputField(row, "Value", "", type, 22f);
        field.GetComponent<RectTransform>()!.Place(Anchors.Right, new Vector2(-170f, 0f), new Vector2(320f, 48f));
        // The field is assigned through the concrete type. A new view type used with this method
        // needs its own case, or it falls through the switch with paramValue unset.
        switch (view)
        {
            case IntRemoteParam i: i.paramValue = field; break;
            case StringRemoteParam s: s.paramValue = field; break;
        }
        return row.GameObject;
    }

    private static (RectTransform Row, Text Name) Row(string templateName)
    {
        var go = new GameObject(templateName);
        RectTransform row = go.AddComponent<RectTransform>();
        row.SizeDelta = RowSize;
        Text name = Widgets.Text(row, "Name", "", 22f, null, TextAnchor.MiddleLeft);
        // The right margin of 350 keeps the name clear of the control, which is at most 320 wide.
        // The label gets 860 - 12 - 350 = 498.
        name.RectTransform.Stretch(12f, 0f, 350f, 0f);
        return (row, name);
    }
}
