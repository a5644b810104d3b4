/// <summary>Base of plain objects that exist once, made on first use.</summary>
public abstract class Singleton<T>
    where T : class, new()
{
    private static T? m_Inst;

    public static T Instance
    {
        get
        {
            if (m_Inst == null)
            {
                m_Inst = new T();
                StaticState.Register(typeof(Singleton<T>), Release);
            }
            return m_Inst;
        }
    }

    /// <summary>Forgets the instance; the next <see cref="Instance"/> makes a fresh one. Nothing is disposed.</summary>
    public static void Release() => m_Inst = null;
}
