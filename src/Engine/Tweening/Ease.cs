namespace Skelvane.Engine;

/// <summary>
/// Shapes of a tween's progress. The default of every tween is <see cref="Tweens.DefaultEase"/> (out-quad);
/// punches and shakes run on linear time unless an ease is set. The back eases overshoot by 1.70158.
/// Numbers are stable: configuration data may store them.
/// </summary>
public enum Ease
{
    Linear = 0,
    InQuad = 1,
    OutQuad = 2,
    InOutQuad = 3,
    InCubic = 4,
    OutCubic = 5,
    InOutCubic = 6,
    InSine = 7,
    OutSine = 8,
    InOutSine = 9,
    InExpo = 10,
    OutExpo = 11,
    InOutExpo = 12,
    InBack = 13,
    OutBack = 14,
    InOutBack = 15,
    InQuart = 16,
    OutQuart = 17,
    InOutQuart = 18,
}

/// <summary>The easing functions: progress 0..1 in, eased progress out (back eases leave 0..1 in between).</summary>
public static class Easing
{
    /// <summary>How far the back eases swing past their ends.</summary>
    public const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        // exact ends whatever the float error of the formulas
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Sq(-2f * t + 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Cube(1f - t);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InBack:
                return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            }
            case Ease.InOutBack:
            {
                const float c = BackOvershoot * 1.525f;
                return t < 0.5f
                    ? Sq(2f * t) * ((c + 1f) * 2f * t - c) / 2f
                    : (Sq(2f * t - 2f) * ((c + 1f) * (t * 2f - 2f) + c) + 2f) / 2f;
            }
            case Ease.InQuart: return Sq(t * t);
            case Ease.OutQuart: return 1f - Sq(Sq(1f - t));
            case Ease.InOutQuart: return t < 0.5f ? 8f * Sq(t * t) : 1f - Sq(Sq(-2f * t + 2f)) / 2f;
            default: return t;
        }
    }

    /// <summary>A curve used as an ease: its first to last key span the tween's time.</summary>
    public static float Evaluate(AnimationCurve curve, float t)
    {
        var keys = curve.Keys;
        if (keys.Length == 0) return t;
        float t0 = keys[0].Time, t1 = keys[^1].Time;
        return curve.Evaluate(t0 + (t1 - t0) * Mathf.Clamp01(t));
    }

    private static float Sq(float x) => x * x;
    private static float Cube(float x) => x * x * x;
}

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start.</summary>
    Restart = 0,
    /// <summary>Play back to the start, then forward again.</summary>
    Yoyo = 1,
    /// <summary>Carry on from the end, adding the change again (sequences restart instead).</summary>
    Incremental = 2,
}

/// <summary>Which clock drives a tween.</summary>
public enum TweenUpdate
{
    /// <summary>Every frame after Update, on scaled time (stalls at time scale 0).</summary>
    Frame = 0,
    /// <summary>In every physics step, before the physics, on the fixed step length.</summary>
    Fixed = 1,
    /// <summary>Every frame after Update, on unscaled time (plays while the time scale is 0).</summary>
    Unscaled = 2,
}

/// <summary>How an Euler-angle rotation tween gets to its angles.</summary>
public enum RotateMode
{
    /// <summary>Each angle takes the short way round (at most 180 degrees).</summary>
    Shortest = 0,
    /// <summary>The angles are interpolated as given, so 360 spins a full turn.</summary>
    Exact = 1,
}
