/*
 * Paints the sample's textures, item icons and interface sprites in code with SkiaSharp and
 * returns them as PNG bytes. Most pictures go through Draw, which clears a bitmap, lets a callback
 * paint on its canvas and passes the result to Png; GroundTexture fills its own bitmap pixel by
 * pixel first, then calls Png itself. Icon, Panel, Field and Button wrap Draw with a shared
 * background or shape. Icons and Sprites are lazy sequences of names and pictures. Colours come
 * from Palette as vectors and pass through C, and random detail comes from fixed seeds, so the
 * drawing calls repeat from run to run.
 */
using System.Numerics;
using SkiaSharp;

namespace Sample.Art;

/// <summary>The sample's pictures: the ground's texture, the item icons and the sprites of the interface, as PNG.</summary>
public static class Images
{
    /// <summary>
    /// Scales channels from 0..1 to bytes and cuts off the fraction, so 0.5 becomes 127. The
    /// vector's W is ignored: opacity comes from alpha alone. Channels must lie in 0..1 to fit a
    /// byte, which is why brightened colours come through MeshBuilder.Lighter, which caps them at
    /// 1.
    /// </summary>
    private static SKColor C(Vector4 c, float alpha = 1f) =>
        new((byte)(c.X * 255), (byte)(c.Y * 255), (byte)(c.Z * 255), (byte)(alpha * 255));

    /// <summary>A picture drawn on a clear canvas of that size, as PNG.</summary>
    internal static byte[] Draw(int width, int height, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        // The canvas has a block of its own so that it is disposed, and the drawing done, before
        // Png reads the bitmap.
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        return Png(bitmap);
    }

