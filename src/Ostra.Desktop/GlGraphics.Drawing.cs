/*
 * Draws the renderer's calls through OpenGL, into the multisampled frame or into a render texture.
 * SetTarget chooses where, SetView stores the camera, light and fog, and each Draw then picks a
 * program, sends its uniforms, sets blending, depth and culling, binds the mesh and issues the
 * triangles. Programs, meshes and textures come from three helpers that create their device
 * objects on demand. BindFrame makes the frame's buffer at the size BeginFrame stored, and
 * ResolveFrame copies it to the window at the end of the frame. OpenGL state persists between
 * calls, so the order of steps matters throughout.
 */
using Silk.NET.OpenGL;

namespace OstraEngine.Desktop;

// Targets, views and draws: the renderer's side of the device.
public sealed unsafe partial class GlGraphics
{
    /// <summary>
    /// Colour and depth buffers of the frame both use this count; attachments with different counts
    /// would make the framebuffer incomplete.
    /// </summary>
    private const int WindowSamples = 4;

    private readonly GlPrograms programs;
    private readonly GlMeshes meshes;
    private readonly GlTextures textures;
    /// <summary>
    /// Holds 16 floats per bone, reused by every skinned draw so that none of them allocates.
    /// </summary>
    private readonly float[] matrixScratch = new float[16 * SkinnedMeshRenderer.MaxBones];
    private RenderView view;
    /// <summary>
    /// The multisampled texture being drawn into, or null while drawing goes to the frame or to a
    /// texture without a multisampled buffer.
    /// </summary>
    private GlTexture? sampledTarget;
    private uint frameBuffer;
    private uint frameColor;
    private uint frameDepth;
    /// <summary>
    /// The size the buffers were made at, compared with the current width and height to notice a
    /// resize.
    /// </summary>
    private int frameWidth;
    private int frameHeight;

    public int FrameSamples => WindowSamples;

    /// <summary>
    /// A null target means the frame. The rectangle becomes both the viewport, which places the
    /// draws, and the scissor box, which ClearTarget alone switches on.
    /// </summary>
    public void SetTarget(RenderTexture? target, int x, int y, int width, int height)
    {
        // What was drawn into a multisampled texture reaches the texture when drawing moves elsewhere.
        if (sampledTarget is { } previous && previous.Unresolved)
            textures.Resolve(previous);
        // Forgotten before the new target is known, so that later draws into the frame do not mark
        // the old texture as unresolved.
        sampledTarget = null;
        if (target is null)
        {
            // The parameters hide the fields of the same name here, but BindFrame reads the
            // fields, so a view smaller than the window does not resize the frame.
            BindFrame();
        }
        else
        {
            Gl.BindFramebuffer(FramebufferTarget.Framebuffer, textures.DrawFramebufferOf(target, out var device));
            if (device.SampledFramebuffer != 0)
                sampledTarget = device;
        }
        Gl.Viewport(x, y, (uint)width, (uint)height);
        Gl.Scissor(x, y, (uint)width, (uint)height);
    }

    public void ClearTarget(bool clearColor, bool clearDepth, Color color)
    {
        // Stencil goes with depth, since the frame keeps both in one Depth24Stencil8 buffer.
        var mask = (clearColor ? ClearBufferMask.ColorBufferBit : 0) | (clearDepth ? ClearBufferMask.DepthBufferBit | ClearBufferMask.StencilBufferBit : 0);
        if (mask == 0)
            return;
        // A clear changes the samples just as a draw does, so the texture needs resolving
        // afterwards.
        MarkSampledTargetDrawn();
        // glClear ignores the viewport; only the scissor box keeps it inside the rectangle given
        // to SetTarget.
        Gl.Enable(EnableCap.ScissorTest);
        Gl.ColorMask(true, true, true, true);
        // glClear obeys the write masks, and a material without depth writes leaves this one off,
        // so without this line the depth would stay uncleared.
        Gl.DepthMask(true);
        Gl.ClearColor(color.R, color.G, color.B, color.A);
        Gl.Clear(mask);
        // Left on, the scissor test would also cut later draws and the blit in ResolveFrame.
        Gl.Disable(EnableCap.ScissorTest);
    }

    /// <summary>
    /// The view stays in force for every Draw until the next call replaces it.
    /// </summary>
    public void SetView(in RenderView view) => this.view = view;

