/*
 * Checks how `FxAnalyzer` reads its table of effect counts on waking and writes it back when
 * destroyed. The file name is relative, so the tests make the data folder the current directory
 * before they create the analyzer and restore the old one in a finally block. `RoundTrip` runs
 * that whole cycle and returns the written lines; the test of the failed write repeats the cycle
 * itself, because there is no file to read back.
 */
using FX;
using OstraEngine;

namespace Tessel.Tests.Fx;

public class FxAnalyzerTests : ClientTest
{
    /// <summary>
    /// Counts come in pairs, a maximum followed by its total, for four kinds of part. The text must
    /// match the written header exactly.
    /// </summary>
    private const string HEAD = "Name,Mesh,Total Mesh,Particle,Total Particle,SmoothTrail,Total SmoothTrail,OstraTrail,Total OstraTrail";

    /// <summary>Wakes an analyzer in a folder of its own, with the file's lines when given, and destroys it again.</summary>
    private string[] RoundTrip(string[]? lines, Action<FxAnalyzer>? use = null)
    {
        // The current directory belongs to the whole process, so it must be put back even when an
        // assertion fails.
        var previous = Directory.GetCurrentDirectory();
        Directory.SetCurrentDirectory(dataFolder);
        try
        {
            if (lines != null)
                File.WriteAllLines(FxAnalyzer.ANALYZE_FILE, lines);
            var analyzer = new SceneObject("Analyzer").AddComponent<FxAnalyzer>();
            use?.Invoke(analyzer);
            EngineObject.Destroy(analyzer.SceneObject);
            // The step lets the destruction run; the file is read only after it.
            Step();
            return File.ReadAllLines(FxAnalyzer.ANALYZE_FILE);
        }
        finally
        {
            Directory.SetCurrentDirectory(previous);
        }
    }

    [Fact]
    public void A_table_that_cannot_be_written_is_told_in_one_warning_that_names_it()
    {
        var previous = Directory.GetCurrentDirectory();
        Directory.SetCurrentDirectory(dataFolder);
        try
        {
            // A folder in the file's place stands for a full or read-only disk, for root too.
            Directory.CreateDirectory(FxAnalyzer.ANALYZE_FILE);
            var analyzer = new SceneObject("Analyzer").AddComponent<FxAnalyzer>();

            EngineObject.Destroy(analyzer.SceneObject);
            Step();

            Assert.Single(Lines(LogLevel.Warning), line => line.StartsWith(FxAnalyzer.ANALYZE_FILE + " cannot be written: ", StringComparison.Ordinal));
            // The failure must end as a warning and not also surface as a logged exception.
            Assert.Empty(Lines(LogLevel.Exception));
        }
        finally
        {
            Directory.SetCurrentDirectory(previous);
        }
    }

    [Fact]
    public void Without_a_file_the_table_starts_empty_and_is_written_as_its_header()
    {
        Assert.Equal([HEAD], RoundTrip(null));
    }

    [Fact]
    public void Records_are_read_with_negative_counts_as_0_and_written_back_in_order_with_new_ones_last()
    {
        FxAnalyzer.Analyze? read = null;
        // The fxB row has -2 and -1, which are read as 0. The row with too few fields and the one
        // with "x" for a number are dropped, and the second fxA row does not replace the first.
        var written = RoundTrip(
            [HEAD, "fxA,3,10,5,20,0,0,1,4", "fxB,-2,1,-1,1,0,0,0,0", "short,1,2,3", "bad,x,1,1,1,1,1,1,1", "fxA,9,9,9,9,9,9,9,9"],
            analyzer =>
            {
                read = analyzer.GetAnalyze("fxA");
                // Asking for an unknown name creates its record. The four values land in the
                // maximum columns and the totals stay 0, giving "fxC,2,0,1,0,0,0,3,0".
                analyzer.GetAnalyze("fxC").SetMax(2, 1, 0, 3);
            });

        Assert.Equal((3, 10, 5, 20, 0, 0, 1, 4),
            (read!.maxMesh, read.lmtMesh, read.maxParticle, read.lmtParticle, read.maxSmoothTrail, read.lmtSmoothTrail, read.maxOstraTrail, read.lmtOstraTrail));
        Assert.Equal([HEAD, "fxA,3,10,5,20,0,0,1,4", "fxB,0,1,0,1,0,0,0,0", "fxC,2,0,1,0,0,0,3,0"], written);
    }
}
