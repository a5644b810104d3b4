/*
 * Turns one JSON value into an object of a given .NET type, picking the reader by that type.
 * ReadValue is the way in: it calls ReadValueCore and turns plain conversion failures into errors
 * that name the value and its place. ReadValueCore hands on to a reader for the kind of type, and
 * arrays, lists, structs and records come back to ReadValue for their parts, so they can nest.
 * References are looked up among the objects already built from the file, so a field that may hold
 * one has to be read after those objects exist.
 */
using System.Collections;
using System.Text.Json;

namespace OstraEngine;

// Field values by the field's type: numbers, texts, enumerations, structs, records, arrays, lists and references.
internal sealed partial class TemplateReading
{
    /// <summary>
    /// The readers below throw a bare InvalidOperationException, or let a JsonElement getter throw,
    /// and leave the wording to this catch. For example, 300 for a byte makes GetByte throw a
    /// FormatException, which becomes "... cannot be the number 300".
    /// </summary>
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
        // Null is accepted here before the inner type is asked, so an int? takes null while a
        // plain int refuses it in ReadNumber.
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return value.ValueKind == JsonValueKind.Null ? null : ReadValueCore(value, inner, what, place);
        // Null becomes "", the same as FillUnset gives a text that is left out. A number or an
        // object makes GetString throw.
        if (type == typeof(string))
            return value.ValueKind == JsonValueKind.Null ? "" : value.GetString();
        // Must come before the primitive test: bool is a primitive too, and ReadNumber would
        // refuse it.
        if (type == typeof(bool))
            return value.GetBoolean();
        if (type.IsEnum)
            return ReadEnum(value, type, what, place);
        if (type.IsPrimitive || type == typeof(decimal))
            return ReadNumber(value, type);
        if (typeof(EngineObject).IsAssignableFrom(type))
            return ReadReference(value, type, what, place);
        if (type == typeof(AnimationCurve))
            return value.ValueKind == JsonValueKind.Null ? null : ReadCurve(value, what, place);
        if (type == typeof(Gradient))
            return value.ValueKind == JsonValueKind.Null ? null : ReadGradient(value, what, place);
        // The items are collected first because an array needs its length when it is made. Null
        // gives an array of length 0, since ReadItems returns no items for it.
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
            // The element type is known only at run time, so the list is filled through the
            // untyped IList.
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in ReadItems(value, element, what, place))
                list.Add(item);
            return list;
        }
        // Reached by structs and records only in effect, as the types above settle null
        // themselves: a struct gets its default value, a record stays null.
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
            // Must follow ReadFields: it touches only fields that are still null, so given values
            // stay and left-out texts, arrays and lists become empty.
            FillUnset(record);
            return record;
        }
        throw Error($"{what} is of a type that content cannot hold ({type.Name})", place);
    }

    // A curve is its keys, each [time, value] or [time, value, in tangent, out tangent]; a key of two numbers
    // takes the slope towards its neighbours, so that two keys make a straight line.
    private AnimationCurve ReadCurve(JsonElement value, string what, string place)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw Error($"{what} is a curve: an array of keys [time, value]", place);
        var given = new List<float[]>();
        foreach (var key in value.EnumerateArray())
        {
            if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() is not (2 or 4))
                throw Error($"{what} has a key that is not [time, value] or [time, value, in, out]", place);
            given.Add([.. key.EnumerateArray().Select(n => n.GetSingle())]);
        }
        var keys = new Keyframe[given.Count];
        for (var i = 0; i < keys.Length; i++)
        {
            var k = given[i];
            // A key of four numbers brings its own tangents, yet its time and value still count as
            // a neighbour when the keys beside it work out their slopes.
            if (k.Length == 4)
            {
                keys[i] = new Keyframe(k[0], k[1], k[2], k[3]);
                continue;
            }
            // With keys [0, 0], [1, 2], [3, 2] the middle one gets the in slope (2 - 0) / (1 - 0)
            // = 2 and the out slope (2 - 2) / (3 - 1) = 0, which makes a corner there.
            var before = i > 0 ? given[i - 1] : null;
            var after = i + 1 < given.Count ? given[i + 1] : null;
            // Two keys at the same time would divide by zero, so the slope between them is taken
            // as 0.
            var inSlope = before is null || k[0] == before[0] ? 0f : (k[1] - before[1]) / (k[0] - before[0]);
            var outSlope = after is null || after[0] == k[0] ? 0f : (after[1] - k[1]) / (after[0] - k[0]);
            // An end key has one neighbour and uses that slope on both sides: for [0, 0], [2, 4]
            // both keys get 2 and 2. A lone key gets 0 and 0.
            keys[i] = new Keyframe(k[0], k[1], before is null ? outSlope : inSlope, after is null ? inSlope : outSlope);
        }
        return new AnimationCurve(keys);
    }

    // A gradient is {"colors": [[time, r, g, b], ...], "alphas": [[time, alpha], ...]}; either may be left out.
    private Gradient ReadGradient(JsonElement value, string what, string place)
    {
        if (value.ValueKind != JsonValueKind.Object)
            throw Error($"{what} is a gradient: an object with \"colors\" and \"alphas\"", place);
        var gradient = new Gradient();
        // SetKeys takes both lists at once, so the new gradient's own keys are kept for the list
        // that is left out.
        var colors = gradient.ColorKeys;
        var alphas = gradient.AlphaKeys;
        // The file puts the time first, the key types take it last: [0.5, 1, 0, 0] is red at time
        // 0.5. The colour's own alpha is fixed at 1, as transparency has its own keys.
        if (value.TryGetProperty("colors", out var c))
            colors = [.. Keys(c, 4).Select(k => new GradientColorKey(new Color(k[1], k[2], k[3], 1f), k[0]))];
        if (value.TryGetProperty("alphas", out var a))
            alphas = [.. Keys(a, 2).Select(k => new GradientAlphaKey(k[1], k[0]))];
        gradient.SetKeys(colors, alphas);
        return gradient;

        // The exact length, 4 for colours and 2 for alphas, is what keeps the indexing in the
        // callers above within bounds.
        List<float[]> Keys(JsonElement array, int length)
        {
            if (array.ValueKind != JsonValueKind.Array)
                throw Error($"{what} has keys that are no array", place);
            var keys = new List<float[]>();
            foreach (var key in array.EnumerateArray())
            {
                if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != length)
                    throw Error($"{what} has a key that is not {length} numbers", place);
                keys.Add([.. key.EnumerateArray().Select(n => n.GetSingle())]);
            }
            return keys;
        }
    }

    /// <summary>
    /// Shared by arrays and lists. Null counts as no items, and any other value that is not an
    /// array is refused. Each item goes through ReadValue under its own index, so an error in the
    /// third one names what[2].
    /// </summary>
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

    /// <summary>
    /// The target type sets range and form: 1.5 for an int makes the getter throw a FormatException
    /// instead of rounding. A char is written as its code, so 65 gives 'A' and the text "A" is
    /// refused.
    /// </summary>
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
        // A number is converted without asking whether the enumeration names it, so combined flags
        // may be written as one number.
        if (value.ValueKind == JsonValueKind.Number)
            return Enum.ToObject(type, value.GetInt64());
        // Names must match in case. Enum.TryParse also takes several names joined by commas, and
        // digits in a text. Null becomes "", which does not parse and ends in the error below.
        var text = value.GetString() ?? "";
        if (Enum.TryParse(type, text, ignoreCase: false, out var parsed))
            return parsed!;
        throw Error($"{what} has no value \"{text}\"", place);
    }

    // A struct is an object of its fields by name, or an array of its fields in order: [x, y, z].
    private object ReadStruct(JsonElement value, Type type, string what, string place)
    {
        // The struct stays boxed in an object variable while its fields are set; unboxing it first
        // would make SetValue write to a copy.
        var result = Activator.CreateInstance(type)!;
        var fields = ContentFields.Of(type);
        if (value.ValueKind == JsonValueKind.Array)
        {
            // The array form has no names to go by, so it must give every field, in the order of
            // ContentFields.Of: two numbers for a struct of three fields are refused.
            if (value.GetArrayLength() != fields.Count)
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
        // In the object form fields may be left out and keep the value they have in the new
        // struct.
        ReadFields(result, value, type, place);
        return result;
    }

    /// <summary>
    /// A reference is null, {"ref": place} for an object of this file or {"asset": name} for an
    /// asset; when both are given, "ref" wins. A "ref" that finds nothing stops the read.
    /// </summary>
    private EngineObject? ReadReference(JsonElement value, Type type, string what, string place)
    {
        if (value.ValueKind == JsonValueKind.Null)
            return null;
        if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("ref", out var path))
        {
            var target = FindObject(path.GetString() ?? "")
                ?? throw Error($"{what} refers to \"{path.GetString()}\", which is not in the file", place);
            // True for a field of type SceneObject or a base of it, such as EngineObject, which
            // takes the object itself. Other types are searched for on that object.
            if (type.IsAssignableFrom(typeof(SceneObject)))
                return target;
            if (type == typeof(Mesh))
            {
                // A mesh by reference is the one its object draws, as a model's node holds it.
                return (EngineObject?)target.GetComponent<SkinnedMeshRenderer>()?.SharedMesh ?? target.GetComponent<MeshFilter>()?.SharedMesh
                    ?? throw Error($"{what} refers to \"{path.GetString()}\", which draws no mesh", place);
            }
            return target.GetComponent(type)
                ?? throw Error($"{what} refers to \"{path.GetString()}\", which has no {type.Name}", place);
        }
        if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("asset", out var name))
        {
            // A missing asset only logs a warning and leaves null, so the rest of the file still
            // loads, while an asset of the wrong type is an error.
            var asset = TemplateReader.ResolveAsset(name.GetString() ?? "", type);
            if (asset is null)
                Log.Warning($"{fileName}: {what} refers to the asset \"{name.GetString()}\", which is missing (at {ShowPlace(place)})");
            return asset is not null && !type.IsInstanceOfType(asset)
                ? throw Error($"{what} refers to the asset \"{name.GetString()}\", which is no {type.Name}", place)
                : asset;
        }
        throw new InvalidOperationException();
    }

    /// <summary>
    /// Slashes at either end are ignored, so "/Body/Arm/" finds "Body/Arm", and case matters. In a
    /// template "" and "." mean the root; in a scene they are looked up like any other place.
    /// Returns null when nothing is there.
    /// </summary>
    private SceneObject? FindObject(string path)
    {
        path = path.Trim('/');
        if (path is "" or "." && !isScene)
            return templateRoot;
        return objectsByPlace.GetValueOrDefault(path);
    }
}
