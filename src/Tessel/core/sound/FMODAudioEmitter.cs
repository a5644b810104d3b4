using OstraEngine;

/// <summary>
/// Plays one sound event at a place in the scene. The sound manager keeps these in a pool and reuses one as soon as it
/// no longer plays; a 3-D event follows the emitter's transform. A one-shot stopped without haste plays to its end.
/// </summary>
public class FMODAudioEmitter : FX.FxInst, FX.IFxCfg
{
    public bool m_OverrideAtten;
    public float m_MinDistance;
    public float m_MaxDistance;
    public string? m_EventName;
    public float m_AutoDespwan = -1f;

    [NonSerialized]
    private SoundEventDescription? m_EventDesc;

    [NonSerialized]
    private SoundEventInstance? m_EventInst;

    /// <summary>The full path of the event this emitter plays.</summary>
    public string? current { get => m_EventName; set => m_EventName = value; }

    public override bool IsFollow => true;

    public override float autoDespwan => m_AutoDespwan;

    /// <summary>The instance made by the last <see cref="Init"/>, or null.</summary>
    public SoundEventInstance? instance => m_EventInst;

    private bool IsValid => m_EventInst is { IsValid: true };

    /// <summary>
    /// Stops the current instance at once and readies one of the event path; an unknown path leaves none. The last
    /// instance is played again, its parameters back at their defaults, when it is of the same event: a pooled emitter
    /// plays the same hit or swing over and over, and a new instance each time would be garbage.
    /// </summary>
    public FMODAudioEmitter Init(string? eventName)
    {
        time = 0f;
        // Kept only where cutting it short is what stopping it would do anyway: no fade-out, or already silent.
        var kept = eventName == m_EventName && m_EventInst is { IsValid: true } last && m_EventDesc is { IsValid: true } same
            && last.Description == same && (last.State == SoundPlayback.Stopped || same.FadeOut <= 0f) ? last : null;
        if (kept != null)
            Halt(kept);
        else
            StopPlaying(true);
        if (eventName != m_EventName)
        {
            m_EventDesc = null;
            m_EventName = eventName;
        }
        try
        {
            // A description whose bank has been unloaded since is looked up again.
            if (m_EventDesc is not { IsValid: true })
                m_EventDesc = SoundStudio.GetEvent(m_EventName ?? "");
            var description = m_EventDesc;
            m_AutoDespwan = description.IsOneShot ? description.LengthMilliseconds / 1000f + 0.5f : -1f;
            if (kept != null)
                Refresh(kept);
            else
                m_EventInst = description.CreateInstance();
            if (description.Is3D)
                Place(m_EventInst!);
            if (m_EventName == FMODMgr.SNAPSHOT_indoor)
                FMODMgr.InDoor = true;
        }
        catch (Exception exception)
        {
            Log.Warning(exception.ToString());
        }
        return this;
    }

    /// <summary>Stops the instance at once as <see cref="StopPlaying"/> does, but keeps it for the next play.</summary>
    private void Halt(SoundEventInstance instance)
    {
        FMODMgr.DetachInstance(instance);
        instance.Stop(false);
        if (FMODMgr.Instance && m_EventName == FMODMgr.SNAPSHOT_indoor)
            FMODMgr.InDoor = false;
    }

    /// <summary>A kept instance as a new one would be: parameters at their defaults, the event's volume and distances.</summary>
    private static void Refresh(SoundEventInstance instance)
    {
        var description = instance.Description;
        for (var i = 0; i < description.Parameters.Count; i++)
            instance.SetParameter(description.Parameters[i].Name, description.Parameters[i].Default);
        instance.Volume = 1f;
        instance.MinDistance = description.MinDistance;
        instance.MaxDistance = description.MaxDistance;
    }

    /// <summary>Starts the instance; a refusal is logged with the event path and the mixer's answer.</summary>
    public void Play()
    {
        if (IsValid && m_EventInst!.Start() is var result and not SoundResult.Ok)
            LogMgr.W("FMOD {0} start: {1}", m_EventName, result);
    }

    public override float Stop(bool instantly)
    {
        StopPlaying(instantly);
        Enabled = false;
        return 0f;
    }

    /// <summary>Stops and lets go of the instance, unless it is a one-shot and the stop is not instant.</summary>
    public void StopPlaying(bool instantly)
    {
        if (!IsValid)
            return;
        var instance = m_EventInst!;
        if (instance.Description.IsOneShot && !instantly)
            return;
        FMODMgr.DetachInstance(instance);
        instance.Stop(true);
        instance.Release();
        m_EventInst = null;
        if (FMODMgr.Instance && m_EventName == FMODMgr.SNAPSHOT_indoor)
            FMODMgr.InDoor = false;
    }

    public bool IsPlaying() => IsValid && m_EventInst!.State != SoundPlayback.Stopped;

    public bool SetParam(string name, float value) => IsValid && m_EventInst!.SetParameter(name, value);

    public bool GetParam(string name, out float value)
    {
        value = 0f;
        return IsValid && m_EventInst!.GetParameter(name, out value);
    }

    public bool GetParam(int index, out SoundParameter? parameter)
    {
        parameter = null;
        return IsValid && m_EventInst!.GetParameter(index, out parameter, out _);
    }

    public bool GetState(out SoundPlayback state)
    {
        state = SoundPlayback.Playing;
        if (!IsValid)
            return false;
        state = m_EventInst!.State;
        return true;
    }

    public void SetAtten(bool overrideAtten, float min, float max)
    {
        m_OverrideAtten = overrideAtten;
        if (!overrideAtten)
            return;
        m_MinDistance = min;
        m_MaxDistance = max;
        if (IsValid)
        {
            m_EventInst!.MinDistance = min;
            m_EventInst.MaxDistance = max;
        }
    }

    public override void OnRecycle()
    {
        Stop(false);
        base.OnRecycle();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (holder == null)
            StopPlaying(true);
    }

    protected override void OnDestroy()
    {
        Stop(true);
        base.OnDestroy();
    }

    private void Place(SoundEventInstance instance)
    {
        var transform = Transform;
        var body = SceneObject.GetComponent<Rigidbody>();
        instance.Position = transform.Position;
        FMODMgr.AttachInstance(instance, transform, body);
        if (m_OverrideAtten)
        {
            instance.MinDistance = m_MinDistance;
            instance.MaxDistance = m_MaxDistance;
        }
        else
        {
            m_MinDistance = instance.MinDistance;
            m_MaxDistance = instance.MaxDistance;
        }
    }
}

/// <summary>An emitter that loads its own bank once the sound manager is ready, then plays its event.</summary>
public sealed class FMODAudioPlayer : FMODAudioEmitter
{
    /// <summary>The bank's bundle name.</summary>
    public string m_Bank = "";

    /// <summary>The bank's load is done: the player plays its own event.</summary>
    public static void OnFMODBankLoaded(string path, object? asset, object? param)
    {
        if (param is FMODAudioPlayer player && player)
            player.Init(player.m_EventName).Play();
    }

    protected override void Update()
    {
        if (AssetsMgr.A is not { } assets || FMODMgr.Instance is not { ready: true })
            return;
        Enabled = false;
        assets.LoadAsync(null, string.Format(System.Globalization.CultureInfo.InvariantCulture, "fmod/{0}/", m_Bank),
            Tessel.Asset.LoadMethod.Default, OnFMODBankLoaded, this);
    }
}
