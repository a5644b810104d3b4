using OstraEngine;
using Tessel.Asset;
using Tessel.Tween;

namespace Tessel.UGUI;

/// <summary>
/// The framework's raw-image widget: it shows a whole texture loaded by asset path (the last request wins), emulates the
/// tiled and filled image types through its UV rectangle, and draws nothing without a texture.
/// </summary>
public class UITexture : RawImage, ITweenable
{
    /// <summary>The one completion handler of every widget's load; the parameter is the widget that asked.</summary>
    public static readonly DelegateObjectLoaded OnTextureLoaded = static (path, loaded, param) =>
    {
        // A load that ends after its widget was destroyed, or for a path that was replaced since, is dropped.
        if (param is not UITexture widget || !widget || !string.Equals(path, widget.m_TexPath, StringComparison.Ordinal))
            return;
        widget.SetOverrideTex(loaded as Texture);
        if (widget.m_OverrideTex is null)
            LogMgr.W("Load <Texture> Fail! path = \"{0}\"", path);
    };

    public string? m_TexPath;
    private Texture? m_OverrideTex;
    public Image.ImageType m_Type;

    public string? texPath => m_TexPath;

    /// <summary>The texture drawn: the loaded one, else the raw image's own.</summary>
    public Texture? mainTexture => m_OverrideTex is { IsDestroyed: false } loaded ? loaded : Texture is { IsDestroyed: false } own ? own : null;

    /// <summary>Applied to the UV rectangle at the next change of the rect's size.</summary>
    public Image.ImageType type
    {
        get => m_Type;
        set => m_Type = value;
    }

    public bool grayscale
    {
        get => ReferenceEquals(Material, UGUITools.ToggleGrayscale(Material, true));
        set => Material = UGUITools.ToggleGrayscale(Material, value)!;
    }

    public override Texture MainTexture => mainTexture ?? base.MainTexture;

    /// <summary>A texture of an already open bundle, or null.</summary>
    public static Texture? LoadTexture(string? path, bool warnIfMissing) =>
        string.IsNullOrEmpty(path) ? null : AssetsMgr.A?.Load(typeof(Texture), path, warnIfMissing) as Texture;

    public void SetTexture(string? path)
    {
        m_TexPath = path;
        InitTexture();
    }

    /// <summary>Shows the texture of the current path: at once when its bundle is open, else once it has loaded.</summary>
    public void InitTexture()
    {
        if (string.IsNullOrEmpty(m_TexPath))
        {
            SetOverrideTex(null);
            return;
        }
        if (LoadTexture(m_TexPath, false) is { } found)
            OnTextureLoaded(m_TexPath, found, this);
        else
            AssetsMgr.A?.LoadAsync(typeof(Texture), m_TexPath, LoadMethod.Cache, OnTextureLoaded, this);
    }

    public void ResetTexture()
    {
        if (string.IsNullOrEmpty(m_TexPath))
            SetOverrideTex(null);
        else if (m_OverrideTex is null)
            InitTexture();
    }

    public void SetOverrideTex(Texture? texture)
    {
        if (ReferenceEquals(texture, m_OverrideTex))
            return;
        m_OverrideTex = texture;
        SetVerticesDirty();
        SetMaterialDirty();
    }

    /// <summary>Applies the emulated image type to the UV rectangle, for the texture's size in pixels.</summary>
    public void ImageTypeChanged()
    {
        if (mainTexture is not { } texture)
            return;
        var rect = RectTransform;
        var size = rect.Rect.Size;
        switch (m_Type)
        {
            case Image.ImageType.Simple:
                break;
            case Image.ImageType.Tiled:
                UvRect = new Rect(UvRect.X, UvRect.Y, size.X / texture.Width, size.Y / texture.Height);
                break;
            case Image.ImageType.Filled:
                var w = MathF.Min(1f, size.X / texture.Width);
                var h = MathF.Min(1f, size.Y / texture.Height);
                UvRect = new Rect(AlignedStart(rect.Pivot.X, w), AlignedStart(rect.Pivot.Y, h), w, h);
                break;
            default:
                LogMgr.W("{0} is not support for UITexture.", m_Type);
                break;
        }
    }

