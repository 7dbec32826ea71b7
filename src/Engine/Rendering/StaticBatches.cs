using System.Numerics;

namespace Skelvane.Engine;

/// <summary>
/// Merged geometry of renderers that stay still (<see cref="MeshRenderer.StaticBatching"/>): their posed, coloured
/// triangles in world space, gathered by layer and by square of the ground, so that a board of hundreds of floor
/// tiles and rails is a few draws. A member that moves, is posed, recoloured or given other materials leaves its
/// chunk at once and is drawn on its own; once it has kept still for <see cref="RestFrames"/> frames it is merged
/// again. Each member keeps its place in its chunk while it is away (its vertices are folded to a point), so
/// leaving and coming back rewrite only its own vertices.
/// </summary>
public static class StaticBatches
{
    /// <summary>Frames a member must keep still before it is merged (again).</summary>
    public const int RestFrames = 8;

    /// <summary>Side of the square of ground (world units) one chunk gathers; the squares are centred on the origin.</summary>
    public const float ChunkSize = 16f;

    private static readonly List<StaticMember> Members = new(256);
    private static readonly List<StaticChunk> All = new(16);

    /// <summary>The chunks, for drawing; empty ones are dropped when the members are looked over.</summary>
    public static IReadOnlyList<StaticChunk> Chunks => All;

    static StaticBatches()
    {
        GameHost.AddSystem(FramePhase.EndFrame, 2000, Step);
        GameHost.Resetting += () =>
        {
            foreach (var m in Members) m.Renderer.StaticEntry = null;
            Members.Clear();
            foreach (var c in All) c.Drop();
            All.Clear();
        };
    }

    /// <summary>True while the renderer is drawn from a merged chunk rather than on its own.</summary>
    public static bool IsMerged(MeshRenderer r) => r.StaticEntry is { Merged: true };

    /// <summary>The chunk holding the renderer's place, if it has one.</summary>
    public static StaticChunk? ChunkOf(MeshRenderer r) => r.StaticEntry?.Chunk;

    internal static void Add(MeshRenderer r)
    {
        if (r.StaticEntry != null) return;
        var m = new StaticMember(r);
        r.StaticEntry = m;
        Members.Add(m);
    }

    internal static void Remove(MeshRenderer r)
    {
        var m = r.StaticEntry;
        if (m == null) return;
        r.StaticEntry = null;
        m.Release();
        Members.Remove(m);
    }

    /// <summary>Looks every member over once a frame: those that changed leave their chunk, those at rest join it.</summary>
    internal static void Step()
    {
        var view = Camera.Main;
        for (int i = 0; i < Members.Count; i++) Members[i].Check(view);
        for (int i = All.Count - 1; i >= 0; i--)
        {
            var c = All[i];
            if (c.LiveMembers == 0)
            {
                All.RemoveAt(i);
                c.Drop();
            }
            else if (c.DeadVertices > c.VertexCount / 2) c.Compact();
        }
    }

    internal static StaticChunk ChunkFor(int layer, Vector3 at, int vertices)
    {
        int cx = (int)MathF.Floor(at.X / ChunkSize + 0.5f), cz = (int)MathF.Floor(at.Z / ChunkSize + 0.5f);
        for (int i = 0; i < All.Count; i++)
        {
            var c = All[i];
            if (c.Layer == layer && c.CellX == cx && c.CellZ == cz && c.VertexCount + vertices <= ushort.MaxValue) return c;
        }
        var made = new StaticChunk(layer, cx, cz);
        All.Add(made);
        return made;
    }
}

/// <summary>
/// One chunk of merged geometry: positions, normals, colours (RGBA bytes) and triangles, with the vertex ranges
/// changed since the backend last took them. <see cref="LayoutVersion"/> changes when members are added or the
/// chunk is packed anew: then the whole chunk must be uploaded again.
/// </summary>
public sealed class StaticChunk
{
    private Vector3[] _pos, _nrm;
    private byte[] _col;
    private ushort[] _idx;

    // the arrays of chunks gone, for the next board's chunks: a level start does not grow them all again
    private static readonly Stack<(Vector3[] pos, Vector3[] nrm, byte[] col, ushort[] idx)> Spare = new();
    private readonly List<StaticMember> _members = new(64);
    private readonly List<(int start, int count)> _dirty = new(16);
    private static int _nextId;

