using Tessel.Util;

namespace Tessel.Tests.Core.Timing;

public class TimeCounterTests
{
    [Fact]
    public void The_counter_fires_at_the_limit_and_drops_the_excess()
    {
        var counter = new TimeCounter(1f);

        Assert.False(counter.Count(0.6f));
        Assert.True(counter.Count(0.6f));
        // From 0, not 0.2: two more steps of 0.6 are needed again.
        Assert.False(counter.Count(0.6f));
        Assert.True(counter.Count(0.4f));
    }
}
