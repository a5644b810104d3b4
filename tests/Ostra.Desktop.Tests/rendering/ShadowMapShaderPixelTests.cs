/*
 * Loads the projected-shadow shader from the sample's content folder and checks how far it darkens
 * a grey ground. A disabled camera supplies the shadow matrix, a texture filled by a blit stands
 * for what that camera saw, and a projector on the same object paints the result. One point inside
 * the box and one outside are then compared.
 */
namespace OstraEngine.Desktop.Tests;

/// <summary>The sample's projected-shadow shader, compiled and drawn as the client draws it.</summary>
public sealed class ShadowMapShaderPixelTests(GlDisplay display) : GlSceneTest(display)
{
    /// <summary>
    /// Walks up from the test's output folder to the one holding Tessel.slnx and reads the shader
    /// below it. When no parent has that file, folder ends as null and the next use throws.
    /// </summary>
    private static Shader ContentShader(string file)
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder != null && !File.Exists(Path.Combine(folder.FullName, "Tessel.slnx")))
            folder = folder.Parent;
        var source = File.ReadAllText(Path.Combine(folder!.FullName, "sample", "content", "bundles", "shaders", file));
        return new Shader(Shader.DeclaredName(source, file), source);
    }

    [Theory]
    [InlineData(0.5f, 64)]
    [InlineData(0f, 128)]
    public void The_ground_darkens_by_the_strength_where_the_shadow_camera_saw_a_caster(float strength, int under)
    {
        var shader = ContentShader("ShadowMap.glsl");
        Assert.Equal("Projector/ShadowMap", shader.Name);
        var ground = Square("Ground", 6f, 20f, Unlit(new Color(0.5f, 0.5f, 0.5f, 1f)));
        ground.Transform.Position = new Vector3(0f, -1f, 6f);
        ground.Transform.Rotation = Quaternion.Euler(90f, 0f, 0f);
        var shadowCamera = new SceneObject("ShadowCamera").AddComponent<Camera>();
        // Only this camera's pose and matrices are needed, so it is kept from drawing.
        shadowCamera.Enabled = false;
        shadowCamera.Transform.Position = new Vector3(0f, 2f, 6f);
        shadowCamera.Transform.Rotation = Quaternion.Euler(90f, 0f, 0f);
        shadowCamera.Orthographic = true;
        shadowCamera.OrthographicSize = 1f;
        shadowCamera.FarClipPlane = 10f;
        var coverage = new RenderTexture(16, 16, 0);
        // Covers the whole texture, so that every point in the box counts as under a caster.
        Graphics.Blit(Texture2D.Solid(new Color32(0, 0, 0, 255), "caster"), coverage);
        var material = new Material(shader);
        material.SetTexture("_ShadowTex", coverage);
        material.SetFloat("_Strength", strength);
        // The matrix is computed here once, so the camera's pose and size must be set before this
        // line.
        material.SetMatrix("ShadowMatrix", shadowCamera.ProjectionMatrix * shadowCamera.WorldToCameraMatrix);
        var projector = shadowCamera.SceneObject.AddComponent<Projector>();
        projector.Orthographic = true;
        projector.OrthographicSize = 1f;
        projector.FarClipPlane = 10f;
        projector.Material = material;

        var frame = Frame();
        SaveShot(frame, $"shadowmap-{strength}.png");

        Assert.False(shader.Failed);
        var shaded = AtWorld(frame, new Vector3(0f, -1f, 6f));
        var outside = AtWorld(frame, new Vector3(2.5f, -1f, 6f));
        // Half strength leaves half of 128, which is 64, and zero strength leaves 128.
        Assert.InRange(shaded.G, under - 2, under + 2);
        Assert.Equal((128, 128, 128), (outside.R, outside.G, outside.B));
    }
}
