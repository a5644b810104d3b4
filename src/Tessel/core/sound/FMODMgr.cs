using System.Globalization;
using OstraEngine;

/// <summary>
/// The sound manager: loads the sound banks through the asset system, keeps a pool of event emitters, owns up to eight
/// listeners, applies bus volume, mute and pause, and knows whether the indoor snapshot is on. Before the start-up banks
/// have loaded it is not ready: volume and mute wait in pending records, while pause and playback go through at once.
/// </summary>
public sealed partial class FMODMgr : MonoSingleton<FMODMgr>
{
    public const int MAIN_LISTENER = 0;
    public const string BUS = "bus:/";
    public const string BUS_BGM = "bus:/BGM";
    public const string BUS_SFX = "bus:/SFX";
    public const string BUS_UI = "bus:/UI";
    public const string EVENT = "event:/{0}";
    public const string SNAPSHOT = "snapshot:/{0}";
    public const string SNAPSHOT_indoor = "snapshot:/snapshot_indoor";
    public const string EMITTER_TEMPLATE = "UI/AudioEmitter";
    private const int MAX_LISTENERS = 8;

    /// <summary>True while an emitter of the indoor snapshot exists and has not been stopped.</summary>
    public static bool InDoor;

    static FMODMgr() => StaticState.Register(typeof(FMODMgr), static () => InDoor = false);

    /// <summary>The name of the master bank: its strings bank and its bundle load first.</summary>
    public string m_MasterBank = "Master";

    /// <summary>Asset paths of banks loaded at start-up and kept for ever.</summary>
    public string[] m_ResidentBanks = [];

    private readonly List<FMODAudioEmitter> m_Emitters = [];
    private readonly List<string?> m_Banks = [];
    private readonly List<Listener> m_Listeners = new(MAX_LISTENERS);
    private readonly Dictionary<string, BusParams> m_InitParams = new(3, StringComparer.Ordinal);

    /// <summary>True once a listener exists, which happens when the start-up banks have loaded.</summary>
    public bool ready => m_Listeners.Count > 0;

    public IReadOnlyList<FMODAudioEmitter> emitters => m_Emitters;

    public IReadOnlyList<string?> banks => m_Banks;

    public static FMODAudioEmitter? Find(string? eventName, Transform? parent) =>
        Instance?.FindEmitter(EVENT, eventName, parent);

    /// <summary>An emitter under <paramref name="parent"/> made ready for the event; null for an empty name.</summary>
    public static FMODAudioEmitter? NewEmitter(string fmt, string? eventName, Transform? parent, bool fadeout)
    {
        if (string.IsNullOrEmpty(eventName) || Instance is not { } mgr)
            return null;
        var path = PathOf(fmt, eventName);
        return mgr.GetEmitter(parent, path)?.Init(path);
    }

    public static FMODAudioEmitter? Play(string? eventName, Transform? parent, bool fadeout)
    {
        var emitter = NewEmitter(EVENT, eventName, parent, false);
        emitter?.Play();
        return emitter;
    }

    /// <summary>Plays a full event path as it is.</summary>
    public static FMODAudioEmitter? PlayEvent(string eventPath, Transform? parent, bool fadeout)
    {
        var emitter = Instance?.GetEmitter(parent, eventPath)?.Init(eventPath);
        emitter?.Play();
        return emitter;
    }

    public static void Stop(string? eventName, Transform? parent) => Instance?.StopEvent(eventName, parent);

    /// <summary>Turns a snapshot on (a new emitter without parent) or off (stops the emitter that plays it).</summary>
    public static void Snapshot(string? snapshot, bool on)
    {
        if (on)
        {
            NewEmitter(SNAPSHOT, snapshot, null, false)?.Play();
            return;
        }
        Instance?.FindEmitter(SNAPSHOT, snapshot, null)?.Stop(false);
    }

    public static void AttachInstance(SoundEventInstance? instance, Transform? transform, Rigidbody? rigidBody)
    {
        if (instance != null && transform)
            instance.Attach(transform);
    }

    public static void DetachInstance(SoundEventInstance? instance) => instance?.Detach();

    /// <summary>The bus's own volume; 0 for a bus that no loaded bank declares.</summary>
    public static float GetBusVolume(string bus) => SoundStudio.GetBus(BusPath(bus))?.Volume ?? 0f;

    public static void SetBusVolume(string bus, float volume)
    {
        var path = BusPath(bus);
        if (Instance is { ready: false } mgr)
        {
            mgr.GetBusParams(path).SetVolume(volume);
            return;
        }
        if (SoundStudio.GetBus(path) is { } group)
            group.Volume = volume;
    }

