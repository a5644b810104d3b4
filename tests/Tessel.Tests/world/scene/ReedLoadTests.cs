/*
 * Checks reeds and layout pieces that arrive some frames after they were asked for, because their
 * template is loaded from a bundle. The constructor writes the shipped list and the bundle, waits
 * for the asset manager to start, and then makes the layout that the beds and pieces hang under. A
 * test starts a load, steps frames until it is answered and looks at the children that were made.
 * The last test needs no bundle: it hands a template straight to a StageObject.
 */
using System.Text;
using OstraEngine;
using Tessel.Asset;
using Tessel.Tests.assets;
using World;
using World.View;

namespace Tessel.Tests.World.Scene;

/// <summary>Reed beds and late layout pieces whose templates come from a bundle of the asset manager.</summary>
public class ReedLoadTests : AssetTest
{
    private readonly StageEdit edit;

    public ReedLoadTests()
    {
        // The log level is static, so it outlives this test object.
        LogMgr.logLevel = LogMgr.LogLevel.W;
        // The list and the bundle file have to be on disk before the manager is created, as its
        // start-up comes right after. The bundle holds two templates, so a path is the bundle's
        // name followed by Reed or Rock.
        WriteShippedList("""{"Assets": {"scene/reeds": {"siz": 1}}}""");
        var path = Path.Combine(StreamingRoot, "scene/reeds");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, BundleBytes("scene/reeds",
        [
            ("Reed", "template", Encoding.UTF8.GetBytes("""{"name": "Reed"}""")),
            ("Rock", "template", Encoding.UTF8.GetBytes("""{"name": "Rock"}""")),
        ]));
        var manager = new SceneObject("AssetsMgr").AddComponent<AssetsMgr>();
        StepUntil(() => manager.IsStarted, what: "the start-up");

        var layoutObj = new SceneObject("layout");
        // The layout is kept inactive while its fields are filled, so it wakes with its id, start
        // and size already set.
        layoutObj.SetActive(false);
        edit = layoutObj.AddComponent<StageEdit>();
        edit.templateId = 1;
        edit.start = new SceneObject("start").Transform;
        edit.size = new Vector2(10f, 10f);
        layoutObj.SetActive(true);
    }

    /// <summary>
    /// A square bed with one corner at the layout's origin. A whole number as size gives size *
    /// size cells, which is 16 for 4 and 4 for 2.
    /// </summary>
    private ReedEdit Bed(float size)
    {
        var bedObj = new SceneObject("reeds");
        bedObj.Transform.SetParent(edit.Transform, false);
        var bed = bedObj.AddComponent<ReedEdit>();
        bed.points = [new(0f, 0f, 0f), new(size, 0f, 0f), new(size, 0f, size), new(0f, 0f, size)];
        bed.assetPath = "scene/reeds/Reed";
        return bed;
    }

    [Fact]
    public void A_square_shows_one_reed_per_cell_near_its_centre_and_a_second_showing_during_the_load_adds_none()
    {
        var bed = Bed(4f);

        bed.LoadView();
        // Asked for again while the first load is still running. If both answers planted reeds
        // there would be 32.
        bed.LoadView();
        StepUntil(() => bed.hasLoaded, what: "the reed template");
        // A few more frames pass after the load, so that a second batch would have time to appear
        // before the count.
        Step(3);

        var reeds = Enumerable.Range(0, bed.Transform.ChildCount).Select(i => bed.Transform.GetChild(i)).ToList();
        Assert.Equal(16, reeds.Count);
        Assert.All(reeds, r => Assert.StartsWith("Reed", r.SceneObject.Name, StringComparison.Ordinal));
        foreach (var (x, z) in from x in Enumerable.Range(0, 4) from z in Enumerable.Range(0, 4) select (x, z))
        {
            var centre = new Vector3(x + 0.5f, 0f, z + 0.5f);
            // A reed may stand up to 0.25 from the middle of its cell, and the rest of the limit
            // is for rounding. Centres are 1 apart, so one reed cannot count for two cells.
            Assert.Single(reeds, r => Vector3.Distance(r.LocalPosition, centre) <= 0.2501f);
        }
    }

    [Fact]
    public void Reeds_that_arrive_after_their_bed_burnt_stay_hidden_until_it_is_shown_again()
    {
        var bed = Bed(2f);

        bed.LoadView();
        // The bed is hidden before its template arrives. The load still finishes and plants the
        // four reeds, but inactive, and the next showing only has to switch them on.
        bed.UnloadView();
        StepUntil(() => bed.hasLoaded, what: "the reed template");
        Step(3);

        Assert.Equal(4, bed.Transform.ChildCount);
        Assert.All(Enumerable.Range(0, 4), i => Assert.False(bed.Transform.GetChild(i).SceneObject.ActiveSelf));

        bed.LoadView();
        Assert.All(Enumerable.Range(0, 4), i => Assert.True(bed.Transform.GetChild(i).SceneObject.ActiveSelf));
    }

    /// <summary>A late piece that keeps what it was handed.</summary>
    private sealed class Piece : MonoBehavior, IDynamicAsset
    {
        /// <summary>
        /// Shared by the pieces, because the order of the answers across them is what the test
        /// checks. Being static it keeps its entries, so the test clears it first.
        /// </summary>
        public static readonly List<Piece> answered = new();

        public string? assetPath { get; set; }

        public EngineObject? asset;

        public void OnAssetLoaded(EngineObject? loaded)
        {
            asset = loaded;
            answered.Add(this);
        }
    }

    [Fact]
    public void Late_pieces_sharing_a_path_get_the_same_loaded_template_the_lone_earlier_path_first()
    {
        Piece.answered.Clear();
        var pieces = new[] { "scene/reeds/Rock", "scene/reeds/Reed", "scene/reeds/Rock" }.Select(path =>
        {
            var obj = new SceneObject("piece");
            obj.Transform.SetParent(edit.Transform, false);
            var piece = obj.AddComponent<Piece>();
            piece.assetPath = path;
            return piece;
        }).ToArray();

        edit.Init(new Stage { localMode = true });
        StepUntil(() => Piece.answered.Count == 3, what: "the late pieces");

        // The first and third piece share the Rock path and the second alone asks for Reed. Reed
        // is answered first, then both Rock pieces in the order they were made.
        Assert.Equal([pieces[1], pieces[0], pieces[2]], Piece.answered);
        Assert.Equal("Reed", (pieces[1].asset as SceneObject)?.Name);
        Assert.Equal("Rock", (pieces[0].asset as SceneObject)?.Name);
        Assert.Same(pieces[0].asset, pieces[2].asset);
    }

    [Fact]
    public void A_loaded_piece_is_placed_as_its_one_child_replacing_an_earlier_one()
    {
        var piece = new SceneObject("piece").AddComponent<StageObject>();
        var template = SceneObject.CreateTemplate("Rock");

        piece.OnAssetLoaded(template);
        piece.OnAssetLoaded(template);
        // A destroyed child is gone only once the frame has ended, so the count is taken after a
        // step.
        Step();

        Assert.Equal(1, piece.Transform.ChildCount);
        Assert.Equal(StageObject._OBJ_NAME, piece.Transform.GetChild(0).SceneObject.Name);
        // Null, as after a failed load, takes the earlier child away and puts nothing in its
        // place.
        piece.OnAssetLoaded(null);
        Step();
        Assert.Equal(0, piece.Transform.ChildCount);
    }
}
