/*
 * Checks reed beds that need no loaded template: which one-unit cells a polygon covers, how beds
 * and layouts are written as JSON, and how a bed burns and is shown again. Bed builds a layout of
 * 10 by 10 with one bed in it and keeps the layout in a field, so it must run before Cells or
 * anything else that uses that field. Reeds are plain child objects added by the tests. The fire
 * is followed by stepping frames and looking at which children are still active.
 */
using OstraEngine;
using World;
using World.View;

namespace Tessel.Tests.World.Scene;

/// <summary>Reed beds under a layout: the cells they cover, their layout record and their burning.</summary>
public class ReedTests : ClientTest
{
    private StageEdit edit = null!;

    /// <summary>
    /// Each corner is a ground position at height zero. The layout is switched on only after the
    /// bed has its points, so neither wakes half filled.
    /// </summary>
    private ReedEdit Bed(params (float x, float z)[] corners)
    {
        var layoutObj = new SceneObject("layout");
        layoutObj.SetActive(false);
        edit = layoutObj.AddComponent<StageEdit>();
        edit.templateId = 1;
        edit.start = new SceneObject("start").Transform;
        edit.size = new Vector2(10f, 10f);
        var bedObj = new SceneObject("reeds");
        bedObj.Transform.SetParent(layoutObj.Transform, false);
        var bed = bedObj.AddComponent<ReedEdit>();
        bed.points = corners.Select(c => new Vector3(c.x, 0f, c.z)).ToArray();
        layoutObj.SetActive(true);
        return bed;
    }

    /// <summary>
    /// Collects the cells in the order HandlerGrids reports them, repeats included, so a cell
    /// reported twice would show in the count.
    /// </summary>
    private List<(int, int)> Cells(ReedEdit bed)
    {
        var cells = new List<(int, int)>();
        bed.HandlerGrids(edit, (_, x, y) => cells.Add((x, y)));
        return cells;
    }

    [Fact]
    public void A_square_covers_its_cells_and_exports_one_box()
    {
        var bed = Bed((0, 0), (4, 0), (4, 4), (0, 4));

        Assert.Equal(16, Cells(bed).Count);
        Assert.Contains((0, 0), Cells(bed));
        Assert.Contains((3, 3), Cells(bed));
        // Lengths are exported in thousandths, so four units become 4000, and the 16 cells are
        // joined into one box.
        Assert.Equal("""{"group":0,"type":1,"Boxes":[{"start":{"x":0,"y":0},"size":{"x":4000,"y":4000}}]}""", bed.ToJsonObj()!.ToJSONString());
    }

    /// <summary>
    /// The columns are 4, 4, 3 and 2 cells high, since a cell that meets the slanted edge only at
    /// its corner, such as (1, 3), still counts. The two equal columns merge into one strip 2000
    /// wide.
    /// </summary>
    [Fact]
    public void A_triangle_exports_one_strip_per_run_of_equal_columns()
    {
        var bed = Bed((0, 0), (4, 0), (0, 4));

        var boxes = bed.ToJsonObj()!["Boxes"]!.ToJSONString();

        Assert.Equal("""[{"start":{"x":0,"y":0},"size":{"x":2000,"y":4000}},{"start":{"x":2000,"y":0},"size":{"x":1000,"y":3000}},{"start":{"x":3000,"y":0},"size":{"x":1000,"y":2000}}]""", boxes);
    }

    /// <summary>
    /// The bed reaches from 8 to 12 but the layout ends at 10, so only columns and rows 8 and 9
    /// remain, 4 of 16 cells.
    /// </summary>
    [Fact]
    public void Cells_outside_the_layout_are_not_counted()
    {
        var bed = Bed((8, 8), (12, 8), (12, 12), (8, 12));

        Assert.Equal([(8, 8), (8, 9), (9, 8), (9, 9)], Cells(bed).Order().ToList());
    }

    /// <summary>
    /// Burning is tried first with no object and then with one but no reeds. Neither may log an
    /// error, in the call itself or in the frames after it.
    /// </summary>
    [Fact]
    public void A_bed_without_reeds_or_object_starts_no_fire()
    {
        var bed = Bed((0, 0), (2, 0), (2, 2), (0, 2));

        bed.UnloadView();
        bed.Subscribe(new ReedObj());
        bed.UnloadView();
        Step(3);

        Assert.Empty(Lines(LogLevel.Error));
    }

