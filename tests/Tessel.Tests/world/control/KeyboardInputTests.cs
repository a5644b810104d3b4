/*
 * Feeds key presses and releases to the engine and checks the two places they lead: the local
 * player's movement and the widgets of the window named FRMExplore. The constructor sets up the
 * player with its views, then the window with three triggers, and KeyboardInput last. Press and
 * Release queue their keys and run one engine step, so each call is one frame of input. Recorder
 * overrides SendEvent to keep the parameter of each widget event, which names both the widget and
 * whether it went down or up.
 */
using OstraEngine;
using Tessel.UGUI;
using World;
using World.Control;
using World.View;
using UIEvent = Tessel.UGUI.UIEvent;

namespace Tessel.Tests.World.Control;

/// <summary>Keyboard play: the movement keys drive the local player, letter keys press the exploration window's widgets.</summary>
public sealed class KeyboardInputTests : ControlTest
{

    /// <summary>A window that writes down the events its widgets send.</summary>
    private sealed class Recorder : UIWindow
    {
        public readonly List<string> heard = new();

        public override void SendEvent(Component sender, UIEvent eventName, string? eventParam, object? data) =>
            heard.Add(eventParam ?? "");
    }

    private readonly Player player;
    private readonly Recorder window;
    private readonly KeyboardInput keys;

    public KeyboardInputTests()
    {
        ctrl.Launch();
        player = Unit<Player>(1, 2, new Vector(50, 0, 50));
        var model = new SceneObject("me");
        model.AddComponent<HumanView>().Subscribe(player);
        model.AddComponent<PlayerView>();
        ctrl.UpdateLogic();
        var windowObject = new SceneObject("FRMExplore");
        window = windowObject.AddComponent<Recorder>();
        // The major is left not interactable on purpose: the K test needs it to see the press pass
        // on to the horn.
        Trigger("SubMajor", interactable: false);
        Trigger("SubHorn", interactable: true);
        Trigger("SubMinor", interactable: true);
        Step();
        keys = new SceneObject("Keys").AddComponent<KeyboardInput>();
        Step();
    }

    /// <summary>
    /// Each trigger sends its own path with a suffix, so the recorded text alone tells which widget
    /// was reached and by which edge of the key.
    /// </summary>
    private void Trigger(string path, bool interactable)
    {
        var child = new SceneObject(path);
        child.Transform.SetParent(window.Transform, false);
        var trigger = child.AddComponent<UIEventTrigger>();
        trigger.interactable = interactable;
        trigger.SetEvent(TriggerType.PointerDown, UIEvent.Send, path + ".down");
        trigger.SetEvent(TriggerType.PointerUp, UIEvent.Send, path + ".up");
    }

    /// <summary>
    /// All codes go into the same frame. Keys that must be seen one after the other need separate
    /// calls.
    /// </summary>
    private void Press(params KeyCode[] codes)
    {
        foreach (var code in codes)
            Engine.InputFeed.KeyDown(code);
        Step();
    }

    private void Release(params KeyCode[] codes)
    {
        foreach (var code in codes)
            Engine.InputFeed.KeyUp(code);
        Step();
    }

    [Fact]
    public void Holding_W_and_pressing_D_pushes_forward_right_and_releasing_W_pushes_right()
    {
        Press(KeyCode.W);
        Press(KeyCode.D);
        // Two held directions are normalised: 1 / sqrt(2) = 0.707 on each axis, so the diagonal is
        // no faster than a straight push.
        Assert.Equal(0.707f, keys.m_Direction.x, 3);
        Assert.Equal(0.707f, keys.m_Direction.z, 3);
        Assert.Equal(1f, player.movingRate);
        Assert.Equal(0.707f, player.turnForward.x, 2);
        Release(KeyCode.W);
        Assert.Equal(new Vector(1, 0, 0), keys.m_Direction);
    }

