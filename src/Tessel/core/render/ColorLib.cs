using OstraEngine;

/// <summary>A library of named colours and named text colours, kept in the content.</summary>
public sealed class ColorLib : MonoBehavior
{
    public NamedColor[] m_NamedColors = [];
    public TextColor[] m_TextColors = [];

    /// <summary>The first colour of that name; otherwise clear, with a warning when asked.</summary>
    public Color GetColor(string name, bool warnIfMissing)
    {
        foreach (var entry in m_NamedColors)
            if (entry.name == name)
                return entry.color;
        if (warnIfMissing)
            LogMgr.W("库中不存在名称为'{0}'的颜色", name);
        return Color.Clear;
    }

    /// <summary>A copy of the first text colour of that name; otherwise <see cref="TextColor.Empty"/>, with a warning when asked.</summary>
    public TextColor GetTextColor(string name, bool warnIfMissing)
    {
        foreach (var entry in m_TextColors)
            if (entry.name == name)
                return entry.Copy();
        if (warnIfMissing)
            LogMgr.W("库中不存在名称为'{0}'的字体颜色", name);
        return TextColor.Empty;
    }

    [Serializable]
    public sealed class NamedColor
    {
        public string name = "";
        public Color color;
    }

    [Serializable]
    public sealed class TextColor
    {
        public string? name;
        public Color outline = Color.Black;
        public Color gradient1 = Color.White;
        public Color gradient2 = Color.Black;

        /// <summary>No name, black outline, white to black gradient; a fresh copy each time.</summary>
        public static TextColor Empty => new();

        public TextColor Copy() => new() { name = name, outline = outline, gradient1 = gradient1, gradient2 = gradient2 };
    }
}

/// <summary>A library of named curves, kept in the content.</summary>
public sealed class CurveLib : MonoBehavior
{
    public NamedCurve[] m_Curves = [];

    /// <summary>The curve of the first entry of that name; otherwise null with a warning.</summary>
    public AnimationCurve? GetCurve(string name)
    {
        foreach (var entry in m_Curves)
            if (entry.name == name)
                return entry.curve;
        LogMgr.W("库中不存在名称为'{0}'的曲线", name);
        return null;
    }

    [Serializable]
    public sealed class NamedCurve
    {
        public string name = "";
        public AnimationCurve? curve;

        [NonSerialized]
        private Keyframe[]? m_Keys;

        /// <summary>The curve's keys, read once and then kept.</summary>
        public Keyframe[] Keys => m_Keys ??= curve?.Keys ?? [];
    }
}
