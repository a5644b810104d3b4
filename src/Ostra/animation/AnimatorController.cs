using System.Reflection;
using System.Text.Json;

namespace OstraEngine;

public enum AnimatorParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    Trigger = 9,
}

/// <summary>A parameter of a controller with its value at start.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultFloat = 0f, int DefaultInt = 0,
    bool DefaultBool = false)
{
    public int NameHash { get; } = Animator.StringToHash(Name);
}

public enum AnimatorConditionMode
{
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public sealed record AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold);

/// <summary>
/// A way from one state to another. It is taken when all its conditions hold and, with an exit time, once the state has
/// played that far; the cross-fade lasts <see cref="Duration"/>, in seconds when fixed, else as a fraction of the source
/// state, and the destination starts at <see cref="Offset"/> of its length.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorState Destination { get; internal set; } = null!;
    public IReadOnlyList<AnimatorCondition> Conditions { get; internal set; } = [];
    public bool HasExitTime { get; internal set; }
    public float ExitTime { get; internal set; } = 1f;
    public float Duration { get; internal set; } = 0.25f;
    public bool HasFixedDuration { get; internal set; }
    public float Offset { get; internal set; }
}

/// <summary>One motion on a float: the clips at their thresholds, blended between the two that bracket the value.</summary>
public sealed record BlendTree(string Parameter, IReadOnlyList<(AnimationClip Clip, float Threshold)> Motions);

/// <summary>
/// A state of a layer: a clip, a blend of clips, or nothing, in which case the layer passes through what the layers
/// below it made. It answers to the hash of its short name and of its full path, "Base Layer.Sword.attack".
/// </summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, string fullPath)
    {
        Name = name;
        FullPath = fullPath;
        NameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(fullPath);
    }

    public string Name { get; }

    public string FullPath { get; }

    public int NameHash { get; }

    public int FullPathHash { get; }

    public string Tag { get; internal set; } = "";

    public int TagHash => Animator.StringToHash(Tag);

    public AnimationClip? Motion { get; internal set; }

    public BlendTree? Blend { get; internal set; }

    public float Speed { get; internal set; } = 1f;

    public bool Loop { get; internal set; }

    public IReadOnlyList<AnimatorTransition> Transitions { get; internal set; } = [];

    /// <summary>The behaviour types whose fresh instances each animator calls on entering and leaving the state.</summary>
    public IReadOnlyList<Type> Behaviours { get; internal set; } = [];

    /// <summary>For each behaviour, the values its fields take in every fresh instance (empty for none).</summary>
    public IReadOnlyList<IReadOnlyDictionary<string, JsonElement>> BehaviourFields { get; internal set; } = [];

    /// <summary>A fresh instance of behaviour <paramref name="index"/>, with its fields set from the controller.</summary>
    internal StateMachineBehaviour NewBehaviour(int index)
    {
        var type = Behaviours[index];
        var behaviour = (StateMachineBehaviour)Activator.CreateInstance(type)!;
        if (index >= BehaviourFields.Count)
            return behaviour;
        foreach (var (name, value) in BehaviourFields[index])
        {
            var field = type.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            field?.SetValue(behaviour, value.Deserialize(field.FieldType));
        }
        return behaviour;
    }

    public bool IsEmpty => Motion is null && Blend is null;
}

/// <summary>A layer of states over the layers below it, limited to the bones under its mask's paths.</summary>
public sealed class AnimatorLayer
{
    internal AnimatorLayer(string name) => Name = name;

    public string Name { get; }

    public float DefaultWeight { get; internal set; } = 1f;

    /// <summary>Paths of the transforms whose subtrees the layer may move; empty for all.</summary>
    public IReadOnlyList<string> Mask { get; internal set; } = [];

    public IReadOnlyList<AnimatorState> States { get; internal set; } = [];

    public AnimatorState? DefaultState { get; internal set; }

    /// <summary>Transitions that may be taken from whatever state the layer is in.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions { get; internal set; } = [];

    public AnimatorState? FindState(int hash)
    {
        foreach (var state in States)
            if (state.NameHash == hash || state.FullPathHash == hash)
                return state;
        return null;
    }

    public bool Masks(string path)
    {
        if (Mask.Count == 0)
            return true;
        foreach (var root in Mask)
            if (path == root || root.Length == 0 || (path.StartsWith(root, StringComparison.Ordinal) && path.Length > root.Length && path[root.Length] == '/'))
                return true;
        return false;
    }
}

/// <summary>The state machines of an animated model: parameters, layers and the clips they play. Read from JSON content.</summary>
public sealed class AnimatorController : EngineObject
{
    internal AnimatorController(string name, IReadOnlyList<AnimatorParameter> parameters, IReadOnlyList<AnimatorLayer> layers,
        IReadOnlyList<AnimationClip> clips)
    {
        Name = name;
        Parameters = parameters;
        Layers = layers;
        AnimationClips = clips;
    }

    public IReadOnlyList<AnimatorParameter> Parameters { get; }

    public IReadOnlyList<AnimatorLayer> Layers { get; }

    /// <summary>Every clip that a state of the controller plays, once each.</summary>
    public IReadOnlyList<AnimationClip> AnimationClips { get; }
}
