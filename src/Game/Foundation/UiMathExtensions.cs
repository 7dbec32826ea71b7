using System.Numerics;

namespace Skelvane.Game.Foundation;

/// <summary>
/// The arithmetic behind the scroll view's snap and the navigation agent's remaining distance, kept apart
/// from the UI and navigation components so the widgets that own those components can call it.
/// </summary>
public static class ScrollViewExtensions
{
    /// <summary>
    /// The content position that brings a child into view: with <paramref name="contentPos"/> and
    /// <paramref name="childPos"/> in the scroll view's local space, each enabled axis takes
    /// min(offset + content - child, content size - viewport size) (no lower bound); a disabled axis keeps the content's value.
    /// The widget then sets it at once, or tweens to it over <see cref="SnapTweenDuration"/> (out-cubic, unscaled time).
    /// </summary>
    public static Vector2 SnapTarget(Vector2 contentPos, Vector2 childPos, Vector2 offset, bool horizontal, bool vertical, Vector2 contentSize, Vector2 viewportSize)
    {
        float x = horizontal ? MathF.Min(offset.X + contentPos.X - childPos.X, contentSize.X - viewportSize.X) : contentPos.X;
        float y = vertical ? MathF.Min(offset.Y + contentPos.Y - childPos.Y, contentSize.Y - viewportSize.Y) : contentPos.Y;
        return new Vector2(x, y);
    }

    public const float SnapTweenDuration = 0.4f;
}

public static class NavMeshExtensions
{
    /// <summary>
    /// The length of a path through its corners; the largest float while the path is pending, when it is invalid,
    /// or when it has no corners.
    /// </summary>
    public static float GetPathRemainingDistance(IReadOnlyList<Vector3>? corners, bool pathPending, bool pathInvalid)
    {
        if (pathPending || pathInvalid || corners == null || corners.Count == 0) return float.MaxValue;
        float d = 0f;
        for (int i = 0; i < corners.Count - 1; i++) d += Vector3.Distance(corners[i], corners[i + 1]);
        return d;
    }
}