    internal StaticChunk(int layer, int cx, int cz)
    {
        lock (Spare)
            (_pos, _nrm, _col, _idx) = Spare.Count > 0 ? Spare.Pop() : (new Vector3[1024], new Vector3[1024], new byte[4096], new ushort[2048]);
        Layer = layer;
        CellX = cx;
        CellZ = cz;
    }

    public int Id { get; } = Interlocked.Increment(ref _nextId);

    /// <summary>Gone from the chunks: its arrays go back for others (a few at most are kept).</summary>
    internal void Drop()
    {
        Dropped = true;
        lock (Spare)
            if (Spare.Count < 8) Spare.Push((_pos, _nrm, _col, _idx));
        (_pos, _nrm, _col, _idx) = ([], [], [], []);
        VertexCount = IndexCount = 0;
    }
    public int Layer { get; }
    internal int CellX { get; }
    internal int CellZ { get; }

    /// <summary>Set once the chunk has no members left and is gone from <see cref="StaticBatches.Chunks"/>.</summary>
    public bool Dropped { get; private set; }

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int TriangleCount => IndexCount / 3;
    public int LayoutVersion { get; private set; }

    /// <summary>Members merged now.</summary>
    public int MergedCount { get; private set; }

    internal int LiveMembers => _members.Count;
    internal int DeadVertices { get; private set; }

    /// <summary>Triangles of the members merged now (the others' are folded away).</summary>
    public int MergedTriangles
    {
        get
        {
            int n = 0;
            foreach (var m in _members) if (m.Merged) n += m.IndexCount / 3;
            return n;
        }
    }

    /// <summary>World bounds of what the chunk holds, merged or not.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>World bounds of the members merged now.</summary>
    public Bounds MergedBounds
    {
        get
        {
            Bounds b = default;
            bool any = false;
            foreach (var m in _members)
            {
                if (!m.Merged) continue;
                b = any ? b.Encapsulate(m.Bounds) : m.Bounds;
                any = true;
            }
            return b;
        }
    }

    public ReadOnlySpan<Vector3> Positions => _pos.AsSpan(0, VertexCount);
    public ReadOnlySpan<Vector3> Normals => _nrm.AsSpan(0, VertexCount);
    public ReadOnlySpan<byte> Colors => _col.AsSpan(0, VertexCount * 4);
    public ReadOnlySpan<ushort> Indices => _idx.AsSpan(0, IndexCount);

    /// <summary>Vertex ranges rewritten since <see cref="ClearDirty"/>.</summary>
    public IReadOnlyList<(int start, int count)> Dirty => _dirty;

    public void ClearDirty()
    {
        _dirty.Clear();
        _allDirty = false;
    }

    // past this many ranges (nobody took them: no window) the whole chunk counts as changed
    private const int MaxDirty = 64;
    private bool _allDirty;

    private void MarkDirty(int start, int count)
    {
        if (_allDirty) return;
        if (_dirty.Count >= MaxDirty)
        {
            _dirty.Clear();
            _dirty.Add((0, VertexCount));
            _allDirty = true;
            return;
        }
        _dirty.Add((start, count));
    }

    /// <summary>Makes room at the end for a member's vertices and the triangles of its mesh's parts.</summary>
    internal void Append(StaticMember m, Mesh mesh, int vertices, int indices)
    {
        int start = VertexCount;
        Grow(ref _pos, start + vertices);
        Grow(ref _nrm, start + vertices);
        Grow(ref _col, (start + vertices) * 4);
        Grow(ref _idx, IndexCount + indices);
        int v0 = start, i0 = IndexCount;
        for (int p = 0; p < mesh.PartCount; p++)
        {
            var g = mesh.Parts[p].Geometry;
            for (int i = 0; i < g.Indices.Length; i++) _idx[i0 + i] = (ushort)(v0 + g.Indices[i]);
            v0 += g.VertexCount;
            i0 += g.Indices.Length;
        }
        m.Start = start;
        m.IndexStart = IndexCount;
        m.Count = vertices;
        m.IndexCount = indices;
        VertexCount += vertices;
        IndexCount += indices;
        _members.Add(m);
        LayoutVersion++;
    }

