/*
 * Builds scene objects, or a settings asset, from JSON, and reports mistakes with the file's name
 * and the place in it. Objects take two passes. BuildObject makes an object, applies its
 * properties and runs again for each child, while ReadComponents adds the components and only
 * queues their fields. SetFields must be called after the objects are built: it reads the queued
 * fields, fills unset ones and places the rects. The dictionaries and the queue carry the state
 * from one pass to the next, so an instance belongs to one file. ReadAsset stands apart and sets
 * its fields at once.
 */
using System.Collections;
using System.Text.Json;

namespace OstraEngine;

/// <summary>One file being read: the objects made so far by place, and the fields still to set.</summary>
internal sealed partial class TemplateReading(string fileName, bool isScene)
{
    /// <summary>
    /// Keys are names joined by "/" from the root down, compared with case. When siblings share a
    /// name, the first one built keeps the place, and references find that one.
    /// </summary>
    private readonly Dictionary<string, SceneObject> objectsByPlace = new(StringComparer.Ordinal);
    /// <summary>
    /// A JsonElement reads from the document it came from, so that document must not be disposed
    /// before SetFields has run.
    /// </summary>
    private readonly List<(Component Component, JsonElement Fields, string Place)> pendingFields = [];
    /// <summary>
    /// Holds zero for a rect whose "position" is not given, so SetFields places that one too.
    /// </summary>
    private readonly Dictionary<RectTransform, Vector3> pendingRectPositions = [];
    /// <summary>
    /// The first object built; FindObject returns it for an empty path in a template.
    /// </summary>
    private SceneObject? templateRoot;
    /// <summary>
    /// Set as soon as the first name is read, before that object exists, so that errors in the
    /// root's own properties can already name it.
    /// </summary>
    private string? rootName;

