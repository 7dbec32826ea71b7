using System.Numerics;
using Raylib_cs;
using Skelvane.Engine;
using RMesh = Raylib_cs.Mesh;

namespace Skelvane.Desktop;

// Ropes: each extruded rope renderer gets a dynamic GL mesh of its own, made the first time it is drawn and sized
// for its rope; every frame its vertices are written straight into the mesh's buffers and sent up, and its
// triangles only when the rope tears. Nothing is allocated per frame.
internal sealed unsafe partial class SceneRenderer
{
    private sealed class RopeMesh
    {
        public RMesh Mesh;
        public int Vertices;
        public int Indices;
        public int Topology = int.MinValue;
        public float[] Shade = [];
        public int LastFrame;
    }

    private readonly Dictionary<ExtrudedRopeRenderer, RopeMesh> _ropes = new(ReferenceEqualityComparer.Instance);
    private readonly List<ExtrudedRopeRenderer> _ropeScratch = new(8);
    private int _ropeFrame;

    /// <summary>Braid shades: the light and the dark strand of the fabric.</summary>
    private const float BraidLight = 1f, BraidDark = 0.74f;

    private void DrawRope(ExtrudedRopeRenderer r)
    {
        int vertices = r.VertexCount, maxIndices = r.MaxIndexCount;
        if (vertices == 0 || maxIndices == 0 || vertices > ushort.MaxValue) return;
        if (!_ropes.TryGetValue(r, out var m) || m.Vertices != vertices || m.Indices != maxIndices)
        {
            if (m != null) Raylib.UnloadMesh(m.Mesh);
            m = CreateRopeMesh(vertices, maxIndices);
            _ropes[r] = m;
        }
        m.LastFrame = _ropeFrame;
        var mesh = m.Mesh;
        int written = r.WriteVertices(mesh.VerticesAs<Vector3>(), mesh.NormalsAs<Vector3>(), m.Shade);
        if (written == 0) return;
        var colors = mesh.ColorsAs<byte>();
        for (int i = 0; i < written; i++)
        {
            byte c = (byte)(255f * Mathf.Lerp(BraidDark, BraidLight, m.Shade[i]));
            colors[i * 4] = c;
            colors[i * 4 + 1] = c;
            colors[i * 4 + 2] = c;
            colors[i * 4 + 3] = 255;
        }
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, written * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, written * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, written * 4, 0);
        if (m.Topology != r.TopologyVersion)
        {
            int count = r.WriteIndices(mesh.IndicesAs<ushort>());
            Rlgl.UpdateVertexBufferElements(mesh.VboId[6], mesh.Indices, count * sizeof(ushort), 0);
            m.Mesh.TriangleCount = count / 3;
            m.Topology = r.TopologyVersion;
        }
        if (m.Mesh.TriangleCount == 0) return;
        ForMeshes();
        CullFace(1);
        SetOutline(0f);
        SetUnlit(0f);
        SetPalette(0);
        _material.Maps[0].Color = ToRl(r.GetDrawColor(0));
        DrawStats.Mesh(m.Mesh.TriangleCount);
        Raylib.DrawMesh(m.Mesh, _material, Matrix4x4.Identity);
    }

    private static RopeMesh CreateRopeMesh(int vertices, int indices)
    {
        var mesh = new RMesh(vertices, indices / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        Raylib.UploadMesh(ref mesh, true);
        return new RopeMesh { Mesh = mesh, Vertices = vertices, Indices = indices, Shade = new float[vertices] };
    }

    /// <summary>Once a frame: the meshes of ropes not drawn for a while (cut, gone with their scene) are given back.</summary>
    private void ForgetGoneRopes()
    {
        _ropeFrame++;
        if (_ropes.Count == 0 || (_ropeFrame & 31) != 0) return;
        _ropeScratch.Clear();
        foreach (var (r, m) in _ropes)
            if (_ropeFrame - m.LastFrame > 30) _ropeScratch.Add(r);
        foreach (var r in _ropeScratch)
        {
            Raylib.UnloadMesh(_ropes[r].Mesh);
            _ropes.Remove(r);
        }
        _ropeScratch.Clear();
    }

    private void DisposeRopes()
    {
        foreach (var m in _ropes.Values) Raylib.UnloadMesh(m.Mesh);
        _ropes.Clear();
    }
}