    internal Span<Vector3> PositionsOf(StaticMember m) => _pos.AsSpan(m.Start, m.Count);
    internal Span<Vector3> NormalsOf(StaticMember m) => _nrm.AsSpan(m.Start, m.Count);
    internal Span<byte> ColorsOf(StaticMember m) => _col.AsSpan(m.Start * 4, m.Count * 4);

    internal void Changed(StaticMember m, bool merged)
    {
        MergedCount += merged ? 1 : -1;
        if (merged)
        {
            Bounds = _hasBounds ? Bounds.Encapsulate(m.Bounds) : m.Bounds;
            _hasBounds = true;
        }
        MarkDirty(m.Start, m.Count);
    }

    private bool _hasBounds;

    /// <summary>A member gone for good: its vertices stay folded until the chunk is packed anew.</summary>
    internal void Drop(StaticMember m)
    {
        _members.Remove(m);
        DeadVertices += m.Count;
    }

    /// <summary>Packs the chunk without the vertices of members gone for good.</summary>
    internal void Compact()
    {
        int live = VertexCount - DeadVertices, liveIndices = 0;
        foreach (var m in _members) liveIndices += m.IndexCount;
        var pos = new Vector3[Math.Max(1024, live)];
        var nrm = new Vector3[pos.Length];
        var col = new byte[pos.Length * 4];
        var idx = new ushort[Math.Max(2048, liveIndices)];
        int v = 0, n = 0;
        foreach (var m in _members)
        {
            Array.Copy(_pos, m.Start, pos, v, m.Count);
            Array.Copy(_nrm, m.Start, nrm, v, m.Count);
            Array.Copy(_col, m.Start * 4, col, v * 4, m.Count * 4);
            for (int i = 0; i < m.IndexCount; i++) idx[n + i] = (ushort)(_idx[m.IndexStart + i] - m.Start + v);
            m.Start = v;
            m.IndexStart = n;
            v += m.Count;
            n += m.IndexCount;
        }
        (_pos, _nrm, _col, _idx) = (pos, nrm, col, idx);
        VertexCount = v;
        IndexCount = n;
        DeadVertices = 0;
        ClearDirty();
        LayoutVersion++;
    }

    private static void Grow<T>(ref T[] a, int n)
    {
        if (a.Length >= n) return;
        Array.Resize(ref a, Math.Max(n, a.Length * 2));
    }
}

/// <summary>A renderer's place in the merged geometry and what it looked like when last looked at.</summary>
internal sealed class StaticMember(MeshRenderer renderer)
{
    public readonly MeshRenderer Renderer = renderer;
    public StaticChunk? Chunk;
    public Mesh? Mesh;
    public int Start, Count, IndexStart, IndexCount;
    public bool Merged;
    public Bounds Bounds;
    private int _still;
    private int _transform = -1, _renderer = -1, _weights = -1, _materials = -1, _layer = -1;
    private bool _overlay;
    private Mesh? _want;

    /// <summary>Leaves the chunk if the renderer changed since the last look; joins it after enough still frames.</summary>
    public void Check(Camera? view)
    {
        var r = Renderer;
        int tv = r.Transform.Version, rv = r.Version, wv = r.WeightsVersion, mv = MaterialVersions(r);
        // the version of the mesh to merge: the coarse one where it looks small in the main view
        _want = r.Mesh?.ForView(view, r.Transform.Position);
        int layer = r.GameObject.Layer;
        bool overlay = RenderLayers.InOverlay(r);
        // a new mesh bumps the weights' version too; a part lifted into the overlay (or onto another layer) leaves too
        bool changed = tv != _transform || rv != _renderer || wv != _weights || mv != _materials || layer != _layer || overlay != _overlay
            || (Merged && _want != Mesh);
        _transform = tv;
        _renderer = rv;
        _weights = wv;
        _materials = mv;
        _layer = layer;
        _overlay = overlay;
        if (changed)
        {
            _still = 0;
            Leave();
            return;
        }
        if (Merged || ++_still < StaticBatches.RestFrames) return;
        Join();
    }

