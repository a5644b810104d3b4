/*
 * Checks a particle system by counting and measuring what it emits: rates, bursts, delays,
 * gravity, start shapes, changes over life, and the mesh a renderer draws from it. Every system
 * comes from Made, directly or through OneBurst, which presets a single motionless particle per
 * cycle. A test then moves time on with Step, where the expected numbers count a frame as a
 * thirtieth of a second unless seconds are given, or with Simulate on the system alone. Results
 * are read from the particle count, the particles' own values, or the renderer's mesh, which is
 * brought up to date by calling Rebuild after the time has passed.
 */
namespace OstraEngine.Tests;

public sealed class ParticleSystemTests : EngineTest
{
    /// <summary>
    /// The object is switched off while the component is added and the settings run, and switched
    /// on last. Settings that matter at the start of play, such as PlayOnAwake, the start delay and
    /// the seed, are therefore in place before the system wakes; set on an active object they could
    /// come too late.
    /// </summary>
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
        // 63 frames are 2.1 s: 63 particles from the rate and three bursts of 5, for the cycles
        // begun at 0, 1 and 2 s, make 78. The range leaves one either way for rounding, and the 10
        // s lifetime means none has died.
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
        // Position and count are taken after the pause, so any movement, death or emission in the
        // ten frames that follow shows as a difference.
        var held = system.Particles[0].Position;
        var count = system.ParticleCount;
        Step(frames: 10);
        Assert.True(system.IsPaused);
        Assert.False(system.IsPlaying || system.IsStopped);
        Assert.Equal((held, count), (system.Particles[0].Position, system.ParticleCount));

