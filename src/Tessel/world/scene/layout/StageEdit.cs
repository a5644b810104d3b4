/*
 * Turns a battle layout into stage blocks, an edge mesh, late scene pieces, reed beds and
 * navigation sources. Init is the entry: it adds blocks and walls to the stage, collects the reed
 * beds, builds the edge and starts a routine that loads the late pieces over later frames. The
 * reed methods search the list that Init fills, so they find nothing before it has run. The layout
 * with template id 0 registers itself in a static reference, through which the other layouts add
 * its blocks, walls and navigation boxes to their own. Exit tests use shapes built once on first
 * need.
 */
using System.Collections;
using OstraEngine;
using Tessel;

namespace World.View;

/// <summary>
/// The stage layout of a battle scene, filled in the editor: size, start point, blocks and walls, NPC spawns,
/// entrances, spawners, patrol paths, exits and reed beds. The stage view chooses one per battle and builds it into
/// the stage; a layout with template id 0 is the shared layout that completes every other one.
/// </summary>
public partial class StageEdit : MonoBehavior
{
    private static StageEdit? s_Shared;

    private Material? m_EdgeMat;
    private Transform? m_Start;
    private int m_TemplateId;
    private Vector2 m_Size = new(10f, 10f);
    private string m_MiniMap = "";
    private List<Box> m_Blocks = new();
    private List<Wall> m_Walls = new();
    private List<Npc> m_Npcs = new();
    private List<Entrance> m_Ents = new();
    private List<Spwaner> m_Spawners = new();
    private List<PatrolPath> m_PatrolPaths = new();
    private List<Area> m_Exits = new();
    /// <summary>
    /// Built from the exits at the first query and then kept, so the exit list must be complete by
    /// then.
    /// </summary>
    [NonSerialized]
    private Shape2D[]? m_ExitAreaShapeArr;
    private readonly List<ReedEdit> m_Reedbeds = new();

    static StageEdit() => StaticState.Register(typeof(StageEdit), static () => s_Shared = null);

    public static StageEdit? Shared
    {
        // A destroyed layout is still a non-null reference; the engine's truth test turns it into
        // a real null, so callers can rely on a pattern match.
        get => s_Shared ? s_Shared : null;
        set
        {
            s_Shared = value;
        }
    }

    public int templateId { get => m_TemplateId; set => m_TemplateId = value; }
    public Transform? start { get => m_Start; set => m_Start = value; }
    public Vector2 size { get => m_Size; set => m_Size = value; }
    public string miniMap { get => m_MiniMap; set => m_MiniMap = value ?? ""; }
    public Material? edgeMat { get => m_EdgeMat; set => m_EdgeMat = value; }
    public List<Box> blocks => m_Blocks;
    public List<Wall> walls => m_Walls;
    public List<Npc> npcs => m_Npcs;
    public List<Entrance> ents => m_Ents;
    public List<Spwaner> spawners => m_Spawners;
    public List<PatrolPath> patrolPaths => m_PatrolPaths;
    public List<Area> exits => m_Exits;
    public List<ReedEdit> reedbeds => m_Reedbeds;

    public Shape2D[] ExitAreaShape => m_ExitAreaShapeArr ??= BuildExitShapes();

    protected override void Awake()
    {
        // The template id must be set before Awake runs, since it is not looked at again for this.
        // A later layout with id 0 takes the place of an earlier one.
        if (m_TemplateId == 0)
            Shared = this;
    }

    protected override void OnDestroy()
    {
        // The edge mesh is made at run time by GenEdgeMesh, so the layout destroys it along with
        // itself.
        if (GetComponent<MeshFilter>() is { SharedMesh: { } mesh })
            Destroy(mesh);
        // Another layout may have become the shared one meanwhile, and its registration must
        // survive.
        if (ReferenceEquals(s_Shared, this))
            s_Shared = null;
    }

    /// <summary>The own blocks, then the shared layout's moved into this layout's space.</summary>
    public IEnumerable<Box> ForEachBlock()
    {
        foreach (var box in m_Blocks)
            yield return box;
        // Without the second test the shared layout would list its own blocks twice.
        if (Shared is not { } shared || shared == this)
            yield break;
        var offset = SharedOffset(shared);
        // A new box is made because the shared layout's list must keep its own coordinates for the
        // next reader.
        foreach (var box in shared.m_Blocks)
            yield return new Box(box.start + offset, box.size, box.blockLevel);
    }

