using System.Collections;
using System.Text.Json;

namespace OstraEngine;

/// <summary>
/// Reads templates and scenes from JSON. An object is
/// <c>{"name", "active", "tag", "layer", "hideFlags", "position", "rotation", "scale", "components", "children"}</c>,
/// all optional; a component is <c>{"type": "UILabel", "enabled": true, "fields": {"text": "Hello"}}</c> with its
/// fields by their C# names. A reference is <c>{"ref": "Canvas/Title"}</c> to an object of the same file, by its path
/// below the template's root (a scene's paths start at a root object), or <c>{"asset": "UI/Button"}</c>. A scene is
/// <c>{"objects": [...]}</c>. Every object and reference is made before anything wakes; the trees come back inert.
/// </summary>
public static class TemplateReader
{
    /// <summary>Finds an asset that content refers to by name; the built-in resources unless the host sets another.</summary>
    public static Func<string, Type, EngineObject?> ResolveAsset { get; set; } = Resources.Load;

    internal static void Reset() => ResolveAsset = Resources.Load;

    /// <summary>Reads a template. <paramref name="fileName"/> names the file in error messages.</summary>
    public static SceneObject ReadTemplate(ReadOnlyMemory<byte> json, string fileName)
    {
        using var document = Parse(json, fileName);
        var reader = new Reading(fileName, isScene: false);
        var root = reader.BuildObject(document.RootElement, parent: null, place: "", Path.GetFileNameWithoutExtension(fileName));
        reader.SetFields();
        return root;
    }

