namespace OstraEngine;

/// <summary>
/// Draws many still meshes as few: the enabled mesh renderers under a root that share one material become one mesh
/// per material, in the root's space. The renderers stay what they were, to be hidden, shown or destroyed one by one;
/// a frame draws each combined mesh once, with the triangles of those of its parts that would draw themselves. The parts
/// and the root must not move afterwards. A combined mesh is still scenery made while a level loads, so it goes up to the
/// device as it is made, not when a camera or the shadow pass first reaches it.
/// </summary>
public static class StaticBatching
{
    /// <summary>
    /// Combines the renderers under <paramref name="root"/> (itself included) and returns the combined meshes, which the
    /// caller destroys when it no longer needs them.
    /// </summary>
    public static IReadOnlyList<Mesh> Combine(SceneObject root)
    {
        var groups = new Dictionary<Material, List<CombineInstance>>();
        var parts = new Dictionary<Material, List<MeshRenderer>>();
        var toRoot = root.Transform.WorldToLocalMatrix;
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.Enabled || renderer.Batch is not null || renderer.SceneObject.GetComponent<MeshFilter>() is not { SharedMesh: { } mesh })
                continue;
            var materials = renderer.SharedMaterials;
            // A renderer with one material over several sub-meshes, or several materials, stays as it is.
            if (materials.Length != 1 || materials[0] is not { } material || mesh.SubMeshCount != 1)
                continue;
            if (!groups.TryGetValue(material, out var instances))
            {
                groups[material] = instances = [];
                parts[material] = [];
            }
            instances.Add(new CombineInstance(mesh, 0, toRoot * renderer.Transform.LocalToWorldMatrix));
            parts[material].Add(renderer);
        }
        var made = new List<Mesh>();
        foreach (var (material, instances) in groups)
        {
            if (instances.Count < 2)
                continue;
            var combined = new Mesh($"Combined Mesh ({root.Name}: {material.Name})");
            combined.CombineMeshes(instances);
            combined.RecalculateBounds();
            var counts = new int[instances.Count];
            for (var i = 0; i < counts.Length; i++)
                counts[i] = instances[i].Mesh.GetIndexCount(0);
            var batch = new StaticBatch(root.Transform, combined, [.. parts[material]], counts);
            foreach (var part in parts[material])
                part.Batch = batch;
            RenderSystem.Prepare(parts[material][0], combined, batch.Model, EngineDevices.Current.Graphics);
            made.Add(combined);
        }
        return made;
    }
}

/// <summary>
/// The parts of one combined mesh. Before a pass draws it, the triangles of the parts that are hidden, disabled or gone
/// are left out; the mesh is rewritten only when that set changes.
/// </summary>
internal sealed class StaticBatch
{
    private readonly Transform root;
    private readonly Renderer[] parts;
    private readonly int[] all;
    private readonly int[] starts;
    private readonly int[] counts;
    private readonly bool[] drawn;
    private int pass = -1;

    public StaticBatch(Transform root, Mesh mesh, Renderer[] parts, int[] counts)
    {
        this.root = root;
        this.parts = parts;
        this.counts = counts;
        Mesh = mesh;
        all = mesh.GetTriangles(0);
        starts = new int[counts.Length];
        for (var i = 1; i < counts.Length; i++)
            starts[i] = starts[i - 1] + counts[i - 1];
        drawn = new bool[parts.Length];
        Array.Fill(drawn, true);
    }

    public Mesh Mesh { get; }

    public Matrix4x4 Model => root.LocalToWorldMatrix;

    public Bounds Bounds => Renderer.WorldBounds(Mesh.Bounds, Model);

    /// <summary>True for the first part met in the pass numbered <paramref name="number"/>, which then draws the mesh.</summary>
    public bool TakeFor(int number)
    {
        if (pass == number || Mesh.IsDestroyed || !root)
            return false;
        pass = number;
        Refresh();
        return true;
    }

    private void Refresh()
    {
        var changed = false;
        var indices = 0;
        for (var i = 0; i < parts.Length; i++)
        {
            var on = parts[i] is { IsActiveAndEnabled: true } part && part;
            changed |= on != drawn[i];
            drawn[i] = on;
            if (on)
                indices += counts[i];
        }
        if (!changed)
            return;
        var triangles = new int[indices];
        var at = 0;
        for (var i = 0; i < parts.Length; i++)
        {
            if (!drawn[i])
                continue;
            Array.Copy(all, starts[i], triangles, at, counts[i]);
            at += counts[i];
        }
        Mesh.SetTriangles(triangles, 0);
    }
}
