/*
 * Listens to an event system's Processed event while enabled and logs, for each pointer with a
 * non-negative id, the object its current raycast hits.
 */
using OstraEngine;

namespace Tessel.UGUI;

/// <summary>The UI input: the event system's processing, then a debug line for what each touch hits.</summary>
public class CustomInputModule : MonoBehavior
{
    private EventSystem? m_System;

    protected override void OnEnable()
    {
        // An event system on this object is preferred to the current one; the field keeps the
        // choice so that OnDisable unsubscribes from the same instance.
        m_System = GetComponent<EventSystem>() ?? EventSystem.Current;
        if (m_System is not null)
            m_System.Processed += OnProcessed;
    }

    protected override void OnDisable()
    {
        if (m_System is not null)
            m_System.Processed -= OnProcessed;
    }

    private static void OnProcessed(EventSystem system)
    {
        foreach (var pointer in system.Pointers)
        {
            if (pointer.PointerId >= 0 && pointer.PointerCurrentRaycast.GameObject is { } hit)
                LogMgr.D("{0} raycast @{1}/{2}", pointer.PointerId, TransTools.GetHierarchy(hit.Transform, null), hit.Name);
        }
    }
}