    /// <summary>Reads the root objects of a scene file.</summary>
    public static List<SceneObject> ReadScene(ReadOnlyMemory<byte> json, string fileName)
    {
        using var document = Parse(json, fileName);
        var reader = new Reading(fileName, isScene: true);
        var roots = new List<SceneObject>();
        if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("objects", out var objects)
            || objects.ValueKind != JsonValueKind.Array)
            throw new ContentException($"{fileName}: a scene is an object with an array \"objects\"");
        foreach (var element in objects.EnumerateArray())
        {
            var name = element.ValueKind == JsonValueKind.Object && element.TryGetProperty("name", out var n) ? n.GetString() ?? "" : SceneObject.DefaultName;
            roots.Add(reader.BuildObject(element, parent: null, place: name, SceneObject.DefaultName));
        }
        reader.SetFields();
        return roots;
    }

    private static JsonDocument Parse(ReadOnlyMemory<byte> json, string fileName)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException($"{fileName}: not valid JSON ({e.Message})", e);
        }
    }

    /// <summary>One file being read: the objects made so far by place, and the fields still to set.</summary>
    private sealed class Reading(string fileName, bool isScene)
    {
        private readonly Dictionary<string, SceneObject> objectsByPlace = new(StringComparer.Ordinal);
        private readonly List<(Component Component, JsonElement Fields, string Place)> pendingFields = [];
        private SceneObject? templateRoot;
        private string? rootName;

        public SceneObject BuildObject(JsonElement element, Transform? parent, string place, string defaultName)
        {
            if (element.ValueKind != JsonValueKind.Object)
                throw Error("an object must be a JSON object", place);
            var name = element.TryGetProperty("name", out var given) ? given.GetString() ?? "" : defaultName;
            rootName ??= name;
            var transformType = element.TryGetProperty("components", out var components)
                ? FindTransformType(components, place) ?? typeof(Transform)
                : typeof(Transform);
            var sceneObject = new SceneObject(name, live: false, transformType);
            templateRoot ??= sceneObject;
            objectsByPlace.TryAdd(place, sceneObject);
            if (parent is not null)
                sceneObject.Transform.SetParent(parent, worldPositionStays: false);
            foreach (var property in element.EnumerateObject())
                ReadObjectProperty(sceneObject, property, place);
            return sceneObject;
        }

        private void ReadObjectProperty(SceneObject sceneObject, JsonProperty property, string place)
        {
            var value = property.Value;
            switch (property.Name)
            {
                case "name":
                    break;
                case "active":
                    sceneObject.SetActive(ReadBool(value, "active", place));
                    break;
                case "tag":
                    var tag = value.GetString() ?? "";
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
                    sceneObject.Transform.LocalPosition = (Vector3)ReadValue(value, typeof(Vector3), "position", place)!;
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
                        var childName = child.ValueKind == JsonValueKind.Object && child.TryGetProperty("name", out var n) ? n.GetString() ?? "" : SceneObject.DefaultName;
                        BuildObject(child, sceneObject.Transform, Join(place, childName), SceneObject.DefaultName);
                    }
                    break;
                default:
                    throw Error($"an object has no property \"{property.Name}\"", place);
            }
        }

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

        private void ReadComponents(SceneObject sceneObject, JsonElement components, string place)
        {
            if (components.ValueKind != JsonValueKind.Array)
                throw Error("\"components\" must be an array", place);
            foreach (var entry in components.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out var typeName))
                    throw Error("a component needs a \"type\"", place);
                var type = ComponentType(typeName, place)!;
                var component = typeof(Transform).IsAssignableFrom(type) ? sceneObject.Transform : sceneObject.AddComponent(type);
                foreach (var property in entry.EnumerateObject())
                {
                    switch (property.Name)
                    {
                        case "type":
                            break;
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
            var name = typeName.GetString() ?? "";
            try
            {
                return ContentTypes.FindComponent(name) ?? throw Error($"no component type is called \"{name}\"", place);
            }
            catch (ContentException e) when (!e.Message.StartsWith(fileName, StringComparison.Ordinal))
            {
                throw Error(e.Message, place);
            }
        }

        /// <summary>Sets every component's fields once the whole file's objects exist, then empties unset texts and arrays.</summary>
        public void SetFields()
        {
            foreach (var (component, fields, place) in pendingFields)
                ReadFields(component, fields, component.GetType(), place);
            foreach (var sceneObject in objectsByPlace.Values)
            {
                foreach (var component in sceneObject.ComponentList)
                    FillUnset(component);
            }
        }

        private void ReadFields(object target, JsonElement fields, Type type, string place)
        {
            foreach (var property in fields.EnumerateObject())
            {
                var field = ContentFields.Named(type, property.Name)
                    ?? throw Error($"{type.Name} has no field \"{property.Name}\"", place);
                field.Info.SetValue(target, ReadValue(property.Value, field.Type, $"{type.Name}.{field.Name}", place));
            }
        }

        private object? ReadValue(JsonElement value, Type type, string what, string place)
        {
            try
            {
                return ReadValueCore(value, type, what, place);
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException)
            {
                throw Error($"{what} cannot be {Describe(value)}", place);
            }
        }

        private object? ReadValueCore(JsonElement value, Type type, string what, string place)
        {
            if (Nullable.GetUnderlyingType(type) is { } inner)
                return value.ValueKind == JsonValueKind.Null ? null : ReadValueCore(value, inner, what, place);
            if (type == typeof(string))
                return value.ValueKind == JsonValueKind.Null ? "" : value.GetString();
            if (type == typeof(bool))
                return value.GetBoolean();
            if (type.IsEnum)
                return ReadEnum(value, type, what, place);
            if (type.IsPrimitive || type == typeof(decimal))
                return ReadNumber(value, type);
            if (typeof(EngineObject).IsAssignableFrom(type))
                return ReadReference(value, type, what, place);
            if (type.IsArray)
            {
                var items = ReadItems(value, type.GetElementType()!, what, place);
                var array = Array.CreateInstance(type.GetElementType()!, items.Count);
                for (var i = 0; i < items.Count; i++)
                    array.SetValue(items[i], i);
                return array;
            }
            if (ContentFields.IsList(type, out var element))
            {
                var list = (IList)Activator.CreateInstance(type)!;
                foreach (var item in ReadItems(value, element, what, place))
                    list.Add(item);
                return list;
            }
            if (value.ValueKind == JsonValueKind.Null)
                return type.IsValueType ? Activator.CreateInstance(type) : null;
            if (type.IsValueType)
                return ReadStruct(value, type, what, place);
            if (ContentFields.IsRecord(type))
            {
                if (value.ValueKind != JsonValueKind.Object)
                    throw new InvalidOperationException();
                var record = ContentFields.NewRecord(type);
                ReadFields(record, value, type, place);
                FillUnset(record);
                return record;
            }
            throw Error($"{what} is of a type that content cannot hold ({type.Name})", place);
        }

        private List<object?> ReadItems(JsonElement value, Type element, string what, string place)
        {
            var items = new List<object?>();
            if (value.ValueKind == JsonValueKind.Null)
                return items;
            if (value.ValueKind != JsonValueKind.Array)
                throw new InvalidOperationException();
            var index = 0;
            foreach (var item in value.EnumerateArray())
                items.Add(ReadValue(item, element, $"{what}[{index++}]", place));
            return items;
        }

        private static object ReadNumber(JsonElement value, Type type)
        {
            if (value.ValueKind != JsonValueKind.Number)
                throw new InvalidOperationException();
            return Type.GetTypeCode(type) switch
            {
                TypeCode.Single => value.GetSingle(),
                TypeCode.Double => value.GetDouble(),
                TypeCode.Int32 => value.GetInt32(),
                TypeCode.Int64 => value.GetInt64(),
                TypeCode.Int16 => value.GetInt16(),
                TypeCode.UInt32 => value.GetUInt32(),
                TypeCode.UInt64 => value.GetUInt64(),
                TypeCode.UInt16 => value.GetUInt16(),
                TypeCode.Byte => value.GetByte(),
                TypeCode.SByte => value.GetSByte(),
                TypeCode.Decimal => value.GetDecimal(),
                TypeCode.Char => (char)value.GetUInt16(),
                _ => throw new InvalidOperationException(),
            };
        }

        private object ReadEnum(JsonElement value, Type type, string what, string place)
        {
            if (value.ValueKind == JsonValueKind.Number)
                return Enum.ToObject(type, value.GetInt64());
            var text = value.GetString() ?? "";
            if (Enum.TryParse(type, text, ignoreCase: false, out var parsed))
                return parsed!;
            throw Error($"{what} has no value \"{text}\"", place);
        }

        // A struct is an object of its fields by name, or an array of its fields in order: [x, y, z].
        private object ReadStruct(JsonElement value, Type type, string what, string place)
        {
            var result = Activator.CreateInstance(type)!;
            var fields = ContentFields.Of(type);
            if (value.ValueKind == JsonValueKind.Array)
            {
                if (value.GetArrayLength() > fields.Count)
                    throw Error($"{what} has {fields.Count} parts, not {value.GetArrayLength()}", place);
                var index = 0;
                foreach (var item in value.EnumerateArray())
                {
                    var field = fields[index++];
                    field.Info.SetValue(result, ReadValue(item, field.Type, what, place));
                }
                return result;
            }
            if (value.ValueKind != JsonValueKind.Object)
                throw new InvalidOperationException();
            ReadFields(result, value, type, place);
            return result;
        }

        private EngineObject? ReadReference(JsonElement value, Type type, string what, string place)
        {
            if (value.ValueKind == JsonValueKind.Null)
                return null;
            if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("ref", out var path))
            {
                var target = FindObject(path.GetString() ?? "")
                    ?? throw Error($"{what} refers to \"{path.GetString()}\", which is not in the file", place);
                if (type.IsAssignableFrom(typeof(SceneObject)))
                    return target;
                return target.GetComponent(type)
                    ?? throw Error($"{what} refers to \"{path.GetString()}\", which has no {type.Name}", place);
            }
            if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("asset", out var name))
            {
                var asset = ResolveAsset(name.GetString() ?? "", type);
                if (asset is null)
                    Log.Warning($"{fileName}: {what} refers to the asset \"{name.GetString()}\", which is missing (at {ShowPlace(place)})");
                return asset is not null && !type.IsInstanceOfType(asset)
                    ? throw Error($"{what} refers to the asset \"{name.GetString()}\", which is no {type.Name}", place)
                    : asset;
            }
            throw new InvalidOperationException();
        }

        private SceneObject? FindObject(string path)
        {
            path = path.Trim('/');
            if (path is "" or "." && !isScene)
                return templateRoot;
            return objectsByPlace.GetValueOrDefault(path);
        }

        private int ReadLayer(JsonElement value, string place)
        {
            if (value.ValueKind == JsonValueKind.Number)
                return value.GetInt32();
            var name = value.GetString() ?? "";
            var layer = Layers.NameToLayer(name);
            return layer >= 0 ? layer : throw Error($"no layer is called \"{name}\"", place);
        }

        private bool ReadBool(JsonElement value, string what, string place) =>
            value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : throw Error($"{what} must be true or false", place);

        private static string Join(string place, string name) => place.Length == 0 ? name : $"{place}/{name}";

        private static string Describe(JsonElement value) => value.ValueKind switch
        {
            JsonValueKind.String => $"the text \"{value.GetString()}\"",
            JsonValueKind.Number => $"the number {value.GetRawText()}",
            JsonValueKind.Array => "an array",
            JsonValueKind.Object => "an object",
            _ => value.GetRawText(),
        };

        private string ShowPlace(string place) => place.Length == 0 ? rootName ?? "" : place;

        private ContentException Error(string message, string place) => new($"{fileName}: {message} (at {ShowPlace(place)})");
    }

    // Unset texts load as "", unset arrays and lists as empty ones.
    private static void FillUnset(object target)
    {
        foreach (var field in ContentFields.Of(target.GetType()))
        {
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
