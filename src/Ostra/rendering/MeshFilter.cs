namespace OstraEngine;

/// <summary>Holds the mesh that the <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? sharedMesh;

    [NonSerialized]
    private MeshFilter? ownCopyFor;

    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            sharedMesh = value;
            ownCopyFor = null;
        }
    }

    /// <summary>The filter's own copy of the shared mesh, made the first time this is read, for changing one object alone.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (sharedMesh && !ReferenceEquals(ownCopyFor, this))
            {
                var copy = Instantiate(sharedMesh!);
                copy.Name = sharedMesh!.Name + " (Instance)";
                sharedMesh = copy;
                ownCopyFor = this;
            }
            return sharedMesh;
        }
        set
        {
            sharedMesh = value;
            ownCopyFor = this;
        }
    }
}
