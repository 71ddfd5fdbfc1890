/*
 * Exercises PreferenceStore and its static front Prefs against real files in a temporary folder
 * that belongs to one test. Tests open stores through Open, change values, call Save or Flush,
 * then open a second store on the same folder to see what reached the disk. A hook passed to Open
 * runs at the stages of a write, which lets a test count writes, block the writer or throw to
 * imitate a crash. Log entries are gathered in a shared sink and filtered by folder, and Dispose
 * closes the stores before it deletes the folder.
 */
using System.Diagnostics;
using System.Text;
using Throttlevale.Engine;

namespace Throttlevale.Engine.Tests;

public sealed class PrefsTests : IDisposable
{
    /// <summary>
    /// Upper limit for waits that should succeed. They return as soon as their condition holds, so
    /// a passing test doesn't spend this long.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly string _folder;
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// Stores handed out by Open, kept so that Dispose can close them even when an assertion fails
    /// halfway.
    /// </summary>
    private readonly List<PreferenceStore> _stores = [];

    public PrefsTests()
    {
        // The "data" folder doesn't exist yet; only its parent does. The store therefore has to
        // create it, and a test can put a plain file at that path while the parent stays in place
        // for cleanup.
        _folder = Path.Combine(Directory.CreateTempSubdirectory("throttlevale-prefs-").FullName, "data");
        Log.AddSink(_log, always: true);
    }

