using System.Collections;
using OstraEngine;
using World.Control;

namespace World.View;

/// <summary>One weather of the battle: its schedule weight, its vision by day and by night, its effect and fog.</summary>
public class StageEnv : IDataFromLua
{
    public int weight;
    public float dayVision;
    public float nightVision;
    public string? fx;
    public string? fog;

    public void InitFromLua(IntPtr L, int index)
    {
        index = DataUtil.Abs(L, index);
        weight = (int)TableAPI.GetNumber(L, index, "weight", 0f);
        LuaExt.GetField(L, index, "Env");
        if (LuaExt.IsTable(L, -1))
            ReadEnv(L, -1);
        LuaExt.Pop(L, 1);
    }

    /// <summary>Reads the visibility values and names of an environment table.</summary>
    public void ReadEnv(IntPtr L, int index)
    {
        index = DataUtil.Abs(L, index);
        dayVision = TableAPI.GetNumber(L, index, "dayVision", 0f);
        nightVision = TableAPI.GetNumber(L, index, "nightVision", 0f);
        fx = TableAPI.GetString(L, index, "fx", null);
        fog = TableAPI.GetString(L, index, "fog", null);
        if (string.IsNullOrEmpty(fx))
            fx = null;
    }

    public override string ToString() => StageView.Format("[{0}:{1}]", fx, weight);

    /// <summary>The scripts' wall clock in seconds, which every client shares; 0 without it.</summary>
    public static long Date2Secs()
    {
        var L = StageCtrl.Instance is not null && StageCtrl.LT is { } table ? table.GetState() : DataUtil.lua;
        if (L == IntPtr.Zero)
            return 0;
        var top = LuaExt.GetTop(L);
        LuaIndexPush.GetGlobal(L, "os", "date2secs");
        long secs = 0;
        if (LuaExt.IsFunction(L, -1))
        {
            var handler = CallAPI.BeginPCall(L);
            if (CallAPI.ExecPCall(L, 0, 1, handler))
                secs = LuaExt.ToLong(L, -1);
        }
        LuaExt.SetTop(L, top);
        return secs;
    }
}

/// <summary>
/// The clock-driven weather schedule: every period one weighted pick from a generator seeded with 0, replayed from
/// midnight, so that every client shows the same weather at the same time.
/// </summary>
public class StageEnvMgr : IDataFromLua
{
    private RandomGenerator? m_EnvRan;
    private int m_EnvDuration;
    public readonly List<StageEnv> EnvWeights = new();
    private Routine? m_Schedule;

    public StageEnv? currEnv { get; set; }

    public int envDuration { get => m_EnvDuration; set => m_EnvDuration = value; }

    public void Clear() => EnvWeights.Clear();

    public void InitFromLua(IntPtr L, int index) => InitFromLua(L, index, StageEnv.Date2Secs());

    public void InitFromLua(IntPtr L, int index, long now)
    {
        index = DataUtil.Abs(L, index);
        EnvWeights.Clear();
        m_EnvDuration = (int)TableAPI.GetNumber(L, index, "envDura", 0f);
        LuaExt.GetField(L, index, "EnvWeights");
        if (LuaExt.IsTable(L, -1))
        {
            var table = LuaExt.GetTop(L);
            LuaExt.PushNil(L);
            while (LuaExt.Next(L, table))
            {
                var env = new StageEnv();
                if (LuaExt.IsTable(L, -1))
                    env.InitFromLua(L, -1);
                EnvWeights.Add(env);
                LuaExt.Pop(L, 1);
            }
        }
        LuaExt.Pop(L, 1);
        Start(now);
    }

    /// <summary>Replays the day up to the clock and schedules the next change; nothing without a period.</summary>
    public void Start(long now)
    {
        currEnv = EnvWeights.Count > 0 ? EnvWeights[0] : null;
        if (m_EnvDuration < 1)
            return;
        m_EnvRan = new RandomGenerator(0);
        var t = (int)(now % 86400);
        UpdateEnv(t);
        WeatherView.LoadWeather(currEnv?.fx);
        if (EnvWeights.Count < 2 || StageCtrl.Instance is not { } ctrl)
            return;
        var periods = (t + m_EnvDuration - 1) / m_EnvDuration;
        m_Schedule = ctrl.StartRoutine(Scheduling(periods * m_EnvDuration - t));
    }

    /// <summary>With a negative value one weighted pick; with a positive one, one pick per started period.</summary>
    public void UpdateEnv(int t)
    {
        if (t < 0)
        {
            Pick();
            return;
        }
        while (t > 0)
        {
            Pick();
            t -= m_EnvDuration;
        }
    }

    private void Pick()
    {
        if (EnvWeights.Count == 0)
            return;
        var total = 0;
        foreach (var env in EnvWeights)
            total += env.weight;
        var r = total > 0 ? m_EnvRan!.Range(0, total) : 0;
        var sum = 0;
        foreach (var env in EnvWeights)
        {
            sum += env.weight;
            if (sum >= r)
            {
                currEnv = env;
                return;
            }
        }
    }

    private IEnumerator Scheduling(float firstWait)
    {
        LogMgr.D("---> 【进入】天气循环 <---");
        var next = Time.RealtimeSinceStartup + firstWait;
        while (true)
        {
            while (StageCtrl.L is not null && Time.RealtimeSinceStartup < next)
                yield return null;
            if (StageCtrl.L is null)
            {
                LogMgr.D("---> 【退出】天气循环 <---");
                m_Schedule = null;
                yield break;
            }
            UpdateEnv(-1);
            WeatherView.LoadWeather(currEnv?.fx);
            next = Time.RealtimeSinceStartup + m_EnvDuration;
        }
    }

    public bool scheduling => m_Schedule is not null;
}
