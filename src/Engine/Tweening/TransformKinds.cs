using System.Numerics;

namespace Skelvane.Engine;

/// <summary>Turns a transform at even angular speed along the shortest arc to a rotation.</summary>
internal sealed class RotationTween : TweenCore
{
    internal bool Local;
    internal Quaternion EndValue = Quaternion.Identity;

    private Quaternion _from;
    private Vector3 _axis;
    private float _angle; // radians

    protected override bool Startup()
    {
        _from = Local ? Subject!.LocalRotation : Subject!.Rotation;
        var end = Relative ? _from * EndValue : EndValue;
        // end = from * delta, with delta taken the short way round
        var delta = Quaternion.Normalize(Quaternion.Inverse(_from) * end);
        if (delta.W < 0f) delta = Quaternion.Negate(delta);
        _angle = 2f * MathF.Acos(Mathf.Clamp(delta.W, -1f, 1f));
        float s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
        _axis = s > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / s : Vector3.UnitY;
        return true;
    }

    protected override void Apply(float t, int loop)
    {
        var q = _from * Quaternion.CreateFromAxisAngle(_axis, _angle * (t + loop));
        if (Local) Subject!.LocalRotation = q;
        else Subject!.Rotation = q;
    }

    protected override float SpeedDistance() => _angle * Mathf.Rad2Deg;

    internal override void ReturnToPool() => TweenPool<RotationTween>.Return(this);
}

/// <summary>Moves along the straight line to a point while hopping: each jump is an arc of height <see cref="Power"/>.</summary>
internal sealed class JumpTween : TweenCore
{
    internal bool Local;
    internal Vector3 EndValue;
    internal float Power;
    internal int Jumps = 1;

    private Vector3 _from, _change;

    protected override bool Startup()
    {
        _from = Local ? Subject!.LocalPosition : Subject!.Position;
        _change = (Relative ? _from + EndValue : EndValue) - _from;
        return true;
    }

    protected override void Apply(float t, int loop)
    {
        var p = _from + _change * (t + loop);
        float phase = t * Math.Max(1, Jumps);
        float f = phase - MathF.Floor(phase);
        p.Y += 4f * f * (1f - f) * Power;
        if (Local) Subject!.LocalPosition = p;
        else Subject!.Position = p;
    }

    protected override float SpeedDistance() => _change.Length();

    internal override void ReturnToPool() => TweenPool<JumpTween>.Return(this);
}

/// <summary>
/// A push towards start + strength that swings back and forth around the start and settles on it.
/// Vibrato is the number of extra swings after the first push; elasticity scales the swings to the far side.
/// </summary>
internal sealed class PunchTween : TweenCore
{
    internal bool Scale; // else local position
    internal Vector3 Strength;
    internal int Vibrato;
    internal float Elasticity = 1f;

    private Vector3 _from;

    protected override bool Startup()
    {
        _from = Scale ? Subject!.LocalScale : Subject!.LocalPosition;
        return true;
    }

    protected override void Apply(float t, int loop)
    {
        var v = _from + Strength * Wave(t, Vibrato, Elasticity);
        if (Scale) Subject!.LocalScale = v;
        else Subject!.LocalPosition = v;
    }

    internal static float Wave(float t, int vibrato, float elasticity)
    {
        if (t <= 0f || t >= 1f) return 0f;
        int halves = Math.Max(0, vibrato) + 1;
        float x = t * halves;
        int k = Math.Min((int)x, halves - 1);
        float amplitude = 1f - k / (float)halves;
        if ((k & 1) == 1) amplitude *= Mathf.Clamp01(elasticity);
        return MathF.Sin(MathF.PI * x) * amplitude;
    }

    internal override void ReturnToPool() => TweenPool<PunchTween>.Return(this);
}

/// <summary>
/// Shakes the local position or local rotation through random swing points and back to the start.
/// Vibrato is swings per second; randomness 0 swings strictly back and forth, 180 swings anywhere
/// within the strength on each axis.
/// </summary>
internal sealed class ShakeTween : TweenCore
{
    internal bool Rotation; // else local position
    internal Vector3 Strength;
    internal int Vibrato = 10;
    internal float Randomness = 90f;
    internal bool FadeOut = true;

    private Vector3 _fromPosition;
    private Quaternion _fromRotation;
    private Vector3[] _points = new Vector3[8];
    private int _count;

    protected override bool Startup()
    {
        if (Rotation) _fromRotation = Subject!.LocalRotation;
        else _fromPosition = Subject!.LocalPosition;

        int swings = Math.Max(1, Mathf.RoundToInt(Math.Max(0, Vibrato) * Duration));
        _count = swings + 2;
        if (_points.Length < _count) _points = new Vector3[_count];
        float r = Mathf.Clamp01(Randomness / 180f);
        _points[0] = Vector3.Zero;
        for (int k = 1; k <= swings; k++)
        {
            float side = (k & 1) == 1 ? 1f : -1f;
            float fade = FadeOut ? 1f - (k - 1) / (float)swings : 1f;
            _points[k] = new Vector3(
                Strength.X * side * Spread(r) * fade,
                Strength.Y * side * Spread(r) * fade,
                Strength.Z * side * Spread(r) * fade);
        }
        _points[_count - 1] = Vector3.Zero;
        return true;
    }

    // no draw at randomness 0, so a plain back-and-forth shake leaves the random sequence alone
    private static float Spread(float r) => r <= 0f ? 1f : 1f - r + r * GameRandom.Range(-1f, 1f);

    protected override void Apply(float t, int loop)
    {
        t = Mathf.Clamp01(t);
        float x = t * (_count - 1);
        int i = Math.Min((int)x, _count - 2);
        var offset = Vector3.Lerp(_points[i], _points[i + 1], x - i);
        if (Rotation) Subject!.LocalRotation = _fromRotation * QuaternionExt.Euler(offset);
        else Subject!.LocalPosition = _fromPosition + offset;
    }

    internal override void ReturnToPool() => TweenPool<ShakeTween>.Return(this);
}