    /// <summary>
    /// Yields the own walls, then the shared layout's. Both ends move by the same offset, so length
    /// and direction stay as they were.
    /// </summary>
    public IEnumerable<Wall> ForEachWall()
    {
        foreach (var wall in m_Walls)
            yield return wall;
        if (Shared is not { } shared || shared == this)
            yield break;
        var offset = SharedOffset(shared);
        foreach (var wall in shared.m_Walls)
            yield return new Wall(wall.start + offset, wall.end + offset, wall.blockLevel);
    }

    /// <summary>
    /// Coordinates count from each layout's start point, or from its transform if it has none. A
    /// shared start at (12, 0, 3) and an own start at (2, 0, 1) give (10, 2), so a shared box at
    /// (1, 1) lands on (11, 3). Height is ignored.
    /// </summary>
    private Vector2 SharedOffset(StageEdit shared)
    {
        var from = shared.m_Start ? shared.m_Start.Position : shared.cachedTransform.Position;
        var to = m_Start ? m_Start.Position : cachedTransform.Position;
        var d = from - to;
        return VectorTools.Round(new Vector2(d.X, d.Z), 1f);
    }

    public bool IsInExit(Vector playerCoord)
    {
        foreach (var shape in ExitAreaShape)
            if (shape.Contains(playerCoord))
                return true;
        return false;
    }

    private Shape2D[] BuildExitShapes()
    {
        var shapes = new Shape2D[m_Exits.Count];
        for (var i = 0; i < shapes.Length; i++)
        {
            var exit = m_Exits[i];
            var center = new Vector(exit.coord.X, 0f, exit.coord.Y);
            // The second parameter picks the shape: (3, 0) builds one from the centre and the
            // single value 3, (3, 2) one that faces forward with size (3, 0, 2).
            shapes[i] = exit.param.Y <= 0f
                ? new Shape2D(center, exit.param.X)
                : new Shape2D(center, Vector.forward, new Vector(exit.param.X, 0f, exit.param.Y));
        }
        return shapes;
    }

    public override string ToString() => StageView.Format("[Stage#{0}]", m_TemplateId);

    /// <summary>Builds the layout into the stage: blocks, walls, reed beds, the edge mesh and the late pieces.</summary>
    public void Init(Stage L)
    {
        foreach (var box in ForEachBlock())
        {
            // Stage coordinates have cell centres at whole numbers, hence the half-cell shift: a
            // box at (2, 3) of size (4, 2) covers cells 2 to 5 and 3 to 4, and its centre is (3.5,
            // 3.5).
            var c = box.start + box.size / 2f - new Vector2(0.5f, 0.5f);
            // The stage gets obstacles as plain blocks; the other levels pass through unchanged.
            var level = box.blockLevel == BlockLevel.Obstacle ? (int)BlockLevel.Block : (int)box.blockLevel;
            L.AddBlock(new BlockObj(new Vector(c.X, 0f, c.Y), new Vector(box.size.X, 0f, box.size.Y), Vector.forward, level));
        }
        foreach (var wall in ForEachWall())
        {
            // A wall from (2, 1) to (2, 5) gets the centre (1.5, 2.5) and the size (0, 0, 4), so a
            // straight wall has no thickness here.
            var c = (wall.start + wall.end) / 2f - new Vector2(0.5f, 0.5f);
            var d = wall.end - wall.start;
            // A slanted wall whose end lies below its start would get a negative depth.
            var size = d.X != 0f ? new Vector(MathF.Abs(d.X), 0f, MathF.Abs(d.Y)) : new Vector(0f, 0f, MathF.Abs(d.Y));
            L.AddBlock(new BlockObj(new Vector(c.X, 0f, c.Y), size, Vector.forward, (int)wall.blockLevel));
        }
        // LoadReedView, UnloadReedView and DrawMiniReed all go through this list, and clearing it
        // first keeps a repeated Init from working with old beds.
        m_Reedbeds.Clear();
        SceneObject.GetComponentsInChildren(m_Reedbeds);
        if (m_EdgeMat)
            GenEdgeMesh();
        // Init returns before the late pieces are loaded, so callers can't count on them yet.
        StartRoutine(GenDynamicObjects());
    }

