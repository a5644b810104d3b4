/*
 * Checks shakes that offset a transform from its rest position and put it back afterwards. Shakes
 * register with a shared manager, FxShakeMgr.Instance, where two shakes on one target share an
 * entry that counts them. The Shake helper sets the fields on an inactive object and then
 * activates it, and the tests step frames of chosen lengths and compare the target with Rest. A
 * shake leaves the manager when its time ends, when it is disabled or when its target is
 * destroyed; with the last one gone the entry disappears too.
 */
using FX;
using OstraEngine;

namespace Tessel.Tests.Fx;

public class FxShakeTests : ClientTest
{
    /// <summary>
    /// Away from the origin, so that a target put back to zero instead of its own position would
    /// fail.
    /// </summary>
    private static readonly Vector3 Rest = new(1f, 2f, 3f);

    private static Transform Target(string name = "Target")
    {
        var target = new SceneObject(name).Transform;
        target.LocalPosition = Rest;
        return target;
    }

    /// <summary>A shake on an inactive object, so that it registers when the object is activated.</summary>
    private static T Shake<T>(float delay, float interval, float offset, float duration, Transform? target = null)
        where T : FxShakePosition
    {
        var obj = new SceneObject("Shake");
        obj.SetActive(false);
        var shake = obj.AddComponent<T>();
        (shake.m_ShakeDelay, shake.m_ShakeInterval, shake.m_ShakeOffset, shake.m_ShakeDuration) = (delay, interval, offset, duration);
        // Both kinds carry a target field of their own, so it is set by type. A camera shake left
        // with null looks up the main camera by itself.
        if (shake is FxShakeGameObject onObject)
            onObject.m_Target = target;
        if (shake is FxShakeCamera onCamera)
            onCamera.m_Target = target;
        obj.SetActive(true);
        return shake;
    }

    private static Camera MainCamera()
    {
        var camera = new SceneObject("Main") { Tag = Tags.MainCamera }.AddComponent<Camera>();
        camera.Transform.LocalPosition = Rest;
        return camera;
    }

    [Fact]
    public void A_shake_moves_its_target_by_steps_of_its_length_and_puts_it_back_at_its_end()
    {
        var target = Target();
        var shake = Shake<FxShakeGameObject>(0f, 0.1f, 0.2f, 0.5f, target);

        var moves = 0;
        // Nine frames cover 0.45 s of the 0.5 s. At one step per 0.1 s that is about five moves,
        // and the range of 4 to 6 allows for rounding.
        for (var i = 0; i < 9; i++)
        {
            var before = target.LocalPosition;
            Step(1, 0.05f);
            if (target.LocalPosition != before)
            {
                moves++;
                // The distance stays 0.2 at every step, so each offset is taken from the rest
                // position and not added to the previous one.
                Assert.Equal(0.2f, Vector3.Distance(Rest, target.LocalPosition), 4);
            }
        }

        Assert.InRange(moves, 4, 6);
        Assert.True(shake.Enabled);
        // Reaches 0.55 s, just past the end.
        Step(2, 0.05f);

        Assert.False(shake.Enabled);
        Assert.Equal(Rest, target.LocalPosition);
        Assert.Equal(0, FxShakeMgr.Instance!.EntryCount);
        Assert.Equal(0, FxShakeMgr.Instance.ShakeCount);
    }

    [Fact]
    public void Two_shakes_on_the_camera_add_up_and_the_camera_rests_where_it_was_when_the_first_began()
    {
        var camera = MainCamera();
        var first = Shake<FxShakeCamera>(0f, 0f, 0.1f, 0.2f);
        var second = Shake<FxShakeCamera>(0f, 0f, 0.1f, 0.5f);
        Assert.Same(camera.Transform, first.target);

        Step(1, 0.05f);
        // The entry is kept in a variable because the first shake ends below, while its count
        // still has to be read.
        var entry = first.m_Data!;
        Assert.Same(entry, second.m_Data);
        Assert.Equal(2, entry.count);
        // Two unit offsets of 0.1 add up to at most 0.2; both being exactly opposite is not to be expected.
        Assert.InRange(Vector3.Distance(Rest, camera.Transform.LocalPosition), 0.0001f, 0.2001f);

        // Five frames make 0.25 s, past the first shake's 0.2 s but not the second's 0.5 s. The
        // camera must not come to rest while one shake is left.
        Step(4, 0.05f);
        Assert.False(first.Enabled);
        Assert.True(second.Enabled);
        Assert.Equal(1, entry.count);
        Step(1, 0.05f);
        Assert.NotEqual(Rest, camera.Transform.LocalPosition);

        // Twelve frames in all are 0.6 s, so the second shake has ended as well.
        Step(6, 0.05f);
        Assert.False(second.Enabled);
        Assert.Equal(Rest, camera.Transform.LocalPosition);
        Assert.Equal(0, FxShakeMgr.Instance!.EntryCount);
    }

