/*
 * Checks that a scene object can call methods on its behaviours by name, with an optional
 * argument, and can start those that return an enumerator. The constructor builds one target with
 * a Receiver, whose methods write to its Received list. Each test sends a message to the target
 * and reads that list or the logged errors.
 */
using System.Collections;

namespace OstraEngine.Tests;

public sealed class MessageTests : EngineTest
{
    private sealed class Receiver : Behaviour
    {
        public List<string> Received { get; } = [];

        protected override void Start() => Received.Add("Start");

        /// <summary>
        /// Reached only by its name in a string, as are the private methods below; a rename must be
        /// matched in the test data.
        /// </summary>
        private void OnRecycle() => Received.Add("OnRecycle");

        private void Hit(int damage) => Received.Add($"Hit {damage}");

        private void Named(string? text) => Received.Add($"Named {text ?? "null"}");

        private IEnumerator Later()
        {
            // An iterator's body doesn't run when the method is called, only when it is advanced.
            // This entry therefore shows that the returned enumerator was started.
            Received.Add("Later 0");
            yield return null;
            Received.Add("Later 1");
        }
    }

    private readonly SceneObject target;
    private readonly Receiver receiver;

    public MessageTests()
    {
        target = new SceneObject("target");
        receiver = target.AddComponent<Receiver>();
        // Lets the engine's own Start happen now. After the clear, a "Start" entry can only come
        // from a message.
        Step();
        receiver.Received.Clear();
    }

    [Theory]
    [InlineData("Start", null, "Start")]
    [InlineData("OnRecycle", null, "OnRecycle")]
    [InlineData("Hit", 12, "Hit 12")]
    [InlineData("Named", "x", "Named x")]
    [InlineData("Named", null, "Named null")]
    public void A_message_reaches_private_and_life_cycle_methods_with_no_or_one_argument(string name, object? argument, string expected)
    {
        // A null argument suits both shapes: OnRecycle is called without one, while Named receives
        // the null as its parameter.
        target.SendMessage(name, argument);

        Assert.Equal([expected], receiver.Received);
    }

    [Fact]
    public void A_method_that_returns_an_enumerator_starts_as_a_routine()
    {
        target.SendMessage("Later");
        Assert.Equal(["Later 0"], receiver.Received);

        Step();
        Assert.Equal(["Later 0", "Later 1"], receiver.Received);
    }

    [Fact]
    public void A_missing_receiver_is_reported_only_when_one_is_required()
    {
        target.SendMessage("Nothing");
        // By default a message that no method takes is dropped without an error.
        Assert.Empty(Errors);

        target.SendMessage("Nothing", requireReceiver: true);
        Assert.Single(Errors, e => e.Contains("\"Nothing\"", StringComparison.Ordinal) && e.Contains("target", StringComparison.Ordinal));
    }

    [Fact]
    public void An_inactive_object_receives_no_messages()
    {
        target.SetActive(false);
        target.SendMessage("OnRecycle");

        Assert.Empty(receiver.Received);
    }
}
