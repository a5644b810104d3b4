using Silk.NET.OpenGL;

namespace OstraEngine.Desktop;

/// <summary>A texture on the device; a render texture also has the framebuffer that draws into it.</summary>
internal sealed class GlTexture(GlTextures owner)
{
    /// <summary>The device that made the objects below, and the only one that may delete them.</summary>
    public readonly GlTextures Owner = owner;
    public uint Id;
    public int Version = -1;
    public uint Framebuffer;
    public uint DepthBuffer;
    public int Width;
    public int Height;

    /// <summary>Samples of the multisampled buffers drawn into in place of the texture: 1 when there are none.</summary>
    public int Samples = 1;
    public uint SampledFramebuffer;
    public uint SampledColor;
    public uint SampledDepth;

    /// <summary>The multisampled buffers hold drawing that the texture does not have yet.</summary>
    public bool Unresolved;
}

/// <summary>
/// Uploads textures when they change and makes the framebuffers of render textures. A render texture with anti-aliasing
/// is drawn into multisampled buffers, which are resolved into the texture before anything samples or reads it.
/// The objects of a texture belong to the device that made them: it deletes them when the texture is destroyed or
/// changes size, once, and leaves alone those of another device (whose context took them when it closed).
/// </summary>
internal sealed unsafe class GlTextures(GL gl)
{
    private uint white;
    private int maxSamples;

    /// <summary>Engine textures that have objects on this device now.</summary>
    public int LiveCount { get; private set; }

