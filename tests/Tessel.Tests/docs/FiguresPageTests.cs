/*
 * Compares the figure names in the benchmark sources with those in docs/figures.md, as text and in
 * both directions. `Root` finds the repository, one pattern collects names from the C# files, the
 * other from the table rows, and the two sets must be equal. Nothing is run, so a name counts as
 * printed when its call appears in the source.
 */
using System.Text.RegularExpressions;

namespace Tessel.Tests.Docs;

/// <summary>The page of figures names every figure that ./bench prints, and no figure that it does not.</summary>
public sealed partial class FiguresPageTests
{
    /// <summary>
    /// Only a lower-case string literal as the first argument is found; a name built at run time
    /// would not be seen.
    /// </summary>
    [GeneratedRegex("""\bFigure\("([a-z0-9_.]+)",""")]
    private static partial Regex Printed();

    [GeneratedRegex("""`([a-z]+\.[a-z0-9_.]+)`""")]
    private static partial Regex Named();

    static string Root()
    {
        var at = new DirectoryInfo(AppContext.BaseDirectory);
        while (at is not null && !File.Exists(Path.Combine(at.FullName, "Tessel.slnx")))
            at = at.Parent;
        return at?.FullName ?? throw new InvalidOperationException("the repository's root is not above the test's folder");
    }

    [Fact]
    public void Every_benchmark_figure_has_a_row_and_every_row_a_benchmark()
    {
        var root = Root();
        var printed = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(Path.Combine(root, "benchmarks"), "*.cs", SearchOption.AllDirectories))
        {
            // Generated sources under obj are not benchmarks and are left out.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
                continue;
            foreach (Match figure in Printed().Matches(File.ReadAllText(file)))
                printed.Add(figure.Groups[1].Value);
        }
        // Guards against a pass on nothing: if the pattern stopped matching, an empty set would
        // have no missing rows to report.
        Assert.True(printed.Count > 30, $"only {printed.Count} figures found in the benchmarks");

        var rows = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var line in File.ReadAllLines(Path.Combine(root, "docs", "figures.md")))
        {
            if (!line.StartsWith("| `", StringComparison.Ordinal))
                continue;
            // The line begins with a bar, so element 0 is empty and element 1 is the first cell;
            // names quoted in later cells are not rows.
            var first = line.Split('|')[1];
            foreach (Match name in Named().Matches(first))
                rows.Add(name.Groups[1].Value);
        }

        Assert.Empty(printed.Except(rows));
        Assert.Empty(rows.Except(printed));
    }
}
