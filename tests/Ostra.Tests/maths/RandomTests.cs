/*
 * Checks that random draws repeat from a seed or a saved state, and that they keep to their
 * ranges. Instances of RandomGenerator and the shared static Random are tested separately; the
 * static one must be seeded before each compared run.
 */
namespace OstraEngine.Tests.Maths;

public class RandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_the_state_restores_it()
    {
        var a = new RandomGenerator(42);
        var b = new RandomGenerator(42);
        var other = new RandomGenerator(43);
        // ToArray draws once and keeps the values; a lazy query would advance the generator at
        // each comparison.
        var fromA = Enumerable.Range(0, 8).Select(_ => a.NextUInt()).ToArray();

        Assert.Equal(fromA, Enumerable.Range(0, 8).Select(_ => b.NextUInt()));
        Assert.NotEqual(fromA, Enumerable.Range(0, 8).Select(_ => other.NextUInt()));

        // The state is read before the draw, so writing it back rewinds by exactly that draw.
        var saved = a.State;
        var next = a.Value;
        a.State = saved;
        Assert.Equal(next, a.Value);
    }

    [Fact]
    public void The_shared_generator_repeats_after_InitState()
    {
        Random.InitState(7);
        var first = (Random.Value, Random.Range(0, 100), Random.InsideUnitCircle);
        Random.InitState(7);

        Assert.Equal(first, (Random.Value, Random.Range(0, 100), Random.InsideUnitCircle));
    }

    [Fact]
    public void Ranges_stay_inside_their_bounds()
    {
        var random = new RandomGenerator(1);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var n = random.Range(-2, 3);
            Assert.InRange(n, -2, 2);
            seen.Add(n);
            Assert.InRange(random.Range(-1f, 1f), -1f, 1f);
            Assert.InRange(random.InsideUnitCircle.Magnitude, 0f, 1f);
            Approx.Equal(1f, random.OnUnitSphere.Magnitude);
            var q = random.RotationUniform;
            Approx.Equal(1f, MathF.Sqrt(Quaternion.Dot(q, q)));
        }
        // The integer maximum is exclusive: -2 to 3 yields five values, and both ends must turn
        // up.
        Assert.Equal(5, seen.Count);
        Assert.Equal(4, random.Range(4, 4));
    }
}
