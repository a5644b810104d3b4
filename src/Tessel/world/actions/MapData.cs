using OstraEngine;

namespace World;

/// <summary>
/// The grid of a map: rows of 16-bit cell values, <see cref="width"/> values per row. Bit j of a value selects colour
/// step j of the map's picture.
/// </summary>
public sealed class MapData
{
    public const short INVALID_GRID = -1;

    private int m_Width;
    private int m_Height;
    private short[] m_Data = [];

    public int width => m_Width;

    public int height => m_Height;

    /// <summary>The cell value; <see cref="INVALID_GRID"/> for a negative coordinate or past the data.</summary>
    public short this[int x, int y]
    {
        get
        {
            if (x < 0 || y < 0)
                return INVALID_GRID;
            var index = (long)y * m_Width + x;
            return index < m_Data.Length ? m_Data[index] : INVALID_GRID;
        }
    }

    /// <summary>
    /// Reads rows of numbers: digits make a number (spaces and tabs inside it are skipped), any other character ends
    /// it, and a line break that ends a number ends the row, as does the end of the text. The numbers of a row give
    /// the width, the rows the height.
    /// </summary>
    public void ReadFromCSV(TextReader reader)
    {
        var data = new List<short>();
        var number = 0;
        var digits = false;
        var inLine = 0;
        var lines = 0;
        var width = 0;
        while (true)
        {
            var read = reader.Read();
            var atEnd = read < 0;
            var c = atEnd ? '\n' : (char)read;
            if (c >= '0' && c <= '9')
            {
                number = (short)(number * 10 + (c - '0'));
                digits = true;
            }
            else if (c != ' ' && c != '\t' && digits)
            {
                data.Add((short)number);
                inLine++;
                number = 0;
                digits = false;
                if (c == '\r' || c == '\n')
                {
                    width = inLine;
                    lines++;
                    inLine = 0;
                }
            }
            if (atEnd)
                break;
        }
        m_Width = width;
        m_Height = lines;
        m_Data = data.ToArray();
    }

    /// <summary>
    /// The picture of the grid as a point-filtered texture of <see cref="width"/> × <see cref="height"/> pixels, the
    /// first row of data on top. Each pixel starts white and is multiplied by every step whose bit is set; the picture
    /// has no transparency.
    /// </summary>
    public void BuildTexture(out Texture2D tex, Color[] steps)
    {
        tex = new Texture2D(m_Width, m_Height) { FilterMode = FilterMode.Point };
        for (var i = 0; i < m_Data.Length; i++)
        {
            var colour = CellColour(m_Data[i], steps);
            colour.A = 1f;
            tex.SetPixel(i % m_Width, m_Height - 1 - i / m_Width, colour);
        }
        tex.Apply();
    }

    /// <summary>
    /// The picture of the grid as 24-bit RGB bytes, <see cref="width"/> × <see cref="height"/> pixels from the top row
    /// down, the first row of data on top, coloured as <see cref="BuildTexture"/> colours it.
    /// </summary>
    public byte[] BuildPixels(ReadOnlySpan<Color> steps)
    {
        var pixels = new byte[m_Width * m_Height * 3];
        for (var i = 0; i < m_Data.Length && m_Width > 0; i++)
        {
            var row = i / m_Width;
            if (row >= m_Height)
                break;
            var colour = CellColour(m_Data[i], steps);
            // Rows of the data run top-down, as rows of the picture do.
            var at = (row * m_Width + i % m_Width) * 3;
            pixels[at] = ToByte(colour.R);
            pixels[at + 1] = ToByte(colour.G);
            pixels[at + 2] = ToByte(colour.B);
        }
        return pixels;
    }

    private static Color CellColour(short value, ReadOnlySpan<Color> steps)
    {
        var colour = new Color(1f, 1f, 1f, 1f);
        for (var j = 0; j < steps.Length; j++)
        {
            if ((value & (1 << (j % 32))) != 0)
                colour *= steps[j];
        }
        return colour;
    }

    private static byte ToByte(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));
}
