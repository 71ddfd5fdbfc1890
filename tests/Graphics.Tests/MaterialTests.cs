/*
 * Checks how materials store values and how a renderer settles what a sub-mesh looks like. Most
 * tests make a renderer with MakeRenderer, change its materials, property blocks or colour
 * override, and read the outcome through ColorOf and EmissionOf, which ask the renderer for the
 * final look. Sharing is the recurring theme: a change made for one renderer, slot or copy must
 * not show up in another. Others cover shader properties and the registry of live renderers.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.Graphics.Tests;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// the engine state they reset is static.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class MaterialTests
{
    /// <summary>
    /// Runs before each test; the renderer counts further down depend on starting with an empty
    /// registry.
    /// </summary>
    public MaterialTests() => EngineRuntime.Reset();

    /// <summary>
    /// The materials become the renderer's slots in the order given, and there may be fewer of them
    /// than the mesh has sub-meshes.
    /// </summary>
    private static MeshRenderer MakeRenderer(Mesh mesh, params Material[] materials)
    {
        var go = new GameObject("car");
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterials = materials;
        return r;
    }

    /// <summary>
    /// Takes the same two steps as drawing: DrawMaterial picks the slot's material, then Look lays
    /// the property blocks and colour override over it. Reading the material's own colour would
    /// miss those layers.
    /// </summary>
    private static Vector4 ColorOf(MeshRenderer r, int subMesh)
    {
        r.Look(subMesh, r.DrawMaterial(subMesh), out Vector4 color, out _, out _);
        return color;
    }

    private static Vector4 EmissionOf(MeshRenderer r, int subMesh)
    {
        r.Look(subMesh, r.DrawMaterial(subMesh), out _, out Vector4 emission, out _);
        return emission;
    }

    [Theory]
    [InlineData("Throttlevale/Lit", "_Color", true)]
    [InlineData("Throttlevale/Lit", "_EmissionColor", true)]
    [InlineData("Throttlevale/Lit", "_ReflectionTex", false)]
    [InlineData("Throttlevale/Reflective Floor", "_ReflectionTex", true)]
    [InlineData("Throttlevale/Reflective Floor", "_MainTex", true)]
    [InlineData("Throttlevale/Unlit", "_EmissionColor", false)]
    public void PropertiesBelongToTheirShader(string shader, string property, bool has)
    {
        // The exclamation mark only quiets the compiler's null warning; a name that Find does not
        // know would still fail the test.
        var material = new Material(Shader.Find(shader)!);
        Assert.Equal(has, material.HasProperty(property));
    }

    [Fact]
    public void ValuesAreKeptByNameAndType()
    {
        var material = new Material("Clouds");
        var noise = new Texture2D(4, 4);

        material.SetFloat("_CloudThickness", 0.7f);
        material.SetVector("_Offset", new Vector4(1f, 2f, 3f, 4f));
        material.SetColor("_cloudColorLight", Color.Yellow);
        material.SetTexture("_MainTex", noise);
        material.MainTextureOffset = new Vector2(0.25f, 0.5f);

        Assert.Equal(0.7f, material.GetFloat("_CloudThickness"));
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), material.GetVector("_Offset"));
        Assert.Equal(Color.Yellow, material.GetColor("_cloudColorLight"));
        Assert.Same(noise, material.MainTexture);
        // The offset lands in the last two components of _MainTex_ST. The first two hold the
        // scale, which stays at 1 because only the offset was set.
        Assert.Equal(new Vector4(1f, 1f, 0.25f, 0.5f), material.GetVector("_MainTex_ST"));
        // Values that were not set read as defaults: white, black emission and 0.
        Assert.Equal((Color.White, Color.Black, 0f), (material.Color, material.EmissionColor, material.GetFloat("_Unset")));
    }

    [Fact]
    public void ACopyHasItsOwnValues()
    {
        var shared = new Material("Paint", Color.Red) { Transparent = true };
        var copy = new Material(shared);

        copy.Color = Color.Blue;
        copy.SetFloat("_Shine", 2f);

        // Both kinds of change are checked: overwriting a value the original has, and adding one
        // it lacks, which must still read 0 there.
        Assert.Equal((Color.Red, 0f), (shared.Color, shared.GetFloat("_Shine")));
        Assert.True(copy.Transparent);
    }

    [Fact]
    public void PropertyBlocksPaintOneSlotOfOneRenderer()
    {
        var paint = new Material("Paint", Color.White);
        var glass = new Material("Glass", Color.Black);
        MeshRenderer a = MakeRenderer(MeshBuilder.RoadStrip(2, 3f, 20f), paint, glass);
        MeshRenderer b = MakeRenderer(MeshBuilder.RoadStrip(2, 3f, 20f), paint, glass);
        var block = new MaterialPropertyBlock();

        // Reads the slot's present values into the block before changing some, the way to edit a
        // block without losing what it already held.
        a.GetPropertyBlock(block, 0);
        block.SetColor("_Color", Color.Red);
        block.SetColor("_EmissionColor", Color.Yellow);
        a.SetPropertyBlock(block, 0);
        // Changes the block after it was handed over. The slot must still show red below, so
        // SetPropertyBlock has to take a copy.
        block.SetColor("_Color", Color.Green);

        Assert.Equal(Color.Red.ToVector4(), ColorOf(a, 0));
        Assert.Equal(Color.Yellow.ToVector4(), EmissionOf(a, 0));
        Assert.Equal(Color.Black.ToVector4(), ColorOf(a, 1));
        Assert.Equal(Color.White.ToVector4(), ColorOf(b, 0));
        // Sub-meshes past the last slot take the last slot's material.
        Assert.Same(glass, a.DrawMaterial(2));
        Assert.Same(paint, a.SharedMaterial);

        var read = new MaterialPropertyBlock();
        a.GetPropertyBlock(read, 0);
        Assert.Equal(Color.Red, read.GetColor("_Color"));
        // The block still holds red from slot 0. Reading a slot that has no block must empty it,
        // or stale values would leak into the next edit.
        a.GetPropertyBlock(read, 1);
        Assert.True(read.IsEmpty);
    }

    [Fact]
    public void ASlotBlockWinsOverTheRendererBlockWhichWinsOverTheColourOverride()
    {
        MeshRenderer r = MakeRenderer(MeshBuilder.Box(Vector3.One), new Material("Paint", Color.White), new Material("Trim", Color.Gray));
        r.ColorOverride = Color.Blue;
        Assert.Equal(Color.Blue.ToVector4(), ColorOf(r, 1));

        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.Green);
        // Without a slot index the block covers the whole renderer. Slot 0 then gets its own block
        // on top, so slot 1 alone shows green.
        r.SetPropertyBlock(block);
        block.SetColor("_Color", Color.Red);
        r.SetPropertyBlock(block, 0);

        Assert.Equal((Color.Red.ToVector4(), Color.Green.ToVector4()), (ColorOf(r, 0), ColorOf(r, 1)));

        // Two ways to remove a block: null for the slot, an empty block for the renderer. With
        // both gone, the blue override shows again.
        r.SetPropertyBlock(null, 0);
        r.SetPropertyBlock(new MaterialPropertyBlock());
        Assert.False(r.HasPropertyBlock());
        Assert.Equal(Color.Blue.ToVector4(), ColorOf(r, 0));
    }

    [Fact]
    public void MaterialsAreCopiedForTheRendererOnlyWhenAskedFor()
    {
        var paint = new Material("Paint", Color.White);
        var trim = new Material("Trim", Color.Gray);
        MeshRenderer a = MakeRenderer(MeshBuilder.Box(Vector3.One), paint, trim);
        MeshRenderer b = MakeRenderer(MeshBuilder.Box(Vector3.One), paint, trim);

        // Reading Materials, unlike SharedMaterials, gives this renderer its own copies and puts
        // them in its slots.
        Material[] own = a.Materials;
        own[1].Color = Color.Red;

        Assert.NotSame(trim, own[1]);
        Assert.Same(own[1], a.GetSharedMaterial(1));
        // A second read returns the copies already made; another copy here would lose the red just
        // set.
        Assert.Same(own[1], a.Materials[1]);
        Assert.Equal(Color.Gray, trim.Color);
        Assert.Equal([paint, trim], b.SharedMaterials);

        // Assigning a shared material drops the renderer's own copy from that slot.
        a.SetSharedMaterial(1, trim);
        Assert.Same(trim, a.DrawMaterial(1));
    }

    [Fact]
    public void ACopiedRendererDrawsOnItsOwnWithItsOwnValues()
    {
        var paint = new Material("Paint", Color.White);
        MeshRenderer original = MakeRenderer(MeshBuilder.Box(Vector3.One), paint);
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.Red);
        original.SetPropertyBlock(block, 0);
        // Reading Material makes the original's own copy of paint, so the yellow does not reach
        // paint itself.
        original.Material.EmissionColor = Color.Yellow;

        GameObject copyObject = EngineObject.Instantiate(original.GameObject);
        MeshRenderer copy = copyObject.GetComponent<MeshRenderer>()!;
        // Reuses the block that painted the original; both the block and the cloned renderer must
        // be independent for the original to stay red.
        block.SetColor("_Color", Color.Blue);
        copy.SetPropertyBlock(block, 0);

        Assert.Equal(2, RenderRegistry.RendererCount);
        Assert.Equal((Color.Red.ToVector4(), Color.Blue.ToVector4()), (ColorOf(original, 0), ColorOf(copy, 0)));
        // The original's own material is shared by the copy until the copy asks for one of its own.
        Assert.Same(original.SharedMaterial, copy.SharedMaterial);
        // Must follow the sharing check above, because reading copy.Material replaces the copy's
        // slot with a material of its own.
        Assert.NotSame(original.Material, copy.Material);

        EngineObject.DestroyImmediate(original.GameObject);
        Assert.Equal(1, RenderRegistry.RendererCount);
        // The destroyed renderer leaves the registry at once, and the remaining one is then found
        // at index 0.
        Assert.Same(copy, RenderRegistry.Renderers[0]);
    }

    /// <summary>
    /// The refused names break GLSL's rules in different ways: a leading digit, the reserved gl_
    /// prefix, a reserved double underscore, and text that goes on past an identifier.
    /// </summary>
    [Theory]
    [InlineData("_Clouds", true)]
    [InlineData("_cloudColorLight", true)]
    [InlineData("9lives", false)]
    [InlineData("gl_Position", false)]
    [InlineData("a__b", false)]
    [InlineData("_Clouds; uniform x", false)]
    public void Custom_shader_properties_must_be_plain_uniform_names(string name, bool allowed)
    {
        // The property name is part of the shader name, so the cases do not register the same
        // shader twice. Registration waits until Make is called, which lets Assert.Throws catch
        // its exception.
        Shader Make() => Shader.RegisterCustom("Tests/Custom " + name, "vec4 shade() { return vec4(1.0); }", false,
            (name, ShaderPropertyType.Float));
        if (!allowed)
        {
            Assert.Throws<ArgumentException>(Make);
            return;
        }
        Shader shader = Make();
        Assert.Equal(ShaderKind.Custom, shader.Kind);
        Assert.True(new Material(shader).HasProperty(name));
    }
}
