/*
 * Compares the bindings of a booted context with tables written out by hand: the global events and
 * their numbers, the views with their mediators, and the command sequence of each event. Two tests
 * boot the context, turn both the tables and the live binders into lines of text, and compare them
 * in order, so a missing, extra, moved or changed binding fails. The others check the tables
 * themselves, the event numbering, and that the unbuilt lists name just rows with a class still to
 * come. A change to the context's mappings therefore needs the same change here, at the same place
 * in the order.
 */
using Throttlevale.Framework;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Tests.Shell;

/// <summary>
/// The context's two tables, whole. Every row is mapped, in table order, each as the table has it, except the rows
/// named in <see cref="UnbuiltViews"/> and <see cref="UnbuiltSequences"/>: those wait for classes not written yet.
/// Work that builds a row takes it off its list; a row missing from the context fails.
/// </summary>
public sealed class BindingTableTests : ShellTest
{
    /// <summary>
    /// The position in this list is the event's number: E_None is 0, E_AppBackButton is 1 and
    /// E_BuyNitroRecharge is 40. A new name put in the middle shifts all those after it.
    /// </summary>
    private static readonly string[] EventNames =
    [
        "E_None", "E_AppBackButton", "E_GarageSceneStart", "E_GarageSceneStartGarage", "E_GarageMainMenuSceneStart",
        "E_GarageMainMenuCareerStart", "E_MainMenu", "E_RaceType", "E_SelectMap", "E_CareerMap", "E_Store",
        "E_SpecialOffer", "E_AdsReward", "E_Promo", "E_Settings", "E_Garage", "E_PauseGame", "E_BikeSetup",
        "E_UnlockAllAcceleration", "E_LockAllWithoutAcceleration", "E_BikeUpgrade", "E_MissionComplete",
        "E_DailyGiftClaimed", "E_UIStartGameTimeShow", "E_BuySpecialOffer", "E_GiveCoinsReward", "E_BuyBike",
        "E_BuyRaceMap", "E_BuyContinue", "E_UpdateControlType", "E_GameOver", "E_Continue",
        "E_MainPlayerUpdateTotalScore", "E_StartGameTimerComplete", "E_ChangeMainMenuBike", "E_UpdateAndSaveCoins",
        "E_UpdateUICoins", "E_BikeUpgradeBuyPower", "E_BikeUpgradeBuySpeed", "E_BikeUpgradeBuyBrakes",
        "E_BuyNitroRecharge",
    ];

    // View, mediator (null: injection only), in mapping order.
    private static readonly (string View, string? Mediator)[] ViewRows =
    [
        ("InGameSceneStartView", "InGameSceneStartMediator"),
        ("InGarageSceneStartView", "InGarageSceneStartMediator"),
        ("DailyGiftView", "DailyGiftMediator"),
        ("LeaderboardsShowButtonView", null),
        ("LeaderboardsMainMenuView", null),
        ("CoinsDisplayView", null),
        ("CanvasInGameView", "CanvasInGameMediator"),
        ("LandscapeInGameView", "LandscapeInGameMediator"),
        ("GameOverScreenView", "GameOverScreenMediator"),
        ("MissionGameOverScreenView", "MissionGameOverMediator"),
        ("CareerGameOverScreenView", "CareerGameOverMediator"),
        ("RoadSegmentView", "RoadSegmentMediator"),
        ("TraficAISpawnerView", "TraficAISpawnerMediator"),
        ("TrafficAIView", "TrafficAIMediator"),
        ("PlayerControllerView", "PlayerControllerMediator"),
        ("OpponentControllerView", "OpponentControllerMediator"),
        ("StartGameTimerView", "StartGameTimerMediator"),
        ("MainMenuView", "MainMenuMediator"),
        ("RaceTypeScreenView", "RaceTypeScreenMediator"),
        ("SelectMapScreenView", "SelectMapScreenMediator"),
        ("GarageScreenView", "GarageScreenMediator"),
        ("SettingsScreenView", "SettingsScreenMediator"),
        ("TerrainSegmentView", "TerrainSegmentMediator"),
        ("GameHUDView", "GameHUDMediator"),
        ("PauseGameView", "PauseGameMediator"),
        ("BikeSetupView", "BikeSetupMediator"),
        ("GarageBikesHolderView", "BikeVisualizerMediator"),
        ("InGameScoreValueView", "InGameScoreValueMediator"),
        ("StoreScreenView", "StoreScreenMediator"),
        ("SpecialOfferView", "SpecialOfferMediator"),
        ("AdsRewardView", "AdsRewardMediator"),
        ("PromoView", "PromoMediator"),
        ("GarageMainMenuView", "GarageMainMenuMediator"),
        ("ContinueView", "ContinueMediator"),
        ("BikeUpgradeView", "BikeUpgradeMediator"),
        ("CareerMapView", "CareerMediator"),
        ("MissionFinishView", "MissionFinishMediator"),
        ("LeaderboardsShowButtonView", null),
        ("LeaderboardsMainMenuView", null),
        ("AchievementsShowButtonView", null),
        ("PlayerCoinsUpdaterView", null),
    ];

