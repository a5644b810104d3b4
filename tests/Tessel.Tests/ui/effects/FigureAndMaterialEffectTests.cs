/*
 * Checks effects that reshape an image's mesh, swap its material or change over time. For the mesh
 * effects a test builds a quad by hand, passes it to ModifyMesh, which rewrites it in place, and
 * reads the vertices back as a flat list. Six entries in that list make one piece, so the index
 * within a group of six tells which corner a vertex is. The material tests ask the image for its
 * final material, while the screen and wave tests step frames first.
 */
using OstraEngine;
using Tessel.UGUI;

namespace Tessel.Tests.UI.Effects;

public class FigureAndMaterialEffectTests : ClientTest
{
    private static UIVertex Vertex(float x, float y)
    {
        var vertex = UIVertex.Simple;
        vertex.Position = new Vector3(x, y, 0f);
        return vertex;
    }

    /// <summary>
    /// Two triangles, starting at the lower left corner and running over the upper left to the
    /// upper right. Entry 0 of each six is therefore the lower left corner, which the tile and
    /// segment tests rely on.
    /// </summary>
    private static VertexHelper ImageMesh(Rect r)
    {
        var mesh = new VertexHelper();
        mesh.AddUIVertexTriangleStream([Vertex(r.XMin, r.YMin), Vertex(r.XMin, r.YMax), Vertex(r.XMax, r.YMax),
            Vertex(r.XMax, r.YMax), Vertex(r.XMax, r.YMin), Vertex(r.XMin, r.YMin)]);
        return mesh;
    }

    private static List<Vector3> Positions(VertexHelper mesh)
    {
        var stream = new List<UIVertex>();
        mesh.GetUIVertexStream(stream);
        return stream.Select(v => v.Position).ToList();
    }

    /// <summary>
    /// With the default pivot in the centre, a width of 100 runs from -50 to 50.
    /// </summary>
    private static Image NewImage(float w, float h, Vector2? pivot = null)
    {
        var obj = new SceneObject("Image");
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(w, h);
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return obj.AddComponent<Image>();
    }

    /// <summary>
    /// Allows a distance of 0.001, since the expected points come from sines and cosines in single
    /// precision.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{actual} is not {expected}");

    [Fact]
    public void A_default_arc_is_a_ring_of_ten_pieces_with_outer_radius_fifty_and_inner_forty_nine()
    {
        var image = NewImage(100f, 100f);
        var arc = image.SceneObject.AddComponent<Arc>();
        var mesh = ImageMesh(new Rect(-50f, -50f, 100f, 100f));

        arc.ModifyMesh(mesh);

        var positions = Positions(mesh);
        // Ten pieces of six vertices. Within a piece, entry 2 is the outer point at the starting
        // angle and entry 4 the inner one.
        Assert.Equal(60, positions.Count);
        // The first piece runs from -180 to -144 degrees.
        AssertNear(new Vector3(-50f, 0f, 0f), positions[2]);
        AssertNear(new Vector3(-49f, 0f, 0f), positions[4]);
        Assert.All(positions, p => Assert.InRange(p.Magnitude, 48.99f, 50.01f));
    }

    [Fact]
    public void A_quarter_arc_on_a_wide_image_spans_forty_five_degrees_each_side_of_the_x_axis()
    {
        var image = NewImage(100f, 50f);
        var arc = image.SceneObject.AddComponent<Arc>();
        // 90 degrees are laid evenly around the x axis, from -45 to 45.
        arc.angle = 90f;
        var mesh = ImageMesh(new Rect(-50f, -25f, 100f, 50f));

        arc.ModifyMesh(mesh);

        var positions = Positions(mesh);
        var c = MathF.Cos(MathF.PI / 4f);
        // The radii follow the half sizes of the image, 50 and 25, so the first outer point is
        // about (35.36, -17.68). The ring's width of 1 comes off both radii, which gives 49 and 24
        // for the inner point.
        AssertNear(new Vector3(50f * c, -25f * c, 0f), positions[2]);
        AssertNear(new Vector3(49f * c, -24f * c, 0f), positions[4]);
        // Fifth from the end is entry 1 of the last piece, the outer point at the closing angle.
        AssertNear(new Vector3(50f * c, 25f * c, 0f), positions[^5]);
    }

    [Fact]
    public void An_arc_of_two_pieces_leaves_the_image_and_a_wide_ring_becomes_a_pie()
    {
        var image = NewImage(100f, 100f);
        var arc = image.SceneObject.AddComponent<Arc>();
        // Two pieces are too few for an arc, so the mesh keeps the six vertices of the plain quad
        // and can be used again below.
        arc.segment = 2;
        var mesh = ImageMesh(new Rect(-50f, -50f, 100f, 100f));
        arc.ModifyMesh(mesh);
        Assert.Equal(6, Positions(mesh).Count);

        arc.segment = 4;
        // A width of 80 is more than the radius of 50. The inner radius stops at 0 and does not
        // turn negative, so entry 0, an inner point, falls on the centre.
        arc.width = 80f;
        arc.ModifyMesh(mesh);
        Assert.Equal(Vector3.Zero, Positions(mesh)[0]);
    }

