using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Engine.Tests.PhysicsTests;

public class ContactTests : PhysicsTestBase
{
    /// <summary>A static sensor at x = 3 and a brick with a body at x = 0; both sides log.</summary>
    private (GameObject sensor, ContactLog sensorLog, GameObject brick, ContactLog brickLog, Rigidbody rb) SensorAndBrick(bool kinematic = true)
    {
        var sensor = Box("sensor", new Vector3(3f, 0.5f, 0f), Vector3.One, trigger: true);
        var sensorLog = sensor.AddComponent<ContactLog>();
        var brick = Box("brick", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var brickLog = brick.AddComponent<ContactLog>();
        return (sensor, sensorLog, brick, brickLog, Body(brick, kinematic));
    }

    [Fact]
    public void A_brick_moved_over_a_static_sensor_gets_enter_then_exit_once_each_after_the_step()
    {
        var (_, sensorLog, brick, brickLog, _) = SensorAndBrick();
        Vector3 seenAtEnter = default;
        brickLog.OnContact = (kind, _) => { if (kind == "TriggerEnter") seenAtEnter = brick.Transform.Position; };
        for (int i = 0; i <= 60; i++)
        {
            brick.Transform.Position = new Vector3(i * 0.1f, 0.5f, 0f); // a kinematic brick carried by a tween
            Steps(1);
        }
        Assert.Equal(new[] { "TriggerEnter:sensor", "TriggerExit:sensor" }, brickLog.Calls);
        Assert.Equal(new[] { "TriggerEnter:brick", "TriggerExit:brick" }, sensorLog.Calls);
        Assert.InRange(seenAtEnter.X, 1.95f, 2.05f); // the overlap began when the edges met at x = 2
    }

    // stays are made only for pairs with a taker: one added while the pair overlaps, or one on the body's object, still gets them
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stays_reach_a_stay_handler_added_during_the_overlap_on_the_collider_or_its_body(bool onBody)
    {
        Box("sensor", new Vector3(0f, 0.5f, 0f), Vector3.One, trigger: true);
        var holder = new GameObject("holder");
        Body(holder, kinematic: true);
        var part = Box("part", new Vector3(0.2f, 0.5f, 0f), Vector3.One, parent: holder.Transform);
        Steps(3);
        var log = (onBody ? holder : part).AddComponent<ContactLog>();
        log.RecordStay = true;
        Steps(4);
        Assert.Equal(4, log.Count("TriggerStay:sensor"));
        Assert.DoesNotContain(log.Calls, c => !c.StartsWith("TriggerStay", StringComparison.Ordinal));
    }

    // a new host keeps the physics world (and the contacts it pools) but none of the old host's bodies
    [Fact]
    public void A_new_host_starts_with_an_empty_physics_world_that_still_makes_contacts()
    {
        Rigidbody Driven(float wallX)
        {
            Box("wall", new Vector3(wallX, 0.5f, 0f), Vector3.One);
            var rb = Body(Box("brick", new Vector3(0f, 0.5f, 0f), Vector3.One), kinematic: false);
            rb.GameObject.AddComponent<ContactLog>();
            return rb;
        }
        void Drive(Rigidbody rb)
        {
            for (int i = 0; i < 40; i++)
            {
                rb.Velocity = new Vector3(10f, 0f, 0f);
                Steps(1);
            }
        }
        var first = Driven(2f);
        Drive(first);
        Assert.InRange(first.Transform.Position.X, 0.9f, 1.1f); // held by the wall

        GameHost.CreateHeadless();
        Time.FixedDeltaTime = Dt;
        var passing = Body(Box("brick", new Vector3(0f, 0.5f, 0f), Vector3.One), kinematic: false);
        var passLog = passing.GameObject.AddComponent<ContactLog>();
        Drive(passing);
        Assert.True(passing.Transform.Position.X > 4f); // the old host's wall is not in the way
        Assert.Empty(passLog.Calls);

        GameHost.CreateHeadless();
        Time.FixedDeltaTime = Dt;
        var held = Driven(-5f);
        held.Transform.Position = new Vector3(-7f, 0.5f, 0f);
        Drive(held);
        Assert.InRange(held.Transform.Position.X, -6.1f, -5.9f);
        Assert.Equal(new[] { "CollisionEnter:wall" }, held.GetComponent<ContactLog>()!.Calls);
    }

    [Fact]
    public void A_dynamic_brick_driven_by_velocity_fires_the_sensor_and_stays_are_reported_every_step()
    {
        var (_, sensorLog, brick, _, rb) = SensorAndBrick(kinematic: false);
        sensorLog.RecordStay = true;
        for (int i = 0; i < 25; i++)
        {
            rb.Velocity = new Vector3(10f, 0f, 0f); // 0.2 per step: overlaps the sensor for about 10 steps
            Steps(1);
        }
        Assert.Equal("TriggerEnter:brick", sensorLog.Calls[0]);
        Assert.Equal("TriggerExit:brick", sensorLog.Calls[^1]);
        Assert.InRange(sensorLog.Count("TriggerStay:brick"), 8, 10);
        Assert.True(brick.Transform.Position.X > 4f); // a trigger does not block
    }

    [Theory]
    [InlineData("layer")]
    [InlineData("collider")]
    [InlineData("object")]
    public void A_pair_already_overlapping_gets_enter_when_it_may_touch_and_exit_when_it_may_not(string how)
    {
        Layers.SetCollision(1, 3, false);
        var (sensor, sensorLog, brick, brickLog, _) = SensorAndBrick();
        brick.Transform.Position = new Vector3(3f, 0.5f, 0f);
        var box = brick.GetComponent<BoxCollider>()!;
        void Allow(bool on)
        {
            switch (how)
            {
                case "layer": brick.Layer = on ? 1 : 3; sensor.Layer = 1; break;
                case "collider": box.Enabled = on; break;
                default: brick.SetActive(on); break;
            }
        }
        Allow(false);
        Steps(3);
        Assert.Empty(sensorLog.Calls);
        Allow(true);
        Steps(1);
        Assert.Equal(new[] { "TriggerEnter:brick" }, sensorLog.Calls);
        Allow(false);
        Steps(2);
        Assert.Equal(new[] { "TriggerEnter:brick", "TriggerExit:brick" }, sensorLog.Calls);
        // the side that stopped taking part hears of it too (an inactive object included), so its lists stay right
        Assert.Equal(new[] { "TriggerEnter:sensor", "TriggerExit:sensor" }, brickLog.Calls);
    }

    [Theory]
    [InlineData(true, false, false)]  // the matrix keeps the layers apart
    [InlineData(false, true, false)]  // no body on either side: two static colliders never report
    [InlineData(false, false, true)]  // the default: reported
    public void The_matrix_and_the_body_rule_decide_which_overlaps_report(bool layersApart, bool noBody, bool reported)
    {
        Layers.SetName(1, "Mover");
        Layers.SetName(2, "Sensor");
        if (layersApart) Layers.SetCollision("Mover", "Sensor", false);
        var sensor = Box("settler", new Vector3(0f, 0.5f, 0f), Vector3.One, trigger: true, layer: Layers.NameToLayer("Sensor"));
        var log = sensor.AddComponent<ContactLog>();
        var brick = Box("brick", new Vector3(0.5f, 0.5f, 0f), Vector3.One, layer: Layers.NameToLayer("Mover"));
        if (!noBody) Body(brick, kinematic: true);
        Steps(3);
        Assert.Equal(reported ? new[] { "TriggerEnter:brick" } : [], log.Calls);
    }

    [Fact]
    public void A_collision_reports_the_relative_velocity_and_contact_point_to_both_sides_and_the_body()
    {
        var settler = new GameObject("settler");
        settler.Transform.Position = new Vector3(3f, 0f, 0f);
        var capsule = settler.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.5f, 0f);
        capsule.Radius = 0.3f;
        capsule.Height = 1f;
        var settlerLog = settler.AddComponent<ContactLog>();
        var pair = new GameObject("pair");
        var rb = Body(pair);
        var pairLog = pair.AddComponent<ContactLog>();
        var seat = Box("seat", new Vector3(0f, 0.5f, 0f), Vector3.One, parent: pair.Transform);
        var seatLog = seat.AddComponent<ContactLog>();
        for (int i = 0; i < 30; i++)
        {
            rb.Velocity = new Vector3(12f, 0f, 0f);
            Steps(1);
        }
        Assert.Equal(new[] { "CollisionEnter:seat" }, settlerLog.Calls);
        Assert.Equal(new[] { "CollisionEnter:settler" }, seatLog.Calls);
        Assert.Equal(new[] { "CollisionEnter:settler" }, pairLog.Calls);
        var (relative, contacts, point, normal) = settlerLog.Hits[0];
        Near(new Vector3(12f, 0f, 0f), relative, 0.01f);       // the brick's velocity as it struck, seen from the settler
        Assert.True(contacts >= 1);
        Assert.InRange(point.X, 2.6f, 2.75f);                   // on the capsule's near side, at the overlap's mid height
        Assert.InRange(point.Y, 0.4f, 0.6f);
        Near(Vector3.UnitX, normal, 0.01f);                     // from the brick towards the settler
        Near(new Vector3(-12f, 0f, 0f), seatLog.Hits[0].relative, 0.01f);

        rb.IsKinematic = true; // a kinematic body no longer touches a static collider
        Steps(1);
        Assert.Equal("CollisionExit:seat", settlerLog.Calls[^1]);
        rb.IsKinematic = false; // and touches it again once it is dynamic
        rb.Velocity = new Vector3(1f, 0f, 0f);
        Steps(1);
        Assert.Equal(new[] { "CollisionEnter:seat", "CollisionExit:seat", "CollisionEnter:seat" }, settlerLog.Calls);
    }