    public static bool GetBusPause(string bus) => SoundStudio.GetBus(BusPath(bus))?.Paused ?? false;

    /// <summary>Pauses or resumes a bus at once, ready or not.</summary>
    public static void SetBusPause(string bus, bool pause)
    {
        if (SoundStudio.GetBus(BusPath(bus)) is { } group)
            group.Paused = pause;
    }

    public static bool GetBusMute(string bus) => SoundStudio.GetBus(BusPath(bus))?.Mute ?? false;

    public static void SetBusMute(string bus, bool mute)
    {
        var path = BusPath(bus);
        if (Instance is { ready: false } mgr)
        {
            mgr.GetBusParams(path).SetMute(mute);
            return;
        }
        if (SoundStudio.GetBus(path) is { } group)
            group.Mute = mute;
    }

    /// <summary>
    /// The full path of a bus. Callers pass bare names ("SFX"); a name that already is a full path ("bus:/SFX", as the
    /// effects pass <see cref="BUS_SFX"/>) is taken as it is rather than prefixed twice.
    /// </summary>
    public static string BusPath(string bus) => bus.StartsWith(BUS, StringComparison.Ordinal) ? bus : BUS + bus;

    /// <summary>The pending record of a full bus path, made when missing.</summary>
    public BusParams GetBusParams(string busPath)
    {
        if (!m_InitParams.TryGetValue(busPath, out var record))
            m_InitParams[busPath] = record = new BusParams();
        return record;
    }

    /// <summary>Listener <paramref name="index"/> follows one transform's position and another's rotation.</summary>
    public void SetListener(int index, Transform? pos, Transform? rot)
    {
        if (index < 0 || index >= m_Listeners.Count)
            return;
        m_Listeners[index].m_PosTrans = pos;
        m_Listeners[index].m_RotTrans = rot;
    }

    /// <summary>
    /// An idle emitter, or a new one from the template, placed under <paramref name="parent"/> at zero. An idle emitter
    /// that last played <paramref name="eventPath"/> comes first, as it plays that event again on the instance it has.
    /// </summary>
    public FMODAudioEmitter? GetEmitter(Transform? parent, string? eventPath = null)
    {
        var emitter = TakeIdleEmitter(eventPath) ?? NewEmitterObject();
        if (emitter == null)
            return null;
        var transform = emitter.Transform;
        transform.SetParent(parent ? parent : null, true);
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
        return emitter;
    }

    /// <summary>The first playing emitter of the event whose parent is <paramref name="parent"/>; destroyed ones are dropped.</summary>
    public FMODAudioEmitter? FindEmitter(string fmt, string? eventName, Transform? parent)
    {
        if (string.IsNullOrEmpty(eventName))
            return null;
        var path = PathOf(fmt, eventName);
        for (var i = 0; i < m_Emitters.Count;)
        {
            var emitter = m_Emitters[i];
            if (!emitter)
            {
                m_Emitters.RemoveAt(i);
                continue;
            }
            if (emitter.IsPlaying() && SameParent(emitter.Transform.Parent, parent) && emitter.m_EventName == path)
                return emitter;
            i++;
        }
        return null;
    }

    public void StopEvent(string? eventName, Transform? parent) => FindEmitter(EVENT, eventName, parent)?.Stop(false);

    /// <summary>A new listener object kept across scene loads; null once eight exist.</summary>
    public AudioListener? NewListener()
    {
        if (m_Listeners.Count >= MAX_LISTENERS)
            return null;
        var index = m_Listeners.Count;
        var obj = new SceneObject("FMODListener" + index.ToString(CultureInfo.InvariantCulture));
        EngineObject.KeepAcrossLoads(obj);
        var listener = obj.AddComponent<AudioListener>();
        listener.Index = index;
        m_Listeners.Add(new Listener { m_Listener = listener });
        return listener;
    }

    protected override void Awaking()
    {
        SceneManager.SceneLoaded += OnSceneLoaded;
        LoadStartupBanks();
    }

    protected override void Destroying() => SceneManager.SceneLoaded -= OnSceneLoaded;

    protected override void Update()
    {
        foreach (var listener in m_Listeners)
            listener.Follow();
    }

