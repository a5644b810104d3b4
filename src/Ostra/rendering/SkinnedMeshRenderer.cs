using System.Runtime.InteropServices;
using NumericMatrix = System.Numerics.Matrix4x4;

namespace OstraEngine;

/// <summary>
/// Draws a mesh bent by bones on the device. Bone i moves the vertices weighted to it by its world matrix times the
/// mesh's bind pose i, so the skinned positions are already in world space. Bones may repeat; a missing bone holds its
/// vertices at the bind pose.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    /// <summary>The most bones one draw can take.</summary>
    public const int MaxBones = 64;

    private Mesh? sharedMesh;
    private Transform?[] bones = [];
    private Transform? rootBone;

    // Which bone slots share a matrix, for the bones, mesh and mesh version they were found for.
    [NonSerialized]
    private int[] firstOfEachBone = [];
    [NonSerialized]
    private Transform?[]? firstsBones;
    [NonSerialized]
    private Mesh? firstsMesh;
    [NonSerialized]
    private int firstsVersion;

    public Mesh? SharedMesh { get => sharedMesh; set => sharedMesh = value; }

    public Transform?[] Bones
    {
        get => (Transform?[])bones.Clone();
        set => bones = (Transform?[])value.Clone();
    }

    /// <summary>The bone whose place the bounds follow; the renderer's own transform when unset.</summary>
    public Transform? RootBone { get => rootBone; set => rootBone = value; }

    internal override Mesh? DrawnMesh => sharedMesh ? sharedMesh : null;

    internal override Matrix4x4 ModelMatrix => HasSkin ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;

    // Skinned meshes are modelled around their object; the bounds follow the root bone, so they stay near the body.
    internal override Matrix4x4 BoundsMatrix => rootBone ? rootBone!.LocalToWorldMatrix : Transform.LocalToWorldMatrix;

    internal override int BoneCount => HasSkin ? Math.Min(sharedMesh!.BindPoseSpan.Length, MaxBones) : 0;

    private bool HasSkin => sharedMesh && sharedMesh!.IsSkinned;

    internal override void WriteBones(Span<Matrix4x4> into)
    {
        // The engine's matrices hold their sixteen floats column by column and System.Numerics' row by row, so each
        // reads as the other's transpose: world * bind here is bind' * world' there, which it multiplies with SIMD.
        var poses = MemoryMarshal.Cast<Matrix4x4, NumericMatrix>(sharedMesh!.BindPoseSpan);
        var palette = MemoryMarshal.Cast<Matrix4x4, NumericMatrix>(into);
        var bones = this.bones;
        var firsts = FirstOfEachBone(into.Length);
        var fallback = Transform.LocalToWorldMatrix;
        for (var i = 0; i < palette.Length; i++)
        {
            if (firsts[i] < i)
            {
                into[i] = into[firsts[i]];
                continue;
            }
            var bone = i < bones.Length ? bones[i] : null;
            into[i] = bone is not null && !bone.IsDestroyed ? bone.LocalToWorldMatrix : fallback;
            palette[i] = poses[i] * palette[i];
        }
    }

    /// <summary>
    /// For each bone slot, the first slot with the same bone and the same bind pose, whose matrix it shares: a mesh
    /// put together from parts lists the skeleton's bones once for each part. Worked out again when the bones or the
    /// mesh change.
    /// </summary>
    private int[] FirstOfEachBone(int count)
    {
        var mesh = sharedMesh!;
        if (firstOfEachBone.Length == count && ReferenceEquals(firstsBones, bones) && ReferenceEquals(firstsMesh, mesh) && firstsVersion == mesh.Version)
            return firstOfEachBone;
        var poses = mesh.BindPoseSpan;
        // Kept for the same count, so that a pooled body given new bones allocates nothing.
        var firsts = firstOfEachBone.Length == count ? firstOfEachBone : new int[count];
        for (var i = 0; i < firsts.Length; i++)
        {
            var bone = i < bones.Length ? bones[i] : null;
            firsts[i] = i;
            for (var j = 0; j < i; j++)
            {
                if (firsts[j] == j && ReferenceEquals(j < bones.Length ? bones[j] : null, bone) && poses[j].Equals(poses[i]))
                {
                    firsts[i] = j;
                    break;
                }
            }
        }
        (firstsBones, firstsMesh, firstsVersion) = (bones, mesh, mesh.Version);
        return firstOfEachBone = firsts;
    }

    /// <summary>
    /// Writes the mesh as the bones bend it now into <paramref name="target"/>, in the renderer's local space, for
    /// drawing without bones or for physics. Triangles, colours and texture coordinates are copied; no bones stay.
    /// </summary>
    public void BakeMesh(Mesh target)
    {
        if (!sharedMesh)
        {
            target.Clear();
            return;
        }
        var mesh = sharedMesh!;
        var toLocal = Transform.WorldToLocalMatrix;
        var palette = new Matrix4x4[BoneCount];
        WriteBones(palette);
        var positions = mesh.VertexSpan;
        var normals = mesh.NormalSpan;
        var weights = mesh.BoneWeightSpan;
        var bakedPositions = new Vector3[positions.Length];
        var bakedNormals = new Vector3[normals.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            var skin = palette.Length > 0 && weights.Length > 0 ? toLocal * Blend(palette, weights[i]) : Matrix4x4.Identity;
            bakedPositions[i] = skin.MultiplyPoint3x4(positions[i]);
            if (i < bakedNormals.Length)
                bakedNormals[i] = skin.MultiplyVector(normals[i]).Normalized;
        }
        var triangles = new int[mesh.SubMeshCount][];
        for (var s = 0; s < triangles.Length; s++)
            triangles[s] = mesh.SubMeshSpan(s).ToArray();
        target.SetAll(bakedPositions, bakedNormals, mesh.TangentSpan.ToArray(), mesh.ColorSpan.ToArray(), mesh.UvSpan.ToArray(),
            mesh.Uv2Span.ToArray(), [], [], triangles);
        target.RecalculateBounds();
    }

    private static Matrix4x4 Blend(Matrix4x4[] palette, BoneWeight w)
    {
        var sum = Matrix4x4.Zero;
        Accumulate(ref sum, palette, w.BoneIndex0, w.Weight0);
        Accumulate(ref sum, palette, w.BoneIndex1, w.Weight1);
        Accumulate(ref sum, palette, w.BoneIndex2, w.Weight2);
        Accumulate(ref sum, palette, w.BoneIndex3, w.Weight3);
        return sum;
    }

    private static void Accumulate(ref Matrix4x4 sum, Matrix4x4[] palette, int index, float weight)
    {
        if (weight == 0f || (uint)index >= (uint)palette.Length)
            return;
        for (var i = 0; i < 16; i++)
            sum[i] += palette[index][i] * weight;
    }
}
