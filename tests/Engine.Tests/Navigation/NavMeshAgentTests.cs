/*
 * Runs agents and path queries over small hand-made walkable areas. Each test adds its polygons to
 * NavMesh first and then places an agent, because an agent is put on the area when it is enabled.
 * SetDestination leaves a path pending, a host step works it out, and the tests step until Reached
 * holds or 600 frames have passed. Partial paths and point sampling are checked by querying
 * NavMesh directly.
 */
using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Engine.Tests.Navigation;

public class NavMeshAgentTests
{
    private readonly GameHost _host = GameHost.CreateHeadless();
    private const float Dt = 1f / 60f;

    /// <summary>The main menu's condition for "arrived".</summary>
    private static bool Reached(NavMeshAgent a) =>
        a.IsActiveAndEnabled && !a.PathPending && a.RemainingDistance <= a.StoppingDistance && (!a.HasPath || a.Velocity.LengthSquared() < 0.01f);

    /// <summary>
    /// The position is set before the component is added, since adding it enables the agent and
    /// that is when it is moved onto the area.
    /// </summary>
    private static NavMeshAgent Agent(Vector3 at)
    {
        var go = new GameObject("figure");
        go.Transform.Position = at;
        var a = go.AddComponent<NavMeshAgent>();
        a.Speed = 2f;
        return a;
    }

    [Fact]
    public void An_agent_reaches_its_destination_and_reports_it()
    {
        NavMesh.AddRectangle(new Vector3(0f, 0f, 0f), new Vector2(10f, 10f));
        var a = Agent(new Vector3(-3f, 0.4f, -3f));
        Assert.Equal(0f, a.Transform.Position.Y); // put on the area when enabled
        Assert.True(a.SetDestination(new Vector3(3f, 0f, 1f)));
        Assert.True(a.PathPending);
        // The agent has not moved yet, and a pending path alone must keep it from counting as
        // arrived.
        Assert.False(Reached(a));
        _host.Step(Dt);
        Assert.False(a.PathPending);
        Assert.True(a.HasPath);
        Assert.Equal(NavMeshPathStatus.PathComplete, a.PathStatus);
        // Nothing bends the way on one open rectangle, so the corners are just the start and the
        // end.
        Assert.Equal(2, a.PathCorners.Length);
        Assert.True(_host.StepUntil(() => Reached(a), 600, Dt));
        Assert.True(Vector3.Distance(new Vector3(3f, 0f, 1f), a.Transform.Position) < 0.01f);
        Assert.InRange(Time.GameTime, 3.5f, 6f); // about 7.2 units at 2 per second, with speeding up and braking
        Assert.Equal(0f, a.RemainingDistance, 3);
        Vector3 forward = a.Transform.Forward;
        // (6,0,4) is the way from (-3,-3) to (3,1); a dot product above 0.95 allows about 18
        // degrees of error.
        Assert.True(Vector3.Dot(forward, Vector3.Normalize(new Vector3(6f, 0f, 4f))) > 0.95f, $"faces {forward}");
    }

    [Fact]
    public void A_path_out_of_the_area_stops_at_its_edge_and_stopping_distance_and_isStopped_hold_the_agent()
    {
        NavMesh.AddRectangle(new Vector3(0f, 0f, 0f), new Vector2(4f, 4f));
        NavMesh.AddRectangle(new Vector3(4f, 0f, 0f), new Vector2(4f, 4f)); // two cells side by side: one area
        var a = Agent(new Vector3(-1f, 0f, 0f));
        a.StoppingDistance = 1f;
        a.SetDestination(new Vector3(5f, 0f, 0f));
        Assert.True(_host.StepUntil(() => Reached(a), 600, Dt));
        Assert.Equal(NavMeshPathStatus.PathComplete, a.PathStatus);
        // The destination is x = 5 and the stopping distance 1, so the agent halts near x = 4.
        Assert.InRange(a.Transform.Position.X, 3.95f, 4.05f);

        a.StoppingDistance = 0f;
        a.SetDestination(new Vector3(5f, 0f, 9f)); // off the area: the walkable point nearest it is the end
        _host.Step(Dt);
        Assert.Equal(NavMeshPathStatus.PathComplete, a.PathStatus);
        // The second rectangle covers x 2..6 and z -2..2, so the point nearest (5,0,9) is on its
        // edge at z = 2. The path to that point still counts as complete.
        Assert.Equal(new Vector3(5f, 0f, 2f), a.PathCorners[^1]);

        a.Warp(new Vector3(-1f, 0f, -1.5f));
        a.SetDestination(new Vector3(5f, 0f, 1.9f));
        a.IsStopped = true;
        _host.StepFrames(30, Dt);
        Assert.Equal(new Vector3(-1f, 0f, -1.5f), a.Transform.Position);
        // Clearing the flag is enough: the destination given while stopped is still in force and
        // is not set again.
        a.IsStopped = false;
        Assert.True(_host.StepUntil(() => Reached(a), 600, Dt));
    }

    [Fact]
    public void A_straight_line_that_leaves_an_L_shaped_area_gives_a_partial_path_to_where_it_leaves()
    {
        NavMesh.AddRectangle(new Vector3(0f, 0f, 0f), new Vector2(4f, 4f)); // x -2..2, z -2..2
        NavMesh.AddRectangle(new Vector3(0f, 0f, 4f), new Vector2(4f, 4f)); // z 2..6
        NavMesh.AddRectangle(new Vector3(4f, 0f, 4f), new Vector2(4f, 4f)); // x 2..6, z 2..6
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-1.5f, 0f, -1.5f), new Vector3(5f, 0f, 3f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        // The line rises 4.5 in z over 6.5 in x, so at x = 2 it is at z of about 0.92. The
        // neighbour there starts at z = 2, so the path ends at x = 2.
        Assert.InRange(path.Corners[^1].X, 1.9f, 2.01f);
        // Both ends lie in the band z 2..6 covered by the second and third rectangles, so the
        // straight line never leaves the area. The same path object is filled again.
        Assert.True(NavMesh.CalculatePath(new Vector3(-1f, 0f, 5f), new Vector3(5f, 0f, 3f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // A start off the area fails, and the status left by the previous query is overwritten.
        Assert.False(NavMesh.CalculatePath(new Vector3(10f, 0f, -10f), Vector3.Zero, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
    }

    [Fact]
    public void SamplePosition_finds_the_nearest_walkable_point_within_reach()
    {
        NavMesh.AddPolygon([new Vector3(0f, 1f, 0f), new Vector3(4f, 1f, 0f), new Vector3(0f, 1f, 4f)]);
        Assert.True(NavMesh.SamplePosition(new Vector3(1f, 1f, 1f), out var hit, 0.1f));
        Assert.Equal(new Vector3(1f, 1f, 1f), hit.Position);
        Assert.True(NavMesh.SamplePosition(new Vector3(3f, 1f, 3f), out hit, 2f));
        // The triangle's long side is x + z = 4. From (3,3) the nearest point on it is (2,2), at a
        // distance of about 1.414: within a reach of 2 but not of 1.
        Assert.Equal(new Vector3(2f, 1f, 2f), hit.Position);
        Assert.Equal(MathF.Sqrt(2f), hit.Distance, 4);
        Assert.False(NavMesh.SamplePosition(new Vector3(3f, 1f, 3f), out hit, 1f));
        Assert.False(hit.Hit);
        Assert.False(NavMesh.SamplePosition(new Vector3(1f, 12f, 1f), out _, 10f)); // height counts
        var off = Agent(new Vector3(20f, 0f, 20f));
        Assert.False(off.SetDestination(Vector3.Zero));
    }
}
