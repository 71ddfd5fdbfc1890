using Throttlevale.Game.Race;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Content;

/// <summary>The race scenes' sky shader, drawn behind everything, and the sky material's shader.</summary>
internal static class SkyShaders
{
    public const string ZenithProperty = "_SkyTint";
    public const string HorizonProperty = "_HorizonColor";

    /// <summary>The scene's sky material: the look values the animator drives, drawn by the clouds dome.</summary>
    public static readonly Shader Sky = Shader.Register("Throttlevale/Race Sky", ShaderKind.Unlit,
        (ZenithProperty, ShaderPropertyType.Color), (HorizonProperty, ShaderPropertyType.Color),
        (CloudsAnimator.AtmosphereThicknessProperty, ShaderPropertyType.Float), (CloudsAnimator.ExposureProperty, ShaderPropertyType.Float));

    /// <summary>
    /// The whole sky in one pass, so it costs one shaded pixel wherever the world leaves the sky showing, and what
    /// changes slowly across the dome is worked out at its vertices. The sky: zenith to horizon by the atmosphere's
    /// thickness, times the exposure (the sky material's values, copied in by <see cref="SkySync"/>), a haze band at
    /// the horizon in the scene's fog colour so fogged land meets it without a seam, the sun's disc and glow (per
    /// pixel: they are small). Over it the clouds, from one read of the red-green-blue noise of "_MainTex": two cloud
    /// layers (red, green) that take each other's place patch by patch along the slow mask (blue) as the shapes
    /// change, drifting with the offset, thinned toward the horizon or the zenith by the two amounts, lit toward the
    /// sun ("_SunDir"), hazed into their fog colour and faded out at the horizon; the same sums as
    /// <see cref="CloudsController.GetLightIntensity"/>.
    /// </summary>
    public static readonly Shader Clouds = Shader.RegisterCustom("Throttlevale/Race Sky And Clouds", """
        out vec3 skyDir;
        out vec3 skyColor;
        out vec2 noiseUv;
        out vec4 cloudLook;     // cover, haze, fade, toward the sun

        void shadeVertex(vec3 world, vec2 uv)
        {
            vec3 dir = normalize(world - viewPos);
            skyDir = dir;
            float h = dir.y;
            float thick = max(_AtmosphereThickness, 0.1);
            vec3 sky = mix(_SkyTint.rgb, _HorizonColor.rgb, pow(1.0 - clamp(h, 0.0, 1.0), 5.0 / thick)) * _Exposure;
            float band = 1.0 - smoothstep(-0.03, 0.03 + 0.06 * thick, h);
            skyColor = mix(sky, fogColor, band);

            float sc = _Scale == 0.0 ? 1.0 : _Scale;
            noiseUv = (uv + _Offset.xy) / sc;
            vec2 d = (uv - 0.5) * 2.0;
            float r2 = min(dot(d, d), 1.0);
            float r = sqrt(r2);
            float toSun = 1.0 - clamp(length(uv - _SunDir.xy) * 1.8, 0.0, 1.0);
            cloudLook = vec4(mix(_Clouds, _HorizonClouds, r), 1.0 - exp(-_fog * 260.0 * r2),
                1.0 - smoothstep(1.0 - max(_FadeOut, 0.001), 1.0, r), toSun * toSun * 0.3);
        }
        """, """
        in vec3 skyDir;
        in vec3 skyColor;
        in vec2 noiseUv;
        in vec4 cloudLook;

        vec4 shade()
        {
            float s = max(dot(normalize(skyDir), -lightDir), 0.0);
            float s16 = s * s;
            s16 *= s16;
            s16 *= s16;
            s16 *= s16;
            vec3 sky = skyColor + lightColor * (smoothstep(0.9990, 0.9996, s) * 2.5 + s16 * 0.16);

            vec3 n = texture(_MainTex, noiseUv).rgb;
            // Back and forth through the mask's levels: where the mask lies above it the red layer shows, below it the green.
            float phase = abs(fract(sceneTime * _ShapeChangeSpeed * 0.1) * 2.0 - 1.0);
            float shape = mix(n.g, n.r, clamp((n.b - phase) * 3.0 + 0.5, 0.0, 1.0));
            float c = clamp(_CloudThickness * (shape - (1.0 - cloudLook.x)), 0.0, 1.0);
            vec3 col = mix(_cloudColorLight.rgb, _cloudColorDark.rgb, c * c * 0.8);
            col += _cloudColorLight.rgb * (cloudLook.w * (1.0 - c));
            col = mix(col, _fogColor.rgb, cloudLook.y);
            return vec4(mix(sky, col, c * cloudLook.z), 1.0);
        }
        """, background: true,
        (ZenithProperty, ShaderPropertyType.Color), (HorizonProperty, ShaderPropertyType.Color),
        (CloudsAnimator.AtmosphereThicknessProperty, ShaderPropertyType.Float), (CloudsAnimator.ExposureProperty, ShaderPropertyType.Float),
        (Shader.MainTexProperty, ShaderPropertyType.Texture),
        (CloudsController.CloudsProperty, ShaderPropertyType.Float), (CloudsController.HorizonCloudsProperty, ShaderPropertyType.Float),
        (CloudsController.CloudThicknessProperty, ShaderPropertyType.Float), (CloudsController.ScaleProperty, ShaderPropertyType.Float),
        (CloudsController.ShapeChangeSpeedProperty, ShaderPropertyType.Float), (CloudsController.OffsetProperty, ShaderPropertyType.Vector),
        (CloudsController.SunDirProperty, ShaderPropertyType.Vector), (CloudsController.LightColorProperty, ShaderPropertyType.Color),
        (CloudsController.DarkColorProperty, ShaderPropertyType.Color), (CloudsController.FogColorProperty, ShaderPropertyType.Color),
        (CloudsController.FogProperty, ShaderPropertyType.Float), (CloudsController.FadeOutProperty, ShaderPropertyType.Float));
}
