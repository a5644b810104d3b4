/*
 * Paints layouts onto a real minimap component and reads back its pixels, its margins and its
 * ordered list of unit marks, without a running battle. Each test gets a new map and a new Battle
 * from the fields, since xUnit builds the class again for every test. Layout and Unit make the
 * inputs, which go in through InitMap or Enter and leave through Exit or Clear. The second class
 * covers the widget's place on screen instead: it sets up a canvas and a parent, then toggles the
 * size with a frame stepped after each toggle so that the rectangles can be read.
 */
using OstraEngine;
using World;
using World.View;

namespace Tessel.Tests.World.Scene;

/// <summary>The minimap's painted layout and its unit marks.</summary>
public class MiniMapTests : ClientTest
{
    private readonly Battle battle = new();
    private readonly MiniMap map;

    public MiniMapTests()
    {
        var rect = new SceneObject("minimap").AddComponent<RectTransform>();
        map = rect.SceneObject.AddComponent<MiniMap>();
    }

    private static StageEdit Layout(float w, float h)
    {
        var edit = new SceneObject("layout").AddComponent<StageEdit>();
        edit.templateId = 1;
        edit.size = new Vector2(w, h);
        return edit;
    }

    /// <summary>
    /// Reads the pixel as a Color32, so colours are compared as whole bytes and not as floats that
    /// could differ by rounding.
    /// </summary>
    private Color32 Pixel(int x, int y) => map.GetPixel(x, y);

    [Fact]
    public void A_layout_is_painted_centred_with_its_free_ground_blocks_and_straight_walls()
    {
        // The numbers below come from five pixels to a layout unit: 10 units span 50 pixels, and
        // 487 + 50 + 487 makes 1024. The ground is painted from 487 up to and including 537.
        var edit = Layout(10f, 10f);
        // The box starts at 487 + 1 * 5 = 492 and is 5 by 10 pixels, so its last pixel is (496,
        // 501) and (497, 501) is ground again.
        edit.blocks.Add(new StageEdit.Box(new Vector2(1f, 1f), new Vector2(1f, 2f), BlockLevel.Block));
        // This wall stands at x = 3, pixel 15 from the margin, and is painted two pixels wide, in
        // columns 14 and 15. It runs from row 10 to row 29, the end row 30 being left out.
        edit.walls.Add(new StageEdit.Wall(new Vector2(3f, 2f), new Vector2(3f, 6f), BlockLevel.MAX));
        // A slanted wall leaves no paint: its middle (7, 7) falls on pixel 487 + 35, which is
        // still ground at the end of the test.
        edit.walls.Add(new StageEdit.Wall(new Vector2(6f, 6f), new Vector2(8f, 8f), BlockLevel.MAX));

        map.InitMap(edit);

        Assert.Equal((487, 487), (map.marginX, map.marginY));
        Color32 empty = new Color(232f / 255f, 232f / 255f, 212f / 255f, 0.75f);
        Color32 outside = new Color(0f, 0f, 0f, 0f);
        Color32 block = Color.Black;
        Assert.Equal(empty, Pixel(487, 487));
        Assert.Equal(empty, Pixel(537, 537));
        Assert.Equal(outside, Pixel(538, 500));
        Assert.Equal(outside, Pixel(486, 500));
        Assert.Equal(block, Pixel(492, 492));
        Assert.Equal(block, Pixel(496, 501));
        Assert.Equal(empty, Pixel(497, 501));
        Assert.Equal(block, Pixel(487 + 14, 487 + 10));
        Assert.Equal(block, Pixel(487 + 15, 487 + 29));
        Assert.Equal(empty, Pixel(487 + 15, 487 + 30));
        Assert.Equal(empty, Pixel(487 + 16, 487 + 20));
        Assert.Equal(empty, Pixel(487 + 35, 487 + 35));
    }

    /// <summary>
    /// The height alone changes here: 20 units take 100 pixels, so the bottom margin is (1024 -
    /// 100) / 2 = 462 while the side margin stays 487.
    /// </summary>
    [Fact]
    public void A_taller_layout_has_a_smaller_bottom_margin()
    {
        map.InitMap(Layout(10f, 20f));

        Assert.Equal((487, 462), (map.marginX, map.marginY));
    }

    /// <summary>
    /// Builds a unit with what the map reads for a mark: camp, layer, position and the mapIco
    /// entry. A null icon leaves the unit without any extend data.
    /// </summary>
    private Role Unit(int id, int camp, int layer, float x, float z, string? icon, bool offensive = false)
    {
        var unit = battle.Unit<Role>(id, camp, new Vector(x, 0f, z));
        unit.InitEntity(new EntityData { size = new Vector(1, 2, 1), forward = Vector.forward, layer = layer, offensive = offensive }, -1);
        unit.Data = new ObjData(0, 0, null, icon is null ? null : new Dictionary<string, string> { ["mapIco"] = icon }, null);
        return unit;
    }

