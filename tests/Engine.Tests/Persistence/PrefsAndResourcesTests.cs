/*
 * Checks the preference store and resource loading against real files in a temporary folder.
 * Preference tests save through one store, often damage the files, then open a second store on the
 * same folder, because the files are read on opening; assigning a store to Prefs.Store makes the
 * static Prefs calls use it. Resource tests lay out folders, point Resources.Root and OverlayRoot
 * at them and load by path without extension. Expected errors have to be announced through
 * LoggedErrors.Expect, while warnings need no announcement.
 */
using Skelvane.Engine;

namespace Skelvane.Engine.Tests.Persistence;

public sealed class PrefsAndResourcesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "skelvane-test-" + Guid.NewGuid().ToString("N"));

    public PrefsAndResourcesTests()
    {
        Directory.CreateDirectory(_dir);
        GameHost.CreateHeadless();
    }

    public void Dispose()
    {
        // a test may have put the host's preferences in this folder: they are saved before it goes
        GameHost.Current?.Shutdown(false);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
        // Comes last, so that errors logged by the shutdown and its save are covered too.
        LoggedErrors.VerifyTeardown();
    }

    /// <summary>
    /// Each call makes a store that knows nothing of earlier ones, so what it returns must have
    /// come from disk.
    /// </summary>
    private FilePreferenceStore Open() => new(_dir);

    [Fact]
    public void Typed_values_survive_a_save_and_other_types_convert_or_give_the_default()
    {
        var s = Open();
        s.Set("coins", PrefValue.Of(150));
        s.Set("volume", PrefValue.Of(0.25f));
        s.Set("name", PrefValue.Of("Level 3"));
        s.Save();
        Prefs.Store = Open();
        Assert.Equal(150, Prefs.GetInt("coins"));
        Assert.Equal(0.25f, Prefs.GetFloat("volume"));
        Assert.Equal("Level 3", Prefs.GetString("name"));
        // "Level 3" is not a number, so the caller's default comes back; the number 150 below does
        // have a text form and is converted.
        Assert.Equal(7, Prefs.GetInt("name", 7));
        Assert.Equal("150", Prefs.GetString("coins", "x"));
        Assert.Equal(-1, Prefs.GetInt("missing", -1));
        Prefs.DeleteKey("coins");
        Assert.False(Prefs.HasKey("coins"));
    }

    [Fact]
    public void A_text_that_looks_like_a_date_reads_back_as_the_same_text()
    {
        // Newtonsoft.Json by default turns a string of this shape into a date, which could come
        // back formatted differently.
        const string stamp = "2026-12-29T08:00:00.0000000Z";
        var s = Open();
        s.Set("shown", PrefValue.Of(stamp));
        s.Save();
        Prefs.Store = Open();
        Assert.Equal(stamp, Prefs.GetString("shown"));
    }

    [Theory]
    [InlineData("truncated-main")] // crash while the main file was being rewritten by something else
    [InlineData("leftover-temp")] // crash after the temporary file was written, before the rename
    [InlineData("garbage-main")]
    public void A_damaged_write_never_loses_saved_values(string damage)
    {
        var s = Open();
        s.Set("coins", PrefValue.Of(10));
        s.Save();
        s.Set("coins", PrefValue.Of(20));
        s.Save(); // main holds 20, backup 10
        switch (damage)
        {
            case "truncated-main":
                var text = File.ReadAllText(s.FilePath);
                // Half of the text is no longer valid JSON, so the store has to turn to the
                // backup.
                File.WriteAllText(s.FilePath, text[..(text.Length / 2)]);
                break;
            case "leftover-temp":
                // The main file is intact here, so its 20 must win and the half-written temporary
                // file must be ignored.
                File.WriteAllText(s.TempPath, "{\"version\":1,\"values\":{\"coins\":{\"t\":\"i\",");
                break;
            default:
                File.WriteAllBytes(s.FilePath, [0xFF, 0x00, 0x13]);
                break;
        }
        // Read before reopening, since opening deals with the damaged file and these are the bytes
        // its copy must match.
        var damagedBytes = File.ReadAllBytes(s.FilePath);
        using var log = new CapturingSink();
        var reopened = Open();
        Assert.True(reopened.TryGet("coins", out var v));
        Assert.Equal(damage == "leftover-temp" ? 20 : 10, v.Int);
        if (damage == "leftover-temp") return;
        Assert.True(log.Has(LogLevel.Warning, "using the backup"));
        // the damaged bytes stay for a person to look at, even after the next saves rotate the backup
        reopened.Save();
        // Each save makes the previous main file the backup, so after two saves neither place can
        // still hold the damaged bytes.
        reopened.Save();
        var aside = Assert.Single(Directory.GetFiles(_dir, FilePreferenceStore.FileName + FilePreferenceStore.DamagedSuffix + "*"));
        Assert.Equal(damagedBytes, File.ReadAllBytes(aside));
        Assert.True(log.Has(LogLevel.Warning, aside));
    }

    // A saved file holding money 120, a level and lives; then one entry is broken in place.
    [Theory]
    [InlineData("{\"t\":\"i\",\"v\":\"lots\"}", "is not a whole number")]
    [InlineData("{\"t\":\"i\",\"v\":1e20}", "is not a whole number")]
    [InlineData("{\"t\":\"i\",\"v\":99999999999}", "is not a whole number")]
    [InlineData("{\"t\":\"i\",\"v\":{\"a\":1}}", "is not a whole number")]
    [InlineData("{\"t\":\"i\"}", "is not a whole number")]
    [InlineData("{\"t\":\"f\",\"v\":\"half\"}", "is not a number")]
    [InlineData("{\"t\":\"s\",\"v\":[1]}", "is not text")]
    [InlineData("{\"t\":\"q\",\"v\":1}", "unknown type 'q'")]
    [InlineData("12", "not an entry with a type")]
    public void A_bad_entry_is_dropped_alone_and_kept_in_a_copy(string badEntry, string reason)
    {
        var s = Open();
        s.Set("money", PrefValue.Of(120));
        s.Set("SelectedLevelIndex", PrefValue.Of(4));
        s.Set("lives", PrefValue.Of(3));
        s.Set("volume", PrefValue.Of(0.5f));
        s.Save();
        var root = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(s.FilePath));
        // The entry is swapped inside the parsed tree, so the file as a whole stays valid JSON and
        // just this key is bad. 99999999999, for instance, parses as a number but exceeds the int
        // limit of 2147483647.
        root["values"]!["money"] = Newtonsoft.Json.Linq.JToken.Parse(badEntry);
        var damaged = root.ToString();
        File.WriteAllText(s.FilePath, damaged);

        using var log = new CapturingSink();
        LoggedErrors.Expect(reason);
        var reopened = Open();

        Assert.False(reopened.HasKey("money"));
        Assert.True(reopened.TryGet("SelectedLevelIndex", out var level) && level.Int == 4);
        Assert.True(reopened.TryGet("lives", out var lives) && lives.Int == 3);
        Assert.True(reopened.TryGet("volume", out var volume) && volume.Float == 0.5f);
        // One line has to name the key, the reason and the copy, so that a reader of the log can
        // find the lost value.
        var line = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("\"money\"", line.Message);
        Assert.Contains(reason, line.Message);
        var copy = Assert.Single(Directory.GetFiles(_dir, "*" + FilePreferenceStore.DamagedSuffix + "*"));
        Assert.Equal(damaged, File.ReadAllText(copy));
        Assert.Contains(copy, line.Message);
    }

    [Fact]
    public void A_file_whose_every_entry_is_bad_gives_way_to_the_backup()
    {
        var s = Open();
        s.Set("money", PrefValue.Of(10));
        s.Save();
        // The second save turns the first file into the backup, so both now hold 10.
        s.Save();
        // This is valid JSON with no usable entry. Dropping the bad entry alone would leave an
        // empty store, so the backup is taken instead.
        File.WriteAllText(s.FilePath, "{\"version\":1,\"values\":{\"money\":{\"t\":\"i\",\"v\":\"x\"}}}");
        using var log = new CapturingSink();
        Assert.True(Open().TryGet("money", out var v) && v.Int == 10);
        Assert.True(log.Has(LogLevel.Warning, "none of its 1 entries could be read"));
    }

    // What a later write of the handed-out value leaves stored, read back from disk.
    [Theory]
    [InlineData("text", "12345", "int", "12345", "12345")] // coins saved as text, read as an int
    [InlineData("text", "lots", "int", "0", "lots")] // no number: the 0 handed out is never written over it
    [InlineData("text", "0.5", "float", "0.5", "0.5")]
    [InlineData("text", "½", "float", "0", "½")]
    [InlineData("float", "3", "int", "3", "3")]
    [InlineData("float", "2.5", "int", "0", "2.5")]
    [InlineData("int", "7", "float", "7", "7")]
    [InlineData("int", "7", "text", "7", "7")]
    public void A_value_under_another_type_tag_converts_or_stays_as_stored(string storedKind, string stored, string asked, string read, string kept)
    {
        // A fixed culture keeps "0.5" from being read or printed with another decimal sign on some
        // machines.
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var s = Open();
        s.Set("money", storedKind switch
        {
            "int" => PrefValue.Of(int.Parse(stored, inv)),
            "float" => PrefValue.Of(float.Parse(stored, inv)),
            _ => PrefValue.Of(stored),
        });
        s.Save();
        using var log = new CapturingSink();
        Prefs.Store = Open();

        string got;
        switch (asked)
        {
            case "int":
                int i = Prefs.GetInt("money");
                Prefs.SetInt("money", i); // the profile writes back what it read on every level start
                got = i.ToString(inv);
                break;
            case "float":
                float f = Prefs.GetFloat("money");
                Prefs.SetFloat("money", f);
                got = f.ToString(inv);
                break;
            default:
                got = Prefs.GetString("money");
                Prefs.SetString("money", got);
                break;
        }
        // One more read, whatever type was asked for above, so that the check for a single log
        // line covers repeated reads.
        Prefs.GetInt("money");
        Prefs.Save();

        Assert.Equal(read, got);
        Assert.True(Open().TryGet("money", out var after));
        // For a stored 2.5 asked for as an int, the read gives 0, writing that 0 back changes
        // nothing, and 2.5 is still on disk.
        Assert.Equal(kept, after.ToString());
        Assert.Single(log.Entries, e => e.Message.Contains("\"money\"", StringComparison.Ordinal)); // said once
    }

    [Fact]
    public void Both_files_damaged_are_moved_aside_and_defaults_used()
    {
        var s = Open();
        s.Set("coins", PrefValue.Of(10));
        s.Save();
        // Without a second save there would be no backup to damage.
        s.Save();
        File.WriteAllText(s.FilePath, "{");
        File.WriteAllText(s.BackupPath, "nope");
        using var log = new CapturingSink();
        LoggedErrors.Expect("[PREFS] The preference file and its backup could not be read");
        var reopened = Open();
        Assert.False(reopened.HasKey("coins"));
        Assert.True(log.Has(LogLevel.Error, "moved aside"));
        // The main file and the backup each get a copy of their own.
        Assert.Equal(2, Directory.GetFiles(_dir, "*.damaged-*").Length);
    }

    [Fact]
    public void Resources_by_path_shared_missing_broken_and_listed()
    {
        var res = Path.Combine(_dir, "Resources");
        Directory.CreateDirectory(Path.Combine(res, "Levels"));
        File.WriteAllText(Path.Combine(res, "Levels", "Level 2.json"), "{\"A\":2}");
        File.WriteAllText(Path.Combine(res, "Levels", "Level 10.json"), "{\"A\":10}");
        // Cut-off JSON is still fine as text: it fails when loaded as Cfg but appears in the
        // TextAsset listing below.
        File.WriteAllText(Path.Combine(res, "Levels", "Broken.json"), "{\"A\":");
        File.WriteAllText(Path.Combine(res, "Cfg.json"), "{\"a\":5,\"Unknown\":1}");
        Resources.Root = res;
        using var log = new CapturingSink();

        var text = Resources.Load<TextAsset>("Levels/Level 2");
        Assert.Equal("{\"A\":2}", text!.Text);
        // The second load must return the very same object, not an equal copy.
        Assert.Same(text, Resources.Load<TextAsset>("Levels/Level 2"));
        Assert.Equal(5, Resources.Load<Cfg>("Cfg")!.A); // case-insensitive, unknown members ignored
        Assert.Null(Resources.Load<TextAsset>("Levels/Level 99"));
        // A missing resource is logged below error level, so it needs no announcement; the broken
        // one that follows does.
        Assert.True(log.Contains("Resource not found: 'Levels/Level 99'"));
        LoggedErrors.Expect("'Levels/Broken' is not a valid Cfg");
        Assert.Null(Resources.Load<Cfg>("Levels/Broken"));
        Assert.True(log.Has(LogLevel.Error, "'Levels/Broken' is not a valid Cfg"));
        Assert.Null(Resources.Load<TextAsset>("../outside"));
        // Names sort as text, so "Level 10" comes before "Level 2". Cfg is absent because it lies
        // in the folder above.
        Assert.Equal(new[] { "Broken", "Level 10", "Level 2" }, Resources.LoadAll<TextAsset>("Levels").Select(t => t.Name));
    }

    [Fact]
    public void An_overlay_is_read_before_the_shipped_folder_and_listed_with_it()
    {
        var shipped = Path.Combine(_dir, "Resources");
        var overlay = Path.Combine(_dir, "Overlay");
        Directory.CreateDirectory(Path.Combine(shipped, "Levels"));
        Directory.CreateDirectory(Path.Combine(overlay, "Levels"));
        File.WriteAllText(Path.Combine(shipped, "Levels", "Level 1.json"), "shipped 1");
        File.WriteAllText(Path.Combine(shipped, "Levels", "Level 2.json"), "shipped 2");
        // Level 2 exists in both folders to show which one wins, while Level 1 is only shipped and
        // Level 3 only in the overlay.
        File.WriteAllText(Path.Combine(overlay, "Levels", "Level 2.json"), "edited 2");
        File.WriteAllText(Path.Combine(overlay, "Levels", "Level 3.json"), "new 3");
        // This file really exists next to both roots, so "../Secret" is turned down for leaving
        // them and not for being missing.
        File.WriteAllText(Path.Combine(_dir, "Secret.json"), "outside");
        Resources.Root = shipped;
        Resources.OverlayRoot = overlay;

        Assert.Equal("shipped 1", Resources.Load<string>("Levels/Level 1"));
        Assert.Equal("edited 2", Resources.Load<string>("Levels/Level 2"));
        Assert.True(Resources.Exists("Levels/Level 3"));
        // The listing merges both folders, and the doubled Level 2 appears once with the overlay's
        // text.
        Assert.Equal(new[] { "shipped 1", "edited 2", "new 3" }, Resources.LoadAll<TextAsset>("Levels").Select(t => t.Text));
        // The file need not exist yet. New files go to the overlay while one is set, and to the
        // shipped folder otherwise.
        Assert.Equal(Path.Combine(overlay, "Levels", "Level 4.json"), Resources.WritablePath("Levels/Level 4", ".json"));
        Assert.Null(Resources.WritablePath("../Secret", ".json"));
        Assert.False(Resources.Exists("../Secret"));

        // a file written under the overlay is read again once its cached copy is dropped
        File.WriteAllText(Path.Combine(overlay, "Levels", "Level 2.json"), "edited again");
        // The file has changed on disk, but the cached text is served until Forget drops it.
        Assert.Equal("edited 2", Resources.Load<string>("Levels/Level 2"));
        Resources.Forget("Levels/Level 2");
        Assert.Equal("edited again", Resources.Load<string>("Levels/Level 2"));

        Resources.OverlayRoot = null;
        // No Forget is needed here: removing the overlay must also put its cached texts out of
        // use.
        Assert.Equal("shipped 2", Resources.Load<string>("Levels/Level 2"));
        Assert.Equal(Path.Combine(shipped, "Levels", "Level 4.json"), Resources.WritablePath("Levels/Level 4", ".json"));
    }

    public sealed class Cfg
    {
        public int A;
    }
}
