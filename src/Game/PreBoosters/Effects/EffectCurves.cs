using Skelvane.Engine;

namespace Skelvane.Game.PreBoosters;

/// <summary>The shaped timings of the pre-booster props, as smooth curves through their keys.</summary>
public static class EffectCurves
{
    /// <summary>The clock's growth at the level start: over, back, over again, settled at 1.</summary>
    public static readonly AnimationCurve ClockGrow = Smooth((0f, 0f), (0.5f, 2f), (0.75f, 1f), (0.85f, 1.5f), (1f, 1f));

    /// <summary>A shrinking brick's wobble about the vertical axis, ending where it began.</summary>
    public static readonly AnimationCurve Wobble = Smooth((0f, 0f), (0.25f, 1f), (0.5f, -1f), (0.75f, 0.5f), (1f, 0f));

    /// <summary>A curve through the keys whose tangents follow the neighbouring slopes.</summary>
    public static AnimationCurve Smooth(params (float time, float value)[] keys)
    {
        var frames = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var prev = keys[Math.Max(0, i - 1)];
            var next = keys[Math.Min(keys.Length - 1, i + 1)];
            float dt = next.time - prev.time;
            float slope = dt <= 0f ? 0f : (next.value - prev.value) / dt;
            frames[i] = new Keyframe(keys[i].time, keys[i].value, slope, slope);
        }
        return new AnimationCurve(frames);
    }
}
