using System.Numerics;

namespace Skelvane.Engine;

/// <summary>
/// Tweens of a transform. Their target is the transform, so <c>Tweens.Kill(transform)</c> (or the game
/// object) finds them, and they stop silently when it is destroyed. Start values are read when the tween
/// starts, after its delay. Punches and shakes work in local space and end on the start value.
/// </summary>
public static class TransformTweens
{
    // ---- moves ----

    public static Tween TweenMove(this Transform transform, Vector3 to, float duration) =>
        Value(transform, ValueKind.Position, -1, new Vector4(to, 0f), duration);

    public static Tween TweenMoveX(this Transform transform, float to, float duration) =>
        Value(transform, ValueKind.Position, 0, new Vector4(to, 0f, 0f, 0f), duration);

    public static Tween TweenMoveY(this Transform transform, float to, float duration) =>
        Value(transform, ValueKind.Position, 1, new Vector4(0f, to, 0f, 0f), duration);

    public static Tween TweenMoveZ(this Transform transform, float to, float duration) =>
        Value(transform, ValueKind.Position, 2, new Vector4(0f, 0f, to, 0f), duration);

    public static Tween TweenLocalMove(this Transform transform, Vector3 to, float duration) =>
        Value(transform, ValueKind.LocalPosition, -1, new Vector4(to, 0f), duration);

    public static Tween TweenLocalMoveX(this Transform transform, float to, float duration) =>
        Value(transform, ValueKind.LocalPosition, 0, new Vector4(to, 0f, 0f, 0f), duration);

    public static Tween TweenLocalMoveY(this Transform transform, float to, float duration) =>
        Value(transform, ValueKind.LocalPosition, 1, new Vector4(0f, to, 0f, 0f), duration);

    public static Tween TweenLocalMoveZ(this Transform transform, float to, float duration) =>
        Value(transform, ValueKind.LocalPosition, 2, new Vector4(0f, 0f, to, 0f), duration);

    // ---- rotations ----

    /// <summary>Turns to world Euler angles (degrees), each the short way round unless <paramref name="mode"/> is Exact.</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 eulerTo, float duration, RotateMode mode = RotateMode.Shortest) =>
        Euler(transform, ValueKind.Euler, eulerTo, duration, mode);

    public static Tween TweenLocalRotate(this Transform transform, Vector3 eulerTo, float duration, RotateMode mode = RotateMode.Shortest) =>
        Euler(transform, ValueKind.LocalEuler, eulerTo, duration, mode);

    /// <summary>Turns to a world rotation along the shortest arc.</summary>
    public static Tween TweenRotate(this Transform transform, Quaternion to, float duration) => Rotation(transform, false, to, duration);

    public static Tween TweenLocalRotate(this Transform transform, Quaternion to, float duration) => Rotation(transform, true, to, duration);

    // ---- scales ----

    public static Tween TweenScale(this Transform transform, float to, float duration) =>
        Value(transform, ValueKind.LocalScale, -1, new Vector4(to, to, to, 0f), duration);

    public static Tween TweenScale(this Transform transform, Vector3 to, float duration) =>
        Value(transform, ValueKind.LocalScale, -1, new Vector4(to, 0f), duration);

    public static Tween TweenScaleX(this Transform transform, float to, float duration) =>
        Value(transform, ValueKind.LocalScale, 0, new Vector4(to, 0f, 0f, 0f), duration);

    public static Tween TweenScaleY(this Transform transform, float to, float duration) =>
        Value(transform, ValueKind.LocalScale, 1, new Vector4(0f, to, 0f, 0f), duration);

    public static Tween TweenScaleZ(this Transform transform, float to, float duration) =>
        Value(transform, ValueKind.LocalScale, 2, new Vector4(0f, 0f, to, 0f), duration);

    // ---- jumps, punches, shakes ----

    /// <summary>Moves to a world point in <paramref name="jumps"/> hops, each an arc <paramref name="power"/> above the straight line.</summary>
    public static Tween TweenJump(this Transform transform, Vector3 to, float power, int jumps, float duration) =>
        Jump(transform, false, to, power, jumps, duration);

    public static Tween TweenLocalJump(this Transform transform, Vector3 to, float power, int jumps, float duration) =>
        Jump(transform, true, to, power, jumps, duration);

