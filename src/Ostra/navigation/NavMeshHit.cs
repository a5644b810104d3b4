namespace OstraEngine;

/// <summary>The answer of a navigation query: a point of the mesh, the area there as a mask bit, and for rays the border's normal.</summary>
public struct NavMeshHit
{
    public Vector3 Position;

    public Vector3 Normal;

    public float Distance;

    /// <summary>The area of the triangle found, as its mask bit.</summary>
    public int Mask;

    public bool Hit;
}

public enum NavMeshPathStatus
{
    PathComplete,
    PathPartial,
    PathInvalid,
}

/// <summary>A path's corners, reused from query to query so that finding a path allocates nothing once it has grown.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> CornerList = new(32);

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>A fresh array of the corners; use <see cref="GetCornersNonAlloc"/> on hot paths.</summary>
    public Vector3[] Corners => [.. CornerList];

    public int CornerCount => CornerList.Count;

    /// <summary>Copies as many corners as fit into <paramref name="results"/> and returns how many it copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        var count = Math.Min(results.Length, CornerList.Count);
        for (var i = 0; i < count; i++)
            results[i] = CornerList[i];
        return count;
    }

    public void ClearCorners()
    {
        CornerList.Clear();
        Status = NavMeshPathStatus.PathInvalid;
    }
}
