namespace OstraEngine;

/// <summary>
/// The engine's one mixer: every sounding voice, its group tree under <see cref="Master"/>, and the listeners. It opens
/// the sound device's output on first use and is pulled by the device from its own thread; the main thread places the
/// voices once a frame. With no output to play to, the voices still advance with the frame time, so sounds end on time.
/// </summary>
public static class SoundMixer
{
    public const int SampleRate = 48000;
    public const int ListenerCount = 8;

    private static readonly object s_Lock = new();
    private static readonly List<Voice> s_Voices = [];
    private static readonly List<MixerGroup> s_Groups = [];
    private static Voice[] s_Mixing = new Voice[64];

    // Stopped voices, each with the number of mixing passes begun when it stopped: it is used again once that many
    // passes have ended, since a pass may still be mixing it from its copy of the list.
    private static readonly Queue<(Voice Voice, long Begun)> s_Stopped = new();
    private static long s_PassesBegun;
    private static long s_PassesEnded;
    private static readonly FrameSystem s_System = new();
    private static bool s_Opened;
    private static bool s_HasOutput;
    private static int s_Channels = 2;

    /// <summary>The group at the top of the tree; its volume is the overall volume.</summary>
    public static MixerGroup Master { get; private set; } = new("Master", null);

    /// <summary>Where each listener is and how it faces; listener 0 is the one the mixer hears with.</summary>
    public static Pose[] Listeners { get; } = [.. Enumerable.Repeat(new Pose(Vector3.Zero, Quaternion.Identity), ListenerCount)];

    /// <summary>Gets the group of that name under <paramref name="parent"/> (the master when none), making it when missing.</summary>
    public static MixerGroup Group(string name, MixerGroup? parent = null)
    {
        parent ??= Master;
        lock (s_Lock)
        {
            foreach (var group in s_Groups)
                if (group.Parent == parent && group.Name == name)
                    return group;
            var made = new MixerGroup(name, parent);
            s_Groups.Add(made);
            return made;
        }
    }

    /// <summary>The group of that name anywhere in the tree, or null.</summary>
    public static MixerGroup? FindGroup(string name)
    {
        lock (s_Lock)
        {
            foreach (var group in s_Groups)
                if (group.Name == name)
                    return group;
        }
        return name == Master.Name ? Master : null;
    }

    /// <summary>The number of voices sounding or paused.</summary>
    public static int VoiceCount
    {
        get
        {
            lock (s_Lock)
                return s_Voices.Count;
        }
    }

    /// <summary>A voice of the clip that sounds at once, as set up here, heard as it is.</summary>
    internal static Voice Play(AudioClip clip, MixerGroup? group, bool loop, float volume)
    {
        var voice = Take(clip, group, loop, volume);
        Start(voice);
        return voice;
    }

    /// <summary>
    /// A voice of the clip set up but not yet in the mix, a stopped one used again when the mixing thread can no longer
    /// be reading it. Its owner sets its place and distances, then <see cref="Start"/>s it.
    /// </summary>
    internal static Voice Take(AudioClip clip, MixerGroup? group, bool loop, float volume)
    {
        EnsureOpen();
        Voice? voice = null;
        lock (s_Lock)
        {
            if (s_Stopped.Count > 0 && s_Stopped.Peek().Begun <= Volatile.Read(ref s_PassesEnded))
                voice = s_Stopped.Dequeue().Voice;
        }
        voice ??= new Voice();
        voice.Start(clip, group ?? Master, loop, volume);
        return voice;
    }

    /// <summary>Places a taken voice for listener 0 and puts it in the mix, so its first sample is heard where it is.</summary>
    internal static void Start(Voice voice)
    {
        voice.Place(Listeners[0].Position, Listeners[0].Rotation * Vector3.Right);
        lock (s_Lock)
            s_Voices.Add(voice);
    }

    /// <summary>Takes the voice out of the mix; its owner lets go of it, as the mixer will use it again.</summary>
    internal static void Stop(Voice? voice)
    {
        if (voice == null)
            return;
        lock (s_Lock)
        {
            if (s_Voices.Remove(voice))
                s_Stopped.Enqueue((voice, s_PassesBegun));
        }
    }

    /// <summary>
    /// Mixes every voice into <paramref name="output"/>, interleaved with <paramref name="channels"/> channels at
    /// <see cref="SampleRate"/>. The device calls this; so do tests that listen to the mix.
    /// </summary>
    public static void Mix(Span<float> output, int channels)
    {
        output.Clear();
        int count;
        lock (s_Lock)
        {
            s_PassesBegun++;
            count = s_Voices.Count;
            if (s_Mixing.Length < count)
                s_Mixing = new Voice[count * 2];
            s_Voices.CopyTo(s_Mixing);
        }
        for (var i = 0; i < count; i++)
        {
            var voice = s_Mixing[i];
            s_Mixing[i] = null!;
            if (voice.Paused || voice.Finished || voice.Group.IsHeld)
                continue;
            voice.MixInto(output, channels, SampleRate, voice.Group.EffectiveGain);
        }
        Interlocked.Increment(ref s_PassesEnded);
    }

    /// <summary>Forgets every voice, group and listener and closes the output; for a fresh start between runs.</summary>
    public static void Reset()
    {
        if (s_Opened)
            Engine.Devices.Sound.CloseOutput();
        lock (s_Lock)
        {
            s_Voices.Clear();
            s_Stopped.Clear();
            s_Groups.Clear();
        }
        Master = new MixerGroup("Master", null);
        Array.Fill(Listeners, new Pose(Vector3.Zero, Quaternion.Identity));
        s_Opened = s_HasOutput = false;
        SoundStudio.Reset();
    }

    private static void EnsureOpen()
    {
        if (s_Opened)
            return;
        s_Opened = true;
        s_HasOutput = Engine.Devices.Sound.OpenOutput(SampleRate, s_Channels, samples => Mix(samples, s_Channels));
        if (!s_HasOutput)
            Log.Warning("No sound output could be opened; sounds play silently.");
        Engine.AddSystem(EnginePhase.CanvasLayout, s_System);
    }

    /// <summary>Once a frame: place the voices for listener 0, and advance them by hand when no device pulls the mix.</summary>
    private static void PlaceVoices()
    {
        SoundStudio.Update();
        var listener = Listeners[0];
        var right = listener.Rotation * Vector3.Right;
        lock (s_Lock)
        {
            for (var i = 0; i < s_Voices.Count; i++)
            {
                var voice = s_Voices[i];
                voice.Place(listener.Position, right);
                if (!s_HasOutput && !voice.Paused && !voice.Finished && !voice.Group.IsHeld)
                    voice.Skip(Time.UnscaledDeltaTime);
            }
        }
    }

    private sealed class FrameSystem : IEngineSystem
    {
        public void Update() => PlaceVoices();
    }
}

/// <summary>A place and a facing.</summary>
public record struct Pose(Vector3 Position, Quaternion Rotation);
