using System.Text.Json.Nodes;

namespace Sample.Art;

/// <summary>
/// The animator controllers of the figures, written beside the models whose clips they play. A person has one controller
/// for every way it is shown (dressed on the shared skeleton, or as a whole figure), as a controller takes its clips from
/// the models of its own bundle.
/// </summary>
public static class Controllers
{
    /// <summary>The weapon types by id, as the weapon-type table names them: the groups of the base layer.</summary>
    public static readonly string[] WeaponTypes = ["None", "Sword", "Gun"];

    /// <summary>The actions' motions: a state each, played once.</summary>
    public static readonly string[] Actions = ["swing", "shoot", "reload", "pick"];

    private static readonly string[] Triggers = ["break", "post", "stop", "reset"];

    // The foot strikes of the gaits, by clip: (time, foot), feet numbered from 1 (left) as the driver's feet are.
    private static readonly Dictionary<string, (string Function, (float Time, int Foot)[] Steps)> GaitSteps = new()
    {
        ["walk"] = ("OnNormalStep", [(0.25f, 1), (0.75f, 2)]),
        ["run"] = ("OnNormalStep", [(0.16f, 1), (0.48f, 2)]),
        ["sneak"] = ("OnSneakStep", [(0.35f, 1), (1.05f, 2)]),
    };

    /// <summary>
    /// The controller of a person. The base layer starts in "init", which stands, walks and runs on "smoothSpeed" as the
    /// idles do, since a unit whose view chooses no idle stays there; for each weapon type it has the group of its idles:
    /// "normal" and "sneak" blend from resting into walking and running on "smoothSpeed" (no walk state is ever asked
    /// for), "stealth" as "sneak", and "attackidle" holding the weapon ready. "ride" sits in a vehicle's seat until the
    /// scripts play another state. Each action motion is a state that leaves on "post", "break" or "release", or when it
    /// has played. "hurt" plays on the hurt layer over the upper body, and the falls "dead1" to "dead3" on a fourth
    /// layer; resting states carry the tag "idle".
    /// </summary>
    public static byte[] Human(IReadOnlyList<string> upperBody)
    {
        var baseStates = new JsonArray
        {
            State("init", null, tag: "idle", blend: Gaits("idle")),
            State("empty", "idle", tag: "idle"),
            State("dead", "dead", loop: false),
            State("ride", "ride", tag: "idle"),
        };
        foreach (var action in Actions)
        {
            var state = State(action, action, loop: false);
            var leave = new JsonArray();
            foreach (var trigger in (string[])["post", "break", "release"])
                leave.Add(Transition("init", 0.15f, Condition(trigger, "If")));
            leave.Add(new JsonObject { ["to"] = "init", ["hasExitTime"] = true, ["exitTime"] = 0.95f, ["duration"] = 0.15f });
            state["transitions"] = leave;
            baseStates.Add(state);
        }
        var groups = new JsonArray();
        foreach (var type in WeaponTypes)
        {
            var ready = type == "Gun" ? "aim" : "idle";
            // A blend plays the events of the lower clip of the pair it is between, so the gaits start soon after rest.
            var normal = State("normal", null, tag: "idle", blend: Gaits(ready));
            normal["transitions"] = new JsonArray { Transition($"{type}.sneak", 0.2f, Condition("sneak", "If")) };
            var sneak = State("sneak", null, tag: "idle", blend: Blend("smoothSpeed", ("idle", 0), ("sneak", 0.3f), ("sneak", 1.2f)));
            sneak["transitions"] = new JsonArray { Transition($"{type}.normal", 0.2f, Condition("sneak", "IfNot")) };
            groups.Add(new JsonObject
            {
                ["name"] = type,
                ["states"] = new JsonArray
                {
                    normal, sneak,
                    State("stealth", null, tag: "idle", blend: Blend("smoothSpeed", ("idle", 0), ("sneak", 0.3f), ("sneak", 1.2f))),
                    State("attackidle", ready, tag: "idle"),
                },
            });
        }
        var hurt = State("hurt", "hurt", loop: false);
        hurt["transitions"] = new JsonArray { new JsonObject { ["to"] = "empty", ["hasExitTime"] = true, ["exitTime"] = 1f, ["duration"] = 0.1f } };
        var layers = new JsonArray
        {
            Layer("Base Layer", "init", baseStates, groups),
            Layer("Upper Layer", "empty", [State("empty", null, tag: "idle")]),
            Layer("Hurt Layer", "empty", [State("empty", null, tag: "idle"), hurt], mask: upperBody),
            Layer("Dead Layer", "empty", [State("empty", null), State("dead1", "dead1", loop: false), State("dead2", "dead2", loop: false),
                State("dead3", "dead3", loop: false)]),
        };
        return Write(layers, hasSneak: true);
    }

