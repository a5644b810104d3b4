namespace OstraEngine;

/// <summary>Advances every enabled animator and clip player once a frame, after the routines and before the late updates.</summary>
internal static class AnimationSystem
{
    private static readonly List<IAnimated> s_Animated = [];
    private static readonly Phase s_Phase = new();

    public static void Add(IAnimated animated)
    {
        Engine.AddSystem(EnginePhase.Animation, s_Phase);
        if (!s_Animated.Contains(animated))
            s_Animated.Add(animated);
    }

    public static void Remove(IAnimated animated) => s_Animated.Remove(animated);

    public static void Reset() => s_Animated.Clear();

    private sealed class Phase : IEngineSystem
    {
        public void Update()
        {
            for (var i = 0; i < s_Animated.Count; i++)
            {
                var animated = s_Animated[i];
                try
                {
                    animated.Advance(animated.IgnoresTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime);
                }
                catch (Exception exception)
                {
                    Log.Exception(exception, animated);
                }
            }
        }
    }
}

/// <summary>A component that the animation phase moves on by the frame time.</summary>
internal interface IAnimated
{
    bool IgnoresTimeScale { get; }

    void Advance(float deltaTime);
}
