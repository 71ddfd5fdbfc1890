/*
 * Damages the saved preferences or an outside document, boots the whole game on the result and
 * checks that the garage still opens in normal time. For preferences, SaveTwice leaves a main file
 * and an older backup with different values, an entry of Damages spoils one or both, and the
 * values found after the boot show which file each came from. A further launch, without a boot,
 * then checks that the recovered state was written back. Outside documents are instead checked for
 * exactly one warning and no error.
 */
using System.Text.Json;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Content;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Data;
using Throttlevale.Services;

namespace Throttlevale.Game.Tests.Boot;

/// <summary>The whole game started on a data folder whose files were damaged by hand, a crash or a hostile edit.</summary>
public sealed class DamagedDataFolderTests : GameDataTest
{
    // The first screen comes well before the garage's fallback for a remote configuration that never arrives.
    private const double NormalStart = 3.0;

    private string PrefsPath => Path.Combine(Folder, PreferenceStore.FileName);
    /// <summary>
    /// Each save keeps the previous main file under this name, which is why SaveTwice needs two
    /// saves to fill both.
    /// </summary>
    private string BackupPath => PrefsPath + ".bak";

    /// <summary>Starts the game as the executable does; the game time at which the garage opened its first screen.</summary>
    private double BootToGarage()
    {
        Host.FrameSeconds = 0.01;
        double? firstScreen = null;
        IEventDispatcher<EventGlobal>? dispatcher = null;
        try
        {
            GameEntry.Register();
            Host.LoadScene(MainScene.Name);
            // The condition doubles as the place to attach the listener, because the dispatcher
            // appears only while frames are running. The null check attaches it once; the time of
            // the first event is kept and ends the wait.
            Assert.True(Host.RunUntil(() =>
            {
                if (dispatcher is null && MainContextView.Instance?.Context is MainContextInput context)
                {
                    dispatcher = context.Dispatcher!;
                    dispatcher.AddListener(EventGlobal.E_GarageMainMenuSceneStart, () => firstScreen ??= Host.Elapsed);
                }
                return firstScreen is not null;
            }, 10), "the garage opened its first screen");
        }
        finally
        {
            Log.Enabled = true;
        }
        Assert.Equal(GarageScene.Name, SceneManager.ActiveScene.Name);
        return firstScreen!.Value;
    }

    // ---- preferences ----

    /// <summary>
    /// Two saves of the real store: the backup holds 900 coins, "Ana" and level 1.5; the main file 1000 coins,
    /// "Bo" and level 2.25.
    /// </summary>
    private void SaveTwice()
    {
        Prefs.SetInt(PrefsConst.MAIN_PLAYER_COINS, 900);
        Prefs.SetString(PrefsConst.MAIN_PLAYER_NAME, "Ana");
        Prefs.SetFloat(LevelSystem.LEVEL_PREFS_KEY, 1.5f);
        Assert.True(Prefs.Save());
        Prefs.SetInt(PrefsConst.MAIN_PLAYER_COINS, 1000);
        Prefs.SetString(PrefsConst.MAIN_PLAYER_NAME, "Bo");
        Prefs.SetFloat(LevelSystem.LEVEL_PREFS_KEY, 2.25f);
        Assert.True(Prefs.Save());
        Prefs.Close();
    }

    /// <summary>Puts this raw JSON in place of one entry of a saved file, keeping the others as written.</summary>
    private static void ReplaceEntry(string path, string key, string raw)
    {
        // The raw text goes in unchecked, so it may hold values a serializer would refuse to
        // write. The query is lazy and runs inside string.Join, so the document must still be open
        // at that point. A key the file lacks leaves the entries as they were.
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        var entries = document.RootElement.EnumerateObject()
            .Select(p => JsonSerializer.Serialize(p.Name) + ": " + (p.Name == key ? raw : p.Value.GetRawText()));
        File.WriteAllText(path, "{" + string.Join(",\n", entries) + "}");
    }

