/*
 * Covers the animator from key sampling through controller reading to states, fades, layers,
 * events and parameters. Animated builds a model with one Arm bone, reads the JSON controller and
 * resolves its motions to two clips that move along different axes, so a position shows how much
 * each clip contributes. Step advances the engine, by 1/30 s a frame unless told otherwise; with
 * zero seconds it applies a pose without moving time. RecordingBehaviour and StepListener, at the
 * end, note the callbacks that reach them.
 */
namespace OstraEngine.Tests;

public sealed class AnimatorTests : EngineTest
{
    /// <summary>
    /// The trigger fades idle into strike over 0.5 s, and strike cuts back to idle once played
    /// through. The move state mixes both clips by speed. The second layer may touch only Arm and
    /// starts in a state without a motion.
    /// </summary>
    private const string ControllerJson = """
        {
          "parameters": [
            { "name": "attack", "type": "Trigger" },
            { "name": "speed", "type": "Float", "default": 0 }
          ],
          "layers": [
            {
              "name": "Base Layer",
              "default": "idle",
              "states": [
                { "name": "idle", "motion": "Rise", "tag": "idle", "loop": true,
                  "behaviours": ["RecordingBehaviour"],
                  "transitions": [{ "to": "Combat.strike", "conditions": [{ "parameter": "attack", "mode": "If" }],
                                    "duration": 0.5, "fixedDuration": true }] },
                { "name": "move", "blend": { "parameter": "speed", "motions": [{ "motion": "Rise", "threshold": 0 }, { "motion": "Slide", "threshold": 1 }] } }
              ],
              "groups": [
                { "name": "Combat", "states": [
                  { "name": "strike", "motion": "Slide", "transitions": [{ "to": "idle", "exitTime": 1, "duration": 0 }] }
                ] }
              ]
            },
            {
              "name": "Arms", "weight": 1, "mask": ["Arm"], "default": "empty",
              "states": [ { "name": "empty" }, { "name": "raise", "motion": "Rise" } ]
            }
          ]
        }
        """;

    private readonly AnimationClip rise = new("Rise") { Length = 1f, Loop = true };
    private readonly AnimationClip slide = new("Slide") { Length = 1f };
    private SceneObject model = null!;
    private Transform arm = null!;

    public AnimatorTests()
    {
        // The controller names RecordingBehaviour as text, so its assembly must be registered
        // before a controller is read.
        ContentTypes.Register([typeof(AnimatorTests).Assembly]);
        // The empty path stands for the animated object itself, "Arm" for its child. Halfway
        // through, Rise puts the model at Y 1 and the arm at Y 2, and Slide puts the model at X 5.
        rise.Track("").Position.Add(0f, Vector3.Zero);
        rise.Track("").Position.Add(1f, new Vector3(0f, 2f, 0f));
        rise.Track("Arm").Position.Add(0f, Vector3.Zero);
        rise.Track("Arm").Position.Add(1f, new Vector3(0f, 4f, 0f));
        slide.Track("").Position.Add(0f, Vector3.Zero);
        slide.Track("").Position.Add(1f, new Vector3(10f, 0f, 0f));
        slide.AddEvent(new AnimationEvent(0.5f, "OnStep", 3));
        // The journal is static and outlives a test, so entries of an earlier one must go first.
        RecordingBehaviour.Journal.Clear();
    }

    /// <summary>
    /// Builds a fresh model and keeps it and its arm in fields for the asserts. The listener sits
    /// on the animator's own object, where clip events are delivered.
    /// </summary>
    private Animator Animated(string json = ControllerJson)
    {
        model = new SceneObject("model");
        arm = new SceneObject("Arm").Transform;
        arm.SetParent(model.Transform, false);
        model.AddComponent<StepListener>();
        var animator = model.AddComponent<Animator>();
        animator.Controller = AnimatorControllerReader.Read("hero.controller.json", json,
            name => name == "Rise" ? rise : name == "Slide" ? slide : null);
        return animator;
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(2f, 20f)]
    [InlineData(3.5f, 15f)]
    [InlineData(5f, 0f)]
    public void Keys_blend_between_the_two_around_the_time_and_hold_outside_them(float time, float value)
    {
        var keys = new Keys<Vector3>();
        // Added out of order on purpose: sorted, the keys read 0, 10, 30 and 0 at times 0, 1, 3
        // and 4. Time 2 lies halfway from 10 to 30, giving 20, and 3.5 halfway from 30 to 0,
        // giving 15.
        foreach (var (at, y) in new[] { (3f, 30f), (0f, 0f), (4f, 0f), (1f, 10f) })
            keys.Add(at, new Vector3(0f, y, 0f));

        Assert.Equal(value, keys.Sample(time).Y, 4);
    }