        // Play lifts the pause first, so Stop acts on a running system: emission ends at once
        // while the living particles remain.
        system.Play();
        system.Stop();
        Assert.False(system.IsEmitting);
        Assert.True(system.ParticleCount > 0);
        // 20 frames are 0.67 s, longer than the 0.5 s lifetime, so even the particle emitted last
        // has died. Only then does the system count as stopped.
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
            // With the shape off, particles start at the origin and fly along Z, so a speed of 2
            // for 1 s puts them at Z = 2.
            s.ShapeModule.Enabled = false;
            s.Emission.RateOverTime = 0f;
            s.Emission.Bursts = [new ParticleBurst { Time = 0f, Count = 3 }];
        });

        // PlayOnAwake is off, so this call alone supplies the time, and the burst at time 0 fires
        // within it.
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
        // The burst has to fire while both objects are still at the origin; moved earlier, the
        // world particle would be born at the new place and prove nothing.
        Step();
        world.Transform.Position = new Vector3(5f, 0f, 0f);
        local.Transform.Position = new Vector3(5f, 0f, 0f);

        // A local particle's stored position is relative to its object and does not change when
        // the object moves. The following is therefore read from the renderer's bounds, which are
        // in world space.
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
        // At 100 a second some 3.3 particles come each frame, so the limit of 4 is met in the
        // second frame. The first particle falls for about a second, close to 4.9 m, which leaves
        // a wide margin below -3.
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
            // Without speed, the positions read after the short simulation are still the ones the
            // shape picked.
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
            // The box is tested against half its size, so 2, 4, 6 gives limits of 1, 2, 3. The
            // circle lies in the plane Y = 0, while the cone, in the last arm, starts its
            // particles on a disc in the plane Z = 0. The extra 0.001 on the radius of 2 absorbs
            // float rounding.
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
            // From white to red only green and blue fall, from 1 to 0, and alpha falls alike.
            // Green and alpha should thus both equal 1 less the share of life lived, while red
            // stays at 1.
            s.OverLifetime.Color.SetKeys([new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.Red, 1f)], [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
            s.OverLifetime.Size = AnimationCurve.Linear(0f, 1f, 1f, 3f);
        });
        var renderer = system.SceneObject.AddComponent<ParticleSystemRenderer>();
        Step(frames: 15);
        renderer.Rebuild(null);

        var life = system.Particles[0].LifeFraction;
        // 15 frames of a 1 s life are about one half. The checks below use the share actually
        // read, so a frame's difference in age does not upset them.
        Assert.InRange(life, 0.4f, 0.6f);
        var mesh = renderer.DrawnMesh!;
        var colour = mesh.Colors[0];
        Assert.Equal(1f, colour.R, 2);
        Assert.Equal(1f - life, colour.G, 2);
        Assert.Equal(1f - life, colour.A, 2);
        // The quad's side is the start size times the curve.
        var corners = mesh.Vertices;
        // Vertices 0 and 3 are the two ends of one side. The curve runs from 1 to 3, so at half of
        // life the side is 1 + 2 * 0.5 = 2.
        Assert.Equal(1f + (2f * life), Vector3.Distance(corners[0], corners[3]), 2);
    }
    [Fact]
    public void The_drawn_mesh_follows_the_particles_as_their_arrays_grow_and_as_they_die()
    {
        var system = Made(s =>
        {
            s.Main.StartSpeed = 0f;
            s.Main.StartLifetime = 0.5f;
            // Without looping the burst fires just once, so no later cycle can add particles and
            // the mesh can end up empty.
            s.Main.Looping = false;
            s.ShapeModule.Enabled = false;
            s.Emission.RateOverTime = 0f;
            s.Emission.Bursts = [new ParticleBurst { Time = 0f, Count = 2 }];
        });
        var renderer = system.SceneObject.AddComponent<ParticleSystemRenderer>();
        Step();
        renderer.Rebuild(null);
        var mesh = renderer.DrawnMesh!;
        // Counts the groups of six indices that name more than one vertex. Spare room in the index
        // array is filled with groups repeating a single index, which draw nothing and are left
        // out. It reads the mesh captured above, so the renderer must go on using that same mesh
        // when its arrays grow.
        int Quads() => mesh.GetTriangles(0).Chunk(6).Count(q => q.Distinct().Count() > 1);
        Assert.Equal(2, Quads());

        // Past the first arrays' room: the mesh takes the new ones, and each later frame shows the moved quads.
        system.Emit(40);
        renderer.Rebuild(null);
        Assert.Equal(42, Quads());
        // Only the object moves between the two rebuilds, so a changed version shows that new
        // vertices were written though the number of particles stayed the same.
        var version = mesh.Version;
        system.Transform.Position = new Vector3(0f, 3f, 0f);
        renderer.Rebuild(null);
        Assert.NotEqual(version, mesh.Version);
        // Four vertices a quad: the first 168 belong to the 42 living particles, and whatever lies
        // beyond them is spare room and not checked.
        Assert.All(mesh.Vertices.Take(42 * 4), v => Assert.InRange(v.Y, 2f, 4f));

        // A further second outlasts the 0.5 s lifetime of the burst and of the particles emitted
        // by hand.
        Step(frames: 30);
        renderer.Rebuild(null);
        Assert.Equal(0, Quads());
    }

    [Fact]
    public void A_destroyed_renderer_lets_its_mesh_go_with_it()
    {
        // Other objects may hold device resources too, so the test compares with this starting
        // count: one more once the mesh is built, and the same again after the destruction.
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

    /// <summary>
    /// The extra settings run last and so override the presets, as when a test shortens the
    /// lifetime to 0.5 s.
    /// </summary>
    private ParticleSystem OneBurst(Action<ParticleSystem>? more = null) => Made(s =>
    {
        s.Main.StartSpeed = 0f;
        s.Main.StartLifetime = 10f;
        s.ShapeModule.Enabled = false;
        s.Emission.RateOverTime = 0f;
        s.Emission.Bursts = [new ParticleBurst { Time = 0f, Count = 1 }];
        more?.Invoke(s);
    });

    [Theory]
    [InlineData(90f, 1f)]
    [InlineData(180f, 1f)]
    [InlineData(90f, 2f)]
    public void Gravity_pulls_local_particles_down_in_the_world_however_the_object_is_turned_and_scaled(float roll, float scale)
    {
        var system = OneBurst(s => s.Main.GravityModifier = 1f);
        // Turned before the first step, so gravity acts on the turned object from the particle's
        // birth.
        system.Transform.Rotation = Quaternion.Euler(0f, 0f, roll);
        system.Transform.LocalScale = new Vector3(scale, scale, scale);

        Step(frames: 30);

        // Thirty steps of a thirtieth, speed taken before place: g dt^2 (1 + 2 + ... + 30) = 9.81 * 465 / 900.
        var moved = system.Transform.TransformPoint(system.Particles[0].Position) - system.Transform.Position;
        // About -5.07 m. The local position was taken into the world and the object's own place
        // subtracted, so gravity applied along the object's axes would show up in X at a roll of
        // 90, and an uncorrected scale would double the fall at scale 2.
        Assert.Equal(-9.81f * 465f / 900f, moved.Y, 2);
        Assert.Equal(0f, moved.X, 3);
        Assert.Equal(0f, moved.Z, 3);
    }

    [Fact]
    public void Particles_emitted_by_hand_into_a_stopped_system_age_and_die()
    {
        // PlayOnAwake is off, so the preset burst stays out of it and the count is exactly the 3
        // emitted by hand.
        var system = OneBurst(s => (s.Main.PlayOnAwake, s.Main.StartLifetime) = (false, 0.5f));

        system.Emit(3);
        Step(frames: 5);
        Assert.Equal(3, system.ParticleCount);
        // Five frames are 0.167 s. The fifteen after them bring the age to 0.67 s, past the 0.5 s
        // lifetime.
        Assert.InRange(system.Particles[0].Age, 0.16f, 0.17f);
        Step(frames: 15);

        Assert.Equal(0, system.ParticleCount);
        Assert.True(system.IsStopped);
    }

    [Fact]
    public void A_rate_emits_its_whole_number_on_the_frame_that_reaches_it()
    {
        var system = Made(s =>
        {
            // Lifetime and duration both outlast the 60 s measured, so nothing dies or starts a
            // new cycle and the count is the total emitted.
            s.Main.StartLifetime = 100f;
            s.Main.Duration = 100f;
            s.ShapeModule.Enabled = false;
            s.Emission.RateOverTime = 10f;
        });

        // 15 frames at 10 a second come to exactly 5. A sum of frame times that rounds to just
        // below 5 would be one short here, and the 1800 frames reached below give such errors time
        // to build up.
        Step(frames: 15);
        Assert.Equal(5, system.ParticleCount);
        Step(frames: 15);
        Assert.Equal(10, system.ParticleCount);
        Step(frames: 30 * 59);
        Assert.Equal(600, system.ParticleCount);

        // Simulate starts afresh by default: 1 s gives 10 particles, not 610.
        system.Simulate(1f);
        Assert.Equal(10, system.ParticleCount);
    }

    [Fact]
    public void A_start_delay_range_delays_each_play_by_a_time_picked_within_it()
    {
        var delays = new List<int>();
        for (var seed = 1; seed <= 12; seed++)
        {
            var system = OneBurst(s => (s.RandomSeed, s.Main.StartDelay) = (seed, new ParticleRange(0.5f, 1.5f)));
            var frames = 0;
            // The limit of 60 frames ends the loop if a system never emits; the range check below
            // then fails on the 60.
            while (system.ParticleCount == 0 && frames < 60)
            {
                Step();
                frames++;
            }
            delays.Add(frames);
            EngineObject.Destroy(system.SceneObject);
        }

        // The first frame that reaches a delay emits; 0.5 s to 1.5 s is frame 15 to 45.
        Assert.All(delays, frames => Assert.InRange(frames, 15, 46));
        // Twelve seeds must give at least five different delays, or the range would not really be
        // picked from.
        Assert.True(delays.Distinct().Count() > 4, string.Join(", ", delays));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_system_simulated_from_rest_waits_its_start_delay(bool restart)
    {
        var system = OneBurst(s => (s.Main.PlayOnAwake, s.Main.StartDelay) = (false, new ParticleRange(0.5f, 0.5f)));

        // 0.4 s is short of the 0.5 s delay. The second call carries on to 0.6 s and passes it;
        // restarting there would leave just 0.2 s and no burst.
        system.Simulate(0.4f, restart: restart);
        Assert.Equal(0, system.ParticleCount);
        system.Simulate(0.2f, restart: false);
        Assert.Equal(1, system.ParticleCount);
    }

    [Fact]
    public void A_frame_longer_than_several_cycles_fires_the_burst_of_each_cycle_it_covers()
    {
        // The preset lifetime of 10 s keeps the particles of all the bursts alive, so the count
        // equals the number of cycles begun.
        var system = OneBurst(s => s.Main.Duration = 0.1f);

        // Cycles begin at 0, 0.1 and 0.2 s in the first frame and at 0.3 and 0.4 s in the second.
        Step(seconds: 0.23);
        Assert.Equal(3, system.ParticleCount);
        Step(seconds: 0.23);
        Assert.Equal(5, system.ParticleCount);
    }
}