    private static readonly Dictionary<string, Action<string, string>> Damages = new()
    {
        ["truncated"] = (main, _) => File.WriteAllBytes(main, File.ReadAllBytes(main)[..(int)(new FileInfo(main).Length / 2)]),
        ["binary junk"] = (main, _) => File.WriteAllBytes(main, [.. Enumerable.Range(0, 300).Select(i => (byte)(i * 97 + 13))]),
        ["empty"] = (main, _) => File.WriteAllBytes(main, []),
        ["not an object"] = (main, _) => File.WriteAllText(main, "[1, 2]"),
        ["UTF-16 text"] = (main, _) => File.WriteAllText(main, File.ReadAllText(main), System.Text.Encoding.Unicode),
        ["missing"] = (main, _) => File.Delete(main),
        ["entry of null"] = (main, _) => ReplaceEntry(main, PrefsConst.MAIN_PLAYER_COINS, "null"),
        ["int given as text"] = (main, _) => ReplaceEntry(main, PrefsConst.MAIN_PLAYER_COINS, """{"t":"int","v":"1000"}"""),
        ["int too big"] = (main, _) => ReplaceEntry(main, PrefsConst.MAIN_PLAYER_COINS, """{"t":"int","v":2147483648}"""),
        ["int in exponent form"] = (main, _) => ReplaceEntry(main, PrefsConst.MAIN_PLAYER_COINS, """{"t":"int","v":4.1e1}"""),
        ["float too big"] = (main, _) => ReplaceEntry(main, LevelSystem.LEVEL_PREFS_KEY, """{"t":"float","v":1e308}"""),
        ["entry without a value"] = (main, _) => ReplaceEntry(main, PrefsConst.MAIN_PLAYER_NAME, """{"t":"string"}"""),
        ["lone surrogate"] = (main, _) => ReplaceEntry(main, PrefsConst.MAIN_PLAYER_NAME, """{"t":"string","v":"B\ud800o"}"""),
        ["damaged entry, no backup"] = (main, backup) =>
        {
            // Without a backup to fall back on, the unreadable name gives way to the default,
            // while coins and level still come from the main file.
            File.Delete(backup);
            ReplaceEntry(main, PrefsConst.MAIN_PLAYER_NAME, """{"t":"string","v":7}""");
        },
        ["damaged backup"] = (_, backup) => File.WriteAllText(backup, "{ \"MainPlayer.Coins\": "),
        ["missing, damaged backup entry"] = (main, backup) =>
        {
            File.Delete(main);
            ReplaceEntry(backup, PrefsConst.MAIN_PLAYER_NAME, """{"t":"string","v":"\udc00"}""");
        },
        ["both damaged"] = (main, backup) =>
        {
            File.WriteAllText(main, "{ oops");
            File.WriteAllText(backup, "null");
        },
    };

