using System.Globalization;
using clientlib.net;

namespace World.Control;

/// <summary>
/// A ground position with an optional facing, as the battle stream carries it: x and z in millimetres truncated
/// toward zero, and the facing as a whole yaw in degrees from +z, 0 to 360; a negative yaw means none.
/// </summary>
public struct NWVector : IMsgObj
{
    public Vector pos;
    public Vector forward;
    public bool hasForward;

    public NWVector(Vector coord, float angle)
    {
        pos = coord;
        hasForward = angle >= 0;
        forward = hasForward ? Yaw2Forward(angle) : Vector.forward;
    }

    /// <summary>The yaw written for the facing; the facing goes out whether or not <see cref="hasForward"/> is set.</summary>
    public readonly int yaw
    {
        get
        {
            var angle = MathF.Atan2(forward.x, forward.z) * Math.Rad2Deg;
            if (angle < 0)
                angle += 360f;
            return (int)MathF.Round(angle);
        }
    }

    public void Read(INetMsg msg)
    {
        var x = msg.readU32();
        var z = msg.readU32();
        var angle = msg.readU32();
        pos = new Vector(x / CVar.LENGTH_MUL, 0, z / CVar.LENGTH_MUL);
        hasForward = angle >= 0;
        if (hasForward)
            forward = Yaw2Forward(angle);
    }

    public readonly void Write(INetMsg msg)
    {
        msg.writeU32(pos.ix);
        msg.writeU32(pos.iz);
        msg.writeU32(yaw);
    }

    public static Vector Yaw2Forward(float angle)
    {
        var rad = angle * Math.Deg2Rad;
        return new Vector(MathF.Sin(rad), 0, MathF.Cos(rad));
    }

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[{0}|{1}]", pos.ToXZ(), yaw);
}
