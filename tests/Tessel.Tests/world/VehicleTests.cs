/*
 * Checks how a vehicle places its pivot, seats riders, carries its passengers and trunk, and
 * changes speed. Car builds a vehicle 2 wide and 4 long in a Battle, whose Step moves the
 * simulation on by a frame. Moving the vehicle through pos is what updates the pivot and the
 * objects that follow it.
 */
using World;

namespace Tessel.Tests.World;

[Collection(BattleCollection.NAME)]
public class VehicleTests
{
    private readonly Battle battle = new();

    private Vehicle Car(int id, bool local, Vector pos)
    {
        var car = battle.Unit<Vehicle>(id, 2, pos);
        car.size = new Vector(2, 1, 4);
        car.InitVehicle(local);
        return car;
    }

    [Fact]
    public void A_vehicle_pivots_one_metre_ahead_at_first_and_half_its_length_ahead_once_moved()
    {
        var car = Car(1, false, new Vector(10, 0, 10));
        // Setting the size has not moved the pivot yet; the next change of position does, putting
        // it 4 / 2 = 2 ahead, at 10.5 + 2.
        Assert.Equal(new Vector(10, 0, 11), car.coord);

        car.pos = new Vector(10, 0, 10.5f);

        Assert.Equal(new Vector(10, 0, 12.5f), car.coord);
    }

    [Fact]
    public void Seats_refuse_a_seat_too_many_or_taken_and_accept_the_same_rider_again()
    {
        var car = Car(1, false, Vector.zero);
        var driver = battle.Unit<Role>(2, 2, Vector.one);
        var other = battle.Unit<Role>(3, 2, Vector.one);

        Assert.False(car.RideOn(driver, 2));
        Assert.True(car.RideOn(driver, 1));
        // Asking again for a seat one already holds succeeds and changes nothing.
        Assert.True(car.RideOn(driver, 1));
        Assert.False(car.RideOn(other, 1));
        // RideDown takes the rider's id, not a seat number. Unit 3 never got a seat, so the result
        // is 0.
        Assert.Equal(0, car.RideDown(3));
        Assert.Same(driver, car.driver);
        Assert.Equal(1, car.RideDown(2));
        Assert.Null(car.driver);
    }

    [Fact]
    public void Passengers_and_the_trunk_follow_the_vehicle()
    {
        // Set before the units are made: id 1001 is this offset plus the car's id 1, which makes
        // that unit the car's child.
        CVar.GEN_UNIT_ID = 1000;
        var car = Car(1, false, Vector.zero);
        var trunk = battle.Unit<Role>(1001, 2, new Vector(5, 0, 5));
        var rider = battle.Unit<Role>(2, 2, Vector.one);
        Assert.Same(trunk, car.childObj);
        rider.Boarded(car);

        car.pos = new Vector(3, 0, 0);

        Assert.Equal(new Vector(3, 0, 0), trunk.pos);
        // The rider is placed at the car's pivot, whereas the trunk takes its position.
        Assert.Equal(car.coord, rider.pos);
    }

    [Fact]
    public void A_local_vehicle_speeds_up_and_rolls_out_smoothly()
    {
        var car = Car(1, true, Vector.zero);
        battle.Step();
        Assert.False(car.Content.IsCooling(3));

        car.MoveTowards(Vector.forward, 1);
        for (var i = 0; i < 15; i++)
            battle.Step();
        // Read before stopping, because the following steps change the rate.
        var speeding = car.movingRate;
        car.StopMoving();
        for (var i = 0; i < 15; i++)
            battle.Step();

        // Half a second of critical damping with a smooth time of 1 s: 1 - (1 + 1) e^-1 = 0.264. Then half a second
        // toward 0 with a smooth time of 0.5 s, the speed carried along: 0.157 by the same spring stepped by hand.
        Assert.InRange(speeding, 0.26f, 0.27f);
        Assert.InRange(car.movingRate, 0.152f, 0.162f);
    }

    [Theory]
    [InlineData(0.1f, 0.2f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 1f)]
    public void A_slow_vehicle_turns_slower(float rate, float factor)
    {
        var car = Car(1, false, Vector.zero);
        car.MoveTo(Vector.one, rate / 3);

        // Rate 0.1 gives 1.2 and 0.5 gives 3, while a vehicle at rate 0 has the full 6, so
        // standing still does not count as slow.
        Assert.Equal(6 * factor, car.GetAngularSpeed(), 5);
    }
}
