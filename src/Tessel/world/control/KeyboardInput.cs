namespace World.Control;

/// <summary>
/// Lets a player with a keyboard play a battle: W, A, S and D move the local player, and letter keys press the
/// buttons of the exploration window as if they were touched.
/// </summary>
public partial class KeyboardInput : MonoSingleton<KeyboardInput>
{
    public Vector m_Direction;
    public readonly Vector[] m_Vectors = new Vector[4];
    public bool m_MoveDirty;
    public float m_ResumeTime;

    /// <summary>Forgets the direction; the key slots stay, so the next key change recomputes from those still set.</summary>
    public void CancelMoving()
    {
        m_Direction = Vector.zero;
        m_MoveDirty = false;
    }
}
