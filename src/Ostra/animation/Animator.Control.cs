/*
 * Holds the control side of the animator: reading and setting parameters, switching or fading
 * states on request, and running each layer's state machine for a frame. Public calls take a name
 * or its hash and go through Bind first, so they work before the first frame and yield a default
 * or do nothing without a controller. Per frame, AdvanceLayer moves the times, fires clip events,
 * then either carries a running fade on or looks for a transition to take. Requested and chosen
 * changes share StartFade, EndFade, Enter and Leave, which keep a layer's Current and Next states
 * in step with the enter and exit calls that behaviours get.
 */
namespace OstraEngine;

public sealed partial class Animator
{
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public void SetFloat(int hash, float value) => Set(hash, value, AnimatorParameterType.Float);

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public float GetFloat(int hash) => Get(hash);

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);

    public void SetInteger(int hash, int value) => Set(hash, value, AnimatorParameterType.Int);

    /// <summary>
    /// Parameters are all stored as floats, so the cast drops any fraction: a Float parameter at
    /// 2.7 reads as 2.
    /// </summary>
    public int GetInteger(string name) => (int)Get(StringToHash(name));

    public int GetInteger(int hash) => (int)Get(hash);

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public void SetBool(int hash, bool value) => Set(hash, value ? 1f : 0f, AnimatorParameterType.Bool);

    public bool GetBool(string name) => Get(StringToHash(name)) != 0f;

    public bool GetBool(int hash) => Get(hash) != 0f;

    /// <summary>Sets a trigger, which stays set until a transition consumes it or it is reset.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void SetTrigger(int hash) => Set(hash, 1f, AnimatorParameterType.Trigger);

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void ResetTrigger(int hash) => Set(hash, 0f, AnimatorParameterType.Trigger);

    /// <summary>
    /// A negative layer gives false here; only the calls that go through Find take it as a search
    /// of the layers.
    /// </summary>
    public bool HasState(int layer, int stateHash) =>
        Bind() && layer >= 0 && layer < m_Layers.Length && m_Layers[layer].Layer.FindState(stateHash) != null;

    /// <summary>
    /// During a fade this is still the state being left; the one faded to becomes current when the
    /// fade ends.
    /// </summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) =>
        Bind() && layer >= 0 && layer < m_Layers.Length && m_Layers[layer].Current is { } state
            ? Info(state, m_Layers[layer].CurrentTime)
            : default;

    /// <summary>The state being faded to, or an empty record when the layer is in no transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) =>
        Bind() && layer >= 0 && layer < m_Layers.Length && m_Layers[layer].Next is { } state
            ? Info(state, m_Layers[layer].NextTime)
            : default;

    public bool IsInTransition(int layer) => Bind() && layer >= 0 && layer < m_Layers.Length && m_Layers[layer].Next != null;

    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime);

    /// <summary>Switches to the state at once; without a time, a state already playing goes on and another starts at 0.</summary>
    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!Find(stateHash, layer, out var index, out var state))
            return;
        var layerState = m_Layers[index];
        // A state that is current but being faded away from does not count as playing on: it falls
        // through and starts again at 0.
        if (float.IsNegativeInfinity(normalizedTime) && layerState.Current == state && layerState.Next == null)
            return;
        // Layer times are kept in seconds, so a normalized 0.5 in a state 2 seconds long becomes
        // 1.
        var time = float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime * LengthOf(state);
        // Ending the fade first makes the state faded to current, so that Leave gives it the exit
        // call matching the enter call it had when the fade began. Otherwise it would also stay on
        // as Next beside the new state.
        EndFade(index);
        Leave(index);
        Enter(index, state, time);
    }

    /// <summary>Fades to the state over a fraction of the current state's length, starting it at a fraction of its own.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f) =>
        CrossFade(StringToHash(stateName), normalizedTransitionDuration, layer, normalizedTimeOffset);

    public void CrossFade(int stateHash, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!Find(stateHash, layer, out var index, out var state))
            return;
        var current = m_Layers[index].Current;
        // Measured on the state current before StartFade ends any running fade: 0.25 of a 2 second
        // state fades for 0.5 seconds. With no current state the duration is 0, which switches at
        // once.
        var duration = normalizedTransitionDuration * (current != null ? LengthOf(current) : 0f);
        StartFade(index, state, duration, normalizedTimeOffset * LengthOf(state));
    }

    /// <summary>Fades to the state over <paramref name="fixedTransitionDuration"/> seconds, starting it at <paramref name="fixedTimeOffset"/> seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f) =>
        CrossFadeInFixedTime(StringToHash(stateName), fixedTransitionDuration, layer, fixedTimeOffset);

    public void CrossFadeInFixedTime(int stateHash, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f)
    {
        if (Find(stateHash, layer, out var index, out var state))
            StartFade(index, state, fixedTransitionDuration, fixedTimeOffset);
    }

    /// <summary>
    /// Looks in the one layer given, or from the first layer up when it is negative. On false the
    /// index is -1 and the state null, so callers must test the result before using either.
    /// </summary>
    private bool Find(int stateHash, int layer, out int index, out AnimatorState state)
    {
        index = -1;
        state = null!;
        if (!Bind())
            return false;
        // A given layer passes the condition once, as the next index no longer equals it; one past
        // the end never enters the loop.
        for (var i = layer < 0 ? 0 : layer; i < m_Layers.Length && (layer < 0 || i == layer); i++)
        {
            if (m_Layers[i].Layer.FindState(stateHash) is { } found)
            {
                (index, state) = (i, found);
                return true;
            }
        }
        return false;
    }

    private void Set(int hash, float value, AnimatorParameterType type)
    {
        if (!Bind())
            return;
        var parameters = m_Bound!.Parameters;
        for (var i = 0; i < parameters.Count; i++)
        {
            if (parameters[i].NameHash != hash)
                continue;
            // Float parameters take only SetFloat, and SetFloat reaches only them. Int, Bool and
            // Trigger accept each other's setters, so SetBool(true) on an Int stores 1.
            if (parameters[i].Type == type || (type == AnimatorParameterType.Float) == (parameters[i].Type == AnimatorParameterType.Float))
                m_Values[i] = parameters[i].Type == AnimatorParameterType.Int ? MathF.Truncate(value) : value;
            return;
        }
    }

    private float Get(int hash)
    {
        if (!Bind())
            return 0f;
        var parameters = m_Bound!.Parameters;
        for (var i = 0; i < parameters.Count; i++)
            if (parameters[i].NameHash == hash)
                return m_Values[i];
        return 0f;
    }

    /// <summary>
    /// Does not bind, so it may run only once m_Bound is set. It matches by name rather than hash,
    /// and an unknown name reads as 0.
    /// </summary>
    private float ParameterValue(string name)
    {
        var parameters = m_Bound!.Parameters;
        for (var i = 0; i < parameters.Count; i++)
            if (parameters[i].Name == name)
                return m_Values[i];
        return 0f;
    }

    /// <summary>
    /// The step already carries the animator's speed; each state's own speed multiplies it again
    /// for that state's time, while the fade's clock runs on the plain step.
    /// </summary>
    private void AdvanceLayer(int index, float step)
    {
        var layer = m_Layers[index];
        if (layer.Current is not { } current)
            return;
        var before = layer.CurrentTime;
        layer.CurrentTime += step * current.Speed;
        FireEvents(current, before, layer.CurrentTime);
        // While a fade runs no transition is looked for, so only a call such as Play or CrossFade
        // can cut it short.
        if (layer.Next is { } next)
        {
            var nextBefore = layer.NextTime;
            layer.NextTime += step * next.Speed;
            FireEvents(next, nextBefore, layer.NextTime);
            layer.FadeElapsed += step;
            if (layer.FadeElapsed >= layer.FadeDuration)
                EndFade(index);
        }
        else if (Choose(layer, before) is { } transition)
        {
            // The offset below is a fraction of the destination's length in both cases; only the
            // duration can be in seconds.
            var duration = transition.HasFixedDuration ? transition.Duration : transition.Duration * LengthOf(current);
            StartFade(index, transition.Destination, duration, transition.Offset * LengthOf(transition.Destination));
        }
        // Comes last, so a state that became current in this step gets the update, while one still
        // fading in gets none.
        CallUpdate(index);
    }

    /// <summary>
    /// The first transition that holds wins, any-state ones before the state's own, each in list
    /// order. Only the winner's triggers are consumed; those of the rest stay set.
    /// </summary>
    private AnimatorTransition? Choose(LayerState layer, float timeBefore)
    {
        // Indexed loops: a foreach over a read-only list would allocate its enumerator on every frame of every animator.
        var any = layer.Layer.AnyStateTransitions;
        // Skipping transitions into the current state keeps a condition that stays true from
        // restarting it again and again.
        for (var i = 0; i < any.Count; i++)
            if (any[i].Destination != layer.Current && Holds(any[i], layer, timeBefore))
                return Consume(any[i]);
        var own = layer.Current!.Transitions;
        for (var i = 0; i < own.Count; i++)
            if (Holds(own[i], layer, timeBefore))
                return Consume(own[i]);
        return null;
    }

    private bool Holds(AnimatorTransition transition, LayerState layer, float timeBefore)
    {
        if (transition.HasExitTime)
        {
            var state = layer.Current!;
            var was = Normalized(state, timeBefore);
            var now = Normalized(state, layer.CurrentTime);
            var exit = transition.ExitTime;
            // A looping state with an exit time below 1 passes only in the step that crosses that
            // point of a lap. With exit 0.25, going from 1.2 to 1.3 passes, as the floors of 0.95
            // and 1.05 differ; going on to 1.4 does not. The second clause covers exit 0 on the
            // first step, where nothing is crossed. Otherwise, once reached, the exit time stays
            // passed.
            var passed = state.Loop && exit < 1f
                ? MathF.Floor(now - exit) > MathF.Floor(was - exit) || (was == 0f && now >= exit && exit == 0f)
                : now >= exit;
            if (!passed)
                return false;
        }
        var conditions = transition.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var condition = conditions[i];
            var value = ParameterValue(condition.Parameter);
            var holds = condition.Mode switch
            {
                AnimatorConditionMode.If => value != 0f,
                AnimatorConditionMode.IfNot => value == 0f,
                AnimatorConditionMode.Greater => value > condition.Threshold,
                AnimatorConditionMode.Less => value < condition.Threshold,
                AnimatorConditionMode.Equals => value == condition.Threshold,
                _ => value != condition.Threshold,
            };
            if (!holds)
                return false;
        }
        // Conditions must all hold to get here; a transition with neither conditions nor an exit
        // time is never taken.
        return transition.HasExitTime || transition.Conditions.Count > 0;
    }

    /// <summary>Clears the triggers that a transition's conditions read, as taking it uses them up.</summary>
    private AnimatorTransition Consume(AnimatorTransition transition)
    {
        var parameters = m_Bound!.Parameters;
        var conditions = transition.Conditions;
        for (var c = 0; c < conditions.Count; c++)
            for (var i = 0; i < parameters.Count; i++)
                if (parameters[i].Type == AnimatorParameterType.Trigger && parameters[i].Name == conditions[c].Parameter)
                    m_Values[i] = 0f;
        return transition;
    }

    /// <summary>
    /// Takes duration and offset in seconds; callers convert fractions first.
    /// </summary>
    private void StartFade(int index, AnimatorState state, float duration, float offset)
    {
        var layer = m_Layers[index];
        // A layer holds just two states, so a running fade is completed at once and its target
        // becomes the state the new fade starts from.
        EndFade(index);
        if (layer.Current == null || duration <= 0f)
        {
            Leave(index);
            Enter(index, state, offset);
            return;
        }
        layer.Next = state;
        layer.NextTime = offset;
        layer.FadeDuration = duration;
        layer.FadeElapsed = 0f;
        // The enter call comes as the fade starts, after the fields are set, so a behaviour that
        // asks already finds the layer in transition. The old state's exit call waits for EndFade.
        CallBehaviours(state, index, offset, static (b, a, info, l) => b.OnStateEnter(a, info, l));
    }

    /// <summary>Completes a fade in progress: the state faded to becomes the current one.</summary>
    private void EndFade(int index)
    {
        var layer = m_Layers[index];
        if (layer.Next is not { } next)
            return;
        // Must run before Current is replaced, since it reports the exit of whatever Current
        // holds.
        Leave(index);
        // Set directly rather than through Enter, which would repeat the enter call made in
        // StartFade.
        layer.Current = next;
        layer.CurrentTime = layer.NextTime;
        layer.Next = null;
        layer.FadeDuration = layer.FadeElapsed = 0f;
    }

    /// <summary>
    /// Neither reports the exit of the previous state nor clears Next, so callers end the fade and
    /// call Leave first where there is something to leave.
    /// </summary>
    private void Enter(int index, AnimatorState state, float time)
    {
        var layer = m_Layers[index];
        layer.Current = state;
        layer.CurrentTime = time;
        CallBehaviours(state, index, time, static (b, a, info, l) => b.OnStateEnter(a, info, l));
    }

    /// <summary>
    /// Only reports the exit; Current stays until the caller replaces it.
    /// </summary>
    private void Leave(int index)
    {
        var layer = m_Layers[index];
        if (layer.Current is { } state)
            CallBehaviours(state, index, layer.CurrentTime, static (b, a, info, l) => b.OnStateExit(a, info, l));
    }

    private void CallUpdate(int index)
    {
        var layer = m_Layers[index];
        if (layer.Current is { Behaviours.Count: > 0 } state)
            CallBehaviours(state, index, layer.CurrentTime, static (b, a, info, l) => b.OnStateUpdate(a, info, l));
    }

    private void CallBehaviours(AnimatorState state, int layer, float time,
        Action<StateMachineBehaviour, Animator, AnimatorStateInfo, int> call)
    {
        if (state.Behaviours.Count == 0)
            return;
        // Behaviours are created on the state's first call and kept by this animator, so their
        // fields last from one call to the next until a rebind drops them.
        if (!m_Behaviours.TryGetValue(state, out var behaviours))
            m_Behaviours[state] = behaviours = [.. Enumerable.Range(0, state.Behaviours.Count).Select(state.NewBehaviour)];
        var info = Info(state, time);
        foreach (var behaviour in behaviours)
        {
            // Caught one by one, so a behaviour that throws keeps neither the others nor the layer
            // from going on.
            try
            {
                call(behaviour, this, info, layer);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, this);
            }
        }
    }

    /// <summary>Calls the events of the state's clip whose times were passed between two state times.</summary>
    private void FireEvents(AnimatorState state, float before, float after)
    {
        // A blend fires the events of the first of its two bracketing clips only.
        var clip = state.Motion ?? (state.Blend is { } blend ? Bracket(blend).First : null);
        // Time that stands still or runs backwards fires nothing.
        if (clip is not { Events.Count: > 0 } || clip.Length <= 0f || after <= before)
            return;
        var length = LengthOf(state);
        var from = Normalized(state, before);
        var to = Normalized(state, after);
        if (!state.Loop)
        {
            // Clamping makes start and end equal once the clip is over, so its last events do not
            // fire again on later steps.
            FireBetween(clip, Math.Clamp(from, 0f, 1f) * clip.Length, Math.Clamp(to, 0f, 1f) * clip.Length, before == 0f);
            return;
        }
        // Walks each lap touched, in the clip's own seconds. For a 2 second clip, going from 0.75
        // to 1.25 checks 1.5 to 2, then 0 to 0.5.
        for (var lap = MathF.Floor(from); lap <= MathF.Floor(to) && length > 0f; lap++)
        {
            var start = lap == MathF.Floor(from) ? (from - lap) * clip.Length : 0f;
            var end = lap == MathF.Floor(to) ? (to - lap) * clip.Length : clip.Length;
            FireBetween(clip, start, end, before == 0f && lap == MathF.Floor(from));
        }
    }

    private void FireBetween(AnimationClip clip, float start, float end, bool includeStart)
    {
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // The start is excluded and the end included, so an event exactly where two steps meet
            // fires once, in the earlier. An event at time 0 has no earlier step, hence
            // includeStart.
            if ((e.Time > start || (includeStart && e.Time == start)) && e.Time <= end)
                SendMessage(e.FunctionName, e.IntParameter);
        }
    }
}
