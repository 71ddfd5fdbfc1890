/*
 * Checks how the localized text manager looks up keys, what it returns when a key or table is
 * missing, and when it reloads. The constructor registers the game's content assembly before it
 * creates the manager, then runs one frame so that the component has started. Reloads do not
 * happen inside the locale setter but in later frames, so those tests count OnLoadStrings events
 * after stepping the host. The locale and the general table's name are static, so they are shared
 * beyond a single manager.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Tests.Shell;

/// <summary>Text lookups in the general table and its reload on a change of locale.</summary>
public sealed class LocalizedTextTests : HostedTest
{
    private readonly LocalizedManager _manager;

    public LocalizedTextTests()
    {
        Resources.AddContentAssembly(typeof(GameEntry).Assembly);
        _manager = new GameObject("Localization").AddComponent<LocalizedManager>();
        Host.Step();
    }

    /// <summary>
    /// Matches the whole message, so a log line with another table name is not counted.
    /// </summary>
    private int Logged(string message) => LogSink.Entries.Count(e => e.Message == message);

    [Theory]
    [InlineData("game.tips.0")]
    [InlineData("game.tips.10")]
    [InlineData("msg_on_start_go")]
    [InlineData("sec")]
    public void Keys_of_the_general_table_give_their_English_text_before_any_load(string key)
    {
        Assert.False(string.IsNullOrEmpty(_manager.GetLocalizedString(key)));
        // The short overload must read the same table as the one named explicitly here.
        Assert.Equal(_manager.GetLocalizedString(key), _manager.GetLocalizedString("TextLocalization", key));
    }

    [Fact]
    public void Every_tip_of_the_loading_screen_has_a_text()
    {
        // Covers keys 0 to 10, eleven tips in all. A missing key gives the empty text, so
        // comparing with "" is enough to find a gap.
        for (int i = 0; i < 11; i++)
            Assert.NotEqual("", _manager.GetLocalizedString(string.Format("game.tips.{0}", i)));
    }

    [Fact]
    public void A_missing_key_gives_the_empty_text_and_an_info_log()
    {
        Assert.Equal("", _manager.GetLocalizedString("no.such.key"));
        LogEntry entry = Assert.Single(LogSink.Entries, e => e.Message == "Wrong entry name no.such.key from table TextLocalization");
        // A missing key counts as information and not as an error.
        Assert.Equal(LogLevel.Info, entry.Level);
    }

    [Fact]
    public void A_table_that_does_not_exist_gives_the_empty_text_for_every_key()
    {
        Assert.Equal("", _manager.GetCategoryName("low"));
        Assert.Equal("", _manager.GetCollectionName("low"));
        // Both lookups return the empty text, but just one of them may log against Categories.
        Assert.Equal(1, Logged("Wrong entry name low from table Categories"));
    }

    [Fact]
    public void A_locale_without_its_own_table_falls_back_to_English()
    {
        string english = _manager.GetLocalizedString("claim");
        // "xx" stands for a locale that has no table, so the lookup has to fall back to English
        // instead of returning the empty text.
        LocalizationSettings.SelectedLocale = "xx";
        Assert.Equal(english, _manager.GetLocalizedString("claim"));
    }

    [Fact]
    public void Each_locale_change_reloads_the_general_table_once_and_raises_the_event_once()
    {
        int loads = 0;
        _manager.OnLoadStrings += () => loads++;

        LocalizationSettings.SelectedLocale = "fr";
        LocalizationSettings.SelectedLocale = "de";
        LocalizationSettings.SelectedLocale = "de"; // no change, no reload
        // Still 0 because a locale change does not reload inside the setter; the work waits for
        // the next frames.
        Assert.Equal(0, loads);
        Host.Step(3);
        // Three assignments, but the second "de" changes nothing, so two reloads remain. The two
        // real changes are not merged into one, although they came in the same frame.
        Assert.Equal(2, loads);
    }

    [Fact]
    public void A_disabled_manager_ignores_locale_changes()
    {
        int loads = 0;
        _manager.OnLoadStrings += () => loads++;
        // Disabled after subscribing to the event, so the missing load comes from the manager and
        // not from a missing listener.
        _manager.Enabled = false;
        LocalizationSettings.SelectedLocale = "fr";
        Host.Step(3);
        Assert.Equal(0, loads);
    }

    [Fact]
    public void A_general_table_that_cannot_load_raises_the_event_and_logs_the_error()
    {
        // The table name is static, so it is put back in the finally block; otherwise a failed
        // check here would make later lookups use the wrong table.
        string previous = LocalizedManager.stringTableGeneralName;
        LocalizedManager.stringTableGeneralName = "Missing";
        try
        {
            int loads = 0;
            _manager.OnLoadStrings += () => loads++;
            _manager.Init();
            Host.Step(3);
            // The event is raised even though the load failed, so code waiting for it is not left
            // hanging.
            Assert.Equal(1, loads);
            string error = Assert.Single(TakeErrors());
            Assert.StartsWith("Could not load String Table\n", error);
        }
        finally
        {
            LocalizedManager.stringTableGeneralName = previous;
        }
    }

    [Fact]
    public void The_singleton_finds_the_manager_in_the_scene()
    {
        Assert.Same(_manager, LocalizedManager.Instance);
    }
}
