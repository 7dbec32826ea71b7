using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Skelvane.Engine;

namespace Skelvane.Game.Platform;

/// <summary>Remote configuration lookups by key, each with the value to give when the key is absent.</summary>
public interface IRemoteValues
{
    string GetString(string key, string defaultValue);

    /// <summary>The default also when the stored value is not a whole number.</summary>
    int GetInt(string key, int defaultValue);

    float GetFloat(string key, float defaultValue);
    bool GetBool(string key, bool defaultValue);
}

/// <summary>
/// The publisher SDK's remote configuration. There is no remote service on this desktop: the values the publisher
/// serves are shipped as the resource "Orvasti/RemoteValues" (the season pass's track), and an optional JSON object
/// file (one member per key) goes over them, so anyone can try the game with other remote values.
/// The file is <see cref="FilePath"/> when set (the desktop's "--remote-config FILE"), otherwise
/// "remote-config.json" in the data folder (when the data folder is in use, see <see cref="PlatformFiles"/>). JSON values may be texts, numbers, flags, or objects and lists
/// (a text lookup of those gives their compact JSON text).
/// </summary>
public sealed class OrvastiRemoteConfig : IRemoteValues
{
    public const string DefaultFileName = "remote-config.json";

    /// <summary>The values the publisher serves, shipped with the game.</summary>
    public const string PublisherValuesPath = "Orvasti/RemoteValues";

    private readonly Dictionary<string, JToken> _values = new(StringComparer.Ordinal);
    private bool _loaded;

    /// <summary>A remote-values file to read instead of the one in the data folder; survives new hosts.</summary>
    public static string? FilePath { get; set; }

    public static OrvastiRemoteConfig GetInstance() => Orvasti.RemoteConfig;

    /// <summary>Whether a values file was found and read.</summary>
    public bool LoadedFromFile { get; private set; }

    public int Count
    {
        get { EnsureLoaded(); return _values.Count; }
    }

    /// <summary>Reads the values file now (replacing what was set); a missing file means no remote values.</summary>
    public void Reload()
    {
        _loaded = true;
        _values.Clear();
        LoadedFromFile = false;
        // remote values are served only where the data folder is in use (not to headless tests)
        if (FilePath == null && !PlatformFiles.IsEnabled) return;
        LoadPublisherValues();
        var path = FilePath ?? Path.Combine(Application.PersistentDataPath, DefaultFileName);
        if (!File.Exists(path))
        {
            if (FilePath != null) Log.Warning($"[Orvasti] Remote values file not found: {path}");
            return;
        }
        try
        {
            var root = ReadObject(File.ReadAllText(path));
            if (root == null)
            {
                _values.Clear();
                Log.Error($"[Orvasti] Remote values file {path} does not hold a JSON object; no remote values are used.");
                return;
            }
            foreach (var p in root.Properties()) _values[p.Name] = p.Value;
            LoadedFromFile = true;
            Log.Info($"[Orvasti] {root.Count} remote values read from {path}");
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            Log.Error($"[Orvasti] Remote values file {path} could not be read ({ex.Message}); no remote values are used.");
        }
    }

    private void LoadPublisherValues()
    {
        if (!Resources.Exists(PublisherValuesPath)) return;
        var text = Resources.Load<TextAsset>(PublisherValuesPath)?.Text;
        try
        {
            var root = text == null ? null : ReadObject(text);
            if (root == null)
            {
                Log.Warning($"[Orvasti] The shipped \"{PublisherValuesPath}\" holds no JSON object; it is not served.");
                return;
            }
            foreach (var p in root.Properties()) _values[p.Name] = p.Value;
        }
        catch (JsonException ex)
        {
            Log.Warning($"[Orvasti] The shipped \"{PublisherValuesPath}\" could not be read ({ex.Message}); it is not served.");
        }
    }

    private static JObject? ReadObject(string text)
    {
        using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Decimal };
        return JToken.ReadFrom(reader) as JObject;
    }

    /// <summary>Sets one value as text (tests and developer tools).</summary>
    public void SetValue(string key, string value)
    {
        EnsureLoaded();
        _values[key] = new JValue(value);
    }

    public void SetValue(string key, JToken value)
    {
        EnsureLoaded();
        _values[key] = value;
    }

    public void Remove(string key)
    {
        EnsureLoaded();
        _values.Remove(key);
    }

    /// <summary>Drops every value and does not read the file again until <see cref="Reload"/>.</summary>
    public void Clear()
    {
        _loaded = true;
        _values.Clear();
        LoadedFromFile = false;
    }

    public bool HasKey(string key)
    {
        EnsureLoaded();
        return _values.TryGetValue(key, out var v) && v.Type != JTokenType.Null;
    }

    public IReadOnlyCollection<string> Keys
    {
        get { EnsureLoaded(); return _values.Keys.ToArray(); }
    }

    public string GetString(string key, string defaultValue) =>
        TryGetText(key, out var text) ? text : defaultValue;

    public int GetInt(string key, int defaultValue)
    {
        if (!TryGet(key, out var v)) return defaultValue;
        if (v.Type == JTokenType.Integer)
            return TryDecimal(v, out var n) && n is >= int.MinValue and <= int.MaxValue ? (int)n : defaultValue;
        return v.Type == JTokenType.String && int.TryParse(v.Value<string>(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed)
            ? parsed : defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        if (!TryGet(key, out var v)) return defaultValue;
        if (v.Type is JTokenType.Integer or JTokenType.Float) return TryDecimal(v, out var n) ? (float)n : defaultValue;
        return v.Type == JTokenType.String && float.TryParse(v.Value<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out float parsed) && float.IsFinite(parsed)
            ? parsed : defaultValue;
    }

    public bool GetBool(string key, bool defaultValue)
    {
        if (!TryGet(key, out var v)) return defaultValue;
        if (v.Type == JTokenType.Boolean) return v.Value<bool>();
        if (v.Type == JTokenType.String)
        {
            var s = (v.Value<string>() ?? "").Trim();
            if (s.Equals("true", StringComparison.OrdinalIgnoreCase) || s == "1") return true;
            if (s.Equals("false", StringComparison.OrdinalIgnoreCase) || s == "0") return false;
        }
        if (v.Type == JTokenType.Integer) return TryDecimal(v, out var n) ? n != 0 : defaultValue;
        return defaultValue;
    }

    private bool TryGetText(string key, out string text)
    {
        text = "";
        if (!TryGet(key, out var v)) return false;
        text = v.Type switch
        {
            JTokenType.String => v.Value<string>() ?? "",
            JTokenType.Boolean => v.Value<bool>() ? "true" : "false",
            JTokenType.Integer or JTokenType.Float => v.ToString(Formatting.None),
            _ => v.ToString(Formatting.None),
        };
        return true;
    }

    private static bool TryDecimal(JToken v, out decimal value)
    {
        try
        {
            value = v.Value<decimal>();
            return true;
        }
        catch (Exception ex) when (ex is OverflowException or FormatException or InvalidCastException)
        {
            value = 0;
            return false;
        }
    }

    private bool TryGet(string key, out JToken value)
    {
        EnsureLoaded();
        if (_values.TryGetValue(key, out value!) && value.Type != JTokenType.Null) return true;
        value = null!;
        return false;
    }

    private void EnsureLoaded()
    {
        if (!_loaded) Reload();
    }
}
