/*
 * Tests the canvas from layout to batching: anchors and rects, hierarchy callbacks, mesh building,
 * and how graphics are gathered into batches and kept between frames. Tests share one canvas, made
 * afresh by the constructor, and add children to it through Element; Step runs a frame, while
 * Canvas.ForceUpdateCanvases brings the canvas up to date without one. The batching tests read
 * counters and mesh versions to see what work was done, then compare the result with that of a
 * fresh copy of the canvas. Drawn and TrianglesWithArea leave out triangles of no area, since
 * meshes keep their arrays when fewer graphics show.
 */
namespace OstraEngine.Tests;

public sealed class CanvasTests : EngineTest
{
    private readonly Canvas canvas;

    public CanvasTests()
    {
        canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        Canvas.ForceUpdateCanvases();
    }

    /// <summary>
    /// Parents without keeping the world position, so the element's place comes from its own local
    /// values and the parent, and each test can work out its numbers from the parent's centre.
    /// </summary>
    private RectTransform Element(string name, Transform parent)
    {
        var rect = new SceneObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        return rect;
    }

    /// <summary>
    /// The size is the anchors' span of the parent plus SizeDelta: in the second row 1 x 200 - 10 =
    /// 190 by 1 x 100 - 10 = 90. Where both anchors are one point, as in the other rows, the span
    /// is zero and SizeDelta alone is the size. The rect is measured from the child's own pivot,
    /// here its centre, so x is -190 / 2 = -95, and the third row's corner anchors do not show in
    /// it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 40f, 20f, -20f, -10f, 40f, 20f)]
    [InlineData(0f, 0f, 1f, 1f, -10f, -10f, -95f, -45f, 190f, 90f)]
    [InlineData(0f, 1f, 0f, 1f, 30f, 30f, -15f, -15f, 30f, 30f)]
    public void The_rect_follows_the_anchors_in_a_parent_of_200_by_100(float minX, float minY, float maxX, float maxY,
        float deltaX, float deltaY, float x, float y, float width, float height)
    {
        var parent = Element("Parent", canvas.Transform);
        parent.SizeDelta = new Vector2(200f, 100f);
        var child = Element("Child", parent);
        child.AnchorMin = new Vector2(minX, minY);
        child.AnchorMax = new Vector2(maxX, maxY);
        child.SizeDelta = new Vector2(deltaX, deltaY);

        Assert.Equal(new Rect(x, y, width, height), child.Rect);
    }

    [Fact]
    public void A_corner_anchored_child_keeps_its_anchored_position_when_the_parent_grows()
    {
        var parent = Element("Parent", canvas.Transform);
        parent.SizeDelta = new Vector2(200f, 100f);
        var child = Element("Child", parent);
        child.AnchorMin = child.AnchorMax = new Vector2(1f, 1f);
        child.AnchoredPosition = new Vector2(-10f, -5f);

        parent.SizeDelta = new Vector2(300f, 100f);

        Assert.Equal(new Vector2(-10f, -5f), child.AnchoredPosition);
        // The parent's right edge lies at 150 from its centre now.
        Assert.Equal(140f, child.LocalPosition.X, 3);
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetLocalCorners(corners);
        // The child's SizeDelta is left unset, so this also holds the default size of 100 by 100.
        // Index 1 is the upper left corner, half a side left of the pivot and half a side above
        // it.
        Assert.Equal(new Vector3(-50f, 50f, 0f), corners[1]);
    }

