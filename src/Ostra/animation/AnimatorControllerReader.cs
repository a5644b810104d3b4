/*
 * Turns the JSON text of a controller into an AnimatorController in one pass, with a final step
 * for links between states. Read parses the text and hands the root to a fresh Reading, whose
 * Controller method builds parameters, then layers, then clip events. Layer gathers its states
 * through the recursive Group before it reads any transition, and each transition waits in a
 * shared list until Controller resolves its destination. Clips are looked up by name through the
 * caller's function and collected as they are met. Errors carry a place such as
 * layers[0].states[2], built up as the methods descend.
 */
using System.Reflection;
using System.Text.Json;

namespace OstraEngine;

/// <summary>
/// Reads a controller from its JSON: "parameters", and "layers" each with "name", "weight", "mask", "default", "states",
/// nested "groups" of states and "anyState" transitions. A state names its "motion" clip or a "blend" on one float, and
/// its "transitions" name their destination by short name or by path within the layer ("Sword.attack").
/// </summary>
public static class AnimatorControllerReader
{
    /// <param name="source">The file's name, for messages.</param>
    /// <param name="clips">Finds a clip by the name the JSON gives; null when there is none, which is an error.</param>
    /// <exception cref="ContentException">The text is no controller; the message names the file and the place.</exception>
    public static AnimatorController Read(string source, string json, Func<string, AnimationClip?> clips)
    {
        try
        {
            // The document is disposed when Read returns, so any JsonElement that the finished
            // controller holds on to must be a clone.
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var reader = new Reading(source, clips);
            return reader.Controller(document.RootElement);
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or FormatException)
        {
            // Element accessors throw InvalidOperationException on a value of the wrong kind, such
            // as EnumerateArray on a number, and FormatException on a number that does not fit.
            // Turning these into ContentException here lets the methods below call the accessors
            // without checking first.
            throw new ContentException(JsonPlace.Describe(source, exception, System.Text.Encoding.UTF8.GetBytes(json)), exception);
        }
    }

    /// <summary>
    /// Holds the state of one Read call, so two reads share neither clips nor pending transitions.
    /// </summary>
    private sealed class Reading(string source, Func<string, AnimationClip?> findClip)
    {
        /// <summary>
        /// Clips in the order they are first named, without repeats; becomes the controller's
        /// AnimationClips.
        /// </summary>
        private readonly List<AnimationClip> m_Clips = [];
        /// <summary>
        /// Transitions whose Destination is still null, each with the JSON holding its "to", the
        /// layer to search and the place for messages. Controller empties none of it but walks it
        /// once at the end.
        /// </summary>
        private readonly List<(AnimatorTransition Transition, JsonElement Json, AnimatorLayer Layer, string Place)> m_Pending = [];

        public AnimatorController Controller(JsonElement root)
        {
            var parameters = new List<AnimatorParameter>();
            foreach (var (p, place) in Items(root, "parameters", "parameters"))
            {
                var name = Text(p, "name", place);
                // Names match with their case: "Float" is accepted, "float" fails.
                var type = Enum.TryParse<AnimatorParameterType>(Text(p, "type", place), out var t)
                    ? t
                    : throw Fail(place, $"unknown parameter type \"{Text(p, "type", place)}\"");
                // Without a "default" this is an element of kind Undefined, which Number reads as
                // 0 and the Bool case as false. A trigger takes no default at all, and an Int
                // drops the fraction, so 2.9 becomes 2.
                var value = p.TryGetProperty("default", out var d) ? d : default;
                parameters.Add(type switch
                {
                    AnimatorParameterType.Float => new AnimatorParameter(name, type, DefaultFloat: Number(value)),
                    AnimatorParameterType.Int => new AnimatorParameter(name, type, DefaultInt: (int)Number(value)),
                    AnimatorParameterType.Bool => new AnimatorParameter(name, type, DefaultBool: value.ValueKind == JsonValueKind.True),
                    _ => new AnimatorParameter(name, type),
                });
            }

            var layers = new List<AnimatorLayer>();
            foreach (var (l, place) in Items(root, "layers", "layers"))
                layers.Add(Layer(l, place));
            if (root.TryGetProperty("events", out var events) && events.ValueKind == JsonValueKind.Object)
            {
                // Each key is a clip name. Going through Clip also puts the clip in the
                // controller's list, even when no state named it.
                foreach (var clip in events.EnumerateObject())
                    AddEvents(Clip(clip.Name, $"events.{clip.Name}")!, clip.Value, $"events.{clip.Name}");
            }
            // Every layer has its States by now, which Destination searches. A transition skipped
            // here would keep a null Destination.
            foreach (var (transition, json, layer, place) in m_Pending)
                transition.Destination = Destination(json, layer, place);
            return new AnimatorController(source, parameters, layers, m_Clips);
        }