    private static int MaterialVersions(MeshRenderer r)
    {
        int v = 0;
        for (int s = 0; s < r.MaterialCount; s++) v = v * 31 + (r.GetSharedMaterial(s)?.Version ?? 0);
        return v;
    }

    /// <summary>Drawn on its own from now on: its vertices in the chunk fold to a point.</summary>
    public void Leave()
    {
        if (!Merged || Chunk == null) return;
        Merged = false;
        var p = Chunk.PositionsOf(this);
        p.Fill(p.Length > 0 ? p[0] : default);
        Chunk.Changed(this, false);
    }

    /// <summary>Gone for good (disabled or destroyed): its place is given up.</summary>
    public void Release()
    {
        Leave();
        Chunk?.Drop(this);
        Chunk = null;
        Mesh = null;
    }

    private void Join()
    {
        var r = Renderer;
        var mesh = _want;
        if (mesh == null || !Mergeable(r, mesh)) return;
        var world = r.Transform.LocalToWorldMatrix;
        if (Chunk == null || Mesh != mesh || Chunk.Dropped || Chunk.Layer != r.GameObject.Layer)
        {
            if (Chunk != null) Release();
            int vertices = 0, indices = 0;
            for (int p = 0; p < mesh.PartCount; p++)
            {
                vertices += mesh.Parts[p].Geometry.VertexCount;
                indices += mesh.Parts[p].Geometry.Indices.Length;
            }
            if (vertices == 0 || vertices > ushort.MaxValue) return;
            var centre = mesh.Bounds.Transformed(world).Center;
            Chunk = StaticBatches.ChunkFor(r.GameObject.Layer, centre, vertices);
            Chunk.Append(this, mesh, vertices, indices);
            Mesh = mesh;
        }
        if (!Bake(mesh, world)) return;
        Merged = true;
        Chunk.Changed(this, true);
    }

    /// <summary>Opaque, lit and plain in every slot, in the default layer: drawable from merged geometry.</summary>
    private static bool Mergeable(MeshRenderer r, Mesh mesh)
    {
        if (r.RenderLayer != RenderLayers.Default || RenderLayers.InOverlay(r)) return false;
        for (int s = 0; s < mesh.SlotCount; s++)
        {
            var m = r.GetSharedMaterial(s);
            if (m != null && m.Shader != "Lit") return false;
            if (r.IsTransparent(s)) return false;
        }
        return true;
    }

    /// <summary>Writes the posed, coloured vertices into the member's place; false when a part is mirrored.</summary>
    private bool Bake(Mesh mesh, in Matrix4x4 world)
    {
        var pos = Chunk!.PositionsOf(this);
        var nrm = Chunk.NormalsOf(this);
        var col = Chunk.ColorsOf(this);
        var weights = Renderer.BlendShapeWeights;
        int v = 0;
        Bounds b = default;
        for (int p = 0; p < mesh.PartCount; p++)
        {
            var part = mesh.Parts[p];
            var m = (mesh.IsPartAnimated(p) ? mesh.GetPartMatrix(p, weights) : part.Local) * world;
            // triangles keep the winding they were appended with
            if (m.GetDeterminant() < 0f) return false;
            if (!Matrix4x4.Invert(m, out var inv)) inv = m;
            var nm = Matrix4x4.Transpose(inv);
            var c = Renderer.GetDrawColor(part.Slot);
            byte cr = To8(c.R), cg = To8(c.G), cb = To8(c.B), ca = To8(c.A);
            var g = part.Geometry;
            for (int i = 0; i < g.VertexCount; i++, v++)
            {
                pos[v] = Vector3.Transform(g.Positions[i], m);
                nrm[v] = Vector3.TransformNormal(g.Normals[i], nm).NormalizedOrZero();
                col[v * 4] = cr;
                col[v * 4 + 1] = cg;
                col[v * 4 + 2] = cb;
                col[v * 4 + 3] = ca;
            }
            var pb = g.Bounds.Transformed(m);
            b = p == 0 ? pb : b.Encapsulate(pb);
        }
        Bounds = b;
        return true;
    }

    private static byte To8(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);
}
