using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.UI;

/// <summary>
/// A bright slanted band that sweeps across its rectangle, then rests before the next sweep: put it over a button
/// (stretched, as its last child) and play it. Its colour is the band's colour at the centre; it takes no pointer.
/// </summary>
public sealed class Shine : Graphic
{
    private bool _playing;
    private float _time;

    public Shine()
    {
        RaycastTarget = false;
        Color = new Color(1f, 1f, 1f, 0.5f);
    }

    /// <summary>Seconds for one sweep.</summary>
    public float Duration { get; set; } = 0.8f;

    /// <summary>Seconds of rest after each sweep.</summary>
    public float Interval { get; set; } = 1.6f;

    /// <summary>Sweeps again and again until stopped; otherwise once.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Width of the band as a fraction of the rectangle's width.</summary>
    public float BandWidth { get; set; } = 0.25f;

    /// <summary>How far the top of the band leans ahead of its bottom, as a fraction of the width.</summary>
    public float Slant { get; set; } = 0.3f;

    public bool PlayOnEnable { get; set; }

    public bool IsPlaying => _playing;

    /// <summary>Where the current sweep is, 0..1 (above 1 while resting).</summary>
    public float Progress => Duration > 0f ? _time / Duration : 1f;

    public void Play()
    {
        _playing = true;
        _time = 0f;
    }

    public void Stop()
    {
        _playing = false;
        _time = 0f;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnEnable) Play();
    }

    protected override void Update()
    {
        if (!_playing) return;
        _time += Time.UnscaledDeltaTime;
        float cycle = MathF.Max(Duration, 1e-3f) + MathF.Max(Interval, 0f);
        if (_time < cycle) return;
        if (Loop) _time %= cycle;
        else Stop();
    }

    internal override void Draw(UIRenderer renderer, RectTransform rt, float alpha)
    {
        if (!_playing) return;
        float t = Progress;
        if (t >= 1f) return;
        Color color = DrawColor(alpha);
        if (color.A <= 0f) return;
        Rect r = rt.WorldRectUnchecked;
        float w = MathF.Max(BandWidth, 0.01f), slant = Slant;
        float centre = Mathx.LerpUnclamped(-w - MathF.Abs(slant), 1f + w + MathF.Abs(slant), t);

        // Two halves of the band: clear at the outer edge, full at the centre line.
        Span<Vector2> quad = stackalloc Vector2[4];
        Span<float> fade = stackalloc float[4];
        for (int half = 0; half < 2; half++)
        {
            float inner = centre, outer = half == 0 ? centre - w * 0.5f : centre + w * 0.5f;
            quad[0] = new Vector2(outer - slant * 0.5f, 0f); fade[0] = 0f;
            quad[1] = new Vector2(inner - slant * 0.5f, 0f); fade[1] = 1f;
            quad[2] = new Vector2(inner + slant * 0.5f, 1f); fade[2] = 1f;
            quad[3] = new Vector2(outer + slant * 0.5f, 1f); fade[3] = 0f;
            renderer.DrawClippedGradient(quad, fade, r, color);
        }
    }
}
