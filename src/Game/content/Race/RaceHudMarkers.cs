/*
 * Builds a UI flag and two mesh gantries as object trees and returns their roots. A caller makes
 * the inactive holder first and hands it to Checkpoint and Finish; both start from Gantry for the
 * posts and beam, hang their own banner on that beam and end with Label above it. Block makes the
 * box parts and Lit their materials. Nothing is cached, so a second call builds a second set with
 * new materials.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>
/// The templates the mission logic copies: the small flag on the progress bar, and the two gantries over the road
/// (an orange checkpoint arch and a chequered finish arch). The gantries span the road along their local x; the
/// copies are turned a quarter about the vertical to stand across it. They rest under an inactive holder.
/// </summary>
internal static class RaceHudMarkers
{
    public const string HolderName = "HudTemplates";

    /// <summary>
    /// The posts stand at x = -10.5 and 10.5. Banners are 2 * 10.5 - 0.4 = 20.6 wide, so their ends
    /// reach 0.025 into the 0.45 thick posts and leave no gap.
    /// </summary>
    private const float HalfSpan = 10.5f;
    private const float PostHeight = 7f;
    /// <summary>
    /// The banner hangs down from the post tops, from y = 7 to 5.6; a larger value lowers the
    /// clearance under the arch.
    /// </summary>
    private const float BeamHeight = 1.4f;
    private static readonly Color Steel = new(0.30f, 0.32f, 0.36f);
    private static readonly Color Banner = new(0.96f, 0.48f, 0.10f);
    private static readonly Color Stripe = new(1f, 0.95f, 0.85f);
    private static readonly Color Dark = new(0.06f, 0.06f, 0.07f);

    /// <summary>An inactive holder for the templates, so that they stay out of the race until copied.</summary>
    public static Transform Holder()
    {
        var holder = new GameObject(HolderName);
        // Only the holder is switched off. The templates keep their own active flags, so a copy
        // under an active parent shows without another switch.
        holder.SetActive(false);
        return holder.Transform;
    }

    /// <summary>A chequered pennant on a pole, 26 x 34, its foot at its pivot (the bar's line).</summary>
    public static GameObject Flag(Component parent)
    {
        RectTransform root = Widgets.Node(parent, "Flag");
        root.Place(Anchors.Left, Vector2.Zero, new Vector2(26f, 34f));
        // The pivot lies 2.6 units in from the left, at the pole, so moving the flag moves its
        // foot rather than its centre.
        root.Pivot = new Vector2(0.1f, 0f);
        Image pole = Widgets.Image(root, "Pole", Color.White, 1.5f);
        pole.RectTransform.SetAnchors(new Vector2(0f, 0f), new Vector2(0f, 1f));
        pole.RectTransform.Pivot = new Vector2(0f, 0.5f);
        // The anchors stretch the pole over the parent's height, so a zero y here means full
        // height, with a fixed width of 3.
        pole.RectTransform.SizeDelta = new Vector2(3f, 0f);
        pole.RectTransform.AnchoredPosition = Vector2.Zero;
        Image cloth = Widgets.Image(root, "Cloth", Color.White, 2f);
        cloth.RectTransform.Place(Anchors.TopLeft, new Vector2(3f, 0f), new Vector2(22f, 16f));
        // Two rows of three cells, each 22 / 3 by 8. Dark squares go where x + y is even, (0,0),
        // (2,0) and (1,1), and the white cloth shows through elsewhere. Rows step down, hence the
        // minus on y.
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 3; x++)
                if ((x + y) % 2 == 0)
                    Widgets.Image(cloth, "Square", Dark).RectTransform.Place(Anchors.TopLeft, new Vector2(x * 22f / 3f, -y * 8f), new Vector2(22f / 3f, 8f));
        return root.GameObject;
    }

    public static GameObject Checkpoint(Transform holder)
    {
        GameObject gantry = Gantry(holder, "Checkpoint3D", out Transform beam);
        Material banner = Lit("CheckpointBanner", Banner, 0.35f);
        Material stripe = Lit("CheckpointStripe", Stripe, 0.5f);
        Block(beam, "Banner", new Vector3(2f * HalfSpan - 0.4f, BeamHeight, 0.5f), Vector3.Zero, banner);
        for (int i = 0; i < 9; i++)
        {
            // Nine stripes, 2 apart, run from x = -8 to x = 8, symmetric about the beam's centre.
            float x = -HalfSpan + 2.5f + i * 2f;
            // At 0.56 deep against the banner's 0.5, a stripe stands out 0.03 on both faces; equal
            // depths would make the surfaces flicker.
            Block(beam, "Chevron", new Vector3(0.5f, BeamHeight * 0.7f, 0.56f), new Vector3(x, 0f, 0f), stripe)
                .Transform.LocalRotation = Mathx.Euler(0f, 0f, 30f);
        }
        Label(beam, "CHECKPOINT", new Color(1f, 1f, 1f));
        return gantry;
    }

    public static GameObject Finish(Transform holder)
    {
        GameObject gantry = Gantry(holder, "Finish3D", out Transform beam);
        Material white = Lit("FinishWhite", Color.White, 0.4f);
        Material black = Lit("FinishBlack", Dark, 0f);
        const int columns = 20, rows = 3;
        // 20.6 / 20 = 1.03 wide by 1.4 / 3, about 0.47, high: the squares tile the same area as
        // the checkpoint's banner.
        float cell = (2f * HalfSpan - 0.4f) / columns;
        float rowHeight = BeamHeight / rows;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                // The half steps give cell centres, since a block is placed by its middle: the
                // first column sits at -10.3 + 0.515 = -9.785, the last at 9.785.
                Vector3 at = new(-HalfSpan + 0.2f + (c + 0.5f) * cell, -BeamHeight * 0.5f + (r + 0.5f) * rowHeight, 0f);
                Block(beam, "Square", new Vector3(cell, rowHeight, 0.5f), at, (r + c) % 2 == 0 ? white : black);
            }
        Label(beam, "FINISH", new Color(1f, 0.85f, 0.25f));
        return gantry;
    }

    // Two posts with feet and a beam across at the top; the beam's centre is returned for the banner.
    private static GameObject Gantry(Transform holder, string name, out Transform beam)
    {
        var root = new GameObject(name);
        root.Transform.SetParent(holder, false);
        Material steel = Lit("GantrySteel", Steel, 0f);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float x = side * HalfSpan;
            Block(root.Transform, "Post", new Vector3(0.45f, PostHeight, 0.45f), new Vector3(x, PostHeight * 0.5f, 0f), steel);
            Block(root.Transform, "Foot", new Vector3(1.1f, 0.3f, 1.1f), new Vector3(x, 0.15f, 0f), steel);
        }
        var top = new GameObject("Beam");
        top.Transform.SetParent(root.Transform, false);
        // The beam's origin is the banner's middle, y = 7 - 0.7 = 6.3, so banner parts and label
        // are placed relative to that point.
        top.Transform.LocalPosition = new Vector3(0f, PostHeight - BeamHeight * 0.5f, 0f);
        // The truss is 21.45 long, flush with the posts' outer faces, and rests on the banner's
        // top edge.
        Block(top.Transform, "Truss", new Vector3(2f * HalfSpan + 0.45f, 0.25f, 0.6f), new Vector3(0f, BeamHeight * 0.5f + 0.12f, 0f), steel);
        beam = top.Transform;
        return root;
    }

    private static void Label(Transform beam, string text, Color color)
    {
        var go = new GameObject("Label");
        go.Transform.SetParent(beam, false);
        go.Transform.LocalPosition = new Vector3(0f, BeamHeight * 0.5f + 0.8f, 0f);
        WorldLabel label = go.AddComponent<WorldLabel>();
        label.Value = text;
        label.WorldHeight = 0.9f;
        label.Label.FontStyle = FontStyle.Bold;
        label.Color = color;
    }

    /// <summary>
    /// A glow of 0 leaves the emission at the material's default; otherwise the emission is the
    /// colour scaled by it, as 0.96 red at 0.35 gives 0.336.
    /// </summary>
    private static Material Lit(string name, Color color, float glow)
    {
        var material = new Material(name, color);
        if (glow > 0f) material.EmissionColor = new Color(color.R * glow, color.G * glow, color.B * glow);
        return material;
    }

    /// <summary>
    /// Adds only a renderer, no collider. The material is shared between blocks, so changing it on
    /// one recolours the others that use it.
    /// </summary>
    private static GameObject Block(Transform parent, string name, Vector3 size, Vector3 at, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(size);
        r.SharedMaterial = material;
        return go;
    }
}
