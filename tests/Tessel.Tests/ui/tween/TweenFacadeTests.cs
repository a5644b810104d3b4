/*
 * Checks the TqTween entry points, the TqTweener handles they return, and the public ease
 * formulas. A test starts tweens on bare objects, adjusts them through the chained handle calls,
 * steps frames and compares the target with the value worked out for that time. Step() advances a
 * thirtieth of a second unless a second argument gives the frame length. Tags connect tweens that
 * have different targets, and MakeSequence puts several on one timeline.
 */
using OstraEngine;
using Tessel.Tween;

namespace Tessel.Tests.UI.Tween;

public class TweenFacadeTests : ClientTest
{
    /// <summary>
    /// The log level is set here because the AppendDelay test reads its warning back from the log.
    /// </summary>
    public TweenFacadeTests()
    {
        TqTween.Init();
        LogMgr.logLevel = LogMgr.LogLevel.W;
    }

    private static Transform Plain(string name = "Obj") => new SceneObject(name).Transform;

    private static Image NewImage()
    {
        var obj = new SceneObject("Image");
        obj.AddComponent<RectTransform>();
        return obj.AddComponent<Image>();
    }

    [Fact]
    public void Stopping_a_component_with_completion_ends_both_of_its_tagged_tweens_at_their_end_values()
    {
        var owner = Plain("Owner").SceneObject.AddComponent<TweenScaling>();
        var a = Plain("A");
        var b = Plain("B");
        // The two tweens have different targets and share only the tag, so Stop must find them by
        // the tag.
        TqTween.TweenLocalPosition(a, new Vector3(5f, 0f, 0f), 1f).SetTag(owner);
        TqTween.TweenScaling(b, new Vector3(2f, 2f, 2f), 1f).SetTag(owner);
        Step();

        // Stop returns how many tweens it ended. Passing true moves them to their end values
        // first, and the second call returns 0 because none is left.
        Assert.Equal(2, TqTween.Stop(owner, true));
        Assert.Equal(new Vector3(5f, 0f, 0f), a.LocalPosition);
        Assert.Equal(new Vector3(2f, 2f, 2f), b.LocalScale);
        Assert.Equal(0, TqTween.Stop(owner, true));
    }

    [Fact]
    public void A_null_completion_callback_removes_the_old_one_while_null_start_and_update_callbacks_keep_theirs()
    {
        var calls = new List<string>();
        var handle = TqTween.TweenLocalPosition(Plain(), Vector3.One, 0.1f)
            .StartWith(_ => calls.Add("start"))
            .UpdateWith(_ => calls.Add("update"))
            .CompleteWith(_ => calls.Add("complete"));
        // The null arguments mean different things: CompleteWith(null) clears its callback,
        // whereas StartWith(null) and UpdateWith(null) are ignored.
        handle.StartWith(null).UpdateWith(null).CompleteWith(null);

        // Five steps are 0.17 s, longer than the tween, so the completion callback would have been
        // called had it remained.
        Step(5);

        Assert.Equal("start", calls[0]);
        Assert.Contains("update", calls);
        Assert.DoesNotContain("complete", calls);
    }

    [Fact]
    public void The_callbacks_receive_their_own_handle()
    {
        TqTweener? seen = null;
        var handle = TqTween.TweenLocalPosition(Plain(), Vector3.One, 0.1f).CompleteWith(h => seen = h);

        Step(5);

        // The callback gets the very handle the caller holds, not a second wrapper around the same
        // tween.
        Assert.Same(handle, seen);
        Assert.False(handle.IsTweening());
    }

