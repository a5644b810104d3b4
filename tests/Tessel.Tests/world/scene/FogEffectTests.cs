/*
 * Tests the fog of war through its static calls, which act on the effect that the constructor puts
 * on a camera. The fog does nothing until Init sizes it. After that, sources are handed in, a
 * later frame starts the computation, and its result is blended in before it shows in
 * IsVisibleInMap. Tests therefore step frames until the expected sight appears, and look at the
 * map's idle state to tell whether a computation is under way.
 */
using OstraEngine;

namespace Tessel.Tests.World.Scene;

/// <summary>The fog effect on the battle camera, with explorers and stalkers, on a 20 x 20 map.</summary>
public class FogEffectTests : ClientTest
{
    private readonly FogOfWarEffect fog;

    public FogEffectTests()
    {
        new SceneObject("ticks").AddComponent<TickManager>();
        var camera = new SceneObject("camera");
        camera.AddComponent<Camera>();
        fog = camera.AddComponent<FogOfWarEffect>();
        fog.effectShader = Shader.Find("Ostra/Unlit");
        fog.fogMaskType = FogOfWarEffect.FogMaskType.Circular;
    }

    /// <summary>
    /// A 20 by 20 map centred on (10, 0, 10) covers 0 to 20 on both axes, so a world position falls
    /// in the cell of its whole part: (15.2, 4.9) in (15, 4).
    /// </summary>
    private void Init() => fog.ReInit(20f, 20f, new Vector3(10f, 0f, 10f), 1, 0);

    [Fact]
    public void Before_it_is_sized_the_fog_sees_everything_and_ignores_sources_even_when_switched_on()
    {
        fog.Enabled = true;
        var source = new FOWFieldData(new Vector3(5f, 0f, 5f), 3f);

        FogOfWarEffect.UpdateFOWFieldData(source);
        Step(3);

        Assert.False(FogOfWarEffect.IsEffecting());
        Assert.True(FogOfWarEffect.IsVisibleInMap(new Vector3(15f, 0f, 15f)));
        Assert.Equal(default, FogOfWarEffect.WorldPositionToFOW(new Vector3(15f, 0f, 15f)));
        // The source handed in before sizing must not be kept for later either.
        Assert.Empty(fog.fieldDatas);
        Assert.Empty(Lines(LogLevel.Error));
    }

    /// <summary>
    /// Sleeps a little in each round so that the computation gets real time as well as frames. It
    /// gives up quietly after 300 rounds, so the caller has to assert the condition afterwards.
    /// </summary>
    private void StepUntil(Func<bool> done)
    {
        for (var i = 0; i < 300 && !done(); i++)
        {
            Thread.Sleep(1);
            Step();
        }
    }

    [Fact]
    public void A_source_is_computed_and_hides_what_it_does_not_reach()
    {
        Init();
        Assert.True(FogOfWarEffect.IsEffecting());
        FogOfWarEffect.UpdateFOWFieldData(new FOWFieldData(new Vector3(5.5f, 0f, 5.5f), 3f));

        StepUntil(() => FogOfWarEffect.IsVisibleInMap(new Vector3(5.5f, 0f, 5.5f)));

        // This point is 1 away from the source and within its radius of 3, while (15, 15) is about
        // 13.4 away.
        Assert.True(FogOfWarEffect.IsVisibleInMap(new Vector3(6.5f, 0f, 5.5f)));
        Assert.False(FogOfWarEffect.IsVisibleInMap(new Vector3(15f, 0f, 15f)));
        Assert.Equal(new FOWMapPos(15, 4), FogOfWarEffect.WorldPositionToFOW(new Vector3(15.2f, 0f, 4.9f)));
    }

    [Fact]
    public void The_first_computation_starts_on_the_first_frame_that_has_a_source()
    {
        Init();
        Step(2);
        // Frames without a source must not start a computation.
        Assert.True(fog.map!.IsIdle());

        FogOfWarEffect.UpdateFOWFieldData(new FOWFieldData(new Vector3(5.5f, 0f, 5.5f), 3f));
        Step();

        // Queued or done, the computation holds the mask until the next frame uploads it.
        Assert.False(fog.map.IsIdle());
        StepUntil(() => FogOfWarEffect.IsVisibleInMap(new Vector3(5.5f, 0f, 5.5f)));
        Assert.True(FogOfWarEffect.IsVisibleInMap(new Vector3(5.5f, 0f, 5.5f)));
    }

    [Fact]
    public void A_change_of_vision_during_a_blend_is_computed_only_after_the_blend()
    {
        Init();
        var source = new FOWFieldData(new Vector3(5.5f, 0f, 5.5f), 3f);
        FogOfWarEffect.UpdateFOWFieldData(source);
        StepUntil(() => FogOfWarEffect.IsVisibleInMap(new Vector3(5.5f, 0f, 5.5f)));

        // The same source object is moved and handed in again, as a unit on the move would do.
        source.position = new Vector3(14.5f, 0f, 14.5f);
        FogOfWarEffect.UpdateFOWFieldData(source);
        // Three frames are still within the blend, so the map must be idle and the new place dark:
        // the change is waiting its turn.
        Step(3);
        Assert.True(fog.map!.IsIdle());
        Assert.False(FogOfWarEffect.IsVisibleInMap(new Vector3(14.5f, 0f, 14.5f)));

        // A blend lasts one second of game time.
        StepUntil(() => FogOfWarEffect.IsVisibleInMap(new Vector3(14.5f, 0f, 14.5f)));
        Assert.True(FogOfWarEffect.IsVisibleInMap(new Vector3(14.5f, 0f, 14.5f)));
    }

    [Fact]
    public void A_second_sizing_replaces_the_first_plane_and_map()
    {
        Init();
        var firstMap = fog.map;
        var firstPlane = fog.plane;

        Init();
        Step();

        Assert.NotSame(firstMap, fog.map);
        // A destroyed engine object converts to false although the reference is not null, so this
        // checks that the old plane is gone.
        Assert.False(firstPlane);
        Assert.True(fog.plane);
    }

    [Fact]
    public void An_explorer_disabled_and_enabled_in_place_registers_again()
    {
        // The fog has to be sized before the explorer is made, since sources are ignored until
        // then.
        Init();
        var explorerObj = new SceneObject("scout");
        explorerObj.Transform.Position = new Vector3(4f, 0f, 4f);
        var explorer = explorerObj.AddComponent<FogOfWarExplorer>();
        Step(2);
        Assert.Contains(explorer.fieldData, fog.fieldDatas);

        explorer.Enabled = false;
        // Checked without stepping a frame, so disabling must take the source out at once.
        Assert.DoesNotContain(explorer.fieldData, fog.fieldDatas);
        // The explorer has not moved in between, so registering again must not depend on a change
        // of position.
        explorer.Enabled = true;
        Step(2);

        Assert.Contains(explorer.fieldData, fog.fieldDatas);
    }

    [Fact]
    public void A_stalker_shows_its_children_while_the_fog_is_off()
    {
        var stalkerObj = new SceneObject("stalker");
        var child = new SceneObject("body");
        child.Transform.SetParent(stalkerObj.Transform, false);
        child.SetActive(false);

        // The fog is never sized here, and the child was hidden beforehand, so adding the
        // component alone must show it, without a frame passing.
        stalkerObj.AddComponent<FogOfWarStalker>();

        Assert.True(child.ActiveSelf);
    }
}
