/*
 * Registers two builder callbacks as templates, each returning a root object with its parts as
 * children. Parts are placed in the hall's own coordinates, so a root must stay at the origin,
 * unrotated, to line up with the walls. Both builders derive a depth z from GarageScene.HallBack
 * and step forward from it in small amounts, so that thin layers do not share a face. Materials
 * are made once per build and shared among the parts.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Screens;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Content;

/// <summary>
/// The hall's two dressings under "Prefabs/Garages/": the default workshop (pegboard walls, tyre racks, light strips)
/// and the industrial one (brick, steel beams, warm lamps).
/// </summary>
public static class GarageSceneries
{
    public const string Default = "GarageDefault";
    public const string Industrial = "GarageIndustrial";

    public static void Register()
    {
        // The constant serves as the last part of the template path and as the name of the root
        // object.
        Resources.RegisterTemplate(GarageAsset.TemplatePath + Default, BuildDefault);
        Resources.RegisterTemplate(GarageAsset.TemplatePath + Industrial, BuildIndustrial);
    }

    private static GameObject BuildDefault()
    {
        var root = new GameObject(Default);
        var board = new Material("Pegboard", new Color(0.55f, 0.47f, 0.36f));
        var hole = new Material("Pegboard Hole", new Color(0.22f, 0.19f, 0.15f));
        var strip = new Material("Light Strip", new Color(0.9f, 0.95f, 1f)) { EmissionColor = new Color(0.85f, 0.92f, 1f) };
        var rubber = new Material("Tyre", new Color(0.07f, 0.07f, 0.08f));
        var rack = new Material("Rack Steel", new Color(0.75f, 0.20f, 0.12f));
        var bench = new Material("Bench Top", new Color(0.36f, 0.26f, 0.18f));
        // At 5.48, half a panel's 0.04 depth in front of the wall face at 5.5, so the panels'
        // backs touch the wall.
        float z = GarageScene.HallBack - 0.02f;
        // Pegboard panels along the back wall with a row of holes, broken by the lit showroom bay behind the bike.
        for (int i = -4; i <= 4; i++)
        {
            if (i == 0) continue;
            // Panels 4.6 wide at steps of 5.2 leave gaps of 0.6. The nearest ones start at x = 2.9
            // on either side, clear of the bay frame at 2.6.
            float x = i * 5.2f;
            // The panel covers heights 1.0 to 3.4. The five hole rows, at 1.35 to 3.03, are single
            // dark strips rather than separate holes, set just in front of its face.
            GarageScene.Place(root, "Pegboard " + i, MeshBuilder.Box(new Vector3(4.6f, 2.4f, 0.04f)), board, new Vector3(x, 2.2f, z));
            for (int h = 0; h < 5; h++)
                GarageScene.Place(root, "Holes " + i + "_" + h, MeshBuilder.Box(new Vector3(4.2f, 0.05f, 0.01f)), hole, new Vector3(x, 1.35f + h * 0.42f, z - 0.03f));
        }
        // The showroom bay behind the bike: a lit frame.
        GarageScene.Place(root, "Bay Top", MeshBuilder.Box(new Vector3(5.2f, 0.08f, 0.05f)), strip, new Vector3(0f, 4.1f, z - 0.02f));
        // The uprights run from height 0.2 to 4.1, where they meet the middle of the top bar;
        // their x matches its ends.
        GarageScene.Place(root, "Bay Left", MeshBuilder.Box(new Vector3(0.08f, 3.9f, 0.05f)), strip, new Vector3(-2.6f, 2.15f, z - 0.02f));
        GarageScene.Place(root, "Bay Right", MeshBuilder.Box(new Vector3(0.08f, 3.9f, 0.05f)), strip, new Vector3(2.6f, 2.15f, z - 0.02f));
        // Ceiling light strips along the hall.
        for (int i = -2; i <= 2; i++)
            GarageScene.Place(root, "Ceiling Strip " + i, MeshBuilder.Box(new Vector3(12f, 0.05f, 0.18f)), strip, new Vector3(i * 16f, GarageScene.HallHeight - 0.12f, 2.2f));
        // Tyre racks at both sides of the bay.
        foreach (float x in new[] { -4.6f, 4.6f })
        {
            // Shelves, bench and cabinet have their backs at z = 5.43, just in front of the hole
            // strips at 5.445. A deeper piece needs a larger offset from z.
            GarageScene.Place(root, "Rack Frame " + x, MeshBuilder.Box(new Vector3(1.6f, 0.06f, 0.6f)), rack, new Vector3(x, 1.6f, z - 0.35f));
            GarageScene.Place(root, "Rack Base " + x, MeshBuilder.Box(new Vector3(1.6f, 0.06f, 0.6f)), rack, new Vector3(x, 0.35f, z - 0.35f));
            for (int t = 0; t < 3; t++)
            {
                // Three tyres per shelf, 0.5 apart: for x = 4.6 they stand at 4.1, 4.6 and 5.1,
                // within the shelf's 3.8 to 5.4.
                GameObject tyre = Tyre(root, rubber, new Vector3(x - 0.5f + t * 0.5f, 1.98f, z - 0.35f));
                // The cylinder's axis is vertical as built; a quarter turn about z lays it along
                // x, so the tyre stands on its tread.
                tyre.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
                GameObject low = Tyre(root, rubber, new Vector3(x - 0.5f + t * 0.5f, 0.73f, z - 0.35f));
                low.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
            }
        }
        // Bench and cabinet are placed at half their height, which puts them on the floor.
        GarageScene.Place(root, "Workbench", MeshBuilder.Box(new Vector3(3f, 0.9f, 0.8f)), bench, new Vector3(-9f, 0.45f, z - 0.45f));
        GarageScene.Place(root, "Tool Cabinet", MeshBuilder.Box(new Vector3(1.2f, 1.5f, 0.6f)), rack, new Vector3(9f, 0.75f, z - 0.35f));
        return root;
    }

    private static GameObject BuildIndustrial()
    {
        var root = new GameObject(Industrial);
        var brick = new Material("Brick", new Color(0.45f, 0.20f, 0.14f));
        var mortar = new Material("Mortar", new Color(0.30f, 0.27f, 0.25f));
        var steel = new Material("Steel Beam", new Color(0.28f, 0.30f, 0.33f));
        var lamp = new Material("Warm Lamp", new Color(1f, 0.8f, 0.5f)) { EmissionColor = new Color(1f, 0.62f, 0.25f) };
        var shade = new Material("Lamp Shade", new Color(0.15f, 0.25f, 0.20f));
        float z = GarageScene.HallBack - 0.02f;
        // Covers the hall's plain back wall along its full length and height; the mortar strips
        // lie on its front face, at z = 5.455.
        GarageScene.Place(root, "Brick Wall", MeshBuilder.Box(new Vector3(GarageScene.HallLength, GarageScene.HallHeight, 0.05f)), brick,
            new Vector3(0f, GarageScene.HallHeight * 0.5f, z));
        // Twenty joints 0.3 apart run from 0.3 to 6.0, which matches the present HallHeight. The
        // count does not follow that constant, so a taller hall would need more rows.
        for (int row = 0; row < 20; row++)
            GarageScene.Place(root, "Mortar " + row, MeshBuilder.Box(new Vector3(GarageScene.HallLength, 0.025f, 0.01f)), mortar,
                new Vector3(0f, 0.3f + row * 0.3f, z - 0.03f));
        // Steel columns and a beam along the ceiling.
        for (int i = -5; i <= 5; i++)
            GarageScene.Place(root, "Column " + i, MeshBuilder.Box(new Vector3(0.3f, GarageScene.HallHeight, 0.3f)), steel,
                new Vector3(i * 8.6f + 4.3f, GarageScene.HallHeight * 0.5f, z - 0.2f));
        // Spans heights 5.4 to 5.8 at z = 2.5. The pendants use the same z, so the two must move
        // together.
        GarageScene.Place(root, "Beam", MeshBuilder.Box(new Vector3(GarageScene.HallLength, 0.4f, 0.3f)), steel,
            new Vector3(0f, GarageScene.HallHeight - 0.4f, 2.5f));
        // Warm pendant lamps over the row.
        for (int i = -3; i <= 3; i++)
        {
            var pendant = new GameObject("Pendant " + i);
            pendant.Transform.SetParent(root.Transform, false);
            // Pendants are 4.3 apart, half the slot spacing, and reach x = -12.9 and 12.9.
            pendant.Transform.LocalPosition = new Vector3(i * 4.3f, 4.4f, 2.5f);
            // The cord runs from the shade at 4.4 up to 5.6, ending inside the beam.
            GarageScene.Place(pendant, "Cord", MeshBuilder.Box(new Vector3(0.02f, 1.2f, 0.02f)), steel, new Vector3(0f, 0.6f, 0f));
            GarageScene.Place(pendant, "Shade", MeshBuilder.Cylinder(0.35f, 0.2f, 16), shade, Vector3.Zero);
            // The bulb reaches 0.24 below the pendant's origin and the shade only 0.1, so it shows
            // underneath. It glows by its material's emission alone; no Light is added.
            GarageScene.Place(pendant, "Bulb", MeshBuilder.Sphere(0.12f, 10, 8), lamp, new Vector3(0f, -0.12f, 0f));
        }
        return root;
    }

    /// <summary>
    /// Does the same steps as GarageScene.Place but returns the object, because the caller still
    /// has to turn it.
    /// </summary>
    private static GameObject Tyre(GameObject parent, Material rubber, Vector3 position)
    {
        var go = new GameObject("Tyre");
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = position;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Cylinder(0.3f, 0.18f, 18);
        r.SharedMaterial = rubber;
        return go;
    }
}
