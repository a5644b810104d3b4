using System.Text.Json;
using System.Text.RegularExpressions;
using OstraEngine;

namespace Tessel.UGUI;

/// <summary>
/// The localisation table: text keys to their texts in several languages, read from one CSV text the first time a
/// language is set. A language is a column; column 0 holds the keys, and the header names each column's language code.
/// </summary>
public sealed partial class Localization : EngineObject
{
    public const char SEP = ',';

    private const string NOT_READY = "本地化配置未初始化。";

    public TextAsset? m_LocalizeText;
    private string[]? m_Langs;
    private Dictionary<string, string[]>? m_Dict;
    private int m_DefLang = -1;
    private int m_CurrentLang;

    private static MatchEvaluator? s_Cell;

    public Localization()
    {
    }

    public Localization(TextAsset? text) => m_LocalizeText = text;

    [GeneratedRegex("(((?<x>(?=[,\\r\\n]+))|\"(?<x>([^\"]|\"\")+)\"|(?<x>[^,\\r\\n]+)),?)", RegexOptions.ExplicitCapture)]
    private static partial Regex CellRegex();

    /// <summary>The header's cells; null before the table is loaded.</summary>
    public string[]? langs => m_Langs;

    /// <summary>Loads the table once; a later call does nothing, also after a failed or empty load.</summary>
    public bool InitLocalization()
    {
        if (m_Dict != null)
            return true;
        m_Dict = new Dictionary<string, string[]>(StringComparer.Ordinal);
        if (m_LocalizeText is null || !m_LocalizeText)
        {
            LogMgr.W("本地化设置失败：本地化文本不存在");
            return true;
        }
        LoadLocalization(m_LocalizeText.Text, out m_Langs, m_Dict);
        return true;
    }

    /// <summary>
    /// Parses the CSV text into the header and the rows. A duplicate key logs the row and throws; the rows read before
    /// it stay in <paramref name="dict"/>.
    /// </summary>
    public static void LoadLocalization(string text, out string[] langs, Dictionary<string, string[]> dict)
    {
        using var reader = new StringReader(text.Trim());
        var header = reader.ReadLine();
        if (string.IsNullOrEmpty(header))
            header = string.Format(System.Globalization.CultureInfo.InvariantCulture, "KEY{0}cn{0}en", SEP);
        langs = SplitCsvLine(header);
        for (var line = reader.ReadLine(); line != null; line = reader.ReadLine())
        {
            var cells = SplitCsvLine(line);
            if (cells.Length == 0)
                continue;
            if (cells.Length < langs.Length)
                Array.Resize(ref cells, langs.Length);
            for (var i = 0; i < cells.Length; i++)
                cells[i] = cells[i] is null ? string.Empty : cells[i].Replace("\\n", "\n", StringComparison.Ordinal).Replace("\"\"", "\"", StringComparison.Ordinal);
            if (!dict.TryAdd(cells[0], cells))
            {
                LogMgr.E("LoadLocalization ERROR:{0}", JsonSerializer.Serialize(cells));
                throw new InvalidDataException("LoadLocalization ERROR:" + JsonSerializer.Serialize(cells));
            }
        }
    }

    /// <summary>The cells of one CSV line: empty between two commas, quoted with doubled quotes, or plain up to the next comma.</summary>
    public static string[] SplitCsvLine(string line)
    {
        s_Cell ??= static m => m.Groups["x"].Value;
        var matches = CellRegex().Matches(line);
        var cells = new string[matches.Count];
        for (var i = 0; i < cells.Length; i++)
            cells[i] = s_Cell(matches[i]);
        return cells;
    }

    /// <summary>Forgets the header and the rows; the next language setting reads the text again.</summary>
    public void Reset()
    {
        m_Langs = null;
        m_Dict = null;
    }

    public string[] GetKeys() => m_Dict is null ? [] : [.. m_Dict.Keys];

    public string? defLang
    {
        get => m_Langs != null && m_DefLang >= 0 && m_DefLang < m_Langs.Length ? m_Langs[m_DefLang] : null;
        set
        {
            InitLocalization();
            var index = IndexOf(value);
            if (index >= 0)
                m_DefLang = index;
        }
    }

