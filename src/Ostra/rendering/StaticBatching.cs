namespace OstraEngine;

/// <summary>
/// Draws many still meshes as few: the enabled mesh renderers under a root that share one material become one mesh
/// per material, held by a new child of the root, and stop drawing themselves. The parts must not move afterwards.
/// </summary>
public static class StaticBatching
{
    /// <summary>Combines the renderers under <paramref name="root"/> (itself included) and returns the new renderers.</summary>
    public static IReadOnlyList<MeshRenderer> Combine(SceneObject root)
    {
        var groups = new Dictionary<Material, List<CombineInstance>>();
        var parts = new Dictionary<Material, List<MeshRenderer>>();
        var toRoot = root.Transform.WorldToLocalMatrix;
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.Enabled || renderer.SceneObject.GetComponent<MeshFilter>() is not { SharedMesh: { } mesh })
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
        var made = new List<MeshRenderer>();
        foreach (var (material, instances) in groups)
        {
            if (instances.Count < 2)
                continue;
            var combined = new Mesh($"Combined Mesh ({root.Name}: {material.Name})");
            combined.CombineMeshes(instances);
            combined.RecalculateBounds();
            var holder = new SceneObject(combined.Name);
            holder.Transform.SetParent(root.Transform, worldPositionStays: false);
            holder.Layer = root.Layer;
            holder.AddComponent<MeshFilter>().SharedMesh = combined;
            var renderer = holder.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = material;
            made.Add(renderer);
            foreach (var part in parts[material])
                part.Enabled = false;
        }
        return made;
    }
}