    /// <summary>
    /// A plain Transform has no size to anchor in. Once it gains a RectTransform, the child's local
    /// position has to be worked out anew from the same anchors and anchored position: -100 + 10 =
    /// -90 along x. Keeping the old local position instead would change what AnchoredPosition
    /// reads.
    /// </summary>
    [Fact]
    public void A_child_keeps_its_anchored_position_when_its_plain_parent_becomes_a_canvas_element()
    {
        var plain = new SceneObject("Plain");
        plain.Transform.SetParent(canvas.Transform, false);
        var child = new SceneObject("Child").AddComponent<RectTransform>();
        child.SetParent(plain.Transform, false);
        child.AnchorMin = child.AnchorMax = Vector2.Zero;
        child.AnchoredPosition = new Vector2(10f, 0f);

        var parent = plain.AddComponent<RectTransform>();
        parent.SizeDelta = new Vector2(200f, 100f);
        Canvas.ForceUpdateCanvases();

        // The lower left anchor of a 200 x 100 parent lies at (-100, -50).
        Assert.Equal(new Vector2(10f, 0f), child.AnchoredPosition);
        Assert.Equal(-90f, child.LocalPosition.X, 3);
    }

    /// <summary>
    /// Counts the two callbacks apart, so that a test can tell a change of canvas from a change of
    /// parent, and can see a callback that comes twice.
    /// </summary>
    private sealed class HierarchyWatcher : Behaviour, ICanvasHierarchyHandler, ITransformParentHandler
    {
        public int CanvasChanges;
        public int ParentChanges;

        public void OnCanvasHierarchyChanged() => CanvasChanges++;

        public void OnTransformParentChanged() => ParentChanges++;
    }

    [Fact]
    public void Re_parenting_and_switching_a_canvas_reach_every_descendant()
    {
        var window = Element("Window", canvas.Transform);
        var deep = Element("Deep", Element("Middle", window));
        var watcher = deep.SceneObject.AddComponent<HierarchyWatcher>();
        var other = new SceneObject("Other").AddComponent<Canvas>();
        Step();

        // Only the window gets a new parent; the watcher sits two levels below it and keeps its
        // own. It must still hear of both changes, and just once each, even with the forced update
        // that follows.
        window.SetParent(other.Transform, worldPositionStays: false);
        Canvas.ForceUpdateCanvases();
        Assert.Equal((1, 1), (watcher.CanvasChanges, watcher.ParentChanges));

        // Switching a canvas off moves nothing in the tree, so only the canvas count rises. No
        // step comes between, so the callback has to arrive during the assignment itself.
        other.Enabled = false;
        Assert.Equal((2, 1), (watcher.CanvasChanges, watcher.ParentChanges));
    }

    [Fact]
    public void Graphics_sharing_material_and_texture_draw_as_one_unless_another_draw_lies_between_them()
    {
        var atlas = new Texture2D(8, 8);
        var sprite = Sprite.Create(atlas, new Rect(0f, 0f, 8f, 8f), new Vector2(0.5f, 0.5f));
        var other = Texture2D.Solid(new Color32(1, 2, 3, 255), "Other");
        // Atlas pictures share one Sprite, while those with another texture get a Sprite each.
        // Joined draws among the latter therefore rest on the texture being the same and not on
        // the Sprite object.
        Image At(string name, float x, Texture2D? texture)
        {
            var image = Element(name, canvas.Transform).SceneObject.AddComponent<Image>();
            image.Sprite = texture == atlas ? sprite : texture is null ? null : Sprite.Create(texture, new Rect(0f, 0f, 1f, 1f), Vector2.Zero);
            image.RectTransform.AnchoredPosition = new Vector2(x, 0f);
            return image;
        }
        At("A", 0f, atlas);
        At("Apart", 300f, other);
        At("B", 500f, atlas);
        Step();
        // At the default width of 100, A covers -50 to 50, Apart 250 to 350 and B 450 to 550.
        // Nothing overlaps, so B may be drawn ahead of Apart and join A: one draw for the atlas,
        // one for Apart.
        Assert.Equal(2, CanvasRegistry.LastDrawCount);

        // Five pictures can only come to three draws if Over also joins Apart, whose texture it
        // shares. Apart may wait for Over's level because nothing lies on it.
        At("Over", 500f, other);
        At("C", 500f, atlas);
        Step();
        // C lies on Over, which lies on B: three levels, the first with A and B, the last with C alone.
        Assert.Equal(3, CanvasRegistry.LastDrawCount);
    }

