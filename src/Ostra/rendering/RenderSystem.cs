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
    private static readonly List<IImageEffect> effects = [];
    private static readonly List<IImageEffect> found = [];
    private static readonly MaterialPropertyBlock drawBlock = new();
    private static readonly int BakedLightId = Shader.PropertyToID("_BakedLight");
    private static readonly int LightmapId = Shader.PropertyToID("_Lightmap");
    private static readonly int LightmapScaleOffsetId = Shader.PropertyToID("_LightmapST");
    private static readonly int ProbeAmbientId = Shader.PropertyToID("_ProbeAmbient");

    public static void Install() => Engine.AddSystem(EnginePhase.Drawing, instance);

    /// <summary>Forgets the registered objects, the scene's lighting and the global shader values.</summary>
    public static void Reset()
    {
        RenderRegistry.Reset();
        RenderSettings.Reset();
        MainLightShadows.Reset();
        Graphics.Reset();
        LightmapSettings.Reset();
        Shader.Reset();
        drawList.Clear();
        visibilityChanges.Clear();
    }

    public void Update()
    {
        var graphics = EngineDevices.Current.Graphics;
        Graphics.ReleaseUnused();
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
        // The list first: a camera that draws nothing that receives shadows, such as one of the canvas, draws no map.
        drawList.Build(camera);
        if (MainLightShadows.Receives(drawList))
            MainLightShadows.Render(camera, graphics);
        var target = camera.TargetTexture;
        var area = ((int)pixels.X, (int)pixels.Y, (int)pixels.Width, (int)pixels.Height);
        FindEffects(camera);
        // With image effects the camera draws into a borrowed texture, as smooth as its target, which the effects then
        // carry to the target.
        var drawnInto = effects.Count > 0 ? Graphics.GetTemporary(area.Item3, area.Item4, target?.AntiAliasing ?? graphics.FrameSamples) : null;
        if (drawnInto is not null)
            graphics.SetTarget(drawnInto, 0, 0, drawnInto.Width, drawnInto.Height);
        else
            graphics.SetTarget(target, area.Item1, area.Item2, area.Item3, area.Item4);
        Clear(camera, graphics);
        graphics.SetView(ViewOf(camera));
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
            graphics.Draw(new DrawCall(item.Mesh, item.SubMesh, item.Material, BlockOf(item.Renderer), item.Model, drawList.BonesOf(item)));
        }
        if (!projected)
            Projector.DrawAll(drawList, graphics);
        drawList.Clear();
        if (drawnInto is not null)
            RunEffects(drawnInto, target, area);
        target?.MarkDrawn();
        camera.RaiseRendered();
    }

    /// <summary>
    /// Makes ready on the device what the enabled renderers of <paramref name="scene"/> draw, those out of every view
    /// included, so that a level's meshes, textures and programs go up while it loads and not when a camera or the
    /// turning light's shadow box first reaches them. Renderers enabled after <paramref name="enabledBefore"/> are
    /// made ready too, whatever their scene: those that the scene's objects or the load's handlers made in the active
    /// scene of an additive load. Combined meshes were prepared when they were made.
    /// </summary>
    internal static void Prepare(Scene scene, long enabledBefore)
    {
        var graphics = EngineDevices.Current.Graphics;
        var invisible = Layers.NameToLayer(Renderer.InvisibleLayer);
        var renderers = RenderRegistry.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var ofLoad = ReferenceEquals(renderer.SceneObject.Scene, scene) || renderer.EnabledNumber > enabledBefore;
            if (!ofLoad || renderer.Batch is not null || renderer.SceneObject.Layer == invisible)
                continue;
            Prepare(renderer, renderer.DrawnMesh, renderer.ModelMatrix, graphics);
        }
    }

    /// <summary>Prepares <paramref name="mesh"/> with each material of <paramref name="renderer"/>'s slots, as its draws would use them.</summary>
    internal static void Prepare(Renderer renderer, Mesh? mesh, Matrix4x4 model, IGraphicsDevice graphics)
    {
        if (mesh is not { IsDestroyed: false, VertexCount: > 0 })
            return;
        var block = BlockOf(renderer);
        var slots = Math.Min(mesh.SubMeshCount, renderer.MaterialCount);
        for (var subMesh = 0; subMesh < slots; subMesh++)
        {
            if (renderer.MaterialAt(subMesh) is { IsDestroyed: false } material && mesh.GetIndexCount(subMesh) > 0)
                graphics.Prepare(new DrawCall(mesh, subMesh, material, block, model, []));
        }
    }

    // A renderer that receives no shadows draws with the shadow strength at 0, and one lit by a light map or by probes
    // with its baked light, over its own block.
    private static MaterialPropertyBlock? BlockOf(Renderer renderer)
    {
        var own = renderer.Block;
        var lightmap = renderer.BakedLightmap;
        var probes = lightmap is null ? renderer.BlendedProbes : null;
        if (renderer.ReceiveShadows && lightmap is null && probes is null)
            return own;
        drawBlock.Clear();
        if (own is not null)
            drawBlock.Values.CopyFrom(own.Values);
        if (!renderer.ReceiveShadows)
            drawBlock.SetFloat(MainLightShadows.StrengthId, 0f);
        if (lightmap is not null)
        {
            drawBlock.SetFloat(BakedLightId, 1f);
            drawBlock.SetTexture(LightmapId, lightmap);
            drawBlock.SetVector(LightmapScaleOffsetId, renderer.LightmapScaleOffset);
        }
        else if (probes is not null)
        {
            drawBlock.SetFloat(BakedLightId, 2f);
            drawBlock.SetColor(ProbeAmbientId, probes.Sample(renderer.Bounds.Center));
        }
        return drawBlock;
    }

    private static void FindEffects(Camera camera)
    {
        effects.Clear();
        camera.SceneObject.GetComponents(found);
        foreach (var effect in found)
        {
            if (effect is Behaviour { IsActiveAndEnabled: true })
                effects.Add(effect);
        }
        found.Clear();
    }

    private static void RunEffects(RenderTexture drawn, RenderTexture? target, (int X, int Y, int Width, int Height) area)
    {
        drawn.MarkDrawn();
        var source = drawn;
        Graphics.ScreenViewport = area;
        try
        {
            for (var i = 0; i < effects.Count; i++)
            {
                var last = i == effects.Count - 1;
                var destination = last ? target : Graphics.GetTemporary(drawn.Width, drawn.Height);
                try
                {
                    effects[i].OnRenderImage(source, destination);
                }
                catch (Exception e)
                {
                    Log.Exception(e, effects[i]);
                }
                Graphics.ReleaseTemporary(source);
                source = destination!;
            }
        }
        finally
        {
            Graphics.ScreenViewport = null;
            effects.Clear();
        }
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
