/*
 * Checks NavMeshTools on a navigation mesh built for each case and on agents moved by single
 * frames. BuildGround adds the mesh to NavMesh before AgentAt places an agent, and IsReachable
 * then changes the destination it is given by reference. The link, drop and jump moves are
 * routines started on a Runner: their first part runs inside StartRoutine, the rest on later calls
 * of Step. The last case copies settings between agents and between obstacles.
 */
using OstraEngine;

namespace Tessel.Tests.World.Control;

public class NavMeshToolsTests : ClientTest
{
    const float Radius = 0.4f;

    /// <summary>A 20 m square of ground with a box standing over x 8-12, z 0-20 that splits it unless a gap is left.</summary>
    static void BuildGround(bool wall, bool blockedPatch = false)
    {
        var sources = new List<NavMeshBuildSource>
        {
            new() { Shape = NavMeshBuildSourceShape.Mesh, Transform = Matrix4x4.Identity, SourceObject = TriangleSource.Rectangle(0f, 0f, 20f, 20f) },
        };
        // The box is 22 m long on z and centred at 10, so it reaches from -1 to 21. It passes both
        // edges of the ground and leaves no way round.
        if (wall)
            sources.Add(new() { Shape = NavMeshBuildSourceShape.Box, Transform = Matrix4x4.Translate(new Vector3(10f, 0f, 10f)), Size = new Vector3(4f, 2f, 22f) });
        // The patch covers 14 to 16 on x and z, so its edge is 1 m from its centre.
        if (blockedPatch)
            sources.Add(new() { Shape = NavMeshBuildSourceShape.ModifierBox, Area = NavMeshAreas.Blocked, Transform = Matrix4x4.Translate(new Vector3(15f, 0f, 15f)), Size = new Vector3(2f, 2f, 2f) });
        var settings = NavMeshBuildSettings.Default with { AgentRadius = Radius, VoxelSize = 0.1f, TileSize = 100 };
        var data = new NavMeshData();
        NavMeshBuilder.UpdateNavMeshData(data, settings, sources, new Bounds(new Vector3(10f, 0f, 10f), new Vector3(20f, 20f, 20f)));
        NavMesh.AddNavMeshData(data);
    }

    static NavMeshAgent AgentAt(Vector3 position)
    {
        var obj = new SceneObject("agent");
        obj.Transform.Position = position;
        return obj.AddComponent<NavMeshAgent>();
    }

    [Fact]
    public void A_point_that_can_be_walked_to_is_reachable_and_becomes_the_sampled_point_near_it()
    {
        BuildGround(wall: false);
        var agent = AgentAt(new Vector3(2f, 0f, 2f));
        var dest = new Vector3(15f, 0f, 15f);

        Assert.True(NavMeshTools.IsReachable(agent, ref dest, 1f));
        var toAgent = (new Vector3(2f, 0f, 2f) - new Vector3(15f, 0f, 15f)).Normalized;
        // The result lies 0.1 m from the wanted point on the side of the agent: (15, 15) becomes
        // about (14.93, 14.93).
        Assert.True(Vector3.Distance(dest, new Vector3(15f, 0f, 15f) + toAgent * 0.1f) < 1e-3f);
    }

    [Fact]
    public void A_point_on_the_blocked_area_is_reached_at_the_nearest_walkable_point_even_with_every_area_in_the_mask()
    {
        BuildGround(wall: false, blockedPatch: true);
        var agent = AgentAt(new Vector3(2f, 0f, 15f));
        // The mask includes the blocked area, so the mask alone would not keep the destination off
        // the patch.
        agent.AreaMask = NavMesh.AllAreas;
        var dest = new Vector3(15f, 0f, 15f);

        Assert.True(NavMeshTools.IsReachable(agent, ref dest, 2f));
        // The patch is square, so the larger of the two offsets tells whether the point has left
        // it. The edge is at 1 m; 0.95 allows for the 0.1 m voxels.
        Assert.True(System.MathF.Max(System.MathF.Abs(dest.X - 15f), System.MathF.Abs(dest.Z - 15f)) > 0.95f, dest.ToString());
    }

