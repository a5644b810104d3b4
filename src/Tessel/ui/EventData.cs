using OstraEngine;

namespace Tessel.UGUI;

/// <summary>
/// Binds one trigger of a widget to one window event with a string parameter. A binding without a parameter stays
/// silent, unless its event is <see cref="UIEvent.Close"/>, which needs none.
/// </summary>
[Serializable]
public class EventData
{
    public TriggerType type;
    public UIEvent name;
    public string? param;

    public EventData()
    {
    }

    public EventData(TriggerType type, UIEvent name)
    {
        this.type = type;
        this.name = name;
    }

    /// <summary>Points the binding at the event and parameter; no binding (a trigger the widget does not send) is left alone.</summary>
    public static void Bind(EventData? binding, UIEvent name, string param)
    {
        if (binding is null)
            return;
        binding.name = name;
        binding.param = param;
    }

    public bool IsActive() => name == UIEvent.Close || !string.IsNullOrEmpty(param);

    /// <summary>Hands the event to the window when the binding is active; nothing without a window.</summary>
    public void Send(Component sender, UIWindow? wnd, object? data)
    {
        if (!IsActive() || !wnd)
            return;
        wnd!.SendEvent(sender, name, param, data);
    }
}
