/*
 * Keeps a list of debug options and shows them as rows of a panel that is built from code when
 * first opened. Adding or removing an option only marks the panel stale; Show rebuilds it when it
 * is stale or gone, then fills in the integers through their getters. The plus and minus buttons
 * go through Step, which writes with the setter and reads the values back. The console and its
 * canvas are separate objects, so hiding the panel leaves Update running to catch the toggle key.
 */
using System.Globalization;
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Input;

namespace Throttlevale.UI;

/// <summary>One option of the debug console: an integer with a getter and a setter, or an action.</summary>
public sealed class DebugOption
{
    /// <summary>
    /// Takes either a getter with a setter or an action alone; the console's two Add methods keep
    /// to that, and IsInt looks only at the getter.
    /// </summary>
    internal DebugOption(string name, string category, Func<int>? getter, Action<int>? setter, Action? action)
    {
        Name = name;
        Category = category;
        Getter = getter;
        Setter = setter;
        Action = action;
    }

    public string Name { get; }
    public string Category { get; }
    public Func<int>? Getter { get; }
    public Action<int>? Setter { get; }
    public Action? Action { get; }
    public bool IsInt => Getter is not null;
}

/// <summary>
/// The debug options console: a panel of integer and action options by category over everything, opened and closed
/// with F1; it also hands out the captured log entries. One kept instance per run.
/// </summary>
public sealed class DebugConsole : Component
{
    public const string ObjectName = "DebugConsole";
    public const int SortingOrder = 101;
    public static Key ToggleKey { get; set; } = Key.F1;

    private static DebugConsole? _instance;
    private readonly List<DebugOption> _options = [];
    /// <summary>
    /// Integer rows of the current panel only, refilled by Rebuild; action rows have no value to
    /// refresh.
    /// </summary>
    private readonly List<(DebugOption Option, Text Value)> _valueTexts = [];
    private Canvas? _canvas;
    /// <summary>
    /// Set when the options change, cleared by Rebuild.
    /// </summary>
    private bool _dirty;

    static DebugConsole()
    {
        // Forgets the console on an engine reset, so the next use of Instance makes a new one with
        // no options.
        EngineRuntime.Resetting += () => _instance = null;
    }

    /// <summary>The console, made (closed, kept across scene loads) on first use.</summary>
    public static DebugConsole Instance
    {
        get
        {
            if (_instance.IsAlive()) return _instance;
            var go = new GameObject(ObjectName);
            DontDestroyOnLoad(go);
            _instance = go.AddComponent<DebugConsole>();
            return _instance;
        }
    }

    public IReadOnlyList<DebugOption> Options => _options;

    public bool IsOpen => _canvas.IsAlive() && _canvas.GameObject.ActiveSelf;

    /// <summary>Every captured log entry (level, message, stack trace), oldest first.</summary>
    public static LogEntry[] CapturedEntries() => Log.CapturedEntries();

