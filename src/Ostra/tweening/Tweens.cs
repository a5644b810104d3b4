namespace OstraEngine;

/// <summary>
/// Makes tweens and runs them: each frame part (<see cref="UpdateType"/>) advances its own list. Tweens made or killed
/// during an update, also from their own callbacks, join or leave the lists after it, so a walk is never disturbed.
/// </summary>
public static class Tweens
{
    private static readonly List<Tween>[] s_Lists = [[], [], []];
    private static readonly RandomGenerator s_ShakeRandom = new(0x5eed);
    private static readonly PartSystem[] s_Systems = [new(UpdateType.Normal), new(UpdateType.Late), new(UpdateType.Fixed)];
    private static int s_Dead;

    /// <summary>The ease of tweens that set none.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>The tweens that are running or waiting out their delay, sequence members not counted.</summary>
    public static int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var list in s_Lists)
                foreach (var tween in list)
                    if (tween.IsActive && tween.InManager)
                        count++;
            return count;
        }
    }

    /// <summary>
    /// Hooks the tween lists into the frame: normal tweens after the routines, late ones after the late updates,
    /// fixed ones in each fixed step. Safe to call again.
    /// </summary>
    public static void Init()
    {
        Engine.AddSystem(EnginePhase.Animation, s_Systems[(int)UpdateType.Normal]);
        Engine.AddSystem(EnginePhase.CanvasLayout, s_Systems[(int)UpdateType.Late]);
        Engine.AddSystem(EnginePhase.FixedStep, s_Systems[(int)UpdateType.Fixed]);
    }

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new Tweener<float>(getter, setter, end, duration, TweenValues.Float));

    public static Tweener<int> To(Func<int> getter, Action<int> setter, int end, float duration) =>
        Add(new Tweener<int>(getter, setter, end, duration, TweenValues.Int));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new Tweener<Vector2>(getter, setter, end, duration, TweenValues.Vector2));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new Tweener<Vector3>(getter, setter, end, duration, TweenValues.Vector3));

    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        Add(new Tweener<Vector4>(getter, setter, end, duration, TweenValues.Vector4));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new Tweener<Color>(getter, setter, end, duration, TweenValues.Color));

    public static RotationTweener Rotate(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 endAngles, float duration,
        RotateMode mode = RotateMode.Fast) =>
        Add(new RotationTweener(getter, setter, endAngles, duration, mode));

    public static TextTweener Text(Func<string> getter, Action<string> setter, string end, float duration, bool richText = true) =>
        Add(new TextTweener(getter, setter, end, duration, richText));

    public static ShakeTweener Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Add(new ShakeTweener(getter, setter, duration, strength, vibrato, randomness, fadeOut, s_ShakeRandom));

    public static Sequence Sequence() => Add(new Sequence());

    /// <summary>
    /// Kills every tween whose id or target equals <paramref name="idOrTarget"/> (strings and numbers by value),
    /// completing each first when asked. Returns how many were killed.
    /// </summary>
    public static int Kill(object? idOrTarget, bool complete = false)
    {
        if (idOrTarget == null)
            return 0;
        var killed = 0;
        foreach (var list in s_Lists)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var tween = list[i];
                if (!tween.IsActive || !tween.InManager || !Matches(tween, idOrTarget))
                    continue;
                tween.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    /// <summary>True when a tween with this id or target is playing.</summary>
    public static bool IsTweening(object? idOrTarget)
    {
        if (idOrTarget == null)
            return false;
        foreach (var list in s_Lists)
            foreach (var tween in list)
                if (tween.IsActive && tween.IsPlaying && tween.InManager && Matches(tween, idOrTarget))
                    return true;
        return false;
    }

    /// <summary>Advances the tweens of one frame part by its scaled and unscaled time.</summary>
    public static void Update(UpdateType part, float deltaTime, float unscaledDeltaTime)
    {
        var list = s_Lists[(int)part];
        // Tweens made during this walk wait for the next one.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = list[i];
            if (!tween.IsActive || tween.UpdateType != part)
                continue;
            if (TargetIsGone(tween.Target))
            {
                tween.Drop();
                continue;
            }
            tween.Advance(tween.IgnoreTimeScale ? unscaledDeltaTime : deltaTime);
        }
        if (s_Dead > 0)
            Sweep();
    }

    /// <summary>Kills every tween without callbacks, as a reset between runs.</summary>
    public static void Clear()
    {
        foreach (var list in s_Lists)
        {
            foreach (var tween in list)
            {
                tween.InManager = false;
                tween.ListMask = 0;
                if (tween.IsActive)
                    tween.Drop();
            }
            list.Clear();
        }
        s_Dead = 0;
    }

    internal static void Removed() => s_Dead++;

    /// <summary>Takes a tween out of the manager because a sequence now runs it.</summary>
    internal static void Adopt(Tween tween)
    {
        if (!tween.InManager)
            return;
        tween.InManager = false;
        s_Dead++;
    }

    internal static void Moved(Tween tween)
    {
        Enlist(tween);
        s_Dead++;
    }

    private static T Add<T>(T tween) where T : Tween
    {
        tween.InManager = true;
        Enlist(tween);
        return tween;
    }

    private static void Enlist(Tween tween)
    {
        var bit = 1 << (int)tween.UpdateType;
        if ((tween.ListMask & bit) != 0)
            return;
        tween.ListMask |= bit;
        s_Lists[(int)tween.UpdateType].Add(tween);
    }

    private static bool Matches(Tween tween, object idOrTarget) =>
        Equals(tween.Id, idOrTarget) || ReferenceEquals(tween.Target, idOrTarget);

    private static bool TargetIsGone(object? target) => target is EngineObject engineObject && !engineObject;

    /// <summary>Drops dead, adopted and moved tweens from the lists, keeping the order of the others.</summary>
    private static void Sweep()
    {
        for (var part = 0; part < s_Lists.Length; part++)
        {
            var list = s_Lists[part];
            var kept = 0;
            for (var i = 0; i < list.Count; i++)
            {
                var tween = list[i];
                if (tween.IsActive && tween.InManager && (int)tween.UpdateType == part)
                    list[kept++] = tween;
                else
                    tween.ListMask &= ~(1 << part);
            }
            list.RemoveRange(kept, list.Count - kept);
        }
        s_Dead = 0;
    }

    private sealed class PartSystem(UpdateType part) : IEngineSystem
    {
        public void Update() => Tweens.Update(part, Time.DeltaTime, Time.UnscaledDeltaTime);
    }
}
