namespace OstraEngine;

/// <summary>The places in the frame where subsystems run: input, physics, animation, canvas layout and drawing.</summary>
public enum EnginePhase
{
    /// <summary>After the window's events have been read into <see cref="Engine.InputFeed"/> and taken in by <see cref="OstraEngine.Input"/>.</summary>
    Input,

    /// <summary>After the FixedUpdate calls of each fixed step.</summary>
    FixedStep,

    /// <summary>After the frame's routines, before the late updates.</summary>
    Animation,

    /// <summary>After the late updates, before drawing.</summary>
    CanvasLayout,

    /// <summary>Between the graphics device's begin and end of the frame.</summary>
    Drawing,
}

/// <summary>A subsystem that the frame calls once in its phase.</summary>
public interface IEngineSystem
{
    void Update();
}

/// <summary>The systems of each phase, in the order they were added.</summary>
internal sealed class EngineSystems
{
    private readonly List<IEngineSystem>[] phases =
        [.. Enumerable.Range(0, Enum.GetValues<EnginePhase>().Length).Select(_ => new List<IEngineSystem>())];

    public void Add(EnginePhase phase, IEngineSystem system)
    {
        var list = phases[(int)phase];
        if (!list.Contains(system))
            list.Add(system);
    }

    public void Remove(EnginePhase phase, IEngineSystem system) => phases[(int)phase].Remove(system);

    public void Run(EnginePhase phase)
    {
        var list = phases[(int)phase];
        for (var i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].Update();
            }
            catch (Exception e)
            {
                Log.Exception(e, list[i]);
            }
        }
    }

    public void Clear()
    {
        foreach (var list in phases)
            list.Clear();
    }
}
