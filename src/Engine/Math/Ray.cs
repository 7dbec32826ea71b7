/*
 * Small immutable value types for a ray and for an axis-aligned rectangle, whose edges and centre
 * are computed from its corner and size on each read.
 */
using System.Numerics;

namespace Skelvane.Engine;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>
    /// The distance counts in lengths of Direction, so it equals world units only when Direction is
    /// normalized.
    /// </summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>A rectangle by its lower-left corner and size (viewports, UI rects).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public Vector2 Size => new(Width, Height);
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    /// <summary>
    /// The upper edges are excluded, so a point on the border of two adjoining rectangles falls in
    /// just one, and a zero-sized rectangle contains nothing.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);
    public static readonly Rect Unit = new(0, 0, 1, 1);
}
