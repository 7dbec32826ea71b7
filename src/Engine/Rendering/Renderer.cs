using System.Numerics;

namespace Skelvane.Engine;

/// <summary>Render layers by name. "Overlay" draws after everything else (above a darkening sheet).</summary>
public static class RenderLayers
{
    public const string Default = "Default";
    public const string Overlay = "Overlay";

    static RenderLayers()
    {
        GameHost.Resetting += () => OverlayObjectLayers = 0;
    }

    /// <summary>
    /// Object layers (a mask) whose renderers draw in the overlay whatever their own render layer, so that moving a
    /// part onto such a layer lifts it above a darkening sheet. The game names them at start-up; none by default.
    /// </summary>
    public static int OverlayObjectLayers { get; set; }

    /// <summary>The renderer draws in the overlay: by its own render layer or by its object's layer.</summary>
    public static bool InOverlay(Renderer r) =>
        r.RenderLayer == Overlay || (OverlayObjectLayers & (1 << (r.GameObject.Layer & 31))) != 0;
}

/// <summary>Per-renderer property values that override the material's without copying it.</summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public bool IsEmpty => _floats.Count == 0 && _colors.Count == 0;

    public void SetFloat(string name, float value) => _floats[name] = value;
    public void SetColor(string name, Color value) => _colors[name] = value;
    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;
    public bool HasFloat(string name) => _floats.ContainsKey(name);
    public bool HasColor(string name) => _colors.ContainsKey(name);

    public void Clear()
    {
        _floats.Clear();
        _colors.Clear();
    }

    internal void CopyFrom(MaterialPropertyBlock other)
    {
        if (ReferenceEquals(this, other)) return;
        Clear();
        foreach (var kv in other._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in other._colors) _colors[kv.Key] = kv.Value;
    }
}

/// <summary>
/// Base of everything drawn in the 3D scene. Holds data only: the desktop draws the enabled renderers of
/// active objects (<see cref="RenderWorld"/>).
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] _shared = [null];
    private bool[] _owned = [false];
    private MaterialPropertyBlock? _block;
    internal int WorldIndex = -1;

    /// <summary>"Default" or "Overlay".</summary>
    public string RenderLayer { get; set; } = RenderLayers.Default;

    /// <summary>Higher draws later among transparent things of the same layer.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Drop a soft blob shadow on the ground below.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Bumped when materials or the property block change.</summary>
    public int Version { get; private set; }

    public int MaterialCount => _shared.Length;

    /// <summary>The material of slot 0 as assigned (shared with other renderers).</summary>
    public Material? SharedMaterial
    {
        get => _shared[0];
        set { _shared[0] = value; _owned[0] = false; Version++; }
    }

    /// <summary>The materials of every slot as assigned; setting replaces all slots.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_shared.Clone();
        set
        {
            _shared = value.Length == 0 ? [null] : (Material?[])value.Clone();
            _owned = new bool[_shared.Length];
            Version++;
        }
    }

    public Material? GetSharedMaterial(int slot) => slot >= 0 && slot < _shared.Length ? _shared[slot] : _shared[^1];

    public void SetSharedMaterial(int slot, Material? m)
    {
        if (slot < 0) return;
        if (slot >= _shared.Length)
        {
            Array.Resize(ref _shared, slot + 1);
            Array.Resize(ref _owned, slot + 1);
        }
        _shared[slot] = m;
        _owned[slot] = false;
        Version++;
    }

    /// <summary>This renderer's own copy of slot 0 (made on first use), so changing it recolours only this renderer.</summary>
    public Material Material
    {
        get => OwnMaterial(0);
        set => SetSharedMaterial(0, value);
    }

    /// <summary>Own copies of every slot.</summary>
    public Material[] Materials
    {
        get
        {
            var r = new Material[_shared.Length];
            for (int i = 0; i < r.Length; i++) r[i] = OwnMaterial(i);
            return r;
        }
        set => SharedMaterials = value;
    }

    private Material OwnMaterial(int slot)
    {
        if (!_owned[slot] || _shared[slot] == null)
        {
            _shared[slot] = _shared[slot] != null ? new Material(_shared[slot]!) { Name = _shared[slot]!.Name + " (Instance)" } : new Material("Default (Instance)", Color.White);
            _owned[slot] = true;
            Version++;
        }
        return _shared[slot]!;
    }

    public bool HasPropertyBlock => _block != null && !_block.IsEmpty;

    /// <summary>Copies the block's values onto this renderer (null clears them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block == null) _block = null;
        else (_block ??= new MaterialPropertyBlock()).CopyFrom(block);
        Version++;
    }

    /// <summary>Copies this renderer's values into <paramref name="into"/>.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        if (_block == null) into.Clear();
        else into.CopyFrom(_block);
    }

    internal MaterialPropertyBlock? Block => _block;

    /// <summary>
    /// The colour a slot is drawn with: the material colour, or the block's "_BaseColor"/"_Color", dimmed
    /// towards grey by the block's or material's "_DisableStrength".
    /// </summary>
    public Color GetDrawColor(int slot)
    {
        var m = GetSharedMaterial(slot);
        var c = m?.Color ?? Color.White;
        float disable = m?.GetFloat("_DisableStrength") ?? 0f;
        if (_block != null)
        {
            if (_block.HasColor("_BaseColor")) c = _block.GetColor("_BaseColor");
            else if (_block.HasColor("_Color")) c = _block.GetColor("_Color");
            if (_block.HasFloat("_DisableStrength")) disable = _block.GetFloat("_DisableStrength");
        }
        if (disable > 0f)
        {
            float grey = (c.R * 0.3f + c.G * 0.59f + c.B * 0.11f) * 0.75f;
            c = Color.Lerp(c, new Color(grey, grey, grey, c.A), Mathf.Clamp01(disable));
        }
        return c;
    }

    /// <summary>True when the slot needs blending (a transparent shader or alpha below 1).</summary>
    public bool IsTransparent(int slot)
    {
        var m = GetSharedMaterial(slot);
        return (m != null && m.Shader == "Transparent") || GetDrawColor(slot).A < 0.999f;
    }

    /// <summary>World bounds of what is drawn.</summary>
    public virtual Bounds Bounds => new(Transform.Position, Vector3.Zero);

    public bool IsVisible => IsActiveAndEnabled;

    protected override void OnEnable() => RenderWorld.Add(this);
    protected override void OnDisable() => RenderWorld.Remove(this);
}

