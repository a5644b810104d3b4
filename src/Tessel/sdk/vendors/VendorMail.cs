using OstraEngine;

namespace com.velmora.sdk;

/// <summary>
/// How the desktop forms of the vendors answer: never inside the call that asked, but on a later frame (or once a
/// delay of real time has passed), on the main thread, after the frame's routines.
/// </summary>
public static class VendorMail
{
    private sealed class Pump : IEngineSystem
    {
        public void Update() => DeliverDue();
    }

    private static readonly Pump s_Pump = new();
    private static readonly List<(int Frame, float Due, Action Deliver)> s_Pending = [];
    private static readonly List<Action> s_Due = [];

    static VendorMail() => StaticState.Register(typeof(VendorMail), static () => s_Pending.Clear());

    /// <summary>Runs the action on a later frame, no sooner than <paramref name="delaySeconds"/> of real time from now.</summary>
    public static void Post(Action deliver, float delaySeconds = 0f)
    {
        Engine.AddSystem(EnginePhase.Animation, s_Pump);
        s_Pending.Add((Time.FrameCount, Time.RealtimeSinceStartup + delaySeconds, deliver));
    }

    /// <summary>Sends a message with one text to the named object on a later frame; an object that is gone by then gets nothing.</summary>
    public static void Send(string objectName, string method, string argument) => Post(() =>
    {
        if (SceneObject.Find(objectName) is { } target)
            target.SendMessage(method, argument);
        else
            LogMgr.LogWarning("[VendorMail] no object \"" + objectName + "\" receives " + method);
    });

    private static void DeliverDue()
    {
        var now = Time.RealtimeSinceStartup;
        var frame = Time.FrameCount;
        s_Due.Clear();
        for (var i = 0; i < s_Pending.Count; i++)
        {
            var (posted, due, deliver) = s_Pending[i];
            if (posted >= frame || due > now)
                continue;
            s_Due.Add(deliver);
            s_Pending.RemoveAt(i--);
        }
        foreach (var deliver in s_Due)
        {
            try
            {
                deliver();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
