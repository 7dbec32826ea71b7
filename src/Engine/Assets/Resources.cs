using Newtonsoft.Json;

namespace Skelvane.Engine;

/// <summary>A text file shipped with the game.</summary>
public sealed class TextAsset(string name, string text)
{
    public string Name { get; } = name;
    public string Text { get; } = text;
    public override string ToString() => Text;
}

/// <summary>
/// Resources shipped with the game, by path under "content/Resources" without extension
/// ("Maps/Map 12"). Text assets, JSON configuration assets read into their record types, and registered
/// templates. One shared instance per path; a missing or broken resource gives null and a log line.
/// An overlay folder, when set, is read before the shipped one: a file there stands in for the shipped file
/// of the same path, and folder listings hold the files of both.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<(string path, Type type), object?> Cache = new();
    private static readonly string[] TextExtensions = [".json", ".txt", ".bytes", ".csv"];
    private static string? _root;
    private static string? _overlay;

    /// <summary>The folder resources are read from (tests point it at fixtures).</summary>
    public static string Root
    {
        get => _root ?? Path.Combine(Application.DataPath, "Resources");
        set { _root = value; Cache.Clear(); }
    }

    /// <summary>A writable folder read before <see cref="Root"/>; null (the default): none.</summary>
    public static string? OverlayRoot
    {
        get => _overlay;
        set { _overlay = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value); Cache.Clear(); }
    }

    /// <summary>Where resources are written: the overlay when there is one, else <see cref="Root"/>.</summary>
    public static string WritableRoot => _overlay ?? Root;

    static Resources()
    {
        GameHost.Resetting += () => { _root = null; _overlay = null; Cache.Clear(); };
    }

    public static void ClearCache() => Cache.Clear();

    /// <summary>Drops the cached copies of one path, so the next load reads its file again (it was just written).</summary>
    public static void Forget(string path)
    {
        var p = Normalize(path);
        foreach (var key in Cache.Keys.Where(k => k.path == p).ToList()) Cache.Remove(key);
    }

    /// <summary>The file a resource path names under the writable root, with the given extension (".json").</summary>
    public static string? WritablePath(string path, string extension)
    {
        var root = Path.GetFullPath(WritableRoot);
        var full = Path.GetFullPath(Path.Combine(root, Normalize(path) + extension));
        // resources never reach outside their folder
        return Within(full, root) ? full : null;
    }

    /// <summary>Loads a text asset, a template, or a JSON record of type T.</summary>
    public static T? Load<T>(string path) where T : class
    {
        var key = (Normalize(path), typeof(T));
        if (Cache.TryGetValue(key, out var cached)) return cached as T;
        var value = LoadUncached<T>(key.Item1);
        if (value != null) Cache[key] = value;
        return value;
    }

    private static T? LoadUncached<T>(string path) where T : class
    {
        if (typeof(T) == typeof(Template))
        {
            var t = Templates.Get(path);
            if (t == null) Log.Warning($"[RESOURCES] No template at '{path}'.");
            return t as T;
        }
        var file = FindFile(path);
        if (file == null)
        {
            Log.Warning($"[RESOURCES] Resource not found: '{path}'.");
            return null;
        }
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[RESOURCES] Could not read '{path}': {ex.Message}");
            return null;
        }
        if (typeof(T) == typeof(TextAsset)) return new TextAsset(Path.GetFileNameWithoutExtension(file), text) as T;
        if (typeof(T) == typeof(string)) return text as T;
        try
        {
            var value = JsonConvert.DeserializeObject<T>(text, Json.Settings);
            if (value == null) Log.Error($"[RESOURCES] '{path}' holds no {typeof(T).Name}.");
            return value;
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or FormatException or InvalidCastException)
        {
            Log.Error($"[RESOURCES] '{path}' is not a valid {typeof(T).Name}: {ex.Message}");
            return null;
        }
    }

    /// <summary>Every resource of the folder (not its subfolders) in the overlay and the shipped folder, once each, in ordinal order of their paths.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        folder = Normalize(folder);
        if (typeof(T) == typeof(Template)) return Templates.InFolder(folder).Cast<T>().ToArray();
        var paths = Roots()
            .Select(root => Path.Combine(root, folder))
            .Where(Directory.Exists)
            .SelectMany(Directory.GetFiles)
            .Where(f => TextExtensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase))
            .Select(f => (folder.Length == 0 ? "" : folder + "/") + Path.GetFileNameWithoutExtension(f))
            .Distinct()
            .OrderBy(p => p, StringComparer.Ordinal);
        var result = new List<T>();
        foreach (var p in paths)
        {
            var v = Load<T>(p);
            if (v != null) result.Add(v);
        }
        return result.ToArray();
    }

    /// <summary>Whether a resource file exists at the path (no load, no log).</summary>
    public static bool Exists(string path) => FindFile(Normalize(path)) != null || Templates.Contains(Normalize(path));

    /// <summary>Loads on a later frame; the operation's <see cref="ResourceRequest.Asset"/> holds the result.</summary>
    public static ResourceRequest LoadAsync<T>(string path) where T : class
    {
        var req = new ResourceRequest();
        MainThread.Post(() => req.Finish(Load<T>(path)));
        return req;
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    private static IEnumerable<string> Roots()
    {
        if (_overlay != null) yield return _overlay;
        yield return Root;
    }

    private static bool Within(string full, string root) =>
        full.StartsWith(Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private static string? FindFile(string path)
    {
        foreach (var r in Roots())
        {
            var root = Path.GetFullPath(r);
            var basePath = Path.GetFullPath(Path.Combine(root, path));
            // resources never reach outside their folder
            if (!Within(basePath, root)) return null;
            if (File.Exists(basePath) && Path.HasExtension(basePath)) return basePath;
            foreach (var ext in TextExtensions)
            {
                var f = basePath + ext;
                if (File.Exists(f)) return f;
            }
        }
        return null;
    }
}

public sealed class ResourceRequest : AsyncOperation
{
    public object? Asset { get; private set; }

    internal void Finish(object? asset)
    {
        Asset = asset;
        Complete(asset != null);
    }
}