    [Fact]
    public void Changing_an_arc_rebuilds_its_image_and_setting_the_same_value_does_not()
    {
        var obj = new SceneObject("Image");
        obj.AddComponent<RectTransform>().SizeDelta = new Vector2(100f, 100f);
        var image = obj.AddComponent<CountingImage>();
        var arc = obj.AddComponent<Arc>();
        // Taken after the set-up, because adding components may already have marked the image
        // dirty.
        var before = image.Dirtied;

        arc.angle = 90f;
        arc.width = 5f;
        arc.segment = 6;
        Assert.Equal(before + 3, image.Dirtied);

        // Writing the value it already has must not cause another rebuild.
        arc.angle = 90f;
        Assert.Equal(before + 3, image.Dirtied);
    }

    private sealed class CountingImage : Image
    {
        public int Dirtied { get; private set; }

        public override void SetVerticesDirty()
        {
            // Counts each request and still passes it on, so the image behaves as usual.
            Dirtied++;
            base.SetVerticesDirty();
        }
    }

    [Fact]
    public void A_segment_sizes_its_rect_to_one_piece_and_repeats_the_quad_along_x()
    {
        var image = NewImage(10f, 10f);
        var segment = image.SceneObject.AddComponent<Segment>();
        segment.segment = 4;
        segment.width = 8f;

        // Replaces the 10 by 10 rect with that of one piece: 25 long, as four pieces span 100, and
        // 8 high. The pivot moves to the middle of the left edge, so the pieces extend to the
        // right from x = 0.
        segment.UpdateImage();
        Assert.Equal(new Vector2(25f, 8f), image.RectTransform.Rect.Size);
        Assert.Equal(new Vector2(0f, 0.5f), image.RectTransform.Pivot);

        var mesh = ImageMesh(new Rect(0f, -4f, 25f, 8f));
        segment.ModifyMesh(mesh);
        // Keeps the first vertex of each piece, its left edge. Each piece starts one length of 25
        // after the one before.
        var xs = Positions(mesh).Where((_, i) => i % 6 == 0).Select(p => p.X);
        Assert.Equal([0f, 25f, 50f, 75f], xs);
    }

    [Fact]
    public void Tiles_fill_the_rect_as_far_as_they_fit_placed_by_the_alignment()
    {
        var image = NewImage(100f, 40f);
        var repeat = image.SceneObject.AddComponent<ImageRepeat>();
        // Along x, three tiles and two gaps make 3 * 30 + 2 * 5 = 100 and fill the width exactly.
        // Two rows would need 65 of the 40 available, so there is one row and 3 * 6 = 18 vertices.
        repeat.m_Size = new Vector2(30f, 30f);
        repeat.m_Spacing = new Vector2(5f, 5f);
        var mesh = ImageMesh(image.RectTransform.Rect);

        repeat.ModifyMesh(mesh);

        var positions = Positions(mesh);
        Assert.Equal(18, positions.Count);
        // Tiles start 30 + 5 = 35 apart from the left edge at -50. The single row is centred in
        // the height, so it starts at -15 and not at the lower edge of -20.
        Assert.Equal([-50f, -15f, 20f], positions.Where((_, i) => i % 6 == 0).Select(p => p.X));
        Assert.All(positions.Where((_, i) => i % 6 == 0), p => Assert.Equal(-15f, p.Y));
    }

    [Fact]
    public void A_tile_follows_the_sprites_aspect_and_a_tile_without_height_draws_nothing()
    {
        var image = NewImage(100f, 40f);
        var texture = new Texture2D(64, 64);
        image.Sprite = Sprite.Create(texture, new Rect(0f, 0f, 20f, 10f), new Vector2(0.5f, 0.5f));
        var repeat = image.SceneObject.AddComponent<ImageRepeat>();
        // A height of 0 is worked out from the sprite: 20 by 10 is 2 to 1, so a width of 30 gives
        // 15.
        repeat.m_Size = new Vector2(30f, 0f);

        repeat.AdjustSize();
        Assert.Equal(new Vector2(30f, 15f), repeat.size);

        // Without a sprite there is no ratio to take the height from. It stays 0, and the mesh is
        // emptied, so not even the image's own quad remains.
        image.Sprite = null;
        repeat.m_Size = new Vector2(30f, 0f);
        var mesh = ImageMesh(image.RectTransform.Rect);
        repeat.ModifyMesh(mesh);
        Assert.Empty(Positions(mesh));
    }

