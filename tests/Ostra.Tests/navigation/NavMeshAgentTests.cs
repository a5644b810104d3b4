/*
 * Drives agents, carving obstacles and off-mesh links through whole engine frames on small flat
 * maps and checks where the agents end up. Each test builds its ground with NavMaps, adds
 * components to scene objects and then advances frames: Step for plain walking, Run where a
 * carving build has to land first. The navigation mesh is static state shared between tests, so
 * Dispose resets it. Agents made by the helper walk 3 m/s, and a Step lasts a thirtieth of a
 * second, so each one covers 0.1 m; most frame counts follow from that.
 */
namespace OstraEngine.Tests;

[Collection(EngineCollection.Name)]
public sealed class NavMeshAgentTests : EngineTest
{
    public override void Dispose()
    {
        NavMesh.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Real time, not game time: it bounds the wait for a worker that never finishes.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Frames of a tenth of a second each; then, as carving runs on a worker, frames that take no game time until the
    /// builds those frames started have landed in the mesh.
    /// </summary>
    private void Run(NavMeshData mesh, int frames, Action? everyFrame = null)
    {
        for (var i = 0; i < frames; i++)
        {
            // The callback runs before the frame, so that frame already sees what it moved.
            everyFrame?.Invoke();
            Clock.Advance(0.1);
            Engine.RunFrame();
        }
        // Unpaced, a frame leaves the clock where it is.
        var rate = Application.TargetFrameRate;
        Application.TargetFrameRate = 0;
        // The game clock stands still in this loop, so only a stopwatch can end it.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (mesh.IsBuilding && waited.Elapsed < Patience)
        {
            // The pause gives the worker real time, and the frame after it lets a finished build
            // land.
            Thread.Sleep(5);
            Engine.RunFrame();
        }
        // Put back before the assertion, so a failed wait does not leave the frame rate changed.
        Application.TargetFrameRate = rate;
        Assert.False(mesh.IsBuilding, $"a carving build did not land within {Patience.TotalSeconds} s");
    }

    private static NavMeshAgent Agent(Vector3 at)
    {
        var unit = new SceneObject("unit");
        // The position is set before the component is added, because enabling the agent snaps it
        // to the mesh from where it stands.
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
        // The way round the wall's open end is about 22 m, or some 220 steps; the cap of 300 only
        // stops an agent that never arrives.
        for (var frame = 0; frame < 300 && agent.HasPath; frame++)
        {
            Step();
            // A tenth of the radius is allowed for, as the mesh rounds a box's corner with
            // straight chords that cut in a little.
            Assert.True(NavMaps.DistanceToBox(agent.Transform.Position.X, agent.Transform.Position.Z, wall) > NavMaps.Radius * 0.9f);
        }

        Assert.False(agent.HasPath);
        Assert.Equal(new Vector3(15f, 0f, 5f), agent.Transform.Position);
        Assert.Equal(turn, agent.Transform.Rotation);
    }

    [Fact]
    public void An_agent_with_a_base_offset_walks_that_high_above_the_mesh_all_the_way()
    {
        NavMaps.Build(20f, [NavMaps.Ground(20f)]);
        var agent = Agent(new Vector3(2f, 0f, 10f));
        agent.BaseOffset = 0.5f;
        agent.Warp(new Vector3(2f, 0f, 10f));

        Assert.True(agent.SetDestination(new Vector3(8f, 0f, 10f)));
        // 6 m take 60 steps, so 90 leaves room to arrive.
        for (var frame = 0; frame < 90 && agent.HasPath; frame++)
        {
            Step();
            Assert.Equal(0.5f, agent.Transform.Position.Y, 3);
        }

        Assert.False(agent.HasPath);
        // The destination was given at mesh height 0; the transform ends the base offset above it.
        Assert.Equal(new Vector3(8f, 0.5f, 10f), agent.Transform.Position);
    }

    [Fact]
    public void A_new_destination_every_frame_keeps_the_agent_moving_at_its_speed()
    {
        NavMaps.Build(20f, [NavMaps.Ground(20f)]);
        var agent = Agent(new Vector3(2f, 0f, 10f));
        for (var frame = 0; frame < 30; frame++)
        {
            var from = agent.Transform.Position;
            // The goal shifts by 1 cm each frame, so every frame asks for a new path, and asking
            // must not cost the agent that frame's movement.
            agent.SetDestination(new Vector3(18f, 0f, 10f + frame * 0.01f));
            Step();
            Assert.Equal(0.1f, Vector3.Distance(from, agent.Transform.Position), 3);
        }
    }

    [Fact]
    public void An_obstacle_that_carves_only_when_stationary_leaves_no_hole_while_it_moves_and_carves_where_it_stopped()
    {
        // The mesh data is kept so that Run can watch its builds.
        var mesh = NavMaps.Build(20f, [NavMaps.Ground(20f)]);
        var block = new SceneObject("cart");
        block.Transform.Position = new Vector3(10f, 0f, 10f);
        var obstacle = block.AddComponent<NavMeshObstacle>();
        // The tuple below assigns from left to right with Carving last, so the stationary rule and
        // its half second are in place when carving is switched on.
        obstacle.Size = new Vector3(2f, 1f, 2f);
        (obstacle.CarveOnlyStationary, obstacle.CarvingTimeToStationary, obstacle.Carving) = (true, 0.5f, true);
        // The ray returns true when it meets an edge of the mesh, so a hole on the line z = 10
        // blocks it.
        bool Blocked() => NavMesh.Raycast(new Vector3(2f, 0f, 10f), new Vector3(18f, 0f, 10f), out _, NavMesh.AllAreas);

        // Three frames are 0.3 s, short of the 0.5 s wait; the twenty after them are 2 s, well
        // past it.
        Run(mesh, 3);
        Assert.False(Blocked());
        Run(mesh, 20);
        Assert.True(Blocked());

        // Rolling along the line, it opens its old hole at once and makes no new one.
        Run(mesh, 20, () => block.Transform.Position += new Vector3(0f, 0f, 0.25f));
        // Twenty moves of 0.25 m took the block from z = 10 to z = 15. It moved in the last of
        // those frames too, so it has not yet rested long enough to carve at 15.
        Assert.False(Blocked());
        Assert.False(NavMesh.Raycast(new Vector3(2f, 0f, 15f), new Vector3(18f, 0f, 15f), out _, NavMesh.AllAreas));
        Run(mesh, 20);
        Assert.True(NavMesh.Raycast(new Vector3(2f, 0f, 15f), new Vector3(18f, 0f, 15f), out _, NavMesh.AllAreas));
    }

    [Fact]
    public void An_obstacle_that_carves_only_when_stationary_waits_its_time_after_it_is_enabled_even_at_the_origin()
    {
        var mesh = NavMaps.Build(20f, [NavMaps.Ground(20f)]);
        // The point lies inside the 2 m box around the origin, yet more than the agent's radius
        // from the map's border. The reach of 0.05 m keeps the query from finding mesh beside the
        // hole.
        bool Open() => NavMesh.SamplePosition(new Vector3(0.6f, 0f, 0.6f), out _, 0.05f, NavMesh.AllAreas);
        // A second passes before the obstacle exists, so a wait counted from the start of the
        // clock, not from enabling, would already be over and would carve too early.
        Run(mesh, 10);
        Assert.True(Open());
        var obstacle = new SceneObject("crate").AddComponent<NavMeshObstacle>();
        obstacle.Size = new Vector3(2f, 1f, 2f);
        (obstacle.CarveOnlyStationary, obstacle.CarvingTimeToStationary, obstacle.Carving) = (true, 0.5f, true);

        Run(mesh, 3);
        Assert.True(Open());
        Run(mesh, 20);
        Assert.False(Open());
    }

    [Theory]
    [InlineData(NavMeshObstacleShape.Box)]
    [InlineData(NavMeshObstacleShape.Capsule)]
    public void An_agent_re_routes_when_a_carving_obstacle_is_put_in_its_way(NavMeshObstacleShape shape)
    {
        NavMaps.Build(20f, [NavMaps.Ground(20f)]);
        // The line z = 10.5 runs half a metre off the obstacle's centre, so one way round is
        // shorter than the other.
        var agent = Agent(new Vector3(2f, 0f, 10.5f));
        agent.SetDestination(new Vector3(18f, 0f, 10.5f));
        // A straight path has two corners, its start and its goal; a third one below shows that
        // the agent has re-routed.
        Assert.Equal(2, agent.Path.CornerCount);

        var block = new SceneObject("block");
        block.Transform.Position = new Vector3(10f, 0f, 10f);
        var obstacle = block.AddComponent<NavMeshObstacle>();
        obstacle.Shape = shape;
        // The box takes its extent from Size and the capsule from Radius, so setting both serves
        // either row.
        obstacle.Size = new Vector3(2f, 1f, 6f);
        obstacle.Radius = 2f;
        obstacle.Carving = true;
        // Carving runs on a worker: frames go on, with a little real time each, until it has landed.
        for (var frame = 0; frame < 600 && agent.Path.CornerCount <= 2 && agent.HasPath; frame++)
        {
            Thread.Sleep(5);
            Clock.Advance(0.001);
            Engine.RunFrame();
        }

        Assert.True(agent.HasPath);
        Assert.True(agent.Path.CornerCount > 2, string.Join(" ", agent.Path.Corners));
        Assert.True(agent.Raycast(new Vector3(18f, 0f, 10.5f), out var wall));
        // The box's face at x 9, or the circle of radius 2 round (10, 10) met 0.5 m off its centre; both grown by the radius.
        var face = shape == NavMeshObstacleShape.Box ? 9f - NavMaps.Radius : 10f - MathF.Sqrt(2.4f * 2.4f - 0.25f);
        // The box gives 9 - 0.4 = 8.6. For the capsule the grown radius is 2.4 and the face lies
        // at 10 - sqrt(5.76 - 0.25), about 7.65. The margins allow for voxels of 0.1 m.
        Assert.InRange(wall.Position.X, face - 0.05f, face + 0.12f);

        // Moved out of the way, the obstacle's hole follows it and the way is straight again.
        block.Transform.Position = new Vector3(10f, 0f, 40f);
        // At z = 40 the obstacle is off the 20 m ground, so it leaves no hole there. The loop
        // waits for the ray to come clear, which happens once the old hole is filled.
        for (var frame = 0; frame < 600 && agent.Raycast(new Vector3(18f, 0f, 10.5f), out _); frame++)
        {
            Thread.Sleep(5);
            Clock.Advance(0.001);
            Engine.RunFrame();
        }
        Assert.False(agent.Raycast(new Vector3(18f, 0f, 10.5f), out _));
    }

    [Fact]
    public void Calls_off_the_mesh_never_throw_and_enabling_snaps_the_agent_to_the_mesh()
    {
        // This test has built no mesh yet, so the calls below must answer with false, zero or no
        // corners, and the frame after them must run too.
        var lost = Agent(new Vector3(500f, 0f, 500f));
        Assert.False(lost.SetDestination(new Vector3(1f, 0f, 1f)));
        Assert.False(lost.Warp(new Vector3(600f, 0f, 600f)));
        Assert.Equal(0f, lost.RemainingDistance);
        Assert.Equal(0, lost.GetCornersNonAlloc(new Vector3[4]));
        Assert.False(lost.FindClosestEdge(out _));
        Step();

        NavMaps.Build(20f, [NavMaps.Ground(20f)]);
        // Starting 1.5 m above the ground, the agent must be pulled down to y = 0 as it is
        // enabled.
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

        // Ten steps cover 1 m of the 10 m, which leaves 9.
        Assert.Equal(9f, agent.RemainingDistance, 2);
        Assert.Equal(new Vector3(12f, 0f, 10f), agent.SteeringTarget);
        var corners = new Vector3[8];
        Assert.Equal(2, agent.GetCornersNonAlloc(corners));
        // The first corner is where the agent stands now, not where the path began.
        Assert.Equal(agent.Transform.Position, corners[0]);
        agent.StoppingDistance = 5f;
        // 150 steps could cover 15 m, more than the 9 m left, so it is the stopping distance that
        // ends the walk, near 12 - 5 = 7. Zero decimals compare to the whole metre.
        Step(150);
        Assert.False(agent.HasPath);
        Assert.Equal(7f, agent.Transform.Position.X, 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_off_mesh_link_joins_two_islands_and_an_agent_crosses_it_itself_or_waits_for_its_owner(bool automatic)
    {
        var west = NavMaps.Ground(8f);
        var east = NavMaps.Ground(8f);
        // The islands cover x 0 to 8 and 12 to 20; the 4 m gap between them can only be crossed by
        // the link.
        east.Transform = Matrix4x4.Translate(new Vector3(12f, 0f, 0f));
        NavMaps.Build(20f, [west, east]);
        var link = new SceneObject("link").AddComponent<OffMeshLink>();
        link.StartTransform = new SceneObject("from").Transform;
        link.StartTransform.Position = new Vector3(7f, 0f, 4f);
        link.EndTransform = new SceneObject("to").Transform;
        link.EndTransform.Position = new Vector3(13f, 0f, 4f);
        var agent = Agent(new Vector3(2f, 0f, 4f));
        agent.AutoTraverseOffMeshLink = automatic;

        Assert.True(agent.SetDestination(new Vector3(18f, 0f, 4f)));
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        Assert.Equal([new(2f, 0f, 4f), new(7f, 0f, 4f), new(13f, 0f, 4f), new(18f, 0f, 4f)], agent.Path.Corners);
        // 3 m/s for 3 s: past the link's start at 5 m, short of the end at 16 m.
        Step(90);
        // The flag is expected of the agent that waits for its owner, not of the one that crosses
        // by itself.
        Assert.Equal(!automatic, agent.IsOnOffMeshLink);
        if (!automatic)
        {
            Assert.Equal(7f, agent.Transform.Position.X, 3);
            // From x = 7 the goal is 11 m away, but the 90 steps below walk only 9 m. Completing
            // the link must therefore bring the agent to the far end at x = 13, with 5 m left.
            agent.CompleteOffMeshLink();
        }
        Step(90);

        Assert.False(agent.HasPath);
        Assert.Equal(new Vector3(18f, 0f, 4f), agent.Transform.Position);
    }
}
