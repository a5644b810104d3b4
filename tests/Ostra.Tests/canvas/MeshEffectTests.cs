/*
 * Checks how effect components on an image change its built mesh. Each test adds effects to the 10
 * by 10 picture from the constructor and reads vertices back, in coordinates about the rectangle's
 * centre.
 */
namespace OstraEngine.Tests;

public sealed class MeshEffectTests : EngineTest
{
    private readonly Image image;

    public MeshEffectTests()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        image = new SceneObject("Picture").AddComponent<Image>();
        image.Transform.SetParent(canvas.Transform, false);
        image.RectTransform.SizeDelta = new Vector2(10f, 10f);
    }

    /// <summary>
    /// Updates the canvases before reading, so that effects added just before are already in the
    /// mesh.
    /// </summary>
    private UIVertex Vertex(int index)
    {
        Canvas.ForceUpdateCanvases();
        var vertex = default(UIVertex);
        image.BuiltMesh.PopulateUIVertex(ref vertex, index);
        return vertex;
    }

    [Fact]
    public void An_outline_puts_four_shifted_copies_in_its_colour_under_the_shape()
    {
        var outline = image.SceneObject.AddComponent<Outline>();
        outline.EffectDistance = new Vector2(2f, 2f);
        outline.EffectColor = Color.Black;

        var first = Vertex(0);

        // Four copies and the shape itself, each as two triangles of 3 unshared vertices: 30.
        Assert.Equal(5 * 6, image.BuiltMesh.CurrentVertCount);
        // The first stream vertex is the lower left corner (-5, -5); the copy drawn first is moved by (-2, -2).
        Assert.Equal((new Vector3(-7f, -7f, 0f), new Color32(0, 0, 0, 255)), (first.Position, first.Color));
        // The copies fill vertices 0 to 23, so the shape starts at 24 and is drawn last, on top.
        Assert.Equal((new Vector3(-5f, -5f, 0f), new Color32(255, 255, 255, 255)), (Vertex(24).Position, Vertex(24).Color));
    }

    [Fact]
    public void A_flip_mirrors_about_the_rectangle_centre_and_a_disabled_effect_changes_nothing()
    {
        image.SceneObject.AddComponent<Flip>().Horizontal = true;
        image.SceneObject.AddComponent<Shadow>().Enabled = false;

        // The lower left corner (-5, -5) lands at x 5.
        Assert.Equal(new Vector3(5f, -5f, 0f), Vertex(0).Position);
        Assert.Equal(4, image.BuiltMesh.CurrentVertCount);
    }
}
