using OstraEngine;

namespace Tessel.Lines;

/// <summary>
/// Draws a 2-D line on a UI object, its points in the rect's local units from its lower left corner. Changes to the
/// line's points or width show at the next canvas rebuild; <see cref="Refresh"/> asks for one.
/// </summary>
public class CanvasLine : Polyline
{
    private DrawnLine? m_Line;

    public DrawnLine? line => m_Line;

    /// <summary>Hands the component its line; the texture and material go to the graphic when given.</summary>
    public void SetLine(DrawnLine line, Texture? texture, Material? material)
    {
        m_Line = line;
        if (material is { } mat && mat)
            Material = mat;
        line.texture = texture;
        Refresh();
    }

    /// <summary>Copies the line's points, width and colour into the graphic.</summary>
    public void Refresh()
    {
        if (m_Line is not { } line)
            return;
        Thickness = line.width;
        Color = line.color;
        SetPoints(line.points2);
    }
}