        private AnimatorLayer Layer(JsonElement json, string place)
        {
            var layer = new AnimatorLayer(Text(json, "name", place))
            {
                DefaultWeight = json.TryGetProperty("weight", out var w) ? Number(w) : 1f,
                Mask = json.TryGetProperty("mask", out var m) && m.ValueKind == JsonValueKind.Array
                    ? [.. m.EnumerateArray().Select(e => e.GetString() ?? "")]
                    : [],
            };
            // Group fills both lists, flattening nested groups. Transitions are set aside with
            // their state and place, and read only once layer.States is complete.
            var states = new List<AnimatorState>();
            var transitions = new List<(AnimatorState, JsonElement, string)>();
            Group(json, layer.Name, layer, states, transitions, place);
            layer.States = states;
            foreach (var (state, t, statePlace) in transitions)
                state.Transitions = Transitions(t, layer, statePlace);
            layer.AnyStateTransitions = json.TryGetProperty("anyState", out var any) ? Transitions(any, layer, place + ".anyState") : [];
            // A "default" that names no state is an error. With none given the layer starts in the
            // first state listed, or in null when it has no states.
            if (json.TryGetProperty("default", out var d))
                layer.DefaultState = Find(layer, d.GetString() ?? "") ?? throw Fail(place, $"no state \"{d.GetString()}\" to start in");
            else
                layer.DefaultState = states.FirstOrDefault();
            return layer;
        }

        /// <summary>
        /// Adds this level's states before descending into its groups, so list order is outer
        /// states first. The path grows with each level: layer "Base Layer", group "Sword" and
        /// state "attack" give "Base Layer.Sword.attack".
        /// </summary>
        private void Group(JsonElement json, string path, AnimatorLayer layer, List<AnimatorState> states,
            List<(AnimatorState, JsonElement, string)> transitions, string place)
        {
            foreach (var (s, statePlace) in Items(json, "states", place + ".states"))
            {
                var name = Text(s, "name", statePlace);
                var state = new AnimatorState(name, path + "." + name)
                {
                    Tag = s.TryGetProperty("tag", out var tag) ? tag.GetString() ?? "" : "",
                    Speed = s.TryGetProperty("speed", out var speed) ? Number(speed) : 1f,
                    Motion = s.TryGetProperty("motion", out var motion) ? Clip(motion.GetString(), statePlace) : null,
                    Blend = s.TryGetProperty("blend", out var blend) ? Blend(blend, statePlace + ".blend") : null,
                };
                if (s.TryGetProperty("behaviours", out var behaviours))
                    (state.Behaviours, state.BehaviourFields) = Behaviours(behaviours, statePlace);
                // An explicit "loop" wins; otherwise the motion's own setting counts, and without
                // a motion a blend loops while an empty state does not. Motion must be set before
                // this line.
                state.Loop = s.TryGetProperty("loop", out var loop) ? loop.ValueKind == JsonValueKind.True : state.Motion?.Loop ?? state.Blend != null;
                states.Add(state);
                if (s.TryGetProperty("transitions", out var t))
                    transitions.Add((state, t, statePlace + ".transitions"));
            }
            foreach (var (g, groupPlace) in Items(json, "groups", place + ".groups"))
                Group(g, path + "." + Text(g, "name", groupPlace), layer, states, transitions, groupPlace);
        }

