using System.Globalization;
using OstraEngine;

namespace Tessel;

/// <summary>A pool of engine objects, each new one cloned from a template.</summary>
public class ObjPool<T> : PoolBase<T>
    where T : EngineObject
{
    protected readonly T m_Obj;

    public ObjPool(T template, Action<T>? actionOnGet = null, Action<T>? actionOnRelease = null, int limit = 0)
        : base(actionOnGet, actionOnRelease, limit)
    {
        m_Obj = template;
    }

    protected override T New() => EngineObject.Instantiate(m_Obj);

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "<{0}>: {1}/{2}", m_Obj, countActive, countAll);
}