    internal void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (Camera.Main is { } camera)
            SetListener(MAIN_LISTENER, camera.Transform, camera.Transform);
        CollectionTools.RemoveNull(m_Emitters);
        UnloadBanksWithoutBundle();
    }

    /// <summary>The start-up group is done: the manager becomes ready and the bus settings made meanwhile apply.</summary>
    internal void OnStartupBanksLoaded()
    {
        NewListener();
        foreach (var (path, record) in m_InitParams)
        {
            if (SoundStudio.GetBus(path) is not { } group)
                continue;
            // Only what was set applies: a record made by a mute alone must not silence the bus with its volume 0.
            if (record.hasMute)
                group.Mute = record.mute;
            if (record.hasVolume)
                group.Volume = record.volume;
        }
        m_InitParams.Clear();
    }

    /// <summary>Loads a bank asset into the mixer once per name; anything else is ignored.</summary>
    internal void LoadBank(object? asset)
    {
        if (asset is not TextAsset text || !text || m_Banks.Contains(text.Name))
            return;
        SoundStudio.LoadBank(text.Bytes, text.Name);
        m_Banks.Add(text.Name);
    }

    /// <summary>"fmod/{0}/" of a bank name: dots become dashes, in lower case.</summary>
    public static string BankBundle(string bankName) =>
        string.Format(CultureInfo.InvariantCulture, "fmod/{0}/", bankName.Replace('.', '-').ToLowerInvariant());

    private void UnloadBanks(Func<string, bool> bundleLoaded)
    {
        for (var i = 0; i < m_Banks.Count; i++)
        {
            if (m_Banks[i] is not { } name || bundleLoaded(BankBundle(name)))
                continue;
            SoundStudio.UnloadBank(name);
            m_Banks[i] = null;
        }
        m_Banks.RemoveAll(static name => name == null);
    }

    private FMODAudioEmitter? TakeIdleEmitter(string? eventPath)
    {
        FMODAudioEmitter? idle = null;
        for (var i = 0; i < m_Emitters.Count;)
        {
            var emitter = m_Emitters[i];
            if (!emitter)
            {
                m_Emitters.RemoveAt(i);
                continue;
            }
            if (!emitter.IsPlaying())
            {
                idle ??= emitter;
                if (eventPath == null || emitter.m_EventName == eventPath)
                {
                    idle = emitter;
                    break;
                }
            }
            i++;
        }
        if (idle != null)
            idle.Enabled = true;
        return idle;
    }

    private FMODAudioEmitter? NewEmitterObject()
    {
        var template = LoadEmitterTemplate();
        if (!template)
        {
            LogMgr.W("FMOD emitter template \"{0}\" is missing", EMITTER_TEMPLATE);
            return null;
        }
        var emitter = GoTools.NewChild(null, template).GetComponent<FMODAudioEmitter>();
        if (!emitter)
        {
            LogMgr.W("FMOD emitter template \"{0}\" has no FMODAudioEmitter", EMITTER_TEMPLATE);
            return null;
        }
        m_Emitters.Add(emitter!);
        return emitter;
    }

    // The full paths of bare event names, made once each: effects name their sounds bare on every play.
    private static readonly Dictionary<(string Format, string Name), string> s_Paths = [];

    private static string PathOf(string fmt, string eventName)
    {
        if (eventName.Contains(":/", StringComparison.Ordinal))
            return eventName;
        lock (s_Paths)
        {
            if (!s_Paths.TryGetValue((fmt, eventName), out var path))
                s_Paths[(fmt, eventName)] = path = string.Format(CultureInfo.InvariantCulture, fmt, eventName);
            return path;
        }
    }

    private static bool SameParent(Transform? a, Transform? b) => a ? a == b : !b;

    /// <summary>Bus settings made before readiness, with what of them was set.</summary>
    public sealed class BusParams
    {
        public float volume;
        public bool mute;
        public bool hasVolume;
        public bool hasMute;

        public void SetVolume(float value)
        {
            volume = value;
            hasVolume = true;
        }

        public void SetMute(bool value)
        {
            mute = value;
            hasMute = true;
        }
    }

    /// <summary>A listener and the transforms whose position and rotation it copies.</summary>
    public sealed class Listener
    {
        public AudioListener? m_Listener;
        public Transform? m_PosTrans;
        public Transform? m_RotTrans;

        internal void Follow()
        {
            if (!m_Listener)
                return;
            var transform = m_Listener!.Transform;
            if (m_PosTrans)
                transform.Position = m_PosTrans!.Position;
            if (m_RotTrans)
                transform.Rotation = m_RotTrans!.Rotation;
        }
    }
}