/// <summary>The renderers to draw this frame, in no particular order. Slot-based, so iterating allocates nothing.</summary>
public static class RenderWorld
{
    private static readonly List<Renderer> Items = new(256);

    public static int Count => Items.Count;
    public static Renderer Get(int i) => Items[i];

    static RenderWorld()
    {
        GameHost.Resetting += () =>
        {
            foreach (var r in Items) r.WorldIndex = -1;
            Items.Clear();
        };
    }

    internal static void Add(Renderer r)
    {
        if (r.WorldIndex >= 0) return;
        r.WorldIndex = Items.Count;
        Items.Add(r);
    }

    internal static void Remove(Renderer r)
    {
        int i = r.WorldIndex;
        if (i < 0 || i >= Items.Count || Items[i] != r) return;
        var last = Items[^1];
        Items[i] = last;
        last.WorldIndex = i;
        Items.RemoveAt(Items.Count - 1);
        r.WorldIndex = -1;
    }
}

/// <summary>Draws a procedural mesh with one material per slot, posed by its blend-shape weights.</summary>
public class MeshRenderer : Renderer
{
    private Mesh? _mesh;
    private float[] _weights = [];
    private bool _static;
    internal StaticMember? StaticEntry;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            int n = value?.BlendShapeCount ?? 0;
            if (_weights.Length != n) Array.Resize(ref _weights, n);
            WeightsVersion++;
        }
    }

    /// <summary>
    /// Drawn from merged geometry while it keeps still (floor tiles, rails, the still parts of obstacles): see
    /// <see cref="StaticBatches"/>. Only opaque, lit renderers in the default layer merge; others are drawn as usual.
    /// </summary>
    public bool StaticBatching
    {
        get => _static;
        set
        {
            if (_static == value) return;
            _static = value;
            if (value && IsActiveAndEnabled) StaticBatches.Add(this);
            else if (!value) StaticBatches.Remove(this);
        }
    }

    /// <summary>Bumped when a blend-shape weight or the mesh changes.</summary>
    public int WeightsVersion { get; private set; }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_static) StaticBatches.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        StaticBatches.Remove(this);
    }

    /// <summary>Same as <see cref="Mesh"/> (meshes are always shared).</summary>
    public Mesh? SharedMesh { get => Mesh; set => Mesh = value; }

    /// <summary>Weight 0..100 of a blend shape of the mesh; out-of-range indices are ignored.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index < 0 || index >= _weights.Length) return;
        float w = Mathf.Clamp(weight, 0f, 100f);
        if (_weights[index] == w) return;
        _weights[index] = w;
        WeightsVersion++;
    }

    public float GetBlendShapeWeight(int index) => index >= 0 && index < _weights.Length ? _weights[index] : 0f;

    public ReadOnlySpan<float> BlendShapeWeights => _weights;

    public override Bounds Bounds => _mesh == null ? base.Bounds : _mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
}

