/*
 * Runs the gradient, outline and stroke effects on small hand-built meshes and checks the vertices
 * they leave behind. A test puts a graphic on a new scene object, adds the effect beside it, and
 * passes vertices in through ModifyMesh or as a plain list through Modify or ModifyImage. Results
 * are checked by index, so the asserts depend on the corner order of the two quad builders, which
 * start at different corners. The gradient bar test is the exception: it feeds in a slider value
 * and reads the colour of an Image.
 */
using OstraEngine;
using Tessel.UGUI;
using Gradient = Tessel.UGUI.Gradient;
using GradientMode = Tessel.UGUI.GradientMode;

namespace Tessel.Tests.UI.Effects;

public class MeshEffectTests : ClientTest
{
    /// <summary>
    /// Neither 0 nor 255, so a vertex that keeps its colour can be told from one turned black and
    /// from plain white.
    /// </summary>
    private static readonly Color32 Grey200 = new(200, 200, 200, 255);

    private static UIVertex Vertex(float x, float y, Color32 colour, float u = 0f, float v = 0f)
    {
        var vertex = UIVertex.Simple;
        vertex.Position = new Vector3(x, y, 0f);
        vertex.Color = colour;
        vertex.Uv0 = new Vector2(u, v);
        return vertex;
    }

    /// <summary>A glyph's six stream vertices: top-left, top-right, bottom-right, bottom-right, bottom-left, top-left.</summary>
    private static IEnumerable<UIVertex> Glyph(float left, float bottom, float w, float h, Color32 colour)
    {
        var tl = Vertex(left, bottom + h, colour, 0f, 1f);
        var tr = Vertex(left + w, bottom + h, colour, 1f, 1f);
        var br = Vertex(left + w, bottom, colour, 1f, 0f);
        var bl = Vertex(left, bottom, colour, 0f, 0f);
        // Indices 0, 1 and 5 are the top corners and 2, 3 and 4 the bottom ones; the next glyph in
        // a stream starts at index 6.
        return [tl, tr, br, br, bl, tl];
    }

    /// <summary>A mesh of the given stream, as the toolkit hands it to an effect.</summary>
    private static VertexHelper Mesh(IEnumerable<UIVertex> stream)
    {
        var mesh = new VertexHelper();
        mesh.AddUIVertexTriangleStream(stream.ToList());
        return mesh;
    }

    /// <summary>
    /// The stream holds one entry per triangle corner, so a quad comes back as six vertices and the
    /// input's indices still apply.
    /// </summary>
    private static List<UIVertex> Stream(VertexHelper mesh)
    {
        var stream = new List<UIVertex>();
        mesh.GetUIVertexStream(stream);
        return stream;
    }

    /// <summary>
    /// With the default centre pivot the rect lies evenly around the origin: a width of 100 gives x
    /// from -50 to 50. The RectTransform is sized before the component under test is added.
    /// </summary>
    private static T OnRect<T>(float w, float h, Vector2? pivot = null)
        where T : Component
    {
        var obj = new SceneObject("Graphic");
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(w, h);
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return obj.AddComponent<T>();
    }

    /// <summary>A simple image's quad over its rect: bottom-left, top-left, top-right, top-right, bottom-right, bottom-left.</summary>
    private static List<UIVertex> ImageQuad(Rect r, Color32 colour)
    {
        // Starts at the bottom-left, unlike Glyph, so index 0 is a bottom corner and index 1 a top
        // one.
        var bl = Vertex(r.XMin, r.YMin, colour, 0f, 0f);
        var tl = Vertex(r.XMin, r.YMax, colour, 0f, 1f);
        var tr = Vertex(r.XMax, r.YMax, colour, 1f, 1f);
        var br = Vertex(r.XMax, r.YMin, colour, 1f, 0f);
        return [bl, tl, tr, tr, br, bl];
    }

    /// <summary>
    /// The text's own colour matters because the gradient compares vertex colours with it to decide
    /// which ones to recolour.
    /// </summary>
    private Text TextGraphic(Color colour)
    {
        var text = OnRect<Text>(100f, 20f);
        text.Color = colour;
        return text;
    }

    /// <summary>
    /// No colours or mode are set, so this also pins the defaults. Both glyphs give the same
    /// 200-to-0 pattern, which shows that the gradient restarts for each of them.
    /// </summary>
    [Fact]
    public void A_local_vertical_gradient_colours_each_glyphs_top_with_the_first_colour_and_its_bottom_with_the_second()
    {
        var text = TextGraphic((Color)Grey200);
        var gradient = text.SceneObject.AddComponent<Gradient>();
        var mesh = Mesh(Glyph(0f, 0f, 10f, 10f, Grey200).Concat(Glyph(10f, 0f, 10f, 10f, Grey200)));

        gradient.ModifyMesh(mesh);

        var colours = Stream(mesh).Select(v => v.Color.R).ToArray();
        Assert.Equal(new byte[] { 200, 200, 0, 0, 0, 200, 200, 200, 0, 0, 0, 200 }, colours);
    }

