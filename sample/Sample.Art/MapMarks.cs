using System.Numerics;
using System.Text;
using SkiaSharp;

namespace Sample.Art;

/// <summary>
/// The minimap's unit marks, one atlas: a dot per camp flag ("unit_g_" the player's side, "unit_r_" a hostile one,
/// "unit_o_" anyone else), and the marks of crates, pick-ups and vehicles.
/// </summary>
public static class MapMarks
{
    private const int Cell = 16;

    private static readonly (string Name, Action<SKCanvas> Draw)[] Marks =
    [
        ("unit_g_", c => Dot(c, Palette.Teal)),
        ("unit_r_", c => Dot(c, Palette.Crimson)),
        ("unit_o_", c => Dot(c, Palette.Steel)),
        ("crate", c => Box(c, Palette.Timber)),
        ("pickup", c => Diamond(c, Palette.Gold)),
        ("vehicle", c => Box(c, Palette.Slate)),
    ];

    private static SKColor C(Vector4 c) => new((byte)(c.X * 255), (byte)(c.Y * 255), (byte)(c.Z * 255), 255);

    private static SKPaint Paint(Vector4 c) => new() { Color = C(c), IsAntialias = true, Style = SKPaintStyle.Fill };

    private static SKPaint Rim() =>
        new() { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f };

    private static void Dot(SKCanvas c, Vector4 colour)
    {
        using var fill = Paint(colour);
        using var rim = Rim();
        c.DrawCircle(8, 8, 5, fill);
        c.DrawCircle(8, 8, 5, rim);
    }

    private static void Box(SKCanvas c, Vector4 colour)
    {
        using var fill = Paint(colour);
        using var rim = Rim();
        c.DrawRect(new SKRect(3, 3, 13, 13), fill);
        c.DrawRect(new SKRect(3, 3, 13, 13), rim);
    }

    private static void Diamond(SKCanvas c, Vector4 colour)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(8, 2);
        path.LineTo(14, 8);
        path.LineTo(8, 14);
        path.LineTo(2, 8);
        path.Close();
        using var fill = Paint(colour);
        using var rim = Rim();
        c.DrawPath(path.Snapshot(), fill);
        c.DrawPath(path.Snapshot(), rim);
    }

    /// <summary>The atlas picture: the marks side by side in one row of 16-pixel cells.</summary>
    public static byte[] Picture()
    {
        return Images.Draw(Cell * Marks.Length, Cell, canvas =>
        {
            for (var i = 0; i < Marks.Length; i++)
            {
                canvas.Save();
                canvas.Translate(i * Cell, 0);
                Marks[i].Draw(canvas);
                canvas.Restore();
            }
        });
    }

    /// <summary>The atlas description of <see cref="Picture"/>, named "Marks".</summary>
    public static byte[] Atlas()
    {
        var sprites = string.Join(", ", Marks.Select((m, i) =>
            $$"""{ "name": "{{m.Name}}", "rect": [{{i * Cell}}, 0, {{Cell}}, {{Cell}}], "pivot": [0.5, 0.5] }"""));
        return Encoding.UTF8.GetBytes($$"""{ "texture": "Marks", "sprites": [ {{sprites}} ] }""");
    }
}
