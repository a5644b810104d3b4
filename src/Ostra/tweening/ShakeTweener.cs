namespace OstraEngine;

/// <summary>
/// A tween that shakes a vector about its value at the start: it jumps between random offsets, <c>vibrato</c> a second,
/// each turned from the last by up to <c>randomness</c> degrees, shrinking towards the end when asked, and ends where it began.
/// </summary>
public sealed class ShakeTweener : Tween
{
    private readonly Func<Vector3> m_Getter;
    private readonly Action<Vector3> m_Setter;
    private readonly float m_Duration;
    private readonly Vector3[] m_Offsets;
    private Vector3 m_Origin;

    public ShakeTweener(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato,
        float randomness, bool fadeOut, RandomGenerator random)
    {
        m_Getter = getter;
        m_Setter = setter;
        m_Duration = MathF.Max(0f, duration);
        m_Offsets = MakeOffsets(m_Duration, strength, Math.Max(1, vibrato), randomness, fadeOut, random);
    }

    public override float Duration => m_Duration;

    protected override void Startup() => m_Origin = m_Getter();

    protected override void Apply(float eased, int loop, bool returning)
    {
        var last = m_Offsets.Length - 1;
        var position = Mathf.Clamp01(eased) * last;
        var index = Math.Min((int)position, last - 1);
        var offset = Vector3.LerpUnclamped(m_Offsets[index], m_Offsets[index + 1], position - index);
        m_Setter(m_Origin + offset);
    }

    private static Vector3[] MakeOffsets(float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut,
        RandomGenerator random)
    {
        var jumps = Math.Max(2, (int)(vibrato * duration));
        var offsets = new Vector3[jumps + 2];
        var angle = random.Range(0f, 360f);
        for (var i = 1; i <= jumps; i++)
        {
            var fade = fadeOut ? 1f - (i - 1f) / jumps : 1f;
            angle += 180f + random.Range(-1f, 1f) * randomness;
            var radians = angle * Mathf.Deg2Rad;
            var lift = random.Range(-1f, 1f) * randomness * Mathf.Deg2Rad;
            var direction = new Vector3(MathF.Cos(radians), MathF.Sin(lift), MathF.Sin(radians));
            offsets[i] = new Vector3(direction.X * strength.X, direction.Y * strength.Y, direction.Z * strength.Z) * fade;
        }
        offsets[0] = Vector3.Zero;
        offsets[^1] = Vector3.Zero;
        return offsets;
    }
}
