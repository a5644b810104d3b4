namespace Tessel;

/// <summary>A pool of plain objects made with their parameterless constructor.</summary>
public class Pool<T> : PoolBase<T>
    where T : class, new()
{
    public Pool(Action<T>? actionOnGet = null, Action<T>? actionOnRelease = null, int limit = 0)
        : base(actionOnGet, actionOnRelease, limit)
    {
    }

    protected override T New() => new();
}