    /// <summary>
    /// The look ahead at "components" is needed because an object is created with its transform
    /// type. The object is recorded before its properties are read, so a parent is recorded before
    /// its children. A missing name gives defaultName, while a null one gives "".
    /// </summary>
    public SceneObject BuildObject(JsonElement element, Transform? parent, string place, string defaultName)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw Error("an object must be a JSON object", place);
        var name = element.TryGetProperty("name", out var given) ? ReadText(given, "name", place) : defaultName;
        rootName ??= name;
        var transformType = element.TryGetProperty("components", out var components)
            ? FindTransformType(components, place)
            : null;
        var sceneObject = element.TryGetProperty("model", out var model)
            ? PlaceModel(model, name, transformType, place)
            : new SceneObject(name, live: false, transformType ?? typeof(Transform));
        templateRoot ??= sceneObject;
        objectsByPlace.TryAdd(place, sceneObject);
        // The parent is set before position, rotation and scale are read. With worldPositionStays
        // false the local values are kept as they are, not recomputed to hold the object still in
        // the world.
        if (parent is not null)
            sceneObject.Transform.SetParent(parent, worldPositionStays: false);
        // TryAdd leaves a position that is already recorded; a "position" property read below
        // overwrites the zero.
        if (sceneObject.Transform is RectTransform placed)
            pendingRectPositions.TryAdd(placed, Vector3.Zero);
        foreach (var property in element.EnumerateObject())
            ReadObjectProperty(sceneObject, property, place);
        return sceneObject;
    }

    /// <summary>
    /// Called for each property in the order of the file. An unknown name is an error, so a
    /// misspelt property does not pass unnoticed.
    /// </summary>
    private void ReadObjectProperty(SceneObject sceneObject, JsonProperty property, string place)
    {
        var value = property.Value;
        switch (property.Name)
        {
            // Already read by BuildObject, as is "model" below; the cases are there to keep them
            // from the error at the end.
            case "name":
                break;
            case "active":
                sceneObject.SetActive(ReadBool(value, "active", place));
                break;
            case "tag":
                var tag = ReadText(value, "tag", place);
                // Checked first so that the error names the place in the file.
                if (!Tags.IsDefined(tag))
                    throw Error($"the tag \"{tag}\" is not defined", place);
                sceneObject.Tag = tag;
                break;
            case "layer":
                sceneObject.Layer = ReadLayer(value, place);
                break;
            case "hideFlags":
                sceneObject.HideFlags = (int)ReadValue(value, typeof(int), "hideFlags", place)!;
                break;
            case "position":
                // Takes [x, y, z] or an object of named fields. Null gives a default Vector3,
                // never a null reference, so the cast holds.
                var position = (Vector3)ReadValue(value, typeof(Vector3), "position", place)!;
                // A rect's position is its anchored position, set once every rect of the file has its anchors,
                // pivot and size, so that neither the order of the file nor its parents' pivots change it.
                if (sceneObject.Transform is RectTransform rectTransform)
                    pendingRectPositions[rectTransform] = position;
                else
                    sceneObject.Transform.LocalPosition = position;
                break;
            case "rotation":
                sceneObject.Transform.LocalEulerAngles = (Vector3)ReadValue(value, typeof(Vector3), "rotation", place)!;
                break;
            case "scale":
                sceneObject.Transform.LocalScale = (Vector3)ReadValue(value, typeof(Vector3), "scale", place)!;
                break;
            case "components":
                ReadComponents(sceneObject, value, place);
                break;
            case "children":
                if (value.ValueKind != JsonValueKind.Array)
                    throw Error("\"children\" must be an array", place);
                foreach (var child in value.EnumerateArray())
                {
                    // PlaceName and BuildObject fall back on the same default name, so the place
                    // of an unnamed child matches the name it gets.
                    var childName = PlaceName(child);
                    BuildObject(child, sceneObject.Transform, Join(place, childName), SceneObject.DefaultName);
                }
                break;
            case "model":
                break;
            case "nodes":
                ReadModelNodes(value, place);
                break;
            default:
                throw Error($"an object has no property \"{property.Name}\"", place);
        }
    }

    /// <summary>
    /// Returns the first entry that is a kind of Transform, or null, for which BuildObject takes a
    /// plain Transform. Malformed entries are passed over here because ReadComponents reports them
    /// later, but an unknown type name already fails in ComponentType.
    /// </summary>
    private Type? FindTransformType(JsonElement components, string place)
    {
        if (components.ValueKind != JsonValueKind.Array)
            return null;
        foreach (var entry in components.EnumerateArray())
        {
            if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("type", out var typeName)
                && ComponentType(typeName, place) is { } type && typeof(Transform).IsAssignableFrom(type))
                return type;
        }
        return null;
    }

    /// <summary>
    /// Adds components in the order of the file. Their fields are only queued, since a reference in
    /// them may point to an object further down that is not built yet.
    /// </summary>
    private void ReadComponents(SceneObject sceneObject, JsonElement components, string place)
    {
        if (components.ValueKind != JsonValueKind.Array)
            throw Error("\"components\" must be an array", place);
        foreach (var entry in components.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out var typeName))
                throw Error("a component needs a \"type\"", place);
            // ComponentType returns a type or throws, so the result is not null here.
            var type = ComponentType(typeName, place)!;
            // An entry for a transform means the one the object was created with, as no second one
            // is added. An object from a model likewise reuses a component it already has of that
            // type, so the entry changes it instead of adding another.
            var component = typeof(Transform).IsAssignableFrom(type) ? sceneObject.Transform
                : modelObjects.Contains(sceneObject) && ComponentOfExactly(sceneObject, type) is { } fromModel ? fromModel
                : sceneObject.AddComponent(type);
            foreach (var property in entry.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "type":
                        break;
                    // On a component that is no Behaviour this case does not match, and "enabled"
                    // ends in the error below. The same happens to "fields" when its value is not
                    // an object.
                    case "enabled" when component is Behaviour behaviour:
                        behaviour.Enabled = ReadBool(property.Value, "enabled", place);
                        break;
                    case "fields" when property.Value.ValueKind == JsonValueKind.Object:
                        pendingFields.Add((component, property.Value, place));
                        break;
                    default:
                        throw Error($"{type.Name} has no setting \"{property.Name}\"; fields go under \"fields\"", place);
                }
            }
        }
    }

    private Type? ComponentType(JsonElement typeName, string place)
    {
        var name = ReadText(typeName, "a component's type", place);
        // Error puts the file name first, and the filter below uses that: a message that already
        // starts with it passes unchanged, while one from ContentTypes gains the file and place.
        // Without the filter the file name and place would appear twice.
        try
        {
            return ContentTypes.FindComponent(name) ?? throw Error($"no component type is called \"{name}\"", place);
        }
        catch (ContentException e) when (!e.Message.StartsWith(fileName, StringComparison.Ordinal))
        {
            throw Error(e.Message, place);
        }
    }

    /// <summary>
    /// Sets every component's fields once the whole file's objects exist, then empties unset texts and arrays, then
    /// places the rects at their anchored positions.
    /// </summary>
    public void SetFields()
    {
        // Runs in the order queued, so when two entries set the same field of one component, the
        // later value stays.
        foreach (var (component, fields, place) in pendingFields)
            ReadFields(component, fields, component.GetType(), place);
        // Has to come after the fields are read, because only what is still null counts as unset.
        foreach (var sceneObject in objectsByPlace.Values)
        {
            foreach (var component in sceneObject.ComponentList)
                FillUnset(component);
        }
        // Comes last because the fields set above can change the anchors, pivot and size that an
        // anchored position is measured by.
        foreach (var (rect, position) in pendingRectPositions)
            rect.AnchoredPosition3D = position;
    }

    /// <summary>
    /// Makes one asset from {"type": ..., "fields": {...}}; "fields" may be left out. Nothing is
    /// queued, so SetFields is not needed for it. The place is empty in its errors, as an asset has
    /// no objects to name.
    /// </summary>
    public EngineObject ReadAsset(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            throw Error("a settings asset is an object with the name of its \"type\"", "");
        var name = typeName.GetString() ?? "";
        var type = ContentTypes.Find(name, typeof(EngineObject));
        // Components and scene objects are refused although they are EngineObjects, since they are
        // built through BuildObject. The public constructor without parameters is required by
        // CreateInstance below.
        if (type is null || typeof(Component).IsAssignableFrom(type) || typeof(SceneObject).IsAssignableFrom(type)
            || type.GetConstructor(Type.EmptyTypes) is null)
            throw Error($"\"{name}\" is no type of settings asset", "");
        var asset = (EngineObject)Activator.CreateInstance(type)!;
        if (element.TryGetProperty("fields", out var fields))
        {
            if (fields.ValueKind != JsonValueKind.Object)
                throw Error("\"fields\" must be an object", "");
            ReadFields(asset, fields, type, "");
        }
        return asset;
    }

    /// <summary>
    /// Serves components, assets, records and boxed structs alike. Fields the JSON does not name
    /// are left untouched, and an unknown name is an error. The label passed on is type and field,
    /// so a failure reads like "Lamp.Range cannot be an array".
    /// </summary>
    private void ReadFields(object target, JsonElement fields, Type type, string place)
    {
        foreach (var property in fields.EnumerateObject())
        {
            var field = ContentFields.Named(type, property.Name)
                ?? throw Error($"{type.Name} has no field \"{property.Name}\"", place);
            field.Info.SetValue(target, ReadValue(property.Value, field.Type, $"{type.Name}.{field.Name}", place));
        }
    }

    private int ReadLayer(JsonElement value, string place)
    {
        // A number is used as the layer's index without a lookup; only a text goes through the
        // names, where a negative result means there is no such layer.
        if (value.ValueKind == JsonValueKind.Number)
            return (int)ReadValue(value, typeof(int), "layer", place)!;
        var name = ReadText(value, "layer", place);
        var layer = Layers.NameToLayer(name);
        return layer >= 0 ? layer : throw Error($"no layer is called \"{name}\"", place);
    }

    // Null reads as no text, as it does in a field.
    private string ReadText(JsonElement value, string what, string place) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString()!,
        JsonValueKind.Null => "",
        _ => throw Error($"{what} must be a text, not {Describe(value)}", place),
    };

    /// <summary>The name by which an object is placed before it is read; what is wrong in it is told as the object is read.</summary>
    internal static string PlaceName(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty("name", out var name))
            return SceneObject.DefaultName;
        // Does not throw for a name that is no text: it gives "" for the place, and ReadText in
        // BuildObject then accepts null or refuses the rest.
        return name.ValueKind == JsonValueKind.String ? name.GetString()! : "";
    }

    /// <summary>
    /// Checks the kind itself because its callers do not go through ReadValue, so an exception from
    /// GetBoolean would reach them without file or place. Null is refused.
    /// </summary>
    private bool ReadBool(JsonElement value, string what, string place) =>
        value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : throw Error($"{what} must be true or false", place);

    /// <summary>
    /// An empty place adds no slash: "" and "Arm" give "Arm", "Body" and "Arm" give "Body/Arm".
    /// FindObject relies on this form.
    /// </summary>
    private static string Join(string place, string name) => place.Length == 0 ? name : $"{place}/{name}";

    /// <summary>
    /// Numbers are shown as written in the file, so 1e3 stays 1e3; true, false and null fall to the
    /// last case and show as themselves.
    /// </summary>
    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{value.GetString()}\"",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => value.GetRawText(),
    };

    /// <summary>
    /// An empty place is shown as the root's name, or as nothing while no name has been read.
    /// </summary>
    private string ShowPlace(string place) => place.Length == 0 ? rootName ?? "" : place;

    /// <summary>
    /// The message must start with the file name, as ComponentType tells by it which errors are
    /// already complete.
    /// </summary>
    private ContentException Error(string message, string place) => new($"{fileName}: {message} (at {ShowPlace(place)})");

    // Unset texts load as "", unset arrays and lists as empty ones.
    internal static void FillUnset(object target)
    {
        foreach (var field in ContentFields.Of(target.GetType()))
        {
            // A number or struct is never null once boxed, so it is skipped here. Null fields of
            // other types, such as references, records and nullable values, match no branch below
            // and stay null.
            if (field.Info.GetValue(target) is not null)
                continue;
            if (field.Type == typeof(string))
                field.Info.SetValue(target, "");
            else if (field.Type.IsArray)
                field.Info.SetValue(target, Array.CreateInstance(field.Type.GetElementType()!, 0));
            else if (ContentFields.IsList(field.Type, out _))
                field.Info.SetValue(target, Activator.CreateInstance(field.Type));
        }
    }
}
