namespace Tessel.UGUI;

/// <summary>A widget that carries window-event bindings; scripts change them at run time and can list them.</summary>
public interface IEventSender : IEnumerable<EventData>
{
    /// <summary>Replaces the event and parameter of the binding for that trigger; a widget ignores triggers it has none for.</summary>
    void SetEvent(TriggerType type, UIEvent eventName, string param);
}
