using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;
using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// The one reader and writer of level files. A level of id N is the text resource "Levels/Level N".
/// Reading never throws: a file that is missing or cannot be read gives null and one log line that
/// names the file and the fault. Every level read to play passes <see cref="LevelValidator"/> here, once:
/// records it cannot place are skipped with a line each, and a level that cannot be played is refused
/// like an unreadable file.
/// </summary>
public static class LevelFile
{
    public const string Folder = "Levels";
    public const string CrowdLevelPath = "SpecialLevels/Crowd";
    public const string LogTag = "[LevelFile]";

    private static readonly JsonSerializerSettings ReadSettings = CreateSettings(Formatting.None);
    private static readonly JsonSerializerSettings WriteSettings = CreateSettings(Formatting.Indented);

    private static JsonSerializerSettings CreateSettings(Formatting formatting)
    {
        var s = Json.CreateSettings(formatting);
        s.Converters.Add(new Vector3JsonConverter());
        return s;
    }

    /// <summary>"Level {id}": the name of the level file, of the played lists' entries and of the level in progress.</summary>
    public static string NameOf(int id) => "Level " + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"Levels/Level {id}".</summary>
    public static string PathOf(int id) => Folder + "/" + NameOf(id);

    /// <summary>Whether a level file of this id is shipped (no load, no log).</summary>
    public static bool Exists(int id) => Resources.Exists(PathOf(id));

    /// <summary>Reads the level of this id; null (logged) when missing, unreadable or not playable.</summary>
    public static LevelConfig? Load(int id) => LoadPath(PathOf(id), NameOf(id), check: true);

    /// <summary>Reads a level resource by path ("Levels/Level 3", "SpecialLevels/Crowd"); null (logged) when missing, unreadable or not playable.</summary>
    public static LevelConfig? LoadPath(string resourcePath) => LoadPath(resourcePath, resourcePath, check: true);

    /// <summary>Only the difficulty of the level of this id, read without the checks of a level to play; null when there is no file.</summary>
    public static LevelDifficultyType? LoadDifficulty(int id) =>
        Exists(id) ? LoadPath(PathOf(id), NameOf(id), check: false)?.DifficultyType : null;

    private static LevelConfig? LoadPath(string resourcePath, string name, bool check)
    {
        if (!Resources.Exists(resourcePath))
        {
            Log.Error("Level file not found: " + name);
            return null;
        }
        var text = Resources.Load<TextAsset>(resourcePath);
        if (text == null)
        {
            Log.Error($"{LogTag} Level file could not be opened: {resourcePath}");
            return null;
        }
        return check ? Read(text.Text, resourcePath) : Parse(text.Text, resourcePath);
    }

    /// <summary>
    /// Parses a level document and checks it for play. <paramref name="source"/> names the file in the log lines.
    /// Every call gives a fresh tree, so callers may change it in place. Null, with one error line, when the
    /// document cannot be read or the level cannot be played; each record skipped gets a warning.
    /// </summary>
    public static LevelConfig? Read(string? json, string source)
    {
        var config = Parse(json, source);
        if (config == null) return null;
        var verdict = LevelValidator.Check(config);
        if (verdict.Playable)
        {
            WarnSkipped(verdict, source);
            foreach (var line in verdict.Faults) Log.Error($"{LogTag} Level file '{source}' has a fault in its data: {line}.");
            return config;
        }
        var also = verdict.Skipped.Count > 0 ? $" Also skipped: {string.Join("; ", verdict.Skipped)}." : "";
        Log.Error($"{LogTag} Level file '{source}' cannot be played: {verdict.Refusal}.{also}");
        return null;
    }

    private static void WarnSkipped(LevelVerdict verdict, string source)
    {
        foreach (var line in verdict.Skipped) Log.Warning($"{LogTag} Level file '{source}': {line}.");
    }

    /// <summary>
    /// The level of this id as the level editor opens it: placed by the same checks as a level to play (each record
    /// the board cannot hold is skipped with a warning), but a level that cannot be played yet, a level being
    /// built, is still given, with a warning that says why. Null (logged) when missing or unreadable.
    /// </summary>
    public static LevelConfig? LoadForEditing(int id)
    {
        var config = LoadPath(PathOf(id), NameOf(id), check: false);
        if (config == null) return null;
        var verdict = LevelValidator.Check(config);
        WarnSkipped(verdict, NameOf(id));
        if (!verdict.Playable) Log.Warning($"{LogTag} Level file '{NameOf(id)}' cannot be played yet: {verdict.Refusal}.");
        return config;
    }

    /// <summary>
    /// Writes the level of this id as the editor stores it (<see cref="Write"/>) into the writable resources
    /// (<see cref="Resources.WritablePath"/>), creating the folder: through a temporary file and a rename, so a failed
    /// write leaves the earlier file whole. The cached copy is dropped, so the next load reads the new text. Logs
    /// "Data saved to: " and the path; false, with an error line, when nothing could be written.
    /// </summary>
    public static bool Save(int id, LevelConfig record)
    {
        var path = Resources.WritablePath(PathOf(id), ".json");
        if (path == null)
        {
            Log.Error($"{LogTag} Level file '{NameOf(id)}' has no place in the writable resources.");
            return false;
        }
        var text = Write(record);
        var temp = path + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(folder);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new StreamWriter(fs, new System.Text.UTF8Encoding(false)))
            {
                w.Write(text);
                w.Flush();
                fs.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
            DurableFiles.FlushFolder(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            Log.Error($"{LogTag} Level file '{NameOf(id)}' could not be saved to {path}: {ex.Message}");
            return false;
        }
        Resources.Forget(PathOf(id));
        Log.Info("Data saved to: " + path);
        return true;
    }

