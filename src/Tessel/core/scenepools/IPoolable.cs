/// <summary>Where an object stands with one pool manager.</summary>
public enum PoolStatus
{
    /// <summary>Not made by that manager.</summary>
    None = 0,

    /// <summary>Made by one of its pools and in use.</summary>
    Pooled = 1,

    /// <summary>Waiting in its pool's queue.</summary>
    Recycled = 2,
}

/// <summary>
/// A component told when its pooled object is handed out again and when it is returned. An object with one is
/// recycled in place: it stays active and where it is, and is only hidden from the hierarchy.
/// </summary>
public interface IPoolable
{
    void OnRestart();

    void OnRecycle();
}
