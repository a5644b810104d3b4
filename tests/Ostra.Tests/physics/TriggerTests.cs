/*
 * Checks which trigger messages colliders send and who hears them. Each test places colliders,
 * moves them through their transforms and calls Step, then compares the strings that small
 * recording behaviours have gathered in Heard. Trap listens through ITriggerHandler and Walker
 * through private methods found by name, so both ways of receiving are covered. The lists only
 * grow within a test, so each expected list is the whole history up to that point.
 */
namespace OstraEngine.Tests;

public sealed class TriggerTests : PhysicsTest
{
    /// <summary>
    /// Records enters and exits only, so steps spent inside the trigger leave nothing in Heard.
    /// </summary>
    private sealed class Trap : Behaviour, ITriggerHandler
    {
        public readonly List<string> Heard = [];

        public void OnTriggerEnter(Collider other) => Heard.Add("enter " + other.Name);

        public void OnTriggerExit(Collider other) => Heard.Add("exit " + other.Name);
    }

    // Receives by name, as scripts written against messages do.
    private sealed class Walker : Behaviour
    {
        public readonly List<string> Heard = [];

        private void OnTriggerEnter(Collider other) => Heard.Add("enter " + other.Name);

        /// <summary>
        /// Takes no collider, unlike the enter method, so a message method may leave the argument
        /// out; the entry is therefore a bare "exit".
        /// </summary>
        private void OnTriggerExit() => Heard.Add("exit");

        private void OnTriggerStay(Collider other) => Heard.Add("stay " + other.Name);
    }

    /// <summary>
    /// The trap fills x -1 to 1 and y 0 to 2. The unit starts with its side at x = -4.6, well clear
    /// of it, so a test decides itself when they first touch.
    /// </summary>
    private (Trap Trap, Walker Walker, CapsuleCollider Body) TrapAndWalker()
    {
        var trap = Place<BoxCollider>("Trap", new Vector3(0f, 1f, 0f), b => (b.IsTrigger, b.Size) = (true, new Vector3(2f, 2f, 2f)));
        var body = Place<CapsuleCollider>("Unit", new Vector3(-5f, 1f, 0f), c => c.Radius = 0.4f);
        var walker = body.SceneObject.AddComponent<Walker>();
        return (trap.SceneObject.AddComponent<Trap>(), walker, body);
    }

    [Fact]
    public void A_collider_moved_by_its_transform_enters_and_leaves_a_trigger()
    {
        var (trap, walker, body) = TrapAndWalker();
        Step();
        Assert.Empty(trap.Heard);

        // The trap's face is at x = -1; the unit's side reaches it when its centre is at -1.4.
        body.Transform.Position = new Vector3(-1.5f, 1f, 0f);
        Step();
        Assert.Empty(trap.Heard);
        body.Transform.Position = new Vector3(-1.3f, 1f, 0f);
        Step();
        Assert.Equal(["enter Unit"], trap.Heard);
        Assert.Equal(["enter Trap"], walker.Heard);

        body.Transform.Position = new Vector3(0f, 1f, 0f);
        // Two steps inside give two stays. The step that enters gives only "enter" and the step
        // that leaves only "exit".
        Step(2);
        body.Transform.Position = new Vector3(5f, 1f, 0f);
        Step();
        Assert.Equal(["enter Unit", "exit Unit"], trap.Heard);
        Assert.Equal(["enter Trap", "stay Trap", "stay Trap", "exit"], walker.Heard);
    }

    [Fact]
    public void Disabling_or_destroying_a_collider_inside_a_trigger_reports_its_exit()
    {
        var (trap, _, body) = TrapAndWalker();
        body.Transform.Position = new Vector3(0f, 1f, 0f);
        Step();

        // The exit is expected at once, with no step between disabling and the assertion.
        body.Enabled = false;
        Assert.Equal(["enter Unit", "exit Unit"], trap.Heard);
        body.Enabled = true;
        Step();
        // Enabling the collider again and stepping gave a second enter; the destroyed object's
        // exit is looked for only after the next step.
        EngineObject.Destroy(body.SceneObject);
        Step();

        Assert.Equal(["enter Unit", "exit Unit", "enter Unit", "exit Unit"], trap.Heard);
    }

