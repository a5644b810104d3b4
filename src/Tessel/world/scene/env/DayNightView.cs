/*
 * Turns a position in the day cycle, from 0 to 1, into light, scene colour and vision, all through
 * ShowLight. While the component is enabled, Update works out the position from elapsed real time;
 * SetFixTime, LerpFixTime and setProgress can show a chosen position instead. Init runs on the
 * first SetFixTime or LerpFixTime and places the clock within the cycle. A negative m_Vision marks
 * the time before that.
 */
using OstraEngine;
using World.Control;

namespace World.View;

/// <summary>
/// The day and night of the battle, driven by the scripts' wall clock so that every client shows the same hour:
/// it turns and colours the main light, sets the scene colour "CenterColor", gives the vision radius and tells
/// the scripts when day turns to night and back.
/// </summary>
public class DayNightView : MonoSingleton<DayNightView>
{
    public enum EDayNight
    {
        None = 0,
        Day = 1,
        Night = 2,
    }

    public const float DEFAULT_TIME = 3600f;
    /// <summary>
    /// Seconds of day and night. Init reads them when it runs, so a battle must set its own lengths
    /// before the first SetFixTime or LerpFixTime.
    /// </summary>
    public static float DayTIME = DEFAULT_TIME;
    public static float NightTIME = DEFAULT_TIME;

    static DayNightView() => StaticState.Register(typeof(DayNightView), ResetTimes);

    /// <summary>The lengths of day and night before a battle gives its own.</summary>
    public static void ResetTimes() => DayTIME = NightTIME = DEFAULT_TIME;
    private static readonly int CenterColor = Shader.PropertyToID("CenterColor");

    private float m_SetProgress = 0.5f;
    public float curProgress;
    private float m_Vision = -1f;
    public float overrideVision;
    /// <summary>
    /// Seconds in one cycle. With 0, Init derives it from the day and night lengths and bends the
    /// curve to match; any other value keeps a straight curve.
    /// </summary>
    private int m_Cycle = 10800;
    private Gradient m_LightColor = new();
    private AnimationCurve m_LightIntensity = AnimationCurve.Constant(0f, 1f, 1f);
    private AnimationCurve m_ShadowStrength = AnimationCurve.Constant(0f, 1f, 1f);
    private AnimationCurve m_LightAngle = AnimationCurve.Constant(0f, 1f, 50f);
    private int m_Accuracy = 1;
    private float m_Morning = 0f;
    private float m_Dusk = 0.5f;
    private Light? m_MainLight;
    private DateTime m_Start;
    private float m_Seconds;
    private float m_DayS;
    private float m_DayE = 0.5f;
    private float m_Time;
    private Vector3 m_LightEuler;
    private AnimationCurve m_DayNight = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    private Gradient m_PointColor = new();
    private EDayNight m_emDayNight = EDayNight.None;

    public event Action<float>? onValueChanged;

    /// <summary>
    /// The override counts only where it is larger than the vision of the current hour.
    /// </summary>
    public float vision => MathF.Max(overrideVision, m_Vision);

    public EDayNight dayNight => m_emDayNight;

    public bool initialised => m_Vision >= 0f;

    public int cycle { get => m_Cycle; set => m_Cycle = value; }

    public float dayStart => m_DayS;

    public float dayEnd => m_DayE;

    public float setProgress
    {
        get => m_SetProgress;
        set
        {
            if (m_SetProgress == value)
                return;
            m_SetProgress = value;
            // A running clock would overwrite the value on its next update, so it is shown only
            // while the clock is stopped.
            if (!Enabled)
                ShowLight(value);
        }
    }

    protected override void Awaking()
    {
        if (SceneObject.FindWithTag("MainLight") is { } lightObj && lightObj.GetComponent<Light>() is { } light)
            m_MainLight = light;
        if (m_MainLight)
            m_LightEuler = m_MainLight!.Transform.EulerAngles;
        m_Vision = -1f;
        Enabled = false;
    }

    /// <summary>
    /// A time above 0 stops the clock and shows that moment. Zero or less lets it run, provided
    /// StageCtrl.DayNight allows it.
    /// </summary>
    public void SetFixTime(float fixTime)
    {
        if (m_Vision < 0f)
            Init();
        Enabled = StageCtrl.DayNight;
        if (fixTime <= 0f)
            return;
        Enabled = false;
        ShowLight(fixTime);
    }

