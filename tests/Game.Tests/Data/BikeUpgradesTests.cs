/*
 * Checks how bike upgrades, the selected bike and the garage list are kept in Prefs. The upgrade
 * tests run once per Kind, a record that carries the keys and accessors of power, speed or brakes,
 * so one test body covers all three. Holder and Service set up a BikeUpgradeService over a garage
 * asset, and NextLaunch stands between saving and reading with new objects. The rule behind most
 * upgrade tests is that settings count until a kind is bought for a bike; from then on the stored
 * value and its frozen maximum do.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Vehicle;

namespace Throttlevale.Game.Tests.Data;

public sealed class BikeUpgradesTests : GameDataTest
{
    /// <summary>One upgrade kind: its preference keys and the service's members for it.</summary>
    public sealed record Kind(
        string Name,
        string ValueKey,
        string MaxKey,
        Func<BikeUpgradeConfig, (float value, float max)> Settings,
        Action<BikeUpgradeConfig, float, float> SetSettings,
        Func<BikeUpgradeService, string, float> Get,
        Func<BikeUpgradeService, string, float> GetMax,
        Action<BikeUpgradeService, string, float> Set,
        float MaxWithoutSettings)
    {
        /// <summary>
        /// Gives the test runner a short case name instead of the record's full list of keys and
        /// delegates.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Power falls back to a maximum of 0 where the other two kinds use 100, which is why the
    /// fallback is part of the record.
    /// </summary>
    private static readonly Kind Power = new("power", "BikeUp.Power.", "BikeUp.Power.Max.",
        c => (c.power.value, c.power.max), (c, v, m) => { c.power.value = v; c.power.max = m; },
        (s, id) => s.GetBikeUpgradePower(id), (s, id) => s.GetBikeUpgradePowerMax(id), (s, id, v) => s.SetBikeUpgradePower(id, v), 0f);

    private static readonly Kind Speed = new("speed", "BikeUp.Speed.", "BikeUp.Speed.Max.",
        c => (c.speed.value, c.speed.max), (c, v, m) => { c.speed.value = v; c.speed.max = m; },
        (s, id) => s.GetBikeUpgradeSpeed(id), (s, id) => s.GetBikeUpgradeSpeedMax(id), (s, id, v) => s.SetBikeUpgradeSpeed(id, v), 100f);

    private static readonly Kind Brakes = new("brakes", "BikeUp.Brakes.", "BikeUp.Brakes.Max.",
        c => (c.brakes.value, c.brakes.max), (c, v, m) => { c.brakes.value = v; c.brakes.max = m; },
        (s, id) => s.GetBikeUpgradeBrakes(id), (s, id) => s.GetBikeUpgradeBrakesMax(id), (s, id, v) => s.SetBikeUpgradeBrakes(id, v), 100f);

    public static TheoryData<Kind> Kinds => new() { Power, Speed, Brakes };

    /// <summary>A garage asset with these bikes; bike k gets settings k (by its id) while there are settings.</summary>
    private static GarageBikesHolder Holder(string[] bikeIds, params BikeUpgradeConfig[] settings) => new()
    {
        garageBikesDataModel = new GarageBikesDataModel
        {
            garageBikes = bikeIds.Select(id => new GarageBike { id = id, name = id.ToUpperInvariant(), isLocked = true, cost = 100 }).ToArray(),
        },
        bikeUpgrades = new BikeUpgradesAsset { bikeConfigs = settings.Select((s, k) => new BikeUpgradeConfigAsset(s, bikeIds[k])).ToArray() },
    };

    /// <summary>
    /// Sets only the given kind and leaves the other two at their defaults, so a service that mixed
    /// up the kinds would return the wrong numbers.
    /// </summary>
    private static BikeUpgradeConfig Settings(Kind kind, float value, float max)
    {
        var config = new BikeUpgradeConfig();
        kind.SetSettings(config, value, max);
        return config;
    }

    /// <summary>
    /// Init is handed the holder itself, so tests can go on changing its setting objects afterwards
    /// and see what the service makes of it.
    /// </summary>
    private static BikeUpgradeService Service(GarageBikesHolder holder)
    {
        var service = new BikeUpgradeService();
        service.Init(holder);
        return service;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Before_a_purchase_the_settings_give_value_and_maximum(Kind kind)
    {
        BikeUpgradeService service = Service(Holder(["bike_1"], Settings(kind, 10f, 100f)));

        Assert.Equal((10f, 100f), (kind.Get(service, "bike_1"), kind.GetMax(service, "bike_1")));
        // Reading must not store anything. If it did, the maximum would be frozen before the
        // player had bought anything.
        Assert.False(Prefs.HasKey(kind.MaxKey + "bike_1"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_bike_without_settings_reads_value_0_and_the_kinds_fallback_maximum(Kind kind)
    {
        // Three bikes, two settings: the third gets none; an unknown id is treated the same.
        BikeUpgradeService service = Service(Holder(["a", "b", "c"], Settings(kind, 10f, 150f), Settings(kind, 20f, 150f)));

        foreach (string id in new[] { "c", "unknown" })
            Assert.Equal((0f, kind.MaxWithoutSettings), (kind.Get(service, id), kind.GetMax(service, id)));
        // Confirms that settings are matched by bike: the second bike gets the second entry, while
        // the third finds none.
        Assert.Equal(20f, kind.Get(service, "b"));
    }

    /// <summary>
    /// The maximum is written with the first purchase only. Here 100 is stored at the first Set,
    /// the settings then rise to 150, and the second Set changes the value to 30 but leaves the 100
    /// alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_first_purchase_freezes_the_maximum_against_later_settings(Kind kind)
    {
        BikeUpgradeConfig settings = Settings(kind, 10f, 100f);
        BikeUpgradeService service = Service(Holder(["bike_1"], settings));

        kind.Set(service, "bike_1", 20f);
        kind.SetSettings(settings, 50f, 150f);
        kind.Set(service, "bike_1", 30f);

        // Reads the preference directly, to tell a stored maximum from one the service merely
        // remembers.
        Assert.Equal(100f, Prefs.GetFloat(kind.MaxKey + "bike_1"));
        Assert.Equal((30f, 100f), (kind.Get(service, "bike_1"), kind.GetMax(service, "bike_1")));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Settings_overwritten_before_the_first_purchase_are_seen_by_the_service(Kind kind)
    {
        // The garage set-up writes remote values into the same setting objects the service holds.
        BikeUpgradeConfig settings = Settings(kind, 10f, 100f);
        BikeUpgradeService service = Service(Holder(["bike_1"], settings));

        // No new Init follows this change, so the service has to look at the setting object on
        // each read. A copy made in Init would still answer 10 and 100.
        kind.SetSettings(settings, 15f, 120f);
        Assert.Equal((15f, 120f), (kind.Get(service, "bike_1"), kind.GetMax(service, "bike_1")));

        // The maximum frozen now is the overwritten 120, because the settings are read at the time
        // of purchase.
        kind.Set(service, "bike_1", 40f);
        Assert.Equal(120f, Prefs.GetFloat(kind.MaxKey + "bike_1"));
    }

    [Fact]
    public void Purchases_reload_at_the_next_launch_for_their_bike_only()
    {
        // A function rather than a shared object, so each bike gets settings of its own and a
        // change to one can't leak into the other.
        BikeUpgradeConfig Three() => new()
        {
            power = { value = 10f, max = 100f },
            speed = { value = 5f, max = 80f },
            brakes = { value = 1f, max = 60f },
        };
        BikeUpgradeService first = Service(Holder(["bike_1", "bike_2"], Three(), Three()));
        // Each bike buys different kinds, which leaves both bought and unbought ones to compare
        // after the restart.
        first.SetBikeUpgradePower("bike_1", 30f);
        first.SetBikeUpgradeSpeed("bike_1", 25f);
        first.SetBikeUpgradeBrakes("bike_2", 12.5f);

        // What follows may rely only on what reached Prefs; the first service is not used again.
        NextLaunch();
        // The new run's settings start higher; bought kinds keep their values and frozen maxima.
        BikeUpgradeConfig Raised() => new()
        {
            power = { value = 50f, max = 200f },
            speed = { value = 50f, max = 200f },
            brakes = { value = 50f, max = 200f },
        };
        BikeUpgradeService next = Service(Holder(["bike_1", "bike_2"], Raised(), Raised()));

        // Bought kinds keep both numbers from the first run, here 30 of 100, although the new
        // settings say 50 of 200.
        Assert.Equal((30f, 100f), (next.GetBikeUpgradePower("bike_1"), next.GetBikeUpgradePowerMax("bike_1")));
        Assert.Equal((25f, 80f), (next.GetBikeUpgradeSpeed("bike_1"), next.GetBikeUpgradeSpeedMax("bike_1")));
        // Brakes were bought for bike_2 only, so bike_1 still follows the new settings. The same
        // holds for the power of bike_2 below.
        Assert.Equal((50f, 200f), (next.GetBikeUpgradeBrakes("bike_1"), next.GetBikeUpgradeBrakesMax("bike_1")));
        Assert.Equal((12.5f, 60f), (next.GetBikeUpgradeBrakes("bike_2"), next.GetBikeUpgradeBrakesMax("bike_2")));
        Assert.Equal((50f, 200f), (next.GetBikeUpgradePower("bike_2"), next.GetBikeUpgradePowerMax("bike_2")));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Buying_for_a_bike_without_settings_freezes_the_fallback_maximum(Kind kind)
    {
        // The holder lists the bike but has no settings for it, so there is nothing but the
        // fallback to freeze.
        BikeUpgradeService service = Service(Holder(["bike_1"]));

        kind.Set(service, "bike_1", 5f);

        // The default of -1 tells a missing key from a stored 0, which is the maximum expected for
        // power.
        Assert.Equal(kind.MaxWithoutSettings, Prefs.GetFloat(kind.MaxKey + "bike_1", -1f));
        Assert.Equal(5f, Prefs.GetFloat(kind.ValueKey + "bike_1"));
    }

    [Fact]
    public void Init_without_a_garage_asset_leaves_every_bike_on_the_fallbacks()
    {
        var service = new BikeUpgradeService();
        // A null asset is accepted and acts like one without settings, so the getters can still be
        // called.
        service.Init(null);

        Assert.Equal((0f, 0f, 100f, 100f),
            (service.GetBikeUpgradePower("bike_1"), service.GetBikeUpgradePowerMax("bike_1"),
                service.GetBikeUpgradeSpeedMax("bike_1"), service.GetBikeUpgradeBrakesMax("bike_1")));
    }

    /// <summary>Selections in order, whether "MainPlayer.BikeWasChanged" is then 1, and the stored selection.</summary>
    public static TheoryData<int[], bool, int> Selections => new()
    {
        { [0], false, 0 },
        { [0, 0], false, 0 },
        { [2], true, 2 },
        { [2, 0], true, 0 },
        { [0, 1, 0], true, 0 },
    };

    /// <summary>
    /// The change flag is set by the first move away from bike 0 and then stays. Selecting 2 and
    /// then 0 ends with index 0 stored but the flag still 1, while selecting 0 twice never writes
    /// it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Selections))]
    public void Selecting_a_bike_stores_it_and_remembers_a_change_from_the_first(int[] selections, bool changed, int stored)
    {
        var model = new BikesGarageModel();
        foreach (int index in selections) model.SaveSelectedBikeIndex(index);

        // The flag is expected to be absent, not 0, when nothing changed; the default of -1 makes
        // that visible.
        Assert.Equal(changed ? 1 : -1, Prefs.GetInt("MainPlayer.BikeWasChanged", -1));
        Assert.Equal(stored, Prefs.GetInt("Garage.SelectedBike", -1));
        Assert.Equal(stored, model.SelectedBikeIndex);
    }

    [Fact]
    public void The_selected_bike_comes_back_at_the_next_launch()
    {
        // Starts from an index that was never saved, to show that loading replaces what is in
        // memory. With no stored selection the result is 0, and that 0 is also written back.
        var fresh = new BikesGarageModel { SelectedBikeIndex = 5 };
        fresh.GetSelectedBikeIndex();
        Assert.Equal(0, fresh.SelectedBikeIndex);
        Assert.Equal(0, Prefs.GetInt("Garage.SelectedBike", -1));
        // Storing the initial 0 is not a choice by the player, so it must not count as a change.
        Assert.False(Prefs.HasKey("MainPlayer.BikeWasChanged"));

        fresh.SaveSelectedBikeIndex(3);
        NextLaunch();

        var next = new BikesGarageModel();
        next.GetSelectedBikeIndex();
        Assert.Equal(3, next.SelectedBikeIndex);
        Assert.Equal(1, Prefs.GetInt("MainPlayer.BikeWasChanged"));
    }

    [Fact]
    public void Clearing_the_shown_bike_destroys_it_and_a_second_clear_is_harmless()
    {
        var model = new BikesGarageModel();
        var bike = new GameObject("ShownBike");
        model.SetSelectedBikeModel(bike);
        Assert.Same(bike, model.SelectedBikeModel);

        model.ClearSelectedBikeModel();
        // Lets the engine carry out the destruction, so that the second clear meets a bike that is
        // already gone.
        Host.Step();
        model.ClearSelectedBikeModel();

        Assert.True(bike.IsDestroyed);
        Assert.False(model.SelectedBikeModel.IsAlive());
    }

    [Fact]
    public void Updating_a_garage_bike_from_a_remote_entry_keeps_its_lock_state()
    {
        var saved = new GarageBike { id = "bike_2", name = "Old", isLocked = false, cost = 500, canGetByAds = false };
        // Name, cost and the ads option follow the remote entry. The lock does not, since a remote
        // list that ships the bike as locked would otherwise take away one the player owns.
        saved.Update(new GarageBike { id = "bike_2", name = "New", isLocked = true, cost = 900, canGetByAds = true });

        Assert.Equal(("bike_2", "New", false, 900, true), (saved.id, saved.name, saved.isLocked, saved.cost, saved.canGetByAds));
    }

    [Fact]
    public void The_saved_garage_list_is_written_field_by_field_in_order()
    {
        GarageBikesPrefs.Save(new GarageBikesDataModel
        {
            garageBikes = [new GarageBike { id = "bike_1", name = "Falcon", isLocked = false, cost = 0, canGetByAds = true }],
        });

        // The text is compared character by character, so renaming or reordering a field of
        // GarageBike fails here. Saves already on players' devices depend on those names.
        Assert.Equal("{\"garageBikes\":[{\"id\":\"bike_1\",\"name\":\"Falcon\",\"isLocked\":false,\"cost\":0,\"canGetByAds\":true}]}",
            Prefs.GetString("Garage.Bikes"));
    }

    /// <summary>
    /// The saved list decides which bikes appear and in what order, and the remote list only
    /// refreshes entries with the same id. So bike_2 takes the new name and the cost of 800,
    /// bike_old stays untouched, and bike_3, known only to the remote list, is not added.
    /// </summary>
    [Fact]
    public void The_saved_garage_list_reloads_with_remote_changes_and_its_own_lock_states()
    {
        GarageBikesPrefs.Save(new GarageBikesDataModel
        {
            garageBikes =
            [
                new GarageBike { id = "bike_1", name = "One", isLocked = false, cost = 0 },
                new GarageBike { id = "bike_2", name = "Two", isLocked = false, cost = 500 },
                new GarageBike { id = "bike_old", name = "Old", isLocked = true, cost = 50 },
            ],
        });
        NextLaunch();

        // The order differs from the saved one on purpose: matching by position instead of id
        // would mix up the first two bikes.
        var remote = new GarageBikesDataModel
        {
            garageBikes =
            [
                new GarageBike { id = "bike_2", name = "Two II", isLocked = true, cost = 800, canGetByAds = true },
                new GarageBike { id = "bike_1", name = "One", isLocked = true, cost = 10 },
                new GarageBike { id = "bike_3", name = "Three", isLocked = true, cost = 1500 },
            ],
        };
        GarageBikesDataModel? loaded = GarageBikesPrefs.LoadSaved(remote);

        Assert.NotNull(loaded);
        Assert.Equal(
            [("bike_1", "One", false, 10, false), ("bike_2", "Two II", false, 800, true), ("bike_old", "Old", true, 50, false)],
            loaded.garageBikes!.Select(b => (b.id, b.name, b.isLocked, b.cost, b.canGetByAds)));
    }

    /// <summary>
    /// Covers a missing key, text that is no JSON, and valid JSON whose list has the wrong type.
    /// LoadSaved answers null to each without throwing, which leaves the caller to use the remote
    /// list.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("not json")]
    [InlineData("{\"garageBikes\":5}")]
    public void Without_a_readable_saved_list_the_remote_list_is_used(string? saved)
    {
        // For null nothing is written, so the key doesn't exist at all, as on a first launch.
        if (saved is not null) Prefs.SetString("Garage.Bikes", saved);
        var remote = new GarageBikesDataModel { garageBikes = [new GarageBike { id = "bike_1" }] };

        Assert.Null(GarageBikesPrefs.LoadSaved(remote));
    }

    /// <summary>
    /// With no remote list there is nothing to merge, and the saved bikes come back as they were,
    /// lock state and cost included.
    /// </summary>
    [Fact]
    public void A_saved_list_reloads_when_the_remote_list_is_missing()
    {
        GarageBikesPrefs.Save(new GarageBikesDataModel { garageBikes = [new GarageBike { id = "bike_1", isLocked = false, cost = 7 }] });

        GarageBikesDataModel? loaded = GarageBikesPrefs.LoadSaved(null);

        Assert.Equal([("bike_1", false, 7)], loaded!.garageBikes!.Select(b => (b.id, b.isLocked, b.cost)));
    }

    [Fact]
    public void The_garage_asset_hands_out_the_list_in_force()
    {
        GarageBikesHolder holder = Holder(["a", "b"]);
        var replacement = new GarageBikesDataModel { garageBikes = [new GarageBike { id = "z" }] };

        holder.SetGarageBikesDataModel(replacement);

        // The asset keeps the given object itself, and GarageBikes reads from it, so the list it
        // was created with is no longer seen.
        Assert.Same(replacement, holder.GarageBikesDataModel);
        Assert.Equal(["z"], holder.GarageBikes.Select(b => b.id));
    }
}
