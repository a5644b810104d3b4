/*
 * Turns shaders into linked OpenGL programs and keeps them for reuse. For looks a material's
 * keyword key up in a table stored on the shader itself, and on a miss Compile builds both stages,
 * links them and has Describe list the uniforms. That list is what GlGraphics walks at each draw
 * to send the material's values. A null result marks the shader as failed, and the fallback
 * program stands in for it. The calls need the window's OpenGL context to be current.
 */
using Silk.NET.OpenGL;

namespace OstraEngine.Desktop;

/// <summary>A linked program with the places of the engine's values and of the shader's own properties.</summary>
internal sealed class GlProgram
{
    public uint Id;
    /// <summary>
    /// Uniform locations, -1 where the linked program does not use the value.
    /// </summary>
    public int Model, View, Projection, CameraPosition, LightDirection, LightColor, Ambient, FogColor, FogRange, Time, Bones, BoneCount;

    /// <summary>The shader's own uniforms: property id, place, GL type, and for samplers the texture unit.</summary>
    public (int Id, int Location, UniformType Type, int Unit)[] Properties = [];
}

/// <summary>
/// Compiles shaders per keyword set, once each. A shader that fails to compile or link is logged with its name and
/// the driver's message, marked failed, and drawn with the fallback from then on.
/// </summary>
internal sealed class GlPrograms(GL gl) : IDisposable
{
    /// <summary>
    /// Ids of the linked programs not yet deleted, the fallback's included, so that Dispose can
    /// free them without knowing their shaders.
    /// </summary>
    private readonly List<uint> all = [];
    private Shader? fallbackShader;
    private GlProgram? fallback;

    /// <summary>
    /// Compiled at first use and kept apart from the shader's own variant table. If it fails there
    /// is nothing left to draw with, so it throws.
    /// </summary>
    public GlProgram Fallback
    {
        get
        {
            fallbackShader ??= Shader.Find(BuiltinShaders.FallbackName)!;
            return fallback ??= Compile(fallbackShader, "") ?? throw new InvalidOperationException("The fallback shader did not compile.");
        }
    }

    public GlProgram For(Material material)
    {
        var shader = material.Shader;
        // One failed variant sets Failed for the shader, so its other keyword sets use the
        // fallback from then on too.
        if (shader is null || shader.IsDestroyed || shader.Failed)
            return Fallback;
        var variants = shader.DeviceData as Dictionary<string, GlProgram?>;
        if (variants is null)
            shader.DeviceData = variants = new Dictionary<string, GlProgram?>(StringComparer.Ordinal);
        // Keys are compared by their exact text, so each different key gets its own program.
        var key = material.KeywordKey;
        if (!variants.TryGetValue(key, out var program))
        {
            program = Compile(shader, key);
            variants[key] = program;
            if (program is null)
                shader.Failed = true;
        }
        return program ?? Fallback;
    }

    /// <summary>
    /// Deletes the variants of one shader and takes them off the list, so that Dispose does not
    /// delete an id twice. Failed is left as it is.
    /// </summary>
    public void Release(Shader shader)
    {
        if (shader.DeviceData is not Dictionary<string, GlProgram?> variants)
            return;
        foreach (var program in variants.Values)
        {
            if (program is not null)
            {
                gl.DeleteProgram(program.Id);
                all.Remove(program.Id);
            }
        }
        // With the table gone, a later For starts a new one instead of returning deleted programs.
        shader.DeviceData = null;
    }

    public void Dispose()
    {
        foreach (var id in all)
            gl.DeleteProgram(id);
        all.Clear();
    }