    /// <summary>
    /// Lays four overlapping strips around the layout, each reaching 5 units inside the border and
    /// 15 outside. At size (10, 10) the first strip spans x from -15 to 25 and z from 5 to -15.
    /// </summary>
    public void GenEdgeMesh()
    {
        var w = m_Size.X;
        var h = m_Size.Y;
        const float y = 0.05f;
        // Four corners make a strip, the two on its inner edge first. The colours below depend on
        // that order, and the strips all wind the same way so that they face the same side.
        Vector2[] corners =
        [
            new(-15f, 5f), new(w + 15f, 5f), new(w + 15f, -15f), new(-15f, -15f),
            new(w - 5f, -15f), new(w - 5f, h + 15f), new(w + 15f, h + 15f), new(w + 15f, -15f),
            new(w + 15f, h - 5f), new(-15f, h - 5f), new(-15f, h + 15f), new(w + 15f, h + 15f),
            new(5f, h + 15f), new(5f, -15f), new(-15f, -15f), new(-15f, h + 15f),
        ];
        var vertices = new Vector3[16];
        var colors = new Color[16];
        var uvs = new Vector2[16];
        var triangles = new int[24];
        Vector2[] quadUv = [new(1f, 1f), new(1f, 0f), new(0f, 0f), new(0f, 1f)];
        for (var i = 0; i < 16; i++)
        {
            vertices[i] = new Vector3(corners[i].X, y, corners[i].Y);
            // The inner edge is transparent and the outer one opaque, so the border fades in
            // outwards.
            colors[i] = i % 4 < 2 ? new Color(1f, 1f, 1f, 0f) : Color.White;
            uvs[i] = quadUv[i % 4];
        }
        for (var q = 0; q < 4; q++)
        {
            var a = q * 4;
            // Each strip is split into two triangles; strip 1 uses the vertices 4, 5, 6 and 6, 7,
            // 4.
            triangles[q * 6] = a;
            triangles[q * 6 + 1] = a + 1;
            triangles[q * 6 + 2] = a + 2;
            triangles[q * 6 + 3] = a + 2;
            triangles[q * 6 + 4] = a + 3;
            triangles[q * 6 + 5] = a;
        }
        var mesh = new Mesh("MapEdge") { Vertices = vertices, Colors = colors, Uv = uvs, Triangles = triangles };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        var filter = GoTools.NeedComponent<MeshFilter>(SceneObject);
        filter.SharedMesh = mesh;
        var renderer = GoTools.NeedComponent<MeshRenderer>(SceneObject);
        renderer.ShadowCastingMode = ShadowCastingMode.Off;
        renderer.ReceiveShadows = false;
        renderer.SharedMaterial = m_EdgeMat;
    }

    /// <summary>Loads each distinct asset path of the late scene pieces once, one at a time, in path order.</summary>
    public IEnumerator GenDynamicObjects()
    {
        var pieces = ListPool<IDynamicAsset>.Get();
        SceneObject.GetComponentsInChildren(pieces);
        pieces.Sort(static (a, b) => string.CompareOrdinal(a.assetPath, b.assetPath));
        while (pieces.Count > 0)
        {
            var path = pieces[0].assetPath ?? "";
            var loaded = new Tessel.Asset.LoadedBundle();
            if (AssetsMgr.A is { } assets)
                yield return assets.Loader.LoadingAsset(typeof(SceneObject), path, loaded, Tessel.Asset.LoadMethod.Default);
            // A result of another type becomes null, and the pieces are still called with it.
            var asset = loaded.asset as EngineObject;
            for (var i = 0; i < pieces.Count;)
            {
                if (string.Equals(pieces[i].assetPath, path, StringComparison.Ordinal))
                {
                    pieces[i].OnAssetLoaded(asset);
                    // The next piece slides into this index, so i must not advance here.
                    pieces.RemoveAt(i);
                }
                else
                {
                    i++;
                }
            }
        }
        ListPool<IDynamicAsset>.Release(pieces);
    }

