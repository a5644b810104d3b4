/*
 * Compares the function tables of the built-in Lua modules with the tables in
 * docs/writing-a-game.md. `Modules` pairs a heading of the page with the class that implements the
 * module, and the theory runs once per pair. Each run parses the page afresh through
 * `DocumentedRows`, reads the class's registrations by reflection, and requires the same names on
 * both sides with no row repeated.
 */
using System.Reflection;
using System.Text.RegularExpressions;

namespace Tessel.Tests.Docs;

/// <summary>The page on writing a game has a row for every function that each built-in module registers, and no other.</summary>
public sealed partial class LuaFunctionsPageTests
{
    [GeneratedRegex("""^### (\w+)\s*$""")]
    private static partial Regex Heading();

    [GeneratedRegex("""^\| `(\w+)` \|""")]
    private static partial Regex Row();

    /// <summary>
    /// The string must equal the page's "### " heading exactly, case included. A module is checked
    /// only when it is listed here.
    /// </summary>
    public static TheoryData<string, Type> Modules => new()
    {
        { "libgame", typeof(LibGame) },
        { "libugui", typeof(LibUGUI) },
        { "libostra", typeof(LibOstra) },
        { "libasset", typeof(LibAsset) },
        { "libsystem", typeof(LibSystem) },
        { "libcsharpio", typeof(LibCSharpIO) },
        { "libtool", typeof(LibTool) },
        { "libnetwork", typeof(LibNetwork) },
        { "libqvsdk", typeof(LibQVSdk) },
        { "libvoice", typeof(LibGVoice) },
    };

    /// <summary>
    /// Climbs from the folder of the test's binaries to the first one that holds Tessel.slnx, so
    /// the result does not depend on the current directory.
    /// </summary>
    static string Root()
    {
        var at = new DirectoryInfo(AppContext.BaseDirectory);
        while (at is not null && !File.Exists(Path.Combine(at.FullName, "Tessel.slnx")))
            at = at.Parent;
        return at?.FullName ?? throw new InvalidOperationException("the repository's root is not above the test's folder");
    }

    /// <summary>The function names in the table under each "### module" heading of the page.</summary>
    static Dictionary<string, List<string>> DocumentedRows()
    {
        var rows = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        List<string>? current = null;
        foreach (var line in File.ReadAllLines(Path.Combine(Root(), "docs", "writing-a-game.md")))
        {
            // A module heading opens a new list, and later rows go into it through `current`. A
            // "## " heading closes it, so tables in other chapters are not counted; "### " does
            // not start with "## ", as its third character is not a space.
            if (Heading().Match(line) is { Success: true } heading)
                rows[heading.Groups[1].Value] = current = [];
            else if (line.StartsWith("## ", StringComparison.Ordinal))
                current = null;
            else if (current is not null && Row().Match(line) is { Success: true } row)
                current.Add(row.Groups[1].Value);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Modules))]
    public void Every_registered_function_has_one_row_and_every_row_a_function(string module, Type library)
    {
        // The table is a non-public static field found by name, so renaming `Functions` in a
        // library fails here and not at compile time.
        var field = library.GetField("Functions", BindingFlags.NonPublic | BindingFlags.Static)
            ?? throw new InvalidOperationException($"{library.Name} has no function table");
        var registered = ((LuaMethod[])field.GetValue(null)!).Select(method => method.name).ToList();
        Assert.True(DocumentedRows().TryGetValue(module, out var documented), $"the page has no section for {module}");

        Assert.Empty(registered.Except(documented!));
        Assert.Empty(documented!.Except(registered));
        // `Except` works on sets and would hide a function listed twice, so the count is compared
        // with the distinct count.
        Assert.Equal(documented!.Count, documented.Distinct().Count());
    }
}
