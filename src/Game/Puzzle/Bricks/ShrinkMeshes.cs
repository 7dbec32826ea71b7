using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// The shrink pre-booster's copies of a brick's models. A copy looks like its model at rest; its blend shape 0
/// "Shrink" folds every seat but the anchor seat (0, 0) into the anchor, a little smaller, so that at 100 only a
/// one-seat brick is left. Each triangle goes with the seat whose square holds its middle, so the joints between
/// seats fold away in halves with their seats. Copies are made on first use and kept, one per model.
/// </summary>
public static class ShrinkMeshes
{
    public const string ShapeName = "Shrink";

    /// <summary>How large a folded seat ends, so it hides inside the anchor seat.</summary>
    public const float FoldScale = 0.88f;

    private static readonly Dictionary<(Mesh, float), Mesh> Cache = [];
    private static readonly object Gate = new();

    /// <summary>The folding copy of <paramref name="rest"/>, a model of a brick with these seats.</summary>
    public static Mesh Folded(Mesh rest, IReadOnlyList<Vector2Int> seats, float fold = FoldScale)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue((rest, fold), out var mesh)) Cache[(rest, fold)] = mesh = Fold(rest, seats, fold);
            return mesh;
        }
    }

    private static Mesh Fold(Mesh rest, IReadOnlyList<Vector2Int> seats, float fold)
    {
        var groups = new SortedDictionary<(int seat, int slot), Group>();
        for (int p = 0; p < rest.PartCount; p++)
        {
            var part = rest.Parts[p];
            var g = part.Geometry;
            var place = part.Local;
            var idx = g.Indices;
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                var a = Vector3.Transform(g.Positions[idx[t]], place);
                var b = Vector3.Transform(g.Positions[idx[t + 1]], place);
                var c = Vector3.Transform(g.Positions[idx[t + 2]], place);
                int seat = SeatOf((a + b + c) / 3f, seats);
                var key = (seat, part.Slot);
                if (!groups.TryGetValue(key, out var group)) groups[key] = group = new Group();
                group.Add(p, g, place, idx[t], idx[t + 1], idx[t + 2]);
            }
        }

        float pivotY = rest.Bounds.Center.Y;
        var builder = new MeshBuilder(rest.Name + " (shrink)");
        var moving = new List<(int part, Vector2Int seat)>();
        foreach (var ((seat, slot), group) in groups)
        {
            int index = builder.Add(group.Build(), Vector3.Zero, Vector3.One, slot);
            var s = seats[seat];
            if (s.X != 0 || s.Y != 0) moving.Add((index, s));
        }
        builder.BlendShape(ShapeName);
        foreach (var (part, s) in moving)
            builder.Move(part, new Vector3(-s.X, 0f, -s.Y), scale: new Vector3(fold), pivot: new Vector3(s.X, pivotY, s.Y));
        return builder.Build();
    }

    /// <summary>The seat whose square holds the point, or else the nearest seat.</summary>
    private static int SeatOf(Vector3 point, IReadOnlyList<Vector2Int> seats)
    {
        int x = (int)MathF.Round(point.X), y = (int)MathF.Round(point.Z);
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < seats.Count; i++)
        {
            if (seats[i].X == x && seats[i].Y == y) return i;
            float dx = seats[i].X - point.X, dz = seats[i].Y - point.Z;
            float d = dx * dx + dz * dz;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The triangles of one seat in one material slot, sharing the vertices they shared in the model.</summary>
    private sealed class Group
    {
        private readonly GeometryBuilder _builder = new();
        private readonly Dictionary<(int part, int vertex), int> _vertices = [];

        // the builder winds each triangle by its normals, so a mirrored placement needs nothing more
        public void Add(int part, MeshGeometry g, in Matrix4x4 place, int a, int b, int c) =>
            _builder.Triangle(Vertex(part, g, place, a), Vertex(part, g, place, b), Vertex(part, g, place, c));

        private int Vertex(int part, MeshGeometry g, in Matrix4x4 place, int i)
        {
            if (_vertices.TryGetValue((part, i), out int v)) return v;
            var n = Vector3.TransformNormal(g.Normals[i], place);
            v = _builder.Vertex(Vector3.Transform(g.Positions[i], place), n.NormalizedOrZero());
            _vertices[(part, i)] = v;
            return v;
        }

        public MeshGeometry Build() => _builder.Build();
    }
}
