using System.Text.Json;
using Throttlevale.Engine;

namespace Throttlevale.Services;

/// <summary>What the remote stand-in's fetch does.</summary>
public enum RemoteFetchOutcome { Ok, Fails, TimesOut }

/// <summary>What the ad stand-in does when asked for an ad.</summary>
public enum AdFillMode { Fill, NoFill, FailsToShow }

/// <summary>
/// Platform settings from settings.json in the data folder, read once per run. A missing file gives the defaults; a
/// file that is not a JSON object is reported once and gives the defaults; a field of the wrong shape is reported
/// by name (never by value) and gives its default, as does a field holding text that is not valid (an unpaired
/// surrogate). Key values are never logged.
/// </summary>
public sealed class PlatformSettings
{
    public const string FileName = "settings.json";
    public const int DefaultAndroidSdkLevel = 34;
    public const string DefaultDeviceModel = "Desktop";

    private static readonly object Gate = new();
    private static PlatformSettings? _current;

    private readonly Dictionary<string, JsonElement> _raw = new(StringComparer.Ordinal);

    static PlatformSettings()
    {
        EngineRuntime.Resetting += () =>
        {
            lock (Gate) _current = null;
        };
    }

    private PlatformSettings()
    {
    }

    /// <summary>The settings of this run, read from the data folder on first use.</summary>
    public static PlatformSettings Current
    {
        get
        {
            lock (Gate) return _current ??= Load(DataFolder.Path);
        }
    }

    /// <summary>Product-analytics key: 32 lower-case hex characters; zeros when not set.</summary>
    public string AnalyticsKey { get; private set; } = new('0', 32);
    public bool AnalyticsKeyIsSet { get; private set; }

    /// <summary>Ad application key: 9 lower-case hex characters; zeros when not set.</summary>
    public string AdAppKey { get; private set; } = new('0', 9);
    public bool AdAppKeyIsSet { get; private set; }

    /// <summary>Leaderboard and achievement ids by the game's name for them.</summary>
    public IReadOnlyDictionary<string, string> PlayGamesIds { get; private set; } = new Dictionary<string, string>();

    public RemoteFetchOutcome RemoteFetch { get; private set; } = RemoteFetchOutcome.Ok;

    /// <summary>What the remote stand-in's dependency check answers.</summary>
    public DependencyStatus RemoteDependencies { get; private set; } = DependencyStatus.Available;

    public AdFillMode AdFill { get; private set; } = AdFillMode.Fill;

    public int AndroidSdkLevel { get; private set; } = DefaultAndroidSdkLevel;
    public string DeviceModel { get; private set; } = DefaultDeviceModel;

    /// <summary>Forces whether the internet counts as reachable; null leaves it to the machine.</summary>
    public bool? InternetReachable { get; private set; }

    /// <summary>http or https links; empty when not set.</summary>
    public string PrivacyPolicyUrl { get; private set; } = "";
    public string StorePageUrl { get; private set; } = "";

    /// <summary>Reads <paramref name="folder"/>/settings.json.</summary>
    public static PlatformSettings Load(string folder)
    {
        string path = Path.Combine(folder, FileName);
        string? text = null;
        try
        {
            if (File.Exists(path)) text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(FileName + " could not be read (" + e.GetType().Name + "); using the default platform settings.");
        }
        return Parse(text);
    }

    /// <summary>Settings from the text of a settings file; null means no file.</summary>
    internal static PlatformSettings Parse(string? text)
    {
        var settings = new PlatformSettings();
        if (text is not null) settings.Read(text);
        Log.Info($"Platform settings: analytics key {SetText(settings.AnalyticsKeyIsSet)}, ad key {SetText(settings.AdAppKeyIsSet)}, " +
                 $"remote fetch {settings.RemoteFetch}, ad fill {settings.AdFill}, Android SDK {settings.AndroidSdkLevel}.");
        return settings;
    }

    private static string SetText(bool set) => set ? "set" : "not set";

