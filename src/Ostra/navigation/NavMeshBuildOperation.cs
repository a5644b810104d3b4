namespace OstraEngine;

/// <summary>A build running off the main thread. It is done when its mesh is in place, or when a newer build cancelled it.</summary>
public sealed class NavMeshBuildOperation : WaitCondition
{
    internal NavMeshBuildOperation(NavMeshData data) => Data = data;

    internal NavMeshData Data { get; }

    internal Task<NavMeshData.Result>? Work;

    internal readonly CancellationTokenSource Cancellation = new();

    private bool done;

    /// <summary>True once the new mesh answers queries, or once the build was cancelled.</summary>
    public bool IsDone
    {
        get
        {
            if (!done)
                Data.Poll();
            return done;
        }
    }

    public bool Cancelled { get; private set; }

    public override bool KeepWaiting => !IsDone;

    internal void Finish(bool cancelled)
    {
        Cancelled |= cancelled;
        done = true;
    }
}