    // Event, commands in order; rows in mapping order.
    private static readonly (string Event, string[] Commands)[] SequenceRows =
    [
        ("E_GarageSceneStart", ["UIMainMenuShowCommand", "UIPreloaderHideFadeCommand"]),
        ("E_GarageSceneStartGarage", ["UIGarageCommand", "UIPreloaderHideFadeCommand"]),
        ("E_GarageMainMenuSceneStart", ["UIGarageMainMenuShowCommand"]),
        ("E_GarageMainMenuCareerStart", ["UIGarageMainMenuShowCommand", "UIMissionMapCommand", "UIPreloaderHideFadeCommand"]),
        ("E_DailyGiftClaimed", ["UIDailyGiftCommand"]),
        ("E_MainMenu", ["UIMainMenuShowCommand"]),
        ("E_RaceType", ["UIRaceTypeCommand"]),
        ("E_ChangeMainMenuBike", ["ChangeMainMenuBikeCommand"]),
        ("E_SelectMap", ["UISelectMapCommand"]),
        ("E_CareerMap", ["UIMissionMapCommand"]),
        ("E_Store", ["UIStoreShowCommand"]),
        ("E_SpecialOffer", ["UISpecialOfferShowCommand"]),
        ("E_AdsReward", ["UIAdsRewardShowCommand"]),
        ("E_Promo", ["UIPromoCommand"]),
        ("E_Settings", ["UISettingsCommand"]),
        ("E_Garage", ["UIGarageCommand"]),
        ("E_PauseGame", ["UIPauseGameCommand"]),
        ("E_BikeUpgrade", ["UIBikeUpgradeCommand"]),
        ("E_MissionComplete", ["UIMissionCompleteCommand"]),
        ("E_UIStartGameTimeShow", ["UIStartGameTimeShowCommand"]),
        ("E_StartGameTimerComplete",
            ["StopBikeAutoMoveCommand", "StartMinMaxSpeedHelperCommand", "UnblockBikeInputCommand",
             "DispatchUnlockAccelerationHudCommand", "DriveHintsAccelerateShowCommand"]),
        ("E_Continue", ["ValidationEndGameFloyCommand", "WaitForSecondBeforeGameOverScreenCommand", "ShowContinueCommand"]),
        ("E_GameOver", ["UIGameOverScreenShowCommand"]),
        ("E_BikeUpgradeBuyPower", ["BikeUpgradeBuyPowerCommand"]),
        ("E_BikeUpgradeBuySpeed", ["BikeUpgradeBuySpeedCommand"]),
        ("E_BikeUpgradeBuyBrakes", ["BikeUpgradeBuyBrakesCommand"]),
        ("E_UpdateControlType", ["UpdateControlTypeCommand"]),
        ("E_BuyBike", ["BuyBikeCommand"]),
        ("E_BuyRaceMap", ["BuyRaceMapCommand"]),
        ("E_BuyContinue", ["BuyContinueCommand"]),
        ("E_BuySpecialOffer", ["BuySpecialOffer"]),
        ("E_BuyNitroRecharge", ["BuyNitroRechargeCommand"]),
        ("E_GiveCoinsReward", ["GiveCoinsRewardCommand"]),
        ("E_UpdateUICoins", ["UpdateUICoinsCommand"]),
        ("E_UpdateAndSaveCoins", ["SaveScoreCommand"]),
        ("E_BikeSetup", ["UIBikeSetupCommand"]),
    ];

