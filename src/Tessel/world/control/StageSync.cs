using OstraEngine;
using Tessel.NetEngine;

namespace World.Control;

/// <summary>
/// The battle message endpoint on the controller's scene object: turns the local player's actions into battle
/// messages on the battle connection, reads every incoming battle message into its record, which applies itself,
/// and keeps the battle clock.
/// </summary>
public partial class StageSync : MonoBehavior
{
    public const string HANDLER = "BATTLE";

    public static float m_Time;
    public static long m_Timestamp;
    public static long delay;
    public static long m_LocalTimestamp;

    static StageSync() => StaticState.Register(typeof(StageSync), static () => (m_Time, m_Timestamp, delay, m_LocalTimestamp) = (0f, 0, 0, 0));

    public bool m_Debug;
    public float m_CounterDura = 1f;
    public int m_SendCount;
    public int m_RecvCount;

    /// <summary>The current battle time in ms: the last server time plus the real time since it was given.</summary>
    public static long timestamp
    {
        get => m_LocalTimestamp;
        set
        {
            m_Timestamp = value;
            m_Time = Time.RealtimeSinceStartup;
            delay = 0;
            UpdateTimestamp();
        }
    }

    public static void UpdateTimestamp() =>
        m_LocalTimestamp = m_Timestamp + (long)System.Math.Floor((Time.RealtimeSinceStartup - m_Time) * 1000.0);

    public bool debug
    {
        get => m_Debug;
        set => m_Debug = value;
    }

    protected override void Update() => UpdateTimestamp();
}
