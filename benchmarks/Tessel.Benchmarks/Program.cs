using Tessel.Benchmarks;
using Tessel.Benchmarks.Client;

// The client's battle runs in a process of its own, started by the group "client".
if (args.Length > 0 && args[0] == ClientBattle.Argument)
    return ClientBattle.Run(args);

// ./bench [NAME...]: runs the named groups, or all of them, in a stable order.
var benches = typeof(IBench).Assembly.GetTypes()
    .Where(type => typeof(IBench).IsAssignableFrom(type) && type is { IsAbstract: false, IsInterface: false })
    .Select(type => (IBench)Activator.CreateInstance(type)!)
    .OrderBy(bench => bench.Name, StringComparer.Ordinal)
    .ToList();

var unknown = args.Where(name => benches.All(bench => bench.Name != name)).ToList();
if (unknown.Count > 0)
{
    Console.Error.WriteLine($"bench: no group named {string.Join(", ", unknown)}; there are {string.Join(", ", benches.Select(b => b.Name))}");
    return 2;
}

var chosen = benches.Where(bench => args.Length == 0 || args.Contains(bench.Name)).ToList();
if (chosen.Count == 1)
{
    chosen[0].Run(new BenchReport());
    return 0;
}

// Several groups run one after another, each in a process of its own: a group boots the engine and the client in
// folders of its own, and what their static state keeps of them must not reach the next group.
var self = typeof(IBench).Assembly.Location;
var failed = 0;
foreach (var bench in chosen)
{
    using var group = System.Diagnostics.Process.Start("dotnet", [self, bench.Name]);
    group.WaitForExit();
    if (group.ExitCode != 0)
    {
        Console.Error.WriteLine($"bench: the group {bench.Name} failed with code {group.ExitCode}");
        failed++;
    }
}
return failed == 0 ? 0 : 1;
