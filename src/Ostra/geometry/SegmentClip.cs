using Vec2 = System.Numerics.Vector2;

namespace OstraEngine;

/// <summary>
/// The part of a segment that lies in a solid shape: no point, one point (a touch), or the two ends of that part,
/// ordered from the segment's start. A start inside the shape is the first point.
/// </summary>
public struct SegmentClip
{
    public int Count;
    public Vec2 Point0;
    public Vec2 Point1;
    /// <summary>The parameters of the two points along the segment, 0 at its start and 1 at its end.</summary>
    public float T0;
    public float T1;

    public readonly bool Found => Count > 0;

    /// <summary>Fills the clip from a parameter range of the segment from start to start + d.</summary>
    internal static SegmentClip FromRange(Vec2 start, Vec2 d, float t0, float t1)
    {
        var clip = new SegmentClip { T0 = t0, T1 = t1, Point0 = Plane2D.At(start, d, t0), Count = 1 };
        // A segment without length touches at one point only.
        if (t1 > t0 && (d.X != 0f || d.Y != 0f))
        {
            clip.Point1 = Plane2D.At(start, d, t1);
            clip.Count = 2;
        }
        else
        {
            clip.Point1 = clip.Point0;
            clip.T1 = t0;
        }
        return clip;
    }
}
