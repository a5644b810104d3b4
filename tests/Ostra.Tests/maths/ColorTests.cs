/*
 * Checks the conversions of Color: to and from HTML text, HSV, linear light and packed bytes.
 * Expected values are worked by hand, and most conversions are also run backwards to show that
 * nothing is lost. Color32 holds bytes and Color holds floats, so casts between them round and
 * clamp.
 */
namespace OstraEngine.Tests.Maths;

public class ColorTests
{
    /// <summary>
    /// In the short forms each digit is doubled, so alpha 8 becomes 0x88 = 136. Without alpha
    /// digits the colour is opaque.
    /// </summary>
    [Theory]
    [InlineData("#F00", 255, 0, 0, 255)]
    [InlineData("#0F08", 0, 255, 0, 136)]
    [InlineData("#123456", 0x12, 0x34, 0x56, 255)]
    [InlineData("#12345678", 0x12, 0x34, 0x56, 0x78)]
    [InlineData("orange", 255, 165, 0, 255)]
    public void Html_colours_parse(string text, int r, int g, int b, int a)
    {
        Assert.True(ColorUtility.TryParseHtmlString(text, out var color));
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), (Color32)color);
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12")]
    [InlineData("#12345G")]
    [InlineData("notacolour")]
    [InlineData(null)]
    public void Text_that_is_no_colour_gives_clear(string? text)
    {
        Assert.False(ColorUtility.TryParseHtmlString(text, out var color));
        Assert.Equal(Color.Clear, color);
    }

    /// <summary>
    /// Hue is a fraction of a full turn, so green is 1/3. In the third row the value is 0.5 and the
    /// saturation (0.5 - 0.25) / 0.5 = 0.5. Grey has no hue and reports 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1f / 3f, 1f, 1f)]
    [InlineData(0.5f, 0.25f, 0.25f, 0f, 0.5f, 0.5f)]
    [InlineData(0.2f, 0.2f, 0.2f, 0f, 0f, 0.2f)]
    public void HSV_converts_both_ways(float r, float g, float b, float h, float s, float v)
    {
        Color.RGBToHSV(new Color(r, g, b), out var hue, out var saturation, out var value);
        Approx.Equal(h, hue);
        Approx.Equal(s, saturation);
        Approx.Equal(v, value);

        Assert.Equal(new Color(r, g, b), Color.HSVToRGB(h, s, v));
    }

    [Fact]
    public void Gamma_and_linear_are_inverse_and_leave_alpha()
    {
        var c = new Color(0.5f, 0.04f, 1f, 0.3f);

        // 0.5 on the sRGB curve is ((0.5 + 0.055) / 1.055)^2.4 = 0.2140 linear.
        Approx.Equal(0.2140f, c.Linear.R);
        // 0.04 lies on the straight part of the sRGB curve near black, which is a plain division
        // by 12.92.
        Approx.Equal(0.04f / 12.92f, c.Linear.G);
        Assert.Equal(0.3f, c.Linear.A);
        Approx.Equal(c, c.Linear.Gamma);
    }

    [Fact]
    public void Packed_bytes_round_trip()
    {
        // Red sits in the highest byte and alpha in the lowest, whatever the machine's byte order.
        Assert.Equal(new Color32(0, 255, 0, 255), Color32.FromRgba(0x00FF00FF));
        Assert.Equal(0x12345678u, Color32.FromRgba(0x12345678).ToRgba());
        Assert.Equal(Color.Green, (Color)Color32.FromRgba(0x00FF00FF));
        // 0.5 * 255 = 127.5 becomes 128, while -1 and 2 are clamped to 0 and 255.
        Assert.Equal(new Color32(128, 0, 255, 255), (Color32)new Color(0.5f, -1f, 2f, 1f));
    }
}
