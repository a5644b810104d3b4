namespace OstraEngine;

/// <summary>
/// The main directional light's shadow map: before a camera draws something that receives shadows, the casters in a box
/// along the light around the camera's view are drawn into a depth texture, and the lit shaders compare against it
/// through the global values
/// "_ShadowMap", "_ShadowMatrix" (world to map coordinates, 0 to 1), "_ShadowStrength" (0 when there are no shadows)
/// and "_ShadowSoftness" (how many map texels apart a soft shadow's samples lie; 0 for hard shadows).
/// </summary>
internal static class MainLightShadows
{
    public const int MapSize = 1024;

    /// <summary>How far in front of the camera shadows reach.</summary>
    public const float Distance = 40f;

    internal static readonly int MapId = Shader.PropertyToID("_ShadowMap");
    internal static readonly int MatrixId = Shader.PropertyToID("_ShadowMatrix");
    internal static readonly int StrengthId = Shader.PropertyToID("_ShadowStrength");
    internal static readonly int SoftnessId = Shader.PropertyToID("_ShadowSoftness");

    /// <summary>How far apart, in map texels, the samples of a soft shadow's edge lie.</summary>
    public const float SoftSpacing = 1.5f;

    private static readonly DrawList casters = new();
    private static RenderTexture? map;
    private static Material? casterMaterial;

    public static void Reset()
    {
        casters.Clear();
        if (map)
            map!.DestroyNow();
        map = null;
        casterMaterial = null;
    }

    /// <summary>
    /// True when <paramref name="drawn"/> holds something that samples the shadow map: a renderer that receives shadows
    /// drawn with a shader that reads "_ShadowMap". Only for such a camera is the map worth drawing.
    /// </summary>
    public static bool Receives(DrawList drawn)
    {
        for (var i = 0; i < drawn.Count; i++)
        {
            ref readonly var item = ref drawn[i];
            if (item.Renderer.ReceiveShadows && item.Material.Shader is { } shader && shader.HasProperty(MapId))
                return true;
        }
        return false;
    }

    /// <summary>Draws the shadow map for <paramref name="camera"/>, or turns shadows off when the main light casts none.</summary>
    public static void Render(Camera camera, IGraphicsDevice graphics)
    {
        var light = RenderSettings.MainLight;
        if (light is null || light.Shadows == LightShadows.None || light.Type != LightType.Directional || light.ShadowStrength <= 0f)
        {
            Shader.Globals.Set(StrengthId, new ShaderValue(0f));
            return;
        }
        var (view, projection) = LightMatrices(camera, light.Transform.Rotation);
        casters.BuildShadowCasters(projection * view, light.CullingMask);
        map ??= new RenderTexture(MapSize, MapSize) { Name = "Main Light Shadows", Format = RenderTextureFormat.Depth, FilterMode = FilterMode.Point };
        // Both sides cast: a single-sided sheet still throws a shadow when the light meets its back.
        if (casterMaterial is null)
        {
            casterMaterial = new Material(Shader.Find(BuiltinShaders.ShadowCasterName));
            casterMaterial.SetFloat(Material.CullId, (float)CullMode.Off);
        }
        graphics.SetTarget(map, 0, 0, MapSize, MapSize);
        graphics.ClearTarget(false, true, Color.White);
        graphics.SetView(new RenderView(view, projection, camera.Transform.Position, Vector3.Up, Color.Black, Color.Black, Color.Clear, 0f, 0f));
        for (var i = 0; i < casters.Count; i++)
        {
            ref readonly var item = ref casters[i];
            graphics.Draw(new DrawCall(item.Mesh, item.SubMesh, casterMaterial, null, item.Model, casters.BonesOf(item)));
        }
        casters.Clear();
        map.MarkDrawn();
        var toMap = Matrix4x4.Translate(new Vector3(0.5f, 0.5f, 0.5f)) * Matrix4x4.Scale(new Vector3(0.5f, 0.5f, 0.5f));
        Shader.Globals.Set(MapId, new ShaderValue(map));
        Shader.Globals.Set(MatrixId, new ShaderValue(toMap * projection * view));
        Shader.Globals.Set(StrengthId, new ShaderValue(light.ShadowStrength));
        Shader.Globals.Set(SoftnessId, new ShaderValue(light.Shadows == LightShadows.Soft ? SoftSpacing : 0f));
    }

    /// <summary>
    /// An orthographic box looking along the light, centred half the shadow distance in front of the camera, wide
    /// enough for that sphere, and reaching back far enough for casters behind it.
    /// </summary>
    internal static (Matrix4x4 View, Matrix4x4 Projection) LightMatrices(Camera camera, Quaternion lightRotation)
    {
        var reach = MathF.Min(Distance, camera.FarClipPlane);
        var centre = camera.Transform.Position + (camera.Transform.Forward * (reach * 0.5f));
        var radius = reach * 0.5f;
        var forward = lightRotation * Vector3.Forward;
        var eye = centre - (forward * (radius * 3f));
        var view = Matrix4x4.Scale(new Vector3(1f, 1f, -1f)) * Matrix4x4.InverseTRS(eye, lightRotation, Vector3.One);
        var projection = Matrix4x4.Ortho(-radius, radius, -radius, radius, 0f, radius * 4f);
        return (view, projection);
    }
}
