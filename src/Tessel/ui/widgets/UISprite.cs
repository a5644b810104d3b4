using OstraEngine;
using Tessel.Asset;
using Tessel.Tween;

namespace Tessel.UGUI;

/// <summary>
/// The framework's image widget: it shows one sprite of an atlas, named by a path of atlas name, "/", sprite name. Atlases
/// are taken from bundles that are already open and kept for the process; the widget never waits for a load. It draws
/// its override sprite only, and nothing without one.
/// </summary>
public class UISprite : Image, ITweenable, ITweenable<float>, ITweenable<Color>
{
    private static readonly Dictionary<string, SpriteAtlas> s_LoadedAtlas = new(StringComparer.Ordinal);

    private SpriteAtlas? m_Atlas;
    public string? m_AtlasName;
    public string? m_SpriteName;
    private PolygonCollider2D? m_Polygon;

    static UISprite() => StaticState.Register(typeof(UISprite), static () => s_LoadedAtlas.Clear());

    /// <summary>The atlases already taken from their bundles, by (redirected) atlas name.</summary>
    public static Dictionary<string, SpriteAtlas> LoadedAtlas => s_LoadedAtlas;

    /// <summary>Setting a new atlas shows its sprite of the current name; null leaves the shown sprite alone.</summary>
    public SpriteAtlas? atlas
    {
        get => m_Atlas;
        set
        {
            if (ReferenceEquals(m_Atlas, value))
                return;
            m_Atlas = value;
            if (value is not null)
                OverrideSprite = FindSprite(value, m_SpriteName);
        }
    }

    public string? atlasName
    {
        get => m_Atlas is { } held ? held.Name : m_AtlasName;
        set
        {
            m_AtlasName = value;
            atlas = LoadAtlas(value, this);
        }
    }

    public string? spriteName
    {
        get => m_SpriteName;
        set
        {
            m_SpriteName = value;
            if (m_Atlas is { } held)
                OverrideSprite = FindSprite(held, value);
        }
    }

    public bool grayscale
    {
        get => ReferenceEquals(Material, UGUITools.ToggleGrayscale(Material, true));
        set => Material = UGUITools.ToggleGrayscale(Material, value)!;
    }

    /// <summary>The sprite of an atlas/sprite path, or null when its atlas is not to be had.</summary>
    public static Sprite? LoadSprite(string? path, EngineObject? context)
    {
        SplitPath(path, out var atlasName, out var spriteName);
        return LoadAtlas(atlasName, context) is { } found ? FindSprite(found, spriteName) : null;
    }

    /// <summary>
    /// The atlas of that name (after the settings' redirection), from the cache or from its bundle when that is open.
    /// With a context a missing atlas is warned about.
    /// </summary>
    public static SpriteAtlas? LoadAtlas(string? atlasName, EngineObject? context)
    {
        var settings = UGUITools.settings;
        var root = settings?.atlasRoot ?? "atlas/";
        var name = atlasName ?? "";
        if (settings?.atlasRef is { } redirect)
            name = redirect.GetRef(name);
        SpriteAtlas? found = null;
        if (AssetsMgr.A is not null)
            found = GetAtlas((root + name).ToLowerInvariant(), name);
        if (context is not null && found is null)
            LogMgr.W("{0}: Load Atlas[{1}] fail!", context is Component c ? TransTools.GetHierarchy(c, null) : "", name);
        return found;
    }

    /// <summary>The cached atlas, else the one in the open bundle of that name (cached then); null when that bundle is not open.</summary>
    public static SpriteAtlas? GetAtlas(string bundleName, string atlasName)
    {
        if (s_LoadedAtlas.TryGetValue(atlasName, out var cached))
        {
            if (cached)
                return cached;
            s_LoadedAtlas.Remove(atlasName);
        }
        if (AssetsMgr.A is not { } assets || !assets.Loader.TryGetAssetBundle(bundleName, out var bundle))
            return null;
        if (bundle.Load(atlasName, typeof(SpriteAtlas)) is not SpriteAtlas found)
            return null;
        s_LoadedAtlas[atlasName] = found;
        return found;
    }

    public void SetSprite(string? path) => SetSprite(path, true);

    /// <summary>Shows the sprite of an atlas/sprite path; a path without an atlas or sprite part clears the shown sprite.</summary>
    public void SetSprite(string? path, bool warnIfMissing)
    {
        if (string.IsNullOrEmpty(path))
        {
            m_AtlasName = null;
            m_SpriteName = null;
        }
        else
        {
            SplitPath(path, out m_AtlasName, out m_SpriteName);
        }
        if (string.IsNullOrEmpty(m_AtlasName))
        {
            m_Atlas = null;
            OverrideSprite = null;
            return;
        }
        if (string.IsNullOrEmpty(m_SpriteName))
        {
            OverrideSprite = null;
            return;
        }
        m_Atlas = LoadAtlas(m_AtlasName, warnIfMissing ? this : null);
        if (m_Atlas is null)
        {
            OverrideSprite = null;
            return;
        }
        OverrideSprite = FindSprite(m_Atlas, m_SpriteName);
        if (OverrideSprite is null && warnIfMissing)
            LogMgr.W("Load <Sprite:{0}> Fail!", path);
    }