    [Fact]
    public void An_image_mesh_empties_the_image_but_never_its_source_mesh()
    {
        var image = NewImage(10f, 10f);
        var effect = image.SceneObject.AddComponent<Tessel.UGUI.ImageMesh>();
        var source = new Mesh("Source") { Vertices = [Vector3.Zero, Vector3.Right, Vector3.Up], Triangles = [0, 1, 2] };
        effect.sourceMesh = source;
        var mesh = ImageMesh(new Rect(0f, 0f, 10f, 10f));

        effect.ModifyMesh(mesh);

        Assert.Equal(0, mesh.CurrentVertCount);
        // The source mesh may be shared with other users, so only the helper's copy of the image
        // quad may be cleared.
        Assert.Equal(3, source.Vertices.Length);
    }

    [Fact]
    public void A_grayscale_effect_greys_only_while_enabled_and_disabling_it_makes_the_graphic_ask_again()
    {
        var image = NewImage(10f, 10f);
        var grey = image.SceneObject.AddComponent<Grayscale>();
        var baseMaterial = image.Material;

        // Comparing by reference also shows that asking for the grey version of a material again
        // returns the same instance, not a new one each time.
        Assert.Same(UGUITools.ToggleGrayscale(baseMaterial, true), image.MaterialForRendering);

        grey.Enabled = false;
        Assert.Same(baseMaterial, grey.GetModifiedMaterial(baseMaterial));
        // The effect returning its input is not enough: the graphic must also have dropped the
        // grey material it was given before.
        Assert.Same(baseMaterial, image.MaterialForRendering);

        // The grey effect is still disabled here, so the blur alone decides the final material.
        var blur = image.SceneObject.AddComponent<ImageBlur>();
        Assert.Same(UGUITools.blurMat, image.MaterialForRendering);
        Assert.Equal(0.015f, blur.m_Distance);
    }

    [Fact]
    public void The_screen_turns_grey_over_its_duration_and_stays_just_short_of_grey_until_told()
    {
        var camera = new SceneObject("Cam").AddComponent<Camera>();
        var effect = camera.SceneObject.AddComponent<ScreenGrayEffect>();
        // Switched off first, so the fade can advance below only if starting it enables the
        // component.
        effect.Enabled = false;

        effect.BegineScreenGrayFx(2f);
        // Thirty default frames make about one second, half of the 2 s duration.
        Step(30);
        Assert.Equal(0.5f, effect.m_fGrayFactor, 2);
        Step(40);
        // After 70 frames the duration is over, yet the factor stops just below 1. Full grey comes
        // only from setting it explicitly.
        Assert.InRange(effect.m_fGrayFactor, 0.9f, 0.9999f);

        effect.SetGrayFactor(1f);
        Assert.Equal(1f, effect.m_fGrayFactor);
        effect.StopScreenGrayFx();
        Assert.False(effect.Enabled);
        Assert.Equal(0f, effect.m_fGrayFactor);
    }

    [Fact]
    public void The_radio_wave_is_still_at_its_first_point_nearly_still_at_its_last_and_full_in_the_middle()
    {
        var obj = new SceneObject("Wave");
        obj.AddComponent<RectTransform>();
        var line = obj.AddComponent<Polyline>();
        var wave = obj.AddComponent<RadioWave>();
        // The wave picks up the line on its object and gets its points ready by the end of this
        // frame.
        Step();
        Assert.Same(line, wave._renderer);

        foreach (var t in new[] { 0.0, 1.3, 7.9 })
        {
            // Writes into the array it is given, so the checks below read the same points for each
            // of the three times.
            wave.Wave(t, wave._points);
            Assert.Equal(0f, wave._points[0].Y, 5);
            // The last of the 200 points is almost at rest: its limit is 50 * 0.0004 = 0.02,
            // against a full height of 50 in the middle.
            Assert.True(MathF.Abs(wave._points[199].Y) < 50f * 0.0004f);
            var w1 = Math.Sin(wave.O1 + wave.F * (wave.F1 * (100 + t * wave.T1)));
            var w2 = Math.Sin(wave.O2 + wave.F * (wave.F2 * (100 + t * wave.T2)));
            var w3 = Math.Sin(wave.O3 + t * wave.T3 + 100 * wave.F3);
            // At point 100 the height is not damped, so the value is 50 times the product of the
            // three sines, computed here in double precision and compared to three decimals.
            Assert.Equal((float)(50.0 * w1 * w2 * w3), wave._points[100].Y, 3);
            Assert.Equal(300f, wave._points[100].X);
        }
    }
}
