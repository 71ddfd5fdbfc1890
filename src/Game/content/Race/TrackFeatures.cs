using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.Physics;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>
/// The ramps, crash-safe zones and push-down areas of the road templates. A few straight templates get a ramp in a
/// lane (and a helper ramp in another), each with a safe zone over its run-up and landing so a hard landing does not
/// crash the rider; the zones never touch, since one flag serves them all. The curves and the mountain road get a
/// push-down area that keeps a fast bike on the road. The ramps wait switched off for their manager.
/// </summary>
public static class TrackFeatures
{
    public const string TrampolinesName = "Trampolines";
    public const string SafeZoneName = "CrashSafeZone";
    public const string PushDownName = "PushDownArea";

    public const float RampLength = 9f;
    public const float RampHeight = 1.5f;
    public const float RampWidth = 3f;

    /// <summary>Run-up before the ramp and landing after it that the ramp's safe zone covers.</summary>
    public const float ZoneBefore = 4f, ZoneAfter = 42f;

    private const float Thickness = 0.4f;
    private const float TriggerOverhang = 4f;

    private static readonly Color RampColor = new(0.95f, 0.72f, 0.10f);
    private static readonly Color StripeColor = new(0.08f, 0.08f, 0.09f);
    private static readonly Color SupportColor = new(0.36f, 0.37f, 0.40f);

    /// <summary>A ramp: where it starts on x, its lane, and whether it is a helper ramp.</summary>
    public readonly record struct Ramp(float X, int Lane, bool Helper);

    /// <summary>The ramps of a template's variant; none for most templates.</summary>
    public static Ramp[] RampsOf(string templatePath, int variant)
    {
        bool straight = templatePath == GameTemplateConst.MotorwayDesert2 || templatePath == GameTemplateConst.MotorwayHighway2
            || templatePath == GameTemplateConst.MotorwaySnow2;
        if (!straight) return [];
        // The variants move the ramps between the outer lanes and along the segment.
        int lane = variant % 2 == 0 ? 0 : RoadShape.Lanes - 1;
        float x = 150f + 60f * (variant % 3);
        return [new Ramp(x, lane, false), new Ramp(x + 180f, RoadShape.Lanes - 1 - lane, true)];
    }

    /// <summary>The x ranges of a template's push-down areas; none for most templates.</summary>
    public static (float From, float To)[] PushDownOf(string templatePath)
    {
        if (templatePath == GameTemplateConst.MotorwaySnow3) return [(60f, 220f), (300f, 460f)];
        if (templatePath == GameTemplateConst.MotorwayDesertCurved1 || templatePath == GameTemplateConst.MotorwayDesertCurvedRoadsOuter1
            || templatePath == GameTemplateConst.MotorwayHighwayCurvedRoadsOuter1 || templatePath == GameTemplateConst.MotorwaySnowCurvedRoadsOuter1)
            return [(120f, 392f)];
        return [];
    }

    /// <summary>Adds the features of <paramref name="templatePath"/>'s <paramref name="variant"/> under <paramref name="variantRoot"/>.</summary>
    public static void Build(GameObject variantRoot, string templatePath, int variant)
    {
        Ramp[] ramps = RampsOf(templatePath, variant);
        if (ramps.Length > 0)
        {
            var holder = new GameObject(TrampolinesName);
            holder.Transform.SetParent(variantRoot.Transform, false);
            var main = new List<GameObject?>();
            var helpers = new List<GameObject?>();
            foreach (Ramp ramp in ramps)
            {
                GameObject built = BuildRamp(holder.Transform, templatePath, ramp);
                (ramp.Helper ? helpers : main).Add(built);
                BuildSafeZone(variantRoot.Transform, templatePath, ramp);
            }
            TrampolineManager manager = holder.AddComponent<TrampolineManager>();
            manager.trampolines = main.ToArray();
            manager.trampolinesHelper = helpers.ToArray();
        }
        foreach ((float from, float to) in PushDownOf(templatePath)) BuildPushDown(variantRoot.Transform, templatePath, from, to);
    }

