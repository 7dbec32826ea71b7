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
/// The platform's persistent preference store. Getters give the caller's default when the key is missing.
/// A value stored under another type than the one asked for is converted when it reads as that type ("12345"
/// as an int); otherwise the default is given, the stored value is left as it is, and writing back that same
/// default is skipped, so a type mismatch never replaces a stored value with a default.
/// Values are kept in memory and written by <see cref="Save"/> (and on quit). One store serves the whole run
/// and outlives every scene; each new host puts in its own.
/// </summary>
public static class Prefs
{
    private static IPreferenceStore _store = new MemoryPreferenceStore();

    // keys whose stored value did not read as the asked type, with the default handed out instead
    private static readonly Dictionary<string, PrefValue> HeldBack = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    public static IPreferenceStore Store
    {
        get => _store;
        set
        {
            _store = value;
            lock (HeldBack)
            {
                HeldBack.Clear();
                Reported.Clear();
            }
        }
    }

    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();

    public static int GetInt(string key, int defaultValue = 0)
    {
        if (!Store.TryGet(key, out var v)) return defaultValue;
        return v.Kind == PrefKind.Int ? v.Int : Mismatch(key, v, PrefValue.Of(defaultValue)).Int;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        if (!Store.TryGet(key, out var v)) return defaultValue;
        return v.Kind == PrefKind.Float ? v.Float : Mismatch(key, v, PrefValue.Of(defaultValue)).Float;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        if (!Store.TryGet(key, out var v)) return defaultValue;
        return v.Kind == PrefKind.String ? v.String ?? "" : Mismatch(key, v, PrefValue.Of(defaultValue)).String ?? "";
    }

