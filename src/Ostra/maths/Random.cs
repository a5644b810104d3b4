namespace OstraEngine;

/// <summary>The engine's shared seeded generator. Game logic that must agree between machines keeps its own
/// <see cref="RandomGenerator"/>; this one is for presentation.</summary>
public static class Random
{
    static readonly RandomGenerator Shared = new(Environment.TickCount);

    public static void InitState(int seed) => Shared.InitState(seed);

    public static RandomState State
    {
        get => Shared.State;
        set => Shared.State = value;
    }

    /// <inheritdoc cref="RandomGenerator.Value"/>
    public static float Value => Shared.Value;

    /// <inheritdoc cref="RandomGenerator.Range(float, float)"/>
    public static float Range(float min, float max) => Shared.Range(min, max);

    /// <inheritdoc cref="RandomGenerator.Range(int, int)"/>
    public static int Range(int min, int max) => Shared.Range(min, max);

    public static Vector2 InsideUnitCircle => Shared.InsideUnitCircle;
    public static Vector3 InsideUnitSphere => Shared.InsideUnitSphere;
    public static Vector3 OnUnitSphere => Shared.OnUnitSphere;
    public static Quaternion Rotation => Shared.RotationUniform;
    public static Quaternion RotationUniform => Shared.RotationUniform;

    public static Color ColorHSV(float hueMin = 0f, float hueMax = 1f, float saturationMin = 0f, float saturationMax = 1f,
        float valueMin = 0f, float valueMax = 1f, float alphaMin = 1f, float alphaMax = 1f) =>
        Shared.ColorHSV(hueMin, hueMax, saturationMin, saturationMax, valueMin, valueMax, alphaMin, alphaMax);
}
