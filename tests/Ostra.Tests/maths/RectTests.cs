/*
 * Checks that a rectangle is half-open and that its edges can be moved one at a time.
 */
namespace OstraEngine.Tests.Maths;

public class RectTests
{
    [Theory]
    [InlineData(1f, 2f, true)]
    [InlineData(3.9f, 5.9f, true)]
    [InlineData(4f, 3f, false)]
    [InlineData(0.9f, 3f, false)]
    public void Contains_takes_the_minimum_edges_and_not_the_maximum_ones(float x, float y, bool inside)
    {
        Assert.Equal(inside, Rect.MinMaxRect(1f, 2f, 4f, 6f).Contains(new Vector2(x, y)));
    }

    [Fact]
    public void Moving_an_edge_keeps_the_opposite_one()
    {
        var rect = new Rect(1f, 2f, 3f, 4f);
        // The right edge stays at 4, so the width grows from 3 to 4; YMax 10 likewise makes the
        // height 8.
        rect.XMin = 0f;
        rect.YMax = 10f;

        Assert.Equal(new Rect(0f, 2f, 4f, 8f), rect);
        Assert.True(rect.Overlaps(new Rect(3.5f, 9f, 1f, 1f)));
        // Sharing only the edge x = 4 is no overlap.
        Assert.False(rect.Overlaps(new Rect(4f, 9f, 1f, 1f)));
    }
}