/// <summary>A mesh renderer whose mesh has blend shapes; <see cref="SetBlendShapeWeight"/> poses it.</summary>
public class SkinnedMeshRenderer : MeshRenderer
{
}

/// <summary>Draws a sprite on a quad in the object's x/y plane, facing −z.</summary>
public class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Lay the quad flat on the ground (x/z) instead of standing in x/y.</summary>
    public bool FaceUp { get; set; }

    public SpriteRenderer() => CastShadows = false;

    public Vector2 Size => Sprite?.WorldSize ?? Vector2.One;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text drawn in the world (counters, floating texts), with rich-text tags.</summary>
public class TextMesh : Renderer
{
    private string _text = "";
    private RichText? _parsed;

    public TextMesh() => CastShadows = false;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            _parsed = null;
        }
    }

    /// <summary>Height of a line in world units.</summary>
    public float CharacterSize { get; set; } = 0.5f;
    public Color Color { get; set; } = Color.White;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.6f);
    public float OutlineWidth { get; set; } = 0.08f;

    /// <summary>Lay the text flat on the ground (x/z) instead of standing in x/y.</summary>
    public bool FaceUp { get; set; }

    public RichText Parsed => _parsed ??= RichText.Parse(_text);
}

/// <summary>A strip through points with a width and a colour fading from start to end.</summary>
public class LineRenderer : Renderer
{
    private Vector3[] _points = new Vector3[2];

    public LineRenderer() => CastShadows = false;

    public int PositionCount
    {
        get => _count;
        set
        {
            _count = Math.Max(0, value);
            if (_points.Length < _count) Array.Resize(ref _points, _count);
        }
    }

    private int _count = 2;

    public bool UseWorldSpace { get; set; } = true;
    public bool Loop { get; set; }
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public float Width { get => StartWidth; set { StartWidth = value; EndWidth = value; } }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public Color Color { get => StartColor; set { StartColor = value; EndColor = value; } }

    public void SetPosition(int index, Vector3 p)
    {
        if (index < 0 || index >= _count) return;
        _points[index] = p;
    }

    public Vector3 GetPosition(int index) => index >= 0 && index < _count ? _points[index] : Vector3.Zero;

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(_points);
    }

    /// <summary>A point in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }
}

public enum LightType { Directional, Point, Spot }

/// <summary>A light as data. The desktop uses one fixed key light; the game only switches lights on and off.</summary>
public class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
}

/// <summary>Scene-wide look settings the desktop reads.</summary>
public static class RenderSettings
{
    public static Color AmbientSky { get; set; } = new(0.78f, 0.84f, 0.95f);
    public static Color AmbientGround { get; set; } = new(0.55f, 0.5f, 0.48f);

    /// <summary>Direction the key light shines along (world space).</summary>
    public static Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));

    /// <summary>Height of the ground that blob shadows fall on.</summary>
    public static float ShadowPlaneHeight { get; set; }

    public static float ShadowStrength { get; set; } = 0.28f;

    static RenderSettings()
    {
        GameHost.Resetting += () =>
        {
            AmbientSky = new(0.78f, 0.84f, 0.95f);
            AmbientGround = new(0.55f, 0.5f, 0.48f);
            LightDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
            ShadowPlaneHeight = 0f;
            ShadowStrength = 0.28f;
        };
    }
}
