/*
 * Runs the physics of a 3D scene as 2D dynamics on the world x/z plane, where the solver's Y is
 * world z. Colliders and bodies join and leave through Register and Unregister, and each fixed
 * step brings solver bodies and fixtures in line with the transforms, solves in sub-steps and
 * writes the results back. Touches are kept as pooled pairs stamped with the number of the step
 * that last saw them; comparing stamps gives the enter, stay and exit events. Callbacks run last,
 * from a queue, once the step has finished walking its own lists. All state is static and shared,
 * so Reset must leave it ready for another host.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;

namespace Skelvane.Engine;

/// <summary>
/// The physics step: keeps the plane dynamics (Aether) in line with the colliders and bodies, advances it,
/// writes moved bodies back to their transforms, works out which pairs touch and then tells the components.
/// Solid contacts come from the dynamics; trigger overlaps from our own pass over the 3D shapes, so they fire
/// between any two colliders when at least one of them has a body (kinematic or dynamic).
/// </summary>
internal static class PhysicsWorld
{
    /// <summary>
    /// Longest move of a body in one solver step; faster bodies get sub-steps, so a body meets every wall thicker
    /// than this before it could pass it (the solver's own continuous collision makes garbage, so it is off).
    /// </summary>
    private const float MaxTravelPerSubStep = 0.1f;
    /// <summary>
    /// Caps the solver's cost. With a step of 0.02 s, a body at 400 units/s travels 8 units and
    /// would ask for 80 sub-steps; it gets 64, so it moves 0.125 per sub-step and exceeds the
    /// travel limit above.
    /// </summary>
    private const int MaxSubSteps = 64;
    /// <summary>
    /// Floor for half sizes and radii handed to the solver, so a flat or zero-sized collider still
    /// yields a polygon or circle with some area.
    /// </summary>
    private const float MinExtent = 0.005f;
    /// <summary>
    /// Solid shapes must share more height than this to touch, so one resting exactly on top of
    /// another makes no contact. Trigger overlaps do not use it.
    /// </summary>
    private const float HeightSlack = 1e-3f;

    /// <summary>
    /// Dispatch and NotifyObject both end in a default branch meant for collisions, so a new kind
    /// needs its own case in both. The names also appear in the error log.
    /// </summary>
    private enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionExit }

    private readonly record struct PhysicsEvent(ContactPair Pair, EventKind Kind);

    /// <summary>
    /// One pair of colliders that touch, held in either the trigger or the collision map. Objects
    /// are pooled, so GetPair must reset whatever a later step reads before writing.
    /// </summary>
    internal sealed class ContactPair
    {
        public Collider A = null!, B = null!; // A has the lower instance id
        public long Key;
        /// <summary>
        /// Whether the enter event has been queued. FinishPairs alone sets it to true, so during
        /// the solve it still tells about earlier steps.
        /// </summary>
        public bool Touching;
        /// <summary>
        /// The step that last saw the touch; a pair whose value is behind _step when FinishPairs
        /// runs has ended.
        /// </summary>
        public int LastStep;
        /// <summary>
        /// Bodies as they were in the last touching step. They are kept here because a collider may
        /// already be detached when its exit is sent, and its body's object must still hear of it.
        /// </summary>
        public Rigidbody? BodyA, BodyB;
        /// <summary>
        /// Recorded at the first touch only; NormalAB points from A to B, and velocities have no
        /// vertical part.
        /// </summary>
        public Vector3 VelA, VelB, NormalAB, P0, P1;
        public int PointCount;
        public readonly Collision ForA = new(), ForB = new();
    }

    private static World _world = null!;
    /// <summary>
    /// Each registered collider's WorldIndex is its place in this list, which makes removal cheap
    /// but leaves the order arbitrary.
    /// </summary>
    internal static readonly List<Collider> Colliders = new(256);
    internal static readonly List<Rigidbody> Bodies = new(32);
    /// <summary>
    /// The same colliders, ordered by the left edge of their shapes for the trigger pass. Adding
    /// and removing disturb that order until the next pass sorts again.
    /// </summary>
    private static readonly List<Collider> Sweep = new(256);
    private static readonly Dictionary<long, ContactPair> TriggerMap = new(256), CollisionMap = new(64);
    private static readonly List<ContactPair> TriggerPairs = new(256), CollisionPairs = new(64);
    private static readonly Stack<ContactPair> Pool = new(64);
    /// <summary>
    /// Ended pairs wait here rather than in Pool, because queued exit events still point at them
    /// until Dispatch is done.
    /// </summary>
    private static readonly List<ContactPair> Released = new(32);
    private static readonly List<PhysicsEvent> Events = new(128);
    /// <summary>
    /// Used as a stack: NotifyObject appends its components and later cuts the list back to where
    /// it started.
    /// </summary>
    private static readonly List<Component> HandlerBuffer = new(64);
    private static readonly PreSolveDelegate PreSolveHandler = PreSolve;
    /// <summary>
    /// Raised before use, so the first step is 1 and the LastStep of 0 in a fresh pair does not
    /// pass for a touch.
    /// </summary>
    private static int _step;
    /// <summary>
    /// Set when a body joins or leaves. Any collider may then belong to another body, so
    /// SyncColliders looks up the body of all usable ones, moved or not.
    /// </summary>
    private static bool _topologyDirty;
    private static bool _pairsLate; // a body was switched or put somewhere: the solver finds its new contacts only after a first solve

    /// <summary>
    /// Runs once, on first use of the class, which is how the empty Init below gets the step added
    /// to the frame.
    /// </summary>
    static PhysicsWorld()
    {
        Reset();
        GameHost.AddSystem(FramePhase.FixedStep, 0, Step);
        GameHost.Resetting += Reset;
    }

    /// <summary>Makes sure the physics step is part of the frame.</summary>
    internal static void Init() { }

    internal static void Reset()
    {
        // Indices and solver references on the objects are cleared before the lists are, since
        // afterwards nothing here would lead to them. An index left at 0 or above would make a
        // later Register return without doing anything.
        foreach (var c in Colliders)
        {
            c.WorldIndex = -1;
            c.Fixtures.Clear();
            c.StaticBody = null;
            c.Attached = null;
        }
        foreach (var c in Sweep) c.SweepIndex = -1;
        foreach (var rb in Bodies)
        {
            rb.WorldIndex = -1;
            rb.Body = null;
            rb.Colliders.Clear();
        }
        Colliders.Clear();
        Bodies.Clear();
        Sweep.Clear();
        TriggerMap.Clear();
        CollisionMap.Clear();
        TriggerPairs.Clear();
        CollisionPairs.Clear();
        Released.Clear();
        Events.Clear();
        HandlerBuffer.Clear();
        _step = 0;
        _topologyDirty = false;
        _pairsLate = false;
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        if (_world is null)
        {
            _world = new World(AVec.Zero);
            _world.ContactManager.PreSolve = PreSolveHandler;
        }
        else
        {
            // the old bodies go and the world stays: the contacts it pools are there for the next host's first touches
            var bodies = new List<Body>(_world.BodyList);
            // Walks a copy because Remove changes the world's own body list.
            foreach (var b in bodies) _world.Remove(b);
        }
    }

    // ---- membership ----

    internal static void Register(Collider c)
    {
        if (c.WorldIndex >= 0) return;
        c.WorldIndex = Colliders.Count;
        Colliders.Add(c);
        if (c.SweepIndex < 0)
        {
            c.SweepIndex = Sweep.Count;
            Sweep.Add(c);
        }
        c.FixturesDirty = true;
    }

    /// <summary>
    /// Sends nothing itself: with its fixtures and sweep entry gone, the collider's pairs are not
    /// stamped in the next step, and FinishPairs turns them into exits.
    /// </summary>
    internal static void Unregister(Collider c)
    {
        if (c.WorldIndex < 0) return;
        SwapRemove(Colliders, c.WorldIndex, static (x, i) => x.WorldIndex = i);
        c.WorldIndex = -1;
        RemoveFixtures(c);
        // out of the sweep at once: a scene unloaded with no step after it must not stay reachable from here
        int s = c.SweepIndex;
        // The identity check keeps an outdated index from removing some other collider.
        if (s >= 0 && s < Sweep.Count && Sweep[s] == c) SwapRemove(Sweep, s, static (x, i) => x.SweepIndex = i);
        c.SweepIndex = -1;
    }

    /// <summary>Removes the item at <paramref name="i"/> by moving the last one into its place, telling it its new index.</summary>
    private static void SwapRemove(List<Collider> list, int i, Action<Collider, int> moved)
    {
        // Constant time at the price of order: removing index 1 from a, b, c, d leaves a, d, c,
        // and d is told its index is now 1. When the item is itself the last, nobody is told.
        int last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            moved(list[i], i);
        }
        list.RemoveAt(last);
    }

    /// <summary>
    /// Creates the solver body at the transform's present pose. Rotation is fixed in the solver, so
    /// the angle comes from the transform alone.
    /// </summary>
    internal static void Register(Rigidbody rb)
    {
        if (rb.WorldIndex >= 0) return;
        rb.WorldIndex = Bodies.Count;
        Bodies.Add(rb);
        var body = new Body
        {
            FixedRotation = true,
            SleepingAllowed = false,
            IsBullet = true,
            IgnoreGravity = true,
            Tag = rb,
        };
        _world.Add(body);
        body.BodyType = rb.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic;
        var (pos, angle) = PoseOf(rb.Transform);
        body.SetTransform(new AVec(pos.X, pos.Y), angle);
        var v = rb.StoredVelocity;
        // The vertical part of the stored velocity has no place on the plane. A kinematic body
        // gets its speed from SyncBodies instead.
        if (!rb.IsKinematic) body.LinearVelocity = new AVec(v.X, v.Z);
        rb.Body = body;
        // Marks the pose as already taken over, so that SyncBodies does not treat it as a move
        // from outside.
        rb.WrittenVersion = rb.Transform.Version;
        _topologyDirty = true;
    }

    /// <summary>
    /// Detaches the colliders and marks them dirty, so the next step attaches them to another body
    /// further up or gives solid ones a static body.
    /// </summary>
    internal static void Unregister(Rigidbody rb)
    {
        int i = rb.WorldIndex;
        if (i < 0) return;
        int last = Bodies.Count - 1;
        if (i != last)
        {
            Bodies[i] = Bodies[last];
            Bodies[i].WorldIndex = i;
        }
        Bodies.RemoveAt(last);
        rb.WorldIndex = -1;
        foreach (var c in rb.Colliders)
        {
            // Only the lists are emptied, as the fixtures go with the body below. Spares must go
            // too, because they fit this body alone.
            c.Fixtures.Clear();
            c.Spare.Clear();
            c.SpareBody = null;
            c.Attached = null;
            c.FixturesDirty = true;
        }
        rb.Colliders.Clear();
        if (rb.Body != null) RemoveBody(rb.Body);
        rb.Body = null;
        rb.HasMove = false;
        _topologyDirty = true;
    }

    /// <summary>
    /// Speed is dropped on either change, and a pending move is dropped when the body becomes
    /// dynamic, because only kinematic bodies carry out moves.
    /// </summary>
    internal static void BodyTypeChanged(Rigidbody rb)
    {
        if (rb.Body == null) return;
        rb.Body.BodyType = rb.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic;
        _pairsLate = true;
        rb.Body.LinearVelocity = AVec.Zero;
        if (!rb.IsKinematic) rb.HasMove = false;
    }

    /// <summary>The nearest usable body on the collider's object or a parent.</summary>
    internal static Rigidbody? ResolveBody(Collider c)
    {
        if (c.IsDestroyed) return null;
        // An unusable body does not end the search: with a disabled one on the parent and a usable
        // one on the grandparent, the grandparent's is returned.
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.Usable) return rb;
        }
        return null;
    }

    // ---- fixtures ----

    private static void RemoveFixtures(Collider c)
    {
        var rb = c.Attached;
        if (rb != null)
        {
            if (rb.Body != null)
            {
                foreach (var f in c.Fixtures)
                    if (f.Body != null) RemoveFixture(rb.Body, f);
                // kept: a collider switched off and on again (a brick's seats while it is held) gets them back as they were
                if (c.Fixtures.Count > 0)
                {
                    // Reached only when there are fixtures to keep, so removing twice in a row
                    // does not wipe the set saved the first time. Size, offset and angle are
                    // stored with it for Rebuild to judge whether the set still fits.
                    c.Spare.Clear();
                    c.Spare.AddRange(c.Fixtures);
                    c.SpareBody = rb.Body;
                    c.SpareFootprint = c.BuiltFootprint;
                    c.SpareOffset = c.BuiltOffset;
                    c.SpareAngle = c.BuiltAngle;
                }
            }
            rb.Colliders.Remove(c);
            c.Attached = null;
        }
        c.Fixtures.Clear();
        if (c.StaticBody != null)
        {
            RemoveBody(c.StaticBody);
            c.StaticBody = null;
        }
        c.FixturesDirty = true;
    }

    // The physics library keeps scratch arrays of the bodies it last solved; a removed body or fixture must not
    // lead back to our colliders from there, or a whole unloaded scene stays reachable through them.
    private static void RemoveBody(Body body)
    {
        _world.Remove(body);
        foreach (var f in body.FixtureList) f.Tag = null;
        body.Tag = null;
    }

    private static void RemoveFixture(Body body, Fixture f)
    {
        body.Remove(f);
        f.Tag = null;
    }

    /// <summary>
    /// Attaches the collider to rb, or to a static body of its own when rb is null and the collider
    /// is solid.
    /// </summary>
    private static void Rebuild(Collider c, Rigidbody? rb)
    {
        RemoveFixtures(c);
        // Must follow RemoveFixtures, which sets the flag; the other way round the collider would
        // be rebuilt in every step.
        c.FixturesDirty = false;
        c.Attached = rb;
        rb?.Colliders.Add(c);
        // A trigger is attached but gets no fixtures: FindTriggerPairs works on the 3D shapes and
        // needs only Attached.
        if (!c.Solid) return;
        var fp = c.GetFootprint();
        c.BuiltFootprint = fp;
        if (rb == null)
        {
            var body = new Body { Tag = c };
            _world.Add(body);
            body.BodyType = BodyType.Static;
            body.SetTransform(new AVec(fp.Center.X, fp.Center.Y), fp.Angle);
            c.StaticBody = body;
            // The body itself sits at the footprint's centre and angle, so the fixtures are built
            // at zero offset. A later move then takes just a SetTransform.
            AddFixtures(c, body, Vector2.Zero, 0f, fp);
        }
        else
        {
            var (offset, angle) = Relative(fp, rb.Transform);
            c.BuiltOffset = offset;
            c.BuiltAngle = angle;
            // Spares are reused only on the same solver body, with the same size, and within 1e-4
            // units and 1e-4 radians of their old place. Distance is compared squared, hence 1e-8.
            if (c.SpareBody == rb.Body && fp.SameSize(c.SpareFootprint) && Vector2.DistanceSquared(offset, c.SpareOffset) <= 1e-8f && AngleDiff(angle, c.SpareAngle) <= 1e-4f)
                foreach (var f in c.Spare)
                {
                    rb.Body!.Add(f);
                    // RemoveFixture cleared the tag; without it PreSolve could not find the
                    // collider and would disable the contact.
                    f.Tag = c;
                    c.Fixtures.Add(f);
                }
            else AddFixtures(c, rb.Body!, offset, angle, fp);
            c.Spare.Clear();
            c.SpareBody = null;
        }
    }

    /// <summary>
    /// Offset and angle are in the body's frame, and CreateRectangle takes half sizes, as the
    /// footprint stores them.
    /// </summary>
    private static void AddFixtures(Collider c, Body body, Vector2 offset, float angle, in Footprint fp)
    {
        var center = new AVec(offset.X, offset.Y);
        switch (fp.Kind)
        {
            case FootprintKind.Rect:
                Add(c, body, new PolygonShape(PolygonTools.CreateRectangle(MathF.Max(fp.Half.X, MinExtent), MathF.Max(fp.Half.Y, MinExtent), center, angle), 1f));
                break;
            case FootprintKind.Circle:
                Add(c, body, new CircleShape(MathF.Max(fp.Radius, MinExtent), 1f) { Position = center });
                break;
            default:
                // A rounded bar: a rectangle for the straight part and a circle at either end.
                // With half 0.5, radius 0.2 and angle 0, the circles sit at x -0.5 and +0.5 from
                // the centre and the whole is 1.4 long. A straight part no longer than MinExtent
                // is left out, and the circles alone remain.
                float half = fp.Half.X, r = MathF.Max(fp.Radius, MinExtent);
                var along = new AVec(MathF.Cos(angle) * half, MathF.Sin(angle) * half);
                if (half > MinExtent)
                    Add(c, body, new PolygonShape(PolygonTools.CreateRectangle(half, r, center, angle), 1f));
                Add(c, body, new CircleShape(r, 1f) { Position = center - along });
                Add(c, body, new CircleShape(r, 1f) { Position = center + along });
                break;
        }
    }

    private static void Add(Collider c, Body body, Shape shape)
    {
        var f = body.CreateFixture(shape);
        // The tag is the way back from a solver contact to the collider.
        f.Tag = c;
        f.Friction = 0f;
        f.Restitution = 0f;
        c.Fixtures.Add(f);
    }

    /// <summary>A transform's place on the plane: world x and z, and the angle of its x axis there.</summary>
    private static (Vector2 pos, float angle) PoseOf(Transform t)
    {
        var p = t.Position;
        // With z as the plane's second axis, a turn of +90 degrees about world up takes the x axis
        // to -z and so gives -pi/2. If the x axis points straight up, both arguments are 0 and so
        // is the angle.
        var right = Vector3.Transform(Vector3.UnitX, t.Rotation);
        return (new Vector2(p.X, p.Z), MathF.Atan2(right.Z, right.X));
    }

    private static (Vector2 offset, float angle) Relative(in Footprint fp, Transform body)
    {
        var (bp, ba) = PoseOf(body);
        // Turns the world offset back by the body's angle. For a body at (1, 0) turned by pi/2 and
        // a footprint centred at (1, 2), d is (0, 2) and the result (2, 0). The angle is not
        // wrapped, which is why comparisons go through AngleDiff.
        var d = fp.Center - bp;
        float cos = MathF.Cos(ba), sin = MathF.Sin(ba);
        return (new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos), fp.Angle - ba);
    }

    private static float AngleDiff(float a, float b)
    {
        // Takes the short way round the circle: 3.1 and -3.1 differ by 6.2, which wraps to about
        // 0.083.
        float d = (a - b) % (2f * MathF.PI);
        if (d > MathF.PI) d -= 2f * MathF.PI;
        if (d < -MathF.PI) d += 2f * MathF.PI;
        return MathF.Abs(d);
    }

    // ---- the step ----

    private static void Step()
    {
        // Remaining pairs count as work, so exits still go out after the last collider has left.
        if (Colliders.Count == 0 && Bodies.Count == 0 && TriggerPairs.Count == 0 && CollisionPairs.Count == 0) return;
        float dt = Time.FixedDeltaTime;
        if (dt <= 0f) return;
        _step++;
        // The order matters from here on. Leavers go before anything reads their bodies,
        // SyncColliders sets the FixturesCheck flags that SyncBodies consumes, and WriteBack comes
        // before the trigger pass so that overlaps are judged at the new positions.
        DropLeavingBodies();
        SyncColliders();
        SyncBodies(dt);
        Solve(dt);
        WriteBack();
        FinishPairs(CollisionPairs, CollisionMap, false);
        FindTriggerPairs();
        FinishPairs(TriggerPairs, TriggerMap, true);
        Dispatch();
    }

    private static void DropLeavingBodies()
    {
        // Runs backwards because Unregister moves the last body into the gap, and that one has
        // been checked already.
        for (int i = Bodies.Count - 1; i >= 0; i--)
            if (i < Bodies.Count && !Bodies[i].Usable) Unregister(Bodies[i]);
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            // The collider stays in the list and loses only its solver side; RemoveFixtures marks
            // it dirty, so it is rebuilt once usable again.
            if (!c.Usable && (c.Attached != null || c.StaticBody != null || c.Fixtures.Count > 0)) RemoveFixtures(c);
        }
    }

    private static void SyncColliders()
    {
        bool topology = _topologyDirty;
        _topologyDirty = false;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (!c.Usable) continue;
            bool moved = c.RefreshShape();
            if (!moved && !topology && !c.FixturesDirty) continue;
            var rb = ResolveBody(c);
            bool hasFixtures = c.StaticBody != null || c.Fixtures.Count > 0;
            // Rebuilds when the body changed, a rebuild was asked for, a solid collider without a
            // body lacks its static one, or a collider that is no longer solid still has fixtures.
            if (rb != c.Attached || c.FixturesDirty || (c.Solid && rb == null && c.StaticBody == null) || (!c.Solid && hasFixtures))
            {
                Rebuild(c, rb);
                continue;
            }
            if (!moved || !c.Solid) continue;
            if (rb == null)
            {
                var fp = c.GetFootprint();
                if (!fp.SameSize(c.BuiltFootprint)) Rebuild(c, null);
                else
                {
                    c.BuiltFootprint = fp;
                    c.StaticBody!.SetTransform(new AVec(fp.Center.X, fp.Center.Y), fp.Angle);
                    _pairsLate = true;
                }
            }
            else rb.FixturesCheck = true;
        }
    }

    private static void SyncBodies(float dt)
    {
        for (int i = 0; i < Bodies.Count; i++)
        {
            var rb = Bodies[i];
            var body = rb.Body!;
            var t = rb.Transform;
            // The version differs when something other than WriteBack changed the transform. The
            // solver body is then put there directly and keeps its velocity.
            if (t.Version != rb.WrittenVersion)
            {
                var (pos, angle) = PoseOf(t);
                body.SetTransform(new AVec(pos.X, pos.Y), angle);
                rb.WrittenVersion = t.Version;
                _pairsLate = true;
            }
            if (rb.FixturesCheck)
            {
                // A collider that moved may just have ridden along with its body. Comparing its
                // offset in the body's frame with the built one tells the two cases apart, and
                // only a real shift or a new size costs new fixtures.
                rb.FixturesCheck = false;
                var list = rb.Colliders;
                for (int k = 0; k < list.Count; k++)
                {
                    var c = list[k];
                    if (!c.Solid) continue;
                    var fp = c.GetFootprint();
                    var (offset, angle) = Relative(fp, t);
                    if (!fp.SameSize(c.BuiltFootprint) || Vector2.DistanceSquared(offset, c.BuiltOffset) > 1e-8f || AngleDiff(angle, c.BuiltAngle) > 1e-4f)
                    {
                        // the collider moved on its body (or changed size): new fixtures in the body's frame
                        foreach (var f in c.Fixtures)
                            if (f.Body != null) RemoveFixture(body, f);
                        c.Fixtures.Clear();
                        c.BuiltFootprint = fp;
                        c.BuiltOffset = offset;
                        c.BuiltAngle = angle;
                        AddFixtures(c, body, offset, angle, fp);
                    }
                }
            }
            if (rb.IsKinematic)
            {
                if (rb.HasMove)
                {
                    var p = body.Position;
                    // The speed that covers the way in exactly one step: 0.5 units at a step of
                    // 0.02 s gives 25 units/s. Solid bodies in the way are thus pushed rather than
                    // jumped over.
                    var v = new Vector2(rb.MoveTarget.X - p.X, rb.MoveTarget.Z - p.Y) / dt;
                    body.LinearVelocity = new AVec(v.X, v.Y);
                    rb.MoveVelocity = new Vector3(v.X, 0f, v.Y);
                }
                else body.LinearVelocity = AVec.Zero;
            }
            else
            {
                // Taken after outside moves were applied, so a frozen axis holds the place the
                // body was last put, not an older one.
                rb.LockedAt = new Vector2(body.Position.X, body.Position.Y);
                ApplyLocks(rb, false);
            }
        }
    }

    private static void Solve(float dt)
    {
        float fastest = 0f;
        bool anyDynamic = false;
        for (int i = 0; i < Bodies.Count; i++)
        {
            anyDynamic |= !Bodies[i].IsKinematic;
            var v = Bodies[i].Body!.LinearVelocity;
            fastest = MathF.Max(fastest, MathF.Sqrt(v.X * v.X + v.Y * v.Y));
        }
        // The fastest body sets the count for the whole world: 12 units/s over 0.02 s is 0.24
        // units, so 3 sub-steps. At rest it is 1, or 2 when contacts may come late and a dynamic
        // body could sink in meanwhile.
        int n = Math.Clamp((int)MathF.Ceiling(fastest * dt / MaxTravelPerSubStep), _pairsLate && anyDynamic ? 2 : 1, MaxSubSteps);
        _pairsLate = false;
        float h = dt / n;
        for (int s = 0; s < n; s++)
        {
            _world.Step(h);
            for (int i = 0; i < Bodies.Count; i++)
                if (!Bodies[i].IsKinematic) ApplyLocks(Bodies[i], true);
        }
    }

    /// <summary>Holds a body on its free axis: no speed along a frozen one, and back on it if the solver pushed it off.</summary>
    private static void ApplyLocks(Rigidbody rb, bool fixPosition)
    {
        // Called before the solve to clear speed alone, and after each sub-step to undo pushes as
        // well, so that an error does not build up over the sub-steps.
        var c = rb.Constraints;
        bool lockX = (c & RigidbodyConstraints.FreezePositionX) != 0, lockZ = (c & RigidbodyConstraints.FreezePositionZ) != 0;
        if (!lockX && !lockZ) return;
        var body = rb.Body!;
        var v = body.LinearVelocity;
        if ((lockX && v.X != 0f) || (lockZ && v.Y != 0f))
            body.LinearVelocity = new AVec(lockX ? 0f : v.X, lockZ ? 0f : v.Y);
        if (!fixPosition) return;
        var p = body.Position;
        if ((lockX && p.X != rb.LockedAt.X) || (lockZ && p.Y != rb.LockedAt.Y))
            body.SetTransform(new AVec(lockX ? rb.LockedAt.X : p.X, lockZ ? rb.LockedAt.Y : p.Y), body.Rotation);
    }

    private static void WriteBack()
    {
        for (int i = 0; i < Bodies.Count; i++)
        {
            var rb = Bodies[i];
            var body = rb.Body!;
            var t = rb.Transform;
            if (rb.IsKinematic)
            {
                if (!rb.HasMove) continue;
                rb.HasMove = false;
                // The speed served this one move; the exact target then replaces the integrated
                // position. Its height is applied only here, since the solver knows none.
                body.LinearVelocity = AVec.Zero;
                body.SetTransform(new AVec(rb.MoveTarget.X, rb.MoveTarget.Z), body.Rotation);
                t.Position = rb.MoveTarget;
            }
            else
            {
                var p = body.Position;
                var cur = t.Position;
                // An unmoved body is not written, which leaves the transform's version alone. For
                // a moved one the height is kept from the transform.
                if (p.X == cur.X && p.Y == cur.Z) continue;
                t.Position = new Vector3(p.X, cur.Y, p.Y);
            }
            // Read after our own write; otherwise the next SyncBodies would take it for a move
            // from outside and set the body's pose again.
            rb.WrittenVersion = t.Version;
        }
    }

    // ---- contacts ----

    private static ContactPair GetPair(Dictionary<long, ContactPair> map, List<ContactPair> list, Collider a, Collider b)
    {
        if (a.InstanceId > b.InstanceId) (a, b) = (b, a);
        // The lower id fills the upper half, so ids 3 and 7 give one key whichever comes first.
        // The uint cast keeps a negative id from spreading its sign into the upper half.
        long key = ((long)a.InstanceId << 32) | (uint)b.InstanceId;
        if (map.TryGetValue(key, out var p)) return p;
        p = Pool.Count > 0 ? Pool.Pop() : new ContactPair();
        p.A = a;
        p.B = b;
        p.Key = key;
        p.Touching = false;
        p.LastStep = 0;
        p.PointCount = 0;
        map.Add(key, p);
        list.Add(p);
        return p;
    }

    /// <summary>
    /// The solver sees only the plane, so this is what lets one body pass above another.
    /// </summary>
    private static bool HeightsOverlap(in WorldShape a, in WorldShape b) =>
        a.Max.Y - b.Min.Y > HeightSlack && b.Max.Y - a.Min.Y > HeightSlack;

    /// <summary>Called by the solver for every solid pair whose boxes overlap; drops pairs that may not touch and notes the touching rest.</summary>
    private static void PreSolve(Contact contact, ref Manifold oldManifold)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider a || fb.Tag is not Collider b || !a.Usable || !b.Usable
            || !Layers.Collide(a.GameObject.Layer, b.GameObject.Layer) || !HeightsOverlap(a.Shape, b.Shape))
        {
            // Disabling the contact keeps the solver from pushing the two apart; no pair is
            // stamped, so a touch from an earlier step ends.
            contact.Enabled = false;
            return;
        }
        if (!contact.IsTouching) return; // also asked for pairs whose boxes only overlap
        var p = GetPair(CollisionMap, CollisionPairs, a, b);
        // Sub-steps and colliders with several fixtures bring the same pair here more than once in
        // a step; the first call is enough.
        if (p.LastStep == _step) return;
        p.LastStep = _step;
        p.BodyA = p.A.Attached;
        p.BodyB = p.B.Attached;
        if (p.Touching) return;
        // first touch: keep what the callbacks report (velocities before the solver stops them)
        bool aFirst = ReferenceEquals(a, p.A);
        var va = fa.Body.LinearVelocity;
        var vb = fb.Body.LinearVelocity;
        contact.GetWorldManifold(out var normal, out var points);
        var n = new Vector3(normal.X, 0f, normal.Y);
        p.VelA = aFirst ? new Vector3(va.X, 0f, va.Y) : new Vector3(vb.X, 0f, vb.Y);
        p.VelB = aFirst ? new Vector3(vb.X, 0f, vb.Y) : new Vector3(va.X, 0f, va.Y);
        p.NormalAB = aFirst ? n : -n;
        // The plane has no height, so the points are put in the middle of the shared range:
        // heights 0 to 2 and 1 to 5 share 1 to 2, giving 1.5.
        float y = (MathF.Max(a.Shape.Min.Y, b.Shape.Min.Y) + MathF.Min(a.Shape.Max.Y, b.Shape.Max.Y)) * 0.5f;
        p.PointCount = Math.Clamp(contact.Manifold.PointCount, 0, 2);
        p.P0 = new Vector3(points[0].X, y, points[0].Y);
        p.P1 = new Vector3(points[1].X, y, points[1].Y);
    }

    /// <summary>Overlaps of triggers with anything, where at least one side has a body and both sides' layers touch.</summary>
    private static void FindTriggerPairs()
    {
        // drop colliders that left, bring shapes up to date, keep the list sorted by the left edge
        int w = 0;
        for (int r = 0; r < Sweep.Count; r++)
        {
            var c = Sweep[r];
            if (c.WorldIndex < 0)
            {
                c.SweepIndex = -1;
                continue;
            }
            // Needed again after WriteBack has moved bodies. An unusable collider keeps its last
            // shape, is sorted by it and is skipped below.
            if (c.Usable) c.RefreshShape();
            Sweep[w++] = c;
        }
        Sweep.RemoveRange(w, Sweep.Count - w);
        // Insertion sort, because the list is mostly in order from the step before and few entries
        // have to shift.
        for (int i = 1; i < Sweep.Count; i++)
        {
            var c = Sweep[i];
            float x = c.Shape.Min.X;
            int j = i - 1;
            while (j >= 0 && Sweep[j].Shape.Min.X > x)
            {
                Sweep[j + 1] = Sweep[j];
                j--;
            }
            Sweep[j + 1] = c;
        }
        // Sorting moved entries around, and Unregister relies on these indices.
        for (int i = 0; i < Sweep.Count; i++) Sweep[i].SweepIndex = i;

        for (int i = 0; i < Sweep.Count; i++)
        {
            var a = Sweep[i];
            if (!a.Usable) continue;
            float maxX = a.Shape.Max.X;
            var ra = a.Attached;
            int la = a.GameObject.Layer;
            for (int j = i + 1; j < Sweep.Count; j++)
            {
                var b = Sweep[j];
                // The list is sorted by left edge, so once one collider starts beyond a's right
                // edge, the later ones do too.
                if (b.Shape.Min.X > maxX) break;
                // Two solids are left to the solver; at least one side must be a trigger here.
                if (!b.Usable || (a.Solid && b.Solid)) continue;
                var rbB = b.Attached;
                // Skips pairs with no body on either side and pairs on the same body, so a body's
                // own trigger does not fire on its other colliders.
                if ((ra == null && rbB == null) || ra == rbB) continue;
                if (!Layers.Collide(la, b.GameObject.Layer)) continue;
                if (!Geometry.Overlap(a.Shape, b.Shape)) continue;
                var p = GetPair(TriggerMap, TriggerPairs, a, b);
                p.LastStep = _step;
                p.BodyA = p.A.Attached;
                p.BodyB = p.B.Attached;
            }
        }
    }

    /// <summary>Turns this step's touching pairs into enter, stay and exit events, keeping the pairs' order.</summary>
    private static void FinishPairs(List<ContactPair> list, Dictionary<long, ContactPair> map, bool triggers)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var p = list[r];
            if (p.LastStep == _step)
            {
                if (!p.Touching)
                {
                    p.Touching = true;
                    Events.Add(new PhysicsEvent(p, triggers ? EventKind.TriggerEnter : EventKind.CollisionEnter));
                }
                else if (triggers && TakesStay(p)) Events.Add(new PhysicsEvent(p, EventKind.TriggerStay));
                list[w++] = p;
                continue;
            }
            // Out of the map at once, so a new touch of the same colliders starts a new pair with
            // its own enter.
            map.Remove(p.Key);
            if (p.Touching) Events.Add(new PhysicsEvent(p, triggers ? EventKind.TriggerExit : EventKind.CollisionExit));
            Released.Add(p);
        }
        list.RemoveRange(w, list.Count - w);
    }

    // ---- telling the components ----

    private static void Dispatch()
    {
        // The count is read anew each round, so a Reset during a callback, which empties the list,
        // also ends the loop.
        for (int i = 0; i < Events.Count; i++)
        {
            var e = Events[i];
            var p = e.Pair;
            switch (e.Kind)
            {
                case EventKind.TriggerEnter:
                case EventKind.TriggerStay:
                case EventKind.TriggerExit:
                    Notify(p.A, p.BodyA, e.Kind, p.B, null);
                    Notify(p.B, p.BodyB, e.Kind, p.A, null);
                    break;
                default:
                    bool enter = e.Kind == EventKind.CollisionEnter;
                    if (enter)
                    {
                        // Each side gets the other's velocity minus its own and a normal pointing
                        // towards itself. With A at rest and B moving at -3 along x, A is told -3
                        // and B is told +3.
                        p.ForA.Set(p.A, p.B, p.BodyB, p.VelB - p.VelA, p.PointCount, p.P0, p.P1, -p.NormalAB);
                        p.ForB.Set(p.B, p.A, p.BodyA, p.VelA - p.VelB, p.PointCount, p.P0, p.P1, p.NormalAB);
                    }
                    else
                    {
                        // An exit carries the other side but no points and no velocity, as nothing
                        // touches any more.
                        p.ForA.Set(p.A, p.B, p.BodyB, Vector3.Zero, 0, default, default, default);
                        p.ForB.Set(p.B, p.A, p.BodyA, Vector3.Zero, 0, default, default, default);
                    }
                    Notify(p.A, p.BodyA, e.Kind, p.B, p.ForA);
                    Notify(p.B, p.BodyB, e.Kind, p.A, p.ForB);
                    break;
            }
        }
        Events.Clear();
        foreach (var p in Released)
        {
            // References are dropped before pooling, or idle pairs would keep an unloaded scene's
            // objects reachable.
            p.A = p.B = null!;
            p.BodyA = p.BodyB = null;
            p.ForA.Clear();
            p.ForB.Clear();
            Pool.Push(p);
        }
        Released.Clear();
    }

    // a stay goes to the colliders' objects and their bodies' objects: most boards have no taker, and then none is made
    private static bool TakesStay(ContactPair p) =>
        p.A.GameObject.StayHandlers > 0 || p.B.GameObject.StayHandlers > 0
        || (p.BodyA != null && p.BodyA.GameObject.StayHandlers > 0)
        || (p.BodyB != null && p.BodyB.GameObject.StayHandlers > 0);

    private static void Notify(Collider self, Rigidbody? body, EventKind kind, Collider other, Collision? collision)
    {
        var go = self.GameObject;
        NotifyObject(go, kind, other, collision);
        // A body on the collider's own object is not told again, or its components would get the
        // callback twice.
        if (body != null && body.GameObject != go) NotifyObject(body.GameObject, kind, other, collision);
    }

    private static void NotifyObject(GameObject go, EventKind kind, Collider other, Collision? collision)
    {
        if (go.IsDestroyed) return;
        int start = HandlerBuffer.Count;
        var comps = go.Components;
        // Handlers may add or remove components, so a copy is walked. Starting at the current end
        // keeps a nested call from disturbing the entries of an outer one.
        for (int i = 0; i < comps.Count; i++) HandlerBuffer.Add(comps[i]);
        for (int i = start; i < HandlerBuffer.Count; i++)
        {
            var c = HandlerBuffer[i];
            // Checked just before each call, because an earlier handler may have destroyed or
            // disabled this component.
            if (!c.IsAlive() || (c is Behaviour b && !b.Enabled)) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter: (c as ITriggerEnterHandler)?.OnTriggerEnter(other); break;
                    case EventKind.TriggerStay: (c as ITriggerStayHandler)?.OnTriggerStay(other); break;
                    case EventKind.TriggerExit: (c as ITriggerExitHandler)?.OnTriggerExit(other); break;
                    case EventKind.CollisionEnter: (c as ICollisionEnterHandler)?.OnCollisionEnter(collision!); break;
                    default: (c as ICollisionExitHandler)?.OnCollisionExit(collision!); break;
                }
            }
            catch (Exception ex)
            {
                // Logged and passed over, so one failing handler does not cost the others their
                // callbacks or leave the step half done.
                Log.Error($"Exception in {c.GetType().Name}.{kind} on '{go.Name}': {ex}");
            }
        }
        HandlerBuffer.RemoveRange(start, HandlerBuffer.Count - start);
    }
}
