using System.Numerics;

namespace Skelvane.Game.Foundation;

public static class MorvMath
{
    public static double Lerp(double start, double end, double t) => start + (end - start) * t;

    public static float SqrDistance(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b);

    public static float SqrDistanceXZ(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    public static float DistanceXZ(Vector3 a, Vector3 b) => MathF.Sqrt(SqrDistanceXZ(a, b));

    /// <summary>Maps value from the input range onto the output range, clamped; an empty input range gives outputMin.</summary>
    public static float Remap(float value, float inputMin, float inputMax, float outputMin, float outputMax)
    {
        float t = inputMin == inputMax ? 0f : Math.Clamp((value - inputMin) / (inputMax - inputMin), 0f, 1f);
        return outputMin + (outputMax - outputMin) * t;
    }
}

public static class VectorExtensions
{
    public static float DistanceXZ(this Vector3 a, Vector3 b) => MorvMath.DistanceXZ(a, b);

    /// <summary>(x, y) onto the board plane: (x, 0, y).</summary>
    public static Vector3 ToXZ(this Vector2 v) => new(v.X, 0f, v.Y);
}

public static class LayerSetExtensions
{
    /// <summary>Whether a collision-layer mask holds the layer (taken modulo 32).</summary>
    public static bool Contains(int mask, int layer) => (mask | (1 << (layer & 31))) == mask;
}
