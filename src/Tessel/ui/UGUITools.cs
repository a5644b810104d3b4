using OstraEngine;

namespace Tessel.UGUI;

/// <summary>Helpers shared by the widgets.</summary>
public static partial class UGUITools
{
    public const string DUMMY_SFX = "_";

    private static Settings? _Settings;
    private static bool _SettingsRead;

    static UGUITools() => StaticState.Register(typeof(UGUITools), static () =>
    {
        _Settings = null;
        _SettingsRead = false;
        s_GrayscaleMatPairs.Clear();
        s_GrayscaleMat = null;
        s_BlurMat = null;
    });

    /// <summary>The UI settings from the built-in resource "UGUISettings", read once; null when it is missing.</summary>
    public static Settings? settings
    {
        get
        {
            if (_SettingsRead)
                return _Settings;
            _SettingsRead = true;
            if (Resources.Load<TextAsset>("UGUISettings") is { } text)
                _Settings = Settings.FromJson(text.Text, "builtin/UGUISettings");
            return _Settings;
        }
    }

    /// <summary>The outermost canvas group that governs the element, stopping at one that ignores its parents.</summary>
    public static CanvasGroup? FindCanvasGroup(Behaviour bvr)
    {
        var group = NearestGroup(bvr.Transform);
        while (group is not null && !group.IgnoreParentGroups)
        {
            var above = group.Transform.Parent is { } parent ? NearestGroup(parent) : null;
            if (above is null)
                break;
            group = above;
        }
        return group;
    }

    private static CanvasGroup? NearestGroup(Transform from)
    {
        for (var node = from; node is not null; node = node.Parent)
        {
            if (node.SceneObject.GetComponent<CanvasGroup>() is { } group)
                return group;
        }
        return null;
    }

    /// <summary>Plays a widget's click sound: "_" is silence, an empty name the default.</summary>
    public static void PlayUISfx(string? name, string? defaultName)
    {
        if (!string.IsNullOrEmpty(name) && string.Equals(name, DUMMY_SFX, StringComparison.Ordinal))
            return;
        var played = string.IsNullOrEmpty(name) ? defaultName : name;
        FMODMgr.PlayEvent(played ?? "", UIManager.Instance is { } root ? root.cachedTransform : null, true);
    }

    /// <summary>Greys every sprite widget on the object and its active children out, or back; other graphics keep their materials.</summary>
    public static void SetGrayscale(SceneObject? obj, bool on)
    {
        if (obj is null || !obj)
            return;
        var sprites = ListPool<UISprite>.Get();
        try
        {
            GoTools.GetComponentsInChildren(obj, sprites, false);
            for (var i = 0; i < sprites.Count; i++)
                sprites[i].grayscale = on;
        }
        finally
        {
            ListPool<UISprite>.Release(sprites);
        }
    }

    /// <summary>
    /// An anchored position for <paramref name="self"/> that keeps its bounds (children included) inside
    /// <paramref name="screenRect"/>, by default the root canvas; its current one when it has no root canvas or no rect parent.
    /// A rect larger than the screen is moved by both corrections.
    /// </summary>
    public static Vector2 InsideScreenPosition(RectTransform self, RectTransform? screenRect)
    {
        var position = self.AnchoredPosition;
        var canvas = self.GetComponentInParent<Canvas>();
        while (canvas is not null && !canvas.IsRootCanvas)
            canvas = canvas.Transform.Parent?.GetComponentInParent<Canvas>();
        if (canvas is null || self.Parent is not RectTransform)
            return position;
        screenRect ??= (RectTransform)canvas.Transform;
        var half = screenRect.Rect.Size / 2f;
        var bounds = RectTransformUtility.CalculateRelativeRectTransformBounds(screenRect, self);
        var min = bounds.Min;
        var max = bounds.Max;
        if (max.X > half.X)
            position.X -= max.X - half.X;
        if (max.Y > half.Y)
            position.Y -= max.Y - half.Y;
        if (min.X < -half.X)
            position.X -= half.X + min.X;
        if (min.Y < -half.Y)
            position.Y -= half.Y + min.Y;
        return position;
    }

