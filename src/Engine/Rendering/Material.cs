using System.Numerics;

namespace Skelvane.Engine;

/// <summary>
/// A material: a colour and named properties. Renderers share a material unless they ask for their own
/// copy, so changing a shared material recolours every renderer that uses it.
/// </summary>
public sealed class Material
{
    private Dictionary<string, float>? _floats;
    private Dictionary<string, Color>? _colors;
    private Dictionary<string, Vector2>? _offsets;

    /// <summary>The name of the main texture, whose offset <see cref="MainTextureOffset"/> reads and writes.</summary>
    public const string MainTexture = "_MainTex";

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        Shader = source.Shader;
        if (source._floats != null) _floats = new(source._floats);
        if (source._colors != null) _colors = new(source._colors);
        if (source._offsets != null) _offsets = new(source._offsets);
    }

    private Color _color;

    public string Name { get; set; }

    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            Version++;
        }
    }

    /// <summary>How the backend draws it ("Lit", "Unlit", "Transparent", "Outline" ...).</summary>
    public string Shader { get; set; } = "Lit";

    /// <summary>Bumped on every change, so the backend can cache what it derives from the material.</summary>
    public int Version { get; private set; }

    public float GetFloat(string name, float fallback = 0f) => _floats != null && _floats.TryGetValue(name, out var v) ? v : fallback;
    public void SetFloat(string name, float value) { (_floats ??= new())[name] = value; Version++; }
    public Color GetColor(string name) => name == "_Color" || name == "_BaseColor" ? Color : _colors != null && _colors.TryGetValue(name, out var c) ? c : Color.White;

    public void SetColor(string name, Color value)
    {
        if (name == "_Color" || name == "_BaseColor") Color = value;
        else (_colors ??= new())[name] = value;
        Version++;
    }

    /// <summary>The offset of a named texture's coordinates (zero until set).</summary>
    public Vector2 GetTextureOffset(string name) => _offsets != null && _offsets.TryGetValue(name, out var o) ? o : Vector2.Zero;

    public void SetTextureOffset(string name, Vector2 offset) { (_offsets ??= new())[name] = offset; Version++; }

    public Vector2 MainTextureOffset { get => GetTextureOffset(MainTexture); set => SetTextureOffset(MainTexture, value); }

    public bool HasProperty(string name) => (_floats?.ContainsKey(name) ?? false) || (_colors?.ContainsKey(name) ?? false) || (_offsets?.ContainsKey(name) ?? false);

    public override string ToString() => $"Material({Name})";
}

/// <summary>Materials by name, as configuration assets refer to them.</summary>
public static class Materials
{
    private static readonly Dictionary<string, Material> All = new(StringComparer.Ordinal);

    public static Material Register(Material m)
    {
        All[m.Name] = m;
        return m;
    }

    public static Material Register(string name, Color color) => Register(new Material(name, color));

    public static Material? Get(string name) => All.TryGetValue(name, out var m) ? m : null;

    static Materials()
    {
        GameHost.Resetting += () => All.Clear();
    }
}