    /// <summary>
    /// The back picture reaches past the front one's start by 0.5, 0.5 and 0.3 units, tiny beside a
    /// canvas 2,000 wide. The corners and the front picture have no sprite and so could share a
    /// draw; the back one has its own texture. If the overlap were missed, the front picture would
    /// join the corners, be drawn in the wrong order and leave a count of 2.
    /// </summary>
    [Theory]
    [InlineData(-499f, -499.5f)]
    [InlineData(-500.5f, -501f)]
    [InlineData(-374.9f, -375.2f)]
    public void Elements_that_overlap_only_at_the_edge_of_a_far_spread_canvas_still_draw_in_order(float backRight, float frontLeft)
    {
        // Two far corners spread the canvas over 2,000 units; the back picture ends just past the front one's start.
        var other = Sprite.Create(Texture2D.Solid(new Color32(1, 2, 3, 255), "Other"), new Rect(0f, 0f, 1f, 1f), Vector2.Zero);
        // Turns the two edges into the width and centre that a centre-anchored rect takes: edges
        // of -1000 and -990 give a width of 10 at x = -995. The height of 10 keeps the corner
        // pictures, at y of -1000 and 1000, clear of the two in the middle.
        Image Span(string name, float left, float right, float y, Sprite? sprite = null)
        {
            var image = Element(name, canvas.Transform).SceneObject.AddComponent<Image>();
            image.Sprite = sprite;
            image.RectTransform.SizeDelta = new Vector2(right - left, 10f);
            image.RectTransform.AnchoredPosition = new Vector2((left + right) / 2f, y);
            return image;
        }
        Span("Low", -1000f, -990f, -1000f);
        Span("High", 990f, 1000f, 1000f);
        Span("Back", backRight - 100f, backRight, 0f, other);
        Span("Front", frontLeft, frontLeft + 100f, 0f);
        Step();

        // The front picture lies on the back one, so it cannot join the corners' draw.
        Assert.Equal(3, CanvasRegistry.LastDrawCount);
    }

    [Fact]
    public void A_disabled_nested_canvas_draws_nothing_and_a_disabled_group_fades_nothing()
    {
        var nested = Element("Nested", canvas.Transform).SceneObject.AddComponent<Canvas>();
        Element("Picture", nested.Transform).SceneObject.AddComponent<Image>();
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        Step();
        // A picture faded to nothing is left out of the draws altogether, not drawn fully clear.
        Assert.Equal(0, CanvasRegistry.LastDrawCount);

        // Alpha is still 0, so the draw that comes back can only be due to the disabled group
        // being passed over. The nested canvas is switched off last, when nothing else hides the
        // picture.
        group.Enabled = false;
        Step();
        Assert.Equal(1, CanvasRegistry.LastDrawCount);

        nested.Enabled = false;
        Step();
        Assert.Equal(0, CanvasRegistry.LastDrawCount);
    }

    /// <summary>
    /// Multiplies before it adds, so that two of them give a different result in each order and a
    /// test can tell which ran first.
    /// </summary>
    private sealed class Shift : Behaviour, IMeshModifier
    {
        public float By;

        public void ModifyMesh(VertexHelper mesh)
        {
            var vertex = default(UIVertex);
            for (var i = 0; i < mesh.CurrentVertCount; i++)
            {
                // The vertex is read out into a local, changed there and written back; without
                // SetUIVertex the mesh would keep its old position.
                mesh.PopulateUIVertex(ref vertex, i);
                vertex.Position.X = (vertex.Position.X * 10f) + By;
                mesh.SetUIVertex(vertex, i);
            }
        }
    }

