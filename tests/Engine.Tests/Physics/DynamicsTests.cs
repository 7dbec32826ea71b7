/*
 * Checks how rigid bodies move, stop, push and change state as the host steps the physics, and
 * that destroyed objects become collectable. Scenes are built with Box and Body from the base
 * class, then run frame by frame with Steps. Driving loops write Velocity again before each single
 * step, since contact with a wall takes speed away. An unblocked body covers speed × 0.02 per
 * step, and the expected positions follow from that. The second class hands out weak references
 * only, so that a surviving object points to something still holding it.
 */
using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Engine.Tests.PhysicsTests;

/// <summary>
/// A blocked box should rest with its centre at the obstacle's near face minus its own half width.
/// For the unit boxes the ranges allow a gap of 0.05 before that point and an overlap of 0.01
/// beyond it.
/// </summary>
public class DynamicsTests : PhysicsTestBase
{
    [Fact]
    public void A_box_pushed_into_a_wall_stops_at_it_and_slides_along_it()
    {
        Box("wall", new Vector3(3f, 0.5f, 0f), new Vector3(0.2f, 1f, 20f));
        var brick = Box("brick", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var rb = Body(brick);
        // 60 steps of 0.02 s are 1.2 s: free travel would be 12 along x, far past the wall, and
        // 2.4 along z. The z check asks for more than 2, which leaves 0.4 for what the contact may
        // cost.
        for (int i = 0; i < 60; i++)
        {
            rb.Velocity = new Vector3(10f, 0f, 2f); // into the wall and along it
            Steps(1);
        }
        var p = brick.Transform.Position;
        Assert.InRange(p.X, 2.35f, 2.41f);        // the wall's face is at 2.9, the box's half width 0.5
        Assert.True(p.Z > 2f, $"slid only to z {p.Z}");
        Assert.Equal(0.5f, p.Y);                   // height and rotation are never touched
        Assert.Equal(Quaternion.Identity, brick.Transform.Rotation);
        // Velocity is read after the last step, so the 10 written before it must have been cut
        // down by the contact.
        Assert.True(MathF.Abs(rb.Velocity.X) < 0.5f, $"still pushing through the wall: {rb.Velocity}");
    }

    [Theory]
    [InlineData(40f)]
    [InlineData(150f)] // faster than the solver moves a body in one step
    public void A_fast_box_does_not_tunnel_through_a_thin_wall(float speed)
    {
        // The wall spans x 2.975 to 3.025. At speed 40 the box moves 0.8 per step, and plain jumps
        // would take its centre from 2.4 to 3.2, clear of the wall on both sides, so a test for
        // overlap at the end of a step would miss it.
        Box("wall", new Vector3(3f, 0.5f, 0f), new Vector3(0.05f, 1f, 10f));
        var brick = Box("brick", new Vector3(0f, 0.5f, 0f), new Vector3(0.3f, 1f, 0.3f));
        var rb = Body(brick);
        for (int i = 0; i < 20; i++)
        {
            rb.Velocity = new Vector3(speed, 0f, 0f);
            Steps(1);
        }
        // Contact is at 2.975 - 0.15 = 2.825. The lower bound is looser than elsewhere because a
        // fast body may be halted a little earlier.
        Assert.InRange(brick.Transform.Position.X, 2.7f, 2.83f);
    }

    [Fact]
    public void Solid_colliders_at_other_heights_or_on_layers_apart_do_not_block()
    {
        // Layer 3 is set apart from layer 0, the default that Box gives the brick. Without this
        // the second wall would stop the brick near x = 3.4.
        Layers.SetCollision(0, 3, false);
        Box("high wall", new Vector3(2f, 5f, 0f), new Vector3(0.2f, 1f, 10f));          // above the brick
        Box("other layer", new Vector3(4f, 0.5f, 0f), new Vector3(0.2f, 1f, 10f), layer: 3);
        Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(50f, 1f, 50f));           // touches the brick's bottom face only
        var brick = Box("brick", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var rb = Body(brick);
        // The free path is 50 × 0.2 = 10, through both walls' x positions. The floor's top is at y
        // = 0, exactly the brick's underside, so a solver that counted touching faces as blocking
        // would fail here.
        for (int i = 0; i < 50; i++)
        {
            rb.Velocity = new Vector3(10f, 0f, 0f);
            Steps(1);
        }
        Assert.True(brick.Transform.Position.X > 9f, $"stopped at {brick.Transform.Position.X}");
    }

    /// <summary>
    /// The bool must match the lock: freezing Z leaves x free, so the slanted wall is put 3 ahead
    /// on x, and the other way round for freezing X.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX, false)]
    [InlineData(RigidbodyConstraints.FreezePositionZ, true)]
    public void An_axis_locked_body_moves_only_along_its_free_axis(RigidbodyConstraints locks, bool movesAlongX)
    {
        // a slanted wall would push a free body sideways; the lock must hold it on its track
        var wall = Box("slant", movesAlongX ? new Vector3(3f, 0.5f, 0f) : new Vector3(0f, 0.5f, 3f), new Vector3(0.2f, 1f, 3f));
        wall.Transform.Rotation = QuaternionExt.Euler(0f, 45f, 0f);
        var brick = Box("brick", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var rb = Body(brick);
        rb.Constraints = locks;
        for (int i = 0; i < 40; i++)
        {
            // Velocity is written on both axes, so the lock has to cancel the driven part as well
            // as the sideways push from the slant. That is why the locked coordinate is compared
            // with exactly 0 and not with a tolerance.
            rb.Velocity = new Vector3(6f, 0f, 6f);
            Steps(1);
        }
        var p = brick.Transform.Position;
        if (movesAlongX)
        {
            Assert.Equal(0f, p.Z);
            Assert.True(p.X > 0.5f, $"did not move along x: {p}");
        }
        else
        {
            Assert.Equal(0f, p.X);
            Assert.True(p.Z > 0.5f, $"did not move along z: {p}");
        }
    }

    [Fact]
    public void A_pair_shares_one_body_and_both_halves_stop_at_walls()
    {
        // two bricks under one body, as a connected pair: the right brick meets the wall first
        Box("wall", new Vector3(5f, 0.5f, 0f), new Vector3(0.2f, 1f, 10f));
        // The parent carries the body but no collider; the colliders on its children find it
        // through the hierarchy. The bricks share the face at x = 0.5 and must not block each
        // other.
        var pair = new GameObject("pair");
        var rb = Body(pair);
        var left = Box("left", new Vector3(0f, 0.5f, 0f), Vector3.One, parent: pair.Transform);
        var right = Box("right", new Vector3(1f, 0.5f, 0f), Vector3.One, parent: pair.Transform);
        Assert.Same(rb, left.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Same(rb, right.GetComponent<BoxCollider>()!.AttachedRigidbody);
        for (int i = 0; i < 60; i++)
        {
            rb.Velocity = new Vector3(8f, 0f, 0f);
            Steps(1);
        }
        // The wall's face is at 4.9, so the right brick rests at 4.4. The left one never reaches
        // the wall but must stop 1 behind it, at 3.4, because the whole body halts.
        Assert.InRange(right.Transform.Position.X, 4.35f, 4.41f);
        Assert.InRange(left.Transform.Position.X, 3.35f, 3.41f);
    }

    [Fact]
    public void A_child_brick_joins_the_pair_body_when_its_own_body_goes()
    {
        Box("wall", new Vector3(5f, 0.5f, 0f), new Vector3(0.2f, 1f, 10f));
        var brick = Box("brick", new Vector3(1f, 0.5f, 0f), Vector3.One);
        var own = Body(brick, kinematic: true);
        var pair = new GameObject("pair");
        var rb = Body(pair);
        // One step runs while the brick still has its own kinematic body, so the physics has
        // already taken it in under that body when the change comes.
        Steps(1);
        // Only the Rigidbody component is destroyed; the brick and its collider live on and must
        // be taken over by the pair's body after the new parent is set.
        EngineObject.Destroy(own);
        brick.Transform.SetParent(pair.Transform, true);
        for (int i = 0; i < 60; i++)
        {
            rb.Velocity = new Vector3(8f, 0f, 0f);
            Steps(1);
        }
        // The owner alone would not prove the move, so the position is checked too: the pair's
        // velocity must carry the brick from 1 to the wall contact at 4.4.
        Assert.Same(rb, brick.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.InRange(brick.Transform.Position.X, 4.35f, 4.41f);
    }

    [Fact]
    public void Kinematic_bodies_stay_put_and_block_dynamic_ones_and_can_switch_at_run_time()
    {
        var other = Box("parked", new Vector3(3f, 0.5f, 0f), Vector3.One);
        Body(other, kinematic: true);
        var brick = Box("brick", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var rb = Body(brick, kinematic: true);
        rb.Velocity = new Vector3(10f, 0f, 0f); // a kinematic body ignores velocity
        // At speed 10 these ten steps would move a dynamic body by 2, so an exact 0 shows that the
        // velocity had no effect. It also reads back as zero.
        Steps(10);
        Assert.Equal(0f, brick.Transform.Position.X);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        // The same component is switched in place. The parked brick's face is at 2.5, so contact
        // is at 2.0, and the loop's 8 units of free travel are more than enough to get there.
        rb.IsKinematic = false;
        for (int i = 0; i < 40; i++)
        {
            rb.Velocity = new Vector3(10f, 0f, 0f);
            Steps(1);
        }
        Assert.InRange(brick.Transform.Position.X, 1.95f, 2.01f);
        Assert.Equal(3f, other.Transform.Position.X); // the parked brick was not pushed

        rb.IsKinematic = true;
        Steps(5);
        Assert.InRange(brick.Transform.Position.X, 1.95f, 2.01f);
    }

    [Fact]
    public void Kinematic_bodies_follow_their_transform_and_MovePosition_pushes_dynamic_ones()
    {
        var pusher = Box("pusher", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var k = Body(pusher, kinematic: true);
        var ball = Box("ball", new Vector3(2f, 0.5f, 0f), Vector3.One);
        var rb = Body(ball);
        for (int i = 0; i < 30; i++)
        {
            // The target is worked out from the current transform, so each step must have written
            // the last move back. Thirty moves of 0.1 then add up to 3.
            k.MovePosition(pusher.Transform.Position + new Vector3(0.1f, 0f, 0f));
            Steps(1);
        }
        Near(new Vector3(3f, 0.5f, 0f), pusher.Transform.Position);
        // The pusher's front face ends at 3.5, which puts the ball's centre at 4.0 or beyond; 3.9
        // accepts a small overlap while it is being pushed.
        Assert.True(ball.Transform.Position.X >= 3.9f, $"ball at {ball.Transform.Position}");

        // The transform is set directly here, without MovePosition. The downward ray shows that
        // the collider went along with it.
        pusher.Transform.Position = new Vector3(-5f, 0.5f, 0f); // a teleport (a tween or a snap)
        Steps(1);
        Assert.True(Physics.Raycast(new Ray(new Vector3(-5f, 5f, 0f), -Vector3.UnitY), out var hit));
        Assert.Same(pusher, hit.GameObject);
    }

    [Fact]
    public void A_body_inside_a_moved_parent_is_written_back_in_world_space()
    {
        var cell = new GameObject("cell");
        cell.Transform.Position = new Vector3(10f, 0f, 10f);
        cell.Transform.Rotation = QuaternionExt.Euler(0f, 90f, 0f);
        // Box sets the world position after parenting, so the brick starts at the cell's own x and
        // z.
        var brick = Box("brick", new Vector3(10f, 0.5f, 10f), Vector3.One, parent: cell.Transform);
        var rb = Body(brick);
        for (int i = 0; i < 10; i++)
        {
            rb.Velocity = new Vector3(5f, 0f, 0f);
            Steps(1);
        }
        // Ten steps at speed 5 add 1 to world x. The cell is turned by 90 degrees, so a result
        // stored as a local position, or a velocity read in the cell's axes, would end up
        // elsewhere.
        Near(new Vector3(11f, 0.5f, 10f), brick.Transform.Position);
    }
}

public class RemovedBodyTests : PhysicsTestBase
{
    [Fact]
    public void A_destroyed_moving_box_is_not_kept_alive_by_the_physics()
    {
        // The wall's face is at 0.9, so the box touches it with its centre at 0.4, after about
        // four of its ten steps. It is therefore destroyed during a live contact, when the solver
        // holds the most state about it.
        Box("wall", new Vector3(1f, 0.5f, 0f), new Vector3(0.2f, 1f, 4f));
        var gone = PushIntoTheWallThenDestroy();
        Steps(3);
        // The first collection finds dead objects, the wait lets their finalizers run, and the
        // second frees what only those finalizers kept alive.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.TryGetTarget(out _), "a destroyed box is still reachable after the physics let it go");
    }

    /// <summary>
    /// No frame runs between creation and the check, so letting go must not depend on clean-up done
    /// in a later step.
    /// </summary>
    [Fact]
    public void Destroyed_colliders_are_let_go_without_a_physics_step_between()
    {
        var gone = MakeThenDestroy();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.TryGetTarget(out _), "a collider destroyed before any step is still reachable");
    }

    /// <summary>
    /// Kept out of line because an inlined body could leave the box reference in the test's own
    /// stack frame, where the collector would still see it.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference<GameObject> MakeThenDestroy()
    {
        var box = Box("box", Vector3.Zero, Vector3.One, trigger: true);
        Body(box, kinematic: true);
        EngineObject.DestroyImmediate(box);
        return new WeakReference<GameObject>(box);
    }

    // apart, so no local of the test keeps the box
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference<GameObject> PushIntoTheWallThenDestroy()
    {
        var box = Box("box", Vector3.Zero, Vector3.One);
        var rb = Body(box);
        for (int i = 0; i < 10; i++)
        {
            rb.Velocity = new Vector3(5f, 0f, 0f);
            Steps(1);
        }
        EngineObject.Destroy(box);
        return new WeakReference<GameObject>(box);
    }
}
