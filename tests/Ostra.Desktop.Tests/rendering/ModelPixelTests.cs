using OstraEngine.Tests;

namespace OstraEngine.Desktop.Tests;

public sealed class ModelPixelTests(GlDisplay display) : GlSceneTest(display)
{
    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void An_imported_arm_bends_on_the_device_where_its_clip_puts_the_elbow(float time, bool bent)
    {
        var arm = ArmInScene();
        var light = new SceneObject("Sun").AddComponent<Light>();
        light.Type = LightType.Directional;

        TestModels.ImportArm(new Color32(255, 255, 255, 255)).Clips[0].SampleAnimation(arm, time);
        var frame = Frame();
        SaveShot(frame, $"arm-{time}.png");

        // Scaled by 3 and turned to face the camera: straight, the forearm stands at x 1.5 to 1.8 above y 0; bent, it
        // lies along y 0 to 0.3 from x 1.5 to -1.5.
        var across = AtWorld(frame, new Vector3(0f, 0.15f, 6f));
        var upright = AtWorld(frame, new Vector3(1.65f, 1.5f, 6f));
        Assert.Equal(bent, across.R > 100);
        Assert.Equal(!bent, upright.R > 100);
        Assert.True(AtWorld(frame, new Vector3(1.65f, -1.5f, 6f)).R > 100, "the upper arm stays");
    }

    private static Transform ArmInScene()
    {
        var model = TestModels.ImportArm(new Color32(255, 255, 255, 255));
        var arm = EngineObject.Instantiate(model.Root);
        arm.Transform.Position = new Vector3(1.5f, -3f, 6f);
        arm.Transform.Rotation = Quaternion.Euler(0f, 180f, 0f);
        arm.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        return arm.Transform;
    }
}