    private static LevelConfig? Parse(string? json, string source)
    {
        if (TryRead(json, out var config, out var error)) return config;
        Log.Error($"{LogTag} Level file '{source}' could not be read: {error}");
        return null;
    }

    /// <summary>
    /// Parses without logging and without the checks for play; the fault comes back in <paramref name="error"/>.
    /// Whatever plays a level reads it through <see cref="Read"/> or <see cref="Load"/>.
    /// </summary>
    public static bool TryRead(string? json, out LevelConfig? config, out string? error)
    {
        config = null;
        error = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "the file is empty";
            return false;
        }
        try
        {
            if (HasCaseVariantKeys(json)) json = WithoutShadowedKeys(json);
            config = JsonConvert.DeserializeObject<LevelConfig>(json, ReadSettings);
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or FormatException or InvalidCastException or OverflowException or InvalidOperationException)
        {
            error = ex.Message;
            return false;
        }
        if (config == null)
        {
            error = "the file holds no level record";
            return false;
        }
        DropNullEntries(config);
        return true;
    }

    private static JsonTextReader TextReader(string json) => new(new StringReader(json))
    {
        DateParseHandling = DateParseHandling.None,
        FloatParseHandling = FloatParseHandling.Double,
        Culture = System.Globalization.CultureInfo.InvariantCulture,
    };

    /// <summary>Whether some object holds two keys that differ only in case (a quick scan; files from the editor never do).</summary>
    private static bool HasCaseVariantKeys(string json)
    {
        using var reader = TextReader(json);
        var keys = new List<string>();
        var starts = new Stack<int>();
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonToken.StartObject:
                    starts.Push(keys.Count);
                    break;
                case JsonToken.EndObject:
                    keys.RemoveRange(starts.Peek(), keys.Count - starts.Pop());
                    break;
                case JsonToken.PropertyName:
                    var key = (string)reader.Value!;
                    for (int i = starts.Peek(); i < keys.Count; i++)
                        if (string.Equals(keys[i], key, StringComparison.OrdinalIgnoreCase) && !string.Equals(keys[i], key, StringComparison.Ordinal))
                            return true;
                    keys.Add(key);
                    break;
            }
        }
        return false;
    }

    private static string WithoutShadowedKeys(string json)
    {
        using var reader = TextReader(json);
        var root = JToken.ReadFrom(reader);
        DropShadowedKeys(root, typeof(LevelConfig));
        return root.ToString(Formatting.None);
    }

    /// <summary>
    /// A key binds to a member by exact name first and only failing that in any case, so a case variant of a
    /// key that is also present exactly is dropped, wherever the two stand in the object (the serializer alone
    /// would let the later one win). The vector converters apply the same rule to their own keys.
    /// </summary>
    private static void DropShadowedKeys(JToken token, Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (HasConverter(type)) return;
        switch (ReadSettings.ContractResolver!.ResolveContract(type))
        {
            case JsonObjectContract record when token is JObject obj:
                foreach (var key in obj.Properties().ToList())
                {
                    var member = record.Properties.GetClosestMatchProperty(key.Name)
                                 ?? record.CreatorParameters.GetClosestMatchProperty(key.Name);
                    if (member == null) continue;
                    if (!string.Equals(key.Name, member.PropertyName, StringComparison.Ordinal) && obj.ContainsKey(member.PropertyName!))
                        key.Remove();
                    else if (member.PropertyType != null && member.Converter == null)
                        DropShadowedKeys(key.Value, member.PropertyType);
                }
                break;
            case JsonArrayContract list when token is JArray items && list.CollectionItemType != null:
                foreach (var item in items) DropShadowedKeys(item, list.CollectionItemType);
                break;
        }
    }

    private static bool HasConverter(Type type)
    {
        if (type.IsPrimitive || type == typeof(string)) return true;
        foreach (var c in ReadSettings.Converters)
            if (c.CanConvert(type)) return true;
        return ReadSettings.ContractResolver!.ResolveContract(type).Converter != null;
    }

    /// <summary>The level as the editor stores it: indented, every member and list written, nulls included.</summary>
    public static string Write(LevelConfig config) => JsonConvert.SerializeObject(config, WriteSettings);

    // "Seats": [null] would otherwise reach the board as a record that is not there.
    private static void DropNullEntries(LevelConfig c)
    {
        c.Seats.RemoveAll(s => s == null);
        c.Settlers.RemoveAll(s => s == null);
        c.ElevatorConfigs.RemoveAll(e => e == null);
        c.CrateConfigs.RemoveAll(e => e == null);
        c.ColorPathConfigs.RemoveAll(e => e == null);
        c.PlugManConfigs.RemoveAll(e => e == null);
        c.BarricadeConfigs.RemoveAll(e => e == null);
        c.ConnectionData.RemoveAll(e => e == null);
        foreach (var seat in c.Seats)
        {
            if (seat.ShapeGridData == null) continue;
            seat.ShapeGridData.RemoveAll(g => g == null);
            foreach (var g in seat.ShapeGridData) g.ActiveBlocks.RemoveAll(b => b == null);
        }
        foreach (var e in c.ElevatorConfigs) e.SettlerConfig?.RemoveAll(s => s == null);
    }
}