    [Fact]
    public void A_camera_shake_without_a_main_camera_registers_nothing_and_switches_itself_off()
    {
        var shake = Shake<FxShakeCamera>(0f, 0.1f, 0.2f, 1f);

        Assert.False(shake.Enabled);
        // Nothing has registered in this test, so the manager has not been created.
        Assert.Null(FxShakeMgr.Instance);
    }

    [Fact]
    public void After_a_long_delay_the_steps_come_every_frame_until_they_catch_up_then_once_an_interval()
    {
        var target = Target();
        Shake<FxShakeGameObject>(1f, 0.1f, 0.2f, 5f, target);
        Step(1, 0.25f);
        Step(4, 0.25f);

        // The schedule stands at 0.1 s while the clock is at 1.25 s; with frames of 0.025 s it gains 0.075 s a frame
        // and catches up after the sixteenth, then steps every fourth frame.
        var moved = new List<bool>();
        for (var i = 0; i < 28; i++)
        {
            var before = target.LocalPosition;
            Step(1, 0.025f);
            moved.Add(target.LocalPosition != before);
        }

        // The sixteenth frame is where the schedule catches up and is left unchecked. The twelve
        // after it, at one step in four frames, give exactly three moves.
        Assert.All(moved.Take(15), Assert.True);
        Assert.Equal(3, moved.Skip(16).Count(m => m));
    }

    [Fact]
    public void A_paused_effect_takes_no_steps()
    {
        var root = new SceneObject("Fx");
        // The shake sits on a child of an object with an FxCtrl, so it runs as part of that
        // effect.
        root.AddComponent<FxCtrl>();
        var target = Target();
        var node = new SceneObject("Node");
        node.SetActive(false);
        node.Transform.SetParent(root.Transform, false);
        var shake = node.AddComponent<FxShakeGameObject>();
        (shake.m_ShakeInterval, shake.m_ShakeOffset, shake.m_ShakeDuration, shake.m_Target) = (0f, 0.2f, 1f, target);
        node.SetActive(true);
        // With a time scale of 0 the frames still run but have no length. The interval of 0 would
        // otherwise give a step in each one.
        Time.TimeScale = 0f;

        Step(5);

        Assert.Equal(Rest, target.LocalPosition);
        Assert.Equal(0f, shake.time);
    }

    [Fact]
    public void A_frame_that_jumps_from_before_the_delay_past_the_end_ends_the_shake()
    {
        var target = Target();
        var shake = Shake<FxShakeGameObject>(0.1f, 0.05f, 0.2f, 0.1f, target);

        // The shake should run from 0.1 s to 0.2 s, and this one frame jumps to 0.3 s. The end
        // must be noticed even though no frame fell inside that span.
        Step(1, 0.3f);

        Assert.False(shake.Enabled);
        Assert.Equal(Rest, target.LocalPosition);
        Assert.Equal(0, FxShakeMgr.Instance!.ShakeCount);
    }

    [Fact]
    public void A_shake_whose_target_is_destroyed_unregisters_and_leaves_the_others_shaking()
    {
        var doomed = Target("Doomed");
        var kept = Target("Kept");
        var lost = Shake<FxShakeGameObject>(0f, 0f, 0.2f, 5f, doomed);
        var other = Shake<FxShakeGameObject>(0f, 0f, 0.2f, 5f, kept);
        Step(1);

        // The lost target cannot be put back, so its shake has to drop out without disturbing the
        // entry of the other.
        EngineObject.Destroy(doomed.SceneObject);
        Step(2);

        Assert.False(lost.Enabled);
        Assert.True(other.Enabled);
        Assert.Equal(1, FxShakeMgr.Instance!.ShakeCount);
        Assert.Equal(1, FxShakeMgr.Instance.EntryCount);
        Assert.NotEqual(Rest, kept.LocalPosition);

        // Disabling a shake ends it at once: the target is back at rest without another frame.
        other.Enabled = false;
        Assert.Equal(Rest, kept.LocalPosition);
        Assert.Equal(0, FxShakeMgr.Instance.EntryCount);
    }
}
