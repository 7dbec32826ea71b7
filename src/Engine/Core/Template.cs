using System.Numerics;

namespace Skelvane.Engine;

/// <summary>
/// An object template (what a scene file would call a prefab): a named recipe that fills a fresh, inactive
/// root object with components and children. Instantiating runs the recipe, places the root, then activates
/// it, so every Awake sees the whole tree with its fields set.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> _build;

    public Template(string name, Action<GameObject> build, bool activeOnCreate = true)
    {
        Name = name;
        _build = build;
        ActiveOnCreate = activeOnCreate;
    }

    public string Name { get; }

    /// <summary>Whether the root starts active (a template can be stored switched off).</summary>
    public bool ActiveOnCreate { get; }

    public GameObject Instantiate(Transform? parent = null) => Instantiate(parent, null, null, false);

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(parent, position, rotation, false);

    internal GameObject Instantiate(Transform? parent, Vector3? position, Quaternion? rotation, bool worldStays)
    {
        var go = new GameObject(Name, parent, false);
        try { _build(go); }
        catch (Exception ex) { Log.Error($"Exception while building template '{Name}': {ex}"); }
        if (position.HasValue) go.Transform.Position = position.Value;
        if (rotation.HasValue) go.Transform.Rotation = rotation.Value;
        if (ActiveOnCreate) go.SetActive(true);
        return go;
    }

    public override string ToString() => $"Template({Name})";
}

/// <summary>Templates by name or resource path ("Popups/ResultPopup").</summary>
public static class Templates
{
    private static readonly Dictionary<string, Template> All = new(StringComparer.Ordinal);

    public static Template Register(string path, Action<GameObject> build, bool activeOnCreate = true)
    {
        var t = new Template(path, build, activeOnCreate);
        All[path] = t;
        return t;
    }

    public static Template Register(Template template)
    {
        All[template.Name] = template;
        return template;
    }

    public static Template? Get(string path) => All.TryGetValue(path, out var t) ? t : null;

    public static bool Contains(string path) => All.ContainsKey(path);

    /// <summary>Templates whose path lies in <paramref name="folder"/>, in a stable (ordinal) order.</summary>
    public static Template[] InFolder(string folder)
    {
        var prefix = folder.TrimEnd('/') + "/";
        return All.Where(kv => kv.Key.StartsWith(prefix, StringComparison.Ordinal))
            .OrderBy(kv => kv.Key, StringComparer.Ordinal)
            .Select(kv => kv.Value)
            .ToArray();
    }

    internal static void Clear() => All.Clear();
}