    [Fact]
    public void A_delayed_material_colour_tween_keeps_the_colour_until_it_starts_while_a_graphic_shows_its_start_at_once()
    {
        // A material of its own keeps the tint away from the shared default one.
        var material = new Material(Graphic.DefaultGraphicMaterial);
        material.SetColor("_TintColor", Color.Red);
        var image = NewImage();

        TqTween.TweenColor(material, Color.Blue, Color.Green, "_TintColor", 1f).DelayFor(0.5f).EaseBy(Ease.Linear);
        TqTween.TweenColor(image, Color.Blue, Color.Green, 1f).DelayFor(0.5f);

        // This step falls inside the delay: the graphic already shows the start colour, while the
        // material still has the red it was given.
        Step();
        Assert.Equal(Color.Red, material.GetColor("_TintColor"));
        Assert.Equal(Color.Blue, image.Color);

        Step(17);
        // Eighteen steps are 0.6 s, so a tenth of the tween has passed after the delay: green has
        // risen to 0.1 and blue has dropped to 0.9.
        Assert.Equal(0.1f, material.GetColor("_TintColor").G, 2);
        Assert.Equal(0.9f, material.GetColor("_TintColor").B, 2);
    }

    [Fact]
    public void A_sequence_plays_its_tweens_one_after_another_and_an_empty_one_is_still_a_sequence()
    {
        var t = Plain();
        var first = TqTween.TweenLocalPosition(t, new Vector3(1f, 0f, 0f), 0.5f).EaseBy(Ease.Linear);
        var second = TqTween.TweenLocalPosition(t, new Vector3(1f, 2f, 0f), 0.5f).EaseBy(Ease.Linear);
        var sequence = TqTween.MakeSequence([first, second]).EaseBy(Ease.Linear);

        Step(3, 0.1f);
        // At 0.3 s the first member is at 0.3 / 0.5 = 0.6 and the second has not begun.
        Assert.Equal(0.6f, t.LocalPosition.X, 3);
        Assert.Equal(0f, t.LocalPosition.Y, 3);
        Step(4, 0.1f);
        // At 0.7 s the second member is 0.2 / 0.5 = 0.4 of the way to y = 2. That x stays 1 shows
        // it took its start when its turn came: from the origin, x would be 0.4 too.
        Assert.Equal(1f, t.LocalPosition.X, 3);
        Assert.Equal(0.8f, t.LocalPosition.Y, 3);
        Step(20);
        Assert.Equal(new Vector3(1f, 2f, 0f), t.LocalPosition);
        // The members' durations add up: 0.5 + 0.5.
        Assert.Equal(1f, sequence.lifetime, 4);

        Assert.IsType<Sequence>(TqTween.MakeSequence([]).tween);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    // OutQuad at half time: 1 - (1 - 0.5)^2.
    [InlineData(Ease.OutQuad, 0.75f)]
    public void A_sequence_runs_its_timeline_linearly_and_its_members_keep_their_own_eases(Ease memberEase, float atHalf)
    {
        var t = Plain();
        var member = TqTween.TweenLocalPosition(t, new Vector3(10f, 0f, 0f), 2f).EaseBy(memberEase);
        // No ease is set on the sequence. If its own timeline were curved, the member's ease would
        // be applied on top of it and neither value would match.
        TqTween.MakeSequence([member]);

        Step(10, 0.1f);

        Assert.Equal(10f * atHalf, t.LocalPosition.X, 3);
    }

    [Fact]
    public void Sequence_operations_on_a_single_tween_warn_and_return_the_same_handle()
    {
        var handle = TqTween.TweenLocalPosition(Plain(), Vector3.One, 1f);

        // A single tween cannot take a sequence operation, so the call only logs, naming the type
        // and the operation, and the lifetime stays 1.
        Assert.Same(handle, handle.AppendDelay(1f));
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains("TqTweener", StringComparison.Ordinal) && l.Contains("AppendDelay", StringComparison.Ordinal));
        Assert.Equal(1f, handle.lifetime);
    }

    [Fact]
    public void An_alpha_tween_starts_from_a_number_or_a_colours_alpha_and_ignores_other_values()
    {
        var group = new SceneObject("G").AddComponent<CanvasGroup>();
        var handle = TqTween.TweenAlpha(group, 1f, 1f).EaseBy(Ease.Linear);

        handle.StartFrom(new Color(0f, 0f, 0f, 0.5f));
        handle.StartFrom("half");
        Step();
        // The colour supplied 0.5 through its alpha and the string changed nothing. One step
        // covers a thirtieth of the remaining 0.5.
        Assert.Equal(0.5f + 0.5f / 30f, group.Alpha, 4);

        // Doubles are accepted for both ends. Reset then replays the tween with the new values,
        // and 60 steps are ample for its one second.
        handle.StartFrom(0.0);
        handle.EndAt(0.5);
        handle.Reset();
        Step(60);
        Assert.Equal(0.5f, group.Alpha, 4);
    }

