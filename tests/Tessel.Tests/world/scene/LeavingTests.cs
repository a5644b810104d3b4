/*
 * Destroys the stage view and the fog camera while background work is still running, and checks
 * that no late result or error turns up. The constructor sets up both objects, and the two Start
 * methods each return only once their work is confirmed to be under way. The test then destroys
 * everything, waits for the pool to finish and looks at what remains.
 */
using OstraEngine;
using World;
using World.View;

namespace Tessel.Tests.World.Scene;

/// <summary>Leaving the battle scene while its navigation mesh is being built and its fog is being computed.</summary>
public class LeavingTests : ClientTest
{
    private readonly StageView view;
    private readonly FogOfWarEffect fog;

    public LeavingTests()
    {
        new SceneObject("ticks").AddComponent<TickManager>();
        Map.size = new Vector(100f, 0f, 100f);
        view = new SceneObject("stage").AddComponent<StageView>();
        var camera = new SceneObject("camera");
        camera.AddComponent<Camera>();
        fog = camera.AddComponent<FogOfWarEffect>();
        fog.effectShader = Shader.Find("Ostra/Unlit");
        fog.fogMaskType = FogOfWarEffect.FogMaskType.AccurateFOV;
        // Called after the shader and mask type are set, so that the map is built with them.
        fog.ReInit(100f, 100f, new Vector3(50f, 0f, 50f), 2, 0);
    }

    private void StartNavigationBuild()
    {
        var walls = new SceneObject("walls");
        for (var i = 0; i < 12; i++)
            view.AddNavMeshBuild(walls.AddComponent<InertView>(), new NavMeshBuildSource
            {
                Shape = NavMeshBuildSourceShape.Box,
                Size = new Vector3(1f, 3f, 20f),
                Transform = Matrix4x4.Translate(new Vector3(8f * i, 0f, 40f)),
            });
        Step();
        // Guards the test itself: if the build were already over, leaving would interrupt nothing.
        Assert.True(view.navMesh!.IsBuilding);
    }

    private void StartFogComputation()
    {
        for (var i = 0; i < 8; i++)
            FogOfWarEffect.UpdateFOWFieldData(new FOWFieldData(new Vector3(10f + 10f * i, 0f, 50f), 40f));
        // The computation starts some frames after the sources are given, so this steps until the
        // map is busy and gives up after 100 frames.
        for (var i = 0; i < 100 && fog.map!.IsIdle(); i++)
            Step();
        Assert.False(fog.map!.IsIdle());
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Leaving_mid_build_or_mid_computation_logs_no_error_and_leaves_nothing_behind(bool building, bool computing)
    {
        // Kept in a local because fog.map is null after the destruction, while the released map
        // still has to be inspected.
        var map = fog.map!;
        if (building)
            StartNavigationBuild();
        if (computing)
            StartFogComputation();

        EngineObject.Destroy(view.SceneObject);
        EngineObject.Destroy(fog.SceneObject);
        // Destroy takes effect with the frame, so one step is needed before the objects are really
        // gone.
        Step();
        // Whatever was still running on the pool ends on its own; nothing of it may come back.
        Thread.Sleep(200);
        Step(3);

        Assert.Null(StageView.Instance);
        Assert.Null(FogOfWarEffect.Instance);
        Assert.False(view.navMeshAdded);
        Assert.False(view.navMesh!.IsBuilding);
        Assert.Null(fog.map);
        Assert.Null(map.mask);
        Assert.False(map.IsVisibleInMap(50, 50));
        Assert.Empty(Lines(LogLevel.Error));
        Assert.Empty(Lines(LogLevel.Exception));
    }

}