    public string? currentLang
    {
        get => m_Langs != null && m_CurrentLang >= 0 && m_CurrentLang < m_Langs.Length ? m_Langs[m_CurrentLang] : null;
        set
        {
            InitLocalization();
            var index = IndexOf(value);
            if (index >= 0)
            {
                m_CurrentLang = index;
                return;
            }
            if (m_DefLang >= 0)
            {
                m_CurrentLang = m_DefLang;
                LogMgr.W("不存在该本地化配置：{0}，默认使用{1}。", value, defLang);
                return;
            }
            LogMgr.W("不存在该本地化配置：{0}，也没有默认语言。", value);
        }
    }

    private int IndexOf(string? code) => m_Langs is null || code is null ? -1 : Array.IndexOf(m_Langs, code);

    /// <summary>The column whose code equals <paramref name="code"/> ignoring case; -1 when none, or before loading.</summary>
    public int FindLangIndex(string? code)
    {
        if (m_Langs is null || code is null)
            return -1;
        for (var i = 0; i < m_Langs.Length; i++)
        {
            if (string.Equals(m_Langs[i], code, StringComparison.OrdinalIgnoreCase))
                return i;
        }
        return -1;
    }

    /// <summary>The key's text in the current language, else in the default one when that cell is empty.</summary>
    public string? Get(string key)
    {
        if (m_Dict is null)
        {
            LogMgr.W(NOT_READY);
            return key;
        }
        if (!m_Dict.TryGetValue(key, out var row) || m_CurrentLang >= row.Length)
            return null;
        var cell = row[m_CurrentLang];
        if (string.IsNullOrEmpty(cell) && m_DefLang >= 0)
            return m_DefLang < row.Length ? row[m_DefLang] : null;
        return cell;
    }

    public string? Get(string key, int lang)
    {
        if (m_Dict is null)
        {
            LogMgr.W(NOT_READY);
            return key;
        }
        return m_Dict.TryGetValue(key, out var row) && lang >= 0 && lang < row.Length ? row[lang] : null;
    }

    public string? Get(string key, string lang)
    {
        if (m_Dict is null)
        {
            LogMgr.W(NOT_READY);
            return key;
        }
        var index = IndexOf(lang);
        return index >= 0 && m_Dict.TryGetValue(key, out var row) && index < row.Length ? row[index] : null;
    }

    /// <summary>The keys whose text in <paramref name="lang"/> equals <paramref name="value"/>, computed as they are walked.</summary>
    public IEnumerable<string> Find(string value, string lang)
    {
        if (m_Dict is null)
            yield break;
        var index = FindLangIndex(lang);
        if (index < 0)
            yield break;
        foreach (var (key, row) in m_Dict)
        {
            if (index < row.Length && string.Equals(row[index], value, StringComparison.Ordinal))
                yield return key;
        }
    }

    /// <summary>Replaces one cell; false when the key or the cell is missing, or the cell already holds the value.</summary>
    public bool Set(string key, int langIdx, string value)
    {
        if (m_Dict is null || !m_Dict.TryGetValue(key, out var row) || langIdx < 0 || langIdx >= row.Length || row[langIdx] == value)
            return false;
        row[langIdx] = value;
        return true;
    }

    /// <summary>Writes the key's text in the current language; an existing text only with <paramref name="forceSet"/>.</summary>
    public void Set(string key, string value, bool forceSet)
    {
        if (m_Dict is null)
        {
            LogMgr.W(NOT_READY);
            return;
        }
        if (m_Langs is null || m_CurrentLang < 0 || m_CurrentLang >= m_Langs.Length)
            return;
        if (!m_Dict.TryGetValue(key, out var row))
        {
            row = new string[m_Langs.Length];
            row[0] = key;
            m_Dict.Add(key, row);
        }
        for (var i = 1; i < m_Langs.Length && i < row.Length; i++)
        {
            if (i == m_CurrentLang)
            {
                if (forceSet || string.IsNullOrEmpty(row[i]))
                    row[i] = value;
            }
            else
            {
                row[i] ??= string.Empty;
            }
        }
    }

    public bool IsLocalized(string key)
    {
        if (m_Dict is null)
        {
            LogMgr.W(NOT_READY);
            return false;
        }
        return m_Dict.TryGetValue(key, out var row) && m_CurrentLang < row.Length;
    }
}
