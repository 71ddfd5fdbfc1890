/*
 * Shapes a traffic car from boxes and cylinders whose sizes follow its TrafficCarShape, in car
 * space: +Z forward, -X left, ground at Y = 0. BuildBody and the lamp lenses only add boxes to a
 * MeshParts, so both must run before MeshParts.Build combines them. That result is cached per
 * kind, so one kind has to give the same boxes each time. Wheels and lamp glows become objects of
 * their own at once, because they move or switch separately. The shared Palette supplies the
 * materials and colours to all of these steps.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Content;

/// <summary>Bodies, wheels and lamps of the traffic cars.</summary>
public static partial class TrafficTemplates
{
    /// <summary>
    /// These four are the colours of lit lamps; the darker look of an unlit lamp comes from the
    /// lens colours in Palette.
    /// </summary>
    private static readonly Color HeadColor = new(1f, 0.95f, 0.8f);
    private static readonly Color TailColor = new(0.85f, 0.05f, 0.03f);
    private static readonly Color BrakeColor = new(1f, 0.1f, 0.05f);
    private static readonly Color TurnColor = new(1f, 0.6f, 0.06f);

    /// <summary>Materials shared by every traffic car, so that the cars draw in shared batches.</summary>
    private sealed class Palette
    {
        /// <summary>
        /// Made on the first use of Shared and then handed to each car, so cars refer to the same
        /// material objects.
        /// </summary>
        private static Palette? _shared;

        /// <summary>
        /// Subscribed once, before the first palette can be made. Dropping the instance on a reset
        /// makes the next use of Shared create fresh materials instead of reusing those from before
        /// it.
        /// </summary>
        static Palette() => EngineRuntime.Resetting += () => _shared = null;

        public readonly Material Paint, Parts, Glow;

        /// <summary>Each lamp colour's look over the one glow material, so that every lit lamp draws in one batch.</summary>
        public readonly MaterialPropertyBlock HeadGlow, TailGlow, BrakeGlow, TurnGlow;

        // Colours of the unpainted parts, carried by their vertices.
        public readonly Color Glass = new(0.06f, 0.08f, 0.11f), Dark = new(0.07f, 0.07f, 0.08f), Trim = new(0.16f, 0.16f, 0.18f),
            Chrome = new(0.78f, 0.79f, 0.82f), Cargo = new(0.88f, 0.88f, 0.85f), Bed = new(0.2f, 0.19f, 0.18f),
            HeadLens = new(0.7f, 0.7f, 0.66f), TailLens = new(0.35f, 0.05f, 0.04f), BrakeLens = new(0.3f, 0.04f, 0.03f),
            TurnLens = new(0.45f, 0.28f, 0.06f);

        private Palette()
        {
            const string k = "Traffic";
            // White under the car's colour: the property block's "_Color" gives the paint.
            Paint = new Material(k + " Paint", Color.White);
            // White too, so that the colours MeshParts.Tinted stores in the vertices show as they
            // are.
            Parts = new Material(k + " Parts", Color.White);
            // The head colour is only the material's own value; Lamp gives each glow a property
            // block that overrides both colours.
            Glow = new Material(Shader.Unlit, k + " Glow") { Color = HeadColor, EmissionColor = HeadColor };
            HeadGlow = Look(HeadColor);
            TailGlow = Look(TailColor);
            BrakeGlow = Look(BrakeColor);
            TurnGlow = Look(TurnColor);
        }

        /// <summary>
        /// Sets the base and the emission colour together, so both of the glow material's own
        /// colours are replaced.
        /// </summary>
        private static MaterialPropertyBlock Look(Color color)
        {
            var block = new MaterialPropertyBlock();
            block.SetColor("_Color", color);
            block.SetColor("_EmissionColor", color);
            return block;
        }

        public static Palette Shared => _shared ??= new Palette();
    }

    /// <summary>The body's boxes, gathered by material: each material's parts become one combined mesh.</summary>
    private static void BuildBody(MeshParts parts, TrafficCarShape s, Palette p)
    {
        // The underside of the body is at height c and parts are stacked up from there, each
        // centred at its base plus half its height. The coupe, for example, has 0.2 + 0.58 + 0.5,
        // which puts its roof at 1.28.
        float l = s.Length, w = s.Width, c = s.GroundClearance;
        void Paint(string name, Vector3 size, Vector3 at, Vector3 euler = default) => parts.Paint(name, size, at, euler);
        void Glass(string name, Vector3 size, Vector3 at, Vector3 euler = default) => parts.Box(name, size, p.Glass, at, euler);

        // A cabin with a glass band round its sides and screens leaning in at front and back (a positive pitch
        // turns the +Z end down).
        void Cabin(float z, float length, float height, float width, float baseY, float screenTilt)
        {
            Paint("Cabin", new Vector3(width, height, length), new Vector3(0f, baseY + height * 0.5f, z));
            // One box serves both sides: it is 0.02 wider than the cabin, so 0.01 of glass shows
            // on each side, and its shorter length leaves painted pillars at the ends.
            Glass("Side Windows", new Vector3(width + 0.02f, height * 0.55f, length * 0.82f), new Vector3(0f, baseY + height * 0.5f, z));
            // The length a leaning pane needs to span the cabin's height. For the coupe, 0.5 / cos
            // 32° is about 0.59; the windscreen takes 0.86 of it, which covers 0.86 of the height
            // once tilted.
            float screen = height / MathF.Cos(screenTilt * Mathx.Deg2Rad);
            Glass("Windscreen", new Vector3(width * 0.9f, screen * 0.86f, 0.05f), new Vector3(0f, baseY + height * 0.48f, z + length * 0.5f + 0.02f),
                new Vector3(-screenTilt, 0f, 0f));
            Glass("Rear Window", new Vector3(width * 0.86f, screen * 0.78f, 0.05f), new Vector3(0f, baseY + height * 0.48f, z - length * 0.5f - 0.02f),
                new Vector3(screenTilt, 0f, 0f));
        }

        void Bumpers(float y)
        {
            // Centred on the end face, so half of the 0.16 depth stands out; the extra one percent
            // of width keeps its ends from lying in the same plane as the body's sides.
            parts.Box("Front Bumper", new Vector3(w * 1.01f, 0.2f, 0.16f), p.Trim, new Vector3(0f, y, l * 0.5f));
            parts.Box("Rear Bumper", new Vector3(w * 1.01f, 0.2f, 0.16f), p.Trim, new Vector3(0f, y, -l * 0.5f));
        }

        switch (s.Style)
        {
            case TrafficBodyStyle.Pickup:
            {
                const float lower = 0.72f;
                float cabZ = l * 0.12f, cabLength = 1.75f;
                Paint("Body", new Vector3(w, lower, l), new Vector3(0f, c + lower * 0.5f, 0f));
                Cabin(cabZ, cabLength, 0.78f, w * 0.94f, c + lower, 18f);
                // The open bed: floor, sides and tailgate behind the cab.
                float bedFront = cabZ - cabLength * 0.5f - 0.05f, bedBack = -l * 0.5f;
                // With the 5.3 long pickup the cab is centred at 0.636, the bed runs from -0.289
                // back to -2.65, and so it is 2.361 long with its middle at about -1.47.
                float bedLength = bedFront - bedBack, bedZ = (bedFront + bedBack) * 0.5f;
                // The body below is a solid box, so the bed is made on top of it: a thin sheet as
                // floor with walls 0.42 high round it. The 0.16 taken off the width is the room
                // for two side walls of 0.08.
                parts.Box("Bed Floor", new Vector3(w - 0.16f, 0.02f, bedLength - 0.1f), p.Bed, new Vector3(0f, c + lower + 0.01f, bedZ));
                Paint("Bed Side Left", new Vector3(0.08f, 0.42f, bedLength), new Vector3(-w * 0.5f + 0.04f, c + lower + 0.21f, bedZ));
                Paint("Bed Side Right", new Vector3(0.08f, 0.42f, bedLength), new Vector3(w * 0.5f - 0.04f, c + lower + 0.21f, bedZ));
                Paint("Tailgate", new Vector3(w, 0.42f, 0.08f), new Vector3(0f, c + lower + 0.21f, bedBack + 0.04f));
                parts.Box("Roll Bar", new Vector3(w * 0.9f, 0.07f, 0.07f), p.Chrome, new Vector3(0f, c + lower + 0.62f, bedFront - 0.2f));
                // The centre is 0.01 past the front face and the plate 0.04 deep, so 0.03 of it
                // stands out.
                parts.Box("Grille", new Vector3(w * 0.6f, 0.3f, 0.04f), p.Chrome, new Vector3(0f, c + lower * 0.62f, l * 0.5f + 0.01f));
                Bumpers(c + 0.08f);
                break;
            }
            case TrafficBodyStyle.Coupe:
            {
                const float lower = 0.58f;
                Paint("Body", new Vector3(w, lower, l), new Vector3(0f, c + lower * 0.5f, 0f));
                Cabin(-l * 0.06f, l * 0.4f, 0.5f, w * 0.86f, c + lower, 32f);
                Bumpers(c + 0.1f);
                break;
            }
            case TrafficBodyStyle.Wedge:
            {
                const float lower = 0.46f;
                // The body covers -0.5 to 0.3 of the length, leaving the front for the nose. The
                // nose covers roughly 0.17 to 0.49, so it overlaps the body and its tilt opens no
                // gap between them.
                Paint("Body", new Vector3(w, lower, l * 0.8f), new Vector3(0f, c + lower * 0.5f, -l * 0.1f));
                // The nose slopes down to the front edge.
                Paint("Nose", new Vector3(w, 0.18f, l * 0.32f), new Vector3(0f, c + lower * 0.55f, l * 0.33f), new Vector3(10f, 0f, 0f));
                Cabin(-l * 0.04f, l * 0.32f, 0.42f, w * 0.8f, c + lower, 48f);
                Paint("Side Intake Left", new Vector3(0.04f, 0.22f, 0.6f), new Vector3(-w * 0.5f - 0.01f, c + lower * 0.55f, -l * 0.14f));
                Paint("Side Intake Right", new Vector3(0.04f, 0.22f, 0.6f), new Vector3(w * 0.5f + 0.01f, c + lower * 0.55f, -l * 0.14f));
                // The rear wing on two struts.
                float wingY = c + lower + 0.42f, wingZ = -l * 0.5f + 0.28f;
                parts.Box("Wing Strut Left", new Vector3(0.06f, 0.4f, 0.12f), p.Trim, new Vector3(-w * 0.32f, wingY - 0.2f, wingZ));
                parts.Box("Wing Strut Right", new Vector3(0.06f, 0.4f, 0.12f), p.Trim, new Vector3(w * 0.32f, wingY - 0.2f, wingZ));
                // The negative pitch lifts the front edge and lowers the rear one. The wing spans
                // 0.98 of the width, so its ends lie at ±0.49, where the two plates are centred.
                Paint("Wing", new Vector3(w * 0.98f, 0.05f, 0.46f), new Vector3(0f, wingY, wingZ), new Vector3(-6f, 0f, 0f));
                parts.Box("Wing Plate Left", new Vector3(0.04f, 0.18f, 0.5f), p.Trim, new Vector3(-w * 0.49f, wingY, wingZ));
                parts.Box("Wing Plate Right", new Vector3(0.04f, 0.18f, 0.5f), p.Trim, new Vector3(w * 0.49f, wingY, wingZ));
                Bumpers(c + 0.06f);
                break;
            }
            case TrafficBodyStyle.Fastback:
            {
                const float lower = 0.56f;
                Paint("Body", new Vector3(w, lower, l), new Vector3(0f, c + lower * 0.5f, 0f));
                float roofZ = l * 0.06f, roofLength = l * 0.26f, roofH = 0.5f;
                Cabin(roofZ, roofLength, roofH, w * 0.84f, c + lower, 34f);
                // The long sloping tail from the roof down to the boot lid.
                float slopeLength = l * 0.42f;
                // The slope falls by roofH over slopeLength. For a length of 4.6 that is 0.5 over
                // 1.932, about 14.5 degrees; dividing by the cosine below gives a panel of about
                // 2.0, long enough to cover that run when tilted.
                float angle = MathF.Atan2(roofH, slopeLength) * Mathx.Rad2Deg;
                // Half a roof and half a slope back from the roof's centre puts the panel's front
                // end at the cabin's rear face; the 0.05 pushes it slightly into the cabin so that
                // no seam opens.
                float slopeZ = roofZ - roofLength * 0.5f - slopeLength * 0.5f + 0.05f;
                Paint("Fastback", new Vector3(w * 0.84f, 0.08f, slopeLength / MathF.Cos(angle * Mathx.Deg2Rad)),
                    new Vector3(0f, c + lower + roofH * 0.5f, slopeZ), new Vector3(-angle, 0f, 0f));
                Glass("Tail Glass", new Vector3(w * 0.7f, 0.09f, slopeLength * 0.6f), new Vector3(0f, c + lower + roofH * 0.58f, slopeZ + slopeLength * 0.1f),
                    new Vector3(-angle, 0f, 0f));
                // Unlike the slope, the positive pitch here turns the front edge down and the rear
                // edge up, which gives the lip at the tail.
                Paint("Ducktail", new Vector3(w * 0.9f, 0.08f, 0.3f), new Vector3(0f, c + lower + 0.04f, -l * 0.5f + 0.15f), new Vector3(8f, 0f, 0f));
                Bumpers(c + 0.08f);
                break;
            }
            case TrafficBodyStyle.Saloon:
            {
                const float lower = 0.62f;
                Paint("Body", new Vector3(w, lower, l), new Vector3(0f, c + lower * 0.5f, 0f));
                Cabin(-l * 0.04f, l * 0.44f, 0.58f, w * 0.88f, c + lower, 28f);
                parts.Box("Grille", new Vector3(w * 0.5f, 0.18f, 0.04f), p.Chrome, new Vector3(0f, c + lower * 0.62f, l * 0.5f + 0.01f));
                parts.Box("Boot Trim", new Vector3(w * 0.6f, 0.05f, 0.04f), p.Chrome, new Vector3(0f, c + lower * 0.75f, -l * 0.5f - 0.01f));
                Bumpers(c + 0.1f);
                break;
            }
            // As the default arm this also takes any style without a case of its own, whereas
            // BuildWheels and BuildLamps test for BoxLorry by name. A new style needs a case here,
            // or it gets a lorry body with car wheel and lamp positions.
            default: // box lorry
            {
                const float frame = 0.3f, cabLength = 2.1f, cabH = 2.05f;
                // Puts the front of the cab level with the front of the chassis.
                float cabZ = l * 0.5f - cabLength * 0.5f;
                parts.Box("Chassis", new Vector3(w * 0.8f, frame, l), p.Dark, new Vector3(0f, c + frame * 0.5f, 0f));
                Paint("Cab", new Vector3(w, cabH, cabLength), new Vector3(0f, c + frame + cabH * 0.5f, cabZ));
                Glass("Windscreen", new Vector3(w * 0.9f, 0.8f, 0.05f), new Vector3(0f, c + frame + cabH * 0.72f, l * 0.5f + 0.01f));
                Glass("Door Windows", new Vector3(w + 0.02f, 0.65f, cabLength * 0.55f), new Vector3(0f, c + frame + cabH * 0.72f, cabZ + 0.2f));
                parts.Box("Grille", new Vector3(w * 0.7f, 0.5f, 0.04f), p.Trim, new Vector3(0f, c + frame + 0.45f, l * 0.5f + 0.02f));
                // The cargo box fills what the cab leaves. For the 8.6 by 3.6 lorry it is 8.6 -
                // 2.1 - 0.15 = 6.35 long and 3.6 - 0.5 - 0.3 = 2.8 high, with a gap of 0.15 behind
                // the cab. In this method s.Height is used only here; the other styles get their
                // height from their own constants.
                float boxLength = l - cabLength - 0.15f, boxH = s.Height - c - frame;
                float boxZ = -l * 0.5f + boxLength * 0.5f;
                parts.Box("Cargo Box", new Vector3(w, boxH, boxLength), p.Cargo, new Vector3(0f, c + frame + boxH * 0.5f, boxZ));
                Paint("Cargo Stripe Left", new Vector3(0.02f, 0.35f, boxLength * 0.9f), new Vector3(-w * 0.5f - 0.01f, c + frame + boxH * 0.35f, boxZ));
                Paint("Cargo Stripe Right", new Vector3(0.02f, 0.35f, boxLength * 0.9f), new Vector3(w * 0.5f + 0.01f, c + frame + boxH * 0.35f, boxZ));
                parts.Box("Rear Doors", new Vector3(w * 0.96f, boxH * 0.94f, 0.03f), p.Chrome, new Vector3(0f, c + frame + boxH * 0.5f, -l * 0.5f - 0.01f));
                Bumpers(c + 0.05f);
                break;
            }
        }
    }

    /// <summary>Wheels at the corners (a lorry gets a second rear axle); the right ones are turned round like mirrored models.</summary>
    private static (Transform[] Left, Transform[] Right) BuildWheels(Transform root, TrafficCarShape s, Palette p)
    {
        // Wheel centres sit 0.2 in from the side. With a tyre 0.28 wide, its outer face stays 0.06
        // inside the body.
        float r = s.WheelRadius, x = s.Width * 0.5f - 0.2f;
        // On a car the axles follow the wheel radius, so the tyre's front edge stays 0.5 behind
        // the nose: the coupe gets 2.15 - 0.83 = 1.32. The lorry uses fixed distances, 3.2 in
        // front and -3.0 at the rear.
        float front = s.Length * 0.5f - (s.Style == TrafficBodyStyle.BoxLorry ? 1.1f : r + 0.5f);
        float rear = -s.Length * 0.5f + (s.Style == TrafficBodyStyle.BoxLorry ? 1.3f : r + 0.45f);
        // Ordered from front to rear, and the returned arrays keep that order. The lorry gives
        // 3.2, -1.75 and -3.0; an axle count other than 3 is built with two axles.
        float[] axles = s.Axles == 3 ? [front, rear + 1.25f, rear] : [front, rear];
        var left = new Transform[axles.Length];
        var right = new Transform[axles.Length];
        Mesh wheelMesh = WheelMesh(s, p);
        for (int i = 0; i < axles.Length; i++)
        {
            left[i] = Wheel("Wheel Left " + i, new Vector3(-x, r, axles[i]), 0f);
            // The half turn also reverses the wheel's own X axis, so the same positive spin about
            // it rolls a right wheel the opposite way to a left one. Code that turns the wheels
            // has to treat the two arrays differently. The height r rests the tyre on the ground.
            right[i] = Wheel("Wheel Right " + i, new Vector3(x, r, axles[i]), 180f);
        }
        return (left, right);

        Transform Wheel(string name, Vector3 at, float yaw)
        {
            Transform wheel = Node(root, name, at);
            wheel.GameObject.Layer = WheelLayer;
            wheel.LocalEulerAngles = new Vector3(0f, yaw, 0f);
            MeshRenderer renderer = wheel.GameObject.AddComponent<MeshRenderer>();
            renderer.Mesh = wheelMesh;
            renderer.SharedMaterial = p.Parts;
            return wheel;
        }
    }

    /// <summary>
    /// Tyre, rim and a spoke bar that shows the wheel turning, coloured per vertex: one mesh per wheel size, so that
    /// kinds on the same wheels draw them in one batch.
    /// </summary>
    private static Mesh WheelMesh(TrafficCarShape s, Palette p) => MeshParts.Cached(FormattableString.Invariant($"Wheel {s.WheelRadius:0.###}"), () =>
    {
        // The cache key holds only the radius, so nothing else that differs between cars may shape
        // this mesh, or the first car built would decide it for the rest. The three kinds with
        // radius 0.34 share one mesh.
        float r = s.WheelRadius;
        // The quarter turn about Z lays a cylinder that stands along Y onto X, the axis the wheel
        // rolls about.
        Matrix4x4 axle = Matrix4x4.CreateFromQuaternion(Mathx.Euler(0f, 0f, 90f));
        var mesh = new Mesh(FormattableString.Invariant($"Traffic Wheel {r:0.###}"));
        // The widths grow from tyre to rim to spoke bar, 0.28, 0.3 and 0.31, so each part shows
        // past the face of the one before instead of sharing its plane.
        mesh.CombineMeshes(
        [
            new CombineInstance(MeshParts.Tinted(MeshBuilder.Cylinder(r, 0.28f, 12), p.Dark), axle),
            new CombineInstance(MeshParts.Tinted(MeshBuilder.Cylinder(r * 0.6f, 0.3f, 6), p.Chrome), axle),
            new CombineInstance(MeshParts.Tinted(MeshBuilder.Box(new Vector3(0.31f, r * 0.9f, 0.12f)), p.Trim), Matrix4x4.Identity),
        ]);
        return mesh;
    });

    /// <summary>Head and tail lamps (main lights, on), brake lamps and amber signals front and rear (off).</summary>
    private static void BuildLamps(Transform root, MeshParts parts, TrafficCarShape s)
    {
        Palette p = Palette.Shared;
        float l = s.Length, w = s.Width, c = s.GroundClearance;
        bool lorry = s.Style == TrafficBodyStyle.BoxLorry;
        // Heights count from the ground clearance: the pickup has its head lamps at 0.42 + 0.5 =
        // 0.92 and its tail lamps at 0.96, while the lorry has 1.25 and, down at the chassis, 0.7.
        float headY = lorry ? c + 0.75f : c + (s.Style == TrafficBodyStyle.Pickup ? 0.5f : 0.36f);
        float tailY = lorry ? c + 0.2f : headY + 0.04f;
        // Lenses are 0.04 deep, so a centre 0.02 past the end face sets their backs exactly on it.
        float frontZ = l * 0.5f + 0.02f, rearZ = -l * 0.5f - 0.02f;
        var head = new Vector3(0.36f, 0.14f, 0.04f);
        var tail = new Vector3(0.3f, 0.13f, 0.04f);
        var signal = new Vector3(0.12f, 0.1f, 0.04f);
        // Runs twice, with -1 for the left and 1 for the right, and the factor mirrors each X
        // offset.
        for (int side = -1; side <= 1; side += 2)
        {
            string n = side < 0 ? "Left" : "Right";
            Lamp(root, parts, "Head Lamp " + n, CarLightType.Main, new Vector3(side * (w * 0.5f - 0.32f), headY, frontZ), head, p.HeadLens, p.HeadGlow, true);
            Lamp(root, parts, "Tail Lamp " + n, CarLightType.Main, new Vector3(side * (w * 0.5f - 0.28f), tailY, rearZ), tail, p.TailLens, p.TailGlow, true);
            // Sits 0.3 further in than the tail lamp. Measured from the side, the tail lamp ends
            // at 0.43 and this one starts at about 0.45, so the two stay apart.
            Lamp(root, parts, "Brake Lamp " + n, CarLightType.Brake, new Vector3(side * (w * 0.5f - 0.58f), tailY, rearZ), tail * 0.85f, p.BrakeLens, p.BrakeGlow, false);
            // The front and rear signals of one side share this type, so they belong to the same
            // turn direction.
            CarLightType turn = side < 0 ? CarLightType.TurnLeft : CarLightType.TurnRight;
            Lamp(root, parts, "Signal Front " + n, turn, new Vector3(side * (w * 0.5f - 0.08f), headY, frontZ), signal, p.TurnLens, p.TurnGlow, false);
            Lamp(root, parts, "Signal Rear " + n, turn, new Vector3(side * (w * 0.5f - 0.08f), tailY, rearZ), signal, p.TurnLens, p.TurnGlow, false);
        }
    }

    private static void Lamp(Transform root, MeshParts parts, string name, CarLightType type, Vector3 at, Vector3 size, Color lens,
        MaterialPropertyBlock look, bool on)
    {
        Transform marker = Node(root, name, at);
        // The lens is baked into the combined mesh and stays visible when the lamp is off. It
        // meets its marker only if MeshParts.Build is given a parent with the same origin as root.
        parts.Box(name + " Lens", size, lens, at);
        // The glow sits just proud of the lens, unlit, so it shines in the dark: a unit box scaled to the lamp, so
        // that every lamp shares one mesh and one material.
        float outward = at.Z > 0f ? 0.015f : -0.015f;
        MeshRenderer light = Box(marker, "Glow", Vector3.One, Palette.Shared.Glow, new Vector3(0f, 0f, outward));
        // A little larger across than the lens but equally deep, so with the outward shift its
        // face lies 0.015 in front of the lens.
        light.Transform.LocalScale = size + new Vector3(0.01f, 0.01f, 0f);
        light.SetPropertyBlock(look);
        light.GameObject.SetActive(on);
        // The component goes on the marker and not on the glow, so it stays on an active object
        // while the glow is switched off.
        CarLight carLight = marker.GameObject.AddComponent<CarLight>();
        carLight.lightObject = light.GameObject;
        carLight.carLightType = type;
    }
}
