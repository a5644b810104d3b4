/*
 * Routes enabling, SetDirty calls and rect size changes to UpdateImage, where a subclass does its
 * own work.
 */
using OstraEngine;

namespace Tessel.UGUI;

/// <summary>The base of shape effects that also control their own rect.</summary>
public abstract class Figure : BaseMeshEffect, ILayoutSelfController, IRectTransformHandler
{
    public abstract void UpdateImage();

    public virtual void SetDirty()
    {
        if (IsActiveAndEnabled)
            UpdateImage();
    }

    public virtual void SetLayoutHorizontal()
    {
    }

    public virtual void SetLayoutVertical()
    {
    }

    /// <summary>
    /// Bypasses SetDirty and its active check, so an UpdateImage override cannot rely on the
    /// component being enabled.
    /// </summary>
    public void OnRectTransformDimensionsChange() => UpdateImage();

    protected override void OnEnable()
    {
        base.OnEnable();
        SetDirty();
    }
}
