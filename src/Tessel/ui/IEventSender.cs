namespace Tessel.UGUI;

/// <summary>A widget that carries window-event bindings; scripts change them at run time.</summary>
public interface IEventSender
{
    void SetEvent(TriggerType type, UIEvent eventName, string param);
}