    /// <summary>
    /// The dog's controller: the same vocabulary, with its one gait for every weapon type and its bite as the action. Its
    /// view chooses no idle, so "init" moves on the same gait.
    /// </summary>
    public static byte[] Dog()
    {
        var bite = State("bite", "bite", loop: false);
        bite["transitions"] = new JsonArray
        {
            Transition("init", 0.1f, Condition("post", "If")), Transition("init", 0.1f, Condition("break", "If")),
            new JsonObject { ["to"] = "init", ["hasExitTime"] = true, ["exitTime"] = 0.95f, ["duration"] = 0.1f },
        };
        var groups = new JsonArray();
        foreach (var type in WeaponTypes)
        {
            var states = new JsonArray();
            foreach (var idle in (string[])["normal", "sneak", "stealth", "attackidle"])
                states.Add(State(idle, null, tag: "idle", blend: DogGait()));
            groups.Add(new JsonObject { ["name"] = type, ["states"] = states });
        }
        var hurt = State("hurt", "hurt", loop: false);
        hurt["transitions"] = new JsonArray { new JsonObject { ["to"] = "empty", ["hasExitTime"] = true, ["exitTime"] = 1f, ["duration"] = 0.1f } };
        var layers = new JsonArray
        {
            Layer("Base Layer", "init", [State("init", null, tag: "idle", blend: DogGait()), State("empty", "idle", tag: "idle"), State("dead", "dead", loop: false), bite], groups),
            Layer("Upper Layer", "empty", [State("empty", null, tag: "idle")]),
            Layer("Hurt Layer", "empty", [State("empty", null, tag: "idle"), hurt], mask: ["Body/Chest/Head"]),
            Layer("Dead Layer", "empty", [State("empty", null), State("dead1", "dead", loop: false), State("dead2", "dead", loop: false), State("dead3", "dead", loop: false)]),
        };
        return Write(layers, hasSneak: false);
    }

    /// <summary>
    /// The buggy's controller: parked, getting on ("choppergeton"), driving ("normal", the idle of every weapon type) and
    /// getting off ("choppergetoff"), each telling the driver when it is entered. The scripts play getting on and off.
    /// </summary>
    public static byte[] Buggy()
    {
        JsonObject Told(string name) => new()
        {
            ["name"] = name,
            ["tag"] = "idle",
            ["behaviours"] = new JsonArray { new JsonObject { ["type"] = "SendMessageState", ["fields"] = new JsonObject { ["m_OnEnter"] = true } } },
        };
        var groups = new JsonArray();
        foreach (var type in WeaponTypes)
        {
            groups.Add(new JsonObject
            {
                ["name"] = type,
                ["states"] = new JsonArray { Told("normal"), State("sneak", null, tag: "idle"), State("stealth", null, tag: "idle"), State("attackidle", null, tag: "idle") },
            });
        }
        var layers = new JsonArray
        {
            Layer("Base Layer", "init", [State("init", null, tag: "idle"), State("empty", null, tag: "idle"), Told("choppergeton"), Told("choppergetoff"),
                State("dead", null)], groups),
            Layer("Upper Layer", "empty", [State("empty", null, tag: "idle")]),
            Layer("Hurt Layer", "empty", [State("empty", null, tag: "idle"), State("hurt", null)]),
            Layer("Dead Layer", "empty", [State("empty", null), State("dead1", null), State("dead2", null), State("dead3", null)]),
        };
        return Write(layers, hasSneak: false);
    }

    private static byte[] Write(JsonArray layers, bool hasSneak)
    {
        var parameters = new JsonArray
        {
            Parameter("speed", "Float"), Parameter("smoothSpeed", "Float"), Parameter("direct", "Float"), Parameter("sneak", "Bool"),
            Parameter("release", "Bool"),
        };
        foreach (var trigger in Triggers)
            parameters.Add(Parameter(trigger, "Trigger"));
        var root = new JsonObject { ["parameters"] = parameters, ["layers"] = layers };
        if (hasSneak)
            AddSteps(root);
        return System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    // Step events belong to the clips, so the controller names them once by clip.
    private static void AddSteps(JsonObject root)
    {
        var byClip = new JsonObject();
        foreach (var (clip, (function, steps)) in GaitSteps)
        {
            var events = new JsonArray();
            foreach (var (time, foot) in steps)
                events.Add(new JsonObject { ["time"] = time, ["function"] = function, ["int"] = foot });
            byClip[clip] = events;
        }
        root["events"] = byClip;
    }

    private static JsonObject Parameter(string name, string type) => new() { ["name"] = name, ["type"] = type };

    private static JsonObject State(string name, string? motion, string? tag = null, bool? loop = null, JsonObject? blend = null)
    {
        var state = new JsonObject { ["name"] = name };
        if (motion is not null)
            state["motion"] = motion;
        if (blend is not null)
            state["blend"] = blend;
        if (tag is not null)
            state["tag"] = tag;
        if (loop is { } l)
            state["loop"] = l;
        return state;
    }

    // A person at rest in the given pose, walking from half a metre a second and running at 4.5.
    private static JsonObject Gaits(string rest) => Blend("smoothSpeed", (rest, 0), ("walk", 0.5f), ("walk", 1.6f), ("run", 4.5f));

    private static JsonObject DogGait() => Blend("smoothSpeed", ("idle", 0), ("walk", 1.5f), ("run", 5f));

    private static JsonObject Blend(string parameter, params (string Motion, float Threshold)[] motions)
    {
        var list = new JsonArray();
        foreach (var (motion, threshold) in motions)
            list.Add(new JsonObject { ["motion"] = motion, ["threshold"] = threshold });
        return new JsonObject { ["parameter"] = parameter, ["motions"] = list };
    }

    private static JsonObject Transition(string to, float duration, JsonObject condition) =>
        new() { ["to"] = to, ["duration"] = duration, ["fixedDuration"] = true, ["conditions"] = new JsonArray { condition } };

    private static JsonObject Condition(string parameter, string mode) => new() { ["parameter"] = parameter, ["mode"] = mode };

    private static JsonObject Layer(string name, string start, JsonArray states, JsonArray? groups = null, IReadOnlyList<string>? mask = null)
    {
        var layer = new JsonObject { ["name"] = name, ["weight"] = 1, ["default"] = start, ["states"] = states };
        if (groups is not null)
            layer["groups"] = groups;
        if (mask is not null)
            layer["mask"] = new JsonArray([.. mask.Select(path => (JsonNode)path)]);
        return layer;
    }
}