    /// <summary>Loads a stand-alone sprite asset (not from an atlas) and shows it once it has come.</summary>
    public void Load(string? path, DelegateObjectLoaded? onLoaded, object? param)
    {
        if (string.IsNullOrEmpty(path) || path.EndsWith('/'))
        {
            OverrideSprite = null;
            onLoaded?.Invoke(path ?? "", null, param);
            return;
        }
        DelegateObjectLoaded done = OnSpriteLoaded;
        if (onLoaded is not null)
            done += onLoaded;
        AssetsMgr.A?.LoadAsync(typeof(Sprite), path, LoadMethod.Cache, done, param);
    }

    private void OnSpriteLoaded(string path, object? loaded, object? param)
    {
        // A load that ends after the widget is gone leaves it alone.
        if (!this)
            return;
        OverrideSprite = loaded as Sprite;
        if (OverrideSprite is null)
            LogMgr.W("{0}: Load <Sprite> Fail! path = '{1}'", TransTools.GetHierarchy(this, null), path);
    }

    /// <summary>Loads the named atlas when none is held, then shows the named sprite if nothing is shown yet.</summary>
    public void InitAtlasSprite()
    {
        if (m_Atlas is null && !string.IsNullOrEmpty(m_AtlasName))
            m_Atlas = LoadAtlas(m_AtlasName, this);
        AutoLoadSprite();
    }

    protected void AutoLoadSprite()
    {
        var shown = OverrideSprite;
        if ((shown is not null && shown.Texture is not null) || m_Atlas is null || string.IsNullOrEmpty(m_SpriteName))
            return;
        OverrideSprite = FindSprite(m_Atlas, m_SpriteName);
        if (OverrideSprite is null)
        {
            LogMgr.W("Load <Sprite:{0}/{1}> Fail! @ {2}", m_AtlasName, m_SpriteName, TransTools.GetHierarchy(this, null));
            m_SpriteName = null;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        InitAtlasSprite();
    }

    protected override void Start()
    {
        base.Start();
        m_Polygon = GetComponent<PolygonCollider2D>();
    }

    public override void OnCanvasHierarchyChanged()
    {
        if (IsActiveAndEnabled && Canvas is { Enabled: true })
            InitAtlasSprite();
        base.OnCanvasHierarchyChanged();
    }

    protected override void OnPopulateMesh(VertexHelper mesh)
    {
        if (OverrideSprite is null)
        {
            mesh.Clear();
            return;
        }
        base.OnPopulateMesh(mesh);
    }

    /// <summary>Sizes the rect to the shown sprite's pixels, with the current anchors.</summary>
    public override void SetNativeSize()
    {
        if (OverrideSprite is not { } shown)
            return;
        var rect = RectTransform;
        rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, shown.Rect.Width);
        rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, shown.Rect.Height);
        SetAllDirty();
    }

    /// <summary>A polygon on the object narrows the hit area; without an event camera it is tested at the screen point.</summary>
    public override bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!base.Raycast(screenPoint, eventCamera))
            return false;
        if (m_Polygon is not { } polygon || !polygon)
            return true;
        if (eventCamera is null)
            return polygon.OverlapPoint(screenPoint);
        var depth = Transform.Position.Z - eventCamera.Transform.Position.Z;
        var world = eventCamera.ScreenToWorldPoint(new Vector3(screenPoint.X, screenPoint.Y, depth));
        return polygon.OverlapPoint(new Vector2(world.X, world.Y));
    }

    public TqTweener Tween(float to, float duration) => TqTween.TweenFill(this, to, duration).SetTag(this);

    public TqTweener Tween(float from, float to, float duration) => TqTween.TweenFill(this, from, to, duration).SetTag(this);

    public TqTweener Tween(Color to, float duration) => TqTween.TweenColor(this, to, duration).SetTag(this);

    public TqTweener Tween(Color from, Color to, float duration) => TqTween.TweenColor(this, from, to, duration).SetTag(this);

    public TqTweener? Tween(object? from, object? to, float duration) => to switch
    {
        Color colorTo => from is Color colorFrom ? Tween(colorFrom, colorTo, duration) : Tween(colorTo, duration),
        float floatTo => from is float floatFrom ? Tween(floatFrom, floatTo, duration) : Tween(floatTo, duration),
        _ => null,
    };

    private static Sprite? FindSprite(SpriteAtlas atlas, string? spriteName) =>
        string.IsNullOrEmpty(spriteName) ? null : atlas.GetSprite(spriteName);

    private static void SplitPath(string? path, out string atlasName, out string spriteName)
    {
        path ??= "";
        var cut = path.LastIndexOf('/');
        atlasName = cut < 0 ? "" : path[..cut];
        spriteName = path[(cut + 1)..];
    }
}