        private List<AnimatorTransition> Transitions(JsonElement json, AnimatorLayer layer, string place)
        {
            var list = new List<AnimatorTransition>();
            var index = 0;
            foreach (var t in json.EnumerateArray())
            {
                var here = $"{place}[{index++}]";
                // Giving "exitTime" alone switches the exit time on, while an explicit
                // "hasExitTime" decides by itself. So {"exitTime": 0.9} waits for 0.9, and adding
                // "hasExitTime": false stores 0.9 but leaves it off.
                var transition = new AnimatorTransition
                {
                    Conditions = t.TryGetProperty("conditions", out var c) ? Conditions(c, here) : [],
                    HasExitTime = t.TryGetProperty("hasExitTime", out var h) ? h.ValueKind == JsonValueKind.True : t.TryGetProperty("exitTime", out _),
                    ExitTime = t.TryGetProperty("exitTime", out var e) ? Number(e) : 1f,
                    Duration = t.TryGetProperty("duration", out var d) ? Number(d) : 0.25f,
                    HasFixedDuration = t.TryGetProperty("fixedDuration", out var f) && f.ValueKind == JsonValueKind.True,
                    Offset = t.TryGetProperty("offset", out var o) ? Number(o) : 0f,
                };
                m_Pending.Add((transition, t, layer, here));
                list.Add(transition);
            }
            return list;
        }

        private List<AnimatorCondition> Conditions(JsonElement json, string place)
        {
            var list = new List<AnimatorCondition>();
            var index = 0;
            foreach (var c in json.EnumerateArray())
            {
                var here = $"{place}.conditions[{index++}]";
                var mode = Enum.TryParse<AnimatorConditionMode>(Text(c, "mode", here), out var m) ? m : throw Fail(here, $"unknown condition \"{Text(c, "mode", here)}\"");
                // The threshold may be left out, as for a condition on a bool, and is then 0.
                list.Add(new AnimatorCondition(Text(c, "parameter", here), mode, c.TryGetProperty("threshold", out var t) ? Number(t) : 0f));
            }
            return list;
        }

        private BlendTree Blend(JsonElement json, string place)
        {
            var motions = new List<(AnimationClip, float)>();
            foreach (var (m, here) in Items(json, "motions", place + ".motions"))
                motions.Add((Clip(Text(m, "motion", here), here)!, m.TryGetProperty("threshold", out var t) ? Number(t) : 0f));
            // BlendTree is blended between neighbouring thresholds, so the list must ascend
            // whatever the JSON order: 1, 0, 0.5 becomes 0, 0.5, 1. Motions with equal thresholds
            // may end up in either order.
            motions.Sort((a, b) => a.Item2.CompareTo(b.Item2));
            if (motions.Count == 0)
                throw Fail(place, "a blend needs at least one motion");
            return new BlendTree(Text(json, "parameter", place), motions);
        }

        // A behaviour is its type name, or {"type": name, "fields": {...}} with values for the fields of its instances.
        private (List<Type>, List<IReadOnlyDictionary<string, JsonElement>>) Behaviours(JsonElement json, string place)
        {
            var types = new List<Type>();
            var settings = new List<IReadOnlyDictionary<string, JsonElement>>();
            foreach (var b in json.EnumerateArray())
            {
                var name = (b.ValueKind == JsonValueKind.Object ? Text(b, "type", place) : b.GetString()) ?? "";
                var type = ContentTypes.Find(name, typeof(StateMachineBehaviour)) ?? throw Fail(place, $"no state behaviour named \"{name}\"");
                var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
                if (b.ValueKind == JsonValueKind.Object && b.TryGetProperty("fields", out var values))
                {
                    foreach (var field in values.EnumerateObject())
                    {
                        // Uses the same binding flags as AnimatorState.NewBehaviour, which
                        // silently skips a name it cannot find; a misspelt field is therefore
                        // caught here. The value's type is only tested there, when it is
                        // deserialized.
                        if (type.GetField(field.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic) == null)
                            throw Fail(place, $"{name} has no field \"{field.Name}\"");
                        // The clone outlives the document, since NewBehaviour reads it long after
                        // Read has returned. A repeated name keeps its last value.
                        fields[field.Name] = field.Value.Clone();
                    }
                }
                types.Add(type);
                // Added even when empty, so that types and settings stay paired by index.
                settings.Add(fields);
            }
            return (types, settings);
        }

