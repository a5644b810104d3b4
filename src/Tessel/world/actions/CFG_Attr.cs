namespace World;

/// <summary>The attributes of an object or a weapon bonus, by index.</summary>
public enum ATTR
{
    pose = 0,
    Hp = 1,
    Atk = 2,
    Def = 3,
    Move = 4,
    Turn = 5,
    Fast = 6,
    Sneak = 7,
    Smell = 8,
    dayAlert = 9,
    daySightRad = 10,
    daySightAngle = 11,
    nightAlert = 12,
    nightSightRad = 13,
    nightSightAngle = 14,
    visionAdd = 15,
    visionReplace = 16,
    _END_ = 17,
}

/// <summary>A fixed vector of the 17 attributes.</summary>
public class CFG_Attr
{
    /// <summary>The attribute names in lower case, by index.</summary>
    public static readonly string[] AttrNames = BuildNames();

    /// <summary>One shared scratch record.</summary>
    public static readonly CFG_Attr Temp = new();

    private readonly float[] m_Array = new float[(int)ATTR._END_];

    public CFG_Attr()
    {
    }

    public CFG_Attr(CFG_Attr src)
    {
        CopyFrom(src);
    }

    private static string[] BuildNames()
    {
        var names = new string[(int)ATTR._END_];
        for (var i = 0; i < names.Length; i++)
            names[i] = ((ATTR)i).ToString().ToLowerInvariant();
        return names;
    }

    public void CopyFrom(CFG_Attr src) => Array.Copy(src.m_Array, m_Array, m_Array.Length);

    public void Clear() => Array.Clear(m_Array);

    /// <summary>The first attribute whose name equals the given one ignoring case; -1 and false when none.</summary>
    public static bool Name2Attr(string name, out int attr)
    {
        for (var i = 0; i < AttrNames.Length; i++)
        {
            if (string.Equals(AttrNames[i], name, StringComparison.OrdinalIgnoreCase))
            {
                attr = i;
                return true;
            }
        }
        attr = -1;
        return false;
    }

    /// <summary>Outside 0..16 reads not-a-number and writes nothing.</summary>
    public float this[int index]
    {
        get => index >= 0 && index < m_Array.Length ? m_Array[index] : float.NaN;
        set
        {
            if (index >= 0 && index < m_Array.Length)
                m_Array[index] = value;
        }
    }

    public float this[ATTR attr]
    {
        get => m_Array[(int)attr];
        set => m_Array[(int)attr] = value;
    }

    /// <summary>A name that names no attribute reads not-a-number and writes nothing.</summary>
    public float this[string name]
    {
        get => Name2Attr(name, out var attr) ? m_Array[attr] : float.NaN;
        set
        {
            if (Name2Attr(name, out var attr))
                m_Array[attr] = value;
        }
    }

    /// <summary>The one shared record of an attribute change, refilled for each event.</summary>
    public sealed class Changed : IEventParam
    {
        public static readonly Changed S = new();

        public int attr { get; set; }
        public float oldValue { get; set; }
        public float newValue { get; set; }

        public static Changed Apply(int attr, float oldValue, float newValue)
        {
            S.attr = attr;
            S.oldValue = oldValue;
            S.newValue = newValue;
            return S;
        }
    }
}