    [Fact]
    public void A_rich_text_colour_stays_unless_every_vertex_is_coloured()
    {
        var text = TextGraphic(new Color(0.5f, 0.5f, 0.5f, 1f));
        var gradient = text.SceneObject.AddComponent<Gradient>();
        // Both ends are pure green, so a red channel of 0 proves a vertex was recoloured wherever
        // it lies in the gradient.
        gradient.SetColor(new Color(0f, 1f, 0f, 1f), new Color(0f, 1f, 0f, 1f));
        Color32 close = new Color(0.5f, 0.5f, 0.5f, 1f);
        // 0.51 becomes byte 130 while 0.5 becomes 127 or 128, a gap wide enough for the text
        // comparison to treat this glyph as having its own colour.
        Color32 other = new Color(0.51f, 0.5f, 0.5f, 1f);
        var vertices = Glyph(0f, 0f, 10f, 10f, close).Concat(Glyph(10f, 0f, 10f, 10f, other)).ToList();

        gradient.Modify(vertices);
        Assert.Equal(0, vertices[0].Color.R);
        Assert.Equal(other, vertices[6].Color);

        // The first pass left the second glyph alone, so the same list can show that the flag now
        // lets it be recoloured.
        gradient.overwriteAllColor = true;
        gradient.Modify(vertices);
        Assert.Equal(0, vertices[6].Color.R);
    }

    /// <summary>
    /// Modify writes the replacement direction back to the component, so the field itself is
    /// asserted as well as the colours.
    /// </summary>
    [Theory]
    [InlineData(GradientDir.DiagonalLeftToRight)]
    [InlineData(GradientDir.DiagonalRightToLeft)]
    public void A_global_gradient_turns_a_diagonal_direction_into_vertical(GradientDir dir)
    {
        var text = TextGraphic(Color.White);
        var gradient = text.SceneObject.AddComponent<Gradient>();
        gradient.gradientMode = GradientMode.Global;
        gradient.gradientDir = dir;
        var vertices = Glyph(0f, 0f, 10f, 10f, new Color32(255, 255, 255, 255)).ToList();

        gradient.Modify(vertices);

        Assert.Equal(GradientDir.Vertical, gradient.gradientDir);
        Assert.Equal(255, vertices[0].Color.R);
        Assert.Equal(0, vertices[2].Color.R);
    }

    [Fact]
    public void An_image_gradient_runs_across_the_rect_and_needs_an_exact_colour_match()
    {
        var image = OnRect<Image>(100f, 100f);
        var gradient = image.SceneObject.AddComponent<Gradient>();
        gradient.gradientDir = GradientDir.Horizontal;
        gradient.SetColor(Color.White, Color.Black);
        var white = new Color32(255, 255, 255, 255);
        // The points sit at the left edge, centre and right edge of the rect, so white to black
        // gives 255, 127.5 rounded to 128, and 0.
        var vertices = new List<UIVertex> { Vertex(-50f, 0f, white), Vertex(0f, 0f, white), Vertex(50f, 0f, white) };

        gradient.ModifyImage(vertices);
        Assert.Equal(new byte[] { 255, 128, 0 }, vertices.Select(v => v.Color.R).ToArray());

        // 0.5 has no exact byte value (127/255 is about 0.498, 128/255 about 0.502), so the vertex
        // colour no longer equals the image colour and the gradient skips it.
        image.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
        Color32 grey = image.Color;
        // Placed at the black end, so a recoloured vertex would read 0.
        var greyVertices = new List<UIVertex> { Vertex(50f, 0f, grey) };
        gradient.ModifyImage(greyVertices);
        Assert.Equal(grey, greyVertices[0].Color);

        gradient.overwriteAllColor = true;
        gradient.ModifyImage(greyVertices);
        Assert.Equal(0, greyVertices[0].Color.R);
    }

    [Fact]
    public void An_image_vertical_gradient_runs_from_the_second_colour_at_the_bottom_to_the_first_at_the_top()
    {
        var image = OnRect<Image>(100f, 100f);
        var gradient = image.SceneObject.AddComponent<Gradient>();
        var mesh = Mesh(ImageQuad(image.RectTransform.Rect, new Color32(255, 255, 255, 255)));

        gradient.ModifyMesh(mesh);

        var stream = Stream(mesh);
        Assert.Equal(0, stream[0].Color.R);
        Assert.Equal(255, stream[1].Color.R);
    }

    [Fact]
    public void A_gradient_bar_colours_the_fill_by_the_normalised_value_of_a_whole_number_slider()
    {
        var slider = OnRect<Slider>(100f, 10f);
        // The fill is a separate object, tied to the slider by FillRect and by its parent; the bar
        // is never handed it directly.
        var fill = OnRect<Image>(100f, 10f);
        fill.Transform.SetParent(slider.Transform, false);
        slider.FillRect = fill.RectTransform;
        slider.MinValue = 0f;
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        var bar = slider.SceneObject.AddComponent<GradientBar>();
        bar.m_Gradient.SetKeys([new GradientColorKey(Color.Black, 0f), new GradientColorKey(Color.White, 1f)], [new GradientAlphaKey(1f, 0f)]);

        // On a range of 0 to 10, 5 normalises to 0.5, halfway from black to white. Evaluating the
        // raw 5 would run past the last key and give white.
        bar.OnSliderValueChanged(5f);

        Assert.Equal(0.5f, fill.Color.R, 3);
    }

