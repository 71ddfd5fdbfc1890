/*
 * Runs level scoring and upgrade purchases against a fully booted garage, so remote configuration,
 * services, dispatcher and preferences work together as they do in play. A test that needs files
 * writes them first, then calls Boot, which reads them, and only then sets coins or a selected
 * bike and acts. Results are read back from the services, the player and the stored preferences.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;

namespace Throttlevale.Game.Tests.Boot;

/// <summary>The profile panel, the level and the garage purchases through the real services of a booted game.</summary>
public sealed class BootedGarageTests : BootedGarage
{
    /// <summary>
    /// bool.ToString would give "True", which JSON does not accept.
    /// </summary>
    private static string Flag(bool on) => on ? "true" : "false";

    /// <summary>Bike k's remote document: power, speed and brakes each priced at 100 × k plus 1, 2 or 3.</summary>
    private static (string, string) BikePrices(int k) => ("bike_" + k,
        $$"""{ "bikeUpgradeConfig": { "power": { "value": 0, "max": 100, "price": {{100 * k + 1}} }, "speed": { "value": 0, "max": 100, "price": {{100 * k + 2}} }, "brakes": { "value": 0, "max": 100, "price": {{100 * k + 3}} } } }""");

    /// <summary>
    /// The leaderboards flag alone decides whether the profile is enabled; the Profile type needs
    /// both flags, so the redesign flag without leaderboards changes nothing.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, PlayerProfileType.Profile)]
    [InlineData(true, false, true, PlayerProfileType.Leaderboards)]
    [InlineData(false, true, false, PlayerProfileType.Leaderboards)]
    [InlineData(false, false, false, PlayerProfileType.Leaderboards)]
    public void The_profile_flags_decide_whether_a_race_score_raises_the_level(bool leaderboards, bool redesign, bool enabled, PlayerProfileType type)
    {
        WriteRemote(
            (GameConstants.IsLeaderboardsEnabled, Flag(leaderboards)),
            (GameConstants.IsHomePageProfileRedesignEnabled, Flag(redesign)),
            (GameConstants.LevelsConfig, """{ "LevelThresholds": [0, 100, 300, 700] }"""));
        Boot();
        IPlayerProfileService profile = ProjectContext.Instance.Container!.Resolve<IPlayerProfileService>();
        Assert.IsType<PlayerProfileService>(profile);
        Assert.Equal((enabled, type), (profile.IsEnabled, profile.ProfileType));
        ILevelSystem level = ProjectContext.Instance.Container!.Resolve<ILevelSystem>();

        LevelScore.AddScore(250);

        bool grows = enabled && type == PlayerProfileType.Profile;
        // 250 points lie between the thresholds 100 (level 1) and 300 (level 2), so the level is 1
        // + (250 - 100) / 200 = 1.75. With the profile off or of the other type the score is
        // dropped and the level stays 0.
        Assert.Equal(grows ? 1.75 : 0.0, level.Level.Value, 4);
        Assert.Equal(grows ? 1.75 : 0.0, Prefs.GetFloat(LevelSystem.LEVEL_PREFS_KEY), 4);
        Assert.Equal(grows ? 250 : 0, Prefs.GetInt(LevelSystem.SCORE_PREFS_KEY));
    }

    [Fact]
    public void The_start_up_object_and_the_garage_carousel_share_one_garage_asset()
    {
        Boot();

        Assert.Same(AppInitializer.Instance!.GarageBikesHolder, Game.BikesGarageModel.GarageBikesHolderView!.garageBikesHolder);
    }

    /// <summary>
    /// The three prices differ, so the amount charged shows which part was bought: power leaves
    /// 5000 - 999 = 4001 coins.
    /// </summary>
    [Theory]
    [InlineData(EventGlobal.E_BikeUpgradeBuyPower, 999)]
    [InlineData(EventGlobal.E_BikeUpgradeBuySpeed, 998)]
    [InlineData(EventGlobal.E_BikeUpgradeBuyBrakes, 997)]
    public void A_remote_upgrade_price_is_what_the_purchase_charges(EventGlobal buy, int price)
    {
        WriteRemote(
            (GameConstants.IsBikeUpgradeEnabled, "true"),
            ("bike_1", """{ "bikeUpgradeConfig": { "power": { "value": 0, "max": 100, "price": 999 }, "speed": { "value": 0, "max": 100, "price": 998 }, "brakes": { "value": 0, "max": 100, "price": 997 } } }"""));
        Boot();
        // Set after the boot, which loads the player's own coin count.
        Player.TotalCoins = 5000;
        Game.BikesGarageModel.SelectedBikeIndex = 0;

        Dispatcher.Dispatch(buy);

        Assert.Equal(5000 - price, Player.TotalCoins);
        Assert.Equal(5000 - price, Prefs.GetInt(PrefsConst.MAIN_PLAYER_COINS));
    }

    [Fact]
    public void A_saved_list_in_another_order_prices_each_bike_by_its_id()
    {
        string[] reversed = BikeTemplates.Bikes.Select(b => b.Id).Reverse().ToArray();
        // Saved before the boot so the garage loads this list in place of the default one.
        GarageBikesPrefs.Save(new GarageBikesDataModel
        {
            garageBikes = reversed.Select(id => new GarageBike { id = id, name = id, isLocked = false }).ToArray(),
        });
        WriteRemote([(GameConstants.IsBikeUpgradeEnabled, "true"), .. Enumerable.Range(1, 8).Select(BikePrices)]);
        Boot();
        Assert.Equal(reversed, Game.BikesGarageModel.GarageBikesHolderView!.garageBikesHolder.GarageBikes.Select(b => b.id));
        BikeUpgradeService service = ServiceManager.Instance.BikeUpgradeService!;

        for (int i = 0; i < reversed.Length; i++)
        {
            // The expected price comes from the number in the id, not from the position i, so a
            // lookup by position would fail here. For bike_8 the brakes cost 803 and 9197 coins
            // remain.
            int k = int.Parse(reversed[i]["bike_".Length..], System.Globalization.CultureInfo.InvariantCulture);
            Player.TotalCoins = 10000;
            Game.BikesGarageModel.SelectedBikeIndex = i;

            Dispatcher.Dispatch(EventGlobal.E_BikeUpgradeBuyBrakes);

            Assert.Equal(10000 - (100 * k + 3), Player.TotalCoins);
            // One purchase lifts the brakes by 5 from the configured 0.
            Assert.Equal(5f, service.GetBikeUpgradeBrakes(reversed[i]));
            Assert.Equal(100 * k + 1, service.GetBikeUpgradeConfig(reversed[i])!.power.price);
        }
    }
}
