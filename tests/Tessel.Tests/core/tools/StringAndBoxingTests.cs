/*
 * Checks the string prefix and suffix helpers and the dictionary lookups that go through
 * `Boxing<T>`. The string tests cover single characters, ordinal comparison and comparison that
 * ignores case. The map tests call `GetValue` with a plain key or expect a plain value back, so
 * the wrapper stays out of the caller's sight, and a missing key gives the caller's default.
 */
namespace Tessel.Tests.Core.Tools;

public class StringAndBoxingTests
{
    [Fact]
    public void Start_and_end_tests_compare_code_units()
    {
        Assert.True(StringTools.StartsWith("/path", '/'));
        Assert.True(StringTools.EndsWith("path/", '/'));
        Assert.False(StringTools.EndsWith("path", '/'));
        Assert.True(StringTools.OrdinalStartsWith("fmod/bank", "fmod"));
        Assert.False(StringTools.OrdinalStartsWith("FMOD/bank", "fmod"));
        Assert.True(StringTools.OrdinalIgnoreCaseStartsWith("FMOD/bank", "fmod"));
        Assert.True(StringTools.OrdinalEndsWith("main.lua", ".lua"));
        Assert.True(StringTools.OrdinalIgnoreCaseEndsWith("MAIN.LUA", ".lua"));
        // The character test needs at least one character: an empty string throws instead of
        // returning false.
        Assert.Throws<IndexOutOfRangeException>(() => StringTools.StartsWith("", '/'));
    }

    [Fact]
    public void A_boxed_key_is_found_through_another_wrapper_of_the_same_value()
    {
        var map = new Dictionary<Boxing<int>, string> { [new Boxing<int>(3)] = "three" };

        Assert.Equal("three", map.GetValue(3, "none"));
        Assert.Equal("none", map.GetValue(4, "none"));
        Assert.Equal(new Boxing<int>(3), new Boxing<int>(3));
    }

    [Fact]
    public void A_boxed_value_is_unwrapped_and_a_missing_one_defaults()
    {
        var map = new Dictionary<string, Boxing<float>> { ["speed"] = 2.5f };

        Assert.Equal(2.5f, map.GetValue("speed", 0f));
        Assert.Equal(-1f, map.GetValue("slow", -1f));
    }

    [Fact]
    public void Looking_up_a_boxed_key_allocates_nothing()
    {
        var map = new Dictionary<Boxing<int>, object> { [new Boxing<int>(1)] = "x" };
        // One call before the measurement keeps first-use allocations out of the count.
        map.GetValue(1, null!);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // `i & 1` alternates between key 0, which is missing, and key 1, which is present, so both
        // outcomes must be free of allocation.
        for (var i = 0; i < 1000; i++)
            map.GetValue(i & 1, null!);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