        // Events belong to the clip: {"time": 0.25, "function": "OnNormalStep", "int": 1}. A clip that already has an
        // event at that time for that function keeps it, so that two controllers over one clip do not double it.
        private void AddEvents(AnimationClip clip, JsonElement json, string place)
        {
            if (json.ValueKind != JsonValueKind.Array)
                throw Fail(place, "\"events\" must be an array");
            foreach (var e in json.EnumerateArray())
            {
                // A missing "time" or "int" counts as 0. Unlike Number, GetInt32 throws on text or
                // on a fraction such as 1.5, which Read reports as a content error.
                var added = new AnimationEvent(e.TryGetProperty("time", out var time) ? Number(time) : 0f, Text(e, "function", place),
                    e.TryGetProperty("int", out var value) ? value.GetInt32() : 0);
                if (!clip.Events.Contains(added))
                    clip.AddEvent(added);
            }
        }

        private AnimationClip? Clip(string? name, string place)
        {
            // No name means no clip, which leaves a state without a motion; a name that findClip
            // does not know is an error.
            if (string.IsNullOrEmpty(name))
                return null;
            var clip = findClip(name) ?? throw Fail(place, $"no clip named \"{name}\"");
            if (!m_Clips.Contains(clip))
                m_Clips.Add(clip);
            return clip;
        }

        private AnimatorState Destination(JsonElement json, AnimatorLayer layer, string place)
        {
            var to = Text(json, "to", place);
            return Find(layer, to) ?? throw Fail(place, $"no state \"{to}\" in layer \"{layer.Name}\"");
        }

        /// <summary>
        /// Tries the path within the layer first, then the full path or short name. "Sword.attack"
        /// picks exactly that state, while "attack" with no such state at the top level picks the
        /// first one listed in any group.
        /// </summary>
        private static AnimatorState? Find(AnimatorLayer layer, string name) =>
            layer.States.FirstOrDefault(s => s.FullPath == layer.Name + "." + name)
            ?? layer.States.FirstOrDefault(s => s.FullPath == name || s.Name == name);

        /// <summary>
        /// A missing property gives an empty sequence, but one that is not an array fails. As an
        /// iterator it makes these checks only once the caller starts to enumerate.
        /// </summary>
        private IEnumerable<(JsonElement, string)> Items(JsonElement json, string property, string place)
        {
            if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty(property, out var array))
                yield break;
            if (array.ValueKind != JsonValueKind.Array)
                throw Fail(place, $"\"{property}\" must be a list");
            var index = 0;
            foreach (var item in array.EnumerateArray())
                yield return (item, $"{place}[{index++}]");
        }

        /// <summary>
        /// For required properties: missing, null or non-text values fail, while an empty text
        /// passes.
        /// </summary>
        private string Text(JsonElement json, string property, string place) =>
            json.ValueKind == JsonValueKind.Object && json.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.String
                ? value.GetString()!
                : throw Fail(place, $"\"{property}\" must be a text");

        /// <summary>
        /// Lenient on purpose of its callers' defaults: anything but a JSON number, even the text
        /// "0.5", reads as 0 and raises no error.
        /// </summary>
        private static float Number(JsonElement json) => json.ValueKind == JsonValueKind.Number ? json.GetSingle() : 0f;

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write it after ?? or in a
        /// conditional expression.
        /// </summary>
        private ContentException Fail(string place, string message) => new($"{source}: {message} (at {place})");
    }
}