    // The inclined deck with its stripes and support, the trigger over it and the reward label above its lip.
    private static GameObject BuildRamp(Transform parent, string templatePath, Ramp ramp)
    {
        float z = RoadShape.LaneZ(templatePath, ramp.Lane, ramp.X + RampLength * 0.5f);
        var root = new GameObject(ramp.Helper ? "TrampolineHelper" : "Trampoline");
        root.SetActive(false);
        root.Transform.SetParent(parent, false);
        root.Transform.LocalPosition = new Vector3(ramp.X, 0f, z);
        root.Transform.LocalRotation = Mathx.Euler(0f, -Heading(templatePath, ramp.X + RampLength * 0.5f), 0f);

        // The deck's top runs from the road at x 0 to the lip at RampLength, RampHeight up.
        float angle = MathF.Atan2(RampHeight, RampLength);
        float deck = MathF.Sqrt(RampLength * RampLength + RampHeight * RampHeight);
        var deckObject = new GameObject("Deck");
        deckObject.Transform.SetParent(root.Transform, false);
        Vector3 normal = new(-MathF.Sin(angle), MathF.Cos(angle), 0f);
        deckObject.Transform.LocalPosition = new Vector3(RampLength * 0.5f, RampHeight * 0.5f, 0f) - normal * (Thickness * 0.5f);
        deckObject.Transform.LocalRotation = Mathx.Euler(0f, 0f, angle * 180f / MathF.PI);
        Vector3 deckSize = new(deck, Thickness, RampWidth);
        Solid(deckObject, deckSize, Lit("RampDeck", RampColor, 0.15f));
        deckObject.AddComponent<BoxCollider>().Size = deckSize;
        Material stripe = Lit("RampStripe", StripeColor, 0f);
        for (int i = 0; i < 4; i++)
        {
            var s = new GameObject("Stripe");
            s.Transform.SetParent(deckObject.Transform, false);
            s.Transform.LocalPosition = new Vector3(-deck * 0.5f + 1.4f + i * 2.2f, Thickness * 0.5f + 0.01f, 0f);
            Solid(s, new Vector3(0.5f, 0.02f, RampWidth * 0.98f), stripe);
        }
        var support = new GameObject("Support");
        support.Transform.SetParent(root.Transform, false);
        support.Transform.LocalPosition = new Vector3(RampLength - 0.3f, (RampHeight - Thickness) * 0.5f, 0f);
        Solid(support, new Vector3(0.5f, RampHeight - Thickness, RampWidth), Lit("RampSupport", SupportColor, 0f));

        var trigger = new GameObject("TrampolineTrigger");
        trigger.Transform.SetParent(root.Transform, false);
        // It reaches past the lip, so the bike leaves it once its rear wheel has left the deck too.
        trigger.Transform.LocalPosition = new Vector3((RampLength + TriggerOverhang) * 0.5f, RampHeight, 0f);
        BoxCollider box = trigger.AddComponent<BoxCollider>();
        box.Size = new Vector3(RampLength + TriggerOverhang, RampHeight + 3f, RampWidth);
        box.IsTrigger = true;
        trigger.AddComponent<TrampolineTrigger>();

        var label = new GameObject("RewardText");
        label.Transform.SetParent(root.Transform, false);
        label.Transform.LocalPosition = new Vector3(RampLength, RampHeight + 1.6f, 0f);
        WorldLabel text = label.AddComponent<WorldLabel>();
        text.WorldHeight = 1.2f;
        text.Label.FontStyle = FontStyle.Bold;
        text.Label.OutlineColor = new Color(0.05f, 0.05f, 0.08f, 0.9f);
        text.Color = new Color(1f, 0.86f, 0.25f);
        root.AddComponent<TrampolineView>().rewardText = text;
        return root;
    }

    // The ramp's lane and its neighbours, from just before the ramp to past its landing.
    private static void BuildSafeZone(Transform parent, string templatePath, Ramp ramp)
    {
        float from = ramp.X - ZoneBefore, to = ramp.X + RampLength + ZoneAfter;
        float z = RoadShape.LaneZ(templatePath, ramp.Lane, (from + to) * 0.5f);
        var zone = new GameObject(SafeZoneName);
        zone.Transform.SetParent(parent, false);
        zone.Transform.LocalPosition = new Vector3((from + to) * 0.5f, 3f, z);
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(to - from, 6f, RoadShape.LaneWidth * 2f);
        box.IsTrigger = true;
        zone.AddComponent<CrashSafeZone>();
    }

    // Across the whole carriageway between two x, wide enough for the curve's sideways travel.
    private static void BuildPushDown(Transform parent, string templatePath, float from, float to)
    {
        float minZ = float.MaxValue, maxZ = float.MinValue;
        for (float x = from; x <= to; x += 8f)
        {
            float c = RoadShape.CenterZ(templatePath, x);
            minZ = MathF.Min(minZ, c);
            maxZ = MathF.Max(maxZ, c);
        }
        float half = RoadShape.Lanes * RoadShape.LaneWidth * 0.5f + 2f;
        var area = new GameObject(PushDownName);
        area.Transform.SetParent(parent, false);
        area.Transform.LocalPosition = new Vector3((from + to) * 0.5f, 2.5f, (minZ + maxZ) * 0.5f);
        BoxCollider box = area.AddComponent<BoxCollider>();
        box.Size = new Vector3(to - from, 5f, maxZ - minZ + 2f * half);
        box.IsTrigger = true;
        area.AddComponent<PushDownArea>();
    }

    // The road's heading at x in degrees, toward +z positive.
    private static float Heading(string templatePath, float x)
    {
        float dz = RoadShape.CenterZ(templatePath, x + 1f) - RoadShape.CenterZ(templatePath, x - 1f);
        return MathF.Atan2(dz, 2f) * 180f / MathF.PI;
    }

    private static Material Lit(string name, Color color, float glow)
    {
        var material = new Material(name, color);
        if (glow > 0f) material.EmissionColor = new Color(color.R * glow, color.G * glow, color.B * glow);
        return material;
    }

    private static void Solid(GameObject go, Vector3 size, Material material)
    {
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(size);
        r.SharedMaterial = material;
    }
}
