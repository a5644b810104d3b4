using OstraEngine;

/// <summary>The first scene's entry: when it starts, the root asset manager is brought in, and its start-up follows.</summary>
public class GameEntry : MonoBehavior
{
    /// <summary>The built-in template that carries the asset manager.</summary>
    public const string AssetsMgrTemplate = "AssetsMgr";

    /// <summary>The built-in template of the publisher SDK's manager and its settings; a game without it has no SDK.</summary>
    public const string SdkMgrTemplate = "QVSdkMgr";

    protected override void Start()
    {
        // The rest of the start-up (the script packages, and the UI root "Launch/UIROOT") is the asset manager's.
        if (!MonoSingleton<AssetsMgr>.Instance)
            InitEntry();
    }

    /// <summary>
    /// Instantiates the built-in "AssetsMgr" template at the scene root, named after it. Anything that is not a scene
    /// object counts as no template, and then an empty object is made.
    /// </summary>
    public static void InitEntry()
    {
        // The log manager sits on the asset manager's template, which comes after the SDK; its level must hold before.
        LogMgr.ReadConfig();
        // The SDK starts first: the asset manager's start-up reports its loading steps to it.
        if (!MonoSingleton<QVSdkMgr>.Instance && Resources.Load(SdkMgrTemplate) is SceneObject sdk)
            GoTools.AddForever(sdk);
        var template = Resources.Load(AssetsMgrTemplate) as SceneObject;
        var manager = GoTools.NewChild(null, template);
        if (manager.GetComponent<AssetsMgr>() is null)
        {
            LogMgr.E("the built-in template \"{0}\" {1}: without the asset manager nothing is loaded and the game does not start",
                AssetsMgrTemplate, template is null ? "is missing" : "carries no AssetsMgr");
        }
    }
}
