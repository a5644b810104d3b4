using OstraEngine;
using Tessel.UGUI;
using World.View;

namespace World.Control;

/// <summary>
/// Lets a player with a keyboard play a battle: W, A, S and D move the local player, and letter keys press the
/// buttons of the exploration window as if they were touched, so that keyboard play takes the same paths as touch
/// play. After each of the player's actions the held movement resumes.
/// </summary>
public class KeyboardInput : MonoSingleton<KeyboardInput>
{
    public const string WINDOW = "FRMExplore";
    public const float RESUME_DELAY = 0.1f;

    private static readonly KeyCode[] Keys = [KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D];
    private static readonly Vector[] Units = [Vector.forward, new(-1, 0, 0), new(0, 0, -1), new(1, 0, 0)];

    public Vector m_Direction;
    public readonly Vector[] m_Vectors = new Vector[4];
    public bool m_MoveDirty;
    public UIWindow? m_Wnd;
    public float m_ResumeTime;
    private Stage? m_Stage;
    private Action<IObj, IEventParam>? m_OnActionDone;

    /// <summary>Forgets the direction; the key slots stay, so the next key change recomputes from those still set.</summary>
    public void CancelMoving()
    {
        m_Direction = Vector.zero;
        m_MoveDirty = false;
    }

    protected override void Awaking()
    {
        m_OnActionDone = OnActionDone;
        m_Stage = StageView.L;
        if (m_Stage == null)
            return;
        m_Stage.onActionBreak += m_OnActionDone;
        m_Stage.onActionSuccess += m_OnActionDone;
        m_Stage.onActionFinish += m_OnActionDone;
    }

    protected override void Destroying()
    {
        if (m_Stage == null || m_OnActionDone == null)
            return;
        m_Stage.onActionBreak -= m_OnActionDone;
        m_Stage.onActionSuccess -= m_OnActionDone;
        m_Stage.onActionFinish -= m_OnActionDone;
    }

    protected override void OnEnable() => CancelMoving();

    protected override void Start() => m_Wnd = UIWindow.FindByName(WINDOW);

    protected override void Update()
    {
        var hub = StageView.Instance;
        if ((hub && (!hub!.IsUIVisible() || !hub.IsUIInteractable())) || IsTyping())
        {
            ReleaseKeys();
            return;
        }
        MovementInput();
        ActionInput();
        ResumeTimer();
    }

    // Typed letters belong to a selected text field.
    private static bool IsTyping()
    {
        var selected = EventSystem.Current?.CurrentSelectedObject;
        return selected != null && selected.ActiveInHierarchy && selected.GetComponent<InputField>() != null;
    }

    // While input is ignored a released key still lets go of its slot, or it would stay held.
    private void ReleaseKeys()
    {
        for (var i = 0; i < Keys.Length; i++)
        {
            if (!Input.GetKeyUp(Keys[i]))
                continue;
            m_Vectors[i] = Vector.zero;
            m_MoveDirty = true;
        }
    }

    private void MovementInput()
    {
        var previous = m_Direction;
        for (var i = 0; i < Keys.Length; i++)
        {
            if (!Input.GetKeyDown(Keys[i]))
                continue;
            m_Vectors[i] = Units[i];
            m_Vectors[(i + 2) % 4] = Vector.zero;
            m_MoveDirty = true;
        }
        ReleaseKeys();
        if (!m_MoveDirty)
            return;
        m_MoveDirty = false;
        var sum = m_Vectors[0] + m_Vectors[1] + m_Vectors[2] + m_Vectors[3];
        m_Direction = sum == Vector.zero ? Vector.zero : sum.normalized;
        if (m_Direction == previous || StageCtrl.P == null)
            return;
        var player = MovablePlayer();
        if (m_Direction != Vector.zero)
        {
            if (StageCtrl.V?.refView is RoleView roleView && roleView)
                roleView.forward = ObjCtrl.ByCameraYaw(m_Direction);
            if (player != null)
                ObjCtrl.Move(player, m_Direction, true);
        }
        else if (player != null)
        {
            ObjCtrl.Stay(player, true);
        }
    }

    private static IMovable? MovablePlayer() =>
        StageCtrl.V is { } view && view.obj is IMovable { movable: true } mover ? mover : null;

    private void ActionInput()
    {
        if (Input.GetKeyUp(KeyCode.L))
            ToggleSneak();
        else if (Input.GetKeyDown(KeyCode.K))
        {
            if (!SendEvent("SubMajor", TriggerType.PointerDown))
                SendEvent("SubHorn", TriggerType.PointerDown);
        }
        else if (Input.GetKeyUp(KeyCode.K))
            SendEvent("SubMajor", TriggerType.PointerUp);
        else if (Input.GetKeyDown(KeyCode.J))
            SendEvent("SubMinor", TriggerType.PointerDown);
        else if (Input.GetKeyUp(KeyCode.J))
        {
            if (!SendEvent("SubMinor", TriggerType.PointerUp))
                ClickButton("SubGetDown");
        }
        else if (Input.GetKeyUp(KeyCode.U))
            SendEvent("SubLPocket", TriggerType.PointerClick);
        else if (Input.GetKeyUp(KeyCode.I))
            SendEvent("SubRPocket", TriggerType.PointerClick);
        else if (Input.GetKeyUp(KeyCode.Q) || Input.GetKeyUp(KeyCode.O))
            ClickButton("SubSwitch");
        else if (Input.GetKeyUp(KeyCode.R))
            ClickButton("SubReload");
        else if (Input.GetKeyUp(KeyCode.M))
        {
            MiniMap.Instance?.ToggleMapScale();
        }
    }

    private void ResumeTimer()
    {
        if (m_ResumeTime <= 0)
            return;
        m_ResumeTime -= Time.DeltaTime;
        if (m_ResumeTime > 0 || m_Direction == Vector.zero)
            return;
        var player = MovablePlayer();
        if (player != null)
            ObjCtrl.Move(player, m_Direction, true);
    }

    private void OnActionDone(IObj obj, IEventParam param)
    {
        if (ReferenceEquals(obj, StageCtrl.P))
            m_ResumeTime = RESUME_DELAY;
    }

    // The battle window opens after the scene has started, so it is looked up again while absent.
    private T? Widget<T>(string path)
        where T : Component
    {
        if (!m_Wnd)
            m_Wnd = UIWindow.FindByName(WINDOW);
        if (!m_Wnd)
            return null;
        var child = m_Wnd!.cachedTransform.Find(path);
        return child ? child!.SceneObject.GetComponent<T>() : null;
    }

    /// <summary>Executes the trigger widget's binding of that type; false when the widget is missing, off or not interactable.</summary>
    public bool SendEvent(string path, TriggerType type)
    {
        var trigger = Widget<UIEventTrigger>(path);
        if (!trigger || !trigger!.IsActiveAndEnabled || !trigger.IsInteractable())
            return false;
        trigger.Execute(type, null);
        return true;
    }

    /// <summary>Clicks the button as a touch would; false when it is missing, off or not interactable.</summary>
    public bool ClickButton(string path)
    {
        var button = Widget<UIButton>(path);
        if (!button || !button!.IsActiveAndEnabled || !button.IsInteractable())
            return false;
        button.SceneObject.SendMessage("OnEventTrigger", new PointerEventData(EventSystem.Current));
        return true;
    }

    private void ToggleSneak()
    {
        var toggle = Widget<UIToggle>("tglSneak");
        if (!toggle || !toggle!.IsInteractable())
            return;
        toggle.value = !toggle.value;
        m_MoveDirty = true;
    }
}
