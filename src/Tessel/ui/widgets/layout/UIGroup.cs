using OstraEngine;

namespace Tessel.UGUI;

/// <summary>
/// A register of list items and their logical indices. Destroyed objects stay listed until they are removed.
/// </summary>
public class UIGroup : Behaviour
{
    public struct Element
    {
        public SceneObject? go;
        public int index;

        public Element(SceneObject? go, int index)
        {
            this.go = go;
            this.index = index;
        }
    }

    protected readonly List<Element> m_Elements = [];

    public int Count => m_Elements.Count;

    public void Add(SceneObject go) => m_Elements.Add(new Element(go, m_Elements.Count));

    public void Add(SceneObject go, int index) => m_Elements.Add(new Element(go, index));

    public void Remove(SceneObject? go)
    {
        var at = PositionOf(go);
        if (at >= 0)
            m_Elements.RemoveAt(at);
    }

    /// <summary>The object at that list position; null outside the list.</summary>
    public SceneObject? Get(int position) => (uint)position < (uint)m_Elements.Count ? m_Elements[position].go : null;

    /// <summary>Gives the element at that position a new index and returns its object; null, and no change, outside the list.</summary>
    public SceneObject? Set(int position, int index)
    {
        if ((uint)position >= (uint)m_Elements.Count)
            return null;
        var element = m_Elements[position];
        element.index = index;
        m_Elements[position] = element;
        return element.go;
    }

    /// <summary>The object of the first element with that index, or null.</summary>
    public SceneObject? Find(int index)
    {
        for (var i = 0; i < m_Elements.Count; i++)
        {
            if (m_Elements[i].index == index)
                return m_Elements[i].go;
        }
        return null;
    }

    public bool SetIndex(SceneObject? go, int index)
    {
        var at = PositionOf(go);
        if (at < 0)
            return false;
        Set(at, index);
        return true;
    }

    public bool SetIndex(Component? component, int index) => component is not null && SetIndex(component.SceneObject, index);

    /// <summary>The index of the first element holding the object; -1 when it is not in the group.</summary>
    public int GetIndex(SceneObject? go)
    {
        var at = PositionOf(go);
        return at < 0 ? -1 : m_Elements[at].index;
    }

    public int GetIndex(Component? component) => component is null ? -1 : GetIndex(component.SceneObject);

    private int PositionOf(SceneObject? go)
    {
        if (go is null)
            return -1;
        for (var i = 0; i < m_Elements.Count; i++)
        {
            if (ReferenceEquals(m_Elements[i].go, go))
                return i;
        }
        return -1;
    }
}
