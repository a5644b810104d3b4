namespace OstraEngine;

/// <summary>
/// Fades, locks or lets the pointer through a whole subtree: the alphas of the enabled groups above a graphic
/// multiply, and any one of them can make it non-interactable or not block raycasts. A group that ignores parent
/// groups stops the search upwards. A disabled group is ignored.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;
    private bool interactable = true;
    private bool blocksRaycasts = true;
    private bool ignoreParentGroups;

    public float Alpha
    {
        get => alpha;
        set
        {
            var clamped = Mathf.Clamp01(value);
            if (clamped == alpha)
                return;
            alpha = clamped;
            CanvasRegistry.MarkStructureChanged();
        }
    }

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
                return;
            interactable = value;
            CanvasGroupChanged();
        }
    }

    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set
        {
            if (blocksRaycasts == value)
                return;
            blocksRaycasts = value;
            CanvasRegistry.MarkStructureChanged();
        }
    }

    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set
        {
            ignoreParentGroups = value;
            CanvasGroupChanged();
        }
    }

    protected override void OnEnable() => CanvasGroupChanged();

    protected override void OnDisable() => CanvasGroupChanged();

    /// <summary>Whether the groups that reach <paramref name="node"/> let it be used.</summary>
    public static bool AllowsInteraction(Transform node)
    {
        for (var at = node; at is not null; at = at.Parent)
        {
            if (at.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
            {
                if (!group.interactable)
                    return false;
                if (group.ignoreParentGroups)
                    break;
            }
        }
        return true;
    }

    /// <summary>Whether the groups that reach <paramref name="node"/> let it be hit by the pointer.</summary>
    public static bool AllowsRaycasts(Transform node)
    {
        for (var at = node; at is not null; at = at.Parent)
        {
            if (at.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
            {
                if (!group.blocksRaycasts)
                    return false;
                if (group.ignoreParentGroups)
                    break;
            }
        }
        return true;
    }

    private void CanvasGroupChanged()
    {
        CanvasRegistry.MarkStructureChanged();
        if (!HasOwner)
            return;
        foreach (var handler in GetComponentsInChildren<ICanvasGroupHandler>(includeInactive: true))
            handler.OnCanvasGroupChanged();
    }
}

/// <summary>A component told when a canvas group above it changed its interactable flag or was switched.</summary>
public interface ICanvasGroupHandler
{
    void OnCanvasGroupChanged();
}
