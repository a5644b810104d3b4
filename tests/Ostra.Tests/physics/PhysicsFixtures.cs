namespace OstraEngine.Tests;

/// <summary>Builds colliders and bodies in the running engine.</summary>
public abstract class PhysicsTest : EngineTest
{
    protected static T Place<T>(string name, Vector3 position, Action<T>? setUp = null, int layer = 0) where T : Collider
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var collider = obj.AddComponent<T>();
        setUp?.Invoke(collider);
        return collider;
    }

    /// <summary>A 40 m wide slab whose top face is at height 0.</summary>
    protected static BoxCollider Ground() => Place<BoxCollider>("Ground", new Vector3(0f, -0.5f, 0f), b => b.Size = new Vector3(40f, 1f, 40f), layer: 8);

    protected static Rigidbody Body(SceneObject obj, float mass = 1f)
    {
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    /// <summary>Two triangles making a square of side 2 in the xz plane around the origin, facing up.</summary>
    protected static Mesh Floor()
    {
        var mesh = new Mesh("Floor")
        {
            Vertices = [new(-1f, 0f, -1f), new(-1f, 0f, 1f), new(1f, 0f, 1f), new(1f, 0f, -1f)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
