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
        LoggedErrors.VerifyTeardown();
    }

    private FilePreferenceStore Open() => new(_dir);

    [Fact]
    public void Typed_values_survive_a_save_and_wrong_types_give_the_default()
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
        Assert.Equal(7, Prefs.GetInt("name", 7));
        Assert.Equal("x", Prefs.GetString("coins", "x"));
        Assert.Equal(-1, Prefs.GetInt("missing", -1));
        Prefs.DeleteKey("coins");
        Assert.False(Prefs.HasKey("coins"));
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
                File.WriteAllText(s.FilePath, text[..(text.Length / 2)]);
                break;
            case "leftover-temp":
                File.WriteAllText(s.TempPath, "{\"version\":1,\"values\":{\"coins\":{\"t\":\"i\",");
                break;
            default:
                File.WriteAllBytes(s.FilePath, [0xFF, 0x00, 0x13]);
                break;
        }
        using var log = new CapturingSink();
        var reopened = Open();
        Assert.True(reopened.TryGet("coins", out var v));
        Assert.Equal(damage == "leftover-temp" ? 20 : 10, v.Int);
        if (damage != "leftover-temp") Assert.True(log.Has(LogLevel.Warning, "using the backup"));
    }

    [Fact]
    public void Both_files_damaged_are_moved_aside_and_defaults_used()
    {
        var s = Open();
        s.Set("coins", PrefValue.Of(10));
        s.Save();
        s.Save();
        File.WriteAllText(s.FilePath, "{");
        File.WriteAllText(s.BackupPath, "nope");
        using var log = new CapturingSink();
        LoggedErrors.Expect("[PREFS] The preference file and its backup could not be read");
        var reopened = Open();
        Assert.False(reopened.HasKey("coins"));
        Assert.True(log.Has(LogLevel.Error, "moved aside"));
        Assert.Equal(2, Directory.GetFiles(_dir, "*.damaged-*").Length);
    }

    [Fact]
    public void Resources_by_path_shared_missing_broken_and_listed()
    {
        var res = Path.Combine(_dir, "Resources");
        Directory.CreateDirectory(Path.Combine(res, "Levels"));
        File.WriteAllText(Path.Combine(res, "Levels", "Level 2.json"), "{\"A\":2}");
        File.WriteAllText(Path.Combine(res, "Levels", "Level 10.json"), "{\"A\":10}");
        File.WriteAllText(Path.Combine(res, "Levels", "Broken.json"), "{\"A\":");
        File.WriteAllText(Path.Combine(res, "Cfg.json"), "{\"a\":5,\"Unknown\":1}");
        Resources.Root = res;
        using var log = new CapturingSink();

        var text = Resources.Load<TextAsset>("Levels/Level 2");
        Assert.Equal("{\"A\":2}", text!.Text);
        Assert.Same(text, Resources.Load<TextAsset>("Levels/Level 2"));
        Assert.Equal(5, Resources.Load<Cfg>("Cfg")!.A); // case-insensitive, unknown members ignored
        Assert.Null(Resources.Load<TextAsset>("Levels/Level 99"));
        Assert.True(log.Contains("Resource not found: 'Levels/Level 99'"));
        LoggedErrors.Expect("'Levels/Broken' is not a valid Cfg");
        Assert.Null(Resources.Load<Cfg>("Levels/Broken"));
        Assert.True(log.Has(LogLevel.Error, "'Levels/Broken' is not a valid Cfg"));
        Assert.Null(Resources.Load<TextAsset>("../outside"));
        Assert.Equal(new[] { "Broken", "Level 10", "Level 2" }, Resources.LoadAll<TextAsset>("Levels").Select(t => t.Name));
    }

    public sealed class Cfg
    {
        public int A;
    }
}
