using OstraEngine;

namespace Tessel.UGUI;

/// <summary>
/// Enlarges every triangle of a text by the material's "_StrokeWidth" and stretches its texture coordinates to match,
/// keeping the glyph's own texture rectangle in the tangent, so that the stroke shader can draw an outline around it.
/// </summary>
public class Stroke : BaseMeshEffect
{
    private static readonly int s_StrokeWidth = Shader.PropertyToID("_StrokeWidth");

    // Shared by every stroke: meshes are rebuilt on the main thread, one at a time.
    private static readonly List<UIVertex> m_VetexList = [];

    public override void ModifyMesh(VertexHelper mesh)
    {
        mesh.GetUIVertexStream(m_VetexList);
        if (m_VetexList.Count >= 3 && Graphic is { } graphic)
            _ProcessVertices(graphic.Material.GetFloat(s_StrokeWidth));
        mesh.AddUIVertexTriangleStream(m_VetexList);
    }

    /// <summary>Moves the corners of each triangle of the shared list outwards by <paramref name="width"/>.</summary>
    public void _ProcessVertices(float width)
    {
        for (var i = 0; i + 3 <= m_VetexList.Count; i += 3)
        {
            var v1 = m_VetexList[i];
            var v2 = m_VetexList[i + 1];
            var v3 = m_VetexList[i + 2];
            var p1 = new Vector2(v1.Position.X, v1.Position.Y);
            var p2 = new Vector2(v2.Position.X, v2.Position.Y);
            var p3 = new Vector2(v3.Position.X, v3.Position.Y);
            var min = _Min(p1, p2, p3);
            var max = _Max(p1, p2, p3);
            var centre = (min + max) / 2f;

            Vector2 triX, triY, uvX, uvY;
            if (MathF.Abs(Vector2.Dot((p2 - p1).Normalized, Vector2.Right)) > MathF.Abs(Vector2.Dot((p3 - p2).Normalized, Vector2.Right)))
            {
                (triX, triY) = (p2 - p1, p3 - p2);
                (uvX, uvY) = (v2.Uv0 - v1.Uv0, v3.Uv0 - v2.Uv0);
            }
            else
            {
                (triX, triY) = (p3 - p2, p2 - p1);
                (uvX, uvY) = (v3.Uv0 - v2.Uv0, v2.Uv0 - v1.Uv0);
            }
            var uvMin = _Min(v1.Uv0, v2.Uv0, v3.Uv0);
            var uvMax = _Max(v1.Uv0, v2.Uv0, v3.Uv0);
            var uvOrigin = new Vector4(uvMin.X, uvMin.Y, uvMax.X, uvMax.Y);

            m_VetexList[i] = _SetNewPosAndUV(v1, centre, width, triX, triY, uvX, uvY, uvOrigin);
            m_VetexList[i + 1] = _SetNewPosAndUV(v2, centre, width, triX, triY, uvX, uvY, uvOrigin);
            m_VetexList[i + 2] = _SetNewPosAndUV(v3, centre, width, triX, triY, uvX, uvY, uvOrigin);
        }
    }

    /// <summary>One corner moved away from the centre by the width on both axes, its uv shifted by the matching fraction of the texture.</summary>
    public static UIVertex _SetNewPosAndUV(UIVertex vertex, Vector2 centre, float width, Vector2 triX, Vector2 triY, Vector2 uvX,
        Vector2 uvY, Vector4 uvOrigin)
    {
        var ox = vertex.Position.X > centre.X ? width : -width;
        var oy = vertex.Position.Y > centre.Y ? width : -width;
        vertex.Position = new Vector3(vertex.Position.X + ox, vertex.Position.Y + oy, vertex.Position.Z);
        var s1 = Vector2.Dot(triX, Vector2.Right) > 0f ? 1f : -1f;
        var s2 = Vector2.Dot(triY, Vector2.Up) > 0f ? 1f : -1f;
        var uv = vertex.Uv0;
        // A side of no length stretches nothing.
        if (triX.Magnitude > 0f)
            uv += uvX / triX.Magnitude * ox * s1;
        if (triY.Magnitude > 0f)
            uv += uvY / triY.Magnitude * oy * s2;
        vertex.Uv0 = uv;
        vertex.Tangent = uvOrigin;
        return vertex;
    }

    public static float _Min(float a, float b, float c) => MathF.Min(a, MathF.Min(b, c));

    public static float _Max(float a, float b, float c) => MathF.Max(a, MathF.Max(b, c));

    public static Vector2 _Min(Vector2 a, Vector2 b, Vector2 c) => new(_Min(a.X, b.X, c.X), _Min(a.Y, b.Y, c.Y));

    public static Vector2 _Max(Vector2 a, Vector2 b, Vector2 c) => new(_Max(a.X, b.X, c.X), _Max(a.Y, b.Y, c.Y));
}
