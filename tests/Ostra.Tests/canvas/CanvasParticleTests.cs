/*
 * Checks that a particle renderer put under a canvas is no longer drawn by the camera from the
 * very frame it joins, by reading the graphics device's draw counter before and after one step.
 * The constructor clears the render system and adds the camera that draws the particles in the
 * world; Dispose clears it again.
 */
namespace OstraEngine.Tests;

public sealed class CanvasParticleTests : EngineTest
{
    public CanvasParticleTests()
    {
        RenderSystem.Reset();
        new SceneObject("Camera").AddComponent<Camera>();
    }

    public override void Dispose()
    {
        RenderSystem.Reset();
        base.Dispose();
    }

    private int DrawsOfOneFrame()
    {
        var graphics = (SilentGraphics)Devices.Graphics;
        var before = graphics.DrawCount;
        Step();
        return graphics.DrawCount - before;
    }

    [Fact]
    public void A_particle_renderer_that_joins_a_canvas_is_drawn_by_the_canvas_alone_from_its_first_frame()
    {
        var sparks = new SceneObject("Sparks");
        // Kept inactive until the burst and material are set, so it starts with three still
        // particles.
        sparks.SetActive(false);
        sparks.Transform.Position = new Vector3(0f, 0f, 5f);
        var system = sparks.AddComponent<ParticleSystem>();
        system.Main.StartLifetime = 100f;
        system.Main.StartSpeed = 0f;
        system.ShapeModule.Enabled = false;
        system.Emission.RateOverTime = 0f;
        system.Emission.Bursts = [new ParticleBurst { Time = 0f, Count = 3 }];
        sparks.AddComponent<ParticleSystemRenderer>().SharedMaterial = new Material(Shader.Find("Ostra/Unlit"));
        sparks.SetActive(true);
        var canvas = new SceneObject("Window").AddComponent<Canvas>();
        Step(2);

        // In the world the camera draws the quads, and the empty canvas draws nothing.
        Assert.Equal(1, DrawsOfOneFrame());

        sparks.Transform.SetParent(canvas.Transform, true);
        // Two would mean that camera and canvas both drew it, zero that neither did.
        Assert.Equal(1, DrawsOfOneFrame());
        Assert.Equal(1, DrawsOfOneFrame());
    }
}