    public Vector2 GetUVOffset() => UvRect.Position;

    public void SetUVOffset(Vector2 offset) => UvRect = new Rect(offset.X, offset.Y, UvRect.Width, UvRect.Height);

    public TqTweener? Tween(object? from, object? to, float duration)
    {
        switch (to)
        {
            case Color colorTo:
                var colorTween = TqTween.TweenColor(this, colorTo, duration).SetTag(this);
                return from is Color colorFrom ? colorTween.StartFrom(colorFrom) : colorTween;
            case float alphaTo:
                if (from is float alphaFrom)
                {
                    var start = Color;
                    start.A = alphaFrom;
                    Color = start;
                    return TqTween.TweenAlpha(this, alphaTo, duration).SetTag(this).StartFrom(Color);
                }
                return TqTween.TweenAlpha(this, alphaTo, duration).SetTag(this);
            case Vector2 offsetTo:
                var offsetTween = TqTween.Tween(this, GetUVOffset, SetUVOffset, offsetTo, duration).SetTag(this);
                return from is Vector2 offsetFrom ? offsetTween.StartFrom(offsetFrom) : offsetTween;
            default:
                return null;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        Enabled = true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ResetTexture();
    }

    public override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        ImageTypeChanged();
    }

    public override void OnCanvasHierarchyChanged()
    {
        if (IsActiveAndEnabled && Canvas is { Enabled: true })
            ResetTexture();
        base.OnCanvasHierarchyChanged();
    }

    protected override void OnPopulateMesh(VertexHelper mesh)
    {
        if (mainTexture is null)
        {
            mesh.Clear();
            return;
        }
        base.OnPopulateMesh(mesh);
    }

    private static float AlignedStart(float pivot, float size) => pivot > 0.5f ? 1f - size : pivot == 0.5f ? (1f - size) / 2f : 0f;
}

/// <summary>A raw image that, while enabled, grabs the main camera's next frame once and shows it.</summary>
public class UIScreenshot : RawImage
{
    private Texture2D? m_Capture;
    private Action<Camera>? m_OnRendered;

    protected override void OnEnable()
    {
        base.OnEnable();
        Color = new Color(0f, 0f, 0f, 0f);
        Camera.AnyRendered += m_OnRendered ??= UIPostRender;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (m_OnRendered is not null)
            Camera.AnyRendered -= m_OnRendered;
        // Only a capture of its own is destroyed; a texture that came with the template stays.
        if (m_Capture is { } capture)
        {
            if (ReferenceEquals(Texture, capture))
                Texture = null;
            Destroy(capture);
            m_Capture = null;
        }
    }

    protected void UIPostRender(Camera camera)
    {
        if (!this || !camera.CompareTag("MainCamera"))
            return;
        if (m_OnRendered is not null)
            Camera.AnyRendered -= m_OnRendered;
        var width = camera.PixelWidth;
        var height = camera.PixelHeight;
        if (width <= 0 || height <= 0)
            return;
        var capture = new Texture2D(width, height) { Name = "UIScreenshot" };
        if (camera.TargetTexture is { } target)
        {
            capture.ReadPixels(target);
        }
        else
        {
            // A camera that draws to the window is drawn once more into a texture that can be read back.
            var into = Graphics.GetTemporary(width, height);
            camera.TargetTexture = into;
            try
            {
                camera.Render();
            }
            finally
            {
                camera.TargetTexture = null;
            }
            capture.ReadPixels(into);
            Graphics.ReleaseTemporary(into);
        }
        capture.Apply();
        m_Capture = capture;
        Texture = capture;
        Color = Color.White;
    }
}
