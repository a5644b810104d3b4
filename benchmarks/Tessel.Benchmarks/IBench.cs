namespace Tessel.Benchmarks;

/// <summary>One named group of figures that <c>./bench NAME</c> runs; found by reflection.</summary>
public interface IBench
{
    /// <summary>The group's name on the command line, such as "scene".</summary>
    string Name { get; }

    void Run(BenchReport report);
}