    /// <summary>
    /// The program must be current before any uniform is set, because glUniform calls write to the
    /// program in use.
    /// </summary>
    public void Draw(in DrawCall call)
    {
        MarkSampledTargetDrawn();
        var material = call.Material;
        var program = programs.For(material);
        Gl.UseProgram(program.Id);
        SetViewValues(program, call.Model);
        SetBones(program, call.Bones);
        SetProperties(program, material, call.Block);
        SetState(material);
        var mesh = meshes.Bind(call.Mesh);
        var (offset, count) = mesh.SubMeshes[call.SubMesh];
        // The sub-mesh offset counts indices while OpenGL wants bytes into the bound index buffer:
        // an offset of 36 becomes 144. The vertex array bound by meshes.Bind already carries that
        // index buffer.
        Gl.DrawElements(PrimitiveType.Triangles, (uint)count, DrawElementsType.UnsignedInt, (void*)(offset * sizeof(int)));
    }

    /// <summary>
    /// Does the slow first-use work of a draw, compiling the program and uploading textures and
    /// mesh, without drawing anything.
    /// </summary>
    public void Prepare(in DrawCall call)
    {
        // Setting the properties binds, and so uploads, the textures the program samples; the values set are
        // harmless, since every draw sets them all again.
        var program = programs.For(call.Material);
        Gl.UseProgram(program.Id);
        SetProperties(program, call.Material, call.Block);
        _ = meshes.Bind(call.Mesh);
    }

    // Drawing after the target was read or sampled needs another resolve.
    private void MarkSampledTargetDrawn()
    {
        if (sampledTarget is not null)
            sampledTarget.Unresolved = true;
    }

