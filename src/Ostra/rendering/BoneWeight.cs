namespace OstraEngine;

/// <summary>Up to four bones that move one vertex, by index into the renderer's bones, with weights that sum to 1.</summary>
public struct BoneWeight : IEquatable<BoneWeight>
{
    public int BoneIndex0;
    public int BoneIndex1;
    public int BoneIndex2;
    public int BoneIndex3;
    public float Weight0;
    public float Weight1;
    public float Weight2;
    public float Weight3;

    /// <summary>A vertex that follows one bone alone.</summary>
    public static BoneWeight Single(int boneIndex) => new() { BoneIndex0 = boneIndex, Weight0 = 1f };

    public readonly bool Equals(BoneWeight other) =>
        BoneIndex0 == other.BoneIndex0 && BoneIndex1 == other.BoneIndex1 && BoneIndex2 == other.BoneIndex2 && BoneIndex3 == other.BoneIndex3
        && Weight0.Equals(other.Weight0) && Weight1.Equals(other.Weight1) && Weight2.Equals(other.Weight2) && Weight3.Equals(other.Weight3);

    public override readonly bool Equals(object? obj) => obj is BoneWeight other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(BoneIndex0, BoneIndex1, BoneIndex2, BoneIndex3, Weight0, Weight1, Weight2, Weight3);

    public static bool operator ==(BoneWeight a, BoneWeight b) => a.Equals(b);

    public static bool operator !=(BoneWeight a, BoneWeight b) => !a.Equals(b);
}
