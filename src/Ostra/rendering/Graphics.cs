namespace OstraEngine;

/// <summary>
/// A camera's post-processing step: a behaviour on the camera's object that receives what the camera drew and writes
/// it on, usually through <see cref="Graphics.Blit"/>. Several run in component order, each one's destination the
/// next one's source; the last writes to the camera's target (null for the screen).
/// </summary>
public interface IImageEffect
{
    void OnRenderImage(RenderTexture source, RenderTexture? destination);
}

/// <summary>Drawing outside the cameras: copying textures through materials, and borrowed render textures.</summary>
public static class Graphics
{
    private static readonly List<RenderTexture> free = [];
    private static Mesh? quad;
    private static Material? copy;

    /// <summary>Where a blit to the screen lands, in pixels from the bottom left; the camera's rectangle during its effects.</summary>
    internal static (int X, int Y, int Width, int Height)? ScreenViewport { get; set; }

    /// <summary>
    /// Draws <paramref name="source"/> over the whole of <paramref name="destination"/> (the screen when null) through
    /// <paramref name="material"/>, which reads it as "_MainTex"; a plain copy without one. The material is not changed.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material = null)
    {
        var graphics = EngineDevices.Current.Graphics;
        if (destination is not null)
            graphics.SetTarget(destination, 0, 0, destination.Width, destination.Height);
        else if (ScreenViewport is { } area)
            graphics.SetTarget(null, area.X, area.Y, area.Width, area.Height);
        else
            graphics.SetTarget(null, 0, 0, Screen.Width, Screen.Height);
        // The copy covers everything, so no depth left from before may hide it.
        graphics.ClearTarget(false, true, default);
        copy ??= new Material(Shader.Find(BuiltinShaders.UnlitName)) { Name = "Blit" };
        var block = new MaterialPropertyBlock();
        block.SetTexture(Material.MainTexId, source);
        graphics.SetView(RenderView.Passthrough);
        graphics.Draw(new DrawCall(Quad(), 0, material ?? copy, block, Matrix4x4.Identity, []));
        destination?.MarkDrawn();
    }

    /// <summary>
    /// A render texture of this size and anti-aliasing from the pool, or a new one; give it back with
    /// <see cref="ReleaseTemporary"/>.
    /// </summary>
    public static RenderTexture GetTemporary(int width, int height, int antiAliasing = 1)
    {
        antiAliasing = Math.Max(1, antiAliasing);
        for (var i = 0; i < free.Count; i++)
        {
            if (free[i] is { } texture && texture && texture.Width == width && texture.Height == height && texture.AntiAliasing == antiAliasing)
            {
                free.RemoveAt(i);
                return texture;
            }
        }
        return new RenderTexture(width, height) { Name = "Temporary", AntiAliasing = antiAliasing };
    }

    public static void ReleaseTemporary(RenderTexture texture) => free.Add(texture);

    internal static void Reset()
    {
        free.Clear();
        quad = null;
        copy = null;
        ScreenViewport = null;
    }

    // Clip space, clockwise on the screen, texture row 0 at the bottom.
    private static Mesh Quad()
    {
        if (quad)
            return quad!;
        quad = new Mesh("Blit quad")
        {
            Vertices = [new(-1f, -1f, 0f), new(-1f, 1f, 0f), new(1f, 1f, 0f), new(1f, -1f, 0f)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        quad.Uv = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
        quad.RecalculateBounds();
        return quad;
    }
}
