using System.Text;

/// <summary>INI text as named sections of key-value pairs, in file order.</summary>
public class INIParser
{
    /// <summary>One section: its name and its pairs in the order written.</summary>
    public struct Section
    {
        public string name;
        public Dictionary<string, string> kv;

        public Section(string name)
        {
            this.name = name;
            kv = new Dictionary<string, string>();
        }
    }

    private static readonly char[] Blanks = [' ', '\t'];
    private static readonly char[] LineBreaks = ['\r', '\n'];
    private static readonly char[] Brackets = ['[', ']'];

    /// <summary>The sections in file order, or null when the text had no lines.</summary>
    public List<Section>? listSection;

    /// <summary>Parses the text; a malformed line raises a <see cref="FormatException"/>.</summary>
    public INIParser(string fileContent)
    {
        var lines = fileContent.Split(LineBreaks, StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length == 0)
            return;

        listSection = new List<Section>();
        Section? current = null;
        foreach (var raw in lines)
        {
            var line = raw.Trim(Blanks);
            if (line.StartsWith('[') && line.EndsWith(']'))
            {
                Close(current);
                current = new Section(line.Trim(Brackets));
                continue;
            }
            if (current is not { name.Length: > 0 } section)
                throw new FormatException("Error Section Name");
            var parts = line.Split('=', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2)
                throw new FormatException("Error Key & Val");
            section.kv.Add(parts[0].Trim(Blanks), parts[1].Trim(Blanks));
        }
        Close(current);
    }

    private void Close(Section? section)
    {
        if (section is { name.Length: > 0 } named)
            listSection!.Add(named);
    }

    /// <summary>The pairs of the first section with that name, or null.</summary>
    public Dictionary<string, string>? this[string name]
    {
        get
        {
            if (listSection == null)
                return null;
            foreach (var section in listSection)
            {
                if (section.name == name)
                    return section.kv;
            }
            return null;
        }
    }

    /// <summary>The value of the key in the first section of that name that holds it, or null.</summary>
    public string? this[string name, string key]
    {
        get
        {
            if (listSection == null)
                return null;
            foreach (var section in listSection)
            {
                if (section.name == name && section.kv.TryGetValue(key, out var value))
                    return value;
            }
            return null;
        }
    }

    public override string ToString()
    {
        if (listSection == null || listSection.Count == 0)
            return "NULL";
        var text = new StringBuilder();
        foreach (var section in listSection)
        {
            text.Append(section.name).Append(':');
            foreach (var pair in section.kv)
                text.Append('(').Append(pair.Key).Append(',').Append(pair.Value).Append(')');
            text.Append('\n');
        }
        return text.ToString();
    }
}
