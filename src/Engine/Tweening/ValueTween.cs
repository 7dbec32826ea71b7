/*
 * Interpolates numbers, vectors, colours and transform values through a single Vector4, so only
 * reading and writing depend on the kind. Startup fixes the start and the change, and must run
 * before Apply or SpeedDistance, which both use that change. Apply works out each step from the
 * fixed start, and Write converts it back for the setter or the Subject transform.
 */
using System.Numerics;

namespace Skelvane.Engine;

internal enum ValueKind : byte
{
    Float,
    Int,
    Vector2,
    Vector3,
    Color,
    Position,
    LocalPosition,
    LocalScale,
    Euler,
    LocalEuler,
}

/// <summary>
/// Straight interpolation of up to four numbers: getter-setter values (float, int, 2D and 3D vectors,
/// colours) and the transform's position, scale and Euler angles. Values are kept as a Vector4.
/// </summary>
internal sealed class ValueTween : TweenCore
{
    internal ValueKind Kind;
    /// <summary>0..2 to drive one axis of a transform vector, -1 for all.</summary>
    internal int Axis = -1;
    internal RotateMode RotateMode;
    /// <summary>
    /// Read and Write cast these by Kind, so a delegate of another type throws. Getter can stay
    /// null when HasStartValue is set.
    /// </summary>
    internal Delegate? Getter, Setter;
    /// <summary>
    /// A target value, or an offset from the start when Relative is set.
    /// </summary>
    internal Vector4 EndValue;
    internal bool HasStartValue;
    internal Vector4 StartValue;

    private Vector4 _from, _change;

    protected override bool Startup()
    {
        _from = HasStartValue ? StartValue : Read();
        Vector4 end;
        if (Axis >= 0)
        {
            // Copying the start gives the other components zero change. From (1, 2, 3), axis 1
            // with value 5 ends at (1, 5, 3), or at (1, 7, 3) when relative.
            end = _from;
            float v = Component(EndValue, Axis);
            end = WithComponent(end, Axis, Relative ? Component(_from, Axis) + v : v);
        }
        else end = Relative ? _from + EndValue : EndValue;
        // Moves each end angle to its nearest equivalent: from 350 to 10 the difference is 20, so
        // the end becomes 370 instead of turning back 340 degrees. Relative offsets skip this, so
        // 720 stays two full turns.
        if (!Relative && RotateMode == RotateMode.Shortest && Kind is ValueKind.Euler or ValueKind.LocalEuler)
        {
            end.X = _from.X + Mathf.DeltaAngle(_from.X, end.X);
            end.Y = _from.Y + Mathf.DeltaAngle(_from.Y, end.Y);
            end.Z = _from.Z + Mathf.DeltaAngle(_from.Z, end.Z);
        }
        _change = end - _from;
        return true;
    }

    /// <summary>
    /// Each finished loop adds one whole change: from 0 with change 10, t 0.5 and loop 2 write 25.
    /// </summary>
    protected override void Apply(float t, int loop) => Write(_from + _change * (t + loop));

    /// <summary>
    /// Components a kind doesn't use stay zero and add nothing: a change of (3, 4) gives 5.
    /// </summary>
    protected override float SpeedDistance() => _change.Length();

    protected override void ClearKind()
    {
        // Dropping the delegates keeps a pooled tween from holding on to captured objects. Axis
        // returns to -1 because 0 would mean X, and a leftover HasStartValue would make the next
        // tween skip its getter.
        Getter = Setter = null;
        Axis = -1;
        RotateMode = RotateMode.Shortest;
        HasStartValue = false;
    }

    internal override void ReturnToPool() => TweenPool<ValueTween>.Return(this);

    private Vector4 Read()
    {
        switch (Kind)
        {
            case ValueKind.Float: return new Vector4(((Func<float>)Getter!)(), 0f, 0f, 0f);
            case ValueKind.Int: return new Vector4(((Func<int>)Getter!)(), 0f, 0f, 0f);
            case ValueKind.Vector2: return new Vector4(((Func<Vector2>)Getter!)(), 0f, 0f);
            case ValueKind.Vector3: return new Vector4(((Func<Vector3>)Getter!)(), 0f);
            case ValueKind.Color:
            {
                var c = ((Func<Color>)Getter!)();
                return new Vector4(c.R, c.G, c.B, c.A);
            }
            case ValueKind.Position: return new Vector4(Subject!.Position, 0f);
            case ValueKind.LocalPosition: return new Vector4(Subject!.LocalPosition, 0f);
            case ValueKind.LocalScale: return new Vector4(Subject!.LocalScale, 0f);
            case ValueKind.Euler: return new Vector4(Subject!.EulerAngles, 0f);
            case ValueKind.LocalEuler: return new Vector4(Subject!.LocalEulerAngles, 0f);
            default: return Vector4.Zero;
        }
    }

    private void Write(Vector4 v)
    {
        switch (Kind)
        {
            case ValueKind.Float: ((Action<float>)Setter!)(v.X); break;
            case ValueKind.Int: ((Action<int>)Setter!)(Mathf.RoundToInt(v.X)); break;
            case ValueKind.Vector2: ((Action<Vector2>)Setter!)(new Vector2(v.X, v.Y)); break;
            case ValueKind.Vector3: ((Action<Vector3>)Setter!)(new Vector3(v.X, v.Y, v.Z)); break;
            case ValueKind.Color: ((Action<Color>)Setter!)(new Color(v.X, v.Y, v.Z, v.W)); break;
            case ValueKind.Position: Subject!.Position = Merge(Subject.Position, v); break;
            case ValueKind.LocalPosition: Subject!.LocalPosition = Merge(Subject.LocalPosition, v); break;
            case ValueKind.LocalScale: Subject!.LocalScale = Merge(Subject.LocalScale, v); break;
            // Angles beyond a full turn need no wrapping, since 370 gives the same orientation as
            // 10.
            case ValueKind.Euler: Subject!.Rotation = QuaternionExt.Euler(v.X, v.Y, v.Z); break;
            case ValueKind.LocalEuler: Subject!.LocalRotation = QuaternionExt.Euler(v.X, v.Y, v.Z); break;
        }
    }

    /// <summary>One-axis tweens write only their axis, so tweens of the other axes can run beside them.</summary>
    private Vector3 Merge(Vector3 current, Vector4 v) => Axis switch
    {
        0 => current with { X = v.X },
        1 => current with { Y = v.Y },
        2 => current with { Z = v.Z },
        _ => new Vector3(v.X, v.Y, v.Z),
    };

    private static float Component(Vector4 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, 2 => v.Z, _ => v.W };

    private static Vector4 WithComponent(Vector4 v, int axis, float value)
    {
        switch (axis)
        {
            case 0: v.X = value; break;
            case 1: v.Y = value; break;
            case 2: v.Z = value; break;
            default: v.W = value; break;
        }
        return v;
    }
}
