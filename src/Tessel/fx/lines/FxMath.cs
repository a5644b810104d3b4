using OstraEngine;

namespace FX;

/// <summary>The Bezier curves of the effect lines.</summary>
public abstract class FxMath
{
    /// <summary>The quadratic Bezier point at t (not clamped).</summary>
    public static Vector3 CalculateQuadBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        var u = 1f - t;
        return (p0 * (u * u)) + (p1 * (2f * u * t)) + (p2 * (t * t));
    }

    /// <summary>The cubic Bezier point at t (not clamped).</summary>
    public static Vector3 CalculateCubicBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        var u = 1f - t;
        return (p0 * (u * u * u)) + (p1 * (3f * u * u * t)) + (p2 * (3f * u * t * t)) + (p3 * (t * t * t));
    }
}
