using OstraEngine;
using World;
using World.Control;
using World.View;

namespace Tessel.Tests.World.Control;

/// <summary>
/// An online fight to the death: the server's hit result kills a raider whose corpse stays on the map, and neither the
/// player's looping attack nor a dog beside it may go on striking it.
/// </summary>
public sealed class CorpseTargetTests : ControlTest
{
    protected override bool WithHub => true;

    private readonly List<string> starts = new();

    private (Player player, Role raider) Fight(int raiderDisappear)
    {
        ctrl.Launch();
        var player = Unit<Player>(1, 2, new Vector(10, 0, 10));
        var raider = Unit<Role>(2, 3, new Vector(10, 0, 12), disappear: raiderDisappear);
        ctrl.UpdateLogic();
        stage.localMode = false;
        stage.onActionStart += (o, p) => starts.Add($"{stage.frameIndex} start #{o.id} at #{(o as IActor)?.Content.currTarget?.id}");
        return (player, raider);
    }

    private void Ticks(int n)
    {
        for (var i = 0; i < n; i++)
            ctrl.UpdateLogic();
    }

    [Fact]
    public void A_raider_reported_dead_is_struck_no_more_while_its_killing_blow_is_on_the_way_nor_after()
    {
        var (player, raider) = Fight(0);
        var trap = ConfigEntry<IAction>.Load(2003)!;
        ObjectExt.DoAction(player, null, trap, raider, ACTOper.Loop);
        Ticks(12);
        Assert.Equal(["1 start #1 at #2", "7 start #1 at #2"], starts);
        starts.Clear();

        // The trap lands 6 frames after the server's word: until then the raider still shows its health.
        Deliver([SC_SYNC_OBJ_HITED, .. U64(0), .. U64(0), .. U(1, 2003), .. U(1, 2, 0), .. U(0), .. U(0), .. U(0)]);
        Assert.Equal(100, raider.Health.GetValue());
        Assert.False(ObjectExt.CanSelect(player, raider));
        Assert.Null(trap.TargetFor(player) as Role);
        Ticks(10);
        Assert.Equal(0, raider.Health.GetValue());
        Assert.False(raider.IsNull());

        // The corpse stays on the map; an attack at it, as the automatic target would have given it, is no strike either.
        ObjectExt.DoAction(player, null, trap, raider, ACTOper.Loop);
        Ticks(20);
        Assert.DoesNotContain(starts, s => s.EndsWith("at #2"));
    }

    // A dog's view with the smelling radius that the scripts would give its master.
    private sealed class SmellingDogView : PetView
    {
        public void Smell(float radius) => m_SmellErrorAlert = radius;
    }

    [Fact]
    public void Another_players_dog_bites_a_living_raider_by_its_master_but_not_one_the_server_reported_dead_nor_its_corpse()
    {
        ctrl.Launch();
        var master = Unit<Player>(1, 2, new Vector(10, 0, 10));
        var raider = Unit<Human>(2, 3, new Vector(10, 0, 11), disappear: 1_000_000);
        // The dog of a player in another window: a remote unit that every game moves and sets on what it smells.
        var dog = Unit<Role>(100001, 2, new Vector(11, 0, 10));
        dog.actionIds.Add(1001);
        ctrl.UpdateLogic();
        stage.localMode = false;
        stage.onActionStart += (o, p) => starts.Add($"start #{o.id} at #{(o as IActor)?.Content.currTarget?.id}");
        var view = new SceneObject("Dog").AddComponent<SmellingDogView>();
        view.Subscribe(dog);
        view.parent = master;
        view.Smell(3);

        view.UpdateSmellAlert();
        Assert.Equal(["start #100001 at #2"], starts);
        Ticks(12);
        starts.Clear();

        // The server's word that the raider fell comes before the blow that shows it.
        Deliver([SC_SYNC_OBJ_HITED, .. U64(0), .. U64(0), .. U(1, 2003), .. U(1, 2, 0), .. U(0), .. U(0), .. U(0)]);
        view.UpdateSmellAlert();
        Ticks(12);
        raider.Kill();
        ctrl.UpdateLogic();
        Assert.False(raider.IsNull());
        view.UpdateSmellAlert();
        Assert.Empty(starts);
    }
}
