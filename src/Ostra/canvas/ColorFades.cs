/*
 * Moves the colours of graphics towards their targets a little each frame. Start records a fade
 * and ensures that the runner is in the animation phase; the runner calls Advance, which sets
 * Graphic.Color and thereby queues the mesh for a rebuild.
 */
namespace OstraEngine;

/// <summary>The colour cross-fades of graphics, run once a frame in the canvas update.</summary>
internal static class ColorFades
{
    private struct Fade
    {
        public Graphic Graphic;
        public Color From;
        public Color To;
        public float Duration;
        public float Elapsed;
        public bool Unscaled;
    }

    private static readonly List<Fade> fades = [];

    public static void Start(Graphic graphic, Color target, float duration, bool ignoreTimeScale)
    {
        // Done even for an instant change, since an older fade would otherwise overwrite the
        // target on its next step.
        Stop(graphic);
        if (duration <= 0f)
        {
            graphic.Color = target;
            return;
        }
        fades.Add(new Fade { Graphic = graphic, From = graphic.Color, To = target, Duration = duration, Unscaled = ignoreTimeScale });
        CanvasFadeRunner.Ensure();
    }

    public static void Stop(Graphic graphic)
    {
        // Walks backwards so that RemoveAt shifts only entries already visited.
        for (var i = fades.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(fades[i].Graphic, graphic))
                fades.RemoveAt(i);
        }
    }

    public static void Advance()
    {
        for (var i = fades.Count - 1; i >= 0; i--)
        {
            // This is a copy of a struct, so the new elapsed time must be written back below.
            var fade = fades[i];
            if (!fade.Graphic)
            {
                fades.RemoveAt(i);
                continue;
            }
            fade.Elapsed += fade.Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
            // With a duration of 0.5 and 0.2 seconds elapsed, t is 0.4. From stays the starting
            // colour, so the steps do not compound.
            var t = Mathf.Clamp01(fade.Elapsed / fade.Duration);
            fade.Graphic.Color = Color.Lerp(fade.From, fade.To, t);
            if (t >= 1f)
                fades.RemoveAt(i);
            else
                fades[i] = fade;
        }
    }

    public static void Reset() => fades.Clear();

    private sealed class CanvasFadeRunner : IEngineSystem
    {
        private static readonly CanvasFadeRunner instance = new();

        public static void Ensure() => Engine.AddSystem(EnginePhase.Animation, instance);

        public void Update() => Advance();
    }
}
