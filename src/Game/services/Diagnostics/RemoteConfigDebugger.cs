/*
 * Start builds the list through InitList, which creates a row per progress number and supported
 * default, fills it with the current value and then subscribes to its change event. An edit
 * travels from the row through that event to OnParamValueChanged, which updates the parameter map
 * and Prefs. The buttons are wired only while the panel is enabled; reset removes stored edits and
 * shows the overlay.
 */
using System.Numerics;
using System.Text.Json;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Services;
using Throttlevale.UI;

namespace Throttlevale.Game.Services;

/// <summary>
/// The remote-configuration debug panel: lists the remote parameters (JSON documents left out) with their current
/// values and the two mission-progress numbers; edits change the defaults map in place and are kept under "dev_" keys.
/// </summary>
public class RemoteConfigDebugger : Component
{
    /// <summary>
    /// Sets edited parameters apart in Prefs: an edit of "speed" is stored under "dev_speed".
    /// </summary>
    public const string DEV_PREFIX = "dev_";
    public const string MissionNumberRow = "MissionNumber";
    public const string CareerNumberRow = "CareerNumber";

    /// <summary>Height of one row in the list, in canvas units.</summary>
    public const float RowHeight = 64f;

    public Button? startBtn;
    public Button? resetBtn;
    public Button? closeBtn;
    public RectTransform? listParent;
    public GameObject? infoPanel;
    public Template? boolParamView;
    public Template? stringParamView;
    public Template? intParamView;

    /// <summary>
    /// InitList replaces this with the controller's defaults map; without a controller, edits go to
    /// this private dictionary.
    /// </summary>
    private IDictionary<string, object> _testRemoteConfigParams = new Dictionary<string, object>(StringComparer.Ordinal);
    /// <summary>
    /// The entry count gives the next row's position and the list's height, so a row is placed
    /// before it is added.
    /// </summary>
    private readonly OrderedDictionary<string, RemoteParamView> _remoteParamViews = new(StringComparer.Ordinal);
    private bool _listBuilt;

    public IReadOnlyDictionary<string, RemoteParamView> RemoteParamViews => _remoteParamViews;

    /// <summary>Writes a crash-report breadcrumb once the remote-configuration service is available.</summary>
    public static void CrashLog(string log)
    {
        if (!RemoteConfigController.IsServiceAvailable) return;
        PlatformServices.CrashReporter.Breadcrumb(log);
    }

    protected override void Start() => InitList();

    protected override void OnEnable()
    {
        startBtn?.OnClick.AddListener(ShowInfo);
        resetBtn?.OnClick.AddListener(ResetValues);
        closeBtn?.OnClick.AddListener(Close);
    }

    protected override void OnDisable()
    {
        startBtn?.OnClick.RemoveListener(ShowInfo);
        resetBtn?.OnClick.RemoveListener(ResetValues);
        closeBtn?.OnClick.RemoveListener(Close);
    }

    /// <summary>Builds the rows once: the two progress numbers, then every non-JSON default in its order.</summary>
    public void InitList()
    {
        if (_listBuilt) return;
        _listBuilt = true;
        RemoteConfigController? remote = RemoteConfigController.appController;
        if (remote is not null) _testRemoteConfigParams = remote.RemoteConfigDefaults;

        AddRow(intParamView, MissionNumberRow)?.SetParam(MissionNumberRow, PrefsConst.GetMissionNumber());
        AddRow(intParamView, CareerNumberRow)?.SetParam(CareerNumberRow, PrefsConst.GetCareerNumber());

        if (remote is not null)
        {
            foreach ((string key, object value) in remote.RemoteConfigDefaults)
            {
                // The default's type picks the editor, but the value shown comes from the
                // controller's getter. Types such as long or double match no case and get no row.
                switch (value)
                {
                    case null:
                        break;
                    case bool:
                        AddRow(boolParamView, key)?.SetParam(key, remote.GetBooleanValue(key));
                        break;
                    case string text when !IsValidJson(text):
                        AddRow(stringParamView, key)?.SetParam(key, remote.GetStringValue(key));
                        break;
                    case int:
                        AddRow(intParamView, key)?.SetParam(key, remote.GetInt(key));
                        break;
                }
            }
        }

        // Subscribing after the rows are filled keeps the initial values from being stored as
        // edits, and keeps the map unchanged while the loop above enumerates it.
        foreach (RemoteParamView row in _remoteParamViews.Values) row.OnParamValueChanged += OnParamValueChanged;
        if (listParent.IsAlive())
            listParent.SizeDelta = new Vector2(listParent.SizeDelta.X, _remoteParamViews.Count * RowHeight);
    }

