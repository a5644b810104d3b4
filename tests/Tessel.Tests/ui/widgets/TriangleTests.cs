/*
 * Checks Triangle, which rewrites an image's quad into a single triangle around the rect's centre.
 * Shape makes the image and the modifier on one object, and Rewritten passes a hand-built quad
 * through ModifyMesh and returns the expanded vertex stream. In that stream corner 0 is the
 * centre, and corners 1 and 2 lie at the ends of the two arms.
 */
using OstraEngine;
using Tessel.UGUI;

namespace Tessel.Tests.UI;

public class TriangleTests : ClientTest
{
    private readonly Canvas canvas;

    public TriangleTests() => canvas = new SceneObject("Canvas").AddComponent<Canvas>();

    private (Image Image, Triangle Triangle) Shape(float width, float height)
    {
        var obj = new SceneObject("Pointer");
        var rect = obj.AddComponent<RectTransform>();
        rect.SetParent(canvas.Transform, false);
        rect.SizeDelta = new Vector2(width, height);
        // The pivot starts at the bottom left so that a test can see it being moved to the centre.
        rect.Pivot = Vector2.Zero;
        return (obj.AddComponent<Image>(), obj.AddComponent<Triangle>());
    }

    // The image's quad as the graphic builds it, then the triangle's rewrite.
    private static List<UIVertex> Rewritten(Image image, Triangle triangle)
    {
        var mesh = new VertexHelper();
        var r = image.RectTransform.Rect;
        Color32 white = Color.White;
        // The corners run bottom left, top left, top right, bottom right. Untouched, the two
        // triangles give a stream of 6 vertices; rewritten, 3.
        mesh.AddVert(new Vector3(r.XMin, r.YMin, 0f), white, Vector2.Zero);
        mesh.AddVert(new Vector3(r.XMin, r.YMax, 0f), white, Vector2.Up);
        mesh.AddVert(new Vector3(r.XMax, r.YMax, 0f), white, Vector2.One);
        mesh.AddVert(new Vector3(r.XMax, r.YMin, 0f), white, Vector2.Right);
        mesh.AddTriangle(0, 1, 2);
        mesh.AddTriangle(2, 3, 0);
        triangle.ModifyMesh(mesh);
        var stream = new List<UIVertex>();
        mesh.GetUIVertexStream(stream);
        return stream;
    }

    /// <summary>
    /// Compares by distance, since positions worked out from angles need not be exact.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) => Assert.True((expected - actual).Magnitude < 1e-3f, $"{expected} != {actual}");

    [Fact]
    public void The_defaults_make_a_right_triangle_from_the_centre_and_centre_the_pivot()
    {
        var (image, triangle) = Shape(100f, 100f);

        var corners = Rewritten(image, triangle);

        Assert.Equal(new Vector2(0.5f, 0.5f), image.RectTransform.Pivot);
        Assert.Equal(3, corners.Count);
        Near(Vector3.Zero, corners[0].Position);
        Near(new Vector3(50f, 0f, 0f), corners[1].Position);
        Near(new Vector3(0f, 50f, 0f), corners[2].Position);
        Assert.Equal(Vector2.Up, corners[1].Uv0); // the quad's first triangle keeps its texture coordinates
    }

    [Fact]
    public void Lengths_follow_the_height_only_and_opposite_angles_give_a_flat_triangle()
    {
        var (image, triangle) = Shape(100f, 40f);
        // Corner 1 lies at angle 0, so 180 puts corner 2 straight opposite. Both arms are 20 long,
        // half the height of 40; the width of 100 plays no part.
        triangle.angleT = 180f;

        var corners = Rewritten(image, triangle);

        Near(new Vector3(20f, 0f, 0f), corners[1].Position);
        Near(new Vector3(-20f, 0f, 0f), corners[2].Position);
    }

    [Fact]
    public void Corner_colours_tint_each_corner_and_a_disabled_triangle_leaves_the_quad()
    {
        var (image, triangle) = Shape(100f, 100f);
        // The quad is white, so the tint shows unchanged, its zero alpha included.
        triangle.colorB = new Color(1f, 0f, 0f, 0f);

        var corners = Rewritten(image, triangle);
        Assert.Equal(new Color32(255, 0, 0, 0), corners[1].Color);
        Assert.Equal(new Color32(255, 255, 255, 255), corners[0].Color);

        triangle.Enabled = false;
        Assert.Equal(6, Rewritten(image, triangle).Count);
    }
}
