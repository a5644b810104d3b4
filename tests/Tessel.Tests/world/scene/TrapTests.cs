/*
 * Drives trap components by calling OnTriggerEnter, OnTriggerExit and Authorizing directly, so no
 * physics contact is involved. Trap builds the trap and Entrant the collider that walks into it,
 * with an optional tag and an optional UnitView that ties it to a battle unit. The authorization
 * tests look at who is accepted, by tag, camp and owner. The others accept all with -1 and follow
 * the reaction: switching an object, opening a door or fading a renderer.
 */
using OstraEngine;
using World;
using World.View;

namespace Tessel.Tests.World.Scene;

/// <summary>Traps on trigger colliders: who may set them off, and a few of their reactions.</summary>
public class TrapTests : ClientTest
{
    private readonly Battle battle = new();

    /// <summary>
    /// Declares the tag that Entrant puts on its objects and lists this test assembly next to the
    /// client's, since UnitView is defined here.
    /// </summary>
    protected override EngineSettings Settings() =>
        new() { ContentAssemblies = [typeof(LogMgr).Assembly, GetType().Assembly], Tags = ["Trigger"] };

    /// <summary>
    /// A minimal view whose single task is to lead from a scene object to its logic unit; the
    /// remaining members satisfy the interface.
    /// </summary>
    private sealed class UnitView : Component, IObjView
    {
        public IObj? unit;
        public IObj? obj => unit;
        public bool IsNull() => false;
        public bool IsLoaded() => true;
        public bool IsVisible() => true;
        public void Subscribe(IObj o) => unit = o;
        public void Unsubscribe() => unit = null;
        public void AsChildOfView(IObjView? view) { }
        public void AsParentOfView(IObjView? view) { }
        public void UnloadView() { }
        public void Destruct(float delay) { }
    }

