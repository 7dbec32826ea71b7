using System.Numerics;

namespace Skelvane.Engine;

/// <summary>
/// Walks its object over the <see cref="NavMesh"/> to a destination along a straight path, speeding up and
/// braking with <see cref="Acceleration"/> and turning toward where it goes. A destination asked for is planned
/// at the agent's next update (<see cref="PathPending"/> until then). Agents move after Update and the routines.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    private static readonly List<NavMeshAgent> Active = new(32);

    private readonly NavMeshPath _path = new();
    private readonly NavMeshPath _scratch = new();
    private int _activeIndex = -1;
    private int _corner; // next corner to reach
    private bool _hasPath, _pending, _warnedOff;
    private Vector3 _destination, _velocity;

    static NavMeshAgent()
    {
        GameHost.AddSystem(FramePhase.AfterUpdate, 50, StepAll);
        GameHost.Resetting += () =>
        {
            foreach (var a in Active) a._activeIndex = -1;
            Active.Clear();
        };
    }

    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;

    /// <summary>Degrees per second the agent turns toward where it walks (when <see cref="UpdateRotation"/>).</summary>
    public float AngularSpeed { get; set; } = 120f;

    public float StoppingDistance { get; set; }
    public bool AutoBraking { get; set; } = true;
    public bool UpdateRotation { get; set; } = true;
    public int AreaMask { get; set; } = NavMesh.AllAreas;

    /// <summary>Stops walking (braking) while set; the path is kept.</summary>
    public bool IsStopped { get; set; }

    public Vector3 Destination => _destination;
    public bool PathPending => _pending;
    public bool HasPath => _hasPath;
    public Vector3 Velocity => _velocity;
    public NavMeshPathStatus PathStatus => _hasPath ? _path.Status : NavMeshPathStatus.PathInvalid;

    /// <summary>The corners of the current path, from where it started (a copy).</summary>
    public Vector3[] PathCorners => _path.GetCorners();

    public NavMeshPath Path => _path;

    public bool IsOnNavMesh => NavMesh.SamplePosition(Transform.Position, out _, NavMesh.StartTolerance, AreaMask);

    /// <summary>Distance left along the path: infinity while the path is pending, 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (_pending) return float.PositiveInfinity;
            if (!_hasPath) return 0f;
            var corners = _path.Corners;
            var p = Transform.Position;
            float d = 0f;
            for (int i = _corner; i < corners.Count; i++)
            {
                d += Flat(corners[i] - p);
                p = corners[i];
            }
            return d;
        }
    }

    /// <summary>Asks for a path to <paramref name="target"/>, planned at the next update. False when the agent is off the walkable area or not active.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"[NavMesh] SetDestination on '{Name}', whose agent is not active");
            return false;
        }
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z) || !IsOnNavMesh)
        {
            Log.Warning($"[NavMesh] SetDestination on '{Name}', which is not on the walkable area (or the target is not a number)");
            return false;
        }
        _destination = target;
        _pending = true;
        return true;
    }

    /// <summary>Puts the agent at the walkable point nearest <paramref name="position"/> (within 1 unit) and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!NavMesh.SamplePosition(position, out var hit, NavMesh.StartTolerance, AreaMask)) return false;
        Transform.Position = hit.Position;
        ResetPath();
        return true;
    }

    public void ResetPath()
    {
        _path.ClearCorners();
        _hasPath = false;
        _pending = false;
        _velocity = Vector3.Zero;
        _corner = 0;
    }

    protected override void OnEnable()
    {
        if (NavMesh.SamplePosition(Transform.Position, out var hit, NavMesh.StartTolerance, AreaMask))
            Transform.Position = hit.Position;
        else if (!_warnedOff && !NavMesh.IsEmpty)
        {
            _warnedOff = true;
            Log.Warning($"[NavMesh] Agent '{Name}' is not close to the walkable area");
        }
        if (_activeIndex >= 0) return;
        _activeIndex = Active.Count;
        Active.Add(this);
    }

    protected override void OnDisable()
    {
        ResetPath();
        int i = _activeIndex;
        if (i < 0) return;
        int last = Active.Count - 1;
        if (i != last)
        {
            Active[i] = Active[last];
            Active[i]._activeIndex = i;
        }
        Active.RemoveAt(last);
        _activeIndex = -1;
    }

    private static void StepAll()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < Active.Count; i++)
        {
            var a = Active[i];
            if (a.IsDestroying || a.IsDestroyed) continue;
            try { a.Advance(dt); }
            catch (Exception ex) { Log.Error($"Exception in NavMeshAgent on '{a.Name}': {ex}"); }
        }
    }

    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);

    internal void Advance(float dt)
    {
        if (_pending)
        {
            _pending = false;
            if (NavMesh.CalculatePath(Transform.Position, _destination, AreaMask, _scratch))
            {
                _path.CopyFrom(_scratch);
                _hasPath = true;
                _corner = _path.Corners.Count > 1 ? 1 : 0;
            }
            else ResetPath();
        }
        if (dt <= 0f) return;
        bool walking = _hasPath && !IsStopped;
        float toGo = RemainingDistance - StoppingDistance;
        float wanted = 0f;
        if (walking && toGo > 1e-4f)
        {
            wanted = MathF.Max(0f, Speed);
            if (AutoBraking) wanted = MathF.Min(wanted, MathF.Sqrt(2f * MathF.Max(Acceleration, 1e-3f) * toGo));
        }
        float speed = Mathf.MoveTowards(Flat(_velocity), wanted, MathF.Max(Acceleration, 0f) * dt);
        float travel = speed * dt;
        var start = Transform.Position;
        var pos = start;
        if (walking)
        {
            travel = MathF.Min(travel, MathF.Max(toGo, 0f));
            var corners = _path.Corners;
            while (travel > 0f && _corner < corners.Count)
            {
                var target = corners[_corner];
                var d = new Vector3(target.X - pos.X, 0f, target.Z - pos.Z);
                float len = d.Length();
                if (len <= travel)
                {
                    pos = new Vector3(target.X, pos.Y, target.Z);
                    travel -= len;
                    _corner++;
                }
                else
                {
                    pos += d / len * travel;
                    travel = 0f;
                }
            }
        }
        else if (_velocity.LengthSquared() > 0f)
            pos += Vector3.Normalize(new Vector3(_velocity.X, 0f, _velocity.Z)) * travel; // braking after a stop
        pos.Y = NavMesh.HeightAt(pos, pos.Y, AreaMask);
        float moved = Flat(pos - start);
        _velocity = moved > 0f ? new Vector3(pos.X - start.X, 0f, pos.Z - start.Z) / dt : Vector3.Zero;
        if (moved > 0f) Transform.Position = pos;
        if (UpdateRotation && moved > 1e-5f)
        {
            var look = QuaternionExt.LookRotation(new Vector3(pos.X - start.X, 0f, pos.Z - start.Z));
            Transform.Rotation = QuaternionExt.RotateTowards(Transform.Rotation, look, AngularSpeed * dt);
        }
    }
}
