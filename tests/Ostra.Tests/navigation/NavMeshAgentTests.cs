namespace OstraEngine.Tests;

[Collection(EngineCollection.Name)]
public sealed class NavMeshAgentTests : EngineTest
{
    public override void Dispose()
    {
        NavMesh.Reset();
        base.Dispose();
    }

    private static NavMeshAgent Agent(Vector3 at)
    {
        var unit = new SceneObject("unit");
        unit.Transform.Position = at;
        var agent = unit.AddComponent<NavMeshAgent>();
        agent.Speed = 3f;
        return agent;
    }

    [Fact]
    public void An_agent_walks_round_a_wall_at_its_speed_without_turning_and_its_path_is_gone_on_arrival()
    {
        var wall = (9f, 0f, 11f, 14f);
        NavMaps.Build(20f, [NavMaps.Ground(20f), NavMaps.Box(9f, 0f, 11f, 14f)]);
        var agent = Agent(new Vector3(5f, 0f, 5f));
        var turn = agent.Transform.Rotation;

        Assert.True(agent.SetDestination(new Vector3(15f, 0f, 5f)));
        var before = agent.Transform.Position;
        Step();
        Assert.Equal(3f / 30f, Vector3.Distance(before, agent.Transform.Position), 3);
        for (var frame = 0; frame < 300 && agent.HasPath; frame++)
        {
            Step();
            Assert.True(NavMaps.DistanceToBox(agent.Transform.Position.X, agent.Transform.Position.Z, wall) > NavMaps.Radius * 0.9f);
        }

        Assert.False(agent.HasPath);
        Assert.Equal(new Vector3(15f, 0f, 5f), agent.Transform.Position);
        Assert.Equal(turn, agent.Transform.Rotation);
    }

    [Fact]
    public void A_new_destination_every_frame_keeps_the_agent_moving_at_its_speed()
    {
        NavMaps.Build(20f, [NavMaps.Ground(20f)]);
        var agent = Agent(new Vector3(2f, 0f, 10f));
        for (var frame = 0; frame < 30; frame++)
        {
            var from = agent.Transform.Position;
            agent.SetDestination(new Vector3(18f, 0f, 10f + frame * 0.01f));
            Step();
            Assert.Equal(0.1f, Vector3.Distance(from, agent.Transform.Position), 3);
        }
    }

    [Fact]
    public void An_agent_re_routes_when_a_carving_obstacle_is_put_in_its_way()
    {
        NavMaps.Build(20f, [NavMaps.Ground(20f)]);
        var agent = Agent(new Vector3(2f, 0f, 10f));
        agent.SetDestination(new Vector3(18f, 0f, 10f));
        Assert.Equal(2, agent.Path.CornerCount);

        var block = new SceneObject("block");
        block.Transform.Position = new Vector3(10f, 0f, 10f);
        var obstacle = block.AddComponent<NavMeshObstacle>();
        obstacle.Size = new Vector3(2f, 1f, 6f);
        obstacle.Carving = true;
        for (var frame = 0; frame < 600 && agent.Path.CornerCount <= 2 && agent.HasPath; frame++)
        {
            Clock.Advance(0.001);
            Engine.RunFrame();
        }

        Assert.True(agent.HasPath);
        Assert.True(agent.Path.CornerCount > 2, string.Join(" ", agent.Path.Corners));
        Assert.True(agent.Raycast(new Vector3(18f, 0f, 10f), out _));
    }

    [Fact]
    public void Calls_off_the_mesh_never_throw_and_enabling_snaps_the_agent_to_the_mesh()
    {
        var lost = Agent(new Vector3(500f, 0f, 500f));
        Assert.False(lost.SetDestination(new Vector3(1f, 0f, 1f)));
        Assert.False(lost.Warp(new Vector3(600f, 0f, 600f)));
        Assert.Equal(0f, lost.RemainingDistance);
        Assert.Equal(0, lost.GetCornersNonAlloc(new Vector3[4]));
        Assert.False(lost.FindClosestEdge(out _));
        Step();

        NavMaps.Build(20f, [NavMaps.Ground(20f)]);
        var floating = Agent(new Vector3(5f, 1.5f, 5f));
        Assert.True(floating.IsOnNavMesh);
        Assert.Equal(new Vector3(5f, 0f, 5f), floating.Transform.Position);
    }

    [Fact]
    public void Remaining_distance_corners_and_steering_target_describe_what_is_left()
    {
        NavMaps.Build(20f, [NavMaps.Ground(20f)]);
        var agent = Agent(new Vector3(2f, 0f, 10f));
        agent.SetDestination(new Vector3(12f, 0f, 10f));
        Step(10);

        Assert.Equal(9f, agent.RemainingDistance, 2);
        Assert.Equal(new Vector3(12f, 0f, 10f), agent.SteeringTarget);
        var corners = new Vector3[8];
        Assert.Equal(2, agent.GetCornersNonAlloc(corners));
        Assert.Equal(agent.Transform.Position, corners[0]);
        agent.StoppingDistance = 5f;
        Step(150);
        Assert.False(agent.HasPath);
        Assert.Equal(7f, agent.Transform.Position.X, 0);
    }
}