    [Fact]
    public void Outline8_draws_eight_shadows_in_order_then_the_graphic_itself()
    {
        var image = OnRect<Image>(10f, 10f);
        var outline = image.SceneObject.AddComponent<Outline8>();
        outline.EffectDistance = new Vector2(2f, 3f);
        outline.EffectColor = new Color(1f, 0f, 0f, 1f);
        // The half-transparent alpha shows that a shadow takes its alpha from the vertex too: an
        // opaque red effect still yields 128.
        var quad = ImageQuad(new Rect(0f, 0f, 10f, 10f), new Color32(255, 255, 255, 128));
        var mesh = Mesh(quad);

        outline.ModifyMesh(mesh);

        var stream = Stream(mesh);
        // Eight shadows and the graphic make nine copies of six vertices. Shadows fill indices 0
        // to 47 and the graphic comes last, so it is drawn on top.
        Assert.Equal(54, stream.Count);
        Assert.Equal(quad.Select(v => (v.Position, v.Color)), stream.Skip(48).Select(v => (v.Position, v.Color)));
        Assert.Equal(new Vector3(2f, 3f, 0f), stream[0].Position);
        Assert.Equal(new Color32(255, 0, 0, 128), stream[0].Color);
        // Index 42 is the first vertex of the eighth shadow (7 * 6). That corner starts at the
        // origin, so its position is the shadow's offset.
        Assert.Equal(new Vector3(0f, 3f, 0f), stream[42].Position);
    }

    [Fact]
    public void Outline8_on_a_best_fit_text_scales_its_distance_by_the_used_size_over_the_maximum_minus_one()
    {
        // The width leaves plenty of room, so height is the limit: one line at size 20 plus half a
        // unit makes best fit settle near 20.
        var text = OnRect<Text>(1000f, Font.Default.MetricsAt(20).LineHeight + 0.5f);
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 10;
        text.ResizeTextMaxSize = 41;
        text.TextValue = "fits";
        // Best fit has to run before the used size can be read.
        text.Rebuild();
        var used = text.FontSizeUsedForBestFit;
        Assert.InRange(used, 19, 21);
        var outline = text.SceneObject.AddComponent<Outline8>();
        outline.EffectDistance = new Vector2(4f, 4f);
        var vertices = ImageQuad(new Rect(0f, 0f, 10f, 10f), Grey200);

        outline.Modify(vertices);

        // The divisor is the maximum size 41 minus one. With a used size of 20 the offset is 4 *
        // 20 / 40 = 2, and the corner started at x = 0.
        Assert.Equal(4f * used / 40f, vertices[0].Position.X, 4);
    }

    [Fact]
    public void A_stroke_moves_each_glyph_corner_outwards_and_stretches_its_texture_coordinates()
    {
        var image = OnRect<Image>(10f, 10f);
        // A material of its own keeps the stroke width off the shared default material.
        var material = new Material(Graphic.DefaultGraphicMaterial);
        material.SetFloat("_StrokeWidth", 2f);
        image.Material = material;
        var stroke = image.SceneObject.AddComponent<Stroke>();
        var glyph = Glyph(0f, 0f, 10f, 20f, Grey200).ToList();
        for (var i = 0; i < glyph.Count; i++)
        {
            var v = glyph[i];
            // Squeezes the glyph into a texture region with U from 0.5 to 0.6 and V from 0 to 0.2,
            // as if it were one cell of an atlas.
            v.Uv0 = new Vector2(0.5f + v.Uv0.X * 0.1f, v.Uv0.Y * 0.2f);
            glyph[i] = v;
        }
        var mesh = Mesh(glyph);

        stroke.ModifyMesh(mesh);

        var stream = Stream(mesh);
        Assert.Equal(new Vector3(-2f, 22f, 0f), stream[0].Position);
        Assert.Equal(new Vector3(12f, -2f, 0f), stream[2].Position);
        // The 10 by 20 glyph covers 0.1 by 0.2 of the texture, or 0.01 per unit on both axes, so
        // moving out by 2 shifts each coordinate by 0.02.
        Assert.Equal(0.5f - 0.02f, stream[0].Uv0.X, 5);
        Assert.Equal(0.2f + 0.02f, stream[0].Uv0.Y, 5);
        // The tangent carries the unstretched texture bounds as minimum U, minimum V, maximum U,
        // maximum V.
        Assert.Equal(new Vector4(0.5f, 0f, 0.6f, 0.2f), stream[0].Tangent);
        Assert.Equal(new Vector3(-2f, 22f, 0f), stream[5].Position);
    }
}