    [Fact]
    public void Rotation_keys_turn_along_the_short_arc_as_a_slerp_does_and_follow_added_keys()
    {
        // A wide turn, a turn the other way round (the next key's sign flipped), a key not of unit length and a step
        // so small that the slerp blends linearly.
        Quaternion a = Quaternion.Euler(0f, 0f, 0f), b = Quaternion.Euler(0f, 150f, 0f), c = Quaternion.Euler(40f, 100f, 0f);
        var flipped = new Quaternion(-c.X, -c.Y, -c.Z, -c.W);
        var longer = new Quaternion(a.X * 2f, a.Y * 2f, a.Z * 2f, a.W * 2f);
        var near = Quaternion.Euler(0.5f, 0f, 0f);
        var keys = new Keys<Quaternion>();
        foreach (var (at, q) in new[] { (0f, a), (1f, b), (2f, flipped), (3f, longer), (4f, near) })
            keys.Add(at, q);
        // Each case names the two keys around the time and how far it lies between them: 2.75 is
        // three quarters of the way from the key at 2 to the key at 3.
        var cases = new (float Time, Quaternion From, Quaternion To, float T)[]
        {
            (0.25f, a, b, 0.25f), (1.5f, b, flipped, 0.5f), (2.75f, flipped, longer, 0.75f), (3.375f, longer, near, 0.375f),
        };
        foreach (var (time, from, to, t) in cases)
            Assert.Equal(Bits(Quaternion.Slerp(from, to, t)), Bits(keys.Sample(time)));

        // Added after the curve was sampled, this key splits the first span. Time 0.25 is now
        // halfway from a to c and 0.75 halfway from c to b, so nothing worked out for the old span
        // may be reused.
        keys.Add(0.5f, c);
        Assert.Equal(Bits(Quaternion.Slerp(a, c, 0.5f)), Bits(keys.Sample(0.25f)));
        Assert.Equal(Bits(Quaternion.Slerp(c, b, 0.5f)), Bits(keys.Sample(0.75f)));
    }

    [Fact]
    public void Keys_that_all_hold_one_value_hold_it_until_a_different_key_is_added()
    {
        // Not of unit length, which a blend would have normalised.
        var turn = new Quaternion(0.2f, 0.7f, 0.1f, 0.7f);
        var rotations = new Keys<Quaternion>();
        var scales = new Keys<Vector3>();
        foreach (var at in new[] { 0f, 0.4f, 1f })
        {
            rotations.Add(at, turn);
            scales.Add(at, new Vector3(1f, 2f, 3f));
        }

        Assert.Equal(Bits(turn), Bits(rotations.Sample(0.3f)));
        Assert.Equal(new Vector3(1f, 2f, 3f), scales.Sample(0.7f));
        // A different key ends the constant case. Time 1.5 is halfway between the last equal key
        // at 1 and the new one at 2, so the scale goes from (1, 2, 3) halfway to (1, 1, 1).
        rotations.Add(2f, Quaternion.Identity);
        scales.Add(2f, Vector3.One);
        Assert.Equal(Bits(Quaternion.Slerp(turn, Quaternion.Identity, 0.5f)), Bits(rotations.Sample(1.5f)));
        Assert.Equal(new Vector3(1f, 1.5f, 2f), scales.Sample(1.5f));
    }

    // Compared by their digits: equality of rotations would let a near miss pass.
    private static string Bits(Quaternion q) => $"{q.X:R} {q.Y:R} {q.Z:R} {q.W:R}";

