namespace OstraEngine;

/// <summary>Records from the sound device's input into a clip. There is one input, named by the empty string or null.</summary>
public static class Microphone
{
    private static readonly object s_Lock = new();
    private static AudioClip? s_Clip;
    private static int s_Position;
    private static bool s_Loop;
    private static bool s_Recording;

    public static string[] Devices => [""];

    /// <summary>
    /// Starts recording into a new mono clip of <paramref name="lengthSec"/> seconds, ending at its end or going round when
    /// <paramref name="loop"/>. The clip is returned even when there is no input; it then stays silent.
    /// </summary>
    public static AudioClip Start(string? deviceName, bool loop, int lengthSec, int frequency)
    {
        End(deviceName);
        var clip = new AudioClip("Microphone", Math.Max(1, lengthSec) * frequency, 1, frequency);
        lock (s_Lock)
            (s_Clip, s_Position, s_Loop, s_Recording) = (clip, 0, loop, true);
        if (!Engine.Devices.Sound.OpenCapture(frequency, Receive))
            Log.Warning("No sound input could be opened; the recording stays silent.");
        return clip;
    }

    public static void End(string? deviceName)
    {
        if (!s_Recording)
            return;
        Engine.Devices.Sound.CloseCapture();
        lock (s_Lock)
            s_Recording = false;
    }

    public static bool IsRecording(string? deviceName) => s_Recording;

    /// <summary>The sample frame the recording will write next.</summary>
    public static int GetPosition(string? deviceName)
    {
        lock (s_Lock)
            return s_Position;
    }

    private static void Receive(ReadOnlySpan<float> samples)
    {
        lock (s_Lock)
        {
            if (!s_Recording || s_Clip == null)
                return;
            var data = s_Clip.Data;
            foreach (var sample in samples)
            {
                if (s_Position >= data.Length)
                {
                    if (!s_Loop)
                    {
                        s_Recording = false;
                        return;
                    }
                    s_Position = 0;
                }
                data[s_Position++] = sample;
            }
        }
    }

    internal static void Reset()
    {
        lock (s_Lock)
            (s_Clip, s_Position, s_Recording) = (null, 0, false);
    }
}
