/*
 * Starts the host on data folders that cannot be used, and on one that merely does not exist yet,
 * and checks what the preferences do. The theory sets up one obstacle per case, creates the host
 * on it, then writes and saves several times. It expects a single log line, values that still read
 * back from memory, and files on disk left as they were.
 */
using Skelvane.Engine;

namespace Skelvane.Engine.Tests.Persistence;

/// <summary>A player data folder that cannot hold saves: the game starts all the same, with saving off, said once.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "skelvane-data-" + Guid.NewGuid().ToString("N"));

    public DataFolderTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Another host takes over first, so the one whose preferences point into the folder is no
        // longer current when the folder is deleted.
        GameHost.CreateHeadless();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("a file", "is not a folder")]
    [InlineData("below a file", "cannot be made")]
    [InlineData("unwritable", "is not writable")]
    [InlineData("prefs a folder", "is a folder")]
    public void An_unusable_data_folder_turns_saving_off_with_one_line(string kind, string said)
    {
        // This file stands in the way in two cases, as the data folder itself and as its parent.
        // Its text is compared at the end to show that nothing wrote over it.
        var file = Path.Combine(_dir, "taken");
        File.WriteAllText(file, "someone else's file");
        string folder = kind switch
        {
            "a file" => file,
            "below a file" => Path.Combine(file, "Skelvane"),
            // sysfs takes no new files, not even from root
            "unwritable" => "/sys",
            _ => _dir,
        };
        if (kind == "prefs a folder")
        {
            // A folder bearing the preference file's name can be neither read nor replaced as a
            // file, while the backup beside it is sound and holds money 250.
            Directory.CreateDirectory(Path.Combine(_dir, FilePreferenceStore.FileName));
            File.WriteAllText(Path.Combine(_dir, FilePreferenceStore.FileName + ".bak"),
                "{\"version\":1,\"values\":{\"money\":{\"t\":\"i\",\"v\":250}}}");
        }
        var backupBefore = kind == "prefs a folder" ? File.ReadAllText(Path.Combine(_dir, "prefs.json.bak")) : null;
        using var log = new CapturingSink();
        // An error that was not announced fails the test, so this comes before the host is
        // created.
        LoggedErrors.Expect(said);

        GameHost.Create(new HostOptions { DataDir = folder });
        Prefs.SetInt("lives", 4);
        Prefs.Save();
        // Saving again, and once more on the store itself, would show up as extra log lines if the
        // failure were reported per save.
        Prefs.Save();
        Prefs.Store.Save();

        var store = Assert.IsType<FilePreferenceStore>(Prefs.Store);
        Assert.False(store.SavingEnabled);
        var line = Assert.Single(log.Entries, e => e.Level is LogLevel.Error or LogLevel.Warning);
        Assert.Contains(said, line.Message);
        Assert.Contains("nothing will be saved", line.Message);
        Assert.Equal(4, Prefs.GetInt("lives")); // the run goes on in memory
        Assert.Equal("someone else's file", File.ReadAllText(file));
        if (backupBefore != null)
        {
            Assert.Equal(250, Prefs.GetInt("money")); // the backup still serves this run
            Assert.Equal(backupBefore, File.ReadAllText(Path.Combine(_dir, "prefs.json.bak")));
        }
    }

    [Fact]
    public void A_usable_folder_is_made_and_saved_into()
    {
        var folder = Path.Combine(_dir, "new", "Skelvane");
        GameHost.Create(new HostOptions { DataDir = folder });
        Prefs.SetInt("lives", 4);
        Prefs.Save();
        Assert.True(Assert.IsType<FilePreferenceStore>(Prefs.Store).SavingEnabled);
        Assert.True(File.Exists(Path.Combine(folder, FilePreferenceStore.FileName)));
        // A finished save leaves no temporary file behind.
        Assert.False(File.Exists(Path.Combine(folder, FilePreferenceStore.FileName + ".tmp")));
    }
}
