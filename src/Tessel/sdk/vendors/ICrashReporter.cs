using System.Globalization;
using System.Text;
using OstraEngine;

/// <summary>A crash reporter component: the two player ids it puts on its reports.</summary>
public interface IHockeyApp
{
    long ztid { get; set; }

    long uid { get; set; }
}

/// <summary>
/// The desktop crash reporter: each crash (and, when asked, each logged exception) becomes a text file in the
/// persistent folder's "CrashReports", with the player's ids. Nothing is uploaded; the oldest files go beyond the limit.
/// </summary>
public sealed class LocalCrashReporter : Behaviour, IHockeyApp
{
    public const string FOLDER = "CrashReports";

    public string appId = "";
    public bool exceptionLogging;
    public int fileCountLimit = 100;

    public long ztid { get; set; }

    public long uid { get; set; }

    public string Folder => Path.Combine(Application.PersistentDataPath, FOLDER);

    protected override void OnEnable()
    {
        Log.MessageLogged += OnLogged;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    protected override void OnDisable()
    {
        Log.MessageLogged -= OnLogged;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
    }

    private void OnLogged(LogMessage message)
    {
        if (exceptionLogging && message.Level == OstraEngine.LogLevel.Exception)
            Write("exception", message.Text, message.StackTrace);
    }

    private void OnUnhandled(object sender, UnhandledExceptionEventArgs e) =>
        Write("crash", (e.ExceptionObject as Exception)?.Message ?? "unknown", e.ExceptionObject.ToString() ?? "");

    /// <summary>Writes one report; a report that cannot be written is dropped, as the reporter must not fail itself.</summary>
    public string? Write(string kind, string message, string stackTrace)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var time = DateTime.UtcNow;
            var path = Path.Combine(Folder, string.Format(CultureInfo.InvariantCulture, "{0}-{1:yyyyMMdd-HHmmss-fff}-{2}.txt", kind, time, Guid.NewGuid().ToString("N")[..8]));
            var text = new StringBuilder()
                .Append("app: ").AppendLine(appId)
                .Append("version: ").AppendLine(Application.Version)
                .Append("time: ").AppendLine(time.ToString("O", CultureInfo.InvariantCulture))
                .Append("ztid: ").AppendLine(ztid.ToString(CultureInfo.InvariantCulture))
                .Append("uid: ").AppendLine(uid.ToString(CultureInfo.InvariantCulture))
                .Append("kind: ").AppendLine(kind)
                .AppendLine(message)
                .AppendLine(stackTrace);
            File.WriteAllText(path, text.ToString());
            TrimToLimit();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void TrimToLimit()
    {
        // Oldest first by when each was written: the names begin with the kind, so their order would drop every
        // crash report before any newer exception report.
        var files = new DirectoryInfo(Folder).GetFiles("*.txt").OrderBy(f => f.LastWriteTimeUtc)
            .ThenBy(f => f.Name[(f.Name.IndexOf('-', StringComparison.Ordinal) + 1)..], StringComparer.Ordinal).ToList();
        var limit = Math.Max(1, fileCountLimit);
        for (var i = 0; i < files.Count - limit; i++)
            files[i].Delete();
    }
}
