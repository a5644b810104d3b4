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
    // Textures given back, with the frame they were given back in, and textures lent out and not given back yet.
    private static readonly List<PooledTexture> free = [];
    private static readonly List<RenderTexture> lent = [];
    private static Mesh? quad;
    private static Material? copy;
    private static readonly MaterialPropertyBlock blitBlock = new();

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
        // The device reads the block while it draws, so one block serves every copy.
        var block = blitBlock;
        block.Clear();
        block.SetTexture(Material.MainTexId, source);
        graphics.SetView(RenderView.Passthrough);
        graphics.Draw(new DrawCall(Quad(), 0, material ?? copy, block, Matrix4x4.Identity, []));
        block.Clear();
        destination?.MarkDrawn();
    }

    /// <summary>
    /// A render texture of this size and anti-aliasing from the pool, or a new one; give it back with
    /// <see cref="ReleaseTemporary"/>. Textures given back and not asked for again within
    /// <see cref="UnusedFramesKept"/> frames are destroyed, so sizes no longer asked for (an old window size) do not
    /// keep their device memory.
    /// </summary>
    public static RenderTexture GetTemporary(int width, int height, int antiAliasing = 1)
    {
        antiAliasing = Math.Max(1, antiAliasing);
        ReleaseUnused();
        for (var i = 0; i < free.Count; i++)
        {
            var texture = free[i].Texture;
            if (texture.Width == width && texture.Height == height && texture.AntiAliasing == antiAliasing)
            {
                free.RemoveAt(i);
                lent.Add(texture);
                return texture;
            }
        }
        var made = new RenderTexture(width, height) { Name = "Temporary", AntiAliasing = antiAliasing };
        lent.Add(made);
        return made;
    }

    /// <summary>
    /// Gives a texture back to the pool for a later <see cref="GetTemporary"/>. Giving one back twice, or one that was
    /// destroyed, does nothing.
    /// </summary>
    public static void ReleaseTemporary(RenderTexture texture)
    {
        if (!texture || IsFree(texture))
            return;
        lent.Remove(texture);
        free.Add(new PooledTexture(texture, Time.FrameCount));
    }

    /// <summary>Frames a texture given back stays in the pool without being asked for before it is destroyed.</summary>
    public const int UnusedFramesKept = 15;

    /// <summary>Textures waiting in the pool.</summary>
    internal static int FreeCount => free.Count;

    /// <summary>Destroys the textures given back that were not asked for within <see cref="UnusedFramesKept"/> frames.</summary>
    internal static void ReleaseUnused()
    {
        var now = Time.FrameCount;
        for (var i = free.Count - 1; i >= 0; i--)
        {
            var (texture, since) = free[i];
            if (texture && now - since <= UnusedFramesKept)
                continue;
            free.RemoveAt(i);
            if (texture)
                Lifecycle.DestroyNow(texture);
        }
        // A lent texture its borrower destroyed is not coming back.
        for (var i = lent.Count - 1; i >= 0; i--)
        {
            if (!lent[i])
                lent.RemoveAt(i);
        }
    }

    /// <summary>
    /// Destroys every texture the pool made or holds, lent ones too, and the copy's quad and material, with what the
    /// device keeps for them.
    /// </summary>
    internal static void Reset()
    {
        foreach (var (texture, _) in free)
        {
            if (texture)
                Lifecycle.DestroyNow(texture);
        }
        foreach (var texture in lent)
        {
            if (texture)
                Lifecycle.DestroyNow(texture);
        }
        free.Clear();
        lent.Clear();
        if (quad)
            Lifecycle.DestroyNow(quad);
        if (copy)
            Lifecycle.DestroyNow(copy);
        quad = null;
        copy = null;
        ScreenViewport = null;
    }

    private static bool IsFree(RenderTexture texture)
    {
        for (var i = 0; i < free.Count; i++)
        {
            if (ReferenceEquals(free[i].Texture, texture))
                return true;
        }
        return false;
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

    private readonly record struct PooledTexture(RenderTexture Texture, int Since);
}
