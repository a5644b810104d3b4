using OstraEngine;

namespace Tessel.Desktop;

/// <summary>Asks the engine to quit once <paramref name="seconds"/> of real time have passed since it was made.</summary>
internal sealed class QuitTimer(IClock clock, double seconds) : IEngineSystem
{
    private readonly double deadline = clock.Now + seconds;

    public void Update()
    {
        if (clock.Now >= deadline)
            Engine.RequestQuit();
    }
}
