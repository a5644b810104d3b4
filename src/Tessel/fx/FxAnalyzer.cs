using System.Globalization;
using System.Text;

namespace FX;

/// <summary>
/// A development table of how many parts of each kind every effect has at most, and the limits set for them, kept in
/// a CSV file in the working folder: read when the analyzer wakes, written back when it goes.
/// </summary>
public sealed class FxAnalyzer : MonoSingleton<FxAnalyzer>
{
    public const string ANALYZE_FILE = ".fxanalyzer.csv";
    public const string ANALYZE_HEAD = "Name,Mesh,Total Mesh,Particle,Total Particle,SmoothTrail,Total SmoothTrail,OstraTrail,Total OstraTrail";
    private const int FIELDS = 9;

    /// <summary>The largest count seen and the limit of each kind of part of one effect.</summary>
    public sealed class Analyze
    {
        public string name = "";
        public int maxMesh, lmtMesh, maxParticle, lmtParticle, maxSmoothTrail, lmtSmoothTrail, maxOstraTrail, lmtOstraTrail;

        public void SetMax(int mesh, int particle, int smoothTrail, int ostraTrail)
        {
            maxMesh = Math.Max(maxMesh, mesh);
            maxParticle = Math.Max(maxParticle, particle);
            maxSmoothTrail = Math.Max(maxSmoothTrail, smoothTrail);
            maxOstraTrail = Math.Max(maxOstraTrail, ostraTrail);
        }

        public void SetLimit(int mesh, int particle, int smoothTrail, int ostraTrail)
        {
            lmtMesh = mesh;
            lmtParticle = particle;
            lmtSmoothTrail = smoothTrail;
            lmtOstraTrail = ostraTrail;
        }

        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0},{1},{2},{3},{4},{5},{6},{7},{8}",
            name, maxMesh, lmtMesh, maxParticle, lmtParticle, maxSmoothTrail, lmtSmoothTrail, maxOstraTrail, lmtOstraTrail);
    }

    // In the order the records were added, which is the order they are written back in.
    private readonly Dictionary<string, Analyze> m_Analyzies = new(StringComparer.Ordinal);
    private readonly List<Analyze> m_Order = [];

    public Analyze GetAnalyze(string name)
    {
        if (!m_Analyzies.TryGetValue(name, out var analyze))
        {
            analyze = new Analyze { name = name };
            Add(analyze);
        }
        return analyze;
    }

    private void Add(Analyze analyze)
    {
        m_Analyzies.Add(analyze.name, analyze);
        m_Order.Add(analyze);
    }

    protected override void Awaking()
    {
        base.Awaking();
        if (!File.Exists(ANALYZE_FILE))
            return;
        var lines = File.ReadAllLines(ANALYZE_FILE);
        for (var i = 1; i < lines.Length; i++)
            ReadLine(lines[i], i + 1);
    }

    // A line with too few fields is skipped; one with a field that is not a whole number, or a name seen before, is
    // skipped with a warning.
    private void ReadLine(string line, int lineNumber)
    {
        var fields = line.Split(',');
        if (fields.Length < FIELDS)
            return;
        Span<int> values = stackalloc int[FIELDS - 1];
        for (var f = 1; f < FIELDS; f++)
        {
            if (!int.TryParse(fields[f], NumberStyles.Integer, CultureInfo.InvariantCulture, out values[f - 1]))
            {
                LogMgr.W("{0}:{1}: \"{2}\" is not a whole number", ANALYZE_FILE, lineNumber, fields[f]);
                return;
            }
        }
        var name = fields[0];
        if (m_Analyzies.ContainsKey(name))
        {
            LogMgr.W("{0}:{1}: {2} is listed twice", ANALYZE_FILE, lineNumber, name);
            return;
        }
        var analyze = new Analyze { name = name };
        analyze.SetMax(values[0], values[2], values[4], values[6]);
        analyze.SetLimit(values[1], values[3], values[5], values[7]);
        Add(analyze);
    }

    protected override void Destroying()
    {
        var text = new StringBuilder(ANALYZE_HEAD).Append('\n');
        foreach (var analyze in m_Order)
            text.Append(analyze.ToString()).Append('\n');
        try
        {
            OstraEngine.WholeFile.WriteAllText(ANALYZE_FILE, text.ToString());
        }
        catch (IOException e)
        {
            // The table of an earlier run is kept whole; the game goes on, or quits, as it would.
            OstraEngine.Log.Warning(e.Message);
        }
        base.Destroying();
    }
}
