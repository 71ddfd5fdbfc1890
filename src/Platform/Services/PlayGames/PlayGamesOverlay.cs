/*
 * Builds a modal-style list screen in its constructor, so the overlay is open as soon as it
 * exists. The rows are made once from the given lines and are not rebuilt afterwards. Close,
 * reached from the button or from the owner, destroys the canvas and then tells the owner, which
 * drops its reference.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.UI;

namespace Throttlevale.Services;

/// <summary>The leaderboards or achievements screen: a titled list of entries over the game and a close button.</summary>
public sealed class PlayGamesOverlay
{
    private const float RowHeight = 44f;

    private readonly Action<PlayGamesOverlay> _closed;
    private readonly Canvas _canvas;

    internal PlayGamesOverlay(string title, IReadOnlyList<string> lines, Action<PlayGamesOverlay> closed)
    {
        Title = title;
        Lines = lines;
        _closed = closed;
        _canvas = ServiceOverlay.Create("Play Games " + title, PlayGamesService.OverlaySortingOrder, new Color(0f, 0f, 0f, 0.6f));
        Image panel = Widgets.Image(_canvas, "Panel", Widgets.PanelColor, 20f);
        panel.RectTransform.Place(Anchors.Center, Vector2.Zero, new Vector2(860f, 600f));
        ServiceOverlay.Label(panel, "Title", title, 36f, Anchors.Top, new Vector2(0f, -20f), new Vector2(780f, 56f), style: FontStyle.Bold, color: Widgets.Accent);
        // The content is at least one row high, even for an empty list. Nine entries take 396 and
        // fit the 400 view; ten take 440 and need scrolling.
        ScrollRect scroll = Widgets.ScrollView(panel, "Entries", new Vector2(780f, Math.Max(1, lines.Count) * RowHeight));
        scroll.RectTransform.Place(Anchors.Top, new Vector2(0f, -90f), new Vector2(780f, 400f));
        for (int i = 0; i < lines.Count; i++)
        {
            Text row = Widgets.Text(scroll.Content!, "Entry " + i, lines[i], 24f, Widgets.TextColor, TextAnchor.MiddleLeft);
            row.RectTransform.Place(Anchors.TopLeft, new Vector2(12f, -i * RowHeight), new Vector2(756f, RowHeight));
        }
        ServiceOverlay.Button(panel, "Close", "Close", Anchors.Bottom, new Vector2(0f, 24f), new Vector2(200f, 60f), Close);
    }

    public string Title { get; }

    /// <summary>The entries as listed.</summary>
    public IReadOnlyList<string> Lines { get; }

    public bool IsOpen { get; private set; } = true;

    public Canvas Canvas => _canvas;

    public void Close()
    {
        if (!IsOpen) return;
        // Cleared before the callback runs, so a repeated or nested Close returns at the check
        // above and the owner is told once.
        IsOpen = false;
        ServiceOverlay.Destroy(_canvas);
        _closed(this);
    }
}