    public void LerpFixTime(float fixTime, float duration)
    {
        if (m_Vision < 0f)
            Init();
        // Time only moves forward: from 0.9 to 0.2 the tween runs to 1.2, and a value such as 1.1
        // is shown as 0.1. A target equal to the current position makes a full round.
        var to = curProgress < fixTime ? fixTime : fixTime + 1f;
        Tweens.To(() => curProgress, v => ShowLight(v > 1f ? v - 1f : v), to, duration).Target = this;
    }

    private void Init()
    {
        m_Vision = 0f;
        // Without a day or without a night there is no cycle to run, so one fixed light is shown
        // and the clock stays off.
        if (DayTIME == 0f || NightTIME == 0f)
        {
            m_DayNight = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            Enabled = false;
            ShowLight(DayTIME == 0f ? 0.5f : 0.08f);
            return;
        }
        Enabled = true;
        if (m_Cycle != 0)
        {
            m_DayNight = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        }
        else
        {
            m_Cycle = (int)(DayTIME + NightTIME);
            // Centres the day between morning and dusk. A day of 1800 and a night of 5400 seconds
            // give a cycle of 7200 and a half of 0.125, so with morning 0 and dusk 0.5 the day
            // runs from 0.125 to 0.375.
            var mid = (m_Morning + m_Dusk) / 2f;
            var half = DayTIME * 0.5f / m_Cycle;
            m_DayS = mid - half;
            m_DayE = mid + half;
            m_DayNight = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(m_DayS, m_Morning), new Keyframe(m_DayE, m_Dusk),
                new Keyframe(1f, 1f));
        }
        var s = StageEnv.Date2Secs();
        m_Start = new DateTime(1970, 1, 1, 8, 0, 0, DateTimeKind.Unspecified).AddSeconds(s);
        // The time of day wraps into the cycle: 10:30 is 37800 seconds, which in a cycle of 10800
        // leaves 5400, the halfway point. The minimum of 1 keeps the remainder from dividing by 0.
        m_Seconds = (m_Start.Hour * 3600 + m_Start.Minute * 60 + m_Start.Second) % System.Math.Max(1, m_Cycle);
        m_Time = Time.RealtimeSinceStartup;
    }

    protected override void Update()
    {
        var now = Time.RealtimeSinceStartup;
        var e = now - m_Time;
        // Past the end both the start time and the offset are reset, so the next cycle counts up
        // from 0.
        if (m_Seconds + e > m_Cycle)
        {
            m_Time = now;
            m_Seconds = 0f;
            ShowLight(0f);
            return;
        }
        ShowLight((m_Seconds + e) / m_Cycle);
    }

    /// <summary>
    /// Here x is the position in the cycle and p its value on the day curve, which drives light and
    /// colour. Without a main light the curve is skipped, p equals x and onValueChanged is not
    /// raised.
    /// </summary>
    public void ShowLight(float x)
    {
        curProgress = x;
        var p = x;
        if (m_MainLight)
        {
            p = m_DayNight.Evaluate(x);
            var light = m_MainLight!;
            light.Color = m_LightColor.Evaluate(p);
            light.Intensity = Math.Round(m_LightIntensity.Evaluate(p), 10);
            light.ShadowStrength = Math.Round(m_ShadowStrength.Evaluate(p), 10);
            var pitch = Math.Round(m_LightAngle.Evaluate(p), m_Accuracy);
            // One cycle turns the light once around the vertical axis, so p of 0.25 gives 90
            // degrees.
            var yaw = Math.Round(p * 360f, m_Accuracy);
            light.Transform.Rotation = Quaternion.AngleAxis(yaw, Vector3.Up) * Quaternion.Euler(pitch, m_LightEuler.Y, m_LightEuler.Z);
            onValueChanged?.Invoke(p);
        }
        Shader.Globals.Set(CenterColor, new ShaderValue((Vector4)m_PointColor.Evaluate(p)));
        var state = p >= m_DayS && p <= m_DayE ? EDayNight.Day : EDayNight.Night;
        // Vision and script event follow only a change of state. The first call after Init passes,
        // because None equals neither day nor night.
        if (m_Vision >= 0f && state == m_emDayNight)
            return;
        // Stored before the event goes out, so a script handler that reads dayNight sees the new
        // state.
        m_emDayNight = state;
        if (StageCtrl.currEnv is { } env)
            m_Vision = state == EDayNight.Night ? env.nightVision : env.dayVision;
        StageCtrl.SendLuaEvent("DayNightAlternate", (double)(int)state);
    }
}