    /// <summary>Pushes the local scale by <paramref name="strength"/> and swings back to it: <paramref name="vibrato"/> extra swings,
    /// <paramref name="elasticity"/> (0..1) the size of the swings below the start.</summary>
    public static Tween TweenPunchScale(this Transform transform, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, true, strength, duration, vibrato, elasticity);

    public static Tween TweenPunchPosition(this Transform transform, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, false, strength, duration, vibrato, elasticity);

    /// <summary>Shakes the local position within <paramref name="strength"/> per axis, <paramref name="vibrato"/> swings per second;
    /// <paramref name="randomness"/> 0 swings back and forth, up to 180 anywhere; fading out shrinks the swings to the end.</summary>
    public static Tween TweenShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, false, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>As <see cref="TweenShakePosition"/>, on the local rotation, strength in degrees per axis.</summary>
    public static Tween TweenShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, true, duration, strength, vibrato, randomness, fadeOut);

    // ---- paths ----

    /// <summary>Follows a Catmull-Rom curve through world points at even speed (10 samples per segment).
    /// The curve starts at the object; the points are copied.</summary>
    public static Tween TweenPath(this Transform transform, ReadOnlySpan<Vector3> points, float duration) =>
        Path(transform, false, points, duration);

    public static Tween TweenLocalPath(this Transform transform, ReadOnlySpan<Vector3> points, float duration) =>
        Path(transform, true, points, duration);

    // ---- makers ----

    private static bool Usable(Transform? transform, string what)
    {
        if (transform != null) return true;
        Log.Warning($"{what} on a missing transform: no tween made");
        return false;
    }

    private static T Rent<T>(Transform transform, float duration) where T : TweenCore, new()
    {
        var c = Tweens.Rent<T>(duration);
        c.Subject = transform;
        c.Target = transform;
        return c;
    }

    private static Tween Value(Transform transform, ValueKind kind, int axis, Vector4 end, float duration)
    {
        if (!Usable(transform, "Tween")) return default;
        var c = Rent<ValueTween>(transform, duration);
        c.Kind = kind;
        c.Axis = axis;
        c.EndValue = end;
        return new Tween(c);
    }

    private static Tween Euler(Transform transform, ValueKind kind, Vector3 to, float duration, RotateMode mode)
    {
        if (!Usable(transform, "Rotate tween")) return default;
        var c = Rent<ValueTween>(transform, duration);
        c.Kind = kind;
        c.EndValue = new Vector4(to, 0f);
        c.RotateMode = mode;
        return new Tween(c);
    }

    private static Tween Rotation(Transform transform, bool local, Quaternion to, float duration)
    {
        if (!Usable(transform, "Rotate tween")) return default;
        var c = Rent<RotationTween>(transform, duration);
        c.Local = local;
        c.EndValue = Quaternion.Normalize(to);
        return new Tween(c);
    }

    private static Tween Jump(Transform transform, bool local, Vector3 to, float power, int jumps, float duration)
    {
        if (!Usable(transform, "Jump tween")) return default;
        var c = Rent<JumpTween>(transform, duration);
        c.Local = local;
        c.EndValue = to;
        c.Power = power;
        c.Jumps = Math.Max(1, jumps);
        return new Tween(c);
    }

    private static Tween Punch(Transform transform, bool scale, Vector3 strength, float duration, int vibrato, float elasticity)
    {
        if (!Usable(transform, "Punch tween")) return default;
        var c = Rent<PunchTween>(transform, duration);
        c.Ease = Ease.Linear;
        c.Scale = scale;
        c.Strength = strength;
        c.Vibrato = Math.Max(0, vibrato);
        c.Elasticity = Mathf.Clamp01(elasticity);
        return new Tween(c);
    }

    private static Tween Shake(Transform transform, bool rotation, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        if (!Usable(transform, "Shake tween")) return default;
        var c = Rent<ShakeTween>(transform, duration);
        c.Ease = Ease.Linear;
        c.Rotation = rotation;
        c.Strength = strength;
        c.Vibrato = Math.Max(0, vibrato);
        c.Randomness = randomness;
        c.FadeOut = fadeOut;
        return new Tween(c);
    }

    private static Tween Path(Transform transform, bool local, ReadOnlySpan<Vector3> points, float duration)
    {
        if (!Usable(transform, "Path tween")) return default;
        var c = Rent<PathTween>(transform, duration);
        c.Local = local;
        c.SetPoints(points);
        return new Tween(c);
    }
}
