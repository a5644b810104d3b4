/*
 * Checks the tween library: how tweens start, ease, loop, complete, reverse and get killed, and
 * how sequences place their members in time. The tests mostly tween the value field through
 * TweenValue and push time forward by hand with Frame, so each expected number follows from the
 * seconds passed. Callbacks write to the events list, which shows whether and when they ran. Two
 * tests use Step instead, because they depend on the engine's own loop.
 */
namespace OstraEngine.Tests;

public sealed class TweenTests : EngineTest
{
    /// <summary>
    /// The number that TweenValue reads and writes. xUnit makes a new instance for each test, so it
    /// starts at 0 unless the test sets it.
    /// </summary>
    private float value;
    private readonly List<string> events = [];

    /// <summary>
    /// Runs before each test, as the tweens are held by the static Tweens class and not by this
    /// instance.
    /// </summary>
    public TweenTests() => Tweens.Init();

    private Tweener<float> TweenValue(float end, float duration) =>
        Tweens.To(() => value, v => value = v, end, duration);

    /// <summary>
    /// Advances the tweens of the Normal part only, giving the same seconds for both time
    /// arguments. No real time passes, so results don't depend on the speed of the machine.
    /// </summary>
    private static void Frame(float seconds = 0.1f) => Tweens.Update(UpdateType.Normal, seconds, seconds);

    [Fact]
    public void A_tween_plays_by_itself_writes_nothing_during_its_delay_and_reads_its_start_when_the_delay_ends()
    {
        var tween = TweenValue(10f, 1f);
        tween.Ease = Ease.Linear;
        tween.Delay = 0.5f;
        value = 1f;

        Frame(0.3f);
        Assert.True(tween.IsPlaying);
        Assert.False(tween.HasStarted);
        Assert.Equal(1f, value);

        // Changed during the delay, to show that the start is read late. After 0.6 s, 0.1 s of the
        // tween has run past the delay of 0.5, so the value is 2 + 8 * 0.1 = 2.8.
        value = 2f;
        Frame(0.3f);
        Assert.Equal(2f, tween.StartValue);
        Assert.Equal(2f + 8f * 0.1f, value, 4);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        TweenValue(1f, 1f);
        Frame(0.5f);

        // Out quad at half time is 1 - (1 - 0.5)² = 0.75, where a linear ease would give 0.5.
        Assert.Equal(0.75f, value, 5);
    }

