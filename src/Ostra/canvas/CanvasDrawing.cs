namespace OstraEngine;

/// <summary>
/// Draws the root canvases through the graphics device after the cameras: camera and world canvases first, then the
/// overlay ones in screen pixels, each group by sorting order. Nothing is allocated for a canvas that did not change.
/// </summary>
internal static class CanvasDrawing
{
    private static readonly List<Canvas> ordered = [];

    public static void DrawAll(IGraphicsDevice graphics)
    {
        var draws = 0;
        OrderRoots();
        var overlayStarted = false;
        for (var i = 0; i < ordered.Count; i++)
        {
            var canvas = ordered[i];
            canvas.Batches.Refresh(canvas);
            if (canvas.Batches.Count == 0)
                continue;
            if (canvas.RenderMode == RenderMode.ScreenSpaceOverlay || canvas.EventCamera is null)
            {
                if (!overlayStarted)
                {
                    BeginOverlay(graphics);
                    overlayStarted = true;
                }
            }
            else
            {
                var camera = canvas.EventCamera;
                var pixels = camera.PixelRect;
                graphics.SetTarget(camera.TargetTexture, (int)pixels.X, (int)pixels.Y, (int)pixels.Width, (int)pixels.Height);
                graphics.SetView(RenderSystem.ViewOf(camera));
            }
            draws += Draw(canvas, graphics);
        }
        ordered.Clear();
        if (overlayStarted)
            graphics.SetTarget(null, 0, 0, Screen.Width, Screen.Height);
        CanvasRegistry.LastDrawCount = draws;
    }

    /// <summary>
    /// Walks the changed canvases before any camera draws, so that a particle renderer that joined one this frame is
    /// already left to it by the cameras.
    /// </summary>
    public static void RefreshAll()
    {
        var canvases = CanvasRegistry.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].IsRootCanvas)
                canvases[i].Batches.Refresh(canvases[i]);
        }
    }

    /// <summary>The view of overlay canvases: world units are screen pixels from the bottom left.</summary>
    public static RenderView OverlayView => new(Matrix4x4.Identity, Matrix4x4.Ortho(0f, Screen.Width, 0f, Screen.Height, -10000f, 10000f),
        Vector3.Zero, Vector3.Up, Color.Black, Color.White, Color.Clear, 0f, 0f);

    private static void BeginOverlay(IGraphicsDevice graphics)
    {
        graphics.SetTarget(null, 0, 0, Screen.Width, Screen.Height);
        graphics.ClearTarget(false, true, default);
        graphics.SetView(OverlayView);
    }

    private static int Draw(Canvas canvas, IGraphicsDevice graphics)
    {
        var model = canvas.Transform.LocalToWorldMatrix;
        var batches = canvas.Batches;
        for (var i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (batch.Particles is { } particles)
                DrawParticles(particles, graphics);
            else if (batch.Material)
                graphics.Draw(new DrawCall(batch.Mesh, 0, batch.Material, batch.Block, model, default));
        }
        return batches.Count;
    }

    // The renderer's own quads, already in world space, with its materials and block.
    private static void DrawParticles(ParticleSystemRenderer renderer, IGraphicsDevice graphics)
    {
        if (!renderer.IsActiveAndEnabled || renderer.DrawnMesh is not { IsDestroyed: false, VertexCount: > 0 } mesh)
            return;
        var slots = Math.Min(mesh.SubMeshCount, renderer.MaterialCount);
        for (var subMesh = 0; subMesh < slots; subMesh++)
        {
            if (renderer.MaterialAt(subMesh) is { IsDestroyed: false } material && mesh.GetIndexCount(subMesh) > 0)
                graphics.Draw(new DrawCall(mesh, subMesh, material, renderer.Block, renderer.ModelMatrix, default));
        }
    }

    // Camera and world canvases before overlay ones; by sorting order within each, stable.
    private static void OrderRoots()
    {
        var canvases = CanvasRegistry.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsRootCanvas)
                continue;
            var at = ordered.Count;
            while (at > 0 && Before(canvas, ordered[at - 1]))
                at--;
            ordered.Insert(at, canvas);
        }
    }

    private static bool Before(Canvas a, Canvas b)
    {
        var aOverlay = a.RenderMode == RenderMode.ScreenSpaceOverlay;
        var bOverlay = b.RenderMode == RenderMode.ScreenSpaceOverlay;
        if (aOverlay != bOverlay)
            return !aOverlay;
        return a.SortingOrder < b.SortingOrder;
    }
}