    // Views whose rows wait for their view or mediator class.
    private static readonly string[] UnbuiltViews =
    [
    ];

    // Events whose sequences wait for one of their command classes.
    private static readonly string[] UnbuiltSequences = [];

    /// <summary>
    /// Looks types up by simple name, since the tables carry no namespaces. It covers the assembly
    /// that holds EventGlobal and leaves out nested types and generic definitions. Each name keeps
    /// all its types in an array, so that Built can notice a name used twice.
    /// </summary>
    private static readonly Dictionary<string, Type[]> GameTypes = typeof(EventGlobal).Assembly.GetTypes()
        .Where(t => !t.IsNested && !t.IsGenericTypeDefinition)
        .GroupBy(t => t.Name)
        .ToDictionary(g => g.Key, g => g.ToArray());

    /// <summary>The built class of that name, or null while it is not written.</summary>
    private static Type? Built(string name)
    {
        if (!GameTypes.TryGetValue(name, out Type[]? types)) return null;
        // Two classes with the same simple name in different namespaces make the test fail here,
        // because the tables could not tell which one a row means.
        return Assert.Single(types);
    }

    [Fact]
    public void The_global_events_are_numbered_0_to_40_in_declaration_order()
    {
        // Enum.GetNames sorts by value, not by place in the source, so this alone checks the order
        // of the names. The next assertion pins the values to 0 to 40 without gaps or repeats.
        Assert.Equal(EventNames, Enum.GetNames<EventGlobal>());
        Assert.Equal(Enumerable.Range(0, 41), Enum.GetValues<EventGlobal>().Select(e => (int)e));
    }

    [Fact]
    public void The_tables_here_hold_every_row_of_the_context()
    {
        // Guards the table against a lost or doubled row: 41 rows, of which 34 have a mediator and
        // 7 do not.
        Assert.Equal(41, ViewRows.Length);
        Assert.Equal(34, ViewRows.Count(r => r.Mediator is not null));
        // The 7 rows without a mediator name just 5 views, because LeaderboardsShowButtonView and
        // LeaderboardsMainMenuView are each mapped twice. The repeats belong to the table and must
        // stay.
        Assert.Equal(5, ViewRows.Where(r => r.Mediator is null).Select(r => r.View).Distinct().Count());
        // 36 of the 41 events have a sequence, which leaves the 5 named below. Giving one of those
        // a sequence means changing this count and that list as well.
        Assert.Equal(36, SequenceRows.Select(r => r.Event).Distinct().Count());
        Assert.All(SequenceRows, r => Assert.Contains(r.Event, EventNames));
        // Events with listeners only, or nothing at all, have no sequence.
        string[] unbound = EventNames.Except(SequenceRows.Select(r => r.Event)).Order().ToArray();
        // The names on the right are sorted first, so the expected ones must be written in
        // alphabetical order, not in the order of the enum.
        Assert.Equal(
            new[] { "E_AppBackButton", "E_LockAllWithoutAcceleration", "E_MainPlayerUpdateTotalScore", "E_None", "E_UnlockAllAcceleration" },
            unbound);
    }

