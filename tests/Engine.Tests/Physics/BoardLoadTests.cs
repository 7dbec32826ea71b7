/*
 * Checks that physics steps full of contacts allocate no memory once warmed up. Board fills the
 * scene with colliders and returns the body to drive; Drive sets its velocity before each host
 * step. A long first run lets lists grow, then the thread's allocated bytes are compared before
 * and after a second run. Counter handlers keep the callbacks busy and add to one static total,
 * which serves the failure message.
 */
using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Engine.Tests.PhysicsTests;

public class BoardLoadTests : PhysicsTestBase
{
    /// <summary>
    /// A 8 x 8 board: a trigger per cell, a wall ring, settlers with a box and a capsule, parked kinematic bricks
    /// with seats, and one held brick dragged back and forth through all of it.
    /// </summary>
    internal static Rigidbody Board()
    {
        for (int x = 0; x < 8; x++)
            for (int z = 0; z < 8; z++)
            {
                var cell = Box($"cell{x}{z}", new Vector3(x, 0f, z), new Vector3(1f, 0.2f, 1f), trigger: true);
                cell.AddComponent<Counter>();
            }
        // Ten positions on four sides make 40 boxes; each corner is laid twice.
        for (int i = -1; i <= 8; i++)
        {
            Box("wall", new Vector3(i, 0.5f, -1f), Vector3.One);
            Box("wall", new Vector3(i, 0.5f, 8f), Vector3.One);
            Box("wall", new Vector3(-1f, 0.5f, i), Vector3.One);
            Box("wall", new Vector3(8f, 0.5f, i), Vector3.One);
        }
        for (int i = 0; i < 8; i++)
        {
            var settler = Box($"settler{i}", new Vector3(i, 0.5f, 6f), new Vector3(0.6f, 1f, 0.6f), trigger: true);
            // The solid capsule shares the object with the trigger box, so a brick driven into a
            // settler causes both trigger and collision callbacks.
            var capsule = settler.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.2f;
            settler.AddComponent<Counter>();
        }
        for (int i = 0; i < 3; i++)
        {
            var parked = new GameObject($"parked{i}");
            parked.Transform.Position = new Vector3(1f + 2 * i, 0.3f, 4f);
            Body(parked, kinematic: true);
            Box("seat", new Vector3(1f + 2 * i, 0.3f, 4f), new Vector3(0.9f, 0.4f, 0.9f), parent: parked.Transform);
        }
        var held = new GameObject("held");
        held.Transform.Position = new Vector3(3.5f, 0.3f, 1f);
        var rb = Body(held);
        Box("seat", new Vector3(3.5f, 0.3f, 1f), new Vector3(0.9f, 0.4f, 0.9f), parent: held.Transform).AddComponent<Counter>();
        Box("seat", new Vector3(4.5f, 0.3f, 1f), new Vector3(0.9f, 0.4f, 0.9f), parent: held.Transform);
        // Centred between the seats at 3.5 and 4.5, it runs from x 2.9 to 5.1 and so reaches past
        // their outer edges at 3.05 and 4.95.
        var trigger = Box("trigger", new Vector3(4f, 0.5f, 1f), new Vector3(2.2f, 1f, 1.2f), trigger: true, parent: held.Transform);
        trigger.AddComponent<Counter>();
        return rb;
    }

    [Fact]
    public void Dragging_a_brick_across_a_board_of_a_hundred_colliders_makes_no_garbage()
    {
        var rb = Board();
        // Guards the size of the load: 64 cells, 40 walls, 16 colliders on settlers, 3 parked
        // seats and 3 on the held brick make 126.
        Assert.True(PhysicsColliderCount() >= 100);
        // Shared by both runs and not reset, so the measured run carries on along the path where
        // the warm-up stopped.
        int frame = 0;
        void Drive(int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                // back and forth over the cells and into the settlers' row and the walls
                float t = frame * Dt;
                // Set anew on every step, so that hitting a wall or a settler cannot bring the
                // brick to rest for good.
                rb.Velocity = new Vector3(MathF.Sin(t * 1.3f) * 9f, 0f, MathF.Cos(t * 0.7f) * 9f);
                Host.Step(Dt);
            }
        }
        Drive(1000); // warm up: every pair has been seen and every list has grown
        // This counter covers the calling thread alone, so tests running on other threads do not
        // disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Drive(500);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Read once the byte count is fixed, since building the message allocates. The total
        // includes the warm-up contacts.
        int contacts = Counter.Total;
        Assert.True(bytes == 0, $"{bytes} bytes in 500 steps ({contacts} contacts)");
        Assert.False(ErrorsLogged);
    }

    /// <summary>Counts contacts without making garbage of its own.</summary>
    internal sealed class Counter : Behaviour, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler, ICollisionEnterHandler, ICollisionExitHandler
    {
        public static int Total;
        public void OnTriggerEnter(Collider other) => Total++;
        public void OnTriggerStay(Collider other) => Total++;
        public void OnTriggerExit(Collider other) => Total++;
        public void OnCollisionEnter(Collision collision) => Total++;
        public void OnCollisionExit(Collision collision) => Total++;
    }

    /// <summary>
    /// The search returns a new array, so it must stay outside the measured span.
    /// </summary>
    private static int PhysicsColliderCount() => GameObject.FindObjectsByType<Collider>().Length;
}
