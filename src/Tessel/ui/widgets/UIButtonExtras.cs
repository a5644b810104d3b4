using OstraEngine;
using Tessel.Tween;

namespace Tessel.UGUI;

/// <summary>Press feedback by scale: shrinks on press, grows back on release or, unless told to wait, when a drag begins.</summary>
public class UIButtonScale : MonoBehavior, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler
{
    public const float TWEEN_DURA = 0.1f;

    public float m_Scale = 0.9f;
    public bool m_ResumeOnUp;

    public void OnPointerDown(PointerEventData eventData) =>
        TqTween.TweenScaling(cachedTransform, Vector3.One, new Vector3(m_Scale, m_Scale, m_Scale), TWEEN_DURA);

    public void OnPointerUp(PointerEventData eventData) => TqTween.TweenScaling(cachedTransform, Vector3.One, TWEEN_DURA);

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!m_ResumeOnUp)
            OnPointerUp(eventData);
    }
}

/// <summary>An invisible raycast target, never built, that keeps clicks from what lies behind it.</summary>
public class UIBlock : Graphic
{
    public override bool Raycast(Vector2 screenPoint, Camera? eventCamera) => true;

    protected override void OnPopulateMesh(VertexHelper mesh) => mesh.Clear();

    public override void SetMaterialDirty()
    {
    }

    public override void SetVerticesDirty()
    {
    }
}

/// <summary>Stops pointer, drag, selection and navigation events of every kind at its object.</summary>
public class UIEventBlock : MonoBehavior, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler,
    IScrollHandler, IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, IMoveHandler, ISubmitHandler, ICancelHandler
{
    public void OnPointerEnter(PointerEventData eventData) { }

    public void OnPointerExit(PointerEventData eventData) { }

    public void OnPointerDown(PointerEventData eventData) { }

    public void OnPointerUp(PointerEventData eventData) { }

    public void OnPointerClick(PointerEventData eventData) { }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData) { }

    public void OnEndDrag(PointerEventData eventData) { }

    public void OnDrop(PointerEventData eventData) { }

    public void OnScroll(PointerEventData eventData) { }

    public void OnUpdateSelected(BaseEventData eventData) { }

    public void OnSelect(BaseEventData eventData) { }

    public void OnDeselect(BaseEventData eventData) { }

    public void OnMove(BaseEventData eventData) { }

    public void OnSubmit(BaseEventData eventData) { }

    public void OnCancel(BaseEventData eventData) { }
}

/// <summary>The item index of a list entry, read and written by the scripts' list functions.</summary>
public class UIEntry : MonoBehavior
{
    public int index;
}

/// <summary>A button for 3-D objects, declared for templates; it has no behaviour, and its tween gives none.</summary>
public class ThreeDButton : MonoBehavior, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, ITweenable
{
    public void OnPointerClick(PointerEventData eventData) { }

    public void OnPointerDown(PointerEventData eventData) { }

    public void OnPointerUp(PointerEventData eventData) { }

    public TqTweener? Tween(object? from, object? to, float duration) => null;
}
