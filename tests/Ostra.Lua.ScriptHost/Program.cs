using OstraEngine;
using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;

// Runs one script file in a Lua environment of its own, so that a test can see a crash as an exit code instead of
// losing its runner. Prints the script's first result on standard output and the log on standard error; exits 0
// whether the script succeeded or failed, 3 when it could not be read.
//   ScriptHost SCRIPT [--collect]   (--collect: another thread forces .NET collections while the script runs)

if (args.Length < 1 || !File.Exists(args[0]))
{
    Console.Error.WriteLine("usage: ScriptHost SCRIPT [--collect]");
    return 3;
}
Log.MessageLogged += message => Console.Error.WriteLine($"log: {message.Text}");
using var stop = new CancellationTokenSource();
if (args.Contains("--collect"))
{
    new Thread(() =>
    {
        while (!stop.IsCancellationRequested)
        {
            GC.Collect();
            Thread.Sleep(1);
        }
    })
    { IsBackground = true }.Start();
}

using var env = new LuaEnv();
ScriptNatives.Register(env);
var L = env.L;
var top = lua_gettop(L);
string line;
try
{
    var count = env.DoString(File.ReadAllText(args[0]), "@" + Path.GetFileName(args[0]));
    line = "ok " + (count > 0 ? env.TryToString(L, top + 1) ?? "nil" : "");
}
catch (Exception failure)
{
    line = "error " + failure.Message;
}
lua_settop(L, top);
Console.WriteLine(line);
// The state must still work after whatever the script did.
try
{
    var after = env.DoString("return twice(21)");
    Console.WriteLine("after " + env.TryToString(L, -after));
}
catch (LuaException failure)
{
    Console.WriteLine("after error " + failure.Message);
}
lua_settop(L, top);
stop.Cancel();
return 0;
