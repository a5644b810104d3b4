namespace OstraEngine;

/// <summary>
/// Throws its material onto the opaque geometry in front of it, along its +z, like a slide projector: after a camera's
/// opaque queues, each renderer that it meets is drawn again with the material, which finds where the projector sees
/// each point through the matrix "_Projector" (world to projector coordinates, x and y 0 to 1 across the picture, z 0
/// to 1 from the near to the far plane). Renderers on the <see cref="IgnoreLayers"/> are left alone.
/// </summary>
public sealed class Projector : Behaviour
{
    internal static readonly int ProjectorId = Shader.PropertyToID("_Projector");

    private Material? material;
    private float nearClipPlane = 0.1f;
    private float farClipPlane = 100f;
    private float fieldOfView = 60f;
    private float aspectRatio = 1f;
    private bool orthographic;
    private float orthographicSize = 10f;
    private int ignoreLayers;

    [NonSerialized]
    internal int RegistrySlot = -1;

    public Material? Material { get => material; set => material = value; }

    public float NearClipPlane { get => nearClipPlane; set => nearClipPlane = value; }

    public float FarClipPlane { get => farClipPlane; set => farClipPlane = value; }

    /// <summary>The vertical angle, in degrees, when it is not orthographic.</summary>
    public float FieldOfView { get => fieldOfView; set => fieldOfView = value; }

    /// <summary>Width over height of the picture.</summary>
    public float AspectRatio { get => aspectRatio; set => aspectRatio = value; }

    public bool Orthographic { get => orthographic; set => orthographic = value; }

    /// <summary>Half the height of the picture when orthographic, in world units.</summary>
    public float OrthographicSize { get => orthographicSize; set => orthographicSize = value; }

    /// <summary>The layers, as a bit mask, whose renderers the picture does not fall on.</summary>
    public int IgnoreLayers { get => ignoreLayers; set => ignoreLayers = value; }

    /// <summary>World to the projector's clip space.</summary>
    internal Matrix4x4 ClipMatrix
    {
        get
        {
            var view = Matrix4x4.Scale(new Vector3(1f, 1f, -1f)) * Matrix4x4.InverseTRS(Transform.Position, Transform.Rotation, Vector3.One);
            var projection = orthographic
                ? Matrix4x4.Ortho(-orthographicSize * aspectRatio, orthographicSize * aspectRatio, -orthographicSize, orthographicSize, nearClipPlane, farClipPlane)
                : Matrix4x4.Perspective(fieldOfView, aspectRatio, nearClipPlane, farClipPlane);
            return projection * view;
        }
    }

    protected override void OnEnable() => RenderRegistry.Add(this);

    protected override void OnDisable() => RenderRegistry.Remove(this);

    /// <summary>Draws every enabled projector over the opaque items of <paramref name="list"/>, which one camera drew.</summary>
    internal static void DrawAll(DrawList list, IGraphicsDevice graphics)
    {
        var projectors = RenderRegistry.Projectors;
        for (var p = 0; p < projectors.Count; p++)
        {
            var projector = projectors[p];
            if (projector.material is not { } material || !material)
                continue;
            var clip = projector.ClipMatrix;
            var toPicture = Matrix4x4.Translate(new Vector3(0.5f, 0.5f, 0.5f)) * Matrix4x4.Scale(new Vector3(0.5f, 0.5f, 0.5f)) * clip;
            material.SetMatrix(ProjectorId, toPicture);
            for (var i = 0; i < list.Count; i++)
            {
                ref readonly var item = ref list[i];
                if (item.Transparent || (projector.ignoreLayers & (1 << item.Renderer.SceneObject.Layer)) != 0
                    || !DrawList.Meets(clip, item.Renderer.Bounds))
                    continue;
                graphics.Draw(new DrawCall(item.Mesh, item.SubMesh, material, null, item.Model, list.BonesOf(item)));
            }
        }
    }
}
