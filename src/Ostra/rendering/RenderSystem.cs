namespace OstraEngine;

/// <summary>
/// Draws the frame: every enabled camera in the order of its depth, each into its target, then the visibility
/// callbacks of renderers that came into or went out of view. It joins the drawing phase when the first camera is enabled.
/// </summary>
internal sealed class RenderSystem : IEngineSystem
{
    private static readonly RenderSystem instance = new();
    private static readonly DrawList drawList = new();
    private static readonly List<Camera> ordered = [];
    private static readonly List<Renderer> visibilityChanges = [];

    public static void Install() => Engine.AddSystem(EnginePhase.Drawing, instance);

    /// <summary>Forgets the registered objects, the scene's lighting and the global shader values.</summary>
    public static void Reset()
    {
        RenderRegistry.Reset();
        RenderSettings.Reset();
        MainLightShadows.Reset();
        Shader.Reset();
        drawList.Clear();
        visibilityChanges.Clear();
    }

    public void Update()
    {
        var graphics = EngineDevices.Current.Graphics;
        OrderCameras();
        for (var i = 0; i < ordered.Count; i++)
            RenderCamera(ordered[i], graphics);
        ordered.Clear();
        graphics.SetTarget(null, 0, 0, Screen.Width, Screen.Height);
        RaiseVisibilityChanges();
    }

    public static void RenderCamera(Camera camera, IGraphicsDevice graphics)
    {
        var pixels = camera.PixelRect;
        if (pixels.Width <= 0 || pixels.Height <= 0)
            return;
        MainLightShadows.Render(camera, graphics);
        var target = camera.TargetTexture;
        graphics.SetTarget(target, (int)pixels.X, (int)pixels.Y, (int)pixels.Width, (int)pixels.Height);
        Clear(camera, graphics);
        // TODO: 3-D line and trail renderers, and image effects taking the camera's source and destination textures.
        graphics.SetView(ViewOf(camera));
        drawList.Build(camera);
        // Projectors fall on what the opaque queues drew, before anything transparent covers it.
        var projected = false;
        for (var i = 0; i < drawList.Count; i++)
        {
            ref readonly var item = ref drawList[i];
            if (item.Transparent && !projected)
            {
                Projector.DrawAll(drawList, graphics);
                projected = true;
            }
            graphics.Draw(new DrawCall(item.Mesh, item.SubMesh, item.Material, item.Renderer.Block, item.Model, drawList.BonesOf(item)));
        }
        if (!projected)
            Projector.DrawAll(drawList, graphics);
        drawList.Clear();
        target?.MarkDrawn();
        camera.RaiseRendered();
    }

    internal static void QueueVisibilityChange(Renderer renderer) => visibilityChanges.Add(renderer);

    internal static RenderView ViewOf(Camera camera)
    {
        var light = RenderSettings.MainLight;
        var toLight = light is null ? Vector3.Up : -light.Transform.Forward;
        var lightColor = light is null ? Color.Black : light.Color * light.Intensity;
        var fogOn = RenderSettings.Fog;
        return new RenderView(camera.WorldToCameraMatrix, camera.ProjectionMatrix, camera.Transform.Position, toLight, lightColor,
            RenderSettings.AmbientLight, RenderSettings.FogColor, fogOn ? RenderSettings.FogStartDistance : 0f, fogOn ? RenderSettings.FogEndDistance : 0f);
    }

    private static void Clear(Camera camera, IGraphicsDevice graphics)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                graphics.ClearTarget(true, true, camera.BackgroundColor);
                break;
            case CameraClearFlags.Depth:
                graphics.ClearTarget(false, true, default);
                break;
        }
    }

    // Insertion sort: stable, in place, and the list is short.
    private static void OrderCameras()
    {
        ordered.Clear();
        var cameras = RenderRegistry.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            var at = ordered.Count;
            while (at > 0 && ordered[at - 1].Depth > camera.Depth)
                at--;
            ordered.Insert(at, camera);
        }
    }

    private static void RaiseVisibilityChanges()
    {
        var renderers = RenderRegistry.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            renderer.NoteVisibility(renderer.SeenThisFrame);
            renderer.SeenThisFrame = false;
        }
        for (var i = 0; i < visibilityChanges.Count; i++)
        {
            var renderer = visibilityChanges[i];
            if (renderer)
                renderer.RaiseVisibilityChange();
        }
        visibilityChanges.Clear();
    }
}