    /// <summary>
    /// Fills the span with rows from the bottom up, as OpenGL delivers them; unlike ReadBackBuffer,
    /// nothing is flipped here.
    /// </summary>
    public void ReadTexture(RenderTexture texture, Span<Color32> into)
    {
        Gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, textures.ReadFramebufferOf(texture));
        Gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        // Straight into the caller's span when it holds the whole texture; through a copy only when it is shorter.
        var count = texture.Width * texture.Height;
        var pixels = into.Length >= count ? into : new Color32[count];
        fixed (Color32* data = pixels)
            Gl.ReadPixels(0, 0, (uint)texture.Width, (uint)texture.Height, PixelFormat.Rgba, PixelType.UnsignedByte, data);
        // A short span gets the first pixels only: for a 4 by 4 texture, a span of 10 receives the
        // two bottom rows and two pixels of the third.
        if (into.Length < count)
            pixels[..into.Length].CopyTo(into);
        Gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, 0);
    }

    /// <summary>
    /// Passes the resource to the helper that holds its device objects; other kinds of object are
    /// ignored.
    /// </summary>
    public void Release(EngineObject resource)
    {
        switch (resource)
        {
            case Mesh mesh:
                meshes.Release(mesh);
                break;
            case Texture texture:
                textures.Release(texture);
                break;
            case Shader shader:
                programs.Release(shader);
                break;
        }
    }

    /// <summary>
    /// Runs once from the constructor, after the helpers exist, because it also sets the mesh
    /// defaults.
    /// </summary>
    private void SetUpState()
    {
        Gl.Enable(EnableCap.DepthTest);
        // Equal depth passes, so the same surface can be drawn again over itself.
        Gl.DepthFunc(DepthFunction.Lequal);
        // Front faces are clockwise on the screen.
        Gl.FrontFace(FrontFaceDirection.CW);
        Gl.Enable(EnableCap.Multisample);
        meshes.SetDefaults();
    }

    /// <summary>
    /// Uniform values belong to one program, so the whole view is sent again at each draw. A
    /// location of -1, for a value the shader does not use, is ignored by OpenGL.
    /// </summary>
    private void SetViewValues(GlProgram program, Matrix4x4 model)
    {
        SetMatrix(program.Model, model);
        SetMatrix(program.View, view.View);
        SetMatrix(program.Projection, view.Projection);
        Gl.Uniform3(program.CameraPosition, view.CameraPosition.X, view.CameraPosition.Y, view.CameraPosition.Z);
        var light = view.LightDirection.Normalized;
        Gl.Uniform3(program.LightDirection, light.X, light.Y, light.Z);
        Gl.Uniform4(program.LightColor, view.LightColor.R, view.LightColor.G, view.LightColor.B, view.LightColor.A);
        Gl.Uniform4(program.Ambient, view.Ambient.R, view.Ambient.G, view.Ambient.B, view.Ambient.A);
        Gl.Uniform4(program.FogColor, view.FogColor.R, view.FogColor.G, view.FogColor.B, view.FogColor.A);
        Gl.Uniform2(program.FogRange, view.FogStart, view.FogEnd);
        Gl.Uniform1(program.Time, OstraEngine.Time.ScaledTime);
    }

    private void SetBones(GlProgram program, ReadOnlySpan<Matrix4x4> bones)
    {
        // Bones beyond MaxBones are dropped, which keeps the writes inside matrixScratch.
        var count = Math.Min(bones.Length, SkinnedMeshRenderer.MaxBones);
        // Sent even when zero, since the program would otherwise keep the bone count of the
        // previous skinned draw.
        Gl.Uniform1(program.BoneCount, count);
        if (count == 0 || program.Bones < 0)
            return;
        // Bone i fills floats 16i to 16i + 15, so bone 2 starts at 32.
        for (var i = 0; i < count; i++)
            WriteColumnMajor(bones[i], matrixScratch.AsSpan(i * 16, 16));
        fixed (float* data = matrixScratch)
            Gl.UniformMatrix4(program.Bones, (uint)count, false, data);
    }

    // Block over material over the global values over the shader's defaults; a sampler with nothing reads white.
    private void SetProperties(GlProgram program, Material material, MaterialPropertyBlock? block)
    {
        foreach (var (id, location, type, unit) in program.Properties)
        {
            var found = (block is not null && block.Values.TryGet(id, out var value))
                || material.Values.TryGet(id, out value)
                || Shader.Globals.TryGet(id, out value)
                || (material.Shader is { } shader && shader.Defaults.TryGetValue(id, out value));
            switch (type)
            {
                case UniformType.Sampler2D:
                    // The unit must be active before the bind, or the texture would land on
                    // another sampler's unit.
                    Gl.ActiveTexture(TextureUnit.Texture0 + unit);
                    if (found && value.Kind == ShaderPropertyKind.Texture && value.Texture is { } texture && texture)
                        textures.Bind(texture);
                    else
                        Gl.BindTexture(TextureTarget.Texture2D, textures.White);
                    // A sampler uniform takes the unit's number, not the texture's id.
                    Gl.Uniform1(location, unit);
                    break;
                case UniformType.Float:
                    Gl.Uniform1(location, found ? value.Float : 0f);
                    break;
                case UniformType.Int:
                case UniformType.Bool:
                    // Whole numbers and flags are stored as floats and cut toward zero here, so
                    // 2.9 is sent as 2.
                    Gl.Uniform1(location, found ? (int)value.Float : 0);
                    break;
                case UniformType.FloatVec2:
                    Gl.Uniform2(location, value.Vector.X, value.Vector.Y);
                    break;
                case UniformType.FloatVec3:
                    Gl.Uniform3(location, value.Vector.X, value.Vector.Y, value.Vector.Z);
                    break;
                case UniformType.FloatVec4:
                    Gl.Uniform4(location, value.Vector.X, value.Vector.Y, value.Vector.Z, value.Vector.W);
                    break;
                case UniformType.FloatMat4:
                    SetMatrix(location, found && value.Kind == ShaderPropertyKind.Matrix ? value.Matrix : Matrix4x4.Identity);
                    break;
            }
        }
        // Leaves unit 0 active, so later texture calls do not depend on how many samplers this
        // program had.
        Gl.ActiveTexture(TextureUnit.Texture0);
    }

    /// <summary>
    /// Sets every state it covers on each draw, so nothing carries over from the previous material.
    /// </summary>
    private void SetState(Material material)
    {
        var source = material.SourceBlend;
        var destination = material.DestinationBlend;
        // Source times one plus destination times zero is just the source, so blending can be off.
        if (source == BlendFactor.One && destination == BlendFactor.Zero)
        {
            Gl.Disable(EnableCap.Blend);
        }
        else
        {
            Gl.Enable(EnableCap.Blend);
            Gl.BlendFunc(ToGl(source), ToGl(destination));
        }
        Gl.DepthMask(material.DepthWrite);
        switch (material.Cull)
        {
            case CullMode.Off:
                Gl.Disable(EnableCap.CullFace);
                break;
            case CullMode.Front:
                Gl.Enable(EnableCap.CullFace);
                Gl.CullFace(TriangleFace.Front);
                break;
            default:
                Gl.Enable(EnableCap.CullFace);
                Gl.CullFace(TriangleFace.Back);
                break;
        }
    }

    /// <summary>
    /// One is covered by the last arm, together with any value not listed.
    /// </summary>
    private static BlendingFactor ToGl(BlendFactor factor) => factor switch
    {
        BlendFactor.Zero => BlendingFactor.Zero,
        BlendFactor.DstColor => BlendingFactor.DstColor,
        BlendFactor.SrcColor => BlendingFactor.SrcColor,
        BlendFactor.OneMinusDstColor => BlendingFactor.OneMinusDstColor,
        BlendFactor.SrcAlpha => BlendingFactor.SrcAlpha,
        BlendFactor.OneMinusSrcColor => BlendingFactor.OneMinusSrcColor,
        BlendFactor.DstAlpha => BlendingFactor.DstAlpha,
        BlendFactor.OneMinusDstAlpha => BlendingFactor.OneMinusDstAlpha,
        BlendFactor.SrcAlphaSaturate => BlendingFactor.SrcAlphaSaturate,
        BlendFactor.OneMinusSrcAlpha => BlendingFactor.OneMinusSrcAlpha,
        _ => BlendingFactor.One,
    };

    /// <summary>
    /// Returns early for a value the program does not use, saving the copy.
    /// </summary>
    private void SetMatrix(int location, Matrix4x4 matrix)
    {
        if (location < 0)
            return;
        Span<float> values = stackalloc float[16];
        WriteColumnMajor(matrix, values);
        fixed (float* data = values)
            Gl.UniformMatrix4(location, 1, false, data);
    }

    /// <summary>
    /// The upload passes false for transpose, so OpenGL reads columns: the matrix indexer must run
    /// down them, with m[4] at the top of the second.
    /// </summary>
    private static void WriteColumnMajor(Matrix4x4 m, Span<float> into)
    {
        for (var i = 0; i < 16; i++)
            into[i] = m[i];
    }

    /// <summary>Binds the multisampled buffer of the frame, made or remade at the frame's size.</summary>
    private void BindFrame()
    {
        if (frameBuffer == 0 || frameWidth != width || frameHeight != height)
            MakeFrame();
        Gl.BindFramebuffer(FramebufferTarget.Framebuffer, frameBuffer);
    }

    private void MakeFrame()
    {
        // Frees the buffers of the old size first; their ids are about to be overwritten.
        ReleaseFrame();
        (frameWidth, frameHeight) = (Math.Max(1, width), Math.Max(1, height));
        // The size is held to at least 1, because an attachment with a zero side makes the
        // framebuffer incomplete and would end in the exception below.
        frameBuffer = Gl.GenFramebuffer();
        Gl.BindFramebuffer(FramebufferTarget.Framebuffer, frameBuffer);
        frameColor = Gl.GenRenderbuffer();
        Gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, frameColor);
        Gl.RenderbufferStorageMultisample(RenderbufferTarget.Renderbuffer, WindowSamples, InternalFormat.Rgba8, (uint)frameWidth, (uint)frameHeight);
        Gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, RenderbufferTarget.Renderbuffer, frameColor);
        frameDepth = Gl.GenRenderbuffer();
        Gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, frameDepth);
        Gl.RenderbufferStorageMultisample(RenderbufferTarget.Renderbuffer, WindowSamples, InternalFormat.Depth24Stencil8, (uint)frameWidth, (uint)frameHeight);
        Gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthStencilAttachment, RenderbufferTarget.Renderbuffer, frameDepth);
        if (Gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer) != GLEnum.FramebufferComplete)
            throw new DeviceUnavailableException("the driver cannot draw into a multisampled frame");
    }

    /// <summary>
    /// Does nothing before the first frame was bound.
    /// </summary>
    private void ResolveFrame()
    {
        if (frameBuffer == 0)
            return;
        Gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, frameBuffer);
        Gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, 0);
        // Blending the samples into single pixels needs source and destination rectangles of equal
        // size. Only colour is copied; the window needs no depth.
        Gl.BlitFramebuffer(0, 0, frameWidth, frameHeight, 0, 0, frameWidth, frameHeight, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
        // Leaves the window bound for reading too, so that ReadBackBuffer sees the resolved
        // pixels.
        Gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
    }

    private void ReleaseFrame()
    {
        if (frameBuffer == 0)
            return;
        Gl.DeleteFramebuffer(frameBuffer);
        Gl.DeleteRenderbuffer(frameColor);
        Gl.DeleteRenderbuffer(frameDepth);
        // Zero marks the frame as absent for all the checks above, so a second release does
        // nothing.
        frameBuffer = 0;
    }
}
