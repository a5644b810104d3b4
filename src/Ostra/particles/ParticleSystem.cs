namespace OstraEngine;

/// <summary>One particle: where it is, how it moves, and how much of its life is left.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Lifetime;
    public float Age;
    public float StartSize;
    public float Rotation;
    public Color StartColor;

    public readonly float LifeFraction => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// Emits and moves particles: a rate and bursts over a cycle, a shape to start from, gravity, and colour and size over
/// life, in the object's space or the world's. Playing, paused and stopped are distinct: a paused system keeps its
/// particles still, a stopped one emits nothing and ends once its particles have died. It can be cleared and stepped by
/// hand, as effects do when they run while the game's time stands still.
/// </summary>
public sealed class ParticleSystem : Behaviour, IAnimated
{
    public ParticleMain Main = new();
    public ParticleEmission Emission = new();
    public ParticleShapeModule ShapeModule = new();
    public ParticleOverLifetime OverLifetime = new();
    public int RandomSeed;

    [NonSerialized]
    private Particle[] m_Particles = [];
    [NonSerialized]
    private int m_Count;
    // Kept in doubles: float sums of a frame's time fall short of the whole particles and seconds they add up to.
    [NonSerialized]
    private double m_Time;
    [NonSerialized]
    private double m_EmitDebt;
    [NonSerialized]
    private float m_StartDelay;
    [NonSerialized]
    private int m_Cycle;
    [NonSerialized]
    private bool m_FreshCycle;
    [NonSerialized]
    private bool m_Playing;
    [NonSerialized]
    private bool m_Paused;
    [NonSerialized]
    private bool m_Emitting;
    [NonSerialized]
    private RandomGenerator? m_Random;

    bool IAnimated.IgnoresTimeScale => false;

    public bool IsPlaying => m_Playing && !m_Paused;

    public bool IsPaused => m_Paused;

    public bool IsStopped => !m_Playing && !m_Paused;

    public bool IsEmitting => m_Emitting && !m_Paused;

    public int ParticleCount => m_Count;

    /// <summary>Seconds into the current cycle, the start delay included.</summary>
    public float Time
    {
        get => (float)m_Time;
        set => m_Time = MathF.Max(0f, value);
    }

    /// <summary>The live particles; valid until the system next moves.</summary>
    public ReadOnlySpan<Particle> Particles => m_Particles.AsSpan(0, m_Count);

    private RandomGenerator Random => m_Random ??= new RandomGenerator(RandomSeed);

    // Each of these works on the system alone without allocating, and on its whole family with the children.
    public void Play(bool withChildren = true)
    {
        if (!withChildren)
        {
            PlayOne();
            return;
        }
        foreach (var system in Family())
            system.PlayOne();
    }

    public void Pause(bool withChildren = true)
    {
        if (!withChildren)
        {
            PauseOne();
            return;
        }
        foreach (var system in Family())
            system.PauseOne();
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        if (!withChildren)
        {
            StopOne(behavior);
            return;
        }
        foreach (var system in Family())
            system.StopOne(behavior);
    }

    public void Clear(bool withChildren = true)
    {
        if (!withChildren)
        {
            m_Count = 0;
            return;
        }
        foreach (var system in Family())
            system.m_Count = 0;
    }

    /// <summary>
    /// Moves the system on by <paramref name="seconds"/> at once, in steps of at most a thirtieth of a second, and leaves
    /// it paused. With <paramref name="restart"/> it first clears and starts again from the cycle's beginning.
    /// </summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = true)
    {
        if (!withChildren)
        {
            SimulateOne(seconds, restart);
            return;
        }
        foreach (var system in Family())
            system.SimulateOne(seconds, restart);
    }

    private void PauseOne()
    {
        if (m_Playing)
            m_Paused = true;
    }

