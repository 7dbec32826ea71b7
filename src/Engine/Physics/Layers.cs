namespace Skelvane.Engine;

/// <summary>
/// The project's collision-layer table: names for the 32 layers a game object can be on, and the matrix
/// of which layers touch (physically and as triggers). Layer masks are plain ints, one bit per layer.
/// A new host puts back the default table (only layer 0, "Default", named; every pair touching); a game
/// names its layers and sets its matrix at start-up.
/// </summary>
public static class Layers
{
    public const int Count = 32;

    /// <summary>Every layer.</summary>
    public const int AllMask = -1;

    /// <summary>The name of layer 0, where objects that chose no layer live.</summary>
    public const string DefaultName = "Default";

    private static readonly string[] Names = new string[Count];
    private static readonly int[] Matrix = new int[Count]; // row per layer: the mask of layers it touches

    /// <summary>Raised after the matrix changed (bodies already touching are re-sorted on the next step).</summary>
    public static event Action? MatrixChanged;

    static Layers()
    {
        ResetToDefault();
        GameHost.Resetting += ResetToDefault;
    }

    public static void ResetToDefault()
    {
        Array.Fill(Names, "");
        Names[0] = DefaultName;
        Array.Fill(Matrix, AllMask);
        MatrixChanged?.Invoke();
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (string.Equals(Names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The layer's name, or "" for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? Names[layer] : "";

    /// <summary>The mask of the named layers; unknown names are skipped with a warning.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l < 0) Log.Warning($"[Physics] Unknown layer name '{n}' in a layer mask");
            else mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>The bit of a layer (taken modulo 32, as layer sets do).</summary>
    public static int MaskOf(int layer) => 1 << (layer & 31);

    public static bool MaskContains(int mask, int layer) => (mask & MaskOf(layer)) != 0;

    /// <summary>Names a layer ("" clears the name). A name already used elsewhere is refused.</summary>
    public static bool SetName(int layer, string name)
    {
        if (layer is < 0 or >= Count)
        {
            Log.Error($"[Physics] Layer {layer} is out of range 0..{Count - 1}");
            return false;
        }
        name ??= "";
        int existing = NameToLayer(name);
        if (name.Length > 0 && existing >= 0 && existing != layer)
        {
            Log.Error($"[Physics] Layer name '{name}' is already layer {existing}");
            return false;
        }
        Names[layer] = name;
        return true;
    }

    /// <summary>Whether objects on these two layers touch.</summary>
    public static bool Collide(int a, int b) => (Matrix[a & 31] & MaskOf(b)) != 0;

    public static void SetCollision(int a, int b, bool collide)
    {
        if (a is < 0 or >= Count || b is < 0 or >= Count)
        {
            Log.Error($"[Physics] Layer pair ({a}, {b}) is out of range 0..{Count - 1}");
            return;
        }
        if (collide)
        {
            Matrix[a] |= 1 << b;
            Matrix[b] |= 1 << a;
        }
        else
        {
            Matrix[a] &= ~(1 << b);
            Matrix[b] &= ~(1 << a);
        }
        MatrixChanged?.Invoke();
    }

    public static void SetCollision(string a, string b, bool collide)
    {
        int la = NameToLayer(a), lb = NameToLayer(b);
        if (la < 0 || lb < 0)
        {
            Log.Error($"[Physics] Unknown layer in collision pair ('{a}', '{b}')");
            return;
        }
        SetCollision(la, lb, collide);
    }

    /// <summary>The mask of layers that touch <paramref name="layer"/>.</summary>
    public static int CollisionMask(int layer) => Matrix[layer & 31];

    /// <summary>The table as data (for a settings file).</summary>
    public static LayerSettings Capture()
    {
        var s = new LayerSettings { Names = (string[])Names.Clone() };
        for (int a = 0; a < Count; a++)
            for (int b = a; b < Count; b++)
                if (!Collide(a, b) && (Names[a].Length > 0 || Names[b].Length > 0))
                    s.Apart.Add([Names[a].Length > 0 ? Names[a] : a.ToString(), Names[b].Length > 0 ? Names[b] : b.ToString()]);
        return s;
    }

    /// <summary>
    /// Replaces the table: names by index (missing entries unnamed; null keeps the current names) and the
    /// pairs that do not touch (every other pair touches). Bad entries are logged and skipped.
    /// </summary>
    public static void Apply(LayerSettings settings)
    {
        if (settings == null)
        {
            Log.Error("[Physics] No layer settings given");
            return;
        }
        if (settings.Names != null)
        {
            Array.Fill(Names, "");
            for (int i = 0; i < settings.Names.Length && i < Count; i++)
                if (!string.IsNullOrEmpty(settings.Names[i])) SetName(i, settings.Names[i]);
        }
        Array.Fill(Matrix, AllMask);
        foreach (var pair in settings.Apart ?? [])
        {
            if (pair == null || pair.Length != 2)
            {
                Log.Error("[Physics] A layer pair must name two layers");
                continue;
            }
            int a = Resolve(pair[0]), b = Resolve(pair[1]);
            if (a < 0 || b < 0)
            {
                Log.Error($"[Physics] Unknown layer in pair ('{pair[0]}', '{pair[1]}')");
                continue;
            }
            Matrix[a] &= ~(1 << b);
            Matrix[b] &= ~(1 << a);
        }
        MatrixChanged?.Invoke();
    }

    private static int Resolve(string? nameOrIndex)
    {
        int l = NameToLayer(nameOrIndex);
        if (l >= 0) return l;
        return int.TryParse(nameOrIndex, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int i)
            && i is >= 0 and < Count ? i : -1;
    }
}

/// <summary>The layer table as data: names by layer index and the pairs of layers that do not touch.</summary>
public sealed class LayerSettings
{
    public string[] Names { get; set; } = [];

    /// <summary>Pairs (name or index) that do not touch; every pair not listed touches.</summary>
    public List<string[]> Apart { get; set; } = new();
}
