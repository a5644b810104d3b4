/*
 * Holds the small values that fog computations work with: a vision source whose squared radius is
 * computed on first use, and a grid cell compared by its coordinates.
 */
using OstraEngine;

/// <summary>One vision source of the fog of war: where it stands and how far it sees, in fog units.</summary>
public class FOWFieldData
{
    /// <summary>
    /// Negative means not yet computed, which no real square can be.
    /// </summary>
    private float m_RadiusSquare = -1f;
    private float m_Radius;
    public Vector3 position;

    public FOWFieldData()
    {
    }

    public FOWFieldData(Vector3 position, float radius)
    {
        this.position = position;
        m_Radius = radius;
    }

    public float radius
    {
        get => m_Radius;
        set
        {
            // An unchanged radius keeps the cached square, which pays off when the same object is
            // refilled for every computation.
            if (m_Radius == value)
                return;
            m_Radius = value;
            m_RadiusSquare = -1f;
        }
    }

    /// <summary>
    /// The first read fills the cache and the radius setter empties it: radius 3 gives 9, and after
    /// setting 4 the next read computes 16.
    /// </summary>
    public float radiusSquare
    {
        get
        {
            if (m_RadiusSquare < 0f)
                m_RadiusSquare = m_Radius * m_Radius;
            return m_RadiusSquare;
        }
    }
}

/// <summary>A cell of a fog grid.</summary>
public struct FOWMapPos : IEquatable<FOWMapPos>
{
    public int x;
    public int y;

    public FOWMapPos(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public readonly bool Equals(FOWMapPos other) => x == other.x && y == other.y;

    public override readonly bool Equals(object? obj) => obj is FOWMapPos other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    public static bool operator ==(FOWMapPos a, FOWMapPos b) => a.Equals(b);

    public static bool operator !=(FOWMapPos a, FOWMapPos b) => !a.Equals(b);

    public override readonly string ToString() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "[{0},{1}]", x, y);
}