    private void StopOne(ParticleStopBehavior behavior)
    {
        m_Emitting = false;
        m_Paused = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear || m_Count == 0)
        {
            m_Count = 0;
            m_Playing = false;
        }
    }

    private void SimulateOne(float seconds, bool restart)
    {
        if (restart)
        {
            m_Count = 0;
            m_Time = 0f;
            m_Cycle = 0;
            m_EmitDebt = 0f;
            m_FreshCycle = true;
            m_StartDelay = Main.StartDelay.Pick(Random);
        }
        if (!m_Playing || restart)
        {
            // A system at rest that has not begun its cycle begins one, its delay and all.
            if (!restart && !m_Playing && m_Time == 0.0 && m_Cycle == 0)
                (m_StartDelay, m_FreshCycle) = (Main.StartDelay.Pick(Random), true);
            (m_Playing, m_Emitting) = (true, true);
        }
        for (var left = seconds; left > 0f; left -= 1f / 30f)
            Step(MathF.Min(left, 1f / 30f));
        m_Paused = m_Playing;
    }

    /// <summary>
    /// Emits <paramref name="count"/> particles at once, whatever the state. A stopped system starts moving them without
    /// emitting by itself, and stops again once they have died.
    /// </summary>
    public void Emit(int count)
    {
        if (count > 0 && IsStopped)
            m_Playing = true;
        for (var i = 0; i < count; i++)
            Spawn();
    }

    protected override void OnEnable()
    {
        AnimationSystem.Add(this);
        if (Main.PlayOnAwake && IsStopped)
            PlayOne();
    }

    protected override void OnDisable() => AnimationSystem.Remove(this);

    protected override void OnDestroy() => AnimationSystem.Remove(this);

    void IAnimated.Advance(float deltaTime)
    {
        if (m_Playing && !m_Paused)
            Step(deltaTime * Main.SimulationSpeed);
    }

    private void PlayOne()
    {
        if (m_Paused)
        {
            m_Paused = false;
            return;
        }
        if (m_Playing && m_Emitting)
            return;
        m_Playing = m_Emitting = m_FreshCycle = true;
        m_Time = 0f;
        m_Cycle = 0;
        m_EmitDebt = 0f;
        m_StartDelay = Main.StartDelay.Pick(Random);
    }

    private void Step(float deltaTime)
    {
        if (deltaTime <= 0f)
            return;
        // New particles are born at the step's start, so a burst at time 0 has lived the whole step at its end.
        if (m_Emitting)
            EmitOver(deltaTime);
        Age(deltaTime);
        if (!m_Emitting && m_Count == 0)
            m_Playing = false;
    }

    private void Age(float deltaTime)
    {
        // Gravity pulls down in the world: in the object's space that is the world's down turned and scaled into it.
        var gravity = new Vector3(0f, -9.81f * Main.GravityModifier * deltaTime, 0f);
        if (Main.SimulationSpace == ParticleSpace.Local && Main.GravityModifier != 0f)
            gravity = Transform.WorldToLocalMatrix.MultiplyVector(gravity);
        for (var i = 0; i < m_Count; i++)
        {
            ref var particle = ref m_Particles[i];
            particle.Age += deltaTime;
            if (particle.Age >= particle.Lifetime)
            {
                m_Particles[i--] = m_Particles[--m_Count];
                continue;
            }
            particle.Velocity += gravity;
            particle.Position += particle.Velocity * deltaTime;
        }
    }

    private void EmitOver(float deltaTime)
    {
        var before = m_Time;
        m_Time += deltaTime;
        if (m_Time < m_StartDelay)
            return;
        var from = Math.Max(0.0, before - m_StartDelay);
        var to = m_Time - m_StartDelay;
        var duration = Main.Duration;
        // A step may cover several cycles: each gets its own rate and bursts.
        while (true)
        {
            EmitWithin(from, Math.Min(to, duration));
            if (to < duration)
                return;
            if (!Main.Looping)
            {
                m_Emitting = false;
                return;
            }
            m_Time -= duration;
            to -= duration;
            m_Cycle++;
            m_FreshCycle = true;
            from = 0.0;
            if (duration <= 0f)
            {
                EmitWithin(0.0, 0.0);
                return;
            }
        }
    }

    private void EmitWithin(double from, double to)
    {
        if (!Emission.Enabled)
            return;
        // A frame's time is a float a hair short of the fraction it stands for, so the debt may stop just under the whole
        // number it adds up to: a thousandth of a particle is forgiven and carried as a small negative debt.
        m_EmitDebt += Emission.RateOverTime * Math.Max(0.0, to - from);
        while (m_EmitDebt >= 0.999)
        {
            Spawn();
            m_EmitDebt -= 1f;
        }
        // A burst at the cycle's very start fires in the first step that reaches it.
        FireBursts(m_FreshCycle ? -1.0 : from, to);
        m_FreshCycle = false;
    }

    private void FireBursts(double from, double to)
    {
        foreach (var burst in Emission.Bursts)
        {
            var cycles = Math.Max(1, burst.Cycles);
            for (var i = 0; i < cycles; i++)
            {
                var at = burst.Time + i * burst.Interval;
                if (at > from && at <= to)
                    Emit(burst.Count);
            }
        }
    }

    private void Spawn()
    {
        if (m_Count >= Main.MaxParticles)
            return;
        if (m_Particles.Length <= m_Count)
            Array.Resize(ref m_Particles, Math.Min(Main.MaxParticles, Math.Max(16, m_Particles.Length * 2)));
        var random = Random;
        var (position, direction) = ShapePoint(random);
        var velocity = direction * Main.StartSpeed.Pick(random);
        if (Main.SimulationSpace == ParticleSpace.World)
        {
            position = Transform.TransformPoint(position);
            velocity = Transform.TransformDirection(velocity);
        }
        m_Particles[m_Count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Lifetime = Main.StartLifetime.Pick(random),
            StartSize = Main.StartSize.Pick(random),
            Rotation = Main.StartRotation.Pick(random),
            StartColor = Main.StartColor,
        };
    }

    private (Vector3 Position, Vector3 Direction) ShapePoint(RandomGenerator random)
    {
        var shape = ShapeModule;
        if (!shape.Enabled)
            return (Vector3.Zero, Vector3.Forward);
        float Next() => random.Value;
        switch (shape.Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
                var onSphere = random.OnUnitSphere;
                if (shape.Shape == ParticleShape.Hemisphere)
                    onSphere.Z = MathF.Abs(onSphere.Z);
                return (onSphere * shape.Radius * MathF.Cbrt(Next()), onSphere);
            case ParticleShape.Box:
                return (new Vector3((Next() - 0.5f) * shape.BoxSize.X, (Next() - 0.5f) * shape.BoxSize.Y, (Next() - 0.5f) * shape.BoxSize.Z), Vector3.Forward);
            case ParticleShape.Circle:
                var around = Next() * 2f * MathF.PI;
                var outward = new Vector3(MathF.Cos(around), 0f, MathF.Sin(around));
                return (outward * shape.Radius * MathF.Sqrt(Next()), outward);
            case ParticleShape.Edge:
                return (new Vector3((Next() * 2f - 1f) * shape.Radius, 0f, 0f), Vector3.Up);
            default:
                var spin = Next() * 2f * MathF.PI;
                var spread = Next() * shape.Angle * Mathf.Deg2Rad;
                var start = new Vector3(MathF.Cos(spin), MathF.Sin(spin), 0f) * shape.Radius * MathF.Sqrt(Next());
                var heading = new Vector3(MathF.Cos(spin) * MathF.Sin(spread), MathF.Sin(spin) * MathF.Sin(spread), MathF.Cos(spread));
                return (start, heading);
        }
    }

    /// <summary>This system and, when asked, every system below it, inactive ones included.</summary>
    private ParticleSystem[] Family() => SceneObject.GetComponentsInChildren<ParticleSystem>(true);
}