    [Fact]
    public void Handles_report_their_target_tag_elapsed_fraction_and_lifetime()
    {
        var t = Plain();
        var handle = TqTween.TweenScaling(t, Vector3.Zero, 1f).SetTag("grow").DelayFor(0.5f).LoopFor(3, LoopType.Yoyo);

        Assert.Same(t, handle.target);
        Assert.Equal("grow", handle.tag);
        // The lifetime is the delay plus the loops: 0.5 + 3 * 1.
        Assert.Equal(3.5f, handle.lifetime);
        Step(30, 1f / 20f);
        // Thirty steps of a twentieth are 1.5 s. Elapsed leaves out the 0.5 s delay and gives 1.
        Assert.Equal(1f, handle.elapsed, 3);
        Assert.Equal(1, TqTween.Stop("grow", false));
        Assert.False(handle.IsTweening());
        // The handle still knows its target after the tween was stopped.
        Assert.Same(t, handle.target);

        // A handle around no tween stays usable: the calls chain, the lifetime is 0 and waiting on
        // it ends at once.
        var empty = new TqTweener(null);
        Assert.False(empty.SetTag("x").DelayFor(1f).Play(true).Stop(true).IsTweening());
        Assert.Equal(0f, empty.lifetime);
        Assert.False(empty.WaitForCompletion().KeepWaiting);
    }

    [Fact]
    public void A_tween_played_backwards_returns_to_its_start_and_a_restart_replays_it_with_its_delay()
    {
        var t = Plain();
        var handle = TqTween.TweenLocalPosition(t, new Vector3(10f, 0f, 0f), 1f).EaseBy(Ease.Linear);
        Step(15);
        // Playing backwards starts from where the tween is, so after 15 steps forward, 20 steps
        // back are enough to reach the start.
        handle.Play(false);
        Step(20);
        Assert.Equal(0f, t.LocalPosition.X, 3);

        handle.DelayFor(0.5f).Reset();
        // Ten steps are 0.33 s, still within the new delay: the object rests at its start, but the
        // handle already counts as tweening.
        Step(10);
        Assert.Equal(0f, t.LocalPosition.X, 3);
        Assert.True(handle.IsTweening());
    }

    [Fact]
    public void A_routine_waits_for_a_tween_until_it_completes()
    {
        var handle = TqTween.TweenLocalPosition(Plain(), Vector3.One, 0.2f);
        var wait = handle.WaitForCompletion();

        Assert.True(wait.KeepWaiting);
        Step(10);
        Assert.False(wait.KeepWaiting);
    }

    [Fact]
    public void A_rotation_tween_from_angles_shows_them_at_once_and_turns_the_short_way()
    {
        var t = Plain();
        TqTween.TweenLocalRotation(t, new Vector3(0f, 350f, 0f), new Vector3(0f, 10f, 0f), 1f, RotateMode.Fast).EaseBy(Ease.Linear);
        Assert.Equal(350f, t.LocalEulerAngles.Y, 2);

        Step(15);
        // The short way from 350 to 10 is 20 degrees through 0, so halfway lies at the wrap and
        // may read as just above 0 or just below 360. The long way would give 180.
        Assert.True(t.LocalEulerAngles.Y is < 1f or > 359f, $"at {t.LocalEulerAngles.Y}");
    }

    [Fact]
    public void A_camera_shake_ends_where_it_began()
    {
        var camera = new SceneObject("Cam").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        // Without this flag the final position check would also pass for a shake that never moved
        // the camera.
        var moved = false;
        var handle = TqTween.ShakePosition(camera, 0.5f, 3f, 10).UpdateWith(_ => moved |= camera.Transform.LocalPosition != new Vector3(1f, 2f, 3f));

        Step(30);

        Assert.True(moved);
        Assert.Same(camera, handle.target);
        Assert.Equal(new Vector3(1f, 2f, 3f), camera.Transform.LocalPosition);
    }

