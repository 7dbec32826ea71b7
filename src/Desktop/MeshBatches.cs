using System.Numerics;
using Skelvane.Engine;
using EMesh = Skelvane.Engine.Mesh;

namespace Skelvane.Desktop;

/// <summary>
/// One frame's opaque mesh renderers grouped by the mesh they draw, so that renderers of one model (settlers,
/// bricks) go to the GL in a few draws: a draw holds several copies of the mesh, each copy placed and coloured from
/// its own rows of the shader's arrays. Rebuilt every frame, so a renderer that is switched off, destroyed, made
/// see-through or outlined is simply not in the next frame's groups. Knows no GL, so it runs headless.
/// </summary>
internal sealed class MeshBatches
{
    /// <summary>Rows of a placement array (three a part) one draw may use.</summary>
    internal const int MaxRows = 448;

    /// <summary>Slot colours one draw may use.</summary>
    internal const int MaxSlotColors = 48;

    internal sealed class Group(EMesh mesh)
    {
        public readonly EMesh Mesh = mesh;
        public readonly List<MeshRenderer> Members = new(64);
    }

    private readonly Dictionary<EMesh, Group> _byMesh = new(ReferenceEqualityComparer.Instance);
    private readonly List<Group> _active = new(32);

    /// <summary>The groups of this frame with at least one member.</summary>
    public IReadOnlyList<Group> Groups => _active;

    public void Clear()
    {
        for (int i = 0; i < _active.Count; i++) _active[i].Members.Clear();
        _active.Clear();
    }

    /// <summary>Adds a renderer drawing <paramref name="mesh"/> (its mesh for the view); false when it must be drawn on its own.</summary>
    public bool Add(MeshRenderer mr, EMesh mesh)
    {
        if (!CanDrawWhole(mr, mesh) || mr.Transform.LocalToWorldMatrix.GetDeterminant() < 0f) return false;
        if (!_byMesh.TryGetValue(mesh, out var g)) _byMesh[mesh] = g = new Group(mesh);
        if (g.Members.Count == 0) _active.Add(g);
        g.Members.Add(mr);
        return true;
    }

    /// <summary>Whether the mesh can be drawn in one go for the renderer: few enough parts and slots, none see-through or outlined.</summary>
    public static bool CanDrawWhole(MeshRenderer mr, EMesh mesh)
    {
        int slots = mesh.SlotCount;
        if (slots > SceneRenderer.MaxSlots || mesh.PartCount > SceneRenderer.MaxParts) return false;
        for (int s = 0; s < slots; s++)
        {
            var mat = mr.GetSharedMaterial(s);
            if (mat != null && mat.Shader == "Outline") return false;
            if (mr.IsTransparent(s)) return false;
        }
        return true;
    }

    /// <summary>Copies of a mesh one draw holds: as many as the arrays and 16-bit indices allow.</summary>
    public static int CopiesFor(EMesh mesh, int vertices)
    {
        int byRows = MaxRows / (mesh.PartCount * 3);
        int bySlots = MaxSlotColors / Math.Max(1, mesh.SlotCount);
        int byIndex = ushort.MaxValue / Math.Max(1, vertices);
        return Math.Max(1, Math.Min(byRows, Math.Min(bySlots, byIndex)));
    }

    /// <summary>
    /// Writes <paramref name="copies"/> copies of every part of the mesh one after the other; each vertex is tagged
    /// with its row (copy × parts + part) and its slot colour (copy × slots + slot).
    /// </summary>
    public static void Pack(EMesh m, int copies, Span<Vector3> pos, Span<Vector3> nrm, Span<Vector2> tag, Span<ushort> idx)
    {
        int v0 = 0, i0 = 0;
        for (int c = 0; c < copies; c++)
            for (int p = 0; p < m.PartCount; p++)
            {
                var part = m.Parts[p];
                var g = part.Geometry;
                g.Positions.CopyTo(pos[v0..]);
                g.Normals.CopyTo(nrm[v0..]);
                tag.Slice(v0, g.VertexCount).Fill(new Vector2(c * m.PartCount + p, c * m.SlotCount + part.Slot));
                for (int i = 0; i < g.Indices.Length; i++) idx[i0 + i] = (ushort)(v0 + g.Indices[i]);
                v0 += g.VertexCount;
                i0 += g.Indices.Length;
            }
    }
}
