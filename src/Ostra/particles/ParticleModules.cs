namespace OstraEngine;

public enum ParticleSpace
{
    /// <summary>Particles move with the system's object.</summary>
    Local,

    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    World,
}

public enum ParticleShape
{
    Sphere,
    Hemisphere,
    Cone,
    Box,
    Circle,
    Edge,
}

public enum ParticleStopBehavior
{
    /// <summary>No new particles; those alive live out their lives.</summary>
    StopEmitting,

    /// <summary>No new particles, and those alive vanish.</summary>
    StopEmittingAndClear,
}

/// <summary>A value picked between two bounds for each new particle; equal bounds give a constant.</summary>
[Serializable]
public struct ParticleRange
{
    public float Min;
    public float Max;

    public ParticleRange(float constant)
        : this(constant, constant)
    {
    }

    public ParticleRange(float min, float max) => (Min, Max) = (min, max);

    public static implicit operator ParticleRange(float constant) => new(constant);

    public readonly float Pick(RandomGenerator random) => Min == Max ? Min : random.Range(Min, Max);
}

/// <summary>The system's own settings: how long a cycle lasts and what each particle starts with.</summary>
[Serializable]
public sealed class ParticleMain
{
    public float Duration = 5f;
    public bool Looping = true;
    public bool PlayOnAwake = true;
    public ParticleRange StartDelay;
    public ParticleRange StartLifetime = 5f;
    public ParticleRange StartSpeed = 5f;
    public ParticleRange StartSize = 1f;
    public ParticleRange StartRotation;
    public Color StartColor = Color.White;
    public float GravityModifier;
    public ParticleSpace SimulationSpace;
    public float SimulationSpeed = 1f;
    public int MaxParticles = 1000;
}

/// <summary>A number of particles emitted at once, at a time of the cycle, repeated.</summary>
[Serializable]
public struct ParticleBurst
{
    public float Time;
    public int Count;

    /// <summary>How many times the burst fires in a cycle; 0 or 1 fires once.</summary>
    public int Cycles;

    public float Interval;
}

[Serializable]
public sealed class ParticleEmission
{
    public bool Enabled = true;

    /// <summary>Particles a second.</summary>
    public float RateOverTime = 10f;

    public ParticleBurst[] Bursts = [];
}

/// <summary>Where new particles appear and which way they set off, in the object's space; +z is forward.</summary>
[Serializable]
public sealed class ParticleShapeModule
{
    public bool Enabled = true;
    public ParticleShape Shape = ParticleShape.Cone;
    public float Radius = 1f;

    /// <summary>The cone's half-angle in degrees.</summary>
    public float Angle = 25f;

    public Vector3 BoxSize = Vector3.One;
}

/// <summary>Colour and size across a particle's life: the gradient and curve are read at the fraction of life lived.</summary>
[Serializable]
public sealed class ParticleOverLifetime
{
    public bool ColorEnabled;
    public Gradient Color = new();
    public bool SizeEnabled;
    public AnimationCurve Size = AnimationCurve.Linear(0f, 1f, 1f, 1f);
}
