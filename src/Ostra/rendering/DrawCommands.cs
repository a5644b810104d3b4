namespace OstraEngine;

/// <summary>What every draw of one camera shares: where it looks from, the main light, the ambient light and the fog.</summary>
public readonly record struct RenderView(
    Matrix4x4 View,
    Matrix4x4 Projection,
    Vector3 CameraPosition,
    Vector3 LightDirection,
    Color LightColor,
    Color Ambient,
    Color FogColor,
    float FogStart,
    float FogEnd)
{
    /// <summary>A view that passes positions through: model space is clip space, for copies between textures.</summary>
    public static RenderView Passthrough => new(Matrix4x4.Identity, Matrix4x4.Identity, Vector3.Zero, Vector3.Up, Color.Black, Color.White, Color.Clear, 0f, 0f);
}

/// <summary>
/// One draw for the device: a sub-mesh with a material, the renderer's property block, the model matrix and, for a
/// skinned mesh, its bone matrices. A material whose shader is missing or failed draws with the fallback.
/// </summary>
public readonly ref struct DrawCall
{
    public DrawCall(Mesh mesh, int subMesh, Material material, MaterialPropertyBlock? block, Matrix4x4 model, ReadOnlySpan<Matrix4x4> bones)
    {
        Mesh = mesh;
        SubMesh = subMesh;
        Material = material;
        Block = block;
        Model = model;
        Bones = bones;
    }

    public Mesh Mesh { get; }

    public int SubMesh { get; }

    public Material Material { get; }

    public MaterialPropertyBlock? Block { get; }

    public Matrix4x4 Model { get; }

    public ReadOnlySpan<Matrix4x4> Bones { get; }
}
