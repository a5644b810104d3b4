using OstraEngine;
using Tessel.Tween;

namespace Tessel.UGUI;

/// <summary>
/// A fade that plays its tween on pointer and selection events: the events in <see cref="m_Fadein"/> play it forward,
/// those in <see cref="m_Fadeout"/> backward. Every event is also passed on to a linked selectable on another object.
/// </summary>
public abstract class InteractFade : UISelectable,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDropHandler,
    IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, IInitializePotentialDragHandler, IBeginDragHandler,
    IEndDragHandler, ISubmitHandler, ICancelHandler
{
    public int m_Fadein;
    public int m_Fadeout;
    public TqTweener? m_Tweener;

    /// <summary>The object whose value the fade animates.</summary>
    public virtual SceneObject target => SceneObject;

    public virtual Ease easeType => Ease.Linear;

    public virtual float delay => 0f;

    public virtual int loops => 0;

    public virtual bool ignoreTimescale => true;

    public virtual LoopType loopType => LoopType.Restart;

    public abstract float duration { get; }

    public virtual TqTweener? tweener => m_Tweener;

    /// <summary>Seconds the fade lasts with its loops and delay; −1 when it loops without end.</summary>
    public virtual float lifetime => loops < 0 ? -1f : duration * (loops == 0 ? 1 : loops) + delay;

    public int fadein => m_Fadein;

    public int fadeout => m_Fadeout;

    /// <summary>Puts the target at the source value.</summary>
    public abstract void Restart();

    /// <summary>Fixes the start value of the running tween: the source forward, the destination backward.</summary>
    public abstract void SetRestart(bool forward);

    /// <summary>Makes the tween towards the destination (forward) or the source; null when it cannot.</summary>
    public abstract TqTweener? AnimateFade(bool forward);

    /// <summary>
    /// Completes the running tween without its callback, then starts a new one with the fade's settings. With
    /// <paramref name="reset"/> and no delay the target jumps to the start of the chosen direction first.
    /// </summary>
    public virtual bool DOFade(bool reset, bool forward)
    {
        CompleteRunning();
        m_Tweener = AnimateFade(forward);
        if (m_Tweener?.tween == null)
            return false;
        m_Tweener.EaseBy(easeType).DelayFor(delay);
        m_Tweener.SetTag(SceneObject).SetUpdate(UpdateType.Normal, ignoreTimescale);
        if (loops != 0)
            m_Tweener.LoopFor(loops, loopType);
        if (reset && delay == 0f)
        {
            Restart();
            SetRestart(forward);
        }
        return true;
    }

    public void Play(bool forward) => DOFade(true, forward);

    /// <summary>Plays forward when <paramref name="fade"/> is a fade-in event, else backward when it is a fade-out one.</summary>
    public bool DOAutoFade(AutoFade fade)
    {
        if ((m_Fadein & (int)fade) != 0)
            return DOFade(true, true);
        if ((m_Fadeout & (int)fade) != 0)
            return DOFade(false, false);
        return false;
    }

    protected override void OnEnable()
    {
        if (!DOAutoFade(AutoFade.OnEnable) && delay == 0f)
            Restart();
    }

    protected override void OnDisable() => CompleteRunning();

    /// <summary>A playing tween jumps to its end, without its completion callback.</summary>
    private void CompleteRunning()
    {
        if (m_Tweener?.tween is not { IsActive: true, IsPlaying: true } tween)
            return;
        tween.OnComplete = null;
        tween.Kill(complete: true);
    }

    public void OnPointerEnter(PointerEventData eventData) => React(AutoFade.PointerEnter, eventData, ExecuteEvents.PointerEnterHandler);

    public void OnPointerExit(PointerEventData eventData) => React(AutoFade.PointerExit, eventData, ExecuteEvents.PointerExitHandler);

    public void OnPointerDown(PointerEventData eventData) => React(AutoFade.PointerDown, eventData, ExecuteEvents.PointerDownHandler);

    public void OnPointerUp(PointerEventData eventData) => React(AutoFade.PointerUp, eventData, ExecuteEvents.PointerUpHandler);

    public void OnPointerClick(PointerEventData eventData) => React(AutoFade.PointerClick, eventData, ExecuteEvents.PointerClickHandler);

    public void OnDrop(PointerEventData eventData) => React(AutoFade.Drop, eventData, ExecuteEvents.DropHandler);

    public void OnUpdateSelected(BaseEventData eventData) =>
        React(AutoFade.UpdateSelected, eventData, ExecuteEvents.UpdateSelectedHandler);

    public void OnSelect(BaseEventData eventData) => React(AutoFade.Select, eventData, ExecuteEvents.SelectHandler);

    public void OnDeselect(BaseEventData eventData) => React(AutoFade.Deselect, eventData, ExecuteEvents.DeselectHandler);

    public void OnInitializePotentialDrag(PointerEventData eventData) =>
        React(AutoFade.InitializePotentialDrag, eventData, ExecuteEvents.InitializePotentialDrag);

    public void OnBeginDrag(PointerEventData eventData) => React(AutoFade.BeginDrag, eventData, ExecuteEvents.BeginDragHandler);

    public void OnEndDrag(PointerEventData eventData) => React(AutoFade.EndDrag, eventData, ExecuteEvents.EndDragHandler);

    public void OnSubmit(BaseEventData eventData) => React(AutoFade.Submit, eventData, ExecuteEvents.SubmitHandler);

    public void OnCancel(BaseEventData eventData) => React(AutoFade.Cancle, eventData, ExecuteEvents.CancelHandler);

    private void React<T>(AutoFade fade, BaseEventData eventData, ExecuteEvents.EventFunction<T> function)
        where T : class, IEventSystemHandler
    {
        if (IsInteractable())
            DOAutoFade(fade);
        if (IsForwardable())
            ExecuteEvents.Execute(m_Selectable!.SceneObject, eventData, function);
    }
}
