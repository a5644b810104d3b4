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
}