    private GlProgram? Compile(Shader shader, string keywordKey)
    {
        // Each keyword becomes a line of its own: "A B" gives "#define A" and "#define B", and an
        // empty key gives none.
        var defines = string.Concat(keywordKey.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(k => $"#define {k}\n"));
        var vertex = CompileStage(shader, ShaderType.VertexShader, "VERTEX", defines);
        var fragment = CompileStage(shader, ShaderType.FragmentShader, "FRAGMENT", defines);
        // Both stages are compiled before this check, so errors in both reach the log at once.
        // Deleting shader 0, the mark of a failed stage, is ignored by OpenGL.
        if (vertex == 0 || fragment == 0)
        {
            gl.DeleteShader(vertex);
            gl.DeleteShader(fragment);
            return null;
        }
        var id = gl.CreateProgram();
        gl.AttachShader(id, vertex);
        gl.AttachShader(id, fragment);
        gl.LinkProgram(id);
        // The stages are still attached, so OpenGL only marks them now and frees them when the
        // program is deleted.
        gl.DeleteShader(vertex);
        gl.DeleteShader(fragment);
        gl.GetProgram(id, ProgramPropertyARB.LinkStatus, out var linked);
        if (linked == 0)
        {
            Log.Error($"Shader \"{shader.Name}\" did not link; drawing it with the fallback: {gl.GetProgramInfoLog(id).Trim()}");
            gl.DeleteProgram(id);
            return null;
        }
        // Only linked programs get here; a failed one was deleted above.
        all.Add(id);
        return Describe(id);
    }

    /// <summary>
    /// Both stages come from the same source text, which tells them apart by the VERTEX or FRAGMENT
    /// define. The version line comes first because GLSL demands it ahead of everything else.
    /// </summary>
    private uint CompileStage(Shader shader, ShaderType type, string stage, string defines)
    {
        var id = gl.CreateShader(type);
        // The #line keeps the driver's line numbers those of the shader's own file.
        gl.ShaderSource(id, $"#version 330 core\n#define {stage}\n{defines}{ShaderPrelude.Source}\n#line 1\n{shader.Source}");
        gl.CompileShader(id);
        gl.GetShader(id, ShaderParameterName.CompileStatus, out var compiled);
        if (compiled != 0)
            return id;
        Log.Error($"Shader \"{shader.Name}\" did not compile ({stage.ToLowerInvariant()}); drawing it with the fallback: {gl.GetShaderInfoLog(id).Trim()}");
        gl.DeleteShader(id);
        // OpenGL never gives a shader the id 0, so it can stand for failure.
        return 0;
    }

    private GlProgram Describe(uint id)
    {
        var program = new GlProgram
        {
            Id = id,
            Model = gl.GetUniformLocation(id, "ostra_Model"),
            View = gl.GetUniformLocation(id, "ostra_View"),
            Projection = gl.GetUniformLocation(id, "ostra_Projection"),
            CameraPosition = gl.GetUniformLocation(id, "ostra_CameraPosition"),
            LightDirection = gl.GetUniformLocation(id, "ostra_LightDirection"),
            LightColor = gl.GetUniformLocation(id, "ostra_LightColor"),
            Ambient = gl.GetUniformLocation(id, "ostra_Ambient"),
            FogColor = gl.GetUniformLocation(id, "ostra_FogColor"),
            FogRange = gl.GetUniformLocation(id, "ostra_FogRange"),
            Time = gl.GetUniformLocation(id, "ostra_Time"),
            Bones = gl.GetUniformLocation(id, "ostra_Bones"),
            BoneCount = gl.GetUniformLocation(id, "ostra_BoneCount"),
        };
        // Active uniforms are those the linked program uses; ones the driver removed are not
        // listed and cost nothing per draw.
        gl.GetProgram(id, ProgramPropertyARB.ActiveUniforms, out var count);
        var properties = new List<(int, int, UniformType, int)>();
        var unit = 0;
        for (uint i = 0; i < count; i++)
        {
            var name = gl.GetActiveUniform(id, i, out _, out UniformType type);
            // The engine's own values have their fields above and are sent by SetViewValues and
            // SetBones; gl_ names are built into GLSL.
            if (name.StartsWith("ostra_", StringComparison.Ordinal) || name.StartsWith("gl_", StringComparison.Ordinal))
                continue;
            var location = gl.GetUniformLocation(id, name);
            var isSampler = type == UniformType.Sampler2D;
            // Only samplers use up texture units: a sampler, a float and another sampler get 0, -1
            // and 1. The id from PropertyToID is the key by which SetProperties looks up values.
            properties.Add((Shader.PropertyToID(name), location, type, isSampler ? unit++ : -1));
        }
        program.Properties = [.. properties];
        return program;
    }
}
