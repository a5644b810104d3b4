using System.Text;
using System.Text.RegularExpressions;

namespace OstraEngine;

/// <summary>
/// Puts the files that a shader's lines <c>#include "Name"</c> name in their place. A name that begins with "Ostra/" is
/// one of the engine's own (see <see cref="ShaderLibrary"/>); any other is read by the caller, a bundle from its own files.
/// A file is put in once, where it is first included, so that two files may include the same third one. Each included
/// file counts its lines from 1 as a source of its own (<c>#line 1 N</c>), so that a compiler's message points into it.
/// </summary>
public static partial class ShaderIncludes
{
    /// <summary>
    /// The source with its includes in place; <paramref name="where"/> names it in messages. Throws
    /// <see cref="InvalidDataException"/> for a file that cannot be read or that includes itself.
    /// </summary>
    public static string Expand(string source, string where, Func<string, string?>? read = null)
    {
        var output = new StringBuilder(source.Length * 2);
        var done = new HashSet<string>(StringComparer.Ordinal);
        Append(output, source, where, 0, read, done, []);
        return output.ToString();
    }

    private static void Append(StringBuilder output, string source, string where, int number, Func<string, string?>? read, HashSet<string> done, List<string> open)
    {
        var lines = source.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var match = IncludePattern().Match(lines[i]);
            if (!match.Success)
            {
                output.Append(lines[i]);
                if (i < lines.Length - 1)
                    output.Append('\n');
                continue;
            }
            var name = match.Groups[1].Value;
            if (open.Contains(name))
                throw new InvalidDataException($"{where}: line {i + 1} includes \"{name}\", which is already being included ({string.Join(" -> ", open)} -> {name})");
            if (!done.Add(name))
            {
                output.Append('\n');
                continue;
            }
            var included = (name.StartsWith(ShaderLibrary.Prefix, StringComparison.Ordinal) ? ShaderLibrary.Find(name) : read?.Invoke(name))
                ?? throw new InvalidDataException($"{where}: line {i + 1} includes \"{name}\", which is not there");
            open.Add(name);
            output.Append(FormattableString.Invariant($"#line 1 {done.Count}\n"));
            Append(output, included.Replace("\r\n", "\n"), name, done.Count, read, done, open);
            open.RemoveAt(open.Count - 1);
            output.Append(FormattableString.Invariant($"\n#line {i + 2} {number}\n"));
        }
    }

    [GeneratedRegex(@"^\s*#\s*include\s+""([^""]+)""\s*$")]
    private static partial Regex IncludePattern();
}