    [Fact]
    public void The_last_pressed_of_two_opposite_keys_wins_and_releasing_it_stops_the_player()
    {
        Press(KeyCode.W);
        Press(KeyCode.S);
        Assert.Equal(new Vector(0, 0, -1), keys.m_Direction);
        Release(KeyCode.S);
        // W is still down, but releasing the winning key gives zero and does not fall back to W.
        Assert.Equal(Vector.zero, keys.m_Direction);
        Assert.Equal(0f, player.movingRate);
    }

    [Fact]
    public void A_key_released_while_a_text_field_is_selected_does_not_stay_held()
    {
        Press(KeyCode.W);
        var field = new SceneObject("Field").AddComponent<InputField>();
        var events = new SceneObject("Events").AddComponent<EventSystem>();
        Step();
        // From here a text field has the focus, so neither the release of W nor the press of A may
        // change the direction.
        events.SetSelectedGameObject(field.SceneObject);
        Release(KeyCode.W);
        Press(KeyCode.A);
        Assert.Equal(new Vector(0, 0, 1), keys.m_Direction);
        events.SetSelectedGameObject(null);
        Press(KeyCode.D);
        // Had W still counted as held, the result would be the diagonal 0.707, 0.707.
        Assert.Equal(new Vector(1, 0, 0), keys.m_Direction);
    }

    [Fact]
    public void After_the_players_action_the_held_movement_resumes_a_tenth_of_a_second_later()
    {
        Press(KeyCode.W);
        // Stopping first makes the resumed movement visible; otherwise the rate would already be
        // 1.
        player.StopMoving();
        stage.ActionFinish(player, ConfigEntry<IAction>.Load(1001)!);
        // Two steps are too few for the delay to run out, two more are enough.
        Step(2);
        Assert.Equal(0f, player.movingRate);
        Step(2);
        Assert.Equal(1f, player.movingRate);

        // The same again with another unit's finished action: W is still held, yet the player must
        // stay stopped.
        player.StopMoving();
        var other = Unit<Role>(2, 3, new Vector(52, 0, 50));
        stage.ActionFinish(other, ConfigEntry<IAction>.Load(1001)!);
        Step(5);
        Assert.Equal(0f, player.movingRate);
    }

    [Fact]
    public void K_presses_the_horn_when_the_major_is_not_interactable_and_its_release_goes_to_the_major_only()
    {
        Press(KeyCode.K);
        // The horn hears no release, since K's release is meant for the major alone, and that is
        // not interactable. The later J shows that keys still work.
        Release(KeyCode.K);
        Press(KeyCode.J);
        Assert.Equal(["SubHorn.down", "SubMinor.down"], window.heard);
    }

    [Fact]
    public void Only_the_first_matching_key_of_a_frame_is_handled()
    {
        Engine.InputFeed.KeyDown(KeyCode.J);
        Engine.InputFeed.KeyDown(KeyCode.L);
        // J and L arrive in one frame and only J is acted on. In the next frame the release of L
        // comes with the press of K, and K is not heard, though alone it would press the horn.
        Step();
        Engine.InputFeed.KeyUp(KeyCode.L);
        Engine.InputFeed.KeyDown(KeyCode.K);
        Step();
        Assert.Equal(["SubMinor.down"], window.heard);
    }

    [Fact]
    public void A_battle_window_opened_after_the_keys_started_gets_their_presses()
    {
        // The old window must be gone before one of the same name opens. The new trigger is built
        // by hand because the Trigger helper attaches to the first window.
        EngineObject.Destroy(window.SceneObject);
        Step();
        var reopened = new SceneObject("FRMExplore").AddComponent<Recorder>();
        var child = new SceneObject("SubMinor");
        child.Transform.SetParent(reopened.Transform, false);
        child.AddComponent<UIEventTrigger>().SetEvent(TriggerType.PointerDown, UIEvent.Send, "minor");
        Step();

        Press(KeyCode.J);

        Assert.Equal(["minor"], reopened.heard);
    }
}
