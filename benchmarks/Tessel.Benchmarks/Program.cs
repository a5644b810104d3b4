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

var report = new BenchReport();
foreach (var bench in benches.Where(bench => args.Length == 0 || args.Contains(bench.Name)))
    bench.Run(report);
return 0;
