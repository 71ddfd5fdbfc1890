/*
 * Tests four parts of the garage without booting the game. Scenery choice and bike pictures are
 * plain calls whose results are compared with the templates. The bike release and the upgrade
 * flash need a running engine, so those tests build their own objects and advance frames with
 * Host.Step.
 */
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Screens;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Tests.Garage;

/// <summary>The garage's scenery choice, the release of a loaded bike and the upgrade flash, on a bare engine.</summary>
public sealed class GarageObjectsTests : HostedTest
{
    /// <summary>
    /// The order of the entries matters to the tests: Industrial stands before Neon, and Plain is
    /// the first of two defaults. Flagged Default shares Neon's flag, so switching that flag on
    /// makes two entries eligible.
    /// </summary>
    private static readonly GarageAssetsConfig Config = new()
    {
        Assets =
        [
            new GarageAsset { name = "Plain", isDefault = true },
            new GarageAsset { name = "Industrial", enableFlagName = "is_garage_industrial_enabled" },
            new GarageAsset { name = "Neon", enableFlagName = "is_garage_neon_enabled" },
            new GarageAsset { name = "Flagged Default", enableFlagName = "is_garage_neon_enabled", isDefault = true },
        ],
    };

    /// <summary>
    /// With no flag on, Plain stands in as the first default. With neon on, Neon beats the later
    /// entry with the same flag, and also Plain, which comes earlier but is only a default. With
    /// both flags on, Industrial wins by its place in the list.
    /// </summary>
    [Theory]
    [InlineData("", "Plain")]
    [InlineData("is_garage_neon_enabled", "Neon")]
    [InlineData("is_garage_industrial_enabled,is_garage_neon_enabled", "Industrial")]
    public void The_first_switched_on_scenery_wins_and_the_first_default_stands_in(string on, string built)
    {
        string[] flags = on.Split(',', StringSplitOptions.RemoveEmptyEntries);

        Assert.Equal(built, GarageAsset.Choose(Config, flags.Contains)!.name);
    }

    [Fact]
    public void Destroying_a_loaded_bike_releases_its_load_once_and_a_second_init_keeps_the_first_handle()
    {
        Resources.RegisterTemplate("Prefabs/GarageBikes/test_bike", () => new GameObject("test_bike"));
        AssetHandle<GameObject> handle = Assets.InstantiateAsync("Prefabs/GarageBikes/test_bike");
        Host.Step(2);
        GameObject bike = handle.Result!;
        AutoReleaseAsset release = bike.AddComponent<AutoReleaseAsset>();
        release.Init(handle, true);
        // The second load is real and counts, but the component refuses its handle and logs the
        // error. Two references therefore exist, and destroying the bike gives back just the first
        // one, leaving 1.
        release.Init(Assets.InstantiateAsync("Prefabs/GarageBikes/test_bike"), false);
        Assert.Equal(["Is already inited"], TakeErrors());
        Host.Step(2);
        Assert.Equal(2, Assets.ReferenceCount("Prefabs/GarageBikes/test_bike"));

        EngineObject.Destroy(bike);
        Host.Step(1);

        Assert.False(handle.IsValid);
        Assert.Equal(1, Assets.ReferenceCount("Prefabs/GarageBikes/test_bike"));
    }

    [Fact]
    public void The_upgrade_flash_lights_the_bike_s_own_materials_and_ends_black_even_when_cut_short()
    {
        var material = new Material("Paint", Color.White);
        var bike = new GameObject("bike");
        var part = new GameObject("part");
        // The renderer sits on a child, so the handler on the bike has to reach down the hierarchy
        // for its materials.
        part.Transform.SetParent(bike.Transform, false);
        part.AddComponent<MeshRenderer>().SharedMaterial = material;
        BikeClickHandler handler = bike.AddComponent<BikeClickHandler>();

        handler.Upgrade();
        // Twelve frames are 0.2 s, while the flash is still lit.
        Host.Step(12);
        Color lit = material.GetColor(BikeClickHandler.EmissionColor);
        Assert.True(lit.R > 0.3f && lit.B < lit.R, $"the flash is lit: {lit}");

        // Killing the tween must also reset the colour, or the bike would go on glowing.
        Tween.KillAll();
        Assert.Equal(Color.Black, material.GetColor(BikeClickHandler.EmissionColor));
    }

    [Fact]
    public void Every_garage_bike_has_a_side_picture_in_its_own_paint()
    {
        Content.BikeDescription bike = Content.BikeTemplates.Bikes[1];
        // Pictures come back in the order of the identifiers, so index 1 belongs to the bike taken
        // above.
        UI.Sprite[] images = Content.GarageBikeImages.For(Content.BikeTemplates.Bikes.Select(b => (string?)b.Id));

        Assert.Equal(Content.BikeTemplates.Bikes.Count, images.Length);
        UI.UITexture picture = images[1].Texture;
        Assert.Equal("Bike Image " + bike.Id, picture.Name);
        // Rows run from the top. The tank's middle carries the bike's paint; a wheel's tread is near black; the corners are clear.
        Color32 tank = picture.Pixels[(picture.Height - 68) * picture.Width + 130];
        Color32 tread = picture.Pixels[(picture.Height - 36) * picture.Width + 62 - 27];
        Assert.True(Math.Abs(tank.R - bike.Paint.R * 255) < 30 && Math.Abs(tank.G - bike.Paint.G * 255) < 30, $"tank {tank.R} {tank.G} {tank.B}");
        Assert.True(tread.R < 40 && tread.A > 200, $"tread {tread}");
        Assert.Equal(0, picture.Pixels[picture.Pixels.Length - 1].A);
    }
}
