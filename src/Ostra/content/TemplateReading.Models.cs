/*
 * Puts copies of model assets into the object tree being read and lets the template alter their
 * nodes. PlaceModel copies the asset, and Register enters every copied node in objectsByPlace
 * under its path and in modelObjects. ReadModelNodes relies on both, so it must run after
 * PlaceModel for the same place. A model that cannot be found is replaced by a box and remembered
 * in missingModels, so that its "nodes" are passed over and not reported as an error.
 */
using System.Text.Json;

namespace OstraEngine;

// Models placed in a template: "model" makes an object a copy of a model asset (its nodes, skinned renderers and the
// skeleton they follow), and "nodes" then adds components, children and settings to the copied nodes by their paths.
internal sealed partial class TemplateReading
{
    /// <summary>
    /// Tells nodes copied from a model apart from the template's own objects, since objectsByPlace
    /// holds both.
    /// </summary>
    private readonly HashSet<SceneObject> modelObjects = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> missingModels = new(StringComparer.Ordinal);

    private SceneObject PlaceModel(JsonElement value, string name, Type? transformType, string place)
    {
        if (value.ValueKind != JsonValueKind.String)
            throw Error("\"model\" must be the path of a model asset", place);
        // Null and the plain Transform pass; another transform type is refused because the copy
        // arrives with its transform already made.
        if (transformType is not null && transformType != typeof(Transform))
            throw Error($"an object made from a model keeps its model's transform and cannot take a {transformType.Name}", place);
        var path = value.GetString() ?? "";
        // An asset of another type counts as missing, just as null does.
        if (TemplateReader.ResolveAsset(path, typeof(SceneObject)) is not SceneObject model)
        {
            Log.Warning($"{fileName}: the model \"{path}\" is missing (at {ShowPlace(place)}); a glaring box stands in for it");
            missingModels.Add(place);
            return MissingModel(name, path);
        }
        // The asset itself is left unchanged, and the copy stays inert while the rest of the file
        // is read.
        var copy = SceneObjectCloner.CopyInert(model, out _);
        copy.Name = name;
        // The root is registered under its place in the template, so giving it a new name does not
        // alter the paths of the nodes below it.
        Register(copy.Transform, place);
        return copy;
    }

    // A metre box drawn with the fallback shader, in plain sight where the model should be.
    private static SceneObject MissingModel(string name, string path)
    {
        var stand = new SceneObject(name, live: false, typeof(Transform));
        stand.AddComponent<MeshFilter>().SharedMesh = Mesh.Box(Vector3.One, "Missing " + path);
        stand.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(BuiltinShaders.FallbackName)) { Name = "Missing " + path };
        return stand;
    }

    // Every node of a placed model is found by its path, as the template's own objects are.
    private void Register(Transform node, string place)
    {
        modelObjects.Add(node.SceneObject);
        // The first object at a path keeps it. Of two siblings named "Wheel" the path finds the
        // first, though both are in modelObjects.
        objectsByPlace.TryAdd(place, node.SceneObject);
        foreach (var child in node.ChildList)
            Register(child, Join(place, child.SceneObject.Name));
    }

    private void ReadModelNodes(JsonElement nodes, string place)
    {
        if (nodes.ValueKind != JsonValueKind.Array)
            throw Error("\"nodes\" must be an array", place);
        // The object must already be entered under its place, or this lookup throws.
        if (!modelObjects.Contains(objectsByPlace[place]))
        {
            if (missingModels.Contains(place))
                return;
            throw Error("\"nodes\" belong to an object made from a \"model\"", place);
        }
        foreach (var node in nodes.EnumerateArray())
        {
            if (node.ValueKind != JsonValueKind.Object || !node.TryGetProperty("path", out var pathValue) || pathValue.ValueKind != JsonValueKind.String)
                throw Error("a model node needs a \"path\" below the model", place);
            // Outer slashes are dropped, so "/Hips/" means "Hips". A path of "" or "/" ends up
            // empty and is refused below, which means the model's root cannot be addressed here.
            var path = pathValue.GetString()!.Trim('/');
            var nodePlace = Join(place, path);
            // The last test refuses a path that leads to an object the template itself added.
            if (path.Length == 0 || !objectsByPlace.TryGetValue(nodePlace, out var target) || !modelObjects.Contains(target))
                throw Error($"the model has no node \"{path}\"", place);
            foreach (var property in node.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "path":
                        break;
                    // The nodes are registered by their names, so a rename here would leave the
                    // paths out of step with them.
                    case "name" or "model" or "nodes":
                        throw Error($"a model node cannot take \"{property.Name}\"", nodePlace);
                    // Only a special transform type is refused; other component lists fall to the
                    // default and are read as for any object.
                    case "components" when FindTransformType(property.Value, nodePlace) is { } transform && transform != typeof(Transform):
                        throw Error($"a model's node keeps its transform and cannot take a {transform.Name}", nodePlace);
                    default:
                        ReadObjectProperty(target, property, nodePlace);
                        break;
                }
            }
        }
    }

    /// <summary>
    /// The first component whose class is exactly the given type, or null; one of a derived class
    /// does not match.
    /// </summary>
    private static Component? ComponentOfExactly(SceneObject sceneObject, Type type)
    {
        foreach (var component in sceneObject.ComponentList)
        {
            if (component.GetType() == type)
                return component;
        }
        return null;
    }
}