    [Fact]
    public void Two_plain_colliders_report_nothing_and_a_trigger_heard_once_per_pair()
    {
        var wall = Place<BoxCollider>("Wall", Vector3.Zero);
        var walker = Place<SphereCollider>("Ball", new Vector3(0.2f, 0f, 0f)).SceneObject.AddComponent<Walker>();
        var trap = Place<SphereCollider>("Zone", Vector3.Zero, s => (s.IsTrigger, s.Radius) = (true, 3f)).SceneObject.AddComponent<Trap>();

        Step(3);

        // Sorted, because the order in which the two pairs are reported is not part of the check.
        // Three steps must still give one enter per pair.
        Assert.Equal(["enter Ball", "enter Wall"], trap.Heard.Order());
        Assert.DoesNotContain("enter Wall", walker.Heard);
        // Counts only entries equal to "enter Zone"; the stays of the later steps may be in the
        // list as well.
        Assert.Single(walker.Heard, "enter Zone");
        _ = wall;
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_still_hear()
    {
        var (trap, walker, body) = TrapAndWalker();
        trap.SceneObject.AddComponent<Thrower>();
        // The unit's centre lies on the trap's lower face, y = 0, so its radius of 0.4 reaches
        // inside.
        body.Transform.Position = Vector3.Zero;

        Step();

        Assert.Contains("enter Trap", walker.Heard);
        Assert.Equal(["enter Unit"], trap.Heard);
        Assert.Contains(Errors, e => e.Contains("trap jammed"));
    }

    /// <summary>
    /// Sits on the same object as the recording Trap, so its exception would silence that one or
    /// the walker if it were not caught for each handler.
    /// </summary>
    private sealed class Thrower : Behaviour, ITriggerHandler
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("trap jammed");

        public void OnTriggerExit(Collider other)
        {
        }
    }

    [Fact]
    public void The_object_of_the_body_that_carries_a_collider_hears_its_triggers_and_its_own_colliders_never_pair()
    {
        var trap = Place<BoxCollider>("Trap", new Vector3(0f, 1f, 0f), b => (b.IsTrigger, b.Size) = (true, new Vector3(2f, 2f, 2f)));
        var listener = trap.SceneObject.AddComponent<Trap>();
        var unit = new SceneObject("Unit");
        unit.Transform.Position = new Vector3(-5f, 1f, 0f);
        var body = unit.AddComponent<Rigidbody>();
        // Kinematic, so the unit stays where the test puts its transform.
        body.IsKinematic = true;
        var root = unit.AddComponent<Walker>();
        var hand = Place<SphereCollider>("Hand", Vector3.Zero, c => c.Radius = 0.3f);
        // Keeping the local position of zero puts the hand at the unit's centre; keeping the world
        // position would leave it at the world's origin, inside the trap's lower face.
        hand.Transform.SetParent(unit.Transform, worldPositionStays: false);
        var own = hand.SceneObject.AddComponent<Walker>();
        // A trigger of the unit's own body around the hand does not pair with it.
        var reach = Place<SphereCollider>("Reach", Vector3.Zero, c => (c.IsTrigger, c.Radius) = (true, 1f));
        reach.Transform.SetParent(unit.Transform, worldPositionStays: false);
        Step();
        // Hand and reach overlap here, and the reach ends at x = -4, far from the trap. An entry
        // could only come from the two pairing with each other.
        Assert.Empty(root.Heard);

        unit.Transform.Position = new Vector3(0f, 1f, 0f);
        Step();
        Assert.Contains("enter Trap", own.Heard);
        // The root has no collider of its own and hears through the Rigidbody beside it, while the
        // hand's own object hears too.
        Assert.Contains("enter Trap", root.Heard);
        Assert.DoesNotContain(root.Heard, h => h.Contains("Hand") || h.Contains("Reach"));
        Assert.Equal(["enter Hand", "enter Reach"], listener.Heard.Order());
    }
}