    public void Dispose()
    {
        // Stores are closed before the folder goes, so that none still works on files that are
        // being deleted.
        foreach (var store in _stores) store.Dispose();
        Log.RemoveSink(_log);
        var root = Path.GetDirectoryName(_folder)!;
        if (File.Exists(_folder)) File.Delete(_folder);
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// The hook is called with the stage a write has reached. It may block or throw, and both then
    /// affect that write.
    /// </summary>
    private PreferenceStore Open(Action<PrefsWriteStage>? hook = null)
    {
        var store = new PreferenceStore(_folder, hook);
        _stores.Add(store);
        return store;
    }

    /// <summary>
    /// The store keeps its working copy and its backup beside this file, under the same name with
    /// ".tmp" and ".bak" added.
    /// </summary>
    private string PrefsFile => Path.Combine(_folder, "prefs.json");

    // Errors from stores in this test's folder only.
    private LogEntry[] Errors() =>
        _log.Entries.Where(e => e.Level == LogLevel.Error && e.Message.Contains(_folder, StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Thrown from a write hook in place of a process death. The tests don't catch it; the store
    /// turns it into a Save that returns false.
    /// </summary>
    private sealed class SimulatedCrash : Exception;

    // ---- values ----

    public static TheoryData<string, object> Values => new()
    {
        { "laps", 0 },
        { "laps", -1 },
        { "laps", int.MinValue },
        { "laps", int.MaxValue },
        { "volume", 0.75f },
        { "volume", 0.1f },
        { "volume", 1f / 3f },
        { "volume", -0f },
        { "volume", float.Epsilon },
        { "volume", 1e-40f },
        { "volume", float.MaxValue },
        { "volume", float.MinValue },
        { "volume", float.NaN },
        { "volume", float.PositiveInfinity },
        { "volume", float.NegativeInfinity },
        { "name", "" },
        { "name", "Ana" },
        { "name", "Ünïcødé 日本語 🏍️" },
        { "name", "quote\" back\\slash\nnew line\ttab\0nul\u001f" },
        { "", "empty key" },
        { "ключ/🏁 \"x\"", 7 },
    };

    /// <summary>
    /// The cases sit at the edges of text storage: 1f / 3f needs enough digits to come back
    /// exactly, 1e-40f is below the normal float range, NaN and the infinities have no JSON number
    /// form, and the strings hold quotes, control characters and an emoji made of several code
    /// points.
    /// </summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void Values_survive_a_new_store_and_read_as_default_through_other_types(string key, object value)
    {
        var first = Open();
        Set(first, key, value);
        AssertHolds(first, key, value);
        Assert.True(first.Save());

        var second = Open();
        AssertHolds(second, key, value);
        Assert.Empty(Errors());
    }

    [Fact]
    public void Setting_a_key_as_another_type_replaces_its_type()
    {
        var first = Open();
        first.SetInt("k", 5);
        first.SetString("k", "five");
        AssertHolds(first, "k", "five");
        first.SetFloat("k", 5.5f);
        Assert.True(first.Save());

        // The key was an int, then a string, then a float. Only the last type may be left, so the
        // int and string getters must give their defaults.
        AssertHolds(Open(), "k", 5.5f);
    }

    private static void Set(PreferenceStore store, string key, object value)
    {
        switch (value)
        {
            case int i: store.SetInt(key, i); break;
            case float f: store.SetFloat(key, f); break;
            // Any value that is neither int nor float must be a string, or the cast throws.
            default: store.SetString(key, (string)value); break;
        }
    }

    // The right getter returns the value bit for bit; the others fall back to their default.
    private static void AssertHolds(PreferenceStore store, string key, object value)
    {
        Assert.True(store.HasKey(key));
        // The default -42 isn't among the tested values, so a fallback can't be mistaken for a
        // stored number.
        Assert.Equal(value is int ? (int)value : -42, store.GetInt(key, -42));
        // Comparing bits tells -0f from 0f, which count as equal when compared as floats, and lets
        // NaN match itself. For an int or string value, both sides are the bits of -42f.
        Assert.Equal(
            BitConverter.SingleToInt32Bits(value is float ? (float)value : -42f),
            BitConverter.SingleToInt32Bits(store.GetFloat(key, -42f)));
        // The cast gives null for an int or float, so "default" is expected there. An empty string
        // isn't null and must come back empty.
        Assert.Equal(value as string ?? "default", store.GetString(key, "default"));
    }

    [Fact]
    public void Missing_keys_read_as_the_given_default()
    {
        var store = Open();
        Assert.False(store.HasKey("nothing"));
        Assert.Equal(3, store.GetInt("nothing", 3));
        Assert.Equal(0f, store.GetFloat("nothing"));
        Assert.Equal("", store.GetString("nothing"));
    }

    [Fact]
    public void Deletes_are_persisted()
    {
        var first = Open();
        first.SetInt("a", 1);
        first.SetFloat("b", 2f);
        first.SetString("c", "3");
        Assert.True(first.Save());
        first.DeleteKey("b");
        // Deleting an unknown key must neither throw nor make the next save fail.
        first.DeleteKey("never-set");
        Assert.True(first.Save());

        var second = Open();
        Assert.Equal((true, false, true), (second.HasKey("a"), second.HasKey("b"), second.HasKey("c")));
        second.DeleteAll();
        Assert.True(second.Save());

        var third = Open();
        Assert.False(third.HasKey("a") || third.HasKey("c"));
        // An emptied store is written as an empty object; the file itself stays.
        Assert.Equal("{}", File.ReadAllText(PrefsFile).Trim());
    }

    [Fact]
    public void Sets_from_many_threads_all_land()
    {
        var store = Open();
        // The four loop bodies use separate key prefixes, 2000 keys in all. A missing key
        // therefore means a lost update, not one overwritten by another body.
        Parallel.For(0, 4, t =>
        {
            for (int i = 0; i < 500; i++)
            {
                store.SetInt($"t{t}.{i}", i);
                // A set must be visible to its own thread at once, before anything is saved.
                Assert.Equal(i, store.GetInt($"t{t}.{i}", -1));
            }
        });
        Assert.True(store.Save());

        var reloaded = Open();
        for (int t = 0; t < 4; t++)
            for (int i = 0; i < 500; i++)
                Assert.Equal(i, reloaded.GetInt($"t{t}.{i}", -1));
    }

    // ---- writer ----

    [Fact]
    public async Task A_set_never_waits_for_the_disk_and_the_writer_catches_up_on_its_own()
    {
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Holds the writer at the start of a write: entered tells the test that it has arrived,
        // and release lets it go on.
        var store = Open(stage =>
        {
            if (stage != PrefsWriteStage.Begin) return;
            entered.Set();
            release.Wait();
        });

        store.SetInt("lap", 0);
        // No Save has been called, so the set alone must have started the write.
        Assert.True(entered.Wait(Patience));

        // The writer is stuck in a write, so anything that waited on it would never finish.
        var sets = Task.Run(() =>
        {
            for (int i = 1; i <= 1000; i++) store.SetInt("lap", i);
            store.SetString("rider", "Ana");
        });
        await sets.WaitAsync(Patience); // throws on timeout
        Assert.Equal(1000, store.GetInt("lap"));
        // The write is still held, so Flush must give up after its 50 ms and report false.
        Assert.False(store.Flush(TimeSpan.FromMilliseconds(50)));

        release.Set();
        // The file is polled without Save or Flush, so the new values can only get there by the
        // writer's own work. Flush is called only after they have been seen.
        var clock = Stopwatch.StartNew();
        while (!ReadsFinalValues() && clock.Elapsed < Patience) Thread.Sleep(5);
        Assert.True(ReadsFinalValues());
        Assert.True(store.Flush(Patience));

        // Only the last lap value, 1000, contains that text, so an earlier state of the file can't
        // pass. A read that collides with the file being replaced counts as not ready yet.
        bool ReadsFinalValues()
        {
            try
            {
                string text = File.ReadAllText(PrefsFile);
                return text.Contains("1000", StringComparison.Ordinal) && text.Contains("Ana", StringComparison.Ordinal);
            }
            catch (IOException)
            {
                return false;
            }
        }
    }

    [Fact]
    public void A_burst_of_sets_makes_few_writes()
    {
        int writes = 0;
        var store = Open(stage =>
        {
            // Begin comes once per write attempt, so this counts writes. The increment is atomic
            // because the hook may run on a thread other than the test's.
            if (stage == PrefsWriteStage.Begin) Interlocked.Increment(ref writes);
        });

        for (int i = 0; i < 1000; i++) store.SetFloat("speed", i);
        Assert.True(store.Save());
        Assert.True(store.Flush(Patience));

        // At least one write is needed, and 1000 sets may cost three at most, which holds only if
        // sets made close together share a write.
        Assert.InRange(writes, 1, 3);
        Assert.Equal(999f, Open().GetFloat("speed"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_fails_loudly_and_recovers()
    {
        var store = Open();
        var failures = new List<string>();
        // The lock covers the case where the event is raised on another thread while the test
        // reads the list.
        store.WriteFailed += message => { lock (failures) failures.Add(message); };
        store.SetInt("laps", 1);
        Assert.True(store.Save());

        Directory.Delete(_folder, recursive: true);
        // A plain file now has the folder's name, so the folder can't be created again and writes
        // fail on any platform without changing permissions.
        File.WriteAllText(_folder, "not a folder");
        store.SetInt("laps", 2);
        Assert.False(store.Save());
        // With ten seconds allowed, false here stands for the failed write, not for a timeout.
        Assert.False(store.Flush(Patience));
        Assert.False(store.Save());

        Assert.Equal(2, store.GetInt("laps"));
        Assert.NotNull(store.LastWriteError);
        // The event reports repeated failures, at least two here, while the log gets a single
        // error, so a lasting fault doesn't flood it.
        lock (failures) Assert.True(failures.Count >= 2 && failures.All(m => m.Length > 0));
        Assert.Single(Errors());

        File.Delete(_folder);
        Directory.CreateDirectory(_folder);
        // Nothing is set again before this save. The value 2 from the failed writes must still be
        // pending and reach the disk now.
        Assert.True(store.Save());
        Assert.Null(store.LastWriteError);
        Assert.Equal(2, Open().GetInt("laps"));
    }

    // ---- crashes and damage ----

    public static TheoryData<string, bool, bool> CrashPoints => new()
    {
        // stage the process dies after, temp file torn, new values expected
        { nameof(PrefsWriteStage.TempWritten), true, false },
        { nameof(PrefsWriteStage.TempWritten), false, false },
        { nameof(PrefsWriteStage.BackupMade), false, false },
        { nameof(PrefsWriteStage.Replaced), false, true },
    };

    /// <summary>
    /// Up to Replaced, the main file still holds the first save, so the old values are expected,
    /// even if the temp file is already complete. Once Replaced is reached, the new ones are.
    /// </summary>
    [Theory]
    [MemberData(nameof(CrashPoints))]
    public void A_save_killed_midway_leaves_the_old_or_the_new_values(string stageName, bool tornTemp, bool expectNew)
    {
        var crashAt = Enum.Parse<PrefsWriteStage>(stageName);
        // While armed is false the first save goes through and leaves good old values on disk.
        // Once dead is true, further hook calls throw as well, so the dying store can't complete a
        // later write over the files that the next store reads.
        bool armed = false, dead = false;
        var dying = Open(stage =>
        {
            if (dead) throw new SimulatedCrash();
            if (!armed || stage != crashAt) return;
            dead = true;
            if (tornTemp)
            {
                string temp = PrefsFile + ".tmp";
                // Cutting seven bytes off the end leaves the temp file as an unfinished write
                // would.
                File.WriteAllBytes(temp, File.ReadAllBytes(temp)[..^7]);
            }
            throw new SimulatedCrash();
        });
        dying.SetInt("laps", 1);
        dying.SetString("rider", "old");
        dying.SetFloat("old-only", 1.5f);
        Assert.True(dying.Save());

        armed = true;
        dying.SetInt("laps", 2);
        dying.SetString("rider", "new");
        dying.DeleteKey("old-only");
        dying.SetFloat("new-only", 2.5f);
        Assert.False(dying.Save());
        // Drops what the failed save logged, so that the check below covers only the reopening.
        _log.Clear();

        var after = Open();
        // The text lists laps, rider, then whether "old-only" and "new-only" exist. A mix of both
        // saves, such as "2 old True False", matches neither expected text.
        Assert.Equal(expectNew ? "2 new False True" : "1 old True False", Describe(after));
        Assert.Empty(Errors());
        // The abandoned temp file must be gone once the new store is open.
        Assert.False(File.Exists(PrefsFile + ".tmp"));

        // Leftovers of the crash must not block later saves, so one more round of saving and
        // opening follows.
        after.SetString("rider", "next");
        Assert.True(after.Save());
        Assert.Equal(expectNew ? "2 next False True" : "1 next True False", Describe(Open()));

        static string Describe(PreferenceStore s) =>
            $"{s.GetInt("laps")} {s.GetString("rider")} {s.HasKey("old-only")} {s.HasKey("new-only")}";
    }

    // Files that are not a JSON object at all.
    public static TheoryData<byte[]> Damage => new()
    {
        Encoding.UTF8.GetBytes("{\"laps\": {\"t\":\"int\",\"v\":4"),
        Encoding.UTF8.GetBytes(""),
        Encoding.UTF8.GetBytes("[1, 2]"),
        Encoding.UTF8.GetBytes("null"),
        Encoding.UTF8.GetBytes(new string('[', 100) + new string(']', 100)),
        Encoding.UTF8.GetBytes("{\"laps\": " + new string('[', 100) + new string(']', 100) + "}"),
        (byte[])[0x00, 0x9F, 0x3C, 0xFF, 0xD8, 0x01, 0x7B],
        (byte[])[.. Encoding.UTF8.GetBytes("{\"laps\": {\"t\":\"int\",\"v\":4}"), 0xFF, 0xFE, (byte)'}'],
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_kept_aside_reported_once_and_the_backup_loaded(byte[] damage)
    {
        var first = Open();
        first.SetInt("laps", 3);
        Assert.True(first.Save());
        // The second save turns the first into the backup: the main file holds 4 and the backup 3.
        // Reading 3 later proves that the backup was used.
        first.SetInt("laps", 4);
        Assert.True(first.Save());
        File.WriteAllBytes(PrefsFile, damage);

        var second = Open();

        Assert.Equal(3, second.GetInt("laps"));
        var error = Assert.Single(Errors());
        Assert.StartsWith("Preferences file is damaged", error.Message);
        // The unreadable file is kept byte for byte under a name ending in 14 digits, so its
        // content isn't lost when the store saves again.
        string aside = Assert.Single(Directory.GetFiles(_folder, "prefs.json.damaged-*"));
        Assert.Matches(@"prefs\.json\.damaged-\d{14}$", aside);
        Assert.Equal(damage, File.ReadAllBytes(aside));

        // No value was set since opening, yet this save must put a readable file in place, so the
        // next start logs no error.
        Assert.True(second.Save());
        _log.Clear();
        Assert.Equal(3, Open().GetInt("laps"));
        Assert.Empty(Errors());
    }

    // One entry of "laps" that does not read, in a file whose other entries do.
    public static TheoryData<byte[]> EntryDamage => new()
    {
        Encoding.UTF8.GetBytes("4"),
        Encoding.UTF8.GetBytes("{\"t\":\"int\",\"v\":\"4\"}"),
        Encoding.UTF8.GetBytes("{\"t\":\"int\",\"v\":4.5}"),
        Encoding.UTF8.GetBytes("{\"t\":\"int\",\"v\":4.1e1}"),
        Encoding.UTF8.GetBytes("{\"t\":\"int\",\"v\":2147483648}"),
        Encoding.UTF8.GetBytes("{\"t\":\"int\",\"v\":-99999999999999999999}"),
        Encoding.UTF8.GetBytes("{\"t\":\"float\",\"v\":1e308}"),
        Encoding.UTF8.GetBytes("{\"t\":\"float\",\"v\":\"fast\"}"),
        Encoding.UTF8.GetBytes("{\"t\":\"bool\",\"v\":true}"),
        Encoding.UTF8.GetBytes("{\"t\":\"string\"}"),
        Encoding.UTF8.GetBytes("{\"t\":\"string\",\"v\":null}"),
        Encoding.UTF8.GetBytes("{\"t\":\"string\",\"v\":\"\\ud800\"}"),
        Encoding.UTF8.GetBytes("{\"t\":\"\\udc00\",\"v\":4}"),
        // Right shape, but the string is not UTF-8.
        (byte[])[.. Encoding.UTF8.GetBytes("{\"t\":\"string\",\"v\":\""), 0xFF, 0xFE, .. Encoding.UTF8.GetBytes("\"}")],
    };

    /// <summary>
    /// Besides wrong shapes, the cases cover values just out of reach: 2147483648 is int.MaxValue
    /// plus one, 1e308 overflows a float, 4.1e1 equals 41 but isn't accepted as an int, and a lone
    /// surrogate escape isn't valid text.
    /// </summary>
    [Theory]
    [MemberData(nameof(EntryDamage))]
    public void A_damaged_entry_is_set_aside_and_every_other_entry_kept(byte[] laps)
    {
        var first = Open();
        first.SetInt("laps", 3);
        // The backup gets rider "Bo" and laps 3, and the damaged file gets rider "Ana". The values
        // read later show which of the two files they came from.
        first.SetString("rider", "Bo");
        Assert.True(first.Save());
        first.SetInt("laps", 4);
        Assert.True(first.Save());
        // Joined as bytes, not as a string, because one case contains bytes that aren't valid
        // UTF-8 and wouldn't survive as text.
        byte[] damage =
        [
            .. Encoding.UTF8.GetBytes("{\"rider\": {\"t\":\"string\",\"v\":\"Ana\"}, \"laps\": "), .. laps,
            .. Encoding.UTF8.GetBytes(", \"volume\": {\"t\":\"float\",\"v\":0.5}}"),
        ];
        File.WriteAllBytes(PrefsFile, damage);

        var second = Open();

        // The file's good entries win over the backup; the damaged one comes from the backup.
        Assert.Equal(("Ana", 0.5f, 3), (second.GetString("rider"), second.GetFloat("volume"), second.GetInt("laps")));
        Assert.Empty(Errors());
        // Losing one entry is a warning; errors are for a file that can't be read as a whole.
        var warning = Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(_folder, StringComparison.Ordinal));
        Assert.Contains("damaged entry", warning.Message);
        string aside = Assert.Single(Directory.GetFiles(_folder, "prefs.json.damaged-*"));
        Assert.Equal(damage, File.ReadAllBytes(aside));

        // The store rewrites the file without the damaged entry, so the next start is clean.
        Assert.True(second.Flush(Patience));
        _log.Clear();
        var third = Open();
        Assert.Equal(("Ana", 0.5f, 3), (third.GetString("rider"), third.GetFloat("volume"), third.GetInt("laps")));
        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains(_folder, StringComparison.Ordinal));
        // Still one copy set aside: the third start found nothing damaged and added no other.
        Assert.Single(Directory.GetFiles(_folder, "prefs.json.damaged-*"));
    }

    [Fact]
    public void A_damaged_entry_without_a_backup_is_dropped_alone()
    {
        Directory.CreateDirectory(_folder);
        // "best" is one above int.MaxValue and "speed" overflows a float. With no backup to supply
        // them, both keys must be absent, while "rider" and "laps" are kept.
        File.WriteAllText(PrefsFile, """
            {"best": {"t":"int","v":2147483648}, "rider": {"t":"string","v":"Ana"},
             "speed": {"t":"float","v":1e308}, "laps": {"t":"int","v":7}}
            """);

        var store = Open();

        Assert.Equal(("Ana", 7, false, false), (store.GetString("rider"), store.GetInt("laps"), store.HasKey("best"), store.HasKey("speed")));
        var warning = Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(_folder, StringComparison.Ordinal));
        // The warning names the damaged keys but doesn't repeat their values.
        Assert.Contains("entries \"best\", \"speed\"", warning.Message);
        Assert.DoesNotContain("2147483648", warning.Message);
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_missing_file_takes_the_good_entries_of_a_partly_damaged_backup()
    {
        Directory.CreateDirectory(_folder);
        // Only the backup exists, and its "laps" is written as 4.1e1, which doesn't read as an
        // int.
        File.WriteAllText(PrefsFile + ".bak", """{"laps": {"t":"int","v":4.1e1}, "rider": {"t":"string","v":"Ana"}}""");

        var store = Open();

        Assert.Equal(("Ana", false), (store.GetString("rider"), store.HasKey("laps")));
        // The damaged backup is set aside under its own name, with ".bak" kept in it.
        Assert.Single(Directory.GetFiles(_folder, "prefs.json.bak.damaged-*"));
        Assert.True(store.Flush(Patience));
        Assert.Equal("Ana", Open().GetString("rider"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_damaged_file_without_a_usable_backup_starts_empty(bool backupDamaged)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(PrefsFile, "{oops");
        // "[]" is valid JSON but not an object, so this backup counts as damaged too.
        if (backupDamaged) File.WriteAllText(PrefsFile + ".bak", "[]");

        var store = Open();

        Assert.False(store.HasKey("laps"));
        // One error covers the start, whether one file or both are damaged, although each damaged
        // file gets its own copy aside.
        Assert.Single(Errors());
        Assert.Equal(backupDamaged ? 2 : 1, Directory.GetFiles(_folder, "*.damaged-*").Length);
        store.SetInt("laps", 1);
        Assert.True(store.Save());
        Assert.Equal(1, Open().GetInt("laps"));
    }

    [Fact]
    public void A_missing_file_falls_back_on_the_backup()
    {
        var first = Open();
        first.SetString("rider", "Ana");
        Assert.True(first.Save());
        first.SetString("rider", "Bo");
        Assert.True(first.Save());
        // The second save left "Ana" in the backup and "Bo" in the deleted file, so "Ana" can only
        // come from the backup.
        File.Delete(PrefsFile);

        Assert.Equal("Ana", Open().GetString("rider"));
        Assert.Empty(Errors());
    }

    // ---- facade ----

    [Fact]
    public void Opening_another_folder_flushes_the_previous_store()
    {
        string other = Path.Combine(Path.GetDirectoryName(_folder)!, "other");
        try
        {
            Prefs.Open(_folder);
            Prefs.SetInt("laps", 9);
            Prefs.SetString("rider", "Ana");

            // The test doesn't flush the first folder itself. Switching folders must leave its
            // values on disk, and the new store must not inherit them.
            Prefs.Open(other);
            Assert.Equal(Path.GetFullPath(other), Prefs.Current.Folder);
            Assert.False(Prefs.HasKey("laps"));
            Prefs.SetFloat("volume", 0.5f);
            Assert.True(Prefs.Flush());
        }
        finally
        {
            // Prefs is static, so a store left open here would carry over into other tests.
            Prefs.Close();
        }

        var reopened = Open();
        Assert.Equal((9, "Ana"), (reopened.GetInt("laps"), reopened.GetString("rider")));
        // Opens the second folder afresh after Close, so 0.5 has to come from its file.
        Assert.Equal(0.5f, Prefs.Open(other).GetFloat("volume"));
        Prefs.Close();
    }
}
