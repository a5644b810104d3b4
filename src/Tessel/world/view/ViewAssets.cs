using OstraEngine;

namespace World.View;

/// <summary>Loads the settings assets of the views: templates whose root carries the settings component.</summary>
public static class ViewAssets
{
    public static T? LoadSettings<T>(string path)
        where T : Component
    {
        var template = AssetsMgr.A?.Load(typeof(SceneObject), path, true) as SceneObject;
        var settings = template ? template!.GetComponent<T>() : null;
        return settings ? settings : null;
    }
}
