using OstraEngine;

namespace Tessel.UGUI;

// TODO: the UI tools' anchoring and screen fitting; SetGrayscale once the sprite widget exists.

/// <summary>Helpers shared by the widgets.</summary>
public static partial class UGUITools
{
    public const string DUMMY_SFX = "_";

    private static Settings? s_Settings;
    private static bool s_SettingsRead;

    static UGUITools() => StaticState.Register(typeof(UGUITools), static () =>
    {
        s_Settings = null;
        s_SettingsRead = false;
        s_GrayscaleMatPairs.Clear();
        s_GrayscaleMat = null;
        s_BlurMat = null;
    });

    /// <summary>The UI settings from the built-in resource "UGUISettings", read once; null when it is missing.</summary>
    public static Settings? settings
    {
        get
        {
            if (s_SettingsRead)
                return s_Settings;
            s_SettingsRead = true;
            if (Resources.Load<TextAsset>("UGUISettings") is { } text)
                s_Settings = Settings.FromJson(text.Text, "builtin/UGUISettings");
            return s_Settings;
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

    /// <summary>Greys every sprite widget on the object and its active children out, or back.</summary>
    public static void SetGrayscale(SceneObject? obj, bool on)
    {
        if (obj is null || !obj)
            return;
        // TODO: set UISprite.grayscale on each sprite widget found, once the sprite widget exists.
    }
}

// The grey-scale and blur materials shared by all widgets.
public static partial class UGUITools
{
    public const string P_GRAYSCALE = "_Grayscale";
    public const string UI_GRAYSCALE = "UI_GRAYSCALE";

    private static readonly List<(Material baseMat, Material grayscaleMat)> s_GrayscaleMatPairs = [];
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
        (Material baseMat, Material grayscaleMat) made;
        if (material.IsKeywordEnabled(UI_GRAYSCALE))
        {
            copy.DisableKeyword(UI_GRAYSCALE);
            made = (copy, material);
        }
        else
        {
            copy.EnableKeyword(UI_GRAYSCALE);
            made = (material, copy);
        }
        s_GrayscaleMatPairs.Add(made);
        return grayscale ? made.grayscaleMat : made.baseMat;
    }
}
