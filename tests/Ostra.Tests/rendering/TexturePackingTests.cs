/*
 * Packs small one-coloured textures into an atlas and checks its size, the returned rectangles and
 * sample pixels. Rectangles are fractions of the atlas, in the order of the input. The colours
 * show which texture landed where.
 */
namespace OstraEngine.Tests;

public sealed class TexturePackingTests
{
    private static Texture2D Filled(int width, int height, Color32 color)
    {
        var texture = new Texture2D(width, height);
        var pixels = new Color32[width * height];
        Array.Fill(pixels, color);
        texture.SetPixels32(pixels);
        return texture;
    }

    private static readonly Color32 Red = new(255, 0, 0, 255), Green = new(0, 255, 0, 255), Blue = new(0, 0, 255, 255);

    [Fact]
    public void Textures_are_packed_tallest_first_in_rows_from_the_bottom_and_an_empty_entry_gets_no_room()
    {
        var atlas = new Texture2D(1, 1);

        // Red takes x 0 to 3 and green follows at 4. Blue is 4 wide and only 2 pixels remain in
        // the 8, so it starts a new row at y = 4, above red. Green's rectangle is thus 4/8 across
        // and 2/8 in size.
        var rects = atlas.PackTextures([Filled(4, 4, Red), Filled(2, 2, Green), null, Filled(4, 2, Blue)], padding: 0, maximumAtlasSize: 8);

        Assert.Equal((8, 8), (atlas.Width, atlas.Height));
        Assert.Equal([new Rect(0f, 0f, 0.5f, 0.5f), new Rect(0.5f, 0f, 0.25f, 0.25f), default, new Rect(0f, 0.5f, 0.5f, 0.25f)], rects);
        Assert.Equal((Color)Red, atlas.GetPixel(3, 3));
        Assert.Equal((Color)Green, atlas.GetPixel(5, 1));
        Assert.Equal((Color)Blue, atlas.GetPixel(1, 5));
        Assert.Equal(default, atlas.GetPixel(7, 7));
    }

    [Fact]
    public void Padding_keeps_textures_apart()
    {
        var atlas = new Texture2D(1, 1);

        // Green starts at 2 + 1 = 3, which is 3/8 = 0.375 of the width. Column 2 is the gap and
        // stays empty.
        var rects = atlas.PackTextures([Filled(2, 2, Red), Filled(2, 2, Green)], padding: 1, maximumAtlasSize: 8);

        Assert.Equal((8, 4), (atlas.Width, atlas.Height));
        Assert.Equal([new Rect(0f, 0f, 0.25f, 0.5f), new Rect(0.375f, 0f, 0.25f, 0.5f)], rects);
        Assert.Equal(default, atlas.GetPixel(2, 0));
    }

    [Fact]
    public void Textures_too_big_for_the_largest_atlas_are_halved_until_they_fit()
    {
        var atlas = new Texture2D(1, 1);

        // Two 4 by 4 textures can't share a 4 by 4 atlas. Halved to 2 by 2 they fit side by side,
        // with green in columns 2 and 3.
        var rects = atlas.PackTextures([Filled(4, 4, Red), Filled(4, 4, Green)], padding: 0, maximumAtlasSize: 4);

        Assert.Equal((4, 2), (atlas.Width, atlas.Height));
        Assert.Equal([new Rect(0f, 0f, 0.5f, 1f), new Rect(0.5f, 0f, 0.5f, 1f)], rects);
        Assert.Equal((Color)Green, atlas.GetPixel(3, 1));
    }
}
