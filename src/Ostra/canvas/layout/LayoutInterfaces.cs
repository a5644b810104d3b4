namespace OstraEngine;

/// <summary>
/// What an element asks of the layout: minimum, preferred and flexible sizes on each axis, worked out horizontally
/// first. A negative size gives no opinion; among several elements on one object the highest priority wins.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();

    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    int LayoutPriority { get; }
}

/// <summary>Places rect transforms: horizontally first, then vertically.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}

/// <summary>A controller that places the children of its object.</summary>
public interface ILayoutGroup : ILayoutController
{
}

/// <summary>A controller that sizes its own object.</summary>
public interface ILayoutSelfController : ILayoutController
{
}

/// <summary>An element that the layout of its parent leaves alone when it says so.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