    [Fact]
    public void A_controller_starts_in_its_default_state_and_states_answer_to_short_and_full_names()
    {
        var animator = Animated();
        // 15 frames of 1/30 s make 0.5 s, half of the one-second clip, where Rise has lifted the
        // model by 1.
        Step(frames: 15, seconds: 1.0 / 30.0);

        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("idle"));
        Assert.True(info.IsName("Base Layer.idle"));
        Assert.Equal(0.5f, info.NormalizedTime, 2);
        Assert.Equal(1f, model.Transform.LocalPosition.Y, 1);
        Assert.True(animator.HasState(0, Animator.StringToHash("Base Layer.Combat.strike")));
        // Compared as a whole list, so entering idle twice would fail as well.
        Assert.Equal(["enter idle"], RecordingBehaviour.Journal);
    }

    [Fact]
    public void A_trigger_starts_a_fixed_cross_fade_and_is_used_up_by_it()
    {
        var animator = Animated();
        Step();
        animator.SetTrigger("attack");
        Step();
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("Combat.strike") || animator.GetNextAnimatorStateInfo(0).IsName("strike"));
        // A trigger reads as a number too: back at 0, it cannot start a second transition.
        Assert.Equal(0f, animator.GetFloat("attack"));

        // The fade takes 15 frames, so 20 are enough to end it, while strike, at about 0.7 s, has
        // not yet reached the exit time that would send it back to idle.
        Step(frames: 20);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("strike"));
        Assert.Contains("exit idle", RecordingBehaviour.Journal);
    }

    [Fact]
    public void A_state_with_an_exit_time_leaves_when_it_has_played_through_and_clip_events_reach_the_object()
    {
        var animator = Animated();
        animator.Play("strike", 0, 0f);
        // 20 frames reach 0.67 s: past the event at 0.5 s, which must arrive exactly once with its
        // number 3, but short of the clip's end.
        Step(frames: 20);
        Assert.Equal([3], model.GetComponent<StepListener>()!.Steps);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("strike"));

        // 32 frames in total make 1.07 s, past exit time 1; with a duration of 0 the change to
        // idle needs no fade.
        Step(frames: 12);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
    }

    [Fact]
    public void A_cross_fade_in_fixed_time_blends_the_two_poses()
    {
        var animator = Animated();
        animator.Play("idle", 0, 0f);
        Step();
        // The arguments are a fade of 1 s, layer 0 and a start 0.5 s into strike.
        animator.CrossFadeInFixedTime("strike", 1f, 0, 0.5f);
        Step(frames: 15);

        // Halfway through the fade: idle at 16/30 s (y 1.07), strike from 0.5 s on at its end (x 10), each counted half.
        var position = model.Transform.LocalPosition;
        Assert.Equal(5f, position.X, 2);
        // Rise climbs 2 a second, so half of 2 * 16/30 is 16/30 again.
        Assert.Equal(16f / 30f, position.Y, 2);
        Assert.Equal(1f, animator.GetNextAnimatorStateInfo(0).NormalizedTime, 2);
    }

    [Fact]
    public void A_state_blends_two_clips_on_a_float()
    {
        var animator = Animated();
        animator.SetFloat("speed", 0.25f);
        animator.Play("move", 0, 0.5f);
        // No time passes, so the pose is that of exactly 0.5, halfway through both clips.
        Step(frames: 1, seconds: 0);

        var position = model.Transform.LocalPosition;
        // A speed of 0.25 between the thresholds 0 and 1 gives Slide a quarter and Rise three
        // quarters. Halfway through, Slide stands at X 5 and Rise at Y 1.
        Assert.Equal(0.25f * 5f, position.X, 2);
        Assert.Equal(0.75f * 1f, position.Y, 2);
    }

    [Fact]
    public void A_masked_layer_moves_only_its_bones_and_an_empty_state_passes_through()
    {
        var animator = Animated();
        animator.Play("strike", 0, 0.5f);
        Step(frames: 1, seconds: 0);
        // Slide has no track for the arm and the upper layer's state is empty, so nothing moves
        // it.
        Assert.Equal(0f, arm.LocalPosition.Y);

        animator.Play("raise", 1, 0.5f);
        Step(frames: 1, seconds: 0);
        // Rise holds the arm at 2 halfway through. It also lifts the model itself, but the mask
        // keeps that out: below, the model still has Slide's X 5 and a Y of 0.
        Assert.Equal(2f, arm.LocalPosition.Y, 3);
        Assert.Equal(5f, model.Transform.LocalPosition.X, 3);
        Assert.Equal(0f, model.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_clip_sets_the_channels_it_keys_and_the_bones_keep_the_others_as_they_stand()
    {
        // "Whole" keys every channel of both bones; "Turn" only the arm's rotation.
        var whole = new AnimationClip("Whole") { Length = 1f, Loop = true };
        foreach (var path in new[] { "", "Arm" })
        {
            whole.Track(path).Position.Add(0f, new Vector3(0f, 1f, 0f));
            whole.Track(path).Rotation.Add(0f, Quaternion.Identity);
            whole.Track(path).Scale.Add(0f, new Vector3(2f, 2f, 2f));
        }
        var turn = new AnimationClip("Turn") { Length = 1f, Loop = true };
        turn.Track("Arm").Rotation.Add(0f, Quaternion.Euler(0f, 90f, 0f));
        const string json = """
            { "parameters": [], "layers": [ { "name": "Base Layer", "default": "whole",
              "states": [ { "name": "whole", "motion": "Whole", "loop": true }, { "name": "turn", "motion": "Turn", "loop": true } ] } ] }
            """;
        var animator = Animated();
        animator.Controller = AnimatorControllerReader.Read("whole.controller.json", json, name => name == "Whole" ? whole : name == "Turn" ? turn : null);
        Step(frames: 1);
        // Changed by hand while Whole plays, which keys the scale, so the next step must write 2
        // over it.
        arm.LocalScale = new Vector3(5f, 5f, 5f);
        Step(frames: 1);
        Assert.Equal(new Vector3(2f, 2f, 2f), arm.LocalScale);

        animator.Play("turn");
        // Turn does not key the scale, so this value must survive the step, and the position keeps
        // what Whole last wrote.
        arm.LocalScale = new Vector3(3f, 3f, 3f);
        Step(frames: 1);
        Assert.Equal(new Vector3(3f, 3f, 3f), arm.LocalScale);
        Assert.Equal(new Vector3(0f, 1f, 0f), arm.LocalPosition);
        Assert.True(Quaternion.Euler(0f, 90f, 0f) == arm.LocalRotation);
    }

    [Fact]
    public void A_disabled_animator_leaves_the_bones_alone_and_unknown_names_do_nothing()
    {
        var animator = Animated();
        Step(frames: 10);
        // While disabled, the animator must not write the pose even though time goes on.
        animator.Enabled = false;
        var held = model.Transform.LocalPosition;
        Step(frames: 10);
        Assert.Equal(held, model.Transform.LocalPosition);

        animator.Enabled = true;
        animator.Play("nowhere");
        animator.SetFloat("nothing", 3f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));

        // Without a controller there are no layers, and Play and a step must pass without an
        // exception.
        var bare = new SceneObject("bare").AddComponent<Animator>();
        bare.Play("idle");
        Step();
        Assert.Equal(0, bare.LayerCount);
    }

    [Fact]
    public void An_animator_on_unscaled_time_runs_while_the_game_is_paused()
    {
        var animator = Animated();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        Time.TimeScale = 0f;
        // With the time scale at 0 game time stands still, so only unscaled time can bring the
        // clip to 0.5 s.
        Step(frames: 15);

        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 2);
    }

    [Theory]
    [InlineData("""{ "layers": [{ "name": "Base", "states": [{ "name": "a", "motion": "Missing" }] }] }""", "no clip named \"Missing\" (at layers[0].states[0])")]
    [InlineData("""{ "layers": [{ "name": "Base", "states": [{ "name": "a", "transitions": [{ "to": "b" }] }] }] }""", "no state \"b\"")]
    [InlineData("""{ "parameters": [{ "name": "p", "type": "Colour" }] }""", "unknown parameter type \"Colour\" (at parameters[0])")]
    [InlineData("""{ "layers": [{ "name": "Base", "states": [{ "name": "a", "behaviours": [{ "type": "RecordingBehaviour", "fields": { "nope": 1 } }] }] }] }""", "RecordingBehaviour has no field \"nope\"")]
    public void A_broken_controller_names_the_file_and_the_place(string json, string expected)
    {
        // The lookup finds no clip at all, which the first case relies on; the others break at a
        // state, a parameter type or a field name.
        var error = Assert.Throws<ContentException>(() => AnimatorControllerReader.Read("hero.controller.json", json, _ => null));

        Assert.StartsWith("hero.controller.json: ", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void A_plain_clip_can_be_stepped_and_sampled_by_hand()
    {
        var sceneObject = new SceneObject("prop");
        var player = sceneObject.AddComponent<ClipPlayer>();
        player.Clips = [slide];
        player.PlayAutomatically = false;
        player.Enabled = false;
        player.Enabled = true;

        Assert.True(player.Play("Slide"));
        // Setting the time alone is not enough: Sample writes the pose, a quarter of the way to X
        // 10.
        player["Slide"]!.Time = 0.25f;
        player.Sample();
        Assert.Equal(2.5f, sceneObject.Transform.LocalPosition.X, 3);

        // From 0.25 s this runs to 1.25 s, past the end of a clip that does not loop, so it holds
        // its last pose and stops.
        player.Advance(1f);
        Assert.Equal(10f, sceneObject.Transform.LocalPosition.X, 3);
        Assert.False(player.IsPlaying);
    }
}

/// <summary>
/// Made by the controller reader from its type name, so a test holds no instance of it; the static
/// journal is how its calls can be seen.
/// </summary>
public sealed class RecordingBehaviour : StateMachineBehaviour
{
    public static List<string> Journal { get; } = [];

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Journal.Add(stateInfo.IsName("idle") ? "enter idle" : "enter other");

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Journal.Add(stateInfo.IsName("idle") ? "exit idle" : "exit other");
}

public sealed class StepListener : Behaviour
{
    public List<int> Steps { get; } = [];

    /// <summary>
    /// Found by the name that the clip's event carries, "OnStep", and given its number; renaming it
    /// would cut the link without a compile error.
    /// </summary>
    private void OnStep(int foot) => Steps.Add(foot);
}