    [Fact]
    public void No_callback_reaches_a_destroyed_component_and_destroying_inside_a_callback_is_safe()
    {
        var (_, sensorLog, brick, brickLog, _) = SensorAndBrick();
        var second = Box("second", new Vector3(3f, 0.5f, 0f), Vector3.One, trigger: true);
        var secondLog = second.AddComponent<ContactLog>();
        // the brick's first contact destroys the brick at once and the second sensor with the usual deferred destroy
        brickLog.OnContact = (kind, _) =>
        {
            if (kind != "TriggerEnter") return;
            EngineObject.Destroy(second);
            EngineObject.DestroyImmediate(brick);
        };
        brick.Transform.Position = new Vector3(3f, 0.5f, 0f);
        Steps(1);
        Assert.Equal(new[] { "TriggerEnter:sensor" }, brickLog.Calls); // gone before its enter with the second sensor
        Assert.Empty(secondLog.Calls);                                // being destroyed when its turn came
        Assert.Equal(new[] { "TriggerEnter:brick" }, sensorLog.Calls);
        Steps(2);
        Assert.Single(brickLog.Calls);
        Assert.Empty(secondLog.Calls);
        Assert.Equal(new[] { "TriggerEnter:brick", "TriggerExit:brick" }, sensorLog.Calls); // the survivor hears the end
        Assert.False(ErrorsLogged, string.Join("\n", LogSink.Messages));
        var hits = Physics.RaycastAll(new Ray(new Vector3(3f, 5f, 0f), -Vector3.UnitY));
        Assert.Equal(new[] { "sensor" }, hits.Select(h => h.Collider.Name)); // the destroyed ones are out of the queries at once
    }

