using System.Text;

namespace OstraEngine;

/// <summary>
/// A tween that types a text in: the characters of the end text replace those of the old one from the front.
/// With rich text, markup counts as no character and is written whole, so a half-typed text stays valid markup.
/// </summary>
public sealed class TextTweener : Tween
{
    private readonly Func<string> m_Getter;
    private readonly Action<string> m_Setter;
    private readonly float m_Duration;
    private readonly StringBuilder m_Builder = new();
    private string m_Start = "";
    private bool m_HasFixedStart;
    private int m_LastShown = -1;

    public TextTweener(Func<string> getter, Action<string> setter, string endValue, float duration, bool richText)
    {
        m_Getter = getter;
        m_Setter = setter;
        EndValue = endValue;
        RichText = richText;
        m_Duration = MathF.Max(0f, duration);
    }

    public override float Duration => m_Duration;

    public string EndValue { get; private set; }

    public bool RichText { get; }

    public TextTweener ChangeStartValue(string start)
    {
        m_Start = start;
        m_HasFixedStart = true;
        return this;
    }

    public TextTweener ChangeEndValue(string end)
    {
        EndValue = end;
        m_LastShown = -1;
        return this;
    }

    protected override void Startup()
    {
        if (!m_HasFixedStart)
            m_Start = m_Getter() ?? "";
    }

    protected override void Apply(float eased, int loop, bool returning)
    {
        var visible = CountVisible(EndValue);
        var shown = (int)MathF.Round(Mathf.Clamp01(eased) * visible);
        if (shown == m_LastShown)
            return;
        m_LastShown = shown;
        m_Builder.Clear();
        var written = AppendVisible(EndValue, shown, m_Builder);
        AppendRemainder(m_Start, written, m_Builder);
        m_Setter(m_Builder.ToString());
    }

    private int CountVisible(string text)
    {
        var count = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (RichText && TagLength(text, i) is var tag and > 0)
                i += tag - 1;
            else
                count++;
        }
        return count;
    }

    /// <summary>Writes the first <paramref name="count"/> visible characters of a text with the markup among them; returns how many it wrote.</summary>
    private int AppendVisible(string text, int count, StringBuilder into)
    {
        var written = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (RichText && TagLength(text, i) is var tag and > 0)
            {
                into.Append(text, i, tag);
                i += tag - 1;
                continue;
            }
            if (written == count)
                break;
            into.Append(text[i]);
            written++;
        }
        return written;
    }

    /// <summary>Writes the visible characters of the old text from position <paramref name="from"/> on, without its markup.</summary>
    private void AppendRemainder(string text, int from, StringBuilder into)
    {
        var index = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (RichText && TagLength(text, i) is var tag and > 0)
            {
                i += tag - 1;
                continue;
            }
            if (index++ >= from)
                into.Append(text[i]);
        }
    }

    /// <summary>The length of a markup tag such as "&lt;color=#fff&gt;" starting at <paramref name="at"/>, or 0.</summary>
    private static int TagLength(string text, int at)
    {
        if (text[at] != '<')
            return 0;
        var close = text.IndexOf('>', at + 1);
        if (close < 0)
            return 0;
        var open = text.IndexOf('<', at + 1, close - at - 1);
        return open < 0 && close > at + 1 ? close - at + 1 : 0;
    }
}