    /// <summary>The JSON text of a field ("device.model" reaches into an object); null when absent.</summary>
    public string? GetRaw(string name)
    {
        string[] parts = name.Split('.');
        if (!_raw.TryGetValue(parts[0], out JsonElement element)) return null;
        for (int i = 1; i < parts.Length; i++)
        {
            if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty(parts[i], out element)) return null;
        }
        return element.GetRawText();
    }

    /// <summary>Applies the device facts the engine keeps (the reachability override). Call after each engine reset.</summary>
    public void ApplyDeviceFacts()
    {
        if (InternetReachable is bool reachable)
            Application.OverrideInternetReachability(reachable ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable);
    }

    public override string ToString() =>
        $"PlatformSettings(analytics key {SetText(AnalyticsKeyIsSet)}, ad key {SetText(AdAppKeyIsSet)}, remote fetch {RemoteFetch}, " +
        $"dependencies {RemoteDependencies}, ad fill {AdFill}, Android SDK {AndroidSdkLevel}, model {DeviceModel})";

    private void Read(string text)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            // The parser's message can quote the text, and the text holds keys: give only the place.
            Log.Warning($"{FileName} is not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}); using the default platform settings.");
            return;
        }
        catch (Exception e) when (JsonText.IsBadText(e))
        {
            Log.Warning(FileName + " is not valid text; using the default platform settings.");
            return;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning(FileName + " is not a JSON object; using the default platform settings.");
                return;
            }
            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                // Every reader of a field, here and in the services, may then read its texts safely.
                if (!JsonText.TryGetName(property, out string field))
                    Log.Warning(FileName + ": a field name is not valid text; the field is ignored.");
                else if (!JsonText.IsReadable(property.Value))
                    Malformed(field, "valid text");
                else
                    _raw[field] = property.Value.Clone();
            }
        }

        if (ReadHex("analytics_key", 32) is string analyticsKey)
        {
            AnalyticsKey = analyticsKey;
            AnalyticsKeyIsSet = true;
        }
        if (ReadHex("ad_app_key", 9) is string adKey)
        {
            AdAppKey = adKey;
            AdAppKeyIsSet = true;
        }
        if (_raw.TryGetValue("play_games", out JsonElement ids)) PlayGamesIds = ReadIds(ids);
        RemoteFetch = ReadChoice("remote_fetch", RemoteFetch, ("ok", RemoteFetchOutcome.Ok), ("fails", RemoteFetchOutcome.Fails), ("times out", RemoteFetchOutcome.TimesOut));
        RemoteDependencies = ReadChoice("remote_dependencies", RemoteDependencies,
            ("available", DependencyStatus.Available), ("missing", DependencyStatus.UnavailableMissing),
            ("disabled", DependencyStatus.UnavailableDisabled), ("update required", DependencyStatus.UnavailableUpdateRequired),
            ("other", DependencyStatus.UnavailableOther));
        AdFill = ReadChoice("ad_fill", AdFill, ("fill", AdFillMode.Fill), ("no fill", AdFillMode.NoFill), ("fails to show", AdFillMode.FailsToShow));
        if (_raw.TryGetValue("device", out JsonElement device)) ReadDevice(device);
        PrivacyPolicyUrl = ReadLink("privacy_policy_url") ?? PrivacyPolicyUrl;
        StorePageUrl = ReadLink("store_page_url") ?? StorePageUrl;
    }

    private static void Malformed(string field, string expected) =>
        Log.Warning($"{FileName}: \"{field}\" is not {expected}; using its default.");

    private string? ReadHex(string field, int length)
    {
        if (!_raw.TryGetValue(field, out JsonElement value)) return null;
        string? text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        if (text is null || text.Length != length || !text.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f'))
        {
            Malformed(field, $"{length} lower-case hex characters");
            return null;
        }
        return text;
    }

    private T ReadChoice<T>(string field, T fallback, params (string Text, T Value)[] choices)
    {
        if (!_raw.TryGetValue(field, out JsonElement value)) return fallback;
        string? text = value.ValueKind == JsonValueKind.String ? value.GetString()?.Trim() : null;
        foreach (var (choice, result) in choices)
        {
            if (string.Equals(text, choice, StringComparison.OrdinalIgnoreCase)) return result;
        }
        Malformed(field, "one of " + string.Join(", ", choices.Select(c => "\"" + c.Text + "\"")));
        return fallback;
    }

    private static IReadOnlyDictionary<string, string> ReadIds(JsonElement ids)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (ids.ValueKind != JsonValueKind.Object)
        {
            Malformed("play_games", "an object of names to ids");
            return result;
        }
        foreach (JsonProperty id in ids.EnumerateObject())
        {
            if (id.Value.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(id.Value.GetString()))
                result[id.Name] = id.Value.GetString()!;
            else
                Malformed("play_games." + id.Name, "a text");
        }
        return result;
    }

    private void ReadDevice(JsonElement device)
    {
        if (device.ValueKind != JsonValueKind.Object)
        {
            Malformed("device", "an object");
            return;
        }
        if (device.TryGetProperty("android_sdk", out JsonElement sdk))
        {
            if (sdk.ValueKind == JsonValueKind.Number && sdk.TryGetInt32(out int level) && level > 0) AndroidSdkLevel = level;
            else Malformed("device.android_sdk", "a positive whole number");
        }
        if (device.TryGetProperty("model", out JsonElement model))
        {
            if (model.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(model.GetString())) DeviceModel = model.GetString()!;
            else Malformed("device.model", "a text");
        }
        if (device.TryGetProperty("internet_reachable", out JsonElement reachable))
        {
            if (reachable.ValueKind is JsonValueKind.True or JsonValueKind.False) InternetReachable = reachable.GetBoolean();
            else if (reachable.ValueKind != JsonValueKind.Null) Malformed("device.internet_reachable", "true, false or null");
        }
    }

    private string? ReadLink(string field)
    {
        if (!_raw.TryGetValue(field, out JsonElement value)) return null;
        string? text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        if (Uri.TryCreate(text, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return text;
        Malformed(field, "an http or https link");
        return null;
    }
}
