/*
 * Tests the AnimTools helpers and the SendMessageState behaviour against one small controller
 * parsed from JSON. Character builds a parent with the Receiver and a child with the Animator;
 * tests then change parameters or play states, and step a frame so that a state change takes
 * effect before it is checked.
 */
using OstraEngine;

namespace Tessel.Tests.Core.Anim;

public class AnimToolsTests : ClientTest
{
    /// <summary>
    /// The tests lean on these differences: "jump" is in both layers but reports only from Base,
    /// "wave" is in Base alone and has the behaviour without its flags, and the default of each
    /// non-trigger parameter is a value that the reset test moves away from.
    /// </summary>
    const string Controller = """
        { "parameters": [ { "name": "hit", "type": "Trigger" }, { "name": "speed", "type": "Float", "default": 0.25 },
                          { "name": "armed", "type": "Bool", "default": true }, { "name": "combo", "type": "Int", "default": 2 } ],
          "layers": [
            { "name": "Base", "default": "idle", "states": [
                { "name": "idle", "motion": "Idle" },
                { "name": "jump", "motion": "Idle", "behaviours": [ { "type": "SendMessageState", "fields": { "m_OnEnter": true, "m_OnExit": true } } ] },
                { "name": "wave", "motion": "Idle", "behaviours": [ "SendMessageState" ] } ] },
            { "name": "Upper", "default": "rest", "states": [ { "name": "rest" }, { "name": "jump", "motion": "Idle" } ] } ] }
        """;

    sealed class Receiver : MonoBehavior, IStateMachineEventReceiver
    {
        /// <summary>
        /// Keeps calls in order of arrival, so one comparison checks their number, order and layer.
        /// </summary>
        public readonly List<string> heard = [];

        public void OnStateMachineEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
            heard.Add($"enter {layerIndex} {stateInfo.ShortNameHash == Animator.StringToHash("jump")}");

        public void OnStateMachineExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => heard.Add($"exit {layerIndex}");
    }

    (Animator, Receiver) Character()
    {
        var root = new SceneObject("hero");
        var receiver = root.AddComponent<Receiver>();
        var body = new SceneObject("body");
        // The receiver sits above the animator, so a message arrives only if the behaviour
        // searches up through the parents.
        body.Transform.SetParent(root.Transform);
        var animator = body.AddComponent<Animator>();
        var clip = new AnimationClip("Idle") { Length = 1f, Loop = true };
        // Every motion name resolves to the same looping clip, so no state runs out by itself
        // during a test.
        animator.Controller = AnimatorControllerReader.Read("hero.controller.json", Controller, _ => clip);
        Step();
        return (animator, receiver);
    }

    [Fact]
    public void Resetting_parameters_restores_defaults_and_clears_set_triggers()
    {
        var (animator, _) = Character();
        animator.SetTrigger("hit");
        animator.SetFloat("speed", 3f);
        animator.SetBool("armed", false);
        animator.SetInteger("combo", 9);

        AnimTools.ResetParamaters(animator);

        // GetBool reads the trigger as well, which shows whether it is still set.
        Assert.False(animator.GetBool("hit"));
        Assert.Equal((0.25f, true, 2), (animator.GetFloat("speed"), animator.GetBool("armed"), animator.GetInteger("combo")));
        Assert.True(AnimTools.HasParamater(animator, Animator.StringToHash("combo")));
        Assert.False(AnimTools.HasParamater(animator, Animator.StringToHash("nothing")));
    }

    [Fact]
    public void An_initial_state_plays_on_every_layer_that_has_it()
    {
        var (animator, _) = Character();

        AnimTools.PlayInitState(animator, Animator.StringToHash("jump"));
        Step();

        Assert.True(AnimTools.GetStateInfo(animator, 0).IsName("jump"));
        Assert.True(AnimTools.GetStateInfo(animator, 1).IsName("jump"));
        Assert.True(AnimTools.HasState(animator, Animator.StringToHash("wave")));
        // An animator without a controller has no states, and the answer must be false rather than
        // an exception.
        Assert.False(AnimTools.HasState(new SceneObject("bare").AddComponent<Animator>(), Animator.StringToHash("wave")));
    }

    [Fact]
    public void A_state_tells_the_nearest_receiver_above_of_entry_and_exit_only_when_asked()
    {
        var (animator, receiver) = Character();

        // Entering and leaving "jump" gives the two lines. Entering "wave" and leaving it for
        // "idle" adds nothing, since its behaviour has neither flag set.
        animator.Play("jump", 0);
        Step();
        animator.Play("wave", 0);
        Step();
        animator.Play("idle", 0);
        Step();

        Assert.Equal(["enter 0 True", "exit 0"], receiver.heard);
    }
}
