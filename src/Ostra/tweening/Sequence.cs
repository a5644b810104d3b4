namespace OstraEngine;

/// <summary>
/// Tweens placed on one timeline: appended ones play one after another, joined ones together with the last appended,
/// inserted ones at a given time. The sequence owns its members; they leave the tween manager when added. Its own
/// timeline runs linearly unless the caller eases it, so that every member plays at its own ease and pace.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Member> m_Members = [];
    private float m_Length;
    private float m_LastAppendedAt;

    public Sequence() => Ease = Ease.Linear;

    public override float Duration => m_Length;

    /// <summary>The member tweens in the order they were added.</summary>
    public int Count => m_Members.Count;

    /// <summary>Adds a tween to play after everything added so far.</summary>
    public Sequence Append(Tween tween) => Insert(m_Length, tween, appended: true);

    /// <summary>Adds a tween to play together with the last appended one.</summary>
    public Sequence Join(Tween tween) => Insert(m_LastAppendedAt, tween, appended: false);

    /// <summary>Adds a tween that starts at <paramref name="at"/> seconds into the sequence.</summary>
    public Sequence Insert(float at, Tween tween) => Insert(at, tween, appended: false);

    /// <summary>Adds an empty stretch at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        m_Length += MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Adds an empty stretch at the start, moving every member later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        seconds = MathF.Max(0f, seconds);
        for (var i = 0; i < m_Members.Count; i++)
            m_Members[i] = m_Members[i] with { At = m_Members[i].At + seconds };
        m_Length += seconds;
        m_LastAppendedAt += seconds;
        return this;
    }

    private Sequence Insert(float at, Tween tween, bool appended)
    {
        if (tween == this || tween.Parent != null || !tween.IsActive)
            return this;
        Tweens.Adopt(tween);
        tween.Parent = this;
        if (tween.Loops < 0)
            tween.SetLoops(1, tween.LoopType);
        at = MathF.Max(0f, at);
        m_Members.Add(new Member(tween, at));
        if (appended)
            m_LastAppendedAt = at;
        m_Length = MathF.Max(m_Length, at + tween.FullDuration);
        return this;
    }

    protected override void Startup()
    {
    }

    private protected override void Killed()
    {
        foreach (var member in m_Members)
            member.Tween.Drop();
    }

    protected override void Apply(float eased, int loop, bool returning)
    {
        var time = eased * m_Length;
        for (var i = 0; i < m_Members.Count; i++)
        {
            var member = m_Members[i];
            if (!member.Tween.IsActive)
                continue;
            var local = time - member.At;
            // A member that is before its start and has never started, or already at its end, needs no new write.
            if (local < 0f && !member.Tween.HasStarted)
                continue;
            if (local >= member.Tween.FullDuration && member.Tween.IsComplete)
                continue;
            member.Tween.SetElapsed(local, true);
        }
    }

    private readonly record struct Member(Tween Tween, float At);
}
