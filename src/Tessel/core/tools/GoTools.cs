using OstraEngine;
using Tessel;

/// <summary>Building and searching the scene hierarchy.</summary>
public static partial class GoTools
{
    /// <summary>
    /// A plain clone of the template, or a new empty object without one; activated, attached under the parent with
    /// its local placement reset, and named after the template.
    /// </summary>
    public static SceneObject NewChild(SceneObject? parent, SceneObject? template)
    {
        var obj = template ? EngineObject.Instantiate(template!) : new SceneObject();
        if (!obj)
            return obj;
        obj.SetActive(true);
        Attach(obj, parent ? parent!.Transform : null, false);
        if (template)
            obj.Name = template!.Name;
        return obj;
    }

    /// <summary><see cref="NewChild(SceneObject?, SceneObject?)"/> of the template at the path, from a bundle already open.</summary>
    public static SceneObject NewChild(SceneObject? parent, string path) =>
        NewChild(parent, AssetsMgr.A?.Load<SceneObject>(path, true));

    /// <summary><see cref="NewChild(SceneObject?, SceneObject?)"/> at the root, kept across scene loads.</summary>
    public static SceneObject AddForever(SceneObject? template)
    {
        var obj = NewChild(null, template);
        EngineObject.KeepAcrossLoads(obj);
        return obj;
    }

    /// <summary>A new object with a new T, attached under the parent with its local placement reset.</summary>
    public static T CreateChild<T>(SceneObject? parent, string? name)
        where T : Component
    {
        var obj = string.IsNullOrEmpty(name) ? new SceneObject() : new SceneObject(name);
        Attach(obj, parent ? parent!.Transform : null, false);
        return obj.AddComponent<T>();
    }

    public static void Attach(Component component, Transform? parent, bool worldPositionStays) =>
        Attach(component.Transform, parent, worldPositionStays);

    public static void Attach(SceneObject obj, Transform? parent, bool worldPositionStays) =>
        Attach(obj.Transform, parent, worldPositionStays);

    /// <summary>
    /// Re-parents (a dead parent means the scene root). Unless the world position stays, the local rotation becomes
    /// identity and the scale one; a canvas element keeps its anchored position, any other object goes to local zero.
    /// </summary>
    private static void Attach(Transform transform, Transform? parent, bool worldPositionStays)
    {
        var anchored = transform is RectTransform before ? before.AnchoredPosition3D : Vector3.Zero;
        transform.SetParent(parent ? parent : null, worldPositionStays);
        if (worldPositionStays)
            return;
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalScale = Vector3.One;
        if (transform is RectTransform rect)
            rect.AnchoredPosition3D = anchored;
        else
            transform.LocalPosition = Vector3.Zero;
    }

    public static Component NeedComponent(SceneObject obj, Type type) => obj.GetComponent(type) ?? obj.AddComponent(type);

    public static T NeedComponent<T>(SceneObject obj)
        where T : Component => obj.GetComponent<T>() ?? obj.AddComponent<T>();

    /// <summary>
    /// The child at the path (inactive ones too), else the child named like the path's last part, else a new
    /// direct child of that name on the parent's layer. Intermediate names of the path are not made.
    /// </summary>
    public static SceneObject NeedChild(SceneObject parent, string path)
    {
        var found = parent.Transform.Find(path);
        if (found)
            return found!.SceneObject;
        var name = path;
        var slash = path.LastIndexOf('/');
        if (slash >= 0)
        {
            name = path[(slash + 1)..];
            found = parent.Transform.Find(name);
            if (found)
                return found!.SceneObject;
        }
        var child = new SceneObject(name) { Layer = parent.Layer };
        Attach(child, parent.Transform, false);
        return child;
    }

    /// <summary>
    /// Appends the components of the object, searched whatever its state, then depth first of its children,
    /// skipping inactive subtrees unless <paramref name="includeInactive"/>.
    /// </summary>
    public static void GetComponentsInChildren<T>(SceneObject obj, List<T> results, bool includeInactive)
        where T : class
    {
        var own = ListPool<T>.Get();
        obj.GetComponents(own);
        results.AddRange(own);
        ListPool<T>.Release(own);
        foreach (var child in obj.Transform)
        {
            if (includeInactive || child.SceneObject.ActiveInHierarchy)
                GetComponentsInChildren(child.SceneObject, results, includeInactive);
        }
    }

    public static void GetComponentsInChildren<T>(Component component, List<T> results, bool includeInactive)
        where T : class => GetComponentsInChildren(component.SceneObject, results, includeInactive);

    /// <summary>The same for a type known at run time.</summary>
    public static void GetComponentsInChildren(SceneObject obj, Type type, List<Component> results, bool includeInactive)
    {
        var own = ListPool<Component>.Get();
        obj.GetComponents(own);
        foreach (var component in own)
        {
            if (type.IsInstanceOfType(component))
                results.Add(component);
        }
        ListPool<Component>.Release(own);
        foreach (var child in obj.Transform)
        {
            if (includeInactive || child.SceneObject.ActiveInHierarchy)
                GetComponentsInChildren(child.SceneObject, type, results, includeInactive);
        }
    }

    public static void SetLayerRecursively(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Transform)
            SetLayerRecursively(child.SceneObject, layer);
    }

    public static void SetHideFlagsRecursively(SceneObject obj, int hideFlags)
    {
        obj.HideFlags = hideFlags;
        foreach (var child in obj.Transform)
            SetHideFlagsRecursively(child.SceneObject, hideFlags);
    }

    /// <summary>
    /// The camera that draws the object: for a canvas element the world camera of the nearest canvas above it that
    /// has one; else the main camera when it renders the object's layer; else the first enabled camera that does.
    /// </summary>
    public static Camera? FindCameraForLayer(SceneObject obj)
    {
        var layer = obj.Layer;
        if (obj.Transform is RectTransform)
        {
            for (var at = obj.Transform; at; at = at!.Parent)
            {
                var canvas = at!.SceneObject.GetComponent<Canvas>();
                if (canvas && canvas!.WorldCamera)
                    return canvas.WorldCamera;
            }
        }
        var main = Camera.Main;
        if (!main)
            main = SceneObject.FindWithTag(Tags.MainCamera)?.GetComponent<Camera>();
        if (main && main!.IsActiveAndEnabled && Renders(main, layer))
            return main;
        foreach (var camera in Camera.AllCameras)
        {
            if (Renders(camera, layer))
                return camera;
        }
        return null;
    }

    private static bool Renders(Camera camera, int layer) => (camera.CullingMask & (1 << (layer & 31))) != 0;

    /// <summary>
    /// The active object at the path; else, for "root/rest" (a leading "/" kept on the root's name), the active root
    /// and then the rest below it, inactive objects included.
    /// </summary>
    public static SceneObject? Seek(string path)
    {
        var found = SceneObject.Find(path);
        if (found)
            return found;
        var prefix = "";
        var rest = path;
        if (rest.StartsWith('/'))
        {
            rest = rest[1..];
            prefix = "/";
        }
        var slash = rest.IndexOf('/');
        if (slash <= 0)
            return null;
        var root = SceneObject.Find(prefix + rest[..slash]);
        if (!root)
            return null;
        var below = root!.Transform.Find(rest[(slash + 1)..]);
        return below ? below!.SceneObject : null;
    }
}