    /// <summary>
    /// Values are end times the eased fraction when start is 0. For example, easeOutExpo at 0.1 is
    /// 10 * (1 - 2^-1) = 5 and easeOutBounce at 0.2 is 10 * 7.5625 * 0.04 = 3.025. The clerp rows
    /// take the short way round without wrapping the result, so 350 to 10 passes 360, and linear
    /// clamps 1.5 to 1.
    /// </summary>
    [Theory]
    [InlineData("clerp", 350f, 10f, 0.5f, 360f)]
    [InlineData("clerp", 10f, 350f, 0.5f, 0f)]
    [InlineData("clerp", 10f, 50f, 0.5f, 30f)]
    [InlineData("linear", 0f, 10f, 1.5f, 10f)]
    [InlineData("easeInQuad", 0f, 10f, 0.5f, 2.5f)]
    [InlineData("easeOutQuad", 0f, 10f, 0.5f, 7.5f)]
    [InlineData("easeInOutQuad", 0f, 10f, 0.25f, 1.25f)]
    [InlineData("easeInOutQuad", 0f, 10f, 0.75f, 8.75f)]
    [InlineData("easeInOutCubic", 0f, 10f, 0.75f, 9.375f)]
    [InlineData("easeOutQuart", 0f, 10f, 0.5f, 9.375f)]
    [InlineData("easeInQuint", 0f, 32f, 0.5f, 1f)]
    [InlineData("easeInOutSine", 0f, 10f, 0.5f, 5f)]
    [InlineData("easeOutExpo", 0f, 10f, 0.1f, 5f)]
    [InlineData("easeOutCirc", 0f, 10f, 1f, 10f)]
    [InlineData("easeOutBounce", 0f, 10f, 0.2f, 3.025f)]
    [InlineData("easeInBounce", 0f, 10f, 1f, 10f)]
    [InlineData("easeInOutBounce", 0f, 10f, 0.5f, 5f)]
    [InlineData("spring", 0f, 10f, 1f, 10f)]
    public void Ease_formulas_give_the_worked_values(string name, float start, float end, float value, float expected)
    {
        // The formula is looked up by name, so it must be public and have no overloads, and
        // renaming one fails here at run time and not at compile time.
        var method = typeof(TqTween).GetMethod(name)!;
        Assert.Equal(expected, (float)method.Invoke(null, [start, end, value])!, 3);
    }

    [Fact]
    public void Back_and_elastic_formulas_overshoot_and_meet_their_ends()
    {
        // The fourth argument is the overshoot; an ease-in with it first dips below the start.
        Assert.True(TqTween.easeInBack(0f, 10f, 0.2f, 1f) < 0f);
        Assert.Equal(10f, TqTween.easeOutBack(0f, 10f, 1f, 1f), 4);
        Assert.Equal(5f, TqTween.easeInOutBack(0f, 10f, 0.5f, 1f), 4);
        // At their ends the elastic formulas must return the exact value, so these checks use no
        // tolerance, while at 0.1 the ease-out has already swung past 10.
        Assert.Equal(10f, TqTween.easeInElastic(0f, 10f, 1f, 1f, 0.3f));
        Assert.Equal(0f, TqTween.easeOutElastic(0f, 10f, 0f, 1f, 0.3f));
        Assert.True(TqTween.easeOutElastic(0f, 10f, 0.1f, 1f, 0.3f) > 10f);
        Assert.Equal(10f, TqTween.easeInOutElastic(0f, 10f, 1f, 1f, 0.3f));
        Assert.Equal(2.5f, TqTween.easeInQuadOpt(0f, 10f, 0.5f));
        Assert.Equal(7.5f, TqTween.easeOutQuadOpt(0f, 10f, 0.5f));
        Assert.Equal(1.25f, TqTween.easeInOutQuadOpt(0f, 10f, 0.25f));
    }
}
