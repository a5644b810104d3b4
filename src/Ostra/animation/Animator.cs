namespace OstraEngine;

/// <summary>
/// Plays a controller on the hierarchy under its object: each layer runs its state machine over the layers below it,
/// parameters choose the transitions, and the pose is written to the bones once a frame. A disabled animator, or one
/// without a controller, leaves the bones alone. States are named by short name or full path, or by their hashes;
/// layer -1 means the first layer that has the state. Unknown states and parameters do nothing.
/// </summary>
public sealed partial class Animator : Behaviour, IAnimated
{
    public AnimatorController? Controller;
    public AnimatorUpdateMode UpdateMode;
    public float Speed = 1f;

    [NonSerialized]
    private AnimatorController? m_Bound;
    [NonSerialized]
    private LayerState[] m_Layers = [];
    [NonSerialized]
    private float[] m_Values = [];
    [NonSerialized]
    private AnimationPose? m_Pose;
    [NonSerialized]
    private AnimationPose? m_LayerPose;
    [NonSerialized]
    private bool[][] m_Masks = [];
    private bool[] m_WholeMasks = [];
    [NonSerialized]
    private Dictionary<AnimatorState, StateMachineBehaviour[]> m_Behaviours = [];

    /// <summary>The hash by which states, tags and parameters are also named; the same for a name in every run.</summary>
    public static int StringToHash(string name)
    {
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash ^= c;
            hash *= 16777619u;
        }
        return (int)hash;
    }

    bool IAnimated.IgnoresTimeScale => UpdateMode == AnimatorUpdateMode.UnscaledTime;

    public bool HasController => Controller;

    public int LayerCount => Bind() ? m_Layers.Length : 0;

    /// <summary>The controller's parameters with their values at start.</summary>
    public IReadOnlyList<AnimatorParameter> Parameters => Controller?.Parameters ?? [];

    /// <summary>Forgets the bones and the states and starts again from the controller's defaults, parameters kept.</summary>
    public void Rebind()
    {
        // Bound to the same clips, the poses and masks stay: a pooled model is rebound each time it is handed out.
        if (m_Bound is { } bound && bound == Controller && m_Pose is { } pose && m_LayerPose is { } layerPose
            && pose.Binds(bound.AnimationClips))
        {
            pose.Retarget(Transform);
            layerPose.Retarget(Transform);
            m_Behaviours.Clear();
            StartLayers(bound);
            return;
        }
        var values = m_Bound == Controller ? m_Values : null;
        m_Bound = null;
        Bind();
        if (values != null && values.Length == m_Values.Length)
            Array.Copy(values, m_Values, values.Length);
    }

    protected override void OnEnable() => AnimationSystem.Add(this);

    protected override void OnDisable() => AnimationSystem.Remove(this);

    protected override void OnDestroy() => AnimationSystem.Remove(this);

    /// <summary>Moves every layer on by <paramref name="deltaTime"/> seconds and writes the pose; the frame calls this.</summary>
    public void Advance(float deltaTime)
    {
        if (!Bind())
            return;
        var step = deltaTime * Speed;
        for (var i = 0; i < m_Layers.Length; i++)
            AdvanceLayer(i, step);
        WritePose();
    }

    private bool Bind()
    {
        var controller = Controller;
        if (!controller)
        {
            m_Bound = null;
            return false;
        }
        if (m_Bound == controller)
            return true;
        m_Bound = controller;
        var parameters = controller!.Parameters;
        m_Values = new float[parameters.Count];
        for (var i = 0; i < parameters.Count; i++)
            m_Values[i] = Default(parameters[i]);
        m_Pose = new AnimationPose(Transform, controller.AnimationClips);
        m_LayerPose = new AnimationPose(Transform, controller.AnimationClips);
        m_Masks = [.. controller.Layers.Select(m_Pose.MaskOf)];
        m_WholeMasks = [.. m_Masks.Select(mask => Array.TrueForAll(mask, bone => bone))];
        m_Behaviours = [];
        m_Layers = [];
        StartLayers(controller);
        return true;
    }

    // Every layer at its default weight in its default state; the records of a layer started before are reused.
    private void StartLayers(AnimatorController controller)
    {
        var layers = controller.Layers;
        if (m_Layers.Length != layers.Count)
            m_Layers = new LayerState[layers.Count];
        for (var i = 0; i < m_Layers.Length; i++)
        {
            var layer = layers[i];
            if (m_Layers[i] is not { } state || state.Layer != layer)
                m_Layers[i] = state = new LayerState(layer);
            state.Restart(i == 0 ? 1f : layer.DefaultWeight);
            if (layer.DefaultState is { } start)
                Enter(i, start, 0f);
        }
    }

    private static float Default(AnimatorParameter parameter) => parameter.Type switch
    {
        AnimatorParameterType.Float => parameter.DefaultFloat,
        AnimatorParameterType.Int => parameter.DefaultInt,
        AnimatorParameterType.Bool => parameter.DefaultBool ? 1f : 0f,
        _ => 0f,
    };

    private void WritePose()
    {
        var pose = m_Pose!;
        var layerPose = m_LayerPose!;
        pose.ReadCurrent();
        for (var i = 0; i < m_Layers.Length; i++)
        {
            var layer = m_Layers[i];
            if (layer.Weight <= 0f || layer.Current == null)
                continue;
            // A layer in an empty state, fading to none, leaves the pose as it is.
            if (IsEmpty(layer.Current) && (layer.Next == null || IsEmpty(layer.Next)))
                continue;
            // A whole layer at full weight replaces the pose, so it is sampled straight into it.
            if (layer.Weight >= 1f && m_WholeMasks[i])
            {
                Sample(pose, layer.Current, layer.CurrentTime, 1f);
                if (layer.Next != null)
                    Sample(pose, layer.Next, layer.NextTime, layer.FadeProgress);
                continue;
            }
            layerPose.CopyFrom(pose);
            Sample(layerPose, layer.Current, layer.CurrentTime, 1f);
            if (layer.Next != null)
                Sample(layerPose, layer.Next, layer.NextTime, layer.FadeProgress);
            pose.BlendFrom(layerPose, layer.Weight, m_Masks[i]);
        }
        pose.Write();
    }

    private static bool IsEmpty(AnimatorState state) => state.Motion == null && state.Blend == null;

    private void Sample(AnimationPose pose, AnimatorState state, float time, float weight)
    {
        var normalized = Normalized(state, time);
        if (state.Motion is { } clip)
        {
            pose.Blend(clip, ClipTime(clip, normalized, state.Loop), weight);
            return;
        }
        if (state.Blend is not { } blend)
            return;
        var (first, second, t) = Bracket(blend);
        pose.Blend(first, ClipTime(first, normalized, state.Loop), weight);
        if (second != first)
            pose.Blend(second, ClipTime(second, normalized, state.Loop), weight * t);
    }

    private static float ClipTime(AnimationClip clip, float normalized, bool loop) =>
        (loop ? normalized - MathF.Floor(normalized) : Math.Clamp(normalized, 0f, 1f)) * clip.Length;

    /// <summary>The two motions around the blend parameter's value, and how far the value lies from the first to the second.</summary>
    private (AnimationClip First, AnimationClip Second, float T) Bracket(BlendTree blend)
    {
        var value = ParameterValue(blend.Parameter);
        var motions = blend.Motions;
        if (value <= motions[0].Threshold)
            return (motions[0].Clip, motions[0].Clip, 0f);
        for (var i = 1; i < motions.Count; i++)
        {
            if (value > motions[i].Threshold)
                continue;
            var span = motions[i].Threshold - motions[i - 1].Threshold;
            return (motions[i - 1].Clip, motions[i].Clip, span > 0f ? (value - motions[i - 1].Threshold) / span : 1f);
        }
        return (motions[^1].Clip, motions[^1].Clip, 0f);
    }

    /// <summary>The state's length in seconds: its clip's, or its blend's at the parameter's value; 1 for an empty state.</summary>
    private float LengthOf(AnimatorState state)
    {
        if (state.Motion is { } clip)
            return clip.Length;
        if (state.Blend is { } blend)
        {
            var (first, second, t) = Bracket(blend);
            return first.Length + (second.Length - first.Length) * t;
        }
        return 1f;
    }

    private float Normalized(AnimatorState state, float time)
    {
        var length = LengthOf(state);
        return length > 0f ? time / length : 0f;
    }

    private AnimatorStateInfo Info(AnimatorState state, float time) =>
        new(state.NameHash, state.FullPathHash, state.TagHash, Normalized(state, time), LengthOf(state), state.Speed, state.Loop);

    private sealed class LayerState(AnimatorLayer layer)
    {
        public AnimatorLayer Layer { get; } = layer;
        public float Weight;
        public AnimatorState? Current;
        public float CurrentTime;
        public AnimatorState? Next;
        public float NextTime;
        public float FadeDuration;
        public float FadeElapsed;

        public float FadeProgress => FadeDuration > 0f ? Math.Clamp(FadeElapsed / FadeDuration, 0f, 1f) : 1f;

        public void Restart(float weight)
        {
            Weight = weight;
            Current = Next = null;
            CurrentTime = NextTime = FadeDuration = FadeElapsed = 0f;
        }
    }
}