    /// <summary>
    /// The bed has no asset path, so showing it can only switch on the children it already has.
    /// </summary>
    [Fact]
    public void A_shown_bed_only_activates_its_reeds_again_and_registers_no_source()
    {
        var bed = Bed((0, 0), (2, 0), (2, 2), (0, 2));
        var reed = new SceneObject("reed");
        reed.Transform.SetParent(bed.Transform, false);
        reed.SetActive(false);

        bed.LoadView();

        Assert.True(reed.ActiveSelf);
        Assert.Null(bed.GetComponent<MeshFilter>());
    }

    [Fact]
    public void A_layout_exports_its_records_and_reed_beds_in_one_document()
    {
        // Bed comes first because it also creates the layout that the next lines add to.
        Bed((0, 0), (2, 0), (2, 2), (0, 2)).group = 3;
        edit.blocks.Add(new StageEdit.Box(new Vector2(1f, 1f), new Vector2(2f, 2f), BlockLevel.MAX));
        edit.exits.Add(new StageEdit.Area(new Vector2(9f, 9f), new Vector2(1f, 0f)));

        var doc = edit.ToJsonObj().ToJSONString();

        // Start, middle and end are checked apart, which fixes the order of the sections too;
        // empty lists are written and not left out.
        Assert.StartsWith("""{"templateId":1,"size":{"x":10000,"y":10000},"blocks":[{"start":{"x":1000,"y":1000},"size":{"x":2000,"y":2000}}],"walls":[]""", doc);
        Assert.Contains("\"walls\":[],\"npcs\":[],\"ents\":[],\"spawners\":[],\"patrolPaths\":[],\"exits\":", doc);
        Assert.Contains("\"exits\":[{\"coord\":{\"x\":9000,\"y\":9000},\"param\":{\"x\":1000,\"y\":0}}]", doc);
        Assert.EndsWith("\"reedbeds\":[{\"group\":3,\"type\":1,\"Boxes\":[{\"start\":{\"x\":0,\"y\":0},\"size\":{\"x\":2000,\"y\":2000}}]}]}", doc);
    }

    [Fact]
    public void Reeds_burn_ring_by_ring_from_the_reed_object_and_a_new_showing_stops_the_fire()
    {
        var bed = Bed((0, 0), (4, 0), (4, 4), (0, 4));
        // The reeds stand in a row, one unit apart, so each is reached by the fire at a different
        // time.
        var reeds = new[] { 0.5f, 1.5f, 2.5f }.Select(x =>
        {
            var reed = new SceneObject("reed");
            reed.Transform.SetParent(bed.Transform, false);
            reed.Transform.Position = new Vector3(x, 0.01f, 0f);
            return reed;
        }).ToArray();
        var obj = new ReedObj();
        obj.InitBase(new Stage(), new BaseData { id = 3 }, ObjData.Empty, true);
        bed.Subscribe(obj);

        bed.UnloadView();
        Step(10);
        // Burnt again while the fire runs: still the one fire, which the next showing stops.
        bed.UnloadView();
        Step(30);
        // After 40 frames in all the fire has taken the reed at 0.5. The second call at frame 10
        // neither started it afresh nor sped it up.
        Assert.Equal([false, true, true], reeds.Select(r => r.ActiveSelf));
        // By frame 76 the reed at 1.5 is gone too, while the one at 2.5 still stands.
        Step(36);
        Assert.Equal([false, false, true], reeds.Select(r => r.ActiveSelf));

        bed.LoadView();
        // 80 frames are more than the fire needed for two reeds, so one still running would show
        // here.
        Step(80);
        Assert.All(reeds, r => Assert.True(r.ActiveSelf));

        // A fire ended by the bed's deactivation does not keep the next one from starting.
        bed.UnloadView();
        bed.SceneObject.SetActive(false);
        bed.SceneObject.SetActive(true);
        bed.UnloadView();
        // The same 40 frames that took the first reed before, now counted from the new fire.
        Step(40);
        Assert.False(reeds[0].ActiveSelf);
    }
}