    public DebugOption AddIntOption(string name, Func<int> getter, Action<int> setter, string category)
    {
        // Both are checked here because Step and RefreshValues later call them without a null
        // test.
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new DebugOption(name, category, getter, setter, null));
    }

    public DebugOption AddActionOption(string name, Action action, string category)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Add(new DebugOption(name, category, null, null, action));
    }

    public bool RemoveOption(DebugOption option)
    {
        bool removed = _options.Remove(option);
        // Or-ing keeps an earlier pending change when nothing was removed this time. An open panel
        // keeps its old rows until the next Show.
        _dirty |= removed;
        return removed;
    }

    public void Show()
    {
        if (_dirty || !_canvas.IsAlive()) Rebuild();
        _canvas!.GameObject.SetActive(true);
        // Needed on every opening: new rows start with empty text, and kept rows may hold numbers
        // that changed while the panel was closed.
        RefreshValues();
    }

    public void Hide()
    {
        if (_canvas.IsAlive()) _canvas.GameObject.SetActive(false);
    }

    public void Toggle()
    {
        if (IsOpen) Hide();
        else Show();
    }

    protected override void Update()
    {
        if (GameInput.GetKeyDown(ToggleKey)) Toggle();
    }

    protected override void OnDestroy()
    {
        // The canvas is itself kept across scene loads, so it would outlive the console if it were
        // not destroyed here.
        if (_canvas.IsAlive()) Destroy(_canvas.GameObject);
        if (_instance == this) _instance = null;
    }

    private DebugOption Add(DebugOption option)
    {
        _options.Add(option);
        _dirty = true;
        return option;
    }

    private void RefreshValues()
    {
        foreach ((DebugOption option, Text value) in _valueTexts)
            value.Value = option.Getter!().ToString(CultureInfo.InvariantCulture);
    }

    private void Rebuild()
    {
        _dirty = false;
        // These texts belong to the canvas destroyed below, so they must not be refreshed again.
        _valueTexts.Clear();
        if (_canvas.IsAlive()) Destroy(_canvas!.GameObject);
        _canvas = Widgets.Canvas("DebugConsole Canvas", SortingOrder, new Vector2(1280f, 720f));
        DontDestroyOnLoad(_canvas.GameObject);
        Widgets.Blocker(_canvas, "Blocker", new Color(0f, 0f, 0f, 0.45f));
        Image panel = Widgets.Image(_canvas, "Panel", Widgets.PanelColor, 18f);
        panel.RectTransform.Place(Anchors.Center, Vector2.Zero, new Vector2(720f, 640f));
        Widgets.Text(panel, "Title", "Debug options (F1)", 30f, null, TextAnchor.MiddleCenter, FontStyle.Bold)
            .RectTransform.Place(Anchors.Top, new Vector2(0f, -34f), new Vector2(680f, 48f));
        Button close = Widgets.Button(panel, "Close", "X", Widgets.ControlColor);
        close.GetComponent<RectTransform>()!.Place(Anchors.TopRight, new Vector2(-40f, -34f), new Vector2(52f, 52f));
        close.OnClick.AddListener(Hide);

        // Categories in the order they first appear, each with its options in the order they were added.
        float y = -90f;
        foreach (string category in _options.Select(o => o.Category).Distinct())
        {
            Widgets.Text(panel, "Category " + category, category, 24f, Widgets.Accent, TextAnchor.MiddleLeft, FontStyle.Bold)
                .RectTransform.Place(Anchors.Top, new Vector2(0f, y), new Vector2(660f, 36f));
            // The y offset runs downwards, 42 for a heading and 58 for a row. A first category
            // with two options has its heading at -90 and rows at -132 and -190, which puts the
            // next heading at -248.
            y -= 42f;
            foreach (DebugOption option in _options)
            {
                // Going through the whole list for each category gathers options that were not
                // added side by side.
                if (option.Category != category) continue;
                AddRow(panel, option, y);
                y -= 58f;
            }
        }
    }

    private void AddRow(Image panel, DebugOption option, float y)
    {
        RectTransform row = Widgets.Node(panel, "Option " + option.Category + "/" + option.Name);
        row.Place(Anchors.Top, new Vector2(0f, y), new Vector2(660f, 52f));
        Widgets.Text(row, "Name", option.Name, 24f, null, TextAnchor.MiddleLeft).RectTransform.Stretch(10f, 0f, 330f, 0f);
        if (!option.IsInt)
        {
            Button run = Widgets.Button(row, "Run", option.Name, null, 12f, 22f);
            run.GetComponent<RectTransform>()!.Place(Anchors.Right, new Vector2(-110f, 0f), new Vector2(200f, 48f));
            run.OnClick.AddListener(() => option.Action!());
            return;
        }
        Text value = Widgets.Text(row, "Value", "", 24f, null, TextAnchor.MiddleCenter);
        value.RectTransform.Place(Anchors.Right, new Vector2(-110f, 0f), new Vector2(80f, 48f));
        // Registers the text for RefreshValues, which fills it once Rebuild has returned to Show.
        _valueTexts.Add((option, value));
        Button minus = Widgets.Button(row, "Minus", "-", Widgets.ControlColor, 12f, 26f);
        minus.GetComponent<RectTransform>()!.Place(Anchors.Right, new Vector2(-186f, 0f), new Vector2(56f, 48f));
        minus.OnClick.AddListener(() => Step(option, -1));
        Button plus = Widgets.Button(row, "Plus", "+", Widgets.ControlColor, 12f, 26f);
        plus.GetComponent<RectTransform>()!.Place(Anchors.Right, new Vector2(-34f, 0f), new Vector2(56f, 48f));
        plus.OnClick.AddListener(() => Step(option, 1));
    }

    /// <summary>
    /// Reads the number back instead of showing the computed one, so a setter that limits its range
    /// shows the limited value. All integer rows are read again, since one setter may affect
    /// another option.
    /// </summary>
    private void Step(DebugOption option, int delta)
    {
        option.Setter!(option.Getter!() + delta);
        RefreshValues();
    }
}
