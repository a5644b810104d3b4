namespace OstraEngine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object.</summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized]
    private MeshFilter? filter;

    internal override Mesh? DrawnMesh
    {
        get
        {
            if (!filter || !ReferenceEquals(filter!.SceneObject, SceneObject))
                filter = GetComponent<MeshFilter>();
            return filter ? filter!.SharedMesh : null;
        }
    }
}
