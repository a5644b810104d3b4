using Silk.NET.OpenGL;

namespace OstraEngine.Desktop;

/// <summary>A texture on the device; a render texture also has the framebuffer that draws into it.</summary>
internal sealed class GlTexture
{
    public uint Id;
    public int Version = -1;
    public uint Framebuffer;
    public uint DepthBuffer;
    public int Width;
    public int Height;
}

/// <summary>Uploads textures when they change and makes the framebuffers of render textures.</summary>
internal sealed unsafe class GlTextures(GL gl)
{
    private uint white;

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

    /// <summary>The framebuffer that draws into <paramref name="texture"/>.</summary>
    public uint FramebufferOf(RenderTexture texture) => Prepare(texture).Framebuffer;

    public void Release(Texture texture)
    {
        if (texture.DeviceData is not GlTexture device)
            return;
        gl.DeleteTexture(device.Id);
        if (device.Framebuffer != 0)
            gl.DeleteFramebuffer(device.Framebuffer);
        if (device.DepthBuffer != 0)
            gl.DeleteRenderbuffer(device.DepthBuffer);
        texture.DeviceData = null;
    }

    private GlTexture Prepare(Texture texture)
    {
        if (texture.DeviceData is GlTexture known && (texture is not RenderTexture || (known.Width == texture.Width && known.Height == texture.Height)))
            return known;
        Release(texture);
        var device = new GlTexture { Id = gl.GenTexture(), Width = texture.Width, Height = texture.Height };
        texture.DeviceData = device;
        if (texture is RenderTexture target)
            MakeFramebuffer(target, device);
        return device;
    }

    private void MakeFramebuffer(RenderTexture texture, GlTexture device)
    {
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