    /// <summary>
    /// An unreadable main file gives way to the backup as a whole and reports one error. One bad
    /// entry is replaced alone: with the int too big, coins come from the backup (900) but name and
    /// level from the main file (Bo, 2.25). A missing main file, a bad entry or a bad backup beside
    /// a good main file reports no error. Null coins mean that no amount is checked.
    /// </summary>
    [Theory]
    // damage, coins, name, level, errors reported: the main file's entries where they read, else the backup's
    [InlineData("truncated", 900, "Ana", 1.5, 1)]
    [InlineData("binary junk", 900, "Ana", 1.5, 1)]
    [InlineData("empty", 900, "Ana", 1.5, 1)]
    [InlineData("not an object", 900, "Ana", 1.5, 1)]
    [InlineData("UTF-16 text", 900, "Ana", 1.5, 1)]
    [InlineData("missing", 900, "Ana", 1.5, 0)]
    [InlineData("entry of null", 900, "Bo", 2.25, 0)]
    [InlineData("int given as text", 900, "Bo", 2.25, 0)]
    [InlineData("int too big", 900, "Bo", 2.25, 0)]
    [InlineData("int in exponent form", 900, "Bo", 2.25, 0)]
    [InlineData("float too big", 1000, "Bo", 1.5, 0)]
    [InlineData("entry without a value", 1000, "Ana", 2.25, 0)]
    [InlineData("lone surrogate", 1000, "Ana", 2.25, 0)]
    [InlineData("damaged entry, no backup", 1000, GameController.DefaultPlayerName, 2.25, 0)]
    [InlineData("damaged backup", 1000, "Bo", 2.25, 0)]
    [InlineData("missing, damaged backup entry", 900, GameController.DefaultPlayerName, 1.5, 0)]
    [InlineData("both damaged", null, GameController.DefaultPlayerName, 0.0, 1)]
    public void Damaged_preferences_boot_to_the_garage_with_every_entry_that_reads(string damage, int? coins, string name, double level, int errors)
    {
        SaveTwice();
        Damages[damage](PrefsPath, BackupPath);
        NextLaunch();

        // The fallback would open the screen six seconds after the garage has loaded, so staying
        // under 3 s shows that the boot did not wait for it.
        Assert.InRange(BootToGarage(), 0, NormalStart);

        PlayerModel player = GameController.Instance.PlayersHolderModel.MainPlayer!;
        if (coins is int held) Assert.Equal((held, held), (player.TotalCoins, Prefs.GetInt(PrefsConst.MAIN_PLAYER_COINS)));
        Assert.Equal(name, player.Name);
        Assert.Equal(level, ProjectContext.Instance.Container!.Resolve<ILevelSystem>().Level.Value, 4);
        Assert.Equal(errors, TakeErrors().Count(e => e.StartsWith("Preferences file", StringComparison.Ordinal)));

        // What the boot kept is on disk: the next start finds the same and reports nothing.
        Assert.True(Prefs.Flush());
        NextLaunch();
        // Messages about the original damage are dropped, so that the final check sees just what
        // this reading of the rewritten files logs.
        LogSink.Clear();
        Assert.Equal(name, Prefs.HasKey(PrefsConst.MAIN_PLAYER_NAME) ? Prefs.GetString(PrefsConst.MAIN_PLAYER_NAME) : GameController.DefaultPlayerName);
        if (coins is int kept) Assert.Equal(kept, Prefs.GetInt(PrefsConst.MAIN_PLAYER_COINS));
        Assert.DoesNotContain(LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    // ---- outside documents with a lone surrogate ----

    [Theory]
    [InlineData(RemoteConfigService.RemoteFileName, """{ "garage_config": "\ud800", "max_opponents": 3 }""")]
    [InlineData(RemoteConfigService.RemoteFileName, """{ "bike_1": { "bikeName": "R\udc00" } }""")]
    [InlineData(RemoteConfigService.ActiveFileName, """{ "levels_config": "\ud800" }""")]
    [InlineData(PlatformSettings.FileName, """{ "remote_fetch": "ok\ud800" }""")]
    [InlineData(PlatformSettings.FileName, """{ "\ud800": "ok" }""")]
    [InlineData("play-games.json", """{ "leaderboards": { "\ud800": { "best": 10 } } }""")]
    public void A_lone_surrogate_in_an_outside_document_boots_to_the_garage_in_the_normal_time_with_one_warning(string file, string text)
    {
        // The file has to be there before the game reads it. Its escape is legal JSON grammar, but
        // no valid string can be made from it.
        WriteFile(file, text);

        Assert.InRange(BootToGarage(), 0, NormalStart);
        // Scores and achievements are read at the first sign-in; read them now.
        Assert.Empty(PlatformServices.PlayGames.Leaderboards);

        // Exactly one warning must appear and name the file: silence would hide the damage, and a
        // second would mean it was reported twice or spread further.
        LogEntry warning = Assert.Single(LogSink.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(file, warning.Message);
        Assert.Empty(TakeErrors());
    }
}
