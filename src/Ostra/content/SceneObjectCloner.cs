/*
 * Copies a tree in two passes over one shared map from each source object to its copy. CopyTree
 * first makes every object, transform and component and enters the pairs in the map; then
 * CopyFields fills the components, with CopyValue looking up references in the map. The passes
 * cannot be merged, since a field may refer to an object that comes later in the tree. CopyInert
 * stops there, while Clone goes on to make the copy live.
 */
using System.Collections;

namespace OstraEngine;

/// <summary>
/// Clones a tree of scene objects: names, tags, layers, active flags, placements, components and their content fields.
/// References to objects inside the tree point into the clone; references outside it are kept; records, arrays and
/// lists are copied.
/// </summary>
internal static class SceneObjectCloner
{
    public static SceneObject Clone(SceneObject source, Transform? parent, out Dictionary<EngineObject, EngineObject> map)
    {
        var clone = CopyInert(source, out map);
        // CopyTree copied only the place relative to the source's parent. Without this step a
        // source at x 2 under a parent at x 10 would land at 2 instead of 12 when cloned without a
        // parent.
        if (parent is null && source.Transform.Parent is not null)
            clone.Transform.PlaceAt(source.Transform);
        // This comes last, so that fields and references are already set when the clone goes live.
        // The active scene is used when there is no parent or the parent has no scene.
        clone.MakeLive(parent?.SceneObject.Scene ?? SceneManager.ActiveScene, parent);
        return clone;
    }

    /// <summary>A copy of the tree that stays inert, as a template's objects are until something instantiates them.</summary>
    public static SceneObject CopyInert(SceneObject source, out Dictionary<EngineObject, EngineObject> map)
    {
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, map);
        // One table serves the whole tree, so a record shared by two components is shared by their
        // copies too.
        var records = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var (from, to) in map)
        {
            if (from is Component component)
                CopyFields(component, to, map, records);
        }
        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = new SceneObject(source.Name, live: false, source.Transform.GetType());
        copy.CopySettingsFrom(source);
        copy.Transform.CopyLocalPlace(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        var components = source.ComponentList;
        // The loop starts at 1 because the constructor has already made the transform, which is
        // mapped above.
        for (var i = 1; i < components.Count; i++)
        {
            var component = components[i];
            var added = copy.AddComponent(component.GetType());
            if (component is Behaviour behaviour)
                ((Behaviour)added).Enabled = behaviour.Enabled;
            map[component] = added;
        }
        // Each child's subtree is complete before it is attached, and passing false keeps the
        // local place just copied.
        foreach (var child in source.Transform.ChildList)
            CopyTree(child.SceneObject, map).Transform.SetParent(copy.Transform, worldPositionStays: false);
        return copy;
    }

    /// <summary>
    /// Both objects must be of the same type, as the fields are found from the source alone. Fields
    /// that are not content keep what the constructor gave them.
    /// </summary>
    private static void CopyFields(object from, object to, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> records)
    {
        foreach (var field in ContentFields.Of(from.GetType()))
            field.Info.SetValue(to, CopyValue(field.Info.GetValue(from), map, records));
    }

    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> records)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject engineObject:
                // A reference to a label inside the tree becomes the label's copy; one to a
                // texture, which is not in the map, stays the same texture.
                return map.TryGetValue(engineObject, out var inside) ? inside : engineObject;
            case string:
                return value;
            case AnimationCurve curve:
                return new AnimationCurve(curve.Keys) { PreWrapMode = curve.PreWrapMode, PostWrapMode = curve.PostWrapMode };
            case Gradient gradient:
                {
                    var copy = new Gradient { Mode = gradient.Mode };
                    copy.SetKeys(gradient.ColorKeys, gradient.AlphaKeys);
                    return copy;
                }
            case Array array:
                {
                    // Elements go through CopyValue one by one, so references held in an array are
                    // redirected as well. An empty array gives a new empty array.
                    var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                    for (var i = 0; i < array.Length; i++)
                        copy.SetValue(CopyValue(array.GetValue(i), map, records), i);
                    return copy;
                }
            case IList list when ContentFields.IsList(value.GetType(), out _):
                {
                    // The argument is the list's capacity, not its length: a list of three starts
                    // empty with room for three, and the loop adds them.
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list)
                        copy.Add(CopyValue(item, map, records));
                    return copy;
                }
        }
        var type = value.GetType();
        // Besides value types, an object whose class is no record is returned as it is and stays
        // shared with the source.
        if (type.IsValueType || !ContentFields.IsRecord(type))
            return value;
        if (records.TryGetValue(value, out var done))
            return done;
        var record = ContentFields.NewRecord(type);
        // The copy is entered before its fields are filled, so records that refer to each other in
        // a circle find it here instead of recursing without end.
        records[value] = record;
        CopyFields(value, record, map, records);
        return record;
    }
}