    [Fact]
    public void Mesh_modifiers_run_in_component_order_disabled_ones_too()
    {
        var image = Element("Picture", canvas.Transform).SceneObject.AddComponent<Image>();
        image.RectTransform.SizeDelta = new Vector2(2f, 2f);
        image.SceneObject.AddComponent<Shift>().By = 1f;
        var second = image.SceneObject.AddComponent<Shift>();
        second.By = 2f;
        // Skipping the disabled modifier would leave -9, and running the two in the other order
        // would give (-1 x 10 + 2) x 10 + 1 = -79. The expected -88 rules out both.
        second.Enabled = false;
        Canvas.ForceUpdateCanvases();

        var vertex = default(UIVertex);
        image.BuiltMesh.PopulateUIVertex(ref vertex, 0);
        // The lower left x of -1 becomes -1 x 10 + 1 = -9, then -9 x 10 + 2 = -88.
        Assert.Equal(-88f, vertex.Position.X);
    }

    /// <summary>
    /// Quads share no vertices, so each takes four: 1, 9 and 8 quads make 4, 36 and 32.
    /// </summary>
    [Theory]
    [InlineData(Image.ImageType.Simple, 4)]
    [InlineData(Image.ImageType.Sliced, 36)]
    [InlineData(Image.ImageType.Tiled, 32)]
    public void Image_kinds_build_their_quads(Image.ImageType type, int vertices)
    {
        var texture = new Texture2D(20, 20);
        var image = Element("Picture", canvas.Transform).SceneObject.AddComponent<Image>();
        image.Sprite = Sprite.Create(texture, new Rect(0f, 0f, 20f, 20f), new Vector2(0.5f, 0.5f), 100f, new Vector4(5f, 5f, 5f, 5f));
        image.Type = type;
        // Sliced: 3 x 3 quads. Tiled: tiles of 10 (the part inside the border) over 40 by 20 make 4 x 2 quads.
        image.RectTransform.SizeDelta = new Vector2(40f, 20f);
        Canvas.ForceUpdateCanvases();

        Assert.Equal(vertices, image.BuiltMesh.CurrentVertCount);
    }

    [Fact]
    public void An_image_draws_its_override_sprite_but_reading_the_override_gives_only_what_was_set()
    {
        var image = Element("Picture", canvas.Transform).SceneObject.AddComponent<Image>();
        var own = Sprite.Create(new Texture2D(4, 4), new Rect(0f, 0f, 4f, 4f), Vector2.Zero);
        var replacement = Sprite.Create(new Texture2D(4, 4), new Rect(0f, 0f, 4f, 4f), Vector2.Zero);
        image.Sprite = own;
        // The getter gives null and not the image's own sprite, so a caller can tell whether an
        // override is set. Falling back to the own sprite happens only in what is drawn, which
        // MainTexture shows.
        Assert.Null(image.OverrideSprite);
        Assert.Same(own.Texture, image.MainTexture);

        image.OverrideSprite = replacement;
        Assert.Same(replacement.Texture, image.MainTexture);
    }

    [Fact]
    public void A_still_canvas_builds_its_draws_once()
    {
        // Labels on the pictures draw in a later batch, so building reorders the graphics.
        for (var i = 0; i < 5; i++)
        {
            var picture = Element($"Picture{i}", canvas.Transform);
            picture.SceneObject.AddComponent<Image>();
            picture.AnchoredPosition = new Vector2(i * 120f, 0f);
            Element("Label", picture).SceneObject.AddComponent<Text>().TextValue = "label";
        }
        Step();
        // The mesh object is held across the frames because batches are rewritten in place: an
        // unchanged Version shows that nothing was written, where comparing objects would not.
        var mesh = canvas.Batches[0].Mesh;
        var version = mesh.Version;
        Step(3);
        Assert.Equal(version, mesh.Version);

        // Child 2 is Picture2, since the labels hang below the pictures. It goes from x = 240 to 7
        // by way of LocalPosition, so a move that does not pass through AnchoredPosition has to be
        // noticed as well.
        canvas.Transform.GetChild(2).LocalPosition = new Vector3(7f, 0f, 0f);
        Step();
        Assert.NotEqual(version, mesh.Version);
    }