    /// <summary>
    /// A count of 0 plays once, like 1. The 40 frames of 0.1 s make 4 s, longer than the three
    /// loops of 1 s.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 1f)]
    [InlineData(2, 0f)]
    [InlineData(3, 1f)]
    public void Yoyo_loops_end_at_the_start_after_an_even_count(int loops, float expected)
    {
        var tween = TweenValue(1f, 1f);
        tween.SetLoops(loops, LoopType.Yoyo);
        for (var i = 0; i < 40; i++)
            Frame();

        Assert.Equal(expected, value, 5);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Incremental_loops_go_on_from_where_the_last_loop_ended()
    {
        value = 1f;
        var tween = TweenValue(3f, 1f);
        tween.Ease = Ease.Linear;
        tween.SetLoops(3, LoopType.Incremental);
        // Each loop adds 2: the first ends at 3, the second at 5, and half of the third gives 6.
        Frame(2.5f);

        Assert.Equal(1f + 2f * 2.5f, value, 4);
    }

    [Fact]
    public void A_tween_of_no_duration_completes_at_the_next_update()
    {
        var tween = TweenValue(5f, 0f);
        tween.OnComplete = () => events.Add("complete");
        Assert.Equal(0f, value);

        // Even an update of zero seconds is enough to write the end value and complete.
        Frame(0f);
        Assert.Equal(5f, value);
        Assert.Equal(["complete"], events);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Killing_matches_ids_by_value_and_targets_by_reference_and_may_complete_first()
    {
        var target = new object();
        var a = TweenValue(1f, 1f);
        // Builds a separate string object, so that killing by "panel" can only match by value and
        // not by reference.
        a.Id = new string("panel".ToCharArray());
        var b = TweenValue(2f, 1f);
        b.Target = target;
        var c = TweenValue(3f, 1f);
        c.Id = 7;

        Assert.Equal(1, Tweens.Kill("panel"));
        // Completing first writes the end value of b, which is why value becomes 2 without any
        // frame having run.
        Assert.Equal(1, Tweens.Kill(target, complete: true));
        Assert.Equal(2f, value);
        Assert.Equal(1, Tweens.Kill(7));
        Assert.Equal(0, Tweens.Kill("panel"));
        Assert.False(a.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_killed_from_its_own_callback_stops_at_once_and_spares_the_others()
    {
        var other = 0f;
        var tween = TweenValue(1f, 1f);
        // The Id is looked up when the callback runs, so the one set on the next line is the one
        // used.
        tween.OnUpdate = () => Tweens.Kill(tween.Id ?? tween, false);
        tween.Id = "self";
        Tweens.To(() => other, v => other = v, 1f, 1f);

        Frame();
        Frame();

        Assert.False(tween.IsActive);
        // Two frames of 0.1 s under the default ease give 1 - 0.8² = 0.36, while one frame gives
        // only 0.19. The limit of 0.3 therefore proves that the other tween ran in both.
        Assert.True(other > 0.3f);
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void Completing_an_endless_tween_only_kills_it()
    {
        var tween = TweenValue(1f, 1f);
        // With -1 loops there is no last loop, hence no end value for Complete to jump to.
        tween.SetLoops(-1, LoopType.Restart);
        tween.OnComplete = () => events.Add("complete");
        Frame(0.5f);
        var before = value;

        tween.Complete();

        Assert.False(tween.IsActive);
        Assert.Equal(before, value);
        Assert.Empty(events);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tween_without_callbacks()
    {
        var target = new SceneObject("target");
        var tween = TweenValue(1f, 1f);
        tween.Target = target;
        tween.OnComplete = () => events.Add("complete");
        tween.OnKill = () => events.Add("kill");

        EngineObject.Destroy(target);
        Step();
        // Read after Step, which runs an engine frame, so that only the Frame that follows is
        // judged.
        var atDestroy = value;
        Frame();

        Assert.False(tween.IsActive);
        Assert.Empty(events);
        Assert.Equal(atDestroy, value);
    }

    [Fact]
    public void Playing_backwards_returns_to_the_start_and_stops_there_without_completing()
    {
        var tween = TweenValue(1f, 1f);
        tween.Ease = Ease.Linear;
        tween.OnComplete = () => events.Add("complete");
        Frame(0.6f);
        tween.PlayBackwards();
        Frame(0.4f);
        Assert.Equal(0.2f, value, 4);

        // Only 0.2 s is left on the way back, so the step of 0.4 s must stop at 0 and not run
        // below it. The tween stays active, unlike one that has completed.
        Frame(0.4f);
        Assert.Equal(0f, value);
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);
        Assert.Empty(events);
    }

    [Fact]
    public void A_sequence_plays_appended_tweens_in_turn_and_joined_ones_together()
    {
        float a = 0f, b = 0f, c = 0f;
        var first = Tweens.To(() => a, v => a = v, 1f, 1f);
        var second = Tweens.To(() => b, v => b = v, 1f, 1f);
        var joined = Tweens.To(() => c, v => c = v, 1f, 0.5f);
        // The members and the sequence each have their own ease, so all are made linear to let the
        // values follow time exactly.
        foreach (var tween in new Tween[] { first, second, joined })
            tween.Ease = Ease.Linear;
        // The first runs from 0 to 1 s, the second from 1 to 2 s, and the joined one from 1 to 1.5
        // s, beside the second. Once taken in, the members no longer count as active tweens of
        // their own.
        var sequence = Tweens.Sequence().Append(first).Append(second).Join(joined);
        sequence.Ease = Ease.Linear;
        sequence.OnComplete = () => events.Add("done");

        Assert.Equal(1, Tweens.ActiveCount);
        Assert.Equal(2f, sequence.Duration);

        Frame(0.5f);
        Assert.Equal((0.5f, 0f, 0f), (a, b, c));
        Frame(1f);
        Assert.Equal((1f, 0.5f, 1f), (a, b, c));
        Frame(1f);
        Assert.Equal((1f, 1f, 1f), (a, b, c));
        Assert.Equal(["done"], events);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Prepending_an_interval_moves_every_member_later()
    {
        var member = TweenValue(1f, 1f);
        member.Ease = Ease.Linear;
        // The member moves from 0–1 s to 1–2 s, so it is at its start after 1 s and halfway after
        // 1.5 s.
        var sequence = Tweens.Sequence().Append(member).PrependInterval(1f);
        sequence.Ease = Ease.Linear;

        Frame(1f);
        Assert.Equal(0f, value);
        Frame(0.5f);
        Assert.Equal(0.5f, value, 5);
    }

    /// <summary>
    /// Turns of -90 and 270 degrees end in the same direction, so only the halfway point, -45 or
    /// 135, tells the two ways apart.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Fast, 0f, -90f, 0f)]
    [InlineData(RotateMode.FastBeyond360, 0f, 270f, 0f)]
    public void Rotation_modes_choose_the_way_round(RotateMode mode, float x, float y, float z)
    {
        var rotation = Quaternion.Identity;
        var tween = Tweens.Rotate(() => rotation, r => rotation = r, new Vector3(x, y, z), 1f, mode);
        tween.Ease = Ease.Linear;
        Frame(0.5f);

        var halfway = rotation * Vector3.Forward;
        var expected = Quaternion.Euler(0f, mode == RotateMode.Fast ? -45f : 135f, 0f) * Vector3.Forward;
        Assert.Equal(expected.X, halfway.X, 3);
        Assert.Equal(expected.Z, halfway.Z, 3);
    }

    [Fact]
    public void A_text_tween_types_the_new_text_over_the_old_and_keeps_markup_whole()
    {
        var text = "abcd";
        var tween = Tweens.Text(() => text, t => text = t, "<b>WXYZ</b>", 1f);
        tween.Ease = Ease.Linear;

        // Half of the four visible characters are typed, and the tag does not count as any: W and
        // X replace a and b, while c and d remain.
        Frame(0.5f);
        Assert.Equal("<b>WXcd", text);
        Frame(0.5f);
        Assert.Equal("<b>WXYZ</b>", text);
    }

    [Fact]
    public void A_shake_moves_about_its_start_and_ends_where_it_began()
    {
        var position = new Vector3(1f, 2f, 3f);
        var moved = false;
        var tween = Tweens.Shake(() => position, p => position = p, 1f, new Vector3(3f, 3f, 3f));
        tween.OnUpdate = () => moved |= position != new Vector3(1f, 2f, 3f);
        // The 12 frames make 1.2 s, past the duration of 1 s, so the last position is the final
        // one and is compared exactly.
        for (var i = 0; i < 12; i++)
            Frame();

        Assert.True(moved);
        Assert.Equal(new Vector3(1f, 2f, 3f), position);
    }

    [Fact]
    public void Tweens_run_in_their_frame_part_from_the_engine_loop()
    {
        var late = 0f;
        var normal = TweenValue(1f, 1f);
        var lateTween = Tweens.To(() => late, v => late = v, 1f, 1f);
        lateTween.UpdateType = UpdateType.Late;
        lateTween.IgnoreTimeScale = true;
        // Stops scaled time: the normal tween stands still but keeps playing, while the late one
        // ignores the scale and moves on.
        Time.TimeScale = 0f;

        Step();

        Assert.Equal(0f, value);
        Assert.True(late > 0f);
        Assert.True(normal.IsPlaying);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, EaseCurve.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, EaseCurve.Evaluate(ease, 1f), 4);
    }

    /// <summary>
    /// Built from the enum itself, so an ease added there is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases() => [.. Enum.GetValues<Ease>()];
}
