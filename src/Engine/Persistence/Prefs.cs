using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Skelvane.Engine;

/// <summary>A typed key-value store of ints, floats and strings.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    bool TryGet(string key, out PrefValue value);
    void Set(string key, PrefValue value);
    void Save();
    IEnumerable<string> Keys { get; }
}

public enum PrefKind { Int, Float, String }

public readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? String)
{
    public static PrefValue Of(int v) => new(PrefKind.Int, v, 0f, null);
    public static PrefValue Of(float v) => new(PrefKind.Float, 0, v, null);
    public static PrefValue Of(string v) => new(PrefKind.String, 0, 0f, v ?? "");

    public override string ToString() => Kind switch
    {
        PrefKind.Int => Int.ToString(CultureInfo.InvariantCulture),
        PrefKind.Float => Float.ToString("R", CultureInfo.InvariantCulture),
        _ => String ?? "",
    };
}

/// <summary>
/// The platform's persistent preference store. Getters give the caller's default when the key is missing
/// or holds another type. Values are kept in memory and written by <see cref="Save"/> (and on quit). One store
/// serves the whole run and outlives every scene; each new host puts in its own.
/// </summary>
public static class Prefs
{
    public static IPreferenceStore Store { get; set; } = new MemoryPreferenceStore();

    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();

    public static int GetInt(string key, int defaultValue = 0) =>
        Store.TryGet(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Store.TryGet(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Store.TryGet(key, out var v) && v.Kind == PrefKind.String ? v.String ?? "" : defaultValue;

    public static void SetInt(string key, int value) => Store.Set(key, PrefValue.Of(value));
    public static void SetFloat(string key, float value) => Store.Set(key, PrefValue.Of(value));
    public static void SetString(string key, string value) => Store.Set(key, PrefValue.Of(value ?? ""));

    /// <summary>Every key with its value as text, in ordinal key order (for dumps).</summary>
    public static IEnumerable<KeyValuePair<string, string>> Dump()
    {
        foreach (var k in Store.Keys.OrderBy(k => k, StringComparer.Ordinal))
            if (Store.TryGet(k, out var v)) yield return new(k, v.ToString());
    }
}

public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, PrefValue> Values = new(StringComparer.Ordinal);
    protected readonly object Gate = new();

    public bool HasKey(string key) { lock (Gate) return Values.ContainsKey(key); }
    public void DeleteKey(string key) { lock (Gate) Values.Remove(key); }
    public void DeleteAll() { lock (Gate) Values.Clear(); }
    public bool TryGet(string key, out PrefValue value) { lock (Gate) return Values.TryGetValue(key, out value); }
    public void Set(string key, PrefValue value) { lock (Gate) Values[key] = value; }
    public virtual void Save() { }
    public IEnumerable<string> Keys { get { lock (Gate) return Values.Keys.ToArray(); } }
}

/// <summary>
/// Preferences in one JSON file. Saving writes a temporary file in the same folder, flushes it to disk,
/// keeps the previous file as a backup and renames the new one over, so a crash never leaves a half file
/// as the only copy. Loading falls back to the backup when the file is damaged; when both are damaged they
/// are moved aside (never deleted) and the game starts with defaults.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    public const string FileName = "prefs.json";

    public string FilePath { get; }
    public string BackupPath => FilePath + ".bak";
    public string TempPath => FilePath + ".tmp";

    public FilePreferenceStore(string folder)
    {
        Directory.CreateDirectory(folder);
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    private void Load()
    {
        if (TryRead(FilePath, out var values, out var mainError))
        {
            Replace(values);
            return;
        }
        bool mainExists = File.Exists(FilePath);
        if (TryRead(BackupPath, out var backup, out var backupError))
        {
            if (mainExists) Log.Warning($"[PREFS] {FilePath} is damaged ({mainError}); using the backup.");
            Replace(backup);
            return;
        }
        bool backupExists = File.Exists(BackupPath);
        if (mainExists || backupExists)
        {
            string stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            if (mainExists) MoveAside(FilePath, stamp);
            if (backupExists) MoveAside(BackupPath, stamp);
            Log.Error($"[PREFS] The preference file and its backup could not be read ({mainError}; {backupError}); " +
                      $"they were moved aside with the suffix .damaged-{stamp} and the game starts with defaults.");
        }
    }

    private static void MoveAside(string path, string stamp)
    {
        try { File.Move(path, path + ".damaged-" + stamp, true); }
        catch (Exception ex) { Log.Error($"[PREFS] Could not move {path} aside: {ex.Message}"); }
    }

    private void Replace(Dictionary<string, PrefValue> values)
    {
        lock (Gate)
        {
            Values.Clear();
            foreach (var kv in values) Values[kv.Key] = kv.Value;
        }
    }

    private static bool TryRead(string path, out Dictionary<string, PrefValue> values, out string? error)
    {
        values = new(StringComparer.Ordinal);
        error = null;
        if (!File.Exists(path))
        {
            error = "missing";
            return false;
        }
        try
        {
            var root = JObject.Parse(File.ReadAllText(path));
            if (root["values"] is not JObject map) throw new JsonException("no 'values' object");
            foreach (var prop in map.Properties())
            {
                if (prop.Value is not JObject entry) throw new JsonException($"entry '{prop.Name}' is not an object");
                var type = (string?)entry["t"];
                var v = entry["v"];
                values[prop.Name] = type switch
                {
                    "i" => PrefValue.Of(v!.Value<int>()),
                    "f" => PrefValue.Of(v!.Value<float>()),
                    "s" => PrefValue.Of(v!.Value<string>() ?? ""),
                    _ => throw new JsonException($"entry '{prop.Name}' has unknown type '{type}'"),
                };
            }
            return true;
        }
        catch (Exception ex) when (ex is JsonException or IOException or FormatException or InvalidCastException or NullReferenceException or OverflowException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return false;
        }
    }

    public override void Save()
    {
        string text;
        lock (Gate)
        {
            var map = new JObject();
            foreach (var kv in Values.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                map[kv.Key] = kv.Value.Kind switch
                {
                    PrefKind.Int => new JObject { ["t"] = "i", ["v"] = kv.Value.Int },
                    PrefKind.Float => new JObject { ["t"] = "f", ["v"] = kv.Value.Float },
                    _ => new JObject { ["t"] = "s", ["v"] = kv.Value.String ?? "" },
                };
            }
            text = new JObject { ["version"] = 1, ["values"] = map }.ToString(Formatting.Indented);
        }
        try
        {
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new StreamWriter(fs, new System.Text.UTF8Encoding(false)))
            {
                w.Write(text);
                w.Flush();
                fs.Flush(true);
            }
            if (File.Exists(FilePath)) File.Replace(TempPath, FilePath, BackupPath, true);
            else File.Move(TempPath, FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[PREFS] Could not save preferences to {FilePath}: {ex.Message}");
        }
    }
}
