namespace Tessel;

/// <summary>
/// Base of plain classes that pool themselves through one shared pool per type, told of every hand-out and return.
/// </summary>
public abstract class Poolable<T>
    where T : Poolable<T>, new()
{
    private static readonly Pool<T> _Pool = new(element => element.OnGet(), element => element.OnRelease(), 0);

    /// <summary>An idle or new element, after its <see cref="OnGet"/> has run.</summary>
    public static T Get() => _Pool.Get();

    /// <summary>Runs the element's <see cref="OnRelease"/> and keeps it.</summary>
    public static void Release(T element) => _Pool.Release(element);

    protected virtual void OnGet()
    {
    }

    protected virtual void OnRelease()
    {
    }
}