    [Fact]
    public void A_canvas_whose_pictures_move_every_frame_rebuilds_its_batches_without_allocating()
    {
        // Plates that follow their units move every frame while numbers come and go; the batch meshes keep their arrays.
        var pictures = new List<RectTransform>();
        for (var i = 0; i < 20; i++)
        {
            var picture = Element($"Picture{i}", canvas.Transform);
            picture.SceneObject.AddComponent<Image>();
            pictures.Add(picture);
        }
        var frame = 0;
        // Odd frames hide the last picture and even frames show it, so both counts, 19 and 20,
        // occur in any two calls in a row.
        void Move()
        {
            frame++;
            foreach (var picture in pictures)
                picture.AnchoredPosition = new Vector2(frame, 0f);
            // A floating number comes and goes, so the count drawn changes too.
            pictures[^1].SceneObject.GetComponent<Image>()!.Cull = frame % 2 == 1;
            Step();
        }
        // Two warm-up calls, one with the last picture hidden and one with it shown, let the
        // arrays grow to their full size before allocations are measured.
        Move();
        Move();
        var mesh = canvas.Batches[0].Mesh;
        var version = mesh.Version;

        Assert.Equal(0, Allocations(Move));
        Assert.NotEqual(version, mesh.Version);
        // Allocations calls Move three times, so frame is 5 here: the last picture is hidden and
        // 19 x 2 = 38 triangles have area. The right edge is the shared x of 5 plus half the
        // default width, 55.
        Assert.Equal(frame % 2 == 0 ? 20 * 2 : 19 * 2, TrianglesWithArea(mesh));
        Assert.Equal(frame + 50f, mesh.Bounds.Max.X, 2);
    }

    [Fact]
    public void Batches_that_shift_as_one_before_them_comes_and_goes_keep_their_arrays()
    {
        // A picture of its own texture behind the others is a draw of its own while it shows.
        var back = Element("Back", canvas.Transform).SceneObject.AddComponent<Image>();
        back.RectTransform.SizeDelta = new Vector2(400f, 400f);
        back.Sprite = Sprite.Create(new Texture2D(4, 4), new Rect(0f, 0f, 4f, 4f), Vector2.Zero);
        for (var i = 0; i < 30; i++)
            Element($"Picture{i}", canvas.Transform).SceneObject.AddComponent<Image>();
        var frame = 0;
        // Odd frames show the back picture and even ones hide it. The other pictures' batch thus
        // moves between index 1 and index 0, and must not lose its arrays on the way.
        void Flicker()
        {
            back.Cull = ++frame % 2 == 0;
            Step();
        }
        Flicker();
        Flicker();

        Assert.Equal(0, Allocations(Flicker));
        // Five calls have run by now, so the back picture shows and there are two batches. The 30
        // pictures are in the last batch whether or not it shows.
        Assert.Equal(back.Cull ? 1 : 2, canvas.Batches.Count);
        Assert.Equal(30 * 2, TrianglesWithArea(canvas.Batches[canvas.Batches.Count - 1].Mesh));
    }

