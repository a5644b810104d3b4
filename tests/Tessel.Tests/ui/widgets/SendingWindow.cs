using OstraEngine;
using Tessel.UGUI;
using UIEvent = Tessel.UGUI.UIEvent;

namespace Tessel.Tests.UI;

/// <summary>A window that keeps every event its widgets send, with the carried value read at once (carriers are shared).</summary>
internal sealed class SendingWindow : UIWindow
{
    public readonly List<(UIEvent Event, string? Param, object? Value)> Events = [];

    public override void SendEvent(Component sender, UIEvent eventName, string? eventParam, object? data) =>
        Events.Add((eventName, eventParam, data switch
        {
            IntToLua i => i.m_Value,
            FloatToLua f => f.m_Value,
            _ => data,
        }));
}
