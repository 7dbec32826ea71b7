/*
 * Interpolates a value over time between keys that each carry a value and two slopes. Assigning
 * Keys sorts them by time, and Evaluate relies on that order to pick the two keys around a time
 * and blend them. The static factories build two-key curves for common shapes.
 */
using Newtonsoft.Json;

namespace Skelvane.Engine;

/// <summary>One key of a curve: time, value and the slopes going in and out.</summary>
public struct Keyframe
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    [JsonConstructor]
    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }
}

/// <summary>A curve of keyframes evaluated with cubic Hermite segments; clamped before the first and after the last key.</summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys = [];

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) => Keys = keys;

    /// <summary>The keys in time order.</summary>
    public Keyframe[] Keys
    {
        get => _keys;
        // Null becomes an empty curve, and keys with equal times keep the order they were given
        // in, because OrderBy is stable.
        set => _keys = (value ?? []).OrderBy(k => k.Time).ToArray();
    }

    [JsonIgnore]
    public int Length => _keys.Length;

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0, slope), new Keyframe(t1, v1, slope, 0));
    }

    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0, 0, 0), new Keyframe(t1, v1, 0, 0));

    public static AnimationCurve Constant(float t0, float t1, float v) =>
        new(new Keyframe(t0, v, 0, 0), new Keyframe(t1, v, 0, 0));

    public float Evaluate(float time)
    {
        var k = _keys;
        if (k.Length == 0) return 0f;
        if (k.Length == 1 || time <= k[0].Time) return k[0].Value;
        if (time >= k[^1].Time) return k[^1].Value;
        // The early returns leave at least two keys here, and stopping at Length - 2 keeps k[i +
        // 1] in range.
        int i = 0;
        while (i < k.Length - 2 && time > k[i + 1].Time) i++;
        var a = k[i];
        var b = k[i + 1];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        float t = (time - a.Time) / dt;
        float t2 = t * t, t3 = t2 * t;
        // Slopes are per unit of time, so they are scaled to the segment's length. Linear(0, 0, 2,
        // 4) has slope 2, so m0 = m1 = 4, and time 1 gives 0.5 + 2 - 0.5 = 2.
        float m0 = a.OutTangent * dt, m1 = b.InTangent * dt;
        if (float.IsInfinity(m0) || float.IsInfinity(m1)) return a.Value; // stepped key
        return (2 * t3 - 3 * t2 + 1) * a.Value + (t3 - 2 * t2 + t) * m0 + (-2 * t3 + 3 * t2) * b.Value + (t3 - t2) * m1;
    }
}
