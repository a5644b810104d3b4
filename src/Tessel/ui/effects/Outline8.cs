using OstraEngine;

namespace Tessel.UGUI;

/// <summary>
/// Outlines a graphic with eight shifted copies in the effect colour, drawn behind it. On a best-fit text the distance
/// shrinks with the size the text is drawn at.
/// </summary>
public class Outline8 : Shadow
{
    public override void ModifyMesh(VertexHelper mesh)
    {
        if (!IsActiveAndEnabled)
            return;
        var vertices = ListPool<UIVertex>.Get();
        mesh.GetUIVertexStream(vertices);
        if (vertices.Count > 0)
        {
            Modify(vertices);
            mesh.AddUIVertexTriangleStream(vertices);
        }
        ListPool<UIVertex>.Release(vertices);
    }

    /// <summary>Eight shadow passes; the list ends with the unshifted graphic, which is drawn last.</summary>
    public void Modify(List<UIVertex> vertices)
    {
        var scale = 1f;
        if (GetComponent<Text>() is { ResizeTextForBestFit: true } text)
            scale = text.FontSizeUsedForBestFit / (text.ResizeTextMaxSize - 1f);
        var x = EffectDistance.X * scale;
        var y = EffectDistance.Y * scale;
        Color32 colour = EffectColor;
        var count = vertices.Count;
        ReadOnlySpan<(float X, float Y)> offsets = [(x, y), (x, 0f), (x, -y), (0f, -y), (-x, -y), (-x, 0f), (-x, y), (0f, y)];
        for (var pass = 0; pass < offsets.Length; pass++)
            ShadowPass(vertices, colour, pass * count, (pass + 1) * count, offsets[pass].X, offsets[pass].Y);
    }

    /// <summary>Appends an unchanged copy of each vertex of the range and turns the vertex itself into its shadow.</summary>
    private void ShadowPass(List<UIVertex> vertices, Color32 colour, int start, int end, float x, float y)
    {
        for (var i = start; i < end; i++)
        {
            var vertex = vertices[i];
            vertices.Add(vertex);
            vertex.Position = new Vector3(vertex.Position.X + x, vertex.Position.Y + y, vertex.Position.Z);
            var alpha = colour.A;
            if (UseGraphicAlpha)
                alpha = (byte)(alpha * vertex.Color.A / 255);
            vertex.Color = new Color32(colour.R, colour.G, colour.B, alpha);
            vertices[i] = vertex;
        }
    }
}
