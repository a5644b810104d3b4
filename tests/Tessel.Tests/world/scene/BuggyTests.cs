/*
 * Drives the sample's buggy with key input in a running battle and checks where the rider, the
 * wheels and the body end up. Each test starts with Board, which enters the battle, seats the
 * player and returns the vehicle. From there F gets the rider off and a held W drives. Frames are
 * stepped between input and check because movement and animation need time to follow.
 */
using OstraEngine;
using World;
using World.Control;
using World.View;

namespace Tessel.Tests.World.Scene;

/// <summary>The sample's buggy as a player drives it in local mode: boarding, the seat, getting off and the ending.</summary>
public sealed class BuggyTests : SampleGameTest
{
    private static readonly string PackedSample = SamplePacking.Pack("sample-buggy-");

    protected override string Packed => PackedSample;

    /// <summary>
    /// The unit id under which the stage's unit list holds the buggy.
    /// </summary>
    private const int Buggy = 300;

    private void Press(KeyCode key)
    {
        Engine.InputFeed.KeyDown(key);
        Step(1, Frame60);
        Engine.InputFeed.KeyUp(key);
        Step(1, Frame60);
    }

    /// <summary>
    /// Puts the player 2 units to the side of the buggy, within reach for boarding, and presses F.
    /// The closing assertion lets callers rely on the player being seated.
    /// </summary>
    private Vehicle Board()
    {
        EnterBattle();
        var car = (Vehicle)StageCtrl.L!.FindById(Buggy, true)!;
        StageCtrl.P!.WarpAt(car.coord + new Vector(2f, 0f, 0f));
        Step(10, Frame60);
        Press(KeyCode.F);
        Step(20, Frame60);
        Assert.Same(car, StageCtrl.P!.vehicle);
        return car;
    }

    /// <summary>
    /// Layer 0 is the animator's base layer. The hash is that of the state's short name, so it
    /// compares with StringToHash("ride").
    /// </summary>
    private static int BaseState(EntityView view) => view.anim!.GetCurrentAnimatorStateInfo(0).ShortNameHash;

    [Fact]
    public void The_rider_sits_in_the_seat_and_gets_off_onto_the_ground_beside_the_buggy()
    {
        var car = Board();
        var rider = (EntityView)StageCtrl.P!.view!;
        Assert.Equal(Animator.StringToHash("ride"), BaseState(rider));

        // A stretch of driving, then off.
        Engine.InputFeed.KeyDown(KeyCode.W);
        Step(60, Frame60);
        Engine.InputFeed.KeyUp(KeyCode.W);
        // With W released the buggy gets another 60 frames to lose speed before the rider gets
        // off.
        Step(60, Frame60);
        Press(KeyCode.F);
        Step(30, Frame60);

        Assert.Null(StageCtrl.P!.vehicle);
        var off = StageCtrl.P!.coord - car.coord;
        // The distance is taken on the ground plane. For a body 2 wide it must exceed 2 / 2 + 0.5
        // = 1.5, which puts the rider clear of the side.
        Assert.True(new Vector(off.x, 0f, off.z).magnitude > (car.size.x / 2f) + 0.5f, $"the rider got off {off} from the buggy's middle");
        Assert.True(Mathf.Approximately(rider.Transform.Position.Y, 0f), $"the rider stands at {rider.Transform.Position}");
        Assert.NotEqual(Animator.StringToHash("ride"), BaseState(rider));
        Assert.DoesNotContain(logged, m => m.Level >= LogLevel.Error);
    }

    [Fact]
    public void The_wheels_spin_about_their_axles_across_the_body()
    {
        var car = Board();
        var view = (EntityView)car.view!;
        Engine.InputFeed.KeyDown(KeyCode.W);
        Step(60, Frame60);

        foreach (var name in (string[])["FL", "FR", "BL", "BR"])
        {
            var wheel = view.root!.Transform.Find($"Buggy/Axle_{name}/Wheel_{name}")!;
            // A wheel's axle is its z axis, which must lie across the body, not along its travel.
            var axle = wheel.Forward;
            // Both are unit vectors, so a dot product near 0 means at right angles and one near 1
            // or -1 means parallel. The absolute value accepts an axle pointing to either side.
            Assert.True(MathF.Abs(Vector3.Dot(axle, view.Transform.Forward)) < 0.01f, $"{name} axle {axle}, body {view.Transform.Forward}");
            Assert.True(MathF.Abs(Vector3.Dot(axle, view.Transform.Right)) > 0.99f, $"{name} axle {axle}, body {view.Transform.Right}");
        }
        Engine.InputFeed.KeyUp(KeyCode.W);
    }

    [Fact]
    public void The_buggy_stops_once_the_battle_is_won_though_the_key_is_still_held()
    {
        var car = Board();
        Engine.InputFeed.KeyDown(KeyCode.W);
        Step(60, Frame60);
        Assert.True(car.GetMovingSpeed() > 2f);

        Assert.True(IsTrue("import('game/battle').finish(true, 'result.gate') return true"));
        // It slows down as a vehicle does, within two seconds.
        Step(120, Frame60);
        // Taken after the slowing down, so any later creeping shows as a difference from this
        // position.
        var at = car.coord;
        Step(30, Frame60);

        Assert.Equal(0f, car.GetMovingSpeed());
        Assert.Equal(at, car.coord);
        Engine.InputFeed.KeyUp(KeyCode.W);
    }
}