    [Fact]
    public void Moved_plates_write_only_their_positions_and_every_other_change_draws_as_a_fresh_build()
    {
        // Plates as over units: a bar with a name on it, each a batch of its own kind, with a number over the first.
        var plates = new List<RectTransform>();
        for (var i = 0; i < 6; i++)
        {
            var plate = Element($"Plate{i}", canvas.Transform);
            plate.SizeDelta = new Vector2(80f, 12f);
            plate.SceneObject.AddComponent<Image>().Color = new Color(0.2f, 0.8f, 0.2f, 1f);
            Element("Name", plate).SceneObject.AddComponent<Text>().TextValue = "P" + i;
            plate.AnchoredPosition = new Vector2(i * 100f, 0f);
            plates.Add(plate);
        }
        var number = Element("Number", plates[0]).SceneObject.AddComponent<Text>();
        number.TextValue = "12";
        // Added before the first step, so that the later fade changes only its Alpha and not which
        // components the canvas holds.
        var group = plates[0].SceneObject.AddComponent<CanvasGroup>();
        Step();
        // Applies a change, runs a frame and compares the canvas with a fresh copy of itself,
        // which has no earlier batches to reuse. The order matters: the write count and the drawn
        // lines are read before the copy comes in and another frame runs, and the copy is gone,
        // with a frame to take that in, before the next change. The expected count is a function
        // because the meshes it counts, and in one case the text itself, exist only after the
        // change has run.
        void Check(Action change, Func<int>? writtenWhole = null)
        {
            change();
            Step();
            if (writtenWhole is not null)
                Assert.Equal(writtenWhole(), canvas.Batches.WrittenWhole);
            var drawn = Drawn(canvas);
            var fresh = EngineObject.Instantiate(canvas.SceneObject).GetComponent<Canvas>()!;
            Step();
            Assert.Equal(Drawn(fresh), drawn);
            EngineObject.Destroy(fresh.SceneObject);
            Step();
        }

        // The units walk: every plate moves, and its vertices stay as they were but for their place.
        Check(() =>
        {
            foreach (var plate in plates)
                plate.AnchoredPosition += new Vector2(3f, 2f);
        }, writtenWhole: () => 0);
        // The number fades and the bar is recoloured: those two alone are written whole.
        Check(() =>
        {
            number.Color = new Color(1f, 1f, 1f, 0.5f);
            plates[2].SceneObject.GetComponent<Image>()!.Color = Color.Red;
        }, writtenWhole: () => number.BuiltMesh.CurrentVertCount + 4);
        // A plate fades as its unit goes into hiding: its graphics are not built again, but written whole.
        Check(() => group.Alpha = 0.5f, writtenWhole: () => 4 + plates[0].GetComponentsInChildren<Text>().Sum(static text => text.BuiltMesh.CurrentVertCount));
        // A plate joins after the others, apart from them: its bar and name end their batches, and they alone are written.
        Text? lateName = null;
        // The new bar is one quad of 4 vertices, and the name adds its own. At (900, 300) the
        // plate overlaps nothing, so its graphics can go at the end of the present batches and
        // those before them need no writing.
        Check(() =>
        {
            var plate = Element("Plate6", canvas.Transform);
            plate.SizeDelta = new Vector2(80f, 12f);
            plate.SceneObject.AddComponent<Image>();
            lateName = Element("Name", plate).SceneObject.AddComponent<Text>();
            lateName.TextValue = "P6";
            plate.AnchoredPosition = new Vector2(900f, 300f);
        }, writtenWhole: () => 4 + lateName!.BuiltMesh.CurrentVertCount);
        // Plates come, go and change places; the number moves to a plate that now overlaps another.
        Check(() => Element("Late", plates[3]).SceneObject.AddComponent<Image>());
        // From here on only the drawn result is compared: these changes alter which graphics there
        // are or their order, and how much gets written for that is left open.
        Check(() => plates[1].SceneObject.SetActive(false));
        Check(() => plates[4].SetAsFirstSibling());
        Check(() => number.Cull = true);
        Check(() =>
        {
            number.Cull = false;
            // Plate 5 ends up 10 units to the right of plate 4, and both are 80 wide, so they
            // overlap by 70. The number now has to be drawn above both plates, where before it lay
            // over plate 0.
            number.Transform.SetParent(plates[5], worldPositionStays: false);
            plates[5].AnchoredPosition = plates[4].AnchoredPosition + new Vector2(10f, 0f);
        });
    }

