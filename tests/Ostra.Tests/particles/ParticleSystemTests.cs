namespace OstraEngine.Tests;

public sealed class ParticleSystemTests : EngineTest
{
    private ParticleSystem Made(Action<ParticleSystem> settings)
    {
        var sceneObject = new SceneObject("sparks");
        sceneObject.SetActive(false);
        var system = sceneObject.AddComponent<ParticleSystem>();
        settings(system);
        sceneObject.SetActive(true);
        return system;
    }

    [Fact]
    public void A_rate_and_a_burst_at_the_start_emit_as_many_particles_as_they_say_each_cycle()
    {
        var system = Made(s =>
        {
            s.Main.Duration = 1f;
            s.Main.StartLifetime = 10f;
            s.Emission.RateOverTime = 30f;
            s.Emission.Bursts = [new ParticleBurst { Time = 0f, Count = 5 }];
        });

        // 1.1 s: 33 from the rate, and the bursts of the first and second cycles.
        Step(frames: 33);
        Assert.InRange(system.ParticleCount, 42, 44);
        Step(frames: 30);
        Assert.InRange(system.ParticleCount, 77, 79);
    }

    [Fact]
    public void Playing_paused_and_stopped_are_distinct_and_a_stopped_system_ends_when_its_particles_die()
    {
        var system = Made(s =>
        {
            s.Main.StartLifetime = 0.5f;
            s.Emission.RateOverTime = 20f;
        });
        Step(frames: 10);
        Assert.True(system.IsPlaying);

        system.Pause();
        var held = system.Particles[0].Position;
        var count = system.ParticleCount;
        Step(frames: 10);
        Assert.True(system.IsPaused);
        Assert.False(system.IsPlaying || system.IsStopped);
        Assert.Equal((held, count), (system.Particles[0].Position, system.ParticleCount));

        system.Play();
        system.Stop();
        Assert.False(system.IsEmitting);
        Assert.True(system.ParticleCount > 0);
        Step(frames: 20);
        Assert.True(system.IsStopped);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void A_system_stepped_by_hand_moves_on_and_is_left_paused()
    {
        var system = Made(s =>
        {
            s.Main.PlayOnAwake = false;
            s.Main.StartSpeed = 2f;
            s.Main.StartLifetime = 5f;
            s.ShapeModule.Enabled = false;
            s.Emission.RateOverTime = 0f;
            s.Emission.Bursts = [new ParticleBurst { Time = 0f, Count = 3 }];
        });

        system.Simulate(1f);

        Assert.True(system.IsPaused);
        Assert.Equal(3, system.ParticleCount);
        Assert.Equal(2f, system.Particles[0].Position.Z, 2);
        system.Clear();
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void Particles_in_world_space_stay_behind_when_the_object_moves_and_local_ones_follow()
    {
        ParticleSystem Still(ParticleSpace space) => Made(s =>
        {
            s.Main.SimulationSpace = space;
            s.Main.StartSpeed = 0f;
            s.Main.StartLifetime = 10f;
            s.ShapeModule.Enabled = false;
            s.Emission.RateOverTime = 0f;
            s.Emission.Bursts = [new ParticleBurst { Time = 0f, Count = 1 }];
        });
        var world = Still(ParticleSpace.World);
        var local = Still(ParticleSpace.Local);
        Step();
        world.Transform.Position = new Vector3(5f, 0f, 0f);
        local.Transform.Position = new Vector3(5f, 0f, 0f);

        var renderer = local.SceneObject.AddComponent<ParticleSystemRenderer>();
        renderer.Rebuild(null);

        Assert.Equal(Vector3.Zero, world.Particles[0].Position);
        Assert.Equal(5f, renderer.Bounds.Center.X, 3);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_the_count_stops_at_the_limit()
    {
        var system = Made(s =>
        {
            s.Main.GravityModifier = 1f;
            s.Main.StartSpeed = 0f;
            s.Main.MaxParticles = 4;
            s.ShapeModule.Enabled = false;
            s.Emission.RateOverTime = 100f;
        });
        Step(frames: 30);

        Assert.Equal(4, system.ParticleCount);
        Assert.True(system.Particles[0].Position.Y < -3f);
    }

    [Theory]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Hemisphere)]
    [InlineData(ParticleShape.Box)]
    [InlineData(ParticleShape.Circle)]
    [InlineData(ParticleShape.Edge)]
    [InlineData(ParticleShape.Cone)]
    public void Each_shape_starts_its_particles_within_itself(ParticleShape shape)
    {
        var system = Made(s =>
        {
            s.Main.PlayOnAwake = false;
            s.Main.StartSpeed = 0f;
            s.Main.StartLifetime = 10f;
            (s.ShapeModule.Shape, s.ShapeModule.Radius, s.ShapeModule.BoxSize) = (shape, 2f, new Vector3(2f, 4f, 6f));
            s.Emission.RateOverTime = 0f;
            s.Emission.Bursts = [new ParticleBurst { Time = 0f, Count = 200 }];
        });

        system.Simulate(0.01f);

        Assert.Equal(200, system.ParticleCount);
        var farthest = 0f;
        foreach (var particle in system.Particles)
        {
            var p = particle.Position;
            farthest = MathF.Max(farthest, p.Magnitude);
            var inside = shape switch
            {
                ParticleShape.Sphere => p.Magnitude <= 2.001f,
                ParticleShape.Hemisphere => p.Magnitude <= 2.001f && p.Z >= 0f,
                ParticleShape.Box => MathF.Abs(p.X) <= 1f && MathF.Abs(p.Y) <= 2f && MathF.Abs(p.Z) <= 3f,
                ParticleShape.Circle => p.Magnitude <= 2.001f && p.Y == 0f,
                ParticleShape.Edge => MathF.Abs(p.X) <= 2f && p.Y == 0f && p.Z == 0f,
                _ => p.Magnitude <= 2.001f && p.Z == 0f,
            };
            Assert.True(inside, $"{p} lies outside the {shape}");
        }
        // Spread over the shape, not heaped at its middle.
        Assert.True(farthest > 1f, $"the farthest particle is {farthest} from the middle");
    }

    [Fact]
    public void Colour_and_size_over_life_follow_the_gradient_and_curve_at_the_share_of_life_lived()
    {
        var system = Made(s =>
        {
            s.Main.StartSpeed = 0f;
            s.Main.StartLifetime = 1f;
            s.Main.StartSize = 1f;
            s.ShapeModule.Enabled = false;
            s.Emission.RateOverTime = 0f;
            s.Emission.Bursts = [new ParticleBurst { Time = 0f, Count = 1 }];
            s.OverLifetime.ColorEnabled = s.OverLifetime.SizeEnabled = true;
            s.OverLifetime.Color.SetKeys([new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.Red, 1f)], [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
            s.OverLifetime.Size = AnimationCurve.Linear(0f, 1f, 1f, 3f);
        });
        var renderer = system.SceneObject.AddComponent<ParticleSystemRenderer>();
        Step(frames: 15);
        renderer.Rebuild(null);

        var life = system.Particles[0].LifeFraction;
        Assert.InRange(life, 0.4f, 0.6f);
        var mesh = renderer.DrawnMesh!;
        var colour = mesh.Colors[0];
        Assert.Equal(1f, colour.R, 2);
        Assert.Equal(1f - life, colour.G, 2);
        Assert.Equal(1f - life, colour.A, 2);
        // The quad's side is the start size times the curve.
        var corners = mesh.Vertices;
        Assert.Equal(1f + (2f * life), Vector3.Distance(corners[0], corners[3]), 2);
    }
    [Fact]
    public void The_drawn_mesh_follows_the_particles_as_their_arrays_grow_and_as_they_die()
    {
        var system = Made(s =>
        {
            s.Main.StartSpeed = 0f;
            s.Main.StartLifetime = 0.5f;
            s.Main.Looping = false;
            s.ShapeModule.Enabled = false;
            s.Emission.RateOverTime = 0f;
            s.Emission.Bursts = [new ParticleBurst { Time = 0f, Count = 2 }];
        });
        var renderer = system.SceneObject.AddComponent<ParticleSystemRenderer>();
        Step();
        renderer.Rebuild(null);
        var mesh = renderer.DrawnMesh!;
        int Quads() => mesh.GetTriangles(0).Chunk(6).Count(q => q.Distinct().Count() > 1);
        Assert.Equal(2, Quads());

        // Past the first arrays' room: the mesh takes the new ones, and each later frame shows the moved quads.
        system.Emit(40);
        renderer.Rebuild(null);
        Assert.Equal(42, Quads());
        var version = mesh.Version;
        system.Transform.Position = new Vector3(0f, 3f, 0f);
        renderer.Rebuild(null);
        Assert.NotEqual(version, mesh.Version);
        Assert.All(mesh.Vertices.Take(42 * 4), v => Assert.InRange(v.Y, 2f, 4f));

        Step(frames: 30);
        renderer.Rebuild(null);
        Assert.Equal(0, Quads());
    }

    [Fact]
    public void A_destroyed_renderer_lets_its_mesh_go_with_it()
    {
        var before = LiveObjects.DeviceResources;
        var system = Made(s => s.Emission.Bursts = [new ParticleBurst { Time = 0f, Count = 3 }]);
        var renderer = system.SceneObject.AddComponent<ParticleSystemRenderer>();
        Step();
        renderer.Rebuild(null);
        Assert.Equal(before + 1, LiveObjects.DeviceResources);

        // The mesh is let go in the frame after the renderer's.
        EngineObject.Destroy(system.SceneObject);
        Step(frames: 2);
        Assert.Equal(before, LiveObjects.DeviceResources);
    }
}
