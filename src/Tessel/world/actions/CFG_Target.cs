using System.Globalization;
namespace World;

/// <summary>The kinds of hit area.</summary>
public enum RangeType
{
    None = 0,
    Single = 1,
    Circle = 2,
    Sector = 3,
    Rectangle = 4,
    Annulus = 5,
    SectorAnnulus = 6,
}

/// <summary>
/// How targets are chosen and how large the hit area is. Lengths in <see cref="Params"/> are millimetres, angles
/// degrees; an absent parameter reads 0.
/// </summary>
public class CFG_Target
{
    public RangeType rangeType;
    public int tarSet;
    public TARFilter tarFilter;
    public int tarLimit;
    public int[] Params = System.Array.Empty<int>();

    private static readonly CFG_Target s_Temp = new();

    public CFG_Target()
    {
    }

    public CFG_Target(RangeType rangeType, int tarSet, int tarLimit, TARFilter tarFilter, int[] Params)
    {
        this.rangeType = rangeType;
        this.tarSet = tarSet;
        this.tarLimit = tarLimit;
        this.tarFilter = tarFilter;
        this.Params = Params;
    }

    public CFG_Target(CFG_Target dup)
    {
        Reset(dup);
        Params = (int[])dup.Params.Clone();
    }

    public void Reset(CFG_Target dup)
    {
        rangeType = dup.rangeType;
        tarSet = dup.tarSet;
        tarFilter = dup.tarFilter;
        tarLimit = dup.tarLimit;
    }

    public void SetParams(int[] args) => Params = args;

    /// <summary>Fills the one shared instance from dup, sharing its parameter array.</summary>
    public static CFG_Target Temp(CFG_Target dup)
    {
        s_Temp.Reset(dup);
        s_Temp.Params = dup.Params;
        return s_Temp;
    }

    private int Param(int index) => index < Params.Length ? Params[index] : 0;

    public float range => Param(0) / 1000f;

    public float radius => Param(0) / 1000f;

    public float length => Param(0) / 1000f;

    public float width => Param(1) / 1000f;

    public float outerRadius => Param(1) / 1000f;

    public float angle => Param(1);

    public float rot => Param(2);

    public float far => Param(3) / 1000f;

    public float offset => Param(4) / 1000f;

    /// <summary>Moves the centre by far and offset and turns the direction by rot.</summary>
    public void Adjust(ref Vector center, ref Vector direction)
    {
        var f = far;
        if (!Math.IsEqual(f, 0))
            center += direction * f;
        var o = offset;
        if (!Math.IsEqual(o, 0))
            center += Vector.RotateOffset(direction, 90f) * o;
        var r = rot;
        if (!Math.IsEqual(r, 0))
            direction = Vector.RotateOffset(direction, r);
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "[DS_Target:{0},{1},{2},{3}]", rangeType, tarSet, tarFilter, tarLimit);
}

/// <summary>How a missile flies.</summary>
public enum BulletMode
{
    _ = 0,
    Normal = 1,
    Bounce = 2,
}

/// <summary>A sub-skill's missile: its sweep widths, speed, hit limit, effects and bounce parameters.</summary>
public class CFG_Bullet
{
    public readonly record struct Form(BulletMode mode, float sizeA, float sizeB, int speed, int tarLimit, string? fx,
        string? sfx, int[] Params);

    public readonly BulletMode mode;
    public readonly float sizA;
    public readonly float sizB;
    public readonly int speed;
    public readonly int tarLimit;
    public readonly string? fx;
    public readonly string? sfx;
    public readonly int[] Params;

    public CFG_Bullet(Form form)
    {
        mode = form.mode;
        sizA = form.sizeA;
        sizB = form.sizeB;
        speed = form.speed;
        tarLimit = form.tarLimit;
        fx = form.fx;
        sfx = form.sfx;
        Params = form.Params;
    }

    public int bounceCount => Params.Length > 0 ? Params[0] : 0;

    // Not scaled to metres, unlike the target lengths.
    public float bounceRange => Params.Length > 1 ? Params[1] : 0f;

    /// <summary>Whether the bullet sweeps an area while it flies.</summary>
    public bool HasImpact => sizA > 0 || sizB > 0;
}