    /// <summary>
    /// The unit's id is 10 + camp, so camp 2 gives unit 12. Two entrants of one camp therefore
    /// share an id, and the trap owner below uses 50 to stay out of that range.
    /// </summary>
    private Collider Entrant(int camp, bool tagged = true, bool withView = true)
    {
        var obj = new SceneObject("unit " + camp);
        if (tagged)
            obj.Tag = "Trigger";
        if (withView)
            obj.AddComponent<UnitView>().unit = battle.Unit<Role>(10 + camp, camp, Vector.zero);
        return obj.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// The fields are set after the component has been added, so whatever runs during AddComponent
    /// still sees the defaults. A trap that needs its fields earlier has to be built inactive, as
    /// the renderer test does.
    /// </summary>
    private static T Trap<T>(int authorize, bool auto)
        where T : TrapTrigger
    {
        var trap = new SceneObject("trap").AddComponent<T>();
        trap.authorize = authorize;
        trap.auto = auto;
        return trap;
    }

    [Fact]
    public void Every_tagged_collider_sets_off_a_trap_open_to_all_and_untagged_ones_never()
    {
        var trap = Trap<TrapObjectActive>(-1, false);
        var root = new SceneObject("lamp");
        trap.root = root;
        root.SetActive(false);

        // With -1 the tag alone is enough, even for a collider that leads to no unit.
        trap.OnTriggerEnter(Entrant(0, withView: false));
        Assert.True(root.ActiveSelf);

        // An accepted exit would switch the lamp off again, so the lamp staying on shows that the
        // untagged collider was ignored.
        trap.OnTriggerExit(Entrant(0, tagged: false));
        Assert.True(root.ActiveSelf);
    }

    // Without a battle the local side has camp 0; a unit of camp 0 sides with everybody.
    [Theory]
    [InlineData(0, (int)TrapTrigger.Authorize.Help, true)]
    [InlineData(2, (int)TrapTrigger.Authorize.Help, false)]
    [InlineData(2, (int)TrapTrigger.Authorize.Harm, true)]
    [InlineData(2, (int)TrapTrigger.Authorize.Self, false)]
    public void A_trap_siding_with_the_local_player_checks_the_entrant_against_its_camp(int camp, int authorize, bool expected)
    {
        // The trap has no owner above it and auto is true, so the entrant is measured against the
        // local side's camp 0. Camp 2 is then an opponent: Harm accepts it, Help and Self refuse
        // it.
        var trap = Trap<TrapObjectActive>(authorize, true);

        Assert.Equal(expected, trap.Authorizing(Entrant(camp).SceneObject));
    }

    [Fact]
    public void A_trap_of_a_unit_sides_with_its_owner_and_refuses_units_without_a_view()
    {
        var owner = new SceneObject("owner");
        owner.AddComponent<UnitView>().unit = battle.Unit<Role>(50, 2, Vector.zero);
        var trap = Trap<TrapObjectActive>((int)TrapTrigger.Authorize.Harm, false);
        // Parenting is what gives the trap its side: the owner's unit is of camp 2, so Harm
        // accepts camp 1 and refuses camp 2.
        trap.Transform.SetParent(owner.Transform, false);

        Assert.True(trap.Authorizing(Entrant(1).SceneObject));
        Assert.False(trap.Authorizing(Entrant(2).SceneObject));
        // Unlike a trap open to all, this one must know the camp, so a tagged collider without a
        // view is refused.
        Assert.False(trap.Authorizing(Entrant(1, withView: false).SceneObject));
    }

    [Fact]
    public void A_reverted_switch_hides_its_root_while_a_unit_stands_inside()
    {
        var trap = Trap<TrapObjectActive>(-1, false);
        // The root starts active here, the opposite of the lamp test, because revert turns both
        // reactions round: entering hides and leaving shows.
        trap.revert = true;
        var root = new SceneObject("roof");
        trap.root = root;
        var unit = Entrant(1);

        trap.OnTriggerEnter(unit);
        Assert.False(root.ActiveSelf);
        trap.OnTriggerExit(unit);
        Assert.True(root.ActiveSelf);
    }

    [Fact]
    public void A_door_opens_away_from_the_side_it_is_entered_from()
    {
        var door = Trap<BidirectionalDoorSwitcher>(-1, false);
        var unit = Entrant(1);

        unit.Transform.Position = new Vector3(2f, 0f, 0f);
        door.OnTriggerEnter(unit);
        // Kept in a local because the second entry overwrites fadeGroup. The door stands at the
        // origin, so the sign of the unit's x tells the side: 2 gives Out and -2 gives In.
        var right = door.fadeGroup;
        door.OnTriggerExit(unit);
        unit.Transform.Position = new Vector3(-2f, 0f, 0f);
        door.OnTriggerEnter(unit);

        Assert.Equal(Tessel.UGUI.FadeGroup.Out, right);
        Assert.Equal(Tessel.UGUI.FadeGroup.In, door.fadeGroup);
    }

    [Fact]
    public void Renderers_fade_to_the_enter_alpha_taking_their_material_colour_when_unset()
    {
        var body = new SceneObject("wall").AddComponent<MeshRenderer>();
        body.SharedMaterial = new Material(Shader.Find("Ostra/Unlit")) { Color = new Color(0.5f, 0.25f, 1f, 1f) };
        var trap = new SceneObject("trap");
        // The object is inactive while its fields are filled, so the component first becomes
        // active with its renderers and durations in place.
        trap.SetActive(false);
        var fade = trap.AddComponent<TrapRendererVisible>();
        fade.renderers = [body];
        fade.enterAlpha = 0.2f;
        fade.duration = 0.5f;
        trap.SetActive(true);

        fade.OnTriggerEnter(Entrant(1));
        Step(6);
        var half = MeshTools.GetColor(body, Shader.PropertyToID("_Color")).A;
        Step(20);
        var end = MeshTools.GetColor(body, Shader.PropertyToID("_Color"));

        // The range lies strictly between the starting alpha 1 and the target 0.2, which proves a
        // gradual fade without fixing its curve.
        Assert.InRange(half, 0.3f, 0.9f);
        Assert.Equal(0.2f, end.A, 3);
        // No colour was set on the trap, so the green must still be the material's 0.25.
        Assert.Equal(0.25f, end.G, 3);
    }

    [Fact]
    public void A_door_entered_again_while_opening_starts_nothing_and_closing_plays_its_fade_back()
    {
        // The tween system has to be initialised before a fade is started on it.
        Tessel.Tween.TqTween.Init();
        var leaf = new SceneObject("leaf");
        var scaling = leaf.AddComponent<Tessel.UGUI.FadeScaling>();
        scaling.m_Duration = 1f;
        scaling.SetSource(Vector3.One);
        scaling.SetDestina(new Vector3(0.1f, 1f, 1f));
        leaf.Transform.LocalScale = Vector3.One;
        var door = Trap<TrapSwitcher>(-1, false);
        door.trap = leaf;
        var unit = Entrant(1);

        door.OnTriggerEnter(unit);
        Step(15);
        var halfway = leaf.Transform.LocalScale.X;
        // Comes while the leaf is still shrinking from 1 to 0.1, so a restart would jump back
        // towards 1 and a forced finish would jump to 0.1.
        door.OnTriggerEnter(unit);
        Step();

        Assert.InRange(halfway, 0.3f, 0.8f);
        // The second entry neither finished the opening at once nor started it over.
        Assert.InRange(leaf.Transform.LocalScale.X, halfway - 0.1f, halfway);
        Step(20);
        Assert.Equal(0.1f, leaf.Transform.LocalScale.X, 2);

        // Leaving plays the same fade backwards, from 0.1 to 1, and 40 steps leave it time to
        // finish.
        door.OnTriggerExit(unit);
        Step(40);
        Assert.Equal(1f, leaf.Transform.LocalScale.X, 2);
    }
}
