namespace OstraEngine;

/// <summary>Properties of a rect transform that a layout component sets itself.</summary>
[Flags]
public enum DrivenProperties
{
    None = 0,
    SizeDeltaX = 1,
    SizeDeltaY = 2,
}

/// <summary>
/// Records which properties of which rects a layout component drives, so that a rect tells who sets them
/// (<see cref="RectTransform.DrivenBy"/>); clearing gives every recorded rect back.
/// </summary>
public sealed class DrivenPropertiesTracker
{
    private readonly List<(Component Driver, RectTransform Rect)> driven = [];

    public void Add(Component driver, RectTransform rect, DrivenProperties properties)
    {
        if (ReferenceEquals(rect.DrivenBy, driver))
        {
            rect.DrivenProperties |= properties;
        }
        else
        {
            rect.DrivenBy = driver;
            rect.DrivenProperties = properties;
        }
        foreach (var entry in driven)
        {
            if (ReferenceEquals(entry.Rect, rect) && ReferenceEquals(entry.Driver, driver))
                return;
        }
        driven.Add((driver, rect));
    }

    public void Clear()
    {
        foreach (var (driver, rect) in driven)
        {
            // A rect that another component has taken over since keeps its new driver.
            if (!ReferenceEquals(rect.DrivenBy, driver))
                continue;
            rect.DrivenBy = null;
            rect.DrivenProperties = DrivenProperties.None;
        }
        driven.Clear();
    }
}
