using System.Diagnostics;

namespace OstraEngine.Lua.Tests;

/// <summary>What a script gave when run in a process of its own: by the script host, or by the plain interpreter.</summary>
sealed record ScriptOutcome(int ExitCode, string Result, string After, string Errors)
{
    public override string ToString() => $"exit {ExitCode}, {Result}, {After}\n{Errors}";
}

/// <summary>Runs scripts in child processes, so that a crash fails the test instead of ending the test run.</summary>
static class IsolatedRun
{
    /// <summary>
    /// Twins of the script host's native functions, for the plain interpreter. <c>fail</c> is a C function there too
    /// (one that fails for want of arguments), so that hooks see the same calls and count the same instructions; the
    /// others are written in Lua and count instructions of their own.
    /// </summary>
    public const string Twins = """
        fail = string.rep
        function twice(n) return n * 2 end
        function through(f, ...)
            local r = table.pack(pcall(f, ...))
            if not r[1] then error(r[2], 0) end
            return table.unpack(r, 2, r.n)
        end
        function get(t, k) return t[k] end
        function newtables(n) for i = 1, n do local t = {1, 2} end end
        function newstrings(n) for i = 1, n do local s = "s" .. i end end
        """;

    static readonly string HostPath = Path.Combine(AppContext.BaseDirectory, "Ostra.Lua.ScriptHost.dll");

    /// <summary>The script in the host; with <paramref name="collect"/> another thread forces .NET collections meanwhile.</summary>
    public static ScriptOutcome Host(string script, bool collect = false)
    {
        var file = Write(script);
        try
        {
            return Run("dotnet", collect ? [HostPath, file, "--collect"] : [HostPath, file]);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>The same script under the plain interpreter, with the twins defined first. Its result is printed the way the host prints it.</summary>
    public static ScriptOutcome Reference(string script)
    {
        var file = Write(script);
        var runner = Write($$"""
            {{Twins}}
            local chunk = assert(loadfile({{Quote(file)}}))
            local r = table.pack(pcall(chunk))
            print(r[1] and "ok " .. (r.n > 1 and tostring(r[2]) or "") or "error " .. tostring(r[2]))
            print("after " .. twice(21))
            """);
        try
        {
            return Run("lua5.3", [runner]);
        }
        finally
        {
            File.Delete(file);
            File.Delete(runner);
        }
    }

    static string Quote(string text) => "\"" + text.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";

    static string Write(string script)
    {
        var folder = Path.Combine(Path.GetTempPath(), "ostra-lua-runs");
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, $"s{Guid.NewGuid():N}.lua");
        File.WriteAllText(file, script);
        return file;
    }

    static ScriptOutcome Run(string program, string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            return new ScriptOutcome(-1, "timed out", "", "");
        }
        var lines = output.Result.Split('\n');
        string Line(string prefix) => lines.FirstOrDefault(line => line.StartsWith(prefix, StringComparison.Ordinal)) ?? "";
        return new ScriptOutcome(process.ExitCode, Line("ok ") is { Length: > 0 } ok ? ok : Line("error "), Line("after "), errors.Result);
    }
}