    /// <summary>What a sampler reads when nothing was set for it.</summary>
    public uint White
    {
        get
        {
            if (white == 0)
            {
                white = gl.GenTexture();
                gl.BindTexture(TextureTarget.Texture2D, white);
                uint pixel = 0xFFFFFFFF;
                gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, 1, 1, 0, PixelFormat.Rgba, PixelType.UnsignedByte, &pixel);
                SetSampling(FilterMode.Point, TextureWrapMode.Clamp);
            }
            return white;
        }
    }

    public uint Bind(Texture texture)
    {
        var device = Prepare(texture);
        if (device.Unresolved)
            Resolve(device);
        gl.BindTexture(TextureTarget.Texture2D, device.Id);
        if (texture is Texture2D image && device.Version != texture.Version)
        {
            fixed (Color32* pixels = image.PixelSpan)
                gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)image.Width, (uint)image.Height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, pixels);
            device.Version = texture.Version;
        }
        SetSampling(texture.FilterMode, texture.WrapMode);
        return device.Id;
    }

    /// <summary>The framebuffer that draws into <paramref name="texture"/>: the multisampled one when it has anti-aliasing.</summary>
    public uint DrawFramebufferOf(RenderTexture texture, out GlTexture device)
    {
        device = Prepare(texture);
        if (device.SampledFramebuffer == 0)
            return device.Framebuffer;
        device.Unresolved = true;
        return device.SampledFramebuffer;
    }

    /// <summary>The framebuffer that holds the texture's own pixels, resolved first.</summary>
    public uint ReadFramebufferOf(RenderTexture texture)
    {
        var device = Prepare(texture);
        if (device.Unresolved)
            Resolve(device);
        return device.Framebuffer;
    }

    /// <summary>Averages the samples of the multisampled buffers into the texture; the bound framebuffers stay bound.</summary>
    public void Resolve(GlTexture device)
    {
        device.Unresolved = false;
        if (device.SampledFramebuffer == 0)
            return;
        gl.GetInteger(GetPName.DrawFramebufferBinding, out var drawing);
        gl.GetInteger(GetPName.ReadFramebufferBinding, out var reading);
        gl.Disable(EnableCap.ScissorTest);
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, device.SampledFramebuffer);
        gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, device.Framebuffer);
        gl.BlitFramebuffer(0, 0, device.Width, device.Height, 0, 0, device.Width, device.Height, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, (uint)reading);
        gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, (uint)drawing);
    }

    public void Release(Texture texture)
    {
        if (texture.DeviceData is not GlTexture device)
            return;
        texture.DeviceData = null;
        if (device.Owner != this)
            return;
        LiveCount--;
        gl.DeleteTexture(device.Id);
        if (device.Framebuffer != 0)
            gl.DeleteFramebuffer(device.Framebuffer);
        if (device.DepthBuffer != 0)
            gl.DeleteRenderbuffer(device.DepthBuffer);
        if (device.SampledFramebuffer != 0)
        {
            gl.DeleteFramebuffer(device.SampledFramebuffer);
            gl.DeleteRenderbuffer(device.SampledColor);
            if (device.SampledDepth != 0)
                gl.DeleteRenderbuffer(device.SampledDepth);
            (device.SampledFramebuffer, device.Unresolved) = (0, false);
        }
        (device.Id, device.Framebuffer, device.DepthBuffer) = (0, 0, 0);
    }

    private GlTexture Prepare(Texture texture)
    {
        if (texture.DeviceData is GlTexture known && known.Owner == this && (texture is not RenderTexture target0
            || (known.Width == texture.Width && known.Height == texture.Height && known.Samples == SamplesOf(target0))))
            return known;
        Release(texture);
        var device = new GlTexture(this) { Id = gl.GenTexture(), Width = texture.Width, Height = texture.Height };
        texture.DeviceData = device;
        LiveCount++;
        if (texture is RenderTexture target)
            MakeFramebuffer(target, device);
        return device;
    }

    private void MakeFramebuffer(RenderTexture texture, GlTexture device)
    {
        if (texture.HoldsDepthOnly)
        {
            MakeDepthFramebuffer(texture, device);
            return;
        }
        gl.BindTexture(TextureTarget.Texture2D, device.Id);
        gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)texture.Width, (uint)texture.Height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, null);
        SetSampling(texture.FilterMode, texture.WrapMode);
        device.Framebuffer = gl.GenFramebuffer();
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, device.Framebuffer);
        gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, device.Id, 0);
        if (texture.Depth > 0)
        {
            device.DepthBuffer = gl.GenRenderbuffer();
            gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, device.DepthBuffer);
            gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, InternalFormat.Depth24Stencil8, (uint)texture.Width, (uint)texture.Height);
            gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthStencilAttachment, RenderbufferTarget.Renderbuffer, device.DepthBuffer);
        }
        var status = gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        if (status != GLEnum.FramebufferComplete)
            Log.Error($"Render texture \"{texture.Name}\" ({texture.Width}x{texture.Height}) cannot be drawn into: {status}.");
        device.Samples = SamplesOf(texture);
        if (device.Samples > 1)
            MakeSampledFramebuffer(texture, device);
    }

    // The texture itself is the depth buffer, and the framebuffer draws and reads no colour.
    private void MakeDepthFramebuffer(RenderTexture texture, GlTexture device)
    {
        gl.BindTexture(TextureTarget.Texture2D, device.Id);
        gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.DepthComponent24, (uint)texture.Width, (uint)texture.Height, 0, PixelFormat.DepthComponent, PixelType.UnsignedInt, null);
        SetSampling(texture.FilterMode, texture.WrapMode);
        device.Framebuffer = gl.GenFramebuffer();
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, device.Framebuffer);
        gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthAttachment, TextureTarget.Texture2D, device.Id, 0);
        gl.DrawBuffer(DrawBufferMode.None);
        gl.ReadBuffer(ReadBufferMode.None);
        var status = gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        if (status != GLEnum.FramebufferComplete)
            Log.Error($"Depth texture \"{texture.Name}\" ({texture.Width}x{texture.Height}) cannot be drawn into: {status}.");
        device.Samples = 1;
    }

    // The driver's limit caps the samples asked for; 1 or less is none, and so is a depth texture's.
    private int SamplesOf(RenderTexture texture)
    {
        if (texture.AntiAliasing <= 1 || texture.HoldsDepthOnly)
            return 1;
        if (maxSamples == 0)
        {
            gl.GetInteger((GetPName)GLEnum.MaxSamples, out maxSamples);
            maxSamples = Math.Max(1, maxSamples);
        }
        return Math.Min(texture.AntiAliasing, maxSamples);
    }

    private void MakeSampledFramebuffer(RenderTexture texture, GlTexture device)
    {
        var (width, height, samples) = ((uint)texture.Width, (uint)texture.Height, (uint)device.Samples);
        device.SampledFramebuffer = gl.GenFramebuffer();
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, device.SampledFramebuffer);
        device.SampledColor = gl.GenRenderbuffer();
        gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, device.SampledColor);
        gl.RenderbufferStorageMultisample(RenderbufferTarget.Renderbuffer, samples, InternalFormat.Rgba8, width, height);
        gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, RenderbufferTarget.Renderbuffer, device.SampledColor);
        if (texture.Depth > 0)
        {
            device.SampledDepth = gl.GenRenderbuffer();
            gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, device.SampledDepth);
            gl.RenderbufferStorageMultisample(RenderbufferTarget.Renderbuffer, samples, InternalFormat.Depth24Stencil8, width, height);
            gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthStencilAttachment, RenderbufferTarget.Renderbuffer, device.SampledDepth);
        }
        var status = gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        if (status == GLEnum.FramebufferComplete)
            return;
        // Without the multisampled buffers the texture is still drawn into, with one sample.
        Log.Warning($"Render texture \"{texture.Name}\" cannot be drawn with {samples} samples ({status}); it is drawn with one.");
        gl.DeleteFramebuffer(device.SampledFramebuffer);
        gl.DeleteRenderbuffer(device.SampledColor);
        if (device.SampledDepth != 0)
            gl.DeleteRenderbuffer(device.SampledDepth);
        (device.SampledFramebuffer, device.SampledColor, device.SampledDepth) = (0, 0, 0);
    }

    private void SetSampling(FilterMode filter, TextureWrapMode wrap)
    {
        var glFilter = filter == FilterMode.Point ? (int)GLEnum.Nearest : (int)GLEnum.Linear;
        var glWrap = wrap switch
        {
            TextureWrapMode.Clamp => (int)GLEnum.ClampToEdge,
            TextureWrapMode.Mirror => (int)GLEnum.MirroredRepeat,
            _ => (int)GLEnum.Repeat,
        };
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, glFilter);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, glFilter);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, glWrap);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, glWrap);
    }
}