    [Theory]
    [InlineData("child added")]
    [InlineData("child destroyed")]
    [InlineData("child put first")]
    [InlineData("child moved to another parent")]
    [InlineData("object switched off")]
    [InlineData("object switched on")]
    [InlineData("component added")]
    [InlineData("component destroyed")]
    [InlineData("component disabled")]
    [InlineData("component enabled")]
    [InlineData("mask disabled")]
    [InlineData("graphic culled")]
    [InlineData("graphic's own alpha")]
    public void A_canvas_walks_its_tree_again_on_each_change_of_what_it_holds_and_not_for_moves(string change)
    {
        // Plates with a bar and a name; the last one under a mask; one switched off and one picture disabled to begin with.
        var plates = new List<RectTransform>();
        for (var i = 0; i < 4; i++)
        {
            var plate = Element($"Plate{i}", canvas.Transform);
            plate.SizeDelta = new Vector2(80f, 12f);
            plate.SceneObject.AddComponent<Image>().Color = new Color(0.2f, 0.8f, 0.2f, 1f);
            Element("Name", plate).SceneObject.AddComponent<Text>().TextValue = "P" + i;
            plate.AnchoredPosition = new Vector2(i * 60f, 0f);
            plates.Add(plate);
        }
        // The mask sits on the plate itself and the plate is then made narrower than its name's
        // default width of 100, so the clip takes effect below it.
        var mask = plates[3].SceneObject.AddComponent<RectMask>();
        plates[3].SizeDelta = new Vector2(20f, 12f);
        // One object off and one picture disabled from the start give the "object switched on" and
        // "component enabled" cases something to bring back.
        plates[2].SceneObject.SetActive(false);
        var hidden = plates[1].SceneObject.GetComponent<Image>()!;
        hidden.Enabled = false;
        Step();
        void Moves()
        {
            foreach (var plate in plates)
                plate.AnchoredPosition += new Vector2(3f, 1f);
        }
        // Compares with a fresh copy, as a stale walk could leave the drawing wrong while the
        // counter looks right. The lines are taken before the copy exists, so its arrival cannot
        // refresh them.
        void DrawsAsFresh()
        {
            var drawn = Drawn(canvas);
            var fresh = EngineObject.Instantiate(canvas.SceneObject).GetComponent<Canvas>()!;
            Step();
            Assert.Equal(Drawn(fresh), drawn);
            EngineObject.Destroy(fresh.SceneObject);
            // The copy's coming and going is a change every canvas sees: a frame more takes it in.
            Step(2);
        }

        // Frames where only the plates move, the masked one with its mask, reuse the walk and still draw right.
        var walks = canvas.Batches.Walks;
        Moves();
        Step();
        Moves();
        Step();
        Assert.Equal(walks, canvas.Batches.Walks);
        DrawsAsFresh();

        // Read again because the copy made by the comparison has itself caused walks; the old
        // number would let the check below pass without the change under test.
        walks = canvas.Batches.Walks;
        Action act = change switch
        {
            "child added" => () => Element("Late", plates[0]).SceneObject.AddComponent<Image>(),
            "child destroyed" => () => Lifecycle.DestroyNow(plates[0].GetChild(0).SceneObject),
            "child put first" => () => plates[3].SetAsFirstSibling(),
            "child moved to another parent" => () => plates[0].GetChild(0).SetParent(plates[3], worldPositionStays: false),
            "object switched off" => () => plates[0].SceneObject.SetActive(false),
            "object switched on" => () => plates[2].SceneObject.SetActive(true),
            "component added" => () => plates[0].GetChild(0).SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f,
            "component destroyed" => () => Lifecycle.DestroyNow(plates[0].SceneObject.GetComponent<Image>()!),
            "component disabled" => () => plates[0].SceneObject.GetComponent<Image>()!.Enabled = false,
            "component enabled" => () => hidden.Enabled = true,
            "mask disabled" => () => mask.Enabled = false,
            "graphic culled" => () => plates[0].SceneObject.GetComponent<Image>()!.Cull = true,
            "graphic's own alpha" => () => plates[0].SceneObject.GetComponent<Image>()!.CanvasRendererAlpha(0f),
            _ => throw new ArgumentException(change),
        };
        // The change and the moves fall in the same frame, so a frame that has moves in it must
        // not be taken for one that has moves only.
        act();
        Moves();
        Step();
        Assert.True(canvas.Batches.Walks > walks, change);
        DrawsAsFresh();
    }

