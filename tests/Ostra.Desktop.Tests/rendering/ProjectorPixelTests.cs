/*
 * Draws a level grey ground under a projector that looks straight down, then reads one ground
 * point inside the projector's box and one beside it, with the ground's layer first left out of
 * the ignore mask and then put in it.
 */
namespace OstraEngine.Desktop.Tests;

public sealed class ProjectorPixelTests(GlDisplay display) : GlSceneTest(display)
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_projector_paints_the_ground_inside_its_box_unless_the_ground_is_on_an_ignored_layer(bool ignored)
    {
        var ground = Square("Ground", 6f, 20f, Unlit(new Color(0.5f, 0.5f, 0.5f, 1f)));
        ground.Transform.Position = new Vector3(0f, -1f, 6f);
        ground.Transform.Rotation = Quaternion.Euler(90f, 0f, 0f);
        ground.SceneObject.Layer = 8;
        var projector = new SceneObject("Ring").AddComponent<Projector>();
        projector.Transform.Position = new Vector3(0f, 2f, 6f);
        projector.Transform.Rotation = Quaternion.Euler(90f, 0f, 0f);
        projector.Orthographic = true;
        projector.OrthographicSize = 1f;
        projector.FarClipPlane = 10f;
        // IgnoreLayers is a bit mask, so 1 << 8 names the ground's layer 8, while 1 << 9 names a
        // layer the ground is not on.
        projector.IgnoreLayers = ignored ? 1 << 8 : 1 << 9;
        projector.Material = new Material(Shader.Find("Ostra/Projector"))
        {
            MainTexture = Texture2D.Solid(new Color32(0, 255, 0, 255), "green"),
        };

        var frame = Frame();
        SaveShot(frame, $"projector-{ignored}.png");

        var under = AtWorld(frame, new Vector3(0f, -1f, 6f));
        var outside = AtWorld(frame, new Vector3(2f, -1f, 6f));
        // The ground's 0.5 grey reads back as 128, and the green replaces it outright instead of
        // mixing with it.
        Assert.Equal(ignored ? (128, 128, 128) : (0, 255, 0), (under.R, under.G, under.B));
        Assert.Equal((128, 128, 128), (outside.R, outside.G, outside.B));
    }
}