    /// <summary>The bitmap as PNG.</summary>
    internal static byte[] Png(SKBitmap bitmap)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // ToArray copies the bytes into a managed array, so the result outlives the native data
        // and image released on return.
        return data.ToArray();
    }

    /// <summary>
    /// Paints hold native memory and belong to the caller, who disposes them; the drawing code here
    /// does so with using.
    /// </summary>
    private static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>
    /// A stroke lies half on each side of its path, and the round caps carry a line half the width
    /// past its ends. Radii and insets below reckon with that.
    /// </summary>
    private static SKPaint Stroke(SKColor color, float width) =>
        new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    /// <summary>A small white texture: the skin atlas of figures whose colours lie in their vertices.</summary>
    public static byte[] White() => Draw(8, 8, canvas => canvas.Clear(SKColors.White));

    /// <summary>
    /// A ring on a clear ground, for the rings that projectors lay on the ground. A ring is only as wide as its unit, so
    /// it is drawn bold and out to the edge, where the unit's body covers the least of it.
    /// </summary>
    public static byte[] Ring() => Draw(128, 128, canvas =>
    {
        // Radius 57 with width 12 covers 51 to 63 from the centre, leaving one pixel before the
        // edge at 64 for the smoothed rim.
        using var outer = Stroke(SKColors.White, 12);
        canvas.DrawCircle(64, 64, 57, outer);
        // A fainter second ring from 40.5 to 45.5, parted from the bold one by a clear gap of 5.5
        // pixels.
        using var inner = Stroke(new SKColor(255, 255, 255, 120), 5);
        canvas.DrawCircle(64, 64, 43, inner);
    });

    /// <summary>A dashed strip along its length, for the line to a locked target.</summary>
    public static byte[] Dashes() => Draw(64, 16, canvas =>
    {
        using var paint = Fill(SKColors.White);
        // The dash fills 36 of the 64 pixels, from 4 to 40. The 28 clear ones, 4 before and 24
        // after, make the gaps when the strip is repeated.
        canvas.DrawRoundRect(new SKRect(4, 3, 40, 13), 5, 5, paint);
    });

    /// <summary>A round soft spot, the particle of the effects.</summary>
    public static byte[] Spot() => Draw(64, 64, canvas =>
    {
        // The gradient fades to nothing at radius 30, inside the circle's 31, so the circle's own
        // edge does not show.
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(32, 32), 30,
            [SKColors.White, new SKColor(255, 255, 255, 0)], SKShaderTileMode.Clamp)
        };
        canvas.DrawCircle(32, 32, 31, paint);
    });

    /// <summary>A grass texture that tiles: light, so that the ground's tint gives its colour, with blades and speckles.</summary>
    public static byte[] GroundTexture()
    {
        // Must stay a multiple of 32, 8 and 2, the cell sizes of the noise below, or the cells
        // would not fit the texture a whole number of times.
        const int Size = 256;
        var info = new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Three layers of noise with cells of 32, 8 and 2 pixels. Each gets its number of
                // cells across the texture, 8, 32 and 128, as the period to repeat after. The
                // weights add up to 1, so the mix stays within the range of a single layer.
                var n = (Noise.Tiled(x / 32f, y / 32f, Size / 32, 1) * 0.55f) + (Noise.Tiled(x / 8f, y / 8f, Size / 8, 2) * 0.3f)
                    + (Noise.Tiled(x / 2f, y / 2f, Size / 2, 3) * 0.15f);
                var c = Vector4.Lerp(Palette.GrassDark, MeshBuilder.Lighter(Palette.Grass, 1.1f), n);
                bitmap.SetPixel(x, y, C(c));
            }
        }
        using (var canvas = new SKCanvas(bitmap))
        {
            // The fixed seed gives the same blades each run. Each blade takes five numbers in a
            // set order (x, y, lean, height, shade), so adding, dropping or moving a call changes
            // everything drawn after it, the speckles included.
            var dice = new Dice(11);
            for (var i = 0; i < 900; i++)
            {
                var (x, y) = (dice.Range(0, Size), dice.Range(0, Size));
                var lean = dice.Range(-3, 3);
                var tall = dice.Range(3, 7);
                // About half of the blades are light and half dark, at 0.7 opacity so that the
                // noise shows through.
                using var paint = Stroke(C(dice.Range(0, 1) > 0.5f ? MeshBuilder.Lighter(Palette.Grass, 1.25f) : Palette.GrassDark, 0.7f), 1.1f);
                // Draw every blade at its place and wrapped, so the texture tiles without seams.
                for (var ox = -Size; ox <= Size; ox += Size)
                {
                    // Nine copies in all. A blade at x 2 leaning by -3 ends at -1, off the left
                    // edge; its copy shifted by 256 runs from 258 to 255 and puts the missing tip
                    // on the right edge.
                    for (var oy = -Size; oy <= Size; oy += Size)
                        canvas.DrawLine(x + ox, y + oy, x + ox + lean, y + oy - tall, paint);
                }
            }
            for (var i = 0; i < 40; i++)
            {
                // Speckles keep 8 pixels from the border, more than their radius of 1.3, so they
                // need no wrapped copies.
                var (x, y) = (dice.Range(8, Size - 8), dice.Range(8, Size - 8));
                using var paint = Fill(C(i % 3 == 0 ? Palette.White : Palette.Gold, 0.9f));
                canvas.DrawCircle(x, y, 1.3f, paint);
            }
        }
        return Png(bitmap);
    }

    /// <summary>An icon of 64 by 64: a rounded badge in <paramref name="back"/> and a drawing on it.</summary>
    private static byte[] Icon(Vector4 back, Action<SKCanvas> draw) => Draw(64, 64, canvas =>
    {
        // Drawn first and set 2 pixels further right and down than the badge, so only a sliver
        // shows past its right and lower edges.
        using (var shadow = Fill(new SKColor(0, 0, 0, 90)))
            canvas.DrawRoundRect(new SKRect(4, 6, 62, 62), 12, 12, shadow);
        using (var paint = new SKPaint { IsAntialias = true })
        {
            // Runs straight down over the badge's height, light at the top and dark at the bottom,
            // which makes it look raised.
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 2), new SKPoint(0, 60),
                [C(MeshBuilder.Lighter(back, 1.25f)), C(MeshBuilder.Darker(back, 0.8f))], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(new SKRect(2, 2, 60, 60), 12, 12, paint);
        }
        // A width of 2 on a path inset by 1 covers the badge's outermost 2 pixels without spilling
        // over; the corner radius drops from 12 to 11 to stay concentric.
        using (var rim = Stroke(new SKColor(255, 255, 255, 70), 2))
            canvas.DrawRoundRect(new SKRect(3, 3, 59, 59), 11, 11, rim);
        // Comes last so that it lies over the badge. It is not clipped, so a drawing must keep
        // inside 2 to 60 itself.
        draw(canvas);
    });

    /// <summary>
    /// The item icons by name. As an iterator it draws each picture only when the loop reaches it,
    /// and enumerating again draws them anew, so keep the result if it is needed twice.
    /// </summary>
    public static IEnumerable<(string Name, byte[] Png)> Icons()
    {
        var ink = new SKColor(250, 247, 240);
        yield return ("blade", Icon(Palette.Slate, c =>
        {
            using var steel = Fill(C(Palette.Steel));
            using var path = new SKPathBuilder();
            path.MoveTo(48, 10);
            path.LineTo(52, 14);
            path.LineTo(24, 42);
            path.LineTo(20, 38);
            path.Close();
            c.DrawPath(path.Snapshot(), steel);
            // The guard crosses the blade at a right angle, with its middle at (22, 40), the
            // middle of the blade's lower end. The grip then follows the blade's own diagonal,
            // where x + y is 62.
            using var gold = Stroke(C(Palette.Gold), 5);
            c.DrawLine(15, 33, 29, 47, gold);
            using var grip = Stroke(C(Palette.Leather), 5);
            c.DrawLine(20, 42, 12, 50, grip);
        }));
        yield return ("rifle", Icon(Palette.Slate, c =>
        {
            using var metal = Stroke(C(Palette.Steel), 4);
            // The barrel goes in before the stock, which covers its left part up to x 34.
            c.DrawLine(14, 26, 54, 26, metal);
            using var wood = Fill(C(Palette.Timber));
            c.DrawRoundRect(new SKRect(8, 24, 34, 34), 3, 3, wood);
            using var grip = Fill(C(Palette.Charcoal));
            c.DrawRoundRect(new SKRect(26, 30, 33, 44), 2, 2, grip);
            c.DrawRect(new SKRect(36, 28, 40, 36), grip);
        }));
        yield return ("ammo", Icon(Palette.Leather, c =>
        {
            for (var i = 0; i < 3; i++)
            {
                // Cartridges start at x 18, 30 and 42, each 8 wide with gaps of 4.
                var x = 18 + (i * 12);
                using var brass = Fill(C(Palette.Gold));
                c.DrawRoundRect(new SKRect(x, 26, x + 8, 50), 2, 2, brass);
                using var tip = Fill(C(Palette.Steel));
                // The tip reaches down to 32 over a case that begins at 26, so the overlap leaves
                // no gap between them.
                c.DrawOval(new SKRect(x, 16, x + 8, 32), tip);
            }
        }));
        yield return ("health", Icon(Palette.Crimson, c =>
        {
            using var path = new SKPathBuilder();
            path.MoveTo(32, 50);
            // Left half of the heart, from the lower point up to the notch. The next curve returns
            // on the right with the control points mirrored about x 32 (6 to 58, 14 to 50) and in
            // reverse order.
            path.CubicTo(6, 32, 14, 10, 32, 22);
            path.CubicTo(50, 10, 58, 32, 32, 50);
            using var paint = Fill(ink);
            c.DrawPath(path.Snapshot(), paint);
        }));
        yield return ("herb", Icon(Palette.GrassDark, c =>
        {
            using var leaf = Fill(C(Palette.Herb));
            foreach (var angle in (ReadOnlySpan<float>)[-50, 0, 50])
            {
                // Each leaf turns about (32, 46), its own foot, so the three fan out from one
                // point. Without Save and Restore the turns would add up: -50, -50 and 0 instead
                // of -50, 0 and 50.
                c.Save();
                c.RotateDegrees(angle, 32, 46);
                c.DrawOval(new SKRect(26, 14, 38, 46), leaf);
                c.Restore();
            }
            using var flower = Fill(ink);
            c.DrawCircle(32, 16, 5, flower);
        }));
        yield return ("crate", Icon(Palette.Sand, c =>
        {
            using var wood = Fill(C(Palette.Timber));
            c.DrawRect(new SKRect(14, 16, 50, 50), wood);
            using var band = Stroke(C(MeshBuilder.Darker(Palette.Timber, 0.6f)), 4);
            c.DrawLine(14, 16, 50, 50, band);
            c.DrawRect(new SKRect(14, 16, 50, 50), band);
        }));
        yield return ("pet", Icon(Palette.Fur, c =>
        {
            using var paw = Fill(ink);
            c.DrawOval(new SKRect(20, 30, 44, 50), paw);
            foreach (var (x, y) in (ReadOnlySpan<(float, float)>)[(18, 24), (27, 16), (37, 16), (46, 24)])
                c.DrawCircle(x, y, 5, paw);
        }));
        yield return ("vehicle", Icon(Palette.Paint, c =>
        {
            using var tyre = Stroke(ink, 6);
            c.DrawCircle(32, 32, 16, tyre);
            using var hub = Fill(ink);
            c.DrawCircle(32, 32, 5, hub);
            for (var i = 0; i < 4; i++)
            {
                // Quarter turns. Spokes of length 14 end inside the tyre, whose stroke covers 13
                // to 19, so they join it without a gap.
                var a = i * MathF.PI / 2;
                using var spoke = Stroke(ink, 3);
                c.DrawLine(32, 32, 32 + (MathF.Cos(a) * 14), 32 + (MathF.Sin(a) * 14), spoke);
            }
        }));
        yield return ("coin", Icon(Palette.Orange, c =>
        {
            using var gold = Fill(C(Palette.Gold));
            c.DrawCircle(32, 32, 17, gold);
            using var rim = Stroke(C(MeshBuilder.Darker(Palette.Gold, 0.7f)), 3);
            c.DrawCircle(32, 32, 12, rim);
        }));
        yield return ("settings", Icon(Palette.Slate, c =>
        {
            using var gear = Stroke(ink, 7);
            c.DrawCircle(32, 32, 12, gear);
            for (var i = 0; i < 8; i++)
            {
                // Eight teeth, 45 degrees apart. They start at 15, just inside the ring's outer
                // edge of 15.5, so that teeth and ring read as one shape.
                var a = i * MathF.PI / 4;
                c.DrawLine(32 + (MathF.Cos(a) * 15), 32 + (MathF.Sin(a) * 15), 32 + (MathF.Cos(a) * 21), 32 + (MathF.Sin(a) * 21), gear);
            }
        }));
        yield return ("sound", Icon(Palette.Slate, c =>
        {
            using var body = Fill(ink);
            using var path = new SKPathBuilder();
            path.MoveTo(14, 26);
            path.LineTo(22, 26);
            path.LineTo(32, 16);
            path.LineTo(32, 48);
            path.LineTo(22, 38);
            path.LineTo(14, 38);
            path.Close();
            c.DrawPath(path.Snapshot(), body);
            using var waves = Stroke(ink, 3);
            // Angles start at three o'clock, so -50 with a sweep of 100 gives a curve centred on
            // the right, bulging away from the speaker. With false no lines are drawn to the
            // centre.
            c.DrawArc(new SKRect(30, 22, 44, 42), -50, 100, false, waves);
            c.DrawArc(new SKRect(30, 14, 52, 50), -50, 100, false, waves);
        }));
    }

    /// <summary>The sizes of the windows' dark panels and of their light rows and fields, in pixels.</summary>
    public static readonly (int Width, int Height)[] PanelSizes = [(460, 600), (420, 240), (420, 360), (280, 600), (300, 220), (480, 220), (620, 340)];

    /// <summary>
    /// Sprites draws one field for each entry, named by FrameName: (400, 64) gives "field_400x64".
    /// A repeated entry would yield the same name twice.
    /// </summary>
    public static readonly (int Width, int Height)[] FieldSizes = [(400, 64), (110, 110), (360, 52), (164, 164), (250, 150)];

    /// <summary>The name of a frame drawn at one size: "panel_460x600".</summary>
    public static string FrameName(string kind, int width, int height) => $"{kind}_{width}x{height}";

    private static byte[] Panel(int w, int h) => Draw(w, h, c =>
    {
        using var paint = Fill(new SKColor(24, 28, 34, 215));
        c.DrawRoundRect(new SKRect(0, 0, w, h), 14, 14, paint);
        // The rim's path is inset by half its width, so its outer edge meets the picture's border
        // instead of being cut off there.
        using var rim = Stroke(new SKColor(255, 255, 255, 40), 2);
        c.DrawRoundRect(new SKRect(1, 1, w - 1, h - 1), 13, 13, rim);
    });

    private static byte[] Field(int w, int h) => Draw(w, h, c =>
    {
        using var paint = Fill(new SKColor(250, 247, 240, 240));
        c.DrawRoundRect(new SKRect(0, 0, w, h), 8, 8, paint);
        using var rim = Stroke(C(Palette.Slate), 2);
        c.DrawRoundRect(new SKRect(1, 1, w - 1, h - 1), 7, 7, rim);
    });

    /// <summary>The interface's sprites: buttons, panels, bars, the stick, the minimap's mask, frame and marks.</summary>
    public static IEnumerable<(string Name, byte[] Png)> Sprites()
    {
        // The face ends at y 44 and the shadow at 47, which leaves 3 pixels of shadow below. The
        // variants differ only in colour, so swapping one for another moves no edge.
        byte[] Button(Vector4 color) => Draw(96, 48, c =>
        {
            using (var shadow = Fill(new SKColor(0, 0, 0, 80)))
                c.DrawRoundRect(new SKRect(2, 5, 94, 47), 12, 12, shadow);
            using var paint = new SKPaint { IsAntialias = true };
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 1), new SKPoint(0, 44),
                [C(MeshBuilder.Lighter(color, 1.2f)), C(MeshBuilder.Darker(color, 0.82f))], SKShaderTileMode.Clamp);
            c.DrawRoundRect(new SKRect(1, 1, 95, 44), 12, 12, paint);
            using var rim = Stroke(new SKColor(255, 255, 255, 90), 2);
            c.DrawRoundRect(new SKRect(2, 2, 94, 43), 11, 11, rim);
        });
        yield return ("button", Button(Palette.Teal));
        yield return ("button_pressed", Button(Palette.TealDark));
        yield return ("button_warm", Button(Palette.Orange));
        yield return ("button_disabled", Button(Palette.Slate));
        // A frame stretched over a larger rectangle blurs its rim and draws its corners out; the windows' frames are
        // drawn at the sizes they are shown, a pixel for a pixel.
        foreach (var (w, h) in PanelSizes)
            yield return (FrameName("panel", w, h), Panel(w, h));
        foreach (var (w, h) in FieldSizes)
            yield return (FrameName("field", w, h), Field(w, h));
        yield return ("bar_back", Draw(64, 16, c =>
        {
            using var paint = Fill(new SKColor(0, 0, 0, 170));
            // A radius of 8 is half the height, which makes the ends half circles.
            c.DrawRoundRect(new SKRect(0, 0, 64, 16), 8, 8, paint);
        }));
        yield return ("bar_fill", Draw(64, 16, c =>
        {
            using var paint = new SKPaint { IsAntialias = true };
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 2), new SKPoint(0, 14),
                [new SKColor(255, 255, 255), new SKColor(200, 200, 200)], SKShaderTileMode.Clamp);
            // Inset by 2 pixels on a canvas of the same size as "bar_back", so a dark border
            // remains when the two are laid over each other.
            c.DrawRoundRect(new SKRect(2, 2, 62, 14), 6, 6, paint);
        }));
        yield return ("stick_base", Draw(160, 160, c =>
        {
            using var paint = Fill(new SKColor(255, 255, 255, 40));
            c.DrawCircle(80, 80, 76, paint);
            using var rim = Stroke(new SKColor(255, 255, 255, 140), 4);
            c.DrawCircle(80, 80, 74, rim);
        }));
        yield return ("stick_knob", Draw(72, 72, c =>
        {
            using var paint = new SKPaint { IsAntialias = true };
            // The bright centre sits up and left of the knob's centre (36, 36), like a highlight.
            // The knob's far edge is 42 from it, past the gradient's 40, and Clamp holds the last
            // colour there.
            paint.Shader = SKShader.CreateRadialGradient(new SKPoint(30, 28), 40, [new SKColor(255, 255, 255, 240), new SKColor(190, 200, 210, 220)], SKShaderTileMode.Clamp);
            c.DrawCircle(36, 36, 32, paint);
        }));
        yield return ("minimap_mask", Draw(128, 128, c =>
        {
            using var paint = Fill(SKColors.White);
            c.DrawCircle(64, 64, 63, paint);
        }));
        yield return ("minimap_frame", Draw(136, 136, c =>
        {
            // The canvas is 4 pixels larger on each side than the mask's. Laid centre on centre at
            // the same scale, the rim covers 61 to 67 and so hides the mask's edge at 63.
            using var rim = Stroke(C(Palette.Sand), 6);
            c.DrawCircle(68, 68, 64, rim);
            using var inner = Stroke(new SKColor(0, 0, 0, 120), 2);
            c.DrawCircle(68, 68, 60, inner);
        }));
        yield return ("mark_player", Draw(32, 32, c =>
        {
            using var path = new SKPathBuilder();
            path.MoveTo(16, 2);
            path.LineTo(28, 28);
            // This point lies above the two lower corners and cuts the notch that turns the
            // triangle into an arrowhead pointing up.
            path.LineTo(16, 21);
            path.LineTo(4, 28);
            path.Close();
            using var paint = Fill(C(Palette.Gold));
            c.DrawPath(path.Snapshot(), paint);
            using var rim = Stroke(C(Palette.Black), 2);
            // Snapshot leaves the builder's outline in place, so it can be taken a second time for
            // the rim, which goes over the fill.
            c.DrawPath(path.Snapshot(), rim);
        }));
        yield return ("mark_enemy", Draw(20, 20, c =>
        {
            using var paint = Fill(C(Palette.Crimson));
            c.DrawCircle(10, 10, 7, paint);
            using var rim = Stroke(C(Palette.White), 2);
            c.DrawCircle(10, 10, 7, rim);
        }));
        yield return ("mark_exit", Draw(24, 24, c =>
        {
            using var paint = Fill(C(Palette.Orange));
            c.DrawRect(new SKRect(6, 4, 20, 14), paint);
            // Drawn after the flag so that it covers the flag's left edge.
            using var pole = Stroke(C(Palette.White), 3);
            c.DrawLine(6, 4, 6, 22, pole);
        }));
        yield return ("title_backdrop", Draw(512, 288, c =>
        {
            // Dusk over hills, pines in silhouette: the title screen's back.
            using (var sky = new SKPaint())
            {
                // The stops put orange at y 140 (0.7 of 200) and gold at 200; Clamp carries the
                // gold on to the bottom at 288.
                sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 200),
                    [C(Palette.TealDark), C(Palette.Orange), C(Palette.Gold)], [0, 0.7f, 1], SKShaderTileMode.Clamp);
                c.DrawRect(new SKRect(0, 0, 512, 288), sky);
            }
            // Goes in before the hills, so a ridge reaching above y 204, the sun's lower edge,
            // hides part of it.
            using (var sun = Fill(new SKColor(255, 240, 200, 220)))
                c.DrawCircle(360, 170, 34, sun);
            // Far ridge first, then the near one, which is darker and 30 pixels lower: height is a
            // y that counts downward. The seed shapes the ridge and also places its trees.
            foreach (var (tone, height, seed) in (ReadOnlySpan<(float, float, uint)>)[(0.7f, 190, 4u), (0.45f, 220, 8u)])
            {
                using var hill = Fill(C(MeshBuilder.Darker(Palette.Pine, tone)));
                using var path = new SKPathBuilder();
                path.MoveTo(0, 288);
                // Steps of 8 land exactly on 512, so the ridge reaches the right edge before the
                // outline drops to the bottom corner.
                for (var x = 0; x <= 512; x += 8)
                    path.LineTo(x, height + (Noise.Smooth(x / 70f, 0.5f, seed) * 40));
                path.LineTo(512, 288);
                path.Close();
                c.DrawPath(path.Snapshot(), hill);
                var dice = new Dice(seed);
                for (var i = 0; i < 18; i++)
                {
                    var x = dice.Range(0, 512);
                    // Repeats the ridge's formula, so change both together. The extra 4 sinks the
                    // tree's foot into the hill, which also hides small differences from the
                    // ridge's straight 8-pixel segments.
                    var y = height + (Noise.Smooth(x / 70f, 0.5f, seed) * 40) + 4;
                    var h = dice.Range(18, 40);
                    using var tree = new SKPathBuilder();
                    // A triangle 0.6 times as wide as it is high: with h at 30 it is 18 wide. It
                    // takes the hill's paint, so tree and hill merge into one silhouette.
                    tree.MoveTo(x, y - h);
                    tree.LineTo(x + (h * 0.3f), y);
                    tree.LineTo(x - (h * 0.3f), y);
                    tree.Close();
                    c.DrawPath(tree.Snapshot(), hill);
                }
            }
        }));
    }
}