    [Fact]
    public void The_survivor_of_a_destroyed_pair_gets_exit_and_a_failing_handler_does_not_stop_the_others()
    {
        var (sensor, sensorLog, brick, _, _) = SensorAndBrick();
        var thrower = sensor.AddComponent<Thrower>();
        LoggedErrors.Expect("Exception in Thrower.TriggerEnter");
        brick.Transform.Position = new Vector3(3f, 0.5f, 0f);
        Steps(1);
        Assert.Equal(new[] { "TriggerEnter:brick" }, sensorLog.Calls);
        Assert.Equal(1, thrower.Calls);
        Assert.True(LogSink.Has(LogLevel.Error, "Thrower"));
        EngineObject.Destroy(brick);
        Steps(2);
        Assert.Equal(new[] { "TriggerEnter:brick", "TriggerExit:brick" }, sensorLog.Calls);
    }

    [Fact]
    public void A_disabled_handler_gets_nothing()
    {
        var (_, sensorLog, brick, _, _) = SensorAndBrick();
        sensorLog.Enabled = false;
        brick.Transform.Position = new Vector3(3f, 0.5f, 0f);
        Steps(2);
        Assert.Empty(sensorLog.Calls);
    }

    [Fact]
    public void A_seat_switched_off_and_on_collides_again_with_the_same_fixture_and_one_moved_meanwhile_gets_new_ones()
    {
        var wall = Box("wall", new Vector3(3f, 0.5f, 0f), Vector3.One);
        var wallLog = wall.AddComponent<ContactLog>();
        var pair = new GameObject("pair");
        var rb = Body(pair);
        var seat = Box("seat", new Vector3(0f, 0.5f, 0f), Vector3.One, parent: pair.Transform).GetComponent<BoxCollider>()!;
        Steps(1);
        var built = seat.Fixtures.Single();
        seat.Enabled = false;
        Steps(1);
        Assert.Empty(seat.Fixtures);
        seat.Enabled = true;
        Steps(1);
        Assert.Same(built, seat.Fixtures.Single());
        for (int i = 0; i < 30 && wallLog.Calls.Count == 0; i++)
        {
            rb.Velocity = new Vector3(12f, 0f, 0f);
            Steps(1);
        }
        Assert.Equal(new[] { "CollisionEnter:seat" }, wallLog.Calls);

        // switched off, moved on its body and switched on: the kept fixture would sit in the old place
        seat.Enabled = false;
        Steps(1);
        seat.Transform.LocalPosition = new Vector3(0f, 0.5f, 2f);
        seat.Enabled = true;
        Steps(1);
        Assert.NotSame(built, seat.Fixtures.Single());
    }

    private sealed class Thrower : Behaviour, ITriggerEnterHandler
    {
        public int Calls;
        public void OnTriggerEnter(Collider other)
        {
            Calls++;
            throw new InvalidOperationException("boom");
        }
    }
}