    [Fact]
    public void Marks_are_ordered_by_layer_then_by_descending_coordinate_sum()
    {
        map.Enter(Unit(1, 1, 0, 5f, 5f, "a/m"));
        map.Enter(Unit(2, 1, 0, 2f, 3f, "a/m"));
        map.Enter(Unit(3, 1, 1, 1f, 2f, "a/m"));

        // These three arrive after the list is filled and must be put between the others. The sums
        // are 10, 7, 5 in layer 0 for units 1, 4, 2 and 4, 3, 2 in layer 1 for units 6, 3, 5.
        map.Enter(Unit(4, 1, 0, 3f, 4f, "a/m"));
        map.Enter(Unit(5, 1, 1, 1f, 1f, "a/m"));
        map.Enter(Unit(6, 1, 1, 2f, 2f, "a/m"));

        Assert.Equal([1, 4, 2, 6, 3, 5], map.units.Select(u => ((IObj)u.ent!).id).ToArray());
    }

    /// <summary>
    /// The player is of camp 1, and the flag in the icon path, c, is swapped for a letter: g for
    /// the same camp, r for an offensive unit of camp 2, and o for camp 0 or for a unit of camp 2
    /// that is not offensive.
    /// </summary>
    [Theory]
    [InlineData(1, false, "x/ico_g_")]
    [InlineData(2, true, "x/ico_r_")]
    [InlineData(0, true, "x/ico_o_")]
    [InlineData(2, false, "x/ico_o_")]
    public void Camp_flags_name_friends_foes_and_the_others(int camp, bool offensive, string expected)
    {
        var player = battle.Unit<Player>(100, 1, new Vector(1f, 0f, 1f));
        map.Enter(player);

        map.Enter(Unit(7, camp, 0, 2f, 2f, "x/ico_c_", offensive));

        Assert.Same(player, map.center);
        Assert.Equal(expected, map.units.Single().spritePath);
    }

    [Fact]
    public void The_player_without_an_icon_is_only_the_centre_and_never_exits()
    {
        var player = battle.Unit<Player>(100, 1, new Vector(1f, 0f, 1f));

        map.Enter(player);
        map.Exit(player, false);

        Assert.Same(player, map.center);
        Assert.Empty(map.units);
    }

    /// <summary>
    /// The second argument of Exit tells the two departures apart: true when only the view goes,
    /// false when the object itself goes. A unit with a mapItor entry keeps its mark in the first
    /// case.
    /// </summary>
    [Fact]
    public void An_indicator_mark_survives_a_view_leaving_but_not_the_object_leaving()
    {
        var unit = Unit(8, 2, 0, 3f, 3f, "x/ico");
        unit.Data.SetExtend("mapItor", "x/edge_d");
        map.Enter(unit);

        map.Exit(unit, true);
        Assert.Single(map.units);
        Assert.True(map.units[0].itorDirectional);

        map.Exit(unit, false);
        Assert.Empty(map.units);
    }

    [Fact]
    public void Clearing_forgets_the_centre_and_every_mark()
    {
        map.Enter(battle.Unit<Player>(100, 1, new Vector(1f, 0f, 1f)));
        map.Enter(Unit(9, 1, 0, 2f, 2f, "x/ico"));

        map.Clear();

        Assert.Null(map.center);
        Assert.Empty(map.units);
        Assert.False(map.Enabled);
    }
}

/// <summary>Where the minimap stands in its two sizes, whatever its anchors, pivot and shape.</summary>
public class MiniMapPlacementTests : ClientTest
{
    [Fact]
    public void The_large_map_stands_in_the_middle_of_its_parent_in_its_own_shape_and_goes_back_to_its_place()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var parent = new SceneObject("screen").AddComponent<RectTransform>();
        parent.SetParent(canvas.Transform, worldPositionStays: false);
        parent.SizeDelta = new Vector2(1000f, 800f);
        var rect = new SceneObject("corner").AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        Step();
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot) = (Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rect.SizeDelta = new Vector2(100f, 50f);
        rect.AnchoredPosition = new Vector2(20f, 30f);
        var corner = rect.SceneObject.AddComponent<MiniMap>();
        Step();

        corner.ToggleMapScale();
        Step();

        Assert.True(corner.large);
        // Both sides grow sixfold, so the 2 to 1 shape is kept inside the 1000 by 800 parent.
        Assert.Equal(new Vector2(600f, 300f), rect.Rect.Size);
        // LocalPosition is where the pivot lies and Rect.Center is measured from that pivot, so
        // their sum is the map's middle in the parent's space.
        Assert.Equal(parent.Rect.Center, (Vector2)rect.LocalPosition + rect.Rect.Center);
        Assert.Equal(Vector2.Zero, rect.Pivot);

        corner.ToggleMapScale();
        Step();

        Assert.False(corner.large);
        Assert.Equal(new Vector2(100f, 50f), rect.Rect.Size);
        Assert.Equal(new Vector2(20f, 30f), rect.AnchoredPosition);
    }
}