    [Fact]
    public void The_unbuilt_lists_name_only_table_rows_that_still_miss_a_class()
    {
        // A name listed twice would go unnoticed by the checks below, which look at each entry by
        // itself.
        Assert.Equal(UnbuiltViews.Length, UnbuiltViews.Distinct().Count());
        // Assert.All passes on an empty list, so with no entries this checks nothing; it starts to
        // work as soon as a view is listed.
        Assert.All(UnbuiltViews, view =>
        {
            (string View, string? Mediator)[] rows = ViewRows.Where(r => r.View == view).ToArray();
            Assert.NotEmpty(rows);
            // A row may stay listed while its view class, or the mediator it names, does not
            // exist. A null mediator is not a class to wait for, so such a row depends on the view
            // alone. For a view with two rows, both must still qualify.
            Assert.All(rows, r => Assert.True(Built(r.View) is null || (r.Mediator is not null && Built(r.Mediator) is null),
                $"{Row(r.View, r.Mediator)} is built: take it off the unbuilt list"));
        });
        Assert.All(UnbuiltSequences, evt =>
        {
            // Fails unless the event has exactly one row, which also catches a misspelt name in
            // the list.
            string[] commands = Assert.Single(SequenceRows, r => r.Event == evt).Commands;
            // One absent command is enough to hold back the whole sequence, since a sequence is
            // mapped as a unit. Once the last command class exists, this fails and asks for the
            // entry to be removed.
            Assert.True(commands.Any(c => Built(c) is null), $"the sequence of {evt} is built: take it off the unbuilt list");
        });
    }

    [Fact]
    public void Every_view_row_not_listed_as_unbuilt_is_mapped_in_table_order()
    {
        // Has to come before the binders are read, because the mappings are taken from the context
        // that it starts.
        Boot();

        string[] expected = ViewRows.Where(r => !UnbuiltViews.Contains(r.View)).Select(r => Row(r.View, r.Mediator)).ToArray();
        // Writes each live binding in the same form as the table. Several mediators on one view
        // are joined with a plus sign, a text that matches no row of the table, so a second
        // mediator can't slip through.
        IEnumerable<string> mapped = RunningContext.MediationBinder!.Bindings
            .Select(b => Row(b.ViewType.Name, b.Mediators.Count == 0 ? null : string.Join("+", b.Mediators.Select(m => m.Name))));

        Assert.Equal(expected, mapped);
    }

    [Fact]
    public void Every_sequence_not_listed_as_unbuilt_is_mapped_in_order_to_run_in_sequence_with_pooled_commands()
    {
        Boot();

        // Expects both flags to be true for every row. A binding that lost its order or its
        // pooling gets an extra suffix on the live side and no longer matches.
        string[] expected = SequenceRows.Where(r => !UnbuiltSequences.Contains(r.Event))
            .Select(r => Sequence(r.Event, r.Commands, true, true)).ToArray();
        // The command names keep the order in which they were bound, so swapping two commands
        // within a sequence fails just like swapping two events.
        IEnumerable<string> mapped = RunningContext.CommandBinder!.Bindings
            .Select(b => Sequence(b.Key.ToString(), b.Commands.Select(c => c.Name), b.IsSequence, b.IsPooled));

        Assert.Equal(expected, mapped);
    }

    /// <summary>
    /// Gives, for example, "CoinsDisplayView -&gt; (injection only)" for a row without a mediator,
    /// so a null shows up as readable text in a failure message.
    /// </summary>
    private static string Row(string view, string? mediator) => view + " -> " + (mediator ?? "(injection only)");

    /// <summary>
    /// Adds a suffix just for what departs from the normal case: a pooled sequence reads
    /// "E_MainMenu: UIMainMenuShowCommand", and the same one without pooling ends in "(not
    /// pooled)".
    /// </summary>
    private static string Sequence(string evt, IEnumerable<string> commands, bool inSequence, bool pooled) =>
        $"{evt}: {string.Join(", ", commands)}" + (inSequence ? "" : " (not in sequence)") + (pooled ? "" : " (not pooled)");
}
