using OstraEngine;

namespace FX;

/// <summary>Switches one object on at one time of its clock and off at another.</summary>
public class FxTimer : FxTiming
{
    public SceneObject? target;
    public float born;
    public float dead;

    /// <summary>Restart whenever the component is enabled.</summary>
    public bool selfReset;

    protected override void OnEnable()
    {
        if (selfReset)
            Reset();
    }

    protected override void Update()
    {
        if (time == 0f)
            Reset();
        var prev = time;
        time += deltaTime;
        if (prev >= time)
            return;
        if (BornCrossed(prev, time, born))
            OnFxBorn();
        if (DeadCrossed(prev, time, dead))
            OnFxDead();
    }

    // An object with a later on-time starts hidden; one with on-time 0 keeps its state until the first frame.
    public override void Reset()
    {
        time = 0f;
        if (target && born > 0f)
            target!.SetActive(false);
    }

    public void OnFxBorn()
    {
        if (target)
            target!.SetActive(true);
    }

    public void OnFxDead()
    {
        if (target)
            target!.SetActive(false);
    }
}

/// <summary>A timer with a start delay, applied once in its life, that can loop.</summary>
public class FxTimerLoop : FxTiming
{
    public SceneObject? target;
    public float born;
    public float dead;
    public float delay;
    public bool loop;

    // A pooled instance that is reused keeps the shifted times.
    protected override void Start()
    {
        born += delay;
        dead += delay;
    }

    protected override void OnEnable() => Reset();

    protected override void Update()
    {
        if (!target)
            return;
        var prev = time;
        time += deltaTime;
        if (prev < time)
        {
            if (BornCrossed(prev, time, born))
                OnFxBorn();
            if (DeadCrossed(prev, time, dead))
                OnFxDead();
        }
        if (loop && time >= dead && time > born)
            Reset();
    }

    public override void Reset()
    {
        time = 0f;
        if (target && born > 0f)
            target!.SetActive(false);
    }

    public void OnFxBorn() => target!.SetActive(true);

    public void OnFxDead() => target!.SetActive(false);
}

/// <summary>Switches a list of objects, each with times of its own.</summary>
public class FxMultiTimer : FxTiming
{
    [Serializable]
    public class TimeObject
    {
        public SceneObject? target;
        public float born;
        public float dead;
    }

    public TimeObject[]? Targets;
    public bool selfReset;

    protected override void OnEnable()
    {
        if (selfReset)
            Reset();
    }

    protected override void Update()
    {
        var prev = time;
        time += deltaTime;
        if (prev >= time || Targets == null)
            return;
        for (var i = 0; i < Targets.Length; i++)
        {
            var entry = Targets[i];
            if (entry == null)
                continue;
            if (BornCrossed(prev, time, entry.born))
                OnFxBorn(entry.target);
            if (DeadCrossed(prev, time, entry.dead))
                OnFxDead(entry.target);
        }
    }

    /// <summary>Every listed object goes off, also those with on-time 0, which the first frame switches on again.</summary>
    public override void Reset()
    {
        time = 0f;
        if (Targets == null)
            return;
        foreach (var entry in Targets)
            OnFxDead(entry?.target);
    }

    public void OnFxBorn(SceneObject? target)
    {
        if (target)
            target!.SetActive(true);
    }

    public void OnFxDead(SceneObject? target)
    {
        if (target)
            target!.SetActive(false);
    }
}