    public static void SetInt(string key, int value) => Set(key, PrefValue.Of(value));
    public static void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));
    public static void SetString(string key, string value) => Set(key, PrefValue.Of(value ?? ""));

    private static void Set(string key, PrefValue value)
    {
        // almost always empty: no lock on the common road
        if (HeldBack.Count > 0)
        {
            lock (HeldBack)
            {
                if (HeldBack.Remove(key, out var handedOut) && handedOut == value && Store.TryGet(key, out var stored) && stored.Kind != value.Kind)
                {
                    // the caller only writes back the default it was given: keep what is stored
                    HeldBack[key] = handedOut;
                    return;
                }
            }
        }
        Store.Set(key, value);
    }

    private static PrefValue Mismatch(string key, PrefValue stored, PrefValue fallback)
    {
        bool converted = TryConvert(stored, fallback.Kind, out var value);
        lock (HeldBack)
        {
            if (!converted) HeldBack[key] = fallback;
            if (Reported.Add(key))
            {
                if (converted)
                    Log.Info($"[PREFS] \"{key}\" is stored as {Describe(stored)} and read as {KindName(fallback.Kind)} {value}.");
                else
                    Log.Warning($"[PREFS] \"{key}\" holds {Describe(stored)}, which is not {KindName(fallback.Kind)}; " +
                                $"the stored value is kept as it is and the default {fallback} is used.");
            }
        }
        return converted ? value : fallback;
    }

    /// <summary>A stored value as another type: numbers from their text, whole numbers from whole floats, any number as text.</summary>
    public static bool TryConvert(PrefValue stored, PrefKind kind, out PrefValue value)
    {
        value = default;
        var inv = CultureInfo.InvariantCulture;
        switch (kind)
        {
            case PrefKind.Int when stored.Kind == PrefKind.String:
                if (!int.TryParse(stored.String, NumberStyles.Integer, inv, out int i)) return false;
                value = PrefValue.Of(i);
                return true;
            case PrefKind.Int when stored.Kind == PrefKind.Float:
                float f = stored.Float;
                if (!float.IsFinite(f) || f != MathF.Truncate(f) || f < int.MinValue || f >= 2147483648f) return false;
                value = PrefValue.Of((int)f);
                return true;
            case PrefKind.Float when stored.Kind == PrefKind.String:
                if (!float.TryParse(stored.String, NumberStyles.Float, inv, out float g) || !float.IsFinite(g)) return false;
                value = PrefValue.Of(g);
                return true;
            case PrefKind.Float when stored.Kind == PrefKind.Int:
                value = PrefValue.Of((float)stored.Int);
                return true;
            case PrefKind.String when stored.Kind != PrefKind.String:
                value = PrefValue.Of(stored.ToString());
                return true;
            default:
                if (stored.Kind != kind) return false;
                value = stored;
                return true;
        }
    }

    private static string KindName(PrefKind kind) => kind switch
    {
        PrefKind.Int => "a whole number",
        PrefKind.Float => "a number",
        _ => "text",
    };

    private static string Describe(PrefValue v) => v.Kind == PrefKind.String ? $"the text \"{v.String}\"" : $"{KindName(v.Kind)} {v}";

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
/// keeps the previous file as a backup, renames the new one over and flushes the folder, so neither a crash
/// nor a power cut leaves a half file as the only copy. Loading reads entry by entry: an entry that does not
/// read is dropped with a line and the file is copied aside first. A damaged file is moved aside (never
/// deleted) and the backup used; when both are damaged the game starts with defaults. A folder that cannot
/// be made or written, or a file name taken by a folder, turns saving off for the run, said once.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    public const string FileName = "prefs.json";
    public const string DamagedSuffix = ".damaged-";

    public string FilePath { get; }
    public string BackupPath => FilePath + ".bak";
    public string TempPath => FilePath + ".tmp";

    /// <summary>Why nothing is saved this run; null while saving works.</summary>
    public string? SavingOffReason { get; private set; }

    public bool SavingEnabled => SavingOffReason == null;

    private bool _saveFailing;

    public FilePreferenceStore(string folder)
    {
        FilePath = Path.Combine(folder, FileName);
        if (!CanUseFolder(folder, out var reason))
        {
            TurnSavingOff(reason);
            return;
        }
        Load();
        if (Directory.Exists(FilePath)) TurnSavingOff($"the preference file {FilePath} is a folder, so no save can be written there");
    }

    private void TurnSavingOff(string reason)
    {
        SavingOffReason = reason;
        Log.Error($"[PREFS] {reason}; the game goes on, but nothing will be saved this run.");
    }

    private bool CanUseFolder(string folder, out string reason)
    {
        reason = "";
        if (File.Exists(folder))
        {
            reason = $"player data folder {folder} is not a folder: it is a file";
            return false;
        }
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            reason = $"player data folder {folder} cannot be made: {ex.Message}";
            return false;
        }
        if (Directory.Exists(TempPath)) return true; // the save's own step reports it
        try
        {
            // the temporary file is what a save writes first, and it is never read back
            using (new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = $"player data folder {folder} is not writable: {ex.Message}";
            return false;
        }
        return true;
    }

    private void Load()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        if (TryRead(FilePath, stamp, out var values, out var mainError))
        {
            Replace(values);
            return;
        }
        bool mainExists = File.Exists(FilePath);
        if (TryRead(BackupPath, stamp, out var backup, out var backupError))
        {
            if (mainExists)
            {
                // the next save would turn the damaged file into the backup and then lose it: keep its bytes
                var aside = MoveAside(FilePath, stamp);
                Log.Warning($"[PREFS] {FilePath} is damaged ({mainError}); using the backup. " +
                            (aside != null ? $"The damaged file is kept as {aside}." : "The damaged file stays where it is."));
            }
            Replace(backup);
            return;
        }
        bool backupExists = File.Exists(BackupPath);
        if (mainExists || backupExists)
        {
            if (mainExists) MoveAside(FilePath, stamp);
            if (backupExists) MoveAside(BackupPath, stamp);
            Log.Error($"[PREFS] The preference file and its backup could not be read ({mainError}; {backupError}); " +
                      $"they were moved aside with the suffix {DamagedSuffix}{stamp} and the game starts with defaults.");
        }
    }

    private static string? MoveAside(string path, string stamp) => Aside(path, stamp, move: true);

    private static string? Aside(string path, string stamp, bool move)
    {
        var target = path + DamagedSuffix + stamp;
        for (int n = 1; File.Exists(target); n++) target = path + DamagedSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (move) File.Move(path, target);
            else File.Copy(path, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[PREFS] Could not {(move ? "move" : "copy")} {path} aside: {ex.Message}");
            return null;
        }
    }

    private void Replace(Dictionary<string, PrefValue> values)
    {
        lock (Gate)
        {
            Values.Clear();
            foreach (var kv in values) Values[kv.Key] = kv.Value;
        }
    }

    /// <summary>
    /// Reads the file entry by entry. False when the file is missing, is no preference file at all, or has no
    /// entry that reads; otherwise entries that do not read are dropped, each with a line, after the file is
    /// copied aside.
    /// </summary>
    private static bool TryRead(string path, string stamp, out Dictionary<string, PrefValue> values, out string? error)
    {
        values = new(StringComparer.Ordinal);
        error = null;
        if (!File.Exists(path))
        {
            error = "missing";
            return false;
        }
        JObject map;
        try
        {
            // texts stay texts: a stored date ("2026-12-29T08:00:00Z") must not come back as a date token
            using var reader = new JsonTextReader(new StringReader(File.ReadAllText(path))) { DateParseHandling = DateParseHandling.None };
            var root = JObject.Load(reader);
            if (root["values"] is not JObject m) throw new JsonException("no 'values' object");
            map = m;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidCastException)
        {
            error = ex.Message;
            return false;
        }
        List<(string key, string why)>? dropped = null;
        foreach (var prop in map.Properties())
        {
            if (TryReadEntry(prop.Value, out var value, out var why)) values[prop.Name] = value;
            else (dropped ??= []).Add((prop.Name, why));
        }
        if (dropped != null && values.Count == 0)
        {
            error = $"none of its {dropped.Count} entries could be read";
            return false;
        }
        if (dropped != null)
        {
            var copy = Aside(path, stamp, move: false);
            var kept = copy != null ? $"the file as it was is kept as {copy}" : "the file could not be copied aside";
            foreach (var (key, why) in dropped)
                Log.Error($"[PREFS] Entry \"{key}\" of {path} could not be read ({why}); it is dropped, the other entries are kept, and {kept}.");
        }
        return true;
    }

    private static bool TryReadEntry(JToken token, out PrefValue value, out string why)
    {
        value = default;
        why = "";
        if (token is not JObject entry || entry["t"] is not JValue { Type: JTokenType.String } tag)
        {
            why = "not an entry with a type";
            return false;
        }
        var v = entry["v"];
        var type = (string?)tag;
        switch (type)
        {
            case "i":
                if (v is JValue { Type: JTokenType.Integer or JTokenType.Float or JTokenType.String } iv &&
                    Prefs.TryConvert(PrefValue.Of(Convert.ToString(iv.Value, CultureInfo.InvariantCulture) ?? ""), PrefKind.Int, out value)) return true;
                why = $"{Shown(v)} is not a whole number";
                return false;
            case "f":
                if (v is JValue { Type: JTokenType.Integer or JTokenType.Float or JTokenType.String } fv &&
                    Prefs.TryConvert(PrefValue.Of(Convert.ToString(fv.Value, CultureInfo.InvariantCulture) ?? ""), PrefKind.Float, out value)) return true;
                why = $"{Shown(v)} is not a number";
                return false;
            case "s":
                if (v is JValue { Type: JTokenType.String or JTokenType.Null } sv)
                {
                    value = PrefValue.Of((string?)sv ?? "");
                    return true;
                }
                why = $"{Shown(v)} is not text";
                return false;
            default:
                why = $"unknown type '{type}'";
                return false;
        }
    }

    private static string Shown(JToken? v) => v == null ? "no value" : v.ToString(Formatting.None);

    public override void Save()
    {
        if (!SavingEnabled) return;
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
            DurableFiles.FlushFolder(Path.GetDirectoryName(FilePath)!);
            if (_saveFailing) Log.Info($"[PREFS] Saving to {FilePath} works again.");
            _saveFailing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // one line for a run of failures, not one per save
            if (!_saveFailing) Log.Error($"[PREFS] Could not save preferences to {FilePath}: {ex.Message}");
            _saveFailing = true;
        }
    }
}
