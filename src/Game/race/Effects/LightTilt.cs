/*
 * Drives a light from its state at start. Start stores the light's intensity, colour, range and
 * world position, and Update writes each enabled effect as the stored value plus an offset, so
 * nothing builds up from frame to frame. The phase Tmp moves intensity, position and range, while
 * the colour follows the time since Start.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Shell;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Race;

/// <summary>Makes its light flicker, and optionally drift and shift toward another colour.</summary>
public sealed class LightTilt : Component
{
    /// <summary>
    /// Raising it speeds up the flicker and drift but slows the colour, as it is also the seconds
    /// of one colour fade.
    /// </summary>
    public float Tempo = 1f;
    public bool EnableIntensity = true;
    public float RandomIntensity = 0.1f;
    public float Fluctuation = 0.2f;
    public bool EnableMovement;
    public float MovFluct = 0.01f;
    public float PositionRandom = 0.1f;
    public float RangeFluct = 0.1f;
    public bool EnableColorChange;
    public Color TiltColor = Color.White;

    public float OriginalInt, TiltInt, Tmp;
    public Vector3 OriginalPos;
    public float OriginalRan, TiltMovx, TiltMovy, TiltMovz;
    public Color OriginalColor;

    private Light? _light;
    private float _startTime;

    protected override void Start()
    {
        _light = GetComponent<Light>();
        _startTime = Time.GameTime;
        if (_light is null) return;
        OriginalInt = _light.Intensity;
        OriginalPos = Transform.Position;
        OriginalColor = _light.Color;
        OriginalRan = _light.Range;
    }

    protected override void Update()
    {
        if (_light is null) return;
        Tmp += Time.DeltaTime * Tempo;
        if (EnableIntensity)
        {
            TiltInt = OriginalInt + MathF.Sin(Tmp) * Fluctuation + RandomUtil.NextFloat(0f, RandomIntensity);
            _light.Intensity = TiltInt;
        }
        if (EnableMovement)
        {
            TiltMovx = MovFluct * MathF.Cos(MathF.Sin(Tmp)) + RandomUtil.NextFloat(-PositionRandom, PositionRandom);
            TiltMovy = MovFluct * MathF.Sin(MathF.Cos(Tmp)) + RandomUtil.NextFloat(-PositionRandom, PositionRandom);
            TiltMovz = MovFluct * MathF.Sin(MathF.Sin(Tmp)) + RandomUtil.NextFloat(-PositionRandom, PositionRandom);
            Transform.Position = OriginalPos + new Vector3(TiltMovx, TiltMovy, TiltMovz);
            _light.Range = OriginalRan + RangeFluct * MathF.Sin(Tmp);
        }
        // The modulo and the division below need a Tempo above zero.
        if (EnableColorChange && Tempo > 0f)
        {
            float time = Time.GameTime - _startTime;
            // Triangle wave, 0 up to Tempo and back in 2 * Tempo seconds: with Tempo 2, second 1
            // gives 2 - |1 - 2| = 1, halfway to TiltColor, and second 2 gives 2, the full colour.
            float p = Tempo - MathF.Abs(time % (2f * Tempo) - Tempo);
            _light.Color = Color.Lerp(OriginalColor, TiltColor, Mathx.Clamp01(p / Tempo));
        }
    }
}
