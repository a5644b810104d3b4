namespace OstraEngine;

/// <summary>Once a frame, before the agents move: puts finished builds in place and carves for moved obstacles.</summary>
internal sealed class NavigationSystem : IEngineSystem
{
    private static NavigationSystem? instance;

    public static void EnsureRegistered()
    {
        instance ??= new NavigationSystem();
        Engine.AddSystem(EnginePhase.Input, instance);
    }

    public void Update()
    {
        NavMesh.PollBuilds();
        NavMesh.UpdateCarving();
        NavMesh.UpdateLinks();
    }
}
