using OstraEngine;

namespace Tessel.Lines;

/// <summary>The 3-D lines by name, and the layer of their objects. A line of a name that is taken replaces the older
/// one in the lookup; destroying by name destroys the latest.</summary>
public static class DrawnLines
{
    private static readonly Dictionary<string, DrawnLine> s_ByName = new(StringComparer.Ordinal);

    static DrawnLines() => StaticState.Register(typeof(DrawnLines), static () =>
    {
        foreach (var line in s_ByName.Values.ToArray())
            line.Destroy();
        s_ByName.Clear();
        layer = 0;
        camera3D = null;
    });

    /// <summary>The layer of a line's object when the package has no 3-D camera.</summary>
    public static int layer { get; set; }

    /// <summary>The camera that 3-D lines are placed for: a line's object takes the layer of the camera's object
    /// when the line is first drawn. The battle gives its main camera; a script may name another.</summary>
    public static Camera? camera3D { get; set; }

    /// <summary>The layer of a new line's object: the 3-D camera's, else <see cref="layer"/>.</summary>
    internal static int LineLayer => camera3D is { } cam && cam ? cam.SceneObject.Layer : layer;

    public static DrawnLine? Find(string name) => s_ByName.TryGetValue(name, out var line) ? line : null;

    /// <summary>Destroys the line of that name; false when there is none.</summary>
    public static bool DestroyLine(string name)
    {
        if (Find(name) is not { } line)
            return false;
        line.Destroy();
        return true;
    }

    internal static void Register(DrawnLine line) => s_ByName[line.name] = line;

    internal static void Unregister(DrawnLine line)
    {
        if (s_ByName.TryGetValue(line.name, out var held) && ReferenceEquals(held, line))
            s_ByName.Remove(line.name);
    }
}

/// <summary>Redraws a 3-D line at the end of every frame, for a while or for good.</summary>
public sealed class LineAutoDraw : Behaviour
{
    private DrawnLine? m_Line;
    private float m_Remaining;
    private bool m_Forever;

    public void Begin(DrawnLine line, float time)
    {
        m_Line = line;
        m_Forever = time <= 0f;
        m_Remaining = time;
        Enabled = true;
    }

    protected override void LateUpdate()
    {
        if (m_Line is not { isDestroyed: false } line)
        {
            Enabled = false;
            return;
        }
        line.Draw3D();
        if (m_Forever)
            return;
        m_Remaining -= Time.DeltaTime;
        if (m_Remaining <= 0f)
            Enabled = false;
    }
}
