/*
 * Checks the tween components that sit on a scene object and animate its position, rotation,
 * scale, size or alpha, or make it shake. A test adds a component, starts a tween through its
 * Tween overloads or queues a shake with ScheduleShake, steps frames and compares the object with
 * a value worked out for that moment. The default step is a thirtieth of a second, so Step(15) is
 * half of a one-second tween. Overload choice matters: the typed and the untyped, object-based
 * calls treat the start value differently, which explains the casts to object.
 */
using OstraEngine;
using Tessel.Tween;

namespace Tessel.Tests.UI.Tween;

public class TweenComponentTests : ClientTest
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the tween system is initialised before
    /// every one of them.
    /// </summary>
    public TweenComponentTests() => TqTween.Init();

    /// <summary>
    /// The rect is added and placed before the tween component, so the component is created on an
    /// object that already has its RectTransform and start position.
    /// </summary>
    private static T OnRect<T>(Vector3 anchored)
        where T : Component
    {
        var obj = new SceneObject("Rect");
        obj.AddComponent<RectTransform>().AnchoredPosition3D = anchored;
        return obj.AddComponent<T>();
    }

    [Fact]
    public void A_position_tween_on_a_rect_takes_a_two_float_end_as_anchored_position_with_z_zero()
    {
        var tweener = OnRect<TweenPosition>(new Vector3(1f, 1f, 7f));
        var handle = tweener.Tween(null, new Vector2(10f, 20f), 0.5f)!;

        Step(30);

        // A Vector2 end becomes a Vector3 with z 0, so the old z of 7 is tweened away and not
        // kept.
        Assert.Equal(new Vector3(10f, 20f, 0f), ((RectTransform)tweener.Transform).AnchoredPosition3D);
        // The component tags its tweens with itself, and a tag is the key by which TqTween.Stop
        // finds tweens.
        Assert.Same(tweener, handle.tag);
    }

    [Fact]
    public void The_typed_from_to_position_tween_keeps_the_old_anchored_z_as_its_start()
    {
        var tweener = OnRect<TweenPosition>(new Vector3(0f, 0f, 7f));
        var rect = (RectTransform)tweener.Transform;

        tweener.Tween(new Vector3(4f, 4f, 100f), new Vector3(8f, 8f, 0f), 1f).EaseBy(Ease.Linear);
        // The start applies at once, before a frame is stepped, but only in x and y: the given z
        // of 100 is dropped in favour of the 7 already there.
        Assert.Equal(new Vector3(4f, 4f, 7f), rect.AnchoredPosition3D);
        Step(15);

        // Linear at half time, from 7 to 0, gives 3.5. A start z of 100 would give 50.
        Assert.Equal(3.5f, rect.AnchoredPosition3D.Z, 3);
    }

    [Fact]
    public void An_untyped_from_only_fixes_the_start_so_the_object_jumps_there_when_the_tween_starts()
    {
        var tweener = new SceneObject("Plain").AddComponent<TweenPositionW>();
        // The cast selects the untyped overload, which does not move the object until the delay
        // has run out.
        tweener.Tween((object)new Vector2(5f, 5f), new Vector3(10f, 0f, 0f), 1f)!.DelayFor(0.5f).EaseBy(Ease.Linear);

        Step(3);
        Assert.Equal(Vector3.Zero, tweener.Transform.Position);
        // Eighteen steps are 0.6 s, so 0.1 s of the tween has run after the delay: x is 5 + 0.1 *
        // 5 = 5.5 and y is 5 - 0.1 * 5 = 4.5.
        Step(15);
        Assert.Equal(5.5f, tweener.Transform.Position.X, 1);
        Assert.Equal(4.5f, tweener.Transform.Position.Y, 1);
    }

    /// <summary>
    /// Both calls ask for -90 degrees. The typed one writes it to the transform and reads back 270,
    /// so it turns the other way, and halfway the two are at -45 (that is 315) and 135.
    /// </summary>
    [Theory]
    [InlineData(true, -90f)]
    [InlineData(false, 270f)]
    public void Euler_angles_start_at_the_given_value_untyped_and_at_the_value_read_back_typed(bool untyped, float start)
    {
        var tweener = new SceneObject("Turn").AddComponent<TweenEulerAngles>();
        var from = new Vector3(0f, -90f, 0f);
        var handle = untyped ? tweener.Tween((object)from, (object)Vector3.Zero, 1f)! : tweener.Tween(from, Vector3.Zero, 1f);
        handle.EaseBy(Ease.Linear);
        var seen = new List<float>();
        handle.UpdateWith(_ => seen.Add(tweener.Transform.LocalEulerAngles.Y));

        Step(40);

        var expectedHalf = start / 2f;
        // The tween updates about thirty times, so this picks the sample near half time. One frame
        // turns by 3 or 9 degrees, so the 10 degree tolerance forgives a sample that is one frame
        // off.
        var middle = seen[seen.Count / 2 - 1];
        Assert.True(MathF.Abs(Normalise(middle) - Normalise(expectedHalf)) < 10f, $"{middle} is not near {expectedHalf}");
    }

    /// <summary>
    /// In C# the remainder keeps the sign of the dividend, so 360 is added before the second
    /// remainder: -45 becomes 315. The expected angles, 315 and 135, lie well away from the wrap at
    /// 0, where a plain difference would mislead.
    /// </summary>
    private static float Normalise(float angle) => ((angle % 360f) + 360f) % 360f;

    /// <summary>
    /// Refusal means a null handle and not an exception. Scaling, rotation and transform tweens get
    /// an end of the wrong type, while size and alpha get a usable value on an object that lacks
    /// the RectTransform or CanvasGroup to apply it to.
    /// </summary>
    [Fact]
    public void Tween_components_refuse_values_of_other_types_and_a_size_tween_needs_a_rect()
    {
        var plain = new SceneObject("Plain");
        Assert.Null(plain.AddComponent<TweenScaling>().Tween(null, 2f, 1f));
        Assert.Null(plain.AddComponent<TweenRotation>().Tween(null, "up", 1f));
        Assert.Null(plain.AddComponent<TweenSize>().Tween(null, Vector2.One, 1f));
        Assert.Null(plain.GetComponent<TweenSize>()!.Tween(Vector2.One, 1f));
        Assert.Null(plain.AddComponent<TweenAlpha>().Tween(null, 1f, 1f));
        Assert.Null(plain.AddComponent<TweenTransform>().Tween(null, Vector3.One, 1f));
    }

    [Fact]
    public void An_alpha_tween_takes_numbers_and_ignores_a_from_of_the_wrong_type()
    {
        var obj = new SceneObject("Group");
        var group = obj.AddComponent<CanvasGroup>();
        group.Alpha = 0.25f;
        var tweener = obj.AddComponent<TweenAlpha>();

        // The end is a double, which is accepted, and the string start is ignored, so the tween
        // begins at the current 0.25. Halfway it is at 0.25 + 0.75 / 2 = 0.625.
        tweener.Tween("loud", 1.0, 1f)!.EaseBy(Ease.Linear);
        Assert.Equal(0.25f, group.Alpha);
        Step(15);

        Assert.Equal(0.625f, group.Alpha, 2);
    }

    [Fact]
    public void Disabling_a_tween_component_kills_its_tweens_where_they_are()
    {
        var tweener = new SceneObject("Grow").AddComponent<TweenScaling>();
        var handle = tweener.Tween(new Vector3(3f, 3f, 3f), 1f).EaseBy(Ease.Linear);
        Step(15);

        // At half time the scale is 2, between 1 and 3. Thirty more steps show that the tween
        // neither runs on nor jumps to either end.
        tweener.Enabled = false;
        Step(30);

        Assert.False(handle.IsTweening());
        Assert.Equal(2f, tweener.Transform.LocalScale.X, 1);
    }

    [Fact]
    public void A_transform_tween_arrives_at_a_moving_destination_and_stops_moving_when_it_is_destroyed()
    {
        var tweener = new SceneObject("Mover").AddComponent<TweenTransform>();
        var destination = new SceneObject("Goal").Transform;
        destination.Position = new Vector3(10f, 0f, 0f);
        tweener.Tween(new Vector3(0f, 0f, 0f), destination, 1f)!.EaseBy(Ease.Linear);

        Step(15);
        // The destination's position is read while the tween runs, so moving it halfway still ends
        // the tween exactly on the new place.
        destination.Position = new Vector3(20f, 0f, 0f);
        Step(20);
        Assert.Equal(20f, tweener.Transform.Position.X, 3);

        var second = new SceneObject("Goal2").Transform;
        second.Position = new Vector3(0f, 5f, 0f);
        // A null start means the current position, here x = 20.
        tweener.Tween(null, second, 1f)!.EaseBy(Ease.Linear);
        Step(15);
        EngineObject.Destroy(second.SceneObject);
        // One step passes before the position is recorded, so that the destruction has taken
        // effect and later movement would be noticed.
        Step();
        var stopped = tweener.Transform.Position;
        Step(30);
        Assert.Equal(stopped, tweener.Transform.Position);
    }

    [Fact]
    public void A_transform_tween_of_no_duration_jumps_to_its_destination()
    {
        var tweener = new SceneObject("Mover").AddComponent<TweenTransform>();
        var destination = new SceneObject("Goal").Transform;
        destination.Position = new Vector3(3f, 4f, 5f);

        tweener.Tween(null, destination, 0f);
        // Even with a duration of zero, the test allows one frame for the jump.
        Step();

        Assert.Equal(destination.Position, tweener.Transform.Position);
    }

    [Fact]
    public void A_delayed_larger_shake_holds_the_object_still_while_a_smaller_one_counts_down()
    {
        var shaking = new SceneObject("Shake").AddComponent<TweenShaking>();
        shaking.Transform.LocalPosition = new Vector3(1f, 1f, 1f);
        // The component is switched off first, so it is ScheduleShake that has to turn it on.
        shaking.Enabled = false;
        shaking.ScheduleShake(0f, 0.2f, 0.5f);
        shaking.ScheduleShake(1f, 0.5f, 0.5f);
        // The queue keeps the largest offset in front, although it was scheduled second. The front
        // entry decides the movement, so its delay of 1 s holds the object still while the smaller
        // shake runs out unseen.
        Assert.Equal(0.5f, shaking.m_Shakes[0].offset);

        Step(20);
        Assert.Equal(new Vector3(1f, 1f, 1f), shaking.Transform.LocalPosition);
        Assert.Single(shaking.m_Shakes);

        // Thirty-one steps are 1.03 s, just past the delay. The displacement has a random-looking
        // direction but a length equal to the offset, so only the distance is checked.
        Step(11);
        Assert.Equal(0.5f, Vector3.Distance(shaking.Transform.LocalPosition, new Vector3(1f, 1f, 1f)), 3);
        // After 61 steps, about 2.03 s, the shake that ended at 1.5 s is gone, the start position
        // is restored and the component has switched itself off.
        Step(30);
        Assert.False(shaking.Enabled);
        Assert.Equal(new Vector3(1f, 1f, 1f), shaking.Transform.LocalPosition);
    }

    [Fact]
    public void A_paused_game_snaps_the_shake_back_and_disables_it_keeping_the_queue()
    {
        var shaking = new SceneObject("Shake").AddComponent<TweenShaking>();
        shaking.Enabled = false;
        shaking.ScheduleShake(0f, 1f, 5f);
        Step();
        Assert.NotEqual(Vector3.Zero, shaking.Transform.LocalPosition);

        // With the time scale at zero the next step ends the shaking, yet the entry stays queued,
        // unlike a shake that has run its time.
        Time.TimeScale = 0f;
        Step();

        Assert.False(shaking.Enabled);
        Assert.Equal(Vector3.Zero, shaking.Transform.LocalPosition);
        Assert.Single(shaking.m_Shakes);
        Assert.Equal("[Delay=0; Offset=1, Dura=2.5]", new ShakeParam(0f, 1f, 2.5f).ToString());
    }
}
