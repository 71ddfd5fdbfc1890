using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.UI;

/// <summary>
/// A short message from the platform at the top of the screen, over everything the game shows, for a few seconds.
/// It takes no clicks, so the game goes on under it. Main thread only.
/// </summary>
public sealed class PlatformNotice : Component
{
    public const string ObjectName = "Platform Notice";

    /// <summary>Above every canvas of the game and of the service stand-ins.</summary>
    public const int SortingOrder = 32000;

    /// <summary>How long a notice stays, in real seconds.</summary>
    public const float ShowSeconds = 6f;

    private static readonly Vector2 Reference = new(1280f, 720f);

    private Text? _text;
    private Image? _panel;
    private float _left;

    /// <summary>The message shown now, or null.</summary>
    public string? Message { get; private set; }

    /// <summary>The message on the screen now, or null (looks the notice up: not for every frame).</summary>
    public static string? Current => FindFirstObjectByType<PlatformNotice>()?.Message;

    /// <summary>Shows <paramref name="message"/> in place of the one shown, for <see cref="ShowSeconds"/>.</summary>
    public static PlatformNotice Show(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        PlatformNotice notice = FindFirstObjectByType<PlatformNotice>(includeInactive: true) ?? Create();
        notice._text!.Value = message;
        notice._left = ShowSeconds;
        notice._panel!.GameObject.SetActive(true);
        notice.Message = message;
        return notice;
    }

    private static PlatformNotice Create()
    {
        Canvas canvas = Widgets.Canvas(ObjectName, SortingOrder, Reference);
        DontDestroyOnLoad(canvas.GameObject);
        PlatformNotice notice = canvas.GameObject.AddComponent<PlatformNotice>();
        Image panel = Widgets.Image(canvas, "Panel", new Color(0.55f, 0.08f, 0.06f, 0.92f), 14f);
        panel.RectTransform.Place(Anchors.Top, new Vector2(0f, -24f), new Vector2(960f, 88f));
        panel.RaycastTarget = false;
        Text text = Widgets.Text(panel, "Message", "", 24f, Widgets.TextColor, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.RectTransform.Stretch(24f, 8f, 24f, 8f);
        text.RaycastTarget = false;
        notice._panel = panel;
        notice._text = text;
        return notice;
    }

    protected override void Update()
    {
        if (Message is null) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left > 0f) return;
        _panel!.GameObject.SetActive(false);
        Message = null;
    }
}