    /// <summary>
    /// The anchored position that puts the point <paramref name="pivotFrom"/> of <paramref name="from"/> onto the point
    /// <paramref name="pivotTo"/> of <paramref name="to"/>, plus <paramref name="offset"/>; centres <paramref name="from"/>'s anchors.
    /// Sizes are read unscaled, so both rects are expected to share one scale.
    /// </summary>
    public static Vector2 AnchorPosition(Canvas canvas, RectTransform from, Vector2 pivotFrom, RectTransform to, Vector2 pivotTo, Vector2 offset)
    {
        var camera = canvas.RenderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.WorldCamera;
        from.AnchorMin = new Vector2(0.5f, 0.5f);
        from.AnchorMax = new Vector2(0.5f, 0.5f);
        var screen = RectTransformUtility.WorldToScreenPoint(camera, to.Position);
        if (from.Parent is not RectTransform parent)
            return from.AnchoredPosition;
        // A target that cannot be mapped onto the parent's plane leaves the rect where it is.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screen, camera, out var p))
            return from.AnchoredPosition;
        var toSize = to.Rect.Size;
        var fromSize = from.Rect.Size;
        p = p - (toSize * (to.Pivot - pivotTo)) + offset;
        p += fromSize * (from.Pivot - pivotFrom);
        return p;
    }

    /// <summary>Fresh pointer data of that event system, at the pointer position its input reports.</summary>
    public static PointerEventData GenEventData(EventSystem? eventSystem) =>
        new(eventSystem) { Position = (Vector2)Input.MousePosition };
}

// The grey-scale and blur materials shared by all widgets.
public static partial class UGUITools
{
    public const string P_GRAYSCALE = "_Grayscale";
    public const string UI_GRAYSCALE = "UI_GRAYSCALE";

    private static readonly List<GrayscaleMatPair> s_GrayscaleMatPairs = [];
    private static Material? s_GrayscaleMat;
    private static Material? s_BlurMat;

    public static Material grayscaleMat => s_GrayscaleMat ??= new Material(Shader.Find("UI/Grayscale")) { Name = "UI/Grayscale" };

    public static Material blurMat => s_BlurMat ??= new Material(Shader.Find("UI/Blur")) { Name = "UI/Blur" };

    /// <summary>
    /// The grey (or normal) member of a material's pair, made once per distinct material by copying it with the
    /// grey-scale keyword switched; a material without the grey-scale property greys to the shared material.
    /// </summary>
    public static Material? ToggleGrayscale(Material? material, bool grayscale)
    {
        if (material is null || !material.HasProperty(P_GRAYSCALE))
            return grayscale ? grayscaleMat : null;
        foreach (var pair in s_GrayscaleMatPairs)
        {
            if (ReferenceEquals(pair.baseMat, material) || ReferenceEquals(pair.grayscaleMat, material))
                return grayscale ? pair.grayscaleMat : pair.baseMat;
        }
        var copy = new Material(material);
        GrayscaleMatPair made;
        if (material.IsKeywordEnabled(UI_GRAYSCALE))
        {
            copy.DisableKeyword(UI_GRAYSCALE);
            made = new GrayscaleMatPair(copy, material);
        }
        else
        {
            copy.EnableKeyword(UI_GRAYSCALE);
            made = new GrayscaleMatPair(material, copy);
        }
        s_GrayscaleMatPairs.Add(made);
        return grayscale ? made.grayscaleMat : made.baseMat;
    }

    /// <summary>Whether a material shows grey: by its keyword when it can switch, else whether it is the shared grey material.</summary>
    public static bool IsGrayscale(Material? material)
    {
        if (material is not null && material.HasProperty(P_GRAYSCALE))
            return material.IsKeywordEnabled(UI_GRAYSCALE);
        return material is not null && ReferenceEquals(material, s_GrayscaleMat);
    }
}

/// <summary>A material and its copy with the grey-scale keyword switched on.</summary>
public sealed record class GrayscaleMatPair(Material baseMat, Material grayscaleMat);