    [Fact]
    public void A_mask_that_slides_over_a_still_picture_clips_it_where_the_mask_now_stands()
    {
        // A window over a long picture that is held in place as the window moves along it.
        var window = Element("Window", canvas.Transform);
        window.SizeDelta = new Vector2(40f, 20f);
        window.SceneObject.AddComponent<RectMask>();
        var picture = Element("Picture", window);
        picture.SizeDelta = new Vector2(200f, 20f);
        picture.SceneObject.AddComponent<Image>();
        Step();
        // The clip rect holds left, bottom, right and top in the canvas's space: half of 40 by 20
        // to each side of the centre.
        Assert.Equal(new Vector4(-20f, -10f, 20f, 10f), canvas.Batches[0].Block.GetVector(CanvasShader.ClipRectId));

        window.AnchoredPosition = new Vector2(30f, 0f);
        // The window's +30 and the picture's -30 cancel out, so the picture stays where it was on
        // the canvas. The clip must follow all the same: 30 - 20 = 10 on the left and 30 + 20 = 50
        // on the right.
        picture.AnchoredPosition = new Vector2(-30f, 0f);
        Step();

        Assert.Equal(new Vector4(10f, -10f, 50f, 10f), canvas.Batches[0].Block.GetVector(CanvasShader.ClipRectId));
    }

    // What the canvas's batches draw: each batch's texture and the triangles with area, with their vertices' channels.
    private static List<string> Drawn(Canvas canvas)
    {
        // One line for each batch, with the triangles in index order. Two canvases match only if
        // their batches, textures and triangles come in the same sequence, so a wrong drawing
        // order shows up as well.
        var drawn = new List<string>();
        for (var b = 0; b < canvas.Batches.Count; b++)
        {
            var mesh = canvas.Batches[b].Mesh;
            var texture = canvas.Batches[b].Block.GetTexture(CanvasShader.MainTexId);
            var (positions, colors, uv, triangles) = (mesh.Vertices, mesh.Colors, mesh.Uv, mesh.Triangles);
            var line = new System.Text.StringBuilder($"{texture?.Name}:");
            for (var i = 0; i < triangles.Length; i += 3)
            {
                var (a, c) = (positions[triangles[i]], positions[triangles[i + 2]]);
                // The cross product of two edges has no length when the triangle has no area. Such
                // triangles fill the unused end of kept arrays; a fresh build need not have them,
                // and they draw nothing.
                if (Vector3.Cross(positions[triangles[i + 1]] - a, c - a).Magnitude == 0f)
                    continue;
                for (var k = 0; k < 3; k++)
                {
                    var at = triangles[i + k];
                    line.Append(System.Globalization.CultureInfo.InvariantCulture, $" {positions[at]}/{colors[at]}/{uv[at]}");
                }
            }
            drawn.Add(line.ToString());
        }
        return drawn;
    }

    /// <summary>
    /// Gives the fewest bytes that any of three runs allocated on this thread, so that a one-time
    /// cost in a single run does not count. The work runs three times, and any counter it keeps
    /// moves on by three.
    /// </summary>
    private static long Allocations(Action work)
    {
        var least = long.MaxValue;
        for (var run = 0; run < 3; run++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    /// <summary>
    /// Counts what can be seen and not the length of the index array, which may stay at its largest
    /// size after a graphic has gone.
    /// </summary>
    private static int TrianglesWithArea(Mesh mesh)
    {
        var positions = mesh.Vertices;
        var triangles = mesh.Triangles;
        var count = 0;
        for (var i = 0; i < triangles.Length; i += 3)
        {
            var (a, b, c) = (positions[triangles[i]], positions[triangles[i + 1]], positions[triangles[i + 2]]);
            if (Vector3.Cross(b - a, c - a).Magnitude > 0f)
                count++;
        }
        return count;
    }
}
