using OstraEngine;

namespace Tessel.UGUI;

/// <summary>An event trigger whose bindings fire only while the pointer is over one of its label's links.</summary>
public class UILink : UIEventTrigger
{
    private ILabel? m_Label;

    protected override void OnEnable()
    {
        base.OnEnable();
        m_Label = GetComponent<ILabel>();
    }

    public override bool Execute(TriggerType type, object? data)
    {
        if (m_Label is not Graphic { Canvas: { } canvas })
            return false;
        var camera = canvas.RootCanvas.RenderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.WorldCamera;
        var pointer = Input.TouchCount > 0 ? (Vector3)Input.GetTouch(0).Position : Input.MousePosition;
        if (string.IsNullOrEmpty(m_Label.FindLink(pointer, camera).linkId))
            return false;
        return base.Execute(type, data);
    }
}

/// <summary>Declared for templates: finds the text on its object and reads nothing else.</summary>
public class TypewriterEffect : MonoBehavior
{
    public float speed;
    private Text? m_Text;

    protected override void Start() => m_Text = GetComponent<Text>();
}