    [Fact]
    public void When_every_probe_fails_the_destination_is_left_at_the_last_probe()
    {
        BuildGround(wall: true);
        var agent = AgentAt(new Vector3(2f, 0f, 10f));
        var start = new Vector3(18f, 0f, 10f);
        var dest = start;

        Assert.False(NavMeshTools.IsReachable(agent, ref dest, 1f));
        // The agent is on the -x side, so the offset of 0.3 m points towards it. Turned by 240
        // degrees it ends beyond the start, at x = 18.15.
        var expected = NavMeshTools.AdjustDest(start, new Vector3(-0.3f, 0f, 0f), 240f);
        Assert.True(Vector3.Distance(expected, dest) < 1e-4f);
        // This pins the sense of the turn: 90 degrees take forward to right.
        Assert.True(Vector3.Distance(NavMeshTools.AdjustDest(Vector3.Zero, Vector3.Forward, 90f), Vector3.Right) < 1e-5f);
    }

    [Fact]
    public void A_walk_across_a_link_keeps_the_speed_of_its_first_frame()
    {
        var agent = AgentAt(Vector3.Zero);
        agent.Speed = 3f;
        var runner = agent.SceneObject.AddComponent<Runner>();
        Step();
        // StartRoutine makes the first move at once, using the frame time set by the Step before
        // it.
        runner.StartRoutine(NavMeshTools.OffMeshLinkNormal(agent, new Vector3(0f, 0f, 1f)));
        var first = agent.Transform.Position.Z;
        Step(1, 1f / 10f);

        Assert.Equal(Frame * 3f, first, 4);
        // The second frame lasts 0.1 s and would give 0.3 m at a speed of 3. The expected move is
        // as long as the first, so the length of a move is fixed when the walk begins.
        Assert.Equal(2f * Frame * 3f, agent.Transform.Position.Z, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1e-9f)]
    public void Without_speed_or_gravity_the_drop_and_the_jump_put_the_object_at_the_end(float speed)
    {
        // A speed so small that the drop would take billions of moves must not hold the frame either.
        var agent = AgentAt(Vector3.Zero);
        agent.Speed = speed;
        var runner = agent.SceneObject.AddComponent<Runner>();
        Step();
        var end = new Vector3(1f, -2f, 3f);

        // No Step follows, so both routines have to finish inside StartRoutine.
        runner.StartRoutine(NavMeshTools.DropDown(agent, end));
        Assert.Equal(end, agent.Transform.Position);
        // Without this reset the object would already be at the end, and the check after the jump
        // would pass even if it did nothing.
        agent.Transform.Position = Vector3.Zero;
        runner.StartRoutine(NavMeshTools.JumpDowm(agent, end, 1f, 0f));
        Assert.Equal(end, agent.Transform.Position);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_ballistic_jump_down_lands_near_the_end_and_stops_once_below_it(float apex)
    {
        // An apex below the start is a plain fall from the start, not a root of a negative number.
        var agent = AgentAt(Vector3.Zero);
        var runner = agent.SceneObject.AddComponent<Runner>();
        Step();
        var end = new Vector3(0f, -2f, 4f);

        var routine = runner.StartRoutine(NavMeshTools.JumpDowm(agent, end, apex, 10f));
        var frames = 0;
        // The limit ends the loop if the routine does not finish: frames is then 301 and the next
        // check fails.
        while (!routine.IsDone && frames++ < 300)
            Step();

        Assert.True(frames < 300);
        // The routine stops at or below the end height and not exactly on it, so z is given 0.5 m
        // of room on both sides.
        Assert.True(agent.Transform.Position.Y <= end.Y);
        Assert.InRange(agent.Transform.Position.Z, 3.5f, 4.5f);
    }

    [Fact]
    public void Settings_copy_from_one_agent_and_one_obstacle_to_another()
    {
        var source = AgentAt(Vector3.Zero);
        (source.Radius, source.Speed, source.AreaMask, source.StoppingDistance) = (1.5f, 7f, 5, 0.25f);
        var copy = AgentAt(Vector3.Zero);
        copy.CopyFrom(source);
        var obstacle = new SceneObject("o").AddComponent<NavMeshObstacle>();
        (obstacle.Carving, obstacle.Size, obstacle.Shape) = (true, new Vector3(2f, 3f, 4f), NavMeshObstacleShape.Box);
        var other = new SceneObject("p").AddComponent<NavMeshObstacle>();
        other.CopyFrom(obstacle);

        Assert.Equal((1.5f, 7f, 5, 0.25f), (copy.Radius, copy.Speed, copy.AreaMask, copy.StoppingDistance));
        Assert.Equal((true, new Vector3(2f, 3f, 4f), NavMeshObstacleShape.Box), (other.Carving, other.Size, other.Shape));
    }

    /// <summary>
    /// Adds nothing of its own; it gives the scene object a behaviour on which StartRoutine can be
    /// called.
    /// </summary>
    sealed class Runner : Behaviour;
}
