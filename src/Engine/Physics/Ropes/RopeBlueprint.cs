using System.Numerics;

namespace Skelvane.Engine;

/// <summary>
/// One control point of a rope's path, in the rope's local space. The tangents are offsets from the point (the
/// handles of the Bézier curve to the neighbouring points); the other values travel with the particles made near
/// the point.
/// </summary>
public struct RopeControlPoint
{
    public Vector3 Position;
    public Vector3 InTangent;
    public Vector3 OutTangent;
    public Vector3 Normal;
    public float Mass;
    public float RotationalMass;
    public float Thickness;

    /// <summary>Collision filter: the high 16 bits the categories it meets, the low 16 bits its own categories.</summary>
    public int Filter;

    public Color Color;

    /// <summary>The particle group made at this point ("start", "end"); attachments bind groups by name.</summary>
    public string Name;
}

/// <summary>
/// The rest shape of a rope: a path of control points, sampled into evenly spaced particles joined by structural
/// elements. <see cref="Generate"/> makes the particles; a <see cref="Rope"/> takes a generated blueprint.
/// </summary>
public sealed class RopeBlueprint
{
    private const int SamplesPerSegment = 32;

    /// <summary>The path, in the rope's local space.</summary>
    public List<RopeControlPoint> Path { get; } = new(2);

    /// <summary>Particles per unit of length (at least two particles are made).</summary>
    public float Resolution { get; set; } = 8f;

    public bool IsGenerated { get; private set; }

    /// <summary>Rest positions of the particles, local to the rope.</summary>
    public Vector3[] Positions { get; private set; } = [];

    public float[] InvMasses { get; private set; } = [];
    public float[] Thicknesses { get; private set; } = [];

    /// <summary>Rest length of each element i (between particles i and i + 1).</summary>
    public float[] RestLengths { get; private set; } = [];

    /// <summary>Each control point's group: its name and the particle made at it.</summary>
    public IReadOnlyList<(string name, int particle)> Groups => _groups;

    private readonly List<(string name, int particle)> _groups = new(2);

    public int ParticleCount => Positions.Length;
    public int ElementCount => RestLengths.Length;

    /// <summary>The unstretched length: the sum of the elements' rest lengths.</summary>
    public float RestLength { get; private set; }

    public void AddControlPoint(Vector3 position, Vector3 inTangent, Vector3 outTangent, Vector3 normal, float mass, float rotationalMass,
        float thickness, int filter, Color color, string name)
    {
        Path.Add(new RopeControlPoint
        {
            Position = position, InTangent = inTangent, OutTangent = outTangent, Normal = normal, Mass = mass,
            RotationalMass = rotationalMass, Thickness = thickness, Filter = filter, Color = color, Name = name,
        });
        IsGenerated = false;
    }

    /// <summary>The particle of a named group, or -1.</summary>
    public int GroupParticle(string name)
    {
        foreach (var (n, p) in _groups)
            if (string.Equals(n, name, StringComparison.Ordinal)) return p;
        return -1;
    }

    /// <summary>Samples the path into particles spaced evenly along its length; needs two control points at least.</summary>
    public void Generate()
    {
        if (Path.Count < 2) throw new InvalidOperationException("a rope blueprint needs two control points at least");
        int segments = Path.Count - 1;
        // the curve sampled densely, with the length walked so far at every sample
        int samples = segments * SamplesPerSegment + 1;
        var points = new Vector3[samples];
        var along = new float[samples];
        var pointAt = new float[Path.Count];
        int k = 0;
        for (int s = 0; s < segments; s++)
        {
            var a = Path[s];
            var b = Path[s + 1];
            Vector3 p0 = a.Position, p1 = a.Position + a.OutTangent, p2 = b.Position + b.InTangent, p3 = b.Position;
            for (int i = s == 0 ? 0 : 1; i <= SamplesPerSegment; i++)
            {
                float t = i / (float)SamplesPerSegment, u = 1f - t;
                points[k] = u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
                along[k] = k == 0 ? 0f : along[k - 1] + Vector3.Distance(points[k - 1], points[k]);
                k++;
            }
            pointAt[s + 1] = along[k - 1];
        }
        float length = along[samples - 1];
        int count = Math.Max(2, (int)MathF.Ceiling(length * MathF.Max(0.01f, Resolution)) + 1);
        var positions = new Vector3[count];
        int j = 0;
        for (int i = 0; i < count; i++)
        {
            float d = length * i / (count - 1);
            while (j < samples - 2 && along[j + 1] < d) j++;
            float span = along[j + 1] - along[j];
            float f = span <= 1e-9f ? 0f : Math.Clamp((d - along[j]) / span, 0f, 1f);
            positions[i] = Vector3.Lerp(points[j], points[j + 1], f);
        }
        var rest = new float[count - 1];
        float total = 0f;
        for (int i = 0; i < rest.Length; i++)
        {
            rest[i] = Vector3.Distance(positions[i], positions[i + 1]);
            total += rest[i];
        }
        var invMass = new float[count];
        var thickness = new float[count];
        _groups.Clear();
        for (int c = 0; c < Path.Count; c++)
        {
            int particle = length <= 1e-9f ? 0 : (int)MathF.Round(pointAt[c] / length * (count - 1));
            _groups.Add((Path[c].Name ?? "", Math.Clamp(particle, 0, count - 1)));
        }
        for (int i = 0; i < count; i++)
        {
            // mass and thickness blend between the control points around the particle
            float d = length * i / (count - 1);
            int s = 0;
            while (s < segments - 1 && pointAt[s + 1] < d) s++;
            float span = pointAt[s + 1] - pointAt[s];
            float f = span <= 1e-9f ? 0f : Math.Clamp((d - pointAt[s]) / span, 0f, 1f);
            float mass = Mathf.Lerp(Path[s].Mass, Path[s + 1].Mass, f);
            invMass[i] = mass > 1e-6f ? 1f / mass : 0f;
            thickness[i] = Mathf.Lerp(Path[s].Thickness, Path[s + 1].Thickness, f);
        }
        Positions = positions;
        RestLengths = rest;
        InvMasses = invMass;
        Thicknesses = thickness;
        RestLength = total;
        IsGenerated = true;
    }
}
