using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Content;

/// <summary>
/// Puts the lights on a race bike: at the template's light markers, a glowing lens per light (a <see cref="CarLight"/>),
/// a small white reverse lamp below the tail light, the bike's <see cref="CarLightingExt"/> and, for the rider's own
/// bike, the light keys. The head light starts on with a short beam on the road; brake, reverse and turn lights start off.
/// </summary>
public static class BikeLights
{
    public const string GlowName = "Glow";
    public const string ReverseLight = "ReverseLight";

    private static readonly Color HeadColor = new(1f, 0.96f, 0.82f);
    private static readonly Color BrakeColor = new(1f, 0.08f, 0.04f);
    private static readonly Color TurnColor = new(1f, 0.58f, 0.05f);
    private static readonly Color ReverseColor = new(0.96f, 0.98f, 1f);

    /// <summary>Adds the lights below <paramref name="bike"/> (once; a second call returns the set already there).</summary>
    public static CarLightingExt Add(GameObject bike, bool playerKeys = true)
    {
        if (bike.GetComponent<CarLightingExt>() is { } existing) return existing;
        Transform root = bike.Transform;
        Light(root, BikeTemplates.HeadLight, CarLightType.Main, HeadColor, new Vector3(0.17f, 0.11f, 0.02f), new Vector3(0f, 0f, 0.02f), on: true, beam: true);
        Light(root, BikeTemplates.BrakeLight, CarLightType.Brake, BrakeColor, new Vector3(0.13f, 0.06f, 0.02f), new Vector3(0f, 0f, -0.02f), on: false);
        Light(root, BikeTemplates.LeftIndicator, CarLightType.TurnLeft, TurnColor, new Vector3(0.07f, 0.05f, 0.06f), new Vector3(0f, 0f, -0.005f), on: false);
        Light(root, BikeTemplates.RightIndicator, CarLightType.TurnRight, TurnColor, new Vector3(0.07f, 0.05f, 0.06f), new Vector3(0f, 0f, -0.005f), on: false);
        if (root.Find(BikeTemplates.BrakeLight) is { } tail && root.Find(ReverseLight) is null)
        {
            var lamp = new GameObject(ReverseLight);
            lamp.Transform.SetParent(root, false);
            lamp.Transform.LocalPosition = tail.LocalPosition + new Vector3(0f, -0.06f, 0.01f);
            Mesh(lamp.Transform, "Lamp", new Vector3(0.07f, 0.03f, 0.02f), new Material("Reverse Lens", new Color(0.55f, 0.56f, 0.58f)), Vector3.Zero);
            Light(root, ReverseLight, CarLightType.Reverse, ReverseColor, new Vector3(0.08f, 0.035f, 0.02f), new Vector3(0f, 0f, -0.01f), on: false);
        }
        CarLightingExt lighting = bike.AddComponent<CarLightingExt>();
        if (playerKeys) bike.AddComponent<VehicleLightKeys>().Lighting = lighting;
        return lighting;
    }

    private static void Light(Transform root, string marker, CarLightType type, Color color, Vector3 size, Vector3 offset, bool on, bool beam = false)
    {
        if (root.Find(marker) is not { } at) return;
        var glow = new GameObject(GlowName);
        glow.Transform.SetParent(at, false);
        var lens = new Material(Shader.Unlit, marker + " Glow") { Color = color, EmissionColor = color };
        Mesh(glow.Transform, "Lens", size, lens, offset);
        if (beam)
        {
            Light point = new GameObject("Beam").AddComponent<Light>();
            point.Transform.SetParent(glow.Transform, false);
            point.Transform.LocalPosition = new Vector3(0f, -0.2f, 1.5f);
            point.Type = LightType.Point;
            point.Color = color;
            point.Intensity = 0.8f;
            point.Range = 6f;
            HeadBeam night = point.GameObject.AddComponent<HeadBeam>();
            night.beam = point;
            night.fullIntensity = point.Intensity;
        }
        glow.SetActive(on);
        CarLight light = at.GameObject.AddComponent<CarLight>();
        light.lightObject = glow;
        light.carLightType = type;
    }

    private static void Mesh(Transform parent, string name, Vector3 size, Material material, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(size);
        r.SharedMaterial = material;
    }
}
