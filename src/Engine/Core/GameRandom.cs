/*
 * Supplies the engine's random numbers through a static front whose calls all go to one
 * replaceable source. Integers, floats and the vector helpers draw from that same source, so an
 * extra draw anywhere shifts the results of the draws after it. A run repeats only if it is seeded
 * alike and draws in the same order.
 */
using System.Numerics;

namespace Skelvane.Engine;

public interface IRandomSource
{
    /// <summary>Integer in [min, max); gives min when max &lt;= min.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>Float in [min, max], both ends included.</summary>
    float Range(float minInclusive, float maxInclusive);

    /// <summary>Float in [0, 1].</summary>
    float Value { get; }
}

public sealed class SeededRandom(int seed) : IRandomSource
{
    private readonly Random _rng = new(seed);

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _rng.Next(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive)
    {
        // Reversed bounds are swapped here, whereas the integer overload returns its minimum for
        // them.
        if (maxInclusive < minInclusive) (minInclusive, maxInclusive) = (maxInclusive, minInclusive);
        // NextDouble never gives 1; scale to include the top end
        double t = _rng.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        // The draw runs from 0 to int.MaxValue - 1 and is divided by int.MaxValue - 1, so t
        // reaches exactly 1 and the top end can come out.
        return (float)(minInclusive + (maxInclusive - minInclusive) * Math.Min(1.0, t));
    }

    public float Value => Range(0f, 1f);
}

/// <summary>The game's one source of randomness; seed it for repeatable runs.</summary>
public static class GameRandom
{
    public static IRandomSource Source { get; set; } = new SeededRandom(Environment.TickCount);

    /// <summary>
    /// Replaces the whole source, including a custom one set earlier, and restarts the sequence
    /// from its beginning.
    /// </summary>
    public static void Seed(int seed) => Source = new SeededRandom(seed);

    public static int Range(int minInclusive, int maxExclusive) => Source.Range(minInclusive, maxExclusive);
    public static float Range(float minInclusive, float maxInclusive) => Source.Range(minInclusive, maxInclusive);
    public static float Value => Source.Value;

    public static Vector2 InsideUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.PI * 2f);
            // Area grows with the square of the radius, so the root spreads points evenly; a draw
            // of 0.25 gives radius 0.5, which encloses a quarter of the disc.
            float r = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                // Points in the cube's corners are rejected and drawn again, so the number of
                // draws used per call varies.
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var v = InsideUnitSphere;
                float l = v.Length();
                // A vector this close to zero has no dependable direction to normalise, so another
                // point is drawn.
                if (l > 1e-4f) return v / l;
            }
        }
    }
}
