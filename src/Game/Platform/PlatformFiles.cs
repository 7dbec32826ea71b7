using System.Text;
using Skelvane.Engine;

namespace Skelvane.Game.Platform;

/// <summary>
/// Files the service stand-ins keep in the player's data folder (logs, the save record).
/// By default they are written only when the preferences are on disk too, so headless tests leave no files
/// behind; a test that wants the files sets <see cref="Enabled"/>.
/// </summary>
public static class PlatformFiles
{
    /// <summary>null: follow the preference store (files only with file-backed preferences).</summary>
    public static bool? Enabled { get; set; }

    static PlatformFiles()
    {
        GameHost.Resetting += () => Enabled = null;
    }

    /// <summary>Size at which an appended log is set aside as "{name}.old" and started afresh.</summary>
    public const long MaxLogBytes = 4 * 1024 * 1024;

    /// <summary>Off too when the preference store cannot save this run (its folder is unusable; said once there).</summary>
    public static bool IsEnabled => Enabled ?? Prefs.Store is FilePreferenceStore { SavingEnabled: true };

    public static string PathOf(string fileName) => Path.Combine(Application.PersistentDataPath, fileName);

    /// <summary>Appends one line; failures are logged once per call and swallowed.</summary>
    public static void AppendLine(string fileName, string line)
    {
        if (!IsEnabled) return;
        try
        {
            Directory.CreateDirectory(Application.PersistentDataPath);
            var path = PathOf(fileName);
            // logs must not grow without end on a player's disk: keep the current and one older file
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxLogBytes) File.Move(path, path + ".old", true);
            File.AppendAllText(path, line + "\n", Utf8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[PLATFORM] Could not write {fileName}: {ex.Message}");
        }
    }

    /// <summary>
    /// Writes a whole file through a temporary file and a rename, keeping the previous copy as a backup,
    /// so a crash never leaves a half-written file as the only copy. Returns false on failure (logged).
    /// </summary>
    public static bool WriteAtomic(string path, string text)
    {
        var tmp = path + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new StreamWriter(fs, Utf8))
            {
                w.Write(text);
                w.Flush();
                fs.Flush(true);
            }
            if (File.Exists(path)) File.Replace(tmp, path, path + ".bak", true);
            else File.Move(tmp, path);
            if (!string.IsNullOrEmpty(dir)) DurableFiles.FlushFolder(dir);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[PLATFORM] Could not write {path}: {ex.Message}");
            return false;
        }
    }

    private static readonly UTF8Encoding Utf8 = new(false);
}