    /// <summary>True for an object or array text that the full JSON reader parses.</summary>
    public static bool IsValidJson(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        // A bare 5 or true is valid JSON too, but without outer brackets it counts as plain text
        // and gets a row. {abc} passes this test and is then rejected by the parser.
        bool shaped = (text.StartsWith('{') && text.EndsWith('}')) || (text.StartsWith('[') && text.EndsWith(']'));
        if (!shaped) return false;
        try
        {
            using JsonDocument document = JsonDocument.Parse(text);
            return JsonText.IsReadable(document.RootElement);
        }
        catch (JsonException)
        {
            return false;
        }
        catch (Exception e)
        {
            Log.Info(e.ToString());
            return false;
        }
    }

    /// <summary>
    /// The map takes the value for any row. Progress rows then write their own game preference, 0
    /// for a non-int, and return before a "dev_" key is written. For the others a bool is stored as
    /// 1 or 0, and null changes only the map.
    /// </summary>
    public void OnParamValueChanged(string name, object? value)
    {
        _testRemoteConfigParams[name] = value!;
        if (name == MissionNumberRow)
        {
            Prefs.SetInt(PrefsConst.PlAYER_MISSION_NUMBER, value is int mission ? mission : 0);
            return;
        }
        if (name == CareerNumberRow)
        {
            Prefs.SetInt(PrefsConst.PlAYER_CAREER_NUMBER, value is int career ? career : 0);
            return;
        }
        switch (value)
        {
            case bool flag:
                Prefs.SetInt(DEV_PREFIX + name, flag ? 1 : 0);
                break;
            case string text:
                Prefs.SetString(DEV_PREFIX + name, text);
                break;
            case int number:
                Prefs.SetInt(DEV_PREFIX + name, number);
                break;
        }
    }

    /// <summary>Deletes every row's "dev_" preference and shows the information overlay.</summary>
    public void ResetValues()
    {
        // Only the preferences are deleted: the map and the rows keep their edited values, and the
        // progress numbers stay because they are stored without the prefix.
        foreach (string name in _remoteParamViews.Keys) Prefs.DeleteKey(DEV_PREFIX + name);
        ShowInfo();
    }

    private void ShowInfo() => infoPanel?.SetActive(true);

    private void Close() => GameObject.SetActive(false);

    /// <summary>
    /// Returns null when the template, the list or the row's view component is missing; callers
    /// then skip filling it.
    /// </summary>
    private RemoteParamView? AddRow(Template? template, string name)
    {
        if (template is null || !listParent.IsAlive()) return null;
        GameObject row = Instantiate(template, listParent.Transform);
        RemoteParamView? view = row.GetComponent<RemoteParamView>();
        if (view is null) return null;
        // The count before adding is the row's index, and the half centres it in its slot: y is
        // -32 for the first row, -96 for the second.
        if (row.GetComponent<RectTransform>() is { } rect)
            rect.Place(Anchors.TopLeft, new Vector2(rect.SizeDelta.X * 0.5f, -RowHeight * (_remoteParamViews.Count + 0.5f)), rect.SizeDelta);
        _remoteParamViews[name] = view;
        return view;
    }
}