    /// <summary>
    /// Beds are matched by group. Several may belong to one reed object, and each adds its polygon,
    /// moved by the offset, under the same object id.
    /// </summary>
    public void LoadReedView(Stage L, ReedObj reedObj, Vector offset)
    {
        var off = new Vector3(offset.x, offset.y, offset.z);
        foreach (var reed in m_Reedbeds)
        {
            if (reed.group != reedObj.group)
                continue;
            reed.LoadView();
            reed.Subscribe(reedObj);
            L.AddReedbed(reedObj.id, reed.ToPolygon(off));
        }
        MiniMap.Instance?.UpdateReedbed(reedObj);
    }

    public void UnloadReedView(ReedObj reedObj) => UnloadReedView(reedObj.L, reedObj);

    /// <summary>
    /// With no stage the beds still unload and the minimap still updates; only the removal from the
    /// stage is skipped.
    /// </summary>
    public void UnloadReedView(Stage? L, ReedObj reedObj)
    {
        foreach (var reed in m_Reedbeds)
        {
            if (reed.group != reedObj.group)
                continue;
            // Unload before unsubscribing: UnloadView reads the subscribed object's coordinate as
            // the centre of the fire, and without the object nothing burns.
            reed.UnloadView();
            reed.Unsubscribe();
        }
        L?.RemoveReedbed(reedObj.id);
        MiniMap.Instance?.UpdateReedbed(reedObj);
    }

    /// <summary>
    /// Calls the drawer for each cell the group's beds cover; a cell under two of them is passed
    /// twice.
    /// </summary>
    public void DrawMiniReed(int group, Action<ReedEdit, int, int> drawer)
    {
        foreach (var reed in m_Reedbeds)
            if (reed.group == group)
                reed.HandlerGrids(this, drawer);
    }

    /// <summary>The layout's modifier boxes: area 1 under its blocks, area 31 along its walls; then the shared layout's.</summary>
    public void GenNavMeshBuildSources(List<NavMeshBuildSource> sources)
    {
        var t = cachedTransform;
        foreach (var box in m_Blocks)
        {
            if (box.blockLevel < BlockLevel.Block)
                continue;
            // There is no half-cell shift here, because the centre is a point in the layout's
            // local space that Modifier turns into a world position. The box at (2, 3) of size (4,
            // 2) gets (4, 4).
            var c = box.start + box.size / 2f;
            sources.Add(Modifier(t, c, 1, new Vector3(box.size.X, 5f, box.size.Y)));
        }
        foreach (var wall in m_Walls)
        {
            var c = (wall.start + wall.end) / 2f;
            var d = wall.start - wall.end;
            // The extra 0.6 gives straight walls a width: from (2, 1) to (2, 5) the size is (0.6,
            // 5, 4.6).
            sources.Add(Modifier(t, c, 31, new Vector3(MathF.Abs(d.X) + 0.6f, 5f, MathF.Abs(d.Y) + 0.6f)));
        }
        // The shared layout places its boxes by its own transform, so no offset is needed. The
        // call goes one level deep, as the shared layout fails this test for itself. Sources are
        // only appended, so clear the list beforehand.
        if (Shared is { } shared && shared != this)
            shared.GenNavMeshBuildSources(sources);
    }

    /// <summary>
    /// The layout's scale moves the centre but does not stretch the box, since the matrix has scale
    /// one and Size is given as it is.
    /// </summary>
    private NavMeshBuildSource Modifier(Transform t, Vector2 center, int area, Vector3 size) => new()
    {
        Shape = NavMeshBuildSourceShape.ModifierBox,
        Area = area,
        Component = this,
        Transform = Matrix4x4.TRS(t.TransformPoint(new Vector3(center.X, 0f, center.Y)), t.Rotation, Vector3.One),
        Size = size,
    };
}

/// <summary>A scene piece that loads its content after the scene.</summary>
public interface IDynamicAsset
{
    /// <summary>
    /// GenDynamicObjects sorts and groups by this path, so it must not change while that routine
    /// runs.
    /// </summary>
    string? assetPath { get; }

    /// <summary>
    /// Called once the load for the path has ended; the asset may be null, and pieces with the same
    /// path receive the same object.
    /// </summary>
    void OnAssetLoaded(EngineObject? asset);
}
